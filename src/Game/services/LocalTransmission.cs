using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>How a scripted run wants the next transmission to end, instead of the player deciding.</summary>
public enum TransmissionEnding { Complete, Skip, Fail }

/// <summary>
/// The desktop's rewarded video: a local "transmission" of 15 seconds played full-window from the game's
/// own art, with a skip control after 5 seconds. Starting the service and making a transmission ready take
/// a moment. The player can turn transmissions off in the settings; the service then reports that this
/// machine cannot show them. Every report is handed back in this component's frame update.
/// </summary>
public sealed class LocalTransmission : Component, ITransmissionService
{
    /// <summary>The settings key: 1 transmissions on (the default), 0 off.</summary>
    public const string SettingKey = "transmissions";
    public const float LengthSeconds = 15f;
    public const float SkipAfterSeconds = 5f;
    /// <summary>What starting the service or making a transmission ready takes.</summary>
    public const float WarmUpSeconds = 0.2f;

    private readonly KeyValueStore _store;
    private readonly Queue<Action> _reports = new();
    private readonly HashSet<string> _ready = new();
    private readonly Dictionary<string, (ITransmissionLoadListener listener, float left)> _loading = new();
    private ITransmissionInitListener? _initListener;
    private float _initLeft = -1;
    private Showing? _showing;
    private string _lastEnd = "";

    private sealed class Showing(string unit, ITransmissionShowListener listener)
    {
        public string Unit { get; } = unit;
        public ITransmissionShowListener Listener { get; } = listener;
        public float Seconds { get; set; }
        public TransmissionEnding? Scripted { get; init; }
    }

    public LocalTransmission(KeyValueStore store) => _store = store;

    /// <summary>Where a transmission is shown; without one it plays unseen.</summary>
    public ITransmissionScreen? Screen { get; init; }

    /// <summary>The game's sound: the music rests while a transmission plays.</summary>
    public AudioManager? Audio { get; init; }

    public bool IsInitialized { get; private set; }

    public bool IsSupported => _store.GetInt(SettingKey, 1) != 0;

    /// <summary>A transmission is on screen.</summary>
    public bool IsShowing => _showing != null;

    /// <summary>The player waits for a transmission that plays.</summary>
    protected override void Attached() => Scene.Routines.HoldWhile("transmission", () => IsShowing, GameObject);

    /// <summary>Seconds watched of the transmission on screen (0 when none).</summary>
    public float Seconds => _showing?.Seconds ?? 0;

    /// <summary>The transmission on screen can be skipped.</summary>
    public bool Skippable => _showing is { } s && s.Seconds >= SkipAfterSeconds;

    /// <summary>
    /// What the service is doing, as the scripts read it: "loading" while it starts or makes a transmission
    /// ready, "showing", else how the last transmission ended ("completed", "skipped", "failed"), else "".
    /// </summary>
    public string Status => _initLeft >= 0 || _loading.Count > 0 ? "loading" : _showing != null ? "showing" : _lastEnd;

    /// <summary>For scripts: how the next transmission shown ends, on the frame after it starts.</summary>
    public TransmissionEnding? NextEnding { get; set; }

    /// <summary>For scripts: the next transmission asked for cannot be made ready.</summary>
    public bool FailNextLoad { get; set; }

    /// <summary>For scripts: the service stops, dropping what it had ready, until it is started again.</summary>
    public void GoDown()
    {
        IsInitialized = false;
        _initLeft = -1;
        _ready.Clear();
        _loading.Clear();
    }

    public void Initialize(string gameId, bool testMode, ITransmissionInitListener listener)
    {
        _initListener = listener;
        if (IsInitialized) { Report(listener.OnInitializationComplete); return; }
        if (!IsSupported)
        {
            Report(() => listener.OnInitializationFailed(TransmissionInitError.NotSupported, "Transmissions are turned off in the settings."));
            return;
        }
        if (_initLeft < 0) _initLeft = WarmUpSeconds;
        Log.Info($"transmission service starting (game {gameId}{(testMode ? ", test mode" : "")})");
    }

    public void Load(string unit, ITransmissionLoadListener listener)
    {
        if (!IsInitialized)
        {
            Report(() => listener.OnTransmissionFailedToLoad(unit, TransmissionLoadError.Initialization, "The transmission service is not running."));
            return;
        }
        if (!IsSupported)
        {
            Report(() => listener.OnTransmissionFailedToLoad(unit, TransmissionLoadError.Disabled, "Transmissions are turned off in the settings."));
            return;
        }
        _loading[unit] = (listener, _loading.TryGetValue(unit, out var already) ? already.left : WarmUpSeconds);
    }

    public void Show(string unit, ITransmissionShowListener listener)
    {
        TransmissionShowError? refused =
            !IsInitialized ? TransmissionShowError.NotInitialized
            : !IsSupported ? TransmissionShowError.NotSupported
            : _showing != null ? TransmissionShowError.AlreadyShowing
            : !_ready.Contains(unit) ? TransmissionShowError.NotReady
            : null;
        if (refused == null && NextEnding == TransmissionEnding.Fail)
        {
            NextEnding = null;
            _ready.Remove(unit);
            refused = TransmissionShowError.BrokenOff;
        }
        if (refused is { } error)
        {
            if (error != TransmissionShowError.AlreadyShowing) _lastEnd = "failed";
            Report(() => listener.OnShowFailure(unit, error, ShowFailureMessage(error)));
            return;
        }
        _ready.Remove(unit);
        _showing = new Showing(unit, listener) { Scripted = NextEnding };
        NextEnding = null;
        Audio?.Output.SetMusic(false);
        Screen?.Open();
        Screen?.Play(0, false);
        Report(() => listener.OnShowStart(unit));
    }

    private static string ShowFailureMessage(TransmissionShowError error) => error switch
    {
        TransmissionShowError.NotInitialized => "The transmission service is not running.",
        TransmissionShowError.NotSupported => "Transmissions are turned off in the settings.",
        TransmissionShowError.AlreadyShowing => "A transmission is already on screen.",
        TransmissionShowError.NotReady => "No transmission is ready.",
        _ => "The transmission broke off.",
    };

    /// <summary>The skip control: ends the transmission on screen as skipped, once it may be skipped.</summary>
    public bool Skip()
    {
        if (!Skippable) return false;
        End(TransmissionCompletion.Skipped);
        return true;
    }

    public override void Update()
    {
        float dt = Scene.Clock.UnscaledDeltaTime;
        WarmUp(dt);
        Play(dt);
        // Reports raised while these are handed back wait for the next frame.
        for (int n = _reports.Count; n > 0; n--) _reports.Dequeue()();
    }

    private void WarmUp(float dt)
    {
        if (_initLeft >= 0 && (_initLeft -= dt) < 0)
        {
            var listener = _initListener;
            if (IsSupported)
            {
                IsInitialized = true;
                if (listener != null) Report(listener.OnInitializationComplete);
            }
            else if (listener != null)
            {
                Report(() => listener.OnInitializationFailed(TransmissionInitError.NotSupported, "Transmissions are turned off in the settings."));
            }
        }
        foreach (var unit in _loading.Keys.ToList())
        {
            var (listener, left) = _loading[unit];
            left -= dt;
            if (left >= 0) { _loading[unit] = (listener, left); continue; }
            _loading.Remove(unit);
            if (!IsSupported)
                Report(() => listener.OnTransmissionFailedToLoad(unit, TransmissionLoadError.Disabled, "Transmissions are turned off in the settings."));
            else if (FailNextLoad)
            {
                FailNextLoad = false;
                Report(() => listener.OnTransmissionFailedToLoad(unit, TransmissionLoadError.NoFill, "No transmission is on the air right now."));
            }
            else
            {
                _ready.Add(unit);
                Report(() => listener.OnTransmissionLoaded(unit));
            }
        }
    }

    private void Play(float dt)
    {
        if (_showing is not { } s) return;
        switch (s.Scripted)
        {
            case TransmissionEnding.Complete: End(TransmissionCompletion.Completed); return;
            case TransmissionEnding.Skip: End(TransmissionCompletion.Skipped); return;
        }
        s.Seconds = MathF.Min(s.Seconds + dt, LengthSeconds);
        if (s.Seconds >= LengthSeconds) { End(TransmissionCompletion.Completed); return; }
        Screen?.Play(s.Seconds, Skippable);
    }

    private void End(TransmissionCompletion state)
    {
        if (_showing is not { } s) return;
        _showing = null;
        _lastEnd = state switch
        {
            TransmissionCompletion.Completed => "completed",
            TransmissionCompletion.Skipped => "skipped",
            _ => "failed",
        };
        Screen?.Close();
        Audio?.PlayStopMusic();
        Report(() => s.Listener.OnShowComplete(s.Unit, state));
    }

    private void Report(Action report) => _reports.Enqueue(report);
}
