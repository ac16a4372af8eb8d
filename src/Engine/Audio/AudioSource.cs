namespace Engine;

/// <summary>Which of the player's volume controls a source follows.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>Plays a clip, once or looping, at a volume. One-shots overlap; <see cref="Play"/> restarts.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    /// <summary>The volume control this source follows besides its own volume.</summary>
    public AudioChannel Channel { get; set; }

    public bool PlayOnEnable { get; set; }

    private (AudioClip? Clip, bool Loop, float Volume, bool Mute, AudioChannel Channel, bool PlayOnEnable) _built;

    protected override void KeepBuilt() => _built = (Clip, Loop, Volume, Mute, Channel, PlayOnEnable);

    protected override void RestoreBuilt() => (Clip, Loop, Volume, Mute, Channel, PlayOnEnable) = _built;

    /// <summary>Whether the source's own clip (not a one-shot) is playing.</summary>
    public bool IsPlaying => World.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip == null) return;
        World.Audio.Start(this, Clip, Loop, main: true);
    }

    public void Stop() => World.Audio.StopSource(this);

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => World.Audio.StopSource(this);
}
