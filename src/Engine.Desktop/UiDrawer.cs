namespace Engine.Desktop;

/// <summary>Draws the canvases of one layer (behind the world, or over it) in their order.</summary>
internal sealed class UiDrawer(GpuTextures gpu, Quads quads)
{
    private readonly List<UiGraphic> _graphics = [];
    private readonly ImageDrawer _images = new(gpu, quads);
    private readonly TextDrawer _texts = new(gpu, quads);

    /// <param name="behindWorld">The canvases with a negative sort order (true) or the others.</param>
    public void Draw(World world, bool behindWorld)
    {
        var height = world.Camera.WindowHeight;
        var canvases = world.Ui.Canvases;
        for (var ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (canvas.SortOrder < 0 != behindWorld || !canvas.IsActiveAndEnabled) continue;
            _graphics.Clear();
            UiSystem.CollectGraphics(canvas, _graphics);
            for (var i = 0; i < _graphics.Count; i++)
            {
                var g = _graphics[i];
                if (world.Ui.GetScreenRect(g.SceneObject) is not { } rect) continue;
                switch (g)
                {
                    case UiImage image: _images.Draw(image, rect, height); break;
                    case UiRawImage raw: _images.Draw(raw, rect, height); break;
                    case UiText text: _texts.Draw(world, text, rect, height); break;
                }
            }
        }
        _graphics.Clear();
    }
}
