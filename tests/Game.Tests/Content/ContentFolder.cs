using System.Diagnostics;
using Engine;
using Engine.Desktop.Media;
using Util;
using Testing;

namespace Game.Tests.Content;

/// <summary>A content folder in a temporary directory, and a world whose platform reads it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("pc-content-").FullName;
        World = new World(new WorldOptions
        {
            Seed = 1,
            Platform = new Platform { ContentRoot = Root, Decoder = new DesktopMediaDecoder(), VideoDecoder = new FfmpegVideoDecoder() },
        });
    }

    public string Root { get; }
    public World World { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public ContentFolder Write(string relative, byte[] data)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return this;
    }

    private readonly List<IDisposable> _kept = [];

    /// <summary>Holds <paramref name="thing"/> open until the folder goes.</summary>
    public void Keep(IDisposable thing) => _kept.Add(thing);

    public ContentFolder Folder(string relative)
    {
        Directory.CreateDirectory(PathOf(relative));
        return this;
    }

    /// <summary>Puts a catalogue in the world and runs frames until the loader has answered everything.</summary>
    public LoadImage RunCatalogue()
    {
        var catalogue = World.CreateObject("Catalogue").AddComponent<LoadImage>();
        HeadlessHost.Step(World);
        Settle();
        return catalogue;
    }

    /// <summary>Runs frames until nothing is waiting or decoding, twice in a row.</summary>
    public void Settle()
    {
        var loader = Loader.Instance;
        RunUntil(() => loader.IsIdle);
        HeadlessHost.Step(World, 2);
        RunUntil(() => loader.IsIdle);
    }

    public void RunUntil(Func<bool> done)
    {
        if (!Patience.Until(done, () => HeadlessHost.Step(World), pauseMs: 1))
            throw new TimeoutException($"the content did not settle in {Patience.Limit.TotalSeconds:0} s");
    }

    public void Dispose()
    {
        foreach (var thing in _kept) thing.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A test that made a folder unreadable leaves it for the system to clear.
        }
    }
}
