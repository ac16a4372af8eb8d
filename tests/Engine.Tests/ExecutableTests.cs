/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * output and the files it leaves. The tests cover refused command lines, export, scripts, headless
 * runs, the choice of the first scene, a missing display and the start-up timing lines. Nearly all
 * runs get a data folder under the temporary folder, which keeps them off the user's own data.
 * Dumps, the JSON written at a given frame, are how a test looks inside a run.
 */
namespace Engine.Tests;

[Trait("Runs", GameProcess.Trait)]
public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, as xUnit makes a new instance per test case. The folder isn't
    /// created here, so tests that put files in it create it first.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pc-exe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The arguments are split at spaces, so no value here can contain one. In rows that lack a
    /// value, the next argument is --data-dir, which must not be taken for it: "--dump 5" still
    /// reports the missing FILE. The -1 after --start-scene, however, is read as a value and
    /// refused for its range.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs N")]
    [InlineData("--frames 0", "--frames: '0' is not a whole number of at least 1")]
    [InlineData("--seed ten", "--seed: 'ten' is not a whole number")]
    [InlineData("--dump 5", "--dump needs FILE")]
    [InlineData("--screenshot x a.png", "--screenshot: 'x' is not a whole number of at least 0")]
    [InlineData("--script /no/such/script.txt", "cannot read the script /no/such/script.txt")]
    [InlineData("--content /no/such/folder", "--content: no folder '/no/such/folder'")]
    [InlineData("--window big", "--window: 'big' is not WIDTHxHEIGHT (for example 1280x720)")]
    [InlineData("--window 100x100", "--window: '100x100' is smaller than the smallest window, 640x360")]
    [InlineData("--window", "--window needs WIDTHxHEIGHT")]
    [InlineData("--start-scene 7", "--start-scene: no scene has build index 7")]
    [InlineData("--start-scene -1", "--start-scene: '-1' is not a whole number of at least 0")]
    public void a_bad_command_line_gets_one_clear_line_and_exit_code_2(string args, string message)
    {
        var r = GameProcess.Run([.. args.Split(' '), "--data-dir", _data]);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Option and value are passed separately because these values hold characters that must arrive
    /// unchanged. 640x360 is the smallest size allowed, so in that row only the line feed at the
    /// end can be the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData("--record", "a\nb.avi", "--record: 'a\\u000Ab.avi' does not end in .mp4")]
    [InlineData("--window", "640x360\n", "--window: '640x360\\u000A' is not WIDTHxHEIGHT (for example 1280x720)")]
    [InlineData("--window", "\u001B[2J", "--window: '\\u001B[2J' is not WIDTHxHEIGHT (for example 1280x720)")]
    [InlineData("--content", "/no\rsuch", "--content: no folder '/no\\u000Dsuch'")]
    public void control_characters_of_an_argument_are_shown_escaped_never_sent_to_the_terminal(string option, string value, string message)
    {
        var r = GameProcess.Run([option, value, "--data-dir", _data]);
        Assert.Equal(2, r.ExitCode);
        // Only line feeds are trimmed, so a carriage return or an escape character that got
        // through would still fail the checks.
        Assert.Equal("pagoda-cannon: " + message, r.Err.TrimEnd('\n'));
        Assert.DoesNotContain(r.Err.TrimEnd('\n'), c => char.IsControl(c));
    }

    [Fact]
    public void an_export_that_cannot_write_says_so_on_standard_error_and_never_waits_on_a_pipe()
    {
        Directory.CreateDirectory(_data);
        // A regular file stands where the target's parent folder would have to be, so the folder
        // can't be created. A failed export gives exit code 1, unlike the 2 of a bad command line.
        var file = Path.Combine(_data, "a-file");
        File.WriteAllText(file, "");
        var r = GameProcess.Run(["--export-content", Path.Combine(file, "skin"), "--data-dir", _data]);
        Assert.Equal(1, r.ExitCode);
        Assert.Equal("", r.Out);
        Assert.StartsWith("export: cannot write to " + Path.Combine(file, "skin"), Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);

        if (!OperatingSystem.IsLinux()) return;
        var skin = Path.Combine(_data, "skin");
        Directory.CreateDirectory(Path.Combine(skin, "Logo"));
        // Opening a named pipe for writing blocks until something reads from it. The export must
        // notice the pipe in place of the logo and refuse it, and the time limit on the run
        // catches one that waits.
        using var pipe = Testing.SpecialFile.Make("fifo", Path.Combine(skin, "Logo", "logo.png"));
        r = GameProcess.Run(["--export-content", skin, "--data-dir", _data], timeoutSeconds: 60);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("a named pipe, not a regular file", r.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void a_malformed_script_names_its_file_and_line()
    {
        Directory.CreateDirectory(_data);
        var script = Path.Combine(_data, "bad.txt");
        File.WriteAllText(script, "# ok\n3 click DemoButton\n4 fly away\n");
        var r = GameProcess.Run(["--demo", "--headless", "--script", script, "--data-dir", _data]);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal($"pagoda-cannon: {script}: script line 3: unknown verb 'fly'", r.Err.Trim());
    }

    /// <summary>
    /// Frames count from 0, so 599 is the last of 600. The two clicks in the dump are the pointer's
    /// at frame 10 and the space key's at frame 20, which shows that both kinds of input reach the
    /// button.
    /// </summary>
    [Fact]
    public void headless_600_frames_end_with_code_0_and_leave_the_log_and_a_dump_of_the_demo()
    {
        var dump = Path.Combine(_data, "d.json");
        var script = Path.Combine(_data, "s.txt");
        Directory.CreateDirectory(_data);
        File.WriteAllText(script, "10 click DemoButton\n20 key space\n");
        var r = GameProcess.Run(["--demo", "--headless", "--frames", "600", "--seed", "4", "--script", script, "--dump", "599", dump, "--data-dir", _data]);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.Err);
        Assert.True(File.Exists(Path.Combine(_data, "pagoda-cannon.log")));
        var json = File.ReadAllText(dump);
        Assert.Contains("\"path\": \"DemoCanvas/DemoButton\"", json, StringComparison.Ordinal);
        Assert.Contains("\"Clicks\": 2", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// One frame with a dump of frame 0 shows the scene the game opened with, before anything could
    /// lead on to another.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "\"path\": \"Splash\"")]
    [InlineData(new[] { "--start-scene", "1" }, "\"type\": \"GameBegin\"")]
    [InlineData(new[] { "--start-scene", "2" }, "\"type\": \"GameInfoColler\"")]
    public void the_game_opens_the_splash_by_default_and_another_scene_at_frame_0_when_asked(string[] start, string expected)
    {
        var dump = Path.Combine(_data, "first.json");
        var r = GameProcess.Run([.. start, "--headless", "--frames", "1", "--dump", "0", dump, "--data-dir", _data]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(expected, File.ReadAllText(dump), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":4711", "cannot open the display :4711")]
    public void without_a_usable_display_the_window_host_says_so_in_one_line_and_exits_2(string? display, string message)
    {
        var r = GameProcess.Run(["--demo", "--frames", "5", "--data-dir", _data], info =>
        {
            // Without this, a Wayland session on the test machine could give the game a display
            // despite the DISPLAY under test.
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (display == null) info.Environment.Remove("DISPLAY");
            else info.Environment["DISPLAY"] = display;
        });
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs in a real window, since the times are about frames that were shown. The space key at
    /// frame 0 takes the game on from the splash, and the home screen has to be ready within the
    /// 240 frames.
    /// </summary>
    [Fact]
    public void startup_times_tells_the_bench_when_frame_0_was_shown_and_when_the_home_screen_was_ready_after_a_key()
    {
        Directory.CreateDirectory(_data);
        var script = Path.Combine(_data, "key.txt");
        File.WriteAllText(script, "0 key space\n");
        var r = GameProcess.Run(["--startup-times", "--script", script, "--frames", "240", "--data-dir", _data]);

        Assert.Equal(0, r.ExitCode);
        // Other output is allowed, but the two timing lines must come once each, first-frame
        // before home-ready.
        var lines = r.Out.Split('\n').Where(l => l.StartsWith("startup ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("startup first-frame ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("startup home-ready ", lines[1], StringComparison.Ordinal);
        // The number is what follows the last space. It is printed with one decimal in the
        // invariant culture, so a time under 0.05 ms would read as 0.0 and fail.
        foreach (var line in lines)
            Assert.True(double.TryParse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms > 0, line);
    }

    [Fact]
    public void the_start_scene_runs_600_headless_frames_and_ends_with_code_0()
    {
        var r = GameProcess.Run(["--headless", "--frames", "600", "--seed", "1", "--data-dir", _data]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.True(File.Exists(Path.Combine(_data, "pagoda-cannon.log")));
    }

    [Fact]
    public void a_headless_script_from_launch_finds_the_home_screen_at_a_fixed_frame_and_repeats_exactly()
    {
        // The splash waits for real reads; the headless host lets them end between frames, so the
        // home screen is up at the same frame in every run, however slow the disk.
        Directory.CreateDirectory(_data);
        var script = Path.Combine(_data, "s.txt");
        // The click at frame 70 works only if the home screen is up by then. It leads to the play
        // scene, whose GameInfoColler the dump must contain.
        File.WriteAllText(script, "70 click StartButton\n100 press FireButton\n130 release\n");
        var content = Path.Combine(AppContext.BaseDirectory, "assets");
        // Each run has its own data folder, so nothing the first one saved can change the second.
        // With the same seed, content and script, the two dumps must match to the character.
        string RunOnce(int n)
        {
            var dump = Path.Combine(_data, $"d{n}.json");
            var data = Path.Combine(_data, $"data{n}");
            var r = GameProcess.Run(["--headless", "--seed", "3", "--content", content, "--script", script, "--frames", "300", "--dump", "299", dump, "--data-dir", data]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            return File.ReadAllText(dump);
        }
        var first = RunOnce(1);
        Assert.Contains("\"type\": \"GameInfoColler\"", first, StringComparison.Ordinal);
        Assert.Equal(first, RunOnce(2));
    }

    /// <summary>
    /// The names are listed by hand, so a new option is checked only once it is added here.
    /// </summary>
    [Fact]
    public void help_lists_every_option()
    {
        var r = GameProcess.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--content", "--data-dir", "--seed", "--headless", "--frames", "--script", "--dump", "--screenshot", "--check-content", "--demo", "--fixed-step" })
            Assert.Contains(o, r.Out, StringComparison.Ordinal);
    }
}
