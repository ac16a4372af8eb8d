/*
 * Checks the JSON that SceneDump.ToJson writes for a small world holding an active sprite, an
 * inactive object, a destroyed object, and references to a live and a destroyed object. The test
 * builds the hierarchy, runs one headless frame, parses the dump and compares it with what was set
 * up. Entries are then read by index, so the path list is asserted first and the later checks rely
 * on that order.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Engine.Tests;

public class SceneDumpTests
{
    /// <summary>
    /// Carries one member per kind of value the dump must handle: numbers, a bool, non-ASCII text,
    /// a scene object, a vector, a property with a private setter and a delegate. The initial
    /// values double as the expected ones.
    /// </summary>
    private sealed class Holder : Component
    {
        public int Score = 3;
        public bool Flag = true;
        public float Angle = 12.5f;
        public string Word = "钱";
        public SceneObject? Target;
        public Vector3 Where = new(1, 2, 3);
        public int Hidden { get; private set; } = 9;
        /// <summary>
        /// Set to a real delegate on purpose: the dump must write null for a value it has no JSON
        /// form for.
        /// </summary>
        public Action? Callback = () => { };
    }

    [Fact]
    public void the_dump_lists_every_object_in_hierarchy_order_with_its_fields()
    {
        var world = new World();
        var map = world.CreateObject("map");
        var one = world.CreateObject("1", map);
        var ground = world.CreateObject("DiTu", one);
        ground.Tag = "Ground";
        ground.LocalPosition = new Vector3(2, -1, 0);
        ground.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(Texture.Solid(200, 100, Color.White)));
        var other = world.CreateObject("other");
        other.SetActive(false);
        var gone = world.CreateObject("gone");
        other.AddComponent<Holder>(h => h.Target = ground);
        // The reference is taken while the object still lives and outlasts the Destroy below, so
        // the field points at a destroyed object when the dump is made.
        var dangling = world.CreateObject("dangling").AddComponent<Holder>(h => h.Target = gone);
        gone.Destroy();
        HeadlessHost.Step(world);

        using var doc = JsonDocument.Parse(SceneDump.ToJson(world));
        var entries = doc.RootElement.EnumerateArray().ToList();
        Assert.Equal(["map", "map/1", "map/1/DiTu", "other", "dangling"], entries.Select(e => e.GetProperty("path").GetString()));

        var g = entries[2];
        Assert.Equal("DiTu", g.GetProperty("name").GetString());
        Assert.Equal("Ground", g.GetProperty("tag").GetString());
        Assert.True(g.GetProperty("active").GetBoolean());
        Assert.Equal([2.0, -1.0, 0.0], g.GetProperty("position").EnumerateArray().Select(x => x.GetDouble()));
        Assert.Equal(3, g.GetProperty("euler").GetArrayLength());
        var bounds = g.GetProperty("bounds");
        // The 200 by 100 texture covers 2 by 1 world units around (2, -1): x runs from 2 - 1 to 2
        // + 1, y from -1 - 0.5 to -1 + 0.5.
        Assert.Equal([1.0, -1.5], bounds.GetProperty("min").EnumerateArray().Select(x => x.GetDouble()));
        Assert.Equal([3.0, -0.5], bounds.GetProperty("max").EnumerateArray().Select(x => x.GetDouble()));
        Assert.Equal(JsonValueKind.Null, entries[0].GetProperty("bounds").ValueKind);

        var o = entries[3];
        Assert.False(o.GetProperty("active").GetBoolean());
        Assert.False(o.GetProperty("activeInHierarchy").GetBoolean());
        var c = o.GetProperty("components")[0];
        Assert.Equal("Holder", c.GetProperty("type").GetString());
        // Deactivating the object leaves the component's own enabled flag alone, so the two are
        // reported separately.
        Assert.True(c.GetProperty("enabled").GetBoolean());
        var f = c.GetProperty("fields");
        Assert.Equal(3, f.GetProperty("Score").GetInt32());
        Assert.True(f.GetProperty("Flag").GetBoolean());
        Assert.Equal(12.5, f.GetProperty("Angle").GetDouble());
        Assert.Equal("钱", f.GetProperty("Word").GetString());
        Assert.Equal("map/1/DiTu", f.GetProperty("Target").GetString());
        Assert.Equal(3, f.GetProperty("Where").GetArrayLength());
        Assert.Equal(9, f.GetProperty("Hidden").GetInt32());
        Assert.Equal(JsonValueKind.Null, f.GetProperty("Callback").ValueKind);

        var d = entries[4].GetProperty("components")[0].GetProperty("fields");
        // A destroyed target is written as null, not as its old path.
        Assert.Equal(JsonValueKind.Null, d.GetProperty("Target").ValueKind);
        Assert.False(dangling.Target.Exists());
    }
}
