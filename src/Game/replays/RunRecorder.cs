using System.Runtime.InteropServices;
using Engine;

namespace Game.Replays;

/// <summary>
/// Records the run of the play scene it belongs to: the first object the scene makes, so that it
/// notes the random source before any draw of the run. It writes nothing while the run lasts but
/// a few bytes a frame into a buffer made ready beforehand; when the game-over screen opens, the
/// run goes to the table of best runs, which writes its replay off the main thread. Demo runs are
/// not recorded. In a replay it records nothing and tells the playback where the run ended.
/// </summary>
public sealed class RunRecorder : Component, IFrameTap
{
    /// <summary>The settings a run reads, kept in its replay so that the replay reads them too.</summary>
    public static readonly string[] KeptSettings =
    [
        GameInfoColler.HighScoreKey, GameInfoColler.GoldKey, PlayOptions.OneSwitchKey, FirstRunHints.SeenKey,
        "isClearAdBanner", "isClearAdReward", "isClearAdInterstitial", "isClearAdRewardedInterstitial", "isClearAllAd",
    ];

    /// <summary>About 20 minutes of steady frames before a track's buffer grows.</summary>
    private const int TrackCapacity = 72 * 1024;

    // Kept over the kept scene's loads, so that a recorded run's load makes no track buffer.
    private FrameTrackWriter? _writer;
    // A finished track's buffer, back from the replay's writer once written (set on its thread).
    private byte[]? _returned;
    private readonly Action<ReadOnlyMemory<byte>> _trackReturned;
    private bool _recording;
    private ReplayPlayback? _playback;
    private int _seed, _width, _height, _goldAtStart;
    private long _draws;
    private float _timeScale;
    private (string, int)[] _settings = [];
    private DateTime _started;
    private double _seconds;
    private bool _ended;

    /// <summary>Whether this run is being recorded.</summary>
    public bool Recording => _recording && !_ended;

    /// <summary>The run's place in the table of best runs once it ended there, else null.</summary>
    public int? Place { get; private set; }

    /// <summary>The recorder of the loaded play scene, if any.</summary>
    public static RunRecorder? Of(World world) => world.FindComponent<RunRecorder>();

    public RunRecorder() => _trackReturned = TrackReturned;

    protected override void OnCreated()
    {
        // A kept scene brings the recorder of its last run back: this run starts with nothing of it.
        _recording = false;
        _playback = null;
        _ended = false;
        _seconds = 0;
        Place = null;
        if (ReplayPlayback.Of(World) is { } playback)
        {
            _playback = playback;
            playback.RunBegins(World);
            return;
        }
        if (World.InDemoRun) return;
        var settings = World.Settings;
        _seed = World.Random.Seed;
        _draws = World.Random.Draws;
        _width = World.Camera.WindowWidth;
        _height = World.Camera.WindowHeight;
        _timeScale = World.Time.TimeScale;
        _settings = [.. KeptSettings.Where(settings.HasKey).Select(k => (k, settings.GetInt(k, 0)))];
        _goldAtStart = settings.GetInt(GameInfoColler.GoldKey, 0);
        _started = DateTime.UtcNow;
        if (_writer == null) _writer = new FrameTrackWriter(TrackCapacity);
        else if (_writer.Capacity > 0) _writer.Reset();
        else _writer.Reset(Interlocked.Exchange(ref _returned, null) ?? new byte[TrackCapacity]);
        _recording = true;
        World.FrameTap = this;
        // The table is read now, in the scene's load, not in the frame the run ends in.
        BestRuns.For(World);
    }

    public void Taken(World world, float delta)
    {
        if (!_recording || _writer == null || _ended) return;
        var frame = new RecordedFrame
        {
            Delta = delta,
            Input = world.Input.Capture(),
            WindowWidth = world.Camera.WindowWidth,
            WindowHeight = world.Camera.WindowHeight,
        };
        if (_writer.Frames % RunCheck.Interval == 0)
        {
            frame.Check = RunCheck.Of(world, _seconds);
            frame.HasCheck = true;
        }
        _writer.Add(frame);
        _seconds += Math.Min(Math.Max(delta, 0f), Engine.Time.MaxRealDelta);
    }

    /// <summary>The game-over screen opened: the run is over and its score final.</summary>
    public void RunEnded()
    {
        var score = GameInfoColler.Live?.Score ?? 0;
        if (_playback != null)
        {
            _playback.RunEnded(World, score);
            return;
        }
        if (!_recording || _writer == null || _ended) return;
        _ended = true;
        if (World.FrameTap == this) World.FrameTap = null;
        var replay = new ReplayFile
        {
            Version = GameVersion.Current,
            Seed = _seed,
            Draws = _draws,
            WindowWidth = _width,
            WindowHeight = _height,
            TimeScale = _timeScale,
            Settings = _settings,
            StartedUtc = _started,
            Score = score,
            Coins = Math.Max(0, World.Settings.GetInt(GameInfoColler.GoldKey, 0) - _goldAtStart),
            Frames = _writer.Frames,
            Seconds = _seconds,
            // The buffer itself goes to the replay's writer and comes back once the file is written.
            Track = _writer.TakeTrack(),
        };
        // The buffer's return reaches this world (the next run writes into it): the headless host waits for it.
        World.BeginBackgroundWork();
        try
        {
            Place = BestRuns.For(World).Add(replay, _trackReturned);
        }
        catch
        {
            World.EndBackgroundWork();
            throw;
        }
        Log.Info($"The run is kept for replay: score {score}, {replay.Frames} frames{(Place is { } p ? $", place {p} of the best runs" : "")}.");
    }

    private void TrackReturned(ReadOnlyMemory<byte> track)
    {
        if (MemoryMarshal.TryGetArray(track, out var segment) && segment.Array is { Length: > 0 } buffer)
            Volatile.Write(ref _returned, buffer);
        World.EndBackgroundWork();
    }

    protected override void OnDestroyed()
    {
        // A run left before its end (home, a reload, the window closed) is not kept.
        if (World.FrameTap == this) World.FrameTap = null;
    }
}
