/*
 * Synthesises the music track from note tables into one looping Mixer and returns it as normalised
 * PCM. Loop walks the bars and places melody, bass, chords and drums by start time in seconds;
 * each voice method turns that time into a sample index and adds its samples to the shared buffer.
 * Voices only add, so their order does not matter to the mix, except that the noise drums draw in
 * turn from one random generator.
 */
namespace ArtGen;

/// <summary>
/// The background loop: eight bars at 120 beats a minute (16 s), a major-pentatonic melody over
/// C–Am–F–G, a plucked bass, offbeat chords and light drums. Every voice is mixed with wrap-around,
/// so tails that ring past the end sound at the start and the loop has no seam.
/// </summary>
public static class MusicArt
{
    public const int Rate = 22050;
    private const double Beat = 0.5;
    private const int Bars = 8;

    // Melody, one string per bar: note name and octave, then its length in beats; "-" rests.
    private static readonly string[] Melody =
    [
        "E5 1 G5 .5 A5 .5 G5 1 E5 1",
        "C5 1 D5 .5 E5 .5 A4 2",
        "A4 .5 C5 .5 D5 1 C5 .5 A4 .5 C5 1",
        "D5 1.5 E5 .5 D5 1 G4 1",
        "E5 1 G5 .5 A5 .5 C6 1 A5 1",
        "G5 1 E5 .5 G5 .5 A5 2",
        "C6 .5 A5 .5 G5 1 E5 .5 D5 .5 E5 1",
        "D5 1 C5 .5 D5 .5 G4 1 - 1",
    ];

    // Chord roots (MIDI) and the chord tones above them, bar by bar.
    private static readonly int[] Roots = [48, 45, 41, 43, 48, 45, 41, 43];
    /// <summary>
    /// Melody, Roots and Chords are all indexed by bar, so each needs at least Bars entries.
    /// </summary>
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62],
        [60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62],
    ];

    public static double Seconds => Bars * 4 * Beat;

    public static Pcm Loop()
    {
        var mix = new Mixer(Rate, Seconds, loop: true);
        // Snap and Hat share this generator, so adding, removing or reordering a noise drum
        // changes the noise of those after it.
        var rng = new Rng(404);
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 4 * Beat;
            MelodyBar(mix, barStart, Melody[bar]);
            var root = Roots[bar];
            // The bass plays on beats 0, 1.5, 2 and 3.5. For root 48 the notes are 36, 36, 43 (a
            // fifth above 36) and 48.
            Pluck(mix, barStart, 0.9 * Beat, Osc.Midi(root - 12), 0.55);
            Pluck(mix, barStart + 1.5 * Beat, 0.4 * Beat, Osc.Midi(root - 12), 0.35);
            Pluck(mix, barStart + 2 * Beat, 0.9 * Beat, Osc.Midi(root - 5), 0.45);
            Pluck(mix, barStart + 3.5 * Beat, 0.4 * Beat, Osc.Midi(root), 0.3);
            for (var b = 0; b < 4; b++)
            {
                var at = barStart + b * Beat;
                foreach (var note in Chords[bar])
                {
                    Chime(mix, at + 0.5 * Beat, 0.3 * Beat, Osc.Midi(note), 0.07);
                }
                if (b % 2 == 0)
                {
                    Kick(mix, at, 0.5);
                }
                else
                {
                    Snap(mix, at, 0.16, rng);
                }
                Hat(mix, at, 0.05, rng);
                Hat(mix, at + 0.5 * Beat, 0.08, rng);
            }
        }
        // Scaling to a peak of 0.8 makes the voices' amplitudes matter only relative to each
        // other; raising one lowers the rest.
        return mix.ToPcm(0.8);
    }

    private static void MelodyBar(Mixer mix, double start, string bar)
    {
        var parts = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var at = start;
        for (var i = 0; i + 1 < parts.Length; i += 2)
        {
            var beats = double.Parse(parts[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[i] != "-")
            {
                // Holding 92% of the length separates repeated notes: one beat sounds for 0.46 s
                // of its 0.5 s before the release.
                Lead(mix, at, beats * Beat * 0.92, Osc.Midi(NoteNumber(parts[i])));
            }
            at += beats * Beat;
        }
        // Lengths must add up to 2 s, or later notes would drift from the chords; the tolerance
        // absorbs floating-point rounding.
        if (Math.Abs(at - start - 4 * Beat) > 1e-9)
        {
            throw new InvalidOperationException($"melody bar \"{bar}\" does not last four beats");
        }
    }

    /// <summary>"C5" → 72.</summary>
    private static int NoteNumber(string name)
    {
        // The spaces stand for the sharps, so the index is the semitone above C: E gives 4, F
        // gives 5. A4 becomes 12 * 5 + 9 = 69.
        var step = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        if (step < 0 || name.Length != 2 || !char.IsDigit(name[1]))
        {
            throw new FormatException($"bad note name \"{name}\"");
        }
        return 12 * (name[1] - '0' + 1) + step;
    }

    private static void Lead(Mixer mix, double start, double hold, double hz)
    {
        var from = (int)Math.Round(start * Rate);
        // Rendering runs past the hold to leave room for the envelope's release; cutting it
        // shorter would click.
        var count = (int)((hold + 0.12) * Rate);
        var lp = new Filter(Rate);
        for (var j = 0; j < count; j++)
        {
            var t = (double)j / Rate;
            // Vibrato fades in over the first 0.2 s, so the note's attack stays steady.
            var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.2);
            var phase = hz * t * vibrato;
            var raw = 0.6 * Osc.Sample(Wave.Pulse, phase, hz / Rate) + 0.5 * Osc.Sample(Wave.Triangle, phase);
            lp.Step(raw, 2600);
            var env = Osc.Adsr(t, hold, 0.008, 0.12, 0.55, 0.1);
            mix.Add(from + j, 0.32 * lp.Low * env);
        }
    }

    /// <summary>
    /// The last bass note starts at 15.75 s and runs 0.28 s, so its final 0.03 s lands at the start
    /// of the buffer.
    /// </summary>
    private static void Pluck(Mixer mix, double start, double hold, double hz, double amp)
    {
        var from = (int)Math.Round(start * Rate);
        var count = (int)((hold + 0.08) * Rate);
        for (var j = 0; j < count; j++)
        {
            var t = (double)j / Rate;
            var s = 0.8 * Osc.Sample(Wave.Triangle, hz * t) + 0.25 * Osc.Sample(Wave.Sine, 2 * hz * t);
            mix.Add(from + j, amp * 0.5 * s * Osc.Adsr(t, hold, 0.006, 0.2, 0.5, 0.07));
        }
    }

    private static void Chime(Mixer mix, double start, double hold, double hz, double amp)
    {
        var from = (int)Math.Round(start * Rate);
        var count = (int)((hold + 0.1) * Rate);
        for (var j = 0; j < count; j++)
        {
            var t = (double)j / Rate;
            var s = Osc.Sample(Wave.Sine, hz * t) + 0.3 * Osc.Sample(Wave.Sine, 2 * hz * t);
            mix.Add(from + j, amp * s * Osc.Adsr(t, hold, 0.004, 0.1, 0.4, 0.1));
        }
    }

    private static void Kick(Mixer mix, double start, double amp)
    {
        var from = (int)Math.Round(start * Rate);
        double phase = 0;
        for (var j = 0; j < Rate / 5; j++)
        {
            var t = (double)j / Rate;
            // The pitch falls from 148 Hz towards 48 Hz, so phase is accumulated sample by sample;
            // multiplying the current frequency by t would give the wrong sweep.
            phase += (48 + 100 * Math.Exp(-t / 0.03)) / Rate;
            // The last 100 of 4410 samples ramp down linearly, from 0.99 to 0.01, so the cut-off
            // tail ends without a click.
            var fade = j > Rate / 5 - 100 ? (Rate / 5 - j) / 100.0 : 1;
            mix.Add(from + j, amp * Osc.Sample(Wave.Sine, phase) * Osc.Percussive(t, 0.002, 0.07) * fade);
        }
    }

    private static void Snap(Mixer mix, double start, double amp, Rng rng)
    {
        var from = (int)Math.Round(start * Rate);
        // A new filter for each hit starts from zero state, so nothing carries over from the
        // previous one.
        var bp = new Filter(Rate, 1.5);
        for (var j = 0; j < Rate / 8; j++)
        {
            var t = (double)j / Rate;
            bp.Step(rng.Noise(), 1800);
            mix.Add(from + j, amp * bp.Band * Osc.Percussive(t, 0.001, 0.035));
        }
    }

    private static void Hat(Mixer mix, double start, double amp, Rng rng)
    {
        var from = (int)Math.Round(start * Rate);
        var hp = new Filter(Rate);
        for (var j = 0; j < Rate / 25; j++)
        {
            var t = (double)j / Rate;
            // Taking the high output strips the low part of the noise, leaving a thin tick of 882
            // samples, 0.04 s.
            hp.Step(rng.Noise(), 3200);
            mix.Add(from + j, amp * hp.High * Osc.Percussive(t, 0.0005, 0.008));
        }
    }
}
