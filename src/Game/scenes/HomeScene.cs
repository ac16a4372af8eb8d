using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The home scene (build index 1), built in code. Back to front: the begin backdrop and its video,
/// then a stage that covers the screen as the backdrop does, with the ground, a pagoda tower, the
/// monster on it and the gunner with the cannon, in the backdrop's own pixels; over them the logo,
/// the start button, the best score and the coins. The pictures of the content's slots go into
/// <see cref="GameBegin.imageUI"/> in slot order: 0 backdrop, 1 ground, 2 monster, 3 gunner, 4 logo.
/// </summary>
public static class HomeScene
{
    public const int BuildIndex = 1;
    public const string Name = "Home";

    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    // Stage, in pixels of the 1280x720 backdrop from its bottom centre (the built-in backdrop's
    // landscape is drawn at 0.95 of the play pictures' size; its walking surface is 144 px up).
    private const float StageScale = 0.95f;
    private const float Surface = 144.4f;
    private const float TowerX = 445f;
    private const int TowerBlocks = 4;
    private static readonly Vector2 GroundSize = new Vector2(2000f, 170f) * StageScale;
    private static readonly Vector2 BlockSize = new Vector2(110f, 50f) * StageScale;
    private static readonly Vector2 TowerTopSize = new Vector2(150f, 95f) * StageScale;
    private static readonly Vector2 LanternSize = new Vector2(64f, 96f) * 0.6f;
    private static readonly Vector2 MonsterSize = new Vector2(140f, 96f) * StageScale;

    /// <summary>The armed monster's body is 22 px right of its picture's centre; the body stands over the tower.</summary>
    private const float MonsterBodyOffset = 22f * StageScale;

    private const float GunnerScale = 1.1f;
    private static readonly Vector2 GunnerSize = new Vector2(190f, 110f) * GunnerScale;
    private const float GunnerX = -415.5f;

    // Screen layout, canvas units of the 1280x720 reference, clear of the 50-unit top banner.
    private static readonly Vector2 LogoAt = new(0f, -66f);
    private static readonly Vector2 LogoSize = new(560f, 192f);
    private static readonly Vector2 StartAt = new(0f, -20f);
    private static readonly Vector2 HintAt = new(0f, -92f);
    private static readonly Vector2 StatsAt = new(0f, -138f);
    private static readonly Vector2 LineSize = new(640f, 40f);
    private static readonly Vector2 OptionsAt = new(-150f, 52f);
    private const float HintFontSize = 26f;
    private const float StatsFontSize = 34f;

    public const string StartHint = "ENTER or SPACE: start    ESC: quit";
    public const string QuitQuestion = "press Escape again to quit";

    public static SceneDefinition Definition { get; } = new(BuildIndex, Name, Build);

    private static void Build(World world)
    {
        world.Camera.Background = new Color(0.53f, 0.75f, 0.92f);
        var root = world.CreateObject("UI");
        root.AddComponent(new Canvas
        {
            Mode = CanvasMode.Screen,
            ReferenceResolution = PlaySceneValues.ReferenceResolution,
            MatchWidthOrHeight = PlaySceneValues.MatchWidthOrHeight,
        });

        var begin = SceneKit.Element(world, "Begin", root, SceneKit.Centre, Vector2.Zero, new Vector2(1280f, 720f));
        var beginImage = SceneKit.Image(begin, SceneKit.Art(world, "begin"), raycast: false);
        begin.AddComponent<BackdropCover>();

        var film = SceneKit.Element(world, "BeginVideo", root, SceneKit.Centre, Vector2.Zero, new Vector2(1280f, 720f));
        var raw = film.AddComponent(new UiRawImage { RaycastTarget = false });
        film.AddComponent<BackdropCover>();
        var video = film.AddComponent(new VideoPlayer { TargetImage = raw, IsLooping = true });

        var stage = SceneKit.Element(world, "Stage", root, SceneKit.Centre, Vector2.Zero, new Vector2(1280f, 720f));
        var cover = stage.AddComponent<BackdropCover>();
        var ground = Picture(world, stage, cover, "Ground", "ground", GroundSize, Vector2.Zero);
        for (var i = 0; i < TowerBlocks; i++)
            Picture(world, stage, cover, "Block", "block", BlockSize, new Vector2(TowerX, Surface - 2f + i * BlockSize.Y));
        var roofBottom = Surface - 2f + TowerBlocks * BlockSize.Y;
        Picture(world, stage, cover, "TowerTop", "tower_top", TowerTopSize, new Vector2(TowerX, roofBottom));
        var roofTop = roofBottom + TowerTopSize.Y;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var lantern = Picture(world, stage, cover, "Lantern", "lantern", LanternSize,
                new Vector2(TowerX + side * 71f * StageScale, roofTop - 47f * StageScale), new Vector2(0.5f, 1f));
            lantern.RaycastTarget = false;
        }
        var monster = Picture(world, stage, cover, "Monster", "monster_full", MonsterSize,
            new Vector2(TowerX - MonsterBodyOffset, roofTop - 2f * StageScale));
        var gunner = Picture(world, stage, cover, "Gunner", "player", GunnerSize, new Vector2(GunnerX, Surface - 2f * GunnerScale));

        var logo = SceneKit.Element(world, "Logo", root, TopCentre, LogoAt, LogoSize);
        var logoImage = SceneKit.Image(logo, SceneKit.Art(world, "logo"), raycast: false);
        logoImage.PreserveAspect = true;

        var start = SceneKit.Element(world, "StartButton", root, SceneKit.Centre, StartAt, PlaySceneValues.WideButtonSize);
        var startButton = SceneKit.Button(start, SceneKit.Art(world, "button_start"), Key.Enter);

        var hint = Line(world, root, "Hint", HintAt, StartHint, HintFontSize, Color.White);
        var question = Line(world, root, "QuitQuestion", HintAt, QuitQuestion, HintFontSize, new Color(1f, 0.85f, 0.3f));
        var settings = world.Settings;
        var best = settings.GetInt(GameInfoColler.HighScoreKey, 0).ToString(CultureInfo.InvariantCulture);
        var gold = settings.GetInt(GameInfoColler.GoldKey, 0).ToString(CultureInfo.InvariantCulture);
        Line(world, root, "Stats", StatsAt, $"BEST {best}     COINS {gold}", StatsFontSize, PlaySceneValues.BestColor);

        var home = world.CreateObject("Home");
        var gameBegin = home.AddComponent(new GameBegin
        {
            StartGame = startButton,
            imageUI = [beginImage, ground, monster, gunner, logoImage],
            video = video,
        });
        home.AddComponent(new HomeKeys { Home = gameBegin, QuitPrompt = question, Hint = hint });
        home.AddComponent<AttractMode>();

        var options = OptionsScreen.Build(world, root, root, new Vector2(1f, 0f), OptionsAt);
        start.AddComponent(new ShortcutGuard { Button = startButton, Covers = [options.Screen!] });
        world.CreateObject("TestAudio").AddComponent(new TestAudio { objPrefabInstantSource = MusicTemplate.Template });
    }

    /// <summary>A built-in picture standing in the stage at <paramref name="at"/> (its bottom centre unless another pivot is given).</summary>
    private static UiImage Picture(World world, SceneObject stage, BackdropCover cover, string name, string art, Vector2 size, Vector2 at, Vector2? pivot = null)
    {
        var o = SceneKit.Element(world, name, stage, BottomCentre, at, size, pivot ?? BottomCentre);
        o.AddComponent(new BackdropPlace { Backdrop = cover, Size = size, At = at });
        var image = SceneKit.Image(o, SceneKit.Art(world, art), raycast: false);
        image.PreserveAspect = true;
        return image;
    }

    private static SceneObject Line(World world, SceneObject root, string name, Vector2 at, string text, float size, Color color)
    {
        var o = SceneKit.Element(world, name, root, SceneKit.Centre, at, LineSize);
        SceneKit.Text(o, text, size, color);
        return o;
    }
}
