using System.Diagnostics;
using System.Text.Json;
using GravityLanes.Game.flow;
using GravityLanes.Platform;
using GravityLanes.Tests.Kill;

namespace GravityLanes.Tests.Platform;

/// <summary>
/// Two processes write one settings file while the test kills them (SIGKILL) at random moments. After each
/// kill the file must parse, and every value a writer printed as saved must still be there (progress at
/// least as high, each writer's own key at least what it last saved).
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Kills = 12;
    private static readonly TimeSpan NoProgressLimit = TimeSpan.FromSeconds(30);

    private readonly TempDir _dir = new();
    private readonly object _gate = new();
    /// <summary>The highest value printed as saved, by key, across both writers.</summary>
    private readonly Dictionary<string, int> _saved = new(StringComparer.Ordinal);
    private readonly List<string> _strangeLines = new();

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File(KeyValueStore.FileName);

    [Fact]
    public void Writers_killed_at_random_moments_leave_a_file_that_parses_and_holds_everything_they_saved()
    {
        int seed = Random.Shared.Next();
        var random = new Random(seed);
        var writers = new Writer[2];
        try
        {
            for (int id = 0; id < writers.Length; id++) writers[id] = Start(id, 1);
            for (int kill = 1; kill <= Kills; kill++)
            {
                int id = random.Next(writers.Length);
                var writer = writers[id];
                // Let it save a random number of values first, so the kill lands anywhere in a write.
                if (!writer.WaitForSaves(writer.Saves + random.Next(1, 60), NoProgressLimit))
                    Assert.Fail($"writer {id} saved nothing for {NoProgressLimit.TotalSeconds} s (seed {seed}): {writer.Errors}");
                writer.Kill();
                Check($"after kill {kill} of writer {id} (seed {seed})");
                writers[id] = Start(id, writer.LastOwn + 1);
            }
        }
        finally
        {
            foreach (var w in writers) w?.Kill();
        }
    }

    private void Check(string when)
    {
        Dictionary<string, int> saved;
        lock (_gate)
        {
            Assert.Empty(_strangeLines);
            saved = new(_saved);
        }
        byte[] bytes = File.ReadAllBytes(SettingsPath);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e)
        {
            Assert.Fail($"{when} the settings file does not parse ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            return;
        }
        using (doc)
        {
            var ints = doc.RootElement.GetProperty("ints");
            foreach (var (key, value) in saved)
            {
                int inFile = ints.TryGetProperty(key, out var v) ? v.GetInt32() : int.MinValue;
                Assert.True(inFile >= value, $"{when} \"{key}\" is {inFile} in the file, but {value} was saved");
            }
        }
        using var log = Log.Capture();
        _ = new KeyValueStore(SettingsPath);
        Assert.Empty(log.Lines);
        Assert.DoesNotContain(_dir.FileNames(), f => f.Contains(".corrupt-"));
    }

    private Writer Start(int id, int first)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(StoreWriter).Assembly.Location, StoreWriter.Verb, SettingsPath, id.ToString(), first.ToString() })
            start.ArgumentList.Add(a);
        return new Writer(Process.Start(start)!, StoreWriter.OwnKey(id), first, this);
    }

    /// <summary>A line of a writer: "KEY VALUE", the value saved; the value, or null for a line that is not one.</summary>
    private int? Saved(string line)
    {
        var parts = line.Split(' ');
        lock (_gate)
        {
            if (parts.Length != 2 || !int.TryParse(parts[1], out int value))
            {
                _strangeLines.Add(line);
                return null;
            }
            _saved[parts[0]] = Math.Max(value, _saved.GetValueOrDefault(parts[0], int.MinValue));
            return value;
        }
    }

    private sealed class Writer
    {
        private readonly Process _process;
        private readonly string _ownKey;
        private readonly StoreKillTests _test;
        private readonly System.Text.StringBuilder _errors = new();
        private int _saves;
        private bool _killed;

        public Writer(Process process, string ownKey, int first, StoreKillTests test)
        {
            _process = process;
            _ownKey = ownKey;
            // A writer killed before it saved its own key once goes on from where its predecessor stopped.
            LastOwn = first - 1;
            _test = test;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) OnLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Saves { get { lock (this) return _saves; } }
        public int LastOwn { get; private set; }
        public string Errors { get { lock (_errors) return _errors.ToString(); } }

        private void OnLine(string line)
        {
            if (_test.Saved(line) is not { } value) return;
            lock (this)
            {
                if (line.StartsWith(_ownKey + " ", StringComparison.Ordinal)) LastOwn = Math.Max(LastOwn, value);
                _saves++;
                Monitor.PulseAll(this);
            }
        }

        public bool WaitForSaves(int count, TimeSpan limit)
        {
            var waited = Stopwatch.StartNew();
            lock (this)
            {
                while (_saves < count)
                {
                    var left = limit - waited.Elapsed;
                    if (left <= TimeSpan.Zero || _process.HasExited) return false;
                    Monitor.Wait(this, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
                }
                return true;
            }
        }

        /// <summary>SIGKILL, then every line it printed before dying is read.</summary>
        public void Kill()
        {
            if (_killed) return;
            _killed = true;
            GameProcess.KillAndDrain(_process);
            _process.Dispose();
        }
    }
}
