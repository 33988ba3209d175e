using GravityLanes.Game.flow;
using GravityLanes.Game.spaces;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Kill;

/// <summary>What a block does to the made spaces: nothing, opens the maker, edits the space in it, adds one or deletes it.</summary>
internal enum SpaceChange { None, Open, Edit, Add, Delete }

/// <summary>A few commands a player would give next, ending with a state line, what they may change, and what they do to the made spaces.</summary>
internal sealed record Block(string Commands, IReadOnlySet<string> Touches, SpaceChange Spaces = SpaceChange.None)
{
    public static readonly IReadOnlySet<string> Nothing = new HashSet<string>();
}

/// <summary>
/// The next thing a player does, from what the last state line showed: solves the level (its hint steps as
/// taps), goes on, answers an offer, opens the menu and changes settings of its own, signs in, resets,
/// lets a day pass and comes back, opens the game from a reminder; opens the menu's maker and lays tools on
/// cells there, makes a new space, deletes one (the question answered), opens a code from the clipboard.
/// </summary>
internal sealed class PlayerBlocks
{
    private static readonly Dictionary<string, string> Controls = new(StringComparer.Ordinal)
    {
        [StoreKeys.MusicSound] = "MusicSoundButton",
        [StoreKeys.Vibrate] = "VibrateButton",
        [StoreKeys.ReducedMotion] = "ReducedMotionButton",
        [StoreKeys.ScreenShake] = "ScreenShakeButton",
        [StoreKeys.Fullscreen] = "FullscreenButton",
        [StoreKeys.Transmissions] = "TransmissionsButton",
    };

    /// <summary>What answering an offer may change.</summary>
    private static readonly HashSet<string> OfferKeys = new(StringComparer.Ordinal) { StoreKeys.GpgIsLoggedIn, StoreKeys.RateUs, StoreKeys.HintTimer };

    /// <summary>The menu's window of the space maker.</summary>
    private const int MakerWindow = 3;

    private readonly Random _random;
    private readonly string[] _toggles;
    private readonly bool _resets;
    /// <summary>The player is making spaces (from opening the maker until closing it, across a kill).</summary>
    private bool _making;

    /// <param name="owned">The settings this copy changes (the ones with a menu control are pressed).</param>
    /// <param name="resets">Whether this copy resets its progress now and then.</param>
    public PlayerBlocks(Random random, IEnumerable<string> owned, bool resets)
    {
        _random = random;
        _toggles = owned.Where(Controls.ContainsKey).ToArray();
        _resets = resets;
    }

    public Block Next(Seen? last)
    {
        if (last == null) return new("settle\nstate", Block.Nothing);
        if (last.Offer != "" || last.HintPanel != "")
        {
            string answer = last.Offer == "GPGLoginPanel" && _random.Next(3) == 0 ? "press GPGLogin" : "press decline";
            return new($"{answer}\nsettle\nstate", OfferKeys);
        }
        if (last.Menu) return last.Window == MakerWindow && last.HasMaker ? InMaker(last.Maker) : InMenu();
        if (last.WayOn) return new("press next\nsettle\nstate", Block.Nothing);
        // A player killed while making a space goes back to it (two times in three) once the game has started again.
        if (_making && _random.Next(3) != 0) return OpenMaker();
        _making = false;
        int roll = _random.Next(100);
        if (roll < 40) return Solve(last.Level);
        if (roll < 58) return OpenMaker();
        if (roll < 75) return new("press menu\nsettle\nstate", Block.Nothing);
        if (roll < 85) return new($"clock +{_random.Next(1, 48)}h\npause\nresume\nsettle\nstate", Set(KillRecord.Reminders));
        if (roll < 90) return new($"notify {(_random.Next(2) == 0 ? 40002 : 40003)}\nsettle\nstate", Set(KillRecord.Reminders));
        return new(_random.Next(2) == 0 ? "press undo\nsettle\nstate" : "press replay\nsettle\nstate", Block.Nothing);
    }

    /// <summary>The level started again and its hint steps tapped, each turn played out.</summary>
    private Block Solve(int level)
    {
        var steps = Play.Steps(level);
        var commands = new System.Text.StringBuilder("press replay\nsettle\n");
        foreach (var step in steps) commands.Append($"tap {step[..2]}\ntap {step.Substring(2, 2)}\nsettle\n");
        return new(commands + "state", Block.Nothing);
    }

    /// <summary>In the menu: one or more of this copy's settings changed, a sign-in, a reset, or the menu closed.</summary>
    private Block InMenu()
    {
        int roll = _random.Next(100);
        if (roll < 55 && _toggles.Length > 0)
        {
            var touched = new HashSet<string>(StringComparer.Ordinal);
            var commands = new System.Text.StringBuilder();
            for (int n = _random.Next(1, 7); n > 0; n--)
            {
                var key = _toggles[_random.Next(_toggles.Length)];
                touched.Add(key);
                commands.Append($"press {Controls[key]}\nwait {_random.Next(1, 4)}\n");
            }
            return new(commands + "state", touched);
        }
        if (roll < 65) return new("press GPGButton true\nsettle\nstate", Set(StoreKeys.GpgIsLoggedIn));
        if (roll < 72 && _resets)
            return new("press ResetProgress\nsettle\npress ResetProgressConfirm\nsettle\nstate", Set(KillRecord.Reset, KillRecord.Reminders));
        if (roll >= 80)
        {
            _making = true;
            return new($"press LevelMenuPopup {MakerWindow}\nsettle\nstate", Set(KillRecord.Spaces), SpaceChange.Open);
        }
        return new("press MenuClose\nsettle\nstate", Block.Nothing);
    }

    /// <summary>
    /// In the maker: tools laid on cells of the space in it (each lay kept at once, again with the solver's
    /// answer), a new blank space, the space deleted, a code opened from the clipboard (the space's own, or
    /// one cut short and refused), or the menu closed.
    /// </summary>
    private Block InMaker(ScriptMaker maker)
    {
        int roll = _random.Next(100);
        if (roll < 45)
        {
            int rows = maker.Grid.Count, cols = maker.Grid[0].Split(' ').Length;
            var commands = new System.Text.StringBuilder();
            for (int n = _random.Next(1, 5); n > 0; n--)
                commands.Append($"press MakerTool {_random.Next(Enum.GetValues<MakerTool>().Length)}\npress MakerCell {_random.Next(1, rows + 1)}{_random.Next(1, cols + 1)}\n");
            return new(commands + "settle\nstate", Set(KillRecord.Spaces), SpaceChange.Edit);
        }
        if (roll < 60) return new("press MakerNew\nsettle\nstate", Set(KillRecord.Spaces), SpaceChange.Add);
        if (roll < 72) return new("press MakerDelete\nsettle\npress MakerDeleteConfirm\nsettle\nstate", Set(KillRecord.Spaces), SpaceChange.Delete);
        if (roll < 85)
        {
            var code = _random.Next(4) == 0 ? maker.Code[..^3] : maker.Code;
            return new($"clipboard {code}\npress MakerOpenCode\nsettle\nstate", Set(KillRecord.Spaces), SpaceChange.Add);
        }
        _making = false;
        return new("press MenuClose\nsettle\nstate", Block.Nothing);
    }

    /// <summary>The menu opened at the maker (its first opening in a run shows the newest space, or makes a blank one).</summary>
    private Block OpenMaker()
    {
        _making = true;
        return new($"press menu\nsettle\npress LevelMenuPopup {MakerWindow}\nsettle\nstate", Set(KillRecord.Spaces), SpaceChange.Open);
    }

    private static HashSet<string> Set(params string[] keys) => new(keys, StringComparer.Ordinal);
}
