using System.Numerics;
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

    /// <summary>After a placement (or an undo): wait for rest, decide completion, charge the move or close the level.</summary>
    public IEnumerator<Wait?> AllMovesCompleted(bool undo)
    {
        while (magnetmoving || blacksmoving || forhint) yield return null;
        if (!undo)
        {
            if (RingsCovered()) Finished = true;
            if (!Finished) backgroundclass?.MovesDeduct();
        }
        if (!Finished)
        {
            backgroundclass?.InputEnable(true);
            yield break;
        }

        animations?.InputEnableL(false);
        backgroundclass?.InputEnable(false);
        if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
        AudioManager.PlaySound(5);
        Vibration.Vibrate(vibrate());
        backgroundclass?.LevelFinished();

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

        for (float t = 0; t < 1; t += Dt * 1.5f)
        {
            float p = Math.Clamp(animcurve(t), 0f, 1f);
            if (line != null) line.Alpha = p;
            if (buttonPanel != null) buttonPanel.Alpha = 1 - p;
            if (wormholeline != null) wormholeline.Alpha = 1 - p;
            yield return null;
        }
        if (line != null) line.Alpha = 1f;
        if (buttonPanel != null) buttonPanel.Alpha = 0f;
        if (wormholeline != null) wormholeline.Alpha = 0f;

        // The solved board keeps turning slowly until it is unloaded.
        var boardRoot = GameObject.Parent ?? GameObject;
        while (true)
        {
            float a = boardRoot.RotationZ;
            for (float t = 0; t < 1; t += Dt * 0.1f)
            {
                boardRoot.RotationZ = a + (a - 10f - a) * t;
                yield return null;
            }
        }
    }
}
