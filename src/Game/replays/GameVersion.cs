namespace Game.Replays;

/// <summary>The game's version as replays know it.</summary>
public static class GameVersion
{
    /// <summary>
    /// Raise it with every change to how a run plays (a rule, a timing, a layout, the order of
    /// random draws): a replay is a run's input, not its outcome, and a build of other rules would
    /// play it wrongly, so a replay from another version is refused rather than played.
    /// </summary>
    public const string Current = "1.0.0";
}
