using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>
/// The story of the first start, on the story object of the title group: planets drifting alone,
/// a black hole pulling one, a white hole pushing one, and rings waiting until planets come to
/// them, each scene with a line of its own. It runs at its animator's speed (a tap adds to it);
/// at its end it hands over to the title card.
/// </summary>
public sealed class StoryAnim : Component
{
    private TitleCard? _title;
    private SettingsController? _settings;
    private ChapterColours? _colours;

    /// <summary>The title card the story hands over to, the settings it reads and the colours it takes.</summary>
    public void Connect(TitleCard title, SettingsController settings, ChapterColours colours)
    {
        _title = title;
        _settings = settings;
        _colours = colours;
    }

    /// <summary>The story's length at speed 1, in seconds.</summary>
    public const float Length = 8.4f;
    /// <summary>With less motion the story runs this many times faster.</summary>
    public const float ReducedPace = 2f;

    public static readonly string[] Lines =
    {
        "Far out in space,\nplanets drift alone.",
        "Black holes pull.",
        "White holes push.",
        "Every ring waits\nfor a planet.",
    };

    public const string GameName = "GRAVITY\nLANES";

    /// <summary>Where the story stands, in seconds at speed 1 (0 to <see cref="Length"/>).</summary>
    public float Time { get; private set; }

    /// <summary>The story is playing.</summary>
    public bool Playing => _run is { Finished: false };

    private Routine? _run;
    private SceneObject? _nebulaA, _nebulaB, _name, _line, _black, _white, _pullBeam, _pushBeam;
    private readonly SceneObject[] _planets = new SceneObject[4];
    private readonly SceneObject[] _rings = new SceneObject[3];
    private readonly bool[] _lit = new bool[3];
    private Color _ringOff = new(0, 1, 0.94f, 0.3f);

    /// <summary>Starts the story from its beginning.</summary>
    public void Play()
    {
        _run?.Stop();
        Build();
        Time = 0;
        Pose(0);
        float Pace() => GameObject.Animator.Speed * (_settings?.ReducedMotion == true ? ReducedPace : 1f) / Length;
        _run = StartCoroutine(Run(Pace));
    }

    private IEnumerator<Wait?> Run(Func<float> pace)
    {
        foreach (var w in Tween.Run(Scene.Clock, pace, t => Pose(t * Length))) yield return w;
        StoryCompleted();
    }

    /// <summary>Bound to the end of the story.</summary>
    public void StoryCompleted() => _title?.StoryEnded();

    // ---- the actors ----

    private SceneObject Actor(string name, string? sprite, Vector2 size, Color? colour = null)
    {
        var o = Scene.Create(name, GameObject);
        o.Size = size;
        if (sprite != null) o.Image = new SceneImage { Sprite = sprite, Color = colour ?? Color.White };
        return o;
    }

    private SceneObject Label(string name, float y, Vector2 size, float font, float alpha)
    {
        var o = Scene.Create(name, GameObject);
        o.LocalPosition = new Vector3(0, y, 0);
        o.Size = size;
        o.Text = "";
        o.FontSize = font;
        o.TextColor = Color.White.WithAlpha(alpha);
        o.LetterSpacing = 1;
        return o;
    }

    private void Build()
    {
        foreach (var child in GameObject.Children.ToArray()) Scene.DestroyNow(child);
        var magnets = _colours?.MagnetsColor ?? new Color(0, 1, 0.94f);
        var menu = _colours?.MenuButtonsColor ?? magnets;
        _ringOff = magnets.WithAlpha(0.3f);
        _nebulaA = Actor("NebulaA", Sprites.Nebula, new(1300, 1300), menu.WithAlpha(0.5f));
        _nebulaB = Actor("NebulaB", Sprites.Nebula, new(1100, 1100), magnets.WithAlpha(0.4f));
        // The lanes along which the holes reach their planets, lit while they act.
        _pullBeam = Actor("PullLane", Sprites.Beam, new(10, 10), Color.White);
        _pushBeam = Actor("PushLane", Sprites.Beam, new(10, 10), Color.White);
        for (int i = 0; i < _rings.Length; i++)
        {
            _rings[i] = Actor("Ring" + i, Sprites.Ring, new(200, 200), _ringOff);
            _lit[i] = false;
        }
        for (int i = 0; i < _planets.Length; i++)
        {
            // Named as the board names planets, so each wears the hue of its number.
            _planets[i] = Actor("Black" + i, Sprites.Planet, new(110, 110));
            var glow = Actor("Glow", Sprites.Glow, new(150, 150));
            glow.SetParent(_planets[i]);
        }
        _black = Actor("Attract0At", Sprites.AttractBody, new(BoardContent.PieceSize, BoardContent.PieceSize), BoardContent.BodyColour(rules.PieceKind.Attract));
        _white = Actor("Repel0Re", Sprites.RepelBody, new(BoardContent.PieceSize, BoardContent.PieceSize), BoardContent.BodyColour(rules.PieceKind.Repel));
        _name = Label("GameName", 520, new(1000, 330), 110, 0.95f);
        _name.Text = GameName;
        _line = Label("Line", -560, new(1000, 200), 48, 0.9f);
    }

    // ---- the timeline ----

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, in between on the way.</summary>
    private static float Span(float seconds, float a, float b) => Math.Clamp((seconds - a) / (b - a), 0f, 1f);

    /// <summary>Fades in over [in0, in1] and out over [out0, out1].</summary>
    private static float InOut(float seconds, float in0, float in1, float out0, float out1) =>
        Span(seconds, in0, in1) * (1 - Span(seconds, out0, out1));

    private static void Place(SceneObject? o, Vector2 at, float alpha, float scale = 1f)
    {
        if (o == null) return;
        o.LocalPosition = new Vector3(at, 0);
        o.Alpha = alpha;
        // Never quite nothing, so the actor keeps a frame of its own while it pops in.
        scale = MathF.Max(scale, 0.01f);
        o.LocalScale = new Vector3(scale, scale, 1);
        o.ActiveSelf = alpha > 0.001f;
    }

    /// <summary>Sets every actor as the story has it at <paramref name="seconds"/> seconds.</summary>
    public void Pose(float seconds)
    {
        Time = seconds;
        if (_line == null) return;
        float drift = seconds / Length;
        Place(_nebulaA, new Vector2(-260 + 180 * drift, 340 - 120 * drift), InOut(seconds, 0, 1.2f, 7.9f, Length) * 0.9f);
        Place(_nebulaB, new Vector2(300 - 160 * drift, -420 + 90 * drift), InOut(seconds, 0.3f, 1.6f, 7.9f, Length) * 0.8f);

        // Scene 1: alone in the dark, planets drift.
        Place(_name, Vector2.UnitY * (520 + 30 * Span(seconds, 0, 1.9f)), InOut(seconds, 0.2f, 0.7f, 1.5f, 1.9f));
        var p0 = Vector2.Lerp(new(-520, 170), new(-320, 180), Easing.Out(Span(seconds, 0, 1.9f)));
        var p1 = Vector2.Lerp(new(460, -300), new(280, -220), Easing.Out(Span(seconds, 0, 1.9f)));
        var p2 = Vector2.Lerp(new(120, 330), new(260, 360), Span(seconds, 0, 1.9f));
        // Scene 2: a black hole pulls the first planet along a straight lane, to the cell beside it.
        float pull = Span(seconds, 2.4f, 3.2f);
        p0 = Vector2.Lerp(p0, new(120, 180), pull * pull);
        Place(_black, new(300, 180), InOut(seconds, 1.9f, 2.2f, 3.7f, 4.1f), Easing.Out(Span(seconds, 1.9f, 2.3f)));
        Lane(_pullBeam, new(300, 180), p0, InOut(seconds, 2.2f, 2.5f, 3.2f, 3.6f));
        // Scene 3: a white hole pushes the second one away, out to the far side.
        var p1Push = Vector2.Lerp(new(-120, -60), new(380, -60), Easing.Out(Span(seconds, 4.6f, 5.3f)));
        Place(_white, new(-300, -60), InOut(seconds, 4.1f, 4.4f, 5.7f, 6.1f), Easing.Out(Span(seconds, 4.1f, 4.5f)));
        Lane(_pushBeam, new(-300, -60), p1Push, InOut(seconds, 4.4f, 4.6f, 5.2f, 5.6f));
        // Scene 4: rings wait; planets come to them one by one and light them.
        var ringAt = new[] { new Vector2(-270, 60), new Vector2(0, 60), new Vector2(270, 60) };
        for (int i = 0; i < _rings.Length; i++) Place(_rings[i], ringAt[i], InOut(seconds, 6.1f + 0.1f * i, 6.5f + 0.1f * i, 8f, Length));
        float[] lands = { 7.1f, 7.4f, 7.7f };
        var from = new[] { new Vector2(-420, 460), new Vector2(0, -360), new Vector2(420, 460) };
        Vector2 Into(int i) => Vector2.Lerp(from[i], ringAt[i], Easing.InOut(Span(seconds, lands[i] - 0.5f, lands[i])));

        if (seconds < 4.1f) Place(_planets[0], p0, InOut(seconds, 0, 0.6f, 3.7f, 4.1f));
        else Place(_planets[0], Into(0), InOut(seconds, 6.2f, 6.6f, 8f, Length));
        if (seconds < 2.2f) Place(_planets[1], p1, InOut(seconds, 0.2f, 0.8f, 1.9f, 2.2f));
        else Place(_planets[1], p1Push, InOut(seconds, 4.1f, 4.4f, 5.7f, 6.1f));
        if (seconds < 2.2f) Place(_planets[2], p2, InOut(seconds, 0.4f, 1f, 1.9f, 2.2f), 0.6f);
        else Place(_planets[2], Into(1), InOut(seconds, 6.5f, 6.9f, 8f, Length));
        Place(_planets[3], Into(2), InOut(seconds, 6.8f, 7.2f, 8f, Length));
        int[] lander = { 0, 2, 3 };
        for (int i = 0; i < _rings.Length; i++) Light(i, seconds >= lands[i], _planets[lander[i]]);

        // The lines, one a scene.
        int scene = seconds < 1.9f ? 0 : seconds < 4.1f ? 1 : seconds < 6.1f ? 2 : 3;
        float[][] shown = { new[] { 0.4f, 0.8f, 1.5f, 1.9f }, new[] { 2.1f, 2.5f, 3.7f, 4.1f }, new[] { 4.3f, 4.7f, 5.7f, 6.1f }, new[] { 6.3f, 6.7f, 8f, Length } };
        _line.Text = Lines[scene];
        var s = shown[scene];
        _line.Alpha = InOut(seconds, s[0], s[1], s[2], s[3]);
        _line.ActiveSelf = _line.Alpha > 0.001f;
    }

    /// <summary>A lane of light from a hole to the planet it moves, as strong as <paramref name="strength"/>.</summary>
    private static void Lane(SceneObject? beam, Vector2 from, Vector2 to, float strength)
    {
        if (beam == null) return;
        level.LineSegment.Layout(new[] { from, to }, beam, 80f, 0f);
        beam.Alpha = strength;
        beam.ActiveSelf = strength > 0.001f && Vector2.Distance(from, to) > 80f;
    }

    /// <summary>A ring lights when its planet arrives: it draws in, turns white and the planet glows.</summary>
    private void Light(int i, bool lit, SceneObject planet)
    {
        var ring = _rings[i];
        if (lit == _lit[i]) return;
        _lit[i] = lit;
        ring.Size = lit ? new Vector2(155, 155) : new Vector2(200, 200);
        ring.Image!.Color = lit ? Color.White : _ringOff;
        if (planet.ChildCount > 0) planet.GetChild(0).Animator.SetTrigger(lit ? Triggers.Glow : Triggers.NoGlow);
    }
}
