using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sound device: a raylib audio stream (44100 Hz, stereo, float) fed each frame with the
/// engine's mix. Two short buffers keep the delay low; each frame refills whichever has played.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    // 1024 frames = 23 ms a buffer: longer than a 60 fps frame, so one refill a frame keeps up.
    private const int BufferFrames = 1024;

    private readonly AudioMixer _mixer;
    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames * 2];

    private AudioOutput(AudioMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>Opens the device, or logs one line and returns null when there is none (the game runs silent).</summary>
    public static AudioOutput? Open(AudioMixer mixer)
    {
        NativeQuiet.SilenceAlsa();
        // raylib warns about a missing device itself; our one line says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device could be opened; the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        var output = new AudioOutput(mixer, stream);
        mixer.DeviceDriven = true;
        output.Pump();
        Raylib.PlayAudioStream(stream);
        return output;
    }

    /// <summary>Refills the buffers that have played.</summary>
    public unsafe void Pump()
    {
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer, SampleRate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        _mixer.DeviceDriven = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
