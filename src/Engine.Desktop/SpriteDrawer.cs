using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Draws the world's sprite renderers in sort order. Each sprite's corners go through its object's
/// world matrix, so a z turn rotates it, a turn about x or y narrows it by the cosine, and scale
/// and mirroring come along.
/// </summary>
internal sealed class SpriteDrawer(GpuTextures gpu, Quads quads)
{
    public void Draw(World world)
    {
        var screen = new ScreenSpace(world.Camera);
        if (screen.IsEmpty) return;
        var list = world.Renderers.InDrawOrder();
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Sprite is not { } sprite || !r.IsActiveAndEnabled) continue;
            DrawOne(r, sprite, screen);
        }
    }

    private void DrawOne(SpriteRenderer r, Sprite sprite, in ScreenSpace screen)
    {
        var local = sprite.Bounds;
        var min = local.Min;
        var max = local.Max;
        var m = r.SceneObject.WorldMatrix;
        var bl = screen.FromWorld(Vector3.Transform(new Vector3(min.X, min.Y, 0f), m));
        var br = screen.FromWorld(Vector3.Transform(new Vector3(max.X, min.Y, 0f), m));
        var tr = screen.FromWorld(Vector3.Transform(new Vector3(max.X, max.Y, 0f), m));
        var tl = screen.FromWorld(Vector3.Transform(new Vector3(min.X, max.Y, 0f), m));

        var tex = sprite.Texture;
        var rect = sprite.Rect;
        float u0 = rect.X / tex.Width, u1 = (rect.X + rect.Width) / tex.Width;
        float vTop = rect.Y / tex.Height, vBottom = (rect.Y + rect.Height) / tex.Height;
        if (r.FlipX) (u0, u1) = (u1, u0);
        if (r.FlipY) (vTop, vBottom) = (vBottom, vTop);

        quads.Draw(gpu.Get(tex), tl, bl, br, tr,
            new Vector2(u0, vTop), new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop),
            r.Color.ToRaylib());
    }
}
