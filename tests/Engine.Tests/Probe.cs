using Engine;

namespace Engine.Tests;

/// <summary>A component that writes every hook call to a shared journal as "id:hook".</summary>
public sealed class Probe : Component
{
    public List<string> Journal = [];
    public string Id = "";

    /// <summary>Run inside the created hook (to add components or objects from there).</summary>
    public Action<Probe>? OnCreatedDo;
    public Action<Probe>? OnUpdateDo;

    protected override void OnCreated()
    {
        Journal.Add(Id + ":created");
        OnCreatedDo?.Invoke(this);
    }

    protected override void OnEnabled() => Journal.Add(Id + ":enabled");
    protected override void OnFirstFrame() => Journal.Add(Id + ":first");

    protected override void OnUpdate()
    {
        Journal.Add(Id + ":update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnTriggerContact(Collider other) => Journal.Add(Id + ":contact " + other.SceneObject.Name);
    protected override void OnDisabled() => Journal.Add(Id + ":disabled");
    protected override void OnDestroyed() => Journal.Add(Id + ":destroyed");
}
