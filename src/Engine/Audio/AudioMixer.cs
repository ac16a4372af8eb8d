namespace Engine;

/// <summary>
/// The voices that are sounding. A host with a sound device pulls mixed samples with <see cref="Mix"/>;
/// without one the voices advance with real time, so that what plays and when it ends stays the same.
/// </summary>
public sealed class AudioMixer
{
    private sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Main;
        public double Position; // in clip frames
    }

    private readonly object _gate = new();
    private readonly List<Voice> _voices = [];

    // Voices that ended, kept for the next sounds: an effect a shot starts allocates nothing.
    private readonly Stack<Voice> _free = new();

    /// <summary>Set by a host whose sound device pulls samples; then time no longer advances the voices.</summary>
    public bool DeviceDriven { get; set; }

    /// <summary>Set by a host that tried to open a sound device and found none: nothing can be heard.</summary>
    public bool NoDevice { get; set; }

    private float _music = 1f, _effects = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The player's music volume, 0 to 1, for sources on the music channel.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's effects volume, 0 to 1, for every other source.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's mute switch: silence, voices go on.</summary>
    public bool Muted { get; set; }

    /// <summary>Silent while the window is away (set each frame from the focus).</summary>
    public bool FocusMuted { get; set; }

    /// <summary>What a source's samples are multiplied by now.</summary>
    public float GainOf(AudioSource source)
    {
        if (Muted || FocusMuted || source.Mute || source.IsDestroyed) return 0f;
        var channel = source.Channel == AudioChannel.Music ? _music : _effects;
        return source.Volume * Volume * channel;
    }

    /// <summary>Names of the clips sounding now.</summary>
    public IReadOnlyList<string> PlayingClips
    {
        get { lock (_gate) return _voices.Select(v => v.Clip.Name).ToArray(); }
    }

    internal void Start(AudioSource source, AudioClip clip, bool loop, bool main)
    {
        lock (_gate)
        {
            if (main) RemoveVoicesOf(source, mainOnly: true);
            var v = _free.Count > 0 ? _free.Pop() : new Voice();
            v.Source = source;
            v.Clip = clip;
            v.Loop = loop;
            v.Main = main;
            v.Position = 0;
            _voices.Add(v);
        }
    }

    internal void StopSource(AudioSource source)
    {
        lock (_gate) RemoveVoicesOf(source, mainOnly: false);
    }

    /// <summary>Drops the source's voices (only its main one with <paramref name="mainOnly"/>), the others keeping their order. Under the gate.</summary>
    private void RemoveVoicesOf(AudioSource source, bool mainOnly)
    {
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source == source && (!mainOnly || v.Main)) Free(v);
            else _voices[kept++] = v;
        }
        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    /// <summary>Drops the voice at <paramref name="index"/>. Under the gate.</summary>
    private void RemoveVoiceAt(int index)
    {
        Free(_voices[index]);
        _voices.RemoveAt(index);
    }

    private void Free(Voice v)
    {
        v.Source = null!;
        v.Clip = null!;
        _free.Push(v);
    }

    internal bool IsPlaying(AudioSource source)
    {
        lock (_gate)
        {
            for (var i = 0; i < _voices.Count; i++)
                if (_voices[i].Source == source && _voices[i].Main) return true;
            return false;
        }
    }

    internal void Advance(float seconds)
    {
        if (DeviceDriven) return;
        lock (_gate)
        {
            if (_voices.Count == 0) return;
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                v.Position += seconds * v.Clip.SampleRate;
                if (v.Position < v.Clip.FrameCount) continue;
                if (v.Loop && v.Clip.FrameCount > 0) v.Position %= v.Clip.FrameCount;
                else RemoveVoiceAt(i);
            }
        }
    }

    /// <summary>Mixes the sounding voices into interleaved stereo <paramref name="output"/> at <paramref name="sampleRate"/>, advancing them.</summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        lock (_gate)
        {
            var frames = output.Length / 2;
            for (var vi = _voices.Count - 1; vi >= 0; vi--)
            {
                var v = _voices[vi];
                var src = v.Source;
                var gain = GainOf(src);
                var clip = v.Clip;
                var step = clip.SampleRate / (double)sampleRate;
                if (step != 1.0)
                {
                    if (!Resampled(v, output, frames, gain, step)) RemoveVoiceAt(vi);
                    continue;
                }
                var samples = clip.Samples;
                var ch = clip.Channels;
                var ended = false;
                for (var f = 0; f < frames; f++)
                {
                    var idx = (int)v.Position;
                    if (idx >= clip.FrameCount)
                    {
                        if (!v.Loop || clip.FrameCount == 0) { ended = true; break; }
                        v.Position -= clip.FrameCount;
                        idx = (int)v.Position;
                    }
                    var l = samples[idx * ch];
                    var r = ch == 2 ? samples[idx * ch + 1] : l;
                    output[f * 2] += l * gain;
                    output[f * 2 + 1] += r * gain;
                    v.Position += step;
                }
                if (ended || (!v.Loop && v.Position >= clip.FrameCount)) RemoveVoiceAt(vi);
            }
        }
        for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>
    /// Mixes a voice whose clip has another sample rate, through a band-limited kernel; a looping
    /// clip is read round its seam. False once a clip that does not loop has played out.
    /// </summary>
    private static bool Resampled(Voice v, Span<float> output, int frames, float gain, double step)
    {
        var clip = v.Clip;
        var n = clip.FrameCount;
        if (n == 0) return false;
        var kernel = SincKernel.For(step);
        var table = kernel.Table;
        var width = kernel.Width;
        var samples = clip.Samples;
        var stereo = clip.Channels == 2;
        for (var f = 0; f < frames; f++)
        {
            if (v.Position >= n)
            {
                if (!v.Loop) return false;
                v.Position %= n;
            }
            var whole = (int)v.Position;
            var at = (v.Position - whole) * SincKernel.Phases;
            var phase = (int)at;
            var t = (float)(at - phase);
            var row0 = phase * width;
            var row1 = row0 + width;
            var first = whole - kernel.Half + 1;
            float l = 0, r = 0;
            for (var k = 0; k < width; k++)
            {
                var i = first + k;
                if ((uint)i >= (uint)n)
                {
                    // Before the start or past the end: silence, or the other side of a loop's seam.
                    if (!v.Loop) continue;
                    i = ((i % n) + n) % n;
                }
                var w = table[row0 + k] + (table[row1 + k] - table[row0 + k]) * t;
                if (stereo)
                {
                    l += samples[i * 2] * w;
                    r += samples[i * 2 + 1] * w;
                }
                else l += samples[i] * w;
            }
            if (!stereo) r = l;
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            v.Position += step;
        }
        return v.Loop || v.Position < n;
    }
}
