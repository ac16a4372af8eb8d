/*
 * Pins down the order and the storing rules of the loader's request queue. GetAsset queues a path
 * that has no stored answer, and Settle then runs the queue until the callbacks have been called.
 * A path already answered, whether it succeeded or failed, is answered from the store inside the
 * GetAsset call itself. The last tests cover the URLs formed for videos and GIFs, which need no
 * queue.
 */
using Engine;
using Util;

namespace Game.Tests.Content;

public sealed class LoaderQueueTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Writes a small file and returns its full path, which is also the key the loader stores it
    /// under. Within this class the name hides System.IO.File.
    /// </summary>
    private string File(string name, string text = "x")
    {
        _folder.Write(name, System.Text.Encoding.UTF8.GetBytes(text));
        return _folder.PathOf(name);
    }

    [Fact]
    public void queued_requests_are_answered_one_at_a_time_in_request_order()
    {
        var paths = new[] { File("a"), File("b"), File("c") };
        var answers = new List<(string Path, UrlRead Read, int Waiting)>();
        foreach (var p in paths)
            Loader.GetAsset(p, r => answers.Add((p, r, Loader.Instance.WaitingCount)), null);

        _folder.Settle();

        Assert.Equal(paths, answers.Select(a => a.Path));
        // Each read starts once the one before it has ended, and the answered request still heads the wait list.
        for (var i = 1; i < answers.Count; i++)
            Assert.True(answers[i - 1].Read.FetchEndedAt <= answers[i].Read.FetchStartedAt, $"read {i} began before read {i - 1} ended");
        // The count is taken inside the callback and includes the request being answered, so three
        // requests give 3, 2, 1 and not 2, 1, 0.
        Assert.Equal([3, 2, 1], answers.Select(a => a.Waiting));
    }

    [Fact]
    public void a_stored_path_is_answered_before_the_request_returns_with_the_new_callbacks()
    {
        var path = File("a", "hello");
        var first = 0;
        Loader.GetAsset(path, _ => first++, null);
        _folder.Settle();
        var stored = Loader.Instance.GetItem(path)!;
        var read = stored.Result;

        string? text = null;
        Action<UrlRead> second = r => text = r.Text;
        // There is no Settle after this call, so the text can only have been set before GetAsset
        // returned.
        Loader.GetAsset(path, second, null);

        Assert.Equal("hello", text);
        Assert.Equal(1, first);
        // The stored entry takes over the new callback but keeps the old result object, so nothing
        // was read again.
        Assert.Same(second, stored.OnSuccess);
        Assert.Same(read, stored.Result);
    }

    [Fact]
    public void a_failed_read_is_stored_and_a_later_request_fails_at_once_without_a_new_read()
    {
        var path = _folder.PathOf("missing.png");
        UrlRead? firstFail = null;
        Loader.GetAsset(path, _ => Assert.Fail("no file, no success"), r => firstFail = r);
        _folder.Settle();
        Assert.NotNull(firstFail);
        Assert.Contains("not found", firstFail.Error);
        // A failure counts as a stored answer, so the path exists in the store although the file
        // does not.
        Assert.True(Loader.Instance.IsExists(path));

        UrlRead? secondFail = null;
        // A null success callback is accepted here, as a null failure callback is in the other
        // tests.
        Loader.GetAsset(path, null, r => secondFail = r);

        Assert.Same(firstFail, secondFail);
        Assert.Equal(0, Loader.Instance.WaitingCount);
    }

    [Fact]
    public void a_request_made_from_a_callback_joins_the_end_of_the_queue()
    {
        var order = new List<string>();
        var a = File("a");
        var b = File("b");
        var fallback = File("fallback");
        // When a is answered, b is already waiting, so the request made inside the callback comes
        // after b. Running it at once would give a, fallback, b.
        Loader.GetAsset(a, _ => { order.Add("a"); Loader.GetAsset(fallback, _ => order.Add("fallback"), null); }, null);
        Loader.GetAsset(b, _ => order.Add("b"), null);

        _folder.Settle();

        Assert.Equal(["a", "b", "fallback"], order);
    }

    [Fact]
    public void a_path_queued_again_before_it_was_answered_is_answered_with_its_own_callbacks()
    {
        var path = File("twice");
        var calls = new List<string>();
        Loader.GetAsset(path, _ => calls.Add("first"), null);
        // Nothing is stored for the path yet, so this request is queued as well. By its turn the
        // first read is in the store and serves it.
        Loader.GetAsset(path, _ => calls.Add("second"), null);

        _folder.Settle();

        Assert.Equal(["first", "second"], calls);
        // One read served both.
        Assert.Equal(1, Loader.Instance.GetItem(path)!.LoadCount);
    }

    [Fact]
    public void a_callback_that_throws_is_logged_and_the_queue_goes_on()
    {
        var a = File("a");
        var b = File("b");
        var answered = false;
        using var log = Log.Capture();
        // The exception must not leave the loader's step, or b would never be answered.
        Loader.GetAsset(a, _ => throw new InvalidOperationException("boom"), null);
        Loader.GetAsset(b, _ => answered = true, null);

        _folder.Settle();

        Assert.True(answered);
        Assert.Contains(log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void the_loader_lives_on_one_object_that_survives_scene_loads()
    {
        var first = Loader.Instance;

        Assert.Same(first, Loader.Instance);
        Assert.Equal("UtilLoader", first.SceneObject.Name);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }

    [Theory]
    [InlineData(false, "/c", "AppResource/begin.mp4", "file:////c/AppResource/begin.mp4")]
    [InlineData(true, "/c", "AppResource/begin.mp4", "/c/AppResource/begin.mp4")]
    public void a_video_path_is_formed_at_once_and_never_fails(bool android, string root, string path, string expected)
    {
        _folder.World.Platform.IsAndroid = android;
        _folder.World.Platform.ContentRoot = root;
        string? url = null;

        Loader.GetVideoPath(path, u => url = u, _ => Assert.Fail("never fails"));

        Assert.Equal(expected, url);
    }

    /// <summary>
    /// Web addresses pass through unchanged on both platforms. A relative path goes into the
    /// package's assets on Android and under the content root elsewhere, here with three slashes
    /// and not the four of a video path.
    /// </summary>
    [Theory]
    [InlineData(false, "http://host/a.gif", "http://host/a.gif")]
    [InlineData(true, "https://host/a.gif", "https://host/a.gif")]
    [InlineData(true, "AppResource/a.gif", "jar:file:///pkg!/assets/AppResource/a.gif")]
    [InlineData(false, "AppResource/a.gif", "file:///c/AppResource/a.gif")]
    public void a_gif_is_read_from_the_url_the_platform_gives(bool android, string url, string expected)
    {
        var platform = new Platform { IsAndroid = android, PackagePath = "/pkg", ContentRoot = "/c" };

        Assert.Equal(expected, Loader.GifReadUrl(platform, url));
    }
}
