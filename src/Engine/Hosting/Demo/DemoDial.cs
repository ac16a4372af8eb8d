namespace Engine.Demo;

/// <summary>Fills its image a little more each frame, starting again when full.</summary>
internal sealed class DemoDial : Component
{
    public float SecondsPerTurn = 4f;

    protected override void OnUpdate()
    {
        if (SceneObject.GetComponent<UiImage>() is not { } image || SecondsPerTurn <= 0f) return;
        var next = image.FillAmount + Time.DeltaTime / SecondsPerTurn;
        image.FillAmount = next >= 1f ? 0f : next;
    }
}
