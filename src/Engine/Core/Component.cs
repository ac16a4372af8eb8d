using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active (inside <c>AddComponent</c> on an
/// active object, or when the scene or clone batch it was made in is woken);</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled on an active object;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the next frame, before the first <see cref="OnUpdate"/>,
/// only while enabled;</item>
/// <item><see cref="OnUpdate"/> every frame while enabled on an active object, in creation order;</item>
/// <item><see cref="OnTriggerContact"/> when one of the object's colliders begins touching another;</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or about to be destroyed;</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it was destroyed.</item>
/// </list>
/// The public fields and properties of every component are scene data, read by name (the scene dump,
/// the content report): a trimmed build keeps them for that.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)]
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("The component is not attached.");

    public World World => SceneObject.World;

    /// <summary>Shortcuts to the world's frame services.</summary>
    protected Time Time => World.Time;
    protected Input Input => World.Input;
    protected GameRandom Random => World.Random;

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }

    /// <summary>Its enabled hook ran and no disabled hook since.</summary>
    internal bool IsEnabledNotified { get; set; }
    internal long CreationIndex { get; private set; }

    /// <summary>The built tree of a recycled template's clone this component belongs to, or null.</summary>
    internal BuiltTree? Built { get; set; }

    /// <summary>Whether it was switched on as built (a kept clone's or scene's component).</summary>
    internal bool BuiltEnabled { get; private set; }

    /// <summary>Notes how it was built, for <see cref="Revive"/> to put it back so.</summary>
    internal void KeepAsBuilt()
    {
        BuiltEnabled = _enabled;
        KeepBuilt();
    }

    /// <summary>A kept clone's component made new: as built, every hook to run again.</summary>
    internal void Revive(long creationIndex)
    {
        IsDestroyed = IsDestroyPending = false;
        IsCreated = IsStarted = IsEnabledNotified = HasFailingHook = false;
        _enabled = BuiltEnabled;
        CreationIndex = creationIndex;
        RestoreBuilt();
    }

    /// <summary>
    /// A kept clone's or scene's component notes here the settings its builder gave it that other
    /// code changes in its life (a sprite, a text, a size), and <see cref="RestoreBuilt"/> puts them
    /// back before its hooks run again. What a component changes itself it sets up in its hooks.
    /// </summary>
    protected virtual void KeepBuilt()
    {
    }

    /// <inheritdoc cref="KeepBuilt"/>
    protected virtual void RestoreBuilt()
    {
    }

    /// <summary>A hook of it failed and the failure is being counted (see <see cref="HookFailures"/>).</summary>
    internal bool HasFailingHook { get; set; }

    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The component's own switch; hooks run only while it and its object are on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            _object?.World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and created.</summary>
    public bool IsActiveAndEnabled => _enabled && IsCreated && !IsDestroyed && _object is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner)
    {
        if (_object != null) throw new InvalidOperationException("A component belongs to one scene object.");
        _object = owner;
        CreationIndex = owner.World.NextCreationIndex();
    }

    /// <summary>Destroys only this component, at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Starts a resumable task owned by this component; it ends when the component goes.</summary>
    public GameTask StartTask(IEnumerator<Wait> routine) => World.Tasks.Start(this, routine);

    // The engine calls the hooks through these, so that overrides stay plainly protected.
    internal void InvokeCreated() => OnCreated();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeFirstFrame() => OnFirstFrame();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeTriggerContact(Collider other) => OnTriggerContact(other);
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeDestroyed() => OnDestroyed();

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnTriggerContact(Collider other) { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    public override string ToString() => $"{GetType().Name} on {(_object == null ? "nothing" : _object.Path)}";
}
