/*
 * Tests what the play screen draws for the player, the map backdrop, the ground, the hills and the
 * cannon when LoadImage's static slots are filled, and how the lantern turns. Most tests go
 * through Play, which fills the slots before the scene loads; some fill another slot after a few
 * steps to see which source wins. The helpers then read the sprite from the live scene, and its
 * name or identity tells whether built-in art, a still or a GIF frame is showing. Timings are
 * counted in steps of a sixtieth of a second.
 */
using System.Numerics;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Screens;

public class PlayBackdropTests
{
    /// <summary>
    /// The setup runs through beforeLoad, so the slots are already filled when the scene starts.
    /// Sources meant to arrive late are set in the test body after stepping.
    /// </summary>
    private static PlayRun Play(Action setup) => new(11, beforeLoad: _ => setup());

    private static SpriteRenderer PlayerSprite(PlayRun run) => run.Find("Player").GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Searches the whole object list instead of using Find, because the image can be hidden and
    /// Find gives null for hidden objects. First throws if the object does not exist.
    /// </summary>
    private static UiImage MapImage(PlayRun run) =>
        run.World.AllObjects().First(o => o.Name == "MapBackdrop").GetComponent<UiImage>()!;

    [Theory]
    [InlineData(2, "")]
    [InlineData(3, "player#0 player#1 player#2 player#0 player#1 player#2")]
    [InlineData(5, "player#0 player#1 player#2 player#3 player#4 player#0")]
    public void the_player_gif_loops_every_frame_once_it_has_three(int frames, string expected)
    {
        using var run = Play(() => FakeGif.Fill(LoadImage.playGif, LoadImage.playGifDelay, "player", [.. Enumerable.Repeat(0.1f, frames)]));
        var seen = FakeGif.Watch(run, () => PlayerSprite(run).Sprite, 6 * 7);
        Assert.Equal(expected, string.Join(' ', seen.Select(s => s.Name)));
    }

    [Theory]
    [InlineData(2, "")]
    [InlineData(3, "map#0 map#1 map#2 map#0 map#1 map#2")]
    [InlineData(5, "map#0 map#1 map#2 map#3 map#4 map#0")]
    public void the_map_gif_loops_every_frame_once_it_has_three(int frames, string expected)
    {
        using var run = Play(() => FakeGif.Fill(LoadImage.mapGif, LoadImage.mapGifDelay, "map", [.. Enumerable.Repeat(0.1f, frames)]));
        var seen = FakeGif.Watch(run, () => MapImage(run).Sprite, 6 * 7);
        Assert.Equal(expected, string.Join(' ', seen.Select(s => s.Name)));
        // Sprites could be swapped on a hidden image too, so this makes sure the GIF is really on
        // screen.
        Assert.True(MapImage(run).SceneObject.ActiveSelf);
    }

    [Fact]
    public void each_reader_times_its_frames_with_its_own_gif_while_the_last_decoded_list_is_another()
    {
        using var run = Play(() =>
        {
            FakeGif.Fill(LoadImage.playGif, LoadImage.playGifDelay, "player", 0.5f, 0.1f, 0.1f);
            FakeGif.Fill(LoadImage.mapGif, LoadImage.mapGifDelay, "map", 0.1f, 0.1f, 0.5f);
            // Neither reader may use this 9 s delay: the loop below runs for 90 frames, or 1.5 s,
            // and would record no GIF frame.
            FakeGif.LastDecoded(1, 9f);
        });
        var player = new List<(int Frame, string Name)>();
        var map = new List<(int Frame, string Name)>();
        Sprite? lastPlayer = null, lastMap = null;
        // Both sprites are sampled in the same run, so the two GIFs compete for timing. The map
        // needs about 0.1 + 0.1 + 0.5 + 0.1 = 0.8 s to come back to map#0, well inside the 1.5 s.
        for (var i = 0; i < 90; i++)
        {
            run.Step();
            // An entry is added only when the sprite object changes, and the assignment inside the
            // tuple remembers it for the next step. The built-in sprite is recorded first, which
            // is why the lookups below go by name.
            if (PlayerSprite(run).Sprite is { } p && !ReferenceEquals(p, lastPlayer)) player.Add((run.Frame, (lastPlayer = p).Name));
            if (MapImage(run).Sprite is { } m && !ReferenceEquals(m, lastMap)) map.Add((run.Frame, (lastMap = m).Name));
        }
        // The player's first frame waits half a second, the map's first a tenth.
        var firstPlayer = player.First(s => s.Name == "player#0").Frame;
        var firstMap = map.First(s => s.Name == "map#0").Frame;
        Assert.InRange(firstPlayer, 30, 32);
        Assert.InRange(firstMap, 6, 8);
        // Despite its name this holds frame numbers, not gaps; the subtractions below make the
        // gaps. Filtering by prefix drops the built-in backdrop, so index 0 is map#0, 1 is map#1,
        // 2 is map#2 and 3 is map#0 again.
        var mapGaps = map.Where(s => s.Name.StartsWith("map#", StringComparison.Ordinal)).Select(s => s.Frame).ToList();
        Assert.InRange(mapGaps[2] - mapGaps[1], 30, 31); // map#2 waits its own half second
        Assert.InRange(mapGaps[3] - mapGaps[2], 6, 7);   // and map#0 its tenth
    }

    [Fact]
    public void the_still_map_picture_hides_the_video_and_the_gif_image_even_when_a_video_path_arrives_later()
    {
        var still = Sprite.Create(Texture.Solid(8, 8, Color.White, "mapGen"));
        using var run = Play(() => LoadImage.map = still);
        run.Step(3);
        // The path arrives after the still is in place, so the screen must keep the video hidden
        // even when it reads the slot late.
        LoadImage.VideoPath[1] = "file:///no/such/mapGen.mp4";
        run.Step(3);
        Assert.Null(run.World.Find("Backdrop/MapVideo"));
        Assert.False(MapImage(run).SceneObject.ActiveSelf);
        // The picture itself is shown behind the world.
        var shown = run.Find("Backdrop/MapStill").GetComponent<UiImage>()!;
        Assert.True(shown.Enabled);
        Assert.Same(still, shown.Sprite);
    }

    [Theory]
    [InlineData("", true)]                            // an empty path is no video: the built-in backdrop shows
    [InlineData("file:///no/such/mapGen.mp4", true)] // a video that cannot play gives the screen back to it
    public void without_a_playable_video_the_built_in_backdrop_stays_on_screen(string path, bool backdropShown)
    {
        using var run = Play(() => LoadImage.VideoPath[1] = path);
        run.Step(4);
        var video = run.World.AllObjects().First(o => o.Name == "MapVideo").GetComponent<VideoPlayer>()!;
        // The player did receive the path, so the hidden video below comes from the fallback and
        // not from a path that was never passed on.
        Assert.Equal(path, video.Url);
        Assert.Equal(backdropShown, MapImage(run).SceneObject.ActiveSelf);
        Assert.Equal("map_backdrop", MapImage(run).Sprite!.Name);
        Assert.False(video.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void whichever_player_source_comes_first_places_the_health_bar(bool stillFirst)
    {
        var still = Sprite.Create(Texture.Solid(80, 150, Color.White, "still-player"));
        using var run = Play(() =>
        {
            if (stillFirst) LoadImage.Sp[7] = still;
            else FakeGif.Fill(LoadImage.playGif, LoadImage.playGifDelay, "player", 0.05f, 0.05f, 0.05f);
        });
        run.Step(3);
        var player = PlayerSprite(run);
        var bar = run.Find("HealthBar");
        // The bar's height above the player depends on the source that came first: with the player
        // at y = 2 it stands at 3.5 for a still and at 2.8 for a GIF. The value is kept and
        // compared again after the second source arrives, to show that the bar does not move.
        var expectedY = player.SceneObject.Position.Y + (stillFirst ? 1.5f : 0.8f);
        Assert.Equal(player.SceneObject.Position.X, bar.Position.X, 3);
        Assert.Equal(expectedY, bar.Position.Y, 3);

        // The other source arriving later: a GIF still animates over a still; a still after a GIF is not applied.
        if (stillFirst) FakeGif.Fill(LoadImage.playGif, LoadImage.playGifDelay, "player", 0.05f, 0.05f, 0.05f);
        else LoadImage.Sp[7] = still;
        // Twenty steps are a third of a second, enough for several GIF frames of 0.05 s in either
        // order.
        run.Step(20);
        Assert.StartsWith("player#", player.Sprite!.Name, StringComparison.Ordinal);
        Assert.Equal(expectedY, bar.Position.Y, 3);
    }

    [Fact]
    public void filled_slots_replace_the_ground_weapon_and_map_sprites_fitted_to_the_tiles_and_empty_ones_keep_the_built_in_art()
    {
        var ground = Sprite.Create(Texture.Solid(1000, 170, Color.White, "author-ground"));
        var hills = Sprite.Create(Texture.Solid(800, 300, Color.White, "author-hills"));
        using var run = Play(() =>
        {
            LoadImage.Sp[1] = ground;
            LoadImage.Sp[9] = hills;
        });
        run.Step(2);
        var tile = PlaySceneValues.GroundTileWidth(run.World.Camera);
        // A collection expression has no type of its own, so the cast is needed before foreach can
        // walk it.
        foreach (var path in (string[])["map/1/DiTu", "map/2/DiTu"])
        {
            var sprite = run.Find(path).GetComponent<SpriteRenderer>()!.Sprite!;
            Assert.Equal("author-ground", sprite.Name);
            // The sprite must be as wide as a tile whatever the picture's own size, here 1000 by
            // 170. A narrower one would leave a gap between the two tiles and a wider one would
            // overlap.
            Assert.Equal(tile, sprite.Size.X, 2); // the tiles still join up after every travel
        }
        foreach (var path in (string[])["BackGround/1/Hills", "BackGround/2/Hills"])
        {
            var renderer = run.Find(path).GetComponent<SpriteRenderer>()!;
            Assert.Equal("author-hills", renderer.Sprite!.Name);
            Assert.True(renderer.Sprite.Size.X >= tile, "a map tile must cover the screen on its own");
            Assert.Equal(renderer.SceneObject.Position.Y, renderer.Bounds.Min.Y, 3); // it stands on its foot as the built-in hills do
        }
        // The barrel and player slots stay empty here, so their built-in sprites must survive the
        // other replacements.
        Assert.Equal("cannon_barrel", run.Find("Player/Cannon/Barrel").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("gunner", PlayerSprite(run).Sprite!.Name);
    }

    [Fact]
    public void a_replaced_barrel_still_turns_about_its_trunnion()
    {
        var barrel = Sprite.Create(Texture.Solid(130, 44, Color.White, "author-barrel"));
        using var run = Play(() => LoadImage.Sp[5] = barrel);
        run.Step(2);
        var sprite = run.Find("Player/Cannon/Barrel").GetComponent<SpriteRenderer>()!.Sprite!;
        // Without the name check the built-in barrel could pass the pivot check on its own.
        Assert.Equal("author-barrel", sprite.Name);
        Assert.Equal(PlaySceneValues.BarrelPivot, sprite.Pivot);
    }

    [Fact]
    public void a_lantern_turns_100_degrees_a_second_of_game_time_and_stands_still_while_paused()
    {
        using var run = new PlayRun(12);
        run.Step(2);
        var lantern = run.World.AllObjects().First(o => o.Name == "Lantern" && o.ActiveInHierarchy);
        // A separate world gives the probe a known start and nothing else to move it: 60 steps are
        // one second, so 30 degrees become 130.
        var world = new World(new WorldOptions { Seed = 1 });
        var probe = world.CreateObject("Probe");
        probe.EulerAngles = new Vector3(0f, 30f, 0f);
        probe.AddComponent<Rotate>();
        HeadlessHost.Step(world, 60);
        Assert.Equal(130f, probe.EulerAngles.Y, 1);

        var before = lantern.LocalEulerAngles.Y;
        run.Click("PauseButton");
        // Read after the click, because the lantern still turns until the pause takes hold. The
        // last assertion uses that turn to show that it was moving at all.
        var paused = lantern.LocalEulerAngles.Y;
        // Half a second unpaused would add 50 degrees, far more than the tolerance below.
        run.Step(30);
        Assert.Equal(paused, lantern.LocalEulerAngles.Y, 3);
        Assert.NotEqual(before, paused);
    }
}
