using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The pop-up menu and its four windows (levels, instructions, credits, the space maker), the instruction window's
/// pages, and the back key.
/// </summary>
public sealed class MenuController
{
    /// <summary>Start scale of a window fading in, end scale of one fading out.</summary>
    public static readonly Vector3 WindowInScale = new(0.3f, 0.3f, 1), WindowOutScale = new(1.8f, 1.8f, 1);

    private readonly Scene _scene;
    private readonly Banner _banner;
    private readonly InputControl _gates;
    private readonly PlayerFeedback _feedback;
    private readonly Func<IBoardTransitions?> _board;
    private readonly MenuViews _views;

    /// <summary>The menu's objects.</summary>
    /// <param name="LevelWindow">The level window's panel (what fades and scales when it opens or closes).</param>
    /// <param name="InstructionWindow">The instruction window's panel: the pages, then "previous" and "next".</param>
    /// <param name="CreditWindow">The credit window's panel.</param>
    /// <param name="Canvas">The interface canvas's animator (takes "MenuPopup" and "MenuClose").</param>
    /// <param name="ProfileScreenShown">The leaderboard or the achievements panel is on screen.</param>
    /// <param name="CloseProfileScreens">Closes the leaderboard and the achievements panels.</param>
    /// <param name="InstructionPageCount">The pages of the instruction window.</param>
    /// <param name="MakerWindow">The space maker's window.</param>
    public sealed record MenuViews(SceneObject? LevelWindow, SceneObject? InstructionWindow, SceneObject? CreditWindow, Animator? Canvas,
        Func<bool> ProfileScreenShown, Action CloseProfileScreens, int InstructionPageCount, SceneObject? MakerWindow = null);

    private int InstructionPageCount => _views.InstructionPageCount;

    /// <param name="board">The transitions of the board on screen.</param>
    public MenuController(Scene scene, Banner banner, InputControl gates, PlayerFeedback feedback, Func<IBoardTransitions?> board, MenuViews views)
    {
        _scene = scene;
        _banner = banner;
        _gates = gates;
        _feedback = feedback;
        _board = board;
        _views = views;
        OpenWindowPanel = views.CreditWindow;
    }

    /// <summary>The menu is open (or opening).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>A window is open inside the menu (the board went away for it).</summary>
    public bool WindowOpen { get; private set; }

    /// <summary>The board on screen went away for a window and comes back when the menu closes (false once another level was opened from the menu).</summary>
    private bool _boardComesBack = true;

    /// <summary>The panel of the window open, or last opened; the credit window's at first.</summary>
    public SceneObject? OpenWindowPanel { get; private set; }

    /// <summary>The white veil over the sky while the menu is open (0 to 0.15).</summary>
    public float White { get; private set; }

    /// <summary>The game asked to quit (the back key twice).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The back key was pressed less than two seconds ago: a second press quits.</summary>
    public bool BackPressedOnce { get; private set; }

    /// <summary>The menu is opening (the sign-in state is to be shown).</summary>
    public event Action? Opening;

    /// <summary>The menu is closing (the profile's screens and the reset question go).</summary>
    public event Action? Closing;

    /// <summary>The menu has closed and its window has faded away.</summary>
    public event Action? Closed;

    /// <summary>Window fades and menu routines under way.</summary>
    private Track MenuFades => _menuFades ??= new Track(_scene.Routines, "menu fading");
    private Track? _menuFades;

    /// <summary>The menu or one of its windows is fading.</summary>
    public bool Moving => _menuFades?.Busy ?? false;

    private IEnumerable<Wait?> Counted(IEnumerable<Wait?> body) => MenuFades.Run(body);

    /// <summary>No veil over the sky (start-up).</summary>
    public void ResetPresentation() => White = 0;

    /// <summary>The scene is built again: the menu is closed.</summary>
    public void Forget()
    {
        IsOpen = false;
        WindowOpen = false;
    }

    /// <summary>Opens the pop-up menu: the banner goes, the board shrinks back, the sky turns a little whiter.</summary>
    public void Open()
    {
        // A message on its way in is stopped as well: it would come in over the menu.
        _banner.Clear();
        IsOpen = true;
        _feedback.PlaySound(Sounds.Menu);
        Opening?.Invoke();
        _scene.Routines.Start(Counted(OpenRoutine()).GetEnumerator());
    }

    private IEnumerable<Wait?> OpenRoutine()
    {
        _views.Canvas?.SetTrigger(Triggers.MenuPopup);
        _boardComesBack = true;
        _board()?.Minimize();
        foreach (var w in Tween.Run(_scene.Clock, 6.5f, t => White = Tween.Lerp(0, 0.15f, t))) yield return w;
        White = 0.15f;
    }

    /// <summary>Closes the menu: a window open in it fades away and the board comes back.</summary>
    public void Close()
    {
        _feedback.PlaySound(Sounds.Menu);
        Closing?.Invoke();
        _scene.Routines.Start(Counted(CloseRoutine()).GetEnumerator());
    }

    /// <summary>Another level was opened from the menu: it closes over the new board, which makes its own entrance.</summary>
    public void CloseOverNewBoard()
    {
        _boardComesBack = false;
        Close();
    }

    private IEnumerable<Wait?> CloseRoutine()
    {
        IsOpen = false;
        _views.Canvas?.SetTrigger(Triggers.MenuClose);
        if (WindowOpen)
        {
            WindowOpen = false;
            if (_boardComesBack) _board()?.TransitionIn(4f);
        }
        else
        {
            _board()?.Maximize();
        }
        var window = OpenWindowPanel;
        foreach (var w in Tween.Run(_scene.Clock, 6.5f, t =>
        {
            White = Tween.Lerp(0.15f, 0, t);
            if (window != null) FadeOut(window, t);
        })) yield return w;
        White = 0;
        if (window != null) Hide(window);
        Closed?.Invoke();
    }

    private static void FadeOut(SceneObject window, float t)
    {
        window.LocalScale = Vector3.Lerp(Vector3.One, WindowOutScale, Math.Clamp(t, 0, 1));
        window.Alpha = Tween.Lerp(1, 0, t);
    }

    private static void Hide(SceneObject window)
    {
        window.Alpha = 0;
        window.LocalScale = Vector3.One;
        window.ActiveSelf = false;
    }

    /// <summary>A window is opening inside the menu (0 levels, 1 instructions, 2 credits, 3 the maker).</summary>
    public event Action<int>? WindowOpening;

    /// <summary>Opens window 0 (levels), 1 (instructions), 2 (credits) or 3 (the maker) inside the menu; the controls wait until it is in.</summary>
    public void OpenWindow(int window)
    {
        var next = WindowPanel(window);
        if (next == null) return;
        WindowOpening?.Invoke(window);
        _gates.SetInterface(false);
        _scene.Routines.Start(Counted(WindowRoutine(next)).GetEnumerator());
    }

    private SceneObject? WindowPanel(int window) => window switch
    {
        0 => _views.LevelWindow,
        1 => _views.InstructionWindow,
        2 => _views.CreditWindow,
        3 => _views.MakerWindow,
        _ => null,
    };

    private IEnumerable<Wait?> WindowRoutine(SceneObject next)
    {
        float speed = 4f;
        if (!WindowOpen)
        {
            WindowOpen = true;
            OpenWindowPanel.SetShown(false);
            next.ActiveSelf = true;
            OpenWindowPanel = next;
            var empty = _scene.CreateContainer("emptyscene");
            _board()?.TransitionOut(empty, 4f);
        }
        else
        {
            speed = 8f;
            _feedback.PlaySound(Sounds.Transition);
            foreach (var w in SwapWindow(next)) yield return w;
        }
        foreach (var w in Tween.Run(_scene.Clock, speed, t =>
        {
            next.LocalScale = Vector3.Lerp(WindowInScale, Vector3.One, Math.Clamp(t, 0, 1));
            next.Alpha = Tween.Lerp(0, 1, t);
        })) yield return w;
        next.LocalScale = Vector3.One;
        next.Alpha = 1;
        _gates.SetInterface(true);
    }

    /// <summary>The window open fades away and <paramref name="next"/> takes its place.</summary>
    private IEnumerable<Wait?> SwapWindow(SceneObject next)
    {
        var current = OpenWindowPanel;
        if (current != null)
        {
            foreach (var w in Tween.Run(_scene.Clock, 8f, t => FadeOut(current, t))) yield return w;
            Hide(current);
        }
        next.ActiveSelf = true;
        OpenWindowPanel = next;
    }

    /// <summary>The menu window open inside the menu (0 levels, 1 instructions, 2 credits, 3 the maker), or -1.</summary>
    public int CurrentWindowIndex =>
        !WindowOpen || OpenWindowPanel == null ? -1
        : OpenWindowPanel == _views.LevelWindow ? 0 : OpenWindowPanel == _views.InstructionWindow ? 1 : OpenWindowPanel == _views.CreditWindow ? 2
        : OpenWindowPanel == _views.MakerWindow ? 3 : -1;

    // ---- the instruction window ----

    /// <summary>Makes a control take presses (shown whole) or not (shown dimmed, presses ignored).</summary>
    public static void SetInteractable(SceneObject? control, bool interactable)
    {
        if (control == null) return;
        control.Gate = interactable ? null : NotInteractable;
        control.Alpha = interactable ? 1f : DimmedAlpha;
    }

    /// <summary>A control takes presses.</summary>
    public static bool IsInteractable(SceneObject control) => control.Gate != NotInteractable;

    private static readonly InputGate NotInteractable = new("not interactable") { Open = false };
    public const float DimmedAlpha = 0.3f;

    /// <summary>The instruction window's "next" control: the page after the one shown.</summary>
    public void NextPage() => TurnPage(1);

    /// <summary>The instruction window's "previous" control: the page before the one shown.</summary>
    public void PreviousPage() => TurnPage(-1);

    /// <summary>
    /// Turns from the page shown one page on (<paramref name="step"/> 1) or back (-1). The control that
    /// turns the other way takes presses again; the one that turns this way is dimmed at the window's end.
    /// </summary>
    private void TurnPage(int step)
    {
        var w = _views.InstructionWindow;
        if (w == null || w.ChildCount < InstructionPageCount + 2) return;
        int last = InstructionPageCount - 1, end = step > 0 ? last : 0;
        var back = w.GetChild(w.ChildCount - 1);
        var forward = w.GetChild(w.ChildCount - 2);
        for (int i = last - end; i >= 0 && i <= last; i += step)
        {
            if (!w.GetChild(i).ActiveSelf) continue;
            // The end page has nothing beyond it (its control is dimmed, so only a key could ask).
            if (i == end) return;
            SetInteractable(step > 0 ? back : forward, true);
            w.GetChild(i).ActiveSelf = false;
            w.GetChild(i + step).ActiveSelf = true;
            if (i + step == end) SetInteractable(step > 0 ? forward : back, false);
            return;
        }
    }

    /// <summary>The instruction page shown (counted from 0), or -1 when the instruction window is not on screen.</summary>
    public int InstructionPage
    {
        get
        {
            var w = _views.InstructionWindow;
            if (w is not { ActiveInHierarchy: true } || w.ChildCount < InstructionPageCount) return -1;
            for (int i = 0; i < InstructionPageCount; i++)
                if (w.GetChild(i).ActiveSelf) return i;
            return -1;
        }
    }

    // ---- the back key ----

    /// <summary>The back key: closes what is open, else asks for a second press within two seconds, which quits.</summary>
    public void BackKey()
    {
        if (BackPressedOnce) { QuitRequested = true; return; }
        if (!_gates.Interface.Open) return;
        if (_views.ProfileScreenShown()) { _views.CloseProfileScreens(); return; }
        if (IsOpen) { Close(); return; }
        _scene.Routines.Start(BackWindow());
        _banner.ShowOver(Texts.TapAgainToQuit, 2);
    }

    private IEnumerator<Wait?> BackWindow()
    {
        BackPressedOnce = true;
        yield return Wait.ForSeconds(2);
        BackPressedOnce = false;
    }
}
