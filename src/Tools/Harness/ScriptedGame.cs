using System.Globalization;
using System.Numerics;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.turn;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Harness;

/// <summary>
/// The whole game run headless at a fixed 60 frames a second and played the way a player plays it:
/// taps and drags become pointer presses at the places things stand on the canvas, controls are
/// pressed where they are drawn, keys go through the keyboard map. Behind play-script and the tests.
/// </summary>
public sealed class ScriptedGame
{
    public const float FrameTime = 1f / 60f;
    public const int MaxSettleFrames = 1200;

    /// <param name="clock">The local time the world reads, when the script moves it (<c>clock +23h</c>); else the script cannot.</param>
    public ScriptedGame(GameWorld world, ScriptClock? clock = null)
    {
        World = world;
        Clock = clock;
        clock?.FollowFrames(() => world.Scene.Clock.RealTime);
        world.Vibration.Requested += _vibrations.Add;
    }

    private readonly List<Game.services.VibrationRequest> _vibrations = new();

    public GameWorld World { get; }
    public ScriptClock? Clock { get; }
    private Scene Scene => World.Scene;

    /// <summary>
    /// Starts the game on the stored level, or on <paramref name="level"/>, opened from reminder
    /// <paramref name="notification"/> when given, and runs its first frame. Null, or why the game could not be
    /// opened from that reminder.
    /// </summary>
    public string? Start(int? level = null, int? notification = null)
    {
        var refused = World.Start(level, notification);
        Frame();
        return refused;
    }

    /// <summary>Puts a shared space in play, as the game started on its code does, and runs a frame.</summary>
    public void PlaySpace(LevelRow row)
    {
        World.Controllers.Spaces.Play(row, SpaceOrigin.Code);
        Frame();
    }

    public void Frame() => World.Frame(FrameTime);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until nothing the player waits for is under way; false if that takes more than the limit.</summary>
    public bool Settle(int limit = MaxSettleFrames)
    {
        for (int i = 0; i < limit; i++)
        {
            if (!World.Busy) return true;
            // A space made beside the game's thread is waited for, not counted in frames.
            World.Controllers.Spaces.WaitForWork(TimeSpan.FromSeconds(30));
            AwaitSearch();
            Frame();
        }
        return !World.Busy;
    }

    /// <summary>The longest a settle waits for the maker's solver to answer.</summary>
    private static readonly TimeSpan SearchLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The maker's solver searches on its own thread, in real time, while frames here take no time at all:
    /// a settle waits for its answer (at most <see cref="SearchLimit"/>) before it counts frames on.
    /// </summary>
    private void AwaitSearch()
    {
        var maker = World.Controllers.Maker;
        if (!maker.Searching) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (maker.Searching && watch.Elapsed < SearchLimit) Thread.Sleep(1);
    }

    // ---- the pointer ----

    /// <summary>Where a cell of the board on screen stands on the canvas (design units), or null when no board is there.</summary>
    public Vector2? CellPoint(string code) => World.Board is { } board ? CellPointOf(board, code) : null;

    /// <summary>Where a cell of a board stands on the canvas, wherever the board is and however it is scaled or turned.</summary>
    public static Vector2 CellPointOf(BoardView board, string code)
    {
        var local = board.CellPosition(code);
        return Vector2.Transform(new Vector2(local.X, local.Y), board.GameObject.WorldMatrix);
    }

    public static Vector2 PointOf(SceneObject obj) => obj.WorldMatrix.Translation;

    public void Tap(Vector2 at)
    {
        Scene.Pointer.Down(at);
        Scene.Pointer.Up(at);
    }

    /// <summary>Presses at one point, moves over to another in small steps, and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Scene.Pointer.Down(from);
        for (int i = 1; i <= steps; i++) Scene.Pointer.Move(Vector2.Lerp(from, to, i / (float)steps));
        Scene.Pointer.Up(to);
    }

    // ---- controls ----

    /// <summary>The short names of the controls a script presses most.</summary>
    public static readonly string[] ShortNames = { "undo", "replay", "hint", "menu", "next", "decline" };

    /// <summary>
    /// The on-screen control a name stands for: a short name, or the name of the method a visible control is
    /// bound to (with its argument, when given, as the control passes it). Null, with the reason, when there
    /// is no such control on screen.
    /// </summary>
    public SceneObject? Control(string name, string? arg, out string problem)
    {
        var ui = World.Interface;
        problem = "";
        SceneObject? target = name switch
        {
            "undo" => ui.UndoButton,
            "replay" => ui.ReplayButton,
            "hint" => ui.HintButton,
            "menu" => ui.MenuButton,
            "next" => ui.Continue,
            "decline" => OpenOffer()?.SelfAndDescendants().FirstOrDefault(o => o.Name == "Decline" && o.ActiveInHierarchy),
            _ => null,
        };
        if (ShortNames.Contains(name))
        {
            if (target == null) problem = name == "decline" ? "no offer panel is open" : $"the {name} control is not on screen";
            else if (!target.ActiveInHierarchy) problem = name == "next" ? "there is no way on yet (the level is not solved)" : $"the {name} control is not on screen";
            return problem.Length == 0 ? target : null;
        }
        var bound = ui.Canvas.SelfAndDescendants().Where(o => o.BoundTo == name).ToList();
        if (bound.Count == 0)
        {
            problem = $"unknown control '{name}' (a short name: {string.Join(", ", ShortNames)}; or the name of a control's method, listed in the README)";
            return null;
        }
        var shown = bound.Where(o => o.ActiveInHierarchy && (arg == null || o.BoundArg == arg)).ToList();
        if (shown.Count == 0)
        {
            problem = arg == null ? $"no {name} control is on screen" : $"no {name} {arg} control is on screen";
            return null;
        }
        // The one drawn last is the one on top.
        return shown[^1];
    }

    /// <summary>A click where the control is drawn: what the pointer hits there gets it, as for a player.</summary>
    public void Press(SceneObject control) => Tap(control == World.Interface.Continue ? PointOf(World.Interface.Continue.GetChild(0)) : PointOf(control));

    /// <summary>The offer panel on screen, the title card first.</summary>
    public SceneObject? OpenOffer() => World.Interface.Offers.FirstOrDefault(o => o.ActiveSelf);

    // ---- what a player sees ----

    /// <summary>One line of JSON: the level, the board, the budget, the banner, the gates, the panels, the sounds, the store and the desktop settings.</summary>
    public string State() => Look().ToLine();

    /// <summary>What a player sees now, as the state line gives it; takes the sounds, vibrations and links since the last look.</summary>
    public ScriptState Look()
    {
        var bg = World.Controllers;
        var ui = World.Interface;
        var board = World.Board;
        var (hintSource, hintDest) = board?.HintCells() ?? ("", "");
        var profile = World.Profile.Read();
        var desktop = bg.Links.Desktop as Game.services.RecordingDesktop;
        return new ScriptState
        {
            Level = bg.Levels.Level,
            Container = World.LevelContainer?.Name ?? "",
            MovesLeft = bg.Moves.Left,
            Moves = ui.Moves.Text ?? "",
            LastMove = bg.Moves.LastMove,
            Finished = board?.Finished ?? false,
            HintMode = board?.OnHintMode ?? false,
            HintSource = hintSource,
            HintDest = hintDest,
            Selected = board is { MagnetSelected: true, SelectedMagnet: { } p } ? p.Tag : "",
            Banner = bg.Banner.Text,
            Blinking = Blinking(),
            UiGate = bg.Gates.Interface.Open,
            BoardGate = bg.Gates.Board.Open,
            UndoPanel = ui.UndoPanel.ActiveSelf,
            CompletedPanel = ui.CompletedPanel.ActiveSelf,
            Offer = OpenOffer()?.Name ?? "",
            Menu = bg.Menu.IsOpen,
            Window = bg.Menu.CurrentWindowIndex,
            Title = bg.Title.Phase,
            Story = bg.Title.StoryShowing,
            Page = bg.Menu.InstructionPage,
            Scroller = ui.Scroller.CentredLevel,
            ScrollerLabels = ui.Scroller.Labels.ToArray(),
            QuitArmed = bg.Menu.BackPressedOnce,
            Quit = bg.Menu.QuitRequested,
            Chapter = bg.Colours.ChapterShown,
            WayOn = ui.WayOnShown,
            HintPanel = bg.Hints.PanelState,
            Countdown = bg.Hints.CountdownShown,
            Transmission = World.Transmission.Status,
            AdLoaded = World.RewardedTransmissions.IsLoaded,
            AdText = World.RewardedTransmissions.MessageShown,
            SignedIn = World.GameServices.IsSignedIn(),
            Achievements = profile.UnlockedRows.ToArray(),
            Score = profile.Score,
            GpgText = World.GameServices.Message,
            SavedLevel = ui.GPGLoadPanel.ActiveInHierarchy ? World.GameServices.SavedLevel : 0,
            Notifications = Reminders(),
            Tray = World.Reminders.Tray.Select(n => n.Id).ToArray(),
            Vibrations = TakeVibrations(),
            Note = ui.NoteText,
            Clipboard = desktop?.Clipboard,
            Links = desktop?.TakeOpened().ToArray(),
            Board = board != null ? Simulator.Describe(board) : "",
            Sounds = World.Audio.TakePlayed(),
            Store = StoredValues(),
            Space = SpaceState(),
            Settings = new DesktopSettings(bg.Settings.ReducedMotion ? 1 : 0, bg.Settings.ScreenShake ? 1 : 0, bg.Settings.Fullscreen ? 1 : 0, bg.Settings.TransmissionsOn ? 1 : 0),
            Maker = bg.Maker.Opened ? Maker() : null,
        };
    }

    /// <summary>The space in play or the endless choice open, with the daily streak; null when neither is.</summary>
    private ScriptSpace? SpaceState()
    {
        var spaces = World.Controllers.Spaces;
        bool choosing = World.Interface.EndlessPanel.ActiveSelf;
        if (!spaces.Playing && !choosing) return null;
        var r = spaces.Request;
        return new ScriptSpace(spaces.Origin?.ToString().ToLowerInvariant() ?? "", spaces.Code ?? "", spaces.Row?.ToString() ?? "",
            spaces.StreakToday, choosing, $"{r.Rows}x{r.Cols}/{r.Moves}", r.Features.ToString());
    }

    /// <summary>The maker as its window shows it.</summary>
    private ScriptMaker Maker()
    {
        var maker = World.Controllers.Maker;
        var draft = maker.Draft;
        var grid = Enumerable.Range(1, draft.Rows)
            .Select(r => string.Join(' ', Enumerable.Range(1, draft.Cols).Select(c => CellText(draft.At(new Game.level.Cell(r, c))))))
            .ToArray();
        return new ScriptMaker(grid, maker.Tool.ToString(), maker.Cursor.Code, maker.Verdict.Line, maker.Code, maker.Spaces.All.Count, maker.Index,
            maker.Budget, maker.CanUndo, maker.CanRedo, World.Interface.DeleteSpacePanel.ActiveSelf);
    }

    /// <summary>A cell of the maker's grid in three letters: its ground, the piece on it, and "o" for a ring (see the README).</summary>
    public static string CellText(Game.spaces.DraftCell cell)
    {
        char ground = cell.Ground switch
        {
            Game.level.CellKind.Void => 'v',
            Game.level.CellKind.DarkMatter => 'd',
            Game.level.CellKind.Antimatter => 'a',
            Game.level.CellKind.WormHole => 'w',
            Game.level.CellKind.Sphere => 's',
            _ => '.',
        };
        char piece = cell.Piece switch
        {
            Game.rules.PieceKind.Planet => 'p',
            Game.rules.PieceKind.Attract => 'A',
            Game.rules.PieceKind.Repel => 'R',
            Game.rules.PieceKind.DiagAt => 'X',
            Game.rules.PieceKind.DiagRe => 'Y',
            Game.rules.PieceKind.PowerAt => 'P',
            Game.rules.PieceKind.PowerRe => 'Q',
            _ => '-',
        };
        return new string(new[] { ground, piece, cell.Ring ? 'o' : '-' });
    }

    /// <summary>The reminders still to come, soonest first.</summary>
    private ScriptReminder[] Reminders()
    {
        return World.Reminders.Pending.Values.OrderBy(n => n.Due).ThenBy(n => n.Id)
            .Select(n => new ScriptReminder(n.Id, World.Clock.Format(n.Due, ScriptClock.Pattern))).ToArray();
    }

    /// <summary>The vibrations asked for since the last look.</summary>
    private ScriptVibration[] TakeVibrations()
    {
        var taken = _vibrations.Select(v => new ScriptVibration(v.Kind, v.Pattern.ToArray())).ToArray();
        _vibrations.Clear();
        return taken;
    }

    /// <summary>Every known store key in order: its text, else its number, else nothing stored.</summary>
    private Dictionary<string, StoredValue> StoredValues()
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        foreach (var key in StoreKeys.All)
        {
            if (!World.Store.HasKey(key)) values[key] = StoredValue.None;
            else if (World.Store.GetString(key, "\0") is var text && text != "\0") values[key] = new StoredValue(text, null);
            else values[key] = new StoredValue(null, World.Store.GetInt(key));
        }
        return values;
    }

    /// <summary>Which control blinks with the banner: "undo", "replay", "hint" or "".</summary>
    public string Blinking()
    {
        var bg = World.Controllers;
        var ui = World.Interface;
        var obj = bg.Banner.BlinkingControl;
        if (obj == null || obj.Latest != Game.board.Triggers.InfoBlink) return "";
        if (obj == ui.UndoButton.Animator) return "undo";
        if (obj == ui.ReplayButton.Animator) return "replay";
        if (obj == ui.HintButton.Animator) return "hint";
        return "";
    }

    // ---- the script ----

    /// <summary>Runs one command line; returns the line to print, or null when there is nothing to say.</summary>
    public string? Run(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0].StartsWith('#')) return null;
        return words[0] switch
        {
            "tap" => TapCommand(words),
            "drag" => DragCommand(words),
            "press" => PressCommand(words),
            "scroll" or "wheel" => ScrollCommand(words),
            "key" => KeyCommand(words),
            "wait" => WaitCommand(words),
            "settle" => words.Length != 1 ? Usage("settle takes nothing") : Settle() ? null : Usage($"still busy after {MaxSettleFrames} frames"),
            "state" => words.Length != 1 ? Usage("state takes nothing") : State(),
            "clock" => ClockCommand(words),
            "picture" => PictureCommand(words),
            "pause" or "resume" => PauseCommand(words),
            "notify" => NotifyCommand(words),
            "clipboard" => ClipboardCommand(line),
            "transmission" => words.Length != 2 || !Rehearse(words[1])
                ? Usage("transmission takes what the next one does: complete, skip, fail, unavailable or nofill")
                : null,
            _ => Usage($"unknown command '{words[0]}' (tap, drag, press, scroll, wheel, key, wait, settle, state, picture, clock, pause, resume, notify, transmission, clipboard)"),
        };
    }

    private static string Usage(string what) => $"error: {what}";

    private string? TapCommand(string[] words)
    {
        if (words.Length != 2 || !IsCode(words[1])) return Usage("tap takes one cell code, for example: tap 33");
        if (CellPoint(words[1]) is not { } at) return Usage("there is no board on screen");
        if (OffTheBoard(words[1]) is { } off) return Usage(off);
        Tap(at);
        return null;
    }

    private string? DragCommand(string[] words)
    {
        if (words.Length != 3 || !IsCode(words[1]) || !IsCode(words[2])) return Usage("drag takes two cell codes, for example: drag 33 22");
        if (CellPoint(words[1]) is not { } a || CellPoint(words[2]) is not { } b) return Usage("there is no board on screen");
        // A drag may end off the board (the magnet is let go there), but it starts on a cell.
        if (OffTheBoard(words[1]) is { } off) return Usage(off);
        Drag(a, b);
        return null;
    }

    private string? PressCommand(string[] words)
    {
        if (words.Length is not (2 or 3)) return Usage("press takes a control and, for some, its argument: press undo, press LevelMenuPopup 1");
        var control = Control(words[1], words.Length == 3 ? words[2] : null, out var problem);
        if (control == null) return Usage(problem);
        Press(control);
        return null;
    }

    private string? ScrollCommand(string[] words)
    {
        if (words.Length != 2 || !float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float amount) || !float.IsFinite(amount) || MathF.Abs(amount) > 1_000_000)
            return Usage($"{words[0]} takes a number: {(words[0] == "scroll" ? "scroll 300 (design units)" : "wheel -2 (notches)")}");
        bool done = words[0] == "scroll" ? World.Interface.ScrollBy(amount) : World.Interface.WheelBy(amount);
        return done ? null : Usage("the level scroller is not on screen");
    }

    /// <summary>"clipboard TEXT": the text (the rest of the line, trimmed) goes on the script's clipboard.</summary>
    private string? ClipboardCommand(string line)
    {
        if (World.Controllers.Links.Desktop is not Game.services.RecordingDesktop desktop) return Usage("this desktop's clipboard is not the script's");
        desktop.CopyText(line.Trim()["clipboard".Length..].Trim());
        return null;
    }

    private string? KeyCommand(string[] words)
    {
        // Only a key's own name: Enum.TryParse would also take "0" or "Escape,Z".
        if (words.Length != 2 || !Enum.GetNames<GameKey>().Contains(words[1]) || !Enum.TryParse<GameKey>(words[1], ignoreCase: false, out var key))
            return Usage("key takes one of: " + string.Join(", ", Enum.GetNames<GameKey>()));
        World.Keys.Press(key);
        return null;
    }

    private string? WaitCommand(string[] words)
    {
        if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0 || n > 1_000_000)
            return Usage("wait takes a number of frames, for example: wait 30");
        Frames(n);
        return null;
    }

    private string? ClockCommand(string[] words)
    {
        if (words.Length != 2 || !ScriptClock.TryParseJump(words[1], out var by))
            return Usage("clock takes a jump forward, for example: clock +23h, clock +1h30m, clock +2d (at most 10 years)");
        if (Clock == null) return Usage("this game reads the real clock; start it with --now to move the clock");
        return Clock.Jump(by) is { } held ? Usage(held) : null;
    }

    private string? PictureCommand(string[] words)
    {
        int width = 600, height = 1000;
        if (words.Length is not (2 or 3) || (words.Length == 3 && !TryReadSize(words[2], out width, out height)))
            return Usage("picture takes a PNG file and, if not 600x1000, a size: picture menu.png 1400x800 (from 64x64 to 4096x4096)");
        return Picture(words[1], width, height) is { } problem ? Usage(problem) : null;
    }

    private string? NotifyCommand(string[] words)
    {
        if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            return Usage("notify takes a reminder's number, for example: notify 40002");
        return World.Controllers.Tray.OpenFrom(id) is { } why ? Usage(why) : null;
    }

    private string? PauseCommand(string[] words)
    {
        if (words.Length != 1) return Usage($"{words[0]} takes nothing");
        if (words[0] == "pause") World.Pause();
        else World.Resume();
        return null;
    }

    /// <summary>
    /// What the local transmission service does next: the next transmission shown ends completed, skipped
    /// or failed on the frame after it starts; "unavailable" stops the service, dropping the transmission it
    /// had ready; "nofill" makes the next one asked for fail to load.
    /// </summary>
    private bool Rehearse(string what)
    {
        var service = World.Transmission;
        switch (what)
        {
            case "complete": service.NextEnding = Game.services.TransmissionEnding.Complete; return true;
            case "skip": service.NextEnding = Game.services.TransmissionEnding.Skip; return true;
            case "fail": service.NextEnding = Game.services.TransmissionEnding.Fail; return true;
            case "unavailable": service.GoDown(); return true;
            case "nofill": service.FailNextLoad = true; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Draws what a window of this size would show now, the arrangement following its shape, and writes it as
    /// PNG through the safe writer. Null when written, else why not.
    /// </summary>
    public string? Picture(string path, int width, int height)
    {
        if (SafeFile.CheckOutput(path) is { } refused) return $"picture {path}: {refused}";
        var painter = Paint(box => new Render.RasterPainter(width, height, box.View), width, height);
        return Render.PictureFile.Save(path, painter.EncodePng()) is { } problem ? $"picture {path}: {problem}" : null;
    }

    /// <summary>
    /// Draws the world as the window draws it on an output of <paramref name="width"/> x <paramref name="height"/>
    /// pixels, laid out as the window lays it out, with the painter made for the letterbox that output shows.
    /// </summary>
    public T Paint<T>(Func<Render.Letterbox, T> painterFor, float width, float height) where T : Render.IPainter
    {
        var box = Render.WorldPicture.Arrange(World, width, height);
        var painter = painterFor(box);
        Render.WorldPicture.Compose(painter, World, new Render.SceneRenderer(), theme => Render.Art.BackgroundArt.Draw(painter, theme));
        return painter;
    }

    private static bool TryReadSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 4096 && height is >= 64 and <= 4096;
    }

    /// <summary>Why a cell code names no cell of the board on screen (its row or column is past the board's), or null.</summary>
    private string? OffTheBoard(string code)
    {
        var board = World.Board!;
        int row = code[0] - '0', column = code[1] - '0';
        if (row >= 1 && row <= board.Rows && column >= 1 && column <= board.Cols) return null;
        return $"cell {code} is off the board: its rows are 1 to {board.Rows} and its columns 1 to {board.Cols}";
    }

    private static bool IsCode(string s) => s.Length == 2 && char.IsAsciiDigit(s[0]) && char.IsAsciiDigit(s[1]);
}
