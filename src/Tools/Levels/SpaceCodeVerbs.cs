/*
 * Converts between a level line and its share code, one command for each direction. Both read
 * their arguments, take the first positional, convert it, print the result to the output writer
 * and return 0; complaints go to the error writer instead.
 */
using GravityLanes.Game.level;

namespace GravityLanes.App.Tools.Levels;

/// <summary>levels code | decode: a level line as the short code players share, and back.</summary>
public static class SpaceCodeVerbs
{
    public static int Code(string[] args, TextWriter o, TextWriter e)
    {
        const string verb = "levels code";
        // When no options come back, the exit code set by the argument reader is returned as it
        // stands.
        if (LevelToolVerbs.Args(verb, args, [], 1, e, out int exit) is not { } opts) return exit;
        if (opts.Positional.Count == 0) return ToolVerbs.Usage(e, $"{verb}: say which level line");
        var row = LevelRow.TryParse(opts.Positional[0], out var error);
        if (row == null) return ToolVerbs.Usage(e, $"{verb}: the level line does not read: {error}");
        o.WriteLine(SpaceCode.Encode(row));
        return 0;
    }

    public static int Decode(string[] args, TextWriter o, TextWriter e)
    {
        const string verb = "levels decode";
        if (LevelToolVerbs.Args(verb, args, [], 1, e, out int exit) is not { } opts) return exit;
        if (opts.Positional.Count == 0) return ToolVerbs.Usage(e, $"{verb}: say which code");
        // Unlike a bad line in Code, a code that does not decode returns 1 here without going
        // through Usage.
        if (!SpaceCode.TryDecode(opts.Positional[0], out var row, out var error))
        {
            e.WriteLine($"gravity-lanes {verb}: {error}");
            return 1;
        }
        o.WriteLine(row);
        return 0;
    }
}
