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

    // Others move it in its life (the bar placed over a replaced player picture).
    private Vector3 _builtOffset;

    protected override void KeepBuilt() => _builtOffset = Offset;

    protected override void RestoreBuilt() => Offset = _builtOffset;

    protected override void OnCreated() => Place();

    protected override void OnFirstFrame() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        if (Target.Exists()) SceneObject.Position = Target.Position + Offset;
    }
}
