using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ad.Tool;

/// <summary>
/// Turns a parsed JSON element into a node tree in which a member name that appears twice in one
/// object keeps its first value, as the first of two equal placement keys wins. (A node tree made
/// straight from such text fails when the object is first touched.)
/// </summary>
internal static class JsonFirstWins
{
    public static JsonNode? ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject())
                    if (!obj.ContainsKey(p.Name)) obj[p.Name] = ToNode(p.Value);
                return obj;
            case JsonValueKind.Array:
                var arr = new JsonArray();
                foreach (var item in e.EnumerateArray()) arr.Add(ToNode(item));
                return arr;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(e.Clone());
        }
    }
}
