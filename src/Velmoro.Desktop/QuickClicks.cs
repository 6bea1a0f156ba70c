using System.Runtime.InteropServices;

namespace Velmoro.Desktop;

/// <summary>
/// Raylib knows a mouse button only by its state at the end of each frame, so a press and release
/// that arrive together (a quick click, a scripting tool) leave no trace there. On X11 we listen to
/// the server's raw button events on a connection of our own and report a left click that
/// completed unseen. Absent (null) where there is no X server or no XInput 2.
/// </summary>
sealed unsafe class QuickClicks : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15, RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int LeftButton = 1;
    // sizeof(XEvent) is 24 longs
    const int EventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    nint x11, xi;
    nint connection;
    readonly int opcode;
    byte* eventBuffer;
    readonly delegate* unmanaged[Cdecl]<nint, int> pending;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, int> nextEvent;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, int> getEventData;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, void> freeEventData;
    readonly delegate* unmanaged[Cdecl]<nint, int> close;

    bool pressPending, clickCompleted;

    QuickClicks(nint x11, nint xi, nint connection, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.connection = connection;
        this.opcode = opcode;
        pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        eventBuffer = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>Starts listening; null where raw button events cannot be had (the window still works).</summary>
    public static QuickClicks? Listen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint connection = 0;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var version = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged[Cdecl]<nint, nint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            connection = open(null);
            if (connection == 0) return Give(x11, xi, connection);
            int opcode, firstEvent, firstError;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            if (query(connection, name, &opcode, &firstEvent, &firstError) == 0) return Give(x11, xi, connection);
            // 2.1 and later deliver raw events whatever grabs are active.
            int major = 2, minor = 2;
            if (version(connection, &major, &minor) != 0 || (major == 2 && minor < 1)) return Give(x11, xi, connection);

            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            select(connection, root(connection), &mask, 1);
            flush(connection);
            return new QuickClicks(x11, xi, connection, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            return Give(x11, xi, connection);
        }
    }

    static QuickClicks? Give(nint x11, nint xi, nint connection)
    {
        if (connection != 0 && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>
    /// Once a frame: true when a left click was pressed and released since the last call without the
    /// button state showing it. <paramref name="stateSawIt"/>: the state showed the button down this
    /// frame or the last, so that click is already a touch.
    /// </summary>
    public bool TakeUnseenClick(bool stateSawIt)
    {
        if (connection == 0) return false;
        while (pending(connection) > 0)
        {
            nextEvent(connection, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48
            if (*(int*)eventBuffer != GenericEvent || *(int*)(eventBuffer + 32) != opcode) continue;
            int kind = *(int*)(eventBuffer + 36);
            if (kind != RawButtonPress && kind != RawButtonRelease) continue;
            if (getEventData(connection, eventBuffer) == 0) continue;
            // XIRawEvent: detail (the button) at 56
            byte* raw = *(byte**)(eventBuffer + 48);
            int button = raw is null ? 0 : *(int*)(raw + 56);
            freeEventData(connection, eventBuffer);
            if (button != LeftButton) continue;
            if (kind == RawButtonPress) pressPending = true;
            else if (pressPending)
            {
                pressPending = false;
                clickCompleted = true;
            }
        }
        if (stateSawIt)
        {
            pressPending = false;
            clickCompleted = false;
            return false;
        }
        bool click = clickCompleted;
        clickCompleted = false;
        return click;
    }

    public void Dispose()
    {
        if (connection == 0) return;
        close(connection);
        connection = 0;
        NativeMemory.Free(eventBuffer);
        eventBuffer = null;
        if (xi != 0) NativeLibrary.Free(xi);
        if (x11 != 0) NativeLibrary.Free(x11);
        xi = x11 = 0;
    }
}
