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
    public const string FirstFrameMarker = "first-frame";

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
                var now = clock.Elapsed.TotalMilliseconds;
                if (f >= warmup) times.Add(now - last);
                if (f == warmup - 1) bytesAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                if (f == warmup + frames - 1) bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
                afterFrame?.Invoke();
                last = clock.Elapsed.TotalMilliseconds;
            },
        };
        var code = WindowHost.Run(world, new HostOptions { Frames = warmup + frames, Script = script }, window);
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
        var textures = BenchScene.MakeTextures().Select(Upload).ToArray();
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var t = 0.0;
        for (var f = 0; f < warmup + frames && !Raylib.WindowShouldClose(); f++)
        {
            t += 1.0 / 60.0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(135, 191, 235, 255));
            for (var i = 0; i < BenchScene.Sprites; i++)
            {
                var tex = textures[i % textures.Length];
                var (p, degrees) = BenchScene.Pose(i, t);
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
        foreach (var tex in textures) Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        Print(times);
        return 0;
    }

    /// <summary>
    /// The game's start-up as the executable does it (world with the desktop decoders, game set-up,
    /// window, sound, the splash built once the window is open) to its first drawn frame.
    /// </summary>
    public static int EngineFirstFrame()
    {
        var world = new World(new WorldOptions
        {
            Platform = new Platform
            {
                Decoder = new Engine.Desktop.Media.DesktopMediaDecoder(),
                VideoDecoder = new Engine.Desktop.Media.FfmpegVideoDecoder(),
            },
        });
        Game.GameSetup.Install(world, artInBackground: true);
        var window = new WindowOptions
        {
            Sound = true,
            Remember = false,
            IconLater = Game.WindowIcon.MakeInBackground(world),
            Opened = () => world.LoadSceneNow(Game.GameSetup.StartScene),
            FrameShown = _ => Console.WriteLine(FormattableString.Invariant($"{FirstFrameMarker} {ThreadCpu.TotalMs():0.0}")),
        };
        return WindowHost.Run(world, new HostOptions { Frames = 1 }, window);
    }

    public const string HomeMarker = "home-after-key";

    /// <summary>
    /// The game's start as in <see cref="EngineFirstFrame"/>, with the packaged content folder and a
    /// key on the splash's first frame: the milliseconds from that frame on the screen to the first
    /// frame of the home screen with its start button there.
    /// </summary>
    public static int HomeAfterKey()
    {
        var data = Directory.CreateTempSubdirectory("pagoda-cannon-bench-");
        try
        {
            var world = new World(new WorldOptions
            {
                Platform = new Platform
                {
                    ContentRoot = PlayRun.ContentRoot(),
                    DataDir = data.FullName,
                    Decoder = new Engine.Desktop.Media.DesktopMediaDecoder(),
                    VideoDecoder = new Engine.Desktop.Media.FfmpegVideoDecoder(),
                },
                Settings = SettingsStore.Open(data.FullName),
            });
            Game.GameSetup.Install(world, artInBackground: true);
            var keyShown = 0.0;
            var clock = Stopwatch.StartNew();
            var exit = 0;
            var window = new WindowOptions
            {
                Sound = true,
                Remember = false,
                IconLater = Game.WindowIcon.MakeInBackground(world),
                Opened = () => world.LoadSceneNow(Game.GameSetup.StartScene),
                FrameShown = f =>
                {
                    if (f == 0) keyShown = clock.Elapsed.TotalMilliseconds;
                    if (world.CurrentSceneIndex != 1 || world.Ui.FindElement("StartButton") == null) return;
                    Console.WriteLine(FormattableString.Invariant($"{HomeMarker} {clock.Elapsed.TotalMilliseconds - keyShown:0.0}"));
                    world.Quit();
                },
            };
            var script = ScriptPlayer.Parse("0 key space");
            exit = WindowHost.Run(world, new HostOptions { Frames = 600, Script = script }, window);
            return exit;
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    public static int BareFirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(FormattableString.Invariant($"{FirstFrameMarker} {ThreadCpu.TotalMs():0.0}"));
        Raylib.CloseWindow();
        return 0;
    }

    public static unsafe Texture2D Upload(Engine.Texture t)
    {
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
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Console.WriteLine(FormattableString.Invariant($"frames {median:0.0000} {p99:0.0000}"));
    }
}
