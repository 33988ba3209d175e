/*
 * Checks the report of where the game keeps its settings, progress, made spaces and log. The cases
 * with made-up locations call PathsVerb directly through the two Run helpers, so their results do
 * not depend on the machine. The last case goes through ToolVerbs instead and compares the report
 * with what UserConfig finds in the real environment. Several assertions pick lines by index, so
 * the order of the lines is under test as well as their wording.
 */
using GravityLanes.App.Tools;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Tools;

public class PathsVerbTests
{
    private static (int code, string[] lines, string errors) Run(SettingsLocation where, params string[] args) => Run(where, null, args);

    /// <summary>
    /// Without a spaces location the report has no made spaces line. Empty entries are dropped so
    /// that the newline ending the output does not count as a line.
    /// </summary>
    private static (int code, string[] lines, string errors) Run(SettingsLocation where, DataFileLocation? spaces, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = PathsVerb.Run(args, o, e, where, spaces);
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

    [Theory]
    [InlineData("/home/p/.local/share/gravity-lanes/spaces.txt", null, "made spaces: /home/p/.local/share/gravity-lanes/spaces.txt")]
    [InlineData(null, "HOME is not set", "made spaces: none (HOME is not set); the game keeps them in memory")]
    public void Paths_names_the_made_spaces_file_or_says_they_live_in_memory(string? file, string? problem, string expected)
    {
        // With a spaces location, its line comes third, after settings and progress and before the
        // log, hence index 2 below.
        var (code, lines, _) = Run(new SettingsLocation("/home/p/.config/gravity-lanes/settings.json", null), new DataFileLocation(file, problem));
        Assert.Equal(0, code);
        Assert.Equal(expected, lines[2]);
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
        // Paths differ between machines, so only the text before each line's first colon is
        // compared.
        Assert.Equal(new[] { "settings", "progress", "made spaces", "log" }, lines.Select(l => l.Split(':')[0]));
        // The machine running the tests may have no place for settings, so both outcomes are
        // accepted.
        if (UserConfig.Locate().File is { } file) Assert.Equal("settings: " + file, lines[0]);
        else Assert.StartsWith("settings: none", lines[0]);

        // The same writers are used again, which is why the first report was split into lines
        // before this call.
        Assert.Equal(2, ToolVerbs.Run(["paths", "--all"], Tables.BuiltIn, new StringReader(""), o, e));
        Assert.Contains("paths: unexpected argument '--all'", e.ToString());
    }
}
