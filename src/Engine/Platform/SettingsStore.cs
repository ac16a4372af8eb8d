using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A persistent key-to-integer store. Every write replaces the file atomically (temporary file,
/// flushed to disk, renamed over the old one, whose copy is kept as a backup), so a crash never
/// leaves a torn file and never leaves the backup missing. Reading keeps every entry that is a
/// 32-bit integer; the rest, or a file that is not JSON, is set aside in a copy with a warning.
/// A store that cannot be written keeps its values in memory, says so once, and tries again at
/// the next change. A change made while saves are held (inside a frame of the world) is saved
/// once the hold ends, on a worker thread, at most once per hold; <see cref="Flush"/> finishes
/// what is still unsaved.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Larger than any store the game writes by far; a bigger file is not a settings file.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly object _gate = new();

    // One save at a time writes the files, whichever thread it runs on.
    private readonly object _saveGate = new();
    private readonly BackgroundSave _background;

    /// <summary>True while the values in memory are not yet in the file.</summary>
    private bool _unsaved;

    /// <summary>Counts the changes, so that a save knows whether one came in while it wrote.</summary>
    private long _version;

    /// <summary>Holds under way (<see cref="HoldSaves"/>); a change then waits for the last to end.</summary>
    private int _holds;

    /// <summary>A save was handed to the worker and has not finished.</summary>
    private bool _queued;

    /// <summary>True after a save failed and was reported; the next success says so.</summary>
    private bool _failing;

    private int _saves;
    private int _lastSaveThread;

    private SettingsStore(string? path)
    {
        _path = path;
        _background = new BackgroundSave(this);
    }

    /// <summary>The file behind the store, or null for a store in memory.</summary>
    public string? FilePath => _path;

    /// <summary>A store that keeps nothing after the process.</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens the store in <paramref name="dataDir"/>, creating the folder when needed (which may throw).</summary>
    public static SettingsStore Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var store = new SettingsStore(Path.Combine(dataDir, FileName));
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Sets a value; it is in the file when this returns, or, while saves are held, soon after the hold ends.</summary>
    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value && !_unsaved) return;
            _values[key] = value;
            _unsaved = true;
            _version++;
            if (_holds > 0) return;
        }
        Save();
    }

    /// <summary>
    /// Changes from now on wait for <see cref="ReleaseSaves"/> (the world holds them during each
    /// frame, so that a frame does no file work and saves at most once). Holds nest.
    /// </summary>
    public void HoldSaves()
    {
        lock (_gate) _holds++;
    }

    /// <summary>Ends a hold; after the last, what changed meanwhile is saved on a worker thread.</summary>
    public void ReleaseSaves()
    {
        lock (_gate)
        {
            if (_holds == 0) throw new InvalidOperationException("ReleaseSaves without HoldSaves.");
            if (--_holds > 0 || !_unsaved || _queued || _path == null) return;
            // A save still writing takes nothing new: what is left goes with the next release, or Flush.
            _queued = true;
            _background.Context = ExecutionContext.Capture();
        }
        ThreadPool.UnsafeQueueUserWorkItem(_background, preferLocal: false);
    }

    /// <summary>Finishes a save under way and writes whatever is still unsaved (at the end of a run, before the process ends).</summary>
    public void Flush() => Save();

    /// <summary>Saves written to the file so far.</summary>
    public int SavesWritten => Volatile.Read(ref _saves);

    /// <summary>The managed thread that wrote the last save, for tests.</summary>
    internal int LastSaveThread => Volatile.Read(ref _lastSaveThread);

    /// <summary>Waits until no save is queued or writing; false when <paramref name="timeout"/> passed first (tests).</summary>
    internal bool WaitForBackgroundSave(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            lock (_gate)
                if (!_queued) return true;
            if (clock.Elapsed > timeout) return false;
            spin.SpinOnce(sleep1Threshold: 30);
        }
    }

    /// <summary>The worker's part: a save handed over by <see cref="ReleaseSaves"/>, in the context of the flow that made it (its log captures).</summary>
    private sealed class BackgroundSave(SettingsStore store) : IThreadPoolWorkItem
    {
        public ExecutionContext? Context { get; set; }

        public void Execute()
        {
            var context = Context;
            Context = null;
            try
            {
                if (context == null) store.Save();
                else ExecutionContext.Run(context, static s => ((SettingsStore)s!).Save(), store);
            }
            finally
            {
                lock (store._gate) store._queued = false;
            }
        }
    }

    /// <summary>A copy of every key and value.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate) return new Dictionary<string, int>(_values);
    }

    private string BackupPath => _path + ".bak";

    private void Load()
    {
        if (_path == null) return;
        var main = Read(_path);
        string? aside = null;
        if (main.Kind == ReadKind.Good)
        {
            Fill(main.Values);
            return;
        }
        if (main.Kind == ReadKind.NotAFile)
        {
            // A folder or a pipe in its place: nothing to move aside, and a save will say whether it can write there.
            Log.Alert($"The settings file {_path} cannot be read ({main.Problem}); the settings are kept in memory for now.");
        }
        else if (main.Kind == ReadKind.Salvaged)
        {
            foreach (var p in main.SetAside) Log.Warning($"The settings file {_path}: {p}; set aside.");
            aside = MoveAside();
            Log.Warning(aside != null
                ? $"Kept the other {main.Values.Count} settings of {_path}; the file as it was is in {aside}."
                : $"Kept the other {main.Values.Count} settings of {_path}.");
            Fill(main.Values);
            SaveKept(aside);
            return;
        }
        else if (main.Kind == ReadKind.Damaged)
        {
            aside = MoveAside();
            Log.Warning(aside != null
                ? $"The settings file {_path} is damaged ({main.Problem}); moved it to {aside}."
                : $"The settings file {_path} is damaged ({main.Problem}) and could not be moved aside.");
        }

        // Missing or damaged: the backup of the last good write, if there is one.
        var backup = Read(BackupPath);
        if (backup.Kind is ReadKind.Good or ReadKind.Salvaged)
        {
            Fill(backup.Values);
            if (main.Kind != ReadKind.Missing) Log.Warning($"Using the backup settings from {BackupPath}.");
            return;
        }
        if (main.Kind == ReadKind.Damaged && main.Values.Count > 0)
        {
            // No backup to fall back on: what could be read before the damage is better than nothing.
            Fill(main.Values);
            Log.Warning($"Kept the {main.Values.Count} settings read before the damage.");
            SaveKept(aside);
        }
        else if (main.Kind == ReadKind.Damaged)
        {
            Log.Warning("Starting with default settings.");
        }
    }

    /// <summary>
    /// Writes what was kept of a damaged file at once, so that the next start reads it rather than an
    /// older backup. When that fails the file goes back in its place: read again next time, never lost.
    /// </summary>
    private void SaveKept(string? aside)
    {
        _unsaved = true;
        if (Save() || aside == null) return;
        try
        {
            File.Move(aside, _path!, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not put {aside} back in place: {e.Message}");
        }
    }

    private void Fill(Dictionary<string, int> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// <summary>Moves the file to a name of its own (never over an earlier copy); that name, or null.</summary>
    private string? MoveAside()
    {
        var aside = AtomicFile.MoveAside(_path!, out var problem);
        if (aside == null) Log.Warning($"Could not move {_path} aside: {problem}");
        return aside;
    }

    private enum ReadKind { Missing, Good, Salvaged, Damaged, NotAFile }

    private sealed record ReadResult(ReadKind Kind, Dictionary<string, int> Values, List<string> SetAside, string Problem);

    private static ReadResult Read(string path)
    {
        var outcome = RegularFile.TryRead(path, MaxFileBytes, out var bytes, out var problem);
        if (outcome == RegularFile.Outcome.Missing) return new(ReadKind.Missing, [], [], "");
        if (outcome == RegularFile.Outcome.Refused)
        {
            var kind = RegularFile.KindOf(path) == RegularFile.FileKind.Regular ? ReadKind.Damaged : ReadKind.NotAFile;
            return new(kind, [], [], problem);
        }
        return Parse(bytes);
    }

    /// <summary>Reads the entries of a settings file; what is not a 32-bit integer is listed, not kept.</summary>
    internal static (Dictionary<string, int> Values, List<string> SetAside, string? Problem) ParseEntries(byte[] bytes)
    {
        var r = Parse(bytes);
        return (r.Values, r.SetAside, r.Kind == ReadKind.Damaged ? r.Problem : null);
    }

    private static ReadResult Parse(byte[] bytes)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var setAside = new List<string>();
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) data = data[3..];
        else if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || data.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            // Saved as UTF-16 by an editor: read it as the same text in UTF-8.
            var encoding = data[0] == 0xFF ? Encoding.Unicode : Encoding.BigEndianUnicode;
            data = Encoding.UTF8.GetBytes(encoding.GetString(data[2..]));
        }
        try
        {
            var reader = new Utf8JsonReader(data);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return new(ReadKind.Damaged, values, setAside, "not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = PropertyName(ref reader, out var readable);
                reader.Read();
                var token = reader.TokenType;
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                if (!readable)
                    setAside.Add($"a key that is not valid UTF-8 (\"{name}\")");
                else if (token == JsonTokenType.Number && reader.TryGetInt32(out var v))
                    values[name] = v;
                else
                    setAside.Add($"the value of \"{TextEscape.Printable(name)}\" is not a 32-bit integer ({Describe(token)})");
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                return new(ReadKind.Damaged, values, setAside, "not valid JSON: more after the object");
        }
        catch (JsonException e)
        {
            return new(ReadKind.Damaged, values, setAside, "not valid JSON: " + e.Message);
        }
        return new(setAside.Count > 0 ? ReadKind.Salvaged : ReadKind.Good, values, setAside, "");
    }

    private static string PropertyName(ref Utf8JsonReader reader, out bool readable)
    {
        try
        {
            readable = true;
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // Bytes that are not UTF-8: named in the warning as best they can be, never kept.
            readable = false;
            return TextEscape.Printable(Encoding.UTF8.GetString(reader.ValueSpan));
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.Number => "a number out of range or with a fraction",
        JsonTokenType.String => "a string",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    /// <summary>
    /// Writes the values when they changed since the last save; false (reported once until a save
    /// works again) when it could not. Waits for a save under way on another thread.
    /// </summary>
    private bool Save()
    {
        if (_path == null) return true;
        lock (_saveGate)
        {
            byte[] bytes;
            long version;
            lock (_gate)
            {
                if (!_unsaved) return true;
                bytes = JsonSerializer.SerializeToUtf8Bytes(_values, SettingsJson.Default.DictionaryStringInt32);
                version = _version;
            }
            try
            {
                AtomicFile.Replace(_path, bytes, BackupPath, MaxFileBytes);
                lock (_gate)
                    if (_version == version) _unsaved = false;
                Interlocked.Increment(ref _saves);
                Volatile.Write(ref _lastSaveThread, Environment.CurrentManagedThreadId);
                if (_failing) Log.Info($"The settings are saved again to {_path}.");
                _failing = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                    Log.Alert($"Could not save the settings to {_path} ({e.Message}); they are kept in memory and saved at the next change that can be written.");
                _failing = true;
                return false;
            }
        }
    }
}

/// <summary>The store's file format, made at build time: the first save needs no warm-up.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class SettingsJson : JsonSerializerContext;
