using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>
/// The rewarded-video front end: keeps one transmission ready, shows it when the hint panel asks, tells
/// the player on its message line when something goes wrong, and hands a reward to the scene controller
/// on the frame after the transmission was watched to the end.
/// </summary>
public sealed class RewardAds : Component, ITransmissionLoadListener, ITransmissionShowListener
{
    public const string SorryMessage =
        "S o r r y !   P r o b l e m   W i t h   A d s\nP l e a s e   T U R N   O N   I n t e r n e t   o r\nT r y   L a t e r";
    /// <summary>Our own setting keeps transmissions off: said as such, with where to turn them on.</summary>
    public const string OffAirMessage =
        "T r a n s m i s s i o n s   a r e   O F F   A I R\nT u r n   t h e m   O N   i n   t h e   M E N U :\nt h e   O f f   a i r   c o n t r o l";
    public const string WatchFullMessage = "P l e a s e   W A T C H   F u l l   A D\nW i t h o u t   S k i p p i n g";
    /// <summary>Real seconds a message stays on the line.</summary>
    public const float MessageSeconds = 2f;

    /// <summary>The rewarded unit's identifier at the service.</summary>
    public const string AdUnit = "rewarded_hint";
    /// <summary>A transmission was watched to the end: the hint it earns is to be given.</summary>
    public event Action? Rewarded;
    /// <summary>A transmission was watched to the end; the next frame hands the reward over.</summary>
    public bool RewardOnItsWay { get; private set; }
    /// <summary>A transmission for <see cref="AdUnit"/> is ready to show.</summary>
    public bool IsLoaded { get; private set; }

    private readonly ITransmissionService _service;
    /// <summary>The message line about transmission problems.</summary>
    private readonly SceneObject? _adText;
    /// <summary>Starts the service again when it is not running.</summary>
    private readonly Action _startService;
    private long _rewardedFrame = -1;

    /// <param name="adText">The message line about transmission problems.</param>
    /// <param name="startService">Starts the service again when it is not running.</param>
    public RewardAds(ITransmissionService service, SceneObject? adText, Action startService)
    {
        _service = service;
        _adText = adText;
        _startService = startService;
    }

    /// <summary>The message on the line, or "" when the line is hidden.</summary>
    public string MessageShown => _adText is { ActiveSelf: true } t ? t.Text ?? "" : "";

    /// <summary>Asks the service for a transmission, when it is running and this machine can show one.</summary>
    public void LoadAd()
    {
        if (_service.IsInitialized && _service.IsSupported) _service.Load(AdUnit, this);
    }

    /// <summary>Shows the ready transmission; with none, starts the service again or asks for one, and says sorry.</summary>
    public void ShowAd()
    {
        if (IsLoaded)
        {
            _service.Show(AdUnit, this);
            return;
        }
        if (!_service.IsSupported)
        {
            Say(OffAirMessage);
            return;
        }
        if (!_service.IsInitialized) _startService();
        else _service.Load(AdUnit, this);
        Say(SorryMessage);
    }

    public void OnTransmissionLoaded(string unit)
    {
        if (unit == AdUnit) IsLoaded = true;
    }

    public void OnTransmissionFailedToLoad(string unit, TransmissionLoadError error, string message)
    {
        Log.Warn($"transmission {unit} not loaded: {error}: {message}");
        if (unit != AdUnit) return;
        Say(error + ": -- " + message);
        IsLoaded = false;
    }

    public void OnShowStart(string unit) { }

    public void OnShowClick(string unit) { }

    public void OnShowFailure(string unit, TransmissionShowError error, string message)
    {
        Log.Warn($"transmission {unit} not shown: {error}: {message}");
        Say(error == TransmissionShowError.NotSupported ? OffAirMessage : SorryMessage);
        IsLoaded = false;
        LoadAd();
    }

    public void OnShowComplete(string unit, TransmissionCompletion state)
    {
        if (unit == AdUnit && state == TransmissionCompletion.Completed)
        {
            RewardOnItsWay = true;
            _rewardedFrame = Scene.Clock.FrameCount;
        }
        else
        {
            Say(unit == AdUnit && state == TransmissionCompletion.Skipped ? WatchFullMessage : SorryMessage);
        }
        IsLoaded = false;
        LoadAd();
    }

    /// <summary>The reward goes to the scene controller on the frame after the report.</summary>
    public override void Update()
    {
        if (!RewardOnItsWay || Scene.Clock.FrameCount <= _rewardedFrame) return;
        RewardOnItsWay = false;
        Rewarded?.Invoke();
    }

    private void Say(string message)
    {
        if (_adText != null)
        {
            _adText.Text = message;
            _adText.ActiveSelf = true;
        }
        StartCoroutine(DeactivateText());
    }

    /// <summary>Hides the message line after two seconds of real time (each message has its own timer; the first to end hides the line).</summary>
    public IEnumerator<Wait?> DeactivateText()
    {
        yield return Wait.ForRealSeconds(MessageSeconds);
        if (_adText != null) _adText.ActiveSelf = false;
    }
}
