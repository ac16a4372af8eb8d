namespace Engine;

public sealed partial class World
{
    private SettingsStore? _demoSettings;

    /// <summary>
    /// The settings store game code reads and writes: the player's own, or during a demo run a copy
    /// of it in memory. A demo (the game playing itself, a replay) starts from what the player has
    /// and scores, earns and marks things seen in its copy, which is dropped when the demo ends, so
    /// the player comes back to exactly the records they left.
    /// </summary>
    public SettingsStore Settings => _demoSettings ?? PlayerSettings;

    /// <summary>The player's own store, also during a demo run: for what the window and the host keep (its place, its size).</summary>
    public SettingsStore PlayerSettings { get; }

    /// <summary>True between <see cref="BeginDemoRun"/> and <see cref="EndDemoRun"/>.</summary>
    public bool InDemoRun => _demoSettings != null;

    /// <summary>From now on <see cref="Settings"/> is a copy of the player's store in memory (once: a demo already running keeps its copy).</summary>
    public void BeginDemoRun()
    {
        _demoEndsAtSceneLoad = false;
        if (_demoSettings != null) return;
        var copy = SettingsStore.InMemory();
        foreach (var (key, value) in PlayerSettings.Snapshot()) copy.SetInt(key, value);
        _demoSettings = copy;
    }

    private bool _demoEndsAtSceneLoad;

    /// <summary>
    /// Drops the demo's copy: <see cref="Settings"/> is the player's store again, as it was. With a
    /// scene load asked for, that happens when the load takes effect, since the demo's scene still
    /// runs the rest of this frame on the demo's records (a kill, a game over).
    /// </summary>
    public void EndDemoRun()
    {
        if (_pendingScene != null) _demoEndsAtSceneLoad = true;
        else _demoSettings = null;
    }

    /// <summary>Called by a scene load once the old scene is gone.</summary>
    private void EndDemoRunAtSceneLoad()
    {
        if (!_demoEndsAtSceneLoad) return;
        _demoEndsAtSceneLoad = false;
        _demoSettings = null;
    }
}
