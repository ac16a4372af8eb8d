using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sound device: a raylib audio stream (44100 Hz, stereo, float) that the audio thread fills
/// itself, through a callback, with the engine's mix, so that a frame that runs long (a busy
/// machine, a stall) no longer starves the device, as a refill once a frame did. On a busy machine
/// the audio thread itself may wait its turn longer than a sound server's default buffer lasts,
/// so the server is asked to hold <see cref="ServerLatencyMs"/> ahead; with the stream's two short
/// buffers a key's sound still starts well within 100 ms.
/// </summary>
public sealed unsafe partial class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames in each of the stream's two buffers (11.6 ms).</summary>
    public const int BufferFrames = 512;

    /// <summary>What a PulseAudio (or PipeWire) server is asked to hold ahead, unless the player set it.</summary>
    public const int ServerLatencyMs = 60;

    /// <summary>The longest delay from a call to play to the sound leaving the server.</summary>
    public static double LatencyMs => 2 * BufferFrames * 1000.0 / SampleRate + ServerLatencyMs;

    // The callback carries no state of its own: the device is one per process, and so is this.
    private static AudioOutput? s_open;

    private readonly AudioMixer _mixer;
    private readonly AudioStream _stream;
    private int _failures;
    private bool _raised;

    private AudioOutput(AudioMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>Opens the device, or logs one line and returns null when there is none (the game runs silent).</summary>
    internal static AudioOutput? Open(AudioMixer mixer)
    {
        NativeQuiet.SilenceAlsa();
        // Read by the sound server's client library when the stream connects; the runtime's own
        // environment is not what native code sees.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(LatencyVariable) == null)
            _ = setenv(LatencyVariable, ServerLatencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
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
        s_open = output;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return output;
    }

    /// <summary>Called by raylib's audio thread whenever a buffer has played: the mix of the voices sounding now.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        if (s_open is not { } open)
        {
            output.Clear();
            return;
        }
        if (!open._raised)
        {
            open._raised = true;
            RaiseThisThread();
        }
        try
        {
            open._mixer.Mix(output, SampleRate);
        }
        catch (Exception e)
        {
            // Nothing may leave the audio thread: silence, and the reason once.
            output.Clear();
            if (Interlocked.Increment(ref open._failures) == 1) Log.Error($"Mixing the sound failed: {e}");
        }
    }

    /// <summary>
    /// The audio thread asks to be scheduled before the game's own threads, as sound servers do
    /// for theirs (a nice level of -11); where the player's rights do not allow it, nothing changes.
    /// </summary>
    private static void RaiseThisThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = setpriority(0, gettid(), -11); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int setpriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int gettid();

    private const string LatencyVariable = "PULSE_LATENCY_MSEC";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        s_open = null;
        _mixer.DeviceDriven = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
