using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Kill;

/// <summary>
/// The made spaces the copies reported (the maker's <c>code</c>, <c>spaces</c> and <c>index</c> on their state
/// lines): every space any copy ever showed, and, with one copy, the spaces in the file's order as that copy
/// last showed them (followed from what each block did: an edit changes the space in the maker, "new" and "open
/// code" add one at the end, "delete" takes the one that was in the maker away). After a kill the file must hold
/// every space the one copy kept, and no space no copy ever showed; the space a block cut short by the kill was
/// changing may be the version before or after the change.
/// </summary>
internal sealed class SpacesRecord
{
    private readonly bool _shared;
    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);
    private List<string> _kept = new();
    private int _index = -1;

    /// <param name="shared">Several copies run at once: each shows only the space in its own maker, so only what was ever shown is held.</param>
    public SpacesRecord(bool shared) => _shared = shared;

    /// <summary>The most spaces the file held at a check, and how many different spaces were shown.</summary>
    public int MostInFile { get; private set; }
    public int Shown => _shown.Count;

    /// <summary>Takes a state line given after a block that did <paramref name="change"/>; says what does not add up, else null.</summary>
    public string? Take(Seen s, SpaceChange change)
    {
        if (!s.HasMaker) return null;
        var maker = s.Maker;
        _shown.Add(maker.Code);
        if (_shared) return null;
        switch (change)
        {
            case SpaceChange.Open when _kept.Count == 0:
                _kept.Add(maker.Code);
                break;
            case SpaceChange.Add when maker.Spaces == _kept.Count + 1:
                _kept.Add(maker.Code);
                break;
            case SpaceChange.Delete when _index >= 0 && _index < _kept.Count:
                _kept.RemoveAt(_index);
                if (_kept.Count == 0) _kept.Add(maker.Code);
                break;
        }
        _index = maker.Index;
        if (maker.Spaces != _kept.Count || maker.Index < 0 || maker.Index >= _kept.Count)
            return $"the maker showed space {maker.Index} of {maker.Spaces} after a block that did {change}, but {_kept.Count} were kept";
        _kept[maker.Index] = maker.Code;
        return null;
    }

    /// <summary>
    /// What the file holds that it should not, or lacks, after a kill; <paramref name="cutShort"/>: the killed
    /// copy was in the middle of a block that changes spaces. The file is then taken as what was kept.
    /// </summary>
    public List<string> Check(List<string>? inFile, bool cutShort)
    {
        var problems = new List<string>();
        var file = inFile ?? new List<string>();
        int allowed = cutShort ? 1 : 0;
        var neverShown = file.Where(c => !_shown.Contains(c)).ToList();
        if (neverShown.Count > allowed) problems.Add($"the made spaces' file holds {neverShown.Count} spaces no copy ever showed: {string.Join(", ", neverShown)}");
        if (!_shared)
        {
            var missing = Without(_kept, file);
            if (missing.Count > allowed) problems.Add($"the made spaces' file lost {missing.Count} spaces the copy kept: {string.Join(", ", missing)}");
            var extra = Without(file, _kept);
            if (extra.Count > allowed) problems.Add($"the made spaces' file holds {extra.Count} spaces more than the copy kept: {string.Join(", ", extra)}");
        }
        _shown.UnionWith(file);
        _kept = file;
        _index = -1;
        MostInFile = Math.Max(MostInFile, file.Count);
        return problems;
    }

    /// <summary>The codes of <paramref name="from"/> left when each of <paramref name="taken"/> takes one equal to it away.</summary>
    private static List<string> Without(List<string> from, List<string> taken)
    {
        var left = new List<string>(from);
        foreach (var code in taken) left.Remove(code);
        return left;
    }
}
