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
        if (options.ExportContentDir != null) return Game.Content.ContentExport.Run(options.ExportContentDir, contentDir, MediaSetup.Decoder(), Console.Out);

        // From here on the game runs whatever its surroundings: what it cannot use it says once.
        Log.Alerts = text => Console.Error.WriteLine("pagoda-cannon: " + text);
        if (DataFolder.Open(options.DataDir) is not { } data) return 2;
        var (dataDir, settings) = data;
        if (options.ContentDir == null && !Directory.Exists(contentDir))
            Log.Warning($"The content folder {contentDir} is missing; running on the built-in content.");

        try
        {
            var world = new World(new WorldOptions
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
            GameSetup.Install(world, artInBackground: true);
            if (!options.Demo) Game.Content.ContentReloader.Install(world, options.Watch);
            if (options.StartScene is { } first && !world.HasScene(first))
            {
                Console.Error.WriteLine($"pagoda-cannon: --start-scene: no scene has build index {first} (0 splash, 1 home, 2 play)");
                return 2;
            }
            void Start()
            {
                if (options.Demo) StartDemo(world);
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
                Width = options.WindowSize?.Width,
                Height = options.WindowSize?.Height,
                Fullscreen = options.Fullscreen,
                Icon = WindowIcon.Make(world),
                Opened = Start,
                RecordFile = options.RecordFile,
            });
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>Another scene first, with the content loaded and the ads set up as the splash would have left them.</summary>
    private static void StartAt(World world, int index)
    {
        GameSetup.LoadContentNow(world);
        world.LoadSceneNow(index);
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
