/*
 * Builds the play scene's screen-space UI and wires it to the game state. BuildUi makes one
 * canvas, hangs the score, pop-up and buttons on it, then the first-run hints and the two covering
 * screens, and stores what the run needs in the shared GameInfoColler. Both screens start from
 * Cover and get their key line from Hint, while Column makes the game-over numbers. Several
 * buttons share a key, so ShortcutGuard components name the screens that block a button, and a
 * guard can be added only once the screens it lists exist.
 */
using System.Numerics;
using Engine;
using V = Game.PlaySceneValues;

namespace Game;

/// <summary>The play scene's screen canvas: score, pop-up, fire and pause buttons, pause and game-over screens.</summary>
public static partial class PlayScene
{
    /// <summary>
    /// Build must have set state.shipei and made the cannon before this runs: the fire button takes
    /// the first as its ground, and FocusPause gets the CreatBullet by searching the world, not as
    /// an argument.
    /// </summary>
    private static void BuildUi(World world, GameInfoColler state)
    {
        var root = world.CreateObject("UI");
        // Same reference size and match value as the backdrop's canvas, so both scale alike when
        // the window changes shape.
        root.AddComponent(new Canvas
        {
            Mode = CanvasMode.Screen,
            ReferenceResolution = V.ReferenceResolution,
            MatchWidthOrHeight = V.MatchWidthOrHeight,
        });

        var score = SceneKit.Element(world, "Score", root, new Vector2(0.5f, 1f), V.ScoreAt, V.ScoreSize);
        state.ScoreTxt = SceneKit.Text(score, "0", V.ScoreFontSize);

        var popUp = SceneKit.Element(world, "NowScore", root, Anchors.Centre, V.PopUpAt, V.PopUpSize);
        var miss = SceneKit.Art(world, "score_miss");
        var popUpImage = SceneKit.Image(popUp, miss, raycast: false);
        // The pictures stand in order of points: the miss at index 0, +1 at index 1, +2 at index
        // 2. The miss is also what the image holds at first.
        popUp.AddComponent(new NowScoreUI
        {
            ScoreUI = popUpImage,
            ScoreSp = [miss, SceneKit.Art(world, "score_plus1"), SceneKit.Art(world, "score_plus2")],
        });
        state.NowScoreUI = popUp;

        var fire = SceneKit.Element(world, "FireButton", root, new Vector2(1f, 0f), V.FireButtonAt, V.FireButtonSize);
        var fireButton = SceneKit.Button(fire, SceneKit.Art(world, "button_fire"), V.FireKey, SceneKit.Art(world, "button_fire_pressed"));
        fire.AddComponent<PlayCollerBtn>();
        // Side and bottom come from the same constants as the element above, 156 and 8 units, so
        // changing a constant moves both together.
        fire.AddComponent(new BelowGround { Ground = state.shipei, MaxSide = V.FireButtonSize.X, Bottom = V.FireButtonAt.Y });

        // Top left: a tall stack at the far right would put its monster under a button in the other corner.
        var pause = SceneKit.Element(world, "PauseButton", root, new Vector2(0f, 1f), V.PauseButtonAt, V.PauseButtonSize);
        var pauseButton = SceneKit.Button(pause, SceneKit.Art(world, "button_pause"), V.PauseKey);
        var suspend = pause.AddComponent(new Suspend_Btn { Susp_But = pauseButton });
        root.AddComponent(new FocusPause { Pause = suspend, Cannon = world.FindComponent<CreatBullet>() });
        state.Suspend_Btn = pause;

        BuildFirstRunHints(world, root, state);

        var pauseScreen = BuildPauseScreen(world, root, pause);
        state.SuspendUI = pauseScreen;
        var overScreen = BuildGameOverScreen(world, root);
        state.GameOverUI = overScreen;

        // The keyboard must not reach buttons under a screen that covers them.
        fire.AddComponent(new ShortcutGuard { Button = fireButton, Covers = [pauseScreen, overScreen] });
        // Escape is the pause button's key and also the second key of Home on the game-over
        // screen, so the pause button has to give way while that screen shows.
        pause.AddComponent(new ShortcutGuard { Button = pauseButton, Covers = [overScreen] });

        // The options open from the pause screen and lie over it; its Escape then closes them, not the pause.
        var options = OptionsScreen.Build(world, root, pauseScreen, Anchors.Centre, V.OptionsAt);
        // Found by name, so this text must match the one BuildPauseScreen gives the button; with
        // no match, the next line would fail on null while the scene is being built.
        var go = pauseScreen.Find("ContinueButton")!;
        go.AddComponent(new ShortcutGuard { Button = go.GetComponent<UiButton>(), Covers = [options.Screen!] });
    }

    /// <summary>
    /// Needs the finished pause button, which it hands to SuspendUI. Continue answers to Escape as
    /// well as Enter, so the key that pauses also resumes.
    /// </summary>
    private static SceneObject BuildPauseScreen(World world, SceneObject root, SceneObject pauseButton)
    {
        var screen = Cover(world, root, "PauseScreen", "title_paused", V.TitlePausedSize);
        var go = SceneKit.Element(world, "ContinueButton", screen, Anchors.Centre, V.ContinueAt, V.WideButtonSize);
        var button = SceneKit.Button(go, SceneKit.Art(world, "button_continue"), V.PauseKey);
        button.SecondKey = V.ReplayKey;
        var home = SceneKit.Element(world, "HomeButton", screen, Anchors.Centre, V.PauseHomeAt, V.ColumnButtonSize);
        var homeButton = SceneKit.Button(home, SceneKit.Art(world, "button_home"), V.HomeKey);
        Hint(world, screen, V.PauseHint, V.PauseHintAt);
        screen.AddComponent(new SuspendUI { ContinueTo = button, ga = pauseButton });
        screen.AddComponent(new PauseHome { Home = homeButton });
        return screen;
    }

    private static SceneObject BuildGameOverScreen(World world, SceneObject root)
    {
        var screen = Cover(world, root, "GameOverScreen", "title_gameover", V.TitleGameOverSize, V.GameOverPanelSize, V.GameOverTitleAt);
        // Each column is 240 wide and centred 125 from the middle, so the two span -245 to -5 and
        // 5 to 245, inside the panel's frame at 264 either side (300 less the 36 border).
        var score = Column(world, screen, "Score", "SCORE", -V.ColumnX, Color.White);
        var best = Column(world, screen, "HigScore", "BEST", V.ColumnX, V.BestColor);
        var replay = SceneKit.Element(world, "ReplayButton", screen, Anchors.Centre, V.ReplayAt, V.ColumnButtonSize);
        var replayButton = SceneKit.Button(replay, SceneKit.Art(world, "button_replay"), V.ReplayKey);
        var home = SceneKit.Element(world, "HomeButton", screen, Anchors.Centre, V.HomeAt, V.ColumnButtonSize);
        var homeButton = SceneKit.Button(home, SceneKit.Art(world, "button_home"), V.HomeKey);
        homeButton.SecondKey = V.PauseKey;
        Hint(world, screen, V.GameOverHint, V.GameOverHintAt, V.GameOverHintFontSize);
        screen.AddComponent(new GameOver { ToAGame = replayButton, Homepage = homeButton, Score = score, HigScore = best });
        // Starts empty. At y 114 and 34 high it fills 97 to 131, the gap between the labels' top
        // at 87 and the title's bottom at 136.
        var placeLine = SceneKit.Element(world, "BestRunPlace", screen, Anchors.Centre, V.BestRunPlaceAt, V.BestRunPlaceSize);
        screen.AddComponent(new Replays.BestRunPlace { Text = SceneKit.Text(placeLine, "", V.HintFontSize, V.BestColor) });
        var bestRuns = Replays.BestRunsScreen.Build(world, root, screen, Anchors.Centre, V.BestRunsAt);
        replay.AddComponent(new ShortcutGuard { Button = replayButton, Covers = [bestRuns.Screen!] });
        home.AddComponent(new ShortcutGuard { Button = homeButton, Covers = [bestRuns.Screen!] });
        return screen;
    }

    /// <summary>A full-screen dim that takes the pointer, a panel and a title.</summary>
    private static SceneObject Cover(World world, SceneObject root, string name, string title, Vector2 titleSize, Vector2? panelSize = null, Vector2? titleAt = null)
    {
        var screen = SceneKit.Stretched(world, name, root);
        SceneKit.Image(screen, null, V.ScreenDim);
        // Panel and title are siblings under the screen, both placed from its centre, so a taller
        // panel does not carry the title up. A caller that passes panelSize should pass titleAt
        // too, as the game-over screen does with 560 and 180 in place of 431 and 128.
        var panel = SceneKit.Element(world, "Panel", screen, Anchors.Centre, Vector2.Zero, panelSize ?? V.PanelSize);
        SceneKit.Image(panel, SceneKit.Art(world, "panel"), raycast: false);
        panel.AddComponent(new Decor { Border = V.PanelBorder });
        var heading = SceneKit.Element(world, "Title", screen, Anchors.Centre, titleAt ?? V.TitleAt, titleSize);
        SceneKit.Image(heading, SceneKit.Art(world, title), raycast: false);
        return screen;
    }

    /// <summary>The keys, shown on the first run only (<see cref="FirstRunHints"/>).</summary>
    private static void BuildFirstRunHints(World world, SceneObject root, GameInfoColler state)
    {
        var hints = SceneKit.Stretched(world, "FirstRunHints", root);
        // On a backing: they lie over the sky and its clouds.
        var fire = SceneKit.Element(world, "FireHint", hints, Anchors.TopCentre, V.FireHintAt, V.FireHintSize);
        SceneKit.Image(fire, null, TextBacking.Shade, raycast: false);
        var fireText = SceneKit.Text(fire, V.FireHint, V.FireHintFontSize, V.FirstRunHintColor);
        // Clear of the pause button's column at the left, and as far from the right edge.
        fire.AddComponent(new TextBacking { Margin = V.PauseButtonAt.X + V.PauseButtonSize.X + 16f });
        // Pivoted at its top centre, so x 56 is the middle of the pause button (16 + 80 / 2), and
        // y -100 lies 4 units under the button's bottom edge at -96.
        var pause = SceneKit.Element(world, "PauseKeyHint", hints, Anchors.TopLeft, V.PauseKeyHintAt, V.PauseKeyHintSize, Anchors.TopCentre);
        SceneKit.Image(pause, null, TextBacking.Shade, raycast: false);
        SceneKit.Text(pause, V.PauseKeyHint, V.PauseKeyHintFontSize, V.FirstRunHintColor);
        pause.AddComponent(new TextBacking { Padding = new Vector2(8f, 2f) });
        // Gets both wordings of the fire hint along with the text that shows them; HoldText is the
        // same string the text was built with.
        hints.AddComponent(new FirstRunHints { FireText = fireText, HoldText = V.FireHint, OneSwitchText = V.OneSwitchFireHint, State = state });
    }

    /// <summary>
    /// The default size has to stay a const to serve as a parameter default. The game-over screen
    /// passes 21 instead of 23 to fit its longer line.
    /// </summary>
    private static void Hint(World world, SceneObject screen, string text, Vector2 at, float fontSize = V.HintFontSize)
    {
        var hint = SceneKit.Element(world, "Hint", screen, Anchors.Centre, at, V.HintSize);
        SceneKit.Text(hint, text, fontSize, V.HintColor);
    }

    /// <summary>A label over a number, one column of the game-over panel; returns the number's text.</summary>
    private static UiText Column(World world, SceneObject screen, string name, string label, float x, Color valueColor)
    {
        // The caption takes the name with "Label" added, leaving the bare name to the number, so
        // the two stay distinct under one screen.
        var caption = SceneKit.Element(world, name + "Label", screen, Anchors.Centre, new Vector2(x, V.LabelY), V.LabelSize);
        SceneKit.Text(caption, label, V.LabelFontSize, V.LabelColor);
        var value = SceneKit.Element(world, name, screen, Anchors.Centre, new Vector2(x, V.ValueY), V.ValueSize);
        return SceneKit.Text(value, "0", V.ValueFontSize, valueColor);
    }
}
