namespace GravityLanes.Platform;

public enum LogLevel { Info, Warn }

/// <summary>
/// The diagnostic log. Lines carry no behaviour; by default they go to stderr.
/// Writing a line never throws, whatever the sink does.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<Action<LogLevel, string>?> Scoped = new();

    /// <summary>Where lines go. Null drops them. Replaced for the whole process.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = WriteToStderr;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warn, message);

    /// <summary>
    /// Collects the lines written on the current flow of execution (this thread and the tasks it
    /// awaits) until disposed, instead of passing them to <see cref="Sink"/>. Tests use this, so
    /// tests running in parallel never see each other's lines.
    /// </summary>
    public static LogCapture Capture() => new(Scoped);

    public static void WriteToStderr(LogLevel level, string message)
    {
        var tag = level == LogLevel.Warn ? "warn" : "info";
        Console.Error.WriteLine($"[{tag}] {message}");
    }

    private static void Write(LogLevel level, string message)
    {
        var sink = Scoped.Value ?? Sink;
        if (sink == null) return;
        try { sink(level, message); }
        catch (Exception) { /* a broken sink (closed stderr, say) must not take the game down */ }
    }
}

/// <summary>Lines written while a <see cref="Log.Capture"/> scope is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly AsyncLocal<Action<LogLevel, string>?> _slot;
    private readonly Action<LogLevel, string>? _previous;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    internal LogCapture(AsyncLocal<Action<LogLevel, string>?> slot)
    {
        _slot = slot;
        _previous = slot.Value;
        slot.Value = (level, message) => { lock (_lines) _lines.Add((level, message)); };
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Dispose() => _slot.Value = _previous;
}
