using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The home scene (build index 1), built in code. Back to front: the begin backdrop and its video,
/// the ground strip, the gunner with the cannon and a pagoda tower with the monster on it; over
/// them the logo, the start button, the key hint, the best score and the coins, and the options
/// button. <see cref="HomeLayout"/> places them all from the window's shape. The pictures of the
/// content's slots go into <see cref="GameBegin.imageUI"/> in slot order: 0 backdrop, 1 ground,
/// 2 monster, 3 gunner, 4 logo.
/// </summary>
public static class HomeScene
{
    public const int BuildIndex = 1;
    public const string Name = "Home";

    // The figures in canvas units at scale 1: the built-in art at 0.95 of the play pictures' size,
    // as the backdrop's landscape is drawn.
    private const float StageScale = 0.95f;
    private const int TowerBlocks = 4;
    private static readonly Vector2 GroundSize = new Vector2(2000f, 170f) * StageScale;
    private static readonly Vector2 BlockSize = new Vector2(110f, 50f) * StageScale;
    private static readonly Vector2 TowerTopSize = new Vector2(150f, 95f) * StageScale;
    private static readonly Vector2 LanternSize = new Vector2(64f, 96f) * 0.6f;
    private static readonly Vector2 MonsterSize = new Vector2(140f, 96f) * StageScale;

    /// <summary>The armed monster's body is 22 px right of its picture's centre; the body stands over the tower.</summary>
    private const float MonsterBodyOffset = 22f * StageScale;

    private const float LanternOut = 71f * StageScale;
    private const float Sink = 2f * StageScale;
    private const float GunnerScale = 1.1f;
    private static readonly Vector2 GunnerSize = new Vector2(190f, 110f) * GunnerScale;

    /// <summary>Where the figures stand on the 16:9 reference, from the screen's middle.</summary>
    private const float GunnerX = -415.5f;

    private const float TowerX = 445f;

    private static readonly Vector2 StartSize = PlaySceneValues.WideButtonSize;
    private static readonly Vector2 LineSize = new(640f, 40f);
    private const float MenuRowGap = 24f;
    private const float HintFontSize = 26f;
    private const float StatsFontSize = 34f;

    public const string StartHint = "ENTER or SPACE: start    ESC: quit";
    public const string QuitQuestion = "press Escape again to quit";

    /// <summary>Kept between visits: going home takes the same objects back as built instead of building them again.</summary>
    public static SceneDefinition Definition { get; } = new(BuildIndex, Name, Build) { Recycled = true };

    private static void Build(World world)
    {
        var root = world.CreateObject("UI");
        root.AddComponent(new Canvas
        {
            Mode = CanvasMode.Screen,
            ReferenceResolution = PlaySceneValues.ReferenceResolution,
            MatchWidthOrHeight = PlaySceneValues.MatchWidthOrHeight,
        });

        var begin = Standing(world, root, "Begin", HomeLayout.BackdropSize);
        var beginImage = SceneKit.Image(begin, SceneKit.Art(world, "begin"), raycast: false);
        begin.AddComponent<Decor>();

        var film = Standing(world, root, "BeginVideo", HomeLayout.BackdropSize);
        var raw = film.AddComponent(new UiRawImage { RaycastTarget = false });
        film.AddComponent<Decor>();
        var video = film.AddComponent(new VideoPlayer { TargetImage = raw, IsLooping = true });

        var ground = Figure(world, root, "Ground", "ground", GroundSize);
        ground.SceneObject.AddComponent<Decor>();
        ground.PreserveAspect = false;
        var groundTiles = new UiImage[4];
        for (var i = 0; i < groundTiles.Length; i++)
        {
            groundTiles[i] = Figure(world, root, "GroundTile", "ground", GroundSize);
            groundTiles[i].SceneObject.AddComponent<Decor>();
            groundTiles[i].PreserveAspect = false;
        }

        var gunner = Figure(world, root, "Gunner", "player", GunnerSize);

        var parts = new List<HomeLayout.Part>();
        var tower = Standing(world, root, "Tower", Vector2.One);
        for (var i = 0; i < TowerBlocks; i++)
            parts.Add(Part(world, tower, "Block", "block", BlockSize, new Vector2(0f, i * BlockSize.Y)));
        var roofBottom = TowerBlocks * BlockSize.Y;
        parts.Add(Part(world, tower, "TowerTop", "tower_top", TowerTopSize, new Vector2(0f, roofBottom)));
        var roofTop = roofBottom + TowerTopSize.Y;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            parts.Add(Part(world, tower, "Lantern", "lantern", LanternSize, new Vector2(side * LanternOut, roofTop - 47f * StageScale), Anchors.TopCentre));
        var monsterPart = Part(world, tower, "Monster", "monster_full", MonsterSize, new Vector2(-MonsterBodyOffset, roofTop - Sink));
        parts.Add(monsterPart);
        var monster = monsterPart.Element.GetComponent<UiImage>()!;
        // The tower's rectangle holds its parts, symmetric about its foot.
        var towerHalf = MathF.Max(MonsterBodyOffset + 0.5f * MonsterSize.X, LanternOut + 0.5f * LanternSize.X);
        var towerSize = new Vector2(2f * towerHalf, roofTop - Sink + MonsterSize.Y);

        var logo = SceneKit.Element(world, "Logo", root, Anchors.TopCentre, Vector2.Zero, HomeLayout.LogoSize);
        var logoImage = SceneKit.Image(logo, SceneKit.Art(world, "logo"), raycast: false);
        logoImage.PreserveAspect = true;

        var start = MenuElement(world, root, "StartButton", StartSize);
        var startButton = SceneKit.Button(start, SceneKit.Art(world, "button_start"), Key.Enter);

        var hint = Line(world, root, "Hint", StartHint, HintFontSize, Color.White);
        var question = Line(world, root, "QuitQuestion", QuitQuestion, HintFontSize, new Color(1f, 0.85f, 0.3f));
        // Its numbers are the store's at each visit, written before the backing is fitted to them.
        var stats = Line(world, root, "Stats", "", StatsFontSize, PlaySceneValues.BestColor, new HomeStats());

        var home = world.CreateObject("Home");
        var gameBegin = home.AddComponent(new GameBegin
        {
            StartGame = startButton,
            imageUI = [beginImage, ground, monster, gunner, logoImage],
            video = video,
        });
        home.AddComponent(new HomeKeys { Home = gameBegin, QuitPrompt = question, Hint = hint });
        home.AddComponent<AttractMode>();

        // Best runs and Options side by side in one row of the menu; the buttons first, so that
        // each panel lies over both.
        var menuRow = SceneKit.Element(world, "MenuRow", root, Anchors.TopCentre, Vector2.Zero,
            new Vector2(2f * PlaySceneValues.ColumnButtonSize.X + MenuRowGap, PlaySceneValues.ColumnButtonSize.Y), Anchors.Centre);
        var rowOffset = 0.5f * (PlaySceneValues.ColumnButtonSize.X + MenuRowGap);
        var bestRunsOpen = Replays.BestRunsScreen.BuildButton(world, menuRow, Anchors.Centre, new Vector2(-rowOffset, 0f));
        var options = OptionsScreen.Build(world, root, menuRow, Anchors.Centre, new Vector2(rowOffset, 0f));
        var bestRuns = Replays.BestRunsScreen.BuildPanel(world, root, bestRunsOpen);
        var optionsButton = menuRow.Find("OptionsButton")!;
        optionsButton.GetComponent<UiRect>()!.Pivot = Anchors.Centre;
        var bestRunsButton = bestRunsOpen.SceneObject;
        start.AddComponent(new ShortcutGuard { Button = startButton, Covers = [options.Screen!, bestRuns.Screen!] });
        // Each panel keeps the other's key from opening it over it.
        CoverShortcut(optionsButton, bestRuns.Screen!);
        CoverShortcut(bestRunsButton, options.Screen!);
        // The options panel's buttons click here as on the play screen.
        SceneSound.Build(world, SoundNumber.Click);

        // Laid out last: it measures what is made above.
        home.AddComponent(new HomeLayout
        {
            Backdrop = begin,
            Video = film,
            Ground = ground,
            GroundTiles = groundTiles,
            Gunner = gunner.SceneObject,
            GunnerSize = GunnerSize,
            GunnerSink = Sink * GunnerScale / StageScale,
            GunnerX = GunnerX,
            Tower = tower,
            TowerSize = towerSize,
            TowerSink = Sink,
            TowerX = TowerX,
            TowerParts = [.. parts],
            Logo = logo,
            Column = [[start], [hint, question], [stats], [menuRow]],
        });
    }

    private static void CoverShortcut(SceneObject button, SceneObject screen)
    {
        if (button.GetComponent<ShortcutGuard>() is { } guard) guard.Covers = [.. guard.Covers, screen];
    }

    /// <summary>An element standing on its bottom centre, placed by the layout.</summary>
    private static SceneObject Standing(World world, SceneObject root, string name, Vector2 size) =>
        SceneKit.Element(world, name, root, Anchors.BottomCentre, Vector2.Zero, size);

    private static UiImage Figure(World world, SceneObject root, string name, string art, Vector2 size)
    {
        var image = SceneKit.Image(Standing(world, root, name, size), SceneKit.Art(world, art), raycast: false);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A part of the tower at <paramref name="at"/> from its foot (its bottom centre unless another pivot is given).</summary>
    private static HomeLayout.Part Part(World world, SceneObject tower, string name, string art, Vector2 size, Vector2 at, Vector2? pivot = null)
    {
        var o = SceneKit.Element(world, name, tower, Anchors.BottomCentre, at, size, pivot ?? Anchors.BottomCentre);
        SceneKit.Image(o, SceneKit.Art(world, art), raycast: false).PreserveAspect = true;
        return new HomeLayout.Part(o, at, size);
    }

    /// <summary>An entry of the menu column, placed by its centre from the screen's top.</summary>
    private static SceneObject MenuElement(World world, SceneObject root, string name, Vector2 size) =>
        SceneKit.Element(world, name, root, Anchors.TopCentre, Vector2.Zero, size, Anchors.Centre);

    /// <summary>A line of text on a dark backing, so that it reads over the backdrop's trees and clouds.</summary>
    private static SceneObject Line(World world, SceneObject root, string name, string text, float size, Color color, Component? writer = null)
    {
        var o = MenuElement(world, root, name, LineSize);
        SceneKit.Image(o, null, TextBacking.Shade, raycast: false);
        SceneKit.Text(o, text, size, color);
        if (writer != null) o.AddComponent(writer);
        o.AddComponent<TextBacking>();
        return o;
    }
}

/// <summary>The home screen's line of the best score and the coins, as the store has them at each visit; the sky behind the home screen.</summary>
public sealed class HomeStats : Component
{
    public static readonly Color Sky = new(0.53f, 0.75f, 0.92f);

    protected override void OnCreated()
    {
        World.Camera.Background = Sky;
        if (SceneObject.GetComponent<UiText>() is not { } text) return;
        var settings = World.Settings;
        var best = settings.GetInt(GameInfoColler.HighScoreKey, 0).ToString(CultureInfo.InvariantCulture);
        var gold = settings.GetInt(GameInfoColler.GoldKey, 0).ToString(CultureInfo.InvariantCulture);
        text.Text = $"BEST {best}     COINS {gold}";
    }
}
