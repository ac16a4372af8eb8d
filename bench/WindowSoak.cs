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
    private const int FramesPerShot = 150;

    /// <summary>The child: runs the session and prints "rss MINUTE BYTES MANAGED TEXTURES" once a minute.</summary>
    public static int Run(int minutes)
    {
        var world = WindowChild.PlayWorld();
        // The fire button's centre, in window pixels (y down), for the scripted pointer.
        world.Camera.SetScreenSize(1280, 720);
        HeadlessHost.Step(world, 2);
        var fire = world.Ui.FindElement("FireButton") is { } b && world.Ui.GetScreenRect(b) is { } r ? r.Center : new System.Numerics.Vector2(1180, 100);
        // Shots for the whole session even at a full 60 frames a second.
        var frames = (long)minutes * 60 * 60;
        var lines = new List<string>();
        for (long f = 60; f < frames; f += FramesPerShot)
        {
            lines.Add(FormattableString.Invariant($"{f} down {fire.X:0} {720 - fire.Y:0}"));
            lines.Add(FormattableString.Invariant($"{f + 12 + f / FramesPerShot % 30} up {fire.X:0} {720 - fire.Y:0}"));
        }
        var clock = Stopwatch.StartNew();
        var minute = 0;
        var window = new WindowOptions
        {
            Sound = true,
            FrameShown = _ =>
            {
                // Replay after each game over (or wherever a stray tap led): the session stays in play.
                if (world.Ui.FindElement("ReplayButton") != null || world.CurrentSceneIndex != 2) world.LoadScene(2);
                if (clock.Elapsed.TotalMinutes < minute + 1) return;
                minute++;
                using var self = Process.GetCurrentProcess();
                Console.WriteLine(FormattableString.Invariant($"rss {minute} {self.WorkingSet64} {GC.GetTotalMemory(false)} {GC.CollectionCount(0)}"));
                // Minutes of the clock, not of frames: a slow machine plays fewer frames in them.
                if (minute >= minutes) Environment.Exit(0);
            },
        };
        return WindowHost.Run(world, new HostOptions { Script = ScriptPlayer.Parse(string.Join('\n', lines)) }, window);
    }

    /// <summary>The parent: RSS at minute 1 and at the last minute, and their ratio.</summary>
    public static void Measure(Table table, ProcessStartInfo child, int minutes)
    {
        using var p = Process.Start(child)!;
        var samples = new List<(int Minute, long Rss, long Managed, int Collections)>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts is ["rss", var m, var rss, var managed, var gcs])
                samples.Add((int.Parse(m, CultureInfo.InvariantCulture), long.Parse(rss, CultureInfo.InvariantCulture), long.Parse(managed, CultureInfo.InvariantCulture),
                    int.Parse(gcs, CultureInfo.InvariantCulture)));
        }
        p.WaitForExit();
        if (samples.Count < 2)
        {
            table.Add("window soak", "failed", $"exit {p.ExitCode}: {p.StandardError.ReadToEnd().Trim()}");
            return;
        }
        var first = samples[0];
        var last = samples[^1];
        table.Add($"window soak, {last.Minute} minutes of play", $"RSS MB at minute {first.Minute} / {last.Minute}",
            FormattableString.Invariant($"{first.Rss / 1048576.0:0.0} / {last.Rss / 1048576.0:0.0}"));
        table.Add($"window soak, {last.Minute} minutes of play", "RSS ratio (goal <= 1.05)", FormattableString.Invariant($"{(double)last.Rss / first.Rss:0.000}"));
        table.Add($"window soak, {last.Minute} minutes of play", "growth KB per minute after minute 1",
            FormattableString.Invariant($"{(last.Rss - first.Rss) / 1024.0 / Math.Max(1, last.Minute - first.Minute):0}"));
        table.Add($"window soak, {last.Minute} minutes of play", $"managed MB (garbage included) at minute {first.Minute} / {last.Minute}",
            FormattableString.Invariant($"{first.Managed / 1048576.0:0.0} / {last.Managed / 1048576.0:0.0}"));
        table.Add($"window soak, {last.Minute} minutes of play", "collections of the youngest generation after minute 1",
            (last.Collections - first.Collections).ToString(CultureInfo.InvariantCulture));
    }
}
