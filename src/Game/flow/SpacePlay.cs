using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>Where a space outside the table came from.</summary>
public enum SpaceOrigin { Made, Daily, Endless, Code }

/// <summary>
/// A space outside the table in play: built through the real game as level <see cref="LevelFlow.SpaceLevel"/>
/// (moves, undo, replay, hints from its own steps, completion), with nothing the table's levels keep
/// changed by it. Also the daily space with its streak, and the endless spaces of a chosen request, each
/// generated beside the window's thread while the player waits.
/// </summary>
public sealed class SpacePlay
{
    private readonly LevelFlow _levels;
    private readonly RoutineRunner _routines;
    private readonly LocalClock _clock;
    private readonly MadeSpaces _made;
    private readonly Func<IDesktop> _desktop;
    private readonly Action<string> _showNote;
    private readonly Func<LevelRow, SceneObject> _build;
    private SpaceOrigin? _origin;
    private (DateOnly Day, LevelRow Row)? _daily;
    private DateOnly _dailyDay;
    private int _seeds = Environment.TickCount;
    private bool _kept;

    /// <param name="build">Builds a space's row on the board (in the level container the level flow made).</param>
    /// <param name="desktop">The desktop whose clipboard takes a shared code.</param>
    /// <param name="showNote">Shows a short note to the player.</param>
    public SpacePlay(LevelFlow levels, RoutineRunner routines, KeyValueStore store, LocalClock clock, MadeSpaces made,
        Func<IDesktop> desktop, Action<string> showNote, Func<LevelRow, SceneObject> build)
    {
        _levels = levels;
        _routines = routines;
        _clock = clock;
        _made = made;
        _desktop = desktop;
        _showNote = showNote;
        _build = build;
        Streak = new DailyStreak(store);
        levels.SpaceSolved += OnSolved;
        levels.SpaceWayOn += WayOn;
    }

    /// <summary>The days the daily space was solved in a row.</summary>
    public DailyStreak Streak { get; }

    /// <summary>A space outside the table is on the board (a table level opened since ends it).</summary>
    public bool Playing => _origin != null && _levels.OnSpace;

    public SpaceOrigin? Origin => Playing ? _origin : null;
    public LevelRow? Row => Playing ? _row : null;
    private LevelRow? _row;

    /// <summary>The code of the space in play, or null.</summary>
    public string? Code => Playing ? _code : null;
    private string? _code;

    /// <summary>What the endless spaces are asked for (kept while the game runs).</summary>
    public SpaceRequest Request { get; private set; } = new(4, 4, 2, SpaceFeatures.Attract);

    /// <summary>A space is being generated beside the window's thread; null when none is.</summary>
    public Task<LevelRow?>? Work { get; private set; }

    /// <summary>Waits, up to <paramref name="most"/>, for a space being made (tools that run the game faster than time).</summary>
    public void WaitForWork(TimeSpan most)
    {
        if (Work is IAsyncResult work) work.AsyncWaitHandle.WaitOne(most);
    }

    /// <summary>The player went back from a space (the table level is on the board again, or the maker takes over).</summary>
    public event Action<SpaceOrigin>? Left;

    /// <summary>A space was put on the board (the menu makes way for it).</summary>
    public event Action<SpaceOrigin>? Started;

    /// <summary>The space in play was solved.</summary>
    public event Action<SpaceOrigin, LevelRow>? Solved;

    /// <summary>The endless request changed.</summary>
    public event Action? RequestChanged;

    /// <summary>A space began to be made beside the window's thread (true), or is back, made or not (false).</summary>
    public event Action<bool>? Finding;

    /// <summary>The local date the daily space and the streak go by.</summary>
    public DateOnly Today => DateOnly.FromDateTime(_clock.Now);

    /// <summary>The daily streak as it stands today.</summary>
    public int StreakToday => Streak.On(Today);

    /// <summary>Plays <paramref name="row"/> on the board, at once, as a space from <paramref name="origin"/>.</summary>
    public void Play(LevelRow row, SpaceOrigin origin)
    {
        _origin = origin;
        _row = row;
        _code = SpaceCode.Encode(row);
        _kept = false;
        _levels.OpenSpace(() => _build(row), LabelFor(origin));
        Log.Info($"{origin} space in play: {_code}");
        Started?.Invoke(origin);
    }

    private static string LabelFor(SpaceOrigin origin) => origin switch
    {
        SpaceOrigin.Daily => Texts.DailyLabel,
        SpaceOrigin.Endless => Texts.EndlessLabel,
        SpaceOrigin.Made => Texts.MadeLabel,
        _ => Texts.SharedLabel,
    };

    /// <summary>Back (the control or Escape): the table level is built again, and <see cref="Left"/> is raised.</summary>
    public void Leave()
    {
        if (!Playing) return;
        var origin = _origin!.Value;
        _origin = null;
        _levels.BackToTable();
        Left?.Invoke(origin);
    }

    /// <summary>"share": the space's code goes to the clipboard, and a note says so.</summary>
    public void Share()
    {
        if (Code is not { } code) return;
        _desktop().CopyText(code);
        _showNote(Texts.CodeCopied);
    }

    /// <summary>"keep" (a daily or endless space): kept once among the made spaces, and a note says so.</summary>
    public void Keep()
    {
        if (!CanKeep || _row == null) return;
        if (!_kept) _made.Add(_row);
        _kept = true;
        _showNote(Texts.SpaceKept);
    }

    /// <summary>The space in play may be kept among the made spaces.</summary>
    public bool CanKeep => Origin is SpaceOrigin.Daily or SpaceOrigin.Endless;

    /// <summary>Today's space: generated once a day beside the window's thread, then played.</summary>
    public void PlayDaily()
    {
        var today = Today;
        if (_daily is { } d && d.Day == today)
        {
            PlayDailyRow(today, d.Row);
            return;
        }
        if (Work is { IsCompleted: false }) return;
        Generate(Task.Run<LevelRow?>(() => SpaceMaker.Daily(today)), row =>
        {
            _daily = (today, row!);
            PlayDailyRow(today, row!);
        });
    }

    private void PlayDailyRow(DateOnly day, LevelRow row)
    {
        _dailyDay = day;
        Play(row, SpaceOrigin.Daily);
    }

    /// <summary>
    /// "another one": a new proven space of the request, or one sentence when none turned up. While one endless
    /// space is played the next of the same request is already being made, so it is usually there at once.
    /// </summary>
    public void Another()
    {
        if (Work is { IsCompleted: false }) return;
        var request = Request;
        var next = _next is { } ready && ready.Request == request ? ready.Space : Making(request);
        _next = null;
        Generate(next, row =>
        {
            if (row == null)
            {
                _showNote(Texts.NoSpaceFound);
                return;
            }
            Play(row, SpaceOrigin.Endless);
            _next = (request, Making(request));
        });
    }

    /// <summary>The next endless space, made ahead while the one before it is played, and the request it was made for.</summary>
    private (SpaceRequest Request, Task<LevelRow?> Space)? _next;

    /// <summary>A space of the request being made on a worker thread, from the next seed.</summary>
    private Task<LevelRow?> Making(SpaceRequest request)
    {
        int seed = _seeds++;
        return Task.Run(() => SpaceMaker.Generate(request, seed));
    }

    /// <summary>Chooses what the endless spaces are asked for (held to 1-6 by 1-6 and 1-5 moves).</summary>
    public void Choose(SpaceRequest request)
    {
        Request = request with
        {
            Rows = Math.Clamp(request.Rows, 1, 6),
            Cols = Math.Clamp(request.Cols, 1, 6),
            Moves = Math.Clamp(request.Moves, 1, 5),
            Budget = 0,
        };
        RequestChanged?.Invoke();
    }

    /// <summary>Turns one feature of the endless request on or off.</summary>
    public void Toggle(SpaceFeatures feature) => Choose(Request with { Features = Request.Features ^ feature });

    /// <summary>Waits on the timeline for a space being made on a worker thread, then hands it on.</summary>
    private void Generate(Task<LevelRow?> work, Action<LevelRow?> then)
    {
        if (Work is { IsCompleted: false }) return;
        Work = work;
        // A space already made comes without the note flashing for one frame.
        if (!work.IsCompleted) Finding?.Invoke(true);
        _routines.Start(Arrival(work, then), holds: true);
    }

    private IEnumerator<Wait?> Arrival(Task<LevelRow?> work, Action<LevelRow?> then)
    {
        while (!work.IsCompleted) yield return null;
        Work = null;
        Finding?.Invoke(false);
        if (work.IsFaulted)
        {
            Log.Warn($"no space was made: {work.Exception?.GetBaseException().Message}");
            _showNote(Texts.NoSpaceFound);
            yield break;
        }
        then(work.Result);
    }

    private void OnSolved()
    {
        if (!Playing || _row == null) return;
        if (_origin == SpaceOrigin.Daily) Streak.Solved(_dailyDay);
        Solved?.Invoke(_origin!.Value, _row);
    }

    /// <summary>The way on under a solved space: another endless one, the maker again, or the table level.</summary>
    private void WayOn()
    {
        if (!Playing) return;
        if (_origin == SpaceOrigin.Endless) Another();
        else Leave();
    }
}
