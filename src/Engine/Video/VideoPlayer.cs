namespace Engine;

/// <summary>
/// Plays a video URL into a UI raw image (or only into <see cref="Texture"/>), looping. Frames are
/// decoded on a thread of their own and shown at the video's frame rate. Without a decoder, or for a
/// file that does not decode, it logs one line and shows nothing.
/// </summary>
public sealed class VideoPlayer : Component
{
    private readonly object _gate = new();
    private Thread? _thread;
    private volatile bool _stop;
    // Which play a decoding thread belongs to: a stop ends it, so that what a thread of an earlier
    // play still posts or writes (it may outlast the stop's wait) never reaches a later one, nor a
    // kept scene's player in its next life.
    private int _play;
    private byte[]? _latest;
    private bool _fresh;
    private int _width, _height;

    public string Url { get; set; } = "";
    public bool IsLooping { get; set; } = true;
    public bool PlayOnEnable { get; set; }

    /// <summary>Where frames are shown; its texture is replaced by the video's.</summary>
    public UiRawImage? TargetImage { get; set; }

    /// <summary>The texture that holds the current frame, once the first frame arrived.</summary>
    public Texture? Texture { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Frames shown so far.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Why the video cannot play, or empty.</summary>
    public string Error { get; private set; } = "";

    private (string Url, bool IsLooping, bool PlayOnEnable, UiRawImage? TargetImage) _built;

    protected override void KeepBuilt() => _built = (Url, IsLooping, PlayOnEnable, TargetImage);

    /// <summary>Stopped when it went; what it showed goes with it.</summary>
    protected override void RestoreBuilt()
    {
        (Url, IsLooping, PlayOnEnable, TargetImage) = _built;
        Interlocked.Increment(ref _play);
        lock (_gate)
        {
            _latest = null;
            _fresh = false;
        }
        Texture = null;
        FramesShown = 0;
        Error = "";
    }

    public void Play()
    {
        Stop();
        Error = "";
        var root = World.Platform.ContentRoot;
        var missing = World.Services.Get<MissingVideos>();
        // A video that was not there is looked for again at every play (it may have come), by the path and words found the first time.
        var known = missing.Known.TryGetValue(Url, out var k) && k.Root == root ? k : default;
        var path = known.Path ?? UrlRead.LocalPath(Url, root);
        if (path == null)
        {
            Fail($"only local video files can play: {Url}");
            return;
        }
        // The usual case of a video that is not there is told at once, without a decoding thread.
        if (!System.IO.File.Exists(path) && !System.IO.Directory.Exists(path))
        {
            Error = known.Error ?? $"file not found: {path}";
            IsPlaying = false;
            if (known.Path == null) missing.Known[Url] = (root, path, Error);
            // Videos are optional: one that is not there is said once a session, as information.
            if (missing.Told.Add(path)) Log.Info($"No video at {path}; nothing plays there.");
            return;
        }
        var decoder = World.Platform.VideoDecoder;
        if (decoder == null)
        {
            Fail("no video decoder is available");
            return;
        }
        _stop = false;
        IsPlaying = true;
        var play = Volatile.Read(ref _play);
        _thread = new Thread(() => Decode(decoder, path, play)) { IsBackground = true, Name = "video " + System.IO.Path.GetFileName(path) };
        _thread.Start();
    }

    public void Stop()
    {
        Interlocked.Increment(ref _play);
        _stop = true;
        IsPlaying = false;
        _thread?.Join(2000);
        _thread = null;
    }

    private void Fail(string why)
    {
        Error = why;
        IsPlaying = false;
        Log.Warning($"Video {Url} cannot play: {why}.");
    }

    private bool Current(int play) => !_stop && Volatile.Read(ref _play) == play;

    /// <summary>Posts a failure of that play, told only if it is still the current one by then.</summary>
    private void PostFail(int play, string why) => World.Post(() =>
    {
        if (Volatile.Read(ref _play) == play) Fail(why);
    });

    private void Decode(IVideoDecoder decoder, string path, int play)
    {
        var first = true;
        do
        {
            using var stream = decoder.Open(path, out var error);
            if (stream == null)
            {
                PostFail(play, error);
                return;
            }
            var frame = new byte[checked(stream.Width * stream.Height * 4)];
            var interval = TimeSpan.FromSeconds(1.0 / Math.Clamp(stream.FrameRate, 1.0, 120.0));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var n = 0;
            while (Current(play) && stream.ReadFrame(frame))
            {
                lock (_gate)
                {
                    if (_play != play) break;
                    _latest ??= new byte[frame.Length];
                    if (_latest.Length != frame.Length) _latest = new byte[frame.Length];
                    Buffer.BlockCopy(frame, 0, _latest, 0, frame.Length);
                    _width = stream.Width;
                    _height = stream.Height;
                    _fresh = true;
                }
                n++;
                var due = interval * n - clock.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
            if (first && n == 0 && Current(play))
            {
                PostFail(play, "the file holds no frames that decode");
                return;
            }
            first = false;
        } while (Current(play) && IsLooping);
    }

    /// <summary>The videos found missing in this world, each told once.</summary>
    private sealed class MissingVideos
    {
        public HashSet<string> Told { get; } = new(StringComparer.Ordinal);

        /// <summary>By URL: the content folder it was looked for in, its path there and what <see cref="Error"/> said.</summary>
        public Dictionary<string, (string Root, string Path, string Error)> Known { get; } = new(StringComparer.Ordinal);
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnUpdate()
    {
        lock (_gate)
        {
            if (!_fresh || _latest == null) return;
            _fresh = false;
            if (Texture == null || Texture.Width != _width || Texture.Height != _height)
                Texture = new Texture(_width, _height, null, "video " + Url);
            Buffer.BlockCopy(_latest, 0, Texture.Pixels, 0, _latest.Length);
        }
        Texture.MarkChanged();
        FramesShown++;
        if (TargetImage != null) TargetImage.Texture = Texture;
    }

    protected override void OnDisabled() => Stop();
}
