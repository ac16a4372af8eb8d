/*
 * Covers how the ad id file becomes the table from placement key to ad id that a banner or
 * interstitial wrapper works with. The JSON arrives in one of three ways: from a content folder
 * through InitJson, as the idFile text of an AdWorld, or straight through Accept. A wrapper made
 * afterwards builds its table from the holder's current document. Its constructor takes no world,
 * so each test sets up its AdWorld first. Input that cannot be used is expected to end in a logged
 * line and a smaller or empty table, not in an exception.
 */
using System.Text;
using Ad.Google;
using Ad.Tool;
using AdSdk;
using Engine;

namespace Game.Tests.Ads;

public sealed class AdIdFileTests
{
    /// <summary>A banner wrapper whose id table a test can read.</summary>
    private sealed class BannerTable(string key, bool isTest = false) : GoogleBanner(key, AdPosition.Top, isTest)
    {
        /// <summary>
        /// Re-exposes the inherited dictID, so a test sees the table as the wrapper's constructor
        /// built it.
        /// </summary>
        public IReadOnlyDictionary<string, string> Table => dictID;
        public string Key => adkey;
    }

    private sealed class InterstitialTable(string key) : GoogleInterstitial(key, false)
    {
        public IReadOnlyDictionary<string, string> Table => dictID;
    }

    /// <summary>
    /// Makes a fresh content root with an AdIDText folder. Bytes win over text; with both null the
    /// folder stays empty, which is the missing-file case. Text is written without a byte order
    /// mark, so a mark is there only when a test passes it in bytes.
    /// </summary>
    private static string TempContent(string? json, byte[]? bytes = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "pagoda-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "AdIDText"));
        var file = Path.Combine(root, "AdIDText", "AndroidAdID.json");
        if (bytes != null) File.WriteAllBytes(file, bytes);
        else if (json != null) File.WriteAllText(file, json, new UTF8Encoding(false));
        return root;
    }

    [Fact]
    public void the_shipped_file_is_read_from_the_content_folder_and_its_sections_looked_up()
    {
        using var w = new AdWorld(idFile: null, contentRoot: AdWorld.RepoAssets());
        var calls = 0;
        w.Holder.InitJson("AndroidAdID", () => calls++);
        w.PumpUntil(() => calls > 0);
        // Two more frames, so that a second callback would show up in the count.
        w.Pump(2);

        Assert.Equal(1, calls);
        var text = File.ReadAllText(Path.Combine(AdWorld.RepoAssets(), "AdIDText", "AndroidAdID.json"));
        Assert.Contains("json内容：" + text, w.Lines);
        var banner = w.Holder.GetObjectsByKeys<string>("Banner")!;
        Assert.Equal(["B1", "Test"], banner.Select(e => e[0]));
        Assert.Equal(["I1", "Test"], w.Holder.GetObjectsByKeys<string>("Interstitial")!.Select(e => e[0]));
        // An empty section gives an empty list; a null result would fail here.
        Assert.Empty(w.Holder.GetObjectsByKeys<string>("Reward")!);
        Assert.Empty(w.Holder.GetObjectsByKeys<string>("RewardedInterstitial")!);
        Assert.All(banner.Concat(w.Holder.GetObjectsByKeys<string>("Interstitial")!), e => Assert.True(HouseAdSdk.IsWellFormedAdUnitId(e[1])));
        // The one-level and single-value lookups read the same document.
        Assert.Equal(["B1", "house-banner-b1"], w.Holder.GetObjectsByKey<string[]>("Banner")![0]);
        // Null because the section is an array of rows and cannot be read as one string.
        Assert.Null(w.Holder.GetObjectByKey<string>("Banner"));
    }

    [Fact]
    public void a_missing_file_logs_only_the_read_error_and_never_calls_back()
    {
        using var w = new AdWorld(idFile: null, contentRoot: TempContent(json: null));
        var calls = 0;
        w.Holder.InitJson("AndroidAdID", () => calls++);
        w.PumpUntil(() => w.Lines.Count > 0);
        // The wait ends at the first logged line; ten further frames give a late callback or a
        // second line the chance to appear.
        w.Pump(10);

        Assert.Equal(0, calls);
        Assert.False(w.Holder.IsLoaded);
        var line = Assert.Single(w.Capture.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("File not found:", line.Text, StringComparison.Ordinal);
        Assert.EndsWith("/AdIDText/AndroidAdID.json", line.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"Banner\": [[\"B1\", \"x\"]")]                 // cut short
    [InlineData("{\"Banner\": [[\"B1\" \"x\"]]}")]                // missing comma
    [InlineData("")]
    [InlineData("{'Banner': []}")]
    public void text_that_is_not_json_logs_one_clear_line_and_never_calls_back(string text)
    {
        using var w = new AdWorld(idFile: null, contentRoot: TempContent(text));
        var calls = 0;
        w.Holder.InitJson("AndroidAdID", () => calls++);
        w.PumpUntil(() => w.Lines.Count > 0);
        w.Pump(10);

        Assert.Equal(0, calls);
        // A successful read echoes the file's content under this prefix; refused text must not be
        // echoed.
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("json内容：", StringComparison.Ordinal));
        Assert.StartsWith("广告ID文件不是有效的JSON：", Assert.Single(w.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void nesting_deeper_than_the_reader_allows_is_refused_without_a_crash()
    {
        // The brackets balance, so depth alone is what makes this text unacceptable. A stack
        // overflow in a recursive reader would end the whole test process, since .NET cannot catch
        // it.
        var deep = "{\"Banner\": " + new string('[', 5000) + new string(']', 5000) + "}";
        using var w = new AdWorld(idFile: null);
        Assert.False(w.Holder.Accept(deep, () => Assert.Fail("called back")));
        Assert.StartsWith("广告ID文件不是有效的JSON：", Assert.Single(w.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void a_byte_order_mark_is_accepted()
    {
        var body = Encoding.UTF8.GetBytes("{\"Banner\": [[\"B1\", \"house-banner-b1\"]]}");
        // The three leading bytes are the UTF-8 byte order mark, which is not part of the JSON
        // itself.
        using var w = new AdWorld(idFile: null, contentRoot: TempContent(null, [0xEF, 0xBB, 0xBF, .. body]));
        var calls = 0;
        w.Holder.InitJson("AndroidAdID", () => calls++);
        w.PumpUntil(() => calls > 0);

        Assert.Equal("house-banner-b1", new BannerTable("B1").Table["B1"]);
    }

    [Fact]
    public void a_second_successful_read_replaces_the_first_document()
    {
        using var w = new AdWorld(idFile: "{\"Banner\": [[\"B1\", \"first\"]]}");
        // Read once before: the sections are kept per document, not for good.
        Assert.Equal("first", new BannerTable("B1").Table["B1"]);
        // Accept works at once, without a frame in between, and allows a null callback.
        Assert.True(w.Holder.Accept("{\"Banner\": [[\"B1\", \"second\"]]}", null));
        Assert.Equal("second", new BannerTable("B1").Table["B1"]);
        // A failed read keeps what was there.
        Assert.False(w.Holder.Accept("{", null));
        Assert.Equal("second", new BannerTable("B1").Table["B1"]);
    }

    /// <summary>
    /// The rows fix these rules. The first of two equal keys or sections wins, and values after the
    /// second are ignored. An empty row is dropped silently, while a row with only a key is dropped
    /// with a message and does not claim the key: ["B1"] followed by ["B1", "later"] gives
    /// B1=later. One value of the wrong type empties the whole table. Section names are
    /// case-sensitive, and keys and ids keep their spaces. Messages count rows from 1, but the JSON
    /// path in them counts from 0.
    /// </summary>
    public static TheoryData<string, string[], string?> Tables => new()
    {
        // file, the table built from "Banner" as key=id pairs, the one line logged (a fragment), or null
        { """{"Banner": [["B1", "first"], ["B1", "second"]]}""", ["B1=first"], null },
        { """{"Banner": [["B1", "id", "extra"]]}""", ["B1=id"], null },
        { """{"Banner": [[], ["B1", "id"]]}""", ["B1=id"], null },
        { """{"Banner": []}""", [], null },
        { """{"Banner": [["B1", "  padded  "]]}""", ["B1=  padded  "], null },
        { """{"Banner": [[" B1 ", "spaced key"], ["B1", "plain"]]}""", [" B1 =spaced key", "B1=plain"], null },
        { """{"Banner": [["B1", "a"]], "Banner": [["B1", "b"]]}""", ["B1=a"], null },
        { """{"Banner": [["B1"], ["B1", "later"], ["B2", "x"]]}""", ["B1=later", "B2=x"], "第1项只有广告位\"B1\"，没有广告ID，已跳过" },
        { """{"banner": [["B1", "id"]]}""", [], "广告ID文件缺少\"Banner\"部分，Banner广告位表为空" },
        { """{"Interstitial": [["B1", "id"]]}""", [], "广告ID文件缺少\"Banner\"部分" },
        { """{"Banner": [["B1", 5]]}""", [], "广告ID文件的\"Banner\"部分不是所需的类型，位置 $[0][1]，Banner广告位表为空" },
        { """{"Banner": [null, ["B1", "id"]]}""", [], "\"Banner\"部分第1项不是字符串数组，Banner广告位表为空" },
        { """{"Banner": [["B1", null]]}""", [], "\"Banner\"部分第1项不是字符串数组" },
        { """{"Banner": null}""", [], "\"Banner\"部分为null" },
        { """{"Banner": {"B1": "id"}}""", [], "\"Banner\"部分不是所需的类型" },
        { """{"Banner": "B1"}""", [], "\"Banner\"部分不是所需的类型" },
        { """{"Banner": [[["B1", "id"]]]}""", [], "\"Banner\"部分不是所需的类型" },
        { """{"Banner": [["B1", ["id"]]]}""", [], "\"Banner\"部分不是所需的类型" },
        { """[["B1", "id"]]""", [], "广告ID文件不是JSON对象" },
        { "null", [], "广告ID文件不是JSON对象" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void the_id_table_keeps_what_the_section_holds_and_names_what_it_cannot_read(string file, string[] expected, string? problem)
    {
        using var w = new AdWorld(idFile: file);
        // Setting up the world may log lines of its own, so only lines after this count are
        // judged.
        var before = w.Lines.Count;

        // Each request's wrapper builds its table and says what it cannot read, the section read once or not.
        for (var request = 0; request < 2; request++)
        {
            var table = new BannerTable("B1").Table;

            Assert.Equal(expected, table.Select(p => p.Key + "=" + p.Value));
            var logged = w.Lines.Skip(before).ToList();
            if (problem == null) Assert.Empty(logged);
            else Assert.Contains(problem, Assert.Single(logged), StringComparison.Ordinal);
            // Moves the baseline forward, so the second wrapper must log the problem again; a
            // message given once per document would fail.
            before = w.Lines.Count;
        }
    }

    [Fact]
    public void a_lookup_before_any_read_gives_an_empty_table_and_a_missing_placement()
    {
        using var w = new AdWorld(idFile: null);
        var banner = new BannerTable("B1");
        Assert.Empty(banner.Table);
        Assert.Equal("广告ID文件尚未读取，Banner广告位表为空", Assert.Single(w.Lines));
        // With no id for B1, Load logs the gap and creates no ad.
        banner.Load(null);
        Assert.Equal("GoogleBanner广告位:B1为空", w.Lines[^1]);
        Assert.Empty(w.Sdk.Ads);
    }

    [Fact]
    public void each_format_reads_only_its_own_section()
    {
        // Both sections use the same key, so reading the wrong one would show as the other id.
        using var w = new AdWorld(idFile: """{"Banner": [["K", "banner-id"]], "Interstitial": [["K", "interstitial-id"]]}""");
        Assert.Equal("banner-id", new BannerTable("K").Table["K"]);
        Assert.Equal("interstitial-id", new InterstitialTable("K").Table["K"]);
    }

    [Fact]
    public void a_lookup_as_a_type_the_reader_does_not_know_says_so_instead_of_throwing()
    {
        using var w = new AdWorld(idFile: """{"Banner": [["1", "2"]]}""");

        Assert.False(w.Holder.TryGetObjectsByKeys<int>("Banner", out var numbers, out var problem));
        Assert.Null(numbers);
        Assert.Equal("广告ID文件的\"Banner\"部分无法读作Int32[][]：读取器不支持此类型", problem);
        Assert.Null(w.Holder.GetObjectsByKey<DateTime>("Banner"));
        // The failed lookups leave the section intact: it still reads as strings afterwards.
        Assert.Equal(["1", "2"], Assert.Single(w.Holder.GetObjectsByKeys<string>("Banner")!));
    }

    /// <summary>
    /// The table keeps an id's spaces, so trimming the id is left to Load. For example "  B1\t"
    /// becomes B1, finds " house-banner-b1 " and requests "house-banner-b1". In test mode the given
    /// key is ignored, even one the file lacks, and the Test row is used.
    /// </summary>
    [Theory]
    [InlineData("B1", false, "B1", "house-banner-b1")]
    [InlineData("  B1\t", false, "B1", "house-banner-b1")]
    [InlineData("B1", true, "Test", "house-banner-test")]
    [InlineData("anything", true, "Test", "house-banner-test")]
    public void the_placement_key_is_trimmed_or_replaced_by_test_and_the_id_is_trimmed(string key, bool test, string expectedKey, string expectedId)
    {
        using var w = new AdWorld(idFile: """{"Banner": [["B1", " house-banner-b1 "], ["Test", "house-banner-test"]]}""");
        var banner = new BannerTable(key, test);
        Assert.Equal(expectedKey, banner.Key);

        banner.Load(null);

        Assert.Equal(expectedId, Assert.IsType<BannerView>(Assert.Single(w.Sdk.Ads)).AdUnitId);
        Assert.Contains("谷歌Banner广告初始化成功:" + expectedKey, w.Lines);
    }
}
