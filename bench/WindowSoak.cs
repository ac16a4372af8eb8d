using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// A long window session: the play scene at 60 frames a second with sound, firing every few
/// seconds and starting again after each game over, for some minutes. The process's resident
/// memory is read once a minute; the goal is that minute 10 stays within 5 % of minute 1.
/// </summary>
internal static class WindowSoak
{
    public const int DefaultMinutes = 10;
    /// <summary>The child: runs the session and prints "rss MINUTE BYTES MANAGED COLLECTIONS" once a minute.</summary>
    public static int Run(int minutes)
    {
        var world = WindowChild.PlayWorld();
        // The game plays its own runs, as --autoplay does: aims, fires, closes the interstitial, replays.
        Game.AutoPlayer.Start(world);
        var clock = Stopwatch.StartNew();
        var minute = 0;
        var window = new WindowOptions
        {
            Sound = true,
            FrameShown = _ =>
            {
                // Wherever a stray tap led, the session stays in play.
                if (world.CurrentSceneIndex != 2) world.LoadScene(2);
                if (clock.Elapsed.TotalMinutes < minute + 1) return;
                minute++;
                using var self = Process.GetCurrentProcess();
                Console.WriteLine(FormattableString.Invariant($"rss {minute} {self.WorkingSet64} {GC.GetTotalMemory(false)} {GC.CollectionCount(0)}"));
                // Minutes of the clock, not of frames: a slow machine plays fewer frames in them.
                if (minute >= minutes) Environment.Exit(0);
            },
        };
        return WindowHost.Run(world, new HostOptions(), window);
    }

    /// <summary>The parent: RSS at minute 1 and at the last minute, and their ratio.</summary>
    public static void Measure(Table table, ProcessStartInfo child, int minutes)
    {
        using var p = Process.Start(child)!;
        // Read as it comes: an hour of warnings would fill the pipe and stall the child.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            errors.Enqueue(e.Data);
            while (errors.Count > 20) errors.TryDequeue(out var _);
        };
        p.BeginErrorReadLine();
        var samples = new List<(int Minute, long Rss, long Managed, int Collections)>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.Split(' ') is not ["rss", var m, var rss, var managed, var gcs]) continue;
            samples.Add((int.Parse(m, CultureInfo.InvariantCulture), long.Parse(rss, CultureInfo.InvariantCulture), long.Parse(managed, CultureInfo.InvariantCulture),
                int.Parse(gcs, CultureInfo.InvariantCulture)));
            // Progress for a session of an hour; the table comes at its end.
            Console.Error.WriteLine(FormattableString.Invariant($"window soak: minute {m}, RSS {samples[^1].Rss / 1048576.0:0.0} MB"));
        }
        p.WaitForExit();
        if (samples.Count < 2)
        {
            table.Add("window soak", "failed", $"exit {p.ExitCode}: {string.Join('\n', errors).Trim()}");
            return;
        }
        var first = samples[0];
        var last = samples[^1];
        table.Add($"window soak, {last.Minute} minutes of play", $"RSS MB at minute {first.Minute} / {last.Minute}",
            FormattableString.Invariant($"{first.Rss / 1048576.0:0.0} / {last.Rss / 1048576.0:0.0}"));
        table.Add($"window soak, {last.Minute} minutes of play", "RSS ratio (goal <= 1.05)", FormattableString.Invariant($"{(double)last.Rss / first.Rss:0.000}"));
        table.Add($"window soak, {last.Minute} minutes of play", "growth KB per minute after minute 1",
            FormattableString.Invariant($"{(last.Rss - first.Rss) / 1024.0 / Math.Max(1, last.Minute - first.Minute):0}"));
        table.Add($"window soak, {last.Minute} minutes of play", "RSS MB per minute",
            string.Join(' ', samples.Select(s => FormattableString.Invariant($"{s.Rss / 1048576.0:0.0}"))));
        table.Add($"window soak, {last.Minute} minutes of play", $"managed MB (garbage included) at minute {first.Minute} / {last.Minute}",
            FormattableString.Invariant($"{first.Managed / 1048576.0:0.0} / {last.Managed / 1048576.0:0.0}"));
        table.Add($"window soak, {last.Minute} minutes of play", "collections of the youngest generation after minute 1",
            (last.Collections - first.Collections).ToString(CultureInfo.InvariantCulture));
    }
}
