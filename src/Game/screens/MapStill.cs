using Engine;

/// <summary>
/// Shows the still map picture behind the world once the catalogue has it. The map backdrop only
/// switches itself off for that picture; without this the author's picture would never be seen.
/// </summary>
public class MapStill : Component
{
    public UiImage? Image;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (Image is not { IsDestroyed: false } image) return;
        var still = LoadImage.map;
        if (still != null && image.Sprite != still) image.Sprite = still;
        if (image.Enabled != (still != null)) image.Enabled = still != null;
    }
}
