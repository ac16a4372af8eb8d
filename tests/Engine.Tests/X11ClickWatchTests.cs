using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Engine.Tests;

public class X11ClickWatchTests
{
    [SyntheticClickFact]
    public void a_press_and_release_sent_back_to_back_are_both_heard_in_order()
    {
        using var watch = X11ClickWatch.TryOpen();
        Assert.NotNull(watch);
        var display = XOpenDisplay(IntPtr.Zero);
        try
        {
            // Two clicks, each press and release in one flush: the window's button state never sees them.
            for (var i = 0; i < 2; i++)
            {
                _ = XTestFakeButtonEvent(display, 1, 1, 0);
                _ = XTestFakeButtonEvent(display, 1, 0, 0);
                _ = XFlush(display);
            }
            var heard = new List<bool>();
            for (var i = 0; i < 200 && heard.Count < 4; i++)
            {
                heard.AddRange(watch.Drain());
                Thread.Sleep(5);
            }
            Assert.Equal([true, false, true, false], heard);
            Assert.Empty(watch.Drain());
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}

/// <summary>Needs a display and the X test library that sends synthetic input.</summary>
public sealed class SyntheticClickFactAttribute : FactAttribute
{
    public SyntheticClickFactAttribute()
    {
        if (DisplayCheck.WhyNoDisplay() is { } why) Skip = "needs a display (run under xvfb-run -a): " + why;
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out var lib)) Skip = "needs libXtst.so.6 (Debian package libxtst6) to send a synthetic click";
        else NativeLibrary.Free(lib);
    }
}
