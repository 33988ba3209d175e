using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// Which level is on the board: building it in a fresh level container, opening a chosen one at once,
/// going on after a solved one, replaying, finishing (progress), and undo and redo on the board on screen.
/// </summary>
public sealed class LevelFlow
{
    /// <summary>The last regular level; the two after it are the secret levels.</summary>
    public const int LastRegular = LevelTable.LastRegularLevel;

    private readonly Scene _scene;
    private readonly KeyValueStore _store;
    private readonly InputControl _gates;
    private readonly Banner _banner;
    private readonly MovesBudget _moves;
    private readonly PlayerFeedback _feedback;
    private readonly Func<int, SceneObject> _buildLevel;
    private readonly LevelViews _views;

    /// <summary>The interface's objects the level flow shows things on; any of them may be absent (a scene without an interface).</summary>
    /// <param name="Label">The level's label.</param>
    /// <param name="UndoPanel">The out-of-moves panel.</param>
    /// <param name="CompletedPanel">The panel after the last regular level.</param>
    /// <param name="Canvas">The interface canvas's animator (takes "LevelCompleted").</param>
    /// <param name="ResetWayOn">Takes the way on after a solved level away.</param>
    public sealed record LevelViews(SceneObject? Label, SceneObject? UndoPanel, SceneObject? CompletedPanel, Animator? Canvas, Action? ResetWayOn);

    /// <param name="table">The levels and chapters the game plays.</param>
    /// <param name="buildLevel">Builds table level n in the active container and returns the board's root.</param>
    public LevelFlow(LevelTable table, Scene scene, KeyValueStore store, InputControl gates, Banner banner, MovesBudget moves, PlayerFeedback feedback,
        Func<int, SceneObject> buildLevel, LevelViews views)
    {
        Table = table;
        _scene = scene;
        _store = store;
        _gates = gates;
        _banner = banner;
        _moves = moves;
        _feedback = feedback;
        _buildLevel = buildLevel;
        _views = views;
    }

    /// <summary>The levels and chapters the game plays.</summary>
    public LevelTable Table { get; }

    /// <summary>The level on screen.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>The level container of the board on screen (the newest one).</summary>
    public LevelContainer? Container { get; private set; }

    /// <summary>The board component of the newest board built.</summary>
    public BoardView? Board { get; private set; }

    /// <summary>The transitions of the board on screen.</summary>
    public IBoardTransitions? BoardTransitions => Board?.GameObject.GetComponent<IBoardTransitions>();

    /// <summary>Level containers made in this run, so every container name is new.</summary>
    public int ContainersMade { get; private set; }

    /// <summary>The next board is the same level again: it comes in a little slower.</summary>
    public bool ReplayMode { get; private set; }

    /// <summary>The next board walks through its solution.</summary>
    public bool HintMode { get; private set; }

    /// <summary>No board has started in this run yet (the first one warms up the lane queries).</summary>
    public bool FirstBoard { get; private set; } = true;

    private Track LevelChanges => _levelChanges ??= new Track(_scene.Routines, "level change");
    private Track? _levelChanges;

    /// <summary>A level change has been asked for and its board is not built yet.</summary>
    public bool ChangePending => _levelChanges?.Busy ?? false;

    /// <summary>A level was opened at once, from the menu or the profile or a reset (the board on screen went without a transition).</summary>
    public event Action<int>? Jumped;

    /// <summary>The player went on to the next level after a solved one.</summary>
    public event Action<int>? WentOn;

    /// <summary>The level on screen was solved.</summary>
    public event Action<int>? Solved;

    /// <summary>A level was unlocked for the first time (the highest unlocked level is now this one).</summary>
    public event Action<int>? Unlocked;

    /// <summary>The space on screen (a board outside the table) was solved; nothing the table's levels keep changed.</summary>
    public event Action? SpaceSolved;

    /// <summary>The player took the way on under a solved space: where it leads is the space's own business.</summary>
    public event Action? SpaceWayOn;

    /// <summary>The number a space outside the table is shown as: no table level, no progress.</summary>
    public const int SpaceLevel = 0;

    /// <summary>A space outside the table is on the board (built by <see cref="OpenSpace"/>).</summary>
    public bool OnSpace => Level == SpaceLevel && _spaceBuild != null;

    private Func<SceneObject>? _spaceBuild;

    public void EndReplayMode() => ReplayMode = false;
    public void EndHintMode() => HintMode = false;
    public void FirstBoardStarted() => FirstBoard = false;

    /// <summary>The stored level, kept within the regular levels the table holds.</summary>
    public int StoredLevelToOpen() => Table.RegularLevelWithContent(_store.GetInt(StoreKeys.LevelOpened, 1));

    /// <summary>After 880 comes 1; after a secret level the stored highest unlocked level; else the next.</summary>
    public int NextLevelAfter(int level) =>
        level == LastRegular ? 1 : level > LastRegular ? StoredLevelToOpen() : level + 1;

    /// <summary>Start-up's level: it is built at once.</summary>
    public void Begin(int level)
    {
        Level = level;
        Build(level);
    }

    /// <summary>Unloads the board on screen and builds table level <paramref name="level"/> in a new container (tools and tests).</summary>
    public void OpenAtOnce(int level)
    {
        _spaceBuild = null;
        if (Container is { Loaded: true } old) _scene.Unload(old);
        Level = level;
        Build(level);
    }

    /// <summary>Unloads the board on screen and shows what <paramref name="build"/> builds, as level <paramref name="level"/>, in <paramref name="container"/> (or a new level container).</summary>
    public SceneObject Show(int level, Func<SceneObject> build, LevelContainer? container = null)
    {
        if (Container is { Loaded: true } old) _scene.Unload(old);
        _spaceBuild = null;
        container ??= _scene.CreateContainer($"NewLevel{level}_{ContainersMade++}");
        _scene.SetActive(container);
        Container = container;
        Level = level;
        var root = build();
        Board = root.GetChild(0).GetComponent<BoardView>();
        return root;
    }

    /// <summary>Makes the next level container ("NewLevel" + level + "_" + count), makes it active and builds the level in it.</summary>
    public void Build(int level)
    {
        if (level != SpaceLevel) _spaceBuild = null;
        var container = _scene.CreateContainer($"NewLevel{level}_{ContainersMade}");
        ContainersMade++;
        _scene.SetActive(container);
        Container = container;
        var root = level == SpaceLevel && _spaceBuild != null ? _spaceBuild() : _buildLevel(level);
        Board = root.GetChild(0).GetComponent<BoardView>();
        Log.Info($"level {level} opened ({container.Name})");
    }

    public void ShowLabel()
    {
        if (_views.Label != null) _views.Label.Text = Texts.LevelLabel(Level);
    }

    /// <summary>Opens a chosen level at once: the board on screen goes without a transition.</summary>
    public void Jump(int level)
    {
        OpenWithoutTransition(level, null);
        ShowLabel();
        Jumped?.Invoke(level);
    }

    /// <summary>
    /// Opens a space outside the table at once, as level <see cref="SpaceLevel"/>: replays and hints build it
    /// again with <paramref name="build"/>; solving it keeps no progress. The label shows <paramref name="label"/>.
    /// </summary>
    public void OpenSpace(Func<SceneObject> build, string label)
    {
        _banner.Clear();
        OpenWithoutTransition(SpaceLevel, build);
        if (_views.Label != null) _views.Label.Text = label;
    }

    /// <summary>Leaves a space for the stored table level, opened at once with none of a jump's offers.</summary>
    public void BackToTable()
    {
        _banner.Clear();
        OpenWithoutTransition(StoredLevelToOpen(), null);
        ShowLabel();
    }

    private void OpenWithoutTransition(int level, Func<SceneObject>? space)
    {
        _gates.SetInterface(false);
        _views.UndoPanel.SetShown(false);
        _moves.ForgetRunOuts();
        _views.ResetWayOn?.Invoke();
        if (Container is { Loaded: true } old) _scene.Unload(old);
        Level = level;
        _spaceBuild = space;
        Build(level);
        _feedback.PlaySound(services.Sound.Transition);
    }

    /// <summary>The way on after a solved level: the board flies off and the next one is built.</summary>
    public void GoOn()
    {
        if (OnSpace)
        {
            SpaceWayOn?.Invoke();
            return;
        }
        _gates.SetInterface(false);
        _banner.Clear();
        _views.ResetWayOn?.Invoke();
        SendBoardAway();
        Level = NextLevelAfter(Level);
        Build(Level);
        ShowLabel();
        WentOn?.Invoke(Level);
    }

    private void SendBoardAway()
    {
        if (BoardTransitions is { } board && Container != null) board.TransitionOut(Container, 4f);
    }

    /// <summary>Rebuilds the level on screen from its start.</summary>
    public void Replay()
    {
        _gates.SetInterface(false);
        _banner.Clear();
        _views.ResetWayOn?.Invoke();
        _scene.Routines.Start(Rebuild());
    }

    /// <summary>Rebuilds the level on screen, and the new board walks through its solution.</summary>
    public void ReplayWithHint()
    {
        HintMode = true;
        _scene.Routines.Start(Rebuild());
    }

    /// <summary>The rebuild, one frame later: the board flies off and the same level is built afresh.</summary>
    private IEnumerator<Wait?> Rebuild()
    {
        using (LevelChanges.Hold())
        {
            // The board on screen is leaving: it takes no placement in the frame before it goes.
            _gates.SetBoard(false);
            ReplayMode = true;
            yield return null;
            _views.UndoPanel.SetShown(false);
            SendBoardAway();
            Build(Level);
        }
    }

    /// <summary>The level on screen is solved: progress, congratulation, the way on, achievements.</summary>
    public void Finish()
    {
        _banner.StopBlinking();
        _moves.ForgetRunOuts();
        if (OnSpace)
        {
            _banner.Show(Texts.Spread(Texts.SpaceSolved), 0);
            _views.Canvas?.SetTrigger(Triggers.LevelCompleted);
            SpaceSolved?.Invoke();
            return;
        }
        SaveProgress();
        _banner.Show(Texts.Spread(Texts.CongratulationFor(Level)), 0);
        _views.Canvas?.SetTrigger(Triggers.LevelCompleted);
        Solved?.Invoke(Level);
    }

    private void SaveProgress()
    {
        if (Level < LastRegular)
        {
            int next = Level + 1;
            if (_store.GetInt(StoreKeys.LevelOpened, 0) < next)
            {
                _store.SetInt(StoreKeys.LevelOpened, next);
                Unlocked?.Invoke(next);
            }
        }
        else if (Level == LastRegular)
        {
            _views.CompletedPanel.SetShown(true);
        }
    }

    /// <summary>The undo control: the banner goes, the out-of-moves panel goes, the board takes its last placement back.</summary>
    public void Undo()
    {
        _gates.SetInterface(false);
        _banner.Clear();
        _views.UndoPanel.SetShown(false);
        if (Board != null) Board.Undo();
        else _gates.SetInterface(true);
    }

    /// <summary>Redo (a desktop addition): the board plays its last undone placement again, through the same rules.</summary>
    public void Redo()
    {
        if (Board == null) return;
        _banner.Clear();
        Board.Redo();
    }

    /// <summary>The scene is built again: every level container goes, and the modes with them.</summary>
    public void Forget()
    {
        ReplayMode = false;
        HintMode = false;
        _moves.ForgetRunOuts();
        foreach (var container in _scene.Containers.ToList())
            if (container.Loaded && container != _scene.Main) _scene.Unload(container);
        Container = null;
        Board = null;
        _spaceBuild = null;
    }
}
