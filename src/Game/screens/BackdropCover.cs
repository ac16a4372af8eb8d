using System.Numerics;
using Engine;

/// <summary>
/// Sizes a screen element so that a picture of <see cref="NaturalSize"/> covers the whole canvas
/// at any window shape, keeping its proportions (the overflow is cut off at the screen's edges).
/// <see cref="Factor"/> is the picture's scale, canvas units per picture pixel.
/// With <see cref="StandOnBottom"/>, a screen taller than the picture (a portrait window, where
/// the world shows more sky) gets the picture across its width standing on the bottom edge, so
/// that its horizon stays by the ground, and <see cref="Sky"/> carries the picture's top row up
/// to the screen's top edge.
/// </summary>
public class BackdropCover : Component
{
    public Vector2 NaturalSize = new(1280f, 720f);

    public bool StandOnBottom;

    /// <summary>An image on the picture's top edge (a child anchored there): the picture's top row, stretched up to the screen's top.</summary>
    public UiImage? Sky;

    public float Factor { get; private set; } = 1f;

    private readonly Dictionary<Sprite, Sprite> _topRows = [];

    protected override void OnCreated()
    {
        // Rows of pictures a kept scene showed before (content since reloaded) are not kept alive.
        _topRows.Clear();
        Factor = 1f;
        Fit();
    }

    protected override void OnUpdate() => Fit();

    internal void Fit()
    {
        if (SceneObject.GetComponentInParent<Canvas>() is not { } canvas || SceneObject.GetComponent<UiRect>() is not { } rect) return;
        var camera = World.Camera;
        // The whole window: while the world is shown in the old shape (letterboxed) its bars are the backdrop.
        var full = new Vector2(camera.WindowWidth, camera.WindowHeight) / MathF.Max(canvas.ScaleFactor, 1e-6f);
        var byWidth = full.X / MathF.Max(NaturalSize.X, 1f);
        var byHeight = full.Y / MathF.Max(NaturalSize.Y, 1f);
        var standing = StandOnBottom && byHeight > byWidth;
        Factor = standing ? byWidth : MathF.Max(byWidth, byHeight);
        rect.Size = NaturalSize * Factor;
        var y = standing ? -0.5f * (full.Y - rect.Size.Y) : 0f;
        var p = SceneObject.LocalPosition;
        if (p.Y != y) SceneObject.LocalPosition = p with { Y = y };
        FitSky(standing, full, rect.Size.Y);
    }

    private void FitSky(bool standing, Vector2 full, float pictureHeight)
    {
        if (Sky is not { IsDestroyed: false } sky || sky.SceneObject.GetComponent<UiRect>() is not { } skyRect) return;
        var picture = SceneObject.GetComponent<UiImage>();
        var source = picture is { IsActiveAndEnabled: true } ? picture.Sprite : null;
        var show = standing && source != null;
        if (sky.Enabled != show) sky.Enabled = show;
        if (!show) return;
        if (!_topRows.TryGetValue(source!, out var row))
        {
            var r = source!.Rect;
            row = new Sprite(source.Texture, new PixelRect(r.X, r.Y, r.Width, 1f), new Vector2(0.5f, 0.5f), source.PixelsPerUnit, source.Name + " sky");
            _topRows[source] = row;
        }
        if (sky.Sprite != row) sky.Sprite = row;
        // On the picture's top edge up to the screen's (a unit into the picture against a seam).
        skyRect.Size = new Vector2(full.X, full.Y - pictureHeight + 1f);
        sky.SceneObject.LocalPosition = new Vector3(0f, -1f, 0f);
    }
}
