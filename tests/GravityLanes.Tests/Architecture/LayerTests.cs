using GravityLanes.Game.flow;

namespace GravityLanes.Tests.Architecture;

/// <summary>
/// The game's folders depend on one another one way, bottom to top: the level table and the rules;
/// the solver; the board's model and its turn; the board's templates and decor; the board on screen
/// (turn); the controllers and the board builder that wires boards to them (flow); the interface
/// (ui); the services, which the controllers and the interface reach only through interfaces (and
/// the plain data the services hand over: records, enums, tables). The game
/// world composes them all and stands above them. Read from the compiled game assembly, so a reference
/// hidden in a lambda or a fully qualified name counts as much as a using.
/// </summary>
public class LayerTests
{
    private const string Root = "GravityLanes.Game.";

    /// <summary>Each folder's rank: a folder may use the folders of a lower rank and its own.</summary>
    private static readonly Dictionary<string, int> Rank = new()
    {
        ["level"] = 0,
        ["rules"] = 0,
        ["solver"] = 1,
        ["spaces"] = 2,
        ["model"] = 2,
        ["board"] = 3,
        ["turn"] = 4,
        ["flow"] = 5,
        ["ui"] = 6,
        ["services"] = 7,
    };

    /// <summary>Composes every folder: it may use them all, and nothing in them uses it.</summary>
    private const string World = Root + "flow.GameWorld";

    /// <summary>What the services may use themselves: the level table, the rules, and the names of the stored settings.</summary>
    private static readonly string[] ServicesMayUse = { "level", "rules" };

    /// <summary>
    /// References against the grain that are still to untangle, "from -> to" by type. The list only
    /// shrinks: a reference that is gone must leave it (the test says so), and a new one fails.
    /// </summary>
    private static readonly HashSet<string> StillToUntangle = new()
    {
        // The board builder gives each board it builds its transitions, which belong to the interface.
        "flow.LevelCreator -> ui.Animations",
        // The interface shows what the transmission service plays, and places itself in the safe area.
        "ui.GameInterface -> services.LocalTransmission",
        "ui.GameInterface -> services.SafeArea",
        // The keyboard map skips a transmission on the service itself.
        "ui.GameKeys -> services.LocalTransmission",
    };

    private static readonly Lazy<(IReadOnlyDictionary<string, IReadOnlySet<string>> Uses, IReadOnlySet<string> Seams)> Game = new(() =>
    {
        string path = typeof(GameWorld).Assembly.Location;
        return (TypeReferences.Read(path), TypeReferences.Seams(path));
    });

    private static string? Folder(string type) =>
        type.StartsWith(Root, StringComparison.Ordinal) && type.IndexOf('.', Root.Length) is var dot and > 0
            ? type[Root.Length..dot] : null;

    private static bool Allowed(string from, string to, IReadOnlySet<string> seams)
    {
        if (from == World) return true;
        if (to == World) return false;
        if (Folder(from) is not { } a || Folder(to) is not { } b || a == b) return true;
        if (!Rank.TryGetValue(a, out int ra) || !Rank.TryGetValue(b, out int rb)) return false;
        if (a == "services") return ServicesMayUse.Contains(b);
        if (b == "services") return seams.Contains(to);
        return rb <= ra;
    }

    private static List<string> AgainstTheGrain()
    {
        var (uses, seams) = Game.Value;
        return uses
            .SelectMany(kv => kv.Value.Select(to => (From: kv.Key, To: to)))
            .Where(e => !Allowed(e.From, e.To, seams))
            .Select(e => $"{e.From[Root.Length..]} -> {e.To[Root.Length..]}")
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    [Fact]
    public void No_folder_uses_one_above_it_beyond_the_references_still_to_untangle()
    {
        var unexpected = AgainstTheGrain().Where(e => !StillToUntangle.Contains(e)).ToList();
        Assert.True(unexpected.Count == 0, "against the grain:\n" + string.Join("\n", unexpected));
    }

    [Fact]
    public void Every_reference_still_to_untangle_is_still_there()
    {
        var found = AgainstTheGrain().ToHashSet();
        var gone = StillToUntangle.Where(e => !found.Contains(e)).Order(StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "untangled, take them off the list:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void The_reader_sees_references_made_in_lambdas_signatures_and_bodies()
    {
        var (uses, _) = Game.Value;
        // The world builds the interface in its constructor, and the interface is built of the board's sprites.
        Assert.Contains(Root + "ui.GameInterface", uses[World]);
        Assert.Contains(Root + "board.Sprites", uses[Root + "ui.GameInterface"]);
        // The solver's search names the compact board only inside method bodies and generic arguments.
        Assert.Contains(Root + "solver.CompactBoard", uses[Root + "solver.Solver"]);
        Assert.False(Allowed(Root + "flow.LevelCreator", Root + "ui.Animations", new HashSet<string>()));
        Assert.True(Allowed(Root + "ui.Animations", Root + "flow.LevelCreator", new HashSet<string>()));
    }
}
