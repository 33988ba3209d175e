using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>One instruction page: its title, its words, and the level line whose solution its little board plays.</summary>
    public sealed record InstructionPageContent(string Title, string Text, string LevelLine);

    /// <summary>
    /// The five pages, each with a small board showing a piece at work. Every board is solved by the
    /// moves of its own line's solution, played by the rules as on any board.
    /// </summary>
    public static readonly InstructionPageContent[] InstructionPages =
    {
        new("B L A C K   H O L E S",
            "Drop a black hole on an empty cell:\nthe nearest piece in each of its\nfour lanes moves one cell closer.",
            "33221010000|1223||1133|31||3113At||||||||"),
        new("W H I T E   H O L E S",
            "A white hole pushes the nearest\npiece in each lane one cell away,\nwhen there is room behind it.",
            "33220110000|1331||1221||22|2211Re||||||||"),
        new("X   H O L E S",
            "The X kinds work the same way,\nbut along the four diagonals\ninstead of rows and columns.",
            "35220011000|2224||3135|||3313Da|||||33|||"),
        new("O   H O L E S",
            "The O kinds pull pieces all the\nway in or push them to the edge,\nover void and through dark matter.",
            "35220020011|1524|1323|1222|||3311Pr3525Pa||||14|||35|33"),
        new("W O R M   H O L E S   A N D   M O R E",
            "A piece that stops on a worm hole\ncomes out at the other end. A Dyson\nsphere gives its kind to a hole.\nNo hole lands on antimatter.",
            "34111010000|31||12|34||3414At|1331|11|14Re|||||"),
    };

    /// <summary>The pages' little boards, in page order (filled with the pages).</summary>
    public IReadOnlyList<InstructionDemo> InstructionDemos => _demos;
    private readonly List<InstructionDemo> _demos = new();

    /// <summary>
    /// Fills the instruction window's panel: its five pages (the first shown), then the "next" and the
    /// "previous" controls, "previous" dimmed while the first page is shown. Each page is laid out in
    /// the panel's own size: a title, the little board, the words and the page number.
    /// </summary>
    internal void BuildInstructionPages(SceneObject panel)
    {
        _bg.InstructionTransform = panel;
        float w = panel.Size.X, h = panel.Size.Y;
        for (int i = 0; i < InstructionPages.Length; i++)
        {
            var content = InstructionPages[i];
            var page = Make("Page" + i, panel, Vector3.Zero, new(w, h));
            Make("Title", page, new(0, h * 0.5f - h * 0.1f, 0), new(w * 0.86f, h * 0.09f), null, content.Title, 50);
            var view = Make("Board", page, new(0, h * 0.08f, 0), new(w * 0.82f, h * 0.44f), Sprites.DemoBoard);
            var demo = view.AddComponent(new InstructionDemo(content.LevelLine, () => _bg.ReducedMotion));
            _demos.Add(demo);
            Make("Text", page, new(0, -h * 0.25f, 0), new(w * 0.86f, h * 0.19f), null, content.Text, 36).TextColor = Color.White.WithAlpha(0.85f);
            Make("Number", page, new(0, -h * 0.5f + h * 0.09f, 0), new(w * 0.3f, h * 0.05f), null, $"{i + 1}   /   {InstructionPages.Length}", 36).TextColor = Color.White.WithAlpha(0.6f);
            page.ActiveSelf = i == 0;
        }
        var at = new Vector3(w * 0.5f - ControlSize * 0.75f, -h * 0.5f + h * 0.09f, 0);
        var next = Bind(Control("Next", panel, at, Sprites.NextIcon, _bg.InstructionNext), nameof(flow.Background.InstructionNext));
        var prev = Bind(Control("Previous", panel, at with { X = -at.X }, Sprites.PrevIcon, _bg.InstructionPrev), nameof(flow.Background.InstructionPrev));
        flow.Background.SetInteractable(next, true);
        flow.Background.SetInteractable(prev, false);
    }

    /// <summary>A page's little board is on screen.</summary>
    public bool DemoShowing => _demos.Any(d => d.GameObject.ActiveInHierarchy);
}
