/*
 * Turns a UI image into textured quads or triangles on the screen. Both Draw methods get a texture
 * id from the shared GPU cache, set up texture coordinates, and place the result through a UiFrame
 * built from the element's rectangle. Whole images and straight fills go through Part, pies
 * through Radial. Positions and texture coordinates derive from the same fractions of the image,
 * counted from its bottom left, so a partial fill crops the picture and never squeezes it.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>UI images (whole, or filled in part: left to right, bottom to top, clockwise from the top) and raw images.</summary>
internal sealed class ImageDrawer(GpuTextures gpu, Quads quads)
{
    /// <summary>Texture coordinates of a sprite's rectangle: left, right, bottom, top.</summary>
    private readonly record struct Uv(float U0, float U1, float VBottom, float VTop)
    {
        /// <summary>
        /// Fraction (0, 0) is the bottom left and (1, 1) the top right.
        /// </summary>
        public Vector2 At(float fx, float fy) => new(U0 + (U1 - U0) * fx, VBottom + (VTop - VBottom) * fy);
    }

    public void Draw(UiImage image, UiScreenRect rect, float windowHeight)
    {
        uint tex;
        Uv uv;
        float aspect;
        if (image.Sprite is { } sprite)
        {
            var t = sprite.Texture;
            var r = sprite.Rect;
            tex = gpu.Get(t);
            // Sprite rectangles count rows from the top, so the bottom edge has the larger V: Y 16
            // and height 16 in a texture 64 high give VBottom 0.5 and VTop 0.25.
            uv = new Uv(r.X / t.Width, (r.X + r.Width) / t.Width, (r.Y + r.Height) / t.Height, r.Y / t.Height);
            aspect = r.Height > 0 ? r.Width / r.Height : 1f;
        }
        else
        {
            tex = Rlgl.GetTextureIdDefault();
            uv = new Uv(0, 1, 1, 0);
            // Zero turns PreserveAspect off below: a plain colour has no shape to keep.
            aspect = 0f;
        }
        var frame = new UiFrame(rect, windowHeight);
        var min = frame.Min;
        var size = frame.Size;
        if (image.PreserveAspect && aspect > 0f && size.X > 0f && size.Y > 0f)
        {
            // The tighter side decides and the rest is split evenly: a square sprite in 200 by 100
            // becomes 100 by 100, moved 50 along X.
            var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fit) * 0.5f;
            size = fit;
        }
        var color = image.Color.ToRaylib();
        var amount = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (amount > 0f) Part(frame, tex, uv, min, size, 0f, 0f, amount, 1f, color);
                break;
            case FillMethod.Vertical:
                if (amount > 0f) Part(frame, tex, uv, min, size, 0f, 0f, 1f, amount, color);
                break;
            case FillMethod.Radial:
                if (amount > 0f) Radial(frame, tex, uv, min, size, amount, color);
                break;
            default:
                Part(frame, tex, uv, min, size, 0f, 0f, 1f, 1f, color);
                break;
        }
    }

    public void Draw(UiRawImage raw, UiScreenRect rect, float windowHeight)
    {
        // Without a texture nothing is drawn, whereas a UiImage without a sprite is filled with
        // its colour.
        if (raw.Texture is not { } texture) return;
        var frame = new UiFrame(rect, windowHeight);
        Part(frame, gpu.Get(texture), new Uv(0, 1, 1, 0), frame.Min, frame.Size, 0f, 0f, 1f, 1f, raw.Color.ToRaylib());
    }

    /// <summary>The part of the image from (fx0, fy0) to (fx1, fy1), as fractions of it.</summary>
    private void Part(in UiFrame frame, uint tex, Uv uv, Vector2 min, Vector2 size,
        float fx0, float fy0, float fx1, float fy1, Raylib_cs.Color color)
    {
        float x0 = min.X + size.X * fx0, x1 = min.X + size.X * fx1;
        float y0 = min.Y + size.Y * fy0, y1 = min.Y + size.Y * fy1;
        // Corners go top left, bottom left, bottom right, top right; positions and texture
        // coordinates must keep the same order.
        quads.Draw(tex,
            frame.Map(x0, y1), frame.Map(x0, y0), frame.Map(x1, y0), frame.Map(x1, y1),
            uv.At(fx0, fy1), uv.At(fx0, fy0), uv.At(fx1, fy0), uv.At(fx1, fy1), color);
    }

    /// <summary>A pie from the top, clockwise, <paramref name="amount"/> of a full turn: a fan of triangles to the rectangle's edge.</summary>
    private void Radial(in UiFrame frame, uint tex, Uv uv, Vector2 min, Vector2 size, float amount, Raylib_cs.Color color)
    {
        var half = size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f) return;
        var centre = min + half;
        var sweep = amount * MathF.Tau;
        // Angle from straight up to the top right corner. The fan must break at each corner, or a
        // triangle would cut it off. For 200 by 100 the cuts lie near 63, 117, 243 and 297
        // degrees, so half a turn takes three triangles, ending at 63, 117 and 180.
        var corner = MathF.Atan2(half.X, half.Y);
        Span<float> cuts = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        var cMap = frame.Map(centre.X, centre.Y);
        var cUv = uv.At(0.5f, 0.5f);
        var from = 0f;
        var prev = Edge(centre, half, from);
        for (var i = 0; i <= cuts.Length; i++)
        {
            // The extra round after the last cut closes the stretch from the top left corner to
            // the sweep's end.
            var to = i < cuts.Length ? MathF.Min(cuts[i], sweep) : sweep;
            if (to <= from) continue;
            var next = Edge(centre, half, to);
            quads.Triangle(tex, cMap, frame.Map(prev.X, prev.Y), frame.Map(next.X, next.Y),
                cUv, UvOf(uv, min, size, prev), UvOf(uv, min, size, next), color);
            prev = next;
            from = to;
            if (from >= sweep) break;
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 centre, Vector2 half, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        // The ray stops at the nearer side; one almost parallel to a side never meets it, so
        // MaxValue leaves the choice to the other and avoids dividing by zero.
        var tx = MathF.Abs(s) > 1e-6f ? half.X / MathF.Abs(s) : float.MaxValue;
        var ty = MathF.Abs(c) > 1e-6f ? half.Y / MathF.Abs(c) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return centre + new Vector2(s * t, c * t);
    }

    private static Vector2 UvOf(Uv uv, Vector2 min, Vector2 size, Vector2 p) =>
        uv.At((p.X - min.X) / size.X, (p.Y - min.Y) / size.Y);
}
