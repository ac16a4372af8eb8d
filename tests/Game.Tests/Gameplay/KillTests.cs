using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class KillTests
{
    /// <summary>Follows the player's straight shot until it is gone; its last position is where it hit.</summary>
    private static Vector3 FlyOut(PlayRun run)
    {
        var last = Vector3.Zero;
        Assert.True(run.StepUntil(() =>
        {
            var shot = run.World.FindComponent<Bullet2>();
            if (shot == null) return true;
            last = shot.SceneObject.Position;
            return false;
        }, 300));
        return last;
    }

    [Theory]
    // Aimed at the monster's centre the shot meets it from below: one point; aimed a little above
    // the centre, it meets it level or higher: two.
    [InlineData(1, 0f, 1)]
    [InlineData(2, 0f, 1)]
    [InlineData(7, 0f, 1)]
    [InlineData(1, 0.3f, 2)]
    [InlineData(7, 0.3f, 2)]
    public void a_kill_scores_by_height_pays_coins_and_travels_on_to_the_next_tower(int seed, float aimAbove, int points)
    {
        using var run = new PlayRun(seed);
        run.Step(2);
        var state = run.State;
        var monster = run.Monster!;
        var monsterY = monster.Position.Y;
        var holderX = run.Find("MonsterPostion").Position.X;
        var screenRight = PlaySceneValues.ScreenRight(run.World.Camera);

        run.Shoot(run.FramesToAim(monster.Position + new Vector3(0f, aimAbove, 0f)));
        Assert.True(state.PlayerAttack && state.IsOnColler);
        var hitAt = FlyOut(run);
        run.Step();

        Assert.False(monster.Exists());
        Assert.Equal(points == 2, hitAt.Y >= monsterY);
        Assert.Equal(points, state.Score);
        Assert.Equal(points, state.XianShiNowScore);
        Assert.InRange(state.Gold, points == 2 ? 8 : 2, points == 2 ? 11 : 5);
        Assert.Equal(state.Gold, run.World.Settings.GetInt("Gold"));
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), state.ScoreTxt!.Text);
        if (points == 1) Assert.Contains(state.Gold + "钱", run.Lines);
        Assert.True(state.MonsterDie);
        Assert.False(state.IsOnColler);

        // The world travels left: the ground at 2 units a second, the hills behind at 0.5.
        var ground = run.Find("map/1");
        var hills = run.Find("BackGround/1");
        var (groundX, hillsX) = (ground.Position.X, hills.Position.X);
        run.Step();
        Assert.Equal(2f / 60f, groundX - ground.Position.X, 5);
        Assert.Equal(0.5f / 60f, hillsX - hills.Position.X, 5);

        // The next group is made one screen width to the right and carried into view.
        var next = run.Groups().Last();
        Assert.InRange(next.SceneObject.Position.X, 2f * screenRight, 4f * screenRight);
        Assert.True(run.StepUntil(() => !state.MonsterDie, 700));
        Assert.False(state.PlayerAttack);
        var travelled = holderX - run.Find("MonsterPostion").Position.X;
        Assert.InRange(travelled, 2f * screenRight, 2f * screenRight + 0.1f);
        var tower = next.TA!.Bounds;
        Assert.InRange(next.SceneObject.Position.X, tower.Size.X - 0.1f, screenRight - tower.Size.X);

        // Aiming starts again: a held fire button swings the barrel.
        run.Press().Step(10);
        Assert.True(state.JiaoDU > 5f);
    }

    [Fact]
    public void a_hit_exactly_level_with_the_monster_scores_two()
    {
        using var run = new PlayRun(3);
        run.Step(2);
        var state = run.State;
        var monster = run.Monster!;
        run.Shoot(3);
        var shot = run.World.FindComponent<Bullet2>()!.SceneObject;
        // Flying flat at the monster's own height.
        shot.EulerAngles = Vector3.Zero;
        shot.Position = new Vector3(monster.Position.X - 1.5f, monster.Position.Y, 0f);
        run.StepUntil(() => !monster.Exists(), 60);

        Assert.False(monster.Exists());
        Assert.Equal(2, state.Score);
        Assert.InRange(state.Gold, 8, 11);
        Assert.Equal(2, state.XianShiNowScore);
        Assert.DoesNotContain(run.Lines, l => l.EndsWith('钱'));
    }

    [Fact]
    public void only_the_first_contact_counts_even_an_untagged_one_yet_every_contact_leaves_an_explosion()
    {
        using var run = new PlayRun(3);
        run.Step(2);
        var state = run.State;
        var monster = run.Monster!;
        var effects = run.Find("TeXiaoColler");
        run.Shoot(3);
        var shot = run.World.FindComponent<Bullet2>()!.SceneObject;
        shot.EulerAngles = Vector3.Zero;
        var start = new Vector3(monster.Position.X - 1.5f, monster.Position.Y, 0f);
        var stone = run.World.CreateObject("Stone");
        stone.Position = start;
        stone.AddComponent(new CircleCollider { Radius = 0.3f });
        shot.Position = start;
        run.Step();
        Assert.Single(effects.Children);

        // Flying flat on through the monster: touched, but neither killed nor scored.
        Assert.True(run.StepUntil(() => effects.Children.Count == 2, 30));
        Assert.True(monster.Exists());
        Assert.Equal(0, state.Score);
        Assert.Equal(0, state.Gold);
        Assert.False(state.MonsterDie);
        Assert.True(shot.Exists());
    }

    [Fact]
    public void coins_add_to_what_the_store_held_and_survive_the_run()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("Gold", 100);
        store.SetInt("HighScore", 7);
        using var run = new PlayRun(1, settings: store);
        run.Step(2);
        var state = run.State;
        Assert.Equal(100, state.Gold);
        Assert.Equal(7, state.HighScore);

        // Each kill pays from the range of its own points, 2 to 5 coins for one and 8 to 11 for two,
        // over enough kills of each kind that both ends of both ranges are drawn.
        var paid = new Dictionary<int, SortedSet<int>> { [1] = [], [2] = [] };
        for (var kill = 0; kill < 60; kill++)
        {
            var points = kill % 2 == 0 ? 1 : 2;
            var (score, gold) = (state.Score, state.Gold);
            var monster = run.Monster!;
            run.Shoot(3);
            // Flying flat at the monster, a little above its centre for two points, below for one.
            var shot = run.World.FindComponent<Bullet2>()!.SceneObject;
            shot.EulerAngles = Vector3.Zero;
            shot.Position = monster.Position + new Vector3(-1.5f, points == 2 ? 0.15f : -0.15f, 0f);
            Assert.True(run.StepUntil(() => state.Score > score, 60), $"kill {kill}: no hit");

            Assert.Equal(points, state.Score - score);
            var coins = state.Gold - gold;
            Assert.InRange(coins, points == 2 ? 8 : 2, points == 2 ? 11 : 5);
            Assert.Equal(state.Gold, store.GetInt("Gold"));
            paid[points].Add(coins);

            // On to the next tower, quickly.
            run.World.Time.TimeScale = 10f;
            Assert.True(run.StepUntil(() => !state.MonsterDie, 200), $"kill {kill}: no arrival");
            run.World.Time.TimeScale = 1f;
        }
        Assert.Equal((2, 5), (paid[1].Min, paid[1].Max));
        Assert.Equal((8, 11), (paid[2].Min, paid[2].Max));
    }
}
