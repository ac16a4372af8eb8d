using System.Runtime.InteropServices;
using Engine.Desktop;
using Testing;

namespace Engine.Tests;

public class X11ClickWatchTests
{
    [SyntheticClickFact]
    public void a_press_and_release_sent_back_to_back_are_both_heard_in_order()
    {
        // A screen of its own: the synthetic clicks would land in whatever window other tests have open on the shared one.
        using var screen = VirtualScreen.Start();
        using var watch = X11ClickWatch.TryOpen(screen.Display);
        Assert.NotNull(watch);
        var display = VirtualScreen.XOpenDisplay(screen.Display);
        Assert.NotEqual(IntPtr.Zero, display);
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
            Patience.Until(() => heard.Count >= 4, () => heard.AddRange(watch.Drain()), pauseMs: 5);
            Assert.Equal([true, false, true, false], heard);
            Assert.Empty(watch.Drain());
        }
        finally
        {
            _ = VirtualScreen.XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}

/// <summary>Needs an X server of the test's own and the X test library that sends synthetic input.</summary>
public sealed class SyntheticClickFactAttribute : FactAttribute
{
    public SyntheticClickFactAttribute()
    {
        if (VirtualScreen.WhyNot() is { } why) Skip = why;
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out var lib)) Skip = "needs libXtst.so.6 (Debian package libxtst6) to send a synthetic click";
        else NativeLibrary.Free(lib);
    }
}
