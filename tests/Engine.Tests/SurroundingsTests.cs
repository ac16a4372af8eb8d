/*
 * Runs the game as a separate process, and the settings store inside the test, against folders,
 * files and disks in a bad state. The tests then check the exit code, the output and what is left
 * on disk. Ordinary cases work in a temp folder made by the constructor and deleted on dispose,
 * while the disk cases mount a SmallDisk. Process results mostly pass through CheckLines, which
 * rejects crash output and repeated error lines before a test looks for its own message.
 */
using Testing;

namespace Engine.Tests;

/// <summary>
/// The game against a hostile machine: data folders it cannot use, files that are not files, a disk
/// that fills up. It keeps running (or stops with one line where it truly cannot) and loses no
/// player data that was readable.
/// </summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class SurroundingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pc-sur-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The constructor does not create this folder; a test that has to put something in it
    /// beforehand creates it itself.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    public SurroundingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Each problem is told once on standard error, and nothing ever shows a stack trace.</summary>
    private static string[] CheckLines(GameProcess.Result r)
    {
        // "Unhandled" opens the runtime's report of an uncaught exception, and three spaces with
        // "at" open a stack frame. Both streams are searched.
        Assert.DoesNotContain("Unhandled", r.Out + r.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Out + r.Err, StringComparison.Ordinal);
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Lines are compared as whole text, so a problem told twice in the same words makes the
        // distinct count smaller than the length.
        Assert.Equal(lines.Distinct().Count(), lines.Length);
        return lines;
    }

    /// <summary>
    /// The first value selects the set-up and must match the strings in the test below exactly; the
    /// second is a piece of the error line expected from it.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "a folder in place of the log", "cannot open the log file" },
        { "a folder in place of settings.json", "cannot be read (it is a folder" },
        { "a log that every write fails", "cannot write the log file" },
        { "a HOME that cannot be used", "cannot use the data folder" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void a_data_folder_the_game_cannot_fully_use_is_said_once_and_the_game_runs(string what, string message)
    {
        var args = new List<string> { "--headless", "--frames", "120", "--seed", "1" };
        Directory.CreateDirectory(Data);
        switch (what)
        {
            case "a folder in place of the log": Directory.CreateDirectory(Path.Combine(Data, "pagoda-cannon.log")); break;
            case "a folder in place of settings.json": Directory.CreateDirectory(Path.Combine(Data, SettingsStore.FileName)); break;
            case "a log that every write fails":
                // /dev/full opens normally and fails on write, which separates this case from a
                // log that cannot be opened. Where the device does not exist, the case ends here
                // without a check.
                if (!File.Exists("/dev/full")) return;
                File.CreateSymbolicLink(Path.Combine(Data, "pagoda-cannon.log"), "/dev/full");
                break;
        }
        // The HOME case passes no --data-dir, so the game has to work out its folder from the
        // environment.
        if (what != "a HOME that cannot be used") args.AddRange(["--data-dir", Data]);
        var r = GameProcess.Run([.. args], info =>
        {
            if (what != "a HOME that cannot be used") return;
            // /dev/null is not a folder, so nothing can be created beneath it, even by root.
            // XDG_DATA_HOME goes too, since it could supply a usable folder without HOME.
            info.Environment["HOME"] = "/dev/null";
            info.Environment.Remove("XDG_DATA_HOME");
        });
        Assert.True(r.ExitCode == 0, $"{what}: exit {r.ExitCode}: {r.Err}");
        // Exactly one line may hold the message; other lines are allowed as long as they differ
        // from one another.
        Assert.Single(CheckLines(r), l => l.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void a_data_dir_that_cannot_be_created_stops_the_game_with_one_line_and_exit_2()
    {
        // A regular file stands where the path needs a folder, so creating "file/data" fails
        // whatever rights the process has.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        var r = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "file", "data")]);
        Assert.Equal(2, r.ExitCode);
        // The inner Single takes no filter: the whole error output must be this one line.
        Assert.Contains("--data-dir: cannot create the folder", Assert.Single(CheckLines(r)), StringComparison.Ordinal);
    }

    [Fact]
    public void a_pipe_or_a_device_in_place_of_the_script_is_refused_with_one_line()
    {
        var fifo = Path.Combine(_dir, "script.fifo");
        using var pipe = SpecialFile.Make("fifo", fifo);
        foreach (var (script, kind) in new[] { (fifo, "a named pipe"), ("/dev/zero", "a character device") })
        {
            // Opening a pipe that has no writer can block, and /dev/zero has no end, so a game
            // that tried to read either would hang. The time limit is there for that case.
            var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", Data], timeoutSeconds: 30);
            Assert.Equal(2, r.ExitCode);
            Assert.Equal($"pagoda-cannon: cannot read the script {script}: it is {kind}, not a regular file", Assert.Single(CheckLines(r)));
        }
    }

    [Theory]
    [InlineData(">&-")]
    [InlineData("2>&-")]
    [InlineData(">&- 2>&-")]
    public void a_closed_standard_output_or_error_costs_only_the_lines_that_went_there(string closing)
    {
        if (OperatingSystem.IsWindows()) return;
        // Through a shell, as a player's `pagoda-cannon >&-` would start it.
        var r = GameProcess.Run(["--headless", "--frames", "120", "--seed", "1", "--data-dir", Data], info =>
        {
            // Inserting at 0 builds the list back to front. For ">&-" the command becomes /bin/sh
            // -c 'exec "$@" >&-' sh GAME --headless and so on. The word "sh" fills $0, so "$@"
            // starts with the game, and exec puts the game in the shell's place, which makes the
            // exit code its own.
            info.ArgumentList.Insert(0, info.FileName);
            info.ArgumentList.Insert(0, "sh");
            info.ArgumentList.Insert(0, $"exec \"$@\" {closing}");
            info.ArgumentList.Insert(0, "-c");
            info.FileName = "/bin/sh";
        });
        Assert.True(r.ExitCode == 0, $"{closing}: exit {r.ExitCode}: {r.Out}{r.Err}");
        CheckLines(r);
        // The log file is a separate channel and must still hold its lines when a standard stream
        // is closed.
        Assert.Contains("Reading the content folder", File.ReadAllText(Path.Combine(Data, "pagoda-cannon.log")), StringComparison.Ordinal);
    }

    [RootFact]
    public void a_full_disk_keeps_the_file_and_its_backup_and_is_said_once()
    {
        using var disk = new SmallDisk();
        var store = SettingsStore.Open(disk.Path);
        // Two saves are needed: after the second there is a backup beside the file, and both are
        // read as the reference for the comparisons below.
        store.SetInt("Gold", 10);
        store.SetInt("Gold", 11);
        var file = File.ReadAllBytes(store.FilePath!);
        var backup = File.ReadAllBytes(store.FilePath + ".bak");
        disk.Fill();

        using (var log = Log.Capture())
        {
            // Eight saves in a row fail here, yet the log may mention it once.
            for (var gold = 12; gold < 20; gold++) store.SetInt("Gold", gold);
            Assert.Single(log.Lines, l => l.Contains(disk.Path, StringComparison.Ordinal) && l.Contains("Could not save", StringComparison.Ordinal));
        }
        // The value in memory moves on to 19 while the bytes on disk stay those of the last save
        // that worked.
        Assert.Equal(19, store.GetInt("Gold"));
        Assert.Equal(file, File.ReadAllBytes(store.FilePath!));
        Assert.Equal(backup, File.ReadAllBytes(store.FilePath + ".bak"));

        // The game on that disk: a file that must be rewritten at start cannot be, and stays as it was.
        File.WriteAllText(store.FilePath!, "{\"Gold\": 11, \"bad\": \"x\"}");
        // Overwriting truncates the old file first, which gives back the space the new text needs
        // on the full disk.
        var before = File.ReadAllBytes(store.FilePath!);
        var r = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", disk.Path]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        CheckLines(r);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath!));
        Assert.Equal(backup, File.ReadAllBytes(store.FilePath + ".bak"));
        // A fresh store reads 11 from disk, not the 19 that lived in the first store's memory, and
        // the text under "bad" does not stop it.
        Assert.Equal(11, SettingsStore.Open(disk.Path).GetInt("Gold"));
    }

    [RootFact]
    public void a_read_only_data_folder_is_read_and_the_game_runs_with_its_settings_in_memory()
    {
        using var disk = new SmallDisk();
        // The score has to be saved before the remount, since nothing can be written afterwards.
        SettingsStore.Open(disk.Path).SetInt("HighScore", 42);
        disk.ReadOnly();

        var store = SettingsStore.Open(disk.Path);
        Assert.Equal(42, store.GetInt("HighScore"));
        store.SetInt("HighScore", 43);
        Assert.Equal(43, store.GetInt("HighScore"));

        var r = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", disk.Path]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains(CheckLines(r), l => l.Contains("cannot open the log file", StringComparison.Ordinal));
    }

    [Fact]
    public void without_the_content_folder_beside_the_executable_it_says_so_once_and_runs_on_the_built_in_content()
    {
        // The executable's folder, linked file by file, without its assets.
        var copy = Path.Combine(_dir, "game");
        foreach (var how in new[] { "-al", "-a" }) // links where the folders share a disk, else a copy
        {
            using var cp = System.Diagnostics.Process.Start("cp", [how, GameProcess.Folder, copy]);
            cp.WaitForExit();
            if (cp.ExitCode == 0) break;
            // A failed cp may leave a partial folder, and a second cp into an existing folder
            // would nest the copy one level deeper.
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
        // With hard links this removes the names in the copy; the game's own assets keep theirs.
        Directory.Delete(Path.Combine(copy, "assets"), recursive: true);
        var r = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", Data], folder: copy);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Single(r.Out.Split('\n'), l => l.Contains("assets is missing; running on the built-in content", StringComparison.Ordinal));
    }
}
