using System.Numerics;
using Engine;

/// <summary>
/// Lays the home screen out from the window's shape, every frame. The begin backdrop covers the
/// screen standing on its bottom edge, so its own ground stays there; the ground strip lies over
/// it, and on the ground stand the gunner at the left and the tower with its monster at the right,
/// within safe margins and at most as far apart as on the 16:9 reference. Under the top banner the
/// logo heads a column of the menu (<see cref="Column"/>, top to bottom), which stands between the
/// two figures where there is room and above them where there is not (a portrait window); the
/// logo gives up height first when the window is short. All sizes are canvas units of the
/// reference layout at figure scale 1.
/// </summary>
public sealed class HomeLayout : Component
{
    /// <summary>An element standing in a group, from the group's bottom centre.</summary>
    public readonly record struct Part(SceneObject Element, Vector2 At, Vector2 Size);

    public const float Margin = 16f;
    public const float Gap = 12f;

    /// <summary>Kept clear at the top for the banner (50 high) and a little air.</summary>
    public const float TopReserve = 62f;

    /// <summary>The begin backdrop's natural size and its walking surface (20% above its bottom edge).</summary>
    public static readonly Vector2 BackdropSize = new(1280f, 720f);

    public const float BackdropSurface = 144.4f;

    /// <summary>The surface stands at most this share of the screen's height above its bottom edge.</summary>
    public const float MostGround = 0.25f;

    /// <summary>The ground strip's walking surface lies this share of its height under its top (18 px of 170).</summary>
    public const float GroundSurfaceShare = 18f / 170f;

    public static readonly Vector2 LogoSize = new(560f, 192f);
    public const float LogoLeast = 96f;

    public SceneObject? Backdrop;
    public SceneObject? Video;
    public UiImage? Ground;

    /// <summary>More copies of the ground beside the first, for windows wider than one strip.</summary>
    public UiImage[] GroundTiles = [];

    public SceneObject? Gunner;
    public Vector2 GunnerSize;

    /// <summary>The feet stand this far into the grass.</summary>
    public float GunnerSink;

    /// <summary>The gunner's centre from the screen's middle on the reference shape.</summary>
    public float GunnerX;

    public SceneObject? Tower;
    public Vector2 TowerSize;
    public float TowerSink;
    public float TowerX;
    public Part[] TowerParts = [];

    public SceneObject? Logo;

    /// <summary>The menu under the logo, top to bottom; the elements of one entry share its place (the hint and the quit question).</summary>
    public List<SceneObject[]> Column = [];

    /// <summary>The figures' scale this frame (1 on the reference shape).</summary>
    public float FigureScale { get; private set; } = 1f;

    protected override void OnCreated() => Lay();

    protected override void OnUpdate() => Lay();

    internal void Lay()
    {
        if ((Logo.Exists() ? Logo.GetComponentInParent<Canvas>() : null) is not { } canvas) return;
        var cam = World.Camera;
        var s = MathF.Max(canvas.ScaleFactor, 1e-6f);
        var full = new Vector2(cam.WindowWidth, cam.WindowHeight) / s;

        // The backdrop covers the screen from its bottom edge; its surface is kept low on a wide screen.
        var f = MathF.Max(full.X / BackdropSize.X, full.Y / BackdropSize.Y);
        var surface = MathF.Min(BackdropSurface * f, MostGround * full.Y);
        var backdropBottom = surface - BackdropSurface * f;
        Place(Backdrop, new Vector2(0f, backdropBottom), BackdropSize * f);
        Place(Video, new Vector2(0f, backdropBottom), BackdropSize * f);
        LayGround(surface, full.X);

        // Figures: as large as on the reference, smaller when the tower would reach the top.
        var k = Math.Clamp((full.Y - Margin - surface) / MathF.Max(TowerSize.Y - TowerSink, 1f), 0.3f, 1f);
        FigureScale = k;
        var gunner = GunnerSize * k;
        var tower = TowerSize * k;
        var gunnerX = -MathF.Min(-GunnerX * k, 0.5f * full.X - Margin - 0.5f * gunner.X);
        var towerX = MathF.Min(TowerX * k, 0.5f * full.X - Margin - 0.5f * tower.X);
        Place(Gunner, new Vector2(gunnerX, surface - GunnerSink * k), gunner);
        Place(Tower, new Vector2(towerX, surface - TowerSink * k), tower);
        foreach (var part in TowerParts) Place(part.Element, part.At * k, part.Size * k);
        var gunnerTop = surface - GunnerSink * k + gunner.Y;
        var towerTop = surface - TowerSink * k + tower.Y;

        // The column: between the figures where it fits, else above whichever figure it would meet.
        var width = LogoSize.X;
        var fixedHeight = 0f;
        foreach (var entry in Column)
        {
            var size = EntrySize(entry);
            width = MathF.Max(width, size.X);
            fixedHeight += size.Y + Gap;
        }
        var left = gunnerX + 0.5f * gunner.X + Gap;
        var right = towerX - 0.5f * tower.X - Gap;
        var x = right - left >= width ? Math.Clamp(0f, left + 0.5f * width, right - 0.5f * width) : 0f;
        var top = full.Y - TopReserve;
        var bottom = Margin;
        if (x - 0.5f * width < left) bottom = MathF.Max(bottom, gunnerTop + Gap);
        if (x + 0.5f * width > right) bottom = MathF.Max(bottom, towerTop + Gap);
        var logoHeight = Math.Clamp(top - bottom - fixedHeight, LogoLeast, LogoSize.Y);
        var logoWidth = MathF.Min(logoHeight * LogoSize.X / LogoSize.Y, full.X - 2f * Margin);
        logoHeight = logoWidth * LogoSize.Y / LogoSize.X;
        var spare = MathF.Max(0f, top - bottom - logoHeight - fixedHeight);
        // From the screen's top edge down.
        var y = full.Y - top + 0.5f * spare;
        Place(Logo, new Vector2(x, -y), new Vector2(logoWidth, logoHeight));
        y += logoHeight + Gap;
        foreach (var entry in Column)
        {
            var size = EntrySize(entry);
            foreach (var o in entry) Move(o, new Vector2(x, -y - 0.5f * size.Y));
            y += size.Y + Gap;
        }
    }

    private void LayGround(float surface, float screenWidth)
    {
        if (!Ground.Exists()) return;
        var height = surface / (1f - GroundSurfaceShare);
        var sprite = Ground.Sprite;
        var aspect = sprite is { Size.Y: > 0f } sp ? sp.Size.X / sp.Size.Y : 2000f / 170f;
        var width = height * aspect;
        Place(Ground.SceneObject, Vector2.Zero, new Vector2(width, height));
        for (var i = 0; i < GroundTiles.Length; i++)
        {
            var tile = GroundTiles[i];
            if (!tile.Exists()) continue;
            // Alternately right and left of the middle strip, as many as the screen needs.
            var n = i / 2 + 1;
            var side = i % 2 == 0 ? 1f : -1f;
            var needed = 0.5f * width + (n - 1) * width < 0.5f * screenWidth;
            tile.Enabled = needed && sprite != null;
            tile.Sprite = sprite;
            Place(tile.SceneObject, new Vector2(side * n * width, 0f), new Vector2(width, height));
        }
    }

    private static Vector2 EntrySize(SceneObject[] entry)
    {
        var size = Vector2.Zero;
        foreach (var o in entry)
            if (o.Exists() && o.ActiveSelf && o.GetComponent<UiRect>() is { } r) size = Vector2.Max(size, r.Size);
        return size;
    }

    private static void Place(SceneObject? o, Vector2 at, Vector2 size)
    {
        if (!o.Exists() || o.GetComponent<UiRect>() is not { } rect) return;
        rect.Size = size;
        o.LocalPosition = new Vector3(at, 0f);
    }

    private static void Move(SceneObject? o, Vector2 at)
    {
        if (o.Exists()) o.LocalPosition = new Vector3(at, 0f);
    }
}
