using Engine;

namespace Engine.Tests;

public sealed class UrlReadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "urlread-" + Guid.NewGuid().ToString("N"));

    public UrlReadTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Play"));
        File.WriteAllBytes(Path.Combine(_dir, "Play", "a.png"), [1, 2, 3]);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string File_ => Path.Combine(_dir, "Play", "a.png");

    [Fact]
    public void a_plain_path_file_slashes_and_four_slashes_name_the_same_local_file()
    {
        var forms = new[] { File_, "file://" + File_, "file:///" + File_.TrimStart('/'), "file:///" + File_ };
        Assert.StartsWith("file:////", forms[3], StringComparison.Ordinal);
        foreach (var url in forms) Assert.Equal(File_, UrlRead.LocalPath(url, "/elsewhere"));
        Assert.Equal(File_, UrlRead.LocalPath("Play/a.png", _dir));
        Assert.Null(UrlRead.LocalPath("https://example.invalid/x", _dir));
        Assert.Null(UrlRead.LocalPath("jar:file:///x.apk!/assets/y", _dir));
    }

    private static UrlRead Read(World world, string url)
    {
        var read = UrlRead.Start(world, url);
        for (var i = 0; i < 500 && !read.IsDone; i++)
        {
            HeadlessHost.Step(world);
            if (!read.IsDone) Thread.Sleep(2);
        }
        Assert.True(read.IsDone);
        return read;
    }

    [Fact]
    public void a_read_completes_on_a_later_frame_with_the_bytes_or_an_error_text()
    {
        var world = new World(new WorldOptions { Platform = new Platform { ContentRoot = _dir } });
        var start = UrlRead.Start(world, "Play/a.png");
        Assert.False(start.IsDone);

        var ok = Read(world, "Play/a.png");
        Assert.Equal("", ok.Error);
        Assert.Equal([1, 2, 3], ok.Bytes);
        Assert.Equal([1, 2, 3], Read(world, "file:///" + File_).Bytes);

        var dir = Read(world, "file://" + _dir);
        Assert.Contains("directory", dir.Error, StringComparison.Ordinal);
        Assert.Empty(dir.Bytes);

        var missing = Read(world, "Play/none.png");
        Assert.Contains("not found", missing.Error, StringComparison.Ordinal);
        Assert.Null(missing.GetTexture(out var why));
        Assert.Equal(missing.Error, why);

        Assert.NotEqual("", Read(world, "").Error);
    }

    [Fact]
    public void text_drops_a_byte_order_mark()
    {
        File.WriteAllBytes(Path.Combine(_dir, "t.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        var world = new World(new WorldOptions { Platform = new Platform { ContentRoot = _dir } });
        Assert.Equal("{}", Read(world, "t.json").Text);
    }

    [Fact]
    public void a_device_in_place_of_a_file_ends_as_too_large_instead_of_filling_the_memory()
    {
        if (!File.Exists("/dev/zero")) return;
        var link = Path.Combine(_dir, "Play", "zero.png");
        File.CreateSymbolicLink(link, "/dev/zero");
        var world = new World();
        var read = Read(world, link);
        Assert.StartsWith("File too large", read.Error, StringComparison.Ordinal);
        Assert.Empty(read.Bytes);
    }
}
