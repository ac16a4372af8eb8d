using System.Numerics;
using Engine;

/// <summary>
/// Sizes a screen element so that a picture of <see cref="NaturalSize"/> covers the whole canvas
/// at any window shape, keeping its proportions (the overflow is cut off at the screen's edges).
/// <see cref="Factor"/> is the picture's scale, canvas units per picture pixel, for the
/// <see cref="BackdropPlace"/> elements standing in it.
/// </summary>
public class BackdropCover : Component
{
    public Vector2 NaturalSize = new(1280f, 720f);

    public float Factor { get; private set; } = 1f;

    protected override void OnCreated() => Fit();

    protected override void OnUpdate() => Fit();

    internal void Fit()
    {
        if (SceneObject.GetComponentInParent<Canvas>() is not { } canvas || SceneObject.GetComponent<UiRect>() is not { } rect) return;
        var camera = World.Camera;
        var full = new Vector2(camera.ScreenWidth, camera.ScreenHeight) / MathF.Max(canvas.ScaleFactor, 1e-6f);
        Factor = MathF.Max(full.X / MathF.Max(NaturalSize.X, 1f), full.Y / MathF.Max(NaturalSize.Y, 1f));
        rect.Size = NaturalSize * Factor;
    }
}
