using Engine;

namespace Game;

/// <summary>
/// The fire and pause keys written on the play screen during a player's first run; once a run
/// has ended they are not shown again (settings key <see cref="SeenKey"/>). The fire hint follows
/// the control mode, hold or one-switch.
/// </summary>
public sealed class FirstRunHints : Component
{
    public const string SeenKey = "KeyHintsSeen";

    public UiText? FireText;
    public string HoldText = "";
    public string OneSwitchText = "";

    /// <summary>The run's game state: its game-over screen ends the first run.</summary>
    public GameInfoColler? State;

    private string? _shown;

    protected override void OnCreated()
    {
        _shown = null;
        if (World.Settings.GetInt(SeenKey, 0) != 0) SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (FireText.Exists())
        {
            var text = PlayOptions.IsOneSwitch(World.Settings) ? OneSwitchText : HoldText;
            // Compared with what was set, not with the text: its backing may have broken it into lines.
            if (!ReferenceEquals(_shown, text)) FireText.Text = _shown = text;
        }
        if (!State.Exists()) return;
        if (State.GameOverUI.Exists() && State.GameOverUI.ActiveInHierarchy)
        {
            World.Settings.SetInt(SeenKey, 1);
            SceneObject.SetActive(false);
            return;
        }
        // Not under the pause screen, where the pause button they label is gone.
        var show = !(State.SuspendUI.Exists() && State.SuspendUI.ActiveInHierarchy);
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf != show) children[i].SetActive(show);
    }
}
