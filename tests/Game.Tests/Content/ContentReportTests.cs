/*
 * Runs the content report over whole content folders and checks its exit code and its text. The
 * code is 0 when the files there can be used, warnings or not, 1 when one of them is refused, and
 * 2 when the folder does not exist. Most tests make a folder with Damaged or AdIdOnly, change it
 * on disk, pass it to Report and match the text. The folders are noted in a list that Dispose
 * empties from the disk, while the costly probe of what shows where is shared by all tests. One
 * test runs the export instead.
 */
using Engine.Desktop.Media;
using Game.Content;
using Game.Tests.Media;
using Testing;

namespace Game.Tests.Content;

public sealed class ContentReportTests : IDisposable
{
    /// <summary>
    /// The folders this test has made. xUnit makes a new instance for each test, so the list never
    /// holds a folder of another test. A folder has to be added here as soon as it is made, or a
    /// failing assertion would leave it behind.
    /// </summary>
    private readonly List<string> _temp = [];

    /// <summary>
    /// Called by xUnit after each test, a failed one too. The delete is recursive, as the folders
    /// are full by then.
    /// </summary>
    public void Dispose()
    {
        foreach (var dir in _temp) Directory.Delete(dir, true);
    }

    // What this build shows where does not depend on the folder: found once for all the cases.
    private static readonly Lazy<IReadOnlyDictionary<string, List<ContentPlace>>> ShownOn = new(ContentUse.Probe);

    /// <summary>
    /// Runs the report with its default budget and returns the exit code with all the text written.
    /// Tests hand the text to Assert.True as the message, so that a wrong code shows the whole
    /// report.
    /// </summary>
    private static (int Code, string Text) Report(string dir)
    {
        var output = new StringWriter();
        // The pack's videos are the same in every copy: each is opened by ffmpeg once for all the cases.
        var code = ContentReport.Run(dir, new DesktopMediaDecoder(), new RememberedVideos(), output, shownOn: ShownOn.Value);
        return (code, output.ToString());
    }

    /// <summary>
    /// Returns a whole copy of the example pack with nothing wrong in it yet: the caller does the
    /// damage. Working on a copy keeps the committed pack as it is for the other tests.
    /// </summary>
    private string Damaged()
    {
        var dir = ExamplePack.Copy();
        _temp.Add(dir);
        return dir;
    }

    /// <summary>
    /// An empty folder with the ad unit id file only (null: without it), and the pack's files named
    /// in <paramref name="also"/>: the ad unit id cases need not check a whole pack each.
    /// </summary>
    private string AdIdOnly(string? json, params string[] also)
    {
        var dir = Directory.CreateTempSubdirectory("pc-adid-").FullName;
        _temp.Add(dir);
        // The ad unit id file's own folder is made even when json is null, so that a test can put
        // something else at that path afterwards.
        Directory.CreateDirectory(Path.Combine(dir, Path.GetDirectoryName(ContentReport.AdIdFile)!));
        // The encoding writes no byte order mark of its own. A mark is in the file only when the
        // json text itself starts with U+FEFF, which one of the cases below relies on.
        if (json != null) File.WriteAllText(Path.Combine(dir, ContentReport.AdIdFile), json, new System.Text.UTF8Encoding(false));
        foreach (var file in also)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, file))!);
            // The copy does not overwrite, so a file named twice, or the ad unit id file named
            // beside a json text, throws here.
            File.Copy(Path.Combine(ExamplePack.Folder, file), Path.Combine(dir, file));
        }
        return dir;
    }

    /// <summary>
    /// Reads the committed pack in place, as nothing is changed. The count of 23 and the places
    /// matched below follow the pack and the scenes: adding a file to the pack changes the number
    /// here and in the other tests that count.
    /// </summary>
    [Fact]
    public void the_example_pack_is_complete()
    {
        var (code, text) = Report(ExamplePack.Folder);

        Assert.True(code == 0, text);
        Assert.DoesNotContain("refused", text);
        Assert.DoesNotContain("missing", text);
        Assert.DoesNotContain("not checked", text);
        // The animations are used, so their pictures and videos are not tried.
        Assert.Contains("-> uses AppResource/begin.gif", text);
        Assert.Contains("-> uses AppResource/mapGen.gif", text);
        Assert.Contains("-> uses AppResource/playNoWeapon.gif", text);
        Assert.Matches(@"Audio/Bgm\.mp3 .* USED: usable", text);
        Assert.Contains("OK: all 23 present files can be used.", text);
        Assert.DoesNotContain("WARNING", text);
        // Where each file shows comes from the scenes of this build.
        Assert.Matches(@"Play/monsterNoWeapon\.png +play +USED", text);
        Assert.Matches(@"Audio/Bgm\.mp3 +home, play +USED", text);
        Assert.Matches(@"Logo/logo\.png +splash, home +USED", text);
        Assert.Matches(@"AdIDText/AndroidAdID\.json +\(ads\) +USED", text);
    }

    /// <summary>
    /// Each change to the copy is a slip that leaves every remaining file readable, so the report
    /// has to warn and still return 0.
    /// </summary>
    [Fact]
    public void what_an_author_would_miss_is_warned_about_without_failing()
    {
        var dir = Damaged();
        File.Copy(Path.Combine(dir, "Play/monster.png"), Path.Combine(dir, "Play/monster.jpg"));
        File.WriteAllBytes(Path.Combine(dir, "Play/extra.png"), MediaFixtures.Png(8, 8));
        Directory.CreateDirectory(Path.Combine(dir, "Sounds"));
        // This sound switches the replacing of all effect sounds. With it gone, launch.mp3 is
        // still usable but goes unused, which is asserted below.
        File.Delete(Path.Combine(dir, "Audio/XuLi.mp3"));
        // Two frames are one short of the three an animation needs. The GIF does decode, so the
        // chain ends there with nothing shown, and begin.png is reported as not tried.
        File.WriteAllBytes(Path.Combine(dir, "AppResource/begin.gif"), MediaFixtures.Gif(2, w: 64, h: 36));
        File.WriteAllBytes(Path.Combine(dir, "Play/monsterNoWeapon.png"), MediaFixtures.Png(400, 100));

        var (code, text) = Report(dir);

        Assert.True(code == 0, text);
        Assert.Contains("WARNING: Play/monster.jpg: a wrong extension, the game reads Play/monster.png", text);
        Assert.Contains("WARNING: Play/extra.png: not a name the game reads; in Play/ it reads", text);
        Assert.Contains("WARNING: Sounds/: a folder the game does not read.", text);
        Assert.Contains("are not used: the game replaces its effect sounds only once Audio/XuLi.mp3 has loaded", text);
        Assert.Matches(@"Audio/launch\.mp3 +play +not used \(usable \(", text);
        Assert.Contains("WARNING: AppResource/begin.gif has 2 frame(s)", text);
        Assert.Contains("-> nothing: AppResource/begin.gif has fewer than 3 frames", text);
        Assert.Matches(@"AppResource/begin\.png +home +not tried", text);
        Assert.Contains("WARNING: Play/monsterNoWeapon.png is 400x100, the built-in picture 96x96", text);
    }

    /// <summary>A PNG whose header declares <paramref name="depth"/> bits of colour type <paramref name="colour"/>, its checksum made good.</summary>
    private static byte[] PngHeaderOf(int depth, int colour)
    {
        // In a PNG the 8 byte signature and the 4 byte chunk length come first, so the header
        // chunk's type is at 12, the width at 16, the height at 20, the bit depth at 24 and the
        // colour type at 25.
        var png = MediaFixtures.Png(8, 8);
        png[24] = (byte)depth;
        png[25] = (byte)colour;
        // The checksum covers the chunk's type and its 13 data bytes, 17 bytes from offset 12, and
        // is stored big-endian at 29. Without this step the header would also have a wrong
        // checksum, and the refusal could name that instead of the depth or colour type.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), PictureFixtures.Crc(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>A GIF whose canvas and only frame are <paramref name="w"/> x <paramref name="h"/>.</summary>
    private static byte[] GifOfCanvas(int w, int h)
    {
        // Only the low byte of each size is kept, and the high bytes are written as 0 below. Sizes
        // must therefore be 0 to 255: 256 would come out as 0.
        byte lw = (byte)w, lh = (byte)h;
        // The order is signature, canvas size, three zero bytes (so no global colour table), the
        // image block at 0x2C with its position and size, the compressed data in one block of 2
        // bytes, and the trailer 0x3B.
        return [.. "GIF89a"u8, lw, 0, lh, 0, 0, 0, 0, 0x2C, 0, 0, 0, 0, lw, 0, lh, 0, 0, 2, 2, 0x44, 0x01, 0, 0x3B];
    }

    /// <summary>
    /// Replaces the file if it is there. The folder it goes in must exist already, which it does
    /// for the pack's own folders.
    /// </summary>
    private static void Plant(string dir, string file, byte[] bytes) => File.WriteAllBytes(Path.Combine(dir, file), bytes);

    // Each case plants one thing in a copy of the example pack; the report must say it as it is.
    private static readonly Dictionary<string, (Action<string> Plant, string[] Said, string[] NotSaid)> Letter = new()
    {
        ["the coin sound that nothing plays"] = (_ => { }, [@"Audio/BuyPiFu\.mp3 +not by this build +USED", @"loaded but not shown or played by this build \(Audio/BuyPiFu\.mp3\)"], [@"Audio/BuyPiFu\.mp3 +play"]),
        ["a larger monster, fitted into its box on the home screen"] = (d => Plant(d, "Play/monster.png", MediaFixtures.Png(280, 192)), [@"^OK: all 23 present files can be used\."], ["Play/monster.png is", "times as large"]),
        ["a square logo in the logo's box"] = (d => Plant(d, "Logo/logo.png", MediaFixtures.Png(700, 700)),
            [@"Logo/logo\.png is 700x700, the built-in picture 700x240: on the splash and home screens it is fitted into the built-in picture's box and keeps its own shape, taller, so it fills less of the box\."], ["times as large"]),
        ["a higher ground, on a box and across the play screen"] = (d => Plant(d, "Begin/ditu.png", MediaFixtures.Png(4000, 340)),
            [@"Begin/ditu\.png is 4000x340, the built-in picture 2000x170: on the play screen it is fitted across the screen's width and will look 2 times as high\."], ["home screen it"]),
        ["a wide monster on the tower"] = (d => Plant(d, "Play/monsterNoWeapon.png", MediaFixtures.Png(400, 100)),
            [@"Play/monsterNoWeapon\.png is 400x100, the built-in picture 96x96: on the play screen it will look 2\.1 times as large and wider in shape \(pictures there show at 100 pixels a unit\)\."], []),
        ["a GIF of 2 frames"] = (d => Plant(d, "AppResource/begin.gif", MediaFixtures.Gif(2, w: 64, h: 36)),
            [@"^OK, BUT NOT ALL WILL SHOW: all 23 present files can be read; 16 will show; 3 will not show \(AppResource/begin\.gif, AppResource/begin\.png, AppResource/begin\.mp4; see the warnings\)"],
            ["OK: all"]),
        ["a video beside a still picture"] = (d => File.Delete(Path.Combine(d, "AppResource/begin.gif")),
            [@"WARNING: AppResource/begin\.mp4 is not tried: the game plays the video only when neither the GIF nor the still picture can be used, and AppResource/begin\.png is used; delete AppResource/begin\.png to play the video\."], []),
        ["an empty video"] = (d => { File.Delete(Path.Combine(d, "AppResource/begin.gif")); File.Delete(Path.Combine(d, "AppResource/begin.png")); Plant(d, "AppResource/begin.mp4", []); },
            [@"AppResource/begin\.mp4 .*refused: not decodable \(the file is empty\)"], ["moov", "@ 0x"]),
        ["a video cut short"] = (d => { File.Delete(Path.Combine(d, "AppResource/begin.gif")); File.Delete(Path.Combine(d, "AppResource/begin.png")); Plant(d, "AppResource/begin.mp4", MediaFixtures.Mp4()[..(MediaFixtures.Mp4().Length / 3)]); },
            [@"AppResource/begin\.mp4 .*refused: not decodable \(not a video that decodes: cut short, no index"], ["@ 0x", "[mov"]),
        ["a PNG of colour type 1"] = (d => Plant(d, "Logo/logo.png", PngHeaderOf(8, 1)), [@"Logo/logo\.png .*refused: not decodable \(damaged header: 1 is not a PNG colour type\)"], ["truncated"]),
        ["a PNG of colour type 7"] = (d => Plant(d, "Logo/logo.png", PngHeaderOf(8, 7)), [@"refused: not decodable \(damaged header: 7 is not a PNG colour type\)"], ["truncated"]),
        ["an RGB PNG of 4 bits"] = (d => Plant(d, "Logo/logo.png", PngHeaderOf(4, 2)), [@"refused: not decodable \(damaged header: a bit depth of 4 is not allowed for RGB \(only 8, 16\)\)"], ["truncated"]),
        ["a palette PNG of 16 bits"] = (d => Plant(d, "Logo/logo.png", PngHeaderOf(16, 3)), [@"damaged header: a bit depth of 16 is not allowed for a palette \(only 1, 2, 4, 8\)"], ["truncated"]),
        ["an RGBA PNG of 3 bits"] = (d => Plant(d, "Logo/logo.png", PngHeaderOf(3, 6)), [@"damaged header: a bit depth of 3 is not allowed for RGBA \(only 8, 16\)"], ["truncated"]),
        ["a GIF of width 0"] = (d => Plant(d, "AppResource/playNoWeapon.gif", GifOfCanvas(0, 6)), [@"AppResource/playNoWeapon\.gif .*refused: not decodable \(the picture has a width or height of 0 \(0x6\)\)"], ["known format"]),
        ["an MP3 of a lone VBR tag"] = (d => Plant(d, "Audio/Bgm.mp3", LoneVbrTag()), [@"Audio/Bgm\.mp3 .*refused: not decodable \(no sound: "], ["0.0 s"]),
        ["an MP3 cut in a frame's header"] = (d => Plant(d, "Audio/Bgm.mp3", LoneVbrTag(2)), [@"Audio/Bgm\.mp3 .*refused: not decodable \(no sound: "], ["0.0 s"]),
    };

    /// <summary>The header frame of a VBR MP3 alone, and <paramref name="more"/> bytes of the frame after it.</summary>
    private static byte[] LoneVbrTag(int more = 0)
    {
        // The cut below counts from the start of the array, so the bytes must begin with the first
        // frame: Untagged comes before the frames are measured.
        var mp3 = Mp3Fixtures.Untagged(Mp3Fixtures.Vbr());
        // An MP3 frame header has 4 bytes, so with more = 2 the data ends in the middle of the
        // second frame's header, and with 0 it ends right after the first frame.
        return mp3[..(Mp3Fixtures.Frames(mp3)[0].Length + more)];
    }

    /// <summary>
    /// Only the names go to the test runner, and the test looks up the rest by name. A new entry in
    /// the dictionary becomes a test case without a change here.
    /// </summary>
    public static TheoryData<string> LetterCases => [.. Letter.Keys];

    /// <summary>
    /// The texts in Said are regular expressions that must each match, while those in NotSaid are
    /// plain text that must not occur. A dot or bracket therefore needs escaping in the first and
    /// not in the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(LetterCases))]
    public void the_report_says_what_is_so(string planted)
    {
        var (plant, said, notSaid) = Letter[planted];
        var dir = Damaged();
        plant(dir);

        // The exit code is dropped, as the cases mix folders that pass with folders that fail.
        var (_, text) = Report(dir);

        // With Multiline a ^ matches at the start of every line and not just at the start of the
        // report. Since a dot does not match a line break, each pattern has to be met within one
        // line.
        var options = System.Text.RegularExpressions.RegexOptions.Multiline;
        foreach (var line in said) Assert.True(System.Text.RegularExpressions.Regex.IsMatch(text, line, options), $"no line matches {line} in\n{text}");
        foreach (var line in notSaid) Assert.False(text.Contains(line, StringComparison.Ordinal), $"'{line}' is said in\n{text}");
    }

    /// <summary>
    /// The number in the message is compared with the files found on disk, not with a fixed count.
    /// README.md is left out, as the export writes it beside the content and does not count it.
    /// </summary>
    [Fact]
    public void the_export_counts_every_file_it_writes_and_names_the_coin_sound_as_unplayed()
    {
        var dir = Directory.CreateTempSubdirectory("pc-export-").FullName;
        _temp.Add(dir);
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = ContentExport.Run(dir, ExamplePack.Folder, new DesktopMediaDecoder(), output, errors);

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "README.md").ToList();
        Assert.Contains($"Wrote the built-in content ({files.Count} files)", output.ToString());
        Assert.Matches(@"\| `Audio/BuyPiFu\.mp3` \| .* \| not by this build \|", File.ReadAllText(Path.Combine(dir, "README.md")));
    }

    /// <summary>
    /// The reverse of leaving XuLi.mp3 out: with that file there the built-in effects are all
    /// replaced, so one missing effect falls silent instead of keeping its built-in sound. It
    /// remains a warning, with exit code 0.
    /// </summary>
    [Fact]
    public void with_the_charge_sound_there_a_missing_effect_is_warned_to_play_silence()
    {
        var dir = Damaged();
        File.Delete(Path.Combine(dir, "Audio/launch.mp3"));

        var (code, text) = Report(dir);

        Assert.True(code == 0, text);
        Assert.Contains("WARNING: Audio/XuLi.mp3 is there, so the game replaces all its effect sounds together: Audio/launch.mp3 is not usable, so that effect plays no sound at all.", text);
    }

    /// <summary>
    /// Five files are spoiled in five ways and one is deleted. The pack's 23 files less mapGen.gif
    /// make 22 present, and 5 of them are refused: the folder standing in for monster.png and the
    /// wrongly cased bgm.mp3 both count as present.
    /// </summary>
    [Fact]
    public void a_damaged_copy_fails_and_names_every_reason()
    {
        var dir = Damaged();
        var logo = Path.Combine(dir, "Logo/logo.png");
        // The first 300 bytes keep the PNG signature and header, so the reason given is a
        // truncated file and not an unknown format.
        File.WriteAllBytes(logo, File.ReadAllBytes(logo)[..300]);
        File.Move(Path.Combine(dir, "Audio/Bgm.mp3"), Path.Combine(dir, "Audio/bgm.mp3"));
        File.WriteAllBytes(Path.Combine(dir, "Weapon/playMeapon.png"), MediaFixtures.PngDeclaring(5000, 5000));
        // The file has to go first, as a directory cannot be created where a file of that name
        // exists.
        File.Delete(Path.Combine(dir, "Play/monster.png"));
        Directory.CreateDirectory(Path.Combine(dir, "Play/monster.png"));
        // A GIF that is there but does not decode ends its chain without a fallback. The missing
        // mapGen.gif below is the contrast: its chain moves on to the still picture.
        File.WriteAllText(Path.Combine(dir, "AppResource/begin.gif"), "no GIF here");
        File.Delete(Path.Combine(dir, "AppResource/mapGen.gif"));

        var (code, text) = Report(dir);

        Assert.Equal(1, code);
        Assert.Contains("Logo/logo.png", text);
        Assert.Contains("refused: not decodable (the file is truncated)", text);
        Assert.Contains("refused: wrong letter case (found Audio/bgm.mp3", text);
        Assert.Contains("refused: too large (5000x5000 pixels", text);
        Assert.Contains("refused: unreadable (a folder is in its place)", text);
        Assert.Contains("tries no fallback", text);
        // The map GIF is gone, so its still picture takes over.
        Assert.Contains("-> uses AppResource/mapGen.png", text);
        Assert.Contains("NOT OK: 5 of 22 present files cannot be used", text);
    }

    /// <summary>
    /// The two pictures give the report something to count, so the total of 2 shows that the
    /// missing ad unit id file is left out of it.
    /// </summary>
    [Fact]
    public void a_missing_ad_unit_id_file_is_a_warning_as_the_game_goes_on_without_ads()
    {
        var dir = AdIdOnly(null, "Logo/logo.png", "Begin/ditu.png");

        var (code, text) = Report(dir);

        Assert.True(code == 0, text);
        Assert.Contains("WARNING: AdIDText/AndroidAdID.json is missing; the game runs without ads.", text);
        Assert.Contains("-> no ad unit ids: the game runs without ads", text);
        // The ad unit id file is not counted among the usable files, nor called refused.
        Assert.Contains("OK: all 2 present files can be used.", text);
        Assert.DoesNotContain("refused", text);
    }

    /// <summary>
    /// Absence is only a warning, but anything found at the path counts as present and is refused.
    /// The logo and the ad unit id file make 2 present files, 1 of them unusable.
    /// </summary>
    [Theory]
    [InlineData("folder", "a folder is in its place")]
    [InlineData("fifo", "a named pipe, not a regular file")]
    [InlineData("device link", "a character device, not a regular file")]
    [InlineData("too large", "the game reads files of at most 256 MB")]
    public void an_ad_unit_id_file_that_is_there_but_cannot_be_used_fails_whatever_is_in_its_place(string how, string reason)
    {
        var dir = AdIdOnly(null, "Logo/logo.png");
        var file = Path.Combine(dir, ContentReport.AdIdFile);
        // Keeps the special file alive until the test ends. The two null cases need nothing held,
        // and using accepts null; what they put at the path is made below.
        using var held = how switch
        {
            "folder" => null,
            "too large" => null,
            _ => Testing.SpecialFile.Make(how, file),
        };
        if (how == "folder") Directory.CreateDirectory(file);
        if (how == "too large")
            using (var f = new FileStream(file, FileMode.CreateNew)) f.SetLength(300L * 1024 * 1024); // a hole: no disk taken

        var (code, text) = Report(dir);

        Assert.True(code == 1, text);
        Assert.Contains(reason, text);
        Assert.Contains("-> no ad unit ids: the game runs without ads", text);
        Assert.Contains("NOT OK: 1 of 2 present files cannot be used", text);
    }

    /// <summary>
    /// Exit code 1 together with no WARNING shows that the misnamed file is refused once and not
    /// reported as missing as well.
    /// </summary>
    [Fact]
    public void a_wrong_letter_case_ad_unit_id_file_is_still_refused_as_the_author_meant_to_ship_it()
    {
        var dir = AdIdOnly(null);
        File.Copy(Path.Combine(ExamplePack.Folder, ContentReport.AdIdFile), Path.Combine(dir, "AdIDText/androidAdID.json"));

        var (code, text) = Report(dir);

        Assert.Equal(1, code);
        Assert.Contains("refused: wrong letter case (found AdIDText/androidAdID.json", text);
        Assert.DoesNotContain("WARNING", text);
    }

    /// <summary>
    /// The folder holds no other content, so the exit code hangs on the json alone. The cases are a
    /// section left out, an entry with a key and no id, a number in place of a string, and text
    /// that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"Banner\": [], \"Interstitial\": [], \"Reward\": []}", "no \"RewardedInterstitial\" section")]
    [InlineData("{\"Banner\": [[\"B1\"]], \"Interstitial\": [], \"Reward\": [], \"RewardedInterstitial\": []}", "entry 1 holds a key but no ad unit id")]
    [InlineData("{\"Banner\": [[\"B1\", 5]], \"Interstitial\": [], \"Reward\": [], \"RewardedInterstitial\": []}", "holds a number where a string belongs")]
    [InlineData("[1, 2", "not valid JSON")]
    public void a_malformed_ad_unit_id_file_fails(string json, string reason)
    {
        var dir = AdIdOnly(json);

        var (code, text) = Report(dir);

        Assert.Equal(1, code);
        Assert.Contains(reason, text);
    }

    /// <summary>
    /// The sections after Banner, all valid and without the outer braces. Each case adds the braces
    /// and its own Banner, so only Banner can decide the result.
    /// </summary>
    private const string Rest = "\"Interstitial\": [[\"I1\", \"i1\"]], \"Reward\": [], \"RewardedInterstitial\": []";

    /// <summary>
    /// In the first case the text starts with a byte order mark, which must be accepted. The other
    /// two hold the same two Banner sections in opposite order, and only the order changes the code
    /// from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"Banner\": [[\"B1\", \"b1\"]], " + Rest + "}", 0)]
    // A section given twice counts by its first copy, as the game reads it.
    [InlineData("{\"Banner\": [[\"B1\", \"b1\"]], \"Banner\": [[\"B1\"]], " + Rest + "}", 0)]
    [InlineData("{\"Banner\": [[\"B1\"]], \"Banner\": [[\"B1\", \"b1\"]], " + Rest + "}", 1)]
    public void the_ad_unit_id_file_is_judged_as_the_game_reads_it(string json, int expected)
    {
        var dir = AdIdOnly(json);

        var (code, text) = Report(dir);

        Assert.True(code == expected, text);
    }

    [Fact]
    public void a_video_larger_than_2_gb_is_checked_without_reading_it_whole()
    {
        var dir = Damaged();
        // The GIF and the still picture come before the video in the chain, so both must go for
        // the video to be tried at all.
        File.Delete(Path.Combine(dir, "AppResource/begin.gif"));
        File.Delete(Path.Combine(dir, "AppResource/begin.png"));
        // A playable video, its index first, padded with a hole to past 2 GB (the hole takes no disk).
        var video = Path.Combine(dir, "AppResource/begin.mp4");
        File.WriteAllBytes(video, Media.MediaFixtures.Mp4IndexFirst());
        // 2200 MB is 2,306,867,200 bytes, more than the 2,147,483,647 an int can hold, so the file
        // cannot be read into one byte array. The result also shows that the 256 MB limit on other
        // files does not refuse a video.
        using (var f = new FileStream(video, FileMode.Open)) f.SetLength(2200L * 1024 * 1024);

        var (code, text) = Report(dir);

        Assert.True(code == 0, text);
        Assert.Matches(@"AppResource/begin\.mp4 .* USED: usable \(32x24", text);
    }

    [Fact]
    public void an_empty_folder_lists_every_file_looked_for_as_missing_and_passes()
    {
        var dir = Directory.CreateTempSubdirectory("pc-empty-").FullName;
        _temp.Add(dir);

        var (code, text) = Report(dir);

        // Every file is optional, the ad unit ids too.
        Assert.True(code == 0, text);
        Assert.Contains("WARNING: AdIDText/AndroidAdID.json is missing", text);
        // Walks the table itself, so a file added there must be listed by the report too, with no
        // change to this test.
        foreach (var slot in ContentSlot.All)
            foreach (var file in slot.Files)
                Assert.Contains(file.RelativePath, text);
        Assert.Contains("nothing: the video URL is set", text);
        Assert.DoesNotContain("refused", text);
    }

    /// <summary>
    /// Code 2 keeps a mistyped path apart from a folder whose content is refused, which gives 1.
    /// </summary>
    [Fact]
    public void a_folder_that_is_not_there_is_a_usage_error()
    {
        Assert.Equal(2, Report("/no/such/content/folder").Code);
    }

    /// <summary>
    /// The case of mapGen.mp4 stands behind a GIF that is used, so it shows that a file the game
    /// would not reach is still refused and still fails the report.
    /// </summary>
    [Theory]
    [InlineData("fifo", "AppResource/begin.gif", "unreadable (a named pipe, not a regular file)")]
    [InlineData("device link", "Audio/Bgm.mp3", "unreadable (a character device, not a regular file)")]
    [InlineData("socket", "Logo/logo.png", "unreadable (a socket, not a regular file)")]
    [InlineData("fifo", "AppResource/mapGen.mp4", "unreadable (a named pipe, not a regular file)")]
    [InlineData("sparse", "Play/monster.png", "too large (300 MB; the game reads files of at most 256 MB)")]
    public async Task a_pipe_a_device_or_an_oversized_file_is_refused_in_one_line_without_reading_it(string kind, string file, string reason)
    {
        var dir = Damaged();
        var path = Path.Combine(dir, file);
        // The path must be free before the special file is made there. For the sparse case
        // File.Create would have replaced the file anyway.
        File.Delete(path);
        using var keep = kind == "sparse" ? null : SpecialFile.Make(kind, path);
        if (kind == "sparse")
        {
            // Closed at the end of this block, before the report opens the file. Setting the
            // length alone gives 300 MB without writing them.
            using var f = File.Create(path);
            f.SetLength(300L * 1024 * 1024);
        }
        // A pipe that nobody writes to would block the report for ever: give it a bound. A file read
        // whole would end as "not decodable", not with these reasons.
        var (code, text) = await Task.Run(() => Report(dir)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(1, code);
        // Exactly one line may say refused, so the planted file must not spoil the report on any
        // other.
        Assert.Single(text.Split("\n"), l => l.Contains("refused:", StringComparison.Ordinal));
        Assert.Matches(System.Text.RegularExpressions.Regex.Escape(file) + " +.*refused: " + System.Text.RegularExpressions.Regex.Escape(reason), text);
    }

    /// <summary>
    /// Calls the report directly, as the helper above leaves the budget at its default.
    /// </summary>
    [Fact]
    public void content_past_the_total_budget_is_refused_naming_the_slot_and_its_fallback_is_reported()
    {
        var output = new StringWriter();

        // The pictures before the map take 2 MB decoded; the map's 2.3 MB pass a budget of 3 MB.
        var code = ContentReport.Run(ExamplePack.Folder, new DesktopMediaDecoder(), new FfmpegVideoDecoder(), output, 3L * 1024 * 1024, ShownOn.Value);

        var text = output.ToString();
        Assert.Equal(1, code);
        // The map is 2000 x 300 pixels of 4 bytes, 2,400,000 bytes or about 2.3 MB, which the
        // message rounds to 2. With the 2 MB already taken that makes about 4.3 MB against a
        // budget of 3.
        Assert.Matches(@"Map/map\.png .* refused: too large \(2000x300, but 2 MB decoded pass the budget of 3 MB for all content, 2 MB of it taken by the slots above\)", text);
        // A GIF past the budget stops its chain, as one that does not decode.
        Assert.Matches(@"AppResource/begin\.png .* not tried: usable", text);
    }
}
