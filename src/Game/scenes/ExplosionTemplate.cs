using Engine;

namespace Game;

/// <summary>
/// The explosion effect "TeXiao", a built-in resource: a few frames of fire and smoke whose timeline
/// first lets the effect open the game-over screen, then removes it.
/// </summary>
public static class ExplosionTemplate
{
    public const int FrameCount = 6;

    /// <summary>Recycled: every kill and every hit makes one.</summary>
    public static readonly Template Template = new(BulletTri.EffectName, Build) { Recycled = true };

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject(BulletTri.EffectName);
        var first = SceneKit.Art(world, "explosion_0");
        root.AddComponent(new SpriteRenderer { Sprite = first, SortingOrder = PlaySceneValues.EffectOrder });
        var timeline = root.AddComponent<Timeline>();
        var seconds = PlaySceneValues.ExplosionFrameSeconds;
        for (var i = 0; i < FrameCount; i++)
            timeline.Frames.Add((SceneKit.Art(world, "explosion_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), seconds[i]));
        var effect = root.AddComponent<BaoZhaTeXiao>();
        // GameOver first: Disgame removes the effect.
        timeline.AddEvent(PlaySceneValues.ExplosionGameOverAt, effect.GameOver);
        timeline.AddEvent(PlaySceneValues.ExplosionEndAt, effect.Disgame);
        return root;
    }
}
