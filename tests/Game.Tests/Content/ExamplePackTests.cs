/*
 * Loads the committed example pack through the real catalogue and checks which slots of LoadImage
 * end up filled, and which stay empty because an animation came first.
 */
using Engine;

namespace Game.Tests.Content;

public sealed class ExamplePackTests
{
    [Fact]
    public void the_example_pack_fills_every_slot_its_animations_leave_to_it()
    {
        using var folder = new ContentFolder();
        // Must be set before the catalogue runs. Disposing the folder deletes its own temporary
        // Root, not the pack.
        folder.World.Platform.ContentRoot = ExamplePack.Folder;
        using var log = Log.Capture();

        folder.RunCatalogue();

        foreach (var i in new[] { 1, 2, 3, 4, 5, 6, 8, 9 }) Assert.NotNull(LoadImage.Sp[i]);
        Assert.All(LoadImage.au, Assert.NotNull);
        Assert.Equal(8, LoadImage.BeginGif.Count);
        Assert.Equal(12, LoadImage.mapGif.Count);
        Assert.Equal(6, LoadImage.playGif.Count);
        Assert.InRange(LoadImage.au[5]!.Length, 10f, 30f);
        // With the animations there, their stills and videos are never needed.
        Assert.Null(LoadImage.Sp[0]);
        Assert.Null(LoadImage.map);
        Assert.All(LoadImage.VideoPath, Assert.Null);
        Assert.Equal(["aaaaaa"], log.Lines);
    }
}
