using Engine;

/// <summary>
/// Lets a button's shortcut key press it only while no screen covers it, as the pointer could not
/// reach it either (the fire button under the pause and game-over screens).
/// </summary>
public class ShortcutGuard : Component
{
    public UiButton? Button;

    /// <summary>Screens that hide the button while they are shown.</summary>
    public SceneObject[] Covers = [];

    protected override void OnFirstFrame() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (!Button.Exists()) return;
        var covered = false;
        for (var i = 0; i < Covers.Length; i++)
            if (Covers[i].Exists() && Covers[i].ActiveInHierarchy) covered = true;
        Button.Interactable = !covered;
    }
}
