using System.Diagnostics;
using System.Text.Json;
using GravityLanes.Game.flow;
using GravityLanes.Platform;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Kill;

/// <summary>What a kill run did and found.</summary>
internal sealed class KillFigures
{
    public int Kills, Restarts, FilesChecked, KillsDuringSave, KillsAtStart, KillsInBlock, KillsInSettingChange, LockWaits, Stalls, ResetsShared, SettingsChecked, Blocks;
    public int HighestLevel, Trophies, SettingChangesShown;
    public int MakerBlocks, KillsInMaker, KillsDuringSpacesSave, SpacesFilesChecked, MostSpacesInFile, SpacesShown;
    public TimeSpan SlowestRestart;
    public readonly List<string> Failures = new();

    public override string ToString()
    {
        var how = new List<string>();
        void Part(int n, string what) { if (n > 0) how.Add($"{n} {what}"); }
        Part(KillsInBlock, "in the middle of a block of commands");
        Part(KillsInSettingChange, "while settings were being changed");
        Part(KillsAtStart, "while it started");
        Part(KillsDuringSave, "with a save's temp file written and not yet in place");
        Part(KillsInMaker, "while made spaces were being changed");
        Part(KillsDuringSpacesSave, "with a made spaces' temp file written and not yet in place");
        var more = new List<string>();
        void More(int n, string what) { if (n > 0) more.Add($"{n} {what}"); }
        More(Blocks, "blocks played");
        More(LockWaits, "saves that found the lock busy");
        More(Stalls, "times the lock was held past a save's wait");
        More(ResetsShared, "resets among copies");
        More(Trophies, "trophies");
        More(SettingChangesShown, "setting changes shown");
        More(SettingsChecked, "screen modes checked after a restart");
        More(MakerBlocks, "blocks in the maker");
        More(SpacesFilesChecked, "made spaces' files checked");
        More(SpacesShown, "different spaces shown");
        More(MostSpacesInFile, "made spaces at most in the file");
        var kills = how.Count > 0 ? $"{Kills} kills ({string.Join(", ", how)})" : $"{Kills} kills";
        return $"{kills}, {Restarts} restarts, {FilesChecked} files checked, {string.Join(", ", more)}, " +
            $"highest level shown {HighestLevel}, slowest restart {SlowestRestart.TotalMilliseconds:0} ms, {Failures.Count} failures";
    }
}

/// <summary>
/// The headless game (<c>play-script --profile DIR</c>) in one, two or three copies on one profile, each played
/// as a player would (<see cref="PlayerBlocks"/>) and killed with SIGKILL at random moments: in the middle of a
/// block (a solve, settings being changed, a save), right after it reported, or while it starts. After every
/// kill the settings file must read cleanly, and the killed copy's restart must show all that
/// <see cref="KillRecord"/> holds; it must start without waiting on the lock the dead copy held. The made
/// spaces' file must read whole too, its lock be free, and hold what <see cref="SpacesRecord"/> says it must.
/// </summary>
internal sealed class HeadlessKillHarness
{
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(60);
    private const string Now = "2026-03-01 10:00:00";

    private readonly string _profile;
    private readonly int _copies;
    private readonly Random _random;
    private readonly KillRecord _record;
    private readonly SpacesRecord _spaces;
    private readonly Copy[] _running;
    private readonly PlayerBlocks?[] _players;
    private readonly bool _resets;
    private readonly bool _stalls;
    private readonly TextWriter? _progress;
    private readonly HashSet<string> _leftTemps = new(StringComparer.Ordinal);
    public KillFigures Figures { get; } = new();

    /// <param name="resets">Whether the players reset their progress (with several copies, a reset must stand when the others save).</param>
    /// <param name="stalls">Whether the lock is now and then held for longer than a save waits, as by a copy stalled in its save, and a copy killed after.</param>
    public HeadlessKillHarness(string profile, int copies, int seed, bool resets, TextWriter? progress = null, bool stalls = false)
    {
        _stalls = stalls;
        _profile = profile;
        _copies = copies;
        _random = new Random(seed);
        _record = new KillRecord(shared: copies > 1);
        _spaces = new SpacesRecord(shared: copies > 1);
        _running = new Copy[copies];
        _players = new PlayerBlocks?[copies];
        _resets = resets;
        _progress = progress;
    }

    private string SettingsPath => Path.Combine(_profile, KeyValueStore.FileName);
    private string SpacesPath => Path.Combine(_profile, UserData.SpacesFileName);

    /// <summary>The settings copy <paramref name="copy"/> changes: all of them for one copy, else a share of the menu's of its own.</summary>
    private string[] Owned(int copy) => _copies == 1
        ? KillRecord.StoredSettings.Concat(KillRecord.DesktopSettings).ToArray()
        : Toggled.Where((_, i) => i % _copies == copy).ToArray();

    private static readonly string[] Settings = KillRecord.StoredSettings.Concat(KillRecord.DesktopSettings).ToArray();
    private static readonly string[] Toggled = { StoreKeys.MusicSound, StoreKeys.Vibrate, StoreKeys.ReducedMotion, StoreKeys.ScreenShake, StoreKeys.Fullscreen, StoreKeys.Transmissions };

    /// <summary>Plays and kills until <paramref name="kills"/> kills are done or a failure is found.</summary>
    public KillFigures Run(int kills)
    {
        try
        {
            for (int c = 0; c < _copies; c++) _running[c] = Launch(c);
            while (Figures.Kills < kills && Figures.Failures.Count == 0) Step();
        }
        finally
        {
            foreach (var copy in _running) copy?.Process.Dispose();
        }
        Figures.HighestLevel = _record.HighestLevel;
        Figures.Trophies = _record.Trophies;
        Figures.SettingChangesShown = _record.SettingChanges;
        Figures.MostSpacesInFile = _spaces.MostInFile;
        Figures.SpacesShown = _spaces.Shown;
        return Figures;
    }

    /// <summary>Every copy is given its next block at once; now and then one is killed while they play.</summary>
    private void Step()
    {
        if (_stalls && _random.Next(6) == 0)
        {
            Stalled();
            return;
        }
        foreach (var copy in _running) copy.Give();
        Figures.Blocks += _copies;
        int victim = _random.Next(4) == 0 ? _random.Next(_copies) : -1;
        bool inBlock = victim >= 0 && _random.Next(3) != 0;
        var changing = Enumerable.Range(0, _copies).Where(c => _running[c].Current!.Touches.Overlaps(Settings)).ToArray();
        bool atSettings = changing.Length > 0 && _random.Next(2) == 0;
        if (atSettings)
        {
            // Killed while it changes settings, a moment into the block.
            victim = changing[_random.Next(changing.Length)];
            inBlock = true;
        }
        var making = Enumerable.Range(0, _copies).Where(c => _running[c].Current!.Touches.Contains(KillRecord.Spaces)).ToArray();
        bool atSpaces = !atSettings && making.Length > 0 && _random.Next(4) == 0;
        if (atSpaces)
        {
            // Killed while it changes made spaces: as a save's temp file is written, or a moment into the block.
            victim = making[_random.Next(making.Length)];
            inBlock = true;
        }
        if (atSettings) Thread.SpinWait(_random.Next(0, 200_000));
        else if (atSpaces && _random.Next(2) == 0) AtASave(SpacesPath);
        else if (atSpaces) Thread.Sleep(_random.Next(0, 60));
        else if (inBlock && _random.Next(2) == 0) AtASave(_running[victim].Current!.Touches.Contains(KillRecord.Spaces) ? SpacesPath : SettingsPath);
        else if (inBlock) Thread.Sleep(_random.Next(0, 30));
        for (int c = 0; c < _copies; c++)
        {
            if (c == victim && inBlock) continue;
            if (!_running[c].Answered(AnswerLimit)) return;
        }
        for (int c = 0; c < _copies; c++)
            if (c != victim && _copies > 1 && _running[c].Current!.Touches.Contains(KillRecord.Reset)) AfterReset(c);
        if (victim < 0) return;
        if (!inBlock) Thread.Sleep(_random.Next(0, 3));
        Figures.KillsInBlock += inBlock ? 1 : 0;
        KillAndRestart(victim);
    }

    /// <summary>
    /// The lock held past the wait of a save (as by a copy stopped in the middle of its own) while every copy plays a
    /// block; then it is let go and, once the copies' retry has had its moment, one copy is killed: what the copies
    /// showed must be saved.
    /// </summary>
    private void Stalled()
    {
        var lockPath = SettingsPath + KeyValueStore.LockSuffix;
        using (new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            foreach (var copy in _running) copy.Give();
            Figures.Blocks += _copies;
            Thread.Sleep(_random.Next(600, 1500));
            foreach (var copy in _running)
                if (!copy.Answered(AnswerLimit)) return;
        }
        Figures.Stalls++;
        // The copies' background retry writes what the lock kept out within a moment of its release (every
        // 200 ms); a kill before that takes what no save could have written yet.
        Thread.Sleep(_random.Next(400, 600));
        // A reset in a stalled block has been written by now; it stands for the others too.
        for (int c = 0; c < _copies; c++)
            if (_copies > 1 && _running[c].Current!.Touches.Contains(KillRecord.Reset)) AfterReset(c);
        KillAndRestart(_random.Next(_copies));
    }

    /// <summary>
    /// A reset shown by copy <paramref name="c"/> stays when the other copies save (here their reminders, as the
    /// game does when it comes back): the file holds no higher progress than the reset copy shows.
    /// </summary>
    private void AfterReset(int c)
    {
        int shown = _running[c].Last?.Stored(StoreKeys.LevelOpened) ?? 1;
        // What the file holds before: the other copies may have solved a level while the reset went on.
        int before = new KeyValueStore(SettingsPath).GetInt(StoreKeys.LevelOpened, 1);
        for (int other = 0; other < _copies; other++)
        {
            if (other == c) continue;
            _running[other].Give(new Block("pause\nresume\nstate", new HashSet<string> { KillRecord.Reminders }));
            if (!_running[other].Answered(AnswerLimit)) return;
        }
        Figures.ResetsShared++;
        int stored = new KeyValueStore(SettingsPath).GetInt(StoreKeys.LevelOpened, 1);
        if (stored > Math.Max(shown, before))
            Fail($"copy {c} showed its progress reset to {shown} (the file held {before}), and after the other copies saved their reminders the file holds {stored}");
        _record.ResetTo(shown);
    }

    private void KillAndRestart(int c)
    {
        var copy = _running[c];
        copy.Process.Kill();
        Figures.Kills++;
        copy.TakeAll();
        // What the block cut short may have changed (nothing, when it reported).
        var touched = copy.Answered(TimeSpan.Zero) ? Block.Nothing : copy.Current!.Touches;
        // A reset cut short may have been written or not: from here progress is held only to what comes after it.
        if (touched.Contains(KillRecord.Reset)) _record.ResetTo(1);
        if (touched.Overlaps(Settings)) Figures.KillsInSettingChange++;
        if (touched.Contains(KillRecord.Spaces)) Figures.KillsInMaker++;
        Figures.LockWaits += copy.Process.Errors.Count(e => e.Contains("stayed locked", StringComparison.Ordinal));
        copy.Process.Dispose();
        var temps = TempFiles(SettingsPath);
        var spacesTemps = TempFiles(SpacesPath);
        CheckFile($"after kill {Figures.Kills} (copy {c})");
        CheckSpaces($"after kill {Figures.Kills} (copy {c})", cutShort: touched.Contains(KillRecord.Spaces));
        while (true)
        {
            var restart = Launch(c);
            _running[c] = restart;
            if (_random.Next(8) != 0) break;
            // Killed again while it starts (reading the file, writing its reminders).
            Thread.Sleep(_random.Next(0, 250));
            restart.Process.Kill();
            Figures.Kills++;
            Figures.KillsAtStart++;
            restart.TakeAll();
            restart.Process.Dispose();
            CheckFile($"after kill {Figures.Kills} (copy {c}, while it started)");
            CheckSpaces($"after kill {Figures.Kills} (copy {c}, while it started)", cutShort: false);
        }
        var again = _running[c];
        var first = again.Process.WaitForState(1, AnswerLimit);
        Figures.Restarts++;
        if (first == null)
        {
            Fail($"the restart of copy {c} after kill {Figures.Kills} gave no state: {string.Join(" | ", again.Process.Errors)}");
            return;
        }
        var took = again.Process.Age;
        if (took > Figures.SlowestRestart) Figures.SlowestRestart = took;
        // A temp file still there after the restart is the dead copy's (a live copy's lasts a few milliseconds).
        var left = temps.Intersect(TempFiles(SettingsPath)).Where(_leftTemps.Add).Count();
        Figures.KillsDuringSave += left > 0 ? 1 : 0;
        var spacesLeft = spacesTemps.Intersect(TempFiles(SpacesPath)).Where(_leftTemps.Add).Count();
        Figures.KillsDuringSpacesSave += spacesLeft > 0 ? 1 : 0;
        foreach (var lost in _record.Lost(c, first, Owned(c), touched))
            Fail($"after kill {Figures.Kills} of copy {c} the restart lost something: {lost}");
        var said = again.Process.Errors.Where(e => e.StartsWith("[warn]", StringComparison.Ordinal) && (_copies == 1 || !e.Contains("stayed locked", StringComparison.Ordinal))).ToArray();
        if (said.Length > 0) Fail($"the restart of copy {c} after kill {Figures.Kills} warned: {string.Join(" | ", said)}");
        again.TakeAll();
        if (Figures.Kills % 50 != 0) return;
        Figures.HighestLevel = _record.HighestLevel;
        Figures.Trophies = _record.Trophies;
        Figures.SettingChangesShown = _record.SettingChanges;
        Figures.MostSpacesInFile = _spaces.MostInFile;
        Figures.SpacesShown = _spaces.Shown;
        _progress?.WriteLine(Figures);
    }

    private Copy Launch(int c)
    {
        var args = new List<string> { "play-script", "--profile", _profile, "--now", Now };
        if (_random.Next(3) == 0)
        {
            // Just before a trophy's space, or anywhere early.
            int level = _random.Next(2) == 0 ? 10 * _random.Next(1, 6) - 1 : _random.Next(1, 12);
            args.AddRange(new[] { "--level", level.ToString() });
        }
        var process = GameProcess.Start(args);
        // The player is the same across restarts (one making spaces when killed goes back to them).
        _players[c] ??= new PlayerBlocks(_random, Owned(c), _resets);
        var copy = new Copy(c, process, _players[c]!, this);
        copy.Process.Send("state");
        copy.Expect(1);
        return copy;
    }

    private void CheckFile(string when)
    {
        Figures.FilesChecked++;
        foreach (var problem in SettingsFileCheck.Problems(SettingsPath, alone: _copies == 1)) Fail($"{when} {problem}");
    }

    /// <summary>
    /// The made spaces' file after a kill: whole, its lock free when no other copy runs, and holding what the
    /// copies showed; <paramref name="cutShort"/>: the killed copy was changing spaces.
    /// </summary>
    private void CheckSpaces(string when, bool cutShort)
    {
        Figures.SpacesFilesChecked++;
        var problems = SpacesFileCheck.Problems(SpacesPath, alone: _copies == 1);
        foreach (var problem in problems) Fail($"{when} {problem}");
        if (problems.Count > 0) return;
        foreach (var problem in _spaces.Check(SpacesFileCheck.Codes(SpacesPath), cutShort)) Fail($"{when} {problem}");
    }

    /// <summary>Waits (at most 300 ms) until a save's temp file of <paramref name="target"/> is there: the kill then comes between its writing and its rename.</summary>
    private void AtASave(string target)
    {
        var known = TempFiles(target);
        var waited = Stopwatch.StartNew();
        while (waited.ElapsedMilliseconds < 300 && !TempFiles(target).Except(known).Any()) Thread.SpinWait(200);
    }

    private HashSet<string> TempFiles(string target) =>
        Directory.GetFiles(_profile, SafeFile.TempPattern(target)).ToHashSet(StringComparer.Ordinal);

    private void Fail(string failure)
    {
        Figures.Failures.Add(failure);
        _progress?.WriteLine("FAIL " + failure);
    }

    /// <summary>One running copy: its process, the block it was given, and how many state lines it owes.</summary>
    private sealed class Copy
    {
        private readonly int _id;
        private readonly PlayerBlocks _blocks;
        private readonly HeadlessKillHarness _harness;
        private int _expected, _taken;

        public Copy(int id, GameProcess process, PlayerBlocks blocks, HeadlessKillHarness harness)
        {
            _id = id;
            Process = process;
            _blocks = blocks;
            _harness = harness;
        }

        public GameProcess Process { get; }
        public Block? Current { get; private set; }
        public Seen? Last { get; private set; }

        public void Expect(int n) => _expected = n;

        public void Give(Block? block = null)
        {
            Current = block ?? _blocks.Next(Last);
            if (Current.Spaces != SpaceChange.None) _harness.Figures.MakerBlocks++;
            Process.Send(Current.Commands);
            _expected++;
        }

        /// <summary>Whether the block's state line came (waiting at most <paramref name="limit"/>); a copy that stops answering is a failure.</summary>
        public bool Answered(TimeSpan limit)
        {
            if (Process.WaitForState(_expected, limit) == null)
            {
                if (limit > TimeSpan.Zero)
                    _harness.Fail($"copy {_id} did not answer within {limit.TotalSeconds} s: {string.Join(" | ", Process.Errors.TakeLast(5))}");
                return false;
            }
            TakeAll();
            return true;
        }

        /// <summary>Every state line it printed so far goes into the record.</summary>
        public void TakeAll()
        {
            var states = Process.States();
            for (; _taken < states.Length; _taken++)
            {
                _harness._record.Take(_id, states[_taken], _harness.Owned(_id));
                if (_harness._spaces.Take(states[_taken], Current?.Spaces ?? SpaceChange.None) is { } wrong) _harness.Fail($"copy {_id}: {wrong}");
                Last = states[_taken];
            }
        }
    }
}
