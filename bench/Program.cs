using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The benchmark: headless speed and allocation of the bench scene and of the play scene, and, when
/// a display is there, frame times against a bare raylib loop and the time to the first frame, each
/// window run in a child process of its own.
/// </summary>
internal static class Program
{
    private const int WindowWarmup = 120;
    private const int WindowFrames = 600;
    private const int Rounds = 3;
    private const int PacingWarmup = 60;
    private const int PacingFrames = 600;

    /// <summary>The play scene's drawn quads of its last window run, replayed by the bare loop.</summary>
    private static readonly string PacingRecord = Path.Combine(Path.GetTempPath(), "pagoda-cannon-bench-pacing-quads.txt");

    private static readonly string QuadRecord = Path.Combine(Path.GetTempPath(), "pagoda-cannon-bench-quads.txt");

    private static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--child") return Child(args[1], args.Skip(2).ToArray());
        if (args.Length >= 1 && args[0] == "--window-soak") return Soak(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : WindowSoak.DefaultMinutes);
        Log.ToConsole = false;
        var table = new Table();
        if (args.Length >= 1 && args[0] == "--startup")
        {
            // Only the start-up rows, for quick comparisons.
            if (DisplayCheck.WhyNoDisplay() is { } none)
            {
                Console.Error.WriteLine("bench: --startup needs a display: " + none);
                return 2;
            }
            StartUpRows(table);
            table.Print();
            return 0;
        }

        var scene = new World(new WorldOptions { Seed = 1 });
        scene.RegisterScene(BenchScene.Definition);
        scene.LoadSceneNow(BenchScene.BuildIndex);
        var headless = HeadlessBench.Run(scene, warmup: 600, frames: 6000);
        table.Add("headless bench scene", "frames per second", Fmt(headless.FramesPerSecond, "0"));
        table.Add("headless bench scene", "bytes per frame (goal 0)", Fmt(headless.BytesPerFrame, "0.0"));
        table.Add("headless bench scene", "frames allocating nothing", Fmt(headless.SteadyShare * 100, "0.0") + " %");

        PlayScene(table);

        if (DisplayCheck.WhyNoDisplay() is { } why)
        {
            table.Add("window", "skipped", why);
        }
        else
        {
            // Alternating rounds, so that a busy moment of the machine does not land on one side only.
            var engineRuns = new List<(double Median, double P99, string Bytes)>();
            var bareRuns = new List<(double Median, double P99, string Bytes)>();
            for (var round = 0; round < Rounds; round++)
            {
                engineRuns.Add(FrameTimes("engine-frames"));
                bareRuns.Add(FrameTimes("bare-frames"));
            }
            var playRuns = new List<(double Median, double P99, string Bytes)>();
            var barePlayRuns = new List<(double Median, double P99, string Bytes)>();
            for (var round = 0; round < Rounds; round++)
            {
                playRuns.Add(FrameTimes("play-frames"));
                barePlayRuns.Add(FrameTimes("bare-play-frames"));
            }
            var engine = MedianRun(engineRuns);
            var bare = MedianRun(bareRuns);
            table.Add("window, engine host", "median / p99 frame ms", $"{Fmt(engine.Median, "0.000")} / {Fmt(engine.P99, "0.000")}");
            table.Add("window, engine host", "bytes per frame (goal 0)", engine.Bytes);
            table.Add("window, bare raylib", "median / p99 frame ms", $"{Fmt(bare.Median, "0.000")} / {Fmt(bare.P99, "0.000")}");
            table.Add("window", "median ratio (goal <= 1.10)", Fmt(engine.Median / bare.Median, "0.00"));
            table.Add("window", "p99 ratio", Fmt(engine.P99 / bare.P99, "0.00"));
            if (playRuns.Count > 0)
            {
                var play = MedianRun(playRuns);
                var barePlay = MedianRun(barePlayRuns);
                table.Add("window, play scene", "median / p99 frame ms", $"{Fmt(play.Median, "0.000")} / {Fmt(play.P99, "0.000")}");
                table.Add("window, play scene, aiming only", "bytes per frame (goal 0)", FrameTimes("play-idle-frames").Bytes);
                table.Add("window, bare raylib, same quads", "median / p99 frame ms", $"{Fmt(barePlay.Median, "0.000")} / {Fmt(barePlay.P99, "0.000")}");
                table.Add("window, play scene", "median ratio (goal <= 1.10)", Fmt(play.Median / barePlay.Median, "0.00"));
                table.Add("window, play scene", "p99 ratio", Fmt(play.P99 / barePlay.P99, "0.00"));
            }
            Pacing(table);
            StartUpRows(table);
        }
        table.Print();
        Console.WriteLine();
        ContentLoadBench.Run();
        return 0;
    }

    private static void PlayScene(Table table)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        Game.GameSetup.Install(world);
        world.LoadSceneNow(2);
        // Aim and fire again and again: each shot flies, hits or misses, and a hit travels the map.
        var script = WindowChild.PlayScript(40);
        var options = new HostOptions { Script = ScriptPlayer.Parse(script) };
        var r = HeadlessBench.Run(world, warmup: 120, frames: 5000, options);
        if (options.Script.Failure is { } failure)
        {
            table.Add("headless play scene", "failed", failure);
            return;
        }
        table.Add("headless play scene", "objects / frames measured", $"{world.AllObjects().Count()} / {r.Frames}");
        table.Add("headless play scene", "frames per second", Fmt(r.FramesPerSecond, "0"));
        table.Add("headless play scene", "bytes per frame, all frames", Fmt(r.BytesPerFrame, "0.0"));
        table.Add("headless play scene", "frames allocating nothing (goal: all steady frames)", Fmt(r.SteadyShare * 100, "0.0") + " %");
        table.Add("headless play scene", "median bytes per frame (goal 0)", r.MedianBytes.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Only the long window session (minutes of play), apart from the other figures for its length.</summary>
    private static int Soak(int minutes)
    {
        var table = new Table();
        if (DisplayCheck.WhyNoDisplay() is { } why) table.Add("window soak", "skipped", why);
        else
        {
            var child = Self("window-soak");
            child.ArgumentList.Add(minutes.ToString(CultureInfo.InvariantCulture));
            WindowSoak.Measure(table, child, minutes);
        }
        table.Print();
        return 0;
    }

    private static int Child(string what, string[] rest) => what switch
    {
        "window-soak" => WindowSoak.Run(rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : WindowSoak.DefaultMinutes),
        "engine-frames" => WindowChild.EngineFrames(WindowWarmup, WindowFrames),
        "bare-frames" => WindowChild.BareFrames(WindowWarmup, WindowFrames),
        "play-frames" => WindowChild.PlayFrames(WindowWarmup, WindowFrames, QuadRecord),
        "play-idle-frames" => WindowChild.PlayIdleFrames(WindowWarmup, WindowFrames),
        "bare-play-frames" => WindowChild.BarePlayFrames(WindowWarmup, WindowFrames, QuadRecord),
        "pacing-play" => PacingChild.PlayAtCap(PacingWarmup, PacingFrames),
        "pacing-record" => PacingChild.Record(PacingWarmup, PacingFrames, PacingRecord),
        "pacing-bare" => PacingChild.BareAtCap(PacingWarmup, PacingFrames, PacingRecord),
        "engine-first-frame" => WindowChild.EngineFirstFrame(),
        "bare-first-frame" => WindowChild.BareFirstFrame(),
        _ => 2,
    };

    /// <summary>CPU time at the 60 fps cap, the play scene in the game's window against a bare raylib loop, and its late frames.</summary>
    private static void Pacing(Table table)
    {
        using (var r = Process.Start(Self("pacing-record"))!)
        {
            r.StandardOutput.ReadToEnd();
            r.WaitForExit();
        }
        var play = new List<double[]>();
        var bare = new List<double[]>();
        for (var round = 0; round < Rounds; round++)
        {
            play.Add(PacingRun("pacing-play"));
            bare.Add(PacingRun("pacing-bare"));
        }
        var p = play.OrderBy(r => r[0]).ElementAt(Rounds / 2);
        var b = bare.OrderBy(r => r[0]).ElementAt(Rounds / 2);
        var frames = Fmt(p[4], "0");
        var size = $"{PacingChild.Width}x{PacingChild.Height}";
        table.Add($"window at 60 fps cap ({size}), play scene", $"CPU ms over {frames} frames / wall ms", $"{Fmt(p[0], "0")} / {Fmt(p[1], "0")}");
        table.Add($"window at 60 fps cap ({size}), bare raylib, same quads", $"CPU ms over {frames} frames / wall ms", $"{Fmt(b[0], "0")} / {Fmt(b[1], "0")}");
        table.Add($"window at 60 fps cap ({size})", "CPU ratio (goal <= 1.2)", Fmt(p[0] / Math.Max(b[0], 1e-3), "0.00"));
        table.Add($"window at 60 fps cap ({size}), play scene", "frames that missed the 16.7 ms budget (work past its slot), median round", $"{Fmt(p[5], "0")} of {frames}");
        table.Add($"window at 60 fps cap ({size}), play scene", "frame intervals over 17.5 ms / over 33.3 ms", $"{Fmt(p[2], "0")} / {Fmt(p[3], "0")} of {frames}");
        table.Add($"window at 60 fps cap ({size}), bare raylib", "frame intervals over 17.5 ms / over 33.3 ms", $"{Fmt(b[2], "0")} / {Fmt(b[3], "0")} of {frames}");
    }

    private static double[] PacingRun(string child)
    {
        using var p = Process.Start(Self(child))!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("pacing ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"{child} gave no figures: {p.StandardError.ReadToEnd()}");
        return line.Split(' ')[1..].Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    private static ProcessStartInfo Self(string child)
    {
        var path = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add("--child");
        info.ArgumentList.Add(child);
        return info;
    }

    private static (double Median, double P99, string Bytes) FrameTimes(string child)
    {
        using var p = Process.Start(Self(child))!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal));
        if (line == null) throw new InvalidOperationException($"{child} gave no figures: {p.StandardError.ReadToEnd()}");
        var parts = line.Split(' ');
        var bytes = output.Split('\n').FirstOrDefault(l => l.StartsWith("bytes ", StringComparison.Ordinal))?[6..].Trim() ?? "";
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), bytes);
    }

    /// <summary>Median over a few runs of the time from starting the process to its first-frame line.</summary>
    /// <summary>Process start to the splash's first drawn frame, against a bare raylib window's first frame.</summary>
    private static void StartUpRows(Table table)
    {
        var engineStart = StartUp("engine-first-frame");
        var bareStart = StartUp("bare-first-frame");
        table.Add("start-up, game to the splash's first frame", "ms", Fmt(engineStart, "0"));
        table.Add("start-up, bare raylib window", "ms to first frame", Fmt(bareStart, "0"));
        table.Add("start-up", "ratio (goal <= 1.5)", Fmt(engineStart / bareStart, "0.00"));
    }

    private static double StartUp(string child)
    {
        var runs = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(Self(child))!;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null && line != WindowChild.FirstFrameMarker) { }
            runs.Add(clock.Elapsed.TotalMilliseconds);
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        }
        runs.Sort();
        return runs[runs.Count / 2];
    }

    private static (double Median, double P99, string Bytes) MedianRun(List<(double Median, double P99, string Bytes)> runs) =>
        runs.OrderBy(r => r.Median).ElementAt(runs.Count / 2);

    private static string Fmt(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
