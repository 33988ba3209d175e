namespace GravityLanes.Game.services;

/// <summary>How a shown transmission ended: watched to the end, skipped, or some other end.</summary>
public enum TransmissionCompletion { Completed, Skipped, Unknown }

/// <summary>Why the service could not be started.</summary>
public enum TransmissionInitError { Unknown, NotSupported, Internal }

/// <summary>Why a transmission could not be made ready; the name is what the player is shown.</summary>
public enum TransmissionLoadError { Unknown, Initialization, Disabled, NoFill, Internal }

/// <summary>Why a transmission could not be shown.</summary>
public enum TransmissionShowError { Unknown, NotInitialized, NotSupported, NotReady, AlreadyShowing, BrokenOff }

/// <summary>Hears whether the service started.</summary>
public interface ITransmissionInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(TransmissionInitError error, string message);
}

/// <summary>Hears whether a transmission was made ready.</summary>
public interface ITransmissionLoadListener
{
    void OnTransmissionLoaded(string unit);
    void OnTransmissionFailedToLoad(string unit, TransmissionLoadError error, string message);
}

/// <summary>Hears how a shown transmission went.</summary>
public interface ITransmissionShowListener
{
    void OnShowStart(string unit);
    void OnShowClick(string unit);
    void OnShowFailure(string unit, TransmissionShowError error, string message);
    void OnShowComplete(string unit, TransmissionCompletion state);
}

/// <summary>
/// The rewarded-video service: started once, then asked to make a transmission of a unit ready and to
/// show it. Every report reaches its listener on the frame loop, never inside the call that asked.
/// </summary>
public interface ITransmissionService
{
    bool IsInitialized { get; }
    /// <summary>This machine can show transmissions (on the desktop: the player has not turned them off).</summary>
    bool IsSupported { get; }
    void Initialize(string gameId, bool testMode, ITransmissionInitListener listener);
    void Load(string unit, ITransmissionLoadListener listener);
    void Show(string unit, ITransmissionShowListener listener);
}

/// <summary>What shows a transmission to the player: opened when it starts, played every frame, closed when it ends.</summary>
public interface ITransmissionScreen
{
    void Open();
    /// <param name="seconds">Seconds watched so far.</param>
    /// <param name="skippable">The skip control is offered.</param>
    void Play(float seconds, bool skippable);
    void Close();
}
