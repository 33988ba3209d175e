using System.Runtime.InteropServices;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using Raylib_cs;

namespace GravityLanes.App.Window;

/// <summary>One of the window's icon pictures: a square of <see cref="Size"/> pixels, four bytes each (RGBA, straight alpha), rows top to bottom.</summary>
internal sealed record IconPicture(int Size, byte[] Rgba)
{
    /// <summary>The game's icon drawn by its own art into a square of <paramref name="size"/> pixels.</summary>
    public static IconPicture Draw(int size)
    {
        var painter = new RasterPainter(size, size, new DesignRect(0, 0, size, size));
        IconArt.Draw(painter, size);
        return new IconPicture(size, painter.ToRgba());
    }
}

/// <summary>
/// How the desktop knows the window: its title, its class (what a desktop entry's StartupWMClass names, so
/// the task bar groups the window under the game's launcher) and its icon.
/// </summary>
internal static unsafe class WindowIdentity
{
    /// <summary>The window's class and instance name on X11.</summary>
    public const string ClassName = "gravity-lanes";

    /// <summary>The icon sizes the window offers; the window manager picks or scales the one it shows.</summary>
    public static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Every icon picture, drawn on the processor (no window needed, so they can be drawn while it opens).</summary>
    public static IconPicture[] DrawIcons() => IconSizes.Select(IconPicture.Draw).ToArray();

    /// <summary>
    /// Sets the open window's X11 class, before it is shown: window managers read it when the window is mapped.
    /// raylib gives the windowing library's class hints no way in (its own defaults are set again inside
    /// InitWindow, which names the window after its title), so the class goes to X11 directly. False on
    /// other systems and displays, where the window keeps what raylib gave it.
    /// </summary>
    public static bool TrySetClass()
    {
        var getDisplay = RaylibInternals.Find("glfwGetX11Display");
        var getWindow = RaylibInternals.Find("glfwGetX11Window");
        var getContext = RaylibInternals.Find("glfwGetCurrentContext");
        if (getDisplay == IntPtr.Zero || getWindow == IntPtr.Zero || getContext == IntPtr.Zero) return false;
        var display = ((delegate* unmanaged[Cdecl]<IntPtr>)getDisplay)();
        var glfwWindow = ((delegate* unmanaged[Cdecl]<IntPtr>)getContext)();
        if (display == IntPtr.Zero || glfwWindow == IntPtr.Zero) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr, nuint>)getWindow)(glfwWindow);
        // The X library is the one the windowing library loaded for the window; loading it again only counts it once more.
        if (window == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XSetClassHint", out var setClassHint) || !NativeLibrary.TryGetExport(x11, "XFlush", out var flush)) return false;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(ClassName + "\0"))
        {
            var hint = new ClassHint { Name = name, Class = name };
            ((delegate* unmanaged[Cdecl]<IntPtr, nuint, ClassHint*, int>)setClassHint)(display, window, &hint);
        }
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)flush)(display);
        return true;
    }

    /// <summary>Gives the open window its icon pictures (macOS takes a window's icon from its bundle, not from the window).</summary>
    public static void SetIcons(IReadOnlyList<IconPicture> icons)
    {
        if (icons.Count == 0 || OperatingSystem.IsMacOS()) return;
        var pins = icons.Select(i => GCHandle.Alloc(i.Rgba, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[icons.Count];
            for (int i = 0; i < icons.Count; i++)
                images[i] = new Image { Data = (void*)pins[i].AddrOfPinnedObject(), Width = icons[i].Size, Height = icons[i].Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The windowing library copies the pixels into the window's icon property before this returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) pin.Free();
        }
    }

    /// <summary>
    /// The icon pictures drawn beside the opening window and given to it once they are ready, so drawing
    /// them never holds up the first frame.
    /// </summary>
    public sealed class Pending
    {
        private Task<IconPicture[]>? _drawing = Task.Run(DrawIcons);

        /// <summary>Gives the window its icon if the pictures are ready and it has none yet; call from the window's thread.</summary>
        public void SetWhenDrawn()
        {
            if (_drawing is not { IsCompleted: true } drawn) return;
            _drawing = null;
            if (drawn.IsCompletedSuccessfully) SetIcons(drawn.Result);
        }
    }

    /// <summary>X11's XClassHint: the instance name and the class name.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public byte* Name;
        public byte* Class;
    }
}
