using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    public const char movesfilled = '\u25CF';
    public const char movesunfilled = '\u25CB';

    /// <summary>The row of dots: filled for the moves left, hollow for the moves used.</summary>
    public SceneObject? Moves;
    public Animator? UndoObj, ReplayObj, HintObj;
    /// <summary>The pointing hand that shows the hint control.</summary>
    public SceneObject? HandInstruction;
    /// <summary>The pointing hand that shows the row of dots (level 7).</summary>
    public SceneObject? HandInstructionMoves;

    /// <summary>Moves left on the board on screen.</summary>
    public int MovesLeft = 1;
    /// <summary>Exactly one move is left: the glide of that move leaves the board closed.</summary>
    public bool LastMove;
    /// <summary>How many times the budget ran out on this level (survives replays).</summary>
    public int outofmoves;

    private string MovesText
    {
        get => Moves?.Text ?? "";
        set { if (Moves != null) Moves.Text = value; }
    }

    /// <summary>A new board's budget: that many filled dots.</summary>
    public void TotalMoves(int totalmoves)
    {
        MovesLeft = totalmoves;
        MovesText = string.Join(" ", Enumerable.Repeat(movesfilled, Math.Max(totalmoves, 0)));
    }

    /// <summary>A placement that did not solve the level costs one move; the last one closes the board.</summary>
    public void MovesDeduct()
    {
        MovesLeft--;
        MovesText = ReplaceLast(MovesText, movesfilled, movesunfilled);
        if (MovesLeft == 0) OutOfMovesNow();
        else if (MovesLeft == 1) LastMove = true;
    }

    private void OutOfMovesNow()
    {
        BoardAnimations?.InputEnableL(false);
        PlaySound(Sounds.Refusal);
        VibrateNope();
        SetActive(UndoPanel, true);
        if (BlinkingObj != null) BlinkingObj.Play(Triggers.Empty);
        outofmoves++;
        if (outofmoves >= 3)
        {
            BlinkingObj = HintObj;
            if (currentscene <= 70)
            {
                InfoInOut(Texts.NeedHelp, true, 0);
                if (HandInstruction != null)
                {
                    HandInstruction.ActiveSelf = true;
                    HandInstruction.Animator.SetTrigger(Triggers.Hand5);
                }
                return;
            }
        }
        else
        {
            BlinkingObj = ReplayObj;
        }
        InfoInOut(Texts.OutOfMoves, true, 0);
    }

    /// <summary>An undo gives one move back.</summary>
    public void MovesAdd()
    {
        MovesLeft++;
        MovesText = ReplaceFirst(MovesText, movesunfilled, movesfilled);
        if (MovesLeft == 1)
        {
            BoardAnimations?.InputEnableL(true);
            LastMove = true;
        }
        else
        {
            LastMove = false;
        }
    }

    /// <summary>The out-of-moves message with the replay control blinking.</summary>
    public void OutOfMoves()
    {
        if (BlinkingObj != null) BlinkingObj.Play(Triggers.Empty);
        BlinkingObj = ReplayObj;
        InfoInOut(Texts.OutOfMoves, true, 0);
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
