using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Small UI scenes and pointer input for tests (screen 1280x720, canvas at the same reference size).</summary>
internal static class UiFixture
{
    public static SceneObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var c = world.CreateObject(name);
        c.AddComponent<Canvas>(x => x.SortOrder = sortOrder);
        return c;
    }

    /// <summary>A button centred at a screen point (canvas anchored bottom left).</summary>
    public static SceneObject Button(World world, string name, Vector2 centre, Vector2 size, SceneObject? canvas = null)
    {
        canvas ??= world.Find("Canvas") ?? Canvas(world);
        var b = world.CreateObject(name, canvas);
        b.LocalPosition = new Vector3(centre, 0);
        b.AddComponent<UiRect>(r => { r.Anchor(Vector2.Zero); r.Size = size; });
        b.AddComponent<UiImage>();
        b.AddComponent<UiButton>();
        return b;
    }

    public static void Press(World world, Vector2 at) => world.Step(HeadlessHost.FrameDelta, new InputSnapshot { PointerHeld = true, PointerPosition = at });

    public static void Release(World world, Vector2 at) => world.Step(HeadlessHost.FrameDelta, new InputSnapshot { PointerHeld = false, PointerPosition = at });

    public static void Click(World world, Vector2 at)
    {
        Press(world, at);
        Release(world, at);
    }
}
