using Engine;
using V = Game.PlaySceneValues;

namespace Game;

/// <summary>
/// The sound objects of a scene with buttons: the effect player (every button's click, the shots'
/// sounds) with the built-in clips, and the check that the music object exists.
/// </summary>
public static class SceneSound
{
    public static void Build(World world)
    {
        var obj = world.CreateObject("Audios");
        var source = obj.AddComponent(new AudioSource { Volume = V.EffectsVolume });
        obj.AddComponent(new Audios
        {
            audios = source,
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
