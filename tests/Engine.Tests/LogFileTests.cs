/*
 * Checks the game's log file: how opening one rotates the older ones, and what happens when the
 * path holds something other than a plain file. LogFile.Open returns null and a reason when it
 * cannot open, while later write failures go to the callback passed to it. The tests share one
 * folder path per instance, and xUnit makes a new instance for each test, so no test sees
 * another's logs.
 */
namespace Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "logfile-test-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_dir, "game.log");

    public void Dispose()
    {
        // The folder may be missing, since the tests for special devices return early on systems
        // without them.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void each_start_begins_a_new_file_and_only_the_last_five_are_kept()
    {
        // The folder is not created beforehand, so the first Open has to make it. Each file is
        // closed at the end of its pass, before the next start renames it.
        for (var start = 1; start <= 7; start++)
        {
            using var file = LogFile.Open(LogPath, _ => { }, out var problem);
            Assert.True(file != null, problem);
            file.WriteLine($"start {start}");
        }
        Assert.Equal(["game.1.log", "game.2.log", "game.3.log", "game.4.log", "game.log"],
            Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray());
        // Age 0 is the current log. After seven starts it holds start 7, and age 4, game.4.log,
        // holds 7 - 4 = start 3; starts 1 and 2 are gone.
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
        // Read after the log is closed, so a second report made while closing would fail the test
        // too.
        Assert.Contains(LogPath, Assert.Single(failures), StringComparison.Ordinal);
        Assert.True(File.Exists("/dev/full"), "a device behind the log is never moved by the rotation");
        Assert.Equal("/dev/full", new FileInfo(LogPath).LinkTarget);
    }

    [Fact]
    public async Task a_pipe_in_place_of_the_log_is_written_while_something_reads_it_and_never_waited_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        using var pipe = Testing.SpecialFile.Make("fifo", LogPath);
        // Nobody reads it: an open that waited for a reader would never return.
        var (unread, problem) = await Task.Run(() => (LogFile.Open(LogPath, _ => { }, out var p), p)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(unread);
        Assert.Contains("named pipe", problem, StringComparison.Ordinal);

        // Someone reads it (a player's `cat` of the log): the lines go there, and the pipe stays a pipe.
        var copy = Path.Combine(_dir, "read");
        // The paths are passed as $0 and $1, so the shell never parses them as code. With exec,
        // cat takes over the shell's process, and waiting for that process waits for cat.
        using var cat = System.Diagnostics.Process.Start("sh", ["-c", "exec cat \"$0\" > \"$1\"", LogPath, copy]);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        LogFile? file;
        while ((file = LogFile.Open(LogPath, _ => { }, out _)) == null && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
        Assert.NotNull(file);
        // Closing the file here is what ends cat: it sees the end of the pipe only when no writer
        // is left. The wait below would time out otherwise.
        using (file) file.WriteLine("through the pipe");
        await cat.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.EndsWith("through the pipe\n", File.ReadAllText(copy), StringComparison.Ordinal);
        Assert.Equal(LocalFile.EntryKind.Special, LocalFile.EntryOf(LogPath));
    }

    [Fact]
    public void a_folder_at_an_older_log_name_is_moved_aside_and_the_rotation_goes_on()
    {
        // The folder sits where start 1's log must go on the third start. The fourth start then
        // moves that log on to age 3, so the ages 0 to 3 hold starts 4 to 1.
        Directory.CreateDirectory(LogFile.Older(LogPath, 2));
        for (var start = 1; start <= 4; start++)
        {
            using var file = LogFile.Open(LogPath, _ => { }, out var problem);
            Assert.True(file != null, problem);
            file.WriteLine($"start {start}");
        }
        for (var age = 0; age < 4; age++) Assert.EndsWith($"start {4 - age}", Assert.Single(File.ReadAllLines(LogFile.Older(LogPath, age))), StringComparison.Ordinal);
        Assert.Single(Directory.GetDirectories(_dir, "game.2.log.leftover-*"));
    }

    [Fact]
    public void a_log_that_cannot_be_opened_says_why_instead_of_throwing()
    {
        // Here the folder has the current log's own name, and unlike one at an older name it makes
        // Open give up.
        Directory.CreateDirectory(LogPath);
        Assert.Null(LogFile.Open(LogPath, _ => { }, out var problem));
        Assert.NotEmpty(problem);
    }
}
