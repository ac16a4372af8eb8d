using System.Buffers.Binary;
using Engine.Desktop.Media;

namespace Game.Tests.Media;

[Collection(ProcessWide.Name)]
public class SoundDecoderTests
{
    private readonly DesktopMediaDecoder _decoder = new();

    /// <summary>How well <paramref name="samples"/> from <paramref name="from"/> follow a sine of <paramref name="period"/> samples from phase 0 at index 0 (1: exactly).</summary>
    private static double Alignment(float[] samples, int from, int count, double period)
    {
        double dot = 0, a = 0, b = 0;
        for (var i = from; i < from + count; i++)
        {
            var ideal = Math.Sin(2 * Math.PI * i / period);
            dot += samples[i] * ideal;
            a += samples[i] * (double)samples[i];
            b += ideal * ideal;
        }
        return dot / Math.Sqrt(a * b);
    }

    [FfmpegFact]
    public void an_mp3_decodes_to_exactly_the_samples_that_were_encoded_in_place()
    {
        var clip = _decoder.DecodeAudio(MediaFixtures.Mp3(), "sine.mp3", out var error);

        Assert.True(clip != null, error);
        Assert.Equal((44100, 1, 44100), (clip.SampleRate, clip.Channels, clip.FrameCount));
        // The encoder's delay is gone, so sample i is the sine's sample i (the source is sin(0.05 i)).
        Assert.True(Alignment(clip.Samples, 2000, 4000, 2 * Math.PI / 0.05) > 0.99);
    }

    [FfmpegFact]
    public void a_loop_decodes_to_its_exact_length_and_joins_its_seam_without_a_gap()
    {
        // Five seconds of a 441 Hz sine: 220500 samples, a whole number of 100-sample periods.
        var clip = _decoder.DecodeAudio(Mp3Fixtures.Loop(), "loop.mp3", out var error);

        Assert.True(clip != null, error);
        Assert.Equal(220500, clip.FrameCount);
        // ffmpeg's sine has an amplitude of 1/8. Both ends follow the one sine: played in a loop, the last sample runs into the first.
        Assert.True(Alignment(clip.Samples, 0, 2000, 100) > 0.98, "the start is in phase");
        Assert.True(Alignment(clip.Samples, 220500 - 2000, 2000, 100) > 0.98, "the end is in phase");
        Assert.True(clip.Samples[..200].Max() > 0.1f, "no silence at the start");
        Assert.True(clip.Samples[^200..].Max() > 0.1f, "no silence at the end");
    }

    /// <summary>Sound files as encoders and taggers write them, and the sample frames each decodes to (a range where the end is cut).</summary>
    public static TheoryData<string, byte[], int, int> WrittenByRealTools()
    {
        var mp3 = MediaFixtures.Mp3();
        var body = Mp3Fixtures.Untagged(mp3);
        // Tags that hold MPEG frames themselves (a sound sample, a picture that happens to look so):
        // decoded as sound, they would lengthen it.
        var framesInATag = body[..3000];
        var bare = Mp3Fixtures.WithoutHeaderFrame(body);
        var bareFrames = Mp3Fixtures.Frames(bare).Count * 1152;
        var bare48 = MediaFixtures.Mp3Frames();
        var bare48Frames = Mp3Fixtures.Frames(bare48).Count * 1152;
        return new()
        {
            { "as ffmpeg writes it (ID3v2.4, Info and LAME tag)", mp3, 44100, 44100 },
            { "no tag at all", body, 44100, 44100 },
            { "ID3v2.2", [.. Mp3Fixtures.Id3v2(2, framesInATag), .. body], 44100, 44100 },
            { "ID3v2.3 with a 300 KB picture", [.. Mp3Fixtures.Id3v2(3, new byte[300_000]), .. body], 44100, 44100 },
            { "two ID3v2 tags in a row", [.. Mp3Fixtures.Id3v2(3, framesInATag), .. Mp3Fixtures.Id3v2(4, new byte[500]), .. body], 44100, 44100 },
            // Without a header frame nothing bounds the length, so a tag at the end decoded as sound would show.
            { "ID3v2.4 appended at the end", [.. bare, .. Mp3Fixtures.Id3v2(4, framesInATag, footer: true)], bareFrames, bareFrames },
            { "ID3v1 at the end", [.. mp3, .. Mp3Fixtures.Id3v1()], 44100, 44100 },
            { "APE tag and ID3v1 at the end", [.. bare, .. Mp3Fixtures.Ape(framesInATag), .. Mp3Fixtures.Id3v1()], bareFrames, bareFrames },
            { "APE tag at the start", [.. Mp3Fixtures.Ape(framesInATag), .. body], 44100, 44100 },
            { "variable bitrate with a Xing header", Mp3Fixtures.Vbr(), 44100, 44100 },
            // A VBRI header says nothing of the delay: the frames after it play whole, the header frame not at all.
            { "a VBRI header", Mp3Fixtures.WithVbri(body), bareFrames, bareFrames },
            { "no header frame", bare, bareFrames, bareFrames },
            { "free format", Mp3Fixtures.FreeFormat(bare48), bare48Frames, bare48Frames },
            { "the last frame cut short", mp3[..^50], 44100 - 1152, 44099 },
            { "cut short with no header frame", bare[..^50], bareFrames - 1152, bareFrames - 1152 },
        };
    }

    [FfmpegTheory]
    [MemberData(nameof(WrittenByRealTools))]
    public void a_sound_file_as_real_tools_write_it_decodes_to_its_samples(string what, byte[] data, int min, int max)
    {
        var clip = _decoder.DecodeAudio(data, what, out var error);

        Assert.True(clip != null, what + ": " + error);
        Assert.InRange(clip.FrameCount, min, max);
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

    [Theory]
    // Decoders skip junk between frames and go on, so the frames after it count as well: 150 copies
    // of ten seconds decode to 72 million samples, more than the 64 million a sound may have.
    [InlineData("mp3 past junk", 100)]
    // Sound data that is all there and holds one stereo frame more than the 64 Mi samples allowed.
    [InlineData("wav just over the limit", 32)]
    public void a_sound_that_would_decode_too_large_is_refused_before_decoding(string what, int mostMegabytes)
    {
        var bytes = what.StartsWith("mp3", StringComparison.Ordinal) ? Mp3PastJunk() : Wav8BitStereo(32L * 1024 * 1024 + 1);
        var before = PeakMemory.Reset();

        var clip = _decoder.DecodeAudio(bytes, what, out var error);

        Assert.Null(clip);
        Assert.Contains("too large", error);
        Assert.True(PeakMemory.Read() - before < mostMegabytes * 1024L * 1024, "the samples were never decoded");
    }

    private static byte[] Mp3PastJunk()
    {
        var chunk = MediaFixtures.Mp3Frames();
        var data = new List<byte>(chunk);
        data.AddRange(new byte[64]);
        for (var i = 1; i < 150; i++) data.AddRange(chunk);
        return data.ToArray();
    }

    /// <summary>A complete 8-bit stereo WAV of <paramref name="frames"/> frames of silence.</summary>
    private static byte[] Wav8BitStereo(long frames)
    {
        var dataBytes = checked((int)(frames * 2));
        var d = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), 44100);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), 44100 * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(34), 8);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), dataBytes);
        d.AsSpan(44).Fill(128);
        return d;
    }

    [FfmpegFact]
    public void an_ogg_file_is_read_when_it_holds_vorbis_and_otherwise_says_so()
    {
        var vorbis = _decoder.DecodeAudio(Mp3Fixtures.OggVorbis(), "vorbis.mp3", out var error);
        Assert.True(vorbis != null, error);
        Assert.InRange(vorbis.Length, 0.95f, 1.05f);

        Assert.Null(_decoder.DecodeAudio(Mp3Fixtures.OggOpus(), "opus.mp3", out error));
        Assert.Equal("an Ogg file of Opus sound; only Ogg Vorbis is read", error);
    }

    public static TheoryData<string, byte[], string> BadSounds()
    {
        var wav = MediaFixtures.Wav(2000);
        var hugeWav = (byte[])wav.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(hugeWav, 40);
        var id3Only = new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0x7F, 0x7F };
        return new()
        {
            { "empty", [], "empty" },
            { "random", PictureDecoderTests.RandomBytes(3000, 3), "not sound" },
            { "mp3 cut inside its tag", id3Only, "truncated" },
            { "a tag and no sound", Mp3Fixtures.Id3v2(4, new byte[200]), "no MPEG audio frames" },
            { "garbage behind a valid-looking header", Mp3Fixtures.GarbageBehindAHeader(), "no MPEG audio frames" },
            { "an APE tag and no sound", [.. Mp3Fixtures.Ape(new byte[100]), .. new byte[50]], "no MPEG audio frames" },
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
