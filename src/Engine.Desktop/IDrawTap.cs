using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Sees every call a frame makes to raylib, in order (benchmarks replay them exactly): texture
/// uploads and their sampling, the clear, scissor boxes, quads as sent, and fallback glyphs.
/// </summary>
public interface IDrawTap
{
    void FrameBegins();

    void FrameEnds();

    void Clear(Raylib_cs.Color color);

    void ScissorBegins(int x, int y, int width, int height);

    void ScissorEnds();

    /// <summary>A texture made on the GPU from these pixels (RGBA, rows top down).</summary>
    void Uploaded(uint id, int width, int height, ReadOnlySpan<byte> pixels);

    /// <summary>A texture's pixels replaced (video and GIF frames).</summary>
    void Updated(uint id, ReadOnlySpan<byte> pixels);

    void Sampling(uint id, Raylib_cs.TextureFilter filter, Raylib_cs.TextureWrap wrap);

    void Unloaded(uint id);

    /// <summary>One quad, its corners in the order they were sent.</summary>
    void Quad(uint texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Raylib_cs.Color color);

    /// <summary>A glyph of raylib's own font (a text without a font of its own).</summary>
    void Glyph(int codePoint, Vector2 at, float size, Raylib_cs.Color color);
}
