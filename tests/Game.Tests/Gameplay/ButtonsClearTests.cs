/*
 * Lays out many towers for each window shape and score and checks that neither foot nor monster
 * lies under the fire or pause button. All comparisons are made in window points: Rect reads a
 * button's rectangle from the UI, and Meets projects world bounds through the camera. The loop
 * forces a new first group each time by destroying the current one and resetting the state that
 * the next step builds from.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>The fire and pause buttons never hide a tower's foot or its monster, at any score and window shape.</summary>
public class ButtonsClearTests
{
    private static UiScreenRect Rect(PlayRun run, string element) => run.World.Ui.GetScreenRect(run.Find($"UI/{element}"))!.Value;

    /// <summary>
    /// Projecting the two opposite corners is enough to compare the bounds with the button as
    /// upright rectangles. Touching edges do not count as meeting.
    /// </summary>
    private static bool Meets(UiScreenRect r, Camera cam, Bounds world)
    {
        var a = cam.WorldToWindowPoint(world.Min);
        var b = cam.WorldToWindowPoint(world.Max);
        return a.X < r.Max.X && b.X > r.Min.X && a.Y < r.Max.Y && b.Y > r.Min.Y;
    }

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in WindowShapes.All)
            foreach (var score in (int[])[0, 25, 40])
                data.Add(w, h, score);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void no_tower_foot_or_monster_meets_a_button(int width, int height, int score)
    {
        using var run = new PlayRun(3, width, height);
        run.Step(2);
        var state = run.State;
        var cam = run.World.Camera;
        var fire = Rect(run, "FireButton");
        var pause = Rect(run, "PauseButton");
        // The window height of the upper edge of the camera's view, taken as its orthographic size
        // above world height 0; monsters must stay below it.
        var top = cam.WorldToWindowPoint(new Vector3(0f, cam.OrthographicSize, 0f)).Y;
        var tallest = 0;
        for (var i = 0; i < 60; i++)
        {
            // Destroying the group and setting CreateMonster makes the next step build another, so
            // score and num have to be set before that step.
            run.Groups()[0].SceneObject.Destroy();
            state.Score = score;
            state.num = 0; // each group laid out as the first of a run: on screen, where it will stand
            state.CreateMonster = true;
            run.Step();
            var group = run.Groups()[0];
            var blocks = group.TaJiPostion!.Children;
            tallest = Math.Max(tallest, blocks.Count);
            var foot = blocks[0].GetComponent<SpriteRenderer>()!.Bounds;
            var monster = group.Monster!.Bounds;
            foreach (var (what, b) in new[] { ("foot", foot), ("monster", monster) })
            {
                Assert.False(Meets(fire, cam, b), $"{what} of a {blocks.Count}-block tower at x {group.SceneObject.Position.X} meets the fire button");
                Assert.False(Meets(pause, cam, b), $"{what} of a {blocks.Count}-block tower at x {group.SceneObject.Position.X} meets the pause button");
            }
            Assert.True(cam.WorldToWindowPoint(monster.Max).Y <= top, "the monster reaches above the screen");
        }
        // CountBound is exclusive: a bound of 6 would allow 5 blocks at most. Reaching the maximum
        // proves that the 60 layouts included the tallest tower, so the checks above met the
        // hardest case.
        Assert.Equal(EnemyColler.CountBound(score) - 1, tallest);
        // Still a button one can hit: at least the smallest size, whole on the screen.
        Assert.True(fire.Size.X >= 44f * run.Find("UI").GetComponent<Canvas>()!.ScaleFactor - 0.5f);
        Assert.True(fire.Min.X >= 0 && fire.Max.X <= width && fire.Min.Y >= 0);
    }
}
