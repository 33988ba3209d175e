using System.Numerics;

namespace GravityLanes.Platform;

/// <summary>
/// Euler angles in degrees as objects carry them: a turn about z, then about x, then about y.
/// Interpolating two orientations goes the short way between them, not angle by angle.
/// </summary>
public static class EulerRotation
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 euler) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * Deg) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Deg) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Deg);

    /// <summary>Angles in −180..180 whose turns give the orientation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r02 = 2 * (x * z + w * y), r22 = 1 - 2 * (x * x + y * y);
        float r10 = 2 * (x * y + w * z), r11 = 1 - 2 * (x * x + z * z);
        float r12 = 2 * (y * z - w * x);
        float ex = MathF.Asin(Math.Clamp(-r12, -1f, 1f));
        float ey = MathF.Atan2(r02, r22);
        float ez = MathF.Atan2(r10, r11);
        return new Vector3(ex / Deg, ey / Deg, ez / Deg);
    }

    /// <summary>The orientation a fraction <paramref name="t"/> of the way from one to the other.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t) =>
        ToEuler(Quaternion.Slerp(ToQuaternion(from), ToQuaternion(to), Math.Clamp(t, 0f, 1f)));
}
