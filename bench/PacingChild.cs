using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Frame pacing at the 60 fps cap: the CPU time the process spends over a fixed number of frames
/// of the scripted play scene in the game's window, against a bare raylib loop at the same cap
/// drawing the same sprites, and how many frames came later than the 16.7 ms budget.
/// </summary>
internal static class PacingChild
{
    public const int Fps = 60;

    /// <summary>The smallest window: the virtual screen's software renderer holds 60 fps there, so the figures are about pacing, not fill rate.</summary>
    public const int Width = 640, Height = 360;
    private const double Budget = 1000.0 / Fps;

    /// <summary>A frame this much past the budget is late (timer jitter stays below it).</summary>
    private const double Slack = 0.8;

    public static int PlayAtCap(int warmup, int frames)
    {
        var run = PlayRun.Prepare(seed: 1);
        try
        {
            var meter = new Meter(warmup, frames);
            meter.CountMisses();
            var window = new WindowOptions
            {
                Width = Width, Height = Height, TargetFps = Fps, Sound = false, Remember = false, FixedStep = true,
                Opened = run.Begin, FrameShown = meter.Frame, FrameMissed = meter.Missed,
            };
            var code = WindowHost.Run(run.World, new HostOptions { Frames = warmup + frames }, window);
            if (code != 0) return code;
            meter.Print();
            return 0;
        }
        finally
        {
            run.Delete();
        }
    }

    /// <summary>The same run, unpaced, every call to raylib written to <paramref name="record"/> for the bare loop.</summary>
    public static int Record(int warmup, int frames, string record) => PlayWindow.Record(warmup, frames, Width, Height, 0, record);

    /// <summary>A bare raylib loop at the same cap, sending frame by frame the calls the play scene sent.</summary>
    public static int BareAtCap(int warmup, int frames, string record)
    {
        var replay = DrawReplay.Read(record);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.SetTargetFPS(Fps);
        var meter = new Meter(warmup, frames);
        for (var f = 0; f < Math.Min(warmup + frames, replay.Frames) && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            replay.Draw(f);
            Raylib.EndDrawing();
            meter.Frame(f);
        }
        replay.Dispose();
        Raylib.CloseWindow();
        meter.Print();
        return 0;
    }

    /// <summary>CPU time (the process's, and the main thread's user and system time) and late frames between the end of the warm-up and the last frame.</summary>
    private sealed class Meter(int warmup, int frames)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private TimeSpan _cpuAtWarmup, _cpuAtEnd;
        private (double User, double Sys) _threadAtWarmup, _threadAtEnd;
        private double _wallAtWarmup, _wallAtEnd, _last;
        private int _late, _dropped, _missed = -1;

        /// <summary>The host's own count: a frame whose work took longer than its slot.</summary>
        public void Missed(long f)
        {
            if (f < warmup || f >= warmup + frames) return;
            _missed++;
        }

        /// <summary>For a loop whose host reports misses; the others print -1 (not known).</summary>
        public void CountMisses() => _missed = 0;

        public void Frame(long f)
        {
            var now = _clock.Elapsed.TotalMilliseconds;
            if (f > warmup - 1 && f < warmup + frames)
            {
                var interval = now - _last;
                if (interval > Budget + Slack) _late++;
                if (interval > 2 * Budget) _dropped++;
            }
            if (f == warmup - 1)
            {
                _cpuAtWarmup = Process.GetCurrentProcess().TotalProcessorTime;
                _threadAtWarmup = ThreadCpu.Now();
                _wallAtWarmup = now;
            }
            if (f == warmup + frames - 1)
            {
                _cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
                _threadAtEnd = ThreadCpu.Now();
                _wallAtEnd = now;
            }
            _last = now;
        }

        public void Print() => Console.WriteLine(FormattableString.Invariant(
            $"pacing {(_cpuAtEnd - _cpuAtWarmup).TotalMilliseconds:0.0} {_wallAtEnd - _wallAtWarmup:0.0} {_late} {_dropped} {frames} {_missed} {_threadAtEnd.User - _threadAtWarmup.User:0.0} {_threadAtEnd.Sys - _threadAtWarmup.Sys:0.0}"));

    }
}
