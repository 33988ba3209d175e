using System.Numerics;

namespace GravityLanes.App.Render;

/// <summary>
/// The design canvas (1080 x 1920 tall, or 1920 x 1080 wide; y up, origin at the centre) fitted whole into an
/// output of any size, centred, scaled uniformly; the output's margins are design space too.
/// </summary>
public readonly record struct Letterbox(float OutputWidth, float OutputHeight, bool Wide = false)
{
    public const float DesignWidth = 1080f, DesignHeight = 1920f;
    /// <summary>The window's size when none is stored: the scale the level pictures are drawn at.</summary>
    public const int DefaultWindowWidth = 600, DefaultWindowHeight = 1000;

    /// <summary>The canvas a window of this shape shows: the wide one when it is wider than tall.</summary>
    public static Letterbox For(float outputWidth, float outputHeight) => new(outputWidth, outputHeight, outputWidth > outputHeight);

    public float CanvasWidth => Wide ? DesignHeight : DesignWidth;
    public float CanvasHeight => Wide ? DesignWidth : DesignHeight;

    /// <summary>Output pixels per design unit.</summary>
    public float Scale => MathF.Max(MathF.Min(OutputWidth / CanvasWidth, OutputHeight / CanvasHeight), 1e-6f);

    public Vector2 ToOutput(Vector2 design) =>
        new(OutputWidth / 2 + design.X * Scale, OutputHeight / 2 - design.Y * Scale);

    public Vector2 ToDesign(Vector2 output) =>
        new((output.X - OutputWidth / 2) / Scale, (OutputHeight / 2 - output.Y) / Scale);

    /// <summary>The design-space rectangle the whole output shows.</summary>
    public DesignRect View
    {
        get
        {
            float hw = OutputWidth / 2 / Scale, hh = OutputHeight / 2 / Scale;
            return new DesignRect(-hw, -hh, hw, hh);
        }
    }
}
