using System.Diagnostics;
using Engine;
using Game;

namespace Bench;

/// <summary>What happened in one frame of a play run, as the figures group it.</summary>
internal enum FrameKind
{
    /// <summary>Aiming, a flight, the monster's wait: nothing made or removed on purpose.</summary>
    Steady,
    Shot,
    Kill,
    Travel,
    MonsterTurn,
    RunEnd,
    SceneLoad,
    FirstFrame,
}

/// <summary>
/// Real runs of the play scene as a player gets them: the packaged content folder, a settings store
/// on disk (a folder of its own), the autoplayer aiming, missing, killing and replaying. Each frame
/// is told by what the game state did in it, so that the figures can be given per kind of frame.
/// </summary>
internal sealed class PlayRun
{
    private GameInfoColler? _state;
    private int _score;
    private bool _attack, _turn, _over;
    private bool _loaded;

    private PlayRun(World world, string dataDir)
    {
        World = world;
        DataDir = dataDir;
    }

    public World World { get; }

    public string DataDir { get; }

    /// <summary>A world as the executable makes it, with the content loaded, on the play scene and playing itself.</summary>
    public static PlayRun Start(int seed)
    {
        var run = Prepare(seed);
        run.Begin();
        return run;
    }

    /// <summary>The world with its content loaded; <see cref="Begin"/> opens the play scene (in a window: once it is open).</summary>
    public static PlayRun Prepare(int seed, IMediaDecoder? decoder = null)
    {
        var data = Directory.CreateTempSubdirectory("pagoda-cannon-bench-");
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Platform = new Platform
            {
                ContentRoot = ContentRoot(),
                DataDir = data.FullName,
                Decoder = decoder ?? new Engine.Desktop.Media.DesktopMediaDecoder(),
            },
            Settings = SettingsStore.Open(data.FullName),
        });
        GameSetup.Install(world);
        GameSetup.LoadContentNow(world);
        return new PlayRun(world, data.FullName);
    }

    public void Begin()
    {
        World.LoadSceneNow(2);
        AutoPlayer.Start(World);
        Classify();
    }

    /// <summary>The repository's packaged content folder (ad ids included, so interstitials show).</summary>
    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PagodaCannon.slnx"))) return Path.Combine(dir.FullName, "assets");
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>What the frame just run did, read from the game state before and after it.</summary>
    public FrameKind Classify()
    {
        var gs = GameInfoColler.Live;
        var kind = FrameKind.Steady;
        // A kept scene brings back the same game state: the world says when a scene loaded.
        if (World.SceneLoadedThisFrame || !ReferenceEquals(gs, _state))
        {
            kind = FrameKind.SceneLoad;
            _loaded = true;
        }
        else if (_loaded)
        {
            kind = FrameKind.FirstFrame;
            _loaded = false;
        }
        else if (gs != null)
        {
            if (gs.Score > _score) kind = FrameKind.Kill;
            else if (gs.gameOver && !_over) kind = FrameKind.RunEnd;
            else if (gs.GameOver && !_turn) kind = FrameKind.MonsterTurn;
            else if (gs.PlayerAttack && !_attack) kind = FrameKind.Shot;
            else if (gs.MonsterDie) kind = FrameKind.Travel;
        }
        _state = gs;
        _score = gs?.Score ?? 0;
        _attack = gs?.PlayerAttack ?? false;
        _turn = gs?.GameOver ?? false;
        _over = gs?.gameOver ?? false;
        return kind;
    }

    public void Delete()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Bytes and work time of each frame, gathered by kind.</summary>
internal sealed class FrameLedger
{
    private readonly Dictionary<FrameKind, List<(long Bytes, double Ms, bool Collected)>> _byKind = [];

    /// <param name="collected">A collection of the young generation ran in the frame (its thread's byte count then
    /// moves by some 24 KB wherever the frame was; with a budget that holds collections off, those bytes are gone).</param>
    public void Add(FrameKind kind, long bytes, double ms, bool collected)
    {
        if (!_byKind.TryGetValue(kind, out var list)) _byKind[kind] = list = new List<(long, double, bool)>(4096);
        list.Add((bytes, ms, collected));
    }

    public IEnumerable<FrameKind> Kinds => _byKind.Keys.Order();

    public IReadOnlyList<(long Bytes, double Ms, bool Collected)> Of(FrameKind kind) => _byKind.TryGetValue(kind, out var l) ? l : [];

    /// <summary>Every frame but the scene loads and their first frames: the ones that must allocate nothing.</summary>
    public IEnumerable<(long Bytes, double Ms, bool Collected)> BetweenLoads =>
        _byKind.Where(k => k.Key is not (FrameKind.SceneLoad or FrameKind.FirstFrame)).SelectMany(k => k.Value);

    public int Count => _byKind.Values.Sum(l => l.Count);

    private static readonly TimeSpan BackgroundWait = TimeSpan.FromSeconds(10);

    /// <summary>Steps the run <paramref name="frames"/> times at 1/60 s, each frame measured.</summary>
    public static FrameLedger Measure(PlayRun run, int warmup, int frames, out double framesPerSecond)
    {
        var world = run.World;
        for (var i = 0; i < warmup; i++)
        {
            world.WaitForBackgroundWork(BackgroundWait);
            world.Step(HeadlessHost.FrameDelta, default);
            run.Classify();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var ledger = new FrameLedger();
        var total = Stopwatch.StartNew();
        var last = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // Ad events and saves end between two frames, as in the headless host, so that a seeded
            // run repeats frame for frame (the game-over interstitial arrives in the same frame).
            world.WaitForBackgroundWork(BackgroundWait);
            var collections = GC.CollectionCount(0);
            var start = Stopwatch.GetTimestamp();
            world.Step(HeadlessHost.FrameDelta, default);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var now = GC.GetAllocatedBytesForCurrentThread();
            ledger.Add(run.Classify(), now - last, ms, GC.CollectionCount(0) != collections);
            last = GC.GetAllocatedBytesForCurrentThread();
        }
        framesPerSecond = frames / total.Elapsed.TotalSeconds;
        return ledger;
    }
}
