namespace GravityLanes.Game.flow;

/// <summary>Every value the game keeps in the settings store, with the default a missing value reads as.</summary>
public static class StoreKeys
{
    /// <summary>The highest unlocked level (default 1).</summary>
    public const string LevelOpened = "levelopened";
    /// <summary>0 the game never started, 1 it has, −1 the player declined the rating offer.</summary>
    public const string RateUs = "rateus";
    /// <summary>When the last free hint was granted, as <see cref="HintTimerPattern"/> text.</summary>
    public const string HintTimer = "hinttimer";
    /// <summary>1 signed in, 0 not, −1 the player declined the sign-in offer.</summary>
    public const string GpgIsLoggedIn = "gpgisloggedin";
    /// <summary>0 music and sounds, 1 sounds only, 2 music only, 3 silence.</summary>
    public const string MusicSound = services.AudioManager.SettingKey;
    /// <summary>Vibration intensity 0 to 3 (default 2).</summary>
    public const string Vibrate = services.Vibration.SettingKey;
    /// <summary>How many secret levels were opened from their reminders (0, 1 or 2).</summary>
    public const string SecretLevel = "secretlevel";

    /// <summary>The keys that hold progress: when two running games' changes meet, the higher value wins.</summary>
    public static readonly string[] Progress = { LevelOpened, SecretLevel };

    /// <summary>A desktop setting: 1 shortens the long animations and keeps a solved board still (default 0).</summary>
    public const string ReducedMotion = "reducedmotion";
    /// <summary>A desktop setting: 1 shakes the window for as long as a phone would vibrate (default 0).</summary>
    public const string ScreenShake = "screenshake";
    /// <summary>A desktop setting: 1 when the window fills the screen (default 0).</summary>
    public const string Fullscreen = "fullscreen";

    /// <summary>A desktop setting: 0 turns the rewarded transmissions off (default 1).</summary>
    public const string Transmissions = services.LocalTransmission.SettingKey;

    /// <summary>How many days in a row the daily space was solved (default 0).</summary>
    public const string DailyStreak = "dailystreak";
    /// <summary>The last day the daily space was solved, yyyy-MM-dd (default none).</summary>
    public const string DailyDate = "dailydate";

    /// <summary>The seven keys, in the order the game's tools print them.</summary>
    public static readonly string[] All = { LevelOpened, RateUs, HintTimer, GpgIsLoggedIn, MusicSound, Vibrate, SecretLevel };

    /// <summary>Day, month, year, 12-hour clock, AM or PM, always in the invariant culture.</summary>
    public const string HintTimerPattern = "dd-MM-yyyy hh:mm:ss tt";
}
