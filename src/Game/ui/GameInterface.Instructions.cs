using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>
    /// One instruction page: its title, its words, the level line whose solution its little board plays, and
    /// what the words promise: the board after each step of that solution, every piece as CODE:NAME sorted
    /// by cell, " *" once every ring is covered (as the simulator prints a settled board).
    /// </summary>
    public sealed record InstructionPageContent(string Title, string Text, string LevelLine, IReadOnlyList<string> Settled);

    /// <summary>
    /// The six pages, each with a small board showing a piece at work. Every board is solved by the
    /// moves of its own line's solution, played by the rules as on any board, and leaves the boards its
    /// page promises.
    /// </summary>
    public static readonly InstructionPageContent[] InstructionPages =
    {
        // The hole dropped on 14 pulls the row 11-12 one cell along, and 34 up to 24.
        new("BLACK HOLES",
            "Drop a black hole on an empty cell: the nearest\npiece in each of its four lanes moves one cell\ncloser, with the pieces lined up behind it.",
            "34431010000|12131424||111234|31||3114At||||||||",
            new[] { "12:Black0 13:Black1 14:Attract0At 24:Black2 *" }),
        // The hole dropped on 11 pushes the row 12-13 one cell along; the column 21-31 has no free cell past it and stays.
        new("WHITE HOLES",
            "A white hole pushes the nearest piece in each\nlane one cell away, with the pieces lined up\nbehind it, if the cell past the last is free.",
            "34540110000|1113142131||12132131||34|3411Re||||||||",
            new[] { "11:Repel0Re 13:Black0 14:Black1 21:Black2 31:Black3 *" }),
        new("X HOLES",
            "The X kinds work the same way,\nbut along the four diagonals\ninstead of rows and columns.",
            "35220011000|2224||3135|||3313Da|||||33|||",
            new[] { "13:DiagAt0Da 22:Black0 24:Black1 *" }),
        // The hole dropped on 14 reaches over the void on 13 and pulls 11 to 12; the dark matter on 24 hides 34 from it.
        new("VOID AND DARK MATTER",
            "Void, a gap in the board, holds no piece, and no\npiece is moved across it, yet a hole reaches past.\nDark matter, a dark cloud, stops the reach too.\nThe O kinds pass over both.",
            "35321010000|121434|13|1134|35||3514At||||24||||",
            new[] { "12:Black0 14:Attract0At 34:Black1 *" }),
        // The O black hole on 31 pulls 34 and 35 in, over the void on 33; the O white hole on 11 pushes 12 and 14
        // to the edge, over the dark matter on 13.
        new("O HOLES",
            "The O kinds pull every piece of a lane in\nagainst them, or push them all to the edge,\npassing over void and through dark matter.",
            "35440020011|14153234|33|12143435|||2531Pa2111Pr||||13|||25|21",
            new[]
            {
                "12:Black0 14:Black1 21:PowerRe0Pr 31:PowerAt0Pa 32:Black2 34:Black3",
                "11:PowerRe0Pr 14:Black0 15:Black1 31:PowerAt0Pa 32:Black2 34:Black3 *",
            }),
        // The hole dropped on the sphere on 14 pulls 12 onto the worm hole on 13, which takes it to 31; the hole
        // becomes a white hole.
        new("WORM HOLES AND MORE",
            "A piece that stops on a worm hole comes out at\nthe other end, if that is free. A hole that stops\non a Dyson sphere takes its kind. Antimatter\ntakes pieces, but no hole can be dropped on it.",
            "34111010000|31||12|34||3414At|1331|11|14Re|||||",
            new[] { "14:RepelRe 31:Black0 *" }),
    };

    /// <summary>The pages' little boards, in page order (filled with the pages).</summary>
    public IReadOnlyList<InstructionDemo> InstructionDemos => _demos;
    private readonly List<InstructionDemo> _demos = new();

    /// <summary>
    /// Fills the instruction window's panel: its pages (the first shown), then the "next" and the
    /// "previous" controls, "previous" dimmed while the first page is shown. Each page is laid out in
    /// the panel's own size: a title, the little board, the words and the page number.
    /// </summary>
    internal void BuildInstructionPages(SceneObject panel)
    {
        float w = panel.Size.X, h = panel.Size.Y;
        // From the top: the title, the board, the words (room for four lines at their size), and on the
        // bottom row the page number between the two controls, which stay inside the panel's rim.
        float bottomRow = -h * 0.5f + h * 0.11f;
        for (int i = 0; i < InstructionPages.Length; i++)
        {
            var content = InstructionPages[i];
            var page = Make("Page" + i, panel, Vector3.Zero, new(w, h));
            SpacedText("Title", page, new(0, h * 0.4f, 0), new(w * 0.86f, h * 0.09f), content.Title, 50);
            var view = Make("Board", page, new(0, h * 0.135f, 0), new(w * 0.82f, h * 0.4f), Sprites.DemoBoard);
            var demo = view.AddComponent(new InstructionDemo(content.LevelLine, _table, () => C.Settings.ReducedMotion));
            _demos.Add(demo);
            Make("Text", page, new(0, -h * 0.195f, 0), new(w * 0.86f, h * 0.21f), null, content.Text, TextSize).TextColor = Color.White.WithAlpha(0.85f);
            Make("Number", page, new(0, bottomRow, 0), new(w * 0.3f, h * 0.05f), null, $"{i + 1}   /   {InstructionPages.Length}", 36).TextColor = Color.White.WithAlpha(0.6f);
            page.ActiveSelf = i == 0;
        }
        var at = new Vector3(w * 0.5f - PageControlSize * 0.8f, bottomRow, 0);
        var next = Bind(PageControl("Next", panel, at, Sprites.NextIcon, () => C.Menu.NextPage()), "InstructionNext");
        var prev = Bind(PageControl("Previous", panel, at with { X = -at.X }, Sprites.PrevIcon, () => C.Menu.PreviousPage()), "InstructionPrev");
        MenuController.SetInteractable(next, true);
        MenuController.SetInteractable(prev, false);
    }

    /// <summary>The size of a page's words, and of its "next" and "previous" controls (design units).</summary>
    public const float TextSize = 38f, PageControlSize = 140f;

    private SceneObject PageControl(string name, SceneObject panel, Vector3 at, string icon, Action act) =>
        RoundControl(name, panel, at, PageControlSize, 0.45f, icon, o => C.Feedback.Pressed(o), act);

    /// <summary>A page's little board is on screen.</summary>
    public bool DemoShowing => _demos.Any(d => d.GameObject.ActiveInHierarchy);
}
