namespace AdSdk;

/// <summary>A banner's size in UI units (scaled with the UI like every other element).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}
