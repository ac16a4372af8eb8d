/*
 * Checks that frame steps come as whole time units, from the headless host as from a window's
 * clock, and that a captured input frame can be restored in another world.
 */
namespace Engine.Tests;

public sealed class FrameTimeTests
{
    [Fact]
    public void the_headless_step_is_a_whole_number_of_units_so_a_headless_run_records_one_byte_a_frame()
    {
        Assert.Equal(8, FrameTime.UnitsOf(HeadlessHost.FrameDelta));
        // -1 marks a step that is no whole number of units, NaN included.
        Assert.Equal(-1, FrameTime.UnitsOf(0.0123f));
        Assert.Equal(-1, FrameTime.UnitsOf(float.NaN));
    }

    [Fact]
    public void a_window_clock_gives_whole_units_that_never_drift_from_real_time_by_half_a_unit()
    {
        var clock = new FrameClock();
        var random = new Random(3);
        var now = TimeSpan.Zero;
        double given = 0;
        for (var i = 0; i < 100_000; i++)
        {
            now += TimeSpan.FromMilliseconds(random.NextDouble() * 40);
            var step = clock.Next(now);
            Assert.True(FrameTime.UnitsOf(step) >= 0);
            given += step;
        }
        // The clock must carry its rounding remainder into the next step; rounding each step by
        // itself would let the errors add up. The 1e-6 allows for floating-point summing.
        Assert.InRange(now.TotalSeconds - given, -0.5 / FrameTime.UnitsPerSecond - 1e-6, 0.5 / FrameTime.UnitsPerSecond + 1e-6);
    }

    [Fact]
    public void an_input_frame_put_back_reads_as_the_frame_it_was_taken_from()
    {
        var world = new World();
        world.Step(1f / 60f, new InputSnapshot { PointerHeld = true, PointerPosition = new(10, 20), KeysHeld = [Key.Space, Key.A], PadButtons = PadButton.South });
        var taken = world.Input.Capture();
        var other = new World();
        // This world has never stepped, so whatever it reports comes from the restored frame.
        other.Input.Restore(taken);
        Assert.Equal(taken, other.Input.Capture());
        Assert.True(other.Input.PointerDown && other.Input.GetKeyDown(Key.Space) && other.Input.GetKey(Key.A));
        Assert.Equal(PadButton.South, other.Input.PadButtons);
        // Every key fits the frame's masks.
        Assert.True(Enum.GetValues<Key>().Max(k => (int)k) < 64);
    }
}
