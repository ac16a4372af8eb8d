/*
 * Plays whole runs with ReplayPlayer, then replays what was recorded in a second, headless world
 * and requires the same ending. Check does the replaying: it starts a playback in Check mode and
 * lets HeadlessHost run until the playback quits or the frame limit is reached. The recording
 * player must be disposed before its results are read, since that flushes the runs to the table
 * and the folder.
 */
using Engine;
using Game.Replays;

namespace Game.Tests.Replays;

public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pc-replays-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Plays a replay file as --replay --headless does; the playback when it is over.</summary>
    internal static ReplayPlayback Check(string file, out int exit) =>
        Check(ReplayFile.Load(file, out var problem) ?? throw new InvalidOperationException(problem), out exit);

    private static ReplayPlayback Check(ReplayFile replay, out int exit)
    {
        // The seed differs from those the tests record with, so a match shows that the replay
        // brings its own.
        var world = ReplayPlayer.NewWorld(seed: 999, SettingsStore.InMemory());
        using var log = Log.Capture();
        var playback = ReplayPlayback.Start(world, replay, ReplayPlayback.Mode.Check, quitWhenDone: true, now: true);
        // The playback ends the host itself when it is over. The 600 extra frames only bound a
        // playback that does not.
        exit = HeadlessHost.Run(world, new HostOptions { Frames = replay.Frames + 600 });
        return playback;
    }

    [Fact]
    public void twenty_runs_played_at_varying_frame_times_replay_from_their_files_to_the_same_score_at_the_same_frame()
    {
        var outcomes = new List<(int Seed, int Score, int Frames)>();
        for (var seed = 1; seed <= 20; seed++)
        {
            var dir = Path.Combine(_data, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (var player = new ReplayPlayer(seed, dir))
            {
                player.PlayOneRun();
                // The live score is read first; the Dispose after it flushes the run, and the
                // using block then disposes the player a second time, so Dispose has to stand
                // being called twice.
                var score = GameInfoColler.Live!.Score;
                player.Dispose();
                var run = Assert.Single(BestRuns.For(player.World).Runs);
                Assert.Equal(score, run.Score);
                outcomes.Add((seed, score, run.Frames));
            }
            var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, BestRuns.FolderName)));
            var playback = Check(file, out var exit);
            Assert.True(playback.Matched, $"seed {seed}: {playback.WentApart}");
            Assert.Equal(0, exit);
            // Matching check values are not enough: the playback must also have used every
            // recorded frame.
            Assert.Equal(playback.Replay.Frames, playback.Played);
            Assert.Equal(outcomes[^1].Score, playback.Replay.Score);
        }
        // The runs are real ones: some score, and they differ.
        Assert.Contains(outcomes, o => o.Score >= 3);
        // More than ten different lengths among twenty runs rule out a player that repeats one run
        // whatever its seed.
        Assert.True(outcomes.Select(o => o.Frames).Distinct().Count() > 10);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void runs_played_one_after_another_in_the_kept_scene_each_replay_to_their_own_end(bool onDisk)
    {
        // The recorder writes each run into the buffer the last one's replay was written from.
        var scores = new List<int>();
        using var player = new ReplayPlayer(seed: 5, onDisk ? _data : null);
        for (var i = 0; i < 3; i++)
        {
            // The player starts on the home screen, so only the second and third runs have to go
            // back there.
            if (i > 0) player.GoHome();
            player.PlayOneRun();
            scores.Add(GameInfoColler.Live!.Score);
        }
        player.Dispose();
        var table = BestRuns.For(player.World);
        Assert.Equal(3, table.Runs.Count);
        // Replays are opened only after all three runs are over, so a later run that overwrote an
        // earlier one's track would show up here as a mismatch.
        foreach (var run in table.Runs)
        {
            var replay = table.Open(run, out var problem, out _) ?? throw new InvalidOperationException(problem);
            var playback = Check(replay, out var exit);
            Assert.True(playback.Matched, $"{run.File}: {playback.WentApart}");
            Assert.Equal(0, exit);
            Assert.Equal(run.Frames, playback.Played);
            Assert.Equal(run.Score, playback.Replay.Score);
        }
        // The table is ordered by score and the list by time of play, so both are sorted before
        // comparing.
        Assert.Equal(scores.Order(), table.Runs.Select(r => r.Score).Order());
    }
}
