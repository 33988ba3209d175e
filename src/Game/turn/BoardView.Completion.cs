using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

public sealed partial class BoardView
{
    /// <summary>Every ring holds a piece: a question to the board's state.</summary>
    public bool RingsCovered() => _state.Solved;

    private const float ClosingFadeSpeed = 1.5f, TurnSpeed = 0.1f, TurnStep = 10f;

    /// <summary>After a placement (or an undo): wait for rest, decide completion, charge the move or close the level.</summary>
    public IEnumerator<Wait?> AllMovesCompleted(bool undo)
    {
        foreach (var w in CompletionChecks.Run(CompleteTurn(undo))) yield return w;
        foreach (var w in TurnForever()) yield return w;
    }

    /// <summary>A completion check is waiting for the turn to settle, or playing the closing fade.</summary>
    public bool CompletionPending => _completionChecks?.Busy ?? false;
    private Track CompletionChecks => _completionChecks ??= new Track(Scene.Routines, "completion check", GameObject);
    private Track? _completionChecks;
    /// <summary>The solved board's endless turn has started.</summary>
    private bool _turning;

    private IEnumerable<Wait?> CompleteTurn(bool undo)
    {
        while (_magnetGliding || PiecesGliding || _turnUnderWay) yield return null;
        if (!undo)
        {
            if (RingsCovered()) Finished = true;
            if (!Finished) MoveMade?.Invoke();
        }
        if (!Finished)
        {
            InputWanted?.Invoke(true);
            yield break;
        }

        BoardInputWanted?.Invoke(false);
        InputWanted?.Invoke(false);
        if (_marker != null) _marker.ActiveSelf = false;
        PlaySound(Sounds.Solved);
        Vibrate();
        Solved?.Invoke();

        if (FinishLine != null && RingsRoot != null)
        {
            FinishLine.ActiveSelf = true;
            // The rings are joined in the order of the level's ring list.
            for (int k = 0; k + 1 < RingsRoot.ChildCount && k < FinishLine.ChildCount; k++)
            {
                var a = RingsRoot.GetChild(k).LocalPosition;
                var b = RingsRoot.GetChild(k + 1).LocalPosition;
                level.LineSegment.Layout(new[] { new Vector2(a.X, a.Y), new Vector2(b.X, b.Y) }, FinishLine.GetChild(k), 15f, 0f);
            }
        }
        if (Indicator != null) Indicator.ActiveSelf = false;

        foreach (var w in Tween.Run(Clock, ClosingFadeSpeed, GlideCurve, p =>
        {
            if (FinishLine != null) FinishLine.Alpha = p;
            if (CellPanel != null) CellPanel.Alpha = 1 - p;
            if (WormHoleLine != null) WormHoleLine.Alpha = 1 - p;
        })) yield return w;
    }

    /// <summary>
    /// The solved board keeps turning slowly, a degree a second, until it is unloaded; with less motion it
    /// stands still (and turns on from where it stands if the wish goes). One turn is enough: a later
    /// completion check on the solved board (an undo and a placement again, as a script may play) leaves
    /// the turn already under way alone instead of piling another endless routine on every frame.
    /// </summary>
    private IEnumerable<Wait?> TurnForever()
    {
        if (!Finished || _turning) yield break;
        _turning = true;
        var boardRoot = GameObject.Parent ?? GameObject;
        float Speed() => _host.ReducedMotion ? 0f : TurnSpeed;
        while (true)
        {
            float a = boardRoot.RotationZ;
            foreach (var w in Tween.Run(Clock, Speed, t => boardRoot.RotationZ = Tween.Lerp(a, a - TurnStep, t))) yield return w;
        }
    }
}
