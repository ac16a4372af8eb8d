using Engine;
using V = Game.PlaySceneValues;

namespace Game;

/// <summary>
/// The sound objects of a scene with buttons: the effect player (every button's click, the shots'
/// sounds) with the built-in clips, and the check that the music object exists.
/// </summary>
public static class SceneSound
{
    /// <param name="played">The sound numbers the scene plays; all of them when none are given.</param>
    public static void Build(World world, params int[] played)
    {
        var obj = world.CreateObject("Audios");
        var source = obj.AddComponent(new AudioSource { Volume = V.EffectsVolume });
        obj.AddComponent(new Audios
        {
            audios = source,
            PlayedHere = played.Length > 0 ? played : SoundNumber.Played,
            audC =
            [
                BuiltinArt.Sound(world, "coin"),
                BuiltinArt.Sound(world, "click"),
                BuiltinArt.Sound(world, "launch"),
                BuiltinArt.Sound(world, "explode"),
                BuiltinArt.Sound(world, "charge"),
            ],
        });
        world.CreateObject("TestAudio").AddComponent(new TestAudio { objPrefabInstantSource = MusicTemplate.Template });
    }
}
