using System.Diagnostics;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Kill;

/// <summary>
/// One running copy of the built game (<c>dotnet gravity-lanes.dll ...</c>): its output read line by line as it
/// comes, commands written to its standard input, and the end a player's machine gives it at random: SIGKILL.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly object _gate = new();
    private readonly List<string> _out = new();
    private readonly List<string> _err = new();
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private bool _killed, _disposed;

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Add(_out, e.Data);
        process.ErrorDataReceived += (_, e) => Add(_err, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The built game, started with <paramref name="args"/> and these environment variables.</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "gravity-lanes.dll");
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>The dotnet host, by its absolute path: the one running the tests, else the first on PATH.</summary>
    public static string DotnetHost { get; } = FindHost();

    private static string FindHost()
    {
        if (Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet") return p;
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && Path.IsPathFullyQualified(h)) return h;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("no dotnet host found on PATH");
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>How long since it was started.</summary>
    public TimeSpan Age => _since.Elapsed;

    private void Add(List<string> lines, string? line)
    {
        if (line == null) return;
        lock (_gate)
        {
            lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Every line of standard output so far.</summary>
    public string[] Output { get { lock (_gate) return _out.ToArray(); } }

    /// <summary>Everything said on standard error so far, one line each.</summary>
    public string[] Errors { get { lock (_gate) return _err.ToArray(); } }

    /// <summary>The state lines (JSON) among the output so far, in order.</summary>
    public Seen[] States()
    {
        var lines = Output;
        var states = new List<Seen>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith('{')) continue;
            try { states.Add(new Seen(lines[i])); }
            catch (System.Text.Json.JsonException) when (_killed && i == lines.Length - 1)
            {
                // The line the kill cut short was never reported whole.
            }
        }
        return states.ToArray();
    }

    /// <summary>Writes commands (one a line) to its standard input at once.</summary>
    public void Send(string commands)
    {
        try
        {
            _process.StandardInput.Write(commands.EndsWith('\n') ? commands : commands + "\n");
            _process.StandardInput.Flush();
        }
        catch (IOException) { /* it died: what it printed says how far it got */ }
    }

    /// <summary>Waits until standard output or error holds a line matching <paramref name="match"/>, at most <paramref name="limit"/>.</summary>
    public bool WaitFor(Func<string, bool> match, TimeSpan limit, bool error = false) =>
        WaitUntil(() => (error ? _err : _out).Any(match), limit);

    /// <summary>Waits for the <paramref name="n"/>th state line (counting from 1); null when none came in time.</summary>
    public Seen? WaitForState(int n, TimeSpan limit) =>
        WaitUntil(() => _out.Count(l => l.StartsWith('{')) >= n, limit) && States() is { } s && s.Length >= n ? s[n - 1] : null;

    /// <summary>Waits until <paramref name="done"/> (asked under the lines' lock) holds, or the process has ended and it still does not.</summary>
    private bool WaitUntil(Func<bool> done, TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            lock (_gate)
                if (done()) return true;
            if (_process.HasExited)
            {
                _process.WaitForExit();   // the last lines read to the end
                lock (_gate) return done();
            }
            if (waited.Elapsed >= limit) return false;
            lock (_gate) Monitor.Wait(_gate, 100);
        }
    }

    /// <summary>SIGKILL, then every line it printed before it died is read.</summary>
    /// <remarks>A second caller (a timer's kill, say) waits until the first is done, so the process is gone for both.</remarks>
    public void Kill()
    {
        lock (_process)
        {
            if (_killed || _disposed) return;
            _killed = true;
            KillAndDrain(_process);
        }
    }

    /// <summary>SIGKILLs a child started with its streams redirected, and waits until every line it printed is read.</summary>
    public static void KillAndDrain(Process process)
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { /* already gone */ }
        process.WaitForExit();
        try { process.StandardInput.Close(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Kill();
        lock (_process)
        {
            _disposed = true;
            _process.Dispose();
        }
    }
}
