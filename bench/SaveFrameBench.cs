using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench;

/// <summary>
/// The frames that change the player's records (a kill's coins, a game over's best score), with a
/// store on the disk: their main-thread time against the other frames', and what one save costs
/// the thread that does it, which a frame no longer pays.
/// </summary>
internal static class SaveFrameBench
{
    private const int Frames = 12000;
    private const int DirectSaves = 200;

    public static void Run(Table table)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pagoda-cannon-bench-store-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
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
        const string what = "headless autoplayed runs, store on disk";
        var store = SettingsStore.Open(dir);
        var world = new World(new WorldOptions { Seed = 3, Settings = store });
        Game.GameSetup.Install(world);
        world.LoadSceneNow(2);
        Game.AutoPlayer.Start(world);
        // Its runs count as the player's here, so that kills and game overs reach the store.
        world.EndDemoRun();
        for (var i = 0; i < 120; i++) world.Step(HeadlessHost.FrameDelta, default);

        var eventFrames = new List<double>();
        var otherFrames = new List<double>();
        var clock = new Stopwatch();
        var saves = store.SavesWritten;
        var records = Records(store);
        for (var i = 0; i < Frames; i++)
        {
            clock.Restart();
            world.Step(HeadlessHost.FrameDelta, default);
            var ms = clock.Elapsed.TotalMilliseconds;
            var now = Records(store);
            (now != records ? eventFrames : otherFrames).Add(ms);
            records = now;
        }
        world.EndRun();
        saves = store.SavesWritten - saves;
        if (eventFrames.Count == 0)
        {
            table.Add(what, "frames that change the records", "none (no kill in the run)");
            return;
        }
        eventFrames.Sort();
        otherFrames.Sort();
        table.Add(what, "frames that change the records / saves written", $"{eventFrames.Count} / {saves}");
        table.Add(what, "those frames: median / max ms (main thread)", $"{Fmt(Pick(eventFrames, 0.5))} / {Fmt(eventFrames[^1])}");
        table.Add(what, "other frames: median / p99 ms", $"{Fmt(Pick(otherFrames, 0.5))} / {Fmt(Pick(otherFrames, 0.99))}");

        // The same save done on the calling thread (outside a frame), as every kill did it before.
        var direct = new List<double>();
        for (var i = 0; i < DirectSaves; i++)
        {
            clock.Restart();
            store.SetInt("bench", i);
            direct.Add(clock.Elapsed.TotalMilliseconds);
        }
        direct.Sort();
        table.Add("settings save on the calling thread", $"median / p95 / max ms over {DirectSaves}", $"{Fmt(Pick(direct, 0.5))} / {Fmt(Pick(direct, 0.95))} / {Fmt(direct[^1])}");
    }

    private static (int, int) Records(SettingsStore store) => (store.GetInt("Gold"), store.GetInt("HighScore"));

    private static double Pick(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    private static string Fmt(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
