/*
 * Checks the rules a frame keeps while its hooks run: no scene load or nested step inside it,
 * objects added or destroyed midway without upsetting the others, and a failing hook logged
 * without stopping the rest. Probes write their hook calls to one shared journal, which shows the
 * order across objects, while a captured log holds the errors. The Thrower tests follow a streak
 * of equal failures: the first is logged in full, the repeats are only counted, and the count is
 * written when the streak ends, the object goes or the run ends. Very long streaks also get counts
 * along the way.
 */
using Engine;

namespace Engine.Tests;

/// <summary>What a frame allows its hooks, and how it logs the hooks that fail.</summary>
public sealed class FrameGuardTests
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// Id and journal are set in the callback, before the probe's created hook runs; that is how
    /// the hook can already write "new0:created" to the journal.
    /// </summary>
    private Probe Add(SceneObject o, string id) => o.AddComponent<Probe>(p => { p.Id = id; p.Journal = _journal; });

    /// <summary>
    /// Loads the first scene outside any frame, where LoadSceneNow is allowed. Each scene makes one
    /// object, whose name shows which scene was built.
    /// </summary>
    private static World TwoScenes()
    {
        var world = new World();
        world.RegisterScene(new SceneDefinition(0, "first", w => w.CreateObject("in-first")));
        world.RegisterScene(new SceneDefinition(1, "second", w => w.CreateObject("in-second")));
        world.LoadSceneNow(0);
        return world;
    }

    [Fact]
    public void a_scene_loaded_at_once_from_an_update_fails_with_an_error_naming_the_call_and_the_frame_goes_on()
    {
        using var log = Log.Capture(quiet: true);
        var world = TwoScenes();
        var loader = Add(world.CreateObject("loader"), "loader");
        // Made after the loader, so its update comes after the failing one and its journal entry
        // proves that the frame went on.
        var after = Add(world.CreateObject("after"), "after");
        loader.OnUpdateDo = p => p.World.LoadSceneNow(1);
        HeadlessHost.Step(world);

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("frame update of Probe on loader failed: System.InvalidOperationException: LoadSceneNow(1) was called inside a frame", error.Text, StringComparison.Ordinal);
        Assert.Contains("call LoadScene(1)", error.Text, StringComparison.Ordinal);
        // The refused call must not have switched the scene halfway.
        Assert.Equal("first", world.CurrentSceneName);
        Assert.Contains("after:update", _journal);

        // The call the error names does the job, at the frame's end.
        loader.OnUpdateDo = p => p.World.LoadScene(1);
        HeadlessHost.Step(world);
        Assert.Equal("second", world.CurrentSceneName);
        Assert.NotNull(world.Find("in-second"));
        // An object made while the first scene was current goes with that scene.
        Assert.True(after.IsDestroyed);
    }

    [Fact]
    public void a_frame_cannot_run_another_frame_from_inside_it()
    {
        using var log = Log.Capture(quiet: true);
        var world = new World();
        Add(world.CreateObject("nested"), "nested").OnUpdateDo = p => HeadlessHost.Step(p.World);
        HeadlessHost.Step(world, 2);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Contains("World.Step was called inside a frame", errors[0].Text, StringComparison.Ordinal);
        // Only the two outer steps count; the nested ones were refused before they could add a
        // frame.
        Assert.Equal(2, world.FramesRun);
        // The mark of a running frame has to be cleared even when a hook in it failed, or each
        // later step would be refused too.
        Assert.False(world.InFrame);
    }

    [Fact]
    public void components_added_and_destroyed_by_updates_leave_the_others_updated_once_each_frame()
    {
        var world = new World();
        var a = Add(world.CreateObject("a"), "a");
        var b = Add(world.CreateObject("b"), "b");
        var c = Add(world.CreateObject("c"), "c");
        // Gets the created, enabled and first hooks of the three out of the way, so that the
        // journal then holds only the frame under test.
        HeadlessHost.Step(world);
        _journal.Clear();
        a.OnUpdateDo = p =>
        {
            // Unhooks itself so that the additions happen in one frame only.
            p.OnUpdateDo = null;
            // Before the others' updates: a new one at the start of the list's order would not shift them.
            for (var i = 0; i < 3; i++) Add(p.World.CreateObject("new" + i), "new" + i);
            b.SceneObject.Destroy();
            c.SceneObject.AddComponent<Probe>(q => { q.Id = "c2"; q.Journal = _journal; });
        };
        HeadlessHost.Step(world);
        // b is destroyed at the frame's end, so it still runs in this one; what was added waits for its first frame.
        Assert.Equal(["a:update", "new0:created", "new0:enabled", "new1:created", "new1:enabled", "new2:created", "new2:enabled",
            "c2:created", "c2:enabled", "b:update", "c:update", "b:disabled", "b:destroyed"], _journal);
        _journal.Clear();
        HeadlessHost.Step(world);
        // All first hooks run before any update, and updates follow the order of adding: c2 comes
        // last although it sits on the older object c.
        Assert.Equal(["new0:first", "new1:first", "new2:first", "c2:first", "a:update", "c:update", "new0:update", "new1:update", "new2:update", "c2:update"], _journal);
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Asked once per update; null makes that frame a good one.
        /// </summary>
        public Func<Exception?> Next = () => new InvalidOperationException("boom");

        protected override void OnUpdate()
        {
            if (Next() is { } e) throw e;
        }
    }

    private static string[] Errors(LogCapture log) => log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    [Fact]
    public void an_update_that_throws_every_frame_logs_one_error_and_then_a_count()
    {
        using var log = Log.Capture(quiet: true);
        var world = new World();
        var thrower = world.CreateObject("thrower").AddComponent<Thrower>();
        // 599 failures: one logged in full, 598 counted without a line so far.
        HeadlessHost.Step(world, 599);
        var first = Assert.Single(Errors(log));
        Assert.StartsWith("frame update of Thrower on thrower failed: System.InvalidOperationException: boom", first, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrower), first, StringComparison.Ordinal); // with its stack trace

        // Its 600th frame, at whose end it goes.
        thrower.SceneObject.Destroy();
        // Destroying takes effect at the frame's end, so the update throws once more: 600
        // failures, the first in full and 599 in the count.
        HeadlessHost.Step(world);
        Assert.Equal([first, "frame update of Thrower on thrower failed 599 more times with the same error (InvalidOperationException: boom)."], Errors(log));
        // Bounds the whole log, at every level: two full-length entries at most, however many
        // frames failed.
        Assert.True(log.Lines.Sum(l => l.Length) < 2 * first.Length + 200);
    }

    [Fact]
    public void a_streak_of_failures_ends_with_its_count_when_the_hook_recovers_or_fails_another_way()
    {
        using var log = Log.Capture(quiet: true);
        var world = new World();
        var thrower = world.CreateObject("thrower").AddComponent<Thrower>();
        var frame = 0;
        // 3 frames of one error, 2 of another, 1 good, 2 of the first again.
        thrower.Next = () => frame++ switch
        {
            < 3 => new InvalidOperationException("boom"),
            < 5 => new ArgumentException("bad"),
            5 => null,
            _ => new InvalidOperationException("boom"),
        };
        HeadlessHost.Step(world, 8);
        world.EndRun();
        var errors = Errors(log);
        // Three streaks of 3, 2 and 2 failures, each giving one full error and one count of the
        // rest: 2, 1 and 1.
        Assert.Equal(6, errors.Length);
        Assert.StartsWith("frame update of Thrower on thrower failed: System.InvalidOperationException: boom", errors[0], StringComparison.Ordinal);
        Assert.Equal("frame update of Thrower on thrower failed 2 more times with the same error (InvalidOperationException: boom).", errors[1]);
        Assert.StartsWith("frame update of Thrower on thrower failed: System.ArgumentException: bad", errors[2], StringComparison.Ordinal);
        Assert.Equal("frame update of Thrower on thrower failed 1 more times with the same error (ArgumentException: bad).", errors[3]);
        // In full again, although the text is the same as that of the first streak: the good frame
        // ended that one.
        Assert.StartsWith("frame update of Thrower on thrower failed: System.InvalidOperationException: boom", errors[4], StringComparison.Ordinal);
        // Counted until the run ended.
        Assert.Equal("frame update of Thrower on thrower failed 1 more times with the same error (InvalidOperationException: boom).", errors[5]);
    }

    [Fact]
    public void a_long_streak_is_counted_in_the_log_once_a_minute_of_frames()
    {
        using var log = Log.Capture(quiet: true);
        var world = new World();
        world.CreateObject("thrower").AddComponent<Thrower>();
        // The first failure is logged in full, leaving 2 * ReportEvery + 100 repeats: two counts
        // along the way and 100 left over for EndRun.
        HeadlessHost.Step(world, 2 * HookFailures.ReportEvery + 101);
        world.EndRun();
        // The counts along the way are running totals, while the closing one covers only what came
        // after the last of them. The range at the end skips the full error.
        Assert.Equal(
        [
            $"frame update of Thrower on thrower has failed {HookFailures.ReportEvery} more times with the same error so far (InvalidOperationException: boom).",
            $"frame update of Thrower on thrower has failed {2 * HookFailures.ReportEvery} more times with the same error so far (InvalidOperationException: boom).",
            "frame update of Thrower on thrower failed 100 more times after the last count with the same error (InvalidOperationException: boom).",
        ], Errors(log)[1..]);
    }
}
