using Engine;
using Engine.Desktop;
using Testing;

namespace Game.Tests.Gameplay;

/// <summary>The window at a fixed step repeats a run frame for frame, however long the work off the main thread takes.</summary>
[Collection(ProcessWide.Name)]
public sealed class FixedStepWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-fixedstep-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The frame in which the result of a second's work, begun before the first frame, reaches the world.</summary>
    private long? LandsIn(Func<World, HostOptions, int> host)
    {
        var world = new World(new WorldOptions { Seed = 1, Platform = new Platform { DataDir = _dir } });
        world.RegisterScene(new SceneDefinition(0, "empty", w => w.CreateObject("thing")));
        world.LoadSceneNow(0);
        long? landed = null;
        // A read that a busy machine makes slow: the frames it would otherwise land in come and go meanwhile.
        world.BeginBackgroundWork();
        var worker = new Thread(() =>
        {
            Thread.Sleep(1000);
            world.Post(() => landed = world.Time.FrameCount);
            world.EndBackgroundWork();
        });
        worker.Start();
        Assert.Equal(0, host(world, new HostOptions { Frames = 30 }));
        worker.Join();
        return landed;
    }

    [WindowFact]
    public void a_result_from_another_thread_lands_in_the_frame_it_lands_in_headless()
    {
        var headless = LandsIn(HeadlessHost.Run);
        Assert.NotNull(headless);

        var window = LandsIn((world, options) => WindowHost.Run(world, options, new WindowOptions { Sound = false, Remember = false, FixedStep = true }));

        Assert.Equal(headless, window);
    }
}
