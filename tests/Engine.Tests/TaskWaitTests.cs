/*
 * Checks at which frame a task resumes after yielding a number, a next-frame wait, a nested
 * routine, an ended task or null. A Runner starts the routine named in its Routine field from its
 * created hook, and the steps are written to Journal with the world's frame counter. The tests
 * step the world and compare the journal as a whole, so both order and frame count.
 */
using Engine;

namespace Engine.Tests;

public class TaskWaitTests
{
    /// <summary>Starts one routine in its created hook and writes the frame of every step to a journal.</summary>
    private sealed class Runner : Component
    {
        public List<string> Journal = [];
        public string Routine = "";

        /// <summary>
        /// Routine is read while the component is being added, so it has to be set beforehand; an
        /// unknown name throws.
        /// </summary>
        protected override void OnCreated() => StartTask(Routine switch
        {
            nameof(SecondsAsNumber) => SecondsAsNumber(),
            nameof(NextFrames) => NextFrames(),
            nameof(Nested) => Nested(),
            nameof(EndedTask) => EndedTask(),
            nameof(NullYield) => NullYield(),
            _ => throw new ArgumentException(Routine),
        });

        private void Mark(string what) => Journal.Add($"{what}@{World.FramesRun}");

        private IEnumerator<Wait> SecondsAsNumber()
        {
            // The number converts to a Wait in seconds. Half a second is 30 frames, and as the
            // counter starts at 0, the thirtieth reads 29.
            yield return 0.5f;
            Mark("half a second");
        }

        private IEnumerator<Wait> NextFrames()
        {
            // This part runs inside StartTask, before the first step, and the first resume falls
            // in a frame that also reads 0. That is why the journal has "start@0" and then
            // "next@0".
            Mark("start");
            yield return Wait.NextFrame;
            Mark("next");
            yield return Wait.NextFrame;
            Mark("next");
        }

        private IEnumerator<Wait> Nested()
        {
            Mark("outer");
            yield return Wait.For(Inner());
            Mark("outer again");
        }

        private IEnumerator<Wait> Inner()
        {
            Mark("inner");
            yield return Wait.NextFrame;
            Mark("inner again");
        }

        private IEnumerator<Wait> EndedTask()
        {
            // Nothing ends inside StartTask, so the task is already over when it is yielded below.
            var done = StartTask(Nothing());
            Mark("started");
            yield return done;
            Mark("after the ended task");
        }

        private static IEnumerator<Wait> Nothing()
        {
            yield break;
        }

        private IEnumerator<Wait> NullYield()
        {
            Mark("before");
            // The "!" just quiets the compiler; a real null reaches the scheduler.
            yield return null!;
            Mark("after null");
        }
    }

    public static TheoryData<string, string[]> Routines => new()
    {
        // Frames as World.FramesRun reads them: the created hook and the first frame both read 0.
        { "SecondsAsNumber", ["half a second@29"] },
        { "NextFrames", ["start@0", "next@0", "next@1"] },
        // A nested routine runs at once inside the task that yields it, and the task goes on when it ends.
        { "Nested", ["outer@0", "inner@0", "inner again@0", "outer again@0"] },
        // A task that has already ended holds nobody up.
        { "EndedTask", ["started@0", "after the ended task@0"] },
    };

    [Theory]
    [MemberData(nameof(Routines))]
    public void a_task_goes_on_when_what_it_yielded_is_over(string routine, string[] expected)
    {
        var world = new World();
        // The instance is built first and then added, so that Routine is in place when OnCreated
        // runs.
        var runner = world.CreateObject("r").AddComponent(new Runner { Routine = routine });
        // 40 frames leave room beyond the 30 that the longest routine takes.
        HeadlessHost.Step(world, 40);
        Assert.Equal(expected, runner.Journal);
    }

    [Fact]
    public void a_task_that_yields_null_is_stopped_with_an_error_naming_it()
    {
        using var log = Log.Capture();
        var world = new World();
        var runner = world.CreateObject("r").AddComponent(new Runner { Routine = "NullYield" });
        HeadlessHost.Step(world, 3);
        // The missing "after null" shows that the task was not resumed in the later steps.
        Assert.Equal(["before@0"], runner.Journal);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        // The message names the component type, the object and the routine, which is enough to
        // find the faulty yield.
        Assert.Contains("Runner on r: NullYield", error.Text, StringComparison.Ordinal);
    }
}
