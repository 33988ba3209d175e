using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Board;

/// <summary>A headless game with one board built: the table level or any level line.</summary>
internal sealed class BuiltBoard
{
    public GameWorld World { get; } = new();
    public Scene Scene => World.Scene;
    public ButtonActions Board => World.Board!;
    public SceneObject Panel => Board.GameObject;

    public BuiltBoard(int level) => World.OpenLevel(level);
    public BuiltBoard(string line, int level = 0) => World.Open(LevelRow.Parse(line), level);

    /// <summary>A table level built and run for one frame at 60 frames a second, so its components have started.</summary>
    public static BuiltBoard Started(int level)
    {
        var b = new BuiltBoard(level);
        b.World.Frame(1 / 60f);
        return b;
    }

    public SceneObject[] On(string code) => Scene.Tags.FindAll(code);
    public SceneObject Piece(string name) => Board.pieces.Single(p => p.Name == name);
    public SceneObject Cell(string code) => On(code).Single(o => o.Name.Contains("Button"));
    public SceneObject Ring(string code) => Board.rings!.GetChild(Board.finishMoves.IndexOf(code));
}
