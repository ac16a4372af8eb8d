using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>
/// Every field (private ones too, base classes included) of every object and component of the loaded
/// scene, of the world's frame services and of its per-world state, flattened into "where = what".
/// Scene objects and components read as who they are (the same instance reads the same in two
/// snapshots); everything else reads as its contents: collections element by element, the game's
/// and the engine's own objects field by field, a few levels down.
/// </summary>
internal sealed class FieldSnapshot
{
    private const int Depth = 4;
    private static readonly Assembly[] Ours = [typeof(World).Assembly, typeof(GameInfoColler).Assembly];

    private const string Survivor = "kept over loads:";
    private static readonly PropertyInfo IsCreated = typeof(Component).GetProperty("IsCreated", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly Dictionary<object, int> _ids;
    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<object> _path = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _asleep = [];

    private FieldSnapshot(Dictionary<object, int> ids) => _ids = ids;

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>Takes one; <paramref name="ids"/> is shared by the snapshots to compare, so that an instance keeps its name.</summary>
    public static FieldSnapshot Take(World world, Dictionary<object, int> ids)
    {
        var s = new FieldSnapshot(ids);
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed || root.SurvivesSceneLoads) continue;
            s.Tree(root, $"{i}:{root.Name}");
        }
        s.Flat(world, "World", 2);
        // The game's per-world state (registries, caches, the one instance of a kind), each under a key of its own.
        s._values.Remove("World.Services._services");
        var services = (IDictionary)typeof(WorldServices).GetField("_services", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world.Services)!;
        foreach (DictionaryEntry e in services) s._values[$"World.Services[{((Type)e.Key).Name}]"] = s.Describe(e.Value, Depth);
        return s;
    }

    private void Tree(SceneObject o, string path)
    {
        Fields(o, path, Depth);
        // The cached world matrix is stale while it is marked dirty: where the object is, is what counts.
        _values.Remove($"{path}._world");
        _values.Remove($"{path}._worldRotation");
        _values.Remove($"{path}._dirty");
        _values[$"{path}.(world)"] = Describe(o.WorldMatrix, Depth);
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var at = $"{path}[{i}:{c.GetType().Name}]";
            Flat(c, at, 1);
            if (!(bool)IsCreated.GetValue(c)!) _asleep.Add(at);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Tree(children[i], $"{path}/{i}:{children[i].Name}");
    }

    private void Fields(object o, string path, int depth)
    {
        _path.Add(o);
        for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                _values[$"{path}.{Name(f)}"] = Describe(f.GetValue(o), depth);
        _path.Remove(o);
    }

    /// <summary>Fields of <paramref name="o"/>, and of the engine's and game's objects it holds <paramref name="levels"/> down, each under a key of its own.</summary>
    private void Flat(object o, string path, int levels)
    {
        _path.Add(o);
        for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(o);
                if (levels > 0 && v != null && !v.GetType().IsValueType && Ours.Contains(v.GetType().Assembly) && v is not (SceneObject or Component or World)
                    && v.GetType().Name is not ("BuiltTree" or "BuiltScene") && !_path.Contains(v))
                    Flat(v, $"{path}.{Name(f)}", levels - 1);
                else _values[$"{path}.{Name(f)}"] = Value(f, v, Depth);
            }
        _path.Remove(o);
    }

    /// <summary>Fields that hold a frame number, read everywhere as such.</summary>
    private static readonly HashSet<string> FrameNumbers = ["_yieldFrame", "_openedFrame"];

    /// <summary>What is not compared of a field: a frame number, a texture's serial number (a file read again is a new texture of the same pixels).</summary>
    private string Value(FieldInfo f, object? v, int depth) =>
        FrameNumbers.Contains(f.Name) ? "(frame)" : f.DeclaringType == typeof(Texture) && Name(f) == "Id" ? "(serial)" : Describe(v, depth);

    private static string Name(FieldInfo f)
    {
        // "<Score>k__BackingField" reads as "Score".
        var n = f.Name;
        return n.StartsWith('<') && n.IndexOf('>', StringComparison.Ordinal) is > 0 and var end ? n[1..end] : n;
    }

    private string Id(object o)
    {
        if (!_ids.TryGetValue(o, out var id)) _ids[o] = id = _ids.Count + 1;
        return o switch
        {
            // A recycled template's clones are interchangeable: which kept one comes back is not state.
            SceneObject so when InClone(so) => $"clone:{so.Name}",
            Component c when InClone(c.SceneObject) => $"clone:{c.SceneObject.Name}.{c.GetType().Name}",
            // What the game keeps over scene loads (the ad layer's views) is not the scene's.
            SceneObject so when RootOf(so).SurvivesSceneLoads => $"{Survivor}{so.Name}",
            Component c when RootOf(c.SceneObject).SurvivesSceneLoads => $"{Survivor}{c.SceneObject.Name}.{c.GetType().Name}",
            SceneObject so => $"@{id}:{so.Name}",
            _ => $"@{id}:{o.GetType().Name}",
        };
    }

    private static bool InClone(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.Template != null) return true;
        return false;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    private string Describe(object? v, int depth)
    {
        switch (v)
        {
            case null:
                return "null";
            case string s:
                return '"' + s + '"';
            case float f:
                return f.ToString("R", CultureInfo.InvariantCulture);
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable when v.GetType().IsPrimitive || v.GetType().IsEnum || v is decimal:
                return Convert.ToString(v, CultureInfo.InvariantCulture)!;
            case bool b:
                return b ? "true" : "false";
            case char c:
                return $"'{c}'";
            case Type t:
                return t.FullName ?? t.Name;
            case SceneObject or Component or World or Template or SceneDefinition:
                return Id(v);
            case not null when v.GetType().Name is "BuiltTree" or "BuiltScene":
                return v.GetType().GetProperty("Scene")!.GetValue(v) == null ? "clone's BuiltTree" : Id(v);
            case Delegate del:
                return Delegates(del, depth);
        }
        var type = v.GetType();
        if (type.IsValueType)
        {
            if (!Ours.Contains(type.Assembly) && !type.IsGenericType && type.Namespace?.StartsWith("System.Numerics", StringComparison.Ordinal) == true)
                return Convert.ToString(v, CultureInfo.InvariantCulture)!;
            if (!Ours.Contains(type.Assembly) && !type.IsGenericType) return Convert.ToString(v, CultureInfo.InvariantCulture)!;
        }
        if (_path.Contains(v)) return "^cycle";
        if (depth <= 0) return type.Name;
        if (v is Array array && type.GetElementType()!.IsPrimitive) return $"{type.Name}({array.Length}, {Hash(array)})";
        if (v is IEnumerable items && (v is Array || type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true))
            return Items(v, items, depth);
        if (type.IsValueType || Ours.Contains(type.Assembly) || type.Name.Contains("DisplayClass", StringComparison.Ordinal)
            || (type.IsGenericType && type.Namespace == "System"))
            return Nested(v, depth);
        return type.Name;
    }

    private string Items(object v, IEnumerable items, int depth)
    {
        var parts = new List<string>();
        _path.Add(v);
        foreach (var item in items)
        {
            // The world's lists hold what the game keeps over loads too (the ad layer's views, made as ads come): not the scene's.
            var part = Describe(item, depth - 1);
            if (!part.StartsWith(Survivor, StringComparison.Ordinal)) parts.Add(part);
        }
        _path.Remove(v);
        // Sets and tables are compared by what they hold, not by the order their history left them in.
        if (v is IDictionary || v.GetType().Name.Contains("Set", StringComparison.Ordinal)) parts.Sort(StringComparer.Ordinal);
        return $"[{string.Join(", ", parts)}]";
    }

    private string Nested(object v, int depth)
    {
        var sb = new StringBuilder(v.GetType().Name).Append('{');
        _path.Add(v);
        var first = true;
        for (var t = v.GetType(); t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!first) sb.Append(", ");
                first = false;
                sb.Append(Name(f)).Append('=').Append(Value(f, f.GetValue(v), depth - 1));
            }
        _path.Remove(v);
        return sb.Append('}').ToString();
    }

    private string Delegates(Delegate del, int depth)
    {
        var parts = new List<string>();
        foreach (var d in del.GetInvocationList())
            parts.Add($"{d.Method.DeclaringType?.Name}.{d.Method.Name}({(d.Target == null ? "" : Describe(d.Target, depth - 1))})");
        return $"delegate[{string.Join(", ", parts)}]";
    }

    private static int Hash(Array a)
    {
        var h = new HashCode();
        foreach (var x in a) h.Add(x);
        return h.ToHashCode();
    }

    /// <summary>Where <paramref name="after"/> differs from <paramref name="before"/>, leaving out what <paramref name="allowed"/> matches.</summary>
    /// <remarks>
    /// A component not yet woken in either (its object inactive since the build) is left out: its
    /// created hook sets it up when it wakes, which a later snapshot sees.
    /// </remarks>
    public static List<string> Differences(FieldSnapshot before, FieldSnapshot after, Func<string, bool> allowed)
    {
        var found = new List<string>();
        bool Asleep(string key) => key.IndexOf("].", StringComparison.Ordinal) is > 0 and var end
            && before._asleep.Contains(key[..(end + 1)]) && after._asleep.Contains(key[..(end + 1)]);
        foreach (var (key, was) in before._values)
        {
            if (allowed(key) || Asleep(key)) continue;
            if (!after._values.TryGetValue(key, out var now)) found.Add($"{key}: {Clip(was, "")} -> (gone)");
            else if (now != was) found.Add($"{key}: {Clip(was, now)} -> {Clip(now, was)}");
        }
        foreach (var (key, now) in after._values)
            if (!before._values.ContainsKey(key) && !allowed(key) && !Asleep(key)) found.Add($"{key}: (new) {Clip(now, "")}");
        return found;
    }

    private static string Clip(string s, string other)
    {
        if (s.Length <= 300) return s;
        var at = 0;
        while (at < s.Length && at < other.Length && s[at] == other[at]) at++;
        var from = Math.Max(0, at - 100);
        return $"…{s.Substring(from, Math.Min(300, s.Length - from))}…";
    }
}
