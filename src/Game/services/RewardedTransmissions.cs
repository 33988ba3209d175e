using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>
/// The transmissions watched for a hint: keeps one ready, shows it when the hint panel asks, tells the
/// player on its message line when something goes wrong, and hands the reward over on the frame after the
/// transmission was watched to the end.
/// </summary>
public sealed class RewardedTransmissions : Component, IRewardedTransmissions, ITransmissionLoadListener, ITransmissionShowListener
{
    public const string SorryMessage =
        "Sorry! Problem With Ads\nPlease TURN ON Internet or\nTry Later";
    /// <summary>Our own setting keeps transmissions off: said as such, with where to turn them on.</summary>
    public const string OffAirMessage =
        "Transmissions are OFF AIR\nTurn them ON in the MENU:\nthe Off air control";
    public const string WatchFullMessage = "Please WATCH Full AD\nWithout Skipping";
    /// <summary>Real seconds a message stays on the line.</summary>
    public const float MessageSeconds = 2f;

    /// <summary>The hint's unit: the identifier of the rewarded transmissions at the service.</summary>
    public const string Unit = "rewarded_hint";

    private readonly ITransmissionService _service;
    private readonly SceneObject? _messageLine;
    private long _rewardedFrame = -1;

    /// <param name="messageLine">The message line about transmission problems.</param>
    public RewardedTransmissions(ITransmissionService service, SceneObject? messageLine)
    {
        _service = service;
        _messageLine = messageLine;
    }

    /// <summary>A transmission was watched to the end: the hint it earns is to be given (on the frame after the report).</summary>
    public event Action? Rewarded;

    /// <summary>Starts the service again when it is not running (set once, with the starter).</summary>
    public TransmissionStarter? Starter { get; init; }

    /// <summary>A transmission was watched to the end: the next frame hands the reward over.</summary>
    public bool RewardPending { get; private set; }

    /// <summary>A transmission for <see cref="Unit"/> is ready to show.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The message on the line as it is shown, or "" when the line is hidden.</summary>
    public string MessageShown => _messageLine is { ActiveSelf: true } t ? t.ShownText ?? "" : "";

    /// <summary>Asks the service for a transmission, when it is running and this machine can show one.</summary>
    public void Load()
    {
        if (_service.IsInitialized && _service.IsSupported) _service.Load(Unit, this);
    }

    /// <summary>Shows the ready transmission; with none, starts the service again or asks for one, and says sorry.</summary>
    public void Show()
    {
        if (IsLoaded)
        {
            _service.Show(Unit, this);
            return;
        }
        if (!_service.IsSupported)
        {
            Say(OffAirMessage);
            return;
        }
        if (!_service.IsInitialized) Starter?.StartService();
        else _service.Load(Unit, this);
        Say(SorryMessage);
    }

    public void OnTransmissionLoaded(string unit)
    {
        if (unit == Unit) IsLoaded = true;
    }

    public void OnTransmissionFailedToLoad(string unit, TransmissionLoadError error, string message)
    {
        Log.Warn($"transmission {unit} not loaded: {error}: {message}");
        if (unit != Unit) return;
        Say(error + ": -- " + message, spaced: false);
        IsLoaded = false;
    }

    public void OnShowStart(string unit) { }

    public void OnShowClick(string unit) { }

    public void OnShowFailure(string unit, TransmissionShowError error, string message)
    {
        Log.Warn($"transmission {unit} not shown: {error}: {message}");
        Say(error == TransmissionShowError.NotSupported ? OffAirMessage : SorryMessage);
        IsLoaded = false;
        Load();
    }

    public void OnShowComplete(string unit, TransmissionCompletion state)
    {
        if (unit == Unit && state == TransmissionCompletion.Completed)
        {
            RewardPending = true;
            _rewardedFrame = Scene.Clock.FrameCount;
        }
        else
        {
            Say(unit == Unit && state == TransmissionCompletion.Skipped ? WatchFullMessage : SorryMessage);
        }
        IsLoaded = false;
        Load();
    }

    /// <summary>The player waits for a reward on its way to the scene controller.</summary>
    protected override void Attached() => Scene.Routines.HoldWhile("reward", () => RewardPending, GameObject);

    /// <summary>The reward goes to the scene controller on the frame after the report.</summary>
    public override void Update()
    {
        if (!RewardPending || Scene.Clock.FrameCount <= _rewardedFrame) return;
        RewardPending = false;
        Rewarded?.Invoke();
    }

    /// <summary>Shows a message on the line: the game's own words spaced out, the service's report as it came.</summary>
    private void Say(string message, bool spaced = true)
    {
        if (_messageLine != null)
        {
            _messageLine.Text = message;
            _messageLine.LetterSpacing = spaced ? 1 : 0;
            _messageLine.ActiveSelf = true;
        }
        StartCoroutine(HideMessage());
    }

    /// <summary>Hides the message line after two seconds of real time (each message has its own timer; the first to end hides the line).</summary>
    private IEnumerator<Wait?> HideMessage()
    {
        yield return Wait.ForRealSeconds(MessageSeconds);
        if (_messageLine != null) _messageLine.ActiveSelf = false;
    }
}
