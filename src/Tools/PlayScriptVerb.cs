using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools;

/// <summary>
/// play-script [--level N] [--space CODE] [--profile DIR] [--now "yyyy-MM-dd HH:mm:ss"] [--notification ID]: the real
/// game, headless at 60 frames a second, played from commands on standard input, one a line.
/// </summary>
public static class PlayScriptVerb
{
    public const string Usage = "usage: gravity-lanes play-script [--level N] [--space CODE] [--profile DIR] [--now \"yyyy-MM-dd HH:mm:ss\"] [--notification ID]   (commands on stdin: tap CC, drag CC DD, press NAME [ARG], scroll N, wheel N, key NAME, wait N, settle, state, picture FILE [WxH], clock +D, pause, resume, notify ID, transmission complete|skip|fail|unavailable|nofill, clipboard TEXT)";

    public static int Run(string[] args, LevelTable table, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        var opts = ToolArgs.Parse(args, new[] { "--level", "--space", "--profile", "--now", "--notification" }, out var problem);
        if (problem != null) return Fail(stderr, "play-script: " + problem);
        if (opts.Positional.Count > 0) return Fail(stderr, $"play-script: unexpected argument {ToolArgs.Named(opts.Positional[0])}");
        int? level = null;
        if (opts["--level"] is { } l)
        {
            if (!ToolArgs.TryNumber(l, 1, LevelTable.LevelCount, out int n) || !table.Has(n))
                return Fail(stderr, $"play-script: --level {ToolArgs.Quoted(l)}: give a level from 1 to {LevelTable.LevelCount} that the table holds");
            level = n;
        }
        LevelRow? space = null;
        if (opts["--space"] is { } code && !SpaceCode.TryDecode(code, out space, out var refusedCode))
        {
            stderr.WriteLine("gravity-lanes: play-script: --space: " + refusedCode);
            return 1;
        }
        var clock = new ScriptClock(DateTime.Now);
        if (opts["--now"] is { } now)
        {
            if (!ScriptClock.TryParseMoment(now, out var moment))
                return Fail(stderr, $"play-script: --now {ToolArgs.Quoted(now)}: give a moment as \"yyyy-MM-dd HH:mm:ss\" {ScriptClock.Range}, for example \"2026-12-24 09:00:00\"");
            clock = new ScriptClock(moment);
        }
        int? notification = null;
        if (opts["--notification"] is { } id)
        {
            if (!ToolArgs.TryNumber(id, 1, int.MaxValue, out int n))
                return Fail(stderr, $"play-script: --notification {ToolArgs.Quoted(id)}: give a reminder's number, for example 40002");
            notification = n;
        }
        var profile = opts["--profile"];
        if (profile != null && SafeFile.CheckFolder(profile) is { } refused)
            return Fail(stderr, $"play-script: --profile {ToolArgs.Quoted(profile)}: {refused}");
        if (profile != null && MakeFolder(profile) is { } notMade)
            return Fail(stderr, $"play-script: --profile {ToolArgs.Quoted(profile)}: {notMade}");

        // Without a profile the game keeps its settings in memory: nothing of the player's is read or written.
        var store = profile == null ? KeyValueStore.InMemory() : new KeyValueStore(Path.Combine(profile, KeyValueStore.FileName));
        var made = profile == null ? MadeSpaces.InMemory() : MadeSpaces.Open(Path.Combine(profile, UserData.SpacesFileName));
        if (made.Problem is { } madeProblem) stderr.WriteLine("play-script: " + madeProblem);
        var game = new ScriptedGame(new GameWorld(table, store, clock.Local, made: made), clock);
        if (game.Start(level, notification) is { } cannot) stdout.WriteLine("error: --notification: " + cannot);
        if (space != null) game.PlaySpace(space);
        return Play(game, store, stdin, stdout, stderr);
    }

    /// <summary>Plays the commands on standard input, a line each, and prints what they answer.</summary>
    private static int Play(ScriptedGame game, KeyValueStore store, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            string? line;
            while ((line = stdin.ReadLine()) != null)
            {
                var answer = game.Run(line.TrimEnd('\r'));
                // A game that asked to quit is left as it is, so the script can still look at it.
                if (answer != null) stdout.WriteLine(answer);
            }
        }
        catch (IOException e)
        {
            stderr.WriteLine("gravity-lanes play-script: cannot read standard input: " + e.Message);
            return 1;
        }
        finally
        {
            // What is still unsaved (another copy held the lock) is written before the run ends.
            store.Flush();
        }
        stdout.Flush();
        return 0;
    }

    /// <summary>Makes the profile's folder and every missing one above it, as the user named it; null, or why it could not be made.</summary>
    private static string? MakeFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder could not be made ({e.Message.TrimEnd('.')})";
        }
    }

    private static int Fail(TextWriter stderr, string problem)
    {
        stderr.WriteLine("gravity-lanes: " + problem);
        stderr.WriteLine(Usage);
        return 2;
    }
}
