using Engine;

namespace Game;

/// <summary>
/// The player's sound controls: music volume, effects volume and the mute switch, kept in the
/// settings store and applied to the mixer, so every sound (built-in or replaced, playing or yet
/// to play) follows them. M toggles the mute on every screen.
/// </summary>
public sealed class SoundSettings : Component
{
    // Dotted names cannot clash with the game's own keys.
    public const string MusicKey = "sound.music";
    public const string EffectsKey = "sound.effects";
    public const string MutedKey = "sound.muted";

    /// <summary>Volumes are stored in percent.</summary>
    public const int Full = 100;

    public const Key MuteKey = Key.M;

    /// <summary>The controls of the world, made once by <see cref="Install"/>.</summary>
    public static SoundSettings For(World world) =>
        world.FindComponent<SoundSettings>() ?? throw new InvalidOperationException("the sound settings are not installed");

    /// <summary>Makes the object that keeps the controls across scene loads and applies the stored values.</summary>
    public static SoundSettings Install(World world)
    {
        var holder = world.CreateObject(nameof(SoundSettings));
        holder.SurviveSceneLoads();
        return holder.AddComponent<SoundSettings>();
    }

    /// <summary>0 to 100.</summary>
    public int Music => Stored(MusicKey, Full);

    public int Effects => Stored(EffectsKey, Full);

    public bool Muted => World.Settings.GetInt(MutedKey, 0) == 1;

    public void SetMusic(int percent) => Store(MusicKey, Math.Clamp(percent, 0, Full));

    public void SetEffects(int percent) => Store(EffectsKey, Math.Clamp(percent, 0, Full));

    public void SetMuted(bool muted) => Store(MutedKey, muted ? 1 : 0);

    public void ToggleMute() => SetMuted(!Muted);

    protected override void OnCreated() => Apply();

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(MuteKey)) ToggleMute();
    }

    private int Stored(string key, int fallback) => Math.Clamp(World.Settings.GetInt(key, fallback), 0, Full);

    private void Store(string key, int value)
    {
        World.Settings.SetInt(key, value);
        Apply();
    }

    /// <summary>The stored values onto the mixer again (the player's, after a replay played on a copy of them).</summary>
    public void Reapply() => Apply();

    /// <summary>The stored values onto the mixer; a damaged value is read as the nearest good one.</summary>
    private void Apply()
    {
        var audio = World.Audio;
        audio.MusicVolume = Music / (float)Full;
        audio.EffectsVolume = Effects / (float)Full;
        audio.Muted = Muted;
    }
}
