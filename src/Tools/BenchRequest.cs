namespace GravityLanes.App.Tools;

/// <summary>
/// What <c>bench</c> is asked: which bench, how many rounds and which game executable to start (else the one beside the bench). The game reads it before it hands the command
/// to the bench program, so a wrong one is said the same way whether the bench is built or not.
/// </summary>
public sealed record BenchRequest(string What, int Rounds, int Count = BenchRequest.DefaultCount, string? Game = null)
{
    public const int MaxRounds = 1000;
    public const int DefaultRounds = 5;
    /// <summary>Spaces generated per difficulty by <c>bench spaces</c>.</summary>
    public const int DefaultCount = 1000, MaxCount = 100_000;

    /// <summary>The request, or null and the one thing wrong with the arguments.</summary>
    public static BenchRequest? Read(IReadOnlyList<string> args, out string? problem)
    {
        var opts = ToolArgs.Parse(args, new[] { "--rounds", "--count", "--game" }, out problem);
        if (problem != null) return null;
        if (opts.Positional.Count > 1)
        {
            problem = $"unexpected argument {ToolArgs.Named(opts.Positional[1])}";
            return null;
        }
        string what = opts.Positional.Count == 0 ? "all" : opts.Positional[0];
        if (what is not ("solver" or "frame" or "start" or "generate" or "spaces" or "all"))
        {
            problem = $"{ToolArgs.Named(what)} is not a bench: say solver, frame, start, generate, spaces or all (the default: solver, frame and start)";
            return null;
        }
        int rounds = DefaultRounds;
        if (opts["--rounds"] is { } r && !ToolArgs.TryNumber(r, 1, MaxRounds, out rounds))
        {
            problem = $"--rounds {ToolArgs.Quoted(r)}: give a whole number from 1 to {MaxRounds}";
            return null;
        }
        int count = DefaultCount;
        if (opts["--count"] is { } n && !ToolArgs.TryNumber(n, 1, MaxCount, out count))
        {
            problem = $"--count {ToolArgs.Quoted(n)}: give a whole number from 1 to {MaxCount}";
            return null;
        }
        string? game = opts["--game"];
        if (game != null && (!Path.IsPathFullyQualified(game) || !File.Exists(game)))
        {
            problem = $"--game {ToolArgs.Quoted(game)}: give the absolute path of a game's executable";
            return null;
        }
        return new BenchRequest(what, rounds, count, game);
    }
}
