using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests;

/// <summary>A recycled scene: its objects kept when it goes, made its next build as built, every hook again, in the order of a fresh build.</summary>
public sealed class KeptSceneTests
{
    private static readonly Sprite Built = Sprite.Create(Texture.Solid(2, 2, Color.White, "built"));
    private static readonly Sprite Other = Sprite.Create(Texture.Solid(2, 2, Color.White, "other"));

    private readonly List<string> _journal = [];
    private int _clicks;

    private static readonly InputSnapshot Quiet = new() { PointerPosition = new Vector2(-1f, -1f) };

    /// <summary>Made in another order than the tree's ("late" after "b", under "a"); a hook adds a listener each time.</summary>
    private World NewWorld(bool recycled = true)
    {
        var world = new World();
        world.RegisterScene(new SceneDefinition(0, "kept", w =>
        {
            var a = w.CreateObject("a");
            a.LocalPosition = new Vector3(1f, 2f, 0f);
            a.AddComponent<Probe>(p =>
            {
                p.Id = "a";
                p.Journal = _journal;
                p.OnCreatedDo = self => self.SceneObject.GetComponent<UiButton>()!.AddListener(() => _clicks++);
            });
            a.AddComponent(new UiText { Text = "built", FontSize = 20f });
            a.AddComponent(new UiButton { ShortcutKey = Key.Space });
            var b = w.CreateObject("b");
            b.AddComponent(new SpriteRenderer { Sprite = Built, SortingOrder = 3 });
            var child = w.CreateObject("child", b);
            child.SetActive(false);
            child.AddComponent<Probe>(p => { p.Id = "child"; p.Journal = _journal; });
            var late = w.CreateObject("late", a);
            late.AddComponent<Probe>(p => { p.Id = "late"; p.Journal = _journal; });
        }) { Recycled = recycled });
        world.RegisterScene(new SceneDefinition(1, "other", w => w.CreateObject("elsewhere")));
        return world;
    }

    /// <summary>The hooks of a fresh build and its first frame, in order.</summary>
    private List<string> FreshJournal()
    {
        var world = NewWorld();
        world.LoadSceneNow(0);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        var fresh = _journal.ToList();
        _journal.Clear();
        return fresh;
    }

    /// <summary>What its life changes: settings of engine components, a piece gone, an object and a component added, a place.</summary>
    private static void Live(World world)
    {
        var a = world.Find("a")!;
        a.GetComponent<UiText>()!.Text = "changed";
        a.GetComponent<UiButton>()!.Interactable = false;
        a.LocalPosition = new Vector3(7f, 7f, 0f);
        world.CreateObject("extra", a);
        a.AddComponent<Probe>(p => p.Id = "added");
        var b = world.Find("b")!;
        b.GetComponent<SpriteRenderer>()!.Sprite = Other;
        b.Find("child")!.SetActive(true);
        b.Find("child")!.Destroy();
    }

    [Fact]
    public void A_reloaded_scene_is_its_own_objects_back_as_built_with_every_hook_run_again_in_a_fresh_builds_order()
    {
        var fresh = FreshJournal();
        var world = NewWorld();
        world.LoadSceneNow(0);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        var a = world.Find("a")!;
        var b = world.Find("b")!;
        var child = b.Find("child")!;
        Live(world);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        _journal.Clear();

        world.LoadScene(0);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        world.Step(HeadlessHost.FrameDelta, Quiet);

        Assert.Same(a, world.Find("a"));
        Assert.Same(b, world.Find("b"));
        Assert.Same(child, b.Find("child"));
        Assert.Equal(new Vector3(1f, 2f, 0f), a.LocalPosition);
        Assert.Null(a.Find("extra"));
        Assert.Equal(3, a.Components.Count);
        Assert.False(child.ActiveSelf);
        Assert.Equal("built", a.GetComponent<UiText>()!.Text);
        Assert.True(a.GetComponent<UiButton>()!.Interactable);
        Assert.Same(Built, b.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(["a", "b"], world.Roots.Select(r => r.Name));
        // The old scene's last update and its going, then the new one's hooks as a fresh build has them.
        var afterGoing = _journal.Skip(_journal.FindLastIndex(e => e.EndsWith(":destroyed", StringComparison.Ordinal)) + 1).ToList();
        Assert.Equal(fresh, afterGoing);
        // The listener its hook added last time went: one click, one call.
        a.GetComponent<UiButton>()!.OnClick(default);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void While_another_scene_is_up_the_kept_objects_read_as_absent_and_come_back_on_its_next_load()
    {
        var world = NewWorld();
        world.LoadSceneNow(0);
        var a = world.Find("a")!;
        var text = a.GetComponent<UiText>()!;
        world.LoadScene(1);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        Assert.False(a.Exists());
        Assert.False(text.Exists());
        Assert.Null(world.Find("a"));
        Assert.True(world.HasKeptScene(0));

        world.LoadScene(0);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        Assert.Same(a, world.Find("a"));
        Assert.True(text.Exists());
        Assert.Null(world.Find("elsewhere"));
    }

    public static TheoryData<string> NotKept => ["not recycled", "fitted to another window", "a piece moved to a survivor"];

    [Theory]
    [MemberData(nameof(NotKept))]
    public void A_scene_is_built_anew_when_what_was_kept_cannot_stand_for_a_fresh_build(string why)
    {
        var world = NewWorld(recycled: why != "not recycled");
        world.LoadSceneNow(0);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        var a = world.Find("a")!;
        var child = world.Find("b")!.Find("child")!;
        SceneObject? survivor = null;
        switch (why)
        {
            case "fitted to another window":
                // Back to the same size before the load: what was laid out meanwhile for the other is not to be trusted.
                world.Camera.SetScreenSize(800, 600);
                world.Camera.SetScreenSize(1280, 720);
                break;
            case "a piece moved to a survivor":
                survivor = world.CreateObject("survivor");
                survivor.SurviveSceneLoads();
                child.SetParent(survivor);
                break;
        }
        world.LoadScene(0);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        Assert.NotSame(a, world.Find("a"));
        Assert.False(a.Exists());
        if (survivor != null)
        {
            Assert.Same(survivor, child.Parent);
            Assert.True(child.Exists());
        }
    }

    [Fact]
    public void A_press_on_a_button_of_the_old_scene_neither_releases_nor_clicks_the_same_button_kept_for_the_new()
    {
        var world = NewWorld();
        world.LoadSceneNow(0);
        var space = new HashSet<Key> { Key.Space };
        world.Step(HeadlessHost.FrameDelta, Quiet);
        world.Step(HeadlessHost.FrameDelta, Quiet with { KeysHeld = space });
        var button = world.Find("a")!.GetComponent<UiButton>()!;
        Assert.True(button.IsPressed);
        world.LoadScene(0);
        world.Step(HeadlessHost.FrameDelta, Quiet with { KeysHeld = space });
        Assert.Same(button, world.Find("a")!.GetComponent<UiButton>());
        Assert.False(button.IsPressed);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        world.Step(HeadlessHost.FrameDelta, Quiet);
        Assert.Equal(0, _clicks);
        Assert.Null(world.Ui.Pressed);
    }

    /// <summary>Fails to open the first time (a video being written, say), opens a frame that repeats after that.</summary>
    private sealed class OnceBroken : IVideoDecoder, IVideoSource
    {
        private int _opens;

        public int Width => 2;
        public int Height => 2;
        public double FrameRate => 30;

        public IVideoSource? Open(string path, out string why)
        {
            why = "";
            if (Interlocked.Increment(ref _opens) > 1) return this;
            why = "broken";
            return null;
        }

        public bool ReadFrame(byte[] rgba) => true;

        public void Dispose()
        {
        }
    }

    [Fact]
    public void What_the_old_scenes_video_thread_posted_never_reaches_the_same_player_kept_for_the_new()
    {
        var video = Path.GetTempFileName();
        try
        {
            var world = new World(new WorldOptions { Platform = new Platform { VideoDecoder = new OnceBroken() } });
            world.RegisterScene(new SceneDefinition(0, "kept", w =>
                w.CreateObject("video").AddComponent(new VideoPlayer { Url = video, PlayOnEnable = true })) { Recycled = true });
            world.LoadSceneNow(0);
            var player = world.FindComponent<VideoPlayer>()!;
            // The load stops the first play, waiting for its thread: its failure is posted by then.
            world.LoadSceneNow(0);
            Assert.Same(player, world.FindComponent<VideoPlayer>());
            // The new play's thread decodes on its own: frames until it has shown one.
            Patience.Until(() => player.FramesShown > 0, () => world.Step(HeadlessHost.FrameDelta, Quiet), pauseMs: 5);
            Assert.Equal("", player.Error);
            Assert.True(player.IsPlaying);
            Assert.True(player.FramesShown > 0);
            player.Stop();
        }
        finally
        {
            File.Delete(video);
        }
    }
}
