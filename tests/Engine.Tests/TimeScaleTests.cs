/*
 * Checks how scaled and unscaled time drive movement, waits, updates and clicks, and how tasks
 * depend on conditions, on other tasks and on their component's life. Drifter moves by the scaled
 * delta and counts its updates, so the two can be told apart at scale 0. Chain records the
 * progress of one task waiting for another. Most figures are frame counts at sixty frames a
 * second.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TimeScaleTests
{
    private sealed class Drifter : Component
    {
        public int Updates;
        public bool WaitDone;
        protected override void OnFirstFrame() => StartTask(WaitASecond());
        protected override void OnUpdate()
        {
            // Counts frames whatever the scale, while the movement below shrinks to zero with it.
            Updates++;
            SceneObject.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
        }

        private IEnumerator<Wait> WaitASecond()
        {
            yield return Wait.Seconds(1f);
            WaitDone = true;
        }
    }

    [Fact]
    public void time_scale_0_freezes_motion_and_waits_while_updates_and_clicks_go_on()
    {
        var world = new World();
        var d = world.CreateObject("d").AddComponent<Drifter>();
        var clicks = 0;
        var button = UiFixture.Button(world, "B", new Vector2(640, 360), new Vector2(100, 100));
        button.GetComponent<UiButton>()!.AddListener(() => clicks++);
        HeadlessHost.Step(world, 30);
        var x = d.SceneObject.LocalPosition.X;
        Assert.Equal(0.5f, x, 3);

        world.Time.TimeScale = 0f;
        HeadlessHost.Step(world, 100);
        UiFixture.Click(world, new Vector2(640, 360));
        // Exact equality holds because a scaled delta of 0 adds nothing to the position.
        Assert.Equal(x, d.SceneObject.LocalPosition.X);
        Assert.False(d.WaitDone);
        // 30 frames before the stop, 100 during it, and 2 for the press and release of the click
        // make 132.
        Assert.Equal(132, d.Updates);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.True(world.Time.UnscaledDeltaTime > 0f);

        world.Time.TimeScale = 1f;
        // Scaled time goes on from half a second: 30 + 29 = 59 frames are too few, and 61 are
        // enough.
        HeadlessHost.Step(world, 29);
        Assert.False(d.WaitDone);
        HeadlessHost.Step(world, 2);
        Assert.True(d.WaitDone);
    }

    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void a_stalled_frame_counts_as_at_most_a_tenth_of_a_second(float real, float counted)
    {
        var world = new World();
        world.Time.TimeScale = 2f;
        // The limit applies before the scale. A real 5 seconds counts as 0.1 unscaled and 0.2
        // scaled; limiting after scaling would give 0.1 for both. Negative and NaN input count as
        // 0.
        world.Step(real, default);
        Assert.Equal(counted, world.Time.UnscaledDeltaTime);
        Assert.Equal(2f * counted, world.Time.DeltaTime);
    }

    private sealed class Chain : Component
    {
        public List<string> Seen = [];
        public bool Go;
        protected override void OnFirstFrame() => StartTask(Outer());

        private IEnumerator<Wait> Outer()
        {
            // The lambda reads the field anew when it is called, so a test can release the task
            // from outside by setting Go.
            yield return Wait.Until(() => Go);
            Seen.Add("condition");
            var inner = StartTask(Inner());
            yield return inner;
            Seen.Add("after inner");
        }

        private IEnumerator<Wait> Inner()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            Seen.Add("inner done");
        }
    }

    [Fact]
    public void a_task_waits_for_a_condition_and_for_another_task_and_dies_with_its_component()
    {
        var world = new World();
        var c = world.CreateObject("c").AddComponent<Chain>();
        HeadlessHost.Step(world, 3);
        Assert.Empty(c.Seen);
        c.Go = true;
        // Five frames cover the condition, Inner's two waits and the return to Outer.
        HeadlessHost.Step(world, 5);
        Assert.Equal(["condition", "inner done", "after inner"], c.Seen);

        var again = world.CreateObject("again").AddComponent<Chain>();
        HeadlessHost.Step(world);
        again.SceneObject.Destroy();
        HeadlessHost.Step(world);
        // Go is set after the step that carries out the destroy, so a task that had survived would
        // now add "condition" to Seen.
        again.Go = true;
        HeadlessHost.Step(world, 5);
        Assert.Empty(again.Seen);
    }
}
