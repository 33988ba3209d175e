using System.Numerics;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>What the player hears and feels: sounds, vibrations, and the press feedback of the controls.</summary>
public sealed class PlayerFeedback
{
    /// <summary>Fired on the burst object to play the burst.</summary>
    public const string BurstTrigger = "Burst";

    /// <summary>Fired on a pressed control to play its pulse.</summary>
    public const string PressedTrigger = "Pressed";

    /// <summary>Where the feedback goes: a sound by its number, a pulse and a refusal at an intensity.</summary>
    public sealed record Outputs(Action<Sound> PlaySound, Action<int> Vibrate, Action<int> VibrateNope);

    private readonly Outputs _out;
    private readonly KeyValueStore _store;
    private readonly SceneObject? _burst;
    private SceneObject? _burstFor;

    /// <param name="burst">The burst played where a control was pressed (its animator takes <see cref="BurstTrigger"/>).</param>
    public PlayerFeedback(Outputs outputs, KeyValueStore store, SceneObject? burst)
    {
        _out = outputs;
        _store = store;
        _burst = burst;
    }

    /// <summary>The stored vibration intensity, read for every vibration.</summary>
    public int VibrateLevel => _store.GetInt(StoreKeys.Vibrate, Vibration.DefaultIntensity);

    public void PlaySound(Sound sound) => _out.PlaySound(sound);
    public void Vibrate() => _out.Vibrate(VibrateLevel);
    public void VibrateNope() => _out.VibrateNope(VibrateLevel);

    /// <summary>Press feedback of a game-screen control: a tap sound, a burst, and a pulse (undo gives its own).</summary>
    public void Pressed(SceneObject rect)
    {
        PlaySound(Sound.Control);
        rect.Animator.SetTrigger(PressedTrigger);
        Burst(rect);
        if (rect.Name != "Undo") Vibrate();
    }

    /// <summary>Press feedback of a menu control: the burst and a pulse, no sound.</summary>
    public void PressedInMenu(SceneObject rect)
    {
        rect.Animator.SetTrigger(PressedTrigger);
        Burst(rect);
        Vibrate();
    }

    /// <summary>The burst where the control stands.</summary>
    private void Burst(SceneObject rect)
    {
        if (_burst == null) return;
        _burstFor = rect;
        PlaceBurst(rect);
        _burst.ActiveSelf = true;
        _burst.Alpha = 1;
        _burst.Animator.SetTrigger(BurstTrigger);
    }

    /// <summary>The burst stands on its control again, wherever the control now stands (the canvas was arranged anew).</summary>
    public void KeepBurstOnItsControl()
    {
        if (_burst is { ActiveSelf: true } && _burstFor is { Destroyed: false } rect) PlaceBurst(rect);
    }

    /// <summary>On the control's centre, as large as the control is drawn (a window of the wide canvas is drawn smaller).</summary>
    private void PlaceBurst(SceneObject rect)
    {
        var at = rect.WorldMatrix.Translation;
        _burst!.LocalPosition = new Vector3(at.X, at.Y, 0);
        var holder = rect.Parent?.WorldMatrix ?? Matrix3x2.Identity;
        float scale = new Vector2(holder.M11, holder.M12).Length();
        _burst.LocalScale = new Vector3(scale, scale, 1);
    }
}
