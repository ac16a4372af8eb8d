namespace Engine;

/// <summary>Scenes by build index, loaded after the current frame.</summary>
public sealed partial class World
{
    private readonly Dictionary<int, SceneDefinition> _scenes = [];
    private int? _pendingScene;

    /// <summary>The build index of the loaded scene, or -1 before any.</summary>
    public int CurrentSceneIndex { get; private set; } = -1;

    public string CurrentSceneName { get; private set; } = "";

    public void RegisterScene(SceneDefinition scene) => _scenes[scene.BuildIndex] = scene;

    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; it loads at the end of this frame. An unknown index logs an error and changes nothing.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"No scene has build index {buildIndex}.");
            return;
        }
        _pendingScene = buildIndex;
    }

    /// <summary>
    /// Loads a scene at once; for start-up, before the first frame. Inside a frame it throws: the
    /// objects a frame is working through would go under it, so <see cref="LoadScene"/> is the call there.
    /// </summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (_inFrame)
            throw new InvalidOperationException($"LoadSceneNow({buildIndex}) was called inside a frame (from a hook, a task or posted work); call LoadScene({buildIndex}), which loads the scene at the end of the frame.");
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"No scene has build index {buildIndex}.");
            return;
        }
        _pendingScene = buildIndex;
        ApplyPendingSceneLoad();
    }

    /// <summary>
    /// A scene was loaded at the end of the last frame: what there is to draw is its bare build, before
    /// its first-frame hooks and its first updates (screens not yet hidden, pictures not yet placed).
    /// A window host steps that first frame before it draws.
    /// </summary>
    public bool SceneLoadedThisFrame { get; private set; }

    private void ApplyPendingSceneLoad()
    {
        if (_pendingScene is not { } index) return;
        SceneLoadedThisFrame = true;
        _pendingScene = null;
        for (var i = 0; i < _roots.Count; i++)
            if (!_roots[i].SurvivesSceneLoads) Destroy(_roots[i]);
        FlushDestroyed();
        Ui.SceneUnloaded();
        EndDemoRunAtSceneLoad();
        var scene = _scenes[index];
        CurrentSceneIndex = index;
        CurrentSceneName = scene.Name;
        // Each scene is laid out for the window as it is now, the camera on the origin; a later
        // resize letterboxes it until the scene refits itself.
        Camera.Position = new System.Numerics.Vector3(0f, 0f, Camera.Position.Z);
        Camera.FitToWindow();
        using (BeginBatch())
        {
            if (!scene.Recycled || !ReuseScene(scene))
            {
                int firstRoot = _roots.Count, firstComponent = _components.Count;
                scene.Build(this);
                if (scene.Recycled) KeepBuiltScene(scene, firstRoot, firstComponent);
            }
        }
        // What the old scene left is garbage now, and a frame that allocates nothing never has the
        // collector clear it: over an hour of replays it grew the process by megabytes. A scene load
        // is the one moment a game can spare for it, as loading screens do.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        // Work queued by the new scene's hooks (a load from a created hook) applies at the next frame end.
    }
}
