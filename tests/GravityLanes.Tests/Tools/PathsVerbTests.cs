using GravityLanes.App.Tools;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Tools;

public class PathsVerbTests
{
    private static (int code, string[] lines, string errors) Run(SettingsLocation where, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = PathsVerb.Run(args, o, e, where);
        return (code, o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), e.ToString());
    }

    [Fact]
    public void Paths_names_the_settings_and_progress_file_and_says_the_log_goes_to_standard_error()
    {
        var (code, lines, errors) = Run(new SettingsLocation("/home/p/.config/gravity-lanes/settings.json", null));
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal(new[]
        {
            "settings: /home/p/.config/gravity-lanes/settings.json",
            "progress: /home/p/.config/gravity-lanes/settings.json",
            "log: standard error (the game keeps no log file)",
        }, lines);
    }

    [Fact]
    public void Paths_says_when_the_settings_live_in_memory_only()
    {
        var (code, lines, _) = Run(new SettingsLocation(null, "HOME is not set"));
        Assert.Equal(0, code);
        Assert.StartsWith("settings: none (HOME is not set)", lines[0]);
        Assert.Contains("memory", lines[1]);
    }

    [Fact]
    public void Paths_is_a_verb_of_the_command_line_and_takes_no_arguments()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(0, ToolVerbs.Run(["paths"], Tables.BuiltIn, new StringReader(""), o, e));
        var lines = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "settings", "progress", "log" }, lines.Select(l => l.Split(':')[0]));
        if (UserConfig.Locate().File is { } file) Assert.Equal("settings: " + file, lines[0]);
        else Assert.StartsWith("settings: none", lines[0]);

        Assert.Equal(2, ToolVerbs.Run(["paths", "--all"], Tables.BuiltIn, new StringReader(""), o, e));
        Assert.Contains("paths: unexpected argument '--all'", e.ToString());
    }
}
