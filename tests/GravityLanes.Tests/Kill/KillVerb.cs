using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Kill;

/// <summary>
/// The kill harness's long run, by hand: <c>dotnet GravityLanes.Tests.dll kill-harness headless|window
/// [--copies N] [--kills N] [--seed S] [--resets] [--stalls]</c> (--resets makes several copies reset too,
/// --stalls holds the settings lock past a save's wait now and then). Prints its figures every 50 kills and at the end; exit 1 on a failure.
/// </summary>
public static class KillVerb
{
    public const string Verb = "kill-harness";
    public const string Usage = "kill-harness headless|window [--copies 1-3] [--kills N] [--seed S] [--resets] [--stalls]";

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("headless" or "window")) return Wrong();
        int copies = 1, kills = 500, seed = Random.Shared.Next();
        bool resets = false, stalls = false;
        for (int i = 1; i < args.Length; i++)
        {
            bool ok = args[i] switch
            {
                "--copies" => i + 1 < args.Length && int.TryParse(args[++i], out copies) && copies is >= 1 and <= 3,
                "--kills" => i + 1 < args.Length && int.TryParse(args[++i], out kills) && kills > 0,
                "--seed" => i + 1 < args.Length && int.TryParse(args[++i], out seed),
                "--resets" => resets = true,
                "--stalls" => stalls = true,
                _ => false,
            };
            if (!ok) return Wrong();
        }
        if (args[0] == "window" && (resets || stalls))
        {
            Console.Error.WriteLine("kill-harness: --resets and --stalls are for the headless game");
            return Wrong();
        }
        using var dir = new TempDir();
        Console.Out.WriteLine($"{args[0]}: {copies} copies, {kills} kills, seed {seed}, profile {dir.Path}");
        KillFigures figures = args[0] == "headless"
            ? new HeadlessKillHarness(dir.Path, copies, seed, resets || copies == 1, Console.Out, stalls).Run(kills)
            : new WindowKillHarness(dir.Path, copies, seed, Console.Out).Run(kills);
        Console.Out.WriteLine(figures);
        foreach (var f in figures.Failures) Console.Out.WriteLine("FAIL " + f);
        return figures.Failures.Count == 0 ? 0 : 1;
    }

    private static int Wrong()
    {
        Console.Error.WriteLine("usage: " + Usage);
        return 2;
    }
}
