/*
 * Draws single interface objects of a started level into a recording painter and checks the
 * recorded vertices, alpha samples and text lines. Each test builds its own world, because
 * triggers, texts and active flags set on it stay set. The scene clock is not advanced after a
 * trigger is fired; instead the drawing time is moved forward, so an offset in seconds counts from
 * the trigger and one world can be sampled at several instants. The text test works in two passes:
 * it collects pairs of object and text, which also alters the world, then puts each text on its
 * object, draws it at the smallest window size and compares the lines with the room their plate
 * leaves.
 */
using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Render;

/// <summary>How the interface around the board reads: the banner, the controls, the hands, the panels and their texts.</summary>
public class InterfaceArtTests
{
    /// <summary>
    /// Shared base for the drawings. Tests that need another time or chapter colour make a copy
    /// with the record's with expression, so this one keeps its values from test to test.
    /// </summary>
    private static readonly ArtTheme Theme = ArtTheme.Default(0);

    /// <summary>The game on level 1 after its first frame, with the whole interface built.</summary>
    private static GameWorld World()
    {
        var world = new GameWorld(Tables.BuiltIn);
        world.Start(1);
        world.Frame(1 / 60f);
        return world;
    }

    /// <summary>
    /// Draws one object alone, as it looks `since` seconds after the scene clock's present time.
    /// Only the theme's time is shifted and no frame is run, so calls may sample the offsets in any
    /// order. The output size defaults to 1080 by 1920, and w and h replace it where the window's
    /// shape matters.
    /// </summary>
    private static RecordingPainter Draw(SceneObject obj, double since = 0, bool hovered = false, float w = 1080, float h = 1920)
    {
        var p = new RecordingPainter(w, h);
        new SceneRenderer().DrawObject(p, obj, Theme with { Time = obj.Scene.Clock.RealTime + since }, hovered);
        return p;
    }

    /// <summary>The banner in its place on screen, with no text.</summary>
    private static SceneObject Banner(GameWorld world)
    {
        // This is the world's own banner object, changed in place and not a copy. A caller that
        // wants text on it must set the text after this call, which empties it.
        var banner = world.Interface.Info;
        banner.ActiveSelf = true;
        banner.LocalPosition = new Vector3(0, GameInterface.BannerY, 0);
        banner.Text = "";
        return banner;
    }

    /// <summary>
    /// Samples the alpha along three rows, at the middle and at 80% of the half height above and
    /// below it, in steps of 2 units. Neighbouring samples may differ by at most 0.02, so a hard
    /// edge or a stripe fails. As the ends must be under 0.01 and the centre at least 0.5, the fade
    /// in needs at least 25 steps, about 50 units. The three sizes cover narrow and wide windows.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(600, 1000)]
    [InlineData(1600, 1000)]
    public void The_banner_is_one_band_whose_darkness_changes_smoothly_along_it_with_no_stripes(float w, float h)
    {
        var banner = Banner(World());
        var p = Draw(banner, w: w, h: h);
        var centre = banner.WorldMatrix.Translation;
        float half = banner.Size.X / 2, tall = banner.Size.Y / 2;
        Assert.True(p.AlphaAt(centre) >= 0.5f, $"the band behind the text lets {1 - p.AlphaAt(centre):P0} of the sky through");
        foreach (float across in new[] { -0.8f, 0f, 0.8f })
        {
            float y = centre.Y + across * tall;
            // The first sample lies 4 units outside the left end, so the loop's first comparison
            // also covers the end itself: a band that began at a visible alpha would fail there.
            float last = p.AlphaAt(new Vector2(centre.X - half - 4, y));
            Assert.True(last < 0.01f, "the band reaches past its left end");
            // Off the even units, so no sample falls on an edge two triangles share.
            for (float x = centre.X - half + 0.37f; x <= centre.X + half + 4; x += 2)
            {
                float a = p.AlphaAt(new Vector2(x, y));
                Assert.True(MathF.Abs(a - last) <= 0.02f, $"the band steps from {last:0.000} to {a:0.000} at x = {x:0} (y = {y:0})");
                last = a;
            }
            // The loop runs to 4 units past the right end in steps of 2, so the last sample it
            // leaves here is more than 2 units outside the band.
            Assert.True(last < 0.01f, "the band reaches past its right end");
        }
    }

    /// <summary>The interface objects the art draws, veils and the title card's cover aside (they cover the window on purpose).</summary>
    private static IEnumerable<SceneObject> Drawn(GameWorld world) =>
        world.Interface.Canvas.SelfAndDescendants().Where(o => o.Image is { Sprite.Length: > 0 } img && img.Sprite is not (Sprites.Veil or Sprites.TitleCover));

    /// <summary>The looks each object is checked in: a trigger fired on it (and its parent, which icons follow) and the seconds since.</summary>
    public static TheoryData<string, string, double[]> Looks => new()
    {
        { "still", "", new[] { 0.0, 1.3 } },
        { "hovered", "", new[] { 0.0 } },
        { "blinking", Triggers.InfoBlink, new[] { 0.0, 0.22, 0.45, 0.7 } },
        { "pressed", GameInterface.PressedTrigger, new[] { 0.0, 0.05, 0.2, 0.4 } },
        { "tapping", Triggers.Hand5, new[] { 0.0, 0.3, 0.5, 0.88, 1.0, 2.45 } },
    };

    /// <summary>
    /// Draws each sprite in one look at several times, carries the visible vertices back into the
    /// object's own space and compares them with half its size. The objects share one world, so a
    /// trigger fired for one is still set when the next is checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_interface_sprite_stays_inside_its_object(string look, string trigger, double[] times)
    {
        var world = World();
        var objects = Drawn(world).ToList();
        // Makes sure the pointing hand is among the objects, as the tapping look would otherwise
        // pass without testing a hand.
        Assert.Contains(objects, o => o.Image!.Sprite == Sprites.Pointer);
        foreach (var obj in objects)
        {
            if (trigger.Length > 0)
            {
                obj.Animator.SetTrigger(trigger);
                obj.Parent?.Animator.SetTrigger(trigger);
            }
            // The inverse matrix undoes position, rotation and scale together, so a turned object
            // can be checked against a plain box around its origin. An object scaled to nothing
            // has no inverse and fails here.
            Assert.True(Matrix3x2.Invert(obj.WorldMatrix, out var toLocal));
            // The length of the transformed X axis gives the scale even when the object is
            // rotated, where M11 alone would come out too small.
            float scale = new Vector2(obj.WorldMatrix.M11, obj.WorldMatrix.M12).Length();
            // One output pixel of slack, for the soft edge every shape has.
            float slack = 1.5f / scale;
            foreach (double t in times)
            {
                var p = Draw(obj, t, hovered: look == "hovered");
                // An object that has faded out, with a world alpha of 0.002 or less, may draw
                // nothing; a visible one must leave something to check, or the loop below would
                // pass on no vertices.
                Assert.True(p.DrewAnything() || obj.WorldAlpha <= 0.002f, $"{obj.Name} ({obj.Image!.Sprite}) drew nothing {look}");
                foreach (var v in p.Vertices.Where(v => v.Colour.A > 0.01f))
                {
                    var local = Vector2.Transform(v.Position, toLocal);
                    Assert.True(MathF.Abs(local.X) <= obj.Size.X / 2 + slack && MathF.Abs(local.Y) <= obj.Size.Y / 2 + slack,
                        $"{obj.Parent?.Name}/{obj.Name} ({obj.Image!.Sprite}) {look} at {t}s reaches ({local.X:0.0}, {local.Y:0.0}) outside its {obj.Size.X} x {obj.Size.Y}");
                }
            }
        }
    }

    /// <summary>How much light a control sends out past its disc: its halo.</summary>
    private static float Halo(SceneObject control, double since)
    {
        var p = Draw(control, since);
        var centre = control.WorldMatrix.Translation;
        // This radius is halfway between the disc's rim and the object's edge: with a disc share
        // of 0.8 it would be 0.9 of the half width. The result adds the alpha at two points a
        // quarter turn apart, so it is a measure for comparison and can exceed 1.
        float r = control.Size.X / 2 * (HudArt.DiscShare + 1) / 2;
        return p.AlphaAt(centre + new Vector2(r, 0)) + p.AlphaAt(centre + new Vector2(0, -r));
    }

    [Fact]
    public void A_control_pulses_from_InfoBlink_until_the_state_Empty_and_then_rests_as_before()
    {
        var world = World();
        var hint = world.Interface.HintButton;
        float rest = Halo(hint, 0);
        hint.Animator.SetTrigger(Triggers.InfoBlink);
        // Six samples over three quarters of a second are meant to catch both a bright and a faint
        // moment. With a resting halo of 0.1, the brightest must exceed 0.2 and the spread between
        // brightest and faintest must exceed 0.1; a steady brighter glow passes the first check
        // and fails the second.
        var pulse = new[] { 0.0, 0.15, 0.3, 0.45, 0.6, 0.75 }.Select(t => Halo(hint, t)).ToArray();
        Assert.True(pulse.Max() > rest * 2, $"the blinking control glows at most {pulse.Max():0.000} against {rest:0.000} at rest");
        Assert.True(pulse.Max() - pulse.Min() > rest, "the blinking control does not pulse");
        hint.Animator.Play(Triggers.Empty);
        // The offset 0.45 is also one of the pulse's sample times, so a blink that went on after
        // Empty would be drawn in mid-pulse here. The two values must agree to three decimals.
        Assert.Equal(rest, Halo(hint, 0.45), 3);
    }

    [Fact]
    public void A_press_sends_one_ripple_out_to_the_control_edge_and_it_is_gone_within_half_a_second()
    {
        var world = World();
        var undo = world.Interface.UndoButton;
        var centre = undo.WorldMatrix.Translation;
        // The ring searched starts 2 units outside this radius, which keeps the disc's own edge
        // out of the count. With 36 directions, a coverage above 0.95 means at least 35 of them
        // are lit.
        float disc = undo.Size.X / 2 * HudArt.DiscShare;
        // Light beyond the disc's rim, in the margin the ripple runs through.
        float Beyond(double t) => Draw(undo, t).Coverage(centre, disc + 2, undo.Size.X / 2, minAlpha: 0.3f, minLuma: 0.5f, directions: 36);
        Assert.Equal(0f, Beyond(0.1));
        undo.Animator.SetTrigger(GameInterface.PressedTrigger);
        Assert.True(Beyond(0.2) > 0.95f, "no ripple round the pressed control");
        Assert.Equal(0f, Beyond(0.5));
    }

    /// <summary>How far the fingertip of a drawn hand stands back from its position: the skin's farthest point along the way the hand points.</summary>
    private static float TipLift(SceneObject hand, double since)
    {
        // Projects the skin's vertices, picked out by being mostly opaque and strong in red, on
        // the direction the hand points, and negates the farthest. A tip 20 units short of the
        // position gives 20, one on it gives 0 and one past it is negative. If no vertex passes
        // the filter, Max throws and the test fails.
        var p = Draw(hand, since);
        var down = Vector2.Transform(new Vector2(0, -1), Matrix3x2.CreateRotation(hand.RotationZ * MathF.PI / 180));
        var at = hand.WorldMatrix.Translation;
        return -p.Vertices.Where(v => v.Colour.A > 0.5f && v.Colour.R > 0.85f).Max(v => Vector2.Dot(v.Position - at, down));
    }

    [Fact]
    public void A_pointing_hand_taps_its_fingertip_on_its_position_once_a_second()
    {
        var world = World();
        var hand = world.Interface.HandInstruction;
        hand.ActiveSelf = true;
        hand.Animator.SetTrigger(Triggers.Hand5);
        // Whole seconds are the touches and half seconds the lifts. Checking several of each shows
        // that the tap repeats at the same pace and does not drift or stop after the first.
        foreach (double touch in new[] { 0.0, 1.0, 2.0 })
            Assert.InRange(TipLift(hand, touch), -1.5f, 1.5f);
        foreach (double lifted in new[] { 0.5, 1.5 })
            Assert.True(TipLift(hand, lifted) > 12, $"the hand does not lift between taps ({TipLift(hand, lifted):0.0} at {lifted}s)");
    }

    [Fact]
    public void The_level_label_and_the_row_of_dots_take_the_chapter_colour_and_other_texts_keep_their_own()
    {
        var world = World();
        var ui = world.Interface;
        // Draws the object under a given chapter colour and returns the colour of its text.
        // Assert.Single also requires exactly one recorded line, so the object needs a text that
        // is drawn as one line.
        Color TextIn(SceneObject obj, Color magnet)
        {
            var p = new RecordingPainter();
            new SceneRenderer().DrawObject(p, obj, Theme with { Magnet = magnet });
            return Assert.Single(p.Texts).colour;
        }
        var gold = Tone.Hex("#FFC578");
        var violet = Tone.Hex("#B4A0FF");
        foreach (var tinted in new[] { ui.LevelNumber, ui.Moves })
        {
            Assert.NotEqual(TextIn(tinted, gold), TextIn(tinted, violet));
            // Still light enough to read on any sky.
            Assert.True(Tone.Luma(TextIn(tinted, violet)) > 0.6f, $"{tinted.Name} is too dark in a violet chapter");
        }
        var banner = Banner(world);
        banner.Text = Texts.MakeAMove;
        Assert.Equal(TextIn(banner, gold), TextIn(banner, violet));
    }

    // ---- texts on the smallest window ----

    /// <summary>The smallest window the game opens.</summary>
    private const float SmallWidth = 360, SmallHeight = 640;

    /// <summary>Text smaller than this many pixels is hard to read.</summary>
    private const float LegiblePx = 12f;

    /// <summary>Every text the flow puts on the banner.</summary>
    private static IEnumerable<string> BannerTexts() =>
        Tutorial.Levels.Values.Where(s => s.Text != null).Select(s => Texts.Spread(s.Text!))
            .Concat(Texts.Congratulations.Select(Texts.Spread))
            .Append(Texts.Spread(Texts.FirstLevelDone)).Append(Texts.Spread(Texts.IndicateMoveCount))
            .Concat(new[] { Texts.MakeAMove, Texts.OutOfMoves, Texts.NeedHelp, Texts.TapAgainToQuit, Texts.NothingToRedo });

    /// <summary>The two lines of every message the profile service's message line shows.</summary>
    private static readonly (string, string)[] ProfileMessages =
    {
        (GameServices.UnableToLogin, GameServices.TurnOnInternet), (GameServices.LoginSuccessful, GameServices.ProgressSaved),
        (GameServices.LoggedOut, GameServices.FromPlayGames), (GameServices.UnableToLogout, GameServices.TurnOnInternet),
    };

    /// <summary>Each text object of the interface with the texts it shows, the flow's ones filled in.</summary>
    private static IEnumerable<(SceneObject obj, string text)> TextCases(GameWorld world)
    {
        // This iterator changes the world as it runs: it starts the move counter and fills the
        // profile screens between yields. The caller must run it to the end before assigning any
        // text, or the final sweep would pick up texts the caller had put on the objects.
        var ui = world.Interface;
        var card = ui.TitleText;
        int mostMoves = Tables.BuiltIn.LevelsWithContent.Max(l => Tables.BuiltIn.Level(l).Budget);
        // Starting the counter with the largest budget of any level comes before the yield that
        // reads the Moves text, so the longest state of that text is the one tested.
        world.Controllers.Moves.Start(mostMoves);
        yield return (ui.LevelNumber, Texts.LevelLabel(LevelTable.LevelCount));
        yield return (ui.Moves, ui.Moves.Text!);
        foreach (var text in BannerTexts()) yield return (ui.Info, text);
        foreach (var chapter in Tables.BuiltIn.Chapters)
        {
            yield return (card.GetChild(1), ChapterDecor.TitleText(chapter.Name));
            yield return (card.GetChild(2), ChapterDecor.SubtitleText(chapter.Description));
        }
        var storyLine = ui.Story.FindChild("Line");
        if (storyLine != null)
            foreach (var line in StoryAnim.Lines) yield return (storyLine, line);
        foreach (var (first, second) in ProfileMessages) yield return (ui.GPGText, first + "\n" + second);
        // The profile's screens with the longest things they say: every achievement, the last level, today's date.
        ui.RefreshProfileScreens(new ProfileRecord(LevelFlow.LastRegular,
            AchievementTable.Rows.ToDictionary(a => a.Row, a => new DateTime(2025, 12, 24, 10, 0, 0))));
        world.GameServices.SavedLevelText!.Text = GameServices.SavedLevelPrefix + LevelFlow.LastRegular;
        // Sweeps up the remaining objects that have text now, after the profile screens are
        // filled. The four left out were already yielded above with their longest or complete sets
        // of texts.
        foreach (var obj in ui.Canvas.SelfAndDescendants().Where(o => !string.IsNullOrEmpty(o.Text) && o != ui.Info && o != ui.LevelNumber && o != ui.Moves && o != ui.GPGText))
            yield return (obj, obj.Text!);
    }

    /// <summary>What a text must stay inside: the plate it is drawn on, less the plate's rounding and rim; else the canvas.</summary>
    private static (Vector2 centre, Vector2 half, string what) Room(SceneObject obj)
    {
        // Starts at the text's own object and climbs the parents, so the nearest plate wins;
        // objects with no image or another sprite are passed over. Each margin is taken from the
        // half size, so it applies on both sides. A pill 300 by 100 has half sizes 150 and 50 and
        // leaves 120 and 40.
        for (var o = obj; o != null; o = o.Parent)
        {
            var centre = o.WorldMatrix.Translation;
            float scale = new Vector2(o.WorldMatrix.M11, o.WorldMatrix.M12).Length();
            var half = o.Size * scale / 2;
            switch (o.Image?.Sprite)
            {
                case Sprites.LabelPlate or Sprites.Action:
                    return (centre, half - new Vector2(half.Y * 0.6f, half.Y * 0.2f), o.Name + "'s pill");
                case Sprites.Panel or Sprites.SolidPanel:
                    return (centre, half - new Vector2(50 * scale), o.Name + "'s plate");
                case Sprites.Banner:
                    return (centre, half - new Vector2(20, 20) * scale, "the banner");
            }
        }
        return (Vector2.Zero, new Vector2(Letterbox.DesignWidth / 2 - 20, Letterbox.DesignHeight / 2 - 20), "the canvas");
    }

    [Fact]
    public void Every_interface_text_fits_its_plate_and_stays_legible_on_the_smallest_window()
    {
        var fonts = new FontMeasure();
        var world = World();
        // Output pixels per design unit, used both for the glyph widths and for legibility. At a
        // scale of one third, a 36-unit line is 12 px and passes, while a 30-unit line is 10 px
        // and is reported.
        float ppu = new Letterbox(SmallWidth, SmallHeight).Scale;
        var renderer = new SceneRenderer();
        var problems = new List<string>();
        foreach (var (obj, text) in TextCases(world).ToList())
        {
            obj.Text = text;
            // The painter is given the same width function the check below uses, so a layout that
            // depends on text width is judged by the same measurements.
            var p = new RecordingPainter(SmallWidth, SmallHeight, (line, size) => fonts.Width(line, size, ppu));
            renderer.DrawObject(p, obj, Theme);
            var (centre, half, what) = Room(obj);
            string shown = text.Trim().Replace("\n", " | ");
            foreach (var (line, at, size, _) in p.Texts)
            {
                float px = size * ppu;
                if (px < LegiblePx) problems.Add($"'{shown}' on {obj.Name} is drawn {px:0.0} px tall");
                float width = fonts.Width(line, size, ppu);
                if (MathF.Abs(at.X - centre.X) + width / 2 > half.X || MathF.Abs(at.Y - centre.Y) + size / 2 > half.Y)
                    problems.Add($"'{line.Trim()}' on {obj.Name} ({width:0} x {size:0} at {at.X:0}, {at.Y:0}) spills out of {what} ({2 * half.X:0} x {2 * half.Y:0} at {centre.X:0}, {centre.Y:0})");
            }
        }
        // Problems are collected and reported together, so one run shows all the texts that need
        // attention. Distinct drops repeats, such as two lines of one text that are both too small
        // and give the same message.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
