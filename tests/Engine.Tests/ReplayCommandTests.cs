using Testing;

namespace Engine.Tests;

[Trait("Runs", GameProcess.Trait)]
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-replay-cmd-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A scripted run to its end (every shot low, so the monster wins); its replay file.</summary>
    private string RecordRun()
    {
        var script = Path.Combine(_dir, "run.txt");
        File.WriteAllLines(script, Enumerable.Range(0, 8).SelectMany(i => new[] { $"{30 + i * 300} press FireButton", $"{55 + i * 300} release" }));
        var data = Path.Combine(_dir, "data");
        var r = GameProcess.Run(["--headless", "--seed", "5", "--start-scene", "2", "--script", script, "--frames", "2500", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains("The run is kept for replay", r.Out, StringComparison.Ordinal);
        return Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
    }

    [Fact]
    public void a_replay_checked_headless_exits_0_when_it_comes_out_as_recorded_and_2_for_a_file_that_cannot_be_played()
    {
        var file = RecordRun();
        var ok = GameProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(_dir, "other")]);
        Assert.True(ok.ExitCode == 0, $"exit {ok.ExitCode}: {ok.Err}");
        Assert.Contains("the run came out as recorded", ok.Out, StringComparison.Ordinal);
        // The replay kept nothing: no table, no replays, no records in the viewer's folder.
        Assert.False(Directory.Exists(Path.Combine(_dir, "other", "replays")));

        var cut = Path.Combine(_dir, "cut.replay");
        File.WriteAllBytes(cut, File.ReadAllBytes(file)[..^4]);
        var bad = GameProcess.Run(["--headless", "--replay", cut, "--data-dir", _dir]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("cannot be played: the file is truncated", bad.Err, StringComparison.Ordinal);
    }

    [ScreenFact]
    public void a_replay_watched_from_the_home_screens_table_plays_in_the_window_and_escape_goes_back_to_the_table()
    {
        RecordRun();
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "watch.txt");
        // B opens the table, Enter watches the best run, 4 speeds it up, Space pauses, Escape goes back.
        File.WriteAllLines(script, ["70 key b", "90 key enter", "200 key 4", "260 key space", "320 key escape"]);
        var during = Path.Combine(_dir, "during.json");
        var after = Path.Combine(_dir, "after.json");
        var shot = Path.Combine(_dir, "replay.png");
        // A screen of its own: another test's window on a shared one would take the focus, and the keys with it.
        using var screen = VirtualScreen.Start();
        var r = GameProcess.Run(["--start-scene", "1", "--window", "1000x700", "--data-dir", data, "--script", script,
            "--dump", "300", during, "--dump", "360", after, "--screenshot", "150", shot, "--frames", "365"],
            info => info.Environment["DISPLAY"] = screen.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains("Replaying a run of", r.Out, StringComparison.Ordinal);
        Assert.Contains("Replay ends: back to the best runs", r.Out, StringComparison.Ordinal);
        Assert.True(File.Exists(shot));
        // Paused at 4x during the replay, with its label over the play screen.
        var paused = File.ReadAllText(during);
        Assert.Contains("\"REPLAY  PAUSED\"", paused, StringComparison.Ordinal);
        Assert.Contains("\"name\": \"GameInfo\"", paused, StringComparison.Ordinal);
        // Back on the home screen with the table open, and the replay kept nothing.
        var home = System.Text.Json.JsonDocument.Parse(File.ReadAllText(after)).RootElement;
        Assert.Contains(home.EnumerateArray(), o => o.GetProperty("name").GetString() == "BestRunsScreen" && o.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Contains(home.EnumerateArray(), o => o.GetProperty("name").GetString() == "StartButton");
        Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
    }

    [ScreenFact]
    public void a_replay_filmed_writes_a_video_of_the_whole_run_with_its_sound()
    {
        var file = RecordRun();
        var frames = Game.Replays.ReplayFile.Load(file, out _)!.Frames;
        var video = Path.Combine(_dir, "run.mp4");
        using var screen = VirtualScreen.Start();
        // A small window: the video is made at the window's size, and a small one is quick to encode.
        var r = GameProcess.Run(["--replay", file, "--record", video, "--window", "640x360", "--data-dir", Path.Combine(_dir, "film")],
            info => info.Environment["DISPLAY"] = screen.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        var streams = Probe(video);
        Assert.Contains("audio", streams, StringComparison.Ordinal);
        // The run, then the game-over screen held a moment.
        var shown = int.Parse(streams.Split('\n').First(l => l.StartsWith("video", StringComparison.Ordinal)).Split(',')[^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, frames, frames + 200);
    }

    [Fact]
    public void runs_the_game_plays_by_itself_are_not_recorded()
    {
        var data = Path.Combine(_dir, "auto");
        var r = GameProcess.Run(["--headless", "--autoplay", "--seed", "2", "--frames", "4000", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains("Autoplay", r.Out, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(data, "replays")));
    }

    private static string Probe(string file)
    {
        var info = new System.Diagnostics.ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-count_frames", "-show_entries", "stream=codec_type,nb_read_frames", "-of", "csv=p=0", file })
            info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }
}
