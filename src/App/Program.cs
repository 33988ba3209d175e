using GravityLanes.App.Tools;
using GravityLanes.App.Window;
using GravityLanes.Game.level;
using GravityLanes.Platform;

WindowsConsole.AttachToParent();
return GravityLanes.App.Entry.Run(args, Console.In, Console.Out, Console.Error);

namespace GravityLanes.App
{
    /// <summary>
    /// Every start of the program: the level table is read first, then a tool verb or the window runs.
    /// Whatever goes wrong ends in one line on stderr and an exit code, never a stack trace.
    /// </summary>
    public static class Entry
    {
        public const int ExitFailed = 1;

        /// <summary>
        /// Runs the program. <paramref name="readTable"/> reads the level table (the built-in one unless a
        /// test passes a reading of another copy through the same parser).
        /// </summary>
        public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr, Func<LevelTable>? readTable = null)
        {
            try
            {
                LevelTable table;
                try { table = (readTable ?? LevelTable.ReadBuiltIn)(); }
                catch (LevelTableException problem)
                {
                    stderr.WriteLine("gravity-lanes: " + problem.Message);
                    return ExitFailed;
                }
                if (ToolVerbs.Handles(args)) return ToolVerbs.Run(args, table, stdin, stdout, stderr);
                return Launcher.Run(args, table, stdout, stderr);
            }
            catch (Exception e)
            {
                // The last resort for what nobody foresaw: the kind of failure goes to the log, the player gets one line.
                Log.Warn($"stopped by an unforeseen {e.GetType().FullName}");
                stderr.WriteLine($"gravity-lanes: stopped by an unforeseen problem: {FirstLine(e.Message)}");
                return ExitFailed;
            }
        }

        private static string FirstLine(string message)
        {
            var line = message.Split('\n', 2)[0].Trim();
            return line.Length == 0 ? "no details" : line;
        }
    }
}
