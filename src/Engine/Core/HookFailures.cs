namespace Engine;

/// <summary>
/// The log of failing hooks, kept short: the first failure of a component's hook is logged whole;
/// the same failure again (same exception type and message) is only counted, and the count is
/// logged when the streak ends (the hook succeeds, fails another way, or its component goes), when
/// the run ends, and every <see cref="ReportEvery"/> repeats meanwhile. A hook that throws every
/// frame then writes a line a minute, not a stack trace a frame until the disk is full.
/// </summary>
internal sealed class HookFailures
{
    /// <summary>A minute of frames at 60 a second.</summary>
    public const int ReportEvery = 3600;

    private readonly Dictionary<(Component Component, string Hook), Streak> _streaks = [];
    private readonly List<(Component, string)> _ending = [];

    private sealed class Streak(string signature)
    {
        public string Signature { get; } = signature;
        public int Repeats { get; set; }
        public int Reported { get; set; }
    }

    /// <summary>A hook threw; <paramref name="hook"/> names it in the log ("frame update", "created hook").</summary>
    public void Failed(Component c, string hook, Exception e)
    {
        var signature = $"{e.GetType().Name}: {e.Message}";
        var key = (c, hook);
        if (_streaks.TryGetValue(key, out var streak))
        {
            if (streak.Signature == signature)
            {
                streak.Repeats++;
                if (streak.Repeats - streak.Reported >= ReportEvery)
                {
                    streak.Reported = streak.Repeats;
                    Log.Error($"{hook} of {c} has failed {streak.Repeats} more times with the same error so far ({signature}).");
                }
                return;
            }
            End(key, streak);
        }
        Log.Error($"{hook} of {c} failed: {e}");
        _streaks[key] = new Streak(signature);
        c.HasFailingHook = true;
    }

    /// <summary>A hook ran without an error: a streak of its failures ends.</summary>
    public void Succeeded(Component c, string hook)
    {
        if (!c.HasFailingHook || !_streaks.TryGetValue((c, hook), out var streak)) return;
        End((c, hook), streak);
        _streaks.Remove((c, hook));
        c.HasFailingHook = HasStreak(c);
    }

    /// <summary>The component is gone: its streaks end.</summary>
    public void Gone(Component c)
    {
        if (!c.HasFailingHook) return;
        c.HasFailingHook = false;
        EndWhere(c);
    }

    /// <summary>Logs every count still open (the run is ending).</summary>
    public void ReportAll() => EndWhere(null);

    private void EndWhere(Component? only)
    {
        _ending.Clear();
        foreach (var (key, streak) in _streaks)
        {
            if (only != null && key.Component != only) continue;
            End(key, streak);
            _ending.Add(key);
        }
        foreach (var key in _ending) _streaks.Remove(key);
        if (only == null) foreach (var (c, _) in _ending) c.HasFailingHook = false;
        _ending.Clear();
    }

    private bool HasStreak(Component c)
    {
        foreach (var key in _streaks.Keys)
            if (key.Component == c) return true;
        return false;
    }

    private static void End((Component Component, string Hook) key, Streak streak)
    {
        var unreported = streak.Repeats - streak.Reported;
        if (unreported == 0) return;
        var more = streak.Reported == 0 ? "" : " after the last count";
        Log.Error($"{key.Hook} of {key.Component} failed {unreported} more times{more} with the same error ({streak.Signature}).");
    }
}
