namespace GravityLanes.App.Tools;

/// <summary>
/// One figure of what a player gets: measured beside its reference (a ratio against a goal) or on its own
/// (<paramref name="Absolute"/>: the figure itself against the goal, at most or under it).
/// </summary>
public sealed record Figure(string Name, double? Measured, double? Reference, string Unit, string ReferenceName, double Goal, bool Absolute = false)
{
    private double? Value => Absolute ? Measured : Measured / Reference;

    public bool? Met => Value is { } v ? v <= Goal : null;

    private static string Number(double v) => v >= 100 ? $"{v:F0}" : v >= 10 ? $"{v:F1}" : $"{v:F2}";

    private string MeasuredText => Measured is { } m ? $"{Number(m)} {Unit}" : "not measured";
    private string ReferenceText => Reference is { } r ? $"{Number(r)} {Unit} ({ReferenceName})" : ReferenceName;
    private string RatioText => Absolute || Value is not { } v ? "" : $"{v:F2}x";
    private string GoalText => Absolute ? $"at most {Number(Goal)} {Unit}" : $"at most {Goal:F1}x";
    private string MetText => Met switch { true => "met", false => "not met", null => "" };

    /// <summary>The figures as a table, one line each.</summary>
    public static void Print(IReadOnlyList<Figure> figures, TextWriter o)
    {
        var rows = figures.Select(f => new[] { f.Name, f.MeasuredText, f.ReferenceText, f.RatioText, f.GoalText, f.MetText }).ToList();
        var head = new[] { "figure", "measured", "reference", "ratio", "goal", "" };
        var widths = Enumerable.Range(0, head.Length).Select(i => rows.Append(head).Max(r => r[i].Length)).ToArray();
        foreach (var row in rows.Prepend(head))
            o.WriteLine(string.Join("  ", row.Select((cell, i) => cell.PadRight(widths[i]))).TrimEnd());
    }
}
