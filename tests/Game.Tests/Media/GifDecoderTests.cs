/*
 * Feeds GIFs built in memory to the desktop decoder and checks delays, composed pictures, size
 * limits and refusals. GifBuilder writes the files, so each test controls the exact rectangles,
 * delays and transparent index. Decoded frames are full canvases of RGBA bytes, whatever rectangle
 * the file stored, which is why pixels are looked up by canvas position. A refusal shows as a null
 * result with a text in error.
 */
using Engine.Desktop.Media;

namespace Game.Tests.Media;

public class GifDecoderTests
{
    private readonly DesktopMediaDecoder _decoder = new();

    [Fact]
    public void every_frame_comes_with_its_own_delay_and_short_delays_play_as_a_tenth_of_a_second()
    {
        var gif = new GifBuilder(4, 4, MediaFixtures.Palette)
            .Solid(1, 20).Solid(2, 0).Solid(3, 1).Solid(1, 2).Solid(2, 150)
            .Build();

        var data = _decoder.DecodeGif(gif, "g", out var error);

        Assert.NotNull(data);
        Assert.Equal("", error);
        Assert.Equal(5, data.Frames.Count);
        // 20 ms, 0 and 10 ms become 100 ms, 20 ms stays, 1.5 s stays.
        Assert.Equal([0.2f, 0.1f, 0.1f, 0.02f, 1.5f], data.Frames.Select(f => MathF.Round(f.DelaySeconds, 3)).ToArray());
        Assert.Equal((4, 4), (data.Width, data.Height));
        // Each pixel is four bytes, red first, so index 1 is the first pixel's green; the second
        // frame is palette entry 2, pure green.
        Assert.Equal(255, data.Frames[1].Texture.Pixels[1]);
    }

    [Fact]
    public void an_optimised_gif_with_partial_frames_decodes_to_the_same_pictures_as_a_full_frame_one()
    {
        const int w = 6, h = 5;
        // Three pictures: red, then a green square in the middle, then a blue pixel at the corner.
        var pictures = new byte[3][];
        pictures[0] = Enumerable.Repeat((byte)1, w * h).ToArray();
        pictures[1] = (byte[])pictures[0].Clone();
        // Covers x 2 to 4 and y 1 to 3, the same 3x3 square that the optimised file stores as its
        // second frame.
        for (var y = 1; y < 4; y++) for (var x = 2; x < 5; x++) pictures[1][y * w + x] = 2;
        pictures[2] = (byte[])pictures[1].Clone();
        pictures[2][0] = 3;

        var full = new GifBuilder(w, h, MediaFixtures.Palette);
        foreach (var p in pictures) full.Frame(p, 10);
        // Frame's default disposal of 1 leaves each picture in place, so the partial frames below
        // build on it.
        var optimised = new GifBuilder(w, h, MediaFixtures.Palette)
            .Frame(pictures[0], 10)
            // Only the changed rectangle, the rest kept from the frame before.
            .Frame(Enumerable.Repeat((byte)2, 9).ToArray(), 10, x: 2, y: 1, w: 3, h: 3)
            // A 2x2 rectangle whose unchanged pixels are transparent (index 0).
            .Frame([3, 0, 0, 0], 10, x: 0, y: 0, w: 2, h: 2, transparent: 0);

        var a = _decoder.DecodeGif(full.Build(), "full", out var e1);
        var b = _decoder.DecodeGif(optimised.Build(), "optimised", out var e2);

        // Asserting through True puts the decoder's error text into the failure message.
        Assert.True(a != null, e1);
        Assert.True(b != null, e2);
        Assert.Equal(3, b.Frames.Count);
        for (var i = 0; i < 3; i++) Assert.Equal(a.Frames[i].Texture.Pixels, b.Frames[i].Texture.Pixels);
        // And the pictures are the intended ones, not two equally wrong decodes.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, b.Frames[1].Texture.Pixels.AsSpan((2 * w + 3) * 4, 4).ToArray());
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, b.Frames[2].Texture.Pixels.AsSpan(0, 4).ToArray());
    }

    [Fact]
    public void a_gif_whose_frames_would_take_more_than_256_mb_is_refused_before_decoding()
    {
        // 70 tiny frames on a 1024x1024 screen: 280 MB once decoded, a few kilobytes on disk.
        var b = new GifBuilder(1024, 1024, MediaFixtures.Palette);
        // The size follows the canvas, not the 1x1 rectangles: a full frame takes 1024 x 1024 x 4
        // bytes, or 4 MB, so 64 frames make exactly 256 MB and 70 pass it.
        for (var i = 0; i < 70; i++) b.Frame([1], 10, w: 1, h: 1);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var data = _decoder.DecodeGif(b.Build(), "many", out var error);

        Assert.Null(data);
        Assert.StartsWith(MediaLimits.TooLargePrefix, error);
        Assert.Contains("70 frames", error);
        // Counts managed allocations on this thread, the building of the file included. One full
        // frame is 4,194,304 bytes, so two in managed arrays would already break the limit.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8_000_000);
    }

    /// <summary>
    /// A cut at 13 ends right after the screen descriptor (6 + 7 bytes), and one at 40 ends inside
    /// the looping block, which takes up bytes 25 to 43. A negative cut means half the file: 1420
    /// of 2841 bytes, inside the second frame's pixels, so one whole frame is not enough to be
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(40)]
    [InlineData(-2)]
    public void a_truncated_gif_is_refused(int cut)
    {
        var gif = MediaFixtures.Gif(4, w: 40, h: 30);
        var length = cut < 0 ? gif.Length / 2 : cut;

        var data = _decoder.DecodeGif(gif[..length], "cut", out var error);

        Assert.Null(data);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void a_picture_that_is_not_a_gif_is_refused_as_an_animation()
    {
        Assert.Null(_decoder.DecodeGif(MediaFixtures.Png(), "p.gif", out var error));
        Assert.Contains("not GIF", error);
    }

    [Fact]
    public void frames_reaching_outside_the_gif_canvas_are_clipped_to_it()
    {
        // An 8 x 6 canvas; the second frame sits at x 6 and is 4 wide, so half of it lies outside.
        var gif = new GifBuilder(8, 6, MediaFixtures.Palette)
            .Solid(1, 10)
            .Frame(Enumerable.Repeat((byte)2, 4 * 2).ToArray(), 10, x: 6, y: 4, w: 4, h: 2)
            .Frame(Enumerable.Repeat((byte)3, 2 * 2).ToArray(), 10, x: 20, y: 20, w: 2, h: 2)
            .Build();

        var data = new Engine.Desktop.Media.DesktopMediaDecoder().DecodeGif(gif, "wide", out var error);

        Assert.True(data != null, error);
        Assert.Equal((8, 6), (data.Width, data.Height));
        Assert.All(data.Frames, f => Assert.Equal((8, 6), (f.Texture.Width, f.Texture.Height)));
        var second = data.Frames[1].Texture.Pixels;
        // The row length of 8 is this canvas's width: pixel (7, 5) starts at byte (5 * 8 + 7) * 4
        // = 188.
        static byte[] Pixel(byte[] px, int x, int y) => px.AsSpan(((y * 8) + x) * 4, 4).ToArray();
        // Clipping leaves x 6 to 7 and y 4 to 5 of the second frame, so (7, 5) is green while the
        // pixels above and to the left keep the first frame's red.
        Assert.Equal([0, 255, 0, 255], Pixel(second, 7, 5));
        Assert.Equal([255, 0, 0, 255], Pixel(second, 7, 3));
        Assert.Equal([255, 0, 0, 255], Pixel(second, 5, 5));
        // A frame wholly outside changes nothing.
        Assert.Equal(second, data.Frames[2].Texture.Pixels);
    }

    [Fact]
    public void a_first_frame_larger_than_the_canvas_does_not_widen_the_picture()
    {
        var gif = new GifBuilder(8, 6, MediaFixtures.Palette)
            .Frame(Enumerable.Repeat((byte)1, 12 * 9).ToArray(), 10, w: 12, h: 9)
            .Solid(2, 10)
            .Build();

        var data = new Engine.Desktop.Media.DesktopMediaDecoder().DecodeGif(gif, "wide", out var error);

        Assert.True(data != null, error);
        Assert.Equal((8, 6), (data.Width, data.Height));
        Assert.All(data.Frames, f => Assert.Equal((8, 6), (f.Texture.Width, f.Texture.Height)));
        // Red in the bottom right corner shows that the oversized frame is cropped yet still fills
        // the canvas.
        Assert.Equal([255, 0, 0, 255], data.Frames[0].Texture.Pixels.AsSpan((5 * 8 + 7) * 4, 4).ToArray());
    }
}
