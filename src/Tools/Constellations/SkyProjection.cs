namespace GravityLanes.App.Tools.Constellations;

public readonly record struct PlanePoint(double X, double Y);

/// <summary>
/// Projects a figure onto the plane around its own centre so that it looks as on a sky chart:
/// north up, RA increasing to the left. Stereographic, because it keeps local shapes (it is
/// conformal) and stays mild even for Hydra, whose stars reach some 66 degrees from the centre.
/// </summary>
public static class SkyProjection
{
    public static PlanePoint[] Project(IReadOnlyList<SkyStar> stars)
    {
        if (stars.Count == 0) return Array.Empty<PlanePoint>();

        // Centre: the mean direction of the stars, which wraps RA and crosses the poles without fuss.
        var centre = new Vec();
        foreach (var s in stars) centre += Vec.Of(s);
        centre = centre.Length > 1e-12 ? centre.Normalized() : Vec.Of(stars[0]);

        var pole = new Vec(0, 0, 1);
        var east = pole.Cross(centre);
        // Right at a pole every direction is south; any fixed one will do.
        east = east.Length > 1e-9 ? east.Normalized() : new Vec(0, 1, 0);
        var north = centre.Cross(east);

        var result = new PlanePoint[stars.Count];
        for (int i = 0; i < stars.Count; i++)
        {
            var v = Vec.Of(stars[i]);
            double c = v.Dot(centre);
            // The antipode of the centre has no image; constellations never come near it.
            double k = 2 / Math.Max(1 + c, 1e-9);
            result[i] = new PlanePoint(-k * v.Dot(east), k * v.Dot(north));
        }
        return result;
    }

    /// <summary>Angle between two stars, in degrees.</summary>
    public static double Separation(SkyStar a, SkyStar b)
    {
        double d = Math.Clamp(Vec.Of(a).Dot(Vec.Of(b)), -1, 1);
        return Math.Acos(d) * 180 / Math.PI;
    }

    private readonly record struct Vec(double X, double Y, double Z)
    {
        public static Vec Of(SkyStar s)
        {
            double ra = s.Ra * Math.PI / 180, dec = s.Dec * Math.PI / 180;
            return new Vec(Math.Cos(dec) * Math.Cos(ra), Math.Cos(dec) * Math.Sin(ra), Math.Sin(dec));
        }

        public static Vec operator +(Vec a, Vec b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public double Dot(Vec o) => X * o.X + Y * o.Y + Z * o.Z;
        public Vec Cross(Vec o) => new(Y * o.Z - Z * o.Y, Z * o.X - X * o.Z, X * o.Y - Y * o.X);
        public double Length => Math.Sqrt(Dot(this));
        public Vec Normalized() { double l = Length; return new Vec(X / l, Y / l, Z / l); }
    }
}
