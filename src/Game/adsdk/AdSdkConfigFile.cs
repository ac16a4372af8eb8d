/*
 * Turns the optional settings file in the data folder into an AdSdkConfig. Load reads the bytes
 * under a size limit and hands the text to Parse, which starts from a config full of defaults and
 * overwrites only what it can read. Parse and its helpers share one problems list and write
 * nothing to the log themselves; Load logs each entry with the path. ReadUnits fills the per-unit
 * table, and ReadUnit builds the behaviour for both a unit and the fallback.
 */
using System.Text.Json;
using Engine;

namespace AdSdk;

/// <summary>
/// Reads <c>adsdk.json</c>: {"loadDelaySeconds": 0.5, "rewardSeconds": 5, "rewardAmount": 10,
/// "rewardType": "coins", "default": {...}, "units": {"ad unit id": {"fill": false, "loadError": "…",
/// "showError": "…"}}}. Every member is optional; a member of the wrong type is reported and skipped,
/// so a damaged file never stops the ads, it only loses the settings it cannot read.
/// </summary>
public static class AdSdkConfigFile
{
    /// <summary>
    /// Inclusive upper limit for both durations: 60 is accepted, while 60.5 is reported and the
    /// default stays.
    /// </summary>
    private const float MaxSeconds = 60f;

    /// <summary>Far larger than any hand-written configuration; a bigger file is refused unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The configuration in <paramref name="dataDir"/>, or the defaults when there is none.</summary>
    public static AdSdkConfig Load(string dataDir)
    {
        var path = Path.Combine(dataDir, AdSdkConfig.FileName);
        // A missing file is normal and gives silent defaults, a refused one also logs a warning;
        // any other outcome goes on to parsing.
        switch (RegularFile.TryRead(path, MaxFileBytes, out var bytes, out var problem))
        {
            case RegularFile.Outcome.Missing:
                return new AdSdkConfig();
            case RegularFile.Outcome.Refused:
                Log.Warning($"House ads: cannot read {path} ({problem}); using the defaults.");
                return new AdSdkConfig();
        }
        var text = RegularFile.Utf8Text(bytes);
        var problems = new List<string>();
        var config = Parse(text, problems);
        foreach (var p in problems) Log.Warning($"House ads: {path}: {p}");
        return config;
    }

    /// <summary>Parses the text; what cannot be read is listed in <paramref name="problems"/> and left at its default.</summary>
    public static AdSdkConfig Parse(string text, List<string> problems)
    {
        var config = new AdSdkConfig();
        JsonDocument doc;
        try
        {
            // Comments and trailing commas would make the parser throw with its default options;
            // these let a hand-edited file keep them.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON ({e.Message}); using the defaults");
            return config;
        }
        // Elements are readable only until the document is disposed, so the config takes just
        // numbers, booleans and strings out of them.
        using (doc)
        {
            var root = doc.RootElement;
            // Valid JSON can still be an array or a bare value, and enumerating that as an object
            // would throw.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the file is not a JSON object; using the defaults");
                return config;
            }
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "loadDelaySeconds":
                        // The pattern tests for null, not zero, so a delay of 0 is applied.
                        if (ReadSeconds(p, problems) is { } delay) config.LoadDelaySeconds = delay;
                        break;
                    case "rewardSeconds":
                        if (ReadSeconds(p, problems) is { } reward) config.RewardSeconds = reward;
                        break;
                    case "rewardAmount":
                        // The kind is checked first because TryGetDouble throws on anything but a
                        // number. A literal such as 1e999 can come out as infinity, which IsFinite
                        // turns away; negative amounts pass.
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var amount) && double.IsFinite(amount)) config.RewardAmount = amount;
                        else problems.Add("\"rewardAmount\" is not a number");
                        break;
                    case "rewardType":
                        if (p.Value.ValueKind == JsonValueKind.String) config.RewardType = p.Value.GetString()!;
                        else problems.Add("\"rewardType\" is not a string");
                        break;
                    case "default":
                        config.Default = ReadUnit("default", p.Value, problems);
                        break;
                    case "units":
                        ReadUnits(p.Value, config, problems);
                        break;
                    default:
                        problems.Add($"unknown member \"{p.Name}\" ignored");
                        break;
                }
            }
        }
        return config;
    }

    /// <summary>
    /// Null means the value was reported and the caller must leave its setting alone.
    /// </summary>
    private static float? ReadSeconds(JsonProperty p, List<string> problems)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var s) && s >= 0 && s <= MaxSeconds) return (float)s;
        problems.Add($"\"{p.Name}\" must be a number of seconds from 0 to {MaxSeconds}");
        return null;
    }

    private static void ReadUnits(JsonElement units, AdSdkConfig config, List<string> problems)
    {
        if (units.ValueKind != JsonValueKind.Object)
        {
            problems.Add("\"units\" is not an object of ad unit ids");
            return;
        }
        foreach (var u in units.EnumerateObject())
        {
            // The first entry of an id wins, as everywhere in the ad data.
            if (config.Units.ContainsKey(u.Name)) continue;
            // An entry that is not an object is still stored, with built-in values, so it hides
            // "default": with "default": {"fill": false} and "units": {"a": 5}, unit a fills.
            config.Units[u.Name] = ReadUnit($"units.{u.Name}", u.Value, problems);
        }
    }

    /// <summary>
    /// Starts from the built-in behaviour, not from the file's "default", so members left out of a
    /// unit are not inherited from there.
    /// </summary>
    private static AdUnitBehaviour ReadUnit(string where, JsonElement e, List<string> problems)
    {
        var b = new AdUnitBehaviour();
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{where}\" is not an object");
            return b;
        }
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "fill" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    b.Fill = p.Value.GetBoolean();
                    break;
                // JSON null is accepted and means no forced error, the same as leaving the member
                // out.
                case "loadError" when p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                    b.LoadError = p.Value.GetString();
                    break;
                case "showError" when p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                    b.ShowError = p.Value.GetString();
                    break;
                // Reached only when the guards above rejected the value's kind, so it must stay
                // below them.
                case "fill" or "loadError" or "showError":
                    problems.Add($"\"{where}.{p.Name}\" has the wrong type");
                    break;
                default:
                    problems.Add($"unknown member \"{where}.{p.Name}\" ignored");
                    break;
            }
        }
        return b;
    }
}
