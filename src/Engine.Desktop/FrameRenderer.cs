using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws one frame of a world: the camera's background, the canvases behind the world, the
/// sprites, then the other canvases. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GpuTextures _gpu = new();
    private readonly Quads _quads = new();
    private readonly SpriteDrawer _sprites;
    private readonly UiDrawer _ui;
    private IDrawTap? _tap;

    public FrameRenderer()
    {
        _sprites = new SpriteDrawer(_gpu, _quads);
        _ui = new UiDrawer(_gpu, _quads);
    }

    /// <summary>Told of every call a frame makes to raylib, in order (benchmarks), or null.</summary>
    public IDrawTap? Tap
    {
        get => _tap;
        set => _tap = _gpu.Tap = _quads.Tap = value;
    }

    public void Draw(World world)
    {
        var cam = world.Camera;
        _tap?.FrameBegins();
        _gpu.Keep(world.KeepOnGpu);
        // The bars of a letterboxed world are the sky colour; nothing of the world is drawn on them.
        var background = cam.Background.ToRaylib();
        Raylib.ClearBackground(background);
        _tap?.Clear(background);
        _ui.Draw(world, behindWorld: true);
        if (cam.IsLetterboxed)
        {
            var (x, y) = (cam.ViewportX, cam.WindowHeight - cam.ViewportY - cam.ScreenHeight);
            Raylib.BeginScissorMode(x, y, cam.ScreenWidth, cam.ScreenHeight);
            _tap?.ScissorBegins(x, y, cam.ScreenWidth, cam.ScreenHeight);
        }
        _sprites.Draw(world);
        if (cam.IsLetterboxed)
        {
            Raylib.EndScissorMode();
            _tap?.ScissorEnds();
        }
        _ui.Draw(world, behindWorld: false);
        _gpu.EndFrame();
        _tap?.FrameEnds();
    }

    public void Dispose() => _gpu.Dispose();
}
