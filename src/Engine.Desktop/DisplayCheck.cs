using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Tells, before raylib is asked for a window, whether a display can be opened at all: raylib
/// crashes the process when it cannot.
/// </summary>
/// <remarks>
/// An X server started without "-noreset" (a virtual screen, a bare xinit) resets when its last
/// client leaves and drops every connection that arrives while it does. A check that connects,
/// disconnects and lets the window connect afterwards can thus pass while the window's own
/// connection is refused, and raylib then crashes. So a refused connection is tried again for a
/// moment, and <see cref="Hold"/> keeps the checked connection open until the window has its own.
/// </remarks>
public static class DisplayCheck
{
    // A reset takes a few milliseconds; a display that is really absent is told after half a second.
    private const int Attempts = 20;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(25);

    /// <summary>Null when a window can be tried; otherwise one line saying why not.</summary>
    public static string? WhyNoDisplay()
    {
        using var held = Hold(out var why);
        return why;
    }

    /// <summary>
    /// Checks the display as <see cref="WhyNoDisplay"/> does and keeps the connection open until the
    /// result is disposed, so that the server cannot reset before the window has connected. Dispose
    /// it once the window is open (or when giving up). <paramref name="why"/> is null when a window
    /// can be tried.
    /// </summary>
    public static IDisposable Hold(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return HeldDisplay.None;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // Without X only a compositor's own socket is left; the window is tried and checked after.
            if (string.IsNullOrEmpty(wayland))
                why = "no display: DISPLAY is not set (run the game on a desktop, or under `xvfb-run -a` for a virtual screen)";
            return HeldDisplay.None;
        }
        return HeldDisplay.Open(x, out why);
    }

    private sealed unsafe class HeldDisplay : IDisposable
    {
        public static readonly HeldDisplay None = new(IntPtr.Zero, IntPtr.Zero, null);

        private IntPtr _lib;
        private IntPtr _display;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _close;

        private HeldDisplay(IntPtr lib, IntPtr display, delegate* unmanaged[Cdecl]<IntPtr, int> close)
        {
            _lib = lib;
            _display = display;
            _close = close;
        }

        public static HeldDisplay Open(string display, out string? why)
        {
            why = null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            {
                why = $"cannot open the display {TextEscape.Printable(display)}: the X client library libX11.so.6 is not installed";
                return None;
            }
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                NativeLibrary.Free(lib);
                return None; // an odd libX11; let the window try
            }
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var handle = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (handle != IntPtr.Zero) return new HeldDisplay(lib, handle, (delegate* unmanaged[Cdecl]<IntPtr, int>)close);
                if (attempt < Attempts) Thread.Sleep(RetryPause);
            }
            NativeLibrary.Free(lib);
            why = $"cannot open the display {TextEscape.Printable(display)} (is the X server running, and may this user connect to it?)";
            return None;
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                _ = _close(_display);
                _display = IntPtr.Zero;
            }
            if (_lib != IntPtr.Zero)
            {
                NativeLibrary.Free(_lib);
                _lib = IntPtr.Zero;
            }
        }
    }
}
