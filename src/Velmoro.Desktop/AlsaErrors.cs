using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmoro.Desktop;

/// <summary>
/// On Linux without a sound card, ALSA prints a screenful of its own errors to standard error while
/// the audio device is tried. We report that case in one line ourselves, so ALSA's are dropped.
/// </summary>
static unsafe class AlsaErrors
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        // Kept loaded on purpose: the audio library opens the same one and uses the handler.
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Ignore);
    }
}
