using Engine;

namespace Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "settings-test-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose()
    {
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
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void the_file_is_a_plain_json_object_of_integers()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("中文键", 3);
        store.SetInt("Gold", int.MaxValue);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("Gold").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("中文键").GetInt32());
        Assert.Equal(3, SettingsStore.Open(_dir).GetInt("中文键"));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "torn", "{\"HighScore\": 1"u8.ToArray() },
        { "empty", [] },
        { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0x80] },
        { "an array", "[1, 2]"u8.ToArray() },
        { "a string value", "{\"Gold\": \"ten\"}"u8.ToArray() },
        { "a fraction", "{\"Gold\": 1.5}"u8.ToArray() },
        { "too large", "{\"Gold\": 9999999999}"u8.ToArray() },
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
        Assert.Equal(content, File.ReadAllBytes(aside[0]));

        store.SetInt("Gold", 4);
        Assert.Equal(4, SettingsStore.Open(_dir).GetInt("Gold"));
    }

    [Fact]
    public void a_damaged_file_falls_back_to_the_backup_of_the_last_good_write()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("Gold", 1);
        store.SetInt("Gold", 2);
        File.WriteAllText(FilePath, "{\"Gold\": ");
        using var log = Log.Capture();
        var again = SettingsStore.Open(_dir);
        Assert.Equal(1, again.GetInt("Gold"));
        Assert.Contains(log.Lines, l => l.Contains("backup", StringComparison.Ordinal));
    }

    [Fact]
    public void a_write_interrupted_before_its_rename_leaves_the_previous_values()
    {
        var store = SettingsStore.Open(_dir);
        store.SetInt("HighScore", 5);
        // What a crash between writing the temporary file and renaming it leaves behind.
        File.WriteAllText(FilePath + ".tmp", "{\"HighScore\": 9");
        var again = SettingsStore.Open(_dir);
        Assert.Equal(5, again.GetInt("HighScore"));
        again.SetInt("Gold", 1);
        var third = SettingsStore.Open(_dir);
        Assert.Equal(5, third.GetInt("HighScore"));
        Assert.Equal(1, third.GetInt("Gold"));
    }

    [Fact]
    public void a_store_in_memory_keeps_values_for_the_run_only()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.FilePath);
    }
}
