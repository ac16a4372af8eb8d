using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Moves and turns a bench sprite along its pose.</summary>
internal sealed class Wobble : Component
{
    public int Index;

    protected override void OnUpdate()
    {
        var (p, degrees) = BenchScene.Pose(Index, Time.Elapsed);
        SceneObject.LocalPosition = new Vector3(p, 0f);
        SceneObject.LocalEulerAngles = new Vector3(0f, 0f, degrees);
    }
}
