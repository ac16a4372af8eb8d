using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// Opens a raylib window at the game's first size, draws one frame and prints the line the
/// start-up bench reads, with the main thread's CPU time by then, as the game does.
/// </summary>
internal static partial class Program
{
    private static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Out.WriteLine("startup first-frame " + ThreadCpuMs().ToString("0.0", CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        Span<long> usage = stackalloc long[18];
        // RUSAGE_THREAD; struct rusage starts with the user and system timevals.
        if (getrusage(1, ref usage[0]) != 0) return 0;
        return usage[0] * 1e3 + usage[1] / 1e3 + usage[2] * 1e3 + usage[3] / 1e3;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int getrusage(int who, ref long usage);
}
