using System.Globalization;
using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>The transmission: over the whole window while it plays, its skip control the only thing to press.</summary>
    public SceneObject TransmissionPanel { get; private set; } = null!;
    /// <summary>The transmission's skip control, offered once it may be skipped.</summary>
    public SceneObject TransmissionSkip { get; private set; } = null!;
    /// <summary>The line that tells the player what went wrong with a transmission.</summary>
    public SceneObject AdText { get; private set; } = null!;

    /// <summary>The service that plays transmissions on <see cref="TransmissionScreen"/>; set by the world.</summary>
    public LocalTransmission? Transmission { get; set; }

    /// <summary>What plays a transmission on the panel.</summary>
    public ITransmissionScreen TransmissionScreen => _film;

    /// <summary>A transmission is on screen.</summary>
    public bool TransmissionShowing => TransmissionPanel.ActiveSelf;

    private TransmissionFilm _film = null!;

    /// <summary>Fired on the transmission's panel when it starts: its art plays the signal coming in.</summary>
    public const string TransmissionTrigger = "Transmission";

    /// <summary>The skip control, and Escape once the transmission may be skipped.</summary>
    public void SkipTransmission() => Transmission?.Skip();

    /// <summary>The message line: over the hint panel, below its plate, where either arrangement has room.</summary>
    private SceneObject BuildAdText()
    {
        var line = Make("AdText", Canvas, new(0, -420, 0), new(1040, 210), Sprites.Banner, "", 40);
        line.ActiveSelf = false;
        return line;
    }

    private SceneObject BuildTransmission()
    {
        var root = Make("TransmissionPanel", Canvas, Vector3.Zero, new(Everywhere, Everywhere), Sprites.TransmissionScreen);
        // Whatever the game's gates say, the skip control takes presses and nothing below it does.
        root.Gate = new InputGate("transmission");
        root.OnPointerDown = _ => { };
        root.Interactive = false;
        // Opaque over the whole window: nothing beneath needs drawing while it plays.
        root.Covers = true;
        var screen = Make("Screen", root, Vector3.Zero, new(1080, 1920));
        var title = SpacedText("Title", screen, Vector3.Zero, new(900, 80), "INCOMING TRANSMISSION", 44);
        var subtitle = SpacedText("Subtitle", screen, Vector3.Zero, new(900, 60), "from the Gravity Lanes", 38);
        subtitle.TextColor = Color.White.WithAlpha(0.7f);
        var stage = Make("Stage", screen, Vector3.Zero, new(TransmissionFilm.StageSize, TransmissionFilm.StageSize), Sprites.TransmissionFrame);
        var caption = SpacedText("Caption", screen, Vector3.Zero, new(900, 70), "", 40);
        caption.TextColor = Color.White.WithAlpha(0.9f);
        var bar = Make("Bar", screen, Vector3.Zero, new(TransmissionFilm.BarWidth, 22), Sprites.TransmissionBar);
        Make("Fill", bar, Vector3.Zero, new(22, 22), Sprites.TransmissionFill);
        var left = SpacedText("TimeLeft", screen, Vector3.Zero, new(400, 50), "", 34);
        left.TextColor = Color.White.WithAlpha(0.75f);
        var wait = SpacedText("SkipWait", screen, Vector3.Zero, new(400, 60), "", 36);
        wait.TextColor = Color.White.WithAlpha(0.6f);
        TransmissionSkip = Bind(Action("Skip", screen, Vector3.Zero, "Skip", SkipTransmission), nameof(SkipTransmission));
        TransmissionSkip.Size = new Vector2(300, 100);
        _film = new TransmissionFilm(this, root, stage);
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>Puts an object last among its siblings, so it is drawn over them and hit first.</summary>
    private static void ToFront(SceneObject obj)
    {
        var parent = obj.Parent;
        obj.SetParent(null);
        obj.SetParent(parent);
    }

    /// <summary>
    /// The transmission's film, 15 seconds of the game's own art: three spaces on a small board. A black
    /// hole is dropped and pulls two planets onto their rings; a white hole is dropped and pushes two
    /// onto theirs; the first space is solved and the line runs through its rings. Everything on screen
    /// is worked out from the seconds watched, so a frame shows the same picture however it was reached.
    /// </summary>
    private sealed class TransmissionFilm : ITransmissionScreen
    {
        public const float StageSize = 720f;
        public const float BarWidth = 760f;
        private const float Pitch = 180f;
        private const float SceneSeconds = 5f;
        private const float Fade = 0.45f;

        private readonly GameInterface _ui;
        private readonly SceneObject _root, _stage, _board, _hole, _holeBody, _line;
        private readonly SceneObject[] _planets = new SceneObject[2], _rings = new SceneObject[2], _beams = new SceneObject[2];
        private readonly SceneObject _title, _subtitle, _caption, _bar, _fill, _left, _wait;

        /// <summary>One space of the film: the hole's drop, the planets it moves and the rings they reach.</summary>
        private sealed record Act(bool Pull, string HoleFrom, string HoleTo, string[] PlanetsFrom, string[] PlanetsTo, string Caption);

        private static readonly Act[] Acts =
        {
            new(true, "31", "13", new[] { "11", "33" }, new[] { "12", "23" }, "Black holes pull"),
            new(false, "33", "11", new[] { "12", "21" }, new[] { "13", "31" }, "White holes push"),
            new(true, "13", "13", new[] { "12", "23" }, new[] { "12", "23" }, "Every ring covered"),
        };

        /// <summary>When, in an act, the hole glides and the planets follow (seconds from the act's start).</summary>
        private const float DropFrom = 0.9f, DropTo = 1.9f, MoveTo = 2.6f;

        public TransmissionFilm(GameInterface ui, SceneObject root, SceneObject stage)
        {
            _ui = ui;
            _root = root;
            _stage = stage;
            var screen = root.GetChild(0);
            _title = screen.FindChild("Title")!;
            _subtitle = screen.FindChild("Subtitle")!;
            _caption = screen.FindChild("Caption")!;
            _bar = screen.FindChild("Bar")!;
            _fill = _bar.GetChild(0);
            _left = screen.FindChild("TimeLeft")!;
            _wait = screen.FindChild("SkipWait")!;

            _board = ui.Make("Board", stage, Vector3.Zero, new(3 * Pitch, 3 * Pitch));
            for (int r = 1; r <= 3; r++)
                for (int c = 1; c <= 3; c++)
                    ui.Make("Cell" + r + c, _board, At(r * 10 + c), new(BoardContent.CellSize, BoardContent.CellSize), Sprites.Cell);
            for (int i = 0; i < 2; i++)
            {
                _rings[i] = ui.Make("Ring" + i, _board, Vector3.Zero, new(200, 200), Sprites.Ring);
            }
            _line = ui.Make("Line", _board, Vector3.Zero, new(1, 18), Sprites.FinishSegment);
            for (int i = 0; i < 2; i++) _beams[i] = ui.Make("Beam" + i, _board, Vector3.Zero, new(1, 60), Sprites.Beam);
            for (int i = 0; i < 2; i++)
            {
                // Named as the board names planets, so each wears its own hue.
                _planets[i] = ui.Make(rules.PieceKinds.PlanetName + (1 + 3 * i), _board, Vector3.Zero, new(BoardContent.PieceSize, BoardContent.PieceSize));
                ui.Make("Body", _planets[i], Vector3.Zero, new(110, 110), Sprites.Planet);
            }
            _hole = ui.Make("Hole", _board, Vector3.Zero, new(BoardContent.PieceSize, BoardContent.PieceSize));
            _holeBody = ui.Make("Body", _hole, Vector3.Zero, new(BoardContent.PieceSize, BoardContent.PieceSize), Sprites.AttractBody);
            Play(0, false);
        }

        private static Vector3 At(int code) => new((code % 10 - 2) * Pitch, (2 - code / 10) * Pitch, 0);
        private static Vector3 At(string code) => At(int.Parse(code, System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>How far along a stretch of the act a moment is, 0 before it and 1 after.</summary>
        private static float Along(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

        public void Open()
        {
            ToFront(_root);
            _root.ActiveSelf = true;
            _root.Animator.SetTrigger(TransmissionTrigger);
        }

        public void Close() => _root.ActiveSelf = false;

        public void Play(float seconds, bool skippable)
        {
            Arrange();
            _root.GetChild(0).Alpha = Along(seconds, 0.1f, 0.5f);
            int act = Math.Min((int)(seconds / SceneSeconds), Acts.Length - 1);
            float t = seconds - act * SceneSeconds;
            bool last = act == Acts.Length - 1;
            _stage.Alpha = Along(t, 0, Fade) * (last ? 1 : 1 - Along(t, SceneSeconds - Fade, SceneSeconds));
            PlayAct(Acts[act], t, last);
            _caption.Text = last && t > 2.4f ? "Space solved!" : Acts[act].Caption;
            _caption.Alpha = Along(t, 0.2f, 0.7f) * (last ? 1 : 1 - Along(t, SceneSeconds - Fade, SceneSeconds));

            float share = seconds / LocalTransmission.LengthSeconds;
            _fill.Size = new Vector2(MathF.Max(_bar.Size.Y, BarWidth * share), _bar.Size.Y);
            _fill.LocalPosition = new Vector3((_fill.Size.X - BarWidth) / 2, 0, 0);
            int secondsLeft = (int)MathF.Ceiling(LocalTransmission.LengthSeconds - seconds);
            _left.Text = secondsLeft.ToString(CultureInfo.InvariantCulture) + " s";
            int toSkip = (int)MathF.Ceiling(LocalTransmission.SkipAfterSeconds - seconds);
            _wait.Text = "Skip in " + Math.Max(toSkip, 1).ToString(CultureInfo.InvariantCulture);
            _wait.ActiveSelf = !skippable;
            _ui.TransmissionSkip.ActiveSelf = skippable;
        }

        private void PlayAct(Act act, float t, bool finale)
        {
            _holeBody.Image!.Sprite = act.Pull ? Sprites.AttractBody : Sprites.RepelBody;
            _holeBody.Image.Color = BoardContent.BodyColour(act.Pull ? rules.PieceKind.Attract : rules.PieceKind.Repel);
            float drop = Easing.InOut(Along(t, DropFrom, DropTo));
            var hole = Vector3.Lerp(At(act.HoleFrom), At(act.HoleTo), drop);
            _hole.LocalPosition = hole;
            // A dropped hole comes down onto its cell: a little larger while it is carried.
            float lift = 1 + 0.12f * MathF.Sin(MathF.PI * Along(t, DropFrom, DropTo));
            _hole.LocalScale = new Vector3(lift, lift, 1);
            float move = Easing.Out(Along(t, DropTo, MoveTo));
            float beam = finale ? 0 : Along(t, DropTo - 0.15f, DropTo + 0.1f) * (1 - Along(t, MoveTo, MoveTo + 0.6f));
            for (int i = 0; i < 2; i++)
            {
                var from = At(act.PlanetsFrom[i]);
                var to = At(act.PlanetsTo[i]);
                _planets[i].LocalPosition = Vector3.Lerp(from, to, move);
                var ring = _rings[i];
                ring.LocalPosition = to;
                float covered = finale ? 1 : move;
                ring.Size = Vector2.Lerp(new(200, 200), new(155, 155), covered);
                // Empty rings are faint white, covered ones take the chapter's colour, as on the board.
                ring.Image!.Color = Color.Lerp(Color.White.WithAlpha(0.3f), _ui.MenuMagnetsColor.WithAlpha(1), covered);
                _beams[i].ActiveSelf = beam > 0;
                _beams[i].Image!.Color = Color.White.WithAlpha(beam);
                LineSegment.Layout(new[] { new Vector2(hole.X, hole.Y), new Vector2(from.X, from.Y) }, _beams[i], 60, 0);
            }
            // The finale: the line through the rings grows from the first to the second, then the board turns.
            float grow = finale ? Easing.InOut(Along(t, 0.9f, 1.9f)) : 0;
            _line.ActiveSelf = grow > 0;
            var a = At(Acts[^1].PlanetsTo[0]);
            var b = Vector3.Lerp(a, At(Acts[^1].PlanetsTo[1]), MathF.Max(grow, 0.05f));
            LineSegment.Layout(new[] { new Vector2(a.X, a.Y), new Vector2(b.X, b.Y) }, _line, 18, 18);
            float turn = finale ? Easing.InOut(Along(t, 1.9f, SceneSeconds)) : 0;
            _board.RotationZ = -18f * turn;
            float scale = 1 - 0.08f * turn;
            _board.LocalScale = new Vector3(scale, scale, 1);
        }

        /// <summary>Tall: one column of title, film, caption, bar and skip. Wide: the film on the left, the rest beside it.</summary>
        public void Arrange()
        {
            bool wide = _ui.Layout.Wide;
            float x = wide ? 500 : 0;
            _stage.LocalPosition = wide ? new Vector3(-400, 0, 0) : new Vector3(0, 140, 0);
            float s = wide ? 1.15f : 1.3f;
            _stage.LocalScale = new Vector3(s, s, 1);
            _title.LocalPosition = new Vector3(x, wide ? 330 : 760, 0);
            _subtitle.LocalPosition = new Vector3(x, wide ? 260 : 690, 0);
            _caption.LocalPosition = new Vector3(x, wide ? 90 : -460, 0);
            _bar.LocalPosition = new Vector3(x, wide ? -110 : -600, 0);
            _left.LocalPosition = new Vector3(x + BarWidth / 2 - 80, wide ? -165 : -655, 0);
            var skip = new Vector3(x, wide ? -320 : -800, 0);
            _wait.LocalPosition = skip;
            _ui.TransmissionSkip.LocalPosition = skip;
        }
    }
}
