namespace GravityLanes.Game.services;

/// <summary>The transmissions watched for a hint, as the game asks for them.</summary>
public interface IRewardedTransmissions
{
    /// <summary>A transmission is ready to show.</summary>
    bool IsLoaded { get; }

    /// <summary>Asks the service for a transmission, when it is running and this machine can show one.</summary>
    void Load();

    /// <summary>Shows the ready transmission; with none, says sorry and asks for one.</summary>
    void Show();
}
