/*
 * Times single frames, either through the engine's window host or in a plain raylib loop that
 * draws the bench scene's sprites by hand. Both paths run some warm-up frames that are not
 * recorded, collect the milliseconds of the rest, and pass them to Print for one "frames" line
 * with the median and the 99th percentile. The engine path adds a "bytes" line with the managed
 * allocation per frame.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The window measurements, each run in a process of its own: frame times of the engine's host
/// and of a bare raylib loop drawing the same sprites, and the time to the first drawn frame.
/// Each prints one line for the parent to read.
/// </summary>
internal static class WindowChild
{
    public static int EngineFrames(int warmup, int frames) => EngineFrames(BenchWorld(), warmup, frames, null);

    private static World BenchWorld()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.RegisterScene(BenchScene.Definition);
        world.LoadSceneNow(BenchScene.BuildIndex);
        return world;
    }

    /// <summary>The play scene with its real pictures, aiming and firing again and again.</summary>
    internal static World PlayWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, Platform = new Platform { Decoder = new Engine.Desktop.Media.DesktopMediaDecoder() } });
        Game.GameSetup.Install(world);
        world.LoadSceneNow(2);
        return world;
    }

    public static int PlayIdleFrames(int warmup, int frames) => EngineFrames(PlayWorld(), warmup, frames, null);

    internal static int EngineFrames(World world, int warmup, int frames, ScriptPlayer? script, Action? afterFrame = null,
        (int Width, int Height)? size = null, Action? opened = null)
    {
        // Sized up front, so that recording a time does not grow the list and add to the bytes
        // being measured.
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        long bytesAtWarmup = 0, bytesAtEnd = 0;
        var window = new WindowOptions
        {
            TargetFps = 0,
            Sound = false,
            Remember = false,
            Width = size?.Width,
            Height = size?.Height,
            FixedStep = true,
            Opened = opened,
            FrameShown = f =>
            {
                // With f counted from 0, a warm-up of 60 and 300 frames, times are kept for frames
                // 60 to 359. The byte counter is read at 59 and 359, which spans the same 300
                // frames, so the bytes figure needs a warm-up of at least 1. It covers this
                // thread's allocations only.
                var now = clock.Elapsed.TotalMilliseconds;
                if (f >= warmup) times.Add(now - last);
                if (f == warmup - 1) bytesAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                if (f == warmup + frames - 1) bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
                afterFrame?.Invoke();
                // Read again after the callback, so its time is not charged to the next frame;
                // what it allocates still counts.
                last = clock.Elapsed.TotalMilliseconds;
            },
        };
        var code = WindowHost.Run(world, new HostOptions { Frames = warmup + frames, Script = script }, window);
        // A failed run prints no figures and hands the host's code to the caller.
        if (code != 0) return code;
        Print(times);
        Console.WriteLine(FormattableString.Invariant($"bytes {(bytesAtEnd - bytesAtWarmup) / (double)frames:0.0}"));
        return 0;
    }

    public static int BareFrames(int warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        // Uploading needs the graphics context, so it has to follow InitWindow.
        var textures = BenchScene.MakeTextures().Select(Upload).ToArray();
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var t = 0.0;
        for (var f = 0; f < warmup + frames && !Raylib.WindowShouldClose(); f++)
        {
            // Moves on by a fixed step, however long the frame took, so frame n shows the same
            // poses in every run.
            t += 1.0 / 60.0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 191, 235, 255));
            for (var i = 0; i < BenchScene.Sprites; i++)
            {
                var tex = textures[i % textures.Length];
                var (p, degrees) = BenchScene.Pose(i, t);
                // A 64-pixel texture is drawn 72 pixels wide. The origin is the sprite's middle,
                // and 640, 360 is the window's, so a pose at (1, 1) lands at (712, 288). Y and the
                // angle are negated because the screen's y axis points down.
                var w = tex.Width / 64f * 72f;
                var h = tex.Height / 64f * 72f;
                var dest = new Rectangle(640 + p.X * 72, 360 - p.Y * 72, w, h);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, new Vector2(w / 2, h / 2), -degrees, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
            var now = clock.Elapsed.TotalMilliseconds;
            if (f >= warmup) times.Add(now - last);
            last = now;
        }
        // The textures go before the window, which takes the graphics context with it.
        foreach (var tex in textures) Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        Print(times);
        return 0;
    }

    public static unsafe Texture2D Upload(Engine.Texture t)
    {
        // Pins the pixels while raylib reads them through the raw pointer. They must be four bytes
        // each, and the caller has to unload the texture returned.
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            // Sampled as the engine samples the same texture, so both sides do the same work.
            Raylib.SetTextureFilter(gpu, t.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            return gpu;
        }
    }

    internal static void Print(List<double> times)
    {
        // Sorts the caller's list in place and needs at least one time. Of 300 times the median is
        // index 150 and the 99th percentile is index 296, the 297th value.
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Console.WriteLine(FormattableString.Invariant($"frames {median:0.0000} {p99:0.0000}"));
    }
}
