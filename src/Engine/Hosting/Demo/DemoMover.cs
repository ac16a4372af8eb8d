using System.Numerics;

namespace Engine.Demo;

/// <summary>Moves its object to the right until it touches something.</summary>
internal sealed class DemoMover : Component
{
    public float Speed;
    public bool Stopped;

    protected override void OnUpdate()
    {
        if (!Stopped) SceneObject.LocalPosition += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    protected override void OnTriggerContact(Collider other) => Stopped = true;
}
