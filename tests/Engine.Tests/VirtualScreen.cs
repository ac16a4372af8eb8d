using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>
/// An X server of a test's own (Xvfb), so that a test can take it away or start it without GLX;
/// and a display that lets only its first client through, as a display that dies right after the
/// game's check looks to the game.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;
    private Socket? _gate;
    private string? _gatePath;

    private VirtualScreen(Process server, int number)
    {
        _server = server;
        Display = ":" + number;
    }

    public string Display { get; }

    /// <summary>Why no screen of our own can be started here, or null.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux";
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb")));
        return found ? null : "needs Xvfb (Debian package xvfb)";
    }

    public static VirtualScreen Start(bool glx = true)
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -noreset: a server that resets when its last client leaves would undo what a test set on it.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        if (!glx) { info.ArgumentList.Add("-extension"); info.ArgumentList.Add("GLX"); }
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLine();
        Assert.True(int.TryParse(line, out var number), "Xvfb told its display number: " + line);
        return new VirtualScreen(p, number);
    }

    /// <summary>A display name whose first client reaches this screen and every later one is turned away.</summary>
    public string FirstClientOnly()
    {
        var n = 5000 + Environment.ProcessId % 1000;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        _gatePath = $"/tmp/.X11-unix/X{n}";
        _gate = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _gate.Bind(new UnixDomainSocketEndPoint(_gatePath));
        _gate.Listen(8);
        var target = $"/tmp/.X11-unix/X{Display[1..]}";
        _ = Task.Run(async () =>
        {
            var first = true;
            while (true)
            {
                Socket client;
                try { client = await _gate.AcceptAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                if (!first) { client.Dispose(); continue; }
                first = false;
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(target));
                _ = Pump(client, server);
                _ = Pump(server, client);
            }
        });
        return ":" + n;
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer)) > 0) await to.SendAsync(buffer.AsMemory(0, n));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // One side went away.
        }
        finally
        {
            to.Dispose();
            from.Dispose();
        }
    }

    /// <summary>
    /// Switches every monitor of the screen off, as a laptop with its lid shut and nothing plugged
    /// in has it: the screen stays, with its output connected but showing nothing.
    /// </summary>
    public void SwitchMonitorsOff()
    {
        var display = XOpenDisplay(Display);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var resources = XRRGetScreenResourcesCurrent(display, XDefaultRootWindow(display));
            Assert.NotEqual(IntPtr.Zero, resources);
            // XRRScreenResources: two timestamps, the number of crtcs, then the pointer to their ids.
            var count = Marshal.ReadInt32(resources, 16);
            var crtcs = Marshal.ReadIntPtr(resources, 24);
            Assert.True(count > 0, "the screen has a monitor to switch off");
            // A crtc given no mode and no outputs is off.
            for (var i = 0; i < count; i++)
                Assert.Equal(0, XRRSetCrtcConfig(display, resources, (nuint)Marshal.ReadInt64(crtcs, i * 8), 0, 0, 0, 0, 1, IntPtr.Zero, 0));
            XRRFreeScreenResources(resources);
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    internal static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    internal static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libXrandr.so.2")]
    private static extern IntPtr XRRGetScreenResourcesCurrent(IntPtr display, nuint window);

    [DllImport("libXrandr.so.2")]
    private static extern void XRRFreeScreenResources(IntPtr resources);

    [DllImport("libXrandr.so.2")]
    private static extern int XRRSetCrtcConfig(IntPtr display, IntPtr resources, nuint crtc, nuint time,
        int x, int y, nuint mode, ushort rotation, IntPtr outputs, int outputCount);

    /// <summary>Takes the screen away at once, as a crashed X server does.</summary>
    public void Kill()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        // Asked to stop, the server removes its socket and lock, so the next screen starts clean.
        if (!_server.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", _server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            if (!_server.WaitForExit(5000)) Kill();
        }
        _server.Dispose();
        _gate?.Dispose();
        if (_gatePath != null) File.Delete(_gatePath);
    }
}

/// <summary>A test that starts an X server of its own: skipped, with the reason, where Xvfb is not there.</summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (VirtualScreen.WhyNot() is { } why) Skip = why;
    }
}
