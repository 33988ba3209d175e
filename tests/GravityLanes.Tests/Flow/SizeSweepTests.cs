using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Platform;
using GravityLanes.Tests.Render;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// Every screen a player can reach, drawn as the window draws it at phone, desktop and wide sizes and resized
/// from one to the next while it is open: nothing throws, every text and every control stands inside the
/// window, and no two texts lie over one another. Read from the layout's boxes the painter is given, not pixels.
/// </summary>
public class SizeSweepTests
{
    public static readonly (int w, int h)[] Sizes = { (360, 640), (400, 700), (480, 800), (600, 1000), (1080, 1920), (800, 600), (1400, 800), (1920, 1080) };
    public static readonly (int w, int h)[] Tiny = { (64, 64), (120, 120), (300, 120), (4096, 64) };

    private const string Menu = "press menu; settle";

    /// <summary>How each screen is reached, from a game started as a player would have it.</summary>
    private static readonly Dictionary<string, Func<Play>> Screens = new()
    {
        ["board"] = () => Play.At(5),
        ["hint offer"] = () => Play.Clocked(45, TimeSpan.FromHours(1)).Do("press hint; settle"),
        ["sign-in offer"] = () => Play.At(1).Solve().Do("press next").Settle(),
        ["rating offer"] = () => Play.At(23).Solve().Do("press next").Settle(),
        ["menu"] = () => Play.At(12).Do(Menu),
        ["spaces"] = () => Play.At(12).Do(Menu + "; press LevelMenuPopup 0; settle"),
        ["rules 1"] = () => Rules(0),
        ["rules 2"] = () => Rules(1),
        ["rules 3"] = () => Rules(2),
        ["rules 4"] = () => Rules(3),
        ["rules 5"] = () => Rules(4),
        ["credits"] = () => Play.At(12).Do(Menu + "; press LevelMenuPopup 2; settle"),
        ["credits signed in"] = () => Play.At(12).Do(Menu + "; press GPGButton true; settle; press LevelMenuPopup 2; settle"),
        ["ranking"] = () => Play.At(12, (StoreKeys.GpgIsLoggedIn, 1)).Do(Menu + "; press Leaderboard; settle"),
        ["trophies"] = () => Play.At(12, (StoreKeys.GpgIsLoggedIn, 1)).Do(Menu + "; press Achievements; settle"),
        ["saved progress"] = () => Play.Starting(5, w => w.Store.SetInt(LocalProfileService.ScoreKey, 40), (StoreKeys.LevelOpened, 5), (StoreKeys.GpgIsLoggedIn, 1)).Settle(),
        ["reset question"] = () => Play.At(12).Do(Menu + "; press ResetProgress; settle"),
        ["tray"] = () => Play.FirstStart(Play.Now).Do("clock +23h; pause; resume; settle"),
        ["transmission"] = () => Play.Clocked(45, TimeSpan.FromHours(1)).Do("press hint; press watchAdsForHint; wait 40"),
        ["title card"] = () => Play.Starting(11, null).Frames(40),
        ["story"] = () => Play.Starting(1, null, (StoreKeys.RateUs, 0)).Frames(90),
        // The longest tool name under the palette.
        ["maker"] = () => Maker("press MakerTool 9; settle"),
        // A sentence on two lines under the board.
        ["maker unplayable"] = () => Maker("press MakerTool 1; press MakerCell 11; press MakerTool 18; press MakerCell 11; settle"),
        ["maker note"] = () => Maker("press MakerShare"),
        ["maker delete question"] = () => Maker("press MakerDelete; settle"),
        ["endless panel"] = () => Play.At(12).Do(Menu + "; press LevelMenuPopup 0; settle; press EndlessSpaces; settle"),
        ["made space in play"] = () => Maker(
            "press MakerTool 18; press MakerCell 12; press MakerTool 11; press MakerCell 11; press MakerTool 12; press MakerCell 13; settle; press MakerPlay; settle"),
    };

    private static Play Maker(string then) => Play.At(12).Do(Menu + "; press LevelMenuPopup 3; settle; " + then);

    private static Play Rules(int page)
    {
        var play = Play.At(12).Do(Menu + "; press LevelMenuPopup 1; settle");
        for (int i = 0; i < page; i++) play.Do("press InstructionNext; settle");
        return play;
    }

    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    private static readonly FontMeasure Fonts = new();

    /// <summary>The world drawn as the window would draw it on an output of this size, into a recorder.</summary>
    internal static RecordingPainter Draw(Play play, int w, int h) =>
        play.Game.Paint(box => new RecordingPainter(box, (text, size) => Fonts.Width(text, size, box.Scale)), w, h);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Each_screen_fits_the_window_at_every_size_it_is_resized_to_with_no_text_over_another(string screen)
    {
        var play = Screens[screen]();
        var problems = new List<string>();
        // There and back: every size is reached from a smaller and from a larger one.
        foreach (var (w, h) in Sizes.Concat(Sizes.Reverse()))
        {
            var p = Draw(play, w, h);
            problems.AddRange(Check(play, p).Select(x => $"{w}x{h}: {x}"));
            play.Frames(2);
        }
        Assert.True(problems.Count == 0, $"{screen}:\n" + string.Join("\n", problems.Distinct().Take(20)));
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Each_screen_is_drawn_at_tiny_sizes_without_a_fault(string screen)
    {
        var play = Screens[screen]();
        foreach (var (w, h) in Tiny)
        {
            var thrown = Record.Exception(() => Draw(play, w, h));
            Assert.True(thrown == null, $"{screen} at {w}x{h}: {thrown}");
        }
    }

    [Theory]
    [InlineData("press LevelMenuPopup 2")]
    [InlineData("press Leaderboard")]
    [InlineData("press Achievements")]
    [InlineData("press ResetProgress")]
    public void A_panel_is_drawn_on_every_frame_while_it_opens_on_a_small_window(string open)
    {
        foreach (var (w, h) in new[] { (360, 640), (400, 700), (480, 800), (120, 120) })
        {
            var play = Play.At(12, (StoreKeys.GpgIsLoggedIn, 1)).Do(Menu).Do(open);
            for (int frame = 0; frame < 60; frame++)
            {
                var thrown = Record.Exception(() => Draw(play, w, h));
                Assert.True(thrown == null, $"{open} at {w}x{h}, frame {frame}: {thrown}");
                play.Frames(1);
            }
        }
    }

    /// <summary>What is wrong with a drawn frame: texts or controls outside the window, texts over one another.</summary>
    private static IEnumerable<string> Check(Play play, RecordingPainter p)
    {
        var view = p.View;
        float px = 1 / p.PixelsPerUnit;
        bool Inside((Vector2 min, Vector2 max) b) =>
            b.min.X >= view.Left - px && b.max.X <= view.Right + px && b.min.Y >= view.Bottom - px && b.max.Y <= view.Top + px;
        var hidden = Hidden(play);
        var texts = p.Texts.Where(t => t.colour.A > 0.05f && t.size * p.PixelsPerUnit >= 3 && !hidden.Any(h => Contains(h, t.centre)))
            .Select(t => (t.text, box: TextBox(p, t.text, t.centre, t.size))).ToList();
        foreach (var t in texts.Where(t => !Inside(t.box))) yield return $"'{t.text}' at {t.box.min}..{t.box.max} is outside {view}";
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i].box, texts[j].box) > px * px * 4)
                    yield return $"'{texts[i].text}' lies over '{texts[j].text}'";
        // A control the size of the whole window (a tap anywhere hurries the title card on) is inside it by nature.
        bool Whole((Vector2 min, Vector2 max) b) => b.min.X <= view.Left && b.max.X >= view.Right && b.min.Y <= view.Bottom && b.max.Y >= view.Top;
        foreach (var o in play.World.Interface.Canvas.SelfAndDescendants().Where(o => o.BoundTo != null && o.ActiveInHierarchy && o.WorldAlpha > 0.05f))
            if (!Inside(LayoutTests.Box(o)) && !Whole(LayoutTests.Box(o))) yield return $"the control {o.Name} at {LayoutTests.Box(o)} is outside {view}";
    }

    /// <summary>The sprites drawn (nearly) opaque: what lies under them is not seen.</summary>
    private static readonly HashSet<string> Opaque = new() { Sprites.Panel, Sprites.SolidPanel, Sprites.TitleCover, Sprites.TransmissionScreen };

    /// <summary>The boxes of the texts a panel drawn after them hides.</summary>
    private static List<(Vector2 min, Vector2 max)> Hidden(Play play)
    {
        var order = play.World.Scene.DrawOrder().ToList();
        var hidden = new List<(Vector2, Vector2)>();
        for (int i = 0; i < order.Count; i++)
        {
            if (string.IsNullOrEmpty(order[i].Text) || order[i].WorldAlpha <= 0.05f) continue;
            var box = LayoutTests.Box(order[i]);
            var centre = (box.min + box.max) / 2;
            for (int j = i + 1; j < order.Count; j++)
                if (order[j].Image is { Enabled: true } image && Opaque.Contains(image.Sprite) && order[j].WorldAlpha > 0.9f && !order[i].IsDescendantOf(order[j])
                    && Contains(LayoutTests.Box(order[j]), centre))
                {
                    hidden.Add(box);
                    break;
                }
        }
        return hidden;
    }

    private static bool Contains((Vector2 min, Vector2 max) b, Vector2 p) => p.X >= b.min.X && p.X <= b.max.X && p.Y >= b.min.Y && p.Y <= b.max.Y;

    /// <summary>The box a line of text covers: its measured width, the font's em high.</summary>
    private static (Vector2 min, Vector2 max) TextBox(RecordingPainter p, string text, Vector2 centre, float size)
    {
        var half = new Vector2(p.MeasureText(text, size) / 2, size / 2);
        return (centre - half, centre + half);
    }

    private static float Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b)
    {
        float w = MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X);
        float h = MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
