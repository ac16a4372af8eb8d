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
    Texture? DecodeImage(byte[] data, string name, out string error);

    GifData? DecodeGif(byte[] data, string name, out string error);

    AudioClip? DecodeAudio(byte[] data, string name, out string error);
}

/// <summary>Decodes nothing; what a world has until a host supplies decoders.</summary>
public sealed class NoMediaDecoder : IMediaDecoder
{
    public Texture? DecodeImage(byte[] data, string name, out string error) { error = "no picture decoder"; return null; }

    public GifData? DecodeGif(byte[] data, string name, out string error) { error = "no GIF decoder"; return null; }

    public AudioClip? DecodeAudio(byte[] data, string name, out string error) { error = "no sound decoder"; return null; }
}
