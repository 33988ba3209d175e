/*
 * Plays random placements on random boards and compares independent accounts of the same turn. The
 * first test drives the on-screen BoardView inside a GameWorld through Simulator, then undoes it
 * all; the second plays BoardState turns without a view and replays both their steps and the same
 * drop on the search's CompactBoard. States are compared as UInt128 keys, which hold the kind on
 * each cell and not which piece stands there. The seed picks the board and then the placements,
 * and it is named in the failure messages.
 */
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.model;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;
using GravityLanes.Game.turn;

namespace GravityLanes.Tests.Engine;

/// <summary>
/// Random boards, random accepted placements on the board on screen: the board stays a board, the view
/// shows exactly the model's state once a turn has played out, every turn's steps lead from the state
/// before to the state after, and undo restores the start exactly.
/// </summary>
public class RulePropertyTests
{
    private const int Boards = 400;
    private const int PlacementsPerBoard = 6;

    /// <summary>Every magnet with every free cell a magnet may be dropped on.</summary>
    private static List<(string from, string to)> Candidates(BoardView ba)
    {
        var state = ba.State;
        var list = new List<(string, string)>();
        for (int p = 0; p < state.PieceCount; p++)
        {
            if (!state.KindOf(p).IsMagnet()) continue;
            for (int r = 1; r <= state.Level.Rows; r++)
                for (int c = 1; c <= state.Level.Cols; c++)
                {
                    var cell = new Cell(r, c);
                    // Antimatter is tested separately because a cell there can count as free and
                    // still not accept a dropped magnet.
                    if (state.IsFree(cell) && state.Level.KindAt(cell) != CellKind.Antimatter) list.Add((state.CellOf(p).Code, cell.Code));
                }
        }
        return list;
    }

    /// <summary>The random board of a seed, built and started; the generator goes on to pick the placements.</summary>
    private static (Random rng, LevelRow row, GameWorld w, BoardView ba) Board(int seed)
    {
        // Handed back with the board so that placements continue the same random sequence; a
        // second generator with this seed would repeat the draws that made the board.
        var rng = new Random(seed);
        var row = RandomBoards.Make(rng);
        var w = new GameWorld(Tables.BuiltIn);
        w.Open(row, 0);
        // The world is opened and given one frame of zero time before its board is read.
        w.Frame(0);
        return (rng, row, w, w.Board!);
    }

    /// <summary>Every piece object stands, tagged and named, on the cell and as the kind the model gives it.</summary>
    private static void AssertShowsModel(BoardView ba, string where)
    {
        var state = ba.State;
        Assert.Equal(state.PieceCount, ba.Pieces.Count);
        for (int p = 0; p < state.PieceCount; p++)
        {
            // Piece objects and model pieces share their numbering, so a view that swapped two
            // objects fails even when the picture looks alike. The position must match exactly,
            // with no tolerance.
            var obj = ba.Pieces[p];
            var cell = state.CellOf(p);
            Assert.True(ba.CellPosition(cell.Code) == obj.LocalPosition, $"{where}: {obj.Name} at {obj.LocalPosition}, the model has it on {cell}");
            Assert.True(cell.Code == obj.Tag, $"{where}: {obj.Name} tagged {obj.Tag}, the model has it on {cell}");
            Assert.True(state.KindOf(p) == PieceKinds.FromName(obj.Name), $"{where}: {obj.Name} shows a {PieceKinds.FromName(obj.Name)}, the model has a {state.KindOf(p)}");
        }
    }

    /// <summary>The state after the turn, rebuilt from the state before and nothing but the turn's steps.</summary>
    private static UInt128 Replay(TurnResult turn)
    {
        // Kinds and cells are copied out of the state before; from here on the steps alone change
        // them.
        var kinds = new PieceKind[turn.Before.PieceCount];
        var cells = new Cell[kinds.Length];
        for (int p = 0; p < kinds.Length; p++) (kinds[p], cells[p]) = (turn.Before.KindOf(p), turn.Before.CellOf(p));
        foreach (var step in turn.Steps)
        {
            if (step.ChangesCell)
            {
                // A step must set out from where the earlier steps left the piece, so a missing or
                // misordered step fails here and not just in the final key.
                Assert.Equal(cells[step.Piece], step.From);
                cells[step.Piece] = step.To;
            }
            else if (step.Kind == StepKind.Switch)
            {
                // A switch must likewise name the kind the piece has at that moment. Steps that
                // neither change a cell nor switch a kind leave the result untouched.
                Assert.Equal(kinds[step.Piece], step.Was);
                kinds[step.Piece] = step.Now;
            }
        }
        UInt128 key = 0;
        // Three bits a cell, holding the kind: a piece on cell index 7 fills bits 21 to 23, and
        // empty cells stay 0. The 36 cells take 108 bits, which is why the key is a UInt128.
        for (int p = 0; p < kinds.Length; p++) key |= (UInt128)(byte)kinds[p] << (3 * cells[p].Index);
        return key;
    }

    [Fact]
    public void Placements_keep_every_piece_on_its_own_cell_the_view_shows_the_model_and_undo_restores_the_start()
    {
        for (int seed = 0; seed < Boards; seed++)
        {
            var (rng, row, w, ba) = Board(seed);
            var start = ba.State.Key();
            AssertShowsModel(ba, $"seed {seed}: {row} at the start");
            // Counts the placements made, as the loop may stop early for lack of options; exactly
            // this many undos follow.
            int placed = 0;
            for (int i = 0; i < PlacementsPerBoard; i++)
            {
                var options = Candidates(ba);
                if (options.Count == 0) break;
                var (from, to) = options[rng.Next(options.Count)];
                Assert.True(Simulator.Place(w, ba, from, to), $"seed {seed}: {row} placement {from}{to} refused");
                // The turn has to play out first: the view is compared with the model at rest, not
                // in mid-animation.
                Simulator.Settle(w, ba);
                placed++;
                string where = $"seed {seed}: {row} after {placed} placements";
                var state = ba.State;
                var cells = Enumerable.Range(0, state.PieceCount).Select(state.CellOf).ToList();
                Assert.True(cells.Distinct().Count() == cells.Count, where + ": two pieces share a cell");
                Assert.All(cells, c => Assert.True(state.Level.KindAt(c) is not (CellKind.Void or CellKind.DarkMatter), $"{where}: a piece on {c}"));
                AssertShowsModel(ba, where);
            }
            for (int i = 0; i < placed; i++)
            {
                ba.Undo();
                Simulator.Settle(w, ba);
            }
            Assert.True(start == ba.State.Key(), $"seed {seed}: {row}: undo did not come back to the start");
            // Returning to the start is not enough: a leftover entry would mean that a placement
            // had recorded more than one undo step.
            Assert.Equal(0, ba.UndoCount);
            AssertShowsModel(ba, $"seed {seed}: {row} after undoing everything");
        }
    }

    [Fact]
    public void Every_turns_steps_lead_from_the_state_before_to_the_state_after_and_the_search_plays_the_same_turn()
    {
        // Seeds 1000 to 1399, so these boards come from other seeds than the 0 to 399 of the test
        // above.
        for (int seed = 1000; seed < 1000 + Boards; seed++)
        {
            var rng = new Random(seed);
            var row = RandomBoards.Make(rng);
            var state = BoardState.Start(Game.level.Level.From(row));
            var compact = CompactBoard.ForPlay(row);
            // Both representations must agree on the start, or the later key comparisons would
            // blame the turn for a difference in loading.
            Assert.Equal(CompactBoard.StartKey(row, compact), state.Key());
            for (int i = 0; i < PlacementsPerBoard; i++)
            {
                var magnets = Enumerable.Range(0, state.PieceCount).Where(p => state.KindOf(p).IsMagnet()).ToList();
                // Drop cells come from the search's mask and freedom from the game's state, so a
                // cell on which the two disagree shows up in the comparisons below.
                var targets = Enumerable.Range(0, CompactBoard.MaxCells).Where(c => (compact.DropMask >> c & 1) != 0 && state.IsFree(Cell.FromIndex(c))).ToList();
                if (magnets.Count == 0 || targets.Count == 0) break;
                int magnet = magnets[rng.Next(magnets.Count)];
                var to = Cell.FromIndex(targets[rng.Next(targets.Count)]);
                var turn = Turn.Play(state, magnet, to);
                string where = $"seed {seed}: {row} placement {i + 1} {turn.Before.CellOf(magnet)}{to}";
                Assert.Equal((turn.Before.CellOf(magnet), to), turn.Placement);
                Assert.True(Replay(turn) == turn.After.Key(), where + ": the steps do not lead to the state after");
                // The search numbers its pieces by cell, not as the level lists them: the same turn all the same.
                compact.Load(turn.Before.Key());
                compact.Drop(compact.PieceOnCell(turn.Before.CellOf(magnet).Index), to.Index);
                Assert.True(compact.Key() == turn.After.Key(), where + ": the search's turn differs");
                // Both sides must also agree on whether the position is solved, since equal keys
                // alone do not show that the two read the rings alike.
                Assert.Equal(compact.Solved(compact.Key()), turn.After.Solved);
                state = turn.After;
            }
        }
    }
}
