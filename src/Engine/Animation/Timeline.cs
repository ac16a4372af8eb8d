namespace Engine;

/// <summary>An action at a moment of a timeline.</summary>
public sealed record TimelineEvent(float Time, Action Action);

/// <summary>
/// A short animation: sprite frames shown one after the other on a sprite renderer or UI image, and
/// events called at given moments. It plays in game time from the moment it is enabled.
/// </summary>
public sealed class Timeline : Component
{
    private float _time;
    private int _nextEvent;
    private int _frame = -1;

    /// <summary>Frames and how long each shows, in seconds.</summary>
    public List<(Sprite Sprite, float Duration)> Frames { get; } = [];

    public List<TimelineEvent> Events { get; } = [];

    public bool Loop { get; set; }

    /// <summary>Where the frames go; by default the object's own sprite renderer.</summary>
    public SpriteRenderer? Target { get; set; }

    public UiImage? TargetImage { get; set; }

    public float Length
    {
        get
        {
            var sum = 0f;
            foreach (var f in Frames) sum += f.Duration;
            foreach (var e in Events) sum = Math.Max(sum, e.Time);
            return sum;
        }
    }

    public void AddEvent(float time, Action action)
    {
        Events.Add(new TimelineEvent(time, action));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    protected override void OnEnabled()
    {
        _time = 0f;
        _nextEvent = 0;
        _frame = -1;
        Target ??= SceneObject.GetComponent<SpriteRenderer>();
        ShowFrame();
        World.Animators.Add(this);
    }

    protected override void OnDisabled() => World.Animators.Remove(this);

    internal void Advance(float delta)
    {
        if (!IsActiveAndEnabled) return;
        _time += delta;
        var length = Length;
        while (_nextEvent < Events.Count && Events[_nextEvent].Time <= _time)
        {
            var e = Events[_nextEvent++];
            try { e.Action(); }
            catch (Exception ex) { Log.Error($"Timeline event of {this} failed: {ex}"); }
            if (!IsActiveAndEnabled || IsDestroyPending) return;
        }
        if (Loop && length > 0f && _time >= length)
        {
            _time %= length;
            _nextEvent = 0;
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (Frames.Count == 0) return;
        var t = _time;
        var index = Frames.Count - 1;
        for (var i = 0; i < Frames.Count; i++)
        {
            if (t < Frames[i].Duration) { index = i; break; }
            t -= Frames[i].Duration;
        }
        if (index == _frame) return;
        _frame = index;
        if (Target != null) Target.Sprite = Frames[index].Sprite;
        if (TargetImage != null) TargetImage.Sprite = Frames[index].Sprite;
    }
}
