namespace Game.Replays;

/// <summary>One run kept in the table of best runs, and the replay file that plays it again.</summary>
public sealed record BestRun(string File, DateTime DateUtc, int Score, int Coins, double Seconds, int Frames);
