using GravityLanes.Game.level;
using System.Numerics;
using GravityLanes.App.Audio;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.flow;
using GravityLanes.Game.ui;
using GravityLanes.Platform;
using Raylib_cs;

namespace GravityLanes.App.Window;

/// <summary>
/// The desktop window: opens it, drives the game one frame at a time, turns mouse and keys into
/// the game's input and draws the scene at the window's own resolution.
/// </summary>
public static class GameWindow
{
    public const string Title = "Gravity Lanes";
    private const float FixedStep = 1f / 60f;
    private const float MaxStep = 0.1f;

    /// <summary>
    /// Set in the environment, the window says "first-frame" on standard output once its first frame is shown, and
    /// ends there: how the start bench times a whole start of whatever build it is given.
    /// </summary>
    public const string FirstFrameVariable = "GRAVITY_LANES_FIRST_FRAME";

    public static int Run(WindowOptions options, LevelTable table, KeyValueStore? store) =>
        Run(options, table, store, afterFirstFrame: string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FirstFrameVariable)) ? null : SayFirstFrame);

    private static void SayFirstFrame()
    {
        Console.Out.WriteLine("first-frame");
        Console.Out.Flush();
    }

    /// <summary>The window as a player gets it; <paramref name="afterFirstFrame"/>, when given, is told of the first frame shown and the run ends there (the start bench).</summary>
    public static int Run(WindowOptions options, LevelTable table, KeyValueStore? store, Action? afterFirstFrame)
    {
        bool screenshot = options.ScreenshotPath != null;
        // A screenshot run is reproducible: its own size, and nothing read or written besides the picture.
        var asked = WindowSize.Asked(options, screenshot ? null : store, out var from);
        // Held to what the graphics can take before the window opens; a played window, to its screen once it is open.
        var (width, height) = WindowSize.OnScreen(asked, (0, 0), from, out var held);
        if (screenshot && held != null) Console.Error.WriteLine(held);
        // While the window opens, the game gets ready beside it: the world and its first board, the art
        // code run once, the effects made.
        var ready = Task.Run(() => Prepare(table, screenshot ? null : store, options.Autoplay?.From ?? options.Level, options.Notification, width, height, sounds: !screenshot, options.Script, options.Space, Launcher.MadeSpacesFor(options)));
        // A screenshot's window is gone before a desktop would show its icon.
        var icons = screenshot ? null : new WindowIdentity.Pending();
        if (!Open(width, height)) return Launcher.ExitNoDisplay;
        // The size is remembered as it changes, and once more at the end however the run ends (autoplay's is its own).
        var memory = new WindowSize(screenshot || options.Autoplay != null ? null : store, WindowSize.Stored(store));
        try
        {
            return Show(options, ready.GetAwaiter().GetResult, memory, afterFirstFrame, () => FitScreen(asked, from, (width, height)), icons);
        }
        finally
        {
            memory.Save();
            store?.Flush();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window; false (and the line said) when this display cannot give one.</summary>
    private static bool Open(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden, so that the window has its class before the window manager first sees it.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, Title);
        if (Raylib.IsWindowReady())
        {
            WindowIdentity.TrySetClass();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return true;
        }
        Console.Error.WriteLine("gravity-lanes: the window could not be opened on this display (no usable OpenGL?); the tools (simulate, solve, levels) work without one.");
        return false;
    }

    /// <summary>The open window's run: the screenshot's frames, or the game played until it is closed.</summary>
    private static int Show(WindowOptions options, Func<(GameWorld world, IReadOnlyDictionary<Game.services.Sound, float[]>? effects, string? scriptProblem)> ready, WindowSize memory, Action? afterFirstFrame, Action fitScreen, WindowIdentity.Pending? icons)
    {
        Raylib.SetWindowMinSize(WindowOptions.MinWidth, WindowOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        ButtonEvents.TryInstall();
        using var fonts = new FontCache(FontCache.DefaultDirectory);
        var painter = new RaylibPainter(fonts);
        var renderer = new SceneRenderer();
        var (world, effects, scriptProblem) = ready();
        if (scriptProblem != null)
        {
            Console.Error.WriteLine("gravity-lanes: --script: " + scriptProblem);
            return 1;
        }
        if (options.ScreenshotPath != null) return Screenshot(world, painter, fonts, renderer, options);
        fitScreen();

        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        hz = hz is >= 30 and <= 360 ? hz : 60;
        Raylib.SetTargetFPS(hz);
        using var sound = new SoundPlayer(effects);
        world.Audio.Output = sound;
        world.Audio.PlayStopMusic();
        var auto = options.Autoplay is { } run ? new Autoplayer(world, run.From, run.To) : null;
        using var session = new Session(world, painter, fonts, renderer);
        return new FrameLoop(world, session, sound, auto, options.ScreenshotsDir, memory, afterFirstFrame, 1.0 / hz, icons).Run();
    }

    /// <summary>The played window's frames, one after another until the window is closed or the run is over.</summary>
    private sealed class FrameLoop(GameWorld world, Session session, SoundPlayer sound, Autoplayer? auto, string? shotsDir, WindowSize memory, Action? afterFirstFrame, double tick, WindowIdentity.Pending? icons)
    {
        private readonly RedrawPolicy _policy = new();
        private readonly FocusWatch _focus = new();
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private double _last;
        // The stored screen setting, applied once at start; then only a change of it is acted on.
        private bool _full;

        /// <summary>The exit code: 0 unless autoplay failed or a picture could not be written.</summary>
        public int Run()
        {
            while (!Raylib.WindowShouldClose() && !world.Controllers.Menu.QuitRequested)
                if (Frame() is { } exitCode) return exitCode;
            return 0;
        }

        /// <summary>One frame: input, the world's step, the drawing; the exit code when the run ends with it.</summary>
        private int? Frame()
        {
            session.ReadKeys();
            icons?.SetWhenDrawn();
            FollowWindow();
            bool input = session.Input();
            string? shot = null;
            switch (auto?.Next())
            {
                case AutoStep.Tap tap: session.Tap(tap.At); break;
                case AutoStep.Shot s when shotsDir != null: shot = Path.Combine(shotsDir, s.Name); break;
                case AutoStep.Done done:
                    (done.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(done.Message);
                    return done.ExitCode;
            }
            double now = _clock.Elapsed.TotalSeconds;
            world.Frame((float)Math.Clamp(now - _last, 0, MaxStep));
            _last = now;
            sound.Update();
            string? problem = null;
            // Autoplay and the start bench draw every frame; a player's window skips the frames that would show nothing new.
            bool draw = auto != null || afterFirstFrame != null || shot != null
                || _policy.ShouldDraw(world, now, input || session.Shaking, (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            if (draw) session.Draw(shot != null ? () => problem = Capture(Path.GetFullPath(shot)) : null);
            else Idle(tick - (_clock.Elapsed.TotalSeconds - now));
            if (afterFirstFrame != null)
            {
                afterFirstFrame();
                return 0;
            }
            if (problem == null) return null;
            Console.Error.WriteLine($"gravity-lanes: could not write the screenshot to {shot}: {problem}");
            return 1;
        }

        /// <summary>The fullscreen setting acted on, the window's size remembered, its focus followed.</summary>
        private void FollowWindow()
        {
            // F11 and Alt+Enter go through the game's setting, so the menu shows what the window does.
            if (session.WantsFullscreen()) world.Controllers.Settings.SetFullscreen(!_full);
            if (world.Controllers.Settings.Fullscreen != _full)
            {
                Raylib.ToggleBorderlessWindowed();
                _full = !_full;
            }
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
                memory.Follow((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), _clock.Elapsed.TotalSeconds);
            _focus.Follow(world);
        }
    }

    /// <summary>
    /// The game leaving the screen and coming back, as the window sees it: put away (minimised) or another
    /// program taking the keyboard, then the window back in front. The first look only notes how it is.
    /// </summary>
    private sealed class FocusWatch
    {
        private bool? _away;

        public void Follow(GameWorld world)
        {
            bool away = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (_away is { } was && was != away)
            {
                if (away) world.Pause();
                else world.Resume();
            }
            _away = away;
        }
    }

    /// <summary>A frame not drawn: the window still takes its events, and the loop keeps the display's pace.</summary>
    private static void Idle(double seconds)
    {
        Raylib.PollInputEvents();
        if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, 0.05)));
    }

    /// <summary>
    /// The world started on its level (opened from the reminder asked for, if any), the art code run once over
    /// it, and (for a played run) the effects' samples. A screenshot's script is played first, on a clock the
    /// script can move; a command it does not take is the third value. Only a played run (<paramref name="sounds"/>)
    /// reaches the desktop.
    /// </summary>
    private static (GameWorld world, IReadOnlyDictionary<Game.services.Sound, float[]>? effects, string? scriptProblem) Prepare(LevelTable table, KeyValueStore? store, int? level, int? notification, int width, int height, bool sounds, string? script, LevelRow? space, Game.spaces.MadeSpaces made)
    {
        var clock = script != null ? new Tools.Harness.ScriptClock(DateTime.Now) : null;
        var world = new GameWorld(table, store, clock?.Local, made: made);
        // A screenshot run shows what a link would do and starts nothing: its links stay with the recording desktop.
        if (sounds) world.Controllers.Links.UseDesktop(new DesktopShell());
        WorldPicture.Arrange(world, width, height);
        if (world.Start(level, notification) is { } refused) Console.Error.WriteLine($"gravity-lanes: --notification {notification}: {refused}; the game starts as usual.");
        if (space != null) world.Controllers.Spaces.Play(space, Game.flow.SpaceOrigin.Code);
        string? problem = script != null ? PlayScript(new Tools.Harness.ScriptedGame(world, clock), script) : null;
        SceneRenderer.WarmUp(world.Scene, width, height);
        return (world, sounds ? SoundSynth.AllEffects() : null, problem);
    }

    /// <summary>Plays the commands; what they answer goes to standard output. Null, or the first command not taken and why.</summary>
    private static string? PlayScript(Tools.Harness.ScriptedGame game, string script)
    {
        foreach (var command in script.Split(';', '\n'))
        {
            var answer = game.Run(command.Trim());
            if (answer == null) continue;
            if (answer.StartsWith("error:", StringComparison.Ordinal)) return $"'{command.Trim()}': {answer["error:".Length..].Trim()}";
            Console.Out.WriteLine(answer);
        }
        return null;
    }

    /// <summary>A played window larger than its screen is made to fit it, and that is said in one line.</summary>
    private static void FitScreen((int W, int H) asked, string from, (int W, int H) opened)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var fit = WindowSize.OnScreen(asked, (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), from, out var note);
        if (note != null) Console.Error.WriteLine(note);
        if (fit != opened) Raylib.SetWindowSize(fit.W, fit.H);
    }

    /// <summary>Renders the frames at a fixed step, then writes what is on screen as PNG to the path given.</summary>
    private static int Screenshot(GameWorld world, RaylibPainter painter, FontCache fonts, SceneRenderer renderer, WindowOptions options)
    {
        using var session = new Session(world, painter, fonts, renderer);
        string path = Path.GetFullPath(options.ScreenshotPath!);
        string? problem = null;
        for (int frame = 1; frame <= options.Frames; frame++)
        {
            world.Frame(FixedStep);
            bool last = frame == options.Frames;
            session.Draw(beforePresent: last ? () => problem = Capture(path) : null);
        }
        if (problem != null)
        {
            Console.Error.WriteLine($"gravity-lanes: could not write the screenshot to {path}: {problem}");
            return 1;
        }
        return 0;
    }

    /// <summary>Reads the finished frame back and writes it as PNG through the safe writer. Null on success.</summary>
    private static string? Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var png = PictureFile.EncodeScreen();
        return png == null ? "the picture could not be encoded" : PictureFile.Save(path, png);
    }

    /// <summary>The per-frame work shared by the interactive window and a screenshot run.</summary>
    private sealed class Session(GameWorld world, RaylibPainter painter, FontCache fonts, SceneRenderer renderer) : IDisposable
    {
        private readonly WorldPicture _picture = new(painter, fonts, renderer);

        public void Dispose() => _picture.Dispose();

        private readonly HashSet<KeyboardKey> _pressed = new();

        /// <summary>The game's keys and the keyboard keys that give them.</summary>
        private static readonly (KeyboardKey key, GameKey game)[] KeyMap =
        {
            (KeyboardKey.Z, GameKey.Z), (KeyboardKey.Y, GameKey.Y), (KeyboardKey.R, GameKey.R), (KeyboardKey.H, GameKey.H),
            (KeyboardKey.M, GameKey.M), (KeyboardKey.Space, GameKey.Space), (KeyboardKey.Escape, GameKey.Escape),
            (KeyboardKey.Tab, GameKey.Tab), (KeyboardKey.Backspace, GameKey.Backspace), (KeyboardKey.PageUp, GameKey.PageUp),
            (KeyboardKey.PageDown, GameKey.PageDown), (KeyboardKey.Home, GameKey.Home), (KeyboardKey.End, GameKey.End),
            (KeyboardKey.One, GameKey.Digit1), (KeyboardKey.Two, GameKey.Digit2), (KeyboardKey.Three, GameKey.Digit3),
            (KeyboardKey.Four, GameKey.Digit4), (KeyboardKey.Five, GameKey.Digit5), (KeyboardKey.Six, GameKey.Digit6),
            (KeyboardKey.Seven, GameKey.Digit7), (KeyboardKey.Eight, GameKey.Digit8), (KeyboardKey.Nine, GameKey.Digit9),
            (KeyboardKey.P, GameKey.P), (KeyboardKey.Delete, GameKey.Delete), (KeyboardKey.Equal, GameKey.Plus), (KeyboardKey.KpAdd, GameKey.Plus),
            (KeyboardKey.Minus, GameKey.Minus), (KeyboardKey.KpSubtract, GameKey.Minus),
            (KeyboardKey.LeftBracket, GameKey.BracketLeft), (KeyboardKey.RightBracket, GameKey.BracketRight),
        };

        /// <summary>Keys that mean something only with Ctrl held (the maker's copy, paste and new).</summary>
        private static readonly (KeyboardKey key, GameKey game)[] CtrlKeyMap =
        {
            (KeyboardKey.C, GameKey.CtrlC), (KeyboardKey.V, GameKey.CtrlV), (KeyboardKey.N, GameKey.CtrlN),
        };

        /// <summary>Z and Y with Ctrl held are keys of their own (the maker's undo and redo).</summary>
        private static GameKey WithCtrl(GameKey key) => key switch { GameKey.Z => GameKey.CtrlZ, GameKey.Y => GameKey.CtrlY, _ => key };

        /// <summary>Ctrl is held, or was pressed in this frame: a fast Ctrl+key (a remote session, a test driver) is over before the frame looks.</summary>
        private bool Ctrl => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || _pressed.Contains(KeyboardKey.LeftControl) || _pressed.Contains(KeyboardKey.RightControl);

        private static readonly (KeyboardKey key, GameKey game)[] Arrows =
        {
            (KeyboardKey.Up, GameKey.Up), (KeyboardKey.Down, GameKey.Down), (KeyboardKey.Left, GameKey.Left), (KeyboardKey.Right, GameKey.Right),
        };

        /// <summary>
        /// Takes this frame's key presses from raylib's queue. A press and release inside one frame
        /// (a fast tap, a remote session, a test driver) never shows as "pressed" in the key state, but is in the queue.
        /// </summary>
        public void ReadKeys()
        {
            _pressed.Clear();
            for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
        }

        private bool Pressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);
        private bool Step(KeyboardKey key) => Pressed(key) || Raylib.IsKeyPressedRepeat(key);
        private static bool Alt => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        private bool EnterPressed => Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter);

        public bool WantsFullscreen() => Pressed(KeyboardKey.F11) || (Alt && EnterPressed);
        private Vector2 _lastMouse = new(float.NaN, float.NaN);
        private bool _handCursor;
        private bool _held;

        /// <summary>Turns this frame's mouse and keys into the game's input; true when there was any.</summary>
        public bool Input()
        {
            bool any = false;
            var scene = world.Scene;
            // A wide window shows the wide arrangement; the world follows the window's shape before it takes input.
            var box = WorldPicture.Arrange(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var mouse = Raylib.GetMousePosition();
            var at = box.ToDesign(mouse);
            var buttons = TakeButtons();
            if (mouse != _lastMouse || buttons.Count > 0)
            {
                any = true;
                if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X)) world.Keys.Cursor.Hide();
                _lastMouse = mouse;
                if (buttons.Count == 0) scene.Pointer.Move(at);
                foreach (bool down in buttons)
                {
                    if (down) { scene.Pointer.Down(at); _held = true; }
                    else
                    {
                        // A release whose press we never saw (lost between frames) is a whole click.
                        if (!_held) scene.Pointer.Down(at);
                        scene.Pointer.Up(at);
                        _held = false;
                    }
                }
                // A hand over what can be pressed, as on a web page.
                bool overTarget = scene.Pointer.Hovered is { Interactive: true };
                if (overTarget != _handCursor)
                {
                    _handCursor = overTarget;
                    Raylib.SetMouseCursor(overTarget ? MouseCursor.PointingHand : MouseCursor.Default);
                }
            }

            if (_backButton || Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back))
                world.Keys.Press(GameKey.Escape);
            foreach (var (key, game) in KeyMap)
                if (Pressed(key)) world.Keys.Press(Ctrl ? WithCtrl(game) : game);
            if (Ctrl)
                foreach (var (key, game) in CtrlKeyMap)
                    if (Pressed(key)) world.Keys.Press(game);
            if (!Alt && EnterPressed) world.Keys.Press(GameKey.Enter);
            foreach (var (key, game) in Arrows)
                if (Step(key)) world.Keys.Press(game);
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) world.Interface.WheelBy(wheel);
            return any || _pressed.Count > 0 || wheel != 0;
        }

        private readonly List<bool> _buttons = new();
        private bool _backButton;

        /// <summary>
        /// This frame's presses (true) and releases (false) of the left button, in order: from the
        /// button events where they are caught one by one, else from raylib's button states.
        /// </summary>
        private List<bool> TakeButtons()
        {
            _buttons.Clear();
            _backButton = false;
            if (ButtonEvents.Active)
            {
                while (ButtonEvents.TryTake(out int button, out bool down))
                {
                    if (button == (int)MouseButton.Left) _buttons.Add(down);
                    else if (down && button == (int)MouseButton.Side) _backButton = true;
                }
                return _buttons;
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _buttons.Add(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _buttons.Add(false);
            return _buttons;
        }

        /// <summary>A tap at a point of the canvas, taken exactly as a click of the mouse there.</summary>
        public void Tap(Vector2 at)
        {
            var pointer = world.Scene.Pointer;
            pointer.Move(at);
            pointer.Down(at);
            pointer.Up(at);
        }

        private readonly ScreenShake _shake = Watch(world);
        private static readonly System.Diagnostics.Stopwatch Since = System.Diagnostics.Stopwatch.StartNew();

        /// <summary>The shake follows the game's vibrations while the setting asks for it (and less motion does not).</summary>
        private static ScreenShake Watch(GameWorld world)
        {
            var shake = new ScreenShake();
            world.Vibration.Requested += r =>
            {
                if (world.Controllers.Settings.ScreenShake && !world.Controllers.Settings.ReducedMotion) shake.Add(r, Since.Elapsed.TotalSeconds);
            };
            return shake;
        }

        /// <summary>A shake is under way: every frame is drawn until it ends.</summary>
        public bool Shaking => _shake.Active(Since.Elapsed.TotalSeconds);

        public void Draw(Action? beforePresent = null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _picture.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _shake.Offset(Since.Elapsed.TotalSeconds));
            beforePresent?.Invoke();
            Raylib.EndDrawing();
        }
    }
}
