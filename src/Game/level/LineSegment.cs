using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Game.level;

/// <summary>Lays out one rectangle so that it joins two points: finish line, tunnels, beams, star lines.</summary>
public static class LineSegment
{
    public static void Layout(Vector2[] points, SceneObject line, float height, float offsetwidth)
    {
        var p0 = points[0];
        var p1 = points[1];
        line.LocalPosition = new Vector3((p0.X + p1.X) / 2f, (p0.Y + p1.Y) / 2f, line.LocalPosition.Z);
        int x0 = (int)p0.X, x1 = (int)p1.X, y0 = (int)p0.Y, y1 = (int)p1.Y;
        float width, angle;
        if (y0 == y1)
        {
            width = MathF.Abs(p1.X - p0.X) + offsetwidth;
            angle = 0f;
        }
        else if (x0 == x1)
        {
            width = MathF.Abs(p1.Y - p0.Y) + offsetwidth;
            angle = 90f;
        }
        else
        {
            double dx = Math.Abs(p1.X - p0.X), dy = Math.Abs(p0.Y - p1.Y);
            width = (float)Math.Sqrt(dx * dx + dy * dy) + offsetwidth;
            angle = (float)(Math.Atan(dy / dx) * 57.29578);
            // Falling from left to right turns the other way.
            if ((x0 < x1 && y0 >= y1) || (x0 > x1 && y0 <= y1)) angle = -angle;
        }
        line.Size = new Vector2(width, height);
        line.RotationZ = angle;
    }
}
