using GravityLanes.Game.board;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    /// <summary>Makes the next level container ("NewLevel" + level + "_" + count), makes it active and builds the level in it.</summary>
    public void BuildLevel(int level)
    {
        var container = Scene.CreateContainer($"NewLevel{level}_{replaycount}");
        replaycount++;
        Scene.SetActive(container);
        activecontainer = container;
        var root = levelcreator!.CreatingScene(level);
        board = root.GetChild(0).GetComponent<BoardView>();
        Log.Info($"level {level} opened ({container.Name})");
    }

    public void SetLevelLabel()
    {
        if (LevelNumber != null) LevelNumber.Text = Texts.LevelLabel(currentscene);
    }

    /// <summary>Opens a chosen level at once: the board on screen goes without a transition.</summary>
    public void LoadScene(int scene)
    {
        InputEnable(false);
        SetActive(UndoPanel, false);
        outofmoves = 0;
        ui?.ResetWayOn();
        if (activecontainer is { Loaded: true } old) Scene.Unload(old);
        currentscene = scene;
        BuildLevel(scene);
        transitscene = false;
        PlaySound(services.Sound.Transition);
        MenuClose();
        SetLevelLabel();
        if (scene == 1 || (scene - 1) % 10 == 0) TitleAnim(false);
    }

    /// <summary>The way on after a solved level: the board flies off and the next one is built.</summary>
    public void NextScene()
    {
        InputEnable(false);
        ClearBanner();
        ui?.ResetWayOn();
        SendBoardAway();
        currentscene = NextLevelAfter(currentscene);
        BuildLevel(currentscene);
        SetLevelLabel();
        OfferAfterNextScene(currentscene);
    }

    /// <summary>After 880 comes 1; after a secret level the stored highest unlocked level; else the next.</summary>
    public int NextLevelAfter(int level) =>
        level == eli ? 1 : level > eli ? StoredLevelToOpen() : level + 1;

    private void SendBoardAway()
    {
        var anim = BoardAnimations;
        if (anim != null && activecontainer != null) anim.TransitionOut(activecontainer, 4f);
    }

    /// <summary>The first offer that applies to the level just built.</summary>
    private void OfferAfterNextScene(int level)
    {
        if ((level - 1) % 10 == 0) { TitleAnim(false); return; }
        if (level > 10 && level % 12 == 0 && store.GetInt(StoreKeys.RateUs, 0) != -1) { OpenInTurn(RateUsPanel, OfferTurn, () => SetActive(RateUsPanel, true)); return; }
        if ((level == 2 || level % 9 == 0) && store.GetInt(StoreKeys.GpgIsLoggedIn, 0) == 0) { OpenInTurn(GPGLoginPanel, OfferTurn, () => SetActive(GPGLoginPanel, true)); return; }
        if (level == 4) OfferHintPanel();
    }

    /// <summary>Rebuilds the level on screen from its start.</summary>
    public void Replay()
    {
        InputEnable(false);
        ClearBanner();
        ui?.ResetWayOn();
        StartCoroutine(Replayc());
    }

    /// <summary>The rebuild, one frame later: the board flies off and the same level is built afresh.</summary>
    public IEnumerator<Wait?> Replayc()
    {
        using (LevelChanges.Hold())
        {
            // The board on screen is leaving: it takes no placement in the frame before it goes.
            Input.SetBoard(false);
            OnReplayMode = true;
            yield return null;
            SetActive(UndoPanel, false);
            SendBoardAway();
            BuildLevel(currentscene);
        }
    }

    private Track LevelChanges => _levelChanges ??= new Track(Scene.Routines, "level change", GameObject);
    private Track? _levelChanges;

    /// <summary>A level change has been asked for and its board is not built yet.</summary>
    public bool ChangePending => _levelChanges?.Busy ?? false;

    /// <summary>The level on screen is solved: progress, congratulation, the way on, achievements.</summary>
    public void LevelFinished()
    {
        if (BlinkingObj != null) BlinkingObj.Play(Triggers.Empty);
        BlinkingObj = null;
        outofmoves = 0;
        SaveProgress();
        InfoInOut(Texts.Spread(Texts.CongratulationFor(currentscene)), true, 0);
        CanvasAnim?.SetTrigger(Triggers.LevelCompleted);
        int achievement = AchievementFor(currentscene);
        if (achievement != 0) playgames.UnlockAchievement(achievement);
    }

    private void SaveProgress()
    {
        if (currentscene < eli)
        {
            int next = currentscene + 1;
            if (store.GetInt(StoreKeys.LevelOpened, 0) < next)
            {
                LevelEnable(next);
                store.SetInt(StoreKeys.LevelOpened, next);
                playgames.AddScoreToLeaderboard(next);
                mobilenotify.Schedule(40004, "miss_you_id", "miss_you_channel", "Miss You!",
                    "Level " + next + " is awaiting for you. Play Now", "miss_you", 120);
            }
        }
        else if (currentscene == eli)
        {
            SetActive(CompletedPanel, true);
        }
    }

    /// <summary>The achievement (1 to 21) a level unlocks, or 0.</summary>
    public static int AchievementFor(int level) => services.AchievementTable.RowReachedAt(level);

    /// <summary>Enables the level scroller up to this many unlocked levels.</summary>
    public void LevelEnable(int currentlevel) => levelscroller?.LevelEnable(currentlevel);

    // ---- the offers' controls ----

    /// <summary>The rating offer's decline: never asked again.</summary>
    public void NoRateUs()
    {
        store.SetInt(StoreKeys.RateUs, -1);
        SetActive(RateUsPanel, false);
    }

    /// <summary>The sign-in offer's decline: never asked again.</summary>
    public void NoGPGPanel()
    {
        store.SetInt(StoreKeys.GpgIsLoggedIn, -1);
        SetActive(GPGLoginPanel, false);
    }

    /// <summary>Closes a panel without an answer (asked again next time).</summary>
    public void ClosePanel(SceneObject? panel) => SetActive(panel, false);

    internal static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null) obj.ActiveSelf = active;
    }
}
