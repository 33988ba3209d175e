using System.Diagnostics;
using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.Game.flow;
using GravityLanes.Game.ui;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>
/// The real window, signed in, with a menu window open, resized from outside through every size a player's
/// window manager could give it (far below its least size too) and to the full screen and back: it keeps running
/// and stops cleanly, with no fault said.
/// </summary>
public class WindowSizeSweepTests
{
    private const int Width = 360, Height = 640;

    private static (int x, int y) Pixel(Vector3 design)
    {
        var at = new Letterbox(Width, Height).ToOutput(new Vector2(design.X, design.Y));
        return ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
    }

    /// <summary>The sizes the window is given in turn, each while the credits (or another window) stays open.</summary>
    public static readonly string[] Sizes =
        { "400 700", "480 800", "600 1000", "1080 1920", "800 600", "1400 800", "1920 1080", "120 120", "64 64", "300 120", "4096 64", "360 640" };

    [NeedsXdotoolFact]
    public void A_window_resized_through_every_size_with_a_menu_window_open_keeps_running_and_stops_cleanly()
    {
        using var dir = new TempDir();
        var settings = Path.Combine(dir.Path, "gravity-lanes", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // A free hint given just now, so no offer stands over the board.
        string hinted = DateTime.Now.ToString(StoreKeys.HintTimerPattern, System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(settings, $$$"""{"version":1,"ints":{"gpgisloggedin":1,"rateus":1,"levelopened":12},"strings":{"hinttimer":"{{{hinted}}}"}}""");
        var log = dir.File("game.log");
        var menu = Pixel(GameInterface.MenuAt);
        var credits = Pixel(GameInterface.MenuPlateAt + new Vector3(334, 262, 0));
        var rules = Pixel(GameInterface.MenuPlateAt + new Vector3(0, 262, 0));
        var script = dir.File("drive.sh");
        File.WriteAllText(script, $$"""
            set -u
            {{Xvfb.FindWindow}}
            {{Xvfb.StartGame(dir.Path)}}
            log='{{log}}'
            start_game "$log" --size {{Width}}x{{Height}}
            find_window "$log"
            for i in $(seq 1 200); do grep -q 'level 12 opened' "$log" && break; sleep 0.1; done
            alive() { kill -0 $game 2>/dev/null || { echo "the game stopped $1"; cat "$log"; exit 1; }; }
            # The title card's time, then a move of the mouse so the first click is not its first sight.
            sleep 5
            xdotool mousemove --window "$win" 5 5; sleep 0.3
            xdotool mousemove --window "$win" {{menu.x}} {{menu.y}} click 1; sleep 0.3
            # Sized while the menu grows in, then while the credits grow in.
            xdotool windowsize "$win" 120 120; sleep 0.3; alive "when made small as the menu opened"
            xdotool windowsize "$win" {{Width}} {{Height}}; sleep 1
            xdotool mousemove --window "$win" {{credits.x}} {{credits.y}} click 1
            for i in 1 2 3 4 5 6; do sleep 0.05; alive "while the credits opened"; done
            for size in {{string.Join(' ', Sizes.Select(s => s.Replace(' ', 'x')))}}; do
              xdotool windowsize "$win" ${size%x*} ${size#*x}; sleep 0.35; alive "at $size"
            done
            xdotool mousemove --window "$win" {{rules.x}} {{rules.y}} click 1; sleep 0.1
            xdotool windowsize "$win" 1400 800; sleep 0.3; alive "with the rules at 1400x800"
            xdotool key --window "$win" F11; sleep 0.6; alive "in full screen"
            xdotool key --window "$win" F11; sleep 0.6; alive "back from full screen"
            kill -TERM $game; wait $game; code=$?
            trap - EXIT
            cat "$log"
            echo "exit $code"
            """);
        var (exitCode, said) = Xvfb.RunScript(script, "1920x1080x24");
        Assert.True(exitCode == 0, said);
        Assert.DoesNotContain("unforeseen", said);
        Assert.Contains("level 12 opened", said);
    }
}
