using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Turns a display that fails under the game into one line and exit code 2. raylib does not stop
/// when the platform layer fails (the display went away after the check, or no window can be made,
/// for example without GLX): it logs "GLFW: Failed to initialize …" and goes on to set up OpenGL
/// through function pointers that were never loaded, and the process dies of a segfault. Its log
/// is watched for that line. A display lost while the window is up makes the X library call its
/// fatal I/O handler, which by default prints two lines and exits 1; ours says one line and exits 2.
/// </summary>
internal static unsafe partial class WindowGuard
{
    private const int ExitCode = 2;
    private static string? _lastGlfwError;
    private static bool _installed;
    private static IntPtr _x11;

    // GLFW errors that, while the window is being made, mean no OpenGL context can be had, or no
    // window at all: raylib then asks the missing window for its position, which is a segfault too.
    private const int OutOfMemory = 65541;
    private const int ApiUnavailable = 65542;
    private const int VersionUnavailable = 65543;
    private const int PlatformError = 65544;
    private const int FormatUnavailable = 65545;
    private static bool _opening;

    /// <summary>raylib's InitWindow, with a failure turned into one line and exit code 2 instead of a crash.</summary>
    public static void InitWindow(int width, int height, string title)
    {
        Install();
        _lastGlfwError = null; // what an earlier window of this process met says nothing of this one
        _opening = true;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            _opening = false;
        }
    }

    /// <summary>Watches raylib's log (printing its warnings as it would itself) and the X connection.</summary>
    private static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
        WatchXConnection();
    }

    /// <summary>The X library's handler for a lost connection, set on the library the window system shares with us.</summary>
    private static void WatchXConnection()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (_x11 == IntPtr.Zero && !NativeLibrary.TryLoad("libX11.so.6", out _x11)) return;
        if (!NativeLibrary.TryGetExport(_x11, "XSetIOErrorHandler", out var set)) return;
        delegate* unmanaged[Cdecl]<IntPtr, int> handler = &OnConnectionLost;
        _ = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)set)((IntPtr)handler);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        Stop("the connection to the display was lost");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        if (text.StartsWith("GLFW: Error:", StringComparison.Ordinal))
        {
            _lastGlfwError = text;
            // Printed by raylib as "GLFW: Error: CODE Description: TEXT".
            var code = text.Split(' ', 4) is [_, _, var c, ..] && int.TryParse(c, out var n) ? n : 0;
            if (_opening && code is OutOfMemory or ApiUnavailable or VersionUnavailable or PlatformError or FormatUnavailable) Stop($"the window could not be opened ({Description(text)})");
        }
        if (text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
            Stop($"the window could not be opened ({(_lastGlfwError is { } e ? Description(e) : text)})");
        // raylib's window set-up gives up after each of these too (no monitor that the window could
        // be centred on, no context that could be made current), and goes on into the same crash.
        if (_opening && (text.StartsWith("GLFW: Failed to get primary monitor", StringComparison.Ordinal) ||
                         text.StartsWith("GLFW: Failed to determine Monitor", StringComparison.Ordinal)))
            Stop("the window could not be opened (the display has no active monitor)");
        if (_opening && (TraceLogLevel)level == TraceLogLevel.Fatal)
            Stop($"the window could not be opened ({(_lastGlfwError is { } f ? Description(f) : text)})");
        var prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Debug => "DEBUG: ",
            _ => "",
        };
        try
        {
            Console.Out.WriteLine(prefix + text);
        }
        catch (IOException)
        {
            // Nowhere to print.
        }
    }

    private static string Description(string glfwError) =>
        glfwError.IndexOf("Description: ", StringComparison.Ordinal) is var at and >= 0 ? glfwError[(at + "Description: ".Length)..] : glfwError;

    private static void Stop(string line)
    {
        try
        {
            Console.Error.WriteLine("pagoda-cannon: " + line);
        }
        finally
        {
            // Not back into the native caller: what it would do next is the crash.
            Environment.Exit(ExitCode);
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        var raw = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        if (!raw.Contains('%', StringComparison.Ordinal)) return raw;
        try
        {
            var buffer = new byte[1024];
            fixed (byte* b = buffer)
            {
                var n = Libc.vsnprintf(b, (nuint)buffer.Length, format, args);
                if (n < 0) return raw;
                return Encoding.UTF8.GetString(buffer, 0, Math.Min(n, buffer.Length - 1));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return raw;
        }
    }

    private static partial class Libc
    {
        // The argument list arrives as a pointer on the 64-bit Unix ABIs raylib ships for.
        [LibraryImport("libc", EntryPoint = "vsnprintf")]
        public static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
    }
}
