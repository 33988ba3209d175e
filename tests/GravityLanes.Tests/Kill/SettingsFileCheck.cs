using System.Text.Json;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Kill;

/// <summary>What is wrong with the settings file a killed game left: it must read whole, nothing dropped, nothing set aside.</summary>
internal static class SettingsFileCheck
{
    /// <param name="alone">No other copy runs: then the lock the killed game may have held must be free at once.</param>
    public static List<string> Problems(string settingsPath, bool alone)
    {
        var problems = new List<string>();
        var folder = Path.GetDirectoryName(settingsPath)!;
        if (!File.Exists(settingsPath)) return problems;   // killed before its first save
        byte[] bytes = File.ReadAllBytes(settingsPath);
        try { JsonDocument.Parse(bytes).Dispose(); }
        catch (JsonException e)
        {
            problems.Add($"the settings file does not parse ({e.Message})");
            return problems;
        }
        using (var log = Log.Capture())
        {
            _ = new KeyValueStore(settingsPath);
            if (log.Lines.Count > 0) problems.Add($"the settings file read with: {string.Join(" | ", log.Lines.Select(l => l.Message))}");
        }
        var aside = Directory.GetFiles(folder).Where(f => f.Contains(".corrupt-", StringComparison.Ordinal)).ToArray();
        if (aside.Length > 0) problems.Add($"a settings file was set aside: {string.Join(", ", aside)}");
        var lockPath = settingsPath + KeyValueStore.LockSuffix;
        if (Directory.Exists(lockPath)) problems.Add("the lock is a folder");
        else if (alone && File.Exists(lockPath))
        {
            try { new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose(); }
            catch (IOException e) { problems.Add($"the lock the killed game left is still held ({e.Message})"); }
        }
        return problems;
    }
}
