using Engine;

namespace Game;

/// <summary>Puts the game into a world: its scenes and built-in resources.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable opens by default: the play scene.</summary>
    public static int StartScene => PlaySceneValues.BuildIndex;

    public static void Install(World world)
    {
        world.RegisterScene(PlayScene.Definition);
        world.Resources.Add(ExplosionTemplate.Template);
        world.Ui.DefaultFont = BuiltinArt.Font(world);
        BuiltinArt.PreloadAll(world);
        SoundSettings.Install(world);
        Gamepad.Bind(world.Input);
    }

    /// <summary>
    /// Starts the content catalogue once for the whole run: its object survives every scene load, so
    /// the files are read once and the frame lists are filled once, however often a scene reloads.
    /// Then runs frames, at most <paramref name="maxSeconds"/> of real time, until the loader has
    /// answered everything, so that the readers that take a slot once find the content in it.
    /// </summary>
    public static void StartContentCatalogue(World world, double maxSeconds = 5)
    {
        var holder = world.CreateObject(nameof(LoadImage));
        holder.SurviveSceneLoads();
        holder.AddComponent<LoadImage>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        world.Step(0f, default);
        while (!Util.Loader.Instance.IsIdle && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            Thread.Sleep(1);
            world.Step(0f, default);
        }
    }
}
