using System.Numerics;

namespace Engine;

/// <summary>
/// The orthographic main camera. The world is fitted to a shape when a scene loads; a window
/// resized afterwards shows that same shape, scaled to fit and centred (letterboxed), until the
/// next scene load fits the new one. Screen points are pixels of that world viewport with the
/// origin at its bottom left and y up; window points are pixels of the whole window, the same way
/// up. Hosts report the window with <see cref="SetWindowSize"/>.
/// </summary>
public sealed class Camera
{
    private int _fitWidth = 1280, _fitHeight = 720;

    public Vector3 Position { get; set; } = new(0, 0, -10);

    /// <summary>Half the height the world is laid out for, in world units; a screen narrower than <see cref="MinAspect"/> shows more (<see cref="HalfHeight"/>).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// The world in view is never narrower than this shape (width over height) at
    /// <see cref="OrthographicSize"/>: a taller screen shows more height instead of less width.
    /// 0 keeps the height whatever the shape.
    /// </summary>
    public float MinAspect { get; set; }

    /// <summary>Half the visible height in world units.</summary>
    public float HalfHeight => MinAspect > 0f && Aspect < MinAspect ? OrthographicSize * MinAspect / Aspect : OrthographicSize;

    /// <summary>The whole window in pixels; screen canvases and the pointer live in it.</summary>
    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    /// <summary>The world viewport in window pixels: what the world sees as its screen.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Left edge of the world viewport in the window (the width of the left bar).</summary>
    public int ViewportX { get; private set; }

    /// <summary>Bottom edge of the world viewport in the window (the height of the bottom bar).</summary>
    public int ViewportY { get; private set; }

    /// <summary>The world is shown in a part of the window only, with bars around it.</summary>
    public bool IsLetterboxed => ScreenWidth != WindowWidth || ScreenHeight != WindowHeight;

    /// <summary>The sky colour: what is behind every sprite, and the colour of the bars.</summary>
    public Color Background { get; set; } = new(0.53f, 0.75f, 0.92f);

    public float Aspect => ScreenHeight == 0 ? 1f : ScreenWidth / (float)ScreenHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ScreenHeight == 0 ? 0f : 2f * HalfHeight / ScreenHeight;

    /// <summary>The window has this size now; the world keeps the shape it was fitted to.</summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == WindowWidth && height == WindowHeight) return;
        WindowWidth = width;
        WindowHeight = height;
        Layout();
    }

    /// <summary>Fits the world to the window's shape (a scene load).</summary>
    public void FitToWindow()
    {
        if (_fitWidth != WindowWidth || _fitHeight != WindowHeight) FittedShapes++;
        _fitWidth = WindowWidth;
        _fitHeight = WindowHeight;
        Layout();
    }

    /// <summary>How many times the world was fitted to another shape: what was laid out for the last one may be out of place.</summary>
    internal int FittedShapes { get; private set; }

    /// <summary>Sets the window and fits the world to it at once (start-up, tests).</summary>
    public void SetScreenSize(int width, int height)
    {
        SetWindowSize(width, height);
        FitToWindow();
    }

    private void Layout()
    {
        var scale = Math.Min(WindowWidth / (double)_fitWidth, WindowHeight / (double)_fitHeight);
        // The shape is kept to the pixel; a size one pixel off the window is the window.
        var w = (int)Math.Round(_fitWidth * scale);
        var h = (int)Math.Round(_fitHeight * scale);
        if (Math.Abs(w - WindowWidth) <= 1) w = WindowWidth;
        if (Math.Abs(h - WindowHeight) <= 1) h = WindowHeight;
        ScreenWidth = Math.Max(1, w);
        ScreenHeight = Math.Max(1, h);
        ViewportX = (WindowWidth - ScreenWidth) / 2;
        ViewportY = (WindowHeight - ScreenHeight) / 2;
    }

    /// <summary>A screen point (pixels; z is the distance from the camera) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var upp = UnitsPerPixel;
        return new Vector3(
            Position.X + (screen.X - ScreenWidth * 0.5f) * upp,
            Position.Y + (screen.Y - ScreenHeight * 0.5f) * upp,
            Position.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var upp = UnitsPerPixel;
        if (upp == 0f) return Vector3.Zero;
        return new Vector3(
            (world.X - Position.X) / upp + ScreenWidth * 0.5f,
            (world.Y - Position.Y) / upp + ScreenHeight * 0.5f,
            world.Z - Position.Z);
    }

    /// <summary>A world point in window pixels (origin bottom left, y up).</summary>
    public Vector2 WorldToWindowPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return new Vector2(p.X + ViewportX, p.Y + ViewportY);
    }
}
