/*
 * Checks that the monster's hit circle follows the size of its picture, by comparing a run with
 * the built-in art and one with a replacement put in before the scene loads. Both use seed 2, so
 * the picture is the difference between them.
 */
using Engine;

namespace Game.Tests.Gameplay;

public sealed class ReplacedPictureTests
{
    [Fact]
    public void a_larger_replacement_monster_brings_a_hit_circle_of_its_size()
    {
        float Radius(PlayRun run) =>
            run.World.FindWithTag("Monster")!.GetComponent<CircleCollider>()!.Radius;

        float builtIn;
        using (var plain = new PlayRun(seed: 2))
        {
            plain.Step(2);
            builtIn = Radius(plain);
        }

        using var run = new PlayRun(seed: 2, beforeLoad: world =>
        {
            // A monster picture twice the built-in one's size, as a content author might draw it.
            var art = BuiltinArt.Texture(world, "monster");
            // Twice the width and height, so the radius must double too.
            LoadImage.Sp[8] = Sprite.Create(Texture.Solid(art.Width * 2, art.Height * 2, Color.White));
        });
        run.Step(2);
        Assert.Equal(builtIn * 2f, Radius(run), 3);
    }
}
