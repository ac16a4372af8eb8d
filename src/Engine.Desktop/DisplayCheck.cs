using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Tells, before raylib is asked for a window, whether a display can be opened at all: raylib
/// crashes the process when it cannot.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise one line saying why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // Without X only a compositor's own socket is left; the window is tried and checked after.
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (run the game on a desktop, or under `xvfb-run -a` for a virtual screen)"
                : null;
        }
        return TryOpenX(x);
    }

    private static unsafe string? TryOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return $"cannot open the display {display}: the X client library libX11.so.6 is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null; // an odd libX11; let the window try
            var handle = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"cannot open the display {display} (is the X server running, and may this user connect to it?)";
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
