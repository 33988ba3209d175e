using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The moves budget of the board on screen and its row of dots; running out closes the board and
/// says what to do on the banner.
/// </summary>
public sealed class MovesBudget
{
    public const char Filled = '\u25CF';
    public const char Unfilled = '\u25CB';

    /// <summary>Spaces up to this one show the pointing hand at the hint control after the third time out of moves.</summary>
    public const int HandAtHintUpTo = 70;

    private readonly SceneObject? _dots;
    private readonly Banner _banner;
    private readonly PlayerFeedback _feedback;
    private readonly InputControl _gates;
    private readonly PointingHands _hands;
    private readonly SceneObject? _undoPanel;
    private readonly Animator? _replay, _hint;
    private readonly Func<int> _level;
    private readonly Func<bool> _boardShown;

    /// <param name="dots">The row of dots: filled for the moves left, hollow for the moves used.</param>
    /// <param name="undoPanel">The out-of-moves panel.</param>
    /// <param name="replay">The replay control's animator (blinks after running out).</param>
    /// <param name="hint">The hint control's animator (blinks after the third time).</param>
    /// <param name="level">The level on screen.</param>
    /// <param name="boardShown">A board is on screen (its gate is the one to close).</param>
    public MovesBudget(SceneObject? dots, Banner banner, PlayerFeedback feedback, InputControl gates, PointingHands hands,
        SceneObject? undoPanel, Animator? replay, Animator? hint, Func<int> level, Func<bool> boardShown)
    {
        _dots = dots;
        _banner = banner;
        _feedback = feedback;
        _gates = gates;
        _hands = hands;
        _undoPanel = undoPanel;
        _replay = replay;
        _hint = hint;
        _level = level;
        _boardShown = boardShown;
    }

    /// <summary>Moves left on the board on screen.</summary>
    public int Left { get; private set; } = 1;

    /// <summary>Exactly one move is left: the glide of that move leaves the board closed.</summary>
    public bool LastMove { get; private set; }

    /// <summary>How many times the budget ran out on this level (survives replays).</summary>
    public int RunOuts { get; private set; }

    /// <summary>The budget ran out (the board is closed, the out-of-moves panel is up).</summary>
    public event Action? RanOut;

    private string DotsText
    {
        get => _dots?.Text ?? "";
        set { if (_dots != null) _dots.Text = value; }
    }

    /// <summary>A new board's budget: that many filled dots.</summary>
    public void Start(int total)
    {
        Left = total;
        DotsText = string.Join(" ", Enumerable.Repeat(Filled, Math.Max(total, 0)));
    }

    /// <summary>A new board has started: the move to come is not the last one yet.</summary>
    public void ClearLastMove() => LastMove = false;

    /// <summary>Another level (or the same one solved): the times out of moves are forgotten.</summary>
    public void ForgetRunOuts() => RunOuts = 0;

    /// <summary>A placement that did not solve the level costs one move; the last one closes the board.</summary>
    public void Deduct()
    {
        Left--;
        DotsText = ReplaceLast(DotsText, Filled, Unfilled);
        if (Left == 0) RunOutNow();
        else if (Left == 1) LastMove = true;
    }

    private void RunOutNow()
    {
        if (_boardShown()) _gates.SetBoard(false);
        _feedback.PlaySound(Sounds.Refusal);
        _feedback.VibrateNope();
        _undoPanel.SetShown(true);
        _banner.StopBlinking();
        RunOuts++;
        if (RunOuts >= 3)
        {
            _banner.BlinkWith(_hint);
            if (_level() is >= 1 and <= HandAtHintUpTo)
            {
                _banner.Show(Texts.NeedHelp, 0);
                if (_hands.AtHint != null)
                {
                    _hands.AtHint.ActiveSelf = true;
                    _hands.AtHint.Animator.SetTrigger(Triggers.Hand5);
                }
                RanOut?.Invoke();
                return;
            }
        }
        else
        {
            _banner.BlinkWith(_replay);
        }
        _banner.Show(Texts.OutOfMoves, 0);
        RanOut?.Invoke();
    }

    /// <summary>An undo gives one move back.</summary>
    public void Add()
    {
        Left++;
        DotsText = ReplaceFirst(DotsText, Unfilled, Filled);
        if (Left == 1)
        {
            if (_boardShown()) _gates.SetBoard(true);
            LastMove = true;
        }
        else
        {
            LastMove = false;
        }
    }

    private static string ReplaceLast(string text, char from, char to)
    {
        int i = text.LastIndexOf(from);
        return i < 0 ? text : text[..i] + to + text[(i + 1)..];
    }

    private static string ReplaceFirst(string text, char from, char to)
    {
        int i = text.IndexOf(from);
        return i < 0 ? text : text[..i] + to + text[(i + 1)..];
    }
}
