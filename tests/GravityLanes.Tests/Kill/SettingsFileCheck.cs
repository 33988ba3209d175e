using System.Text.Json;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Kill;

/// <summary>What is wrong with the settings file a killed game left: it must read whole, nothing dropped, nothing set aside.</summary>
internal static class SettingsFileCheck
{
    public static List<string> Problems(string settingsPath)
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
        if (Directory.Exists(settingsPath + KeyValueStore.LockSuffix)) problems.Add("the lock is a folder");
        return problems;
    }
}
