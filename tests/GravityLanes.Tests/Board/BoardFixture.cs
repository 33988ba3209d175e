using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Board;

/// <summary>A headless game with one board built: the table level or any level line.</summary>
internal sealed class BuiltBoard
{
    public GameWorld World { get; } = new(Tables.BuiltIn);
    public Scene Scene => World.Scene;
    public BoardView Board => World.Board!;
    public SceneObject Panel => Board.GameObject;

    public BuiltBoard(int level) => World.OpenLevel(level);
    public BuiltBoard(string line, int level = 0) => World.Open(LevelRow.Parse(line), level);

    /// <summary>A table level built and run at 60 frames a second until its entrance is over and it takes presses.</summary>
    public static BuiltBoard Started(int level)
    {
        var b = new BuiltBoard(level);
        b.Settle();
        return b;
    }

    /// <summary>Runs frames at 60 a second until nothing is under way (at most ten seconds).</summary>
    public void Settle()
    {
        World.Frame(1 / 60f);
        for (int i = 0; i < 600 && World.Busy; i++) World.Frame(1 / 60f);
    }

    public SceneObject[] On(string code) => Scene.Tags.FindAll(code);
    public SceneObject Piece(string name) => Board.Pieces.Single(p => p.Name == name);
    public SceneObject Cell(string code) => On(code).Single(o => o.Name.Contains("Button"));
    public SceneObject Ring(string code) => Board.RingsRoot!.GetChild(Board.RingCodes.IndexOf(code));
}
