/*
 * Checks which files the start-up catalogue picks up and where in LoadImage's static members they
 * land. Each test writes its files into a temporary content folder, runs the catalogue over it and
 * then reads those members. The files must be written before the run, and the log capture opened
 * before it, or the run would miss them.
 */
using Engine;
using Game.Tests.Media;

namespace Game.Tests.Content;

public sealed class CatalogueTests : IDisposable
{
    private static readonly int[] GifLengths = [3, 5, 7];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder, and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// With neither GIF nor picture present, the chain falls through to the video. Its URL is
    /// stored although no such file exists, so a stored path does not prove there is a video.
    /// </summary>
    [Fact]
    public void with_no_files_only_the_two_video_urls_are_stored_and_dddd_is_the_only_line()
    {
        using var log = Log.Capture();

        _folder.RunCatalogue();

        Assert.Equal(["dddd"], log.Lines);
        Assert.Equal("file:///" + _folder.Root + "/AppResource/begin.mp4", LoadImage.VideoPath[0]);
        Assert.Equal("file:///" + _folder.Root + "/AppResource/mapGen.mp4", LoadImage.VideoPath[1]);
        Assert.All(LoadImage.Sp, s => Assert.Null(s));
        Assert.All(LoadImage.au, a => Assert.Null(a));
        Assert.Null(LoadImage.map);
        Assert.Empty(LoadImage.BeginGif);
        Assert.Empty(LoadImage.mapGif);
        Assert.Empty(LoadImage.playGif);
        Assert.Empty(LoadImage.uGif);
    }

    /// <summary>
    /// A picture ends the begin chain before the video step. The map chain is separate and still
    /// falls through to its own URL.
    /// </summary>
    [Fact]
    public void the_begin_picture_alone_fills_sp0_and_no_begin_video_is_set()
    {
        _folder.Write("AppResource/begin.png", MediaFixtures.Png(40, 30));

        _folder.RunCatalogue();

        var sprite = Assert.IsType<Sprite>(LoadImage.Sp[0]);
        Assert.Equal(new PixelRect(0, 0, 40, 30), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Null(LoadImage.VideoPath[0]);
        Assert.NotNull(LoadImage.VideoPath[1]);
    }

    /// <summary>
    /// A GIF file that exists but cannot be decoded is an error, not a missing file, so neither the
    /// picture nor the video is tried.
    /// </summary>
    [Fact]
    public void a_begin_gif_holding_no_gif_data_stops_the_chain_with_one_line()
    {
        _folder.Write("AppResource/begin.gif", "GIF? no."u8.ToArray());
        // Present, but never tried: the GIF was read, so there is no fallback.
        _folder.Write("AppResource/begin.png", MediaFixtures.Png());
        using var log = Log.Capture();

        _folder.RunCatalogue();

        Assert.Equal(1, log.Lines.Count(l => l == "Gif texture get error."));
        Assert.DoesNotContain("dddd", log.Lines);
        Assert.Null(LoadImage.Sp[0]);
        Assert.Null(LoadImage.VideoPath[0]);
        Assert.Empty(LoadImage.BeginGif);
    }

    [Fact]
    public void three_gifs_of_different_lengths_fill_their_own_lists_and_keep_their_own_delays()
    {
        // GIF delays are in hundredths of a second, so 20 becomes 0.2 seconds. Different lengths
        // and delays would reveal frames that landed in the wrong list.
        _folder.Write("AppResource/begin.gif", MediaFixtures.Gif(3, delayCs: 20))
            .Write("AppResource/mapGen.gif", MediaFixtures.Gif(5, delayCs: 30))
            .Write("AppResource/playNoWeapon.gif", MediaFixtures.Gif(7, delayCs: 40));
        using var log = Log.Capture();

        _folder.RunCatalogue();

        Assert.Equal((3, 5, 7), (LoadImage.BeginGif.Count, LoadImage.mapGif.Count, LoadImage.playGif.Count));
        Assert.Equal(Enumerable.Repeat(0.2f, 3), LoadImage.BeginGifDelay);
        Assert.Equal(Enumerable.Repeat(0.3f, 5), LoadImage.mapGifDelay);
        Assert.Equal(Enumerable.Repeat(0.4f, 7), LoadImage.playGifDelay);
        // uGif is whichever finished last: its length is one of the three.
        Assert.Contains(LoadImage.uGif.Count, GifLengths);
        Assert.Single(log.Lines, "aaaaaa");
        // Every GIF was read, so no still picture or video was asked for.
        Assert.DoesNotContain("dddd", log.Lines);
        Assert.Null(LoadImage.VideoPath[1]);
    }

    /// <summary>
    /// 10 is the lowest number that goes to map; the empty Sp shows that such a number is not used
    /// as an index.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(99)]
    public void a_picture_request_numbered_10_or_more_goes_to_map(int num)
    {
        _folder.Write("AppResource/mapGen.png", MediaFixtures.Png(20, 10));
        var catalogue = _folder.RunCatalogue();

        catalogue.LoadImageUI("AppResource", "mapGen", num);

        // The path is stored by now: answered before the call returned.
        Assert.NotNull(LoadImage.map);
        Assert.Equal(20, LoadImage.map.Texture.Width);
        Assert.All(LoadImage.Sp, s => Assert.Null(s));
    }

    [Fact]
    public void pictures_and_sounds_land_in_their_numbered_slots()
    {
        string[] pictures = ["Begin/ditu", "Play/monster", "Play/play", "Logo/logo", "Weapon/playMeapon", "Weapon/monsterWeapon", "Play/monsterNoWeapon", "Map/map"];
        int[] slots = [1, 2, 3, 4, 5, 6, 8, 9];
        // The width encodes the slot, so slot 4 expects a picture 14 pixels wide and a swapped
        // pair fails.
        for (var i = 0; i < pictures.Length; i++) _folder.Write(pictures[i] + ".png", MediaFixtures.Png(10 + slots[i], 5));
        string[] sounds = ["BuyPiFu", "ButtonCilck", "launch", "explode", "XuLi", "Bgm"];
        // Lengths mark the sounds in the same way: Bgm, the sixth, has 600 frames.
        for (var i = 0; i < sounds.Length; i++) _folder.Write($"Audio/{sounds[i]}.mp3", MediaFixtures.Wav(100 * (i + 1)));
        _folder.Write("AppResource/playNoWeapon.png", MediaFixtures.Png(17, 5));

        _folder.RunCatalogue();

        // Slot 7 is added here because its picture is playNoWeapon.png, written separately with a
        // width of 17.
        foreach (var slot in slots.Append(7)) Assert.Equal(10 + slot, LoadImage.Sp[slot]!.Texture.Width);
        for (var i = 0; i < sounds.Length; i++) Assert.Equal(100 * (i + 1), LoadImage.au[i]!.FrameCount);
    }

    /// <summary>
    /// A second run appends to the GIF lists without clearing them, so 3 frames become 6, and their
    /// delays grow in step. Sprites are replaced instead: slot 4 holds a new object.
    /// </summary>
    [Fact]
    public void a_second_start_up_answers_pictures_from_memory_and_doubles_the_gif_frames()
    {
        _folder.Write("Logo/logo.png", MediaFixtures.Png()).Write("AppResource/begin.gif", MediaFixtures.Gif(3));
        _folder.RunCatalogue();
        var firstLogo = LoadImage.Sp[4];

        _folder.RunCatalogue();

        Assert.NotSame(firstLogo, LoadImage.Sp[4]);
        Assert.Equal(6, LoadImage.BeginGif.Count);
        Assert.Equal(6, LoadImage.BeginGifDelay.Count);
    }
}
