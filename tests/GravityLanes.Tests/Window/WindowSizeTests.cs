/*
 * Checks the window's size at three depths: the pure limiting of a wanted size, the storing of a
 * changing size against an in-memory store, and the whole round trip in the real game. The last
 * runs a bash script under a virtual screen, where xdotool resizes the window and two starts share
 * one settings file. What the script prints, the two game logs and the settings file are then read
 * together.
 */
using System.Diagnostics;
using System.Text.Json;
using GravityLanes.App.Window;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>The window's size: held to what the screen and the graphics take, and remembered as it changes.</summary>
public class WindowSizeTests
{
    /// <summary>
    /// Each row gives the wanted size, the screen, the expected size and a piece of the note, null
    /// for none. Width and height are held separately: 2000x900 on 1280x1024 becomes 1280x900. A
    /// 0x0 screen sets no limit, leaving the graphics' 8192. On an 800x600 screen the height stops
    /// at 640, not 600.
    /// </summary>
    [Theory]
    [InlineData(600, 1000, 1920, 1080, 600, 1000, null)]
    [InlineData(16384, 16384, 0, 0, 8192, 8192, "is more than the graphics can take (8192x8192); the window opens at 8192x8192.")]
    [InlineData(16384, 16384, 1280, 1024, 1280, 1024, "is more than the screen holds (1280x1024); the window opens at 1280x1024.")]
    [InlineData(2000, 900, 1280, 1024, 1280, 900, "the window opens at 1280x900.")]
    [InlineData(600, 1000, 800, 600, 600, 640, "the window opens at 600x640.")]
    [InlineData(9000, 700, 16000, 16000, 8192, 700, "the graphics can take (8192x8192)")]
    public void A_size_larger_than_the_screen_or_the_graphics_is_held_there_in_one_line(int w, int h, int sw, int sh, int ew, int eh, string? said)
    {
        // The third argument names where the size came from and opens the note; a stored size is
        // announced as "the last window size" instead.
        var size = WindowSize.OnScreen((w, h), (sw, sh), "--size", out var note);
        Assert.Equal((ew, eh), size);
        if (said == null) Assert.Null(note);
        else
        {
            Assert.StartsWith($"gravity-lanes: --size {w}x{h} ", note);
            Assert.Contains(said, note);
        }
    }

    [Fact]
    public void A_size_is_stored_once_it_has_stayed_and_the_last_one_at_the_end()
    {
        var store = GravityLanes.Platform.KeyValueStore.InMemory();
        var memory = new WindowSize(store, WindowSize.Stored(store));
        memory.Follow((700, 900), 0);
        // The second argument is the time. At 0.2 the size has not stayed long enough and the
        // store still answers (-1, -1); by 0.6 it is written.
        memory.Follow((700, 900), 0.2);
        Assert.Equal((-1, -1), WindowSize.Stored(store));
        memory.Follow((700, 900), 0.6);
        Assert.Equal((700, 900), WindowSize.Stored(store));
        memory.Follow((800, 950), 0.7);
        // 800x950 was first seen at this moment, so only Save, which does not wait, can have
        // stored it.
        memory.Save();
        Assert.Equal((800, 950), WindowSize.Stored(store));
    }

    /// <summary>
    /// The real window under a 1280x1024 screen, started with a stored size far beyond it, resized by the window
    /// manager's way and then killed; the next start opens at the size it had.
    /// </summary>
    [NeedsXdotoolFact]
    public void The_window_opens_within_the_screen_and_a_killed_window_remembers_its_last_size()
    {
        using var dir = new TempDir();
        var settings = Path.Combine(dir.Path, "gravity-lanes", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, """{"version":1,"ints":{"levelopened":3,"windowwidth":16384,"windowheight":16384}}""");
        var script = dir.File("drive.sh");
        // The size is compared with a trailing space because tr turns the last newline into one.
        // If the wait of about 20 seconds runs out, the script goes on and the size it prints
        // fails the assertions below. The stored width is awaited before kill -9, which gives the
        // game no chance to save on exit, so the size must have been written while it ran.
        File.WriteAllText(script, $$"""
            set -u
            {{Xvfb.FindWindow}}
            {{Xvfb.StartGame(dir.Path)}}
            start() {
              start_game "{{dir.Path}}/log$1" --level 3
              find_window "{{dir.Path}}/log$1"
              # The window takes its size as it opens; a loaded machine may take a while.
              for i in $(seq 1 200); do
                size=$(xdotool getwindowgeometry --shell "$win" | grep -E 'WIDTH|HEIGHT' | tr '\n' ' ')
                [ "$size" = "$2" ] && break; sleep 0.1
              done
              echo "size$1 $size"
            }
            start 1 'WIDTH=1280 HEIGHT=1024 '
            xdotool windowsize "$win" 500 800
            for i in $(seq 1 200); do grep -Eq '"windowwidth": *500' '{{settings}}' && break; sleep 0.1; done
            kill -9 $game; wait $game 2>/dev/null
            start 2 'WIDTH=500 HEIGHT=800 '
            kill -9 $game; wait $game 2>/dev/null
            exit 0
            """);
        var (exitCode, said) = Xvfb.RunScript(script, "1280x1024x24");
        Assert.True(exitCode == 0, said);

        var first = File.ReadAllText(dir.File("log1"));
        // The limit is announced once, not again as the window settles.
        Assert.Single(first.Split('\n'), l => l.Contains("16384x16384"));
        Assert.Contains("gravity-lanes: the last window size 16384x16384 is more than the screen holds (1280x1024); the window opens at 1280x1024.", first);
        Assert.Contains("size1 WIDTH=1280 HEIGHT=1024", said);
        Assert.Contains("size2 WIDTH=500 HEIGHT=800", said);
        // 500x800 fits the screen, so the second start has nothing to announce.
        Assert.DoesNotContain("window opens at", File.ReadAllText(dir.File("log2")));
        using var stored = JsonDocument.Parse(File.ReadAllText(settings));
        var ints = stored.RootElement.GetProperty("ints");
        Assert.Equal((500, 800), (ints.GetProperty("windowwidth").GetInt32(), ints.GetProperty("windowheight").GetInt32()));
    }
}
