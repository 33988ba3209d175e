using System.Globalization;

namespace GravityLanes.App.Tools.Constellations;

/// <summary>A chapter's four colours, as "#RRGGBB".</summary>
public sealed record ChapterColours(string Top, string Bottom, string MenuMagnets, string Menu);

/// <summary>
/// The chapters' colours: a deep-space gradient per chapter (dark enough that white stars and
/// pieces stay clear on it), a bright accent for the menu texts, magnets and rings, and a
/// related tint for the menu buttons and the starfield. Hues walk the colour wheel by the golden
/// angle so that every chapter looks unlike the one before; colours are designed in OKLCH so that
/// equal lightness looks equally light across hues.
/// </summary>
public static class ChapterPalette
{
    /// <summary>The accent must read on both ends of the gradient (WCAG, for large text and UI parts).</summary>
    public const double MinAccentContrast = 3.0;

    /// <summary>White on either end of a generated gradient must contrast at least this much.</summary>
    public const double MinWhiteContrast = 5.0;

    /// <summary>Neighbouring chapters' gradients must be at least this far apart (OKLab distance).</summary>
    public const double MinNeighbourDistance = 0.1;

    private const double GoldenTurn = 0.3819660112501051; // 1 - 1/phi

    // Hues are taken from amber round through green, teal, blue and purple to magenta; the reds
    // between magenta and amber read as warning colours rather than as space, so they are skipped.
    private const double HueBandStart = 60, HueBandWidth = 290;
    private const double FirstTurn = 0.78;

    /// <summary>Colours of the given chapters, fixed ones as given; the rest generated in order.</summary>
    public static ChapterColours[] Build(int count, IReadOnlyDictionary<int, ChapterColours> fixedColours)
    {
        var result = new ChapterColours[count];
        foreach (var (c, colours) in fixedColours) result[c] = colours;

        for (int c = 0; c < count; c++)
        {
            if (fixedColours.ContainsKey(c)) continue;
            var previous = c > 0 ? result[c - 1] : null;
            var next = c + 1 < count && fixedColours.TryGetValue(c + 1, out var n) ? n : null;

            // Step further round the wheel until the gradient stands apart from both neighbours.
            ChapterColours? candidate = null;
            for (int attempt = 0; attempt < 12; attempt++)
            {
                candidate = Generate(c, attempt * 0.16);
                if (FarFrom(candidate, previous) && FarFrom(candidate, next)) break;
            }
            result[c] = candidate!;
        }
        return result;
    }

    /// <summary>The designed colours of one chapter; <paramref name="turn"/> moves the whole set along the hue band.</summary>
    public static ChapterColours Generate(int chapter, double turn = 0)
    {
        double u = FirstTurn + chapter * GoldenTurn + turn;
        double hue = Hue(u);
        double wobble = Frac(chapter * 0.7548776662466927); // a second low-discrepancy walk
        double tilt = Frac(chapter * 0.5698402909980532);

        // Top: a deep, saturated tone. Bottom: a neighbouring hue, sometimes fading nearly to
        // black, sometimes to a lighter glow (the first chapters do both).
        var top = Darken(new Oklch(0.25 + 0.07 * wobble, 0.11, hue));
        double bottomTurn = u + (35 + 55 * tilt) / HueBandWidth;
        double bottomHue = Hue(bottomTurn);
        double bottomLightness = tilt < 0.45 ? 0.13 + 0.06 * wobble : 0.33 + 0.08 * wobble;
        var bottom = Darken(new Oklch(bottomLightness, tilt < 0.45 ? 0.07 : 0.11, bottomHue));

        // Accent: the bottom's hue made bright, lifted until it reads on both ends.
        string topHex = top.ToHex(), bottomHex = bottom.ToHex();
        var accent = new Oklch(0.86, 0.16, Hue(bottomTurn + 10 / HueBandWidth));
        while (accent.L < 0.99 && (Contrast(accent.ToHex(), topHex) < MinAccentContrast || Contrast(accent.ToHex(), bottomHex) < MinAccentContrast))
            accent = accent with { L = accent.L + 0.01 };
        // The menu tint: a softer neighbour of the accent, turned away from the skipped reds.
        double menuHue = accent.H - 25 >= HueBandStart ? accent.H - 25 : accent.H + 25;
        var menu = new Oklch(accent.L - 0.1, accent.C * 0.9, menuHue);

        return new ChapterColours(topHex, bottomHex, accent.ToHex(), menu.ToHex());
    }

    /// <summary>Lowers the lightness until white on it contrasts enough.</summary>
    private static Oklch Darken(Oklch colour)
    {
        while (colour.L > 0.05 && Contrast("#FFFFFF", colour.ToHex()) < MinWhiteContrast)
            colour = colour with { L = colour.L - 0.01 };
        return colour;
    }

    private static bool FarFrom(ChapterColours a, ChapterColours? b) =>
        b is null || (Oklab.Distance(a.Top, b.Top) >= MinNeighbourDistance && Oklab.Distance(a.Bottom, b.Bottom) >= MinNeighbourDistance);

    /// <summary>WCAG 2 contrast ratio of two "#RRGGBB" colours, 1 to 21.</summary>
    public static double Contrast(string a, string b)
    {
        double la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double RelativeLuminance(string hex)
    {
        var (r, g, b) = Parse(hex);
        return 0.2126 * ToLinear(r) + 0.7152 * ToLinear(g) + 0.0722 * ToLinear(b);
    }

    public static (int R, int G, int B) Parse(string hex)
    {
        if (hex.Length != 7 || hex[0] != '#') throw new FormatException($"not a #RRGGBB colour: {hex}");
        int v = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF);
    }

    private static double ToLinear(int channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double FromLinear(double c) =>
        c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;

    private static double Frac(double x) => x - Math.Floor(x);
    private static double Hue(double turn) => HueBandStart + HueBandWidth * Frac(turn);

    /// <summary>OKLCH: lightness 0..1, chroma, hue in degrees.</summary>
    private readonly record struct Oklch(double L, double C, double H)
    {
        /// <summary>To sRGB, lowering the chroma as far as needed to stay inside the gamut.</summary>
        public string ToHex()
        {
            double lo = 0, hi = C;
            var rgb = Oklab.ToLinearRgb(L, C, H);
            if (!InGamut(rgb))
            {
                for (int i = 0; i < 30; i++)
                {
                    double mid = (lo + hi) / 2;
                    if (InGamut(Oklab.ToLinearRgb(L, mid, H))) lo = mid; else hi = mid;
                }
                rgb = Oklab.ToLinearRgb(L, lo, H);
            }
            int r = Channel(rgb.R), g = Channel(rgb.G), b = Channel(rgb.B);
            return $"#{r:X2}{g:X2}{b:X2}";
        }

        private static bool InGamut((double R, double G, double B) c) =>
            c.R >= 0 && c.R <= 1 && c.G >= 0 && c.G <= 1 && c.B >= 0 && c.B <= 1;

        private static int Channel(double linear) =>
            (int)Math.Round(Math.Clamp(FromLinear(Math.Clamp(linear, 0, 1)), 0, 1) * 255, MidpointRounding.AwayFromZero);
    }

    private static class Oklab
    {
        public static (double R, double G, double B) ToLinearRgb(double lightness, double c, double h)
        {
            double a = c * Math.Cos(h * Math.PI / 180), b = c * Math.Sin(h * Math.PI / 180);
            double lRoot = lightness + 0.3963377774 * a + 0.2158037573 * b;
            double mRoot = lightness - 0.1055613458 * a - 0.0638541728 * b;
            double sRoot = lightness - 0.0894841775 * a - 1.2914855480 * b;
            double l = lRoot * lRoot * lRoot, m = mRoot * mRoot * mRoot, s = sRoot * sRoot * sRoot;
            return (
                +4.0767416621 * l - 3.3077115913 * m + 0.2309699292 * s,
                -1.2684380046 * l + 2.6097574011 * m - 0.3413193965 * s,
                -0.0041960863 * l - 0.7034186147 * m + 1.7076147010 * s);
        }

        public static (double L, double A, double B) FromHex(string hex)
        {
            var (r8, g8, b8) = Parse(hex);
            double r = ToLinear(r8), g = ToLinear(g8), b = ToLinear(b8);
            double l = Math.Cbrt(0.4122214708 * r + 0.5363325363 * g + 0.0514459929 * b);
            double m = Math.Cbrt(0.2119034982 * r + 0.6806995451 * g + 0.1073969566 * b);
            double s = Math.Cbrt(0.0883024619 * r + 0.2817188376 * g + 0.6299787005 * b);
            return (
                0.2104542553 * l + 0.7936177850 * m - 0.0040720468 * s,
                1.9779984951 * l - 2.4285922050 * m + 0.4505937099 * s,
                0.0259040371 * l + 0.7827717662 * m - 0.8086757660 * s);
        }

        public static double Distance(string x, string y)
        {
            var a = FromHex(x);
            var b = FromHex(y);
            return Math.Sqrt(Math.Pow(a.L - b.L, 2) + Math.Pow(a.A - b.A, 2) + Math.Pow(a.B - b.B, 2));
        }
    }
}
