using System.Diagnostics;

namespace Testing;

/// <summary>
/// Waits for work on other threads or in other processes (reads, decodes, event threads, the X
/// server) by the clock rather than by a count of tries: a wait ends as soon as its condition holds,
/// and its limit allows for a machine so busy that a worker waits seconds for a processor.
/// </summary>
internal static class Patience
{
    /// <summary>Far beyond what any of these waits takes; one that reaches it has failed, not been unlucky.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="step"/>, with a short pause after each, until <paramref name="done"/> holds; false once the limit passed.</summary>
    public static bool Until(Func<bool> done, Action step, int pauseMs = 2)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Limit) return false;
            step();
            if (!done()) Thread.Sleep(pauseMs);
        }
        return true;
    }
}
