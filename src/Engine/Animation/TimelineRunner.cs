/*
 * Holds the timelines that enabled themselves and steps a snapshot of them, in the order they
 * joined.
 */
namespace Engine;

/// <summary>Advances the playing timelines after the trigger contacts of a frame.</summary>
internal sealed class TimelineRunner
{
    private readonly List<Timeline> _playing = [];
    private readonly List<Timeline> _scratch = [];

    public void Add(Timeline t)
    {
        // A second entry would advance the timeline twice a frame.
        if (!_playing.Contains(t)) _playing.Add(t);
    }

    public void Remove(Timeline t) => _playing.Remove(t);

    public void Advance(float delta)
    {
        if (_playing.Count == 0) return;
        _scratch.Clear();
        // Events run inside the loop may add or remove timelines; one disabled meanwhile returns
        // early from its own Advance.
        _scratch.AddRange(_playing);
        for (var i = 0; i < _scratch.Count; i++) _scratch[i].Advance(delta);
        // Keeps no removed timeline referenced between frames.
        _scratch.Clear();
    }
}
