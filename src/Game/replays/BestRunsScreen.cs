using Engine;

namespace Game.Replays;

/// <summary>The table of best runs on the home and game-over screens.</summary>
public sealed class BestRunsScreen : Component
{
    private sealed class OpenRequest;

    /// <summary>The next home screen opens with the table shown (back from a replay).</summary>
    public static void OpenOnHome(World world) => world.Services.Set(new OpenRequest());
}
