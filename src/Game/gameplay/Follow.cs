using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps its object at a fixed offset from a target while the target is there; for things that
/// must outlive what they float over (the health bar shows 0 after the player is gone).
/// </summary>
public sealed class Follow : Component
{
    public SceneObject? Target;
    public Vector3 Offset;

    protected override void OnCreated() => Place();

    protected override void OnFirstFrame() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        if (Target.Exists()) SceneObject.Position = Target.Position + Offset;
    }
}
