namespace Engine.Demo;

/// <summary>Counts the clicks of the button on its object and shows the count.</summary>
internal sealed class DemoClickCounter : Component
{
    public int Clicks;
    public UiText? Label;

    protected override void OnCreated() => SceneObject.GetComponent<UiButton>()?.AddListener(OnClick);

    private void OnClick()
    {
        Clicks++;
        if (Label != null) Label.Text = "Clicks: " + Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
