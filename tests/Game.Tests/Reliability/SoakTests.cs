/*
 * Plays the game 300 times in a single world and compares the live managed heap after run 10 with
 * that after run 300. PlayOneRun drives one game to its end and on through the replay button, so
 * each run starts from the state the one before left. LiveBytes reads the heap after full
 * collections. Other tests allocating at the same time would spoil the numbers, hence the
 * collection that does not run in parallel.
 */
using System.Diagnostics;
using Xunit.Abstractions;
using Game.Tests.Gameplay;

namespace Game.Tests.Reliability;

/// <summary>Alone: it measures the whole process's managed heap.</summary>
[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakRunsAlone;

[Collection(nameof(SoakTests))]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Runs = 300;
    /// <summary>
    /// What the first runs allocate once and keep is already in the baseline, so it does not count
    /// as growth.
    /// </summary>
    private const int MeasuredFrom = 10;

    /// <summary>One whole run: three shots into the tower, each answered by the monster, then replay from the game-over screen.</summary>
    private static void PlayOneRun(PlayRun run, int number)
    {
        // Held for this run only: the replay loads a new one, so it has to be read afresh each
        // time.
        var state = run.State;
        run.Step(2);
        for (var shot = 0; shot < 3; shot++)
        {
            run.Shoot(1);
            // Each wait has a limit in steps, so a game that hangs fails with its run number
            // instead of looping for ever.
            Assert.True(run.StepUntil(() => state.GameOver || state.gameOver, 400), $"run {number}: the shot never ended");
            Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0 || state.gameOver, 200), $"run {number}: the monster never fired");
            // The next shot waits until the monster's bullet is gone, or the count above would be
            // met by the old one.
            Assert.True(run.StepUntil(() => run.Count<BulletMnster>() == 0, 300), $"run {number}: the monster's shot never ended");
        }
        Assert.True(run.StepUntil(() => state.GameOverUI!.ActiveSelf, 200), $"run {number}: no game-over screen");
        // Read before the click, so that a higher count proves a new load. The live state must
        // then also be a fresh one, with no game over and a score of 0.
        var loads = run.Loads;
        run.Step(2).Click("ReplayButton");
        Assert.True(run.StepUntil(() => run.Loads > loads && GameInfoColler.Live is { gameOver: false, Score: 0 }, 10), $"run {number}: replay did not start a new run");
    }

    [Fact]
    public void three_hundred_runs_in_one_world_keep_the_live_managed_memory_flat()
    {
        using var run = new PlayRun(3);
        var clock = Stopwatch.StartNew();
        long atStart = 0;
        for (var n = 1; n <= Runs; n++)
        {
            PlayOneRun(run, n);
            if (n == MeasuredFrom) atStart = LiveBytes();
        }
        var atEnd = LiveBytes();
        output.WriteLine($"{Runs} runs, {run.Frame} frames in {clock.Elapsed.TotalSeconds:0.0} s; live managed bytes at run {MeasuredFrom}: {atStart}, at run {Runs}: {atEnd} ({(double)atEnd / atStart:0.000}x)");
        // Allows 5 percent: from 1,000,000 bytes at run 10, up to 1,050,000 may be live at run
        // 300. Even a small leak per run adds up over the 290 runs between.
        Assert.True(atEnd <= atStart * 1.05, $"live managed memory grew from {atStart} to {atEnd} bytes between run {MeasuredFrom} and run {Runs}");
    }

    /// <summary>
    /// Objects with finalizers outlive the first collection. Once their finalizers have run, the
    /// second can free them, so only what is still referenced is counted.
    /// </summary>
    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
