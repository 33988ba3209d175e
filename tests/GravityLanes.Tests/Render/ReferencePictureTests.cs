using GravityLanes.App.Render;
using GravityLanes.Game.flow;
using GravityLanes.Tests.Flow;
using GravityLanes.Tests.Window;

namespace GravityLanes.Tests.Render;

/// <summary>
/// What a player sees, held to the pictures committed under <c>Render/reference/</c>: four levels at rest,
/// the menu open, the title card and the first start's story, drawn headless as the window draws them at the
/// default size and a wide one. Each picture is taken on the fixed test clock at a fixed frame of the game's
/// own clock, so the stars' twinkle and every other time-driven piece of art land on the same moment however
/// many frames the game took to come to rest.
/// <para>
/// A picture matches when at most <see cref="AllowedShare"/> of its pixels differ by more than
/// <see cref="ChannelSlack"/> counts in some channel: room for edges that fall a hair differently when the
/// arithmetic behind a position is reordered, none for a colour, a text or a board that has moved. Measured
/// on these pictures: the board shifted by a hundredth of a unit changes at most 8 pixels, by a tenth of a
/// unit up to 0.18 %, by one unit 0.9 % to 3 %; the menu's words and icons a little whiter, 0.3 % to 0.4 %. On a
/// mismatch the actual picture and a difference picture (changed pixels red, the rest dimmed) are written
/// into a temporary folder the failure names.
/// </para>
/// <para>
/// To renew the references on purpose, after a change meant to alter what a player sees, run these tests
/// with <c>GRAVITY_LANES_RENEW_REFERENCES=1</c>: they then write the pictures into the source tree instead of
/// comparing, and fail so that a renewing run is never mistaken for a passing one. Look at the new
/// pictures before committing them.
/// </para>
/// </summary>
public class ReferencePictureTests
{
    public const string RenewVariable = "GRAVITY_LANES_RENEW_REFERENCES";

    /// <summary>A channel may differ by this many counts before its pixel counts as changed.</summary>
    public const int ChannelSlack = 8;

    /// <summary>The share of a picture's pixels that may change.</summary>
    public const double AllowedShare = 0.001;

    /// <summary>The frame of the game's own clock a picture of a screen at rest is taken on (15 s in).</summary>
    private const long RestFrame = 900;

    private static readonly (int w, int h)[] Sizes = { (600, 1000), (1400, 800) };

    /// <summary>How each pictured screen is reached, from a fresh game on the fixed test clock.</summary>
    private static readonly Dictionary<string, Func<Play>> Screens = new()
    {
        ["level-001"] = () => AtRest(Play.At(1, (StoreKeys.LevelOpened, 1))),
        ["level-064"] = () => AtRest(Play.At(64, (StoreKeys.LevelOpened, 64))),
        ["level-190"] = () => AtRest(Play.At(190, (StoreKeys.LevelOpened, 190))),
        ["level-609"] = () => AtRest(Play.At(609, (StoreKeys.LevelOpened, 609))),
        ["menu"] = () => AtRest(Play.At(1, (StoreKeys.LevelOpened, 1)).Do("press menu; settle")),
        // Well into the card's zoom, the fade long over.
        ["title-card"] = () => Play.Starting(1, null, (StoreKeys.LevelOpened, 1)).Frames(60),
        // The very first start's first page of the story.
        ["story"] = () => Play.Starting(1, null, (StoreKeys.RateUs, 0)).Frames(90),
    };

    public static TheoryData<string, int, int> Pictures()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in Screens.Keys)
            foreach (var (w, h) in Sizes) data.Add(name, w, h);
        return data;
    }

    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    /// <summary>Runs a settled game on to the frame every picture at rest is taken on.</summary>
    private static Play AtRest(Play play)
    {
        long frame = play.World.Scene.Clock.FrameCount;
        Assert.True(frame <= RestFrame, $"the game came to rest only on frame {frame}, after the picture's frame {RestFrame}");
        play.Frames((int)(RestFrame - frame));
        Assert.False(play.World.Busy, "the game is busy again on the picture's frame");
        return play;
    }

    private static byte[] Draw(string screen, int w, int h) =>
        Screens[screen]().Game.Paint(box => new RasterPainter(w, h, box.View), w, h).ToRgba();

    private static string FileName(string screen, int w, int h) => $"{screen}-{w}x{h}.png";

    private static string ReferenceFolder =>
        Path.Combine(Chapters.ChapterFile.RepoRoot(), "tests", "GravityLanes.Tests", "Render", "reference");

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_screen_looks_as_its_reference_picture(string screen, int w, int h)
    {
        var actual = Draw(screen, w, h);
        var name = FileName(screen, w, h);
        var path = Path.Combine(ReferenceFolder, name);
        if (Environment.GetEnvironmentVariable(RenewVariable) == "1")
        {
            Directory.CreateDirectory(ReferenceFolder);
            File.WriteAllBytes(path, PngEncoder.Encode(w, h, actual));
            Assert.Fail($"{name}: reference renewed at {path} because {RenewVariable}=1; look at it, commit it and run again without the variable");
        }
        Assert.True(File.Exists(path), $"{name}: no reference picture at {path}; run with {RenewVariable}=1 to make it");
        var reference = PngImage.Read(path);
        Assert.True((reference.Width, reference.Height) == (w, h), $"{name}: the reference is {reference.Width}x{reference.Height}, not {w}x{h}");

        int changed = Changed(reference.Rgba, actual, out var difference);
        int allowed = (int)(AllowedShare * w * h);
        if (changed <= allowed) return;
        var folder = Path.Combine(Path.GetTempPath(), "gl-reference-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "actual-" + name), PngEncoder.Encode(w, h, actual));
        File.WriteAllBytes(Path.Combine(folder, "difference-" + name), PngEncoder.Encode(w, h, difference));
        Assert.Fail($"{name}: {changed} of {w * h} pixels ({100.0 * changed / (w * h):0.00} %) differ by more than {ChannelSlack} counts "
            + $"from the reference (at most {allowed} may); the actual and a difference picture are in {folder}");
    }

    /// <summary>Two fresh games drawn at the same moment give the same pixels: nothing in a picture reads the real clock or chance.</summary>
    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void The_same_screen_in_two_fresh_games_draws_the_same_pixels(string screen)
    {
        var (w, h) = Sizes[0];
        int changed = Changed(Draw(screen, w, h), Draw(screen, w, h), out _, slack: 0);
        Assert.True(changed == 0, $"{FileName(screen, w, h)}: {changed} pixels differ between two fresh games");
    }

    /// <summary>
    /// How many pixels differ by more than <paramref name="slack"/> in some channel, and a picture of where:
    /// changed pixels red, the others the reference's dimmed to a quarter.
    /// </summary>
    private static int Changed(byte[] reference, byte[] actual, out byte[] difference, int slack = ChannelSlack)
    {
        Assert.Equal(reference.Length, actual.Length);
        difference = new byte[actual.Length];
        int changed = 0;
        for (int i = 0; i < actual.Length; i += 4)
        {
            bool differs = false;
            for (int c = 0; c < 4; c++) differs |= Math.Abs(reference[i + c] - actual[i + c]) > slack;
            if (differs) changed++;
            difference[i] = differs ? (byte)255 : (byte)(reference[i] / 4);
            difference[i + 1] = differs ? (byte)0 : (byte)(reference[i + 1] / 4);
            difference[i + 2] = differs ? (byte)0 : (byte)(reference[i + 2] / 4);
            difference[i + 3] = 255;
        }
        return changed;
    }
}
