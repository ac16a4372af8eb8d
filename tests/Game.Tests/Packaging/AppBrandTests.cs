/*
 * Checks three uses of AppBrand: Problem judging a name, id and version; Slug turning a brand into
 * file names; and ToJson and Load carrying it through a file in a package's folder. The first two
 * work on values alone. The Load tests each make a temporary folder, write AppBrand.FileName into
 * it, load it back and delete the folder in a finally block, so they share no state and can run in
 * any order.
 */
using Engine.Desktop;

namespace Game.Tests.Packaging;

/// <summary>The brand a package ships under: what is refused, the file names made of it, and a damaged brand file.</summary>
public sealed class AppBrandTests
{
    [Theory]
    [InlineData("Lantern Siege", "org.example.lanternsiege", "1.2.0", null)]
    [InlineData("灯笼攻城", "org.example.lantern-siege", "2", null)]
    [InlineData("Mia's Siege (Deluxe)!", "com.example.mia", "0.9.65535", null)]
    [InlineData("", "org.example.x", "1.0", "--name")]
    [InlineData(" Lantern", "org.example.x", "1.0", "--name")]
    [InlineData("Lantern\nSiege", "org.example.x", "1.0", "--name: no control characters")]
    [InlineData("Lantern $(reboot)", "org.example.x", "1.0", "--name: none of")]
    [InlineData("Back\\slash", "org.example.x", "1.0", "--name: none of")]
    [InlineData("100% Siege", "org.example.x", "1.0", "--name: none of")]
    [InlineData("---", "org.example.x", "1.0", "--name: give at least one letter or digit")]
    [InlineData("Lantern", "lanternsiege", "1.0", "--id")]
    [InlineData("Lantern", "org.example/../../etc", "1.0", "--id")]
    [InlineData("Lantern", "org.example.x;rm", "1.0", "--id")]
    [InlineData("Lantern", "org.2example.x", "1.0", "--id")]
    [InlineData("Lantern", "org.example.x", "1.2.3.4", "--version")]
    [InlineData("Lantern", "org.example.x", "1.70000", "--version")]
    [InlineData("Lantern", "org.example.x", "v1", "--version")]
    // A new line at the end would end up in a desktop entry's line or a plist.
    [InlineData("Lantern", "org.example.x\n", "1.0", "--id")]
    [InlineData("Lantern", "org.example.x", "1.0\n", "--version")]
    public void a_brand_is_refused_for_what_could_change_a_path_or_a_command(string name, string id, string version, string? problem)
    {
        var why = AppBrand.Problem(name, id, version);

        // Only the start is compared, so the wording after the prefix can change without touching
        // the rows.
        if (problem == null) Assert.Null(why);
        else Assert.StartsWith(problem, why);
    }

    /// <summary>
    /// A run of other characters becomes one hyphen, with none left at the end: "Mia's Siege
    /// (Deluxe)!" gives mia-s-siege-deluxe. The last name has no ASCII letter or digit, so its slug
    /// comes from the last part of the id, in lower case.
    /// </summary>
    [Theory]
    [InlineData("Lantern Siege", "org.example.x", "lantern-siege")]
    [InlineData("Pagoda Cannon", "org.pagodacannon.game", "pagoda-cannon")]
    [InlineData("Mia's Siege (Deluxe)!", "org.example.x", "mia-s-siege-deluxe")]
    [InlineData("灯笼攻城", "org.example.Lantern-Siege", "lantern-siege")]
    public void the_file_names_are_lower_case_ascii_words(string name, string id, string slug)
    {
        Assert.Equal(slug, new AppBrand(name, id, "1").Slug);
    }

    /// <summary>
    /// A file is taken whole or not at all: the third row has a good name but no id or version, and
    /// still falls back to "Pagoda Cannon". In the second row the JSON escape becomes a real line
    /// break in the name, which is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"Lantern Siege\", \"id\": \"org.example.x\", \"version\": \"1.2\"}", "Lantern Siege", false)]
    [InlineData("{\"name\": \"Lantern\\nSiege\", \"id\": \"org.example.x\", \"version\": \"1.2\"}", "Pagoda Cannon", true)]
    [InlineData("{\"name\": \"Lantern Siege\"}", "Pagoda Cannon", true)]
    [InlineData("not json", "Pagoda Cannon", true)]
    public void a_brand_file_that_cannot_be_used_leaves_the_game_its_own_name_and_says_why(string json, string name, bool refused)
    {
        var dir = Directory.CreateTempSubdirectory("pc-brandfile-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AppBrand.FileName), json);

            var brand = AppBrand.Load(dir, out var problem);

            Assert.Equal(name, brand.Name);
            // Load reports a refusal through the out value and still returns a brand, so both are
            // checked.
            Assert.Equal(refused, problem != null);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The name mixes Chinese characters with an ampersand, angle brackets and an apostrophe, so
    /// anything lost between ToJson and Load shows.
    /// </summary>
    [Fact]
    public void a_brand_survives_its_own_file()
    {
        var dir = Directory.CreateTempSubdirectory("pc-brandfile-").FullName;
        try
        {
            var brand = new AppBrand("灯笼 Siege & <Co> 's", "org.example.x", "3.1");
            File.WriteAllText(Path.Combine(dir, AppBrand.FileName), brand.ToJson());

            // The loaded brand is built from the file, so this holds only while AppBrand compares
            // by value.
            Assert.Equal(brand, AppBrand.Load(dir, out var problem));
            Assert.Null(problem);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
