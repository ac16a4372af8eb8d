using System.Text.Json;

namespace Engine;

/// <summary>One glyph of a bitmap font, in atlas pixels.</summary>
public readonly record struct Glyph(int X, int Y, int W, int H, int XOffset, int YOffset, int Advance);

/// <summary>A font drawn from an atlas texture with a glyph table.</summary>
public sealed class BitmapFont
{
    private readonly Dictionary<int, Glyph> _glyphs;

    public BitmapFont(Texture atlas, int size, int lineHeight, int baseLine, Dictionary<int, Glyph> glyphs)
    {
        Atlas = atlas;
        Size = size;
        LineHeight = lineHeight;
        BaseLine = baseLine;
        _glyphs = glyphs;
    }

    public Texture Atlas { get; }

    /// <summary>The pixel size the atlas was rendered at.</summary>
    public int Size { get; }
    public int LineHeight { get; }
    public int BaseLine { get; }

    public bool TryGetGlyph(int codePoint, out Glyph glyph) =>
        _glyphs.TryGetValue(codePoint, out glyph) || _glyphs.TryGetValue('?', out glyph);

    /// <summary>Width of one line of text at <paramref name="fontSize"/>.</summary>
    public float Measure(string text, float fontSize)
    {
        var scale = fontSize / Size;
        var w = 0f;
        foreach (var ch in text)
            if (TryGetGlyph(ch, out var g)) w += g.Advance * scale;
        return w;
    }

    /// <summary>Reads the glyph table written beside the atlas: {"size","lineHeight","base","glyphs":{"65":{x,y,w,h,xoff,yoff,advance}}}.</summary>
    public static BitmapFont FromJson(Texture atlas, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var glyphs = new Dictionary<int, Glyph>();
        foreach (var p in root.GetProperty("glyphs").EnumerateObject())
        {
            var g = p.Value;
            glyphs[int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)] = new Glyph(
                g.GetProperty("x").GetInt32(), g.GetProperty("y").GetInt32(),
                g.GetProperty("w").GetInt32(), g.GetProperty("h").GetInt32(),
                g.GetProperty("xoff").GetInt32(), g.GetProperty("yoff").GetInt32(),
                g.GetProperty("advance").GetInt32());
        }
        return new BitmapFont(atlas, root.GetProperty("size").GetInt32(),
            root.GetProperty("lineHeight").GetInt32(), root.GetProperty("base").GetInt32(), glyphs);
    }
}
