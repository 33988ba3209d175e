using System.Numerics;
using Raylib_cs;

namespace GravityLanes.App.Render;

/// <summary>
/// The game's two faces rasterised on the processor, glyph by glyph, by the same font loader the
/// window's <see cref="FontCache"/> uses (raylib's <c>LoadFontData</c>, which needs no window), at
/// the same whole pixel sizes and with the same codepoints: so text is measured, placed and
/// shaded exactly as the window draws it.
/// </summary>
public sealed class RasterFont
{
    /// <summary>One glyph: its coverage (one byte a pixel, rows top to bottom) and where it sits from the pen.</summary>
    public sealed record Glyph(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

    /// <summary>One face at one size: its glyphs in the order they were asked for.</summary>
    public sealed class Face
    {
        internal Face(int size, Glyph[] glyphs)
        {
            Size = size;
            Glyphs = glyphs;
            for (int i = glyphs.Length - 1; i >= 0; i--) _index[glyphs[i].Codepoint] = i;
            _fallback = Array.FindLastIndex(glyphs, g => g.Codepoint == '?');
        }

        private readonly Dictionary<int, int> _index = new();
        private readonly int _fallback;

        /// <summary>The pixel size the face was rasterised at.</summary>
        public int Size { get; }
        public IReadOnlyList<Glyph> Glyphs { get; }

        /// <summary>The glyph for a codepoint; one the face lacks is drawn as its '?', or as its first glyph.</summary>
        public Glyph For(int codepoint) =>
            Glyphs[_index.TryGetValue(codepoint, out int i) ? i : Math.Max(_fallback, 0)];

        /// <summary>How far the pen moves after a glyph, in the face's pixels.</summary>
        internal static int Step(Glyph g) => g.Advance != 0 ? g.Advance : g.Width;

        /// <summary>The width raylib measures a glyph at, in the face's pixels.</summary>
        internal static int MeasuredWidth(Glyph g) => g.Advance > 0 ? g.Advance : g.Width + g.OffsetX;
    }

    /// <summary>The faces in the assets folder beside the program, shared by every painter.</summary>
    public static RasterFont Game { get; } = new(FontCache.DefaultDirectory);

    private readonly string _directory;
    private readonly Dictionary<(bool symbol, int px), Face> _faces = new();
    private readonly Dictionary<bool, byte[]> _files = new();
    private readonly object _lock = new();

    public RasterFont(string directory) => _directory = directory;

    /// <summary>A face at the size the window would load for text <paramref name="px"/> pixels tall.</summary>
    public Face Get(bool symbol, float px)
    {
        int size = LoadSize(px);
        lock (_lock)
        {
            if (_faces.TryGetValue((symbol, size), out var face)) return face;
            face = Load(symbol, size);
            _faces[(symbol, size)] = face;
            return face;
        }
    }

    /// <summary>The size a face is rasterised at for text <paramref name="px"/> pixels tall, kept within what the loader takes.</summary>
    public static int LoadSize(float px) => Math.Clamp((int)MathF.Round(px), 4, 512);

    /// <summary>The width in pixels of a line drawn <paramref name="px"/> pixels tall, face run by face run.</summary>
    public float Measure(string text, float px)
    {
        float size = MathF.Round(px), width = 0;
        foreach (var (run, symbol) in FontCache.Runs(text))
        {
            var face = Get(symbol, px);
            int units = 0;
            foreach (var rune in run.EnumerateRunes()) units += Face.MeasuredWidth(face.For(rune.Value));
            width += units * (size / face.Size);
        }
        return width;
    }

    /// <summary>
    /// Lays out a line centred on a point of the output as the window does (its box put on whole
    /// pixels) and hands every glyph to <paramref name="draw"/> with the point of the output its top
    /// left corner lands on and the scale it is drawn at.
    /// </summary>
    public void Layout(string text, Vector2 centre, float px, Action<Glyph, Vector2, float> draw)
    {
        float size = MathF.Round(px);
        float width = Measure(text, px);
        var pen = new Vector2(MathF.Round(centre.X - width / 2), MathF.Round(centre.Y - size / 2));
        foreach (var (run, symbol) in FontCache.Runs(text))
        {
            var face = Get(symbol, px);
            float scale = size / face.Size;
            float x = 0;
            foreach (var rune in run.EnumerateRunes())
            {
                var g = face.For(rune.Value);
                if (rune.Value != ' ' && rune.Value != '\t' && g.Width > 0 && g.Height > 0)
                    draw(g, new Vector2(pen.X + x + g.OffsetX * scale, pen.Y + g.OffsetY * scale), scale);
                x += Face.Step(g) * scale;
            }
            // The next run starts where this one measures to, as the window's runs do.
            int units = 0;
            foreach (var rune in run.EnumerateRunes()) units += Face.MeasuredWidth(face.For(rune.Value));
            pen.X += units * scale;
        }
    }

    private unsafe Face Load(bool symbol, int size)
    {
        if (!_files.TryGetValue(symbol, out var file))
        {
            var path = Path.Combine(_directory, symbol ? FontCache.SymbolFile : FontCache.MainFile);
            if (!File.Exists(path)) throw new FileNotFoundException($"font file missing: {path}", path);
            file = File.ReadAllBytes(path);
            _files[symbol] = file;
        }
        var codepoints = symbol ? FontCache.SymbolCodepoints : FontCache.MainCodepoints;
        // raylib reports a glyph taller than its size on standard output, which the tools keep for their answers.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (infos == null) throw new InvalidDataException($"the font {(symbol ? FontCache.SymbolFile : FontCache.MainFile)} does not read");
        try
        {
            var glyphs = new Glyph[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
                var coverage = new byte[w * h];
                if (w * h > 0) new ReadOnlySpan<byte>(image.Data, w * h).CopyTo(coverage);
                glyphs[i] = new Glyph(info.Value, info.OffsetX, info.OffsetY, info.AdvanceX, w, h, coverage);
            }
            return new Face(size, glyphs);
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }
}
