/*
 * Drives a headless world through content reloads and checks what the scene shows and plays
 * afterwards. Each test writes its files, installs the game and the reloader, loads the content
 * and enters a scene, in that order. It then changes a file and triggers a reload by key, by
 * watching or by a direct call. A reload spans several frames, so the tests run the world until
 * the Reloads counter reaches the expected number and, where the scene matters, step a few frames
 * more.
 */
using Engine;
using Game;
using Game.Content;
using Game.Tests.Media;

namespace Game.Tests.Content;

/// <summary>An author's loop: change a file, press F5 (or let --watch see it), and the scene shows the new content.</summary>
public sealed class ReloadTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Gives -1 when any link is missing, from the object to its sprite, so a missing logo fails as
    /// a wrong width and not as a null reference.
    /// </summary>
    private int LogoWidth() => _folder.World.Find("UI/Logo")?.GetComponent<UiImage>()?.Sprite?.Texture.Width ?? -1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_changed_picture_shows_after_f5_or_by_itself_when_watching(bool watch)
    {
        var world = _folder.World;
        _folder.Write("Logo/logo.png", MediaFixtures.Png(12, 12));
        GameSetup.Install(world);
        var reloader = ContentReloader.Install(world, watch);
        GameSetup.LoadContentNow(world);
        world.LoadSceneNow(1);
        HeadlessHost.Step(world, 3);
        Assert.Equal(12, LogoWidth());
        // Capture starts after the first load, so the line looked for can only come from the
        // reload.
        using var log = Log.Capture();

        _folder.Write("Logo/logo.png", MediaFixtures.Png(20, 20));
        // When watching, no key is sent, and the changed file alone has to start the reload.
        if (!watch) world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [InputEdge.KeyDown(Key.F5)] });
        _folder.RunUntil(() => reloader.Reloads == 1);
        HeadlessHost.Step(world, 3);

        Assert.Equal(20, LogoWidth());
        // The reload comes back to the scene it started from.
        Assert.Equal(1, world.CurrentSceneIndex);
        Assert.Contains(log.Lines, l => l.StartsWith("Reloading the content folder", StringComparison.Ordinal));
    }

    [Fact]
    public void a_reload_reads_every_file_again_and_a_removed_file_gives_back_the_built_in_one()
    {
        var world = _folder.World;
        _folder.Write("Logo/logo.png", MediaFixtures.Png(12, 12)).Write("Play/monsterNoWeapon.png", MediaFixtures.Png(30, 30));
        GameSetup.Install(world);
        var reloader = ContentReloader.Install(world, watch: false);
        GameSetup.LoadContentNow(world);
        world.LoadSceneNow(1);
        HeadlessHost.Step(world, 2);
        Assert.NotNull(LoadImage.Sp[8]);

        File.Delete(_folder.PathOf("Play/monsterNoWeapon.png"));
        reloader.Reload("a test");
        _folder.RunUntil(() => reloader.Reloads == 1);

        // The slot is cleared and does not keep the picture from the first load.
        Assert.Null(LoadImage.Sp[8]);
        // The logo file was not touched, yet it has to be loaded again with the rest.
        Assert.Equal(12, LoadImage.Sp[4]?.Texture.Width);
    }

    /// <summary>
    /// Loads the content itself, so a test must write its files before calling this. It returns
    /// with scene 2 running and the reloader not watching.
    /// </summary>
    private ContentReloader PlayScene()
    {
        var world = _folder.World;
        GameSetup.Install(world);
        var reloader = ContentReloader.Install(world, watch: false);
        GameSetup.LoadContentNow(world);
        world.LoadSceneNow(2);
        HeadlessHost.Step(world, 3);
        return reloader;
    }

    [Fact]
    public void a_reload_under_the_pause_screen_restarts_the_run_playing_not_frozen()
    {
        var world = _folder.World;
        var reloader = PlayScene();
        world.FindComponent<Suspend_Btn>()!.Susp_ButInfo();
        HeadlessHost.Step(world);
        Assert.Equal(0f, world.Time.TimeScale);

        reloader.Reload("a test");
        // The reload has to finish although the time scale is zero at this point.
        _folder.RunUntil(() => reloader.Reloads == 1);
        HeadlessHost.Step(world, 3);

        Assert.Equal(1f, world.Time.TimeScale);
        // Read after the reload, so that it is the state of the restarted run.
        var state = GameInfoColler.Live!;
        Assert.False(state.SuspendUI!.ActiveInHierarchy);
        Assert.True(state.Suspend_Btn!.ActiveInHierarchy);
        // Time runs: the map backdrop, the shots and the monster's wait all move again.
        var before = world.Time.Elapsed;
        HeadlessHost.Step(world, 6);
        // Six frames have to add more than 0.09 s, which a clock left at scale zero could not do.
        Assert.True(world.Time.Elapsed > before + 0.09);
    }

    [Fact]
    public void a_changed_music_file_is_heard_after_a_reload_and_a_removed_one_stops()
    {
        var world = _folder.World;
        _folder.Write("Audio/Bgm.mp3", MediaFixtures.Wav(2205));
        var reloader = PlayScene();
        // Lets requests made by the scene finish before the music is checked.
        _folder.Settle();
        HeadlessHost.Step(world, 2);
        var music = world.FindWithTag("sounds")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        // The two sounds differ in length, 2205 and 4410 frames, so the frame count tells which
        // file is playing.
        Assert.Equal(2205, music.Clip!.FrameCount);

        _folder.Write("Audio/Bgm.mp3", MediaFixtures.Wav(4410));
        reloader.Reload("a test");
        _folder.RunUntil(() => reloader.Reloads == 1);
        HeadlessHost.Step(world, 3);
        // The audio source itself outlives the reload and only its clip changes, so the reference
        // stays usable for the checks below.
        Assert.Same(music, world.FindWithTag("sounds")!.GetComponent<AudioSource>());
        Assert.True(music.IsPlaying);
        Assert.Equal(4410, music.Clip!.FrameCount);

        File.Delete(_folder.PathOf("Audio/Bgm.mp3"));
        reloader.Reload("a test");
        _folder.RunUntil(() => reloader.Reloads == 2);
        HeadlessHost.Step(world, 3);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void a_reload_asked_for_while_one_runs_follows_it_and_the_last_change_is_read()
    {
        var world = _folder.World;
        _folder.Write("Logo/logo.png", MediaFixtures.Png(12, 12));
        GameSetup.Install(world);
        var reloader = ContentReloader.Install(world, watch: false);
        GameSetup.LoadContentNow(world);
        world.LoadSceneNow(1);
        HeadlessHost.Step(world, 2);

        _folder.Write("Logo/logo.png", MediaFixtures.Png(16, 16));
        reloader.Reload("first");
        // The author saves again while the first reload is reading.
        _folder.Write("Logo/logo.png", MediaFixtures.Png(24, 24));
        // Called with no frame in between, so the first reload cannot have finished. The request
        // must be kept and run afterwards, or the 24-pixel logo could be missed.
        reloader.Reload("second");
        _folder.RunUntil(() => reloader.Reloads == 2);
        HeadlessHost.Step(world, 3);
        Assert.Equal(24, LogoWidth());
        _folder.Settle();
        // Checked again after settling: two requests give exactly two reloads, with no extra one
        // trailing behind.
        Assert.Equal(2, reloader.Reloads);
    }
}
