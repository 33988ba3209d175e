/*
 * Plays the pop-up menu through scripted presses and watches both where it ends and how it gets
 * there. MenuOpen gives a settled open menu over a chosen level and stored values, and Trace
 * records the frames of a transition, so tests can check opacity and the moment the interface gate
 * opens. Settings, offers and reset are checked against the key-value store as well as the screen.
 * State() and TakeRequests() are also called just to clear what has gathered, so their place
 * before a press matters.
 */
using System.Text.RegularExpressions;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The pop-up menu played through its controls: its windows, the settings, the sign-in offer, reset, the back key.</summary>
public class MenuTests
{
    private static Play MenuOpen(int level = 12, params (string key, int value)[] stored) =>
        Play.At(level, stored).Do("press MenuPopup").Settle();

    /// <summary>Frame by frame until the game is at rest: the board's panel (shown, opacity) and the interface gate.</summary>
    private static List<(bool shown, float alpha, bool gate)> Trace(Play play)
    {
        // The first frame is stepped even if the world is not busy yet, and 600 frames is the
        // limit if it does not come to rest. The board is looked up anew in the loop because
        // playing a level replaces it. When the game does come to rest, the last entry is the
        // first frame at rest.
        var frames = new List<(bool, float, bool)>();
        for (int i = 0; i < 600 && (frames.Count == 0 || play.World.Busy); i++)
        {
            play.Frames(1);
            var panel = play.World.Board!.GameObject;
            frames.Add((panel.ActiveInHierarchy, panel.Alpha, play.World.Controllers.Gates.Interface.Open));
        }
        return frames;
    }

    // ---- closing ----

    [Fact]
    public void Closed_with_no_window_open_the_board_grows_back_without_ever_going_out_of_sight()
    {
        // With the menu open and no window chosen, the board stays visible behind it at opacity
        // 0.78. Closing must raise it from there to 1, with no frame below the start, and bring
        // the scale back to its resting value.
        var play = MenuOpen();
        Assert.Equal(0.78f, play.World.Board!.GameObject.Alpha, 3);
        play.Do("press MenuClose");
        var frames = Trace(play);
        Assert.All(frames, f => Assert.True(f.shown && f.alpha >= 0.78f - 1e-4f, $"the board stood at {f.alpha:0.00}"));
        Assert.Equal(1f, frames[^1].alpha);
        Assert.Equal(play.World.Board!.GameObject.GetComponent<Game.ui.Animations>()!.RestingScale, play.World.Board.GameObject.LocalScale);
    }

    [Fact]
    public void Closed_with_a_window_open_the_board_that_was_sent_away_flies_back_in_at_speed_four()
    {
        // Opening a window hides the board completely, so closing has to bring it in from nothing,
        // unlike the case with no window open.
        var play = MenuOpen().Do("press LevelMenuPopup 2").Settle();
        Assert.False(play.World.Board!.GameObject.ActiveInHierarchy);
        string container = play.State().Container;
        play.Do("press MenuClose");
        var frames = Trace(play);
        Assert.True(frames[0].shown);
        // Speed four means that opacity grows by 4 a second. At 60 frames a second that is about
        // 0.067 a frame, measured between the second and third frames.
        Assert.InRange(frames[2].alpha - frames[1].alpha, 4f / 60 - 1e-3f, 4f / 60 + 1e-3f);
        Assert.Equal(1f, frames[^1].alpha);
        Assert.Equal(container, play.State().Container);   // the same board, not a new one
        // The gate must be shut in every frame but the last, so no press can land while the board
        // is still flying in.
        Assert.True(frames.Take(frames.Count - 1).All(f => !f.gate) && frames[^1].gate);
    }

    /// <summary>
    /// Closing the menu and starting a level both bring a board in. If both ran, the board would be
    /// seen before its own entrance, so the first frame must be almost transparent and the gate may
    /// open only at full opacity.
    /// </summary>
    [Fact]
    public void A_level_played_from_the_level_window_comes_in_by_its_own_entrance_alone()
    {
        var play = MenuOpen(12, (StoreKeys.LevelOpened, 40)).Do("press LevelMenuPopup 0").Settle();
        // The scroll moves the list so that the press plays level 38, which is within the 40
        // stored as opened.
        play.Do("scroll -600").Settle().Do("press PlayLevel");
        var frames = Trace(play);
        Assert.Equal(38, play.State().Level);
        Assert.True(frames[0].alpha < 0.1f, $"the new board stood at {frames[0].alpha:0.00} on its first frame");
        // The controls open with the end of the one entrance, never while the board is still coming in.
        Assert.All(frames, f => Assert.True(!f.gate || f.alpha == 1f, $"the controls opened with the board at {f.alpha:0.00}"));
        Assert.True(frames[^1].gate);
        Assert.False(play.State().Menu);
    }

    // ---- windows ----

    [Fact]
    public void A_first_window_sends_the_board_away_and_a_second_one_takes_its_place_with_the_controls_shut_meanwhile()
    {
        var play = MenuOpen();
        // The value is dropped on purpose: reading the state starts the sound list afresh, so the
        // list compared below holds only what the window press made.
        play.State();
        var bg = play.World.Controllers;
        string boardContainer = play.State().Container;

        play.Do("press LevelMenuPopup 0");
        Assert.False(bg.Gates.Interface.Open);
        // The emptyscene container stands in the scene during the change and must be gone once the
        // game has settled.
        Assert.NotNull(play.World.Scene.FindContainer("emptyscene"));
        int frames = 0;
        while (!bg.Gates.Interface.Open && frames < 100) { play.Frames(1); frames++; }
        // At 4 a second a full fade takes a quarter of a second, about 15 frames. The range leaves
        // room for the frames on which it starts and ends.
        Assert.InRange(frames, 14, 17);                     // a fade at 4 a second
        var s = play.Settle().State();
        Assert.Equal(new[] { Sound.Transition }, s.Sounds);
        Assert.Equal(0, s.Window);
        Assert.Null(play.World.Scene.FindContainer("emptyscene"));
        Assert.Equal(boardContainer, s.Container);          // the board waits out of sight
        Assert.Equal((1f, System.Numerics.Vector3.One), (play.World.Interface.LevelWindow.Alpha, play.World.Interface.LevelWindow.LocalScale));

        play.Do("press LevelMenuPopup 1");
        Assert.False(bg.Gates.Interface.Open);
        var windows = new List<int>();
        frames = 0;
        while (!bg.Gates.Interface.Open && frames < 100)
        {
            // The press falls in the middle of the change from window 0 to 1. Index 2 must not
            // show up among the recorded windows, so the press is dropped and not kept for later.
            if (frames == 3) play.Do("press LevelMenuPopup 2");   // pressed while the gate is shut: nothing
            play.Frames(1);
            frames++;
            windows.Add(bg.Menu.CurrentWindowIndex);
        }
        // Each half takes an eighth of a second, 7.5 frames, so leaving and entering together last
        // about as long as the single fade above.
        Assert.InRange(frames, 14, 18);                     // out and in at 8 a second
        s = play.Settle().State();
        Assert.Equal(1, s.Window);
        Assert.Equal(new[] { 0, 1 }, windows.Distinct());
        Assert.False(play.World.Interface.LevelWindow.ActiveSelf);
        Assert.Equal(new[] { Sound.Transition }, s.Sounds);
    }

    // ---- settings ----

    public static TheoryData<string, string, int[]> Cycles => new()
    {
        // the control, its key, the states shown press after press from a fresh install
        { "MusicSoundButton", StoreKeys.MusicSound, new[] { 0, 1, 2, 3, 0 } },
        { "VibrateButton", StoreKeys.Vibrate, new[] { 2, 3, 0, 1, 2 } },
    };

    /// <summary>
    /// The first entry is the state of a fresh install, shown while the key is still absent, so the
    /// store is compared only from the second entry on. No press follows the last entry, which
    /// shows that the fourth press has come back to the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_setting_cycles_through_its_four_states_showing_and_storing_each(string control, string key, int[] states)
    {
        var play = MenuOpen();
        Assert.False(play.Store.HasKey(key));
        for (int i = 0; i < states.Length; i++)
        {
            // A setting has several objects bound to the same control name, one for a state, and
            // BoundArg tells which one is found.
            var shown = play.Game.Control(control, null, out _)!;
            Assert.Equal(states[i].ToString(System.Globalization.CultureInfo.InvariantCulture), shown.BoundArg);
            // One state on screen at a time.
            Assert.Single(play.World.Interface.Canvas.SelfAndDescendants(), o => o.BoundTo == control && o.ActiveInHierarchy);
            if (i > 0) Assert.Equal(states[i], play.State().Stored(key));
            // Music plays in states 0 and 2 and is silent in 1 and 3.
            if (key == StoreKeys.MusicSound) Assert.Equal(states[i] is 0 or 2, play.World.Audio.MusicOn);
            if (i < states.Length - 1) play.Do("press " + control);
        }
    }

    /// <summary>
    /// The values are stored before the game starts and the control is not pressed, so what is
    /// shown and heard comes from loading alone.
    /// </summary>
    [Theory]
    [InlineData(StoreKeys.MusicSound, 3, "MusicSoundButton")]
    [InlineData(StoreKeys.MusicSound, 1, "MusicSoundButton")]
    [InlineData(StoreKeys.Vibrate, 0, "VibrateButton")]
    [InlineData(StoreKeys.Vibrate, 3, "VibrateButton")]
    public void A_stored_setting_is_shown_and_applied_from_the_start(string key, int value, string control)
    {
        var play = MenuOpen(12, (key, value));
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Game.Control(control, null, out _)!.BoundArg);
        Assert.Single(play.World.Interface.Canvas.SelfAndDescendants(), o => o.BoundTo == control && o.ActiveInHierarchy);
        if (key == StoreKeys.MusicSound) Assert.Equal(value is 0 or 2, play.World.Audio.MusicOn);
    }

    /// <summary>
    /// These settings are off when nothing is stored. A press writes 1 and a second writes 0, and
    /// the live setting must follow the stored number both times.
    /// </summary>
    [Theory]
    [InlineData("ReducedMotionButton", StoreKeys.ReducedMotion)]
    [InlineData("FullscreenButton", StoreKeys.Fullscreen)]
    [InlineData("ScreenShakeButton", StoreKeys.ScreenShake)]
    public void The_desktop_toggles_store_their_setting_and_show_it(string control, string key)
    {
        var play = MenuOpen();
        var bg = play.World.Controllers;
        bool Reads() => key switch
        {
            StoreKeys.ReducedMotion => bg.Settings.ReducedMotion,
            StoreKeys.ScreenShake => bg.Settings.ScreenShake,
            _ => bg.Settings.Fullscreen,
        };
        Assert.False(Reads());
        var before = play.Game.Control(control, null, out _)!;
        play.Do("press " + control);
        Assert.Equal(1, play.Store.GetInt(key));
        Assert.True(Reads());
        var after = play.Game.Control(control, null, out _)!;
        // On and off are two different objects. The first must be hidden after one press, and the
        // very same object must be found again after the second.
        Assert.NotSame(before, after);
        Assert.False(before.ActiveInHierarchy);
        play.Do("press " + control);
        Assert.Equal(0, play.Store.GetInt(key));
        Assert.False(Reads());
        Assert.Same(before, play.Game.Control(control, null, out _));
    }

    [Fact]
    public void The_screen_setting_follows_a_request_from_the_keyboard_too()
    {
        var play = MenuOpen();
        // The setting is changed without its control, so the label has to follow the setting and
        // not the press.
        play.World.Controllers.Settings.SetFullscreen(true);   // what F11 does in the window
        Assert.Equal(1, play.Store.GetInt(StoreKeys.Fullscreen));
        // The label is drawn with spaced letters, so the spaces are taken out before comparing.
        // The second game is given only the stored 1 and must show the same word.
        Assert.Equal("Full", play.Game.Control("FullscreenButton", null, out _)!.GetChild(1).Text!.Replace(" ", ""));
        var next = Play.At(12, (StoreKeys.Fullscreen, 1)).Do("press MenuPopup").Settle();
        Assert.True(next.World.Controllers.Settings.Fullscreen);
        Assert.Equal("Full", next.Game.Control("FullscreenButton", null, out _)!.GetChild(1).Text!.Replace(" ", ""));
    }

    // ---- the profile service and the offers ----

    [Fact]
    public void The_sign_in_offer_confirmed_signs_in_from_the_start_and_declined_is_never_made_again()
    {
        // Solving level 1 and going on brings up the offer. Accepting stores 1 and refusing stores
        // -1. Two games are used because one answer settles the offer for that store.
        var play = Play.At(1);
        play.Solve().Do("press next").Settle();
        Assert.Equal("GPGLoginPanel", play.State().Offer);
        play.Do("press GPGLogin").Settle();
        var s = play.State();
        Assert.Equal(("", true, 1), (s.Offer, s.SignedIn, s.Stored(StoreKeys.GpgIsLoggedIn)));

        var declined = Play.At(1);
        declined.Solve().Do("press next").Settle().Do("press NoGPGPanel");
        Assert.Equal(-1, declined.State().Stored(StoreKeys.GpgIsLoggedIn));
        Assert.Equal("", declined.State().Offer);
    }

    // ---- reset progress ----

    private static readonly (string, int)[] Played =
    {
        (StoreKeys.LevelOpened, 40), (StoreKeys.RateUs, -1), (StoreKeys.GpgIsLoggedIn, -1),
        (StoreKeys.MusicSound, 1), (StoreKeys.Vibrate, 3), (StoreKeys.ReducedMotion, 1),
    };

    /// <summary>
    /// Played gives each stored key a value other than its fresh one, so a reset that went ahead
    /// without the confirmation would show in the level, the opened count or the answer to the
    /// offer.
    /// </summary>
    [Fact]
    public void Reset_asks_first_and_keeping_changes_nothing()
    {
        var play = MenuOpen(30, Played).Do("press ResetProgress");
        Assert.Equal("ResetPanel", play.State().Offer);
        play.Do("press ResetProgressCancel").Settle();
        var s = play.State();
        Assert.Equal((30, 40, -1), (s.Level, s.Stored(StoreKeys.LevelOpened), s.Stored(StoreKeys.RateUs)));
        Assert.True(s.Menu);
    }

    /// <summary>
    /// Progress goes and preferences stay: the opened level is removed, the two answers of -1
    /// become 1 and 0, and music, vibration and reduced motion keep 1, 3 and 1.
    /// </summary>
    [Fact]
    public void Reset_opens_level_1_alone_forgets_the_answers_to_the_offers_and_keeps_the_settings()
    {
        var play = MenuOpen(30, Played).Do("press ResetProgress; press ResetProgressConfirm").Settle();
        var s = play.State();
        Assert.Equal(1, s.Level);
        Assert.False(s.Menu);
        Assert.Null(s.Stored(StoreKeys.LevelOpened));                  // reads as level 1
        Assert.Equal(1, s.Stored(StoreKeys.RateUs));                   // started, not declined
        Assert.Equal(0, s.Stored(StoreKeys.GpgIsLoggedIn));
        Assert.Equal((1, 3, 1), (s.Stored(StoreKeys.MusicSound), s.Stored(StoreKeys.Vibrate), play.Store.GetInt(StoreKeys.ReducedMotion)));
        // The level window is opened afterwards because the list has to be rebuilt from the reset
        // progress and not from the 40 levels opened before.
        play.Do("press MenuPopup").Settle().Do("press LevelMenuPopup 0").Settle();
        Assert.Equal(new[] { "1" }, play.State().ScrollerLabels);
    }

    /// <summary>
    /// Uses a real file, since the question is what stays on disk. A store that kept the higher of
    /// two values when saving would bring the 40 back.
    /// </summary>
    [Fact]
    public void Reset_holds_in_the_settings_file_where_progress_otherwise_only_grows()
    {
        using var dir = new TempDir();
        var file = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(file);
        store.SetInt(StoreKeys.LevelOpened, 40);
        store.SetInt(StoreKeys.RateUs, 1);
        store.SetString(StoreKeys.HintTimer, new LocalClock().Format(Play.Now, StoreKeys.HintTimerPattern));
        // The game gets a store of its own on the same file, so it starts from what the first
        // store wrote. The clock is fixed to Play.Now.
        var game = new ScriptedGame(new GameWorld(Tables.BuiltIn, new KeyValueStore(file), new LocalClock(() => Play.Now)));
        game.Start();
        // Run gives null when a line was carried out, so a script line that fails stops the test
        // there.
        foreach (var line in new[] { "settle", "press MenuPopup", "settle", "press ResetProgress", "press ResetProgressConfirm", "settle" })
            Assert.Null(game.Run(line));
        Assert.Equal(1, game.World.Level);
        // Read through a new store, so the answer comes from the file and not from values held by
        // the running game. The second game then shows that a restart also begins at level 1.
        Assert.False(new KeyValueStore(file).HasKey(StoreKeys.LevelOpened));
        var again = new ScriptedGame(new GameWorld(Tables.BuiltIn, new KeyValueStore(file), new LocalClock(() => Play.Now)));
        again.Start();
        Assert.Equal(1, again.World.Level);
    }

    // ---- press feedback ----

    [Theory]
    // the control, its argument, a tap sound, a pulse (at the stored level 2)
    [InlineData("MenuPopup", null, true, true)]
    [InlineData("LevelMenuPopup", "2", false, true)]
    [InlineData("VibrateButton", null, false, true)]
    [InlineData("MenuClose", null, false, true)]
    public void A_press_bursts_where_the_control_stands_with_the_sound_and_pulse_of_its_screen(string control, string? arg, bool sound, bool pulse)
    {
        // MenuPopup is pressed with the menu closed, while the other controls can be reached only
        // once it is open.
        var play = control == "MenuPopup" ? Play.At(12) : MenuOpen();
        // The state and the vibration requests are read and dropped here, so opening the menu does
        // not count as feedback of the press being tested.
        play.State();
        play.World.Vibration.TakeRequests();
        var target = play.Game.Control(control, arg, out _)!;
        // The position is taken before the press, because the press can move or hide the control,
        // and the burst belongs where it stood.
        var at = target.WorldMatrix.Translation;
        play.Do(arg == null ? $"press {control}" : $"press {control} {arg}");
        var particle = play.World.Interface.ButtonParticle;
        Assert.True(particle.ActiveSelf);
        Assert.Equal(at, new System.Numerics.Vector2(particle.LocalPosition.X, particle.LocalPosition.Y));
        Assert.Equal(PlayerFeedback.BurstTrigger, particle.Animator.LastTrigger);
        Assert.Equal(sound, play.State().Sounds.Contains(Sound.Control));
        var pulses = play.World.Vibration.TakeRequests();
        // Nothing is stored for vibration here, so it is at its fresh state 2 and the pulse must
        // carry intensity 2.
        Assert.Equal(pulse, pulses.Any(r => r.Kind == "pulse" && r.Intensity == 2));
    }

    /// <summary>
    /// The cases cover a control in the maker, one with an argument, one in the level window and
    /// one in the menu itself, as these may move differently when the window changes shape.
    /// </summary>
    [Theory]
    [InlineData("LevelMenuPopup 3", "MakerDelete")]
    [InlineData("LevelMenuPopup 3", "MakerTool 19")]
    [InlineData("LevelMenuPopup 0", "EndlessSpaces")]
    [InlineData("LevelMenuPopup 3", "VibrateButton")]
    public void A_burst_stays_on_its_control_when_the_window_turns_wide_and_back(string window, string press)
    {
        var play = MenuOpen().Do($"press {window}; settle");
        var parts = press.Split(' ');
        var target = play.Game.Control(parts[0], parts.Length > 1 ? parts[1] : null, out _)!;
        play.Do("press " + press);
        var particle = play.World.Interface.ButtonParticle;
        foreach (var (w, h) in new[] { (1400, 800), (600, 1000), (1920, 1080) })
        {
            SizeSweepTests.Draw(play, w, h);
            Assert.True(particle.ActiveSelf);
            // The control's place is read again after each drawing, since the layout moves it. The
            // burst must match the new place and not the one where it began. The game is not
            // settled in between, so the burst is still active.
            var at = target.WorldMatrix.Translation;
            Assert.Equal(at, new System.Numerics.Vector2(particle.LocalPosition.X, particle.LocalPosition.Y));
        }
    }

    [Fact]
    public void Undo_bursts_and_sounds_but_leaves_the_pulse_to_the_undo_itself()
    {
        var play = Play.At(30);
        // A piece is placed so that there is something to undo. Its own requests are then dropped,
        // leaving only those of the undo press to count.
        play.Place("21", "11");
        play.World.Vibration.TakeRequests();
        play.Do("press undo");
        Assert.Equal(play.World.Interface.UndoButton.WorldMatrix.Translation,
            new System.Numerics.Vector2(play.World.Interface.ButtonParticle.LocalPosition.X, play.World.Interface.ButtonParticle.LocalPosition.Y));
        Assert.Contains(Sound.Control, play.State().Sounds);
        // One pulse: the undo's own.
        Assert.Single(play.World.Vibration.TakeRequests(), r => r.Kind == "pulse");
    }

    // ---- the back key ----

    public static TheoryData<string, bool, bool, bool, string> BackKeys => new()
    {
        // what the player does, then: the quit armed, the game quit, the menu open, the banner
        { "key Escape; wait 60; press replay; key Escape", true, true, false, "" },
        { "press menu; settle; key Escape", false, false, false, "" },
        { "press menu; settle; key Escape; settle; key Escape", true, false, false, "T a p   a g a i n   t o   q u i t   g a m e !" },
        { "press replay; key Escape", false, false, false, "" },
        { "press menu; key Escape", false, false, false, "" },
    };

    /// <summary>
    /// Escape with the menu open closes it. With the menu closed it arms the quit and shows the
    /// banner, and the next Escape quits. The replay case alone shows that a press during a
    /// transition arms nothing, yet in the first case, already armed, it still quits.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackKeys))]
    public void The_back_key_warns_quits_on_a_second_press_closes_the_menu_and_waits_for_the_gate(string script, bool armed, bool quit, bool menu, string banner)
    {
        var play = Play.At(7).Do(script).Frames(3);
        var s = play.State();
        Assert.Equal((armed, quit, menu), (s.QuitArmed, s.Quit, s.Menu));
        // The banner is not compared once the game has quit, so the empty text in the first case
        // carries no meaning.
        if (!quit) Assert.Equal(banner, s.Banner);
    }

    // ---- play-script ----

    [Fact]
    public void Every_control_a_script_can_press_by_name_is_listed_in_the_readme()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // The section runs from its heading to the next heading of the same depth, or to the end
        // of the text if it is the last.
        int from = readme.IndexOf("### `play-script", StringComparison.Ordinal);
        Assert.True(from >= 0, "the README has no play-script section");
        int to = readme.IndexOf("\n### ", from + 1, StringComparison.Ordinal);
        var section = readme[from..(to < 0 ? readme.Length : to)];
        var world = new GameWorld(Tables.BuiltIn);
        world.Start(1);
        // Hidden controls are listed too, since there is no filter on being active. Finding
        // PlayLevel among the names guards against an empty list, which would make the check pass
        // without testing anything.
        var names = world.Interface.Canvas.SelfAndDescendants().Select(o => o.BoundTo).OfType<string>().Distinct().ToList();
        Assert.Contains("PlayLevel", names);
        // A name must follow a backtick and end at a word boundary. An argument may come after it,
        // but `MakerDeleteConfirm does not count as MakerDelete.
        var missing = names.Where(n => !Regex.IsMatch(section, $@"`{n}\b")).ToList();
        Assert.True(missing.Count == 0, "not in the README's play-script section: " + string.Join(", ", missing));
    }

    private static string RepoRoot()
    {
        // Tests run from a build folder inside the repository, so the search climbs until it finds
        // the solution file. Past the top of the drive the parent is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "GravityLanes.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository");
    }
}
