/*
 * Tests what the home screen draws when an author supplies pictures, a GIF or a video through the
 * static slots of LoadImage. In the usual path a setup callback fills the slots, Flow opens
 * HomeScene, stepping the run lets the screen read them, and the assertions look at the sprites
 * now on the UI objects. The last test builds a bare World and adds GameBegin by hand instead.
 * Built-in sprites have plain names such as "begin", while GIF frames carry a number such as
 * "begin#0", so a name tells which source won.
 */
using Engine;

namespace Game.Tests.Screens;

public class HomeBackdropTests
{
    private static UiImage Backdrop(Flow flow) => flow.Run.Find("UI/Begin").GetComponent<UiImage>()!;

    [Theory]
    [InlineData(2, "")] // too short to be used: the built-in picture stays
    [InlineData(3, "begin#0 begin#1 begin#2 begin#0 begin#1 begin#2")]
    [InlineData(5, "begin#0 begin#1 begin#2 begin#3 begin#4 begin#0")]
    public void the_begin_gif_loops_every_frame_once_it_has_three(int frames, string expected)
    {
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex,
            setup: _ => FakeGif.Fill(LoadImage.BeginGif, LoadImage.BeginGifDelay, "begin", [.. Enumerable.Repeat(0.1f, frames)]));
        // At 60 frames a second a delay of 0.1 s takes up to 7 frames, so 42 frames leave room for
        // six changes. With five GIF frames these are #0 to #4 and then #0 again, which proves the
        // loop wraps.
        var seen = FakeGif.Watch(flow.Run, () => Backdrop(flow).Sprite, 6 * 7);
        Assert.Equal(expected, string.Join(' ', seen.Select(s => s.Name)));
        if (frames < 3) Assert.Equal("begin", Backdrop(flow).Sprite!.Name);
    }

    [Fact]
    public void each_frame_stays_up_for_its_own_delay_even_while_the_last_decoded_gif_is_another()
    {
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex, setup: _ =>
        {
            FakeGif.Fill(LoadImage.BeginGif, LoadImage.BeginGifDelay, "begin", 0.1f, 0.5f, 0.2f);
            // A reader that took its delays from this list would wait 9 s, far beyond the 2 s
            // watched below, and the test would see no GIF frame go up.
            FakeGif.LastDecoded(1, 9f);
        });
        var seen = FakeGif.Watch(flow.Run, () => Backdrop(flow).Sprite, 120);
        // Frame i goes up once more than delay i has passed: 0.1 s, then 0.5 s, then 0.2 s, then 0.1 s.
        var gaps = seen.Zip(seen.Skip(1), (a, b) => b.Frame - a.Frame).ToList();
        Assert.Equal(["begin#0", "begin#1", "begin#2", "begin#0"], seen.Take(4).Select(s => s.Name));
        // (at 60 frames a second, within a frame of rounding)
        Assert.InRange(gaps[0], 30, 31);
        // A gap ends when the next frame goes up, so gaps[1] runs from begin#1 to begin#2 and
        // measures delay 2: 0.2 s at 60 frames a second is 12 frames.
        Assert.InRange(gaps[1], 12, 13);
        Assert.InRange(gaps[2], 6, 7);
    }

    [Fact]
    public void a_video_path_plays_first_and_a_gif_that_arrives_later_takes_over_and_hides_the_video()
    {
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex,
            setup: _ => LoadImage.VideoPath[0] = "file:///no/such/begin.mp4");
        var run = flow.Run;
        run.Step(3);
        // The component is fetched while the video is still up, because Find gives null for a
        // hidden object and the check after the GIF arrives needs it.
        var video = run.World.Find("UI/BeginVideo")!.GetComponent<VideoPlayer>()!;
        Assert.Equal("file:///no/such/begin.mp4", video.Url);
        Assert.Equal("begin", Backdrop(flow).Sprite!.Name);

        FakeGif.Fill(LoadImage.BeginGif, LoadImage.BeginGifDelay, "late", 0.05f, 0.05f, 0.05f);
        run.Step(10);
        Assert.False(video.SceneObject.ActiveSelf);
        // Only the prefix is compared, since with delays of 0.05 s the GIF has already moved on
        // several times within the ten steps.
        Assert.StartsWith("late#", Backdrop(flow).Sprite!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void an_empty_video_path_is_no_video_and_a_still_picture_is_used_instead()
    {
        var still = Sprite.Create(Texture.Solid(8, 8, Color.White, "still"));
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex, setup: _ =>
        {
            LoadImage.VideoPath[0] = "";
            LoadImage.Sp[0] = still;
        });
        flow.Run.Step(3);
        var video = flow.World.Find("UI/BeginVideo");
        Assert.Null(video); // hidden
        Assert.Same(still, Backdrop(flow).Sprite);
        // The hidden object cannot be found by path, so its player is reached through the field
        // GameBegin keeps.
        Assert.Equal("", flow.Run.World.FindComponent<GameBegin>()!.video!.Url);
    }

    [Fact]
    public void filled_picture_slots_replace_the_home_pictures_and_empty_ones_keep_the_built_in_art()
    {
        var gunner = Sprite.Create(Texture.Solid(8, 8, Color.White, "author-gunner"));
        var logo = Sprite.Create(Texture.Solid(8, 8, Color.White, "author-logo"));
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex, setup: _ =>
        {
            LoadImage.Sp[3] = gunner;
            LoadImage.Sp[4] = logo;
        });
        flow.Run.Step(2);
        string Shown(string path) => flow.Run.Find(path).GetComponent<UiImage>()!.Sprite!.Name;
        Assert.Equal("author-gunner", Shown("UI/Gunner"));
        Assert.Equal("author-logo", Shown("UI/Logo"));
        // Slots for the monster and the ground were left unfilled, so these two guard against a
        // picture landing on the wrong object.
        Assert.Equal("monster_full", Shown("UI/Tower/Monster"));
        Assert.Equal("ground", Shown("UI/Ground"));
    }

    [Fact]
    public void an_authors_ground_lies_along_the_whole_bottom_of_a_wide_window()
    {
        var ground = Sprite.Create(Texture.Solid(400, 40, Color.White, "author-ground"));
        using var flow = new Flow(withIds: false, scene: HomeScene.BuildIndex, width: 2560, height: 720, setup: _ => LoadImage.Sp[1] = ground);
        flow.Run.Step(2);
        var ui = flow.World.Ui;
        // The "or" belongs to the name pattern, so the test for a visible image applies to both
        // names. Sorting by left edge makes list neighbours screen neighbours, which the gap check
        // relies on.
        var strips = flow.World.AllObjects()
            .Where(o => o.Name is "Ground" or "GroundTile" && o.GetComponent<UiImage>() is { IsActiveAndEnabled: true })
            .Select(o => (Image: o.GetComponent<UiImage>()!, Rect: ui.GetScreenRect(o)!.Value))
            .OrderBy(s => s.Rect.Min.X).ToList();
        Assert.All(strips, s => Assert.Same(ground, s.Image.Sprite));
        Assert.True(strips[0].Rect.Min.X <= 0f && strips[^1].Rect.Max.X >= 2560f, "the strips reach both edges");
        // Neighbours may miss each other or overlap by at most one pixel, which leaves room for
        // rounding.
        for (var i = 1; i < strips.Count; i++) Assert.InRange(strips[i].Rect.Min.X - strips[i - 1].Rect.Max.X, -1f, 1f);
        // The author's shape, not the built-in one's: ten times as wide as high.
        Assert.InRange(strips[0].Rect.Size.X / strips[0].Rect.Size.Y, 9.9f, 10.1f);
    }

    [Fact]
    public void a_home_screen_with_only_its_backdrop_applies_no_pictures()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        // Slot 1 is the one that replaces the ground on the full home screen, so the picture is
        // there to be taken and the null sprite below is a real result.
        LoadImage.Sp[1] = Sprite.Create(Texture.Solid(8, 8, Color.White, "ground-slot"));
        var image = world.CreateObject("Backdrop").AddComponent(new UiImage());
        var home = world.CreateObject("Home").AddComponent(new GameBegin { imageUI = [image] });
        HeadlessHost.Step(world, 3);
        Assert.Null(image.Sprite);
        Assert.Single(home.imageUI);
    }
}
