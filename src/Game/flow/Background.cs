using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The scene controller on the object tagged "GameController": colours of the chapter, the moves
/// budget, the input gate of the interface and the line-segment helper.
/// </summary>
public sealed class Background : Component
{
    public Color TopColor { get; private set; } = new(0.03f, 0.02f, 0.35f);
    public Color BottomColor { get; private set; } = new(0.05f, 0.55f, 0.52f);
    public Color MenuMagnetsColor { get; private set; } = new(0, 1, 0.94f);
    public Color MenuColor { get; private set; } = new(0, 1, 0.94f);
    public float MenuAlpha { get; private set; } = 1f;

    /// <summary>The moves budget of the board on screen, and what is left of it.</summary>
    public int totalMoves { get; private set; }
    public int movesLeft { get; set; }

    /// <summary>Interface input gate: the controls' canvas.</summary>
    public static InputGate InterfaceGate { get; } = new("interface");

    public bool LastMove { get; set; }
    public bool FirstRun { get; set; } = true;

    public void TotalMoves(int moves)
    {
        totalMoves = moves;
        movesLeft = moves;
    }

    public void BackgroundColor(Color Top, Color Bottom, Color MenuMagnetsColor, Color MenuColor, float MenuAlpha)
    {
        TopColor = Top;
        BottomColor = Bottom;
        this.MenuMagnetsColor = MenuMagnetsColor;
        this.MenuColor = MenuColor;
        this.MenuAlpha = MenuAlpha;
    }

    public void InputEnable(bool enable) => InterfaceGate.Open = enable;

    /// <summary>The message in the info banner, if one is showing, and how long it stays.</summary>
    public string InfoText { get; private set; } = "";
    public float InfoTime { get; private set; }
    public event Action<string>? InfoShown;

    public void InfoInOut(string infotext, string trigger, float waittime)
    {
        InfoText = infotext;
        InfoTime = waittime;
        InfoShown?.Invoke(infotext);
    }

    public void StopBlinking() { }

    public void MovesDeduct() { if (movesLeft > 0) movesLeft--; }
    public void MovesAdd() { if (movesLeft < totalMoves) movesLeft++; }
    public void LevelFinished() { }

    /// <summary>Stretches one rectangle between two points.</summary>
    public void DrawLine(Vector2[] points, SceneObject line, float height, float offsetwidth) =>
        level.LineSegment.Layout(points, line, height, offsetwidth);
}
