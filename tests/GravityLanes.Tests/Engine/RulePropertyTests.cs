using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;
using GravityLanes.Game.turn;

namespace GravityLanes.Tests.Engine;

/// <summary>
/// Random boards, random accepted placements: the board stays a board, undo restores it exactly, and the
/// solver's compact board agrees with the board on screen move for move.
/// </summary>
public class RulePropertyTests
{
    private const int Boards = 400;
    private const int PlacementsPerBoard = 6;

    private static List<(string from, string to)> Candidates(GameWorld w, ButtonActions ba)
    {
        var list = new List<(string, string)>();
        var magnets = ba.pieces.Where(p => PieceKinds.FromName(p.Name).IsMagnet()).Select(p => p.Tag).ToList();
        var empties = ba.buttonPanel!.Children.Where(c => c.OnClick != null && w.Scene.Tags.Count(c.Tag) == 1).Select(c => c.Tag).ToList();
        foreach (var m in magnets)
            foreach (var e in empties) list.Add((m, e));
        return list;
    }

    // A magnet switched by a sphere comes back from undo under the numberless name of its old kind
    // ("DiagReDr" for "DiagRe0Dr"), so names are compared without their numbers.
    /// <summary>The random board of a seed, built and started; the generator goes on to pick the placements.</summary>
    private static (Random rng, LevelRow row, GameWorld w, ButtonActions ba) Board(int seed)
    {
        var rng = new Random(seed);
        var row = RandomBoards.Make(rng);
        var w = new GameWorld();
        w.Open(row, 0);
        w.Frame(0);
        return (rng, row, w, w.Board!);
    }

    private static string Snapshot(ButtonActions ba) =>
        string.Join(" ", ba.pieces.Select(p => $"{new string(p.Name.Where(ch => !char.IsAsciiDigit(ch)).ToArray())}@{p.Tag}"));

    [Fact]
    public void Placements_keep_every_piece_on_its_own_cell_and_undo_restores_the_start()
    {
        for (int seed = 0; seed < Boards; seed++)
        {
            var (rng, row, w, ba) = Board(seed);
            var start = Snapshot(ba);
            var blocked = LevelFormat.SplitCodes(row.emP).Concat(LevelFormat.SplitCodes(row.boP)).ToHashSet();
            int placed = 0;
            for (int i = 0; i < PlacementsPerBoard; i++)
            {
                var options = Candidates(w, ba);
                if (options.Count == 0) break;
                var (from, to) = options[rng.Next(options.Count)];
                Assert.True(Simulator.Place(w, ba, from, to), $"seed {seed}: {row} placement {from}{to} refused");
                Simulator.Settle(w, ba);
                placed++;
                foreach (var p in ba.pieces)
                {
                    string where = $"seed {seed}: {row} after {placed} placements, {p.Name} on {p.Tag}";
                    Assert.True(LevelFormat.IsCodeOn(p.Tag, ba.rowsize, ba.col), where);
                    Assert.DoesNotContain(p.Tag, blocked);
                    Assert.True(w.Scene.Tags.Count(p.Tag) == 2, where + " shares its cell");
                    Assert.Equal(p.LocalPosition, ba.CellPosition(p.Tag));
                }
            }
            for (int i = 0; i < placed; i++)
            {
                ba.Undo();
                Simulator.Settle(w, ba);
            }
            Assert.True(start == Snapshot(ba), $"seed {seed}: {row}\nstart {start}\nafter {Snapshot(ba)}");
            Assert.Equal(0, ba.UndoCount);
            Assert.All(ba.pieces, p => Assert.Equal(ba.CellPosition(p.Tag), p.LocalPosition));
        }
    }

    [Fact]
    public void The_solver_board_and_the_board_on_screen_agree_after_every_placement()
    {
        for (int seed = 1000; seed < 1000 + Boards; seed++)
        {
            var (rng, row, w, ba) = Board(seed);
            var compact = new CompactBoard(row);
            var key = CompactBoard.StartKey(row, compact);
            Assert.Equal(Key(ba), key);
            for (int i = 0; i < PlacementsPerBoard; i++)
            {
                var options = Candidates(w, ba);
                if (options.Count == 0) break;
                var (from, to) = options[rng.Next(options.Count)];
                Simulator.Place(w, ba, from, to);
                Simulator.Settle(w, ba);
                compact.Load(key);
                compact.Drop(compact.PieceOnCell(Index(from)), Index(to));
                key = compact.Key();
                Assert.True(Key(ba) == key, $"seed {seed}: {row} placement {i + 1} {from}{to}: {Simulator.Describe(ba)}");
                Assert.Equal(ba.RingsCovered(), compact.Solved(key));
            }
        }
    }

    private static int Index(string code) => CompactBoard.Index(code[0] - '0', code[1] - '0');

    private static UInt128 Key(ButtonActions ba)
    {
        UInt128 key = 0;
        foreach (var p in ba.pieces)
            key |= (UInt128)(byte)PieceKinds.FromName(p.Name) << (3 * Index(p.Tag));
        return key;
    }
}
