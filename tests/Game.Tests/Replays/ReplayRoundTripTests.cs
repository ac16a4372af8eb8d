using Engine;
using Game.Replays;

namespace Game.Tests.Replays;

public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pc-replays-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Plays a replay file as --replay --headless does; the playback when it is over.</summary>
    internal static ReplayPlayback Check(string file, out int exit)
    {
        var replay = ReplayFile.Load(file, out var problem) ?? throw new InvalidOperationException(problem);
        var world = ReplayPlayer.NewWorld(seed: 999, SettingsStore.InMemory());
        using var log = Log.Capture();
        var playback = ReplayPlayback.Start(world, replay, ReplayPlayback.Mode.Check, quitWhenDone: true, now: true);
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
            Assert.Equal(playback.Replay.Frames, playback.Played);
            Assert.Equal(outcomes[^1].Score, playback.Replay.Score);
        }
        // The runs are real ones: some score, and they differ.
        Assert.Contains(outcomes, o => o.Score >= 3);
        Assert.True(outcomes.Select(o => o.Frames).Distinct().Count() > 10);
    }
}
