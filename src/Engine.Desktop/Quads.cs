using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Textured quads with any four corners, through raylib's batch: one path for sprites (rotated,
/// scaled, flipped, narrowed by a turn about x or y), UI images, fills and glyphs.
/// </summary>
internal sealed class Quads
{
    private const int RlQuads = 7;

    /// <summary>Told of every quad sent (benchmarks), or null.</summary>
    public IDrawTap? Tap { get; set; }

    /// <summary>Draws corners <paramref name="p0"/>..<paramref name="p3"/> (window pixels, y down) in order around the quad.</summary>
    public void Draw(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color color)
    {
        // raylib culls back faces; a mirrored quad (negative scale, flip) is sent the other way round.
        var cross = (p1.X - p0.X) * (p2.Y - p1.Y) - (p1.Y - p0.Y) * (p2.X - p1.X);
        if (cross > 0f)
        {
            (p1, p3) = (p3, p1);
            (t1, t3) = (t3, t1);
        }
        Send(texture, p0, p1, p2, p3, t0, t1, t2, t3, color);
        if (Tap is { } tap) tap.Quad(texture, [p0, p1, p2, p3], [t0, t1, t2, t3], color);
    }

    /// <summary>A triangle, sent as a quad with its last corner repeated (as raylib does).</summary>
    public void Triangle(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2, Raylib_cs.Color color) =>
        Draw(texture, p0, p1, p2, p2, t0, t1, t2, t2, color);

    private static void Send(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(p0, t0); Vertex(p1, t1); Vertex(p2, t2); Vertex(p3, t3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 t)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
