using GravityLanes.App;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Tools;

/// <summary>
/// Every command that writes a file, pointed at a place no file may be written: refused with one line and
/// exit 2 before any work, nothing written through a link, nothing replaced, nothing left beside it.
/// </summary>
public class HostileOutputTests
{
    /// <summary>The commands that write, OUT standing for the target and IN for a file they read.</summary>
    private static readonly (string Writer, string CommandLine, string Name)[] Writers =
    {
        ("render", "levels render 5 --out OUT", "level.png"),
        ("sheet", "levels sheet --chapter 61 --out OUT", "sheet.png"),
        ("stats", "levels stats --plot OUT", "plot.png"),
        ("generate", "levels generate --seed 1 --out OUT", "levels.txt"),
        ("chapters", "levels chapters --lines IN --out OUT", "chapters.txt"),
        ("screenshot", "--level 1 --screenshot OUT", "shot.png"),
        ("script", "--level 1 --screenshot SHOT --script PICTURE", "picture.png"),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var (writer, _, _) in Writers)
            foreach (var kind in HostileTarget.Kinds) data.Add(writer, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_target_is_refused_before_any_work_and_left_as_it_was(string writer, string kind)
    {
        var (_, commandLine, name) = Writers.Single(w => w.Writer == writer);
        using var target = new HostileTarget(kind, name);
        var input = Path.Combine(target.Folder, "elsewhere", "victim.txt");
        var args = commandLine.Split(' ').Select(a => a switch
        {
            "OUT" => target.Path,
            "IN" => input,
            "SHOT" => Path.Combine(target.Folder, "elsewhere", "shot.png"),
            "PICTURE" => "settle; picture " + target.Path,
            _ => a,
        }).ToArray();
        var o = new StringWriter();
        var e = new StringWriter();

        int code = Entry.Run(args, new StringReader(""), o, e);

        var errors = e.ToString();
        Assert.True(code == 2, $"exit {code}: {errors}{o}");
        var first = errors.Split('\n')[0];
        Assert.StartsWith("gravity-lanes", first);
        Assert.Contains(writer switch { "stats" => "--plot", "screenshot" => "--screenshot", "script" => "--script 'picture", _ => "--out" }, first);
        Assert.DoesNotContain("   at ", errors);
        // Refused before the work: the generator's progress, the stats tables are never printed.
        Assert.Equal("", o.ToString());
        target.AssertUntouched();
    }
}
