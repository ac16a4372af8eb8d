/*
 * Synthesises five mono effects, one public method per effect, each at 44100 samples per second. A
 * method creates a Mixer of fixed length, computes every sample from oscillators and envelopes in
 * Osc, adds filtered or plain noise where the sound needs it, and lets the mixer turn the sum into
 * a Pcm. Where the pitch glides, the phase is a running sum of frequency over rate, so the loop
 * has to visit the samples in order. No state is kept between calls.
 */
namespace ArtGen;

/// <summary>The one-shot sound effects, synthesised from oscillators, noise and swept filters.</summary>
public static class SoundArt
{
    public const int Rate = 44100;
    /// <summary>
    /// The level handed to ToPcm, scaled down for the lighter sounds: Click and Charge pass 0.68,
    /// Coin about 0.72, Launch and Explode the full 0.85.
    /// </summary>
    private const double Peak = 0.85;

    /// <summary>A short wooden UI click.</summary>
    public static Pcm Click()
    {
        var mix = new Mixer(Rate, 0.09, loop: false);
        var rng = new Rng(101);
        var hp = new Filter(Rate);
        double phase = 0;
        for (var i = 0; i < mix.Length; i++)
        {
            var t = (double)i / Rate;
            var f = 1500 - 700 * Math.Min(1, t / 0.03);
            // The frequency falls from 1500 to 800 Hz within 30 ms, so the phase is accumulated
            // step by step; f * t would bend the pitch wrongly while f changes.
            phase += f / Rate;
            var tone = Osc.Sample(Wave.Sine, phase) * Osc.Percussive(t, 0.001, 0.018);
            hp.Step(rng.Noise(), 3500);
            var tick = hp.High * Osc.Percussive(t, 0.0005, 0.004);
            mix.Add(i, 0.8 * tone + 0.5 * tick);
        }
        return mix.ToPcm(Peak * 0.8);
    }

    /// <summary>A cannon boom: a falling low thump, a burst of dark noise and a rising whoosh.</summary>
    public static Pcm Launch()
    {
        var mix = new Mixer(Rate, 0.55, loop: false);
        var rng = new Rng(202);
        var burst = new Filter(Rate);
        var whoosh = new Filter(Rate, 2.0);
        double phase = 0;
        for (var i = 0; i < mix.Length; i++)
        {
            var t = (double)i / Rate;
            var f = 38 + 90 * Math.Exp(-t / 0.07);
            phase += f / Rate;
            var thump = Osc.Sample(Wave.Sine, phase) * Osc.Percussive(t, 0.003, 0.16);
            // One noise value feeds both filters, so crack and air are shaped from the same
            // source; a second draw would also shift the rest of the noise sequence.
            var noise = rng.Noise();
            burst.Step(noise, 200 + 3200 * Math.Exp(-t / 0.05));
            var crack = burst.Low * Osc.Percussive(t, 0.001, 0.09);
            whoosh.Step(noise, 500 + 2200 * Math.Min(1, t / 0.45));
            // Shifting t by 0.03 keeps the whoosh silent at first, as Adsr returns 0 for negative
            // time. The hold of 0.2 s plus the release of 0.22 s ends it at t = 0.45, just when
            // the filter sweep reaches its top of 2700.
            var air = whoosh.Band * Osc.Adsr(t - 0.03, 0.2, 0.12, 0.1, 0.7, 0.22);
            mix.Add(i, 1.0 * thump + 0.9 * crack + 0.35 * air);
        }
        return mix.ToPcm(Peak);
    }

    /// <summary>An explosion: noise under a closing low-pass, a deep thump and a few crackles.</summary>
    public static Pcm Explode()
    {
        var mix = new Mixer(Rate, 0.85, loop: false);
        var rng = new Rng(303);
        var body = new Filter(Rate);
        var rumble = new Filter(Rate);
        double phase = 0;
        for (var i = 0; i < mix.Length; i++)
        {
            var t = (double)i / Rate;
            var noise = rng.Noise();
            body.Step(noise, 150 + 4200 * Math.Exp(-t / 0.12));
            rumble.Step(noise, 120);
            var env = Osc.Percussive(t, 0.004, 0.22);
            phase += (30 + 70 * Math.Exp(-t / 0.1)) / Rate;
            var thump = Osc.Sample(Wave.Sine, phase) * Osc.Percussive(t, 0.004, 0.18);
            mix.Add(i, 0.9 * body.Low * env + 2.2 * rumble.Low * Osc.Percussive(t, 0.01, 0.35) + 0.8 * thump);
        }
        // Crackles: short bright ticks thinning out over the first half second.
        for (var k = 0; k < 28; k++)
        {
            // For draws from 0 to 1 the start lies between 0.03 and 0.53 s, and the power 1.6
            // crowds the ticks towards the beginning. The factor 1 - at / 0.6 below then falls
            // from 0.95 to about 0.12 and stays positive.
            var at = 0.03 + 0.5 * Math.Pow(rng.Next(), 1.6);
            var amp = 0.25 * (1 - at / 0.6) * (0.5 + rng.Next());
            var start = (int)(at * Rate);
            // A tick lasts 176 samples, about 4 ms, by which time its decay is down to about 7 %.
            // The latest one ends near 0.534 s, well inside the 0.85 s mix.
            for (var j = 0; j < Rate / 250; j++)
            {
                mix.Add(start + j, amp * rng.Noise() * Math.Exp(-j / (Rate * 0.0015)));
            }
        }
        return mix.ToPcm(Peak);
    }

    /// <summary>A rising charge tone with a quickening wobble, about a second long.</summary>
    public static Pcm Charge()
    {
        var mix = new Mixer(Rate, 1.0, loop: false);
        var lp = new Filter(Rate, 1.2);
        double p1 = 0, p2 = 0, wob = 0;
        for (var i = 0; i < mix.Length; i++)
        {
            var t = (double)i / Rate;
            // Five to the power t takes the pitch from 180 Hz to 900 Hz over the second. The
            // second saw runs 0.6 % sharp, so the two beat at about 1 Hz at first and over 5 Hz at
            // the end.
            var f = 180 * Math.Pow(5, t);
            p1 += f / Rate;
            p2 += f * 1.006 / Rate;
            wob += (6 + 10 * t) / Rate;
            var raw = 0.6 * Osc.Sample(Wave.Saw, p1, f / Rate) + 0.4 * Osc.Sample(Wave.Saw, p2, f * 1.006 / Rate);
            lp.Step(raw, f * 3);
            // Hold 0.93 plus release 0.07 is exactly the mix length of 1.0 s, so the tone fades
            // out just as the buffer ends; change these together. With sustain at 1 the decay
            // stage has no effect.
            var level = Osc.Adsr(t, 0.93, 0.06, 0.1, 1, 0.07) * (0.35 + 0.65 * t);
            var tremolo = 0.8 + 0.2 * Osc.Sample(Wave.Sine, wob);
            mix.Add(i, lp.Low * level * tremolo);
        }
        return mix.ToPcm(Peak * 0.8);
    }

    /// <summary>A bright two-note coin chime.</summary>
    public static Pcm Coin()
    {
        var mix = new Mixer(Rate, 0.5, loop: false);
        Bell(mix, 0.0, 0.075, Osc.Midi(83)); // B5
        Bell(mix, 0.075, 0.42, Osc.Midi(88)); // E6
        return mix.ToPcm(Peak * 0.85);

        // Adds one struck note into the shared mix. The pitch is constant, so the phase can be hz
        // * t directly. The second note starts at 0.075 s, where the first ends, and finishes at
        // 0.495 s, inside the 0.5 s mix.
        static void Bell(Mixer mix, double start, double length, double hz)
        {
            var from = (int)(start * Rate);
            var count = (int)(length * Rate);
            for (var j = 0; j < count; j++)
            {
                var t = (double)j / Rate;
                // The exponential is still at about 6 % when the note ends, which would click if
                // cut. The last 199 samples therefore ramp down linearly, from 199/200 to 1/200.
                var env = Osc.Percussive(t, 0.002, length * 0.35) * (j > count - 200 ? (count - j) / 200.0 : 1);
                var s = 0.28 * Osc.Sample(Wave.Square, hz * t, hz / Rate) + 0.6 * Osc.Sample(Wave.Sine, hz * t)
                    + 0.15 * Osc.Sample(Wave.Sine, 2 * hz * t);
                mix.Add(from + j, s * env);
            }
        }
    }
}
