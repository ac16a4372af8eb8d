using System.Numerics;
using Engine;

namespace Game;

/// <summary>Small builders for the objects scenes are made of: sprites, colliders, UI elements.</summary>
public static class SceneKit
{
    /// <summary>An object drawing <paramref name="sprite"/> at <paramref name="local"/> under <paramref name="parent"/>.</summary>
    public static SpriteRenderer SpriteObject(World world, string name, SceneObject? parent, Sprite sprite, int order, Vector3 local = default)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = local;
        return o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
    }

    /// <summary>A built-in picture at 100 pixels per unit.</summary>
    public static Sprite Art(World world, string name, Vector2? pivot = null) =>
        BuiltinArt.Sprite(world, name, PlaySceneValues.PixelsPerUnit, pivot);

    public static BoxCollider Box(SceneObject o, Vector2 size, Vector2 offset = default) =>
        o.AddComponent(new BoxCollider { Size = size, Offset = offset });

    public static CircleCollider Circle(SceneObject o, float radius, Vector2 offset = default) =>
        o.AddComponent(new CircleCollider { Radius = radius, Offset = offset });

    /// <summary>A UI element placed at <paramref name="at"/> from its anchor point in the parent.</summary>
    public static SceneObject Element(World world, string name, SceneObject parent, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null)
    {
        var o = world.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Anchor(anchor);
        rect.Pivot = pivot ?? anchor;
        rect.Size = size;
        o.LocalPosition = new Vector3(at, 0f);
        return o;
    }

    /// <summary>A UI element stretched over its whole parent.</summary>
    public static SceneObject Stretched(World world, string name, SceneObject parent)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    public static UiImage Image(SceneObject o, Sprite? sprite, Color? color = null, bool raycast = true) =>
        o.AddComponent(new UiImage { Sprite = sprite, Color = color ?? Color.White, RaycastTarget = raycast });

    public static UiText Text(SceneObject o, string text, float fontSize, Color? color = null) =>
        o.AddComponent(new UiText { Text = text, FontSize = fontSize, Color = color ?? Color.White });

    /// <summary>A picture button, pressed also by <paramref name="key"/>.</summary>
    public static UiButton Button(SceneObject o, Sprite sprite, Key key, Sprite? pressed = null)
    {
        Image(o, sprite);
        return o.AddComponent(new UiButton { ShortcutKey = key, PressedSprite = pressed });
    }
}
