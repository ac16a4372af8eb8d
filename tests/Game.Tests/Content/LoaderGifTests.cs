/*
 * Checks how Loader.GetGif ends: with frames, with a failure callback, or with log lines alone. A
 * request only starts the work, and Settle on the content folder runs it to its end, so the
 * assertions come after it. An unreadable file calls the failure callback, while a file that is
 * read but holds no GIF calls neither.
 */
using Engine;
using Game.Tests.Media;
using Util;

namespace Game.Tests.Content;

public sealed class LoaderGifTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void a_gif_is_decoded_beside_the_queue_into_frames_with_point_filtering()
    {
        _folder.Write("AppResource/a.gif", MediaFixtures.Gif(4, delayCs: 25));
        List<GifFrame>? frames = null;

        Loader.GetGif("AppResource/a.gif", f => frames = f, _ => Assert.Fail("it can be read"));
        _folder.Settle();

        Assert.NotNull(frames);
        Assert.Equal(4, frames.Count);
        // GIF delays are in hundredths of a second, so 25 becomes 0.25 s.
        Assert.All(frames, f => Assert.Equal(0.25f, f.DelaySeconds, 3));
        Assert.All(frames, f => Assert.Equal(TextureFilter.Point, f.Texture.Filter));
        // The path is not kept in the loader's store, unlike one asked for through GetAsset.
        Assert.False(Loader.Instance.IsExists("AppResource/a.gif"));
    }

    [Fact]
    public void a_gif_holding_no_gif_data_logs_the_fixed_line_and_why_and_calls_neither_callback()
    {
        _folder.Write("AppResource/a.gif", "not a picture at all"u8.ToArray());
        using var log = Log.Capture();

        Loader.GetGif("AppResource/a.gif", _ => Assert.Fail("no frames"), _ => Assert.Fail("it was read"));
        _folder.Settle();

        Assert.Equal(["Gif texture get error.", $"Animation {_folder.PathOf("AppResource/a.gif")} cannot be used: not GIF data."], log.Lines);
    }

    [Fact]
    public void a_gif_that_cannot_be_read_fails_and_is_read_again_by_a_later_request()
    {
        var fails = 0;
        Loader.GetGif("AppResource/none.gif", _ => Assert.Fail("missing"), _ => fails++);
        _folder.Settle();
        Assert.Equal(1, fails);

        _folder.Write("AppResource/none.gif", MediaFixtures.Gif(3));
        var frames = 0;
        Loader.GetGif("AppResource/none.gif", f => frames = f.Count, _ => fails++);
        _folder.Settle();

        // The earlier failure was not remembered: fails stays at 1 and the new file gives its
        // three frames.
        Assert.Equal((1, 3), (fails, frames));
    }

    [Fact]
    public void a_gif_request_with_an_empty_path_does_nothing()
    {
        using var log = Log.Capture();

        Loader.GetGif("", _ => Assert.Fail("empty"), _ => Assert.Fail("empty"));
        _folder.Settle();

        Assert.Empty(log.Lines);
    }
}
