using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

public sealed partial class ButtonActions
{
    /// <summary>
    /// Every ring cell holds exactly one piece: each ring is counted with its cell for the moment of the
    /// check (cell object, ring and one piece make three), then untagged again.
    /// </summary>
    public bool RingsCovered()
    {
        if (finishMoves.Count == 0 || rings == null) return false;
        for (int i = 0; i < finishMoves.Count && i < rings.ChildCount; i++) rings.GetChild(i).Tag = finishMoves[i];
        bool all = true;
        foreach (var code in finishMoves)
            if (Scene.Tags.Count(code) != 3) { all = false; break; }
        for (int i = 0; i < rings.ChildCount; i++) rings.GetChild(i).Tag = SceneObject.Untagged;
        return all;
    }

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
        while (magnetmoving || blacksmoving || forhint) yield return null;
        if (!undo)
        {
            if (RingsCovered()) Finished = true;
            if (!Finished) backgroundclass?.Moves.Deduct();
        }
        if (!Finished)
        {
            backgroundclass?.Gates.EnableInterface(true);
            yield break;
        }

        animations?.InputEnableL(false);
        backgroundclass?.Gates.EnableInterface(false);
        if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
        PlaySound(Sounds.Solved);
        Vibrate();
        backgroundclass?.Levels.Finish();

        if (line != null && rings != null)
        {
            line.ActiveSelf = true;
            // The rings are joined in the order of the level's ring list.
            for (int k = 0; k + 1 < rings.ChildCount && k < line.ChildCount; k++)
            {
                var a = rings.GetChild(k).LocalPosition;
                var b = rings.GetChild(k + 1).LocalPosition;
                level.LineSegment.Layout(new[] { new Vector2(a.X, a.Y), new Vector2(b.X, b.Y) }, line.GetChild(k), 15f, 0f);
            }
        }
        if (indicator != null) indicator.ActiveSelf = false;

        foreach (var w in Tween.Run(Clock, ClosingFadeSpeed, animcurve, p =>
        {
            if (line != null) line.Alpha = p;
            if (buttonPanel != null) buttonPanel.Alpha = 1 - p;
            if (wormholeline != null) wormholeline.Alpha = 1 - p;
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
        float Speed() => backgroundclass?.Settings.ReducedMotion == true ? 0f : TurnSpeed;
        while (true)
        {
            float a = boardRoot.RotationZ;
            foreach (var w in Tween.Run(Clock, Speed, t => boardRoot.RotationZ = Tween.Lerp(a, a - TurnStep, t))) yield return w;
        }
    }
}
