/*
 * Turns PNG bytes into an RGBA texture: the header is checked in managed code, raylib decodes into
 * native memory, and the pixels are copied into a managed array before that memory is freed.
 */
using Raylib_cs;

namespace Engine.Desktop.Media;

/// <summary>A PNG packed into the program, through raylib's decoder (see <see cref="DesktopMediaDecoder.DecodePackedImage"/>).</summary>
internal static unsafe class PackedPictureDecoder
{
    // raylib tells of every picture it loads unless told otherwise.
    static PackedPictureDecoder() => NativeQuiet.QuietRaylib();

    public static (Texture? Value, string Error) Decode(byte[] data, string name)
    {
        if (PngHeader.Problem(data) is { } problem) return (null, problem);
        // raylib picks its decoder by this extension and reads it as a C string, so it must end in
        // a zero byte.
        var fileType = ".png\0"u8;
        Image image;
        fixed (byte* p = data)
        fixed (byte* t = fileType)
            image = Raylib.LoadImageFromMemory((sbyte*)t, p, data.Length);
        if (image.Data == null) return (null, "the picture data does not decode");
        try
        {
            if (image.Width > MediaLimits.MaxPictureSide || image.Height > MediaLimits.MaxPictureSide)
                return (null, $"{MediaLimits.TooLargePrefix}{image.Width}x{image.Height} pixels (at most {MediaLimits.MaxPictureSide}x{MediaLimits.MaxPictureSide})");
            // Must precede the copy, which counts four bytes a pixel: a 3x2 picture takes 24.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return (new Texture(image.Width, image.Height, pixels, name), "");
        }
        finally
        {
            // Runs on the size refusal too, and frees the converted buffer, since ImageFormat
            // updates the struct in place.
            Raylib.UnloadImage(image);
        }
    }
}
