using System.Text;
using GravityLanes.Game.level;
using GravityLanes.Game.spaces;

namespace GravityLanes.Tests.Kill;

/// <summary>What is wrong with the made spaces' file a killed game left: it must read whole, every line a space, its lock free.</summary>
internal static class SpacesFileCheck
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The file's spaces as codes, in order; null when it is not there (no space made yet).</summary>
    public static List<string>? Codes(string spacesPath) =>
        File.Exists(spacesPath) ? MadeSpaces.Open(spacesPath).All.Select(SpaceCode.Encode).ToList() : null;

    /// <param name="alone">No other copy runs: then the lock the killed game may have held must be free at once.</param>
    public static List<string> Problems(string spacesPath, bool alone)
    {
        var problems = new List<string>();
        if (!File.Exists(spacesPath)) return problems;   // no space made yet
        byte[] bytes = File.ReadAllBytes(spacesPath);
        if (bytes.Length > 0 && bytes[^1] != (byte)'\n') problems.Add("the made spaces' file ends in the middle of a line");
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            problems.Add($"the made spaces' file is not UTF-8 ({e.Message})");
            return problems;
        }
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length - 1; i++)
            if (LevelRow.TryParse(lines[i], out var why) == null) problems.Add($"line {i + 1} of the made spaces' file does not read as a level line ({why}): {lines[i]}");
        if (MadeSpaces.Open(spacesPath).Problem is { } problem) problems.Add($"the made spaces' file opens with: {problem}");
        var lockPath = spacesPath + MadeSpaces.LockSuffix;
        if (Directory.Exists(lockPath)) problems.Add("the made spaces' lock is a folder");
        else if (alone && File.Exists(lockPath))
        {
            try { new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose(); }
            catch (IOException e) { problems.Add($"the made spaces' lock the killed game left is still held ({e.Message})"); }
        }
        return problems;
    }
}
