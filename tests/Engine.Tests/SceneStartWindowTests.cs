namespace Engine.Tests;

/// <summary>The real window at a run's start: the frame that loads a scene is never drawn as the scene's bare build.</summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class SceneStartWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-scenestart-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [OwnScreenFact]
    public void the_frame_that_opens_the_play_scene_shows_its_first_finished_frame()
    {
        // A screen of its own: on the shared one, input meant for other tests' windows reaches this one.
        using var screen = VirtualScreen.Start();
        // The click's release (frame 61) starts the run: the play scene loads at the end of that frame.
        var script = Path.Combine(_dir, "start.txt");
        File.WriteAllText(script, "60 click StartButton\n");
        string Shot(int frame) => Path.Combine(_dir, $"f{frame}.png");
        var r = GameProcess.Run(["--start-scene", "1", "--seed", "5", "--window", "640x360", "--script", script, "--frames", "64",
            "--screenshot", "60", Shot(60), "--screenshot", "61", Shot(61), "--screenshot", "62", Shot(62), "--data-dir", _dir],
            info => info.Environment["DISPLAY"] = screen.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        // The home screen, then twice the play scene's first frame (pause panel hidden, tower up, backdrop on).
        Assert.NotEqual(File.ReadAllBytes(Shot(60)), File.ReadAllBytes(Shot(61)));
        Assert.Equal(File.ReadAllBytes(Shot(61)), File.ReadAllBytes(Shot(62)));
    }
}

/// <summary>Needs an X server of the test's own (Xvfb).</summary>
public sealed class OwnScreenFactAttribute : FactAttribute
{
    public OwnScreenFactAttribute()
    {
        if (VirtualScreen.WhyNot() is { } why) Skip = why;
    }
}
