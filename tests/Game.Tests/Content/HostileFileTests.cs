/*
 * Feeds one damaged content file at a time through the whole content catalogue and checks what the
 * game is left with. The table pairs each kind of damage with a fragment of the log line it must
 * give and the fallback that must show. The theory makes the file, adds good neighbours, runs the
 * catalogue, then checks memory, the log and the slots of LoadImage. A separate test uses sound
 * pictures to check the loader's decoded-bytes budget. Files must be in place before the catalogue
 * runs, and the results are read from shared static state, LoadImage and Loader.Instance.
 */
using Engine;
using Game.Tests.Media;
using Testing;
using Util;

namespace Game.Tests.Content;

/// <summary>
/// Damaged, hostile and misnamed content files: none may crash the game, throw out of the loader,
/// or take unbounded memory; each gives one clear line, and the game goes on to its fallback.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each one starts with its own
    /// content folder, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What a case damages and how the fallback shows.</summary>
    private enum Fallback
    {
        /// <summary>begin.png refused: the begin video URL is used.</summary>
        BeginVideo,
        /// <summary>mapGen.png refused: the map video URL is used.</summary>
        MapVideo,
        /// <summary>begin.gif unreadable: begin.png is used.</summary>
        BeginPicture,
        /// <summary>begin.gif read but not decodable: the chain stops, the built-in backdrop stays.</summary>
        BuiltInBackdrop,
        /// <summary>A picture or sound slot stays empty (built-in art) and the queue goes on.</summary>
        BuiltIn,
    }

    /// <summary>
    /// Path is the name the game asks for, which need not be the name Make writes. Line is a
    /// fragment, matched with letter case, of the one line expected in the log.
    /// </summary>
    private sealed record Case(string Path, Func<ContentFolder, string, ContentFolder> Make, string Line, Fallback Fallback);

    /// <summary>
    /// Encodes anew on each access, so a case that slices by Png.Length builds the picture twice
    /// and relies on both having the same length.
    /// </summary>
    private static byte[] Png => MediaFixtures.Png(64, 48);
    private static byte[] Random(int n) => PictureDecoderTests.RandomBytes(n, n);

    /// <summary>
    /// Takes a function instead of bytes, so the data is made when the case runs and not for the
    /// whole table when the class is first touched.
    /// </summary>
    private static Func<ContentFolder, string, ContentFolder> Bytes(Func<byte[]> data) => (f, p) => f.Write(p, data());

    /// <summary>
    /// Ignores the requested path and writes under the other spelling. The case still expects the
    /// requested path in the log line.
    /// </summary>
    private static Func<ContentFolder, string, ContentFolder> OtherCase(string actual, Func<byte[]> data) => (f, _) => f.Write(actual, data());

    /// <summary>
    /// The single frame is 1x1, so the file is tiny, but a full canvas at four bytes a pixel would
    /// take 5000 x 5000 x 4 = 100,000,000 bytes. A decoder that allocated it before checking would
    /// break the memory limit of the test.
    /// </summary>
    private static byte[] HugeGifScreen()
    {
        var b = new GifBuilder(5000, 5000, MediaFixtures.Palette);
        b.Frame([1], 10, w: 1, h: 1);
        return b.Build();
    }

    /// <summary>
    /// Here the sum is what is too large: one 1024x1024 canvas is 4 MiB, and 70 frames make 280
    /// MiB, although each frame stores just one pixel.
    /// </summary>
    private static byte[] ManyGifFrames()
    {
        var b = new GifBuilder(1024, 1024, MediaFixtures.Palette);
        for (var i = 0; i < 70; i++) b.Frame([2], 10, w: 1, h: 1);
        return b.Build();
    }

    private static byte[] WavDeclaring2Gb()
    {
        var wav = MediaFixtures.Wav(2000);
        // In a plain 44-byte WAV header, bytes 40 to 43 hold the length of the sample data. The
        // file then claims 2,147,483,647 bytes while holding only its short sound.
        BitConverter.GetBytes(int.MaxValue).CopyTo(wav, 40);
        return wav;
    }

    private static Func<ContentFolder, string, ContentFolder> Special(string kind) => (f, p) =>
    {
        // The parent folder has to exist before a pipe, socket or link can be made in it.
        Directory.CreateDirectory(Path.GetDirectoryName(f.PathOf(p))!);
        f.Keep(SpecialFile.Make(kind, f.PathOf(p)));
        return f;
    };

    /// <summary>A file of <paramref name="length"/> bytes that takes no room on the disk.</summary>
    private static Func<ContentFolder, string, ContentFolder> Sparse(long length) => (f, p) =>
    {
        // Writing an empty file first puts it in place, since OpenWrite does not create missing
        // folders. The stream is closed when the lambda returns, before the loader opens the file.
        f.Write(p, []);
        using var stream = File.OpenWrite(f.PathOf(p));
        stream.SetLength(length);
        return f;
    };

    private const string CannotUse = "cannot be used";
    private const string GifError = "Gif texture get error.";

    /// <summary>
    /// The cuts follow the formats: 8 bytes is the PNG signature, 33 adds the header chunk, and 13
    /// is the GIF header with its screen descriptor. The cut sound tag declares 0x7F, 0x7F in
    /// seven-bit groups, 127 x 128 + 127 = 16,383 bytes, and only three follow. Entries are set
    /// through the indexer, so a repeated name would silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["picture cut after its signature"] = new("AppResource/begin.png", Bytes(() => Png[..8]), "truncated", Fallback.BeginVideo),
        ["picture cut after its header"] = new("AppResource/begin.png", Bytes(() => Png[..33]), CannotUse, Fallback.BeginVideo),
        ["picture cut in half"] = new("AppResource/begin.png", Bytes(() => Png[..(Png.Length / 2)]), CannotUse, Fallback.BeginVideo),
        ["picture cut near its end"] = new("AppResource/begin.png", Bytes(() => Png[..(Png.Length * 3 / 4)]), CannotUse, Fallback.BeginVideo),
        ["picture of random bytes"] = new("AppResource/begin.png", Bytes(() => Random(5000)), "not a picture", Fallback.BeginVideo),
        ["picture of zero bytes"] = new("AppResource/begin.png", Bytes(() => []), "empty", Fallback.BeginVideo),
        ["picture declaring 100000x100000"] = new("AppResource/begin.png", Bytes(() => MediaFixtures.PngDeclaring(100000, 100000)), "too large", Fallback.BeginVideo),
        ["picture declaring 5000x10"] = new("AppResource/begin.png", Bytes(() => MediaFixtures.PngDeclaring(5000, 10)), "too large", Fallback.BeginVideo),
        ["picture that is a folder"] = new("AppResource/begin.png", (f, p) => f.Folder(p), "cannot be read", Fallback.BeginVideo),
        ["picture named in another letter case"] = new("AppResource/begin.png", OtherCase("AppResource/Begin.png", () => Png), "case-sensitive", Fallback.BeginVideo),
        ["jpeg cut in half"] = new("AppResource/mapGen.png", Bytes(() => MediaFixtures.Png(64, 48, SkiaSharp.SKEncodedImageFormat.Jpeg)[..400]), CannotUse, Fallback.MapVideo),
        ["picture with garbage after its signature"] = new("AppResource/mapGen.png", Bytes(() => [.. Png[..8], .. Random(3000)]), CannotUse, Fallback.MapVideo),
        ["animation of random bytes"] = new("AppResource/begin.gif", Bytes(() => Random(4000)), "not GIF data", Fallback.BuiltInBackdrop),
        ["animation of zero bytes"] = new("AppResource/begin.gif", Bytes(() => []), "empty", Fallback.BuiltInBackdrop),
        ["animation cut after its header"] = new("AppResource/begin.gif", Bytes(() => MediaFixtures.Gif(3, w: 30, h: 20)[..13]), "truncated", Fallback.BuiltInBackdrop),
        ["animation cut inside a frame"] = new("AppResource/begin.gif", Bytes(() => { var g = MediaFixtures.Gif(3, w: 30, h: 20); return g[..(g.Length - 40)]; }), "truncated", Fallback.BuiltInBackdrop),
        ["animation declaring a 5000x5000 screen"] = new("AppResource/begin.gif", Bytes(HugeGifScreen), "too large", Fallback.BuiltInBackdrop),
        ["animation of 280 MB decoded"] = new("AppResource/begin.gif", Bytes(ManyGifFrames), "too large", Fallback.BuiltInBackdrop),
        ["animation that is a folder"] = new("AppResource/begin.gif", (f, p) => f.Folder(p), "cannot be read", Fallback.BeginPicture),
        ["animation named in another letter case"] = new("AppResource/begin.gif", OtherCase("AppResource/BEGIN.gif", () => MediaFixtures.Gif(3)), "case-sensitive", Fallback.BeginPicture),
        ["sound of random bytes"] = new("Audio/Bgm.mp3", Bytes(() => Random(6000)), "not sound", Fallback.BuiltIn),
        ["sound of zero bytes"] = new("Audio/Bgm.mp3", Bytes(() => []), "empty", Fallback.BuiltIn),
        ["sound of garbage behind a valid-looking header"] = new("Audio/Bgm.mp3", Bytes(Mp3Fixtures.GarbageBehindAHeader), "no MPEG audio frames", Fallback.BuiltIn),
        ["sound cut inside its tag"] = new("Audio/Bgm.mp3", Bytes(() => [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0x7F, 0x7F, 1, 2, 3]), "truncated", Fallback.BuiltIn),
        ["sound declaring 2 GB"] = new("Audio/Bgm.mp3", Bytes(WavDeclaring2Gb), "truncated", Fallback.BuiltIn),
        ["sound that is a folder"] = new("Audio/Bgm.mp3", (f, p) => f.Folder(p), "cannot be read", Fallback.BuiltIn),
        ["sound in a folder of another letter case"] = new("Audio/Bgm.mp3", OtherCase("audio/Bgm.mp3", () => MediaFixtures.Wav(500)), "case-sensitive", Fallback.BuiltIn),
        ["picture that is a named pipe"] = new("AppResource/begin.png", Special("fifo"), "Not a regular file (a named pipe)", Fallback.BeginVideo),
        ["picture that is a socket"] = new("Play/monster.png", Special("socket"), "Not a regular file (a socket)", Fallback.BuiltIn),
        ["animation linked to /dev/zero"] = new("AppResource/begin.gif", Special("device link"), "Not a regular file (a character device)", Fallback.BeginPicture),
        ["sound that is a named pipe"] = new("Audio/Bgm.mp3", Special("fifo"), "Not a regular file (a named pipe)", Fallback.BuiltIn),
        ["picture of 300 MB"] = new("AppResource/begin.png", Sparse(300L * 1024 * 1024), "File too large", Fallback.BeginVideo),
        ["monster picture of random bytes"] = new("Play/monster.png", Bytes(() => Random(2000)), "not a picture", Fallback.BuiltIn),
    };

    /// <summary>
    /// Only the names go to xUnit, because a Case holds a delegate that cannot be serialized; the
    /// test looks the case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void a_hostile_file_gives_one_clear_line_and_the_fallback(string name)
    {
        var c = Cases[name];
        c.Make(_folder, c.Path);
        // Good neighbours show that the queue goes on and that fallbacks are really taken.
        _folder.Write("Logo/logo.png", MediaFixtures.Png(12, 12)).Write("Audio/XuLi.mp3", MediaFixtures.Wav(300));
        // For a damaged begin.gif a good begin.png is laid beside it. It must be taken when the
        // GIF could not be read, and must be left alone when the GIF was read but did not decode.
        if (c.Fallback is Fallback.BeginPicture or Fallback.BuiltInBackdrop) _folder.Write("AppResource/begin.png", MediaFixtures.Png(30, 20));
        using var log = Log.Capture();
        // This counts managed allocations of all threads, including memory already freed, so a
        // large buffer shows even if it was dropped at once. Work running in parallel would be
        // counted too.
        var before = GC.GetTotalAllocatedBytes(precise: true);

        _folder.RunCatalogue();

        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 64L * 1024 * 1024, "memory stays bounded");
        // Refused content may be reported, but not at error level.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // A GIF that is read but does not decode keeps the game's fixed line, and a second one says which file and why.
        var stops = c.Fallback == Fallback.BuiltInBackdrop;
        Assert.Equal(stops ? 1 : 0, log.Lines.Count(l => l == GifError));
        // Single fails on zero lines as well as on two, so a silent refusal and a repeated one
        // both break the test.
        var line = Assert.Single(log.Lines, l => l != "dddd" && l != GifError);
        Assert.Contains(c.Line, line);
        Assert.Contains(_folder.PathOf(c.Path), line);
        // Slot 4 of both arrays belongs to the good neighbours, so a queue that stopped at the
        // damaged file would leave them null.
        Assert.NotNull(LoadImage.Sp[4]);
        Assert.NotNull(LoadImage.au[4]);
        switch (c.Fallback)
        {
            case Fallback.BeginVideo:
                Assert.Null(LoadImage.Sp[0]);
                // No begin.mp4 was written: the path is set without the file being there.
                Assert.EndsWith("/AppResource/begin.mp4", LoadImage.VideoPath[0]);
                break;
            case Fallback.MapVideo:
                Assert.Null(LoadImage.map);
                Assert.EndsWith("/AppResource/mapGen.mp4", LoadImage.VideoPath[1]);
                break;
            case Fallback.BeginPicture:
                // The width of 30 identifies the begin.png written above.
                Assert.Equal(30, LoadImage.Sp[0]!.Texture.Width);
                Assert.Null(LoadImage.VideoPath[0]);
                break;
            case Fallback.BuiltInBackdrop:
                Assert.Empty(LoadImage.BeginGif);
                // begin.png exists in this case, so a null slot shows that the chain stopped and
                // did not fall through to it.
                Assert.Null(LoadImage.Sp[0]);
                Assert.Null(LoadImage.VideoPath[0]);
                break;
            default:
                // Shared by the monster picture and the music cases. One of the two slots belongs
                // to the refused file, and the other is empty because no file was written for it.
                Assert.Null(LoadImage.Sp[2]);
                Assert.Null(LoadImage.au[5]);
                break;
        }
    }

    [Fact]
    public void content_past_the_total_budget_is_refused_in_one_line_naming_the_file()
    {
        // Each picture takes 40000 bytes decoded; the third one asked for (the logo) passes 100000.
        foreach (var file in new[] { "Begin/ditu.png", "Play/monster.png", "Logo/logo.png" }) _folder.Write(file, MediaFixtures.Png(100, 100));
        // Has to be set before the catalogue runs, as the pictures are charged against it while
        // they load.
        Loader.Instance.DecodedBudget = 100_000;
        using var log = Log.Capture();

        _folder.RunCatalogue();

        var line = Assert.Single(log.Lines, l => l != "dddd");
        Assert.StartsWith($"Picture {_folder.PathOf("Logo/logo.png")} cannot be used: too large for what is left of the budget", line);
        Assert.NotNull(LoadImage.Sp[1]);
        Assert.NotNull(LoadImage.Sp[2]);
        Assert.Null(LoadImage.Sp[4]);
        // The refused logo is not charged: two pictures of 40,000 bytes remain, not 120,000.
        Assert.Equal(80_000, Loader.Instance.DecodedBytes);
    }
}
