using GravityLanes.Game.solver;

namespace GravityLanes.App.Tools.Levels;

/// <summary>
/// What the generator is doing, for the progress lines of levels generate: how many levels have been
/// searched for, which ones are still being searched, the chapter being put together, and the placements
/// tried so far. The searches write it from many threads and the line printer reads it from another;
/// nothing in it steers a search, so the table comes out the same with or without it.
/// </summary>
public sealed class GenerationProgress
{
    private const int LevelsNamed = 4;
    private readonly object _gate = new();
    private readonly SortedSet<int> _searching = new();
    private int _done, _total, _chapter = -1, _chapterLevel, _try;

    /// <summary>Placements tried by every search of the run.</summary>
    public SearchTally Tally { get; } = new();

    internal void Planned(int levels)
    {
        lock (_gate) { _total += levels; }
    }

    internal void Started(int level)
    {
        lock (_gate) { _searching.Add(level); }
    }

    internal void Finished(int level)
    {
        lock (_gate)
        {
            _searching.Remove(level);
            _done++;
        }
    }

    /// <summary>The chapters are being put together: this level of this chapter, on its first try (0) or a later one.</summary>
    internal void Chapter(int chapter, int level, int attempt)
    {
        lock (_gate) { (_chapter, _chapterLevel, _try) = (chapter, level, attempt); }
    }

    /// <summary>Levels searched for so far, of those planned.</summary>
    public (int Done, int Total) Levels
    {
        get { lock (_gate) return (_done, _total); }
    }

    /// <summary>
    /// One progress line: while the levels are searched for, how many are done and which are still being
    /// searched (with their chapters); while the chapters are put together, the chapter, its level and the
    /// try; always the placements tried so far.
    /// </summary>
    public string Line(TimeSpan elapsed)
    {
        string where;
        lock (_gate)
        {
            if (_chapter >= 0)
                where = $"putting chapter {ChapterName(_chapter)} together: level {_chapterLevel}" + (_try > 0 ? $", try {_try + 1}" : "");
            else
            {
                where = $"searched {_done}/{_total} levels";
                if (_searching.Count > 0)
                {
                    var named = _searching.Take(LevelsNamed).GroupBy(LevelTableBuilder.ChapterOf)
                        .Select(g => $"{And(g.Select(l => l.ToString()).ToList())} (chapter {ChapterName(g.Key)})");
                    where += $"; searching level{(_searching.Count > 1 ? "s" : "")} " + string.Join(", ", named)
                        + (_searching.Count > LevelsNamed ? $" and {_searching.Count - LevelsNamed} more" : "");
                }
            }
        }
        return $"  {where}; {Tally.Placements:N0} placements tried ({elapsed.TotalSeconds:F0} s)";
    }

    private static string And(List<string> items) => items.Count == 1 ? items[0] : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];

    private static string ChapterName(int chapter) => chapter == LevelTableBuilder.SecretChapter ? $"{chapter}, the secret levels" : chapter.ToString();
}
