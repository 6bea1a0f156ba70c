using System.Runtime.InteropServices;

namespace Velmoro.Desktop;

/// <summary>The window cannot open here; the message says why, in one line.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Raylib carries on after a failed window start and then crashes in its first OpenGL call, so on
/// Linux we make sure the X server answers before asking for a window.
/// </summary>
static unsafe class DisplayCheck
{
    public static void EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new WindowUnavailableException("window: no X display (DISPLAY is not set); run with --headless, or under xvfb-run");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            throw new WindowUnavailableException("window: libX11.so.6 is not installed");
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                throw new WindowUnavailableException("window: libX11.so.6 lacks XOpenDisplay");
            nint connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (connection == 0)
                throw new WindowUnavailableException($"window: cannot reach the X display '{display}'");
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
