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
    /// <param name="store">Progress and settings; an in-memory store when null (nothing is written).</param>
    /// <param name="clock">Local date and time; the system's when null.</param>
    /// <param name="sound">Where sounds go; nowhere when null.</param>
    public GameWorld(KeyValueStore? store = null, LocalClock? clock = null, ISoundOut? sound = null)
    {
        Scene = new Scene();
        Store = store ?? KeyValueStore.InMemory();
        Store.KeepHighest(StoreKeys.Progress);
        Controller = Scene.Create("GameController");
        Controller.Tag = Background.ControllerTag;
        Background = Controller.AddComponent(new Background());
        Background.store = Store;
        Background.clock = clock ?? new LocalClock();
        Background.mobilenotify = new MobileNotify(Store, Background.clock) { ReloadGame = Background.ReloadGame };
        var audio = Scene.Create("AudioManager");
        Audio = audio.AddComponent(new AudioManager(Store, sound ?? new SilentSoundOut()));
        Background.audiomanager = Audio;
        var services = Scene.Create("PlayGames");
        PlayGames = services.AddComponent(new PlayGames(Store, () => Background.TitleShowing || Background.menupopup || Background.MenuMoving));
        PlayGames.SavedProgressFound += Background.LoadSavedLevelPanel;
        PlayGames.SignedInChanged += Background.GPGButtonChange;
        Background.playgames = PlayGames;
        ServiceCalls = new ServiceCalls(Scene.Routines);
        Profile = new LocalProfileService(Store, Background.clock, ServiceCalls);
        Content = new BoardContent(Scene);
        LevelCreator = new LevelCreator(Scene, Background, Content);
        Background.levelcreator = LevelCreator;
        Interface = new GameInterface(Scene, Background);
        LevelCreator.decor = new ChapterDecor(Scene, Background, Interface.TitleText, Interface.Milestone);
        Transmission = new LocalTransmission(Store) { Audio = Audio, Screen = Interface.TransmissionScreen };
        (RewardAds, AdsInitializer) = CreateAds(Transmission);
        Profile.ShowScreen = screen => Interface.ShowProfileScreen(screen, Profile.Read());
        Profile.Changed += () => Interface.RefreshProfileScreens(Profile.Read());
        Keys = new GameKeys(this);
    }

    /// <summary>
    /// The ad components of the main scene over the transmission service. The front end updates before the
    /// service, so a reward the service reports in one frame is handed to the controller in the next.
    /// </summary>
    private (RewardAds, AdsInitializer) CreateAds(LocalTransmission service)
    {
        var ads = Scene.Create("Ads");
        var reward = ads.AddComponent(new RewardAds(service) { AdText = Interface.AdText });
        reward.Rewarded += () => Background.onRewardedCallback(false);
        var initializer = ads.AddComponent(new AdsInitializer(service) { rewardAds = reward });
        reward.adsInitializer = initializer;
        ads.AddComponent(new IntrestialAds());
        Scene.Create("Transmission").AddComponent(service);
        Interface.Transmission = service;
        Background.rewardAds = reward;
        Background.adsInitializer = initializer;
        return (reward, initializer);
    }

    public Scene Scene { get; }
    public KeyValueStore Store { get; }
    public SceneObject Controller { get; }
    public Background Background { get; }
    public AudioManager Audio { get; }
    /// <summary>The game-services front end.</summary>
    public PlayGames PlayGames { get; }
    /// <summary>How the services hand their results back on the frame loop.</summary>
    public ServiceCalls ServiceCalls { get; }
    /// <summary>The profile kept on this computer: the services client the front end starts with.</summary>
    public LocalProfileService Profile { get; }
    public BoardContent Content { get; }
    public LevelCreator LevelCreator { get; }
    public GameInterface Interface { get; }
    /// <summary>The rewarded video: the local transmission service and the two ad components over it.</summary>
    public LocalTransmission Transmission { get; }
    public RewardAds RewardAds { get; }
    public AdsInitializer AdsInitializer { get; }
    /// <summary>The keyboard map: keys of the game's own, whatever device they come from.</summary>
    public GameKeys Keys { get; }

    /// <summary>The level on screen.</summary>
    public int Level => Background.currentscene;
    public LevelContainer? LevelContainer => Background.activecontainer;

    /// <summary>The board component of the board on screen (the newest one).</summary>
    public ButtonActions? Board => Background.board is { GameObject.Destroyed: false } b ? b : null;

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
        PlayGames.Wake(() => Profile);
        AdsInitializer.StartsWithScene = true;
        if (AdsInitializer.Started) AdsInitializer.InitializeAds();
        string? refused = notification is { } id ? Background.mobilenotify.CannotOpen(id) : null;
        // Before start-up, so the secret level a reminder unlocks is the level start-up builds.
        var arrived = Background.mobilenotify.StartNotify(refused == null ? notification : null);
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
        Background.board = root.GetChild(0).GetComponent<ButtonActions>();
    }

    public void Frame(float deltaSeconds) => Scene.Frame(deltaSeconds);

    /// <summary>
    /// Something is under way that the player waits for: a placement's glides, a board's entrance or
    /// exit, a banner sliding, a level change, the title card, the menu or a window of it fading, the
    /// wheel of levels running on or snapping, a transmission playing or its reward on its way. The endless turn of a solved board, a
    /// looping hand and a blinking control do not count.
    /// </summary>
    public bool Busy
    {
        get
        {
            if (Board is { } b && (!b.AtRest || b.CompletionPending)) return true;
            foreach (var container in Scene.Containers)
                foreach (var root in container.RootObjects)
                    if (root.ChildCount > 0 && root.GetChild(0).GetComponent<Animations>() is { } a && (!a.Started || a.InTransition)) return true;
            if (Interface.BannerMoving || Interface.ClipsMoving || Background.TitleShowing) return true;
            if (Background.MenuMoving || Interface.Scroller.Moving || Transmission.IsShowing || RewardAds.rewarded) return true;
            return Background.ChangePending || Background.BannerPending || ServiceCalls.Owed || Background.PanelComing;
        }
    }
}
