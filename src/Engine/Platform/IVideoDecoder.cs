namespace Engine;

/// <summary>A video being decoded: RGBA frames of a fixed size, one after the other.</summary>
public interface IVideoSource : IDisposable
{
    int Width { get; }
    int Height { get; }
    double FrameRate { get; }

    /// <summary>Reads the next frame into <paramref name="rgba"/> (Width × Height × 4 bytes); false at the end or on an error.</summary>
    bool ReadFrame(byte[] rgba);
}

/// <summary>Opens videos. Supplied by the host.</summary>
public interface IVideoDecoder
{
    /// <summary>Opens a local video file, or returns null with a reason.</summary>
    IVideoSource? Open(string path, out string why);
}
