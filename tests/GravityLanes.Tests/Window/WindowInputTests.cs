/*
 * Plays the real game window through a generated shell script that sends mouse clicks and keys by
 * xdotool under a virtual display, then judges the run by the exit code, the stored settings and
 * the game's log. Pixel turns a board cell into window coordinates and Click wraps them as a shell
 * command for that script. The skip attributes keep such tests from failing where the tools are
 * missing. A separate class checks the lookup of symbols in a shared library.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using GravityLanes.Game.flow;
using GravityLanes.App.Render;
using GravityLanes.App.Window;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>A test that needs a virtual X display and xdotool; skipped, with the reason, where either is missing.</summary>
public sealed class NeedsXdotoolFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip stays null when both tools are found, and the test then runs. The display wrapper is
    /// checked first, so its message wins when both are missing.
    /// </summary>
    public NeedsXdotoolFactAttribute()
    {
        if (Xvfb.RunPath == null) Skip = "xvfb-run is not on PATH (install xvfb and xauth to run this test)";
        else if (Xvfb.Find("xdotool") == null) Skip = "xdotool is not on PATH (install xdotool to run this test)";
    }
}

/// <summary>A table of such tests; skipped in the same way.</summary>
public sealed class NeedsXdotoolTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The reason is taken from the fact attribute, so both kinds of test skip on the same
    /// conditions.
    /// </summary>
    public NeedsXdotoolTheoryAttribute() => Skip = new NeedsXdotoolFactAttribute().Skip;
}

/// <summary>The real window, driven from outside by the X server's own input: clicks sent in one go and keys.</summary>
public class WindowInputTests
{
    /// <summary>
    /// The script passes this size to the game and Pixel assumes it by default; the clicks hit
    /// their cells only while the two agree.
    /// </summary>
    internal const int Width = 600, Height = 1000;

    /// <summary>Where a cell of a board at rest (3 x 3 unless its size is given, as "RC") stands in a window of this size, in pixels.</summary>
    internal static (int x, int y) Pixel(string code, string size = "33", int width = Width, int height = Height)
    {
        // The size is two digits, rows then columns, and taking '0' from each character gives its
        // number: "33" becomes 3 and 3.
        var local = CellGeometry.Position(code, size[0] - '0', size[1] - '0');
        // A board size without an entry in the table is drawn unscaled.
        float s = LevelCreator.RestingScales.TryGetValue(size, out var scale) ? scale : 1f;
        var design = new Vector2(LevelCreator.BoardCentre.X + local.X * s, LevelCreator.BoardCentre.Y + local.Y * s);
        // Up to here the point is in design coordinates; the letterbox turns it into pixels of the
        // actual window.
        var at = new Letterbox(width, height).ToOutput(design);
        return ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }

    /// <summary>
    /// The result is only text: it works in a script that has defined click_at and, by then, found
    /// the window.
    /// </summary>
    private static string Click((int x, int y) p) => $"click_at {p.x} {p.y}";

    [NeedsXdotoolFact]
    public void Level_1_is_solved_with_the_mouse_and_level_2_with_the_keyboard_then_level_3_opens()
    {
        using var dir = new TempDir();
        var script = dir.File("drive.sh");
        var log = dir.File("game.log");
        var settings = Path.Combine(dir.Path, "gravity-lanes", "settings.json");
        // With two dollar signs only doubled braces are filled in by C#, so the shell's own $1 and
        // single braces pass through untouched. Each wait_for gives up after 200 tries 0.1 s
        // apart, about 20 seconds, then prints the log and exits 1. The fixed sleeps leave time
        // for animations between inputs.
        File.WriteAllText(script, $$"""
            set -u
            {{Xvfb.FindWindow}}
            {{Xvfb.StartGame(dir.Path)}}
            log='{{log}}'
            start_game "$log" --size {{Width}}x{{Height}}
            wait_for() { for i in $(seq 1 200); do grep -q "$1" "$log" && return 0; sleep 0.1; done; echo "timed out waiting for: $1"; cat "$log"; exit 1; }
            find_window "$log"
            # A click sent in one go: press and release without a pause, as xdotool sends it.
            click_at() { xdotool mousemove --window "$win" "$1" "$2" click 1; }
            key() { xdotool key --window "$win" "$1"; sleep 0.25; }
            wait_for 'level 1 opened'
            sleep 1
            # The first start's story: each tap hurries it on a little more.
            for i in 1 2 3 4 5; do {{Click((Width / 2, Height / 2))}}; sleep 0.1; done
            sleep 2.5
            {{Click((Width / 2, Height / 2))}}      # the title card hurries on
            sleep 1.5
            {{Click(Pixel("33"))}}                  # pick the black hole
            sleep 0.3
            {{Click(Pixel("22"))}}                  # drop it in the ring
            sleep 2.5
            key Return                              # the way on
            wait_for 'level 2 opened'
            sleep 1.2
            key Return                              # the sign-in offer: its focused control says no
            key Right                               # the cursor shows on the black hole at 31
            key Return                              # pick it
            key Right                               # 32
            key Return                              # drop it: the planet is pulled into the ring
            sleep 2.5
            key space
            wait_for 'level 3 opened'
            sleep 0.5
            exit 0
            """);
        // What the script prints comes back as text, so a timed-out wait shows the game's log in
        // the assertion message.
        var (exitCode, said) = Xvfb.RunScript(script, "1280x1024x24");
        Assert.True(exitCode == 0, said);

        using var stored = JsonDocument.Parse(File.ReadAllText(settings));
        var ints = stored.RootElement.GetProperty("ints");
        // Level 3 is stored only if the mouse solved level 1 and the keys solved level 2, since
        // the script starts without a level option.
        Assert.Equal(3, ints.GetProperty("levelopened").GetInt32());
        // The offer on level 2 was declined with the keyboard.
        Assert.Equal(-1, ints.GetProperty("gpgisloggedin").GetInt32());
        Assert.Contains("level 3 opened", File.ReadAllText(log));
    }
}

public class ElfSymbolTests
{
    [Fact]
    public void The_raylib_library_names_its_window_callbacks_and_other_files_name_nothing()
    {
        using var dir = new TempDir();
        var notElf = dir.File("not-elf.so");
        File.WriteAllText(notElf, "just text, long enough to look like a header: ................................................................");
        // A file that is no ELF library gives null values rather than an exception.
        Assert.All(ElfSymbols.Read(notElf, "InitWindow").Values, v => Assert.Null(v));

        var raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // Off Linux, or without the bundled library, the test passes on the first half alone.
        if (!OperatingSystem.IsLinux() || !File.Exists(raylib)) return;
        var symbols = ElfSymbols.Read(raylib, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "NoSuchSymbol");
        Assert.NotNull(symbols["InitWindow"]);
        Assert.NotNull(symbols["glfwSetMouseButtonCallback"]);
        Assert.NotNull(symbols["glfwGetCurrentContext"]);
        // An unknown name keeps its key in the result with a null value, so the lookup doesn't
        // throw.
        Assert.Null(symbols["NoSuchSymbol"]);
        // Different values rule out a reader that gives the same answer for each name.
        Assert.NotEqual(symbols["InitWindow"], symbols["glfwSetMouseButtonCallback"]);
    }
}
