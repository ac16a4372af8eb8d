using System.Numerics;
using Engine;

/// <summary>
/// Fits the play field to the screen when the play scene loads: the ground on the bottom edge and
/// centred, the second ground tile one map section to the right, the player on the layout anchor.
/// </summary>
public class Adaptive : Component
{
    /// <summary>The ground sprite of the first ground tile, "map/1/DiTu".</summary>
    public SpriteRenderer? DiTu1;

    /// <summary>The ground sprite of the second ground tile, "map/2/DiTu".</summary>
    public SceneObject? DiTu2;

    /// <summary>The player; its sprite's height is used.</summary>
    public SceneObject? PlayerColler;

    /// <summary>The second ground tile, "map/2".</summary>
    public SceneObject? Map2;

    private Vector2 ScreenPostion;

    /// <summary>The layout anchor the player stands on.</summary>
    public SceneObject? shipei;

    /// <summary>Authoring aid: fills the ground references by their paths.</summary>
    public void Reset()
    {
        DiTu1 = World.Find("map/1/DiTu")?.GetComponent<SpriteRenderer>();
        DiTu2 = World.Find("map/2/DiTu");
        Map2 = World.Find("map/2");
    }

    // Runs after the game state's creation, which measures the map section width first.
    protected override void OnCreated() => ShiPeiMap();

    /// <summary>The fitting; see the type's summary.</summary>
    public void ShiPeiMap()
    {
        var cam = World.Camera;
        // Integer halving: an odd width drops its last column.
        var p = cam.ScreenToWorldPoint(new Vector3(cam.ScreenWidth / 2, cam.ScreenHeight, 0f));
        var h = DiTu1.Exists() ? DiTu1.Bounds.Size.Y : 0f;
        ScreenPostion = new Vector2(p.X, 0.5f * h - p.Y);
        if (DiTu1.Exists())
        {
            DiTu1.SceneObject.Position = new Vector3(ScreenPostion.X, ScreenPostion.Y, 0f);
            if (DiTu2.Exists()) DiTu2.LocalPosition = DiTu1.SceneObject.LocalPosition;
        }
        var gs = GameInfoColler.Live;
        if (Map2.Exists()) Map2.Position = new Vector3(gs?.Distance ?? 0f, 0f, 0f);
        if (!shipei.Exists() || !PlayerColler.Exists()) return;
        var s = shipei.Position;
        var sprite = PlayerColler.GetComponent<SpriteRenderer>();
        var ph = sprite.Exists() ? sprite.Bounds.Size.Y : 0f;
        PlayerColler.Position = new Vector3(s.X, s.Y + 0.5f * ph, 0f);
    }
}
