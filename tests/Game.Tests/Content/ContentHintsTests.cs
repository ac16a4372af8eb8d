using Util;

namespace Game.Tests.Content;

public sealed class ContentHintsTests : IDisposable
{
    private readonly string _parent = Directory.CreateTempSubdirectory("pc-hints-").FullName;

    public void Dispose() => Directory.Delete(_parent, recursive: true);

    [Fact]
    public void a_name_in_another_case_is_found_only_inside_the_content_folder()
    {
        // The content folder "Skin" and, beside it, a folder "skin" that holds the file asked for.
        var root = Directory.CreateDirectory(Path.Combine(_parent, "Skin")).FullName;
        Directory.CreateDirectory(Path.Combine(_parent, "skin", "Audio"));
        File.WriteAllBytes(Path.Combine(_parent, "skin", "Audio", "Bgm.mp3"), [1]);
        Directory.CreateDirectory(Path.Combine(root, "audio"));
        File.WriteAllBytes(Path.Combine(root, "audio", "bgm.MP3"), [1]);

        Assert.Equal(Path.Combine(root, "audio", "bgm.MP3"), ContentHints.OtherCase(Path.Combine(root, "Audio", "Bgm.mp3"), root));
        // Now only the folder beside the content folder has it: that is not the content folder's business.
        File.Delete(Path.Combine(root, "audio", "bgm.MP3"));
        Assert.Null(ContentHints.OtherCase(Path.Combine(root, "Audio", "Bgm.mp3"), root));
    }
}
