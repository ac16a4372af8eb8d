using System.Numerics;

namespace Engine.Demo;

/// <summary>Turns its object about z in game time.</summary>
internal sealed class DemoSpin : Component
{
    public float DegreesPerSecond;

    protected override void OnUpdate()
    {
        var e = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + DegreesPerSecond * Time.DeltaTime);
    }
}
