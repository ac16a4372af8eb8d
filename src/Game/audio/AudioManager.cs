using Engine;

/// <summary>Starts the replaceable music once its clip is read, and keeps playing across scenes.</summary>
public class AudioManager : Component
{
    private bool ison;

    /// <summary>The music source; its looping and volume are set where the object is made.</summary>
    public AudioSource? au;

    protected override void OnFirstFrame() => SceneObject.SurviveSceneLoads();

    protected override void OnUpdate()
    {
        if (ison) return;
        var clip = LoadImage.au[5];
        if (clip == null || !au.Exists()) return;
        au.Clip = clip;
        au.Play();
        ison = true;
    }

    /// <summary>After the content folder was read again: the music starts over with the clip now in the slot, or stays silent without one.</summary>
    public void StartOver()
    {
        ison = false;
        if (au.Exists()) au.Stop();
    }
}
