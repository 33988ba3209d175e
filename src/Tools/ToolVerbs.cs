/*
 * Dispatches the designers' subcommands of the program: the first argument picks a verb, and the
 * rest go to that verb's own runner. A caller asks Handles first, then Run, which passes on the
 * streams and, where a verb needs it, the level table, and returns the verb's result as its own.
 * Usage is both the fallback for an unknown verb and a way to report a problem, so it writes only
 * to the error stream. No state is kept between calls.
 */
namespace GravityLanes.App.Tools;

/// <summary>The command-line verbs for level designers: simulate, solve, levels ...</summary>
public static class ToolVerbs
{
    /// <summary>
    /// Must name the same verbs as the switch in Run: one missing here is turned away by Handles,
    /// and one missing there ends in Usage.
    /// </summary>
    public static readonly string[] Verbs = { "simulate", "solve", "levels", "bench", "play-script", "paths", "monkey" };

    /// <summary>
    /// Looks at the first argument only and compares it exactly, so "Solve" is not handled; an
    /// empty command line gives false.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && Verbs.Contains(args[0]);

    /// <summary>
    /// Needs at least one argument, since args[0] throws on an empty array; Handles rules that case
    /// out.
    /// </summary>
    public static int Run(string[] args, Game.level.LevelTable table, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        // The verb itself is cut off, so for "solve X --depth 3" the runner sees only X, --depth
        // and 3.
        return args[0] switch
        {
            "simulate" => SimulateVerb.Run(args[1..], table, stdin, stdout, stderr),
            "solve" => SolveVerb.RunBoard(args[1..], stdout, stderr),
            "levels" => LevelsVerb.Run(args[1..], table, stdout, stderr),
            "bench" => BenchProgram.Run(args[1..], stdout, stderr),
            "play-script" => PlayScriptVerb.Run(args[1..], table, stdin, stdout, stderr),
            "paths" => PathsVerb.Run(args[1..], stdout, stderr),
            "monkey" => Monkey.MonkeyVerb.Run(args[1..], table, stdout, stderr),
            _ => Usage(stderr),
        };
    }

    public static int Usage(TextWriter stderr, string? problem = null)
    {
        if (problem != null) stderr.WriteLine("gravity-lanes: " + problem);
        // The closing quotes' indentation is stripped from each line of the raw string, so
        // "usage:" prints at the left margin; no line may be indented less than they are.
        stderr.WriteLine("""
            usage:
              gravity-lanes simulate [--journal]          cases on stdin: <level line><TAB><tokens>
              gravity-lanes solve "<level line>" [--depth N] [--budget N]
              gravity-lanes levels solve N [--depth N] [--budget N]   (budget: positions the search may store)
              gravity-lanes levels verify [--file FILE | --record]
              gravity-lanes levels stats [--file FILE] [--plot FILE.png]
              gravity-lanes levels render N --out FILE.png [--file FILE]
              gravity-lanes levels sheet --chapter C --out FILE.png [--file FILE]   (C: 1 to 88, or secret for levels 881-882)
              gravity-lanes levels generate [--seed S] [--out FILE]
              gravity-lanes levels chapters --lines FILE [--out FILE]
              gravity-lanes levels code "<level line>"      the line as a space code players share
              gravity-lanes levels decode CODE             the level line a space code holds
              gravity-lanes play-script [--level N] [--profile DIR] [--now T] [--notification ID]   commands on stdin
              gravity-lanes bench [solver | frame | start | generate | all] [--rounds N] [--game PATH]   (frame, start: need a display; all: solver, frame and start)
              gravity-lanes monkey --seed N --events N [--levels LIST] [--profile DIR] [--smallest WxH] [--trace]   random input, the game checked at every rest
              gravity-lanes paths                          where settings, progress and the log live
            """);
        // Non-zero whether or not a problem was given, so Run also returns 2 for an unknown verb.
        return 2;
    }
}
