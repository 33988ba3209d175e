/*
 * Runs each line of standard input through Simulator.RunCase and writes one result line for it, in
 * the same order, so a caller can match answers to cases by position. A case that fails becomes an
 * "error:" line and the loop goes on; only unreadable input ends the run early, with 1.
 */
using GravityLanes.App.Tools.Harness;

namespace GravityLanes.App.Tools;

/// <summary>simulate [--journal]: one result line per case line on standard input.</summary>
public static class SimulateVerb
{
    public static int Run(string[] args, Game.level.LevelTable table, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        bool journal = false;
        foreach (var a in args)
        {
            if (a == "--journal") journal = true;
            else return ToolVerbs.Usage(stderr, a.StartsWith('-') ? $"simulate: unknown option {ToolArgs.Named(a)}" : $"simulate: unexpected argument {ToolArgs.Named(a)} (the cases come on standard input)");
        }
        try
        {
            string? line;
            while ((line = stdin.ReadLine()) != null)
            {
                // An empty line is answered too, or later results would no longer line up with
                // their cases.
                if (line.Length == 0) { stdout.WriteLine("error: empty case line"); continue; }
                string result;
                // Running out of memory is not put down to the case: it passes through and ends
                // the run.
                try { result = Simulator.RunCase(table, line.TrimEnd('\r'), journal); }
                catch (Exception e) when (e is not OutOfMemoryException) { result = "error: " + e.Message; }
                stdout.WriteLine(result);
            }
        }
        catch (IOException e)
        {
            stderr.WriteLine("gravity-lanes simulate: cannot read standard input: " + e.Message);
            return 1;
        }
        stdout.Flush();
        return 0;
    }
}
