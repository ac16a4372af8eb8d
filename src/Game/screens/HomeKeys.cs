using Engine;

/// <summary>
/// The home screen's keys besides the start button's own: Space starts too; Escape asks first
/// ("press Escape again to quit") and a second Escape while the question shows quits the game.
/// </summary>
public class HomeKeys : Component
{
    /// <summary>How long the question stays up, in real seconds.</summary>
    public const float PromptSeconds = 3f;

    public GameBegin? Home;

    /// <summary>The question's object, hidden until Escape is pressed.</summary>
    public SceneObject? QuitPrompt;

    /// <summary>The key hint, which the question stands in for while it shows.</summary>
    public SceneObject? Hint;

    private float _promptLeft;

    protected override void OnCreated() => _promptLeft = 0f;

    protected override void OnFirstFrame() => ShowQuestion(false);

    protected override void OnUpdate()
    {
        // The options panel over the home screen has the keys while it is open.
        if (Game.OptionsPanel.IsOpenIn(World) || Game.Replays.BestRunsScreen.IsOpenIn(World)) return;
        if (_promptLeft > 0f)
        {
            _promptLeft -= Time.UnscaledDeltaTime;
            if (_promptLeft <= 0f) ShowQuestion(false);
        }
        // A gamepad's Start stands for Escape (pause) and Enter (start): here it starts, never asks to quit.
        if (Input.GetKeyDown(Key.Escape) && (Input.PadButtons & PadButton.Start) == 0)
        {
            if (_promptLeft > 0f)
            {
                World.Quit();
                return;
            }
            _promptLeft = PromptSeconds;
            ShowQuestion(true);
            return;
        }
        if (Input.GetKeyDown(Key.Space) && Home is { IsDestroyed: false } home) home.StartGameInfo();
    }

    private void ShowQuestion(bool show)
    {
        if (QuitPrompt is { IsDestroyed: false } prompt) prompt.SetActive(show);
        if (Hint is { IsDestroyed: false } hint) hint.SetActive(!show);
    }
}
