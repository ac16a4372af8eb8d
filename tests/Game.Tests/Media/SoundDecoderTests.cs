using Engine.Desktop.Media;

namespace Game.Tests.Media;

public class SoundDecoderTests
{
    private readonly DesktopMediaDecoder _decoder = new();

    [Fact]
    public void an_mp3_decodes_to_its_rate_and_about_its_length()
    {
        var clip = _decoder.DecodeAudio(MediaFixtures.Mp3(), "sine.mp3", out var error);

        Assert.True(clip != null, error);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // One second was encoded; the encoder pads the ends with its delay, a header frame and the
        // rest of the last frame: whole frames of 1152 samples, up to three more than needed.
        Assert.InRange(clip.FrameCount, 44100, 44100 + 3 * 1152);
        Assert.Equal(0, clip.FrameCount % 1152);
        Assert.Equal(clip.FrameCount * clip.Channels, clip.Samples.Length);
        Assert.InRange(clip.Samples.Max(), 0.2f, 1f);
    }

    [Fact]
    public void a_wav_decodes_to_exactly_its_samples()
    {
        var clip = _decoder.DecodeAudio(MediaFixtures.Wav(1000, 22050, 2), "s.wav", out var error);

        Assert.True(clip != null, error);
        Assert.Equal((22050, 2, 1000), (clip.SampleRate, clip.Channels, clip.FrameCount));
        Assert.Equal(12000 / 32768f * MathF.Sin(0.05f), clip.Samples[1], 3);
    }

    [Fact]
    public void the_format_is_found_from_the_data_not_the_name()
    {
        Assert.NotNull(_decoder.DecodeAudio(MediaFixtures.Wav(500), "named.mp3", out _));
        Assert.NotNull(_decoder.DecodeAudio(MediaFixtures.Mp3(), "named.wav", out _));
    }

    [Fact]
    public void an_mp3_that_would_decode_too_large_is_refused_before_decoding_even_past_junk()
    {
        // Decoders skip junk between frames and go on, so the frames after it count as well: 150 copies
        // of ten seconds decode to 72 million samples, more than the 64 million a sound may have.
        var chunk = MediaFixtures.Mp3Frames();
        var data = new List<byte>(chunk);
        data.AddRange(new byte[64]);
        for (var i = 1; i < 150; i++) data.AddRange(chunk);
        var bytes = data.ToArray();
        var before = PeakMemory.Reset();

        var clip = _decoder.DecodeAudio(bytes, "long.mp3", out var error);

        Assert.Null(clip);
        Assert.Contains("too large", error);
        Assert.True(PeakMemory.Read() - before < 100L * 1024 * 1024, "the samples were never decoded");
    }

    public static TheoryData<string, byte[], string> BadSounds()
    {
        var mp3 = MediaFixtures.Mp3();
        var wav = MediaFixtures.Wav(2000);
        var hugeWav = (byte[])wav.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(hugeWav, 40);
        var id3Only = new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0x7F, 0x7F };
        return new()
        {
            { "empty", [], "empty" },
            { "random", PictureDecoderTests.RandomBytes(3000, 3), "not sound" },
            { "mp3 cut inside a frame", mp3[..(mp3.Length - 37)], "truncated" },
            { "mp3 cut inside its tag", id3Only, "truncated" },
            { "wav cut short", wav[..(wav.Length / 2)], "truncated" },
            { "wav declaring 2 GB", hugeWav, "truncated" },
            { "wav header only", wav[..20], "truncated" },
        };
    }

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void a_bad_sound_is_refused_with_a_reason(string what, byte[] data, string reason)
    {
        var clip = _decoder.DecodeAudio(data, what, out var error);

        Assert.Null(clip);
        Assert.Contains(reason, error);
    }
}
