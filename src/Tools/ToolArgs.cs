using System.Globalization;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools;

/// <summary>
/// How a command line is read: the options it knows and, for the window's command line, its looser forms.
/// A tool verb's defaults: each option once, its value the next argument unless that names an option.
/// </summary>
public sealed record ArgGrammar(IReadOnlyCollection<string> Options)
{
    /// <summary>Options that take no value.</summary>
    public IReadOnlyCollection<string> Flags { get; init; } = [];
    /// <summary>Other spellings of an option ("-h" for "--help").</summary>
    public IReadOnlyDictionary<string, string> Aliases { get; init; } = new Dictionary<string, string>();
    /// <summary>What each option's value is, for the message when it is missing ("a level number"); else "a value".</summary>
    public IReadOnlyDictionary<string, string> ValueNames { get; init; } = new Dictionary<string, string>();
    /// <summary>Whether <c>--name=value</c> gives a value.</summary>
    public bool InlineValues { get; init; }
    /// <summary>Whether an option given again replaces its value, instead of being refused.</summary>
    public bool LastWins { get; init; }
    /// <summary>Whether the argument after an option is its value even when it looks like an option.</summary>
    public bool NextIsValue { get; init; }
    /// <summary>Whether plain arguments are taken; else each is refused, and one starting with '-' is an unknown option.</summary>
    public bool Positionals { get; init; } = true;

    public string ValueName(string option) => ValueNames.GetValueOrDefault(option, "a value");
}

/// <summary>One option as given: its name, its value (null for a flag) and whether it came as <c>--name=value</c>.</summary>
public readonly record struct GivenOption(string Name, string? Value, bool Inline);

/// <summary>
/// The arguments of a command line: options among plain arguments, read by one grammar. Whatever is wrong
/// is one sentence naming the argument at fault.
/// </summary>
public sealed class ToolArgs
{
    private readonly Dictionary<string, string> _values = new();
    private readonly HashSet<string> _flags = new();

    private ToolArgs() { }

    public List<string> Positional { get; } = new();

    /// <summary>The options in the order given.</summary>
    public List<GivenOption> Given { get; } = new();

    /// <summary>The value given for an option, or null when it was not given.</summary>
    public string? this[string option] => _values.GetValueOrDefault(option);

    /// <summary>Whether a flag (an option without a value) was given.</summary>
    public bool Has(string flag) => _flags.Contains(flag);

    /// <summary>
    /// Reads a tool verb's arguments; <paramref name="problem"/> is null when they read, else the one thing wrong
    /// with them. Options named in <paramref name="flags"/> take no value.
    /// </summary>
    public static ToolArgs Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> options, out string? problem, IReadOnlyCollection<string>? flags = null) =>
        Parse(args, new ArgGrammar(options) { Flags = flags ?? [] }, out problem);

    /// <summary>
    /// Reads the arguments by <paramref name="grammar"/>, stopping at the first thing wrong: a problem of the
    /// grammar's, or the one <paramref name="check"/> (when given) finds in an option as it is read.
    /// </summary>
    public static ToolArgs Parse(IReadOnlyList<string> args, ArgGrammar grammar, out string? problem, Func<GivenOption, string?>? check = null)
    {
        var parsed = new ToolArgs();
        problem = null;
        for (int i = 0; i < args.Count && problem == null; i++)
        {
            var arg = args[i];
            if (!IsOption(arg, grammar)) { problem = parsed.TakePlain(arg, grammar); continue; }
            var (name, inline) = Split(arg, grammar);
            if (!grammar.Options.Contains(name)) { problem = $"unknown option {Named(arg)}"; continue; }
            string? value = null;
            if (!grammar.Flags.Contains(name) && (value = inline ?? NextValue(args, ref i, grammar)) == null)
            {
                problem = $"{name} needs {grammar.ValueName(name)}";
                continue;
            }
            var given = new GivenOption(name, value, inline != null);
            problem = parsed.Take(given, grammar) ?? check?.Invoke(given);
        }
        return parsed;
    }

    private static bool IsOption(string arg, ArgGrammar grammar) => arg.StartsWith("--", StringComparison.Ordinal) || grammar.Aliases.ContainsKey(arg);

    /// <summary>The option's name (its alias resolved) and, where the grammar allows <c>--name=value</c>, the value given so.</summary>
    private static (string Name, string? Inline) Split(string arg, ArgGrammar grammar)
    {
        if (grammar.Aliases.TryGetValue(arg, out var full)) return (full, null);
        int eq = arg.IndexOf('=');
        return grammar.InlineValues && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>The argument after an option as its value; null when there is none (or it names an option, where that counts as none).</summary>
    private static string? NextValue(IReadOnlyList<string> args, ref int i, ArgGrammar grammar)
    {
        if (i + 1 >= args.Count || (!grammar.NextIsValue && grammar.Options.Contains(args[i + 1]))) return null;
        return args[++i];
    }

    private string? TakePlain(string arg, ArgGrammar grammar)
    {
        if (!grammar.Positionals) return arg.StartsWith('-') ? $"unknown option {Named(arg)}" : $"unexpected argument {Named(arg)}";
        Positional.Add(arg);
        return null;
    }

    private string? Take(GivenOption given, ArgGrammar grammar)
    {
        bool fresh = given.Value == null ? _flags.Add(given.Name) : _values.TryAdd(given.Name, given.Value);
        if (!fresh && !grammar.LastWins) return $"{given.Name} is given twice";
        if (given.Value != null) _values[given.Name] = given.Value;
        Given.Add(given);
        return null;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, written in plain digits.</summary>
    public static bool TryNumber(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>Why a file cannot be written at the path given for <paramref name="option"/>, or null when it can.</summary>
    public static string? OutputProblem(string option, string path) =>
        SafeFile.CheckOutput(path) is { } problem ? $"{option} {Quoted(path)}: {problem}" : null;

    /// <summary>Reads the file given for <paramref name="option"/>; null and a sentence saying why when it cannot be read.</summary>
    public static string? ReadInput(string option, string path, out string problem)
    {
        try
        {
            problem = "";
            return SafeFile.ReadAllText(path);
        }
        catch (IOException e)
        {
            problem = $"{option} {Quoted(path)}: {e.Message}";
            return null;
        }
    }

    /// <summary>An argument in quotes, as a message names it (an empty one as '').</summary>
    public static string Named(string arg) => arg.Length == 0 ? "''" : $"'{Quoted(arg)}'";

    /// <summary>An argument as the user typed it, shown so an empty or long one is still seen.</summary>
    public static string Quoted(string arg) => arg.Length == 0 ? "''" : arg.Length > 80 ? arg[..40] + "…" + arg[^20..] : arg;
}
