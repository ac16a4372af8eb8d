using Engine;

namespace Game;

/// <summary>Puts the game into a world: its scenes and built-in resources.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable opens by default; -1 while the game has no scenes yet (the engine demo runs).</summary>
    public static int StartScene => -1;

    public static void Install(World world)
    {
    }
}
