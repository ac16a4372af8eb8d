/*
 * Main reads the first argument and runs either one group of measurements or, when no switch
 * matches, all of them in turn, collecting rows in a single Table that is printed at the end. For
 * window figures the program starts itself again: Self builds the command line, Child maps the
 * name to the work, and the parent reads the figures back from lines of standard output that begin
 * with a known word. Run and PacingRun start such children, and ParseFrames, PacingRun and
 * PlayWindow.Fairness pick the lines apart. Where a bare loop replays the game's raylib calls, a
 * recording child has to finish first, because the replays read the file it leaves in the temp
 * folder. Of several rounds, the middle one is reported.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Game;

namespace Bench;

/// <summary>
/// The benchmark: headless speed and allocation of the bench scene and of the play scene, and, when
/// a display is there, frame times against a bare raylib loop and the time to the first frame, each
/// window run in a child process of its own.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Recording, game run and replay all take these two counts, so they cover the same 120 + 600 =
    /// 720 frames. The replay times only frames from index 120 on, and also leaves out the frames
    /// whose pixels it compares (119, 239, 359, 479, 599, 719), so a full replay yields 595 times,
    /// not 600.
    /// </summary>
    private const int WindowWarmup = 120;
    private const int WindowFrames = 600;
    /// <summary>
    /// Odd, so that the middle round is unambiguous: Rounds / 2 is 1, the second of three sorted
    /// entries. Pacing indexes with this constant and not with the list's length, so its lists must
    /// hold exactly this many rounds.
    /// </summary>
    private const int Rounds = 3;
    /// <summary>
    /// Given to the recording, the game and the bare loop of the pacing rows alike, so that the
    /// sides play the same stretch.
    /// </summary>
    private const int PacingWarmup = 60;
    private const int PacingFrames = 600;

    /// <summary>
    /// Each switch returns before the next is looked at, and only args[0] selects. An unknown
    /// switch matches nothing and gets the full benchmark.
    /// </summary>
    private static int Main(string[] args)
    {
        // Tested first, since a child must do its one piece of work and never reach the code below
        // that starts further children.
        if (args.Length >= 2 && args[0] == "--child") return Child(args[1], args.Skip(2).ToArray());
        if (args.Length >= 1 && args[0] == "--window-soak") return Soak(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : WindowSoak.DefaultMinutes);
        // Set only for the measuring modes below; a child and the soak have returned by now with
        // the log setting untouched.
        Log.ToConsole = false;
        var table = new Table();
        if (args.Length >= 1 && args[0] == "--startup")
        {
            // Only the start-up rows, for quick comparisons.
            if (DisplayCheck.WhyNoDisplay() is { } none)
            {
                Console.Error.WriteLine("bench: --startup needs a display: " + none);
                // Start-up rows are all that was asked for, so a missing display is an error here,
                // with exit code 2. The full run instead adds a "skipped" row and still returns 0.
                return 2;
            }
            StartUpBench.Run(table);
            table.Print();
            return 0;
        }

        if (args.Length >= 1 && args[0] == "--pacing")
        {
            Pacing(table);
            table.Print();
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--window-play")
        {
            // Only the window rows of the play scene against its replay, and the pacing rows.
            PlayAgainstReplay(table, 1280, 720);
            PlayAgainstReplay(table, 1920, 1080);
            Pacing(table);
            table.Print();
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--replays")
        {
            // Only the rows of recording every run.
            ReplayBench.Run(table);
            table.Print();
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--sound")
        {
            // Only the sound device's gaps under load.
            SoundRows(table, args.Length > 1 ? Int(args[1]) : SoundGaps.DefaultSeconds);
            table.Print();
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--play")
        {
            // Only the headless play rows.
            PlayScene(table);
            table.Print();
            return 0;
        }

        // A fixed seed, so that runs of the benchmark on different builds step the same scene.
        var scene = new World(new WorldOptions { Seed = 1 });
        scene.RegisterScene(BenchScene.Definition);
        scene.LoadSceneNow(BenchScene.BuildIndex);
        var headless = HeadlessBench.Run(scene, warmup: 600, frames: 6000);
        table.Add("headless bench scene", "frames per second", Fmt(headless.FramesPerSecond, "0"));
        table.Add("headless bench scene", "bytes per frame (goal 0)", Fmt(headless.BytesPerFrame, "0.0"));
        // SteadyShare is a fraction: 0.995 is shown as 99.5 %.
        table.Add("headless bench scene", "frames allocating nothing", Fmt(headless.SteadyShare * 100, "0.0") + " %");

        PlayScene(table);
        SaveFrameBench.Run(table);
        ReplayBench.Run(table);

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
            // The two sides are reduced separately, so the engine's middle run and the bare loop's
            // may come from different rounds.
            var engine = MedianRun(engineRuns);
            var bare = MedianRun(bareRuns);
            table.Add("window, engine host", "median / p99 frame ms", $"{Fmt(engine.Median, "0.000")} / {Fmt(engine.P99, "0.000")}");
            table.Add("window, engine host", "bytes per frame (goal 0)", engine.Bytes);
            table.Add("window, bare raylib", "median / p99 frame ms", $"{Fmt(bare.Median, "0.000")} / {Fmt(bare.P99, "0.000")}");
            // Engine over bare: 1.32 ms against 1.20 ms gives 1.10, just at the goal.
            table.Add("window", "median ratio (goal <= 1.10)", Fmt(engine.Median / bare.Median, "0.00"));
            table.Add("window", "p99 ratio", Fmt(engine.P99 / bare.P99, "0.00"));
            // Only the bytes are used and no ratio is formed, so a single run is enough.
            table.Add("window, play scene, aiming only", "bytes per frame (goal 0)", FrameTimes("play-idle-frames").Bytes);
            PlayAgainstReplay(table, 1280, 720);
            PlayAgainstReplay(table, 1920, 1080);
            Pacing(table);
            StartUpBench.Run(table);
            SoundRows(table, SoundGaps.DefaultSeconds);
        }
        table.Print();
        Console.WriteLine();
        // Takes no table, so it comes after the table has been printed, set apart by the blank
        // line.
        ContentLoadBench.Run();
        return 0;
    }

    /// <summary>
    /// The autoplayed play scene in the game's window against a bare loop sending raylib the very
    /// calls the game sent in the same run; the replay's screenshots must match the game's.
    /// </summary>
    private static void PlayAgainstReplay(Table table, int width, int height)
    {
        var size = $"{width}x{height}";
        // Process id and window size keep the files of two benchmarks running at once, and of the
        // two sizes, apart. The screenshots are named after this path too, as in record.119.png.
        var record = Path.Combine(Path.GetTempPath(), $"pagoda-cannon-bench-draws-{Environment.ProcessId}-{size}.bin");
        // The order is a contract with Child, which reads width, height and record as rest[0],
        // rest[1] and rest[2]. The play-frames child ignores the third.
        var args = new[] { width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), record };
        try
        {
            // Must come before the rounds: the replay reads both the recorded calls and the
            // screenshots this child writes. One recording serves all rounds.
            Run(Self("play-record", args));
            var game = new List<(double Median, double P99, string Bytes)>();
            var bare = new List<(double Median, double P99, string Bytes)>();
            var fairness = (Differing: 0L, Compared: 0L);
            for (var round = 0; round < Rounds; round++)
            {
                game.Add(FrameTimes("play-frames", args));
                // Run is called directly here, not through FrameTimes, because the same output is
                // read twice: for the frame times and for the fairness line.
                var output = Run(Self("play-replay", args));
                bare.Add(ParseFrames(output, "play-replay"));
                // Assigned anew in each round, so the row and the check below rest on the last
                // round's counts.
                fairness = PlayWindow.Fairness(output);
            }
            var g = MedianRun(game);
            var b = MedianRun(bare);
            var what = $"window {size}, play scene (autoplayed)";
            table.Add(what, "median / p99 frame ms", $"{Fmt(g.Median, "0.000")} / {Fmt(g.P99, "0.000")}");
            table.Add(what, "bytes per frame", g.Bytes);
            table.Add($"window {size}, bare replay of the game's raylib calls", "median / p99 frame ms", $"{Fmt(b.Median, "0.000")} / {Fmt(b.P99, "0.000")}");
            table.Add($"window {size}, bare replay", "fairness: pixels differing from the game's screenshots (goal 0)",
                $"{fairness.Differing} of {fairness.Compared}");
            // A time ratio means something only if both sides drew the same picture, so a single
            // differing pixel withholds it. The replay counts a whole picture as differing when
            // its comparison returns a negative number.
            if (fairness.Differing == 0)
            {
                table.Add(what, "median ratio (goal <= 1.10)", Fmt(g.Median / b.Median, "0.00"));
                table.Add(what, "p99 ratio", Fmt(g.P99 / b.P99, "0.00"));
            }
            else table.Add(what, "ratio", "not given: the replay does not draw what the game drew");
        }
        finally
        {
            // The trailing star takes in the screenshots along with the record file. This also
            // runs when a child failed partway, and a search without matches leaves nothing to do.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(record) + "*")) File.Delete(f);
        }
    }

    /// <summary>
    /// A non-zero exit code becomes an exception that carries the child's arguments and its error
    /// output, so a failed child never turns into a row of figures.
    /// </summary>
    private static string Run(ProcessStartInfo info)
    {
        using var p = Process.Start(info)!;
        // Read to the end before waiting for the exit: a child that fills the output pipe stops in
        // its write, and would never exit if nobody read.
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', info.ArgumentList)} failed ({p.ExitCode}): {error}");
        return output;
    }

    /// <summary>Frames of a real run in the play scene, as the autoplayer plays it, told apart by what happens in them.</summary>
    private static void PlayScene(Table table)
    {
        var run = PlayRun.Start(seed: 1);
        try
        {
            // The measured frames follow 300 warm-up frames. The ledger sorts each frame under a
            // kind, and the rows below are all drawn from it.
            var ledger = FrameLedger.Measure(run, warmup: 300, frames: PlayFrames, out var fps);
            // Read after Measure has played the frames. The cast fails at once if something other
            // than the autoplayer feeds the world's input.
            var player = (AutoPlayer)run.World.InputFeed!;
            const string what = "headless play, autoplayed runs";
            table.Add(what, "frames / shots / runs ended", $"{ledger.Count} / {player.Shots} / {player.RunsEnded}");
            table.Add(what, "frames per second", Fmt(fps, "0"));
            var all = ledger.Kinds.SelectMany(ledger.Of).ToList();
            table.Add(what, "bytes per frame, all frames", Fmt(all.Average(f => (double)f.Bytes), "0.0"));
            // Taken into a list because it is counted several times below. Math.Max(1, ...) turns
            // an empty list into 0.00 % where 0 / 0 would give NaN; 19,900 quiet frames of 20,000
            // give 99.50 %.
            var between = ledger.BetweenLoads.ToList();
            var allocating = between.Where(f => f.Bytes > 0).ToList();
            table.Add(what, "frames between scene loads allocating nothing (goal 100 %)",
                $"{Fmt(between.Count(f => f.Bytes == 0) * 100.0 / Math.Max(1, between.Count), "0.00")} % of {between.Count}"
                + $" ({allocating.Count} allocating, {allocating.Count(f => f.Collected)} of them while a collection of the young generation ran)");
            table.Add(what, "what still allocates between loads, and why", StillAllocating);
            foreach (var kind in ledger.Kinds)
            {
                var frames = ledger.Of(kind);
                // Sorted ascending, so ms[^1] is the longest and ms[Count / 2] the middle one, the
                // upper of the two middle ones for an even count: the third of four. Both need at
                // least one frame of the kind.
                var ms = frames.Select(f => f.Ms).Order().ToList();
                table.Add($"{what}, {KindName(kind)}", "frames / allocating / max bytes / median, max work ms",
                    $"{frames.Count} / {frames.Count(f => f.Bytes > 0)} / {frames.Max(f => f.Bytes)} / {Fmt(ms[ms.Count / 2], "0.000")}, {Fmt(ms[^1], "0.000")}");
            }
            // A load's cost spreads over two frames, so the n-th load is paired with the n-th
            // first frame by position. Loads of 9,000 and 4,000 bytes with first frames of 3,000
            // and 2,000 give 12,000 and 6,000, and 12,000 is reported. Zip drops a last load whose
            // first frame was not measured, and DefaultIfEmpty gives 0 when there was no load.
            var loads = ledger.Of(FrameKind.SceneLoad).Zip(ledger.Of(FrameKind.FirstFrame), (a, b) => a.Bytes + b.Bytes).DefaultIfEmpty().Max();
            table.Add(what, "scene load with its first frame, max bytes (goal < 16384)", loads.ToString(CultureInfo.InvariantCulture));
            var kills = ledger.Of(FrameKind.Kill);
            // Max throws on an empty list, so a run without kills gets no row.
            if (kills.Count > 0)
                table.Add(what, "kill frames' work, first / max ms (goal < 2, first included)", $"{Fmt(kills[0].Ms, "0.000")} / {Fmt(kills.Max(k => k.Ms), "0.000")}");
        }
        finally
        {
            run.Delete();
        }
        // Called after the finally block, so the first run is already deleted when the recorded
        // one starts.
        RecordedPlay(table);
    }

    /// <summary>
    /// The same runs counted as the player's, so that each is recorded and its replay written, as a
    /// player's run is: the loads of a recorded run and the frames a run ends in.
    /// </summary>
    private static void RecordedPlay(Table table)
    {
        var run = PlayRun.Start(seed: 1);
        try
        {
            // From the second load of the scene on, as a player's every play after the first: the
            // first one builds the scene (and the recorder's track) and is not the kept path.
            run.World.EndDemoRun();
            run.World.LoadSceneNow(2);
            run.Classify();
            // Same seed, warm-up and length as the unrecorded run above, so that the two groups of
            // rows can be set side by side. The speed is not reported here and is discarded.
            var ledger = FrameLedger.Measure(run, warmup: 300, frames: PlayFrames, out _);
            const string what = "headless play, autoplayed runs recorded as the player's";
            var player = (AutoPlayer)run.World.InputFeed!;
            var between = ledger.BetweenLoads.ToList();
            table.Add(what, "frames / runs ended / frames between loads allocating nothing",
                $"{ledger.Count} / {player.RunsEnded} / {Fmt(between.Count(f => f.Bytes == 0) * 100.0 / Math.Max(1, between.Count), "0.00")} % of {between.Count}");
            // Paired as in PlayScene, but kept as a list, since the row prints each sum next to
            // the largest.
            var loads = ledger.Of(FrameKind.SceneLoad).Zip(ledger.Of(FrameKind.FirstFrame), (a, b) => a.Bytes + b.Bytes).ToList();
            table.Add(what, "scene load with its first frame, max bytes (goal < 16384)",
                $"{loads.DefaultIfEmpty().Max().ToString(CultureInfo.InvariantCulture)} ({loads.Count} loads: {string.Join(", ", loads)})");
            // The game-over screen opens in a steady frame: the interstitial is asked for and the replay handed over.
            table.Add(what, "steady frames, max bytes (the game-over frame: the ad request and the replay's hand-off)",
                ledger.Of(FrameKind.Steady).Max(f => f.Bytes).ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            // Replays are written off the main thread, so pending writes have to finish before
            // Delete removes the run; otherwise a write could still be going on during or after
            // the removal.
            BestRunsFlush(run);
            run.Delete();
        }
    }

    private static void BestRunsFlush(PlayRun run) => Game.Replays.BestRuns.FlushWrites(run.World);

    /// <summary>
    /// Shared by the plain and the recorded headless run, so that their counts stay comparable.
    /// </summary>
    private const int PlayFrames = 20000;

    /// <summary>The allocations left between loads, as measured hook by hook; each is a new object the game's rules call for, or a first of its kind.</summary>
    private const string StillAllocating =
        "the game-over frame (the interstitial's request, about 2 KB: one new ad wrapper per request, as the ad layer's rules have it, with its own id table, "
        + "its handlers, the ad object and its log line; the section's strings are read once per ad id file. A recorded run's replay, about 1.2 KB: "
        + "the replay's record, its table entry and file name and the queued write; its track's buffer is lent, not copied, and the table is written out off the main thread); "
        + "the monster's turn (80 B: each turn given starts a new task in the engine, whose handle a caller may keep, with the monster's answer, "
        + "kept and started again once done; 120 B: its shot gets a new flight component, one flight, one reckoning); "
        + "a first of its kind in the world (a tower taller than any before builds blocks, the first interstitial builds its overlay, the first shots build their pools' holders)";

    /// <summary>
    /// These names become part of the row titles. A kind without an entry falls back to its enum
    /// name, so adding one does not break the table.
    /// </summary>
    private static string KindName(FrameKind kind) => kind switch
    {
        FrameKind.Steady => "steady frames",
        FrameKind.Shot => "a shot leaves",
        FrameKind.Kill => "kill frames",
        FrameKind.Travel => "travel frames",
        FrameKind.MonsterTurn => "the monster's turn begins",
        FrameKind.RunEnd => "a run ends",
        FrameKind.SceneLoad => "scene loads",
        FrameKind.FirstFrame => "first frames after a load",
        _ => kind.ToString(),
    };

    /// <summary>Only the long window session (minutes of play), apart from the other figures for its length.</summary>
    private static int Soak(int minutes)
    {
        var table = new Table();
        if (DisplayCheck.WhyNoDisplay() is { } why) table.Add("window soak", "skipped", why);
        else
        {
            // Only the command line is made here; it goes to Measure unstarted. The minutes are
            // given twice, to the child as text and to Measure as a number, and must agree.
            var child = Self("window-soak");
            child.ArgumentList.Add(minutes.ToString(CultureInfo.InvariantCulture));
            WindowSoak.Measure(table, child, minutes);
        }
        table.Print();
        return 0;
    }

    /// <summary>
    /// The other end of Self: every name passed there needs an arm here. Arguments are read by
    /// position, so a caller that gives too few makes the child fail with an index error. An
    /// unknown name returns 2, which Run in the parent reports as a failure.
    /// </summary>
    private static int Child(string what, string[] rest) => what switch
    {
        "sound-play" => SoundGaps.Play(rest[0]),
        "window-soak" => WindowSoak.Run(rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : WindowSoak.DefaultMinutes),
        "engine-frames" => WindowChild.EngineFrames(WindowWarmup, WindowFrames),
        "bare-frames" => WindowChild.BareFrames(WindowWarmup, WindowFrames),
        "play-frames" => PlayWindow.GameFrames(WindowWarmup, WindowFrames, Int(rest[0]), Int(rest[1])),
        "play-record" => PlayWindow.Record(WindowWarmup, WindowFrames, Int(rest[0]), Int(rest[1]), 0, rest[2]),
        "play-replay" => PlayWindow.Replay(WindowWarmup, WindowFrames, Int(rest[0]), Int(rest[1]), rest[2]),
        "play-idle-frames" => WindowChild.PlayIdleFrames(WindowWarmup, WindowFrames),
        "pacing-play" => PacingChild.PlayAtCap(PacingWarmup, PacingFrames),
        "pacing-record" => PacingChild.Record(PacingWarmup, PacingFrames, rest[0]),
        "pacing-bare" => PacingChild.BareAtCap(PacingWarmup, PacingFrames, rest[0]),
        _ => 2,
    };

    private static void SoundRows(Table table, int seconds)
    {
        // Measure gets a function, not a finished command line, so that it can make a child for
        // each content it wants played.
        if (DisplayCheck.WhyNoDisplay() is { } why) table.Add("sound device", "skipped", why);
        else SoundGaps.Measure(table, content => Self("sound-play", content), seconds);
    }

    /// <summary>CPU time at the 60 fps cap, the play scene in the game's window against a bare raylib loop, and its late frames.</summary>
    private static void Pacing(Table table)
    {
        // Each array holds the numbers of one "pacing" line, in this order: 0 process CPU ms, 1
        // wall ms, 2 intervals over 17.5 ms, 3 intervals over 33.3 ms, 4 frames, 5 frames that
        // missed the budget, 6 and 7 the main thread's user and system CPU ms. The rows below
        // depend on these positions.
        var play = new List<double[]>();
        var bare = new List<double[]>();
        // The play scene's calls to raylib in one run, replayed by the bare loop.
        var record = Path.Combine(Path.GetTempPath(), $"pagoda-cannon-bench-pacing-{Environment.ProcessId}.bin");
        try
        {
            // Has to finish before the rounds, since each pacing-bare child replays this file.
            Run(Self("pacing-record", record));
            for (var round = 0; round < Rounds; round++)
            {
                play.Add(PacingRun("pacing-play"));
                bare.Add(PacingRun("pacing-bare", record));
            }
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(record) + "*")) File.Delete(f);
        }
        // The median round by the main thread's CPU, the figure the goal is about.
        var p = play.OrderBy(r => r[6] + r[7]).ElementAt(Rounds / 2);
        // Totals of 900, 1400 and 1000 ms pick the round with 1000, and all its other figures with
        // it, so a row never mixes rounds of one side.
        var b = bare.OrderBy(r => r[6] + r[7]).ElementAt(Rounds / 2);
        var frames = Fmt(p[4], "0");
        var size = $"{PacingChild.Width}x{PacingChild.Height}";
        table.Add($"window at 60 fps cap ({size}), play scene", $"CPU ms over {frames} frames / wall ms", $"{Fmt(p[0], "0")} / {Fmt(p[1], "0")}");
        table.Add($"window at 60 fps cap ({size}), bare raylib, same quads", $"CPU ms over {frames} frames / wall ms", $"{Fmt(b[0], "0")} / {Fmt(b[1], "0")}");
        // The lower bound of 0.001 ms keeps a reading of zero from dividing by zero. This ratio
        // counts every thread of the process; the one with the goal, further down, counts only the
        // main thread.
        table.Add($"window at 60 fps cap ({size})", "process CPU ratio (the renderer's threads included)", Fmt(p[0] / Math.Max(b[0], 1e-3), "0.00"));
        table.Add($"window at 60 fps cap ({size}), play scene", "main thread CPU ms, user / system", $"{Fmt(p[6], "0")} / {Fmt(p[7], "0")}");
        table.Add($"window at 60 fps cap ({size}), bare raylib", "main thread CPU ms, user / system", $"{Fmt(b[6], "0")} / {Fmt(b[7], "0")}");
        table.Add($"window at 60 fps cap ({size})", "main thread CPU ratio (goal <= 1.2)", Fmt((p[6] + p[7]) / Math.Max(b[6] + b[7], 1e-3), "0.00"));
        table.Add($"window at 60 fps cap ({size}), play scene", "frames that missed the 16.7 ms budget (work past its slot), median round", $"{Fmt(p[5], "0")} of {frames}");
        table.Add($"window at 60 fps cap ({size}), play scene", "frame intervals over 17.5 ms / over 33.3 ms", $"{Fmt(p[2], "0")} / {Fmt(p[3], "0")} of {frames}");
        table.Add($"window at 60 fps cap ({size}), bare raylib", "frame intervals over 17.5 ms / over 33.3 ms", $"{Fmt(b[2], "0")} / {Fmt(b[3], "0")} of {frames}");
    }

    /// <summary>
    /// Unlike Run, this judges the child by its output and not by its exit code: without a "pacing"
    /// line it throws, with the child's error output as the reason.
    /// </summary>
    private static double[] PacingRun(string child, params string[] args)
    {
        using var p = Process.Start(Self(child, args))!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("pacing ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"{child} gave no figures: {p.StandardError.ReadToEnd()}");
        // Skips the leading word and parses the rest, so "pacing 812 10000 ..." starts with 812 at
        // index 0. A carriage return left at the end of the line does no harm, as double.Parse
        // accepts trailing white space.
        return line.Split(' ')[1..].Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds, but does not start, a command line that runs this same program as a child.
    /// </summary>
    private static ProcessStartInfo Self(string child, params string[] args)
    {
        var path = Environment.ProcessPath ?? "dotnet";
        // Redirecting the streams requires UseShellExecute to be false.
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the process path is the host and not this program, so
        // the assembly has to come first as the host's argument. Started from its own executable,
        // the program needs no such entry.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        // Must be the program's first argument, since Main looks for it in args[0]. ArgumentList
        // quotes each entry itself, so a temp path with spaces stays one argument.
        info.ArgumentList.Add("--child");
        info.ArgumentList.Add(child);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static (double Median, double P99, string Bytes) FrameTimes(string child, params string[] args) =>
        ParseFrames(Run(Self(child, args)), child);

    /// <summary>
    /// "frames 1.25 2.10" gives a median of 1.25 and a p99 of 2.10. That line is required, and the
    /// child's name is used only in the error raised without it.
    /// </summary>
    private static (double Median, double P99, string Bytes) ParseFrames(string output, string child)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal));
        if (line == null) throw new InvalidOperationException($"{child} gave no figures");
        var parts = line.Split(' ');
        // Optional, unlike the frame times: a child that prints no such line yields an empty
        // string. The value stays text because it is only shown, never calculated with.
        var bytes = output.Split('\n').FirstOrDefault(l => l.StartsWith("bytes ", StringComparison.Ordinal))?[6..].Trim() ?? "";
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), bytes);
    }

    /// <summary>
    /// Picks one whole run, not a median per column, so p99 and bytes belong to the run whose
    /// median is shown. Medians of 1.2, 1.9 and 1.3 select the run with 1.3. The list must not be
    /// empty.
    /// </summary>
    private static (double Median, double P99, string Bytes) MedianRun(List<(double Median, double P99, string Bytes)> runs) =>
        runs.OrderBy(r => r.Median).ElementAt(runs.Count / 2);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so that printed
    /// tables can be compared.
    /// </summary>
    private static string Fmt(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
