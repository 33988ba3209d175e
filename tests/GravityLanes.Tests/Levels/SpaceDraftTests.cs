/*
 * Checks how a board draft is edited press by press, written out as a level line and read back,
 * and when it reports that it cannot be played. Made builds most of the drafts from a short text
 * of presses, feeding the result of one Lay into the next, so order matters: worm hole ends pair
 * up in turn, and a second ring press takes the ring away. Contents reduces a level to a string
 * that ignores list order, for comparing a built-in level with its rewritten form. The other tests
 * compare whole drafts, single cells or the sentence in Unplayable.
 */
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.spaces;
using GameLevel = GravityLanes.Game.level.Level;

namespace GravityLanes.Tests.Levels;

public class SpaceDraftTests
{
    /// <summary>A draft of the size laid by presses written "Tool RC, Tool RC" (e.g. "Planet 11, Ring 12").</summary>
    internal static SpaceDraft Made(int rows, int cols, string presses)
    {
        // Lay returns the draft to go on with and leaves the one it was called on unchanged, so
        // the loop must keep each result. An empty press list gives the blank board.
        var draft = SpaceDraft.Blank(rows, cols);
        foreach (var press in presses.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The first word must be the exact MakerTool name: Enum.Parse is case-sensitive and
            // throws on an unknown name, so a typo in a press list fails the test instead of being
            // skipped.
            var parts = press.Split(' ');
            draft = draft.Lay(Enum.Parse<MakerTool>(parts[0]), Cell.Parse(parts[1]));
        }
        return draft;
    }

    private static Cell C(string code) => Cell.Parse(code);

    /// <summary>What a level holds, list order aside: every cell's kind and sphere, the pieces, rings, worm holes, budget and hints.</summary>
    private static string Contents(GameLevel level)
    {
        // Cells are walked row by row, so their place in the string identifies them and they need
        // no sorting, unlike the lists that follow.
        var cells = new List<string>();
        for (int r = 1; r <= level.Rows; r++)
            for (int c = 1; c <= level.Cols; c++)
                cells.Add($"{level.KindAt(new Cell(r, c))}{level.SphereAt(new Cell(r, c))}");
        var pieces = level.Pieces.Select(p => $"{p.Kind}{p.Cell}").Order();
        var rings = level.Rings.Select(r => r.Code).Order();
        // Sorted twice, first the two ends within a pair and then the pairs, so a hole stored as
        // 33 and 11 gives the same 1133 as one stored as 11 and 33.
        var holes = level.WormHoles.Select(w => string.Join("", new[] { w.A.Code, w.B.Code }.Order())).Order();
        return $"{level.Rows}x{level.Cols} b{level.Budget} h{level.Row.Hints} | {string.Join(" ", cells)} | {string.Join(" ", pieces)} | {string.Join(" ", rings)} | {string.Join(" ", holes)}";
    }

    [Fact]
    public void Every_built_in_level_written_back_from_its_draft_is_the_same_level()
    {
        // Differences are gathered over all levels and the first ten shown together, so one
        // failing run tells whether a single level or a whole kind of level is affected.
        var wrong = new List<string>();
        foreach (int n in Tables.BuiltIn.LevelsWithContent)
        {
            var row = Tables.BuiltIn.Row(n);
            // ToRow takes the budget and the hints as arguments, so both are carried over from the
            // source row; the budget is the character at index 6 of the record.
            var back = SpaceDraft.FromRow(row).ToRow(LevelFormat.IntParseAlph(row.Record[6]), row.Hints);
            Assert.Null(LevelFormat.Check(back));
            if (Contents(GameLevel.From(row)) != Contents(GameLevel.From(back))) wrong.Add($"level {n}: {row} -> {back}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(10)));
    }

    [Fact]
    public void A_playable_draft_read_back_from_its_line_is_the_same_draft()
    {
        int playable = 0;
        foreach (int n in Tables.BuiltIn.LevelsWithContent)
        {
            var draft = SpaceDraft.FromRow(Tables.BuiltIn.Row(n));
            // Unplayable drafts are left out because the line cannot hold everything a draft can:
            // an open worm hole end, for one, is not written.
            if (draft.Unplayable != null) continue;
            playable++;
            var again = SpaceDraft.FromRow(draft.ToRow(3));
            Assert.True(draft == again, $"level {n}: {draft} read back as {again}");
            Assert.Equal(draft.GetHashCode(), again.GetHashCode());
        }
        // Guards the loop above: if Unplayable began to reject nearly everything, the comparisons
        // would be skipped and the test would pass without checking much.
        Assert.True(playable > 800, $"only {playable} built-in levels read as playable drafts");
        // Mixes ground kinds, a piece on a sphere, a piece on a ring and a worm hole laid from its
        // higher end, so the round trip has to restore every layer of a cell.
        var made = Made(4, 5, "WormHole 45, WormHole 11, SphereDiagRe 23, Planet 23, PowerRe 12, Void 31, DarkMatter 32, Antimatter 33, Ring 33, Ring 44, Repel 44");
        Assert.Null(made.Unplayable);
        // Budget and hints are written to the line but play no part in draft equality, so adding
        // them must not make the drafts differ.
        Assert.Equal(made, SpaceDraft.FromRow(made.ToRow(5, "124412Pr")));
    }

    [Fact]
    public void Worm_holes_are_laid_end_by_end_and_taken_back_from_the_open_end()
    {
        // A single press leaves a worm hole half made: the cell already shows worm hole ground,
        // but no pair is listed and the written line leaves it out.
        var one = Made(3, 3, "WormHole 11");
        Assert.Equal(C("11"), one.OpenWormEnd);
        Assert.Empty(one.WormHoles);
        Assert.Equal(CellKind.WormHole, one.At(C("11")).Ground);
        Assert.Equal("", one.ToRow(1).WormHoles);
        // Pressing the open end again removes it, which brings back a draft equal to the blank
        // one.
        Assert.Equal(SpaceDraft.Blank(3, 3), one.Lay(MakerTool.WormHole, C("11")));

        var pair = one.Lay(MakerTool.WormHole, C("33"));
        Assert.Null(pair.OpenWormEnd);
        Assert.Equal(new[] { new WormHole(C("11"), C("33")) }, pair.WormHoles);
        // Once the pair is complete, the same press changes nothing and returns the very same
        // instance; only an open end can be taken back this way.
        Assert.Same(pair, pair.Lay(MakerTool.WormHole, C("33")));
        Assert.Equal("1133", pair.ToRow(1).WormHoles);
    }

    [Fact]
    public void Laying_over_one_end_breaks_the_pair_and_the_other_end_waits_open()
    {
        var pair = Made(3, 3, "WormHole 11, WormHole 33, Planet 33, Ring 33");
        var broken = pair.Lay(MakerTool.Void, C("33"));
        Assert.Empty(broken.WormHoles);
        Assert.Equal(C("11"), broken.OpenWormEnd);
        // Only the ground of 33 was replaced; the planet and the ring laid there before stay.
        Assert.Equal(new DraftCell(CellKind.Void, PieceKind.None, PieceKind.Planet, true), broken.At(C("33")));
        // A new partner mends it.
        Assert.Equal(new[] { new WormHole(C("11"), C("22")) }, broken.Lay(MakerTool.WormHole, C("22")).WormHoles);
        // With another end open already, the other end of the broken pair goes back to plain ground.
        var two = Made(3, 3, "WormHole 11, WormHole 33, WormHole 22").Lay(MakerTool.Eraser, C("11"));
        // A draft has room for one open end. Here 22 was already waiting when erasing 11 broke the
        // pair, so 33 could not wait too and was cleared.
        Assert.Equal(C("22"), two.OpenWormEnd);
        Assert.Empty(two.WormHoles);
        Assert.Equal(DraftCell.Clear, two.At(C("33")));
        Assert.Equal(DraftCell.Clear, two.At(C("11")));
    }

    [Fact]
    public void Each_tool_changes_only_what_it_lays()
    {
        var start = Made(2, 2, "SphereRepel 11, Attract 11, Ring 11");
        // The DraftCell values are ground, sphere kind, piece and ring, in that order. The
        // sphere's kind and the piece standing on it are separate, so Repel and Attract can share
        // cell 11.
        Assert.Equal(new DraftCell(CellKind.Sphere, PieceKind.Repel, PieceKind.Attract, true), start.At(C("11")));
        Assert.Equal(new DraftCell(CellKind.Plain, PieceKind.None, PieceKind.Attract, true), start.Lay(MakerTool.Empty, C("11")).At(C("11")));
        // Changing the ground from a sphere to another kind also resets the sphere kind to None,
        // while piece and ring remain.
        Assert.Equal(new DraftCell(CellKind.Antimatter, PieceKind.None, PieceKind.Attract, true), start.Lay(MakerTool.Antimatter, C("11")).At(C("11")));
        Assert.Equal(new DraftCell(CellKind.Sphere, PieceKind.Repel, PieceKind.Planet, true), start.Lay(MakerTool.Planet, C("11")).At(C("11")));
        // The ring tool is a toggle: 11 already has a ring, so this press removes it.
        Assert.Equal(new DraftCell(CellKind.Sphere, PieceKind.Repel, PieceKind.Attract, false), start.Lay(MakerTool.Ring, C("11")).At(C("11")));
        Assert.Equal(DraftCell.Clear, start.Lay(MakerTool.Eraser, C("11")).At(C("11")));
        // Off the board, or nothing to change: the same draft.
        Assert.Same(start, start.Lay(MakerTool.Planet, C("33")));
        // Piece and ground tools do not toggle. Assert.Same demands the same instance, which is
        // stricter than equality.
        Assert.Same(start, start.Lay(MakerTool.Attract, C("11")));
        Assert.Same(start, start.Lay(MakerTool.SphereRepel, C("11")));
        Assert.Same(start, start.Lay(MakerTool.Empty, C("22")));
        // Reading a cell outside the board gives void ground instead of throwing.
        Assert.Equal(CellKind.Void, start.At(C("33")).Ground);
    }

    [Fact]
    public void Drafts_with_the_same_content_are_equal_however_they_were_made()
    {
        var a = Made(3, 3, "Planet 11, Ring 22, WormHole 13, WormHole 31");
        // Reaches the same content by detours: void on 11 is undone by Empty, which keeps the
        // planet, the ring on 12 is pressed twice and so vanishes, and the worm hole ends are laid
        // in reverse.
        var b = Made(3, 3, "WormHole 31, Ring 22, Void 11, WormHole 13, Planet 11, Empty 11, Ring 12, Ring 12");
        Assert.Equal(a, b);
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, a.Lay(MakerTool.Ring, C("33")));
        Assert.NotEqual(a, a.Resize(3, 4));
    }

    [Fact]
    public void Resizing_keeps_what_fits_and_drops_a_worm_hole_with_an_end_outside_whole()
    {
        // Two worm holes are laid, 12 with 44 and 21 with 13. On a board of 2 rows and 3 columns
        // 44 falls outside while 13 and 21 both fit.
        var draft = Made(4, 4, "Planet 11, Ring 22, WormHole 12, WormHole 44, Attract 12, WormHole 21, WormHole 13, Void 33");
        var small = draft.Resize(2, 3);
        Assert.Equal((2, 3), (small.Rows, small.Cols));
        // The surviving pair was laid as 21 then 13 but is listed with 13 first, so ends are kept
        // in cell order.
        Assert.Equal(new[] { new WormHole(C("13"), C("21")) }, small.WormHoles);
        // Cell 12 lost its partner 44 and becomes plain ground instead of an open end; the piece
        // on it stays.
        Assert.Equal(new DraftCell(CellKind.Plain, PieceKind.None, PieceKind.Attract, false), small.At(C("12")));
        Assert.True(small.At(C("22")).Ring);
        Assert.Equal(PieceKind.Planet, small.At(C("11")).Piece);
        // Growing back brings nothing back.
        var grown = small.Resize(4, 4);
        Assert.Equal(DraftCell.Clear, grown.At(C("33")));
        Assert.Equal(DraftCell.Clear, grown.At(C("44")));
        // Sizes are brought into the range 1 to 6 rather than refused: 9 rows become 6 and 0
        // columns become 1.
        Assert.Equal(small.Resize(9, 0), small.Resize(6, 1));
    }

    /// <summary>
    /// The sentence is compared in full, so the cell it names, the name of the piece and the
    /// singular or plural wording are all part of what is checked.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "Planet 11, Attract 22", "There is no ring to cover.")]
    [InlineData(3, 3, "Planet 11, Attract 22, Ring 33, WormHole 23", "The worm hole at 23 has no other end.")]
    [InlineData(3, 3, "Planet 11, Attract 22, Ring 33, Void 11", "The planet on 11 stands on void.")]
    [InlineData(3, 3, "Planet 11, Repel 22, Ring 33, DarkMatter 22", "The white hole on 22 stands on dark matter.")]
    [InlineData(3, 3, "Planet 11, Attract 22, Ring 33, Void 33", "The ring on 33 lies on void, where nothing can come to rest.")]
    [InlineData(3, 3, "Planet 11, Attract 22, Ring 33, DarkMatter 33", "The ring on 33 lies on dark matter, where nothing can come to rest.")]
    [InlineData(3, 3, "Planet 11, Planet 12, Ring 33", "There is no black or white hole to place.")]
    [InlineData(3, 3, "Attract 22, Ring 33, Ring 31", "There are 2 rings but only 1 piece to cover them.")]
    [InlineData(3, 3, "Planet 11, Attract 22, Ring 11, Ring 22", "Every ring holds a piece before the first move.")]
    public void Each_space_that_cannot_be_played_says_why_in_one_sentence(int rows, int cols, string presses, string sentence)
    {
        Assert.Equal(sentence, Made(rows, cols, presses).Unplayable);
    }

    [Fact]
    public void A_space_beyond_the_solvers_pieces_says_so_and_the_same_space_with_fewer_can_be_searched()
    {
        // The ring goes on the last cell of the list and pieces fill it from the front, so the
        // ring is still uncovered and the piece count is the only limit met.
        var cells = SpaceDraft.Blank(6, 6).Cells().ToList();
        var draft = SpaceDraft.Blank(6, 6).Lay(MakerTool.Ring, cells[^1]);
        foreach (var cell in cells.Take(16)) draft = draft.Lay(MakerTool.Attract, cell);
        Assert.Null(draft.Unplayable);
        // The seventeenth piece is a planet, which shows that planets count towards the limit of
        // 16 as well.
        draft = draft.Lay(MakerTool.Planet, cells[16]);
        Assert.Equal("There are 17 pieces; the solver takes at most 16.", draft.Unplayable);
    }

    [Fact]
    public void Pieces_on_worm_holes_antimatter_and_spheres_are_playable()
    {
        // Void and dark matter make a piece's cell unplayable; worm holes, antimatter and spheres,
        // each holding a piece here, must not.
        var draft = Made(3, 3, "WormHole 11, WormHole 33, Planet 11, Antimatter 13, Attract 13, SphereRepel 31, Planet 31, Ring 22");
        Assert.Null(draft.Unplayable);
    }
}
