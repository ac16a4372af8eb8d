using Engine;
using Game.Content;
using Game.Tests.Media;

namespace Game.Tests.Content;

/// <summary>The one table of content files holds the catalogue, the report, the export and the README to the same files.</summary>
public sealed class ContentTableTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static IEnumerable<ContentFile> CatalogueFiles => ContentSlot.AllFiles.Where(f => f.Kind != ContentKind.AdIds);

    [Fact]
    public void the_catalogue_asks_for_exactly_the_files_of_the_table()
    {
        // A folder in every file's place: each read fails with a line naming what was asked for,
        // and every fallback runs, down to the videos, whose URLs are formed without a read.
        foreach (var file in CatalogueFiles.Where(f => f.Kind != ContentKind.Video)) _folder.Folder(file.RelativePath);
        using var log = Log.Capture();

        _folder.RunCatalogue();

        var prefix = _folder.Root + "/";
        var asked = log.Lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\w+ (\S+) cannot be read"))
            .Where(m => m.Success && m.Groups[1].Value.StartsWith(prefix, StringComparison.Ordinal))
            .Select(m => m.Groups[1].Value[prefix.Length..])
            .Concat(LoadImage.VideoPath.Select(u => u!["file:///".Length..][prefix.Length..]))
            .Order(StringComparer.Ordinal);
        Assert.Equal(CatalogueFiles.Select(f => f.RelativePath).Order(StringComparer.Ordinal), asked);
    }

    public static TheoryData<string> Files => [.. CatalogueFiles.Select(f => f.RelativePath)];

    [Theory]
    [MemberData(nameof(Files))]
    public void each_file_lands_in_the_slot_the_table_names(string path)
    {
        var file = CatalogueFiles.Single(f => f.RelativePath == path);
        switch (file.Kind)
        {
            case ContentKind.Picture: _folder.Write(path, MediaFixtures.Png(12, 7)); break;
            case ContentKind.Sound: _folder.Write(path, MediaFixtures.Wav(300)); break;
            case ContentKind.Animation: _folder.Write(path, MediaFixtures.Gif(3)); break;
            // A video is named without a read: it is what a chain with no picture ends on.
        }

        _folder.RunCatalogue();

        // The videos of the other chains are set too, with nothing before them in the folder.
        var slot = ContentSlot.Of(path)!;
        var expected = ContentSlot.AllFiles.Where(f => f.Kind == ContentKind.Video && ContentSlot.Of(f.RelativePath) != slot)
            .Select(f => f.Target).Append(file.Target).Order(StringComparer.Ordinal);
        Assert.Equal(expected, Filled().Order(StringComparer.Ordinal));
        if (file.Kind == ContentKind.Video) Assert.EndsWith("/" + path, LoadImage.VideoPath[file.Slot.Index]);
    }

    /// <summary>The slots that hold something.</summary>
    private static IEnumerable<string> Filled()
    {
        for (var i = 0; i < LoadImage.Sp.Length; i++) if (LoadImage.Sp[i] != null) yield return $"Sp[{i}]";
        for (var i = 0; i < LoadImage.au.Length; i++) if (LoadImage.au[i] != null) yield return $"au[{i}]";
        for (var i = 0; i < LoadImage.VideoPath.Length; i++) if (LoadImage.VideoPath[i] != null) yield return $"VideoPath[{i}]";
        if (LoadImage.map != null) yield return "map";
        if (LoadImage.BeginGif.Count > 0) yield return "BeginGif";
        if (LoadImage.mapGif.Count > 0) yield return "mapGif";
        if (LoadImage.playGif.Count > 0) yield return "playGif";
    }

    [Fact]
    public void the_readme_lists_the_files_of_the_table()
    {
        var readme = File.ReadAllText(Path.Combine(ExamplePack.RepoRoot(), "README.md")).ReplaceLineEndings("\n");

        var table = ContentSlot.MarkdownTable();

        Assert.True(readme.Contains(table, StringComparison.Ordinal), "README.md's layout table should read:\n" + table);
    }

    [Fact]
    public void the_export_writes_every_file_of_the_table_that_has_a_built_in_one()
    {
        using var output = new StringWriter();
        var dir = Path.Combine(_folder.Root, "export");

        ContentExport.Run(dir, null, new Engine.Desktop.Media.DesktopMediaDecoder(), output, output);

        var written = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Where(f => f != "README.md");
        Assert.Equal(ContentSlot.AllFiles.Where(f => f.BuiltinFile != null).Select(f => f.RelativePath).Order(StringComparer.Ordinal), written.Order(StringComparer.Ordinal));
    }
}
