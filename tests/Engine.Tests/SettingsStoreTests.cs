/*
 * Tests SettingsStore, which keeps integer settings in a JSON file, against real files in a
 * temporary folder. Most tests follow one path: put the folder in some state, open a store, change
 * values, then open a second store on the same folder to see what reached the disk. Beside the
 * main file they check the backup of the previous save, the temporary file, and the copies of
 * damaged or foreign entries set aside. Later tests cover saves held during a frame and written on
 * another thread, where the test must wait for the background save before it looks at the results.
 * Warnings are read from a log capture that has to be open before the action that causes them.
 */
using Engine;
using Testing;

namespace Engine.Tests;

[Trait("Runs", GameProcess.Trait)]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder. xUnit creates a new instance per test, so each
    /// test has its own folder, and one that plants a file before opening a store must create the
    /// folder first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "settings-test-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose()
    {
        // A test that only uses the in-memory store leaves no folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void a_new_store_is_empty_and_what_is_set_survives_a_reopen()
    {
        var store = SettingsStore.Open(_dir);
        Assert.Empty(store.Snapshot());
        Assert.Equal(7, store.GetInt("HighScore", 7));
        store.SetInt("HighScore", 12);
        store.SetInt("Gold", -3);
        store.SetInt("HighScore", 15);

        var again = SettingsStore.Open(_dir);
        Assert.Equal(15, again.GetInt("HighScore"));
        Assert.Equal(-3, again.GetInt("Gold"));
        Assert.Equal(2, again.Snapshot().Count);
        // The temporary file of a save must be gone once the save is done.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void the_file_is_a_plain_json_object_of_integers()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("中文键", 3);
        store.SetInt("Gold", int.MaxValue);
        // Read with a plain JSON parser rather than the store, so an error shared by the store's
        // writer and reader can't hide.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("Gold").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("中文键").GetInt32());
        Assert.Equal(3, SettingsStore.Open(_dir).GetInt("中文键"));
    }

    /// <summary>
    /// Contents from which nothing can be kept. In the torn row the 1 stands at the very end and
    /// could be the start of a longer number, so it is not taken as a value.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "torn", "{\"HighScore\": 1"u8.ToArray() },
        { "empty", [] },
        { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0x80] },
        { "an array", "[1, 2]"u8.ToArray() },
        { "two objects", "{}{}"u8.ToArray() },
        { "UTF-16 without a byte-order mark", System.Text.Encoding.Unicode.GetBytes("{\"Gold\": 3}") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void a_damaged_file_is_set_aside_with_a_warning_and_the_game_starts(string what, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);
        using var log = Log.Capture();
        var store = SettingsStore.Open(_dir);
        Assert.True(store.Snapshot().Count == 0, what);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("damaged", StringComparison.Ordinal));
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        // The copy must match byte for byte, so whatever the store could not read is still there
        // for the player.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));

        store.SetInt("Gold", 4);
        Assert.Equal(4, SettingsStore.Open(_dir).GetInt("Gold"));
    }

    /// <summary>
    /// Each row gives a name, the file's bytes, the entries kept and a text that some warning must
    /// contain for each rejected one. The lowest int is kept while 9999999999 is out of range. The
    /// Gold inside a nested object must not be mistaken for the top-level Gold of 40. The bytes C3
    /// 28 are invalid UTF-8, since C3 needs a continuation byte after it.
    /// </summary>
    public static TheoryData<string, byte[], string[], string[]> Salvageable => new()
    {
        { "a string value", "{\"HighScore\": 7, \"Gold\": \"ten\"}"u8.ToArray(), ["HighScore=7"], ["Gold"] },
        { "a fraction and a number out of range", "{\"a\": 1.5, \"Gold\": 9999999999, \"HighScore\": -2147483648}"u8.ToArray(), ["HighScore=-2147483648"], ["a", "Gold"] },
        { "nested values", "{\"o\": {\"Gold\": 1}, \"l\": [1, [2]], \"Gold\": 40, \"n\": null, \"t\": true}"u8.ToArray(), ["Gold=40"], ["o", "l", "n", "t"] },
        { "a key that is not UTF-8", [.. "{\"Gold\": 5, \""u8, 0xC3, 0x28, .. "\": 6}"u8], ["Gold=5"], ["not valid UTF-8"] },
        { "a control character in a key", "{\"a\\u001bb\": \"x\", \"Gold\": 1}"u8.ToArray(), ["Gold=1"], ["a\\u001Bb"] },
    };

    [Theory]
    [MemberData(nameof(Salvageable))]
    public void every_integer_entry_is_kept_and_only_the_rest_is_set_aside_with_a_warning_naming_it(string what, byte[] content, string[] kept, string[] setAside)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);
        using var log = Log.Capture();
        var store = SettingsStore.Open(_dir);

        // The snapshot is sorted for the comparison, so a row that keeps several entries must list
        // them in sorted order.
        Assert.Equal(kept, store.Snapshot().Select(kv => $"{kv.Key}={kv.Value}").Order().ToArray());
        // Only warnings that mention this test's folder count.
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains(_dir, StringComparison.Ordinal)).Select(e => e.Text).ToList();
        foreach (var key in setAside) Assert.True(warnings.Any(w => w.Contains(key, StringComparison.Ordinal)), $"{what}: a warning names {key}");
        // Flattens the warnings to single characters: a control character from a key must reach
        // the log only in escaped form.
        Assert.DoesNotContain(warnings.SelectMany(w => w), c => char.IsControl(c));
        // The file as it was is kept aside; the store on disk holds what was kept, so the next start needs no backup.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"))));
        Assert.Equal(store.Snapshot(), SettingsStore.Open(_dir).Snapshot());
    }

    [Fact]
    public void a_byte_order_mark_and_a_utf16_file_with_one_are_read_as_they_stand()
    {
        Directory.CreateDirectory(_dir);
        // The last element is a real byte array from ToArray, and new[] takes its element type
        // from it; the two collection expressions have no type of their own.
        foreach (var bytes in new[]
                 {
                     [0xEF, 0xBB, 0xBF, .. "{\"Gold\": 12, \"中文\": 3}"u8],
                     [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes("{\"Gold\": 12, \"中文\": 3}")],
                     System.Text.Encoding.BigEndianUnicode.GetPreamble().Concat(System.Text.Encoding.BigEndianUnicode.GetBytes("{\"Gold\": 12, \"中文\": 3}")).ToArray(),
                 })
        {
            File.WriteAllBytes(FilePath, bytes);
            var store = SettingsStore.Open(_dir);
            Assert.Equal(12, store.GetInt("Gold"));
            Assert.Equal(3, store.GetInt("中文"));
            // A byte-order mark alone is no damage, so no copy may be set aside on any pass of the
            // loop.
            Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        }
    }

    /// <summary>
    /// Three damaged files in quick succession would normally get the same time stamp to the
    /// second. All three contents must survive, so the names need more than the time to tell them
    /// apart.
    /// </summary>
    [Fact]
    public void set_aside_copies_of_one_second_never_overwrite_one_another()
    {
        Directory.CreateDirectory(_dir);
        var contents = new[] { "{1", "{2", "{3" };
        foreach (var c in contents)
        {
            File.WriteAllText(FilePath, c);
            SettingsStore.Open(_dir);
        }
        var kept = Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(contents, kept);
    }

    [Fact]
    public void a_file_over_the_size_cap_is_set_aside_unread_and_the_backup_is_used()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("Gold", 1);
        // The second save moves the value 1 into the backup, which is the value expected below.
        store.SetInt("Gold", 2);
        // The padding alone is as long as the cap, so the whole file is over it. The JSON is
        // otherwise valid: reading 3 would show that the file was parsed after all.
        File.WriteAllText(FilePath, "{\"Gold\": 3, \"pad\": \"" + new string('x', (int)SettingsStore.MaxFileBytes) + "\"}");
        using var log = Log.Capture();
        Assert.Equal(1, SettingsStore.Open(_dir).GetInt("Gold"));
        Assert.Contains(log.Lines, l => l.Contains(_dir, StringComparison.Ordinal) && l.Contains("larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void a_torn_file_without_a_backup_keeps_the_entries_before_the_tear()
    {
        Directory.CreateDirectory(_dir);
        // The comma after 31 shows that the number is complete, so it can be kept. The final 2
        // might be a cut-off 25, and the test makes no claim about it.
        File.WriteAllText(FilePath, "{\"HighScore\": 31, \"Gold\": 2");
        var store = SettingsStore.Open(_dir);
        Assert.Equal(31, store.GetInt("HighScore"));
        // A second open gives the same value, so the salvage does not depend on the first store
        // object.
        Assert.Equal(31, SettingsStore.Open(_dir).GetInt("HighScore"));
    }

    [Fact]
    public void every_save_keeps_the_previous_file_as_the_backup()
    {
        var store = SettingsStore.Open(_dir);
        // The first save has no earlier file to back up, so the loop starts with the second.
        store.SetInt("Gold", 1);
        for (var gold = 2; gold <= 4; gold++)
        {
            var before = File.ReadAllBytes(FilePath);
            store.SetInt("Gold", gold);
            Assert.Equal(before, File.ReadAllBytes(FilePath + ".bak"));
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void a_store_that_cannot_be_written_keeps_its_values_says_so_once_and_heals_at_the_next_change()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("Gold", 1);
        using var log = Log.Capture();
        using (Unwritable())
        {
            for (var gold = 2; gold <= 5; gold++) store.SetInt("Gold", gold);
            Assert.Equal(5, store.GetInt("Gold"));
            // Four saves fail in the loop but only one warning is allowed; a lasting fault must
            // not fill the log.
            Assert.Single(log.Lines, l => l.Contains(_dir, StringComparison.Ordinal) && l.Contains("Could not save", StringComparison.Ordinal));
        }
        // The folder is back with its old content: none of the failed saves reached the disk,
        // while the store in memory still holds 5.
        Assert.Equal(1, SettingsStore.Open(_dir).GetInt("Gold"));
        store.SetInt("Gold", 5); // unchanged, but not yet on disk: saved now
        Assert.Equal(5, SettingsStore.Open(_dir).GetInt("Gold"));
        Assert.Contains(log.Lines, l => l.Contains(_dir, StringComparison.Ordinal) && l.Contains("saved again", StringComparison.Ordinal));
    }

    /// <summary>A file where the data folder was, until disposed: every save fails, for root too.</summary>
    private IDisposable Unwritable()
    {
        var away = _dir + ".away";
        Directory.Move(_dir, away);
        File.WriteAllText(_dir, "");
        return new Restore(() =>
        {
            File.Delete(_dir);
            Directory.Move(away, _dir);
        });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// Pairs each of the three names with each of the five kinds, 15 cases in all.
    /// </summary>
    public static TheoryData<string, string> Leftovers()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { ".tmp", ".bak", ".bak.tmp" })
            foreach (var kind in new[] { "folder", "fifo", "socket", "device link", "link" })
                data.Add(name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Leftovers))]
    public async Task whatever_is_left_at_the_names_a_save_writes_never_stops_a_save_and_is_moved_aside(string name, string kind)
    {
        // The other kinds are not made on Windows; there those cases pass without checking
        // anything.
        if (OperatingSystem.IsWindows() && kind != "folder") return;
        var store = SettingsStore.Open(_dir);
        // Just one save, so the main file exists but no backup yet, which leaves the name free for
        // the leftover in the .bak cases.
        store.SetInt("Gold", 1);
        var leftover = FilePath + name;
        var elsewhere = Path.Combine(_dir, "elsewhere");
        // The target of the link. A save that wrote through the link would change this text, which
        // is checked at the end.
        File.WriteAllText(elsewhere, "not the store's");
        IDisposable? held = null;
        if (kind == "folder") Directory.CreateDirectory(leftover);
        else if (kind == "link") File.CreateSymbolicLink(leftover, elsewhere);
        else held = SpecialFile.Make(kind, leftover);
        using var open = held;
        using var log = Log.Capture();
        // A pipe opened for writing waits for a reader for ever; the timeout turns that into a failure.
        await Task.Run(() =>
        {
            // Two saves, so that the names are used once with the leftover in the way and once
            // after it has been moved. The backup must then hold the value of the first of them,
            // 2.
            store.SetInt("Gold", 2);
            store.SetInt("Gold", 3);
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.DoesNotContain(log.Lines, l => l.Contains("Could not save", StringComparison.Ordinal));
        Assert.Equal(3, SettingsStore.Open(_dir).GetInt("Gold"));
        Assert.Equal("""{"Gold":2}""", Compact(FilePath + ".bak"));
        Assert.Equal("not the store's", File.ReadAllText(elsewhere));
        // Set aside, not removed: whoever put it there finds it beside the store, and the warning says where.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, SettingsStore.FileName + name + ".leftover-*"));
        // The warning must give both the old name and the new one.
        Assert.Contains(log.Lines, l => l.Contains(leftover, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        // A leftover folder is moved as a folder; the other kinds must not turn into one.
        Assert.Equal(kind == "folder", Directory.Exists(aside));
    }

    [Fact]
    public async Task a_folder_or_a_pipe_in_place_of_the_file_is_not_read_and_the_backup_is_used()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("Gold", 8);
        // After this save the backup holds 8 and the main file 9. The main file is then replaced,
        // so only 8 can be recovered.
        store.SetInt("Gold", 9);
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        using var log = Log.Capture();
        var again = SettingsStore.Open(_dir);
        Assert.Equal(8, again.GetInt("Gold"));
        Assert.Contains(log.Lines, l => l.Contains(FilePath, StringComparison.Ordinal) && l.Contains("folder", StringComparison.Ordinal));
        again.SetInt("Gold", 10);
        // The value is held in memory even though a folder blocks the file.
        Assert.Equal(10, again.GetInt("Gold"));
        Assert.True(Directory.Exists(FilePath), "a folder the player put there is not removed");

        if (OperatingSystem.IsWindows()) return;
        // This delete is not recursive, so it would throw if a save had put anything into the
        // folder.
        Directory.Delete(FilePath);
        using var pipe = SpecialFile.Make("fifo", FilePath);
        // A hang here would be a test that never ends; the timeout turns it into a failure.
        var piped = await Task.Run(() => SettingsStore.Open(_dir)).WaitAsync(TimeSpan.FromSeconds(10));
        // Still 8 and not 10: the change made while the folder was in the way must not have
        // altered the backup.
        Assert.Equal(8, piped.GetInt("Gold"));
    }

    [Fact]
    public void a_damaged_file_falls_back_to_the_backup_of_the_last_good_write()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("Gold", 1);
        store.SetInt("Gold", 2);
        // Cut off before the value, so the file itself gives nothing for Gold and the 1 from the
        // first save must come from the backup.
        File.WriteAllText(FilePath, "{\"Gold\": ");
        using var log = Log.Capture();
        var again = SettingsStore.Open(_dir);
        Assert.Equal(1, again.GetInt("Gold"));
        Assert.Contains(log.Lines, l => l.Contains("backup", StringComparison.Ordinal));

        // A backup with one entry that is not an integer still gives back all the others.
        File.WriteAllText(FilePath + ".bak", "{\"Gold\": 7, \"sound.music\": 40, \"note\": \"hello\"}");
        // The main file is torn afresh, so that the next open has to turn to the backup written
        // just above.
        File.WriteAllText(FilePath, "{\"Gold\": ");
        var salvaged = SettingsStore.Open(_dir);
        Assert.Equal(7, salvaged.GetInt("Gold"));
        Assert.Equal(40, salvaged.GetInt("sound.music"));
    }

    [Fact]
    public void a_write_interrupted_before_its_rename_leaves_the_previous_values()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("HighScore", 5);
        // A second name for the file's data as it is now. A save that rewrote the file in place,
        // where a crash halfway leaves it torn, would show through it; a new file renamed over the
        // old one leaves the old data whole until the rename.
        var asItWas = Path.Combine(_dir, "as-it-was");
        // A hard link shares the file's data, not its name: after a rename over the main file, the
        // link still leads to the old data.
        HardLink(FilePath, asItWas);
        store.SetInt("HighScore", 6);
        Assert.Equal("""{"HighScore":5}""", Compact(asItWas));
        Assert.Equal(6, SettingsStore.Open(_dir).GetInt("HighScore"));

        // What a crash between writing the temporary file and renaming it leaves behind.
        File.WriteAllText(FilePath + ".tmp", "{\"HighScore\": 9");
        // The half-written 9 must not be picked up on opening, and the save that follows must
        // succeed although the temporary name is already taken.
        var again = SettingsStore.Open(_dir);
        Assert.Equal(6, again.GetInt("HighScore"));
        again.SetInt("Gold", 1);
        var third = SettingsStore.Open(_dir);
        Assert.Equal(6, third.GetInt("HighScore"));
        Assert.Equal(1, third.GetInt("Gold"));
    }

    private static void HardLink(string file, string link)
    {
        // Without the -s option ln makes a hard link; a symbolic link would follow the name to the
        // new file and defeat the test. The command must be on the path.
        using var ln = System.Diagnostics.Process.Start("ln", [file, link]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    /// <summary>
    /// Parses and writes the JSON again without indentation, so that comparisons do not depend on
    /// the file's layout.
    /// </summary>
    private static string Compact(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        return System.Text.Json.JsonSerializer.Serialize(doc.RootElement);
    }

    /// <summary>
    /// Runs an action once, inside a frame's update, then clears it so that later frames change
    /// nothing.
    /// </summary>
    private sealed class Saver : Component
    {
        public Action<SettingsStore>? Next;

        protected override void OnUpdate()
        {
            Next?.Invoke(World.Settings);
            Next = null;
        }
    }

    [Fact]
    public void a_frame_that_changes_settings_saves_them_once_after_it_on_another_thread()
    {
        var store = SettingsStore.Open(_dir);
        var world = new World(new WorldOptions { Settings = store });
        var saver = world.CreateObject("saver").AddComponent<Saver>();
        HeadlessHost.Step(world);
        // Starts as true, so the assertion below also fails if the action never ran.
        var writtenInFrame = true;
        saver.Next = s =>
        {
            for (var k = 0; k < 5; k++) s.SetInt("k" + k, k);
            // Looked up inside the frame, after five changes: no file may exist yet, as the save
            // belongs after the frame.
            writtenInFrame = File.Exists(FilePath);
        };
        HeadlessHost.Step(world);
        Assert.False(writtenInFrame);
        // The save runs on another thread, so its count and thread id mean nothing until this wait
        // has succeeded.
        Assert.True(store.WaitForBackgroundSave(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, store.SavesWritten);
        Assert.NotEqual(world.MainThreadId, store.LastSaveThread);
        Assert.Equal(4, SettingsStore.Open(_dir).GetInt("k4"));

        HeadlessHost.Step(world, 3);
        Assert.Equal(1, store.SavesWritten); // no change, no save
    }

    [Fact]
    public void a_change_made_while_a_save_is_under_way_is_saved_by_the_flush_at_the_end_of_the_run()
    {
        var store = SettingsStore.Open(_dir);
        for (var n = 1; n <= 50; n++)
        {
            // Hold and release bracket both changes as a frame would, so they are handed to the
            // background together. Fifty rounds make it likely that some release meets a save
            // still in progress.
            store.HoldSaves();
            store.SetInt("n", n);
            store.SetInt("n2", 2 * n);
            // Often while the save of the change before is still writing: then it waits for a later release.
            store.ReleaseSaves();
        }
        // Ending the run flushes the store, so the last pair, 50 and 100, must be readable at
        // once.
        new World(new WorldOptions { Settings = store }).EndRun();
        var again = SettingsStore.Open(_dir);
        Assert.Equal(50, again.GetInt("n"));
        Assert.Equal(100, again.GetInt("n2"));
        // Reads again once the background is idle: a late save with older values must not
        // overwrite the flushed ones.
        Assert.True(store.WaitForBackgroundSave(TimeSpan.FromSeconds(10)));
        Assert.Equal(100, SettingsStore.Open(_dir).GetInt("n2"));
    }

    [Fact]
    public void the_file_keeps_its_format_indented_one_key_a_line_in_the_order_set()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("HighScore", 3);
        store.SetInt("Gold", -12);
        store.SetInt("中文", 1);
        // Pins the exact text: two-space indent, line feeds only, no line end after the brace,
        // non-ASCII keys escaped, and keys in the order set rather than sorted.
        Assert.Equal("{\n  \"HighScore\": 3,\n  \"Gold\": -12,\n  \"\\u4E2D\\u6587\": 1\n}", File.ReadAllText(FilePath));
    }

    [Fact]
    public void a_setting_changed_in_the_last_frame_of_a_run_is_in_the_file_when_the_process_has_ended()
    {
        var script = Path.Combine(_dir, "mute.txt");
        Directory.CreateDirectory(_dir);
        // With 6 frames counted from 0, frame 5 is the last one. No later frame can write the
        // change, so it has to be saved as the run ends.
        File.WriteAllText(script, "5 key m\n");
        var r = GameProcess.Run(["--headless", "--start-scene", "1", "--frames", "6", "--script", script, "--data-dir", _dir]);
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        Assert.Equal(1, SettingsStore.Open(_dir).GetInt("sound.muted"));
    }

    [Fact]
    public void a_background_save_that_cannot_write_says_so_in_the_log_of_the_flow_that_changed_the_setting()
    {
        using var log = Log.Capture(quiet: true);
        var store = SettingsStore.Open(_dir);
        using (Unwritable())
        {
            store.HoldSaves();
            store.SetInt("Gold", 5);
            store.ReleaseSaves();
            // True here means that the attempt is over, not that it worked. The wait must stay
            // inside the block, or the folder could be back before the save is tried.
            Assert.True(store.WaitForBackgroundSave(TimeSpan.FromSeconds(10)));
            Assert.Contains(log.Lines, l => l.StartsWith("Could not save the settings", StringComparison.Ordinal));
        }
        // The failed save leaves the value pending, so a flush writes it without a further change.
        store.Flush();
        Assert.Equal(5, SettingsStore.Open(_dir).GetInt("Gold"));
    }

    [Fact]
    public void a_store_in_memory_keeps_values_for_the_run_only()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        // No path means no file behind the store, so its values go when the object does.
        Assert.Null(store.FilePath);
    }
}
