using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.Replays;

/// <summary>
/// A recorded run: where it started (the version, the random source's seed and draws, the
/// window's shape, the settings a run reads) and what happened in it (each frame's time step and
/// input, compressed), with what it came to (score, coins, frames, game time).
/// File layout, little-endian: "PCREPLAY", a format byte, the header, then the frames.
/// </summary>
public sealed class ReplayFile
{
    public const string Extension = ".replay";

    /// <summary>A ten-minute run takes a few kilobytes; anything near this is not a replay.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The frames' stream once unpacked; bounded so that a small file cannot unpack into gigabytes.</summary>
    public const int MaxTrackBytes = 64 * 1024 * 1024;

    public const int MaxSettings = 32, MaxText = 64;

    // 2: time steps in units of 1/480 s.
    private const byte Format = 2;
    private static readonly byte[] Magic = "PCREPLAY"u8.ToArray();

    /// <summary>The game version that recorded it (<see cref="GameVersion.Current"/>).</summary>
    public required string Version { get; init; }

    public required int Seed { get; init; }

    /// <summary>Samples the random source had taken when the run began.</summary>
    public required long Draws { get; init; }

    public required int WindowWidth { get; init; }

    public required int WindowHeight { get; init; }

    public float TimeScale { get; init; } = 1f;

    /// <summary>The settings a run reads (one-switch play, hints seen, best score, coins, ad switches) as they were.</summary>
    public IReadOnlyList<(string Key, int Value)> Settings { get; init; } = [];

    public required DateTime StartedUtc { get; init; }

    public required int Score { get; init; }

    /// <summary>Coins the run earned.</summary>
    public required int Coins { get; init; }

    /// <summary>Frames from the run's first to the one in which its game-over screen was seen.</summary>
    public required int Frames { get; init; }

    /// <summary>Game time the run lasted, in seconds (real time, clamped as frames are).</summary>
    public required double Seconds { get; init; }

    /// <summary>The frames, as <see cref="FrameTrackWriter"/> wrote them.</summary>
    public required ReadOnlyMemory<byte> Track { get; init; }

    /// <summary>The same replay over another copy of its frames.</summary>
    public ReplayFile WithTrack(ReadOnlyMemory<byte> track) => new()
    {
        Version = Version,
        Seed = Seed,
        Draws = Draws,
        WindowWidth = WindowWidth,
        WindowHeight = WindowHeight,
        TimeScale = TimeScale,
        Settings = Settings,
        StartedUtc = StartedUtc,
        Score = Score,
        Coins = Coins,
        Frames = Frames,
        Seconds = Seconds,
        Track = track,
    };

    /// <summary>The file's bytes; the track is compressed here (call it off the main thread).</summary>
    public byte[] ToBytes()
    {
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(Track.Length)];
        if (!BrotliEncoder.TryCompress(Track.Span, packed, out var packedLength, quality: 9, window: 22))
            throw new InvalidOperationException("the frames could not be compressed");
        using var ms = new MemoryStream(256 + packedLength);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            Text(w, Version);
            w.Write(Seed);
            w.Write(Draws);
            w.Write(WindowWidth);
            w.Write(WindowHeight);
            w.Write(TimeScale);
            w.Write((byte)Settings.Count);
            foreach (var (key, value) in Settings)
            {
                Text(w, key);
                w.Write(value);
            }
            w.Write(new DateTimeOffset(StartedUtc, TimeSpan.Zero).ToUnixTimeMilliseconds());
            w.Write(Score);
            w.Write(Coins);
            w.Write(Frames);
            w.Write(Seconds);
            w.Write(Track.Length);
            w.Write(packedLength);
            w.Write(Checksum(packed.AsSpan(0, packedLength)));
            w.Write(packed, 0, packedLength);
        }
        return ms.ToArray();
    }

    private static void Text(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxText) throw new ArgumentException($"'{text}' is longer than {MaxText} bytes");
        w.Write((byte)bytes.Length);
        w.Write(bytes);
    }

    private static uint Checksum(ReadOnlySpan<byte> bytes) => BinaryPrimitives.ReadUInt32LittleEndian(SHA256.HashData(bytes));

    /// <summary>
    /// Reads a replay; every count and length is checked against what is there and against the
    /// bounds above. Throws <see cref="FormatException"/> with the reason for a file that is not a
    /// replay, is damaged or cut short, and <see cref="OtherVersionException"/> for one of another version.
    /// </summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new FormatException($"it is larger than {MaxFileBytes} bytes");
        var r = new SpanReader(bytes);
        if (!r.Take(Magic.Length).SequenceEqual(Magic)) throw new FormatException("it is not a replay file");
        var format = r.Byte();
        var version = r.Text();
        // The format byte is read first so that a later format says so, not "damaged".
        if (format != Format)
            throw new OtherVersionException(version, $"it is a replay of format {format} (from Pagoda Cannon {version}); this is Pagoda Cannon {GameVersion.Current}, which reads format {Format}");
        if (version != GameVersion.Current)
            throw new OtherVersionException(version, $"it was recorded by Pagoda Cannon {version}, whose rules may differ; this is Pagoda Cannon {GameVersion.Current}");
        var seed = r.Int();
        var draws = r.Long();
        if (draws < 0 || draws > 1_000_000_000) throw new FormatException("the random source's state is out of range");
        var width = r.Int();
        var height = r.Int();
        if (width < 1 || height < 1 || width > FrameTrackReader.MaxWindowSide || height > FrameTrackReader.MaxWindowSide)
            throw new FormatException("the window's size is out of range");
        var timeScale = r.Float();
        if (!(timeScale >= 0f && timeScale <= 100f)) throw new FormatException("the time scale is out of range");
        var count = r.Byte();
        if (count > MaxSettings) throw new FormatException("it holds too many settings");
        var settings = new List<(string, int)>(count);
        for (var i = 0; i < count; i++) settings.Add((r.Text(), r.Int()));
        var started = r.Long();
        if (started < 0 || started > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()) throw new FormatException("the date is out of range");
        var score = r.Int();
        var coins = r.Int();
        var frames = r.Int();
        var seconds = r.Double();
        if (score < 0 || frames < 1 || frames > ScriptPlayer.MaxFrame || !(seconds >= 0 && seconds < 1e9))
            throw new FormatException("the run's score, length or frames are out of range");
        var trackLength = r.Int();
        var packedLength = r.Int();
        var checksum = r.UInt();
        if (trackLength < 0 || trackLength > MaxTrackBytes) throw new FormatException("its frames are larger than a replay's can be");
        if (packedLength < 0 || packedLength != r.Remaining)
            throw new FormatException(packedLength > r.Remaining ? "the file is truncated" : "there is more after the frames");
        var packed = r.Take(packedLength);
        if (Checksum(packed) != checksum) throw new FormatException("the frames are damaged (their checksum does not match)");
        var track = new byte[trackLength];
        if (!BrotliDecoder.TryDecompress(packed, track, out var written) || written != trackLength)
            throw new FormatException("the frames are damaged (they do not unpack to their stated length)");
        return new ReplayFile
        {
            Version = version,
            Seed = seed,
            Draws = draws,
            WindowWidth = width,
            WindowHeight = height,
            TimeScale = timeScale,
            Settings = settings,
            StartedUtc = DateTimeOffset.FromUnixTimeMilliseconds(started).UtcDateTime,
            Score = score,
            Coins = coins,
            Frames = frames,
            Seconds = seconds,
            Track = track,
        };
    }

    /// <summary>Reads the replay at <paramref name="path"/>; null with the reason (one line) when it cannot be played.</summary>
    public static ReplayFile? Load(string path, out string problem) => Load(path, out problem, out _);

    /// <inheritdoc cref="Load(string, out string)"/>
    /// <param name="reason">The reason alone, without the file's name (for a line on screen).</param>
    public static ReplayFile? Load(string path, out string problem, out string reason)
    {
        var shown = TextEscape.Printable(path);
        var read = RegularFile.TryRead(path, MaxFileBytes, out var bytes, out reason);
        if (read != RegularFile.Outcome.Read)
        {
            if (read == RegularFile.Outcome.Missing) reason = "its file is gone";
            problem = $"cannot read the replay {shown}: {(read == RegularFile.Outcome.Missing ? "no such file" : reason)}";
            return null;
        }
        try
        {
            problem = reason = "";
            return Parse(bytes);
        }
        catch (FormatException e)
        {
            reason = e.Message;
            problem = $"the replay {shown} cannot be played: {e.Message}";
            return null;
        }
    }

    /// <summary>A replay from another version of the game.</summary>
    public sealed class OtherVersionException(string version, string message) : FormatException(message)
    {
        public string Version { get; } = version;
    }

    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly int Remaining => _bytes.Length - _at;

        public ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > Remaining) throw new FormatException("the file is truncated");
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }

        public byte Byte() => Take(1)[0];

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

        public string Text()
        {
            var n = Byte();
            if (n > MaxText) throw new FormatException("a text in it is too long");
            try
            {
                return TextEscape.Printable(new UTF8Encoding(false, true).GetString(Take(n)));
            }
            catch (DecoderFallbackException)
            {
                throw new FormatException("a text in it is not UTF-8");
            }
        }
    }
}
