/*
 * Build fills a world from Definition's delegate: one loop makes the sprite objects and gives the
 * first of them colliders and a contact counter, then a canvas gets six part-filled panels, a
 * label and a button. Pose is pure arithmetic on a sprite's index and the time, so the same pair
 * gives the same place in any loop that asks.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The measured scene: 200 moving sprites, 20 colliders that keep meeting, a UI canvas.</summary>
internal static class BenchScene
{
    public const int BuildIndex = 2000;
    public const int Sprites = 200;
    public const int Colliders = 20;

    public static SceneDefinition Definition { get; } = new(BuildIndex, "Bench", Build);

    /// <summary>The textures both the engine and the bare loop draw.</summary>
    public static Texture[] MakeTextures() =>
    [
        Texture.Solid(64, 64, Color.FromBytes(220, 60, 60), "red"),
        Texture.Solid(48, 80, Color.FromBytes(60, 160, 90), "green"),
        Texture.Solid(96, 32, Color.FromBytes(60, 110, 220), "blue"),
        Texture.Solid(40, 40, Color.FromBytes(240, 200, 60), "yellow"),
    ];

    /// <summary>Where sprite <paramref name="i"/> sits at time <paramref name="t"/>, and its turn in degrees.</summary>
    public static (Vector2 Position, float Degrees) Pose(int i, double t)
    {
        // Sprites stand 20 to a row, 0.9 apart, and swing up to 0.3 around that spot. Sprite 47
        // has column 7 and row 2, so it circles around (-2.2, -2.7).
        var col = i % 20;
        var row = i / 20;
        var x = -8.5f + col * 0.9f + 0.3f * MathF.Sin((float)t * 2f + i);
        var y = -4.5f + row * 0.9f + 0.3f * MathF.Cos((float)t * 1.5f + i);
        // The remainder binds to i * 7 alone: sprite 60 starts at 420 % 360 = 60 degrees, and the
        // time part grows without wrapping.
        return (new Vector2(x, y), (float)(t * 45.0 + i * 7 % 360));
    }

    private static void Build(World world)
    {
        var textures = MakeTextures();
        for (var i = 0; i < Sprites; i++)
        {
            var o = world.CreateObject("s" + i);
            // The lambdas capture this copy, since a for loop's variable is one variable shared by
            // all its rounds.
            var index = i;
            o.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(textures[index % textures.Length], 64f); r.SortingOrder = index % 3; });
            o.AddComponent<Wobble>(w => w.Index = index);
            // These are the sprites of row 0; boxes and circles alternate, so neighbours differ in
            // shape.
            if (i < Colliders)
            {
                if (i % 2 == 0) o.AddComponent<BoxCollider>();
                else o.AddComponent<CircleCollider>();
                o.AddComponent<ContactCount>();
            }
        }

        var canvas = world.CreateObject("BenchCanvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 6; i++)
        {
            var img = world.CreateObject("panel" + i, canvas);
            img.LocalPosition = new Vector3(-500 + i * 200, -300, 0);
            // Fills run from 1/6 to a full 1, while the method values go 0, 1, 2, 3, 0, 1.
            var amount = (i + 1) / 6f;
            var method = (FillMethod)(i % 4);
            img.AddComponent<UiRect>(r => { r.Anchor(new Vector2(0.5f, 0.5f)); r.Size = new Vector2(150, 60); });
            img.AddComponent<UiImage>(u => { u.Sprite = Sprite.Create(textures[0]); u.FillMethod = method; u.FillAmount = amount; });
        }
        var label = world.CreateObject("label", canvas);
        label.LocalPosition = new Vector3(0, 300, 0);
        label.AddComponent<UiRect>(r => r.Size = new Vector2(600, 50));
        label.AddComponent<UiText>(t => t.Text = "Benchmark scene: 200 sprites");
        var button = world.CreateObject("BenchButton", canvas);
        button.AddComponent<UiRect>(r => r.Size = new Vector2(200, 80));
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
    }
}
