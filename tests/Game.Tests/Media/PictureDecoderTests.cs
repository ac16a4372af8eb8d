/*
 * Feeds DesktopMediaDecoder small generated or deliberately altered pictures and checks the
 * texture or the error text that comes back. Good pictures must come out as RGBA rows from the
 * top, turned by their recorded orientation and corrected for PNG gamma. Bad ones must give null
 * and a message naming the cause, and oversized ones must be refused without a large allocation.
 * Theory data is built by static methods that patch bytes at fixed file offsets, so those offsets
 * must match the PNG and JPEG layouts.
 */
using Engine.Desktop.Media;
using SkiaSharp;

namespace Game.Tests.Media;

public class PictureDecoderTests
{
    private readonly DesktopMediaDecoder _decoder = new();

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void a_picture_decodes_to_its_size_in_rgba(SKEncodedImageFormat format)
    {
        var texture = _decoder.DecodeImage(MediaFixtures.Png(32, 24, format), "p", out var error);

        Assert.NotNull(texture);
        Assert.Equal("", error);
        Assert.Equal((32, 24), (texture.Width, texture.Height));
        // Top-left pixel of the gradient: no red, no green, opaque.
        Assert.InRange(texture.Pixels[0], 0, 12);
        // Byte 3 of a pixel is its alpha, after red, green and blue.
        Assert.Equal(255, texture.Pixels[3]);
        // Rows run from the top: the bottom-left pixel is green.
        var bottomLeft = (23 * 32) * 4;
        // Row 23, column 0 starts at byte 23 * 32 * 4 = 2944, so its green is byte 2945. A picture
        // stored bottom row first would show almost no green there.
        Assert.True(texture.Pixels[bottomLeft + 1] > 200);
    }

    [Theory]
    [InlineData(4097, 10, "too large")]
    [InlineData(10, 4097, "too large")]
    [InlineData(100000, 100000, "too large")]
    public void a_picture_declaring_more_than_4096_pixels_a_side_is_refused_before_decoding(int w, int h, string expected)
    {
        var file = MediaFixtures.PngDeclaring(w, h);
        // A first call takes the one-time allocations, such as static set-up, so that the measured
        // call counts only its own.
        _decoder.DecodeImage(file, "warm-up", out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var texture = _decoder.DecodeImage(file, "huge", out var error);

        Assert.Null(texture);
        Assert.StartsWith(expected, error);
        Assert.Contains($"{w}x{h}", error);
        // The counter covers managed memory of this thread. Pixels for 100000 x 100000 would take
        // 40 GB, so staying under a megabyte shows that no such buffer was made.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    [Fact]
    public void a_picture_of_exactly_4096_pixels_a_side_is_not_refused_for_its_size()
    {
        var texture = _decoder.DecodeImage(MediaFixtures.PngDeclaring(4096, 4096), "edge", out var error);
        // Its data is that of a 4x4 picture, so it fails, but not for its size.
        Assert.Null(texture);
        Assert.DoesNotContain("too large", error);
    }

    [Fact]
    public void decoders_never_throw_and_always_say_why()
    {
        // Four kinds of bad input: nothing at all, half a PNG signature, zeros, and noise from a
        // fixed seed so that a failure repeats.
        byte[][] inputs = [[], [0x89, (byte)'P', (byte)'N', (byte)'G'], new byte[5000], RandomBytes(4096, 7)];
        foreach (var input in inputs)
        {
            Assert.Null(_decoder.DecodeImage(input, "x", out var e1));
            Assert.NotEqual("", e1);
            Assert.Null(_decoder.DecodeGif(input, "x", out var e2));
            Assert.NotEqual("", e2);
            Assert.Null(_decoder.DecodeAudio(input, "x", out var e3));
            Assert.NotEqual("", e3);
        }
    }

    /// <summary>For each recorded orientation, the stored pixel that shows at (x, y) of the upright picture (stored size w x h).</summary>
    private static (int X, int Y) StoredPixelShownAt(int orientation, int x, int y, int w, int h) => orientation switch
    {
        1 => (x, y),
        2 => (w - 1 - x, y),          // mirrored
        3 => (w - 1 - x, h - 1 - y),  // half a turn
        4 => (x, h - 1 - y),          // mirrored upside down
        5 => (y, x),                  // mirrored, on its side
        6 => (y, h - 1 - x),          // stored a quarter turn anticlockwise: shown turned clockwise
        7 => (w - 1 - y, h - 1 - x),
        _ => (w - 1 - y, x),          // stored a quarter turn clockwise
    };

    public static TheoryData<SKEncodedImageFormat, int, bool> Orientations()
    {
        // Both formats run through all eight orientations in Motorola order, 16 cases, and two
        // Intel-order cases follow.
        var data = new TheoryData<SKEncodedImageFormat, int, bool>();
        foreach (var format in new[] { SKEncodedImageFormat.Jpeg, SKEncodedImageFormat.Png })
            for (var o = 1; o <= 8; o++) data.Add(format, o, false);
        // Most phones write their EXIF in Intel byte order.
        data.Add(SKEncodedImageFormat.Jpeg, 6, true);
        data.Add(SKEncodedImageFormat.Png, 8, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void a_picture_is_shown_upright_by_its_recorded_orientation(SKEncodedImageFormat format, int orientation, bool intelOrder)
    {
        // The stored picture is 32 x 24 pixels. These stay the stored sizes throughout, while the
        // texture's own sizes may be swapped.
        const int w = 4 * PictureFixtures.Block, h = 3 * PictureFixtures.Block;
        var file = PictureFixtures.WithOrientation(PictureFixtures.Blocks(format), orientation, intelOrder);

        var texture = _decoder.DecodeImage(file, "turned", out var error);

        Assert.True(texture != null, error);
        // Orientations 5 to 8 lie on their side, so 32 x 24 must come out as 24 x 32.
        var swapped = orientation >= 5;
        Assert.Equal(swapped ? (h, w) : (w, h), (texture.Width, texture.Height));
        // The centre of every block shows the colour of the stored block the orientation puts there.
        for (var y = PictureFixtures.Block / 2; y < texture.Height; y += PictureFixtures.Block)
        {
            for (var x = PictureFixtures.Block / 2; x < texture.Width; x += PictureFixtures.Block)
            {
                // For example, with orientation 6 the shown pixel (4, 4) comes from stored (4, 24
                // - 1 - 4) = (4, 19). That is block (0, 2), whose colour is (0, 240, 0).
                var (sx, sy) = StoredPixelShownAt(orientation, x, y, w, h);
                var expected = PictureFixtures.BlockColour(sx / PictureFixtures.Block, sy / PictureFixtures.Block);
                var i = (y * texture.Width + x) * 4;
                // The margin of 12 absorbs JPEG loss. It can't confuse two blocks, since
                // neighbours differ by at least 80 in red or 120 in green.
                Assert.InRange(texture.Pixels[i], expected.Red - 12, expected.Red + 12);
                Assert.InRange(texture.Pixels[i + 1], expected.Green - 12, expected.Green + 12);
                Assert.InRange(texture.Pixels[i + 2], expected.Blue - 12, expected.Blue + 12);
            }
        }
    }

    /// <summary>A PNG's grey 128 as shown: browsers honour gAMA unless an sRGB or iCCP chunk says more.</summary>
    public static TheoryData<string, byte[], int> Gammas()
    {
        var grey = PictureFixtures.Grey(128);
        return new()
        {
            { "no colour information", grey, 128 },
            // Stored linear (gamma 1.0): 50 % light is shown as sRGB's 188.
            { "gAMA 1.0", PictureFixtures.WithChunk(grey, "gAMA", PictureFixtures.Gamma(100000)), 188 },
            { "gAMA 1/2.2, the usual value", PictureFixtures.WithChunk(grey, "gAMA", PictureFixtures.Gamma(45455)), 128 },
            // An sRGB chunk wins over gAMA, as the PNG standard says and browsers do.
            { "gAMA 1.0 beside an sRGB chunk", PictureFixtures.WithChunk(PictureFixtures.WithChunk(grey, "gAMA", PictureFixtures.Gamma(100000)), "sRGB", [0]), 128 },
        };
    }

    [Theory]
    [MemberData(nameof(Gammas))]
    public void a_png_gamma_is_honoured_as_browsers_do(string what, byte[] file, int shown)
    {
        var texture = _decoder.DecodeImage(file, what, out var error);

        Assert.True(texture != null, error);
        // Red alone is enough for a grey picture. The margin of 3 covers rounding and the small
        // difference between a 1/2.2 gamma and the sRGB curve.
        Assert.InRange(texture.Pixels[0], shown - 3, shown + 3);
    }

    public static TheoryData<string, byte[], string> BadPngHeaders()
    {
        var png = MediaFixtures.Png(8, 8);
        var badCrc = (byte[])png.Clone();
        // The header's CRC fills bytes 29 to 32, so this leaves the declared size intact and only
        // the checksum wrong.
        badCrc[30] ^= 0xFF;
        // The type of the first chunk stands at bytes 12 to 15, after the signature and the
        // chunk's length.
        var notIhdr = (byte[])png.Clone();
        "IHDX"u8.CopyTo(notIhdr.AsSpan(12));
        // Each row holds a label, the file and a piece of the expected message. The size messages
        // quote width before height, and the JPEG keeps its height of 24, hence 0x24.
        return new()
        {
            { "cut after its signature", png[..8], "the file is truncated" },
            { "header checksum wrong", badCrc, "damaged header" },
            { "no IHDR chunk first", notIhdr, "damaged header" },
            { "garbage after its signature", [.. png[..8], .. RandomBytes(3000, 5)], "damaged header" },
            { "width 0", MediaFixtures.PngDeclaring(0, 10), "width or height of 0 (0x10)" },
            { "height 0", MediaFixtures.PngDeclaring(10, 0), "width or height of 0 (10x0)" },
            { "jpeg of width 0", JpegDeclaringWidth(0), "width or height of 0 (0x24)" },
        };
    }

    /// <summary>A JPEG whose frame header declares <paramref name="width"/>.</summary>
    private static byte[] JpegDeclaringWidth(int width)
    {
        var jpeg = MediaFixtures.Png(32, 24, SKEncodedImageFormat.Jpeg);
        // Starts behind the two-byte start marker and hops from segment to segment. A segment's
        // big-endian length counts its own two bytes but not the marker's two, hence the 2 added.
        for (var at = 2; at + 4 < jpeg.Length; at += 2 + ((jpeg[at + 2] << 8) | jpeg[at + 3]))
        {
            // These markers open baseline, extended and progressive frames. Other segments are
            // skipped by their length.
            if (jpeg[at + 1] is not (0xC0 or 0xC1 or 0xC2)) continue;
            // After the marker come the length (2 bytes), the precision (1) and the height (2),
            // which puts the width, high byte first, at offsets 7 and 8.
            jpeg[at + 7] = (byte)(width >> 8);
            jpeg[at + 8] = (byte)width;
            return jpeg;
        }
        throw new InvalidOperationException("no frame header");
    }

    [Theory]
    [MemberData(nameof(BadPngHeaders))]
    public void a_png_with_a_bad_header_says_what_is_wrong(string what, byte[] file, string reason)
    {
        Assert.Null(_decoder.DecodeImage(file, what, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The same seed gives the same bytes on each run. The sound and video tests use this too.
    /// </summary>
    internal static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }
}
