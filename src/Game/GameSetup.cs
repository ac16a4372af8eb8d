using Ad.Tool;
using Engine;

namespace Game;

/// <summary>Puts the game into a world: its scenes and built-in resources.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable opens by default: the splash.</summary>
    public static int StartScene => SplashScene.BuildIndex;

    /// <summary>Registers the scenes and resources and decodes the built-in art.</summary>
    /// <param name="artInBackground">
    /// Decode the art on a worker thread, so that the splash draws at once (the executable); the
    /// splash waits for it before it moves on. Otherwise everything is decoded before this returns.
    /// </param>
    /// <param name="besideArt">Other start-up work for the art's worker, once the splash's pictures are decoded.</param>
    public static void Install(World world, bool artInBackground = false, Action? besideArt = null)
    {
        // A portrait window shows more sky, not a narrower field: the tower keeps its distance.
        world.Camera.MinAspect = PlaySceneValues.ReferenceResolution.X / PlaySceneValues.ReferenceResolution.Y;
        world.RegisterScene(SplashScene.Definition);
        world.RegisterScene(HomeScene.Definition);
        world.RegisterScene(PlayScene.Definition);
        world.Resources.Add(ExplosionTemplate.Template);
        SoundSettings.Install(world);
        Gamepad.Bind(world.Input);
        if (artInBackground)
        {
            // The splash shows no text: the font comes with the rest of the art.
            BuiltinArt.PreloadInBackground(world, SplashScene.Pictures, besideArt);
            return;
        }
        FinishArt(world);
        besideArt?.Invoke();
    }

    /// <summary>Every built-in picture decoded and kept on the GPU, and the UI font set; at once.</summary>
    public static void FinishArt(World world)
    {
        BuiltinArt.PreloadAll(world);
        world.Ui.DefaultFont ??= BuiltinArt.Font(world);
    }

    /// <summary>
    /// Starts the content catalogue once for the whole run, unless it runs already: its object
    /// survives every scene load, so the files are read once and the frame lists are filled once,
    /// however often a scene reloads. The splash scene calls this; its requests go out in the next
    /// first-frame pass.
    /// </summary>
    public static LoadImage StartContentCatalogue(World world)
    {
        if (world.FindComponent<LoadImage>() is { } running) return running;
        var holder = world.CreateObject(nameof(LoadImage));
        holder.SurviveSceneLoads();
        return holder.AddComponent<LoadImage>();
    }

    /// <summary>
    /// What the splash does before the home screen, done at once for a run that starts in another
    /// scene (<c>--start-scene</c>, tests): starts the catalogue and the ad set-up, then runs frames,
    /// at most <paramref name="maxSeconds"/> of real time, until the loader has answered everything
    /// and the ad unit id file has been read or found missing. These frames come before frame 0.
    /// </summary>
    public static void LoadContentNow(World world, double maxSeconds = 30)
    {
        FinishArt(world);
        StartContentCatalogue(world);
        AdManager.Instance.DataInit(AdIDFileName.AndroidAdID, 0, false, static () => { });
        var ids = LoadJsonFile.Current;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        world.Step(0f, default);
        while (!(Util.Loader.Instance.IsIdle && (ids.IsLoaded || ids.IsFailed)) && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            Thread.Sleep(1);
            world.Step(0f, default);
        }
        if (ids.IsFailed) SplashUI.LogNoAds();
    }
}
