/*
 * Routes a levels command: the first argument picks the handler, the rest are passed on, and the
 * handler's exit code is returned unchanged.
 */
namespace GravityLanes.App.Tools;

/// <summary>levels solve | verify | stats | render | sheet | generate | chapters | code | decode: tools over the level table.</summary>
public static class LevelsVerb
{
    public static int Run(string[] args, Game.level.LevelTable table, TextWriter stdout, TextWriter stderr)
    {
        // This check must come before the switch, since args[0] throws on an empty array.
        if (args.Length == 0) return ToolVerbs.Usage(stderr, "levels: say what to do (solve, verify, stats, render, sheet, generate, chapters, code, decode)");
        // Names match exactly, case included, so "Code" falls through to the usage error. The
        // slice drops the command name: "code", X reaches its handler as just X. Only solve,
        // render and sheet are handed the table.
        return args[0] switch
        {
            "solve" => SolveVerb.RunLevel(args[1..], table, stdout, stderr),
            "chapters" => Constellations.ChapterTableVerb.Run(args[1..], stdout, stderr),
            "generate" => Levels.LevelToolVerbs.Generate(args[1..], stdout, stderr),
            "verify" => Levels.LevelToolVerbs.Verify(args[1..], stdout, stderr),
            "stats" => Levels.LevelToolVerbs.Stats(args[1..], stdout, stderr),
            "render" => Levels.LevelToolVerbs.Render(args[1..], table, stdout, stderr),
            "sheet" => Levels.LevelToolVerbs.Sheet(args[1..], table, stdout, stderr),
            "code" => Levels.SpaceCodeVerbs.Code(args[1..], stdout, stderr),
            "decode" => Levels.SpaceCodeVerbs.Decode(args[1..], stdout, stderr),
            _ => ToolVerbs.Usage(stderr, $"levels: unknown command {ToolArgs.Named(args[0])}"),
        };
    }
}
