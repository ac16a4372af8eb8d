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
        Raylib.ClearBackground(world.Camera.Background.ToRaylib());
        _ui.Draw(world, behindWorld: true);
        _sprites.Draw(world);
        _ui.Draw(world, behindWorld: false);
        _gpu.EndFrame();
    }

    public void Dispose() => _gpu.Dispose();
}
