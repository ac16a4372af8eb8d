using Engine;

/// <summary>Plays the numbered sound effects through one audio source: 1 click, 2 launch, 3 explosion, 4 charge.</summary>
public class Audios : Component
{
    private bool ison;
    /// <summary>The most recently created effect player of the running world.</summary>
    public static Audios? _instance => World.Current?.Services.Find<Audios>();

    /// <summary>The effect clips by sound number; built-in ones until the content's arrive.</summary>
    public List<AudioClip?> audC = [];

    /// <summary>The one source through which every effect plays.</summary>
    public AudioSource? audios;

    /// <summary>The sound numbers its scene plays (the home screen only clicks), for the content report.</summary>
    public IReadOnlyList<int> PlayedHere = SoundNumber.Played;

    // The built-in sounds it was built with; it puts the content's in their places once they are in.
    private AudioClip?[] _builtClips = [];

    protected override void KeepBuilt() => _builtClips = [.. audC];

    protected override void RestoreBuilt()
    {
        audC.Clear();
        audC.AddRange(_builtClips);
    }

    protected override void OnCreated()
    {
        ison = false;
        World.Services.Set(this);
    }

    protected override void OnUpdate()
    {
        if (ison) return;
        // The charge sound is the last effect the catalogue asks for: when it is in, all five are answered.
        if (LoadImage.au[4] == null) return;
        while (audC.Count < 5) audC.Add(null);
        for (var i = 0; i < 5; i++) audC[i] = LoadImage.au[i];
        ison = true;
    }

    /// <summary>Plays sound <paramref name="num"/>; a new effect stops the one still sounding.</summary>
    public void playAudio(int num)
    {
        if (num < 0 || num >= audC.Count)
        {
            Log.Warning($"Sound number {num} is not in the effect list (0 to {audC.Count - 1}); nothing is played.");
            return;
        }
        if (!audios.Exists()) return;
        audios.Stop();
        audios.Clip = audC[num];
        audios.Play();
    }

    /// <summary>Plays sound <paramref name="num"/> on the current effect player, or warns when there is none.</summary>
    public static void Play(int num)
    {
        var player = _instance;
        if (!player.Exists())
        {
            Log.Warning($"No Audios object exists; sound number {num} is not played.");
            return;
        }
        player.playAudio(num);
    }
}
