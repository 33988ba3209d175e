using System.Numerics;
using GravityLanes.Platform;
using Color = Raylib_cs.Color;
using Raylib_cs;

namespace GravityLanes.App.Render;

/// <summary>
/// The game's two faces, rasterised at exactly the pixel sizes the window asks for (so text is
/// drawn 1:1 and stays sharp at any window size), with only the codepoints the game shows.
/// Quicksand carries the letters; DejaVu Sans the symbols Quicksand lacks.
/// Fonts must be loaded after the window opens; sizes not used for a while are released.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const string MainFile = "Quicksand-Bold.ttf";
    public const string SymbolFile = "DejaVuSans.ttf";

    /// <summary>The symbols the game draws besides plain text: move dots, arrows, marks.</summary>
    public const string Symbols = "●○◦•·←→↑↓↺↻⟲⟳✓✕★☆…–—×▶◀▲▼";

    private const int KeepFrames = 180;
    /// <summary>Sizes kept at most; a window being dragged bigger asks for a new size every frame.</summary>
    private const int KeepSizes = 12;

    /// <summary>The codepoints rasterised from each face: Latin-1 from the letter face, <see cref="Symbols"/> from the symbol face.</summary>
    public static readonly int[] MainCodepoints = Enumerable.Range(32, 127 - 32).Concat(Enumerable.Range(160, 256 - 160)).ToArray();
    public static readonly int[] SymbolCodepoints = Symbols.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();

    private readonly string _mainPath, _symbolPath;
    private readonly Dictionary<(bool symbol, int px), Entry> _loaded = new();
    private long _frame;
    private bool _warnedMissing;

    private sealed class Entry
    {
        public Font Font;
        public bool Owned;
        public long LastUsed;
    }

    public FontCache(string fontDirectory)
    {
        _mainPath = Path.Combine(fontDirectory, MainFile);
        _symbolPath = Path.Combine(fontDirectory, SymbolFile);
    }

    /// <summary>The assets folder beside the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "fonts");

    /// <summary>True for codepoints drawn with the symbol face.</summary>
    public static bool IsSymbol(int codepoint) => codepoint >= 0x180;

    /// <summary>Call once per frame before drawing: releases sizes unused for a few seconds.</summary>
    public void BeginFrame()
    {
        _frame++;
        var stale = _loaded.Where(kv => _frame - kv.Value.LastUsed > KeepFrames)
            .Concat(_loaded.OrderByDescending(kv => kv.Value.LastUsed).Skip(KeepSizes))
            .Select(kv => kv.Key).Distinct().ToArray();
        foreach (var key in stale)
        {
            if (_loaded[key].Owned) Raylib.UnloadFont(_loaded[key].Font);
            _loaded.Remove(key);
        }
    }

    public float Measure(string text, float px)
    {
        float width = 0;
        foreach (var (run, symbol) in Runs(text))
            width += Raylib.MeasureTextEx(Get(symbol, px), run, MathF.Round(px), 0).X;
        return width;
    }

    public void DrawCentred(string text, Vector2 centre, float px, Color colour)
    {
        float size = MathF.Round(px);
        float width = Measure(text, px);
        var pos = new Vector2(MathF.Round(centre.X - width / 2), MathF.Round(centre.Y - size / 2));
        foreach (var (run, symbol) in Runs(text))
        {
            var font = Get(symbol, px);
            Raylib.DrawTextEx(font, run, pos, size, 0, colour);
            pos.X += Raylib.MeasureTextEx(font, run, size, 0).X;
        }
    }

    /// <summary>Splits text into stretches of one face each.</summary>
    public static IEnumerable<(string run, bool symbol)> Runs(string text)
    {
        var sb = new System.Text.StringBuilder();
        bool? current = null;
        foreach (var rune in text.EnumerateRunes())
        {
            bool symbol = IsSymbol(rune.Value) && !char.IsWhiteSpace((char)Math.Min(rune.Value, 0xFFFF));
            if (current != null && symbol != current && sb.Length > 0)
            {
                yield return (sb.ToString(), current.Value);
                sb.Clear();
            }
            current = symbol;
            sb.Append(rune.ToString());
        }
        if (sb.Length > 0 && current != null) yield return (sb.ToString(), current.Value);
    }

    private Font Get(bool symbol, float px)
    {
        int size = Math.Clamp((int)MathF.Round(px), 4, 512);
        if (_loaded.TryGetValue((symbol, size), out var e))
        {
            e.LastUsed = _frame;
            return e.Font;
        }
        var path = symbol ? _symbolPath : _mainPath;
        e = new Entry { LastUsed = _frame };
        if (File.Exists(path))
        {
            var cps = symbol ? SymbolCodepoints : MainCodepoints;
            e.Font = Raylib.LoadFontEx(path, size, cps, cps.Length);
            e.Owned = true;
            Raylib.SetTextureFilter(e.Font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (!_warnedMissing) Log.Warn($"font file missing: {path}; using the built-in font");
            _warnedMissing = true;
            e.Font = Raylib.GetFontDefault();
        }
        _loaded[(symbol, size)] = e;
        return e.Font;
    }

    public void Dispose()
    {
        foreach (var e in _loaded.Values)
            if (e.Owned) Raylib.UnloadFont(e.Font);
        _loaded.Clear();
    }
}
