using Engine;

namespace Game;

/// <summary>The music object, tagged "sounds": the built-in loop plays until the content's music replaces it.</summary>
public static class MusicTemplate
{
    public static readonly Template Template = new("Music", Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject("Music");
        root.Tag = Tags.Music;
        var source = root.AddComponent(new AudioSource
        {
            Clip = BuiltinArt.Sound(world, "music"),
            Loop = true,
            Channel = AudioChannel.Music,
            Volume = PlaySceneValues.MusicVolume,
            PlayOnEnable = true,
        });
        root.AddComponent(new AudioManager { au = source });
        return root;
    }
}
