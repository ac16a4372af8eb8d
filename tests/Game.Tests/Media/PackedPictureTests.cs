/*
 * Checks DecodePackedImage against DecodeImage on one shared decoder: both read the same bytes and
 * must agree on size and on every pixel, for the built-in pictures and for a JPEG. Damaged PNGs
 * must give null and a reason instead. The last test drives WindowIcon.Make through a temporary
 * icon file, first whole and then cut, to see it switch to another picture and log why.
 */
using Engine.Desktop.Media;
using Game;
using SkiaSharp;

namespace Game.Tests.Media;

/// <summary>The program's own pictures are read without the picture library, and come out as it would read them.</summary>
[Collection(ProcessWide.Name)]
public class PackedPictureTests
{
    private readonly DesktopMediaDecoder _decoder = new();

    [Fact]
    public void every_packed_picture_has_the_pixels_the_content_folder_decoder_gives_it()
    {
        // With an empty list the loop below would check nothing and still pass.
        Assert.NotEmpty(BuiltinArt.PictureNames);
        foreach (var name in BuiltinArt.PictureNames)
        {
            var bytes = BuiltinArt.Bytes(name + ".png")!;
            var packed = _decoder.DecodePackedImage(bytes, name, out var why);
            var library = _decoder.DecodeImage(bytes, name, out var libraryWhy);
            Assert.True(packed != null, $"{name}: {why}");
            Assert.True(library != null, $"{name}: {libraryWhy}");
            // Size comes first because equal bytes don't prove equal shape: 2 x 8 and 4 x 4 pixels
            // both fill 64 bytes.
            Assert.Equal((library.Width, library.Height), (packed.Width, packed.Height));
            Assert.True(library.Pixels.AsSpan().SequenceEqual(packed.Pixels), $"{name}: the pixels differ");
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("bad header CRC")]
    [InlineData("no picture data")]
    public void a_damaged_packed_picture_is_refused_with_a_reason(string damage)
    {
        var png = PictureFixtures.Blocks(SKEncodedImageFormat.Png);
        // A PNG's signature takes bytes 0 to 7 and its IHDR chunk 8 to 32, the last four being the
        // CRC. Flipping byte 29 therefore spoils only the checksum, and cutting at 33 keeps a
        // whole header with nothing after it.
        var bytes = damage switch
        {
            "truncated" => png[..(png.Length / 2)],
            "bad header CRC" => Damaged(png, 29),
            _ => png[..33],
        };
        Assert.Null(_decoder.DecodePackedImage(bytes, "damaged.png", out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void a_packed_picture_that_is_no_png_goes_to_the_content_folder_decoder()
    {
        var jpeg = PictureFixtures.Blocks(SKEncodedImageFormat.Jpeg);
        var packed = _decoder.DecodePackedImage(jpeg, "blocks.jpg", out var why);
        Assert.True(packed != null, why);
        Assert.Equal(_decoder.DecodeImage(jpeg, "blocks.jpg", out _)!.Pixels, packed.Pixels);
    }

    [Fact]
    public void the_window_icon_comes_from_the_package_s_picture_and_from_the_built_in_one_when_that_is_damaged()
    {
        var dir = Directory.CreateTempSubdirectory("pc-icon-").FullName;
        try
        {
            var file = Path.Combine(dir, "icon.png");
            File.WriteAllBytes(file, MediaFixtures.Png(300, 200));
            var own = WindowIcon.Make(_decoder, file);
            Assert.Equal(WindowIcon.Sizes, own.Select(t => t.Width));
            Assert.All(own, t => Assert.Equal(t.Width, t.Height));

            // The first 100 bytes still hold the signature and the 33-byte header, so the damage
            // lies in what follows them.
            File.WriteAllBytes(file, MediaFixtures.Png(300, 200)[..100]);
            using var log = Engine.Log.Capture(quiet: true);
            var builtIn = WindowIcon.Make(_decoder, file);
            Assert.Equal(WindowIcon.Sizes, builtIn.Select(t => t.Width));
            Assert.NotEqual(own[0].Pixels, builtIn[0].Pixels);
            Assert.Contains(log.Lines, l => l.Contains("cannot be used", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static byte[] Damaged(byte[] png, int at)
    {
        var copy = (byte[])png.Clone();
        // XOR with 0xff changes a byte whatever its value, so the damage can't be a no-op.
        copy[at] ^= 0xff;
        return copy;
    }
}
