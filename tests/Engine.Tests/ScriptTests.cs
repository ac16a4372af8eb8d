/*
 * Tests input scripts from text to effect: ScriptPlayer.Parse must accept or reject the lines, and
 * a run must turn them into pointer and key input on the right frames. Scene builds a world with
 * one button and a Watcher that write to a shared event list, and Run drives that world through a
 * FrameDriver until it reports an exit code. The tests then compare the list, or the exit code,
 * with what the script asked for.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class ScriptTests
{
    [Theory]
    [InlineData("x press A", "script line 1: 'x' is not a frame number")]
    [InlineData("-1 release", "script line 1: '-1' is not a frame number")]
    [InlineData("# header\n\n3", "script line 3: no verb after the frame number")]
    [InlineData("1 release\n2 jump A", "script line 2: unknown verb 'jump'")]
    [InlineData("1 press", "script line 1: 'press' takes 1 argument(s), got 0")]
    [InlineData("1 release now", "script line 1: 'release' takes 0 argument(s), got 1")]
    [InlineData("1 down 10", "script line 1: 'down' takes 2 argument(s), got 1")]
    [InlineData("1 up ten 5", "script line 1: 'up' needs two numbers")]
    [InlineData("1 key Banana", "script line 1: unknown key 'Banana'")]
    [InlineData("5 key 10", "script line 1: unknown key '10'")]
    [InlineData("5 key A,B", "script line 1: unknown key 'A,B'")]
    [InlineData("1 key \u001b[2Jred", "script line 1: unknown key '\\u001B[2Jred'")]
    [InlineData("1 j\u0007mp", "script line 1: unknown verb 'j\\u0007mp'")]
    [InlineData("1 down NaN 5", "script line 1: 'down' needs two numbers")]
    [InlineData("1 release\n9223372036854775807 release", "script line 2: frame 9223372036854775807 is past the last frame a run can reach (100000000)")]
    [InlineData("99999999999999999999 release", "script line 1: frame 99999999999999999999 is past the last frame a run can reach (100000000)")]
    [InlineData("1000000000000000 key A", "script line 1: frame 1000000000000000 is past the last frame a run can reach (100000000)")]
    public void a_bad_line_is_reported_with_its_number(string script, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptPlayer.Parse(script));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void comments_blank_lines_and_windows_line_ends_are_fine()
    {
        var s = ScriptPlayer.Parse("# a run\r\n\r\n5 press Fire # hold\r\n9 release\r\n12 key space\r\n2 key 7\r\n");
        // Lines need not be in frame order: the last line is for frame 2, but the highest frame,
        // 12, counts.
        Assert.Equal(12, s.LastFrame);
    }

    private static (World World, List<string> Events) Scene()
    {
        var world = new World();
        var events = new List<string>();
        var b = UiFixture.Button(world, "Fire", new Vector2(1100, 100), new Vector2(120, 120));
        // Button and Watcher append to the same list, so it also records which of them acted first
        // within a frame.
        b.GetComponent<UiButton>()!.AddListener(() => events.Add($"click@{world.Time.FrameCount}"));
        world.CreateObject("watch").AddComponent<Watcher>(w => w.Events = events);
        return (world, events);
    }

    private sealed class Watcher : Component
    {
        public List<string> Events = [];
        protected override void OnUpdate()
        {
            if (Input.PointerDown) Events.Add($"down@{Time.FrameCount} {Input.PointerPosition.X},{Input.PointerPosition.Y}");
            if (Input.PointerUp) Events.Add($"up@{Time.FrameCount}");
            if (Input.GetKeyDown(Key.Space)) Events.Add($"space@{Time.FrameCount}");
        }
    }

    /// <summary>
    /// Steps until the driver sets an exit code, either because the frame count is reached or
    /// because a script line failed.
    /// </summary>
    private static int Run(World world, string script, int frames)
    {
        var options = new HostOptions { Frames = frames, Script = ScriptPlayer.Parse(script) };
        var driver = new FrameDriver(world, options);
        while (driver.ExitCode == null) driver.Step(HeadlessHost.FrameDelta, default);
        return driver.ExitCode.Value;
    }

    /// <summary>
    /// A click presses in its own frame and releases in the next, hence down@10 and up@11. The
    /// script's y runs the other way from the pointer's: 700 arrives as 20, as 720 - 700. That last
    /// press is far from the button, so its release adds no click.
    /// </summary>
    [Fact]
    public void a_press_holds_the_pointer_on_the_element_until_the_release_and_a_click_releases_in_the_next_frame()
    {
        var (world, events) = Scene();
        Assert.Equal(0, Run(world, "3 press Fire\n7 release\n10 click Fire\n12 key space\n13 down 100 700\n14 up 100 700", 16));
        Assert.Equal([
            "down@3 1100,100", "click@7", "up@7",
            "down@10 1100,100", "click@11", "up@11",
            "space@12",
            "down@13 100,20", "up@14",
        ], events);
    }

    [Fact]
    public void a_name_that_no_active_element_has_stops_the_run_with_code_2()
    {
        var (world, _) = Scene();
        world.Find("Fire")!.SetActive(false);
        // The element exists but is inactive, so the lookup by name must fail; the run ends at
        // that line's frame, before the 10 frames asked for.
        Assert.Equal(2, Run(world, "2 click Fire", 10));
        Assert.Equal(2, world.FramesRun);
    }

    [Fact]
    public void the_headless_host_runs_past_the_last_script_line_and_the_last_dump()
    {
        var (world, _) = Scene();
        var file = Path.Combine(Path.GetTempPath(), "dump-" + Guid.NewGuid().ToString("N") + ".json");
        // No frame count is given, so the run's length must come from the script and the dump. The
        // dump at frame 20 is the later one, which takes at least 21 frames.
        var options = new HostOptions { Script = ScriptPlayer.Parse("2 click Fire") };
        options.Dumps.Add((20, file));
        try
        {
            Assert.Equal(0, HeadlessHost.Run(world, options));
            Assert.True(File.Exists(file));
            Assert.True(world.FramesRun >= 21);
        }
        finally
        {
            File.Delete(file);
        }
        // With no frame count, script or dump there is nothing to end the run, and the host
        // returns 2.
        Assert.Equal(2, HeadlessHost.Run(new World(), new HostOptions()));
    }
}
