namespace Game.Tests;

/// <summary>
/// Tests that need the process to themselves, run one at a time after those that run side by side:
/// the window (the window library keeps one per process), measures of the process's memory, and
/// changes to its environment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "needs the whole process";
}
