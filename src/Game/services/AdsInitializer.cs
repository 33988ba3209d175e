using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>Starts the rewarded-video service when the scene loads, and tells the rewarded front end when it is ready.</summary>
public sealed class AdsInitializer : Component, ITransmissionInitListener
{
    /// <summary>The game's identifier at the service.</summary>
    public string _androidGameId;
    /// <summary>Asks the service for test transmissions.</summary>
    public bool _testMode;
    /// <summary>The identifier actually used.</summary>
    public string _gameId = "";
    /// <summary>The rewarded front end, told when the service is ready.</summary>
    public RewardAds? rewardAds;

    private readonly ITransmissionService _service;

    public AdsInitializer(ITransmissionService service)
    {
        _service = service;
        _androidGameId = "5093718";
    }

    /// <summary>The service starts with the scene: set when the game is played (a tool's world never starts it).</summary>
    public bool StartsWithScene { get; set; }

    public override void Start()
    {
        if (StartsWithScene) InitializeAds();
    }

    /// <summary>Starts the service, unless it is running or this machine cannot show transmissions.</summary>
    public void InitializeAds()
    {
        _gameId = _androidGameId;
        if (!_service.IsInitialized && _service.IsSupported) _service.Initialize(_gameId, _testMode, this);
    }

    public void OnInitializationComplete() => rewardAds?.LoadAd();

    public void OnInitializationFailed(TransmissionInitError error, string message) =>
        Log.Warn($"transmission service did not start: {error}: {message}");
}
