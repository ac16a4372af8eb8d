using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A persistent key-to-integer store. Every write replaces the file atomically (temporary file,
/// flushed to disk, renamed over the old one, which is kept as a backup), so a crash never leaves a
/// torn file. A damaged file is moved aside with a warning and the backup, or nothing, is used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly object _gate = new();

    private SettingsStore(string? path) => _path = path;

    /// <summary>The file behind the store, or null for a store in memory.</summary>
    public string? FilePath => _path;

    /// <summary>A store that keeps nothing after the process.</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens the store in <paramref name="dataDir"/>, creating the folder when needed.</summary>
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

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value && _path != null && File.Exists(_path)) return;
            _values[key] = value;
            Save();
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
        if (TryRead(_path, out var values, out var problem))
        {
            Fill(values);
            return;
        }
        if (problem != null)
        {
            var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(_path, aside, overwrite: true);
                Log.Warning($"The settings file {_path} is damaged ({problem}); moved it to {aside}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The settings file {_path} is damaged ({problem}) and could not be moved aside: {e.Message}");
            }
        }
        // Missing or damaged: the backup of the last good write, if there is one.
        if (TryRead(BackupPath, out var backup, out _))
        {
            Fill(backup);
            if (problem != null) Log.Warning($"Using the backup settings from {BackupPath}.");
        }
        else if (problem != null)
        {
            Log.Warning("Starting with default settings.");
        }
    }

    private void Fill(Dictionary<string, int> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// <summary>Reads a settings file. False with a null problem when the file does not exist.</summary>
    private static bool TryRead(string path, out Dictionary<string, int> values, out string? problem)
    {
        values = [];
        problem = null;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else
                {
                    problem = $"the value of \"{p.Name}\" is not a 32-bit integer";
                    return false;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
            return false;
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var tmp = _path + ".tmp";
        try
        {
            var json = JsonSerializer.Serialize(_values, SettingsJson.Options);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(_path)) File.Replace(tmp, _path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(tmp, _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the settings to {_path}: {e.Message}");
        }
    }
}

internal static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
}
