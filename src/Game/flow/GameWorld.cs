using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.turn;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The running game without a window: the scene, the main scene's components and services, the
/// interface and the level on the board. The window drives it one frame at a time; tests and tools
/// drive it the same way.
/// </summary>
public sealed class GameWorld
{
    /// <param name="table">The levels and chapters to play.</param>
    /// <param name="store">Progress and settings; an in-memory store when null (nothing is written).</param>
    /// <param name="clock">Local date and time; the system's when null.</param>
    /// <param name="sound">Where sounds go; nowhere when null.</param>
    public GameWorld(LevelTable table, KeyValueStore? store = null, LocalClock? clock = null, ISoundOut? sound = null)
    {
        Table = table;
        Scene = new Scene();
        Store = store ?? KeyValueStore.InMemory();
        Store.KeepHighest(StoreKeys.Progress);
        Controller = Scene.Create("GameController");
        Controller.Tag = Background.ControllerTag;
        Background = Controller.AddComponent(new Background(table));
        Background.store = Store;
        Background.clock = clock ?? new LocalClock();
        Background.mobilenotify = new Reminders(Store, Background.clock, table, Background.ReloadGame);
        var audio = Scene.Create("AudioManager");
        Audio = audio.AddComponent(new AudioManager(Store, sound ?? new SilentSoundOut()));
        Background.audiomanager = Audio;
        var services = Scene.Create("PlayGames");
        GameServices = services.AddComponent(new GameServices(Background));
        Background.playgames = GameServices;
        ServiceCalls = new ServiceCalls(Scene.Routines);
        Profile = new LocalProfileService(Store, Background.clock, ServiceCalls);
        Content = new BoardContent(Scene);
        LevelCreator = new LevelCreator(Scene, Background, Content);
        Background.levelcreator = LevelCreator;
        Interface = new GameInterface(Scene, Background);
        LevelCreator.decor = new ChapterDecor(Scene, Background, Interface.TitleText, Interface.Milestone);
        Transmission = new LocalTransmission(Store) { Audio = Audio, Screen = Interface.TransmissionScreen };
        (RewardedTransmissions, TransmissionStarter) = CreateTransmissions(Transmission);
        Profile.ShowScreen = screen => Interface.ShowProfileScreen(screen, Profile.Read());
        Profile.Changed += () => Interface.RefreshProfileScreens(Profile.Read());
        Keys = new GameKeys(this);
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
        reward = ads.AddComponent(new RewardedTransmissions(service, Interface.AdText, () => Background.onRewardedCallback(false)) { Starter = initializer });
        ads.AddComponent(initializer);
        Scene.Create("Transmission").AddComponent(service);
        Interface.Transmission = service;
        Background.rewardAds = reward;
        Background.adsInitializer = initializer;
        return (reward, initializer);
    }

    /// <summary>The levels and chapters the game plays.</summary>
    public LevelTable Table { get; }
    public Scene Scene { get; }
    public KeyValueStore Store { get; }
    public SceneObject Controller { get; }
    public Background Background { get; }
    public AudioManager Audio { get; }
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
    /// <summary>The keyboard map: keys of the game's own, whatever device they come from.</summary>
    public GameKeys Keys { get; }

    /// <summary>The level on screen.</summary>
    public int Level => Background.currentscene;
    public LevelContainer? LevelContainer => Background.activecontainer;

    /// <summary>The board component of the board on screen (the newest one).</summary>
    public BoardView? Board => Background.board is { GameObject.Destroyed: false } b ? b : null;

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
        string? refused = notification is { } id ? Background.mobilenotify.CannotOpen(id) : null;
        // Before start-up, so the secret level a reminder unlocks is the level start-up builds.
        var arrived = Background.mobilenotify.Foreground(refused == null ? notification : null);
        Background.StartUp(level);
        Background.ShowArrived(arrived);
        return refused;
    }

    /// <summary>The game leaves the screen (the window is put away, or another program takes it).</summary>
    public void Pause() => Background.OnApplicationPause(true);

    /// <summary>The game is back on screen: reminders that came meanwhile reach the tray.</summary>
    public void Resume() => Background.OnApplicationPause(false);

    /// <summary>Unloads the board on screen and builds table level <paramref name="level"/> in a new container (tools and tests).</summary>
    public void OpenLevel(int level)
    {
        if (LevelContainer is { Loaded: true } old) Scene.Unload(old);
        Background.currentscene = level;
        Background.BuildLevel(level);
    }

    /// <summary>Builds any level row (the tools' boards); <paramref name="level"/> picks chapter colours, 0 for none.</summary>
    public void Open(LevelRow row, int level)
    {
        if (LevelContainer is { Loaded: true } old) Scene.Unload(old);
        var container = Scene.CreateContainer($"NewLevel{level}_{Background.replaycount++}");
        Scene.SetActive(container);
        Background.activecontainer = container;
        Background.currentscene = level;
        var root = LevelCreator.CreatingScene(row, level);
        Background.board = root.GetChild(0).GetComponent<BoardView>();
    }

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
