using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Hears the left mouse button's presses and releases as the X server sends them, each one, on a
/// connection of its own. raylib keeps only the button's state, so a press and a release that reach
/// the window within one poll of its events (a synthetic click, a touchpad tap) cancel out there;
/// the server's raw button events keep both. Only on X11, and only when the server has the input
/// extension (version 2); otherwise <see cref="TryOpen"/> gives null and the host reads states.
/// </summary>
internal sealed unsafe class X11ClickWatch : IDisposable
{
    // From the X input extension's protocol: raw button events, the master devices, GenericEvent.
    private const int RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, GenericEvent = 35;
    private const int LeftButton = 1;

    private readonly IntPtr _x11, _xi, _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _close;
    private readonly List<bool> _edges = [];
    private bool _disposed;

    private X11ClickWatch(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A watch on the display the window uses (or on <paramref name="display"/>), or null where there is none to be had.</summary>
    public static X11ClickWatch? TryOpen(string? display = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        var connection = IntPtr.Zero;
        try
        {
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            fixed (byte* n = name)
                connection = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(n);
            if (connection == IntPtr.Zero || !Select(x11, xi, connection, out var opcode)) throw new EntryPointNotFoundException();
            return new X11ClickWatch(x11, xi, connection, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            if (connection != IntPtr.Zero)
                _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(connection);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Asks for raw button events of every master device on the root window.</summary>
    private static bool Select(IntPtr x11, IntPtr xi, IntPtr display, out int opcode)
    {
        int event_, error;
        var name = "XInputExtension\0"u8;
        int found, op;
        fixed (byte* n = name)
            found = ((delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension"))(display, n, &op, &event_, &error);
        opcode = op;
        if (found == 0) return false;
        int major = 2, minor = 0;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion"))(display, &major, &minor) != 0) return false;

        var bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        var root = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        if (((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents"))(display, root, &mask, 1) != 0) return false;
        _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        return true;
    }

    /// <summary>The left button's edges since the last call, in order: true a press, false a release.</summary>
    public List<bool> Drain()
    {
        _edges.Clear();
        if (_disposed) return _edges;
        // XEvent is a union of 24 longs; the cookie fields below are its generic-event view.
        var ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _ = _nextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            var type = *(int*)(ev + 36);
            if ((type != RawButtonPress && type != RawButtonRelease) || _getEventData(_display, ev) == 0) continue;
            var raw = *(byte**)(ev + 48);
            var button = *(int*)(raw + 56); // the raw event's detail
            _freeEventData(_display, ev);
            if (button == LeftButton) _edges.Add(type == RawButtonPress);
        }
        return _edges;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ = _close(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
