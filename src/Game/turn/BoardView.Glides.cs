using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.model;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

public sealed partial class BoardView
{
    /// <summary>Glides take 1/3.5 s, worm-hole jumps 1/4 s, beams 1/2.5 s.</summary>
    private const float GlideSpeed = 3.5f, JumpSpeed = 4f, BeamSpeed = 2.5f;

    private FrameClock Clock => Scene.Clock;

    /// <summary>
    /// Glides the placed magnet of <paramref name="turn"/> (or, from undo with no turn, any piece) from
    /// <paramref name="left"/> to <paramref name="moveposition"/>, and shows its arrival when it gets there.
    /// </summary>
    private Routine PlayerMove(SceneObject moveobject, int piece, Vector3 moveposition, Cell left, TurnResult? turn) =>
        StartCoroutine(PlayerMoveRoutine(moveobject, piece, moveposition, left, turn), holds: true);

    /// <summary>Glides one displaced piece of the turn once the placed magnet has arrived.</summary>
    private Routine MagnetMove(SceneObject moveobject, int piece, Vector3 moveposition, Cell left, TurnResult turn) =>
        StartCoroutine(DisplacedGlides.Run(MagnetMoveRoutine(moveobject, piece, moveposition, left, turn)).GetEnumerator());

    private (Color colour, Vector2 size) RingLook(PieceKind kind)
    {
        if (kind == PieceKind.Planet) return (_looks.Planet, _looks.LitSize);
        return kind.Pulls() ? (_looks.Magnet, _looks.LitSize) : (_looks.Magnet, _looks.LitPushSize);
    }

    private void SetRing(Cell cell, Vector2 size, Color colour)
    {
        var ring = RingOf(cell);
        if (ring == null) return;
        ring.Size = size;
        if (ring.Image != null) ring.Image.Color = colour;
    }

    private void FadeRing(Cell cell, Vector2 fromSize, Vector2 toSize, Color from, Color to, float p) =>
        SetRing(cell, Vector2.Lerp(fromSize, toSize, p), Color.Lerp(from, to, p));

    private static void Snap(SceneObject obj, Vector3 target)
    {
        obj.LocalPosition = new Vector3(MathF.Round(target.X, MidpointRounding.ToEven), MathF.Round(target.Y, MidpointRounding.ToEven), 0f);
    }

    private static void Trigger(SceneObject? obj, string trigger) => obj?.Animator.SetTrigger(trigger);

    /// <summary>The piece leaves its cell: the ring there goes out, the sphere there goes dark.</summary>
    private void Leave(SceneObject obj, Cell left)
    {
        if (IsRing(left)) Trigger(GlowOf(obj), Triggers.NoGlow);
        Trigger(SphereObject(left), Triggers.SwitchDisabled);
    }

    private IEnumerator<Wait?> PlayerMoveRoutine(SceneObject obj, int piece, Vector3 target, Cell left, TurnResult? turn)
    {
        var start = obj.LocalPosition;
        _magnetGliding = true;
        _turnUnderWay = true;
        _magnetRingLit = null;
        InputWanted?.Invoke(false);
        BoardInputWanted?.Invoke(false);
        var (ringColour, ringSize) = RingLook(KindBefore(piece, turn));
        Leave(obj, left);

        foreach (var w in Glide(obj, piece, start, target, left, IsRing(left), ringColour, ringSize)) yield return w;
        Snap(obj, target);
        _beamFrom = new Vector2(obj.LocalPosition.X, obj.LocalPosition.Y);

        var entry = _shownCell[piece];
        Arrive(obj, piece, turn);
        if (_shownCell[piece] != entry)
        {
            // Through the worm hole: the displaced pieces may set off while the magnet is still jumping.
            _magnetGliding = false;
            if (IsRing(_shownCell[piece])) _magnetRingLit = _shownCell[piece];
            var jump = WormJump(obj, piece, entry);
            while (jump.MoveNext()) yield return jump.Current;
        }
        if (IsRing(_shownCell[piece])) Trigger(GlowOf(obj), Triggers.Glow);
        _magnetGliding = false;
        _turnUnderWay = false;
        if (!_host.LastMove) BoardInputWanted?.Invoke(true);
    }

    private IEnumerable<Wait?> MagnetMoveRoutine(SceneObject obj, int piece, Vector3 target, Cell left, TurnResult turn)
    {
        while (_magnetGliding) yield return null;

        PlaySound(Sounds.Glide);
        var start = obj.LocalPosition;
        StartCoroutine(PowerLineAnim(obj));
        var (ringColour, ringSize) = RingLook(turn.Before.KindOf(piece));
        Leave(obj, left);
        // The placed magnet came out of a worm hole onto this ring: leave it lit.
        bool leaveRing = IsRing(left) && left != _magnetRingLit;

        foreach (var w in Glide(obj, piece, start, target, left, leaveRing, ringColour, ringSize)) yield return w;
        Snap(obj, target);

        var entry = _shownCell[piece];
        Arrive(obj, piece, turn);
        if (_shownCell[piece] != entry)
        {
            var jump = WormJump(obj, piece, entry);
            while (jump.MoveNext()) yield return jump.Current;
        }
        if (IsRing(_shownCell[piece])) Trigger(GlowOf(obj), Triggers.Glow);
    }

    /// <summary>The kind a piece shows while it glides: the kind it had before the turn (an undo glide shows the kind it goes back to).</summary>
    private PieceKind KindBefore(int piece, TurnResult? turn) => (turn?.Before ?? _state).KindOf(piece);

    /// <summary>
    /// The piece has come to rest: it shows what the turn's arrival did (a sphere lit, a new kind, the jump's
    /// exit). An undo glide only lights the sphere it comes back to.
    /// </summary>
    private void Arrive(SceneObject obj, int piece, TurnResult? turn)
    {
        if (turn == null)
        {
            Trigger(SphereObject(_shownCell[piece]), Triggers.SwitchEnabled);
            return;
        }
        foreach (var step in turn.ArrivalOf(piece))
        {
            switch (step.Kind)
            {
                case StepKind.SphereReached:
                    Trigger(SphereObject(step.To), Triggers.SwitchEnabled);
                    break;
                case StepKind.Switch:
                    obj.Name = _sprites.Dress(step.Now, obj);
                    break;
                case StepKind.Jump:
                    PlaySound(Sounds.WormHole);
                    Show(piece, step.To);
                    break;
            }
        }
    }

    /// <summary>
    /// One glide from start to target: the ring left behind fades to its empty look (unless told to
    /// leave it) and the ring reached to the look of the piece, all by the eased progress.
    /// </summary>
    private IEnumerable<Wait?> Glide(SceneObject obj, int piece, Vector3 start, Vector3 target, Cell left, bool fadeLeftRing, Color ringColour, Vector2 ringSize)
    {
        return Tween.Run(Clock, GlideSpeed, GlideCurve, p =>
        {
            if (fadeLeftRing) FadeRing(left, ringSize, _looks.UnlitSize, ringColour, _looks.Unlit, p);
            obj.LocalPosition = Vector3.Lerp(start, target, p);
            var now = _shownCell[piece];
            if (IsRing(now)) FadeRing(now, _looks.UnlitSize, ringSize, _looks.Unlit, ringColour, p);
        });
    }

    /// <summary>The jump the arrival decided: shrink into the entry, grow out of the exit, the tunnel flaring meanwhile.</summary>
    private IEnumerator<Wait?> WormJump(SceneObject obj, int piece, Cell entry)
    {
        var exit = _shownCell[piece];
        var hole = _level.WormHoles.FirstOrDefault(w => w.A == entry || w.B == entry);
        var tunnel = WormHoleLine?.FindChild(hole.A.Code + hole.B.Code);
        var exitPos = _cellObjects.TryGetValue(exit, out var exitCell) ? PanelPosition(exitCell) : CellPosition(exit.Code);
        if (IsRing(entry)) Trigger(GlowOf(obj), Triggers.NoGlow);
        var (ringColour, ringSize) = RingLook(_state.KindOf(piece));
        var dim = Color.White.WithAlpha(0.0784f);
        var bright = Color.White.WithAlpha(0.6f);
        foreach (var w in Tween.Run(Clock, JumpSpeed, t =>
        {
            float p = Tween.Ease(GlideCurve, t);
            if (IsRing(entry)) FadeRing(entry, ringSize, _looks.UnlitSize, ringColour, _looks.Unlit, p);
            if (IsRing(exit)) FadeRing(exit, _looks.UnlitSize, ringSize, _looks.Unlit, ringColour, p);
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
        if (PowerLine == null || PowerLine.ChildCount == 0) yield break;
        int s = NextBeamLine;
        NextBeamLine = s >= 7 ? 0 : s + 1;
        var beam = PowerLine.GetChild(s % PowerLine.ChildCount);
        beam.ActiveSelf = true;
        beam.Alpha = 0f;
        foreach (var w in Tween.Run(Clock, BeamSpeed, t =>
        {
            var dest = new Vector2(destobjec.LocalPosition.X, destobjec.LocalPosition.Y);
            level.LineSegment.Layout(new[] { _beamFrom, dest }, beam, 80f, 0f);
            // Up to full by a quarter of the way, gone by the end.
            beam.Alpha = t <= 0.5f ? Math.Min(1f, 4 * t) : 1f - 2 * (t - 0.5f);
        })) yield return w;
        beam.Alpha = 0f;
        beam.ActiveSelf = false;
    }
}
