using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// Opens a raylib window at the game's first size, draws one frame and prints the line the
/// start-up bench reads, with the main thread's CPU time by then, as the game does. The frame only
/// clears, or with --picture it also shows one picture the size of the window: what any program
/// pays for its first textured draw (the software renderer builds its drawing code then).
/// </summary>
internal static partial class Program
{
    private static int Main(string[] args)
    {
        var picture = args is ["--picture"];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        if (picture)
        {
            var image = Raylib.GenImageGradientLinear(1280, 720, 0, Color.DarkPurple, Color.Orange);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
        }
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
