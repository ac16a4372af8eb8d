/*
 * Checks the table of best runs against a real temporary folder that belongs to one test and is
 * deleted after it. Each test reaches the table through BestRuns.For on a new world whose settings
 * are opened on that folder, so a second NewWorld acts as the next start of the game. Writes are
 * flushed before a test looks at the disk, because the assertions compare the table in memory with
 * the files.
 */
using Engine;
using Game.Replays;

namespace Game.Tests.Replays;

public sealed class BestRunsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pc-bestruns-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private World NewWorld() => new(new WorldOptions { Settings = SettingsStore.Open(_data) });

    /// <summary>
    /// Builds the smallest replay that can still be played: one recorded frame, with Frames and
    /// Seconds set to match it. Coins follow from the score (score 9 gives 45), so a reloaded table
    /// can be compared on both values.
    /// </summary>
    private static ReplayFile Run(int score, DateTime started)
    {
        var writer = new FrameTrackWriter(64);
        writer.Add(new RecordedFrame { Delta = 1f / 60f, WindowWidth = 1280, WindowHeight = 720 });
        return new ReplayFile
        {
            Version = GameVersion.Current, Seed = 1, Draws = 0, WindowWidth = 1280, WindowHeight = 720, StartedUtc = started,
            Score = score, Coins = score * 5, Frames = 1, Seconds = 1.0 / 60, Track = writer.Bytes.ToArray(),
        };
    }

    [Fact]
    public void the_table_keeps_the_ten_best_and_the_folder_keeps_their_replays_and_the_last_twenty_runs_only()
    {
        var world = NewWorld();
        var table = BestRuns.For(world);
        var folder = table.Folder!;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a replay: left alone");
        var random = new Random(4);
        // Runs start one minute apart from here, which gives each its own file name and lets a run
        // be found again by its date.
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var scores = new List<int>();
        for (var i = 0; i < 45; i++)
        {
            var score = random.Next(0, 30);
            scores.Add(score);
            var place = table.Add(Run(score, start.AddMinutes(i)));
            // A place is given exactly when the run is in the table.
            Assert.Equal(place is { } p ? table.Runs[p - 1].File : null, table.Runs.FirstOrDefault(r => r.DateUtc == start.AddMinutes(i))?.File);
        }
        // The folder is listed below, so pending writes have to be finished first.
        table.Flush();
        Assert.Equal(scores.OrderByDescending(s => s).Take(10), table.Runs.Select(r => r.Score));
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).ToHashSet();
        Assert.Contains("notes.txt", files);
        // Runs are numbered 0 to 44, so the last twenty are 25 to 44. A recent run may also be
        // among the ten best; the set counts it once, and the folder holds between 20 and 30
        // replays.
        var kept = table.Runs.Select(r => r.File).Concat(Enumerable.Range(25, 20).Select(i => $"run-{start.AddMinutes(i):yyyyMMdd-HHmmss}-000.replay")).ToHashSet();
        Assert.Equal(kept.Order(), files.Where(f => f != "notes.txt").Order());
        // Read again by a new start: the same table, and each of its runs plays.
        var again = BestRuns.For(NewWorld());
        Assert.Equal(table.Runs.Select(r => (r.File, r.Score, r.Coins)), again.Runs.Select(r => (r.File, r.Score, r.Coins)));
        Assert.All(again.Runs, r => Assert.NotNull(again.Open(r, out _, out _)));
    }

    [Fact]
    public void a_damaged_entry_is_set_aside_and_the_rest_of_the_table_kept()
    {
        // The first and last entries are good. The second names a file outside the replay folder
        // and the third has a date that does not parse, so scores 9 and 4 remain.
        var table = """
            {"runs": [
              {"file": "run-20260101-120000-000.replay", "date": "2026-01-01T12:00:00.000Z", "score": 9, "coins": 40, "seconds": 61.5, "frames": 3690},
              {"file": "../../settings.json", "date": "2026-01-01T12:01:00.000Z", "score": 99, "coins": 0, "seconds": 1, "frames": 60},
              {"file": "run-20260101-120200-000.replay", "date": "yesterday", "score": 7, "coins": 0, "seconds": 1, "frames": 60},
              {"file": "run-20260101-120300-000.replay", "date": "2026-01-01T12:03:00.000Z", "score": 4, "coins": 10, "seconds": 20, "frames": 1200}
            ]}
            """;
        File.WriteAllText(Path.Combine(_data, BestRuns.TableName), table);
        using var log = Log.Capture();
        var runs = BestRuns.For(NewWorld());
        runs.Flush();
        Assert.Equal([9, 4], runs.Runs.Select(r => r.Score));
        Assert.Contains(log.Lines, l => l.Contains("entry 2 is damaged", StringComparison.Ordinal));
        // Two bad entries still lead to a single copy set aside.
        Assert.Single(Directory.GetFiles(_data, BestRuns.TableName + ".damaged-*"));
        // What was kept is the table now.
        Assert.Equal([9, 4], BestRuns.ReadTable(File.ReadAllBytes(Path.Combine(_data, BestRuns.TableName)), out var damaged).Select(r => r.Score));
        Assert.Empty(damaged);
    }

    [Fact]
    public void a_table_that_is_not_json_is_set_aside_and_the_game_starts_with_an_empty_one()
    {
        // The text stops inside the first entry, so there is no entry to rescue.
        File.WriteAllText(Path.Combine(_data, BestRuns.TableName), "{\"runs\": [ {\"file\": ");
        using var log = Log.Capture();
        var runs = BestRuns.For(NewWorld());
        runs.Flush();
        Assert.Empty(runs.Runs);
        Assert.Single(Directory.GetFiles(_data, BestRuns.TableName + ".damaged-*"));
    }
}
