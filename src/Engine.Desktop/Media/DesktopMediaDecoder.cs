namespace Engine.Desktop.Media;

/// <summary>
/// The desktop's decoders: pictures (PNG, JPEG) and animated GIFs through SkiaSharp, sounds (MP3,
/// WAV, OGG) through raylib's decoder, which needs no window and no sound device. Safe to call from
/// any thread. Never throws: a file that cannot be used gives null and one clear error text; the
/// text of a file refused for its size begins with <see cref="MediaLimits.TooLargePrefix"/>.
/// </summary>
public sealed class DesktopMediaDecoder : IMediaDecoder
{
    public Texture? DecodeImage(byte[] data, string name, out string why) =>
        Guard(() => SkiaPictureDecoder.DecodePicture(data, name), out why);

    /// <summary>
    /// The program's own PNGs through raylib's decoder, which is loaded already: the picture library's
    /// first use scans every font installed on the machine (a tenth of a second here, more on a
    /// desktop with many fonts) and loads 9 MB of code, which a run that shows only its own pictures
    /// then never pays. The packed pictures are plain 8-bit sRGB, so both decoders give the same pixels.
    /// </summary>
    public Texture? DecodePackedImage(byte[] data, string name, out string why) =>
        PngHeader.IsPng(data) ? Guard(() => PackedPictureDecoder.Decode(data, name), out why) : DecodeImage(data, name, out why);

    public GifData? DecodeGif(byte[] data, string name, out string why) =>
        Guard(() => SkiaPictureDecoder.DecodeAnimation(data, name), out why);

    public AudioClip? DecodeAudio(byte[] data, string name, out string why) =>
        Guard(() => SoundDecoder.Decode(data, name), out why);

    private static T? Guard<T>(Func<(T? Value, string Error)> decode, out string error) where T : class
    {
        try
        {
            var (value, why) = decode();
            error = value == null ? (why.Length > 0 ? why : "does not decode") : "";
            return value;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A decoder library fault must not take the game down with it.
            error = "does not decode: " + e.Message;
            return null;
        }
        catch (OutOfMemoryException)
        {
            error = MediaLimits.TooLargePrefix + "not enough memory to decode it";
            return null;
        }
    }
}
