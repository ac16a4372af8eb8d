using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Every value the play scene chooses for itself, in one place. World values are in world units
/// (100 pixels of built-in art each; the camera shows 10 units of height, centred on the origin);
/// UI values are in canvas units of the 1280x720 reference layout. Values that depend on the
/// screen's width are computed from it here too.
/// </summary>
public static class PlaySceneValues
{
    public const int BuildIndex = 2;
    public const string SceneName = "Play";
    public const float PixelsPerUnit = 100f;

    // --- Ground and backdrop ---------------------------------------------------------------------

    /// <summary>The walking surface lies this far below the ground picture's top edge (18 px of art).</summary>
    public const float GroundSurfaceBelowTop = 0.18f;

    /// <summary>The hills' bottom edge sinks this far under the ground's top edge, hidden by the grass.</summary>
    public const float HillsSink = 0.12f;


    // --- Player and cannon (local to the player, whose centre is the gunner's) -------------------

    /// <summary>The player's distance from the screen's left edge; at most <see cref="PlayerInsetShare"/> of the half width.</summary>
    public const float PlayerInset = 2f;

    public const float PlayerInsetShare = 0.45f;

    /// <summary>Centre of the cannon's carriage from the gunner's centre: to his right, wheel on the ground.</summary>
    public static readonly Vector3 CannonBase = new(1.02f, -0.15f, 0f);

    /// <summary>Where the barrel's trunnion sits on the carriage (pixel (62, 20) of it).</summary>
    public static readonly Vector3 BarrelOnBase = new(0.07f, 0.15f, 0f);

    /// <summary>The barrel's pivot, the trunnion near its rear, normalised (pixel (26, 22)).</summary>
    public static readonly Vector2 BarrelPivot = new(0.2f, 0.5f);

    /// <summary>The muzzle ahead of the trunnion along the barrel (pixel (129, 22)).</summary>
    public const float MuzzleAhead = 1.03f;

    /// <summary>The gunner's collider: his body, well clear of the muzzle at every angle from 0 to 90.</summary>
    public static readonly Vector2 PlayerCollider = new(0.62f, 0.94f);

    /// <summary>Centre of the health bar over the player: above the gunner's cap, towards the cannon.</summary>
    public static readonly Vector3 HealthBarAt = new(0.45f, 0.78f, 0f);

    /// <summary>World units per canvas unit of the world-space bars.</summary>
    public const float BarUnitsPerPixel = 0.01f;

    public static readonly Vector2 HealthBarBack = new(150f, 22.5f);
    public static readonly Vector2 HealthBarFill = new(141f, 13.5f);

    /// <summary>The charge bar, as wide as the health bar's fill.</summary>
    public static readonly Vector2 ChargeBarSize = new(141f, 12f);

    /// <summary>Gap between the charge bar and the health bar under it, in world units.</summary>
    public const float ChargeBarGap = 0.04f;

    /// <summary>
    /// The charge bar is placed at the trunnion; its pivot sets it just above the health bar and centred
    /// on it, where it shows whole (at the trunnion's own height it would sit under the health bar).
    /// </summary>
    public static readonly Vector2 ChargeBarPivot = new(
        0.5f - (HealthBarAt.X - CannonBase.X - BarrelOnBase.X) / (ChargeBarSize.X * BarUnitsPerPixel),
        -(HealthBarAt.Y + 0.5f * HealthBarBack.Y * BarUnitsPerPixel + ChargeBarGap - CannonBase.Y - BarrelOnBase.Y)
            / (ChargeBarSize.Y * BarUnitsPerPixel));

    /// <summary>The aim line's pivot: its left end, which turns about the trunnion.</summary>
    public static readonly Vector2 AimLinePivot = new(0f, 0.5f);

    // --- Tower group (local to the group's root, which stands on the layout anchor) ---------------

    /// <summary>Blocks stand on their bottom edge, so the first one at height 0 stands on the ground.</summary>
    public static readonly Vector2 BlockPivot = new(0.5f, 0f);

    public static readonly Vector2 BlockCollider = new(1.06f, 0.5f);

    /// <summary>The tower top's two roof tiers: (size, offset from its centre). The upper one stops below the
    /// ridge's curled ends, so a shot at the monster standing on it is not caught by the roof.</summary>
    public static readonly (Vector2 Size, Vector2 Offset) TowerTopUpper = (new(0.8f, 0.36f), new(0f, 0.195f));

    public static readonly (Vector2 Size, Vector2 Offset) TowerTopLower = (new(1.46f, 0.6f), new(0f, -0.17f));

    /// <summary>A lantern under each eave tip of the tower top: its top-centre pivot from the top's centre, mirrored.</summary>
    public static readonly Vector2 LanternAt = new(0.71f, 0.005f);

    public static readonly Vector2 LanternPivot = new(0.5f, 1f);
    public const float LanternScale = 0.6f;

    public const float MonsterRadius = 0.42f;
    public static readonly Vector2 MonsterColliderOffset = new(0f, -0.04f);

    /// <summary>The weapon's grip in the monster's left hand, from the monster's centre.</summary>
    public static readonly Vector3 MonsterWeaponAt = new(-0.3f, -0.14f, 0f);

    /// <summary>The weapon's pivot, its grip (pixel (60, 15) of 72x28).</summary>
    public static readonly Vector2 MonsterWeaponPivot = new(60f / 72f, 1f - 15f / 28f);

    /// <summary>The weapon's muzzle from its grip (pixel (3, 12)).</summary>
    public static readonly Vector3 MonsterMuzzleAt = new(-0.57f, 0.03f, 0f);

    // --- Projectiles and effects ------------------------------------------------------------------

    public const float PlayerShotRadius = 0.1f;
    public const float MonsterShotRadius = 0.13f;

    /// <summary>
    /// The player's shot as drawn, as large and as easy to follow as the monster's: the shell and
    /// its tail behind it (it flies along its +x), each (offset along x, scale, opacity).
    /// </summary>
    public static readonly ImmutableArray<(float Along, float Scale, float Alpha)> PlayerShotTail =
        [(0f, 1.6f, 1f), (-0.32f, 1.3f, 0.62f), (-0.58f, 1.05f, 0.4f), (-0.8f, 0.8f, 0.22f)];

    /// <summary>The monster's shot as drawn: the ball and its tail, each (offset along the tail, scale, opacity).</summary>
    public static readonly ImmutableArray<(float Along, float Scale, float Alpha)> MonsterShotTail =
        [(0f, 1.7f, 1f), (0.26f, 1.25f, 0.55f), (0.46f, 0.9f, 0.3f), (0.62f, 0.6f, 0.15f)];

    /// <summary>Explosion frames and how long each shows; the score pop-up goes when the effect ends.</summary>
    public static readonly ImmutableArray<float> ExplosionFrameSeconds = [0.07f, 0.08f, 0.1f, 0.12f, 0.14f, 0.18f];

    /// <summary>When the effect may open the game-over screen, and when it ends (removing itself).</summary>
    public const float ExplosionGameOverAt = 0.62f;

    public const float ExplosionEndAt = 0.72f;

    // --- Draw order of world sprites ---------------------------------------------------------------

    /// <summary>The map backdrop's canvas draws behind every world sprite.</summary>
    public const int BackdropCanvasOrder = -10;

    public const int HillsOrder = -80;
    public const int GroundOrder = -50;
    public const int BlockOrder = 0;
    public const int TowerTopOrder = 1;
    public const int MonsterOrder = 2;
    public const int MonsterWeaponOrder = 3;
    public const int PlayerOrder = 10;
    public const int CannonBaseOrder = 11;
    public const int AimLineOrder = 12;
    public const int BarrelOrder = 13;
    public const int ShotOrder = 20;
    public const int EffectOrder = 30;

    // --- UI (canvas units, 1280x720 reference, scaled between width and height) -------------------

    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);
    public const float MatchWidthOrHeight = 0.5f;

    /// <summary>Score at the top centre.</summary>
    public static readonly Vector2 ScoreAt = new(0f, -12f);

    public static readonly Vector2 ScoreSize = new(400f, 90f);
    public const float ScoreFontSize = 76f;

    /// <summary>Score pop-up, above the middle of the screen.</summary>
    public static readonly Vector2 PopUpAt = new(0f, 150f);

    public static readonly Vector2 PopUpSize = new(240f, 120f);

    /// <summary>
    /// Fire button: bottom right, beside any bottom banner (320x50, centred), in the ground band
    /// under the line the towers stand on; as large as a thumb (about 15 mm on a phone) where the
    /// band allows, smaller where the window is wide (<see cref="BelowGround"/>).
    /// </summary>
    public static readonly Vector2 FireButtonAt = new(-22f, 8f);

    public static readonly Vector2 FireButtonSize = new(156f, 156f);

    /// <summary>Pause button in the top-left corner, where no tower stands.</summary>
    public static readonly Vector2 PauseButtonAt = new(16f, -16f);

    public static readonly Vector2 PauseButtonSize = new(80f, 80f);

    public static readonly Color ScreenDim = new(0.05f, 0.05f, 0.12f, 0.55f);
    public static readonly Vector2 PanelSize = new(600f, 431f);

    /// <summary>The panel's wooden frame and the rule inside it: what lies on the panel stays within.</summary>
    public const float PanelBorder = 36f;
    public static readonly Vector2 TitlePausedSize = new(336f, 80f);
    public static readonly Vector2 TitleGameOverSize = new(416f, 88f);
    public static readonly Vector2 TitleAt = new(0f, 128f);
    public static readonly Vector2 WideButtonSize = new(324f, 99f);
    public static readonly Vector2 ContinueAt = new(0f, -25f);

    /// <summary>The pause screen's options button, under Continue beside Home.</summary>
    public static readonly Vector2 OptionsAt = new(130f, -125f);
    public static readonly Vector2 ColumnButtonSize = new(240f, 73f);
    public static readonly Vector2 ReplayAt = new(-130f, -125f);
    public static readonly Vector2 HomeAt = new(130f, -125f);
    public static readonly Vector2 LabelSize = new(240f, 50f);
    public const float LabelFontSize = 36f;
    public static readonly Vector2 ValueSize = new(240f, 80f);
    public const float ValueFontSize = 68f;
    public const float ColumnX = 125f;
    public const float LabelY = 62f;
    public const float ValueY = 6f;
    public static readonly Color LabelColor = new(1f, 0.93f, 0.7f);

    /// <summary>The keys, written small on the panels for players without a mouse.</summary>
    public const string PauseHint = "ESC or ENTER: continue   H: home";

    public const string GameOverHint = "ENTER: replay   H: home   B: best runs";

    /// <summary>Smaller than the pause hint: its three keys fit the panel of the smallest window.</summary>
    public const float GameOverHintFontSize = 21f;

    /// <summary>The first run's hints: the fire key in the middle under the score, the pause key under its button.</summary>
    public const string FireHint = "Hold SPACE or the red button to aim, let go to fire";

    public const string OneSwitchFireHint = "Tap SPACE or the red button to swing, tap again to fire";
    public const string PauseKeyHint = "ESC";
    public static readonly Vector2 FireHintAt = new(0f, -104f);
    public static readonly Vector2 FireHintSize = new(1000f, 40f);
    public static readonly Vector2 PauseKeyHintAt = new(56f, -100f);
    public static readonly Vector2 PauseKeyHintSize = new(100f, 30f);
    public const float FireHintFontSize = 26f;
    public const float PauseKeyHintFontSize = 22f;
    public static readonly Color FirstRunHintColor = new(1f, 1f, 1f, 0.92f);
    public static readonly Vector2 PauseHintAt = new(0f, 60f);

    /// <summary>The pause screen's home button, under Continue beside Options.</summary>
    public static readonly Vector2 PauseHomeAt = new(-130f, -125f);
    public static readonly Vector2 GameOverHintAt = new(0f, -66f);

    /// <summary>
    /// The game-over panel is taller than the pause panel: over the columns a line for a run that
    /// entered the best runs, under Replay and Home the button to them.
    /// </summary>
    public static readonly Vector2 GameOverPanelSize = new(600f, 560f);
    public static readonly Vector2 GameOverTitleAt = new(0f, 180f);
    public static readonly Vector2 BestRunPlaceAt = new(0f, 114f);
    public static readonly Vector2 BestRunPlaceSize = new(420f, 34f);
    public static readonly Vector2 BestRunsAt = new(0f, -200f);
    public static readonly Vector2 HintSize = new(520f, 40f);
    public const float HintFontSize = 23f;
    public static readonly Color HintColor = new(0.55f, 0.38f, 0.2f);
    public static readonly Color BestColor = new(1f, 0.85f, 0.3f);

    // --- Keys --------------------------------------------------------------------------------------

    public const Key FireKey = Key.Space;
    public const Key PauseKey = Key.Escape;
    public const Key ReplayKey = Key.Enter;
    public const Key HomeKey = Key.H;

    // --- Sound -------------------------------------------------------------------------------------

    public const float EffectsVolume = 0.9f;
    public const float MusicVolume = 0.45f;

    // --- Screen-dependent values -----------------------------------------------------------------

    /// <summary>R: the world x of the screen's right edge.</summary>
    public static float ScreenRight(Camera camera) =>
        camera.ScreenToWorldPoint(new Vector3(camera.ScreenWidth, camera.ScreenHeight, 0f)).X;

    /// <summary>A ground tile is one screen width wide, the distance one map travel covers, so tiles join up.</summary>
    public static float GroundTileWidth(Camera camera) => 2f * ScreenRight(camera);

    /// <summary>The player's x from the ground's centre (the screen's middle).</summary>
    public static float PlayerX(Camera camera)
    {
        var right = ScreenRight(camera);
        return -right + MathF.Min(PlayerInset, PlayerInsetShare * right);
    }
}
