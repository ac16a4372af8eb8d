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
        using var log = Log.Capture();

        _folder.Write("Logo/logo.png", MediaFixtures.Png(20, 20));
        if (!watch) world.Step(HeadlessHost.FrameDelta, new InputSnapshot { Edges = [InputEdge.KeyDown(Key.F5)] });
        _folder.RunUntil(() => reloader.Reloads == 1);
        HeadlessHost.Step(world, 3);

        Assert.Equal(20, LogoWidth());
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

        Assert.Null(LoadImage.Sp[8]);
        Assert.Equal(12, LoadImage.Sp[4]?.Texture.Width);
    }
}
