using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Engine.Tests;

/// <summary>A process killed at any moment of a save leaves a whole store, never older than its last finished save, and a backup.</summary>
public sealed class KillTrialTests(ITestOutputHelper output) : IDisposable
{
    private const int Chains = 4;
    private const int TrialsPerChain = 30;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pc-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task a_store_killed_at_random_moments_of_its_saves_is_never_torn_never_older_than_its_last_save_and_keeps_its_backup()
    {
        var clock = Stopwatch.StartNew();
        // Four stores side by side, each killed again and again: the process start is most of a trial's time.
        var chains = await Task.WhenAll(Enumerable.Range(0, Chains).Select(c => Chain(Path.Combine(_dir, c.ToString(CultureInfo.InvariantCulture)), new Random(12 + c))));
        output.WriteLine($"{Chains * TrialsPerChain} trials in {clock.Elapsed.TotalSeconds:0.0} s; {chains.Sum(c => c.Saves)} saves finished; " +
                         $"{chains.Sum(c => c.AfterRename)} kills fell between a save's rename and its report");
    }

    private async Task<(int Saves, int AfterRename)> Chain(string dir, Random random)
    {
        Directory.CreateDirectory(dir);
        var lastSaved = 0;
        var afterRename = 0;
        for (var trial = 1; trial <= TrialsPerChain; trial++)
        {
            var printed = await KillWhileSaving(dir, random.Next(0, 60));
            if (printed.Count > 0) lastSaved = printed[^1];

            var file = Path.Combine(dir, SettingsStore.FileName);
            var what = $"{dir}, trial {trial}";
            var n = Whole(file, what + ": the store");
            Assert.True(n >= lastSaved, $"{what}: the store holds save {n}, older than the last finished save {lastSaved}");
            if (n > lastSaved) afterRename++;
            lastSaved = n;
            Assert.True(File.Exists(file + ".bak"), $"{what}: the backup is missing");
            Assert.True(Whole(file + ".bak", what + ": the backup") <= n);
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        }
        return (lastSaved, afterRename);
    }

    /// <summary>The value of "n" (0 before the first) in a store file that must read as a whole JSON object of integers.</summary>
    private static int Whole(string path, string what)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var p in doc.RootElement.EnumerateObject()) Assert.True(p.Value.TryGetInt32(out _), $"{what}: {p.Name} is not an integer");
            // The first backup is the store before its first numbered save.
            return doc.RootElement.TryGetProperty("n", out var n) ? n.GetInt32() : 0;
        }
        catch (JsonException e)
        {
            Assert.Fail($"{what} is torn ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            throw;
        }
    }

    /// <summary>Starts the writer, lets it save for a while after its first save, kills it; the saves it reported finished.</summary>
    private static async Task<List<int>> KillWhileSaving(string dir, int afterMs)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Engine.Tests.dll"));
        info.ArgumentList.Add(StoreWriterProgram.Verb);
        info.ArgumentList.Add(dir);
        using var child = Process.Start(info)!;
        var printed = new List<int>();
        var first = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(first);
        printed.Add(int.Parse(first, CultureInfo.InvariantCulture));
        await Task.Delay(afterMs);
        child.Kill();
        await child.WaitForExitAsync();
        while (await child.StandardOutput.ReadLineAsync() is { } line)
            if (int.TryParse(line, CultureInfo.InvariantCulture, out var n)) printed.Add(n);
        return printed;
    }
}
