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
    }
}
