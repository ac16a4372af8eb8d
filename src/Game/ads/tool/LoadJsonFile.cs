using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Ad.Tool;

/// <summary>
/// Holds the ad unit id file for the whole run: reads it once at start, keeps the parsed document
/// and answers the wrappers' lookups of their sections. Its object survives scene loads.
/// </summary>
public class LoadJsonFile : SingletonMono<LoadJsonFile>
{
    private JsonNode? jsonData;
    private bool _loaded;

    // The id sections as read from the document kept now: each ad request's wrapper builds its
    // table from these strings instead of reading the section out of the document again.
    private readonly Dictionary<string, (bool Read, string[][]? Entries, string Problem)> _idSections = new(StringComparer.Ordinal);

    /// <summary>Whether a document has been read.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>Whether the last read ended without a document: the file is missing, unreadable or not JSON.</summary>
    public bool IsFailed { get; private set; }

    /// <summary>The holder of the running world.</summary>
    internal static LoadJsonFile Current => For(World.Running);

    /// <summary>The holder of <paramref name="world"/>: the registered one when it lives, else a new one.</summary>
    internal static LoadJsonFile For(World world)
    {
        var registered = world.Services.Find<LoadJsonFile>();
        if (registered.Exists()) return registered;
        return world.CreateObject(nameof(LoadJsonFile)).AddComponent<LoadJsonFile>();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.SurviveSceneLoads();
    }

    /// <summary>Starts reading "{content folder}/AdIDText/{fileName}.json"; <paramref name="action"/> runs once it has been read and parsed.</summary>
    public void InitJson(string fileName, Action? action)
    {
        var path = World.Platform.ContentRoot + "/AdIDText/" + fileName + ".json";
        StartTask(GetJsonStr(path, action));
    }

    /// <summary>The read task: reads <paramref name="path"/>, keeps the document, logs it and calls <paramref name="action"/>.</summary>
    public IEnumerator<Wait> GetJsonStr(string path, Action? action)
    {
        using var read = UrlRead.Start(World, path);
        yield return read.Done;
        if (read.Error.Length > 0)
        {
            Log.Error(read.Error);
            IsFailed = true;
            yield break;
        }
        Accept(read.Text, action);
    }

    /// <summary>Parses the file's text, keeps it and announces it; false (and one log line) when it is not JSON.</summary>
    internal bool Accept(string text, Action? action)
    {
        JsonNode? doc;
        try
        {
            using var parsed = JsonDocument.Parse(text);
            doc = JsonFirstWins.ToNode(parsed.RootElement);
        }
        catch (JsonException e)
        {
            // Without the ids the session shows no ads: say why.
            Log.Error("广告ID文件不是有效的JSON：" + e.Message);
            IsFailed = true;
            return false;
        }
        jsonData = doc;
        _idSections.Clear();
        _loaded = true;
        IsFailed = false;
        Log.Info("json内容：" + text);
        action?.Invoke();
        return true;
    }

    /// <summary>The member <paramref name="key"/> read as an array of arrays of T, or null when it cannot be (see <see cref="TryGetObjectsByKeys{T}"/>).</summary>
    public T[][]? GetObjectsByKeys<T>(string key) => TryRead<T[][]>(key, out var value, out _) ? value : null;

    /// <summary>The member <paramref name="key"/> read as an array of T, or null when it cannot be.</summary>
    public T[]? GetObjectsByKey<T>(string key) => TryRead<T[]>(key, out var value, out _) ? value : null;

    /// <summary>The member <paramref name="key"/> read as a T, or the default when it cannot be.</summary>
    public T? GetObjectByKey<T>(string key) => TryRead<T>(key, out var value, out _) ? value : default;

    /// <summary>Reads the member <paramref name="key"/> as an array of arrays of T; <paramref name="problem"/> says why not.</summary>
    public bool TryGetObjectsByKeys<T>(string key, out T[][]? value, out string problem) => TryRead(key, out value, out problem);

    /// <summary>
    /// The section <paramref name="section"/> as an id table's entries, as <see cref="TryGetObjectsByKeys{T}"/>
    /// reads it, but read once per document: the arrays are shared and must not be changed.
    /// </summary>
    internal bool TryGetIdSection(string section, out string[][]? entries, out string problem)
    {
        if (!_idSections.TryGetValue(section, out var read))
        {
            var ok = TryRead(section, out entries, out problem);
            read = (ok, entries, problem);
            // Before a document is there, the answer is not final.
            if (_loaded) _idSections[section] = read;
        }
        entries = read.Entries;
        problem = read.Problem;
        return read.Read;
    }

    /// <summary>
    /// Takes the member by its exact name, writes it back out as JSON text and reads that as T, by a
    /// reader made at build time (see <see cref="AdIdJson"/>). The problems are worded for the log
    /// lines of the ad code.
    /// </summary>
    private bool TryRead<T>(string key, out T? value, out string problem)
    {
        value = default;
        if (!_loaded)
        {
            problem = "广告ID文件尚未读取";
            return false;
        }
        if (jsonData is not JsonObject root)
        {
            problem = "广告ID文件不是JSON对象";
            return false;
        }
        if (!root.TryGetPropertyValue(key, out var member))
        {
            problem = $"广告ID文件缺少\"{key}\"部分";
            return false;
        }
        if (AdIdJson.Default.GetTypeInfo(typeof(T)) is not JsonTypeInfo<T> reader)
        {
            problem = $"广告ID文件的\"{key}\"部分无法读作{typeof(T).Name}：读取器不支持此类型";
            return false;
        }
        try
        {
            var text = member?.ToJsonString() ?? "null";
            value = JsonSerializer.Deserialize(text, reader);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            var where = e is JsonException { Path: { } p } ? "，位置 " + p : "";
            problem = $"广告ID文件的\"{key}\"部分不是所需的类型{where}";
            return false;
        }
    }
}

/// <summary>
/// The shapes the ad id file's sections are read as: its entries are arrays of texts. Made at build
/// time, so that no reader is generated while the game runs (a compiled-ahead build cannot).
/// </summary>
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(string[][]))]
[JsonSerializable(typeof(string[][][]))]
internal sealed partial class AdIdJson : JsonSerializerContext;
