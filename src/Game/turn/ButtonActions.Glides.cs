using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

public sealed partial class ButtonActions
{
    /// <summary>Glides take 1/3.5 s, worm-hole jumps 1/4 s, beams 1/2.5 s.</summary>
    private const float GlideSpeed = 3.5f, JumpSpeed = 4f, BeamSpeed = 2.5f;

    private FrameClock Clock => Scene.Clock;

    /// <summary>Glides the placed magnet (or, from undo, any piece) to <paramref name="moveposition"/>. Its tag is already set.</summary>
    public Routine PlayerMove(SceneObject moveobject, Vector3 moveposition, string lasttag, bool fromundo) =>
        StartCoroutine(PlayerMoveRoutine(moveobject, moveposition, lasttag, fromundo), holds: true);

    /// <summary>Glides one displaced piece once the placed magnet has arrived. Its tag is already set.</summary>
    public Routine MagnetMove(SceneObject moveobject, Vector3 moveposition, string lasttag) =>
        StartCoroutine(DisplacedGlides.Run(MagnetMoveRoutine(moveobject, moveposition, lasttag)).GetEnumerator());

    private (Color colour, Vector2 size) RingLook(SceneObject obj)
    {
        var kind = PieceKinds.FromName(obj.Name);
        if (kind == PieceKind.Planet) return (whitecolor, ringglowing);
        return kind.Pulls() ? (bluecolor, ringglowing) : (bluecolor, ringglowingwhite);
    }

    private void SetRing(string code, Vector2 size, Color colour)
    {
        var ring = RingOf(code);
        if (ring == null) return;
        ring.Size = size;
        if (ring.Image != null) ring.Image.Color = colour;
    }

    private void FadeRing(string code, Vector2 fromSize, Vector2 toSize, Color from, Color to, float p) =>
        SetRing(code, Vector2.Lerp(fromSize, toSize, p), Color.Lerp(from, to, p));

    private static void Snap(SceneObject obj, Vector3 target)
    {
        obj.LocalPosition = new Vector3(MathF.Round(target.X, MidpointRounding.ToEven), MathF.Round(target.Y, MidpointRounding.ToEven), 0f);
    }

    private static void Trigger(SceneObject? obj, string trigger) => obj?.Animator.SetTrigger(trigger);

    private IEnumerator<Wait?> PlayerMoveRoutine(SceneObject obj, Vector3 target, string lasttag, bool fromundo)
    {
        var start = obj.LocalPosition;
        magnetmoving = true;
        forhint = true;
        playerringglowing = "";
        backgroundclass?.Gates.EnableInterface(false);
        animations?.InputEnableL(false);
        if (IsRing(lasttag)) Trigger(GlowOf(obj), Triggers.NoGlow);
        var (ringColour, ringSize) = RingLook(obj);
        if (swP.Contains(lasttag)) Trigger(SphereObject(lasttag), Triggers.SwitchDisabled);

        foreach (var w in Glide(obj, start, target, lasttag, IsRing(lasttag), ringColour, ringSize)) yield return w;
        Snap(obj, target);
        playerpowpos = new Vector2(obj.LocalPosition.X, obj.LocalPosition.Y);

        string entry = obj.Tag;
        if (pieceIndex.TryGetValue(obj, out int index)) MoveRules.Arrive(new RegistryBoard(this), index, fromundo);
        if (obj.Tag != entry)
        {
            // Through the worm hole: the displaced pieces may set off while the magnet is still jumping.
            magnetmoving = false;
            if (IsRing(obj.Tag)) playerringglowing = obj.Tag;
            var jump = WormJump(obj, entry);
            while (jump.MoveNext()) yield return jump.Current;
        }
        if (IsRing(obj.Tag)) Trigger(GlowOf(obj), Triggers.Glow);
        magnetmoving = false;
        forhint = false;
        if (backgroundclass is not { Moves.LastMove: true }) animations?.InputEnableL(true);
    }

    private IEnumerable<Wait?> MagnetMoveRoutine(SceneObject obj, Vector3 target, string lasttag)
    {
        while (magnetmoving) yield return null;

        PlaySound(Sounds.Glide);
        var start = obj.LocalPosition;
        StartCoroutine(PowerLineAnim(obj));
        if (IsRing(lasttag)) Trigger(GlowOf(obj), Triggers.NoGlow);
        var (ringColour, ringSize) = RingLook(obj);
        if (swP.Contains(lasttag)) Trigger(SphereObject(lasttag), Triggers.SwitchDisabled);
        // The placed magnet came out of a worm hole onto this ring: leave it lit.
        bool leaveRing = IsRing(lasttag) && lasttag != playerringglowing;

        foreach (var w in Glide(obj, start, target, lasttag, leaveRing, ringColour, ringSize)) yield return w;
        Snap(obj, target);

        string entry = obj.Tag;
        if (pieceIndex.TryGetValue(obj, out int index)) MoveRules.Arrive(new RegistryBoard(this), index, false);
        if (obj.Tag != entry)
        {
            var jump = WormJump(obj, entry);
            while (jump.MoveNext()) yield return jump.Current;
        }
        if (IsRing(obj.Tag)) Trigger(GlowOf(obj), Triggers.Glow);
    }

    /// <summary>
    /// One glide from start to target: the ring left behind fades to its empty look (unless told to
    /// leave it) and the ring reached to the look of the piece, all by the eased progress.
    /// </summary>
    private IEnumerable<Wait?> Glide(SceneObject obj, Vector3 start, Vector3 target, string lasttag, bool fadeLeftRing, Color ringColour, Vector2 ringSize)
    {
        return Tween.Run(Clock, GlideSpeed, animcurve, p =>
        {
            if (fadeLeftRing) FadeRing(lasttag, ringSize, ringnotglowing, ringColour, offcolor, p);
            obj.LocalPosition = Vector3.Lerp(start, target, p);
            if (IsRing(obj.Tag)) FadeRing(obj.Tag, ringnotglowing, ringSize, offcolor, ringColour, p);
        });
    }

    /// <summary>The jump the arrival decided: shrink into the entry, grow out of the exit, the tunnel flaring meanwhile.</summary>
    private IEnumerator<Wait?> WormJump(SceneObject obj, string entry)
    {
        string exit = obj.Tag;
        int i = woP.IndexOf(entry);
        int even = i - i % 2;
        var tunnel = wormholeline?.FindChild(woP[even] + woP[even + 1]);
        var exitCell = Scene.Tags.FindAll(exit).FirstOrDefault(o => o.Name.Contains("Button"));
        var exitPos = exitCell != null ? PanelPosition(exitCell) : CellPosition(exit);
        if (IsRing(entry)) Trigger(GlowOf(obj), Triggers.NoGlow);
        var (ringColour, ringSize) = RingLook(obj);
        var dim = Color.White.WithAlpha(0.0784f);
        var bright = Color.White.WithAlpha(0.6f);

        foreach (var w in Tween.Run(Clock, JumpSpeed, t =>
        {
            float p = Tween.Ease(animcurve, t);
            if (IsRing(entry)) FadeRing(entry, ringSize, ringnotglowing, ringColour, offcolor, p);
            if (IsRing(exit)) FadeRing(exit, ringnotglowing, ringSize, offcolor, ringColour, p);
            if (t >= 1f) return;
            // Into the entry over the first half, out of the exit over the second.
            if (t <= 0.5f)
            {
                float k = 2 * t;
                obj.LocalScale = new Vector3(1 - k, 1 - k, 1);
                obj.Alpha = 1 - k;
                if (tunnel?.Image != null) tunnel.Image.Color = Color.Lerp(dim, bright, k);
            }
            else
            {
                float k = 2 * (t - 0.5f);
                obj.LocalPosition = exitPos;
                obj.LocalScale = new Vector3(k, k, 1);
                obj.Alpha = k;
                if (tunnel?.Image != null) tunnel.Image.Color = Color.Lerp(bright, dim, k);
            }
        })) yield return w;

        obj.LocalScale = Vector3.One;
        Snap(obj, exitPos);
        obj.Alpha = 1f;
        if (tunnel?.Image != null) tunnel.Image.Color = dim;
    }

    /// <summary>The beam from the placed magnet to a displaced piece, using the eight beam lines in turn.</summary>
    public IEnumerator<Wait?> PowerLineAnim(SceneObject destobjec)
    {
        if (powerline == null || powerline.ChildCount == 0) yield break;
        int s = childpowerline;
        childpowerline = s >= 7 ? 0 : s + 1;
        var beam = powerline.GetChild(s % powerline.ChildCount);
        beam.ActiveSelf = true;
        beam.Alpha = 0f;
        foreach (var w in Tween.Run(Clock, BeamSpeed, t =>
        {
            var dest = new Vector2(destobjec.LocalPosition.X, destobjec.LocalPosition.Y);
            level.LineSegment.Layout(new[] { playerpowpos, dest }, beam, 80f, 0f);
            // Up to full by a quarter of the way, gone by the end.
            beam.Alpha = t <= 0.5f ? Math.Min(1f, 4 * t) : 1f - 2 * (t - 0.5f);
        })) yield return w;
        beam.Alpha = 0f;
        beam.ActiveSelf = false;
    }
}
