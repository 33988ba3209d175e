using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>
/// Fits the interface into the part of the screen nothing covers, as anchors: the corners of that rectangle
/// as shares of the screen. A desktop window has no notch or rounded corners, so its safe rectangle is the
/// whole window and the interface keeps the whole canvas; the anchors are still worked out, once, when the
/// component starts.
/// </summary>
public sealed class SafeArea : Component
{
    /// <summary>The screen's safe rectangle in pixels (x, y, width, height), and the screen's size.</summary>
    private readonly Func<(Vector4 safe, Vector2 screen)> _screen;

    public SafeArea(Func<(Vector4 safe, Vector2 screen)>? screen = null) =>
        _screen = screen ?? (() => (new Vector4(0, 0, 1, 1), Vector2.One));

    /// <summary>The screen's safe rectangle in pixels (x, y, width, height).</summary>
    public Vector4 SafeRect { get; private set; }
    /// <summary>Its lower left and upper right corners, as shares of the screen.</summary>
    public Vector2 MinAnchor { get; private set; }
    public Vector2 MaxAnchor { get; private set; } = Vector2.One;

    public override void Start()
    {
        var (safe, screen) = _screen();
        SafeRect = safe;
        if (screen.X <= 0 || screen.Y <= 0) return;
        MinAnchor = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        MaxAnchor = new Vector2((safe.X + safe.Z) / screen.X, (safe.Y + safe.W) / screen.Y);
    }
}
