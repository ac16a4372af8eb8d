using System.Numerics;
using Ad.Tool;
using AdSdk;
using Engine;

/// <summary>
/// Puts the content's pictures on the play scene's sprites when the scene loads, shows the bottom
/// banner, and shows the player as a still picture or an animated GIF with the health bar above it.
/// </summary>
public class ImageGenHuan : Component
{
    /// <summary>0 and 1 the ground sprites, 2 the player's weapon, 3 the player, 4 and 5 the map sprites.</summary>
    public List<SpriteRenderer> sr = [];

    /// <summary>The player's health bar, placed above the player.</summary>
    public SceneObject? PlayerUI;

    /// <summary>
    /// The width the ground pictures are fitted to (one screen width, the distance of one map travel,
    /// so that the tiles join up after every kill); 0 takes them at their own width.
    /// </summary>
    public float GroundWidth;

    /// <summary>The width the map pictures are repeated to cover (their wrap distance); 0 takes them as they are.</summary>
    public float MapWidth;

    /// <summary>The map sprites' pivot: where a replaced picture stands on its object (the built-in hills stand on their foot).</summary>
    public Vector2 MapPivot = new(0.5f, 0f);

    private bool gifison;
    private float giftime;
    private int numa;
    private Vector2 vea;

    protected override void OnCreated()
    {
        gifison = false;
        giftime = 0f;
        numa = 0;
        vea = Vector2.Zero;
        // An empty slot keeps the built-in picture: a vanished ground or barrel is never what an author meant.
        if (LoadImage.Sp[1] is { } ground)
        {
            var fitted = GroundWidth > 0f ? Game.TiledArt.Fitted(World, ground.Texture, GroundWidth, ground.Pivot, ground.Name) : ground;
            Apply(0, fitted);
            Apply(1, fitted);
        }
        if (LoadImage.Sp[5] is { } weapon) Apply(2, WithPivotOf(weapon, 2));
        if (LoadImage.Sp[9] is { } map)
        {
            var covering = MapWidth > 0f ? Game.TiledArt.Covering(World, map.Texture, MapWidth, MapPivot, map.Name) : map;
            Apply(4, covering);
            Apply(5, covering);
        }
        AdManager.Instance.ShowAdBanner("B1", AdPosition.Bottom, null);
    }

    /// <summary>The play screen's banner goes with it: the next screen shows its own.</summary>
    protected override void OnDestroyed() => AdManager.Instance.HideAdBannerIfShown();

    protected override void OnUpdate()
    {
        if (sr.Count <= 3 || sr[3] is not { IsDestroyed: false } player) return;
        if (LoadImage.Sp[7] is { } still && !gifison)
        {
            player.Sprite = still;
            var b = player.Bounds;
            vea = new Vector2(player.SceneObject.Position.X, player.SceneObject.Position.Y);
            vea.Y += b.Size.Y;
            PlaceBar();
            gifison = true;
            return;
        }

        var frames = LoadImage.playGif;
        if (frames.Count < 3) return;
        giftime += Time.DeltaTime;
        // Each frame shows for its own GIF's delay, and every frame shows, the last one included.
        var delays = LoadImage.playGifDelay;
        if (numa < delays.Count && numa < frames.Count && giftime > delays[numa])
        {
            player.Sprite = frames[numa];
            numa++;
            if (numa >= frames.Count) numa = 0;
            giftime = 0f;
        }
        if (!gifison)
        {
            vea = new Vector2(player.SceneObject.Position.X, player.SceneObject.Position.Y);
            vea.Y += 0.8f;
            PlaceBar();
        }
        gifison = true;
    }

    private void Apply(int index, Sprite sprite)
    {
        if (index < sr.Count && sr[index] is { IsDestroyed: false } renderer) renderer.Sprite = sprite;
    }

    /// <summary>
    /// The weapon turns about its trunnion: a replaced barrel keeps the built-in one's pivot, so it
    /// still turns on its carriage instead of about its own middle.
    /// </summary>
    private Sprite WithPivotOf(Sprite picture, int index)
    {
        if (index >= sr.Count || sr[index] is not { IsDestroyed: false, Sprite: { } builtIn }) return picture;
        return new Sprite(picture.Texture, picture.Rect, builtIn.Pivot, picture.PixelsPerUnit, picture.Name);
    }

    private void PlaceBar()
    {
        if (PlayerUI is not { IsDestroyed: false } bar) return;
        bar.Position = new Vector3(vea.X, vea.Y, 0f);
        // A bar that follows the player keeps this place from now on.
        if (bar.GetComponent<Game.Follow>() is { } follow && follow.Target is { IsDestroyed: false } target)
            follow.Offset = bar.Position - target.Position;
    }
}
