/*
 * Runs the real game against virtual X screens that are broken from the start or die under it, and
 * checks that it ends with exit code 2 and a single line on standard error. The first test waits
 * for runs that fail on their own, while the second starts the process itself so that it can kill
 * the screen in mid-run.
 */
using System.Diagnostics;

namespace Engine.Tests;

/// <summary>A display that fails under the game ends it with one line and exit code 2, never a crash.</summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class DyingDisplayTests : IDisposable
{
    /// <summary>
    /// Only a name at this point. A run may end before it makes the folder, so Dispose looks before
    /// it deletes.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pc-dying-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The exit code is checked first, with the error text in the message, so a crash shows its
    /// output instead of a wrong line count.
    /// </summary>
    private static string OneLine(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.Err}");
        return Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [ScreenFact]
    public void a_display_that_goes_away_after_the_check_has_no_opengl_or_no_monitor_ends_the_game_with_one_line()
    {
        using (var screen = VirtualScreen.Start())
        {
            // The game's first connection, its check of the display, gets through, and the one
            // that opens the window is refused.
            var gated = screen.FirstClientOnly();
            var r = GameProcess.Run(["--demo", "--frames", "30", "--data-dir", _data], info => info.Environment["DISPLAY"] = gated);
            Assert.Equal($"pagoda-cannon: the window could not be opened (X11: Failed to open display {gated})", OneLine(r));
        }
        using (var screen = VirtualScreen.Start(glx: false))
        {
            var r = GameProcess.Run(["--demo", "--frames", "30", "--data-dir", _data], info => info.Environment["DISPLAY"] = screen.Display);
            Assert.Equal("pagoda-cannon: the window could not be opened (GLX: GLX extension not found)", OneLine(r));
        }
        using (var screen = VirtualScreen.Start())
        {
            screen.SwitchMonitorsOff();
            var r = GameProcess.Run(["--demo", "--frames", "30", "--data-dir", _data], info => info.Environment["DISPLAY"] = screen.Display);
            Assert.Equal("pagoda-cannon: the window could not be opened (the display has no active monitor)", OneLine(r));
        }
    }

    [ScreenFact]
    public async Task a_display_lost_while_the_window_is_up_ends_the_game_with_one_line()
    {
        using var screen = VirtualScreen.Start();
        var dump = Path.Combine(_data, "up.json");
        // There is no --frames here, so the game doesn't end by itself and the lost display must
        // be what stops it.
        var info = GameProcess.StartInfo(["--demo", "--data-dir", _data, "--dump", "5", dump]);
        info.Environment["DISPLAY"] = screen.Display;
        using var game = Process.Start(info)!;
        // Both streams are read from the start, since a full pipe would block the game. The error
        // text is awaited only after the exit.
        var err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // The dump of frame 5 is written once the window is up and its loop runs.
        for (var waited = 0; !File.Exists(dump) && !game.HasExited && waited < 60_000; waited += 50) await Task.Delay(50);
        Assert.True(File.Exists(dump), "the window came up and ran its frames");
        await Task.Delay(300);
        screen.Kill();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await game.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing the Process object doesn't end the process, so a game that hangs has to be
            // killed here or it would outlive the test.
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game went on without its display");
        }
        Assert.Equal(2, game.ExitCode);
        Assert.Equal("pagoda-cannon: the connection to the display was lost", Assert.Single((await err).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
