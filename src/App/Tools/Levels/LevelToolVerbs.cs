/*
 * Implements the levels commands on the command line. Each command parses its arguments with
 * Options, reports misuse through ToolVerbs.Usage, does its work and returns an exit code, where 0
 * means success. Generate builds the table from a seed and writes it, while Verify, Stats, Render
 * and Sheet read one through ReadTable and LevelTableCheck.Read, which gives an array where level
 * n is at index n - 1 and an unreadable row is null. Stats grades rows with LevelGradeOf, and the
 * pictures are left to LevelArt.
 */
using System.Diagnostics;
using GravityLanes.Game.level;
using Spectre.Console;

namespace GravityLanes.App.Tools.Levels;

/// <summary>levels generate | verify | stats | render | sheet: the level designer's tools over the table.</summary>
public static class LevelToolVerbs
{
    /// <summary>
    /// Both paths are relative to the folder RepoRoot returns and have to be combined with it, not
    /// with the current directory.
    /// </summary>
    public const string TablePath = "src/Game/content/levels.txt";
    public const string SeedPath = "src/App/Tools/Levels/SEED";

    /// <summary>The checkout this tool runs in: the nearest folder upwards holding the solution file.</summary>
    public static string? RepoRoot(string? from = null)
    {
        // A starting point is followed up to the root of its drive before the next is tried, so a
        // checkout around the current directory wins over the one the program was built in. A null
        // start is passed over, and null comes back when none of the climbs meets the solution
        // file.
        foreach (var start in new[] { from, Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = start == null ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "GravityLanes.slnx"))) return dir.FullName;
        }
        return null;
    }

    /// <summary>
    /// Trim allows for the newline at the end of the file. Text that is not a whole number, or does
    /// not fit an int, throws, so callers check only that the file exists.
    /// </summary>
    public static int RecordedSeed(string root) => int.Parse(File.ReadAllText(Path.Combine(root, SeedPath)).Trim());

    /// <summary>
    /// Colours and live output are detected only when the writer is the process's own standard
    /// output. Another writer, such as a file or a string buffer, gets plain text without control
    /// codes. Verify reads the same setting to choose its kind of progress display.
    /// </summary>
    private static IAnsiConsole Console(TextWriter o) => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Out = new AnsiConsoleOutput(o),
        Ansi = o == System.Console.Out ? AnsiSupport.Detect : AnsiSupport.No,
        Interactive = o == System.Console.Out ? InteractionSupport.Detect : InteractionSupport.No,
    });

    private static Dictionary<string, string?> Options(string[] args, string[] known, out List<string> positional, out string? problem)
    {
        // Options are pairs of a name and a value, and other arguments are collected as
        // positional: "12 --out a.png" gives the positional "12" and --out set to "a.png". Parsing
        // stops at the first problem, so the caller must look at problem before trusting the rest.
        // A repeated option keeps its last value.
        var opts = new Dictionary<string, string?>();
        positional = new List<string>();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--")) { positional.Add(args[i]); continue; }
            if (!known.Contains(args[i])) { problem = $"unknown option '{args[i]}'"; return opts; }
            if (i + 1 >= args.Length) { problem = $"{args[i]} needs a value"; return opts; }
            // The next argument is consumed as the value without being examined, even if it starts
            // with two dashes.
            opts[args[i]] = args[++i];
        }
        return opts;
    }

    // ---------------------------------------------------------------- generate

    public static int Generate(string[] args, TextWriter o, TextWriter e)
    {
        // Builds the whole table in memory and writes it only if every level was made, so a failed
        // run leaves the previous table file alone.
        var opts = Options(args, new[] { "--seed", "--out" }, out var pos, out var problem);
        if (problem != null || pos.Count > 0) return ToolVerbs.Usage(e, "levels generate: " + (problem ?? $"unexpected argument '{pos[0]}'"));
        var root = RepoRoot();
        int seed;
        // A seed given on the command line takes precedence over the recorded one, and negative
        // numbers are refused. Without either, the command stops instead of picking a seed itself.
        if (opts.TryGetValue("--seed", out var s))
        {
            if (!int.TryParse(s, out seed) || seed < 0) return ToolVerbs.Usage(e, "levels generate: --seed takes a whole number from 0");
        }
        else if (root != null && File.Exists(Path.Combine(root, SeedPath))) seed = RecordedSeed(root);
        else return ToolVerbs.Usage(e, "levels generate: say --seed S (no recorded seed found)");
        var outPath = opts.GetValueOrDefault("--out") ?? (root != null ? Path.Combine(root, TablePath) : null);
        if (outPath == null) { e.WriteLine("gravity-lanes levels generate: not inside a checkout; say --out FILE"); return 2; }

        var watch = Stopwatch.StartNew();
        var progress = new GenerationProgress();
        GeneratedLevels table;
        // Leaving the using block stops the printer and waits for its thread, so no progress line
        // can appear among the results printed below.
        using (new ProgressPrinter(progress, o, watch)) table = LevelTableBuilder.Generate(seed, progress);
        var findings = table.Findings.ToList();
        // A level that has neither a line nor a finding is given a finding here. After this loop
        // an empty list means that each level has its line, and the lookup by level further down
        // relies on that.
        for (int level = 1; level <= LevelData.LevelCount; level++)
            if (!table.Lines.ContainsKey(level) && !findings.Any(f => f.Level == level))
                findings.Add(new Finding(LevelTableBuilder.Check, level, "no line was made for it"));
        if (findings.Count > 0)
        {
            foreach (var f in findings) o.WriteLine("  " + f);
            e.WriteLine($"gravity-lanes levels generate: {findings.Count} level{(findings.Count == 1 ? "" : "s")} could not be made; {outPath} was not written");
            return 1;
        }
        // Lines are written in level order, starting with level 1, and joined with a plain newline
        // instead of the platform's own, so the line endings do not depend on the system that ran
        // the generator.
        var lines = Enumerable.Range(1, LevelData.LevelCount).Select(l => table.Lines[l]);
        File.WriteAllText(outPath, string.Join("\n", lines) + "\n");
        o.WriteLine($"wrote {LevelData.LevelCount} levels from seed {seed} to {outPath} in {watch.Elapsed.TotalSeconds:F1} s");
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
        /// Tick is how often the thread looks at the progress, and Quiet is the longest it lets
        /// pass without printing while the tenth stays the same.
        /// </summary>
        private static readonly TimeSpan Tick = TimeSpan.FromSeconds(1), Quiet = TimeSpan.FromSeconds(5);
        private readonly GenerationProgress _progress;
        private readonly TextWriter _o;
        private readonly Stopwatch _watch;
        private readonly ManualResetEventSlim _stop = new();
        private readonly Thread _thread;
        /// <summary>
        /// Starts below 0 so that the first look prints a line even when no tenth has been
        /// completed. This field and the next are used only by the printer's thread and need no
        /// lock.
        /// </summary>
        private int _lastTenth = -1;
        private TimeSpan _lastLine;

        public ProgressPrinter(GenerationProgress progress, TextWriter o, Stopwatch watch)
        {
            (_progress, _o, _watch) = (progress, o, watch);
            // A background thread does not keep the process alive if generation ends with an
            // exception. The fields are assigned before the thread starts because Run reads them
            // at once.
            _thread = new Thread(Run) { IsBackground = true, Name = "generate progress" };
            _thread.Start();
        }

        private void Run()
        {
            // The wait doubles as the pause between looks: it returns false after a second and
            // true as soon as Dispose sets the event. A run shorter than one second therefore
            // prints no progress.
            while (!_stop.Wait(Tick))
            {
                var (done, total) = _progress.Levels;
                // Whole-number division gives the completed tenths: 88 of 882 is still 0 and 89 is
                // 1. The total can be 0 before the generator has set it, which counts as tenth 0.
                int tenth = total == 0 ? 0 : done * 10 / total;
                var now = _watch.Elapsed;
                // A line is skipped only if no new tenth was reached and the last line is less
                // than five seconds old. Passing several tenths between two looks gives a single
                // line.
                if (tenth <= _lastTenth && now - _lastLine < Quiet) continue;
                _lastTenth = tenth;
                _lastLine = now;
                lock (_o) _o.WriteLine(_progress.Line(now));
            }
        }

        public void Dispose()
        {
            // The order matters: the event wakes the thread, Join waits until it has left its
            // loop, and only then is the event disposed, as the thread could otherwise still be
            // waiting on it.
            _stop.Set();
            _thread.Join();
            _stop.Dispose();
        }
    }

    // ---------------------------------------------------------------- verify

    private static string ReadTable(Dictionary<string, string?> opts, TextWriter e, out string source)
    {
        // Without --file the table embedded in the program is read, so a freshly generated file on
        // disk is checked only when it is named or the program has been rebuilt. The source text
        // is used in report titles.
        if (opts.TryGetValue("--file", out var file) && file != null)
        {
            source = file;
            return File.ReadAllText(file);
        }
        source = "the built-in table";
        return LevelTableFile.ReadEmbedded("levels.txt");
    }

    public static int Verify(string[] args, TextWriter o, TextWriter e)
    {
        var opts = Options(args, new[] { "--file" }, out var pos, out var problem);
        if (problem != null || pos.Count > 0) return ToolVerbs.Usage(e, "levels verify: " + (problem ?? $"unexpected argument '{pos[0]}'"));
        string text;
        string source;
        // A file that cannot be read ends with exit code 2, which callers can tell from 1, the
        // code for a table that was read but has problems.
        try { text = ReadTable(opts, e, out source); }
        catch (IOException x) { e.WriteLine("gravity-lanes levels verify: " + x.Message); return 2; }

        var console = Console(o);
        var watch = Stopwatch.StartNew();
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(text, findings);
        findings.AddRange(LevelTableCheck.Table(rows));

        // One slot per level. The parallel workers write only to their own index, so the array
        // needs no lock, and a slot stays null when its row could not be read.
        var proofs = new Proof?[rows.Length];
        void ProveAll(Action? tick)
        {
            // Parallel.For returns once the last row is done, so the proofs can be read afterwards
            // without further waiting. The tick is called for unreadable rows too, which lets the
            // count reach the total, and it comes from several threads at once, so callbacks have
            // to guard what they share.
            Parallel.For(0, rows.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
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
                    ProveAll(() => { lock (task) task.Increment(1); });
                });
        }
        else
        {
            int done = 0, lastTenth = 0;
            o.Write("proving levels: ");
            ProveAll(() =>
            {
                // The count is raised atomically, and the lock covers both comparing and updating
                // lastTenth. Workers may arrive out of order, but a percentage is printed only
                // when it is higher than the last. With 882 rows, "10%" appears at the 89th.
                int n = Interlocked.Increment(ref done);
                lock (o) if (n * 10 / rows.Length > lastTenth) { lastTenth = n * 10 / rows.Length; o.Write($"{lastTenth * 10}% "); }
            });
            o.WriteLine();
        }

        var exceptions = new List<Proof>();
        foreach (var p in proofs)
        {
            if (p == null || p.Holds) continue;
            // A failed proof is excused only if the search itself had no problem, the level is on
            // the list of known exceptions, and TellingRows confirms it. Excused levels are
            // reported separately and do not affect the exit code.
            if (p.Problem == null && LevelTableCheck.KnownExceptions.Contains(p.Level) && TellingRows.IsTelling(p.Level)) { exceptions.Add(p); continue; }
            var problems = new List<string>();
            if (p.Problem != null) problems.Add(p.Problem);
            // Shorter is negative when no solution below the budget was found; otherwise it is the
            // number of placements that solution takes.
            if (p.Shorter >= 0) problems.Add($"it can be solved in {p.Shorter} placements, fewer than its budget of {p.Budget}");
            // The hint complaint is left out for a board the solver refuses, since hints cannot be
            // judged there. Indexing the row is sound because a proof exists only where the row
            // was read.
            if (!p.HintsSolve && Game.solver.CompactBoard.Refusal(rows[p.Level - 1]!) == null) problems.Add("its hint steps do not solve it in exactly its budget");
            findings.Add(new Finding(LevelTableCheck.Proofs, p.Level, string.Join("; ", problems)));
        }
        watch.Stop();

        var table = new Table().Title($"level table check ({source})").AddColumn("check").AddColumn("result").AddColumn("details");
        foreach (var check in LevelTableCheck.Checks)
        {
            // Findings are grouped by the name of their check, so one whose name is missing from
            // Checks would still count in the total and the exit code but show in no row of this
            // table.
            var mine = findings.Where(f => f.Check == check).ToList();
            // The proof and usage checks show their figures whether they pass or fail. The others
            // show their first finding and how many more there are.
            string details = check switch
            {
                LevelTableCheck.Proofs => $"{proofs.Count(p => p != null && p.Holds)} levels need exactly their budget; {proofs.Where(p => p != null).Sum(p => p!.States):N0} positions searched"
                    + (exceptions.Count > 0 ? $"; known exceptions: {string.Join(", ", exceptions.Select(x => $"{x.Level} (solved in {x.Shorter}, budget {x.Budget})"))}" : ""),
                LevelTableCheck.Usage => string.Join(", ", LevelTableCheck.UsageCounts(rows).Select(u => $"{u.Name} {u.Count}/{u.Target}")),
                _ => mine.Count == 0 ? "" : mine[0].ToString() + (mine.Count > 1 ? $" (and {mine.Count - 1} more)" : ""),
            };
            // The details may contain square brackets, which Spectre.Console would read as markup,
            // so they are escaped.
            table.AddRow(Markup.Escape(check), mine.Count == 0 ? "[green]pass[/]" : $"[red]{mine.Count} failed[/]", Markup.Escape(details));
        }
        console.Write(table);
        foreach (var x in exceptions)
            o.WriteLine($"  known exception, kept as given: level {x.Level} (solved in {x.Shorter}, budget {x.Budget})");
        foreach (var f in findings.Take(60)) o.WriteLine("  " + f);
        if (findings.Count > 60) o.WriteLine($"  ... and {findings.Count - 60} more");
        o.WriteLine(findings.Count == 0
            ? $"all {rows.Count(r => r != null)} levels pass ({watch.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores)"
            : $"{findings.Count} problems ({watch.Elapsed.TotalSeconds:F1} s)");
        return findings.Count == 0 ? 0 : 1;
    }

    // ---------------------------------------------------------------- stats

    public static int Stats(string[] args, TextWriter o, TextWriter e)
    {
        var opts = Options(args, new[] { "--file", "--plot" }, out var pos, out var problem);
        if (problem != null || pos.Count > 0) return ToolVerbs.Usage(e, "levels stats: " + (problem ?? $"unexpected argument '{pos[0]}'"));
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(ReadTable(opts, e, out var source), findings);
        // Any finding from reading ends the command, because the statistics below take every row
        // as present.
        if (findings.Count > 0) { foreach (var f in findings.Take(10)) e.WriteLine("gravity-lanes levels stats: " + f); return 1; }
        var console = Console(o);

        var usage = new Table().Title($"optional lists ({source})").AddColumn("list").AddColumn(new TableColumn("levels").RightAligned())
            .AddColumn(new TableColumn("reference").RightAligned()).AddColumn(new TableColumn("off by").RightAligned()).AddColumn("within 15 %");
        foreach (var u in LevelTableCheck.UsageCounts(rows))
            usage.AddRow(u.Name, u.Count.ToString(), u.Target.ToString(), $"{100.0 * (u.Count - u.Target) / u.Target:+0.0;-0.0;0}%", u.Ok ? "[green]yes[/]" : "[red]no[/]");
        console.Write(usage);

        var grades = new LevelGrade[rows.Length];
        var ungraded = new string?[rows.Length];
        // Grades are computed in parallel, with the grade and the reason each stored at the row's
        // own index. A level without a grade gets a default value to fill its slot, and the check
        // that follows returns before such a value can reach the averages or the plot.
        Parallel.For(0, rows.Length, i => grades[i] = LevelGradeOf.Row(rows[i]!, out ungraded[i]) ?? default);
        if (ungraded.Any(u => u != null))
        {
            for (int i = 0; i < rows.Length; i++)
                if (ungraded[i] != null) e.WriteLine($"gravity-lanes levels stats: level {i + 1}: {ungraded[i]}");
            return 1;
        }

        var chapters = new Table().Title("chapters").AddColumn("chapter").AddColumn("levels").AddColumn("budgets").AddColumn("sizes")
            .AddColumn(new TableColumn("pieces").RightAligned()).AddColumn(new TableColumn("difficulty").RightAligned());
        for (int c = 0; c <= LevelTableBuilder.SecretChapter; c++)
        {
            var levels = LevelTableBuilder.LevelsOf(c).ToList();
            var rs = levels.Select(l => rows[l - 1]!).ToList();
            var budgets = rs.Select(r => r.leS[6] - '0').ToList();
            // Sizes are grouped and a count is added only when it exceeds one: three boards of 5x6
            // and one of 6x6 give "5x6×3 6x6".
            var sizes = rs.GroupBy(r => $"{r.leS[0]}x{r.leS[1]}").OrderBy(g => g.Key).Select(g => g.Count() > 1 ? $"{g.Key}×{g.Count()}" : g.Key);
            chapters.AddRow(c == LevelTableBuilder.SecretChapter ? "secret" : c.ToString(), $"{levels[0]}-{levels[^1]}",
                string.Join(" ", budgets), string.Join(" ", sizes), $"{rs.Average(r => LevelFormat.IntParseAlph(r.leS[2])):F1}",
                $"{levels.Average(l => grades[l - 1].Difficulty):F1}");
        }
        console.Write(chapters);
        var sizeUse = rows.GroupBy(r => (r!.leS[0] - '0', r.leS[1] - '0')).ToDictionary(g => g.Key, g => g.Count());
        // The list runs over the planner's sizes instead of the sizes found, so a size that no
        // level uses is shown with 0.
        o.WriteLine($"board sizes used: {sizeUse.Count} of {LevelPlanner.Sizes.Length}: " +
            string.Join(", ", LevelPlanner.Sizes.Select(s => $"{s.Rows}x{s.Cols} {sizeUse.GetValueOrDefault(s)}")));
        // Hardest first. The sort is stable, so levels of equal difficulty keep their table order.
        // It holds indices, which is why level 881 is looked up as 880, and 1 is added to turn a
        // position into a rank.
        var ranked = Enumerable.Range(0, rows.Length).OrderByDescending(i => grades[i].Difficulty).ToList();
        o.WriteLine($"secret levels: 881 ranks {ranked.IndexOf(880) + 1}, 882 ranks {ranked.IndexOf(881) + 1} of {rows.Length} by difficulty");

        var plot = opts.GetValueOrDefault("--plot") ?? "levels-difficulty.png";
        LevelArt.Plot(grades, plot);
        o.WriteLine($"plot of difficulty and budget by level: {plot}");
        return 0;
    }

    // ---------------------------------------------------------------- render, sheet

    public static int Render(string[] args, TextWriter o, TextWriter e)
    {
        var opts = Options(args, new[] { "--out", "--file" }, out var pos, out var problem);
        // Exactly one positional argument is required, and the tests run from left to right, so
        // pos[0] is read only once it is known to exist.
        if (problem != null || pos.Count != 1 || !int.TryParse(pos[0], out int level) || !LevelData.IsValidLevel(level))
            return ToolVerbs.Usage(e, "levels render: " + (problem ?? $"say a level number from 1 to {LevelData.LevelCount}"));
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(ReadTable(opts, e, out _), findings);
        // Only the requested level has to be readable. Findings about other rows are collected but
        // do not stop the picture, so a damaged table can still be looked at level by level.
        if (rows[level - 1] is not { } row) { e.WriteLine($"gravity-lanes levels render: level {level} does not read"); return 1; }
        var outPath = opts.GetValueOrDefault("--out") ?? $"level-{level}.png";
        LevelArt.RenderLevel(row, level, outPath);
        o.WriteLine($"level {level}: {outPath}");
        return 0;
    }

    public static int Sheet(string[] args, TextWriter o, TextWriter e)
    {
        var opts = Options(args, new[] { "--out", "--chapter", "--file" }, out var pos, out var problem);
        // Chapters are numbered from 0 here, with the secret levels as the highest number, while
        // the picture's title counts from 1: --chapter 0 produces the sheet titled "Chapter 1".
        if (problem != null || pos.Count > 0 || !opts.TryGetValue("--chapter", out var cs) || !int.TryParse(cs, out int chapter)
            || chapter < 0 || chapter > LevelTableBuilder.SecretChapter)
            return ToolVerbs.Usage(e, "levels sheet: " + (problem ?? $"say --chapter C (0 to {LevelTableBuilder.SecretChapter}, {LevelTableBuilder.SecretChapter} = the secret levels)"));
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(ReadTable(opts, e, out _), findings);
        // Unreadable levels are dropped, so the sheet closes up and may show fewer boards than the
        // chapter has.
        var levels = LevelTableBuilder.LevelsOf(chapter).Where(l => rows[l - 1] != null).ToList();
        var outPath = opts.GetValueOrDefault("--out") ?? $"chapter-{chapter}.png";
        LevelArt.Sheet(levels.Select(l => (l, rows[l - 1]!)).ToList(), chapter, outPath);
        o.WriteLine($"chapter {chapter}: {outPath}");
        return 0;
    }
}

/// <summary>The solver figures of a level as it stands in the table.</summary>
public static class LevelGradeOf
{
    /// <summary>The grade, or null with the reason when the board cannot be searched or its search gave up at the proof budget.</summary>
    public static LevelGrade? Row(LevelRow row, out string? problem)
    {
        // The refusal test comes before the board is built, so the solver only gets rows it
        // accepts. It also sets problem to null on success, and that value stays in place when a
        // grade is returned.
        problem = Game.solver.CompactBoard.Refusal(row);
        if (problem != null) return null;
        var board = new Game.solver.CompactBoard(row);
        var start = Game.solver.CompactBoard.StartKey(row, board);
        int budget = LevelFormat.IntParseAlph(row.leS[6]);
        var search = new Game.solver.OccupancySearch(board, start, budget, LevelTableCheck.ProofBudget);
        // A search that stopped at its limit has seen only part of the positions, and a grade from
        // it would not be comparable with the others, so the reason is returned instead.
        if (!search.Complete)
        {
            problem = $"the search for its grade gave up after {search.States:N0} positions (its budget)";
            return null;
        }
        // The exact result is taken for the board's ring mask, and only from a complete search.
        // The grade combines it with the budget and the search's own figures.
        var exact = search.Exact(board.RingMask);
        return LevelGrade.Of(budget, search, exact);
    }
}
