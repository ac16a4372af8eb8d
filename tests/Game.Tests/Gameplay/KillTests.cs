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
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void a_kill_scores_by_height_pays_coins_and_travels_on_to_the_next_tower(int seed)
    {
        using var run = new PlayRun(seed);
        run.Step(2);
        var state = run.State;
        var monster = run.Monster!;
        var monsterY = monster.Position.Y;
        var holderX = run.Find("MonsterPostion").Position.X;
        var screenRight = PlaySceneValues.ScreenRight(run.World.Camera);

        run.ShootMonster();
        Assert.True(state.PlayerAttack && state.IsOnColler);
        var hitAt = FlyOut(run);
        run.Step();

        Assert.False(monster.Exists());
        var points = hitAt.Y >= monsterY ? 2 : 1;
        Assert.Equal(points, state.Score);
        Assert.Equal(points, state.XianShiNowScore);
        Assert.InRange(state.Gold, points == 2 ? 8 : 2, points == 2 ? 11 : 5);
        Assert.Equal(state.Gold, run.World.Settings.GetInt("Gold"));
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), state.ScoreTxt!.Text);
        if (points == 1) Assert.Contains(state.Gold + "钱", run.Lines);
        Assert.True(state.MonsterDie);
        Assert.False(state.IsOnColler);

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
        Assert.Equal(100, run.State.Gold);
        Assert.Equal(7, run.State.HighScore);
        run.ShootMonster();
        run.StepUntil(() => run.State.Score > 0, 300);
        Assert.InRange(store.GetInt("Gold"), 102, 111);
        Assert.Equal(run.State.Gold, store.GetInt("Gold"));
    }
}
