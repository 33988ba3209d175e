using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GravityLanes.App.Audio;

/// <summary>
/// On a Linux machine without a sound card, ALSA prints dozens of lines while the audio device is
/// probed. The game says in one line that it runs silent; this keeps ALSA's own error printing quiet.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
            set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception)
        {
            // Only cosmetic: the noise stays.
        }
    }

    /// <summary>ALSA's handler is variadic; the fixed arguments are all a handler that ignores them needs.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
