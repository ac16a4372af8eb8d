/*
 * Plays two runs on one in-memory settings store to check when the key hints show: the first run
 * has them until its end, the second starts without them. The shared store links the two, so the
 * runs must go in this order.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class FirstRunHintTests
{
    /// <summary>
    /// A hint that is missing and one that is inactive, itself or through a parent, both read as
    /// not shown.
    /// </summary>
    private static bool Shown(PlayRun run, string hint) => run.World.Find($"UI/FirstRunHints/{hint}") is { ActiveInHierarchy: true };

    [Fact]
    public void the_first_run_names_the_fire_and_pause_keys_until_it_ends_and_later_runs_do_not()
    {
        var store = SettingsStore.InMemory();
        using (var run = new PlayRun(1, settings: store))
        {
            run.Step(2);
            Assert.True(Shown(run, "FireHint") && Shown(run, "PauseKeyHint"));
            Assert.Contains("SPACE", run.Find("UI/FirstRunHints/FireHint").GetComponent<UiText>()!.Text, StringComparison.Ordinal);
            run.Click("PauseButton").Step();
            Assert.False(Shown(run, "PauseKeyHint"));
            run.Click("ContinueButton").Step();
            Assert.True(Shown(run, "PauseKeyHint"));

            // One-switch play changes what the fire hint says.
            PlayOptions.SetOneSwitch(store, true);
            run.Step();
            Assert.Contains("tap again", run.Find("UI/FirstRunHints/FireHint").GetComponent<UiText>()!.Text, StringComparison.Ordinal);

            // Switching the screen on stands for losing; the hints react on the next step.
            run.State.GameOverUI!.SetActive(true);
            run.Step();
            Assert.False(Shown(run, "FireHint"));
        }
        using (var again = new PlayRun(1, settings: store))
        {
            again.Step(2);
            Assert.False(Shown(again, "FireHint") || Shown(again, "PauseKeyHint"));
        }
    }
}
