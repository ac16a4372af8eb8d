namespace Engine.Desktop.Media;

/// <summary>
/// What the decoders accept. Files beyond these are refused before any pixel or sample buffer is
/// made, so a hostile file cannot make the game allocate gigabytes.
/// </summary>
public static class MediaLimits
{
    /// <summary>Largest picture width or height, in pixels.</summary>
    public const int MaxPictureSide = 4096;

    /// <summary>Most bytes all decoded frames of one GIF may take together.</summary>
    public const long MaxGifDecodedBytes = 256L * 1024 * 1024;

    /// <summary>Most float samples (all channels) one decoded sound may hold: 256 MB.</summary>
    public const long MaxSoundSamples = 64L * 1024 * 1024;

    /// <summary>Frame delays of this many milliseconds or less play as <see cref="ShortDelayReplacementMs"/>.</summary>
    public const int ShortDelayMs = 10;

    public const int ShortDelayReplacementMs = 100;

    /// <summary>
    /// Error texts of refused files begin with this when the file is too large, so that callers
    /// (the content report) can tell "too large" from "does not decode".
    /// </summary>
    public const string TooLargePrefix = "too large: ";
}
