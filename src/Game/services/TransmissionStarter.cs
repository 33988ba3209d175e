using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>Starts the transmission service when a played game's scene loads, and says when the service runs.</summary>
public sealed class TransmissionStarter : Component, ITransmissionInitListener
{
    /// <summary>The game's identifier at the service.</summary>
    public const string GameId = "5093718";

    private readonly ITransmissionService _service;
    private readonly Action _running;
    private bool _startsWithScene;

    /// <param name="running">Told when the service has started.</param>
    public TransmissionStarter(ITransmissionService service, Action running)
    {
        _service = service;
        _running = running;
    }

    /// <summary>
    /// The service starts with the scene: said when the game is played (a tool's world never starts it). When
    /// the scene is already under way, it starts now.
    /// </summary>
    public void StartWithScene()
    {
        _startsWithScene = true;
        if (Started) StartService();
    }

    public override void Start()
    {
        if (_startsWithScene) StartService();
    }

    /// <summary>Starts the service, unless it is running or this machine cannot show transmissions.</summary>
    public void StartService()
    {
        if (!_service.IsInitialized && _service.IsSupported) _service.Initialize(GameId, false, this);
    }

    public void OnInitializationComplete() => _running();

    public void OnInitializationFailed(TransmissionInitError error, string message) =>
        Log.Warn($"transmission service did not start: {error}: {message}");
}
