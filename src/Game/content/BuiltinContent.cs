namespace Game.Content;

/// <summary>
/// The built-in pictures and sounds the content files stand in for (from the table of
/// <see cref="ContentSlot.All"/>), so that authors can start from the game's own art
/// (<c>--export-content</c>) and the report can tell a picture far from the size the scenes were
/// laid out for.
/// </summary>
public static class BuiltinContent
{
    /// <summary>The content files that stand in for a packed built-in one, in the table's order.</summary>
    public static IReadOnlyList<ContentFile> All { get; } = [.. ContentSlot.AllFiles.Where(f => f.BuiltinFile != null)];

    public static ContentFile? For(string contentPath) => All.FirstOrDefault(e => e.RelativePath == contentPath);

    /// <summary>The width and height of a packed PNG, read from its header, or null.</summary>
    public static (int Width, int Height)? PictureSize(string builtinFile)
    {
        var bytes = BuiltinArt.Bytes(builtinFile);
        if (bytes == null || bytes.Length < 24) return null;
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));
    }

    /// <summary>
    /// The canvas that puts a picture's <paramref name="pivot"/> (normalised, y up) at its centre: its
    /// size, and where the picture goes on it; null when the pivot is not on a whole pixel.
    /// </summary>
    public static (int Width, int Height, int X, int Y)? CentredCanvas(int w, int h, System.Numerics.Vector2 pivot)
    {
        double px = pivot.X * w, py = (1 - pivot.Y) * h;
        if (Math.Abs(px - Math.Round(px)) > 1e-3 || Math.Abs(py - Math.Round(py)) > 1e-3) return null;
        int x = (int)Math.Round(px), y = (int)Math.Round(py);
        int cw = 2 * Math.Max(x, w - x), ch = 2 * Math.Max(y, h - y);
        return (cw, ch, cw / 2 - x, ch / 2 - y);
    }

    /// <summary>The size of the exported template of <paramref name="entry"/>'s picture, or null for a sound.</summary>
    public static (int Width, int Height)? TemplateSize(ContentFile entry)
    {
        if (entry.BuiltinFile == null || PictureSize(entry.BuiltinFile) is not var (w, h)) return null;
        return entry.BuiltinPivot is { } pivot && CentredCanvas(w, h, pivot) is var (cw, ch, _, _) ? (cw, ch) : (w, h);
    }
}
