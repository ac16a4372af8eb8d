/*
 * Checks how a tower group is laid out: the number of blocks in its stack, how blocks, roof and
 * monster meet, and where the group lands along x. Each test steps a fresh run, sets the state
 * that steers generation, and measures the groups that LayOut clones. No frame runs between
 * cloning and measuring, so a group has to be complete when Clone returns.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class LayoutTests
{
    /// <summary>Lays out <paramref name="count"/> tower groups; <paramref name="first"/> makes each the run's first.</summary>
    private static List<EnemyColler> LayOut(PlayRun run, int count, bool first)
    {
        var holder = run.Find("MonsterPostion");
        var groups = new List<EnemyColler>();
        for (var i = 0; i < count; i++)
        {
            // Reset before each clone rather than once before the loop, so that a change to num
            // made while laying out one group cannot turn the next into a later one.
            if (first) run.State.num = 0;
            groups.Add(run.World.Clone(TowerGroupTemplate.Template, holder).GetComponent<EnemyColler>()!);
        }
        return groups;
    }

    private static int Blocks(EnemyColler g) => g.TaJiPostion!.Children.Count;

    /// <summary>
    /// The scores sit on both sides of each step: 20 still gives at most 4 blocks and 21 gives 8,
    /// 30 gives 8 and 31 gives 12. 500 shows the limit staying at 12.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(20, 4)]
    [InlineData(21, 8)]
    [InlineData(30, 8)]
    [InlineData(31, 12)]
    [InlineData(500, 12)]
    public void the_stack_grows_with_the_score(int score, int most)
    {
        using var run = new PlayRun(11);
        run.Step(2);
        run.State.Score = score;
        var counts = LayOut(run, 150, first: false).Select(Blocks).ToList();
        // Both ends are compared exactly, so the 150 groups must include a single block and a full
        // stack; the fixed seed keeps the draw repeatable.
        Assert.Equal(1, counts.Min());
        Assert.Equal(most, counts.Max());
    }

    [Fact]
    public void blocks_stack_one_on_another_with_the_tower_top_on_them_and_the_monster_on_the_roof()
    {
        using var run = new PlayRun(12);
        run.Step(2);
        // Above 30, so stacks of up to 12 blocks are drawn and the headroom check below meets the
        // tallest ones.
        run.State.Score = 40;
        var ground = run.State.shipei!.Position.Y;
        foreach (var g in LayOut(run, 40, first: false))
        {
            var blocks = g.TaJiPostion!.Children.Select(b => b.GetComponent<SpriteRenderer>()!.Bounds).ToList();
            Assert.Equal(ground, blocks[0].Min.Y, 4);
            // Relies on the children being listed from the bottom block upwards.
            for (var i = 1; i < blocks.Count; i++) Assert.Equal(blocks[i - 1].Max.Y, blocks[i].Min.Y, 4);
            var top = g.TA!.Bounds;
            Assert.Equal(blocks[^1].Max.Y, top.Min.Y, 4);
            var monster = g.Monster!.Bounds;
            // Feet on the ridge, head under the screen's top edge even on the tallest stack.
            Assert.InRange(monster.Min.Y, top.Max.Y - 0.1f, top.Max.Y + 0.05f);
            Assert.True(monster.Max.Y < run.World.Camera.OrthographicSize, $"monster top at {monster.Max.Y}");
            Assert.Equal("Pagoda", g.TA.SceneObject.Tag);
            Assert.All(g.TaJiPostion.Children, b => Assert.Equal("Pagoda", b.Tag));
            Assert.Equal("Monster", g.Monster.SceneObject.Tag);
        }
    }

    [Theory]
    [MemberData(nameof(WindowShapes.ReferenceWideTall), MemberType = typeof(WindowShapes))]
    public void the_first_group_stands_in_the_right_half_and_later_ones_a_screen_further(int width, int height)
    {
        using var run = new PlayRun(13, width, height);
        run.Step(2);
        var right = PlaySceneValues.ScreenRight(run.World.Camera);
        var firsts = LayOut(run, 200, first: true);
        var w = firsts[0].TA!.Bounds.Size.X;
        // In a narrow window right - w can drop below w, so the bounds are sorted: with w = 1,
        // right = 5 gives 1 to 4, but right = 1.5 gives 0.5 to 1.
        var lo = MathF.Min(w, right - w);
        var hi = MathF.Max(w, right - w);
        var xs = firsts.Select(g => g.SceneObject.Position.X).ToList();
        Assert.All(xs, x => Assert.InRange(x, lo - 1e-4f, hi + 1e-4f));
        // The spread is judged only where the range is wider than one unit.
        if (hi - lo > 1f) Assert.True(xs.Max() - xs.Min() > 0.8f * (hi - lo), "the draw covers the range");
        var later = LayOut(run, 50, first: false).Select(g => g.SceneObject.Position.X);
        // The same range moved by 2 * right, one screen width: 1 to 4 with right = 5 becomes 11 to
        // 14.
        Assert.All(later, x => Assert.InRange(x, 2f * right + lo - 1e-4f, 2f * right + hi + 1e-4f));
        Assert.All(firsts.Concat(LayOut(run, 1, false)), g => Assert.Equal(run.State.shipei!.Position.Y, g.SceneObject.Position.Y, 4));
    }
}
