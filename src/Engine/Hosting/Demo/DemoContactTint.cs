namespace Engine.Demo;

/// <summary>Gives its object's sprite another colour once a trigger contact begins.</summary>
internal sealed class DemoContactTint : Component
{
    public Color TouchColor = Color.White;
    public int Contacts;

    protected override void OnTriggerContact(Collider other)
    {
        Contacts++;
        if (SceneObject.GetComponent<SpriteRenderer>() is { } r) r.Color = TouchColor;
    }
}
