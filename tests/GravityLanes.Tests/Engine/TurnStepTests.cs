using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.level;
using GravityLanes.Game.model;
using GravityLanes.Game.rules;
using GravityLanes.Tests.Board;

namespace GravityLanes.Tests.Engine;

/// <summary>A turn's steps in the order they happen, and undo after each kind of step, on the board on screen.</summary>
public class TurnStepTests
{
    private const string Level2 = "33211010000|2232||12|31||3132At||||||||";
    private const string WormHole = "33210011000|1131||13|||3331Da|1122||||33|||";
    private const string Sphere = "33210020100|1323|213132|22|||1211Dr1113At|||11At|||12||";
    private const string PushThree = "25030150000|||121314||22|||||||||";
    private const string MagnetJumps = "14111010000|14||13|11|||1214|||||||";

    private static string Describe(TurnStep s) => s.Kind switch
    {
        StepKind.Switch => $"switch {s.From} {s.Was.Suffix()}>{s.Now.Suffix()}",
        StepKind.SphereReached => $"sphere {s.From}",
        _ => $"{s.Kind.ToString().ToLowerInvariant()} {s.Piece} {s.From}-{s.To}",
    };

    public static TheoryData<string, string, string, string> Turns => new()
    {
        // The pulled planet follows the magnet.
        { "pull", Level2, "3132", "place 1 31-32, move 0 12-22" },
        // The far end moves first, so every cell is left before it is entered.
        { "push three", PushThree, "2211", "place 3 22-11, move 2 14-15, move 1 13-14, move 0 12-13" },
        // The planet is pulled onto a worm hole and comes out of the other end.
        { "planet jumps", WormHole, "3331", "place 1 33-31, move 0 13-22, jump 0 22-11" },
        // The magnet's arrival comes before the displaced planet's: the sphere gives it its kind.
        { "magnet switches", Sphere, "1211", "place 1 12-11, move 0 22-33, sphere 11, switch 11 Dr>At" },
        // The dropped magnet itself goes through the worm hole; the planet next to it stays.
        { "magnet jumps", MagnetJumps, "1112", "place 1 11-12, jump 1 12-14" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_placement_returns_its_steps_in_the_order_they_happen(string what, string line, string placement, string expected)
    {
        var state = BoardState.Start(Game.level.Level.Parse(line));
        var from = Cell.Parse(placement[..2]);
        var turn = Turn.Play(state, state.PieceOn(from), Cell.Parse(placement[2..]));
        Assert.True(expected == string.Join(", ", turn.Steps.Select(Describe)), $"{what}: {string.Join(", ", turn.Steps.Select(Describe))}");
        Assert.Equal(state.Key(), turn.Before.Key());
    }

    public static TheoryData<string, string, string> Undos => new()
    {
        { "a push", PushThree, "2211" },
        { "a jump", WormHole, "3331" },
        { "a switch", Sphere, "1211" },
        { "a switch and then a move", Sphere, "12111113" },
        { "the magnet's own jump", MagnetJumps, "1112" },
    };

    [Theory]
    [MemberData(nameof(Undos))]
    public void Undo_after_each_kind_of_step_restores_the_board_and_the_view(string what, string line, string placements)
    {
        var b = new BuiltBoard(line);
        b.Settle();
        var start = b.Board.State.Key();
        var looks = b.Board.Pieces.Select(p => (p.LocalPosition, PieceKinds.FromName(p.Name), p.Tag)).ToList();
        int n = placements.Length / 4;
        for (int i = 0; i < n; i++)
        {
            Assert.True(Simulator.Place(b.World, b.Board, placements.Substring(4 * i, 2), placements.Substring(4 * i + 2, 2)), what);
            Simulator.Settle(b.World, b.Board);
        }
        Assert.NotEqual(start, b.Board.State.Key());
        for (int i = 0; i < n; i++)
        {
            b.Board.Undo();
            Simulator.Settle(b.World, b.Board);
        }
        Assert.True(start == b.Board.State.Key(), what);
        Assert.Equal(looks, b.Board.Pieces.Select(p => (p.LocalPosition, PieceKinds.FromName(p.Name), p.Tag)).ToList());
        Assert.Equal(0, b.Board.UndoCount);
    }

    [Fact]
    public void A_placement_that_cannot_be_played_is_refused_by_the_model()
    {
        var state = BoardState.Start(Game.level.Level.Parse(Level2));
        int planet = state.PieceOn(new Cell(1, 2)), magnet = state.PieceOn(new Cell(3, 1));
        Assert.False(Turn.CanPlay(state, planet, new Cell(1, 1)));        // a planet is never dropped
        Assert.False(Turn.CanPlay(state, magnet, new Cell(1, 2)));        // onto a piece
        Assert.False(Turn.CanPlay(state, magnet, new Cell(3, 1)));        // onto its own cell
        Assert.True(Turn.CanPlay(state, magnet, new Cell(3, 2)));
        Assert.Throws<ArgumentException>(() => Turn.Play(state, magnet, new Cell(1, 2)));
    }
}
