using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Refits the play field when the window has been resized and the new size has settled: the
/// world is laid out again as a run started at that shape would be (the camera, the ground and the
/// near hills one screen wide, the player on his anchor, the towers at the same share of the way
/// from him to the right edge), and the run goes on with its score, shields and monster. A shot in
/// flight keeps its path and the world its travel: the refit waits until the shot has ended and
/// the world stands still, the old shape shown meanwhile, centred, the backdrop's sky in the bars.
/// </summary>
public sealed class WorldRefit : Component
{
    /// <summary>Seconds the window's size must stay the same before the world follows it.</summary>
    public const float SettleSeconds = 0.25f;

    /// <summary>A window smaller than this on a side is not refitted to.</summary>
    public const int MinimumSide = 64;

    public MapMove? Map;
    public SpriteRenderer? Ground1, Ground2, Hills1, Hills2;
    public SceneObject? Anchor, Player, Towers, Effects;
    public ImageGenHuan? Pictures;

    /// <summary>What stands at the cannon without being the player's child (the aim line, the charge bar): it moves with him.</summary>
    public SceneObject[] AtCannon = [];

    private int _width, _height;
    private float _still;

    protected override void OnCreated() => (_width, _height, _still) = (0, 0, 0f);

    protected override void OnUpdate()
    {
        var cam = World.Camera;
        if (!cam.IsLetterboxed)
        {
            _still = 0f;
            return;
        }
        if (cam.WindowWidth != _width || cam.WindowHeight != _height)
        {
            (_width, _height) = (cam.WindowWidth, cam.WindowHeight);
            _still = 0f;
            return;
        }
        // Minimised, or dragged through nothing: no field is laid out for that.
        if (cam.WindowWidth < MinimumSide || cam.WindowHeight < MinimumSide) return;
        _still += Time.UnscaledDeltaTime;
        if (_still < SettleSeconds || !Calm()) return;
        Refit();
    }

    /// <summary>Nothing flies and the world does not travel.</summary>
    private bool Calm()
    {
        if (GameInfoColler.Live is { MonsterDie: true }) return false;
        return World.FindComponent<BulletMoveUP>() == null && World.FindComponent<Bullet2>() == null;
    }

    public void Refit()
    {
        var cam = World.Camera;
        var oldRight = PlaySceneValues.ScreenRight(cam);
        var oldPlayer = Player.Exists() ? Player.Position.X : PlaySceneValues.PlayerX(cam);
        // The ground stays where it is: the camera moves so that the bottom edge stays on it.
        var bottom = cam.Position.Y - cam.HalfHeight;
        cam.FitToWindow();
        cam.Position = cam.Position with { Y = bottom + cam.HalfHeight };
        var right = PlaySceneValues.ScreenRight(cam);
        var width = 2f * right;
        var player = PlaySceneValues.PlayerX(cam);

        // The ground, one screen wide again, its two tiles side by side from the one on the left.
        var ground = TiledArt.Fitted(World, GroundSource(), width, new Vector2(0.5f, 0.5f));
        Retile(Ground1, Ground2, ground);
        var hills = HillsSource() is { } h
            ? TiledArt.Covering(World, h, width, Pictures?.MapPivot ?? Anchors.BottomCentre)
            : TiledArt.Covering(World, "hills_near", width, Anchors.BottomCentre);
        var hillsWidth = hills.Size.X;
        Retile(Hills1, Hills2, hills);
        if (GameInfoColler.Live is { } state) state.Distance = width;
        Map?.Refit(width, hillsWidth, right);
        if (Pictures.Exists())
        {
            Pictures.GroundWidth = width;
            Pictures.MapWidth = width;
        }

        // Along the field: the player at his inset from the left edge, what stands before him at the
        // same share of the way to the right edge (what lies further on, as far further).
        var scale = (right - player) / MathF.Max(oldRight - oldPlayer, 1e-3f);
        float Along(float x) => player + (x - oldPlayer) * scale;
        if (Player.Exists()) Player.Position = Player.Position with { X = player };
        foreach (var o in AtCannon)
            if (o.Exists()) o.Position = o.Position with { X = o.Position.X + player - oldPlayer };
        if (Anchor.Exists()) Anchor.Position = Anchor.Position with { X = player };
        if (Towers.Exists())
            foreach (var group in Towers.Children)
                group.Position = group.Position with { X = Along(group.Position.X) };
        if (Effects.Exists())
            foreach (var effect in Effects.Children)
                effect.Position = effect.Position with { X = Along(effect.Position.X) };
        (_width, _height, _still) = (cam.WindowWidth, cam.WindowHeight, 0f);
    }

    /// <summary>Both tiles take the new sprite and stand side by side, the left one where it was along its own width.</summary>
    private static void Retile(SpriteRenderer? a, SpriteRenderer? b, Sprite sprite)
    {
        if (!a.Exists() || !b.Exists() || a.SceneObject.Parent is not { } tileA || b.SceneObject.Parent is not { } tileB) return;
        var oldWidth = a.Sprite?.Size.X ?? sprite.Size.X;
        // Each width's pictures are made afresh; those of the last one need not be kept (a window
        // dragged to many sizes would otherwise keep them all).
        if (a.Sprite is { } old && !ReferenceEquals(old, sprite)) TiledArt.Forget(a.World, old);
        var (left, next) = tileA.Position.X <= tileB.Position.X ? (tileA, tileB) : (tileB, tileA);
        a.Sprite = sprite;
        b.Sprite = sprite;
        var width = sprite.Size.X;
        var x = left.Position.X * width / MathF.Max(oldWidth, 1e-3f);
        left.Position = left.Position with { X = x };
        next.Position = next.Position with { X = x + width };
    }

    private Texture GroundSource() => LoadImage.Sp[1]?.Texture ?? BuiltinArt.Texture(World, "ground");

    private static Texture? HillsSource() => LoadImage.Sp[9]?.Texture;
}
