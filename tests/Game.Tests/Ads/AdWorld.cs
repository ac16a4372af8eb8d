using System.Numerics;
using System.Runtime.CompilerServices;
using Ad.Tool;
using AdSdk;
using Engine;
using Testing;

namespace Game.Tests.Ads;

/// <summary>
/// A world set up for advertising: a network that a test can cut, the ad unit id file already read,
/// the house-ad SDK configured in code (loads wait for the test unless asked otherwise), the facade
/// reset, and the log recorded.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public const string IdFile = """
        {
          "Reward": [["R1", "house-reward-r1"], ["Test", "house-reward-test"]],
          "Banner": [["B1", "house-banner-b1"], ["Test", "house-banner-test"]],
          "Interstitial": [["I1", "house-interstitial-i1"], ["Test", "house-interstitial-test"]],
          "RewardedInterstitial": [["RI1", "house-ri-ri1"], ["Test", "house-ri-test"]]
        }
        """;

    private static readonly TimeSpan EventTimeout = Patience.Limit;

    public AdWorld(string? idFile = IdFile, bool autoComplete = false, SettingsStore? settings = null, string? contentRoot = null, string? dataDir = null)
    {
        var platform = new Platform
        {
            Reachability = () => Network,
            DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "pagoda-ads-tests-nodata"),
        };
        if (contentRoot != null) platform.ContentRoot = contentRoot;
        World = new World(new WorldOptions { Seed = 1, Platform = platform, Settings = settings ?? SettingsStore.InMemory() });
        Config = new AdSdkConfig { AutoComplete = autoComplete, LoadDelaySeconds = 0.1f, RewardSeconds = 1f };
        HouseAdSdk.Configure(World, Config);
        Holder = LoadJsonFile.For(World);
        Capture = Log.Capture();
        if (idFile != null) Assert.True(Holder.Accept(idFile, null));
    }

    public World World { get; }
    public AdSdkConfig Config { get; }
    public LoadJsonFile Holder { get; }
    public LogCapture Capture { get; }
    public HouseAdSdk Sdk => HouseAdSdk.For(World);
    public AdManager Facade => AdManager.Instance;

    public NetworkReachability Network { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public IReadOnlyList<string> Lines => Capture.Lines;

    /// <summary>The state changes logged so far, as the names after "广告当前状态:".</summary>
    public List<string> StateLines() =>
        Lines.Where(l => l.StartsWith("广告当前状态:", StringComparison.Ordinal)).Select(l => l["广告当前状态:".Length..]).ToList();

    /// <summary>Lets every queued ad event be raised and its posted work run, for <paramref name="frames"/> frames.</summary>
    public void Pump(int frames = 3)
    {
        for (var i = 0; i < frames; i++)
        {
            Assert.True(AdEventThread.Flush(EventTimeout), "the ad event thread did not drain");
            HeadlessHost.Step(World, 1);
        }
    }

    /// <summary>Lets every queued ad event be raised, without running a frame: what they post waits.</summary>
    public void RaiseQueuedEvents() => Assert.True(AdEventThread.Flush(EventTimeout), "the ad event thread did not drain");

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails once <see cref="Patience.Limit"/> has passed.</summary>
    public void PumpUntil(Func<bool> condition)
    {
        // File reads finish on a worker thread: give them real time as well as frames.
        Assert.True(Patience.Until(condition, () => Pump(1)), $"the condition did not come true in {Patience.Limit.TotalSeconds:0} s; the log: {string.Join(" | ", Lines.TakeLast(20))}");
    }

    /// <summary>A press and, in the next frame, a release on the centre of a UI object: a click.</summary>
    public void Click(SceneObject element)
    {
        var at = World.Ui.GetScreenRect(element)?.Center ?? throw new InvalidOperationException($"{element} is not on a canvas");
        Press(at);
    }

    public void Press(Vector2 at)
    {
        World.Step(HeadlessHost.FrameDelta, new InputSnapshot { PointerHeld = true, PointerPosition = at });
        World.Step(HeadlessHost.FrameDelta, new InputSnapshot { PointerHeld = false, PointerPosition = at });
    }

    /// <summary>Whether <paramref name="expected"/> appear among the log lines in this order (other lines may come between).</summary>
    public bool LoggedInOrder(params string[] expected)
    {
        var i = 0;
        foreach (var line in Lines)
            if (i < expected.Length && line == expected[i]) i++;
        return i == expected.Length;
    }

    public void Dispose()
    {
        AdEventThread.Flush(EventTimeout);
        Capture.Dispose();
    }

    /// <summary>A fresh content folder whose ad unit id file holds <paramref name="json"/> (none when null).</summary>
    public static string ContentWith(string? json)
    {
        var root = Path.Combine(Path.GetTempPath(), "pagoda-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "AdIDText"));
        if (json != null) File.WriteAllText(Path.Combine(root, "AdIDText", "AndroidAdID.json"), json);
        return root;
    }

    /// <summary>Runs the facade's set-up from <see cref="IdFile"/> in the content folder and waits until it has completed.</summary>
    public void SetUp(int platform = 0, bool isTest = false, Action? onfinish = null)
    {
        var done = false;
        World.Platform.ContentRoot = ContentWith(IdFile);
        Facade.DataInit(AdIDFileName.AndroidAdID, platform, isTest, () =>
        {
            done = true;
            onfinish?.Invoke();
        });
        PumpUntil(() => done);
        Pump();
    }

    /// <summary>The repo's packaged content folder.</summary>
    public static string RepoAssets([CallerFilePath] string here = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(here) ?? "" })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PagodaCannon.slnx"))) return Path.Combine(dir.FullName, "assets");
        }
        throw new InvalidOperationException("The repo (PagodaCannon.slnx) was not found above the test's folder.");
    }
}
