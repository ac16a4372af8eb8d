using System.Numerics;
using Engine;
using V = Game.PlaySceneValues;

namespace Game;

/// <summary>
/// The play scene (build index 2), built in code. Objects are made in the order their hooks must
/// run: the game state first (it measures the map and hides the game-over screen), the fitting
/// after the ground and the player it moves, the UI and sound last.
/// </summary>
public static partial class PlayScene
{
    /// <summary>Kept for its next load: a replay takes the same objects back as built instead of building them again.</summary>
    public static SceneDefinition Definition { get; } = new(V.BuildIndex, V.SceneName, Build) { Recycled = true };

    /// <summary>The scene built anew at every load, as at its first and after the window changed shape (tests of that path).</summary>
    internal static SceneDefinition BuiltEachLoad => new(V.BuildIndex, V.SceneName, Build);

    private static void Build(World world)
    {
        var camera = world.Camera;
        // First: it notes the random source before any of the run's draws.
        world.CreateObject("RunRecorder").AddComponent<Game.Replays.RunRecorder>();
        var state = world.CreateObject("GameInfo").AddComponent<GameInfoColler>();
        var tileWidth = V.GroundTileWidth(camera);
        var groundSprite = TiledArt.Fitted(world, "ground", tileWidth, new Vector2(0.5f, 0.5f));

        BuildBackdrop(world, tileWidth, groundSprite.Size.Y, out var back1, out var back2, out var hills, out var hills2);
        var ground = BuildGround(world, groundSprite, out var map1, out var map2, out var shipei);
        var holder = world.CreateObject("MonsterPostion");
        var effects = world.CreateObject(BulletTri.EffectContainerName);
        var player = BuildPlayer(world, state, out var cannon, out var barrel);
        BuildIndicators(world, cannon);
        var healthBar = BuildHealthBar(world, state, player);

        state.Player = player;
        state.map = ground.Sprite1;
        state.Ditu = ground.Sprite2;
        state.shipei = shipei;

        var fitting = world.CreateObject("Fitting").AddComponent(new Adaptive { PlayerColler = player, shipei = shipei });
        fitting.Reset();

        var travel = world.CreateObject("MapMove").AddComponent(new MapMove
        {
            map1 = map1,
            map2 = map2,
            map3 = back1,
            map4 = back2,
            sr3 = hills,
            monster = TowerGroupTemplate.Template,
            MonsterPostion = holder,
            sr = ground.Sprite1,
            TeXiaoColler = effects,
        });

        // The content's pictures go on once everything they replace is there.
        var pictures = world.CreateObject("ImageGenHuan").AddComponent(new ImageGenHuan
        {
            sr = [ground.Sprite1, ground.Sprite2, barrel, player.GetComponent<SpriteRenderer>()!, hills, hills2],
            PlayerUI = healthBar,
            GroundWidth = tileWidth,
            MapWidth = tileWidth,
        });

        world.CreateObject("Refit").AddComponent(new WorldRefit
        {
            Map = travel,
            Ground1 = ground.Sprite1,
            Ground2 = ground.Sprite2,
            Hills1 = hills,
            Hills2 = hills2,
            Anchor = shipei,
            Player = player,
            Towers = holder,
            Effects = effects,
            Pictures = pictures,
            AtCannon = [cannon.Weapon2TuoWei!.SceneObject, cannon.AttackTuoWei!.SceneObject],
        });

        BuildUi(world, state);
        SceneSound.Build(world);
    }

    /// <summary>
    /// Behind the world, on a canvas of its own: the still map picture, the map backdrop image (the
    /// built-in sky with the far hills, or the map GIF) and the map video, each covering the screen.
    /// In the world: the near hills, two tiles that scroll slowly and wrap (the map sprites).
    /// </summary>
    private static void BuildBackdrop(World world, float tileWidth, float groundHeight,
        out SceneObject back1, out SceneObject back2, out SpriteRenderer hills, out SpriteRenderer hills2)
    {
        var canvas = world.CreateObject("Backdrop");
        canvas.AddComponent(new Canvas
        {
            Mode = CanvasMode.Screen,
            ReferenceResolution = V.ReferenceResolution,
            MatchWidthOrHeight = V.MatchWidthOrHeight,
            SortOrder = V.BackdropCanvasOrder,
        });
        var still = Covering(world, canvas, "MapStill");
        var stillImage = SceneKit.Image(still, null, raycast: false);
        stillImage.Enabled = false;
        still.AddComponent(new MapStill { Image = stillImage });
        var gif = Covering(world, canvas, "MapBackdrop");
        var gifImage = SceneKit.Image(gif, SceneKit.Art(world, "map_backdrop"), raycast: false);
        var film = Covering(world, canvas, "MapVideo");
        var video = film.AddComponent(new VideoPlayer { TargetImage = film.AddComponent(new UiRawImage { RaycastTarget = false }) });
        canvas.AddComponent(new GifUI { map = gifImage, video = video });

        // The fitting puts the ground's bottom on the screen's bottom edge.
        var groundTop = -world.Camera.HalfHeight + groundHeight;

        // The near hills scroll slowly and wrap: each tile must cover the screen on its own.
        var root = world.CreateObject("BackGround");
        var sprite = TiledArt.Covering(world, "hills_near", tileWidth, Anchors.BottomCentre);
        back1 = world.CreateObject("1", root);
        back2 = world.CreateObject("2", root);
        var local = new Vector3(0f, groundTop - V.HillsSink, 0f);
        hills = SceneKit.SpriteObject(world, "Hills", back1, sprite, V.HillsOrder, local);
        hills2 = SceneKit.SpriteObject(world, "Hills", back2, sprite, V.HillsOrder, local);
    }

    /// <summary>A backdrop over the screen; a portrait window stands it on the bottom edge, its sky carried up above it.</summary>
    private static SceneObject Covering(World world, SceneObject canvas, string name)
    {
        var o = SceneKit.Element(world, name, canvas, Anchors.Centre, Vector2.Zero, V.ReferenceResolution);
        o.AddComponent<Decor>();
        // A child, so that it goes when the backdrop is hidden.
        var sky = SceneKit.Element(world, "Sky", o, Anchors.TopCentre, Vector2.Zero, Vector2.Zero, Anchors.BottomCentre);
        var skyImage = SceneKit.Image(sky, null, raycast: false);
        skyImage.Enabled = false;
        o.AddComponent(new BackdropCover { StandOnBottom = true, Sky = skyImage });
        return o;
    }

    private readonly record struct Ground(SpriteRenderer Sprite1, SpriteRenderer Sprite2);

    private static Ground BuildGround(World world, Sprite sprite, out SceneObject map1, out SceneObject map2, out SceneObject shipei)
    {
        var root = world.CreateObject("map");
        map1 = world.CreateObject("1", root);
        map2 = world.CreateObject("2", root);
        var d1 = SceneKit.SpriteObject(world, "DiTu", map1, sprite, V.GroundOrder);
        var d2 = SceneKit.SpriteObject(world, "DiTu", map2, sprite, V.GroundOrder);
        // Under the first ground tile's ground, so that the fitting carries it along.
        shipei = world.CreateObject("shipei", d1.SceneObject);
        shipei.LocalPosition = new Vector3(V.PlayerX(world.Camera), 0.5f * sprite.Size.Y - V.GroundSurfaceBelowTop, 0f);
        return new Ground(d1, d2);
    }

    private static SceneObject BuildPlayer(World world, GameInfoColler state, out CreatBullet cannon, out SpriteRenderer barrelSprite)
    {
        var gunner = SceneKit.SpriteObject(world, "Player", null, SceneKit.Art(world, "gunner"), V.PlayerOrder);
        var player = gunner.SceneObject;
        player.Tag = Tags.Player;
        SceneKit.Box(player, V.PlayerCollider);

        var weaponRoot = world.CreateObject("Cannon", player);
        weaponRoot.LocalPosition = V.CannonBase;
        SceneKit.SpriteObject(world, "Base", weaponRoot, SceneKit.Art(world, "cannon_base"), V.CannonBaseOrder);
        barrelSprite = SceneKit.SpriteObject(world, "Barrel", weaponRoot, SceneKit.Art(world, "cannon_barrel", V.BarrelPivot),
            V.BarrelOrder, V.BarrelOnBase);
        var barrel = barrelSprite.SceneObject;
        var muzzle = world.CreateObject("muzzle", barrel);
        muzzle.LocalPosition = new Vector3(V.MuzzleAhead, 0f, 0f);
        // The indicators start at the trunnion and turn about it.
        world.CreateObject("Weapon", weaponRoot).LocalPosition = V.BarrelOnBase;

        state.Dapao = barrel;
        cannon = weaponRoot.AddComponent(new CreatBullet
        {
            BulletType = [ShotTemplates.PlayerShell, ShotTemplates.PlayerStraight],
            WeaponSp = [SceneKit.Art(world, "cannon_barrel", V.BarrelPivot)],
            dapao = muzzle,
        });
        return player;
    }

    /// <summary>Kind 1's aim line (shown while aiming) and kind 0's charge bar (empty until it charges).</summary>
    private static void BuildIndicators(World world, CreatBullet cannon)
    {
        var line = SceneKit.SpriteObject(world, "AimLine", null, SceneKit.Art(world, "aim_line", V.AimLinePivot), V.AimLineOrder);
        line.SceneObject.SetActive(false);
        cannon.Weapon2TuoWei = line;

        var canvas = world.CreateObject("ChargeBar");
        canvas.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = V.BarUnitsPerPixel });
        var fill = world.CreateObject("Charge", canvas);
        var rect = fill.AddComponent(new UiRect { Size = V.ChargeBarSize, Pivot = V.ChargeBarPivot });
        var image = SceneKit.Image(fill, SceneKit.Art(world, "chargebar_fill"), raycast: false);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        cannon.AttackTuoWei = image;
        cannon.TuoWei = rect;
    }

    private static SceneObject BuildHealthBar(World world, GameInfoColler state, SceneObject player)
    {
        // Not a child of the player: it must still show 0 once the player is removed.
        var canvas = world.CreateObject("HealthBar");
        canvas.AddComponent(new Follow { Target = player, Offset = V.HealthBarAt });
        canvas.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = V.BarUnitsPerPixel });
        var back = world.CreateObject("PlayerHp", canvas);
        back.AddComponent(new UiRect { Size = V.HealthBarBack });
        SceneKit.Image(back, SceneKit.Art(world, "healthbar_back"), raycast: false);
        var fill = world.CreateObject("Fill", back);
        fill.LocalPosition = new Vector3(-0.5f * V.HealthBarFill.X * V.BarUnitsPerPixel, 0f, 0f);
        fill.AddComponent(new UiRect { Size = V.HealthBarFill, Pivot = new Vector2(0f, 0.5f) });
        var image = SceneKit.Image(fill, SceneKit.Art(world, "healthbar_fill"), raycast: false);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        state.PlayerUI = image;
        return canvas;
    }
}
