/*
 * Checks the layout by opening a screen in a real run, turning what it shows into window
 * rectangles and comparing them. Open brings the run to the wanted screen, ScreenPieces reads the
 * UI, and WorldPieces and BannerSpace add rectangles for things the UI read does not supply. The
 * main theory gathers its findings in one list and fails once at the end, so a single run reports
 * them together. The second theory looks closer at four texts that stand over the world.
 */
using System.Numerics;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Screens;

/// <summary>
/// Every screen at every window shape of the table: each named element wholly in the window, none
/// over another, the pieces of a panel inside its frame, every text inside its element.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Public because the public theories take it as a parameter. A new value joins Cases by
    /// itself, but Open also needs to know how to reach it.
    /// </summary>
    public enum Shown { Splash, Home, HomeOptions, HomeBestRuns, Play, Pause, PauseOptions, GameOver }

    public static TheoryData<Shown, int, int> Cases()
    {
        var data = new TheoryData<Shown, int, int>();
        foreach (var screen in Enum.GetValues<Shown>())
            foreach (var (w, h) in WindowShapes.All) data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void every_element_is_wholly_in_the_window_and_over_no_other(Shown screen, int width, int height)
    {
        using var run = Open(screen, width, height);
        var read = ScreenPieces.Read(run.World);
        // Made into a list because the pair loop below uses indexes and the two added sources are
        // iterators that would otherwise run again.
        var pieces = read.Pieces.Concat(WorldPieces(run, screen)).Concat(BannerSpace(run, screen)).ToList();
        var problems = new List<string>(read.Problems);
        // With no pieces the loops below would find nothing wrong and the test would pass without
        // checking anything.
        Assert.NotEmpty(pieces);
        foreach (var p in pieces)
            if (!p.Inside(Vector2.Zero, new Vector2(width, height))) problems.Add($"{p} is not wholly in the {width}x{height} window");
        // Starting j after i compares a pair once and never a piece with itself: four pieces give
        // six comparisons.
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
                if (pieces[i].Overlaps(pieces[j])) problems.Add($"{pieces[i]} overlaps {pieces[j]}");
        foreach (var frame in read.Frames)
            foreach (var p in frame.Pieces)
                if (!p.Inside(frame.Min, frame.Max)) problems.Add($"{p} is not inside the frame of {frame.Name}");
        Assert.True(problems.Count == 0, $"{screen} at {width}x{height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(Shown.Home, "Hint")]
    [InlineData(Shown.Home, "Stats")]
    [InlineData(Shown.Play, "FireHint")]
    [InlineData(Shown.Play, "PauseKeyHint")]
    public void a_text_over_the_world_stands_on_a_backing_that_holds_it(Shown screen, string name)
    {
        foreach (var (width, height) in WindowShapes.All)
        {
            using var run = Open(screen, width, height);
            var o = run.World.Ui.FindElement(name) ?? throw new InvalidOperationException($"no {name}");
            var text = o.GetComponent<UiText>()!;
            var backing = o.GetComponent<UiImage>();
            // The pattern fails for a missing image, a disabled one and one with an alpha below
            // 0.3, so a nearly transparent backing does not count.
            Assert.True(backing is { IsActiveAndEnabled: true, Color.A: >= 0.3f }, $"{name} has no backing at {width}x{height}");
            var rect = run.World.Ui.GetScreenRect(o)!.Value;
            // Measures the drawn text and not the element's rectangle, since text can run past the
            // element that holds it.
            var glyphs = ScreenPieces.TextExtent(run.World, text, o.GetComponentInParent<Canvas>()!)!.Value;
            var piece = new ScreenPieces.Piece(name, glyphs.Min, glyphs.Max, o);
            Assert.True(piece.Inside(rect.Min, rect.Max), $"{piece} runs out of its backing at {width}x{height}");
        }
    }

    /// <summary>
    /// Builds the scene, lets it run three steps and then clicks its way to the wanted screen. The
    /// caller owns the returned run and must dispose it.
    /// </summary>
    private static PlayRun Open(Shown screen, int width, int height)
    {
        // Pause, PauseOptions and GameOver are states of the play scene and fall to the default
        // arm, as would a new value that is not listed.
        var scene = screen switch
        {
            Shown.Splash => SplashScene.BuildIndex,
            Shown.Home or Shown.HomeOptions or Shown.HomeBestRuns => HomeScene.BuildIndex,
            _ => PlaySceneValues.BuildIndex,
        };
        var run = new PlayRun(5, width, height, scene: scene);
        run.Step(3);
        switch (screen)
        {
            case Shown.HomeOptions: run.Click("OptionsButton").Step(); break;
            case Shown.HomeBestRuns: run.Click(Game.Replays.BestRunsScreen.ButtonName).Step(); break;
            case Shown.Pause: run.Click("PauseButton").Step(); break;
            case Shown.PauseOptions: run.Click("PauseButton").Click("OptionsButton").Step(); break;
            case Shown.GameOver:
                // The panel is switched on directly, which shows its layout without playing a game
                // to its end.
                run.State.GameOverUI!.SetActive(true);
                run.Step(2);
                break;
        }
        return run;
    }

    /// <summary>On the play screen the gunner with his cannon and the tower with its monster are pieces too.</summary>
    private static IEnumerable<ScreenPieces.Piece> WorldPieces(PlayRun run, Shown screen)
    {
        // The pause and game-over states yield nothing here, although they use the same scene.
        if (screen != Shown.Play) yield break;
        var cam = run.World.Camera;
        yield return Sprites("Player", run.State.Player!, cam);
        // Each group is a piece of its own, so towers are also checked against one another; they
        // share the name "Tower" in the messages.
        foreach (var group in run.Groups()) yield return Sprites("Tower", group.SceneObject, cam);
        if (run.World.Ui.GetScreenRect(run.Find("HealthBar/PlayerHp")) is { } bar) yield return new("HealthBar", bar.Min, bar.Max, null);
    }

    private static ScreenPieces.Piece Sprites(string name, SceneObject root, Camera cam)
    {
        // Starting from the extremes lets the first sprite set both corners, and later ones only
        // widen them: sprites from 100 to 140 and from 130 to 190 give 100 to 190. At least one
        // visible sprite is needed for a meaningful rectangle.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in SpritesOf(root))
        {
            var b = s.Bounds;
            min = Vector2.Min(min, cam.WorldToWindowPoint(b.Min));
            max = Vector2.Max(max, cam.WorldToWindowPoint(b.Max));
        }
        return new ScreenPieces.Piece(name, min, max, root);
    }

    private static IEnumerable<SpriteRenderer> SpritesOf(SceneObject o)
    {
        // An inactive object ends the walk for its whole branch, while an active one without a
        // usable sprite still has its children visited.
        if (!o.ActiveInHierarchy) yield break;
        if (o.GetComponent<SpriteRenderer>() is { Sprite: not null, IsActiveAndEnabled: true } s) yield return s;
        foreach (var child in o.Children)
            foreach (var c in SpritesOf(child)) yield return c;
    }

    /// <summary>Where the house banner shows (320x50 canvas units): the home screen's top, the play screen's bottom.</summary>
    private static IEnumerable<ScreenPieces.Piece> BannerSpace(PlayRun run, Shown screen)
    {
        if (screen is not (Shown.Home or Shown.Play)) yield break;
        // The banner is sized in units of the base screen canvas, so its scale turns them into
        // window pixels; canvases with another sort order are passed over.
        var scale = run.World.Ui.Canvases.First(c => c.Mode == CanvasMode.Screen && c.SortOrder == 0).ScaleFactor;
        var size = new Vector2(320f, 50f) * scale;
        var w = run.World.Camera.WindowWidth;
        // Window y counts up from the bottom edge. In a 1280x720 window at scale 2 the banner is
        // 640x100, centred from x 320 to 960, and covers y 620 to 720 on the home screen and 0 to
        // 100 on the play screen.
        var y = screen == Shown.Home ? run.World.Camera.WindowHeight - size.Y : 0f;
        yield return new ScreenPieces.Piece("Banner", new Vector2((w - size.X) * 0.5f, y), new Vector2((w + size.X) * 0.5f, y + size.Y), null);
    }
}
