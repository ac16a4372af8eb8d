namespace Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "logfile-test-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_dir, "game.log");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void each_start_begins_a_new_file_and_only_the_last_five_are_kept()
    {
        for (var start = 1; start <= 7; start++)
        {
            using var file = LogFile.Open(LogPath, _ => { }, out var problem);
            Assert.True(file != null, problem);
            file.WriteLine($"start {start}");
        }
        Assert.Equal(["game.1.log", "game.2.log", "game.3.log", "game.4.log", "game.log"],
            Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray());
        for (var age = 0; age < LogFile.Kept; age++)
        {
            var line = Assert.Single(File.ReadAllLines(LogFile.Older(LogPath, age)));
            // A timestamp, then the line exactly as the game wrote it.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z start " + (7 - age) + "$", line);
        }
    }

    [Fact]
    public void a_write_that_fails_is_dropped_and_reported_once()
    {
        if (!File.Exists("/dev/full")) return;
        Directory.CreateDirectory(_dir);
        // Every write to this device fails as on a full disk.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var failures = new List<string>();
        using (var file = LogFile.Open(LogPath, failures.Add, out var problem))
        {
            Assert.True(file != null, problem);
            for (var i = 0; i < 3; i++) file.WriteLine("a line");
        }
        Assert.Contains(LogPath, Assert.Single(failures), StringComparison.Ordinal);
        Assert.True(File.Exists("/dev/full"), "a device behind the log is never moved by the rotation");
        Assert.Equal("/dev/full", new FileInfo(LogPath).LinkTarget);
    }

    [Fact]
    public void a_log_that_cannot_be_opened_says_why_instead_of_throwing()
    {
        Directory.CreateDirectory(LogPath);
        Assert.Null(LogFile.Open(LogPath, _ => { }, out var problem));
        Assert.NotEmpty(problem);
    }
}
