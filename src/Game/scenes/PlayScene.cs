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
    public static SceneDefinition Definition { get; } = new(V.BuildIndex, V.SceneName, Build);

    private static void Build(World world)
    {
        var camera = world.Camera;
        var state = world.CreateObject("GameInfo").AddComponent<GameInfoColler>();
        var tileWidth = V.GroundTileWidth(camera);
        var groundSprite = TiledArt.Fitted(world, "ground", tileWidth, new Vector2(0.5f, 0.5f));

        BuildBackdrop(world, tileWidth, groundSprite.Size.Y, out var back1, out var back2, out var hills);
        var ground = BuildGround(world, groundSprite, out var map1, out var map2, out var shipei);
        var holder = world.CreateObject("MonsterPostion");
        var effects = world.CreateObject(BulletTri.EffectContainerName);
        var player = BuildPlayer(world, state, out var cannon);
        BuildIndicators(world, cannon);
        BuildHealthBar(world, state, player);

        state.Player = player;
        state.map = ground.Sprite1;
        state.Ditu = ground.Sprite2;
        state.shipei = shipei;

        var fitting = world.CreateObject("Fitting").AddComponent(new Adaptive { PlayerColler = player, shipei = shipei });
        fitting.Reset();

        world.CreateObject("MapMove").AddComponent(new MapMove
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

        BuildUi(world, state);
        BuildSound(world);
    }

    private static void BuildBackdrop(World world, float tileWidth, float groundHeight,
        out SceneObject back1, out SceneObject back2, out SpriteRenderer hills)
    {
        var sky = SceneKit.SpriteObject(world, "Sky", null, SceneKit.Art(world, "sky"), V.SkyOrder);
        var skySize = sky.Sprite!.Size;
        var cover = MathF.Max(tileWidth / skySize.X, 2f * world.Camera.OrthographicSize / skySize.Y) * 1.01f;
        sky.SceneObject.LocalScale = new Vector3(cover, cover, 1f);

        // The fitting puts the ground's bottom on the screen's bottom edge.
        var groundTop = -world.Camera.OrthographicSize + groundHeight;
        var bottomCentre = new Vector2(0.5f, 0f);
        var far = SceneKit.SpriteObject(world, "FarHills", null, SceneKit.Art(world, "hills_far", bottomCentre), V.FarHillsOrder,
            new Vector3(0f, groundTop - V.HillsSink + V.FarHillsRaise, 0f));
        var farWidth = far.Sprite!.Size.X;
        if (farWidth < tileWidth * 1.02f) far.SceneObject.LocalScale = new Vector3(tileWidth * 1.02f / farWidth, 1f, 1f);

        // The near hills scroll slowly and wrap: each tile must cover the screen on its own.
        var root = world.CreateObject("BackGround");
        var sprite = TiledArt.Covering(world, "hills_near", tileWidth, bottomCentre);
        back1 = world.CreateObject("1", root);
        back2 = world.CreateObject("2", root);
        var local = new Vector3(0f, groundTop - V.HillsSink, 0f);
        hills = SceneKit.SpriteObject(world, "Hills", back1, sprite, V.HillsOrder, local);
        SceneKit.SpriteObject(world, "Hills", back2, sprite, V.HillsOrder, local);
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

    private static SceneObject BuildPlayer(World world, GameInfoColler state, out CreatBullet cannon)
    {
        var gunner = SceneKit.SpriteObject(world, "Player", null, SceneKit.Art(world, "gunner"), V.PlayerOrder);
        var player = gunner.SceneObject;
        player.Tag = "Player";
        SceneKit.Box(player, V.PlayerCollider);

        var weaponRoot = world.CreateObject("Cannon", player);
        weaponRoot.LocalPosition = V.CannonBase;
        SceneKit.SpriteObject(world, "Base", weaponRoot, SceneKit.Art(world, "cannon_base"), V.CannonBaseOrder);
        var barrel = SceneKit.SpriteObject(world, "Barrel", weaponRoot, SceneKit.Art(world, "cannon_barrel", V.BarrelPivot),
            V.BarrelOrder, V.BarrelOnBase).SceneObject;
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

    private static void BuildHealthBar(World world, GameInfoColler state, SceneObject player)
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
    }

    private static void BuildSound(World world)
    {
        var obj = world.CreateObject("Audios");
        var source = obj.AddComponent(new AudioSource { Volume = V.EffectsVolume });
        obj.AddComponent(new Audios
        {
            audios = source,
            audC =
            [
                BuiltinArt.Sound(world, "coin"),
                BuiltinArt.Sound(world, "click"),
                BuiltinArt.Sound(world, "launch"),
                BuiltinArt.Sound(world, "explode"),
                BuiltinArt.Sound(world, "charge"),
            ],
        });
        world.CreateObject("TestAudio").AddComponent(new TestAudio { objPrefabInstantSource = MusicTemplate.Template });
    }
}
