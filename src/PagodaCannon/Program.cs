using Engine;
using Engine.Desktop;
using Game;

namespace PagodaCannon;

/// <summary>The executable: reads the command line, sets up the world and runs the window or the headless host.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        StandardStreams.Guard();
        // Decoders load through raylib before any window opens; its progress lines are not the game's log.
        NativeQuiet.QuietRaylib();
        ProgramOptions options;
        HostOptions host;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            host = HostSetup(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("pagoda-cannon: " + e.Message);
            return 2;
        }

        var contentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        if (options.CheckContent) return ContentCheck.Run(Path.GetFullPath(options.CheckContentDir ?? contentDir));
        if (options.ExportContentDir != null) return Game.Content.ContentExport.Run(options.ExportContentDir, contentDir, MediaSetup.Decoder(), Console.Out, Console.Error);

        // From here on the game runs whatever its surroundings: what it cannot use it says once.
        Log.Alerts = text => Console.Error.WriteLine("pagoda-cannon: " + text);
        var brand = AppBrand.Load(AppContext.BaseDirectory, out var brandProblem);
        if (DataFolder.Open(options.DataDir, brand.Slug) is not { } data) return 2;
        if (brandProblem != null) Log.Warning(brandProblem);
        var (dataDir, settings) = data;
        if (options.ContentDir == null && !Directory.Exists(contentDir))
            Log.Warning($"The content folder {contentDir} is missing; running on the built-in content.");

        World? world = null;
        try
        {
            world = new World(new WorldOptions
            {
                Seed = options.Seed,
                Platform = new Platform
                {
                    ContentRoot = contentDir,
                    DataDir = dataDir,
                    Decoder = MediaSetup.Decoder(),
                    VideoDecoder = MediaSetup.VideoDecoder(),
                },
                Settings = settings,
            });
            // Made on the art's worker while the window opens, once the splash's pictures are decoded:
            // the network's first answer, which walks every interface (the home screen's banner asks
            // it), and the window's icon (put up after the first frame).
            var icon = new TaskCompletionSource<IReadOnlyList<Texture>>();
            var iconFile = Path.Combine(AppContext.BaseDirectory, AppBrand.IconFile);
            var decoder = world.Platform.Decoder;
            GameSetup.Install(world, artInBackground: true, besideArt: () =>
            {
                NetworkWatch.Reachability();
                try { icon.SetResult(WindowIcon.Make(decoder, iconFile)); }
                catch (Exception e) { icon.SetException(e); }
            });
            if (!options.Demo) Game.Content.ContentReloader.Install(world, options.Watch);
            if (options.StartScene is { } first && !world.HasScene(first))
            {
                Console.Error.WriteLine($"pagoda-cannon: --start-scene: no scene has build index {first} (0 splash, 1 home, 2 play)");
                return 2;
            }
            Game.Replays.ReplayFile? replay = null;
            if (options.ReplayFile is { } replayFile)
            {
                replay = Game.Replays.ReplayFile.Load(replayFile, out var problem);
                if (replay == null)
                {
                    Console.Error.WriteLine("pagoda-cannon: " + problem);
                    return 2;
                }
                // A stuck replay still ends: a little past its last frame it counts as gone apart.
                host.Frames ??= replay.Frames + 600 + (long)(Game.Replays.ReplayPlayback.EndHoldSeconds * 60);
            }
            void Start()
            {
                if (replay != null) StartReplay(world, replay, options);
                else if (options.Demo) StartDemo(world);
                else if (options.StartScene is { } index) StartAt(world, index);
                else world.LoadSceneNow(GameSetup.StartScene);
                if (options.Autoplay) AutoPlayer.Start(world);
            }
            if (options.Headless)
            {
                Start();
                return HeadlessHost.Run(world, host);
            }
            // The first scene is laid out once the window has its real size.
            return WindowHost.Run(world, host, new WindowOptions
            {
                // A replay opens at the shape its run was played at, and leaves the player's window as it was.
                Width = options.WindowSize?.Width ?? replay?.WindowWidth,
                Height = options.WindowSize?.Height ?? replay?.WindowHeight,
                Remember = replay == null,
                Fullscreen = options.Fullscreen,
                Title = brand.Name,
                IconLater = icon.Task,
                Opened = Start,
                RecordFile = options.RecordFile,
                // A replay filmed runs as fast as the machine draws, its sound mixed into the video.
                TargetFps = replay != null && options.RecordFile != null ? 0 : 60,
                FixedStep = options.FixedStep,
                FrameShown = options.StartupTimes ? StartupTimes.Watch(world) : null,
                RecordSound = replay != null && options.RecordFile != null,
                Sound = !(replay != null && options.RecordFile != null),
            });
        }
        finally
        {
            // A run's replay still being written is finished before the process ends.
            if (world != null) Game.Replays.BestRuns.FlushWrites(world);
            Log.CloseFile();
        }
    }

    /// <summary>Another scene first, with the content loaded and the ads set up as the splash would have left them.</summary>
    private static void StartAt(World world, int index)
    {
        GameSetup.LoadContentNow(world);
        world.LoadSceneNow(index);
    }

    /// <summary>A replay from the command line: the content loaded as the splash would have it, then the run's play scene.</summary>
    private static void StartReplay(World world, Game.Replays.ReplayFile replay, ProgramOptions options)
    {
        GameSetup.LoadContentNow(world);
        var mode = options.Headless ? Game.Replays.ReplayPlayback.Mode.Check
            : options.RecordFile != null ? Game.Replays.ReplayPlayback.Mode.Film
            : Game.Replays.ReplayPlayback.Mode.Watch;
        Game.Replays.ReplayPlayback.Start(world, replay, mode, quitWhenDone: true, now: true);
    }

    private static void StartDemo(World world)
    {
        DemoScene.Register(world);
        world.LoadSceneNow(DemoScene.BuildIndex);
    }

    /// <summary>The host's part of the options; reads and checks the script.</summary>
    private static HostOptions HostSetup(ProgramOptions options)
    {
        if (options.ContentDir != null && !Directory.Exists(options.ContentDir))
            throw new UsageException($"--content: no folder '{TextEscape.Printable(options.ContentDir)}'");
        var host = new HostOptions { Frames = options.Frames };
        host.Dumps.AddRange(options.Dumps);
        host.Screenshots.AddRange(options.Screenshots);
        if (options.ScriptFile is { } file)
        {
            var shown = TextEscape.Printable(file);
            var read = RegularFile.TryRead(file, ScriptPlayer.MaxFileBytes, out var bytes, out var problem);
            if (read != RegularFile.Outcome.Read)
                throw new UsageException($"cannot read the script {shown}: {(read == RegularFile.Outcome.Missing ? "no such file" : problem)}");
            try
            {
                host.Script = ScriptPlayer.Parse(RegularFile.Utf8Text(bytes));
            }
            catch (FormatException e)
            {
                throw new UsageException($"{shown}: {e.Message}");
            }
        }
        return host;
    }
}
