using System.Globalization;
using System.Text.Json;
using Engine;

namespace Game.Replays;

/// <summary>
/// The ten best runs and the replays of the runs, kept in the data folder beside the settings:
/// "best-runs.json" and the folder "replays". The table is kept in memory; every change is written
/// off the main thread, one write after another, as the settings store writes (a temporary file
/// flushed, then renamed), and old replays are removed beyond the table's runs and the last
/// <see cref="KeptRecent"/>. A world whose settings live in memory keeps its runs in memory too.
/// </summary>
public sealed class BestRuns
{
    public const int Size = 10, KeptRecent = 20;
    public const string TableName = "best-runs.json", FolderName = "replays";
    public const long MaxTableBytes = 1024 * 1024;
    private const string FilePrefix = "run-";

    private readonly List<BestRun> _runs = [];
    private readonly string? _dataDir;
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;

    private BestRuns(string? dataDir)
    {
        _dataDir = dataDir;
        if (dataDir != null) Load();
    }

    /// <summary>The table of the world's data folder, read once.</summary>
    public static BestRuns For(World world) =>
        world.Services.Get(static w => new BestRuns(w.PlayerSettings.FilePath is { } settings ? Path.GetDirectoryName(settings) : null));

    /// <summary>The best runs, best first; equal scores in the order they were played.</summary>
    public IReadOnlyList<BestRun> Runs => _runs;

    public string? Folder => _dataDir == null ? null : Path.Combine(_dataDir, FolderName);

    private string? TablePath => _dataDir == null ? null : Path.Combine(_dataDir, TableName);

    /// <summary>The replays kept in memory (a world without a data folder) by file name.</summary>
    private readonly Dictionary<string, ReplayFile> _inMemory = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps a finished run: its replay is written, and it enters the table when it is among the
    /// ten best. Returns its place in the table (1 is the best), or null when it is not in it.
    /// With <paramref name="lent"/>, the replay's track is lent, not given: it is read until the
    /// replay is written off the main thread, then handed back to <paramref name="lent"/> (on that
    /// thread); a table kept in memory keeps a copy and hands it back at once.
    /// </summary>
    public int? Add(ReplayFile replay, Action<ReadOnlyMemory<byte>>? lent = null)
    {
        var name = FileNameFor(replay.StartedUtc);
        var run = new BestRun(name, replay.StartedUtc, replay.Score, replay.Coins, replay.Seconds, replay.Frames);
        var at = _runs.FindIndex(r => r.Score < run.Score);
        if (at < 0) at = _runs.Count;
        int? place = null;
        if (at < Size)
        {
            _runs.Insert(at, run);
            if (_runs.Count > Size) _runs.RemoveAt(Size);
            place = at + 1;
        }
        if (_dataDir == null)
        {
            _inMemory[name] = lent == null ? replay : replay.WithTrack(replay.Track.ToArray());
            lent?.Invoke(replay.Track);
            return place;
        }
        // The table as it is now, written out off the main thread with the replay.
        var runs = _runs.ToArray();
        Queue(() =>
        {
            try { Save(replay, name, TableBytes(runs)); }
            finally { lent?.Invoke(replay.Track); }
        });
        return place;
    }

    /// <summary>The replay of a run of the table; null with the reason (for the log, and a short one for the screen) when it cannot be played.</summary>
    public ReplayFile? Open(BestRun run, out string problem, out string reason)
    {
        problem = reason = "";
        if (_dataDir == null)
        {
            if (_inMemory.TryGetValue(run.File, out var kept)) return kept;
            problem = reason = "its replay is not kept";
            return null;
        }
        Flush();
        return ReplayFile.Load(Path.Combine(Folder!, run.File), out problem, out reason);
    }

    /// <summary>Waits for the writes of the world's table, if it has one.</summary>
    public static void FlushWrites(World world) => world.Services.Find<BestRuns>()?.Flush();

    /// <summary>Waits until every write asked for is done (the end of the game).</summary>
    public void Flush(TimeSpan? timeout = null)
    {
        Task pending;
        lock (_gate) pending = _writes;
        pending.Wait(timeout ?? TimeSpan.FromSeconds(10));
    }

    private void Queue(Action write)
    {
        lock (_gate) _writes = _writes.ContinueWith(_ => write(), TaskScheduler.Default);
    }

    private string FileNameFor(DateTime startedUtc)
    {
        var stem = FilePrefix + startedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var name = stem + ReplayFile.Extension;
        // Two runs of one millisecond (tests) each keep their own file.
        for (var i = 1; _runs.Exists(r => r.File == name) || _inMemory.ContainsKey(name) || name == _lastName; i++)
            name = $"{stem}-{i.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}";
        _lastName = name;
        return name;
    }

    private string? _lastName;

    private void Save(ReplayFile replay, string name, byte[] table)
    {
        try
        {
            Directory.CreateDirectory(Folder!);
            AtomicFile.Replace(Path.Combine(Folder!, name), replay.ToBytes());
            AtomicFile.Replace(TablePath!, table);
            Prune(table);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Could not keep the replay of the run in {Folder}: {e.Message}");
        }
    }

    /// <summary>Removes the replays that are neither in the table nor among the last runs.</summary>
    private void Prune(byte[] table)
    {
        var kept = new HashSet<string>(ReadTable(table, out _).Select(r => r.File), StringComparer.Ordinal);
        var files = Directory.GetFiles(Folder!, FilePrefix + "*" + ReplayFile.Extension)
            .Select(Path.GetFileName).OfType<string>().Where(IsRunFileName).Order(StringComparer.Ordinal).ToList();
        for (var i = 0; i < files.Count - KeptRecent; i++)
        {
            if (kept.Contains(files[i])) continue;
            AtomicFile.TryDelete(Path.Combine(Folder!, files[i]));
        }
    }

    /// <summary>Only names the game makes: a table entry never reaches outside the replays folder.</summary>
    public static bool IsRunFileName(string name) =>
        name.StartsWith(FilePrefix, StringComparison.Ordinal) && name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)
        && name.Length <= 64 && name.All(c => char.IsAsciiDigit(c) || c is '-' || char.IsAsciiLetterLower(c) || c == '.')
        && !name.Contains("..", StringComparison.Ordinal);

    private static byte[] TableBytes(IReadOnlyList<BestRun> runs)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("runs");
            foreach (var r in runs)
            {
                w.WriteStartObject();
                w.WriteString("file", r.File);
                w.WriteString("date", r.DateUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteNumber("score", r.Score);
                w.WriteNumber("coins", r.Coins);
                w.WriteNumber("seconds", Math.Round(r.Seconds, 3));
                w.WriteNumber("frames", r.Frames);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var path = TablePath!;
        var read = RegularFile.TryRead(path, MaxTableBytes, out var bytes, out var problem);
        if (read == RegularFile.Outcome.Missing) return;
        List<string> damaged;
        List<BestRun> runs;
        if (read == RegularFile.Outcome.Refused)
        {
            runs = [];
            damaged = [problem];
        }
        else runs = ReadTable(bytes, out damaged);
        _runs.AddRange(runs.OrderByDescending(r => r.Score).ThenBy(r => r.DateUtc).Take(Size));
        if (damaged.Count == 0) return;
        foreach (var d in damaged) Log.Warning($"The table of best runs {path}: {d}; set aside.");
        if (RegularFile.KindOf(path) != RegularFile.FileKind.Regular) return;
        var aside = AtomicFile.MoveAside(path, out var why);
        Log.Warning(aside != null
            ? $"Kept the other {_runs.Count} best runs; the table as it was is in {aside}."
            : $"Kept the other {_runs.Count} best runs; could not move {path} aside: {why}.");
        var table = TableBytes(_runs);
        Queue(() =>
        {
            try { AtomicFile.Replace(path, table); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not save {path}: {e.Message}"); }
        });
    }

    /// <summary>The entries of a table file; what cannot be used is listed in <paramref name="damaged"/>.</summary>
    internal static List<BestRun> ReadTable(byte[] bytes, out List<string> damaged)
    {
        damaged = [];
        var runs = new List<BestRun>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            damaged.Add("not valid JSON: " + e.Message);
            return runs;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("runs", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                damaged.Add("not a table of runs");
                return runs;
            }
            var n = 0;
            foreach (var e in list.EnumerateArray())
            {
                n++;
                if (runs.Count >= Size * 4) { damaged.Add($"entry {n}: more entries than a table holds"); break; }
                if (Entry(e) is { } run && !runs.Exists(r => r.File == run.File)) runs.Add(run);
                else damaged.Add($"entry {n} is damaged");
            }
        }
        return runs;
    }

    private static BestRun? Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String || file.GetString() is not { } name || !IsRunFileName(name)) return null;
        if (!e.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
            || !DateTime.TryParse(date.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) return null;
        if (!Int(e, "score", out var score) || score < 0 || !Int(e, "coins", out var coins) || !Int(e, "frames", out var frames) || frames < 1) return null;
        if (!e.TryGetProperty("seconds", out var s) || !s.TryGetDouble(out var seconds) || !(seconds >= 0 && seconds < 1e9)) return null;
        return new BestRun(name, when, score, coins, seconds, frames);
    }

    private static bool Int(JsonElement e, string name, out int value)
    {
        value = 0;
        return e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>A run's length as a player reads it: "1:05".</summary>
    public static string Length(double seconds)
    {
        var s = (int)Math.Round(seconds);
        return $"{(s / 60).ToString(CultureInfo.InvariantCulture)}:{(s % 60).ToString("00", CultureInfo.InvariantCulture)}";
    }
}
