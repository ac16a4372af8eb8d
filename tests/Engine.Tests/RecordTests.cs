/*
 * Runs the game as a separate process with recording switched on and inspects the video it writes
 * with ffprobe. A second test gives bad recording options and checks the exit code and the
 * message. Each test works in a folder of its own, which Dispose removes if it was made.
 */
using Testing;
using System.Diagnostics;

namespace Engine.Tests;

[Trait("Runs", GameProcess.Trait)]
public sealed class RecordTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pc-record-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static string Probe(string file)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        // Prints one line for the first video stream: width, height, frame rate and the number of
        // frames, counted by decoding them.
        foreach (var a in new[] { "-v", "error", "-count_frames", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate,nb_read_frames", "-of", "csv=p=0", file })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read to the end before waiting, since a child blocked on a full output pipe would never
        // exit.
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }

    [WindowFact]
    public void a_recorded_autoplay_has_one_video_frame_per_game_frame_at_the_window_size_even_after_a_resize()
    {
        Directory.CreateDirectory(_dir);
        var video = Path.Combine(_dir, "run.mp4");
        var script = Path.Combine(_dir, "resize.txt");
        File.WriteAllText(script, "40 resize 900 900\n");
        var r = GameProcess.Run(["--autoplay", "--frames", "90", "--record", video, "--script", script, "--data-dir", _dir]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains("Recorded 90 frames", r.Out, StringComparison.Ordinal);
        // The window turns 900x900 at frame 40 of 90, but the video keeps the size it began with
        // and loses no frame.
        Assert.Equal("1280,720,60/1,90", Probe(video));
    }

    [Theory]
    [InlineData("--record", "--record needs FILE.mp4")]
    [InlineData("--record run.avi", "--record: 'run.avi' does not end in .mp4")]
    public void a_bad_recording_option_gets_one_clear_line_and_exit_code_2(string args, string message)
    {
        // In the first case --data-dir directly follows --record, so the game must not take an
        // option for the file name.
        var r = GameProcess.Run([.. args.Split(' '), "--data-dir", _dir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Err, StringComparison.Ordinal);
    }
}
