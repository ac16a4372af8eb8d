/*
 * Runs the game as a separate process under openbox on a private X display, and judges it from
 * outside: by window tools, printed lines, exit code and the settings.json it leaves. The
 * constructor starts the screen, then the window manager that connects to it; Dispose goes the
 * other way round. A test starts a Game, waits in WindowShown, acts through Tool or kill, and
 * polls with Until where the answer takes time. Tests of remembered state close one Game and start
 * another on the same data directory. The attributes at the end skip the tests where a needed
 * program is missing.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Tests;

/// <summary>
/// The game's window under a real window manager (openbox, on an X server of the test's own):
/// its close requests, the signals that end a process, minimising.
/// </summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class WindowManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-wm-").FullName;
    private readonly VirtualScreen _screen;
    private readonly Process _manager;

    public WindowManagerTests()
    {
        _screen = VirtualScreen.Start();
        var info = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = _screen.Display;
        _manager = Process.Start(info)!;
        // The empty handlers, with the Begin calls below, drain both pipes; a full pipe that
        // nobody reads would block the window manager in the middle of a test.
        _manager.ErrorDataReceived += (_, _) => { };
        _manager.OutputDataReceived += (_, _) => { };
        _manager.BeginErrorReadLine();
        _manager.BeginOutputReadLine();
    }

    public void Dispose()
    {
        // The manager goes before the screen it is connected to. The games are already gone by
        // now, since each test disposes its own, so nothing still writes into the directory
        // deleted last.
        if (!_manager.HasExited) _manager.Kill();
        _manager.WaitForExit();
        _manager.Dispose();
        _screen.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The game, running on the test's screen; what it prints is collected as it comes.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Process _p;
        /// <summary>
        /// The output handlers add lines on other threads while the test searches them, hence a
        /// concurrent queue. Lines of standard output and standard error are mixed in order of
        /// arrival.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();

        public Game(string display, string dataDir, params string[] args)
        {
            // Through env, with the signals' default actions: a test run started in the background
            // (nohup, a job of a script) has SIGINT ignored, and the game would inherit that.
            var info = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The option has to come before the command, because env takes its own options only up
            // to the first word that is not one.
            foreach (var a in GameProcess.Command().Prepend("--default-signal=INT,TERM")) info.ArgumentList.Add(a);
            foreach (var a in args.Concat(["--data-dir", dataDir])) info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            _p = Process.Start(info)!;
            // A null Data marks the end of the stream and is not a line.
            _p.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
            _p.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        /// <summary>
        /// env replaces itself with the command it is given and keeps the process id, so a signal
        /// sent to this id reaches the started command and not a wrapper around it.
        /// </summary>
        public int Id => _p.Id;

        public bool Said(string part) => _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

        public string Output => string.Join('\n', _lines);

        /// <summary>The exit code, or null when it is still running after <paramref name="seconds"/>.</summary>
        public int? Exited(double seconds) => _p.WaitForExit(TimeSpan.FromSeconds(seconds)) ? _p.ExitCode : null;

        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            _p.Dispose();
        }
    }

    /// <summary>
    /// Runs one tool on the test's screen and returns its standard output. The exit code is not
    /// looked at: a search that finds no window just gives text without a match, which polling
    /// callers take as "not yet". The output is read to its end before the wait, since a tool stuck
    /// on a full pipe would never exit.
    /// </summary>
    private string Tool(params string[] args)
    {
        var info = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Skip(1)) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _screen.Display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Seconds a window manager and a game on a busy machine may take to answer; waits end as soon as they do.</summary>
    private const double Patient = 30;

    /// <summary>
    /// Tests the condition before the clock, so it is tried at least once. The limit is only looked
    /// at between tries: a slow condition can overrun it, and one that turns true late still
    /// counts.
    /// </summary>
    private static bool Until(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The game's window is up and managed: the window manager lists it.</summary>
    private bool WindowShown(Game game) =>
        Until(() => Tool("wmctrl", "-l").Contains("Pagoda Cannon", StringComparison.Ordinal), 60);

    /// <summary>
    /// A missing file reads as empty text, so a check for a key fails with a plain message instead
    /// of an exception.
    /// </summary>
    private string SettingsText(string data) => File.Exists(Path.Combine(data, "settings.json")) ? File.ReadAllText(Path.Combine(data, "settings.json")) : "";

    [WindowManagerFact]
    public void every_close_request_of_the_window_manager_ends_the_game_and_keeps_its_place()
    {
        // The close request lands after 300, 397, 494, 591 and 688 ms in turn, to meet the game at
        // different points of a frame. Each trial has a data directory of its own, so none starts
        // from the window the last one saved.
        for (var trial = 0; trial < 5; trial++)
        {
            var data = Path.Combine(_dir, "data" + trial);
            using var game = new Game(_screen.Display, data, "--start-scene", "1", "--window", "800x450");
            Assert.True(WindowShown(game), "the window never showed: " + game.Output);
            // Some frames into the game, between two of them, as a player's click lands.
            Thread.Sleep(300 + 97 * trial);
            Tool("wmctrl", "-c", "Pagoda Cannon");
            var code = game.Exited(Patient);
            // A null code, meaning still running, is not equal to 0 either, so a hang and a bad
            // exit both fail here, each with its own message.
            Assert.True(code == 0, $"trial {trial}: {(code == null ? $"still running {Patient} s after the close request" : "exit " + code)}\n{game.Output}");
            Assert.Contains("\"desktop.window.x\"", SettingsText(data));
        }
    }

    [WindowManagerTheory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public void a_signal_to_end_closes_the_game_as_its_button_does(int signal)
    {
        var data = Path.Combine(_dir, "data");
        using var game = new Game(_screen.Display, data, "--start-scene", "1", "--window", "800x450");
        Assert.True(WindowShown(game), "the window never showed: " + game.Output);
        Thread.Sleep(500);
        // The call returns 0 once the signal is sent, which says nothing yet about how the game
        // takes it; the exit code and the saved width show that.
        Assert.Equal(0, kill(game.Id, signal));
        var code = game.Exited(Patient);
        Assert.True(code == 0, $"{(code == null ? "still running" : "exit " + code)}\n{game.Output}");
        Assert.Contains("\"desktop.window.width\": 800", SettingsText(data));
    }

    [WindowManagerFact]
    public void minimising_the_window_pauses_the_run_and_it_is_paused_when_it_comes_back()
    {
        var data = Path.Combine(_dir, "data");
        using var game = new Game(_screen.Display, data, "--start-scene", "2", "--window", "800x450");
        Assert.True(WindowShown(game), "the window never showed: " + game.Output);
        Thread.Sleep(1500);
        // The message must not have appeared before the window is minimised, or the wait below
        // would succeed without the minimising having done anything.
        Assert.False(game.Said("the run pauses"), game.Output);
        Tool("xdotool", "search", "--name", "Pagoda Cannon", "windowminimize");
        Assert.True(Until(() => game.Said("the run pauses"), Patient), "minimised, the run went on:\n" + game.Output);
        Tool("wmctrl", "-a", "Pagoda Cannon");
        Thread.Sleep(500);
        Tool("wmctrl", "-c", "Pagoda Cannon");
        Assert.Equal(0, game.Exited(Patient));
    }

    /// <summary>The game window's own area on the screen (xwininfo's absolute place) and its frame (the window manager's _NET_FRAME_EXTENTS).</summary>
    private (int X, int Y, int Width, int Height, int FrameTop, int FrameBottom, string State) Geometry()
    {
        // Only the first window found is measured. The "0" keeps the method from throwing while
        // there is none.
        var id = Tool("xdotool", "search", "--name", "Pagoda Cannon").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "0";
        var info = Tool("xwininfo", "-id", id);
        var props = Tool("xprop", "-id", id, "_NET_WM_STATE", "_NET_FRAME_EXTENTS");
        // A pattern without a match gives 0, so a poll that comes too early fails its comparison
        // and is tried again.
        int Of(string text, string pattern, int group = 1)
        {
            var m = System.Text.RegularExpressions.Regex.Match(text, pattern);
            return m.Success ? int.Parse(m.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }
        // The property lists left, right, top and bottom in that order, so groups 3 and 4 are the
        // top and bottom. "1, 1, 20, 5" gives FrameTop 20 and FrameBottom 5.
        const string extents = @"_NET_FRAME_EXTENTS\(CARDINAL\) = (\d+), (\d+), (\d+), (\d+)";
        // State is the whole xprop text, so callers look for a part of it, such as MAXIMIZED_VERT.
        // X and Y belong to the area inside the frame; the frame itself starts at Y - FrameTop.
        return (Of(info, @"Absolute upper-left X:\s+(-?\d+)"), Of(info, @"Absolute upper-left Y:\s+(-?\d+)"), Of(info, @"Width:\s+(\d+)"),
            Of(info, @"Height:\s+(\d+)"), Of(props, extents, 3), Of(props, extents, 4), props);
    }

    /// <summary>
    /// Asks the window to close and waits for a clean exit. Once it returns the process is gone, so
    /// the settings can be read or a second game started on them.
    /// </summary>
    private void Close(Game game)
    {
        Tool("wmctrl", "-c", "Pagoda Cannon");
        Assert.Equal(0, game.Exited(Patient));
    }

    [WindowManagerFact]
    public void a_maximised_window_comes_back_maximised_with_its_frame_on_the_screen_and_restores_to_the_players_size()
    {
        var data = Path.Combine(_dir, "data");
        using (var game = new Game(_screen.Display, data, "--start-scene", "1", "--window", "800x450"))
        {
            Assert.True(WindowShown(game), game.Output);
            Thread.Sleep(500);
            Tool("wmctrl", "-r", "Pagoda Cannon", "-b", "add,maximized_vert,maximized_horz");
            Assert.True(Until(() => Geometry().State.Contains("MAXIMIZED_VERT", StringComparison.Ordinal), Patient));
            // The state just seen is the window manager's; the pause gives the game time to take
            // in the same change before it is closed.
            Thread.Sleep(300);
            Close(game);
        }
        // No --window this time, so size and state can only come from what the first run saved.
        using (var again = new Game(_screen.Display, data, "--start-scene", "1"))
        {
            Assert.True(WindowShown(again), again.Output);
            Assert.True(Until(() => Geometry().State.Contains("MAXIMIZED_VERT", StringComparison.Ordinal), Patient), "not maximised again: " + Geometry());
            var g = Geometry();
            Assert.True(g.Y - g.FrameTop >= 0, $"the frame starts above the screen: {g}");
            // 1024 is the height of the screen VirtualScreen starts, 1280x1024.
            Assert.True(g.Y + g.Height + g.FrameBottom <= 1024, $"the frame ends below the screen: {g}");
            // Restored, it is the window the player had.
            Tool("wmctrl", "-r", "Pagoda Cannon", "-b", "remove,maximized_vert,maximized_horz");
            // 800x450 is the first run's size before it was maximised, so the maximised size must
            // not have been saved in its place.
            Assert.True(Until(() => Geometry() is { Width: 800, Height: 450 }, Patient), $"restored to {Geometry()}; kept: {SettingsText(data)}");
            Close(again);
        }
    }

    [WindowManagerFact]
    public void a_window_fullscreen_by_the_window_manager_comes_back_fullscreen()
    {
        var data = Path.Combine(_dir, "data");
        using (var game = new Game(_screen.Display, data, "--start-scene", "1", "--window", "800x450"))
        {
            Assert.True(WindowShown(game), game.Output);
            Thread.Sleep(500);
            Tool("wmctrl", "-r", "Pagoda Cannon", "-b", "add,fullscreen");
            Assert.True(Until(() => Geometry().State.Contains("FULLSCREEN", StringComparison.Ordinal), Patient));
            Thread.Sleep(300);
            Close(game);
        }
        Assert.Contains("\"desktop.window.fullscreen\": 1", SettingsText(data));
        using var again = new Game(_screen.Display, data, "--start-scene", "1");
        Assert.True(WindowShown(again), again.Output);
        // The window's own area has to cover the whole 1280x1024 screen from its corner, which
        // leaves no room for a frame.
        Assert.True(Until(() => Geometry() is { X: 0, Y: 0, Width: 1280, Height: 1024 }, Patient), "not fullscreen again: " + Geometry());
        Close(again);
    }

    [WindowManagerFact]
    public void a_window_asked_taller_than_the_screen_is_fitted_into_it_frame_and_all()
    {
        using var game = new Game(_screen.Display, Path.Combine(_dir, "data"), "--start-scene", "1", "--window", "720x1280");
        Assert.True(WindowShown(game), game.Output);
        // Waits for a frame first: until the extents are set they read as 0, and the check below
        // would leave the frame out. The width of 720 fits the screen and must stay; only the
        // height of 1280 has to give way.
        Assert.True(Until(() => Geometry() is { FrameTop: > 0, Width: 720 }, Patient), "not 720 wide: " + Geometry());
        var g = Geometry();
        Assert.True(g.Y - g.FrameTop >= 0 && g.Y + g.Height + g.FrameBottom <= 1024, $"the window runs off the screen: {g}");
        Close(game);
    }

    /// <summary>
    /// Process.Kill cannot send a chosen signal, so libc is called directly. The method's name is
    /// the exported symbol and has to stay in lower case.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);
}

/// <summary>Needs Xvfb and openbox, wmctrl and xdotool (the Debian packages of those names).</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (WindowManagerTheoryAttribute.WhyNot() is { } why) Skip = why;
    }
}

/// <summary>
/// The same condition for tests with InlineData, which xunit runs as theories; WindowManagerFact
/// takes its reason from here too, so both skip alike.
/// </summary>
public sealed class WindowManagerTheoryAttribute : TheoryAttribute
{
    public WindowManagerTheoryAttribute()
    {
        if (WhyNot() is { } why) Skip = why;
    }

    internal static string? WhyNot()
    {
        // Asked first, so that on a system other than Linux the reason is the system and the PATH
        // is not split at colons.
        if (VirtualScreen.WhyNot() is { } why) return why;
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':');
        // The first tool that is in no PATH directory gives the reason; later ones are not looked
        // for.
        foreach (var tool in new[] { "openbox", "wmctrl", "xdotool", "xprop", "xwininfo" })
            if (!path.Any(d => File.Exists(Path.Combine(d, tool)))) return $"needs {tool} (Debian package {tool})";
        return null;
    }
}
