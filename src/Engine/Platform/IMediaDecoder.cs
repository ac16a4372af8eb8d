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
