using System.Diagnostics;
using Engine.Desktop;

namespace Engine.Tests;

/// <summary>The frame pacer's sleep: never short of its deadline, and the devices read while it waits.</summary>
public sealed class FramePacerTests
{
    [Theory]
    [InlineData(-5.0)] // a deadline already past returns at once
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(4.0)]
    public void The_sleep_never_returns_before_its_deadline(double msAhead)
    {
        using var sleep = new PreciseSleep();
        for (var i = 0; i < 5; i++)
        {
            var due = Stopwatch.GetTimestamp() + (long)(msAhead * Stopwatch.Frequency / 1000);
            sleep.Until(due);
            Assert.True(Stopwatch.GetTimestamp() >= due);
        }
    }

    [Fact]
    public void A_paced_frame_waits_for_its_slot_and_polls_meanwhile()
    {
        var polls = 0;
        using var pacer = new FramePacer(50, () => polls++);
        // Taken before the first frame sets the clock: taken after it, a busy machine that parks the
        // thread in between would shorten what the three slots seem to take.
        var start = Stopwatch.GetTimestamp();
        Assert.False(pacer.Wait()); // the first frame sets the clock
        for (var i = 0; i < 3; i++) pacer.Wait();
        // Three slots of 20 ms each: the loop cannot have been let through sooner.
        Assert.True(Stopwatch.GetElapsedTime(start).TotalMilliseconds >= 3 * 20 - 1);
        Assert.True(polls > 0, "the devices were never read while waiting");
    }
}
