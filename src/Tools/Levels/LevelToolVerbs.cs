/*
 * Carries out the level designer's commands and returns their exit codes: 0 for success, 1 when
 * the work fails, and the result of ToolVerbs.Usage for bad arguments. A verb first parses its
 * arguments with Args and tests its output path before any long work. Generate builds a new table
 * from a seed; the other verbs get their text from ReadTable and turn it into rows with
 * LevelTableCheck.Read. Verify adds the rule checks and the parallel proofs, and can write the
 * mark that lets later starts skip the check. LevelGradeOf supplies the solver figures that Stats
 * prints and plots.
 */
using GravityLanes.Game.spaces;
using System.Diagnostics;
using System.Globalization;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using Spectre.Console;

namespace GravityLanes.App.Tools.Levels;

/// <summary>levels generate | verify | stats | render | sheet: the level designer's tools over the table.</summary>
public static class LevelToolVerbs
{
    /// <summary>
    /// These paths are relative to the checkout and are joined to the folder that RepoRoot finds.
    /// </summary>
    public const string TablePath = "src/Game/content/levels.txt";
    public const string ProvenMarkPath = "src/Game/content/" + LevelTableFile.ProvenMarkName;
    public const string SeedPath = "src/Tools/Levels/SEED";

    /// <summary>The checkout this tool runs in: the nearest folder upwards holding the solution file.</summary>
    public static string? RepoRoot(string? from = null)
    {
        // The given folder is tried first, then the working folder, then the program's own. Each
        // is followed up to the drive root before the next is tried, so a checkout above an
        // earlier start wins.
        foreach (var start in new[] { from, Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = start == null ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "GravityLanes.slnx"))) return dir.FullName;
        }
        // Null means no checkout; callers then need explicit paths or refuse to go on.
        return null;
    }

    /// <summary>
    /// Throws when the seed file is missing or is not a number. TryRecordedSeed is the form that
    /// reports this in words.
    /// </summary>
    public static int RecordedSeed(string root) => int.Parse(File.ReadAllText(Path.Combine(root, SeedPath)).Trim());

    /// <summary>The seed recorded in the checkout: null with a sentence saying why when there is none that reads.</summary>
    public static int? TryRecordedSeed(string root, out string problem)
    {
        problem = "";
        var file = Path.Combine(root, SeedPath);
        // A missing file returns null with an empty problem, while a file that cannot be used
        // returns null with a sentence. Generate tells the two apart by that.
        if (!File.Exists(file)) return null;
        var text = ToolArgs.ReadInput("the recorded seed", file, out problem);
        if (text == null) return null;
        if (ToolArgs.TryNumber(text.Trim(), 0, int.MaxValue, out int seed)) return seed;
        problem = $"{SeedPath}:1: the recorded seed is not a whole number from 0";
        return null;
    }

    /// <summary>
    /// Colour and live display are considered only for the real standard output; any other writer
    /// gets plain text. The full name System.Console is needed because this method is itself called
    /// Console.
    /// </summary>
    private static IAnsiConsole Console(TextWriter o) => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Out = new AnsiConsoleOutput(o),
        Ansi = o == System.Console.Out ? AnsiSupport.Detect : AnsiSupport.No,
        Interactive = o == System.Console.Out ? InteractionSupport.Detect : InteractionSupport.No,
    });

    /// <summary>The verb's arguments, or the exit code of their usage error.</summary>
    internal static ToolArgs? Args(string verb, string[] args, string[] options, int positionals, TextWriter e, out int exit, string[]? flags = null)
    {
        var a = ToolArgs.Parse(args, options, out var problem, flags);
        // Index "positionals" is the first argument beyond the number allowed, so that one is
        // named. An earlier parse problem takes precedence.
        if (problem == null && a.Positional.Count > positionals) problem = $"unexpected argument {ToolArgs.Named(a.Positional[positionals])}";
        // The exit code means something to the caller only when null is returned; on success it is
        // 0 and unused.
        exit = problem == null ? 0 : ToolVerbs.Usage(e, $"{verb}: {problem}");
        return problem == null ? a : null;
    }

    // ---------------------------------------------------------------- generate

    public static int Generate(string[] args, TextWriter o, TextWriter e)
    {
        const string verb = "levels generate";
        // The pattern both tests for null and names the parsed options, so a usage error leaves at
        // once with its exit code. The other verbs start the same way.
        if (Args(verb, args, new[] { "--seed", "--out" }, 0, e, out int exit) is not { } opts) return exit;
        var root = RepoRoot();
        int seed;
        // A seed on the command line wins, and the recorded one is then not even read.
        if (opts["--seed"] is { } s)
        {
            if (!ToolArgs.TryNumber(s, 0, int.MaxValue, out seed))
                return ToolVerbs.Usage(e, $"{verb}: --seed {ToolArgs.Quoted(s)}: give a whole number from 0 to {int.MaxValue}");
        }
        else
        {
            // Three outcomes follow: a recorded seed is used; one that exists but does not read
            // ends with 1; none at all is a usage error that asks for --seed.
            string seedProblem = "";
            int? recorded = root == null ? null : TryRecordedSeed(root, out seedProblem);
            if (recorded is { } r) seed = r;
            else if (seedProblem.Length > 0) { e.WriteLine($"gravity-lanes {verb}: {seedProblem}; say --seed S"); return 1; }
            else return ToolVerbs.Usage(e, $"{verb}: say --seed S (no recorded seed found)");
        }
        // Without --out the checkout's own table is the target and will be overwritten.
        var outPath = opts["--out"] ?? (root != null ? Path.Combine(root, TablePath) : null);
        if (outPath == null) return ToolVerbs.Usage(e, $"{verb}: not inside a checkout; say --out FILE");
        // Minutes of work go into the table: the place it goes is checked first.
        if (ToolArgs.OutputProblem("--out", outPath) is { } refused) return ToolVerbs.Usage(e, $"{verb}: {refused}");

        var watch = Stopwatch.StartNew();
        var progress = new GenerationProgress();
        GeneratedLevels table;
        // The using block ends the printer's thread before anything else is written, so no
        // progress line can land among the results. It also does so when generation throws.
        using (new ProgressPrinter(progress, o, watch)) table = LevelTableBuilder.Generate(seed, progress);
        var findings = table.Findings.ToList();
        // Adds a finding for each level that has neither a line nor an explanation. After this
        // loop an empty list of findings guarantees a line for every level, which the lookup by
        // level further down depends on.
        for (int level = 1; level <= LevelTable.LevelCount; level++)
            if (!table.Lines.ContainsKey(level) && !findings.Any(f => f.Level == level))
                findings.Add(new Finding(LevelTableBuilder.Check, level, "no line was made for it"));
        // One failed level is enough to write nothing, so an existing table is never replaced by a
        // partial one.
        if (findings.Count > 0)
        {
            foreach (var f in findings) o.WriteLine("  " + f);
            e.WriteLine($"gravity-lanes {verb}: {findings.Count} level{(findings.Count == 1 ? "" : "s")} could not be made; {outPath} was not written");
            return 1;
        }
        // Lines are taken by level number from 1 upwards, because a row's place in the text is
        // what gives it its level.
        var lines = Enumerable.Range(1, LevelTable.LevelCount).Select(l => table.Lines[l]).ToArray();
        try { SafeFile.WriteAllText(outPath, string.Join("\n", lines) + "\n"); }
        catch (IOException x) { e.WriteLine($"gravity-lanes {verb}: {x.Message}"); return 1; }
        o.WriteLine($"wrote {lines.Length} levels from seed {seed} to {outPath} in {watch.Elapsed.TotalSeconds:F1} s");
        // Tests the very text just written, final newline included. A seed that reproduces the
        // proven table needs no reminder.
        if (!LevelTableFile.IsProven(string.Join("\n", lines) + "\n"))
            o.WriteLine("prove it with levels verify (after a build) and mark it with levels verify --record, so starts need not check it again");
        return 0;
    }

    /// <summary>
    /// Prints the generator's progress from a thread of its own (the thread pool is busy with the searches):
    /// a line at every tenth of the levels searched for, and one every few seconds in between, so the line
    /// moves while a long search runs.
    /// </summary>
    private sealed class ProgressPrinter : IDisposable
    {
        /// <summary>
        /// Tick is how often the thread looks; Quiet is how long it may stay silent while the tenth
        /// does not change.
        /// </summary>
        private static readonly TimeSpan Tick = TimeSpan.FromSeconds(1), Quiet = TimeSpan.FromSeconds(5);
        private readonly GenerationProgress _progress;
        private readonly TextWriter _o;
        private readonly Stopwatch _watch;
        /// <summary>
        /// Serves as both timer and stop signal for the thread.
        /// </summary>
        private readonly ManualResetEventSlim _stop = new();
        private readonly Thread _thread;
        /// <summary>
        /// Starts below zero so that the first look prints a line even at 0 levels done.
        /// </summary>
        private int _lastTenth = -1;
        private TimeSpan _lastLine;

        public ProgressPrinter(GenerationProgress progress, TextWriter o, Stopwatch watch)
        {
            (_progress, _o, _watch) = (progress, o, watch);
            // A background thread does not keep the process alive. It is started last, once the
            // fields that Run reads are set.
            _thread = new Thread(Run) { IsBackground = true, Name = "generate progress" };
            _thread.Start();
        }

        private void Run()
        {
            // Wait returns false when a second has passed and true once Dispose sets the event, so
            // stopping does not have to wait out the tick.
            while (!_stop.Wait(Tick))
            {
                var (done, total) = _progress.Levels;
                // Whole-number division: with 882 levels, 88 done gives 880 / 882 = 0 and 89 done
                // gives 1. The zero test covers the time before a total is known.
                int tenth = total == 0 ? 0 : done * 10 / total;
                var now = _watch.Elapsed;
                // Skips the line only when no new tenth was reached and the last line is under 5
                // seconds old.
                if (tenth <= _lastTenth && now - _lastLine < Quiet) continue;
                _lastTenth = tenth;
                _lastLine = now;
                lock (_o) _o.WriteLine(_progress.Line(now));
            }
        }

        public void Dispose()
        {
            // The order matters: signal, wait for the thread to leave its loop, then dispose.
            // Disposing the event first would pull it away from a thread still waiting on it.
            _stop.Set();
            _thread.Join();
            _stop.Dispose();
        }
    }

    // ---------------------------------------------------------------- verify

    /// <summary>The table named by --file, else the built-in one; null with a sentence saying why when the file cannot be read.</summary>
    private static string? ReadTable(ToolArgs opts, out string source, out string problem)
    {
        problem = "";
        // With a file named, null comes back together with a problem and the callers turn it into
        // a usage error. The source text is used only in messages and titles.
        if (opts["--file"] is { } file)
        {
            source = file;
            return ToolArgs.ReadInput("--file", file, out problem);
        }
        source = "the built-in table";
        return LevelTableFile.ReadEmbedded("levels.txt");
    }

    public static int Verify(string[] args, TextWriter o, TextWriter e)
    {
        const string verb = "levels verify";
        if (Args(verb, args, new[] { "--file", "--record" }, 0, e, out int exit, flags: new[] { "--record" }) is not { } opts) return exit;
        bool record = opts.Has("--record");
        // The mark is made from the text that was checked but stored in the checkout, so a table
        // from elsewhere must not be marked there.
        if (record && opts["--file"] != null) return ToolVerbs.Usage(e, $"{verb}: --record marks the checkout's own table; leave out --file");
        string? markPath = null;
        // The place for the mark is settled before the proofs, so a long run cannot end with
        // nowhere to write it.
        if (record)
        {
            var root = RepoRoot();
            if (root == null) return ToolVerbs.Usage(e, $"{verb}: --record needs a checkout to write the mark into");
            markPath = Path.Combine(root, ProvenMarkPath);
            if (ToolArgs.OutputProblem("--record", markPath) is { } refused) return ToolVerbs.Usage(e, $"{verb}: {refused}");
        }
        if (ReadTable(opts, out var source, out var unread) is not { } text) return ToolVerbs.Usage(e, $"{verb}: {unread}");

        var console = Console(o);
        var watch = Stopwatch.StartNew();
        var findings = new List<Finding>();
        // Read, Table and ProofFindings all add to the same list, and the verdict is whether that
        // list is empty at the end.
        var rows = LevelTableCheck.Read(text, findings);
        findings.AddRange(LevelTableCheck.Table(rows));
        var proofs = ProveAll(rows, console, o);
        var exceptions = ProofFindings(rows, proofs, findings);
        // Stopped before printing, so the time shown covers the checks and not the output.
        watch.Stop();

        console.Write(CheckTable(source, rows, proofs, exceptions, findings));
        foreach (var x in exceptions)
            o.WriteLine($"  known exception, kept as given: level {x.Level} (solved in {x.Shorter}, budget {x.Budget})");
        // Only the first 60 are printed, but the total and the exit code count them all.
        foreach (var f in findings.Take(60)) o.WriteLine("  " + f);
        if (findings.Count > 60) o.WriteLine($"  ... and {findings.Count - 60} more");
        o.WriteLine(findings.Count == 0
            ? $"all {rows.Count(r => r != null)} levels pass ({watch.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores)"
            : $"{findings.Count} problems ({watch.Elapsed.TotalSeconds:F1} s)");
        // Any finding ends the verb before the mark is written. Known exceptions are not findings,
        // so they do not prevent marking.
        if (findings.Count > 0) return 1;
        if (markPath != null)
        {
            // The proven table carries this mark into the next build, which then reads it without checking it again.
            try { SafeFile.WriteAllText(markPath, LevelTableFile.Mark(text) + "\n"); }
            catch (IOException x) { e.WriteLine($"gravity-lanes {verb}: {x.Message}"); return 1; }
            o.WriteLine($"marked as proven: {markPath}");
        }
        else if (opts["--file"] == null && !LevelTableFile.IsProven(text))
        {
            o.WriteLine("the built-in table is not marked as proven, so every start checks it again: run levels verify --record");
        }
        return 0;
    }

    /// <summary>The solver's proof of every level read, on every core, with a progress bar (or tenths, when not on a terminal).</summary>
    private static Proof?[] ProveAll(LevelRow?[] rows, IAnsiConsole console, TextWriter o)
    {
        // Each task writes only the slot of its own level, so the array needs no lock and the
        // results stay in level order.
        var proofs = new Proof?[rows.Length];
        void Prove(Action? tick)
        {
            Parallel.For(0, rows.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                // A row that did not read leaves a null proof but still ticks, so the progress
                // reaches 100 %.
                if (rows[i] != null) proofs[i] = LevelTableCheck.Prove(rows[i]!, i + 1);
                tick?.Invoke();
            });
        }
        if (console.Profile.Capabilities.Interactive)
        {
            console.Progress().Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask("proving levels", maxValue: rows.Length);
                    // Ticks arrive from several threads at once, so the shared progress task is
                    // locked for each step.
                    Prove(() => { lock (task) task.Increment(1); });
                });
            return proofs;
        }
        int done = 0, lastTenth = 0;
        o.Write("proving levels: ");
        Prove(() =>
        {
            // Counting is atomic, but comparing the tenth and writing it must happen together
            // under the lock. Of 882 rows the 89th gives 890 / 882 = 1 and prints "10% ". A thread
            // that arrives late with a smaller count fails the comparison, so the figures never go
            // backwards.
            int n = Interlocked.Increment(ref done);
            lock (o) if (n * 10 / rows.Length > lastTenth) { lastTenth = n * 10 / rows.Length; o.Write($"{lastTenth * 10}% "); }
        });
        o.WriteLine();
        return proofs;
    }

    /// <summary>A finding for each proof that fails; the known exceptions are returned instead.</summary>
    private static List<Proof> ProofFindings(LevelRow?[] rows, Proof?[] proofs, List<Finding> findings)
    {
        var exceptions = new List<Proof>();
        foreach (var p in proofs)
        {
            // A null proof belongs to a row that did not read, which is already a finding.
            if (p == null || p.Holds) continue;
            // An exception must be listed and be a given row, and its proof must have run to the
            // end. If the search was refused or gave up, the level is reported like any other.
            if (p.Problem == null && LevelTableCheck.KnownExceptions.Contains(p.Level) && TellingRows.IsTelling(p.Level)) { exceptions.Add(p); continue; }
            var problems = new List<string>();
            if (p.Problem != null) problems.Add(p.Problem);
            if (p.Shorter >= 0) problems.Add($"it can be solved in {p.Shorter} placements, fewer than its budget of {p.Budget}");
            // For a refused board the hints were never replayed, so their false result says
            // nothing and is not added. When the search merely gave up, the hints were tested and
            // a failure is still reported. The row cannot be null here, since it has a proof.
            if (!p.HintsSolve && Game.solver.CompactBoard.Refusal(rows[p.Level - 1]!) == null) problems.Add("its hint steps do not solve it in exactly its budget");
            findings.Add(new Finding(LevelTableCheck.Proofs, p.Level, string.Join("; ", problems)));
        }
        return exceptions;
    }

    /// <summary>The summary: a row for every check, passed or with its count of failures and the first of them.</summary>
    private static Table CheckTable(string source, LevelRow?[] rows, Proof?[] proofs, List<Proof> exceptions, List<Finding> findings)
    {
        var table = new Table().Title($"level table check ({source})").AddColumn("check").AddColumn("result").AddColumn("details");
        foreach (var check in LevelTableCheck.Checks)
        {
            var mine = findings.Where(f => f.Check == check).ToList();
            // The proof and usage rows show their figures even when they pass; the others show
            // text only on failure, the first finding and how many more there are.
            string details = check switch
            {
                LevelTableCheck.Proofs => $"{proofs.Count(p => p != null && p.Holds)} levels need exactly their budget; {proofs.Where(p => p != null).Sum(p => p!.States):N0} positions searched"
                    + (exceptions.Count > 0 ? $"; known exceptions: {string.Join(", ", exceptions.Select(x => $"{x.Level} (solved in {x.Shorter}, budget {x.Budget})"))}" : ""),
                LevelTableCheck.Usage => string.Join(", ", LevelTableCheck.UsageCounts(rows).Select(u => $"{u.Name} {u.Count}/{u.Target}")),
                _ => mine.Count == 0 ? "" : mine[0].ToString() + (mine.Count > 1 ? $" (and {mine.Count - 1} more)" : ""),
            };
            // Square brackets are markup to Spectre.Console, so names and details are escaped,
            // while the result cell uses them on purpose for colour.
            table.AddRow(Markup.Escape(check), mine.Count == 0 ? "[green]pass[/]" : $"[red]{mine.Count} failed[/]", Markup.Escape(details));
        }
        return table;
    }

    // ---------------------------------------------------------------- stats

    public static int Stats(string[] args, TextWriter o, TextWriter e)
    {
        const string verb = "levels stats";
        if (Args(verb, args, new[] { "--file", "--plot" }, 0, e, out int exit) is not { } opts) return exit;
        if (ReadTable(opts, out var source, out var unread) is not { } text) return ToolVerbs.Usage(e, $"{verb}: {unread}");
        var plot = opts["--plot"];
        if (plot != null && ToolArgs.OutputProblem("--plot", plot) is { } refused) return ToolVerbs.Usage(e, $"{verb}: {refused}");
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(text, findings);
        // Everything below needs a row for every level, so one unreadable line ends the verb. The
        // rule checks are not run here: a table that breaks them can still be measured.
        if (findings.Count > 0) { foreach (var f in findings.Take(10)) e.WriteLine($"gravity-lanes {verb}: {source}: {f}"); return 1; }
        var console = Console(o);

        var usage = new Table().Title($"optional lists ({source})").AddColumn("list").AddColumn(new TableColumn("levels").RightAligned())
            .AddColumn(new TableColumn("reference").RightAligned()).AddColumn(new TableColumn("off by").RightAligned()).AddColumn("within 15 %");
        foreach (var u in LevelTableCheck.UsageCounts(rows))
            usage.AddRow(u.Name, u.Count.ToString(), u.Target.ToString(), $"{100.0 * (u.Count - u.Target) / u.Target:+0.0;-0.0;0}%", u.Ok ? "[green]yes[/]" : "[red]no[/]");
        console.Write(usage);

        // Both arrays are indexed by level minus one, and each parallel task fills only its own
        // places.
        var grades = new LevelGrade[rows.Length];
        var ungraded = new string?[rows.Length];
        // A level without a grade gets the default value as a filler. It is never shown, because
        // any reason stored in "ungraded" ends the verb just below.
        Parallel.For(0, rows.Length, i => grades[i] = LevelGradeOf.Row(rows[i]!, out ungraded[i]) ?? default);
        if (ungraded.Any(u => u != null))
        {
            for (int i = 0; i < rows.Length; i++)
                if (ungraded[i] != null) e.WriteLine($"gravity-lanes levels stats: level {i + 1}: {ungraded[i]}");
            return 1;
        }

        var chapters = new Table().Title("chapters").AddColumn("chapter").AddColumn("levels").AddColumn("budgets").AddColumn("sizes")
            .AddColumn(new TableColumn("pieces").RightAligned()).AddColumn(new TableColumn("difficulty").RightAligned());
        // The upper bound is included, as the secret levels form the last chapter. Chapters are
        // counted from 0 here and get their shown number from ChapterName.
        for (int c = 0; c <= LevelTableBuilder.SecretChapter; c++)
        {
            var levels = LevelTableBuilder.LevelsOf(c).ToList();
            var rs = levels.Select(l => rows[l - 1]!).ToList();
            var budgets = rs.Select(r => r.Record[6] - '0').ToList();
            // Sizes used more than once carry a count: three boards of 5x6 in a chapter print as
            // "5x6×3".
            var sizes = rs.GroupBy(r => $"{r.Record[0]}x{r.Record[1]}").OrderBy(g => g.Key).Select(g => g.Count() > 1 ? $"{g.Key}×{g.Count()}" : g.Key);
            chapters.AddRow(ChapterName(c), $"{levels[0]}-{levels[^1]}",
                string.Join(" ", budgets), string.Join(" ", sizes), $"{rs.Average(r => LevelFormat.IntParseAlph(r.Record[2])):F1}",
                $"{levels.Average(l => grades[l - 1].Difficulty):F1}");
        }
        console.Write(chapters);
        var sizeUse = rows.GroupBy(r => (r!.Record[0] - '0', r.Record[1] - '0')).ToDictionary(g => g.Key, g => g.Count());
        // Goes through all planned sizes instead of the used ones, so a size that no level has
        // appears with 0.
        o.WriteLine($"board sizes used: {sizeUse.Count} of {LevelPlanner.Sizes.Length}: " +
            string.Join(", ", LevelPlanner.Sizes.Select(s => $"{s.Rows}x{s.Cols} {sizeUse.GetValueOrDefault(s)}")));
        // Holds row indexes with the hardest first. The sort is stable, so levels of equal
        // difficulty keep their level order.
        var ranked = Enumerable.Range(0, rows.Length).OrderByDescending(i => grades[i].Difficulty).ToList();
        // Index 880 is level 881. IndexOf counts from 0, so 1 is added to give a rank.
        o.WriteLine($"secret levels: 881 ranks {ranked.IndexOf(880) + 1}, 882 ranks {ranked.IndexOf(881) + 1} of {rows.Length} by difficulty");

        if (plot == null) return 0;
        try { LevelPictures.Plot(grades, plot); }
        catch (IOException x) { e.WriteLine($"gravity-lanes {verb}: {x.Message}"); return 1; }
        o.WriteLine($"plot of difficulty and budget by level: {plot}");
        return 0;
    }

    // ---------------------------------------------------------------- render, sheet

    public static int Render(string[] args, LevelTable table, TextWriter o, TextWriter e)
    {
        const string verb = "levels render";
        if (Args(verb, args, new[] { "--out", "--file" }, 1, e, out int exit) is not { } opts) return exit;
        if (opts.Positional.Count == 0) return ToolVerbs.Usage(e, $"{verb}: say which level (1 to {LevelTable.LevelCount})");
        var which = opts.Positional[0];
        // The range test matters for what follows: the number is used as an index into the rows
        // without another check.
        if (!ToolArgs.TryNumber(which, 1, LevelTable.LevelCount, out int level))
            return ToolVerbs.Usage(e, $"{verb}: {ToolArgs.Named(which)} is not a level number (1 to {LevelTable.LevelCount})");
        if (opts["--out"] is not { } outPath) return ToolVerbs.Usage(e, $"{verb}: say where the picture goes: --out FILE.png");
        if (ToolArgs.OutputProblem("--out", outPath) is { } refused) return ToolVerbs.Usage(e, $"{verb}: {refused}");
        if (ReadTable(opts, out var source, out var unread) is not { } text) return ToolVerbs.Usage(e, $"{verb}: {unread}");
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(text, findings);
        // Only the chosen level has to read; faults elsewhere in the table do not stop its
        // picture.
        if (rows[level - 1] is not { } row)
        {
            // The level's own finding explains best. If the text was too short to reach this level
            // there is none, and the first finding, the line count, is shown instead.
            var why = findings.FirstOrDefault(f => f.Level == level) ?? findings.FirstOrDefault();
            e.WriteLine($"gravity-lanes {verb}: level {level} of {source} does not read{(why == null ? "" : $" ({why})")}");
            return 1;
        }
        // The last flag is true only for the built-in table, so the picture code can tell its rows
        // from those of a file. File and picture failures become a message and exit code 1; other
        // exceptions pass through.
        try { LevelPictures.RenderLevel(table, row, level, fromTable: opts["--file"] == null, outPath); }
        catch (Exception x) when (x is IOException or PictureException) { e.WriteLine($"gravity-lanes {verb}: {x.Message}"); return 1; }
        o.WriteLine($"level {level}: {outPath}");
        return 0;
    }

    /// <summary>The word that picks the secret levels' sheet: <c>--chapter secret</c>.</summary>
    public const string SecretWord = "secret";

    /// <summary>A chapter as the player counts them: 1 to 88 (chapter 61 holds levels 601-610), and the secret levels.</summary>
    public static string ChapterName(int index) => index == LevelTableBuilder.SecretChapter ? SecretWord : (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The chapter a user names, as the table's own index (0 for levels 1-10); null when it names none.</summary>
    public static int? ChapterIndex(string name) =>
        name == SecretWord ? LevelTableBuilder.SecretChapter
        : ToolArgs.TryNumber(name, 1, LevelTableBuilder.SecretChapter, out int chapter) ? chapter - 1 : null;

    public static int Sheet(string[] args, LevelTable table, TextWriter o, TextWriter e)
    {
        const string verb = "levels sheet";
        if (Args(verb, args, new[] { "--out", "--chapter", "--file" }, 0, e, out int exit) is not { } opts) return exit;
        var chapters = $"1 to {LevelTableBuilder.SecretChapter}, or {SecretWord} for levels 881-882";
        if (opts["--chapter"] is not { } name) return ToolVerbs.Usage(e, $"{verb}: say which chapter: --chapter C ({chapters})");
        // The user counts chapters from 1 and the table from 0, so "--chapter 61" gives index 60,
        // which holds levels 601 to 610.
        if (ChapterIndex(name) is not { } chapter) return ToolVerbs.Usage(e, $"{verb}: --chapter {ToolArgs.Quoted(name)}: give a chapter from {chapters}");
        if (opts["--out"] is not { } outPath) return ToolVerbs.Usage(e, $"{verb}: say where the picture goes: --out FILE.png");
        if (ToolArgs.OutputProblem("--out", outPath) is { } refused) return ToolVerbs.Usage(e, $"{verb}: {refused}");
        if (ReadTable(opts, out _, out var unread) is not { } text) return ToolVerbs.Usage(e, $"{verb}: {unread}");
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(text, findings);
        // Levels that did not read are left out of the sheet, so it may show fewer boards than the
        // chapter has.
        var levels = LevelTableBuilder.LevelsOf(chapter).Where(l => rows[l - 1] != null).ToList();
        // The unfiltered list is used for the title, which therefore names the chapter's whole
        // range even when a board is missing.
        var all = LevelTableBuilder.LevelsOf(chapter).ToList();
        var named = $"{(chapter == LevelTableBuilder.SecretChapter ? "secret levels" : $"chapter {name}")} (levels {all[0]}-{all[^1]})";
        try { LevelPictures.Sheet(table, levels.Select(l => (l, rows[l - 1]!)).ToList(), fromTable: opts["--file"] == null, named, outPath); }
        catch (Exception x) when (x is IOException or PictureException) { e.WriteLine($"gravity-lanes {verb}: {x.Message}"); return 1; }
        o.WriteLine($"{named}: {outPath}");
        return 0;
    }
}

/// <summary>The solver figures of a level as it stands in the table.</summary>
public static class LevelGradeOf
{
    /// <summary>The grade, or null with the reason when the board cannot be searched or its search gave up at the proof budget.</summary>
    public static LevelGrade? Row(LevelRow row, out string? problem)
    {
        problem = Game.solver.CompactBoard.Refusal(row);
        // The refusal is tested before the board is built, as Prove does, so an unsearchable row
        // ends with a reason.
        if (problem != null) return null;
        var board = new Game.solver.CompactBoard(row);
        var start = Game.solver.CompactBoard.StartKey(row, board);
        int budget = LevelFormat.IntParseAlph(row.Record[6]);
        // The search goes as deep as the level's full budget, where Prove stops one placement
        // short of it. It has the same limit on stored positions.
        var search = new Game.solver.OccupancySearch(board, start, budget, LevelTableCheck.ProofBudget);
        // A grade from an unfinished search would rest on only part of the positions, so none is
        // given.
        if (!search.Complete)
        {
            problem = $"the search for its grade gave up after {search.States:N0} positions (its budget)";
            return null;
        }
        // Asked for only after the search is known to be complete, with the board's ring mask as
        // the pattern to look up.
        var exact = search.Exact(board.RingMask);
        return LevelGrade.Of(budget, search, exact);
    }
}
