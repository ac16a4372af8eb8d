using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Replays;

namespace Bench;

/// <summary>
/// What recording every run costs: the main thread's time and allocations of the recorder in each
/// frame (measured around it), the frame in which a run ends (the replay handed to the writer),
/// and the size of the replay files written, per minute of run and for a ten-minute run. The runs
/// are autoplayed and counted as the player's, so that they are recorded, at the varying time
/// steps of a window.
/// </summary>
internal static class ReplayBench
{
    private const int Frames = 36000;

    private sealed class TimedTap(IFrameTap inner, List<long> ticks) : IFrameTap
    {
        public IFrameTap Inner { get; } = inner;
        public long Bytes, Calls;

        public void Taken(World world, float delta)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Inner.Taken(world, delta);
            var t = Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (ticks.Count < ticks.Capacity) ticks.Add(t);
            Calls++;
        }
    }

    public static void Run(Table table)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pagoda-cannon-bench-replays-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Measure(table, dir);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static void Measure(Table table, string dir)
    {
        const string what = "recording every run (autoplayed, window time steps)";
        var world = new World(new WorldOptions { Seed = 7, Settings = SettingsStore.Open(dir) });
        Game.GameSetup.Install(world);
        world.LoadSceneNow(2);
        Game.AutoPlayer.Start(world);
        // Its runs count as the player's here, so that they are recorded.
        world.EndDemoRun();
        var timed = new List<TimedTap>();
        var ticks = new List<long>(Frames);
        var endFrames = new List<double>();
        var clock = new Stopwatch();
        // Time steps as a 60 Hz window's on a busy machine: each frame up to 2 ms early or late.
        var frameClock = new FrameClock();
        var jitter = new Random(11);
        for (var i = 0; i < Frames; i++)
        {
            if (world.FrameTap is { } tap and not TimedTap)
            {
                var t = new TimedTap(tap, ticks);
                timed.Add(t);
                world.FrameTap = t;
            }
            var delta = frameClock.Next(TimeSpan.FromSeconds((i + 1) / 60.0 + (jitter.NextDouble() - 0.5) * 0.004));
            clock.Restart();
            world.Step(delta, default);
            // The frame in which the run ended and its replay went to the writer. The recorder
            // clears the tap it set; ours wraps it, so ours is cleared with it here.
            if (world.FrameTap is TimedTap { Inner: RunRecorder { Recording: false } })
            {
                endFrames.Add(clock.Elapsed.TotalMilliseconds);
                world.FrameTap = null;
            }
        }
        var runs = BestRuns.For(world);
        runs.Flush();
        var calls = timed.Sum(t => t.Calls);
        // The first frames include compiling the recorder.
        var steady = ticks.Skip(60).Select(t => t * 1000.0 / Stopwatch.Frequency).ToList();
        var bytes = timed.Sum(t => t.Bytes) / (double)Math.Max(1, calls);
        table.Add(what, "recorder per frame: mean / p99 / max ms (goal < 0.05)",
            $"{Fmt(steady.Average(), "0.0000")} / {Fmt(Quantile(steady, 0.99), "0.0000")} / {Fmt(steady.Max(), "0.000")}");
        table.Add(what, "recorder per frame: bytes allocated (goal 0)", Fmt(bytes, "0.0"));
        if (endFrames.Count > 0)
            table.Add(what, "frame a run ends in: median / max ms", $"{Fmt(Median(endFrames), "0.000")} / {Fmt(endFrames.Max(), "0.000")}");

        var files = runs.Folder is { } folder && Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayFile.Extension) : [];
        if (files.Length == 0)
        {
            table.Add(what, "replay files", "none (no run ended)");
            return;
        }
        var sizes = files.Select(f => new FileInfo(f).Length).ToList();
        var minutes = files.Select(f => ReplayFile.Load(f, out _)!.Seconds / 60).ToList();
        var perMinute = sizes.Sum() / minutes.Sum();
        table.Add(what, "replay files: runs / median bytes / longest run", $"{files.Length} / {Fmt(Median(sizes.Select(s => (double)s).ToList()), "0")} / {Fmt(minutes.Max() * 60, "0")} s");
        table.Add(what, "replay bytes per minute of run / ten minutes (goal < 20 KB)", $"{Fmt(perMinute, "0")} / {Fmt(perMinute * 10 / 1024, "0.0")} KB");
    }

    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string Fmt(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
