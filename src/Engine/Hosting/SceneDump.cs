/*
 * Turns a world's live objects into indented JSON text for inspection, reading only and keeping no
 * state between calls. Write calls ToJson, which makes one Entry per object; Entry asks Fields for
 * each component's values. Fields reads members by reflection through Safe, then Value picks a
 * JSON form by run-time type. Value and List call each other for nested collections, with a depth
 * count that stops the recursion.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The scene tree as JSON: one entry per object in hierarchy order, with path, name, tag, active
/// flags, world position, Euler angles, sprite bounds and the public fields of every component.
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// Names on the base component type, skipped by Fields so that they are not repeated for each
    /// component. The match is by name alone.
    /// </summary>
    private static readonly HashSet<string> BaseMembers =
        typeof(Component).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).ToHashSet();

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(World world)
    {
        var array = new JsonArray();
        // As JsonNode: the generic Add would make a value converter at run time, which a compiled-ahead build cannot.
        foreach (var o in world.AllObjects()) array.Add((JsonNode)Entry(o));
        return array.ToJsonString(Options);
    }

    public static void Write(World world, string file)
    {
        // The full path is taken first so that a bare file name still yields a folder; a missing
        // folder is created.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The JSON is built before the file is opened, so a failure while building it leaves an
        // existing file untouched.
        File.WriteAllText(file, ToJson(world));
    }

    private static JsonObject Entry(SceneObject o)
    {
        var renderer = o.GetComponent<SpriteRenderer>();
        // Stays null without a sprite renderer, and the entry then carries "bounds": null rather
        // than lacking the key.
        JsonNode? bounds = null;
        if (renderer != null)
        {
            var b = renderer.Bounds;
            bounds = new JsonObject { ["min"] = Vec(b.Min.X, b.Min.Y), ["max"] = Vec(b.Max.X, b.Max.Y) };
        }
        var components = new JsonArray();
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            components.Add((JsonNode)new JsonObject
            {
                ["type"] = c.GetType().Name,
                ["enabled"] = c.Enabled,
                ["fields"] = Fields(c),
            });
        }
        var p = o.Position;
        var e = o.EulerAngles;
        return new JsonObject
        {
            ["path"] = o.Path,
            ["name"] = o.Name,
            ["tag"] = o.Tag,
            ["active"] = o.ActiveSelf,
            ["activeInHierarchy"] = o.ActiveInHierarchy,
            ["position"] = Vec(p.X, p.Y, p.Z),
            ["euler"] = Vec(e.X, e.Y, e.Z),
            ["bounds"] = bounds,
            ["components"] = components,
        };
    }

    private static JsonObject Fields(Component c)
    {
        var fields = new JsonObject();
        var type = c.GetType();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            fields[f.Name] = Value(Safe(() => f.GetValue(c)), 0);
        foreach (var prop in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need arguments and write-only properties have no getter, so neither can be
            // read here.
            if (BaseMembers.Contains(prop.Name) || prop.GetIndexParameters().Length > 0 || prop.GetMethod == null) continue;
            fields[prop.Name] = Value(Safe(() => prop.GetValue(c)), 0);
        }
        return fields;
    }

    /// <summary>
    /// A getter that throws costs only its own value. Reflection wraps the getter's exception, so
    /// the inner one is named, as in "&lt;InvalidOperationException&gt;".
    /// </summary>
    private static object? Safe(Func<object?> read)
    {
        try { return read(); }
        catch (Exception e) { return "<" + (e.InnerException ?? e).GetType().Name + ">"; }
    }

    private static JsonArray Vec(params float[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add((JsonNode)Num(x));
        return a;
    }

    /// <summary>
    /// Rounding hides float noise: 0.1f widens to about 0.100000001 and is written as 0.1. JSON has
    /// no NaN or infinity, so those become strings.
    /// </summary>
    private static JsonValue Num(double x) => double.IsFinite(x) ? JsonValue.Create(Math.Round(x, 5)) : JsonValue.Create(x.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Order matters: string is itself enumerable and must match before the list case. Objects and
    /// components are written as paths, not expanded, so references cannot loop. A list in a field
    /// (depth 0) and lists inside it (depth 1) are expanded; one deeper falls to its shortened
    /// ToString text.
    /// </summary>
    private static JsonNode? Value(object? v, int depth) => v switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int or long or short or byte or uint or ulong => JsonValue.Create(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)),
        float f => Num(f),
        double d => Num(d),
        string s => JsonValue.Create(s),
        Enum en => JsonValue.Create(en.ToString()),
        Vector2 v2 => Vec(v2.X, v2.Y),
        Vector3 v3 => Vec(v3.X, v3.Y, v3.Z),
        Color col => Vec(col.R, col.G, col.B, col.A),
        SceneObject so => so.Exists() ? JsonValue.Create(so.Path) : null,
        Component comp => comp.Exists() ? JsonValue.Create(comp.SceneObject.Path) : null,
        Sprite sp => JsonValue.Create(sp.Name),
        Template t => JsonValue.Create(t.Name),
        Delegate => null,
        IEnumerable list when depth < 2 => List(list, depth),
        _ => JsonValue.Create(Short(v.ToString())),
    };

    private static JsonArray List(IEnumerable list, int depth)
    {
        var a = new JsonArray();
        var n = 0;
        foreach (var item in list)
        {
            // Stops at the 65th item, leaving 64 with no mark of the cut.
            if (n++ >= 64) break;
            a.Add(Value(item, depth + 1));
        }
        return a;
    }

    private static string Short(string? s) => s == null ? "" : s.Length <= 80 ? s : s[..80] + "…";
}
