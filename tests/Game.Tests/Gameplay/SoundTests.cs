/*
 * Checks which clips the game plays as content sounds arrive in LoadImage.au while a PlayRun is
 * going. Slots 0 to 4 hold the effects, which Audios copies into its own list, and slot 5 holds
 * the music, which belongs to an object that outlives scene loads. The tests fill slots, step so
 * the game notices, and read the clips playing.
 */
using Engine;

namespace Game.Tests.Gameplay;

public class SoundTests
{
    /// <summary>
    /// Silence of a tenth of a second: 4410 zero samples on one channel at 44100 a second.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[4410], 1, 44100);

    [Fact]
    public void effects_are_the_built_in_ones_until_the_content_has_all_five()
    {
        using var run = new PlayRun(41);
        run.Step(2);
        var audios = run.Component<Audios>();
        Assert.Equal(["coin", "click", "launch", "explode", "charge"], audios.audC.Select(c => c?.Name));
        run.Press().Step();
        Assert.Contains("charge", run.World.Audio.PlayingClips);

        LoadImage.au[1] = Clip("content-click");
        LoadImage.au[2] = Clip("content-launch");
        run.Step(2);
        // Slots 1 and 2 are filled but the built-in list stays; the copy comes once slot 4 is
        // filled, even with 0 and 3 still empty.
        Assert.Equal("click", audios.audC[1]!.Name);
        LoadImage.au[4] = Clip("content-charge");
        run.Step();
        // All five copied, the missing ones as nothing.
        Assert.Equal([null, "content-click", "content-launch", null, "content-charge"], audios.audC.Select(c => c?.Name));
        Audios.Play(2);
        Audios.Play(1);
        // Effects replace one another: click, played last, has cut off launch.
        Assert.Equal(["content-click"], run.World.Audio.PlayingClips.Where(c => c.StartsWith("content", StringComparison.Ordinal)));
        // Slot 3 was copied as null, so playing it leaves silence and also stops the click.
        Audios.Play(3);
        Assert.DoesNotContain(run.World.Audio.PlayingClips, c => c.StartsWith("content", StringComparison.Ordinal));
    }

    [Fact]
    public void a_sound_number_outside_the_list_or_no_player_at_all_plays_nothing_with_one_warning()
    {
        // The empty scene is registered so that loading it later leaves the world without an
        // Audios object.
        using var run = new PlayRun(42, beforeLoad: w => w.RegisterScene(new SceneDefinition(7, "Empty", _ => { })));
        run.Step(2);
        // Warnings logged while starting are counted so they can be skipped below.
        var before = run.Entries.Count(e => e.Level == LogLevel.Warning);
        Audios.Play(5);
        Audios._instance!.playAudio(-1);
        // One number is past the end and one is negative, so two warnings are expected, one for
        // each call.
        var warnings = run.Entries.Where(e => e.Level == LogLevel.Warning).Skip(before).Select(e => e.Text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("not in the effect list", w));

        run.World.LoadScene(7);
        run.Step();
        Audios.Play(1);
        Assert.Contains(run.Entries, e => e.Level == LogLevel.Warning && e.Text == "No Audios object exists; sound number 1 is not played.");
    }

    [Fact]
    public void the_music_object_is_made_once_survives_a_replay_and_switches_to_the_content_music()
    {
        using var run = new PlayRun(43);
        run.Step(3);
        var music = run.World.FindWithTag("sounds")!;
        Assert.Same(music, TestAudio.ga);
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal("music", source.Clip!.Name);

        run.World.LoadScene(2);
        run.Step(3);
        Assert.True(music.Exists());
        // Loading the play scene again must reuse the music object and not add a second one.
        Assert.Single(run.World.FindAllWithTag("sounds"));

        LoadImage.au[5] = Clip("content-music");
        // The clip is swapped on the same source, which must be playing again after one step.
        run.Step();
        Assert.Equal("content-music", source.Clip!.Name);
        Assert.True(source.IsPlaying);
    }
}
