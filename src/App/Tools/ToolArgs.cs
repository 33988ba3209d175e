using System.Globalization;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools;

/// <summary>
/// The arguments of a tool verb: options that each take one value (<c>--out FILE</c>) among plain
/// arguments. Whatever is wrong is one sentence naming the argument at fault.
/// </summary>
public sealed class ToolArgs
{
    private readonly Dictionary<string, string> _values = new();
    private readonly HashSet<string> _flags = new();

    private ToolArgs() { }

    public List<string> Positional { get; } = new();

    /// <summary>The value given for an option, or null when it was not given.</summary>
    public string? this[string option] => _values.GetValueOrDefault(option);

    /// <summary>Whether a flag (an option without a value) was given.</summary>
    public bool Has(string flag) => _flags.Contains(flag);

    /// <summary>
    /// Reads the arguments; <paramref name="problem"/> is null when they read, else the one thing wrong with
    /// them. Options named in <paramref name="flags"/> take no value.
    /// </summary>
    public static ToolArgs Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> options, out string? problem, IReadOnlyCollection<string>? flags = null)
    {
        var parsed = new ToolArgs();
        problem = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) { parsed.Positional.Add(arg); continue; }
            if (!options.Contains(arg))
            {
                problem = $"unknown option {Named(arg)}";
                return parsed;
            }
            if (flags != null && flags.Contains(arg))
            {
                if (!parsed._flags.Add(arg)) { problem = $"{arg} is given twice"; return parsed; }
                continue;
            }
            // An option name where the value should be is a missing value, not a value.
            if (i + 1 >= args.Count || options.Contains(args[i + 1]))
            {
                problem = $"{arg} needs a value";
                return parsed;
            }
            if (!parsed._values.TryAdd(arg, args[++i]))
            {
                problem = $"{arg} is given twice";
                return parsed;
            }
        }
        return parsed;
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
