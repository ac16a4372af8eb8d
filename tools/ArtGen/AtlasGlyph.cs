using SkiaSharp;

namespace ArtGen;

/// <summary>One glyph of a <see cref="FontAtlas"/> while the atlas is being laid out.</summary>
internal sealed class AtlasGlyph(int code, SKPath? path, int offsetX, int offsetY, int w, int h, int advance)
{
    public int Code { get; } = code;

    /// <summary>The outline with the pen at the origin on the baseline; null for a blank glyph.</summary>
    public SKPath? Path { get; } = path;

    /// <summary>Left of the glyph's box relative to the pen.</summary>
    public int OffsetX { get; } = offsetX;

    /// <summary>Top of the glyph's box relative to the baseline (negative: above it).</summary>
    public int OffsetY { get; } = offsetY;

    public int W { get; } = w;

    public int H { get; } = h;

    public int Advance { get; } = advance;

    public int AtlasX { get; set; }

    public int AtlasY { get; set; }
}
