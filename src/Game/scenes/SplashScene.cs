using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The splash scene (build index 0), built in code: the logo on a warm evening backdrop and a
/// small bar that fills while the content catalogue loads. It draws from its first frame and
/// needs nothing but four built-in pictures.
/// </summary>
public static class SplashScene
{
    public const int BuildIndex = 0;
    public const string Name = "Splash";

    private static readonly Vector2 LogoAt = new(0f, 50f);
    private static readonly Vector2 LogoSize = new(630f, 216f);
    private static readonly Vector2 BarAt = new(0f, -120f);
    private static readonly Vector2 BarSize = new(300f, 39f);
    private static readonly Vector2 BarFillSize = new(282f, 24f);

    public static SceneDefinition Definition { get; } = new(BuildIndex, Name, Build);

    /// <summary>The built-in pictures it shows, decoded first while the window opens.</summary>
    public static IReadOnlyList<string> Pictures { get; } = ["splash", "logo", "chargebar_back", "chargebar_fill"];

    private static void Build(World world)
    {
        world.Camera.Background = new Color(0.16f, 0.12f, 0.22f);
        var root = world.CreateObject("UI");
        root.AddComponent(new Canvas
        {
            Mode = CanvasMode.Screen,
            ReferenceResolution = PlaySceneValues.ReferenceResolution,
            MatchWidthOrHeight = PlaySceneValues.MatchWidthOrHeight,
        });
        var backdrop = SceneKit.Element(world, "Backdrop", root, Anchors.Centre, Vector2.Zero, new Vector2(1280f, 720f));
        SceneKit.Image(backdrop, SceneKit.Art(world, Pictures[0]), raycast: false);
        backdrop.AddComponent<BackdropCover>();
        backdrop.AddComponent<Decor>();

        var logo = SceneKit.Element(world, "Logo", root, Anchors.Centre, LogoAt, LogoSize);
        var logoImage = SceneKit.Image(logo, SceneKit.Art(world, Pictures[1]), raycast: false);
        logoImage.PreserveAspect = true;

        var bar = SceneKit.Element(world, "Progress", root, Anchors.Centre, BarAt, BarSize);
        SceneKit.Image(bar, SceneKit.Art(world, Pictures[2]), raycast: false);
        var fill = SceneKit.Element(world, "Fill", bar, new Vector2(0f, 0.5f), new Vector2(9f, 0f), BarFillSize, new Vector2(0f, 0.5f));
        var fillImage = SceneKit.Image(fill, SceneKit.Art(world, Pictures[3]), raycast: false);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;

        var splash = world.CreateObject("Splash");
        var action = splash.AddComponent<SplashUI>();
        splash.AddComponent(new SplashWait { Splash = action, Progress = fillImage, Logo = logoImage });
    }
}
