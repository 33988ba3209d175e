using System.Diagnostics;
using GravityLanes.Game.services;
using GravityLanes.Platform;
using Raylib_cs;

namespace GravityLanes.App.Window;

/// <summary>
/// The desktop under the window: the clipboard through the window, links through the desktop's own
/// opener, started directly with the link as its one argument (never through a shell), and asked
/// first whether anything opens links of that kind. Every program is started from its absolute path on
/// PATH (<paramref name="find"/>), never by its bare name.
/// </summary>
public sealed class DesktopShell(Func<string, string?>? find = null) : IDesktop
{
    private static readonly TimeSpan QueryLimit = TimeSpan.FromSeconds(2);
    private readonly Func<string, string?> _find = find ?? ProgramPath.Find;

    public void CopyText(string text) => Raylib.SetClipboardText(text);

    public string? PasteText() => Raylib.GetClipboardText_();

    public bool HasHandler(string link)
    {
        var scheme = GameLinks.SchemeOf(link);
        if (scheme == null) return false;
        if (scheme is "http" or "https") return true;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Query("xdg-mime", "query", "default", "x-scheme-handler/" + scheme) is { Length: > 0 };
        // Elsewhere the system says so only by trying; the game offers the web page instead.
        return false;
    }

    public string? Open(string link)
    {
        if (!GameLinks.IsSafe(link)) return "it is not a plain address";
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(link) { UseShellExecute = true };
        else
        {
            var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            if (_find(opener) is not { } program) return $"the desktop's opener ({opener}) is not on PATH";
            start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(link);
            start.RedirectStandardOutput = start.RedirectStandardError = true;
        }
        try
        {
            using var started = Process.Start(start);
            if (started == null) return "the desktop's opener did not start";
            // The opener hands over and ends; its output is not the game's to read.
            if (!OperatingSystem.IsWindows())
            {
                started.StandardOutput.ReadToEndAsync();
                started.StandardError.ReadToEndAsync();
            }
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return $"the desktop's opener could not be started ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>The first line a small query program prints, or null when it cannot be run or says nothing in time.</summary>
    private string? Query(string name, params string[] args)
    {
        if (_find(name) is not { } program)
        {
            Log.Info($"{name} is not on PATH, so it could not be asked");
            return null;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(QueryLimit))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return output.Result.Split('\n')[0].Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"{program} could not be asked: {e.Message}");
            return null;
        }
    }
}
