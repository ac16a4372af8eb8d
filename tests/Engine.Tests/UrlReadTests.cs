/*
 * Checks how UrlRead maps a URL or path to a local file, and how a started read delivers bytes,
 * text or an error. The constructor gives each test case a temporary content root of its own with
 * Play/a.png in it, and Dispose deletes it. The path test calls LocalPath alone; the others pass a
 * World to the Read helper, which steps frames until the read is done.
 */
using Engine;
using Testing;

namespace Engine.Tests;

public sealed class UrlReadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "urlread-" + Guid.NewGuid().ToString("N"));

    public UrlReadTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Play"));
        // Three bytes are no real image, which is enough because the tests compare raw bytes and
        // never decode them.
        File.WriteAllBytes(Path.Combine(_dir, "Play", "a.png"), [1, 2, 3]);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string File_ => Path.Combine(_dir, "Play", "a.png");

    [Fact]
    public void a_plain_path_file_slashes_and_four_slashes_name_the_same_local_file()
    {
        var forms = new[] { File_, "file://" + File_, "file:///" + File_.TrimStart('/'), "file:///" + File_ };
        Assert.StartsWith("file:////", forms[3], StringComparison.Ordinal);
        // The root "/elsewhere" must have no effect here, as each form is absolute; the relative
        // path below does need its root.
        foreach (var url in forms) Assert.Equal(File_, UrlRead.LocalPath(url, "/elsewhere"));
        Assert.Equal(File_, UrlRead.LocalPath("Play/a.png", _dir));
        Assert.Null(UrlRead.LocalPath("https://example.invalid/x", _dir));
        Assert.Null(UrlRead.LocalPath("jar:file:///x.apk!/assets/y", _dir));
    }

    private static UrlRead Read(World world, string url)
    {
        var read = UrlRead.Start(world, url);
        // The bound of 500 frames turns a read that never ends into a failed assertion instead of
        // a hang.
        for (var i = 0; i < 500 && !read.IsDone; i++)
        {
            // The fetch runs on a worker: it ends between two frames, however busy the machine.
            world.WaitForBackgroundWork(Patience.Limit);
            HeadlessHost.Step(world);
        }
        Assert.True(read.IsDone);
        return read;
    }

    [Fact]
    public void a_read_completes_on_a_later_frame_with_the_bytes_or_an_error_text()
    {
        var world = new World(new WorldOptions { Platform = new Platform { ContentRoot = _dir } });
        var start = UrlRead.Start(world, "Play/a.png");
        // No frame has been stepped since Start, so even a tiny local file must not be done yet.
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
        // A failed read yields no texture and hands on its own error text as the reason.
        Assert.Null(missing.GetTexture(out var why));
        Assert.Equal(missing.Error, why);

        Assert.NotEqual("", Read(world, "").Error);
    }

    [Fact]
    public void text_drops_a_byte_order_mark()
    {
        // EF BB BF is the UTF-8 byte order mark, so five bytes on disk must read as two
        // characters.
        File.WriteAllBytes(Path.Combine(_dir, "t.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        var world = new World(new WorldOptions { Platform = new Platform { ContentRoot = _dir } });
        Assert.Equal("{}", Read(world, "t.json").Text);
    }

    public static TheoryData<string, string> SpecialFiles() => new()
    {
        { "fifo", "a named pipe" },
        { "device link", "a character device" },
        { "socket", "a socket" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void a_pipe_a_device_or_a_socket_in_place_of_a_file_is_refused_before_it_is_opened(string kind, string reason)
    {
        // Elsewhere than on Linux the cases return early and count as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, "Play", "special.png");
        using var keep = SpecialFile.Make(kind, path);
        var world = new World();

        // A pipe that nobody writes to would block an open for ever; /dev/zero would never end (and
        // read up to the size limit, it would end as "too large", not as this).
        var read = Read(world, path);

        Assert.Equal($"Not a regular file ({reason}): {path}", read.Error);
        Assert.Empty(read.Bytes);
    }
}
