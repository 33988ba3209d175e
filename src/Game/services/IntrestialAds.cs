using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>The main scene's third ad component: it has nothing to do.</summary>
public sealed class IntrestialAds : Component
{
}
