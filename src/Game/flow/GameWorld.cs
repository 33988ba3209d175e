using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.spaces;
using GravityLanes.Game.turn;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The running game without a window: the scene, the main scene's components and services, the
/// interface, the controllers and the level on the board. It composes them all and wires what one
/// controller says happened to what the others do about it. The window drives it one frame at a time;
/// tests and tools drive it the same way.
/// </summary>
public sealed class GameWorld
{
    private bool _started;

    /// <param name="table">The levels and chapters to play.</param>
    /// <param name="store">Progress and settings; an in-memory store when null (nothing is written).</param>
    /// <param name="clock">Local date and time; the system's when null.</param>
    /// <param name="sound">Where sounds go; nowhere when null.</param>
    public GameWorld(LevelTable table, KeyValueStore? store = null, LocalClock? clock = null, ISoundOut? sound = null, spaces.MadeSpaces? made = null)
    {
        Table = table;
        MadeSpaces = made ?? spaces.MadeSpaces.InMemory();
        Scene = new Scene();
        Store = store ?? KeyValueStore.InMemory();
        Store.KeepHighest(StoreKeys.Progress);
        Clock = clock ?? new LocalClock();
        ControllerObject = Scene.Create("GameController");
        ControllerObject.Tag = SceneController.ControllerTag;
        // First in the scene, so the panels that wait take their turn before any other component's in a frame;
        // what it hands the boards is composed below, and asked for when the first board starts.
        Controller = ControllerObject.AddComponent(new SceneController(() => BoardRooms(Controllers!), () => Interface!.BoardCentre,
            () => Controllers!.Panels, BackKey));
        Reminders = new Reminders(Store, Clock, table, ReloadGame);
        var audio = Scene.Create("AudioManager");
        Audio = audio.AddComponent(new AudioManager(Store, sound ?? new SilentSoundOut()));
        var services = Scene.Create("PlayGames");
        GameServices = services.AddComponent(new GameServices(Store, () => Controllers!.Title.Showing || Controllers.Menu.IsOpen || Controllers.Menu.Moving));
        ServiceCalls = new ServiceCalls(Scene.Routines);
        Profile = new LocalProfileService(Store, Clock, ServiceCalls);
        Content = new BoardContent(Scene);
        var gates = new InputControl();
        Interface = new GameInterface(Scene, gates.Interface, table);
        Interface.DrawBoardsWith(Content);
        GameServices.ShowOn(Interface.GPGText, Interface.GPGLoadPanel.GetChild(2));
        Controllers = Compose(gates);
        LevelCreator = new LevelCreator(Scene, Controller, table, Content);
        LevelCreator.Decor = new ChapterDecor(Scene, table, Interface.TitleText, Interface.Milestone);
        Transmission = new LocalTransmission(Store) { Audio = Audio, Screen = Interface.TransmissionScreen };
        (RewardedTransmissions, TransmissionStarter) = CreateTransmissions(Transmission);
        Interface.Connect(Controllers);
        Profile.ShowScreen = screen => Interface.ShowProfileScreen(screen, Profile.Read());
        Profile.Changed += () => Interface.RefreshProfileScreens(Profile.Read());
        Wire(Controllers);
        Keys = new GameKeys(Scene, Interface, Controllers, () => Board);
    }

    private static BoardRooms BoardRooms(GameControllers c) =>
        new(c.Levels, c.Moves, c.Banner, c.Gates, c.Feedback, c.Settings, c.Colours, c.Hands);

    /// <summary>The controllers, each given what it needs; what they say happened is wired in <see cref="Wire"/>.</summary>
    private GameControllers Compose(InputControl gates)
    {
        var ui = Interface;
        var feedback = new PlayerFeedback(new PlayerFeedback.Outputs(Audio.PlaySound, Vibration.Vibrate, Vibration.VibrateNope), Store, ui.ButtonParticle);
        var banner = new Banner(Scene, ui.Info);
        var hands = new PointingHands(ui.HandInstruction, ui.HandInstructionMoves);
        var moves = new MovesBudget(ui.Moves, banner, feedback, gates, hands, ui.UndoPanel, ui.ReplayButton.Animator, ui.HintButton.Animator,
            () => Level, () => Controllers.Levels.BoardTransitions != null);
        var levels = new LevelFlow(Table, Scene, Store, gates, banner, moves, feedback, level => LevelCreator.CreatingScene(level),
            new LevelFlow.LevelViews(ui.LevelNumber, ui.UndoPanel, ui.CompletedPanel, ui.Canvas.Animator, ui.ResetWayOn));
        var settings = new SettingsController(Store, Audio.PlayStopMusic, TransmissionsBackOn,
            new SettingsController.SettingViews(ui.MusicSlot, ui.VibrateSlot, ui.ShakeSlot, ui.MotionSlot, ui.ScreenSlot, ui.TransmissionsSlot, ui.ResetPanel));
        var title = new TitleCard(Scene, () => settings.ReducedMotion,
            new TitleCard.TitleViews(ui.BlackPanel, ui.BlackPanelCover, ui.TitleText, ui.Story, ui.LevelWindow));
        var menu = new MenuController(Scene, banner, gates, feedback, () => levels.BoardTransitions,
            new MenuController.MenuViews(ui.LevelWindow, ui.InstructionWindow, ui.CreditWindow, ui.Canvas.Animator,
                () => ui.ProfileScreenShown, ui.CloseProfileScreens, GameInterface.InstructionPages.Length, ui.MakerWindow));
        var panels = new PanelQueue(() => levels.Container, () => BoardArrived(levels, title), () => PanelInTheWay(menu));
        var hints = new HintEconomy(Scene, Store, Clock, gates, banner, levels, ui.HintPanel, () => RewardedTransmissions.Show());
        var offers = new Offers(Store, panels, title, hints, ui.RateUsPanel, ui.GPGLoginPanel, ui.HintPanel);
        var profile = new ProfileController(GameServices, menu, levels, ui.ProfileSlot, ui.GPGLoginPanel, ui.GPGLoadPanel);
        var tray = new ReminderTray(Reminders, panels, ui.TrayPanel, ui.ShowTray);
        var links = new Links(Scene, new RecordingDesktop(), banner, ui.ShowNote);
        var colours = new ChapterColours(Scene, () => levels.Level);
        var spaces = new SpacePlay(levels, Scene.Routines, Store, Clock, MadeSpaces, () => links.Desktop, ui.ShowNote,
            row => LevelCreator.CreatingScene(row, LevelFlow.SpaceLevel));
        var maker = new MakerController(Scene, MadeSpaces, new LiveSolver(), () => links.Desktop, ui.ShowNote,
            new MakerController.MakerViews(ui.DeleteSpacePanel, () => Scene.Routines.Start(MakerAgain(levels, title, menu), holds: true)));
        return new GameControllers(levels, moves, banner, gates, feedback, hands, panels, hints, offers, title, colours, menu, settings,
            profile, tray, links, spaces, maker);
    }

    /// <summary>
    /// The maker's window opens again once the board brought back under it has come in: the board's entrance
    /// opens its input at the end, and the menu must shut it after that, not before.
    /// </summary>
    private static IEnumerator<Wait?> MakerAgain(LevelFlow levels, TitleCard title, MenuController menu)
    {
        while (!BoardArrived(levels, title)) yield return null;
        if (!menu.IsOpen) menu.Open();
        menu.OpenWindow(3);
    }

    /// <summary>The board on screen has come in: built, its entrance over, no level change on its way, no title card over it.</summary>
    private static bool BoardArrived(LevelFlow levels, TitleCard title) =>
        levels.Board is { Started: true, GameObject.Destroyed: false } && levels.BoardTransitions is { Started: true, InTransition: false }
        && !levels.ChangePending && !title.Showing;

    /// <summary>A panel is open (or the menu, or a transmission): the next one waits until it has gone.</summary>
    private bool PanelInTheWay(MenuController menu) =>
        menu.IsOpen || menu.Moving
        || Interface.Offers.Any(o => o.ActiveSelf) || Interface.TransmissionPanel.ActiveSelf || Interface.CompletedPanel.ActiveSelf;

    /// <summary>The back key: it leaves a space in play when nothing is open over it, else the menu's back key.</summary>
    private void BackKey()
    {
        var c = Controllers;
        if (Interface.EndlessPanel.ActiveSelf)
        {
            Interface.EndlessPanel.ActiveSelf = false;
            return;
        }
        if (c.Spaces.Playing && c.Gates.Interface.Open && !c.Menu.BackPressedOnce && !Interface.ProfileScreenShown && !PanelInTheWay(c.Menu)
)
        {
            c.Spaces.Leave();
            return;
        }
        c.Menu.BackKey();
    }

    /// <summary>Transmissions were turned back on: the service starts, or is asked for a transmission at once.</summary>
    private void TransmissionsBackOn()
    {
        TransmissionStarter.StartService();
        if (RewardedTransmissions is { IsLoaded: false }) RewardedTransmissions.Load();
    }

    /// <summary>What one controller says happened, handed to the ones that act on it.</summary>
    private void Wire(GameControllers c)
    {
        c.Levels.Jumped += level =>
        {
            c.Menu.CloseOverNewBoard();
            c.Offers.AfterJump(level);
        };
        c.Levels.WentOn += c.Offers.AfterGoingOn;
        c.Spaces.Started += _ => c.Menu.CloseOverNewBoard();
        // The maker's "play" plays its space through the game; coming back from it opens the maker again as it was.
        c.Maker.PlayWanted += row => c.Spaces.Play(row, SpaceOrigin.Made);
        c.Spaces.Left += origin =>
        {
            if (origin == SpaceOrigin.Made) c.Maker.ShowAgain();
        };
        c.Levels.Solved += level =>
        {
            int achievement = AchievementTable.RowReachedAt(level);
            if (achievement != 0) GameServices.UnlockAchievement(achievement);
        };
        c.Levels.Unlocked += next =>
        {
            Interface.Scroller.LevelEnable(next);
            GameServices.AddScoreToLeaderboard(next);
            Reminders.Schedule(Reminders.MissYouId, "miss_you_id", "miss_you_channel", "Miss You!",
                "Level " + next + " is awaiting for you. Play Now", "miss_you", 120);
        };
        c.Hints.FreeHintWaitStarted += () =>
            Reminders.Schedule(Reminders.FreeHintId, "free_hint_id", "free_hint_channel", "Congratulations! You got a FREE Hint",
                "Use it now in the toughest level", "free_hint", HintEconomy.FreeHintHours);
        c.Menu.Opening += c.Profile.ShowSignInState;
        c.Menu.Closing += () =>
        {
            Interface.CloseProfileScreens();
            c.Settings.CancelReset();
            c.Maker.KeepSpace();
        };
        c.Menu.WindowOpening += window =>
        {
            if (window == 3) c.Maker.Open();
        };
        c.Maker.Changed += Interface.RefreshMaker;
        c.Menu.Closed += () =>
        {
            Interface.Scroller.StopTicking();
            c.Profile.ShowSavedProgressPanel(false);
        };
        c.Settings.ProgressReset += () =>
        {
            Interface.Scroller.LevelEnable(1);
            c.Levels.Jump(1);
        };
        c.Profile.SavedLevelOffered += Interface.Scroller.LevelEnable;
        GameServices.SavedProgressFound += c.Profile.OfferSavedProgress;
        GameServices.SignedInChanged += c.Profile.ShowSignedIn;
        c.Title.StoryStarted += () => Interface.Story.GetComponent<StoryAnim>()?.Play();
        c.Tray.ScreenLeft += c.Links.ScreenLeft;
        RewardedTransmissions.Rewarded += () => c.Hints.Grant(false);
    }

    /// <summary>
    /// The transmission components of the main scene over the transmission service. The rewarded front end
    /// updates before the service, so a reward the service reports in one frame is handed to the controller
    /// in the next.
    /// </summary>
    private (RewardedTransmissions, TransmissionStarter) CreateTransmissions(LocalTransmission service)
    {
        var ads = Scene.Create("Ads");
        RewardedTransmissions? reward = null;
        var initializer = new TransmissionStarter(service, running: () => reward?.Load());
        reward = ads.AddComponent(new RewardedTransmissions(service, Interface.AdText) { Starter = initializer });
        ads.AddComponent(initializer);
        Scene.Create("Transmission").AddComponent(service);
        Interface.Transmission = service;
        return (reward, initializer);
    }

    /// <summary>The levels and chapters the game plays.</summary>
    public LevelTable Table { get; }
    public Scene Scene { get; }
    public KeyValueStore Store { get; }
    /// <summary>Local date and time.</summary>
    public LocalClock Clock { get; }
    /// <summary>The object tagged "GameController".</summary>
    public SceneObject ControllerObject { get; }
    /// <summary>What the boards of this scene are given.</summary>
    public SceneController Controller { get; }
    /// <summary>The controllers, each in its own room.</summary>
    public GameControllers Controllers { get; }
    public AudioManager Audio { get; }
    public Vibration Vibration { get; } = new();
    /// <summary>The reminders: scheduled, delivered to the tray, opened.</summary>
    public Reminders Reminders { get; }
    /// <summary>The game-services front end.</summary>
    public GameServices GameServices { get; }
    /// <summary>How the services hand their results back on the frame loop.</summary>
    public ServiceCalls ServiceCalls { get; }
    /// <summary>The profile kept on this computer: the services client the front end starts with.</summary>
    public LocalProfileService Profile { get; }
    public BoardContent Content { get; }
    public LevelCreator LevelCreator { get; }
    public GameInterface Interface { get; }
    /// <summary>The rewarded video: the local transmission service, its starter and the hint's front end over it.</summary>
    public LocalTransmission Transmission { get; }
    public RewardedTransmissions RewardedTransmissions { get; }
    public TransmissionStarter TransmissionStarter { get; }
    /// <summary>The spaces the player made or kept.</summary>
    public spaces.MadeSpaces MadeSpaces { get; }
    /// <summary>The keyboard map: keys of the game's own, whatever device they come from.</summary>
    public GameKeys Keys { get; }

    /// <summary>The level on screen.</summary>
    public int Level => Controllers.Levels.Level;
    public LevelContainer? LevelContainer => Controllers.Levels.Container;

    /// <summary>The board component of the board on screen (the newest one).</summary>
    public BoardView? Board => Controllers.Levels.Board is { GameObject.Destroyed: false } b ? b : null;

    /// <summary>
    /// Starts the game as a player's start does: the reminders that came while it was closed, the stored
    /// level (or <paramref name="level"/>, or the secret level the reminder it was opened from unlocks),
    /// the title card, the first start's bookkeeping.
    /// </summary>
    /// <param name="notification">The reminder the game was opened from, if any.</param>
    /// <returns>Null, or why the game could not be opened from that reminder (it then starts as usual).</returns>
    public string? Start(int? level = null, int? notification = null)
    {
        // The game services and the transmission service wake with a game that is played, not with a
        // world a tool builds boards in.
        GameServices.Wake(() => Profile);
        TransmissionStarter.StartWithScene();
        string? refused = notification is { } id ? Reminders.CannotOpen(id) : null;
        // Before start-up, so the secret level a reminder unlocks is the level start-up builds.
        var arrived = Reminders.Foreground(refused == null ? notification : null);
        StartUp(level);
        Controllers.Tray.ShowArrived(arrived);
        return refused;
    }

    /// <summary>
    /// Start-up, once per run: the level to open (a secret level just opened from its reminder, the
    /// requested one, else the stored highest unlocked level), its board, the title card, the label,
    /// the settings shown, and the first start's bookkeeping.
    /// </summary>
    private void StartUp(int? requestedLevel)
    {
        var c = Controllers;
        _started = true;
        c.Menu.ResetPresentation();
        c.Title.ResetPresentation();
        c.Gates.SetInterface(true);
        c.Levels.Begin(Reminders.SecretLevel != 0 ? Reminders.SecretLevel : requestedLevel ?? c.Levels.StoredLevelToOpen());
        if (Store.GetInt(StoreKeys.RateUs, 0) != 0) c.Title.Show(true);
        else c.Title.ShowStory(true);
        c.Levels.ShowLabel();
        c.Settings.ShowAll();
        c.Profile.SignInAgain(Store);
        c.Offers.AtStart(c.Levels.Level);
        Interface.Scroller.LevelEnable(c.Levels.StoredLevelToOpen());
    }

    /// <summary>
    /// The game scene built again from its start (a secret level was opened from its reminder): the
    /// menu, the panels and the banner go, the board goes, and start-up runs again, which opens the level
    /// the reminder unlocked.
    /// </summary>
    private void ReloadGame()
    {
        if (!_started) return;
        Log.Info("game scene reloaded");
        Scene.Routines.StopAll();
        Controllers.Panels.Forget();
        Interface.ResetForReload();
        Controllers.Menu.Forget();
        Controllers.Banner.Forget();
        Controllers.Levels.Forget();
        StartUp(null);
    }

    /// <summary>The game leaves the screen (the window is put away, or another program takes it).</summary>
    public void Pause() => Controllers.Tray.Paused(true);

    /// <summary>The game is back on screen: reminders that came meanwhile reach the tray.</summary>
    public void Resume() => Controllers.Tray.Paused(false);

    /// <summary>Unloads the board on screen and builds table level <paramref name="level"/> in a new container (tools and tests).</summary>
    public void OpenLevel(int level) => Controllers.Levels.OpenAtOnce(level);

    /// <summary>Builds any level row (the tools' boards); <paramref name="level"/> picks chapter colours, 0 for none.</summary>
    public void Open(LevelRow row, int level) => Controllers.Levels.Show(level, () => LevelCreator.CreatingScene(row, level));

    public void Frame(float deltaSeconds) => Scene.Frame(deltaSeconds);

    /// <summary>
    /// Something is under way that the player waits for: everything that says so is scheduled on the
    /// world's timeline (a placement's glides and its completion check, a board's coming, entrance or
    /// exit, a banner sliding or on its way, a level change, the title card, the menu or a window of it
    /// fading, the wheel of levels running on or snapping, a transmission playing or its reward on its
    /// way, a service's result, a panel on its way). The endless turn of a solved board, a looping hand
    /// and a blinking control are scheduled without holding the player.
    /// </summary>
    public bool Busy => Scene.Routines.Busy;
}
