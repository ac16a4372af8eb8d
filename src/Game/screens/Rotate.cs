using Engine;

/// <summary>Spins its object about the vertical axis at 100 degrees a second of game time (a pause stops it).</summary>
public class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    private System.Numerics.Vector3 angle;

    protected override void OnFirstFrame() => angle = SceneObject.EulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        SceneObject.EulerAngles = angle;
    }
}
