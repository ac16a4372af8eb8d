/*
 * Plays small generated videos through FfmpegVideoDecoder, first directly and then through a
 * VideoPlayer in a headless world. The direct tests open a file, read frames into one buffer until
 * ReadFrame returns false, and compare count and size. The player tests call Play and then step
 * the world through RunUntil until frames or an error appear. Every video is written to a
 * temporary folder owned by the test instance.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop.Media;
using Testing;

namespace Game.Tests.Media;

/// <summary>
/// One test changes PATH for the whole process. xUnit runs the classes of one collection one after
/// another, so others in this collection never see the change.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class VideoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, and Dispose
    /// removes it with all it holds.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("pc-video-");

    public void Dispose() => _dir.Delete(true);

    private string Write(string name, byte[] data)
    {
        var path = Path.Combine(_dir.FullName, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    [Fact]
    public void ffmpeg_streams_every_frame_at_the_size_and_rate_of_the_video()
    {
        // A name a shell would split, and one ffmpeg would take for an option, play all the same.
        var path = Write("-odd name; $(x).mp4", MediaFixtures.Mp4());

        using var stream = new FfmpegVideoDecoder().Open(path, out var error);

        Assert.True(stream != null, error);
        Assert.Equal((32, 24, 10.0), (stream.Width, stream.Height, stream.FrameRate));
        // Four bytes a pixel: 32 * 24 * 4 = 3072 bytes, filled anew by each read.
        var frame = new byte[32 * 24 * 4];
        var frames = 0;
        while (stream.ReadFrame(frame)) frames++;
        Assert.Equal(10, frames);
        Assert.Equal(255, frame[3]);
    }

    public static TheoryData<string, int, int> Odd() => new()
    {
        { "on its side", 24, 32 },
        { "two videos", 32, 24 },
        // Stored 32 x 24 with pixels twice as wide as high: shown, and so streamed, 64 x 24.
        { "pixels twice as wide", 64, 24 },
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void frames_come_at_the_size_the_stream_reports(string what, int width, int height)
    {
        var path = Write("odd.mp4", what switch
        {
            "on its side" => MediaFixtures.Mp4OnItsSide(),
            "two videos" => MediaFixtures.Mp4WithTwoVideos(),
            _ => MediaFixtures.Mp4WidePixels(),
        });

        using var stream = new FfmpegVideoDecoder().Open(path, out var error);

        Assert.True(stream != null, error);
        Assert.Equal((width, height), (stream.Width, stream.Height));
        // A size that differs from the frames' would cut the data into more (or fewer) pieces.
        var frame = new byte[width * height * 4];
        var frames = 0;
        while (stream.ReadFrame(frame)) frames++;
        // Were the wide video reported as 32 x 24, its 6144-byte frames would be read in halves
        // and count 20. On its side, 24 x 32 takes as many bytes as 32 x 24, so there the size
        // check above is what tells them apart.
        Assert.Equal(10, frames);
    }

    [Fact]
    public void the_video_player_shows_frames_of_a_generated_mp4()
    {
        var path = Write("clip.mp4", MediaFixtures.Mp4());
        var world = new World(new WorldOptions { Platform = new Platform { VideoDecoder = new FfmpegVideoDecoder() } });
        var player = world.CreateObject("video").AddComponent<VideoPlayer>();
        player.Url = "file:///" + path;
        var image = world.CreateObject("image").AddComponent<UiRawImage>();
        player.TargetImage = image;

        player.Play();
        // Waits on a condition rather than a fixed number of steps, because ffmpeg delivers frames
        // at its own pace.
        RunUntil(world, () => player.FramesShown >= 3);

        Assert.Equal("", player.Error);
        Assert.NotNull(player.Texture);
        Assert.Equal((32, 24), (player.Texture.Width, player.Texture.Height));
        // The image must hold the player's very texture object, not an equal one.
        Assert.Same(player.Texture, image.Texture);
        player.Stop();
    }

    public static TheoryData<string> Failures() => new() { "no ffmpeg", "garbage" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void a_video_that_cannot_play_logs_one_line_and_draws_nothing(string why)
    {
        // The case without ffmpeg gets a good video, so that the missing program is the only
        // possible cause of failure.
        var path = why == "garbage" ? Write("bad.mp4", PictureDecoderTests.RandomBytes(5000, 1)) : Write("ok.mp4", MediaFixtures.Mp4());
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        // Without ffmpeg on PATH: a PATH of one empty folder.
        if (why == "no ffmpeg") Environment.SetEnvironmentVariable("PATH", _dir.CreateSubdirectory("empty").FullName);
        try
        {
            var world = new World(new WorldOptions { Platform = new Platform { VideoDecoder = new FfmpegVideoDecoder() } });
            var player = world.CreateObject("video").AddComponent<VideoPlayer>();
            player.Url = "file:///" + path;
            using var log = Log.Capture();

            player.Play();
            RunUntil(world, () => player.Error.Length > 0);
            // Five more steps after the error give a line logged on every step the chance to show
            // up, which Assert.Single would then reject.
            HeadlessHost.Step(world, 5);

            var line = Assert.Single(log.Lines);
            Assert.Contains(why == "garbage" ? "not a video that decodes" : "ffmpeg was not found on PATH", line);
            Assert.Null(player.Texture);
            Assert.Equal(0, player.FramesShown);
        }
        finally
        {
            // Runs even when an assertion fails, as later tests in this process need ffmpeg on
            // PATH again.
            Environment.SetEnvironmentVariable("PATH", oldPath);
        }
    }

    /// <summary>
    /// Steps the world until the condition holds, pausing a millisecond between tries. Running out
    /// of time throws, so a caller that goes on can rely on the condition having come true.
    /// </summary>
    internal static void RunUntil(World world, Func<bool> done)
    {
        if (!Patience.Until(done, () => HeadlessHost.Step(world), pauseMs: 1))
            throw new TimeoutException($"the condition did not come true in {Patience.Limit.TotalSeconds:0} s");
    }
}
