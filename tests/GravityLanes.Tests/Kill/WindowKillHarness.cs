using System.Diagnostics;
using System.Text.RegularExpressions;
using GravityLanes.Platform;
using GravityLanes.Tests.Window;

namespace GravityLanes.Tests.Kill;

/// <summary>
/// The real window under one virtual display, played with xdotool as the window input test plays it (level 1
/// with the mouse, level 2 with the keyboard, F11 for the whole screen and back) and killed with SIGKILL at a
/// random moment: while it starts, in a solve, just after a level was saved, in the middle of a change of the
/// screen setting. What counts as shown: a level is shown once the game logs "level N opened"; the whole
/// screen or a window once the window really has that size on the display. After each kill the settings
/// file must read cleanly, and the restart must open a level at least as high as the last shown and come up
/// in the screen mode last shown, without a word about a busy lock. Two or three copies may run at once on the
/// one profile, each on a display of its own (so no click meant for one window lands on another) and killed at
/// its own moments; copy 0 alone changes the screen mode.
/// </summary>
internal sealed partial class WindowKillHarness(string profile, int copies, int seed, TextWriter? progress)
{
    private const int ScreenW = 1280, ScreenH = 1024;
    private static readonly TimeSpan WindowLimit = TimeSpan.FromSeconds(30);
    private readonly object _gate = new();
    /// <summary>The highest level a killed copy showed.</summary>
    private int _levelShown;
    /// <summary>The screen mode copy 0 (the only one to press F11) showed last.</summary>
    private bool? _fullShown;
    public KillFigures Figures { get; } = new();

    private string SettingsPath => Path.Combine(profile, KeyValueStore.DefaultAppName, KeyValueStore.FileName);

    [GeneratedRegex(@"level (\d+) opened")]
    private static partial Regex Opened();

    /// <summary>Each copy on a thread of its own, started, checked, played and killed again until there were <paramref name="kills"/> kills.</summary>
    public KillFigures Run(int kills)
    {
        // A display each: a click meant for one window never lands on another's.
        var displays = Enumerable.Range(0, copies).Select(_ => VirtualDisplay.Start(ScreenW, ScreenH)).ToList();
        try
        {
            var threads = Enumerable.Range(0, copies).Select(c => new Thread(() =>
            {
                var copy = new WindowCopy(c, new Random(seed + c), displays[c]);
                while (Going(kills)) Life(copy);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        finally
        {
            displays.ForEach(d => d.Dispose());
        }
        Figures.HighestLevel = _levelShown;
        return Figures;
    }

    private bool Going(int kills)
    {
        lock (_gate) return Figures.Kills < kills && Figures.Failures.Count == 0;
    }

    /// <summary>One copy's run of the harness: its number (copy 0 alone changes the screen mode), its dice, the display.</summary>
    private sealed record WindowCopy(int Id, Random Random, VirtualDisplay Display);

    /// <summary>One start of the game, checked, played and killed.</summary>
    private void Life(WindowCopy copy)
    {
        var env = new Dictionary<string, string>(copy.Display.Environment) { ["XDG_CONFIG_HOME"] = profile };
        (int level, bool? full) shown;
        // The screen mode is copy 0's: it alone presses F11, and the others only click on their own displays.
        lock (_gate) shown = (_levelShown, copy.Id == 0 ? _fullShown : null);
        using var game = GameProcess.Start(new[] { "--size", $"{WindowInputTests.Width}x{WindowInputTests.Height}" }, env);
        bool atStart = copy.Random.Next(6) == 0;
        var killAt = atStart ? TimeSpan.FromMilliseconds(copy.Random.Next(0, 900)) : TimeSpan.FromMilliseconds(copy.Random.Next(600, 6000));
        using var killer = new Timer(_ => game.Kill(), null, killAt, Timeout.InfiniteTimeSpan);
        if (!atStart) Play(copy, game, shown);
        else game.WaitFor(_ => false, killAt + TimeSpan.FromSeconds(1));
        game.Kill();
        var problems = SettingsFileCheck.Problems(SettingsPath, alone: copies == 1);
        lock (_gate)
        {
            Figures.Kills++;
            Figures.KillsAtStart += atStart ? 1 : 0;
            Figures.FilesChecked++;
            foreach (var problem in problems) Fail($"after kill {Figures.Kills} (copy {copy.Id}): {problem}");
            foreach (int level in Levels(game))
                if (level <= 880) _levelShown = Math.Max(_levelShown, level);
            Figures.HighestLevel = _levelShown;
            if (Figures.Kills % 50 == 0) progress?.WriteLine(Figures);
        }
    }

    /// <summary>Checks the restart against what was shown, then plays until the kill comes.</summary>
    private void Play(WindowCopy copy, GameProcess game, (int level, bool? full) shown)
    {
        var display = copy.Display;
        string? win = null;
        var look = Stopwatch.StartNew();
        while (win == null && !game.HasExited && look.Elapsed < WindowLimit)
        {
            win = display.Xdo("search", "--pid", game.Id.ToString(), "--name", "^Gravity Lanes$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (win == null) Thread.Sleep(50);
        }
        if (game.HasExited) return;   // the kill came first
        if (win == null)
        {
            lock (_gate) Fail($"a restart of copy {copy.Id} showed no window in {WindowLimit.TotalSeconds} s: {string.Join(" | ", game.Errors)}");
            return;
        }
        lock (_gate)
        {
            Figures.Restarts++;
            if (game.Age > Figures.SlowestRestart) Figures.SlowestRestart = game.Age;
        }
        CheckRestart(copy, game, win, shown);
        while (!game.HasExited)
        {
            Act(copy, game, win);
            // Whatever changed the mode (F11, the menu's control reached by the keyboard), the window shows it now.
            if (copy.Id == 0 && !game.HasExited && FullNow(display, win) is { } mode)
                lock (_gate) _fullShown = mode;
        }
    }

    private void CheckRestart(WindowCopy copy, GameProcess game, string win, (int level, bool? full) shown)
    {
        var display = copy.Display;
        var problems = new List<string>();
        if (!game.WaitFor(l => Opened().IsMatch(l), TimeSpan.FromSeconds(10), error: true)) return;   // killed meanwhile
        int first = Levels(game).First();
        if (first < shown.level) problems.Add($"the restart of copy {copy.Id} opened level {first}, but level {shown.level} was shown");
        if (shown.full is { } full)
        {
            var seen = Stopwatch.StartNew();
            bool? now = null;
            while (!game.HasExited && seen.Elapsed < TimeSpan.FromSeconds(3) && (now = FullNow(display, win)) != full) Thread.Sleep(50);
            if (!game.HasExited && now != full)
                problems.Add($"the restart of copy {copy.Id} came up {(now == true ? "on the whole screen" : "in a window")}, but the other was shown");
            lock (_gate) Figures.SettingsChecked++;
        }
        else if (copy.Id == 0 && FullNow(display, win) is { } mode)
            lock (_gate) _fullShown ??= mode;   // what the restart shows is shown
        var locked = game.Errors.Where(e => e.Contains("locked", StringComparison.Ordinal)).ToArray();
        if (copies == 1 && locked.Length > 0) problems.Add($"the restart waited on the lock: {string.Join(" | ", locked)}");
        lock (_gate) problems.ForEach(Fail);
    }

    /// <summary>One thing a player does, as the window input test does it; F11 watched until the window has its new size.</summary>
    private void Act(WindowCopy copy, GameProcess game, string win)
    {
        var (display, random) = (copy.Display, copy.Random);
        int level = Levels(game).LastOrDefault();
        int roll = random.Next(100);
        if (roll < 20 && copy.Id == 0)
        {
            bool wanted = FullNow(display, win) != true;
            // From the press until the new size is seen, either mode may be the one saved: nothing is known shown.
            lock (_gate) _fullShown = null;
            display.Xdo("key", "--window", win, "F11");
            var watch = Stopwatch.StartNew();
            while (!game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(2))
            {
                if (FullNow(display, win) == wanted)
                {
                    lock (_gate)
                    {
                        _fullShown = wanted;
                        Figures.SettingChangesShown++;
                    }
                    break;
                }
                Thread.Sleep(30);
            }
            return;
        }
        var (w, h) = FullNow(display, win) == true ? (ScreenW, ScreenH) : (WindowInputTests.Width, WindowInputTests.Height);
        (int x, int y) Cell(string code, string size = "33") => WindowInputTests.Pixel(code, size, w, h);
        if (level == 1 && roll < 70)
        {
            var centre = (w / 2, h / 2);
            foreach (var at in new[] { centre, centre, centre, Cell("33"), Cell("22") })
            {
                display.Xdo("mousemove", "--window", win, at.Item1.ToString(), at.Item2.ToString(), "click", "1");
                if (!Pause(game, random.Next(100, 600))) return;
            }
        }
        else if (level is > 2 and <= 880 && roll < 70) SolveByHints(copy, game, win, level, Cell);
        else if (copy.Id > 0)
        {
            // The other copies only click: no key of theirs reaches a settings control through the keyboard's focus.
            var at = level == 2 ? Cell(roll % 2 == 0 ? "31" : "32") : (w / 2, h / 2);
            display.Xdo("mousemove", "--window", win, at.Item1.ToString(), at.Item2.ToString(), "click", "1");
        }
        else if (level == 2 && roll < 70)
            foreach (var key in new[] { "Return", "Right", "Return", "Right", "Return" })
            {
                display.Xdo("key", "--window", win, key);
                if (!Pause(game, 250)) return;
            }
        else display.Xdo("key", "--window", win, "Return");
        Pause(game, random.Next(50, 800));
    }

    /// <summary>An offer answered no (its focused control), the title card hurried, then the level's hint steps clicked, each turn played out.</summary>
    private static void SolveByHints(WindowCopy copy, GameProcess game, string win, int level, Func<string, string, (int x, int y)> cell)
    {
        var size = Tables.BuiltIn.Row(level).Record[..2];
        if (copy.Id == 0) copy.Display.Xdo("key", "--window", win, "Return");
        var centre = cell("11", "11");
        copy.Display.Xdo("mousemove", "--window", win, centre.x.ToString(), centre.y.ToString(), "click", "1");
        if (!Pause(game, copy.Random.Next(300, 1200))) return;
        foreach (var step in GravityLanes.Tests.Flow.Play.Steps(level))
            foreach (var (code, pause) in new[] { (step[..2], 300), (step.Substring(2, 2), 2200) })
            {
                var at = cell(code, size);
                copy.Display.Xdo("mousemove", "--window", win, at.x.ToString(), at.y.ToString(), "click", "1");
                if (!Pause(game, pause)) return;
            }
        copy.Display.Xdo("mousemove", "--window", win, centre.x.ToString(), centre.y.ToString(), "click", "1");   // the way on
    }

    /// <summary>Waits <paramref name="ms"/> milliseconds while the game lives; false when it is gone.</summary>
    private static bool Pause(GameProcess game, int ms) => !game.WaitFor(_ => false, TimeSpan.FromMilliseconds(ms)) && !game.HasExited;

    /// <summary>Whether the window fills the screen now (null when it cannot be told, say while it goes).</summary>
    private static bool? FullNow(VirtualDisplay display, string win)
    {
        var geometry = display.Xdo("getwindowgeometry", win);
        var m = Regex.Match(geometry, @"Geometry: (\d+)x(\d+)");
        if (!m.Success) return null;
        var (w, h) = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        return w == ScreenW && h == ScreenH ? true : w == WindowInputTests.Width && h == WindowInputTests.Height ? false : null;
    }

    private static IEnumerable<int> Levels(GameProcess game) =>
        game.Errors.Select(l => Opened().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value));

    private void Fail(string failure)
    {
        Figures.Failures.Add(failure);
        progress?.WriteLine("FAIL " + failure);
    }
}

/// <summary>A virtual X display for a whole run (xvfb-run around a shell that waits), and xdotool on it.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _process;
    private readonly string _xdotool;

    private VirtualDisplay(Process process, Dictionary<string, string> env, string xdotool)
    {
        _process = process;
        Environment = env;
        _xdotool = xdotool;
    }

    public IReadOnlyDictionary<string, string> Environment { get; }

    public static VirtualDisplay Start(int width, int height)
    {
        var bash = Xvfb.Find("bash") ?? throw new InvalidOperationException("bash is not on PATH");
        var xdotool = Xvfb.Find("xdotool") ?? throw new InvalidOperationException("xdotool is not on PATH");
        var start = new ProcessStartInfo(Xvfb.RunPath ?? throw new InvalidOperationException("xvfb-run is not on PATH"))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in Xvfb.Args($"{width}x{height}x24").Concat([bash, "-c", "echo \"$DISPLAY ${XAUTHORITY:-}\"; read -r _"]))
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("xvfb-run gave no display");
        var parts = line.Split(' ', 2);
        var env = new Dictionary<string, string> { ["DISPLAY"] = parts[0] };
        if (parts.Length > 1 && parts[1].Length > 0) env["XAUTHORITY"] = parts[1];
        return new VirtualDisplay(process, env, xdotool);
    }

    /// <summary>Runs xdotool with these arguments on the display; what it printed.</summary>
    public string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo(_xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(10))) p.Kill();
        p.WaitForExit();
        return output.Result;
    }

    public void Dispose()
    {
        try { _process.StandardInput.Close(); }
        catch (IOException) { }
        if (!_process.WaitForExit(TimeSpan.FromSeconds(10))) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
