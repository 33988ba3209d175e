using GravityLanes.App.Window;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>A window test that reads the window's properties with xprop as well; skipped, with the reason, where any is missing.</summary>
public sealed class NeedsXpropFactAttribute : FactAttribute
{
    public NeedsXpropFactAttribute() =>
        Skip = new NeedsXdotoolFactAttribute().Skip ?? (Xvfb.Find("xprop") == null ? "xprop is not on PATH (install x11-utils to run this test)" : null);
}

public class WindowIdentityTests
{
    /// <summary>What a desktop reads off the game's window: its name, its class (the desktop entry's StartupWMClass) and its icons.</summary>
    [NeedsXpropFact]
    public void The_window_is_named_and_classed_gravity_lanes_and_carries_its_icon_at_every_size()
    {
        using var dir = new TempDir();
        var script = dir.File("look.sh");
        var log = dir.File("game.log");
        File.WriteAllText(script, $$"""
            set -u
            {{Xvfb.FindWindow}}
            {{Xvfb.StartGame(dir.Path)}}
            log='{{log}}'
            start_game "$log" --level 1
            find_window "$log"
            # The icons are given a few frames after the window shows.
            for i in $(seq 1 100); do xprop -id "$win" _NET_WM_ICON | grep -q 'Icon (' && break; sleep 0.1; done
            xprop -id "$win" WM_CLASS _NET_WM_NAME
            xprop -len 100000000 -id "$win" _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)'
            exit 0
            """);
        var (exitCode, said) = Xvfb.RunScript(script, "1280x1024x24");
        Assert.True(exitCode == 0, said);
        Assert.Contains("WM_CLASS(STRING) = \"gravity-lanes\", \"gravity-lanes\"", said);
        Assert.Contains("_NET_WM_NAME(UTF8_STRING) = \"Gravity Lanes\"", said);
        foreach (var size in WindowIdentity.IconSizes) Assert.Contains($"Icon ({size} x {size})", said);
    }

    /// <summary>
    /// Each icon fills its square with the night sky (only the rounded corners' tips may be clear) and shows the
    /// black hole dark in the upper left and the planet warm in the lower right, at 16 pixels as at 256.
    /// </summary>
    [Fact]
    public void Every_icon_shows_the_sky_the_hole_and_the_planet_inside_its_square()
    {
        foreach (var icon in WindowIdentity.DrawIcons())
        {
            int n = icon.Size;
            Assert.Equal(n * n * 4, icon.Rgba.Length);
            Color At(float x, float y)
            {
                int px = Math.Clamp((int)(x * n), 0, n - 1), py = Math.Clamp((int)(y * n), 0, n - 1), k = (py * n + px) * 4;
                return new Color(icon.Rgba[k] / 255f, icon.Rgba[k + 1] / 255f, icon.Rgba[k + 2] / 255f, icon.Rgba[k + 3] / 255f);
            }
            int opaque = 0;
            for (int k = 3; k < icon.Rgba.Length; k += 4) if (icon.Rgba[k] == 255) opaque++;
            Assert.True(opaque >= n * n * 0.9, $"{n} px: only {opaque} of {n * n} pixels are opaque");
            // The middle of each edge is sky, bluer than it is red.
            foreach (var (x, y) in new[] { (0.5f, 0f), (0f, 0.5f), (1f, 0.6f), (0.3f, 1f) })
            {
                var sky = At(x, y);
                Assert.True(sky.A > 0.99f && sky.B > sky.R, $"{n} px at ({x}, {y}): {sky}");
            }
            var hole = At(0.42f, 0.43f);
            Assert.True(hole.R + hole.G + hole.B < 0.3f, $"{n} px: the hole's middle is {hole}");
            var planet = At(0.75f, 0.75f);
            Assert.True(planet.R > 0.5f && planet.R > planet.B + 0.2f, $"{n} px: the planet's middle is {planet}");
        }
    }
}
