using Engine;

/// <summary>Makes sure one music object exists: clones it only when nothing tagged "sounds" is found.</summary>
public class TestAudio : Component
{
    /// <summary>The music object of the running world, cloned by the component that found none.</summary>
    public static SceneObject? ga
    {
        get => World.Current?.Services.Find<ClonedMusic>()?.Object;
        set => World.Running.Services.Get<ClonedMusic>().Object = value;
    }

    private sealed class ClonedMusic
    {
        public SceneObject? Object { get; set; }
    }

    /// <summary>The music object's template.</summary>
    public Template? objPrefabInstantSource;

    private SceneObject? musicInstant;

    protected override void OnFirstFrame()
    {
        musicInstant = World.FindWithTag(Tags.Music);
        if (musicInstant != null || objPrefabInstantSource == null) return;
        musicInstant = World.Clone(objPrefabInstantSource);
        World.Services.Get<ClonedMusic>().Object = musicInstant;
    }
}
