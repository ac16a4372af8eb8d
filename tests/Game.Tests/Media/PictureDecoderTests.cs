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
        Assert.Equal(255, texture.Pixels[3]);
        // Rows run from the top: the bottom-left pixel is green.
        var bottomLeft = (23 * 32) * 4;
        Assert.True(texture.Pixels[bottomLeft + 1] > 200);
    }

    [Theory]
    [InlineData(4097, 10, "too large")]
    [InlineData(10, 4097, "too large")]
    [InlineData(100000, 100000, "too large")]
    public void a_picture_declaring_more_than_4096_pixels_a_side_is_refused_before_decoding(int w, int h, string expected)
    {
        var file = MediaFixtures.PngDeclaring(w, h);
        _decoder.DecodeImage(file, "warm-up", out _);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var texture = _decoder.DecodeImage(file, "huge", out var error);

        Assert.Null(texture);
        Assert.StartsWith(expected, error);
        Assert.Contains($"{w}x{h}", error);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 1_000_000);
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

    internal static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }
}
