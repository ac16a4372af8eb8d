using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// Dropouts of the sound device: the autoplayed play scene in a window with sound, on a sound
/// server of its own (PulseAudio with a null sink, in a folder of its own), for a minute while
/// every core is kept busy beside it. The sink's monitor is recorded; the music is a steady
/// tone made for the run (22.05 kHz, so it is resampled too), so that every run of silence of a
/// millisecond or more in the recording is a gap in what the device was fed.
/// </summary>
internal static class SoundGaps
{
    public const int DefaultSeconds = 60;

    private const int Rate = 44100;

    /// <summary>The start-up (the window, the content, the first notes) is not measured.</summary>
    private const double SkipSeconds = 6;

    /// <summary>The child: the play scene, autoplayed, in a window with sound, with the content folder given.</summary>
    public static int Play(string content)
    {
        var world = new World(new WorldOptions
        {
            Seed = 1,
            Platform = new Platform { ContentRoot = content, Decoder = new Engine.Desktop.Media.DesktopMediaDecoder() },
        });
        Game.GameSetup.Install(world);
        Game.GameSetup.LoadContentNow(world);
        world.LoadSceneNow(2);
        Game.AutoPlayer.Start(world);
        return WindowHost.Run(world, new HostOptions(), new WindowOptions { Sound = true, Remember = false });
    }

    public static void Measure(Table table, Func<string, ProcessStartInfo> child, int seconds)
    {
        const string what = "sound device";
        foreach (var tool in new[] { "pulseaudio", "parec" })
        {
            if (OnPath(tool)) continue;
            table.Add(what, "skipped", $"needs {tool} (Debian packages pulseaudio, pulseaudio-utils)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("pagoda-cannon-bench-sound-").FullName;
        var processes = new List<Process>();
        using var stop = new CancellationTokenSource();
        try
        {
            var socket = Path.Combine(dir, "native");
            var server = Start("pulseaudio", dir, socket, "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit",
                "-L", $"module-null-sink sink_name=bench rate={Rate}", "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}");
            processes.Add(server);
            for (var i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
            if (!File.Exists(socket))
            {
                table.Add(what, "skipped", "the sound server did not start");
                return;
            }
            var content = Path.Combine(dir, "content");
            Directory.CreateDirectory(Path.Combine(content, "Audio"));
            File.WriteAllBytes(Path.Combine(content, "Audio", "Bgm.mp3"), SteadyTone());
            var recording = Path.Combine(dir, "monitor.raw");
            var recorder = Start("parec", dir, socket, "-d", "bench.monitor", "--format=float32le", $"--rate={Rate}", "--channels=2", "--raw", recording);
            processes.Add(recorder);

            // Every core busy beside the game, at the same priority.
            var hogs = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
            {
                var x = 0.0;
                while (!stop.IsCancellationRequested) x = Math.Sqrt(x + 1.0);
            }) { IsBackground = true }).ToList();
            hogs.ForEach(h => h.Start());

            var info = child(content);
            UseOwnServer(info, dir, socket);
            var game = Process.Start(info)!;
            processes.Add(game);
            game.ErrorDataReceived += (_, _) => { };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            Thread.Sleep(TimeSpan.FromSeconds(seconds + SkipSeconds));
            stop.Cancel();
            // A close request, as the window manager's: the game ends on its own.
            Posix.Kill(game.Id);
            game.WaitForExit(10_000);
            Posix.Kill(recorder.Id);
            recorder.WaitForExit(5_000);

            var (gaps, longest, silentShare, measured, at) = Analyse(File.ReadAllBytes(recording));
            var row = $"{what}, {measured:0} s of autoplayed play, {Environment.ProcessorCount} busy threads beside it";
            table.Add(row, "gaps of 1 ms or more (goal 0)", gaps.ToString(CultureInfo.InvariantCulture));
            table.Add(row, "longest gap ms / share of silence", FormattableString.Invariant($"{longest:0.0} / {silentShare * 100:0.00} %"));
            if (gaps > 0) table.Add(row, "gaps begin at (s of the recording)", at);
            table.Add(what, "fed ahead of the device (key to sound, goal < 100 ms)",
                FormattableString.Invariant($"at most {AudioOutput.LatencyMs:0} ms (two buffers of {AudioOutput.BufferFrames} frames, {AudioOutput.ServerLatencyMs} ms at the server)"));
        }
        finally
        {
            stop.Cancel();
            foreach (var p in processes)
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs of silence in both channels of a recording, past the start-up.</summary>
    private static (int Gaps, double LongestMs, double SilentShare, double Seconds, string At) Analyse(byte[] raw)
    {
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        var frames = samples.Length / 2;
        // From the music's first sound after the start-up: on a loaded machine the content may come late.
        var from = (int)(SkipSeconds * Rate);
        while (from < frames && samples[from * 2] == 0f && samples[from * 2 + 1] == 0f) from++;
        int gaps = 0, run = 0, longest = 0, silent = 0;
        var at = new List<string>();
        for (var i = from; i < frames; i++)
        {
            if (samples[i * 2] == 0f && samples[i * 2 + 1] == 0f)
            {
                run++;
                continue;
            }
            if (run >= Rate / 1000)
            {
                gaps++;
                if (at.Count < 10) at.Add(FormattableString.Invariant($"{(i - run) / (double)Rate:0.0}"));
                silent += run;
                longest = Math.Max(longest, run);
            }
            run = 0;
        }
        var measured = Math.Max(0, frames - from);
        return (gaps, longest * 1000.0 / Rate, measured == 0 ? 0 : silent / (double)measured, measured / (double)Rate, string.Join(' ', at));
    }

    /// <summary>Four seconds of two tones that loop without a seam, at 22.05 kHz: never a millisecond of silence.</summary>
    private static byte[] SteadyTone()
    {
        const int rate = 22050, seconds = 4;
        var pcm = new short[rate * seconds];
        for (var i = 0; i < pcm.Length; i++)
        {
            var t = i / (double)rate;
            pcm[i] = (short)(8000 * Math.Sin(2 * Math.PI * 440 * t) + 4000 * Math.Sin(2 * Math.PI * 3000 * t) + 2000);
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        return ms.ToArray();
    }

    private static Process Start(string tool, string dir, string socket, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        UseOwnServer(info, dir, socket);
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>A sound server of the run's own: no other session's is used, and two runs never meet.</summary>
    private static void UseOwnServer(ProcessStartInfo info, string dir, string socket)
    {
        info.Environment["XDG_RUNTIME_DIR"] = dir;
        info.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "pulse");
        info.Environment["PULSE_SERVER"] = "unix:" + socket;
        info.Environment["HOME"] = dir;
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static class Posix
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int SysKill(int pid, int signal);

        /// <summary>SIGTERM: the game closes as from the window's button.</summary>
        public static void Kill(int pid) => _ = SysKill(pid, 15);
    }
}
