/*
 * Lays out a fixed scene from the constants below: a backdrop canvas, seven sprites and an
 * interface canvas. A caller registers the definition with a world and asks for its index; the
 * world's scene load then calls Build. Nothing here runs per frame: turning, moving, tinting,
 * click counting and the dial come from the demo components attached during the build, which look
 * up their renderer, image or button on their own object.
 */
using System.Numerics;
using Engine.Demo;

namespace Engine;

/// <summary>
/// The engine's own scene, built in code: sprites turned, scaled and narrowed, a button that counts
/// its clicks, and two colliders that meet and change colour when they touch. The executable runs it
/// while the game has no start scene; the window tests check its screenshot.
/// </summary>
public static class DemoScene
{
    /// <summary>Registered under an index no game scene uses.</summary>
    public const int BuildIndex = 1000;

    public const string Name = "EngineDemo";

    /// <summary>World positions of the still sprites, for tests that look at the screen.</summary>
    public static readonly Vector3 RedPosition = new(-6f, 2.5f, 0f);
    public static readonly Vector3 GreenPosition = new(-3.5f, 2.5f, 0f);
    public static readonly Vector3 BluePosition = new(-0.5f, 2.5f, 0f);
    public static readonly Vector3 NarrowPosition = new(2.5f, 2.5f, 0f);
    public static readonly Vector3 SpinnerPosition = new(5.5f, 2.5f, 0f);
    /// <summary>
    /// Wall and mover share y = -1; the mover travels only along x, so with different heights the
    /// two could miss each other.
    /// </summary>
    public static readonly Vector3 WallPosition = new(2f, -1f, 0f);
    public static readonly Vector3 MoverStart = new(-5f, -1f, 0f);

    /// <summary>The button's offset from the bottom centre of a 1280x720 canvas, and its size.</summary>
    public static readonly Vector2 ButtonOffset = new(0f, 110f);
    public static readonly Vector2 ButtonSize = new(320f, 90f);

    public static readonly Color Red = Color.FromBytes(220, 60, 60);
    public static readonly Color Green = Color.FromBytes(70, 180, 90);
    public static readonly Color Blue = Color.FromBytes(60, 110, 220);
    public static readonly Color Yellow = Color.FromBytes(240, 200, 60);
    public static readonly Color Orange = Color.FromBytes(240, 140, 50);
    /// <summary>
    /// Wall and mover both start in Idle and turn to Touching when their contact begins; nothing
    /// turns them back.
    /// </summary>
    public static readonly Color Idle = Color.FromBytes(150, 150, 165);
    public static readonly Color Touching = Color.FromBytes(200, 60, 200);
    public static readonly Color ButtonColor = Color.FromBytes(30, 110, 120);
    public static readonly Color BackdropColor = Color.FromBytes(200, 225, 190);

    public static SceneDefinition Definition { get; } = new(BuildIndex, Name, Build);

    /// <summary>Registers the scene; load it with <c>world.LoadSceneNow(DemoScene.BuildIndex)</c>.</summary>
    public static void Register(World world) => world.RegisterScene(Definition);

    private static void Build(World world)
    {
        // One square and one disc serve all seven sprites; since the pictures carry no hue, each
        // renderer's colour tells them apart.
        var square = DemoTextures.Square(64, "demo square");
        var disc = DemoTextures.Disc(64, "demo disc");

        Backdrop(world);
        Sprite(world, "DemoRed", square, RedPosition, Red);
        Sprite(world, "DemoGreen", square, GreenPosition, Green).LocalEulerAngles = new Vector3(0, 0, 45);
        Sprite(world, "DemoBlue", disc, BluePosition, Blue).LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Turned 60 degrees about y: half as wide.
        Sprite(world, "DemoNarrow", square, NarrowPosition, Yellow).LocalEulerAngles = new Vector3(0, 60, 0);
        // At 90 degrees per second a full turn takes 4 seconds of game time.
        Sprite(world, "DemoSpinner", square, SpinnerPosition, Orange).AddComponent<DemoSpin>(s => s.DegreesPerSecond = 90f);

        var wall = Sprite(world, "DemoWall", square, WallPosition, Idle);
        wall.LocalScale = new Vector3(1f, 2f, 1f);
        // The sprite is one unit across, so a unit box matches its width: the wall's left face is
        // at x = 2 - 0.5 = 1.5.
        wall.AddComponent<BoxCollider>(b => b.Size = Vector2.One);
        wall.AddComponent<DemoContactTint>(t => t.TouchColor = Touching);

        var mover = Sprite(world, "DemoMover", disc, MoverStart, Idle);
        mover.AddComponent<CircleCollider>(c => c.Radius = 0.5f);
        mover.AddComponent<DemoContactTint>(t => t.TouchColor = Touching);
        // Contact comes when the disc's right edge reaches the wall's face, at centre x = 1.5 -
        // 0.5 = 1. From x = -5 that is 6 units, about 3 seconds at this speed. The contact stops
        // the mover and tints both objects, so changing a position, radius or speed changes when a
        // screenshot shows the touched colours.
        mover.AddComponent<DemoMover>(m => m.Speed = 2f);

        Interface(world);
    }

    /// <summary>
    /// Makes a root object, so its local position is also its world position, and returns it for
    /// the caller to turn, scale or add components to. Inside this class the name Sprite means this
    /// method, which is why the body writes Engine.Sprite for the type.
    /// </summary>
    private static SceneObject Sprite(World world, string name, Texture texture, Vector3 position, Color color)
    {
        var o = world.CreateObject(name);
        o.LocalPosition = position;
        // 64 pixels per unit: each picture is one world unit across.
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = Engine.Sprite.Create(texture, 64f); r.Color = color; });
        return o;
    }

    private static void Backdrop(World world)
    {
        var canvas = world.CreateObject("DemoBackdropCanvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = -1);
        var band = world.CreateObject("DemoBackdrop", canvas);
        // The anchors span the full width and the lower 45 percent of the canvas; zero Size adds
        // nothing to that span, so the band follows the window's shape.
        band.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = new Vector2(1f, 0.45f); r.Size = Vector2.Zero; });
        band.AddComponent<UiImage>(i => { i.Color = BackdropColor; i.RaycastTarget = false; });
    }

    private static void Interface(World world)
    {
        var canvas = world.CreateObject("DemoCanvas");
        canvas.AddComponent<Canvas>();

        var title = world.CreateObject("DemoTitle", canvas);
        title.LocalPosition = new Vector3(0, -50, 0);
        title.AddComponent<UiRect>(r => { r.Anchor(new Vector2(0.5f, 1f)); r.Size = new Vector2(900, 50); });
        title.AddComponent<UiText>(t => { t.Text = "Pagoda Cannon engine demo"; t.FontSize = 40; t.Color = Color.FromBytes(20, 30, 50); });

        var clicks = world.CreateObject("DemoClicks", canvas);
        clicks.LocalPosition = new Vector3(0, 200, 0);
        clicks.AddComponent<UiRect>(r => { r.Anchor(new Vector2(0.5f, 0f)); r.Size = new Vector2(400, 40); });
        // Kept for the click counter below, which rewrites this text on each click; its starting
        // text matches the format the counter writes.
        var clicksText = clicks.AddComponent<UiText>(t => { t.Text = "Clicks: 0"; t.FontSize = 32; t.Color = Color.FromBytes(20, 30, 50); });

        var button = world.CreateObject("DemoButton", canvas);
        button.LocalPosition = new Vector3(ButtonOffset, 0);
        button.AddComponent<UiRect>(r => { r.Anchor(new Vector2(0.5f, 0f)); r.Size = ButtonSize; });
        button.AddComponent<UiImage>(i => i.Color = ButtonColor);
        button.AddComponent<UiButton>(b => b.ShortcutKey = Key.Space);
        // Has to sit on the same object as the UiButton: its created hook looks the button up
        // there to add its listener, and without one no click would be counted. With a null Label
        // it would count but show nothing.
        button.AddComponent<DemoClickCounter>(c => c.Label = clicksText);

        var label = world.CreateObject("DemoButtonLabel", button);
        label.AddComponent<UiRect>(r => r.Stretch());
        label.AddComponent<UiText>(t => { t.Text = "Click me"; t.FontSize = 36; t.Color = Color.White; });

        // A dial that fills clockwise from the top and starts again.
        var dial = world.CreateObject("DemoDial", canvas);
        dial.LocalPosition = new Vector3(-80, -80, 0);
        dial.AddComponent<UiRect>(r => { r.Anchor(Vector2.One); r.Size = new Vector2(100, 100); });
        // Starts empty, and DemoDial adds DeltaTime / 4 each frame: at 1/60 s that is 1/240, so
        // about 240 frames fill it before it drops back to 0.
        dial.AddComponent<UiImage>(i => { i.Color = Orange; i.FillMethod = FillMethod.Radial; i.FillAmount = 0f; i.RaycastTarget = false; });
        dial.AddComponent<DemoDial>(d => d.SecondsPerTurn = 4f);

        var bar = world.CreateObject("DemoBar", canvas);
        bar.LocalPosition = new Vector3(60, -80, 0);
        // The pivot on the left edge makes the 60 offset the gap from the canvas's left side to
        // the bar's start, whatever the bar's width.
        bar.AddComponent<UiRect>(r => { r.Anchor(new Vector2(0f, 1f)); r.Pivot = new Vector2(0f, 0.5f); r.Size = new Vector2(240, 30); });
        // Stays at 0.6, as no component here drives it: 144 of the 240 units are filled, a steady
        // picture beside the moving dial.
        bar.AddComponent<UiImage>(i => { i.Color = Green; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.6f; i.RaycastTarget = false; });
    }
}
