using System.Numerics;

namespace Engine;

public enum CanvasMode
{
    /// <summary>Laid over the screen, scaled from a reference resolution.</summary>
    Screen,

    /// <summary>Placed in the world by its object's transform; one canvas unit is <see cref="Canvas.WorldUnitsPerPixel"/>.</summary>
    World,
}

/// <summary>
/// The root of a UI tree. Screen canvases draw over the world unless <see cref="SortOrder"/> is
/// negative, in which case they draw behind it (a backdrop).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    /// <summary>The resolution the layout was made for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales with the screen width, 1 with the height, between them a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in this order; below 0 behind the world sprites.</summary>
    public int SortOrder { get; set; }

    /// <summary>For world canvases: world units per canvas unit.</summary>
    public float WorldUnitsPerPixel { get; set; } = 0.01f;

    private (CanvasMode Mode, Vector2 ReferenceResolution, float MatchWidthOrHeight, int SortOrder, float WorldUnitsPerPixel) _built;

    protected override void KeepBuilt() => _built = (Mode, ReferenceResolution, MatchWidthOrHeight, SortOrder, WorldUnitsPerPixel);

    protected override void RestoreBuilt() => (Mode, ReferenceResolution, MatchWidthOrHeight, SortOrder, WorldUnitsPerPixel) = _built;

    /// <summary>Screen pixels per canvas unit, for screen canvases.</summary>
    public float ScaleFactor
    {
        get
        {
            var cam = World.Camera;
            if (Mode == CanvasMode.World) return 1f / MathF.Max(cam.UnitsPerPixel, 1e-6f) * WorldUnitsPerPixel;
            var w = cam.WindowWidth / MathF.Max(ReferenceResolution.X, 1f);
            var h = cam.WindowHeight / MathF.Max(ReferenceResolution.Y, 1f);
            if (w <= 0f || h <= 0f) return 1f;
            var logW = MathF.Log2(w);
            var logH = MathF.Log2(h);
            return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    protected override void OnCreated() => World.Ui.Register(this);

    protected override void OnDestroyed() => World.Ui.Unregister(this);
}
