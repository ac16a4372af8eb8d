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

    private RenderTexture2D _stage;

    /// <summary>
    /// Draws the world into the window. A world played back from a recording keeps the window
    /// shape the run had, whatever the real window's: it is drawn at that size off screen and shown
    /// scaled to fit, with bars in the sky colour.
    /// </summary>
    public void Draw(World world)
    {
        var cam = world.Camera;
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (world.Playback == null || (cam.WindowWidth == w && cam.WindowHeight == h))
        {
            DrawWorld(world);
            return;
        }
        if (_stage.Id == 0 || _stage.Texture.Width != cam.WindowWidth || _stage.Texture.Height != cam.WindowHeight)
        {
            if (_stage.Id != 0) Raylib.UnloadRenderTexture(_stage);
            _stage = Raylib.LoadRenderTexture(cam.WindowWidth, cam.WindowHeight);
        }
        Raylib.BeginTextureMode(_stage);
        DrawWorld(world);
        Raylib.EndTextureMode();
        var scale = Math.Min(w / (float)cam.WindowWidth, h / (float)cam.WindowHeight);
        var (dw, dh) = (cam.WindowWidth * scale, cam.WindowHeight * scale);
        Raylib.ClearBackground(cam.Background.ToRaylib());
        // A render texture's rows run bottom to top.
        Raylib.DrawTexturePro(_stage.Texture, new Rectangle(0, 0, cam.WindowWidth, -cam.WindowHeight),
            new Rectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void DrawWorld(World world)
    {
        var cam = world.Camera;
        _tap?.FrameBegins();
        // Nothing of a letterboxed world's sprites is drawn on its bars: they show the sky colour and
        // whatever the canvases behind the world cover there (the game's backdrops cover the window).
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

    /// <summary>
    /// Uploads the world's kept pictures not yet on the GPU, for up to <paramref name="budget"/>
    /// (at least one picture): called once a frame is on the screen, so that no frame waits for
    /// pictures it does not draw. What a frame draws is uploaded as it draws it.
    /// </summary>
    public void UploadKept(World world, TimeSpan budget) =>
        _gpu.Keep(world.KeepOnGpu, System.Diagnostics.Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * System.Diagnostics.Stopwatch.Frequency));

    public void Dispose()
    {
        if (_stage.Id != 0) Raylib.UnloadRenderTexture(_stage);
        _gpu.Dispose();
    }
}
