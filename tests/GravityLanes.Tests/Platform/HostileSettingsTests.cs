/*
 * Puts damaged or unusual settings files in place and runs the real play script against them. For
 * each row of Cases, Make prepares the profile folder, Fingerprint records what stands there, Run
 * plays one space, and the test then compares warnings, progress and files with the row. The
 * fingerprints must be taken between Make and Run, since they are the only record of the earlier
 * state. A second file outside the settings path shows whether anything was written through a
 * link.
 */
using System.Text;
using GravityLanes.App.Tools;
using GravityLanes.Game.flow;
using GravityLanes.Platform;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Platform;

/// <summary>
/// Settings files a player (or something else) may leave behind, each met by a play-script run of the real
/// game on that profile: it starts, says one line, plays a space to its end, and keeps what it should keep.
/// </summary>
public sealed class HostileSettingsTests : IDisposable
{
    /// <summary>
    /// Passed to the run as its clock, so the outcome does not depend on the day the tests are run.
    /// </summary>
    private const string Now = "2026-12-24 09:00:00";
    /// <summary>
    /// Stored in the file File_ writes and read back after a rewrite, as proof that values the run
    /// did not need to change survive it.
    /// </summary>
    private const string HintTimer = "24-12-2026 09:00:00 AM";

    private readonly TempDir _dir = new();
    private string SettingsPath => _dir.File(KeyValueStore.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>A returning player's file on <paramref name="level"/>, with <paramref name="more"/> members of its "strings" section.</summary>
    private static string File_(string level, string more = "") =>
        $$"""{ "version": 1, "ints": { "levelopened": {{level}}, "rateus": 1, "vibrate": 3 }, "strings": { "hinttimer": "{{HintTimer}}"{{more}} } }""";

    /// <summary>What becomes of the file: left as it is, set aside with a new one written, or rewritten with what it held.</summary>
    public enum Outcome { Kept, SetAside, Rewritten }

    /// <summary>
    /// The first column does more than name the case: Make switches on it, and the test gives names
    /// starting with "lock" and the name "levelopened 883" their own expectations. Renaming a row
    /// means changing those places too.
    /// </summary>
    public static TheoryData<string, int, string, Outcome> Cases => new()
    {
        // the file, the space the game starts on, what its one line says, what becomes of the file
        { "truncated", 1, ".corrupt-", Outcome.SetAside },
        { "binary", 1, ".corrupt-", Outcome.SetAside },
        { "deeply nested", 1, ".corrupt-", Outcome.SetAside },
        { "100 MB", 1, "too large", Outcome.Kept },
        { "wrong types", 4, "\"vibrate\"", Outcome.Rewritten },
        { "levelopened -5", 1, "", Outcome.Rewritten },
        { "levelopened 0", 1, "", Outcome.Rewritten },
        { "levelopened 883", 880, "", Outcome.Rewritten },
        { "levelopened 10^12", 1, "\"levelopened\"", Outcome.Rewritten },
        { "broken reminders", 4, "reminder 1 of 2", Outcome.Rewritten },
        { "broken trophies", 4, "profile.achievements", Outcome.Rewritten },
        { "lone surrogate", 4, "\"nickname\"", Outcome.Rewritten },
        { "bytes not UTF-8", 4, "\"nickname\"", Outcome.Rewritten },
        { "byte-order mark", 4, "", Outcome.Rewritten },
        { "future version", 4, "newer version", Outcome.Kept },
        { "link to another file", 4, "symbolic link", Outcome.Kept },
        { "read-only", 4, "read-only", Outcome.Kept },
        { "folder", 1, "folder", Outcome.Kept },
        { "lock a folder", 4, ".lock is in the way", Outcome.Kept },
        { "lock a link", 4, ".lock is in the way", Outcome.Kept },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_says_one_line_plays_and_keeps_what_it_should(string what, int level, string said, Outcome outcome)
    {
        var elsewhere = Path.Combine(_dir.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var other = Path.Combine(elsewhere, "other.json");
        Make(what, other);
        // Taken before the run. A path where nothing stands also gives a fingerprint, so a file
        // that appears during the run is noticed as well.
        var before = Fingerprint(SettingsPath);
        var otherBefore = Fingerprint(other);

        Seen state;
        using (var log = Log.Capture())
        {
            state = Run(level);
            // A file that cannot be written says so again as the game closes: those changes are lost.
            var warnings = log.Lines.Where(l => l.Level == LogLevel.Warn && !l.Message.Contains("before closing")).Select(l => l.Message).ToArray();
            // The extra message on closing must come in the lock cases and in no others; it is
            // kept out of the warnings above so that exactly one line remains to be checked there.
            Assert.Equal(what.StartsWith("lock", StringComparison.Ordinal), log.Lines.Any(l => l.Message.Contains("before closing")));
            if (said.Length == 0) Assert.Empty(warnings);
            else Assert.Contains(said, Assert.Single(warnings));
        }
        // It played: the space it started on is finished.
        Assert.Equal(level, state.Level);
        Assert.True(state.Finished, what);
        // In the two link cases this is the link's target, which must stay untouched; in the
        // others the file does not exist and must not be created.
        Assert.Equal(otherBefore, Fingerprint(other));

        var aside = _dir.FileNames().Where(f => f.Contains(".corrupt-")).ToArray();
        switch (outcome)
        {
            case Outcome.Kept:
                Assert.Equal(before, Fingerprint(SettingsPath));
                Assert.Empty(aside);
                break;
            // The fingerprint includes the write time, so the damaged file must be moved aside as
            // it was, not copied into a new one. The fresh settings file holds 2 because the game
            // began at 1 and finished that space.
            case Outcome.SetAside:
                Assert.Equal(before, Fingerprint(_dir.File(Assert.Single(aside))));
                Assert.Equal(2, new KeyValueStore(SettingsPath).GetInt(StoreKeys.LevelOpened));
                break;
            case Outcome.Rewritten:
                Assert.Empty(aside);
                using (var log = Log.Capture())
                {
                    // Opening the file again must log nothing: the rewrite has to leave a file
                    // without the trouble it was first read with.
                    var store = new KeyValueStore(SettingsPath);
                    Assert.Empty(log.Lines);
                    // Progress only goes up: a stored 883 stays, though the game plays the last space it has.
                    Assert.Equal(Math.Max(level + 1, what == "levelopened 883" ? 883 : 0), store.GetInt(StoreKeys.LevelOpened));
                    Assert.Equal(HintTimer, store.GetString(StoreKeys.HintTimer));
                }
                break;
        }
    }

    private void Make(string what, string other)
    {
        switch (what)
        {
            // The first 40 characters end in the middle of the JSON object, as after an
            // interrupted write.
            case "truncated": File.WriteAllText(SettingsPath, File_("4")[..40]); break;
            // A computed byte pattern instead of random data, so the case is the same on every
            // run.
            case "binary": File.WriteAllBytes(SettingsPath, Enumerable.Range(0, 600).Select(i => (byte)(i * 37 % 256)).ToArray()); break;
            case "deeply nested": File.WriteAllText(SettingsPath, new string('[', 5000) + new string(']', 5000)); break;
            // SetLength gives the file its size, 104,857,600 bytes, without the test having to
            // write any content.
            case "100 MB":
                using (var f = new FileStream(SettingsPath, FileMode.CreateNew)) f.SetLength(100L << 20);
                break;
            // Replace needs the exact text and spacing that File_ writes. If that layout changes,
            // it finds nothing and the case silently becomes an ordinary file.
            case "wrong types":
                File.WriteAllText(SettingsPath, File_("4").Replace("\"vibrate\": 3", "\"vibrate\": \"3\"")); break;
            case "levelopened -5": File.WriteAllText(SettingsPath, File_("-5")); break;
            case "levelopened 0": File.WriteAllText(SettingsPath, File_("0")); break;
            case "levelopened 883": File.WriteAllText(SettingsPath, File_("883")); break;
            // Too big for a 32-bit integer, so this value is dropped with a warning and the game
            // starts on 1.
            case "levelopened 10^12": File.WriteAllText(SettingsPath, File_("1000000000000")); break;
            // The first reminder has only an id and a channel while the second has all its fields,
            // which is why the expected line speaks of reminder 1 of 2.
            case "broken reminders":
                File.WriteAllText(SettingsPath, File_("4", """, "notifications": "[{\"id\":40004,\"channel\":\"c\"},{\"id\":40003,\"channel\":\"c\",\"channelName\":\"n\",\"title\":\"t\",\"text\":\"x\",\"intent\":\"secret_level2\",\"due\":\"2027-01-10 09:00:00\",\"hours\":72}]" """));
                break;
            case "broken trophies":
                File.WriteAllText(SettingsPath, File_("4", """, "profile.achievements": "1=2026-12-20 10:00:00;x=y" """));
                break;
            // The raw string keeps the backslash, so the file holds a JSON escape for a high
            // surrogate with no low one after it.
            case "lone surrogate": File.WriteAllText(SettingsPath, File_("4", """, "nickname": "\ud800" """)); break;
            // The two @ signs are placeholders swapped for the byte 0xFF, which never occurs in
            // UTF-8. This works because File_ writes no other @.
            case "bytes not UTF-8":
                File.WriteAllBytes(SettingsPath, Encoding.UTF8.GetBytes(File_("4", """, "nickname": "@@" """)).Select(b => b == '@' ? (byte)0xFF : b).ToArray());
                break;
            case "byte-order mark": File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(File_("4"))]); break;
            case "future version": File.WriteAllText(SettingsPath, File_("4").Replace("\"version\": 1", "\"version\": 9")); break;
            case "link to another file":
                File.WriteAllText(other, File_("4"));
                File.CreateSymbolicLink(SettingsPath, other);
                break;
            case "read-only":
                File.WriteAllText(SettingsPath, File_("4"));
                File.SetAttributes(SettingsPath, FileAttributes.ReadOnly);
                break;
            case "folder":
                Directory.CreateDirectory(SettingsPath);
                File.WriteAllText(Path.Combine(SettingsPath, "inside"), File_("4"));
                break;
            // A folder stands where the lock file would go. The settings can still be read, so the
            // game starts on 4, but its changes cannot be saved.
            case "lock a folder":
                File.WriteAllText(SettingsPath, File_("4"));
                Directory.CreateDirectory(SettingsPath + KeyValueStore.LockSuffix);
                break;
            // The lock path is a link to an empty file elsewhere; the fingerprint of that file
            // would show a lock written through the link.
            case "lock a link":
                File.WriteAllText(SettingsPath, File_("4"));
                File.WriteAllText(other, "");
                File.CreateSymbolicLink(SettingsPath + KeyValueStore.LockSuffix, other);
                break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>A play-script run on the profile: settle, the space's solution, the state at the end.</summary>
    private Seen Run(int level)
    {
        var script = new StringBuilder("settle\n");
        // A step's first two characters are the first cell to tap and the next two the second: one
        // beginning 1244 becomes tap 12, tap 44. Settling after each step lets the board come to
        // rest before the next tap.
        foreach (var step in Play.Steps(level)) script.Append($"tap {step[..2]}\ntap {step.Substring(2, 2)}\nsettle\n");
        script.Append("state\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PlayScriptVerb.Run(["--profile", _dir.Path, "--now", Now], Tables.BuiltIn, new StringReader(script.ToString()), stdout, stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The exit code alone is not enough, because a failed command may also be reported as an
        // error line in the output.
        Assert.All(lines, l => Assert.False(l.StartsWith("error:", StringComparison.Ordinal), l));
        // The script ends with the state command, so the last line printed is the state to parse.
        return new Seen(lines[^1]);
    }

    /// <summary>What stands at a path: its kind, and for a file its length, attributes and (for a small one) its bytes.</summary>
    private static string Fingerprint(string path)
    {
        var kind = SafeFile.KindOf(path);
        // Links are described by their target and never opened, since reading one would return the
        // bytes of the file it points to.
        if (kind == PathKind.SymbolicLink) return "link to " + new FileInfo(path).LinkTarget;
        if (kind != PathKind.RegularFile) return kind.ToString();
        var info = new FileInfo(path);
        // The shift binds tighter than the comparison, so the limit is 65,536 bytes. A larger
        // file, such as the 100 MB one, is compared by length, attributes and write time alone.
        var bytes = info.Length <= 1 << 16 ? Convert.ToHexString(File.ReadAllBytes(path)) : "large";
        // The write time reveals a file that was written again with identical bytes, which a
        // comparison of content would miss.
        return $"{info.Length} {info.Attributes} {info.LastWriteTimeUtc:O} {bytes}";
    }
}
