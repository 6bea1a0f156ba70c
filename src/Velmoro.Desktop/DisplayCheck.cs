using System.Runtime.InteropServices;

namespace Velmoro.Desktop;

/// <summary>The window cannot open here; the message says why, in one line.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Raylib carries on after a failed window start and then crashes in its first OpenGL call, so on
/// Linux we make sure the X server answers, and offers what the window library needs, before asking
/// for a window. The connection stays open until the window is closed: an X server resets when its
/// last client leaves, and a window library connecting during that reset is refused.
/// </summary>
sealed unsafe class DisplayCheck : IDisposable
{
    // A server that is just resetting (its previous last client left) refuses for a moment.
    const int Attempts = 20;
    const int RetryMilliseconds = 50;

    nint x11;
    nint connection;
    readonly delegate* unmanaged[Cdecl]<nint, int> close;

    DisplayCheck(nint x11, nint connection, delegate* unmanaged[Cdecl]<nint, int> close)
    {
        this.x11 = x11;
        this.connection = connection;
        this.close = close;
    }

    /// <summary>Null where no X server is involved (off Linux).</summary>
    public static DisplayCheck? Hold()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new WindowUnavailableException("window: no X display (DISPLAY is not set); run with --headless, or under an X server such as Xvfb");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            throw new WindowUnavailableException("window: libX11.so.6 is not installed");
        bool kept = false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport)
                || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var queryExport))
                throw new WindowUnavailableException("window: libX11.so.6 lacks XOpenDisplay");
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)openExport;
            var close = (delegate* unmanaged[Cdecl]<nint, int>)closeExport;
            var query = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)queryExport;

            // Null: the same DISPLAY the window library reads.
            nint connection = open(null);
            for (int attempt = 1; connection == 0 && attempt < Attempts; attempt++)
            {
                Thread.Sleep(RetryMilliseconds);
                connection = open(null);
            }
            if (connection == 0)
                throw new WindowUnavailableException($"window: cannot reach the X display '{display}'");

            int opcode, firstEvent, firstError;
            byte* glx = stackalloc byte[] { (byte)'G', (byte)'L', (byte)'X', 0 };
            if (query(connection, glx, &opcode, &firstEvent, &firstError) == 0)
            {
                close(connection);
                throw new WindowUnavailableException($"window: the X display '{display}' has no OpenGL (GLX) support");
            }
            // The window library loads one of these for its OpenGL context.
            if (!CanLoad("libGLX.so.0") && !CanLoad("libGL.so.1"))
            {
                close(connection);
                throw new WindowUnavailableException("window: no OpenGL library (libGL.so.1) is installed");
            }
            kept = true;
            return new DisplayCheck(x11, connection, close);
        }
        finally
        {
            if (!kept) NativeLibrary.Free(x11);
        }
    }

    static bool CanLoad(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

    /// <summary>Lets go of the connection; call after the window has closed.</summary>
    public void Dispose()
    {
        if (connection != 0) close(connection);
        connection = 0;
        if (x11 != 0) NativeLibrary.Free(x11);
        x11 = 0;
    }
}
