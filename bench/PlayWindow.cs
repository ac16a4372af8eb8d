using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The play scene in a window, autoplayed (kills, travel, replays), against a bare raylib loop that
/// replays what the game sent to raylib in the same run. Each runs in a child process of its own;
/// frames step a fixed 1/60 s, so that a seeded run shows the same frames every time.
/// </summary>
internal static class PlayWindow
{
    /// <summary>Frames of the recorded run whose screenshots the replay must match, pixel for pixel.</summary>
    public static IEnumerable<int> CheckedFrames(int total) => Enumerable.Range(1, 6).Select(k => total * k / 6 - 1);

    public static string Shot(string record, int frame) => $"{record}.{frame}.png";

    /// <summary>Frame times of the game's own window run.</summary>
    public static int GameFrames(int warmup, int frames, int width, int height)
    {
        var run = PlayRun.Prepare(seed: 1);
        try
        {
            return WindowChild.EngineFrames(run.World, warmup, frames, null, size: (width, height), opened: run.Begin);
        }
        finally
        {
            run.Delete();
        }
    }

    /// <summary>The same run once more, every call to raylib written to <paramref name="record"/>, and screenshots of the checked frames.</summary>
    public static int Record(int warmup, int frames, int width, int height, int fps, string record)
    {
        var run = PlayRun.Prepare(seed: 1);
        try
        {
            using var tap = new DrawRecord(record);
            var host = new HostOptions { Frames = warmup + frames };
            foreach (var f in CheckedFrames(warmup + frames)) host.Screenshots.Add((f, Shot(record, f)));
            var window = new WindowOptions
            {
                Width = width, Height = height, TargetFps = fps, Sound = false, Remember = false, FixedStep = true,
                DrawTap = tap, Opened = run.Begin,
            };
            return WindowHost.Run(run.World, host, window);
        }
        finally
        {
            run.Delete();
        }
    }

    /// <summary>
    /// The bare loop: the recorded calls, frame by frame, in a window of the same size. Prints its
    /// frame times, and how many pixels of the checked frames differ from the game's screenshots.
    /// </summary>
    public static int Replay(int warmup, int frames, int width, int height, string record)
    {
        var replay = DrawReplay.Read(record);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        var checkedFrames = CheckedFrames(warmup + frames).ToHashSet();
        long differing = 0, compared = 0;
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var count = Math.Min(warmup + frames, replay.Frames);
        for (var f = 0; f < count && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            replay.Draw(f);
            if (checkedFrames.Contains(f))
            {
                var d = DrawReplay.DifferingPixels(Shot(record, f), out var total);
                differing += d < 0 ? total : d;
                compared += total;
                // The comparison is not the replay's work.
                Raylib.EndDrawing();
                last = clock.Elapsed.TotalMilliseconds;
                continue;
            }
            Raylib.EndDrawing();
            var now = clock.Elapsed.TotalMilliseconds;
            if (f >= warmup) times.Add(now - last);
            last = now;
        }
        replay.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine(FormattableString.Invariant($"quads {replay.Quads / (double)Math.Max(1, replay.Frames):0.0}"));
        Console.WriteLine(FormattableString.Invariant($"fairness {differing} {compared}"));
        WindowChild.Print(times);
        return 0;
    }

    /// <summary>The fairness line of a replay's output: differing pixels and pixels compared.</summary>
    public static (long Differing, long Compared) Fairness(string output)
    {
        var line = output.Split('\n').First(l => l.StartsWith("fairness ", StringComparison.Ordinal)).Split(' ');
        return (long.Parse(line[1], CultureInfo.InvariantCulture), long.Parse(line[2], CultureInfo.InvariantCulture));
    }
}
