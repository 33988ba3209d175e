using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The settings the menu holds (music and sound, vibration, reduced motion, screen shake, the whole
/// screen, transmissions), each stored and shown on its control, and the reset of progress.
/// </summary>
public sealed class SettingsController
{
    private readonly KeyValueStore _store;
    private readonly Action _applyMusic;
    private readonly Action _transmissionsBackOn;
    private readonly SettingViews _views;

    /// <summary>The settings' controls: child k of each shows state k.</summary>
    /// <param name="MusicSound">Child k shows music/sound state k and moves it on when pressed.</param>
    /// <param name="Vibrate">Child k shows vibration level k and moves it on when pressed.</param>
    /// <param name="Shake">Child 0 still, child 1 shaking.</param>
    /// <param name="Motion">Child 0 while motion is full, child 1 while it is reduced.</param>
    /// <param name="Fullscreen">Child 0 in a window, child 1 when the game fills the screen.</param>
    /// <param name="Transmissions">Child 0 while transmissions are on, child 1 while they are off.</param>
    /// <param name="ResetQuestion">The question before progress is reset.</param>
    public sealed record SettingViews(SceneObject? MusicSound, SceneObject? Vibrate, SceneObject? Shake, SceneObject? Motion,
        SceneObject? Fullscreen, SceneObject? Transmissions, SceneObject? ResetQuestion);

    /// <param name="applyMusic">Plays or stops the music as the stored state says.</param>
    /// <param name="transmissionsBackOn">Transmissions were turned back on: the service is started, or asked for a transmission at once.</param>
    public SettingsController(KeyValueStore store, Action applyMusic, Action transmissionsBackOn, SettingViews views)
    {
        _store = store;
        _applyMusic = applyMusic;
        _transmissionsBackOn = transmissionsBackOn;
        _views = views;
    }

    /// <summary>Progress went back to level 1 (the board is to go there too).</summary>
    public event Action? ProgressReset;

    /// <summary>The player asked for less motion (a desktop setting): long animations are shortened and a solved board stays still.</summary>
    public bool ReducedMotion => _store.GetInt(StoreKeys.ReducedMotion, 0) == 1;

    /// <summary>A desktop setting, off unless asked for: the window shakes for as long as a phone would vibrate.</summary>
    public bool ScreenShake => _store.GetInt(StoreKeys.ScreenShake, 0) == 1;

    /// <summary>The game is meant to fill the screen (a desktop setting the window honours).</summary>
    public bool Fullscreen => _store.GetInt(StoreKeys.Fullscreen, 0) == 1;

    /// <summary>Transmissions may be shown for a hint (a desktop setting; off, the watch control says sorry).</summary>
    public bool TransmissionsOn => _store.GetInt(StoreKeys.Transmissions, 1) != 0;

    /// <summary>Shows every stored setting on its control and applies the music (once, at start).</summary>
    public void ShowAll()
    {
        ShowMusicSound();
        ShowVibration();
        ShowReducedMotion();
        ShowScreenShake();
        ShowFullscreen();
        ShowTransmissions();
    }

    /// <summary>Music and sound from state <paramref name="from"/> to the next (0, 1, 2, 3, 0), stored and applied.</summary>
    public void NextMusicSound(int from)
    {
        _views.MusicSound.ShowChild(from, false);
        int next = from == 3 ? 0 : from + 1;
        _views.MusicSound.ShowChild(next, true);
        _store.SetInt(StoreKeys.MusicSound, next);
        _applyMusic();
    }

    private void ShowMusicSound()
    {
        _views.MusicSound.ShowChild(0, false);
        // A value from elsewhere that is no state shows the first one, so there is always a control to press.
        _views.MusicSound.ShowChild(Math.Clamp(_store.GetInt(StoreKeys.MusicSound, 0), 0, 3), true);
        _applyMusic();
    }

    /// <summary>Vibration from level <paramref name="from"/> to the next (0, 1, 2, 3, 0), stored; nothing vibrates for it.</summary>
    public void NextVibration(int from)
    {
        _views.Vibrate.ShowChild(from, false);
        int next = from == 3 ? 0 : from + 1;
        _views.Vibrate.ShowChild(next, true);
        _store.SetInt(StoreKeys.Vibrate, next);
    }

    private void ShowVibration()
    {
        _views.Vibrate.ShowChild(Vibration.DefaultIntensity, false);
        _views.Vibrate.ShowChild(Math.Clamp(_store.GetInt(StoreKeys.Vibrate, Vibration.DefaultIntensity), 0, 3), true);
    }

    private static void ShowOnOff(SceneObject? panel, bool on)
    {
        panel.ShowChild(0, !on);
        panel.ShowChild(1, on);
    }

    /// <summary>The menu's motion control: full and reduced.</summary>
    public void ToggleReducedMotion()
    {
        _store.SetInt(StoreKeys.ReducedMotion, ReducedMotion ? 0 : 1);
        ShowReducedMotion();
    }

    private void ShowReducedMotion() => ShowOnOff(_views.Motion, ReducedMotion);

    /// <summary>The menu's shake control: on and off.</summary>
    public void ToggleScreenShake()
    {
        _store.SetInt(StoreKeys.ScreenShake, ScreenShake ? 0 : 1);
        ShowScreenShake();
    }

    private void ShowScreenShake() => ShowOnOff(_views.Shake, ScreenShake);

    /// <summary>The menu's screen control: from a window to the whole screen and back.</summary>
    public void ToggleFullscreen() => SetFullscreen(!Fullscreen);

    /// <summary>Asks for the whole screen or a window (the menu's control, F11, Alt+Enter): stored, shown, and honoured by the window.</summary>
    public void SetFullscreen(bool full)
    {
        if (full != Fullscreen) _store.SetInt(StoreKeys.Fullscreen, full ? 1 : 0);
        ShowFullscreen();
    }

    private void ShowFullscreen() => ShowOnOff(_views.Fullscreen, Fullscreen);

    /// <summary>The menu's transmissions control: off, or on again, when the service is started or asked for a transmission at once.</summary>
    public void ToggleTransmissions()
    {
        bool on = !TransmissionsOn;
        _store.SetInt(StoreKeys.Transmissions, on ? 1 : 0);
        ShowTransmissions();
        if (on) _transmissionsBackOn();
    }

    private void ShowTransmissions() => ShowOnOff(_views.Transmissions, !TransmissionsOn);

    // ---- reset progress ----

    /// <summary>The menu's reset control: asks first.</summary>
    public void AskReset() => _views.ResetQuestion.SetShown(true);

    public void CancelReset() => _views.ResetQuestion.SetShown(false);

    /// <summary>
    /// Progress goes back to level 1 and the offers' answers are forgotten (they will be offered again);
    /// the settings stay. The board goes to level 1.
    /// </summary>
    public void ConfirmReset()
    {
        _views.ResetQuestion.SetShown(false);
        // A reset, not a lowering: a progress key keeps the higher value when the file is written, except
        // against a reset. The profile's record of unlocked levels goes with them, or the next sign-in
        // would bring the progress back.
        _store.Reset(StoreKeys.Progress.Append(LocalProfileService.ScoreKey));
        if (_store.GetInt(StoreKeys.RateUs, 0) == -1) _store.SetInt(StoreKeys.RateUs, 1);
        if (_store.GetInt(StoreKeys.GpgIsLoggedIn, 0) == -1) _store.SetInt(StoreKeys.GpgIsLoggedIn, 0);
        Log.Info("progress reset to level 1");
        ProgressReset?.Invoke();
    }
}
