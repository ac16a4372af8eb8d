/*
 * Compares the size and number of sprites of the player's two kinds of shot with the monster's, by
 * cloning their templates into a running world and measuring what is drawn. It also checks that
 * the hit circle keeps its set radius, so the look can change without changing what scores.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class ShotLookTests
{
    /// <summary>
    /// Joins the bounds of each sprite in the clone's tree into one box. At least one sprite is
    /// needed, as Aggregate throws on an empty list.
    /// </summary>
    private static (float Length, float Height, int Parts) Drawn(World world, Template template)
    {
        var shot = world.Clone(template);
        var sprites = Tree(shot).Select(o => o.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().Where(s => s.Sprite != null).ToList();
        var min = sprites.Select(s => s.Bounds.Min).Aggregate(System.Numerics.Vector3.Min);
        var max = sprites.Select(s => s.Bounds.Max).Aggregate(System.Numerics.Vector3.Max);
        return (max.X - min.X, max.Y - min.Y, sprites.Count);
    }

    /// <summary>
    /// The object itself first, then its descendants, depth first.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(Tree).Prepend(o);

    [Theory]
    [InlineData(nameof(ShotTemplates.PlayerStraight))]
    [InlineData(nameof(ShotTemplates.PlayerShell))]
    public void the_players_shot_is_drawn_as_large_as_the_monsters_with_a_tail_as_long(string kind)
    {
        using var run = new PlayRun(41);
        // The theory passes names because attribute arguments must be constants, which templates
        // are not.
        var template = kind == nameof(ShotTemplates.PlayerShell) ? ShotTemplates.PlayerShell : ShotTemplates.PlayerStraight;
        var player = Drawn(run.World, template);
        var monster = Drawn(run.World, ShotTemplates.Monster);
        Assert.True(player.Length >= monster.Length, $"the player's shot is {player.Length} long, the monster's {monster.Length}");
        Assert.True(player.Height >= 0.6f * monster.Height, $"the player's shot is {player.Height} high, the monster's {monster.Height}");
        Assert.Equal(monster.Parts, player.Parts);
        // Larger than it hits: the circle that scores stays the one it was.
        Assert.Equal(PlaySceneValues.PlayerShotRadius, run.World.AllObjects().Select(o => o.GetComponent<CircleCollider>()).OfType<CircleCollider>()
            .First(c => c.SceneObject.Name is "PlayerShot" or "Impact").Radius);
    }
}
