using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// What a window manager tells about the desktop and the game's window, through the X server's
/// shared properties (EWMH): the work area (the screen less its panels), the frame drawn around
/// the window, and whether the window is fullscreen by the manager's hand. Without X11 or a window
/// manager that says so, every answer is null.
/// </summary>
internal static unsafe class X11Desktop
{
    /// <summary>A rectangle on the desktop, in screen pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>The frame's widths around the window's own area.</summary>
    public readonly record struct Frame(int Left, int Right, int Top, int Bottom);

    /// <summary>The work area of the current desktop.</summary>
    private static Area? WorkAreaOf(Connection x)
    {
        var desktop = x.Cardinals(x.Root, "_NET_CURRENT_DESKTOP") is [var d, ..] ? (int)d : 0;
        var areas = x.Cardinals(x.Root, "_NET_WORKAREA");
        if (areas == null || areas.Length < 4) return null;
        var i = areas.Length >= (desktop + 1) * 4 ? desktop * 4 : 0;
        return new Area((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
    }

    /// <summary>The frame around this process's window, and the work area: one connection for both.</summary>
    public static (Frame? Frame, Area? WorkArea) FrameAndWorkArea() =>
        With<(Frame?, Area?)>(x => (FrameOf(x), WorkAreaOf(x))) ?? default;

    private static Frame? FrameOf(Connection x)
    {
        if (x.OwnWindow() is not { } w || x.Cardinals(w, "_NET_FRAME_EXTENTS") is not [var l, var r, var t, var b, ..]) return null;
        return new Frame((int)l, (int)r, (int)t, (int)b);
    }

    /// <summary>
    /// Whether the window manager holds this process's window fullscreen (not the game's own
    /// borderless fullscreen) or maximised, as the manager itself records it; null without one.
    /// </summary>
    public static (bool Fullscreen, bool Maximized)? OwnWindowState() => With(x =>
    {
        if (x.OwnWindow() is not { } w) return ((bool, bool)?)null;
        var states = x.Cardinals(w, "_NET_WM_STATE") ?? [];
        return (states.Contains(x.Atom("_NET_WM_STATE_FULLSCREEN")),
            states.Contains(x.Atom("_NET_WM_STATE_MAXIMIZED_VERT")) && states.Contains(x.Atom("_NET_WM_STATE_MAXIMIZED_HORZ")));
    });

    private static T? With<T>(Func<Connection, T?> ask) where T : struct
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            var c = Connection.Open(lib);
            if (c == null) return null;
            try { return ask(c); }
            finally { c.Close(); }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private sealed class Connection
    {
        private readonly IntPtr _display;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _close;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int, ulong> _atom;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int> _property;
        private readonly delegate* unmanaged[Cdecl]<void*, int> _free;

        private Connection(IntPtr lib, IntPtr display)
        {
            _display = display;
            _close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            _atom = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, ulong>)NativeLibrary.GetExport(lib, "XInternAtom");
            _property = (delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int>)
                NativeLibrary.GetExport(lib, "XGetWindowProperty");
            _free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(lib, "XFree");
            Root = ((delegate* unmanaged[Cdecl]<IntPtr, ulong>)NativeLibrary.GetExport(lib, "XDefaultRootWindow"))(display);
        }

        public ulong Root { get; }

        public static Connection? Open(IntPtr lib)
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var display = open(null);
            return display == IntPtr.Zero ? null : new Connection(lib, display);
        }

        public void Close() => _ = _close(_display);

        public ulong Atom(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return _atom(_display, p, 1);
        }

        /// <summary>A property of 32-bit items (cardinals, atoms, windows), or null when it is not set.</summary>
        public ulong[]? Cardinals(ulong window, string name)
        {
            var property = Atom(name);
            if (property == 0) return null;
            ulong type, count, after;
            int format;
            byte* data = null;
            // AnyPropertyType; at most 1024 items.
            if (_property(_display, window, property, 0, 1024, 0, 0, &type, &format, &count, &after, &data) != 0 || data == null) return null;
            try
            {
                if (format != 32) return null;
                // Items of format 32 come as C longs.
                var items = new ulong[count];
                for (var i = 0UL; i < count; i++) items[i] = ((ulong*)data)[i];
                return items;
            }
            finally
            {
                _ = _free(data);
            }
        }

        /// <summary>This process's window among those the window manager lists.</summary>
        public ulong? OwnWindow()
        {
            if (Cardinals(Root, "_NET_CLIENT_LIST") is not { } windows) return null;
            var pid = (ulong)Environment.ProcessId;
            foreach (var w in windows)
                if (Cardinals(w, "_NET_WM_PID") is [var p, ..] && p == pid) return w;
            return null;
        }
    }
}
