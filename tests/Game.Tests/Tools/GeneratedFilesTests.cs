/*
 * Runs the art and pack generators inside the test process, writing to a scratch folder, and
 * compares each result with the checked-in tree: first the set of relative paths, then the bytes.
 * The pack generator reads the dusk-themed art made just before it, so those two runs must keep
 * their order.
 */
using Game.Tests.Content;

namespace Game.Tests.Tools;

/// <summary>
/// The committed built-in art and example pack are what the tools make today, so that an edit to a
/// tool that was not run (or a hand edit of its output) fails here.
/// </summary>
public sealed class GeneratedFilesTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("pc-regen-");

    public void Dispose() => _temp.Delete(true);

    [Fact]
    public void regenerating_the_built_in_art_and_the_example_pack_gives_the_committed_bytes()
    {
        var art = Path.Combine(_temp.FullName, "builtin");
        Assert.Equal(0, ArtGen.Program.Main(["--out", art]));
        AssertSameTree(Path.Combine(ExamplePack.RepoRoot(), "src", "Game", "art", "builtin"), art, "tools/ArtGen");

        var dusk = Path.Combine(_temp.FullName, "dusk");
        var pack = Path.Combine(_temp.FullName, "pack");
        // A non-zero exit code stops the test here, before the pack step reads an incomplete dusk
        // folder.
        Assert.Equal(0, ArtGen.Program.Main(["--out", dusk, "--theme", "dusk"]));
        Assert.Equal(0, ContentPackGen.Program.Main(["--art", dusk, "--out", pack]));
        AssertSameTree(ExamplePack.Folder, pack, "tools/ContentPackGen");
    }

    private static void AssertSameTree(string committed, string made, string tool)
    {
        var want = Files(committed);
        var got = Files(made);
        // The sets must match first, because the byte comparison opens every wanted path under
        // both roots and would throw on a missing file.
        Assert.True(want.SetEquals(got),
            $"{tool} makes [{string.Join(", ", got.Except(want))}] that are not committed and not [{string.Join(", ", want.Except(got))}] that are");
        var differ = want.Where(f => !File.ReadAllBytes(Path.Combine(committed, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(made, f)))).ToList();
        Assert.True(differ.Count == 0, $"run {tool} and commit its output: these differ from what it makes now: {string.Join(", ", differ)}");
    }

    /// <summary>
    /// Ordinal comparison makes a name that differs only in case count as a different file.
    /// </summary>
    private static HashSet<string> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).ToHashSet(StringComparer.Ordinal);
}
