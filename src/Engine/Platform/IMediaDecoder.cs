namespace Engine;

/// <summary>One decoded frame of an animated picture and how long it shows.</summary>
public sealed record GifFrame(Texture Texture, float DelaySeconds);

/// <summary>An animated picture, decoded.</summary>
public sealed record GifData(IReadOnlyList<GifFrame> Frames, int LoopCount, int Width, int Height);

/// <summary>
/// Turns file bytes into pictures and sounds. Supplied by the host; failures are returned as an
/// error text, never thrown.
/// </summary>
public interface IMediaDecoder
{
    Texture? DecodeImage(byte[] data, string name, out string why);

    /// <summary>
    /// A picture packed into the program itself (its own, trusted, as made): a host may read it by a
    /// lighter way than the content folder's pictures take. The same pixels either way.
    /// </summary>
    Texture? DecodePackedImage(byte[] data, string name, out string why) => DecodeImage(data, name, out why);

    GifData? DecodeGif(byte[] data, string name, out string why);

    AudioClip? DecodeAudio(byte[] data, string name, out string why);
}

/// <summary>Decodes nothing; what a world has until a host supplies decoders.</summary>
public sealed class NoMediaDecoder : IMediaDecoder
{
    public Texture? DecodeImage(byte[] data, string name, out string why) { why = "no picture decoder"; return null; }

    public GifData? DecodeGif(byte[] data, string name, out string why) { why = "no GIF decoder"; return null; }

    public AudioClip? DecodeAudio(byte[] data, string name, out string why) { why = "no sound decoder"; return null; }
}
