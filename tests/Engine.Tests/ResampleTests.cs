namespace Engine.Tests;

/// <summary>Clips of another sample rate reach the 44.1 kHz device band-limited: no mirror images, no aliases, the tone as loud.</summary>
public class ResampleTests
{
    private const int DeviceRate = 44100;

    /// <summary>Mixes one second of a looping sine of <paramref name="hz"/> made at <paramref name="rate"/>; the left channel.</summary>
    private static float[] Played(int rate, double hz, int channels = 1)
    {
        var world = new World();
        var frames = rate;
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / rate));
        var source = world.CreateObject("s").AddComponent(new AudioSource { Loop = true });
        source.Clip = new AudioClip("tone", samples, channels, rate);
        source.Play();
        var output = new float[DeviceRate * 2];
        // In device-sized blocks, as the stream pulls them.
        for (var at = 0; at < output.Length; at += 2048) world.Audio.Mix(output.AsSpan(at, Math.Min(2048, output.Length - at)), DeviceRate);
        var left = new float[DeviceRate];
        for (var i = 0; i < left.Length; i++) left[i] = output[i * 2];
        return left;
    }

    /// <summary>The level of <paramref name="hz"/> in the signal (Goertzel), past the first tenth of a second.</summary>
    private static double Level(float[] x, double hz)
    {
        var from = x.Length / 10;
        var n = x.Length - from;
        var k = 2 * Math.Cos(2 * Math.PI * hz / DeviceRate);
        double s1 = 0, s2 = 0;
        for (var i = from; i < x.Length; i++)
        {
            // A Hann window keeps the tone's own leakage out of the other bins.
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (i - from) / (n - 1));
            var s0 = x[i] * w + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(s1 * s1 + s2 * s2 - k * s1 * s2) / (n / 4.0);
    }

    private static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));

    [Theory]
    // rate, tone, where its image or alias would be heard
    [InlineData(22050, 5000, 22050 - 5000)]   // upsampled: the mirror image above 11 kHz
    [InlineData(22050, 9000, 22050 - 9000)]
    [InlineData(11025, 3000, 11025 - 3000)]
    [InlineData(32000, 12000, 32000 - 12000)]
    public void a_tone_of_another_rate_keeps_its_level_and_leaves_no_image(int rate, double tone, double image)
    {
        var played = Played(rate, tone, channels: 2);
        var level = Level(played, tone);
        Assert.InRange(Db(level / 0.5), -0.5, 0.2);
        Assert.True(Db(Level(played, image) / level) < -60, $"{rate} Hz clip, {tone} Hz tone: {Db(Level(played, image) / level):0.0} dB at {image} Hz");
    }

    [Fact]
    public void a_tone_above_the_devices_band_is_filtered_out_not_folded_back()
    {
        // 48 kHz material at 23 kHz would alias to 21.1 kHz on a 44.1 kHz device.
        var played = Played(48000, 23000);
        Assert.True(Db(Level(played, DeviceRate - 23000) / 0.5) < -50, $"{Db(Level(played, DeviceRate - 23000) / 0.5):0.0} dB alias");
        // While a tone inside the band keeps its level.
        Assert.InRange(Db(Level(Played(48000, 12000), 12000) / 0.5), -0.5, 0.2);
    }

    [Fact]
    public void a_clip_at_the_devices_rate_is_copied_sample_for_sample()
    {
        var played = Played(DeviceRate, 1000);
        for (var i = 0; i < 100; i++) Assert.Equal((float)(0.5 * Math.Sin(2 * Math.PI * 1000 * i / DeviceRate)), played[i], 6);
    }
}
