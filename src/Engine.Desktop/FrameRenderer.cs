using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws one frame of a world: the camera's background, the canvases behind the world, the
/// sprites, then the other canvases. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GpuTextures _gpu = new();
    private readonly SpriteDrawer _sprites;
    private readonly UiDrawer _ui;

    public FrameRenderer()
    {
        _sprites = new SpriteDrawer(_gpu);
        _ui = new UiDrawer(_gpu);
    }

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn => _sprites.Drawn;

    /// <summary>Textures held on the GPU.</summary>
    public int GpuTextureCount => _gpu.Count;

    public void Draw(World world)
    {
        var cam = world.Camera;
        _gpu.Keep(world.KeepOnGpu);
        // The bars of a letterboxed world are the sky colour; nothing of the world is drawn on them.
        Raylib.ClearBackground(cam.Background.ToRaylib());
        _ui.Draw(world, behindWorld: true);
        if (cam.IsLetterboxed)
            Raylib.BeginScissorMode(cam.ViewportX, cam.WindowHeight - cam.ViewportY - cam.ScreenHeight, cam.ScreenWidth, cam.ScreenHeight);
        _sprites.Draw(world);
        if (cam.IsLetterboxed) Raylib.EndScissorMode();
        _ui.Draw(world, behindWorld: false);
        _gpu.EndFrame();
    }

    public void Dispose() => _gpu.Dispose();
}
