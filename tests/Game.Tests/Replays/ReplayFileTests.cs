/*
 * Covers the replay file format and its frame track: size, reading back, refusal of bad input, and
 * detection of frames that differ from the recorded run. Tests either build a track by hand with
 * FrameTrackWriter or call Recorded, which plays a real run and loads the file it left. Altered
 * copies are made by With or by editing the bytes, written by Write, and then loaded or played. A
 * file can therefore fail at two stages: while it is parsed, or later, when playing it gives other
 * check values than the recording.
 */
using Engine;
using Game.Replays;

namespace Game.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pc-replayfile-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>The replay of one real run (played once per test class instance).</summary>
    private ReplayFile Recorded(int seed = 3)
    {
        // The player is disposed before the folder is read, because its Dispose flushes the writes
        // of the runs. Single then requires that this folder holds just one replay, so a test
        // should call this once and keep the result.
        using (var player = new ReplayPlayer(seed, _data)) player.PlayOneRun();
        var file = Directory.GetFiles(Path.Combine(_data, BestRuns.FolderName)).Single();
        return ReplayFile.Load(file, out var problem) ?? throw new InvalidOperationException(problem);
    }

    /// <summary>
    /// Copies a replay with another version or track. Score, Frames and Seconds stay those of the
    /// source, so a replacement track needs the same number of frames to agree with them.
    /// </summary>
    private static ReplayFile With(ReplayFile r, string? version = null, ReadOnlyMemory<byte>? track = null) => new()
    {
        Version = version ?? r.Version,
        Seed = r.Seed,
        Draws = r.Draws,
        WindowWidth = r.WindowWidth,
        WindowHeight = r.WindowHeight,
        TimeScale = r.TimeScale,
        Settings = r.Settings,
        StartedUtc = r.StartedUtc,
        Score = r.Score,
        Coins = r.Coins,
        Frames = r.Frames,
        Seconds = r.Seconds,
        Track = track ?? r.Track,
    };

    /// <summary>
    /// Writes into the test's own folder and replaces a file of the same name, which lets loops
    /// reuse one name for many cases.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_data, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void a_ten_minute_run_of_steady_frames_with_a_press_a_second_takes_well_under_20_kb()
    {
        // 36000 frames at 60 a second are 600 seconds. The limit of 20480 bytes leaves about 0.57
        // bytes a frame, so a steady frame has to cost less than one byte on average.
        var writer = new FrameTrackWriter();
        var clock = new FrameClock();
        var jitter = new Random(1);
        var now = TimeSpan.Zero;
        for (var i = 0; i < 36000; i++)
        {
            // A 60 Hz window whose frames come up to a millisecond early or late.
            now = TimeSpan.FromSeconds(i / 60.0 + jitter.NextDouble() * 0.001);
            var input = new InputFrame { Flags = InputFrame.Bits.HasFocus };
            if (i % 60 == 0) input.Flags |= InputFrame.Bits.PointerDown | InputFrame.Bits.DevicePointerDown | InputFrame.Bits.PointerHeld;
            // The pointer moves on every frame, pressed or not. Under the size limit that movement
            // cannot cost even one byte each time.
            input.Position = new System.Numerics.Vector2(1100 + i % 7, 100);
            // The time step goes through FrameClock, as in a real window, and is not the raw
            // jittered difference. Check values are random, so they add bytes that cannot be
            // packed by repetition.
            writer.Add(new RecordedFrame { Delta = clock.Next(now), Input = input, WindowWidth = 1280, WindowHeight = 720, HasCheck = i % RunCheck.Interval == 0, Check = (ushort)jitter.Next() });
        }
        var file = new ReplayFile
        {
            Version = GameVersion.Current, Seed = 1, Draws = 0, WindowWidth = 1280, WindowHeight = 720, StartedUtc = DateTime.UtcNow,
            Score = 40, Coins = 300, Frames = writer.Frames, Seconds = 600, Track = writer.Bytes.ToArray(),
        };
        var bytes = file.ToBytes();
        Assert.True(bytes.Length < 20 * 1024, $"{bytes.Length} bytes");
        // And it reads back frame for frame.
        var back = ReplayFile.Parse(bytes);
        var reader = new FrameTrackReader(back.Track);
        var n = 0;
        while (reader.Next(out _)) n++;
        Assert.Equal(36000, n);
    }

    [Fact]
    public void a_writer_used_again_writes_each_track_as_a_new_one_would_and_never_into_a_track_it_handed_over()
    {
        // The same seed gives the same 300 frames, so two writers filled with it must produce
        // equal bytes. Steps, held keys and window width all vary to exercise the track's changes
        // of value.
        static void Fill(FrameTrackWriter w, int seed)
        {
            var random = new Random(seed);
            for (var i = 0; i < 300; i++)
            {
                var input = new InputFrame { Flags = InputFrame.Bits.HasFocus | (random.Next(9) == 0 ? InputFrame.Bits.PointerHeld : 0), Held = (ulong)random.Next(3) };
                w.Add(new RecordedFrame { Delta = 1f / (30 + random.Next(100)), Input = input, WindowWidth = 1280 + random.Next(2), WindowHeight = 720, HasCheck = i % 7 == 0, Check = (ushort)random.Next() });
            }
        }
        // The expected bytes: what a writer that has never been used makes of the same frames.
        byte[] Fresh(int seed)
        {
            var w = new FrameTrackWriter(16);
            Fill(w, seed);
            return w.Bytes.ToArray();
        }

        // A small buffer, so that the first track grows it before it is handed over.
        var writer = new FrameTrackWriter(16);
        Fill(writer, 1);
        var first = writer.TakeTrack();
        // A copy taken now, so that the later comparison shows whether filling the writer again
        // altered the track already handed over.
        var firstBytes = first.ToArray();
        Assert.Equal(Fresh(1), firstBytes);
        // Taking the track gives the buffer away with it. The writer has no room of its own until
        // Reset supplies a new buffer.
        Assert.Equal(0, writer.Capacity);
        writer.Reset(new byte[64]);
        Fill(writer, 2);
        Assert.Equal(Fresh(2), writer.Bytes.ToArray());
        Assert.Equal(firstBytes, first.ToArray());
        // Without an argument, Reset starts over in the buffer the writer already has, the one
        // that held the second track.
        writer.Reset();
        Fill(writer, 3);
        Assert.Equal(Fresh(3), writer.Bytes.ToArray());
        // Frames counts from the last Reset: 300 here, not the 900 written in all.
        Assert.Equal(300, writer.Frames);
    }

    [Fact]
    public void a_replay_recorded_by_another_version_is_refused_with_one_line_naming_both()
    {
        // Only the version differs, so the refusal cannot come from damaged data.
        var other = With(Recorded(), version: "0.9.0");
        var path = Write("old.replay", other.ToBytes());
        Assert.Null(ReplayFile.Load(path, out var problem));
        Assert.Contains("Pagoda Cannon 0.9.0", problem, StringComparison.Ordinal);
        Assert.Contains("this is Pagoda Cannon " + GameVersion.Current, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void a_damaged_or_truncated_replay_is_refused_with_its_reason_and_never_throws()
    {
        // Each case changes one thing in a replay known to load, so the reason reported belongs to
        // that change.
        var good = Recorded().ToBytes();
        var cases = new List<(string Name, byte[] Bytes, string Reason)>
        {
            ("empty", [], "the file is truncated"),
            ("not a replay", "PCREPLAX"u8.ToArray().Concat(good.Skip(8)).ToArray(), "it is not a replay file"),
            ("cut in the header", good[..30], "the file is truncated"),
            ("cut in the frames", good[..^5], "the file is truncated"),
            ("more after the frames", [.. good, 0], "there is more after the frames"),
        };
        var older = (byte[])good.Clone();
        // The format number follows the eight bytes that mark the file as a replay, so byte 8 is
        // where it starts.
        older[8] = 1;
        cases.Add(("an older format", older, "is a replay of format 1"));
        var flipped = (byte[])good.Clone();
        // Flipping a bit always changes the byte, and the length stays the same, so the checksum
        // is what has to notice it.
        flipped[^3] ^= 0x40;
        cases.Add(("a byte of the frames changed", flipped, "checksum"));
        foreach (var (name, bytes, reason) in cases)
        {
            Assert.Null(ReplayFile.Load(Write("bad.replay", bytes), out var problem));
            Assert.True(problem.Contains(reason, StringComparison.Ordinal), $"{name}: {problem}");
        }
        // Any byte of the header changed: a reason, or a replay whose every value is in range.
        var random = new Random(7);
        for (var i = 0; i < 400; i++)
        {
            var bytes = (byte[])good.Clone();
            // The new value can equal the old one. The file is then still good and loads, which is
            // why a loaded replay is an accepted outcome here.
            bytes[random.Next(Math.Min(bytes.Length, 160))] = (byte)random.Next(256);
            var replay = ReplayFile.Load(Write("fuzz.replay", bytes), out var problem);
            if (replay == null)
            {
                Assert.False(string.IsNullOrEmpty(problem));
                continue;
            }
            Assert.InRange(replay.WindowWidth, 1, FrameTrackReader.MaxWindowSide);
        }
    }

    public static TheoryData<string> Changes => ["a time step a little longer", "a release a third of a second late"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void frames_that_are_not_the_runs_are_caught_at_the_frame_where_they_go_apart(string change)
    {
        // The frames are unpacked, altered and packed again, so the resulting file is well formed
        // and passes Load. Only playing it can show that it is not the recorded run.
        var replay = Recorded();
        var frames = new List<RecordedFrame>();
        var reader = new FrameTrackReader(replay.Track);
        while (reader.Next(out var f)) frames.Add(f);
        int changed;
        if (change == "a time step a little longer")
        {
            changed = frames.Count / 2;
            var f = frames[changed];
            // Five units are added in FrameTime's own units, so the longer step is again a whole
            // number of them.
            f.Delta = FrameTime.Seconds(FrameTime.UnitsOf(f.Delta) + 5);
            frames[changed] = f;
        }
        else
        {
            // The first shot's release (the mouse's, or Space's: Escape pauses) comes 20 frames later: the barrel swings on.
            changed = frames.FindIndex(60, f => f.Input.Has(InputFrame.Bits.DevicePointerUp) || (f.Input.Up & InputFrame.Bit(Key.Space)) != 0);
            var release = frames[changed].Input;
            // If the release is at frame 100, frames 100 to 119 repeat the input of frame 99,
            // which still holds the button, and frame 120 gets the release. Time steps and check
            // values stay as recorded because only Input is replaced.
            for (var i = changed; i < changed + 20; i++) frames[i] = frames[i] with { Input = frames[changed - 1].Input };
            frames[changed + 20] = frames[changed + 20] with { Input = release };
        }
        var writer = new FrameTrackWriter();
        foreach (var f in frames) writer.Add(f);
        var path = Write("changed.replay", With(replay, track: writer.Bytes.ToArray()).ToBytes());
        var playback = ReplayRoundTripTests.Check(path, out var exit);
        // A replay that goes apart makes the headless run exit with 1; the round-trip tests expect
        // 0 for one that matches.
        Assert.Equal(1, exit);
        Assert.False(playback.Matched);
        var frameNumber = int.Parse(System.Text.RegularExpressions.Regex.Match(playback.WentApart!, @"at frame (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The recording carries a check value only every RunCheck.Interval frames, so the
        // difference may be reported up to one interval after the changed frame, but not before
        // it.
        Assert.InRange(frameNumber, changed, changed + RunCheck.Interval);

        // Watched, the replay stops there and says where, in lines short enough for the window.
        var world = ReplayPlayer.NewWorld(seed: 999, SettingsStore.InMemory());
        using (Log.Capture())
        {
            var watched = ReplayPlayback.Start(world, ReplayFile.Load(path, out _)!, ReplayPlayback.Mode.Watch, quitWhenDone: false, now: true);
            HeadlessHost.Run(world, new HostOptions { Frames = replay.Frames });
            Assert.Equal(playback.WentApart, watched.WentApart);
            Assert.True(watched.Paused);
        }
        var overlay = world.FindComponent<ReplayOverlay>()!;
        Assert.Equal("REPLAY  WENT APART", overlay.Label!.Text);
        Assert.True(overlay.Apart!.SceneObject.ActiveInHierarchy);
        // The message is wrapped to fit the window, so line breaks are turned into spaces before
        // the search; the wrap may fall inside the phrase.
        Assert.Contains($"at frame {frameNumber}:", overlay.Apart.Text.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.All(overlay.Apart.Text.Split('\n'), line => Assert.InRange(line.Length, 1, 48));
    }

    [Fact]
    public void the_frame_stream_refuses_keys_buttons_and_sizes_this_build_does_not_have()
    {
        // The writer takes these values without complaint; it is the reader that refuses them, on
        // the call to Next that reaches the frame.
        var writer = new FrameTrackWriter();
        writer.Add(new RecordedFrame { Delta = 1f / 60f, Input = new InputFrame { Held = 1UL << 63 }, WindowWidth = 1280, WindowHeight = 720 });
        var e = Assert.Throws<FormatException>(() => new FrameTrackReader(writer.Bytes.ToArray()).Next(out _));
        Assert.Contains("a key this build does not have", e.Message, StringComparison.Ordinal);
        writer = new FrameTrackWriter();
        writer.Add(new RecordedFrame { Delta = 1f / 60f, WindowWidth = 99999, WindowHeight = 720 });
        Assert.Throws<FormatException>(() => new FrameTrackReader(writer.Bytes.ToArray()).Next(out _));
    }
}
