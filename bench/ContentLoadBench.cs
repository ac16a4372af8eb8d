/*
 * Run finds the pack, warms both paths up, then takes the median time of each and prints their
 * ratio. Direct reads and decodes the listed files in a plain loop; ThroughLoader steps a fresh
 * world until the loader is idle. The catalogue's slots are static and outlive a world, so they
 * are emptied before each loader run. A missing pack skips the bench, while a file that does not
 * decode throws.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop.Media;
using Util;

namespace Bench;

/// <summary>
/// Time to load the example content pack through the queued loader and the catalogue, against
/// reading and decoding the same files directly, one after the other (goal: at most 1.2 times).
/// </summary>
public static class ContentLoadBench
{
    /// <summary>
    /// Odd, so that the median is a real sample: times[3] of the seven sorted ones.
    /// </summary>
    private const int Runs = 7;

    /// <summary>
    /// Paths below the pack's root without their extension. With the sounds and animations they
    /// make 8 + 6 + 3 = 17 files, the count written out in Run's report, which has to follow any
    /// change here.
    /// </summary>
    private static readonly string[] Pictures =
        ["Begin/ditu", "Play/monster", "Logo/logo", "Weapon/playMeapon", "Weapon/monsterWeapon", "Play/monsterNoWeapon", "Map/map", "Play/play"];

    private static readonly string[] Sounds = ["BuyPiFu", "ButtonCilck", "launch", "explode", "XuLi", "Bgm"];

    private static readonly string[] Animations = ["begin", "mapGen", "playNoWeapon"];

    public static void Run()
    {
        var pack = FindPack();
        if (pack == null)
        {
            Console.WriteLine("content load: examples/content-pack not found; skipped");
            return;
        }
        var decoder = new DesktopMediaDecoder();
        // The logging switch is static, so its old value is put back in the finally block even
        // when a run throws.
        var quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            // Warm both paths up (JIT, native libraries, file cache).
            Direct(pack, decoder);
            ThroughLoader(pack, decoder);
            var direct = Median(() => Direct(pack, decoder));
            var loader = Median(() => ThroughLoader(pack, decoder));
            // With 100 ms direct and 115 ms through the loader this gives 1.15, within the goal;
            // 1.25 would print OVER.
            var ratio = loader / direct;
            Console.WriteLine($"content load, direct decode (17 files, one after another): {direct,8:0.0} ms");
            Console.WriteLine($"content load, loader and catalogue:                       {loader,8:0.0} ms");
            Console.WriteLine($"content load, ratio loader / direct:                      {ratio,8:0.00}   (goal <= 1.20) {(ratio <= 1.2 ? "ok" : "OVER")}");
        }
        finally
        {
            Log.ToConsole = quiet;
        }
    }

    private static double Median(Func<double> run)
    {
        var times = Enumerable.Range(0, Runs).Select(_ => run()).Order().ToArray();
        return times[Runs / 2];
    }

    private static double Direct(string pack, DesktopMediaDecoder decoder)
    {
        var clock = Stopwatch.StartNew();
        foreach (var p in Pictures) Require(decoder.DecodeImage(File.ReadAllBytes(Path.Combine(pack, p + ".png")), p, out _), p);
        foreach (var s in Sounds) Require(decoder.DecodeAudio(File.ReadAllBytes(Path.Combine(pack, "Audio", s + ".mp3")), s, out _), s);
        foreach (var a in Animations) Require(decoder.DecodeGif(File.ReadAllBytes(Path.Combine(pack, "AppResource", a + ".gif")), a, out _), a);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double ThroughLoader(string pack, IMediaDecoder decoder)
    {
        ClearSlots();
        var world = new World(new WorldOptions { Platform = new Platform { ContentRoot = pack, Decoder = decoder } });
        // The clock starts after the slots are cleared and the world is built, so neither counts
        // as loading time.
        var clock = Stopwatch.StartNew();
        world.CreateObject("Catalogue").AddComponent<LoadImage>();
        HeadlessHost.Step(world);
        var loader = Loader.Instance;
        while (!loader.IsIdle) HeadlessHost.Step(world);
        var ms = clock.Elapsed.TotalMilliseconds;
        // Checked after the time is taken. Without it, a catalogue that filled nothing would pass
        // for a very fast one.
        if (LoadImage.au[5] == null || LoadImage.mapGif.Count == 0) throw new InvalidOperationException("the catalogue did not load the pack");
        return ms;
    }

    private static void Require(object? decoded, string name)
    {
        if (decoded == null) throw new InvalidOperationException($"{name} of the example pack does not decode");
    }

    /// <summary>
    /// Without this, slots filled by the run before would satisfy the check at the end of
    /// ThroughLoader. Arrays keep their length and only lose their contents.
    /// </summary>
    private static void ClearSlots()
    {
        Array.Clear(LoadImage.Sp);
        Array.Clear(LoadImage.au);
        LoadImage.map = null;
        Array.Clear(LoadImage.VideoPath);
        LoadImage.BeginGif.Clear();
        LoadImage.mapGif.Clear();
        LoadImage.playGif.Clear();
        LoadImage.BeginGifDelay.Clear();
        LoadImage.mapGifDelay.Clear();
        LoadImage.playGifDelay.Clear();
        LoadImage.uGif = [];
    }

    /// <summary>
    /// Climbs from the current directory to the root, so the bench can start in any folder below
    /// the one that holds examples; null when no level has the pack.
    /// </summary>
    private static string? FindPack()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var pack = Path.Combine(dir.FullName, "examples", "content-pack");
            if (Directory.Exists(pack)) return pack;
        }
        return null;
    }
}
