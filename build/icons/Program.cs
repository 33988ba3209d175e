using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Platform;

namespace GravityLanes.Icons;

/// <summary>
/// Draws the game's icon with the game's own art on the processor and writes the pictures the desktops
/// want: the freedesktop icon theme's PNGs, a Windows .ico and a macOS .icns, all under one folder.
/// </summary>
public static class Program
{
    /// <summary>The sides of the PNGs laid out in the freedesktop icon theme (icons/hicolor/SxS/apps).</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];
    public static readonly int[] MacSizes = [128, 256, 512, 1024];
    public const string Name = "gravity-lanes";

    /// <summary>The design units the icon is drawn in, whatever its size in pixels.</summary>
    private const float Design = 1024;

    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: gravity-lanes-icons DIR   (writes DIR/icons/hicolor/SxS/apps/gravity-lanes.png, DIR/gravity-lanes.ico, DIR/gravity-lanes.icns)");
            return 2;
        }
        try
        {
            foreach (var path in Write(args[0])) Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("gravity-lanes-icons: " + e.Message);
            return 1;
        }
    }

    /// <summary>Draws every picture once and writes the files under <paramref name="folder"/>; returns their paths.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        var pictures = ThemeSizes.Concat(WindowsSizes).Concat(MacSizes).Distinct().ToDictionary(s => s, Render);
        var written = new List<string>();
        void Save(string path, byte[] bytes)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        foreach (var size in ThemeSizes)
            Save(Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps", Name + ".png"), pictures[size].Png);
        Save(Path.Combine(folder, Name + ".ico"), IcoFile.Write(WindowsSizes.Select(s => pictures[s]).ToArray()));
        Save(Path.Combine(folder, Name + ".icns"), IcnsFile.Write(MacSizes.Select(s => pictures[s]).ToArray()));
        return written;
    }

    /// <summary>The icon drawn at <paramref name="size"/> x <paramref name="size"/> pixels.</summary>
    public static IconPicture Render(int size)
    {
        var painter = new RasterPainter(size, size, new DesignRect(0, 0, Design, Design));
        painter.Clear(Color.Clear);
        IconArt.Draw(painter, Design);
        return new IconPicture(size, painter.EncodePng());
    }
}
