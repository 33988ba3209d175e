using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The running game without a window: the scene, the main scene's components, and the level on the
/// board. The window drives it one frame at a time; tests and tools drive it the same way.
/// </summary>
public sealed class GameWorld
{
    /// <summary>Counts level containers over the whole run, so every container name is new.</summary>
    private static int containerCounter;

    public GameWorld()
    {
        Scene = new Scene();
        Controller = Scene.Create("GameController");
        Controller.Tag = "GameController";
        Background = Controller.AddComponent(new Background());
        Content = new BoardContent(Scene);
        LevelCreator = new LevelCreator(Scene, Background, Content);
    }

    public Scene Scene { get; }
    public SceneObject Controller { get; }
    public Background Background { get; }
    public BoardContent Content { get; }
    public LevelCreator LevelCreator { get; }
    public int Level { get; private set; }
    public LevelContainer? LevelContainer { get; private set; }

    /// <summary>The board component of the board on screen.</summary>
    public ButtonActions? Board => Scene.Tags.First("Player")?.GetChild(0).GetComponent<ButtonActions>();

    /// <summary>Unloads the board on screen and builds table level <paramref name="level"/> in a new container.</summary>
    public void OpenLevel(int level) => Open(LevelData.Row(level), level);

    /// <summary>Builds any level row (the tools' boards); <paramref name="level"/> picks chapter colours, 0 for none.</summary>
    public void Open(LevelRow row, int level)
    {
        if (LevelContainer != null) Scene.Unload(LevelContainer);
        LevelContainer = Scene.CreateContainer($"NewLevel{level}_{++containerCounter}");
        Scene.SetActive(LevelContainer);
        Level = level;
        LevelCreator.CreatingScene(row, level);
    }

    public void Frame(float deltaSeconds) => Scene.Frame(deltaSeconds);
}
