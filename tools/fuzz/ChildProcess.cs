using System.Diagnostics;
using System.Globalization;

namespace Fuzz;

internal enum Outcome { Decoded, Refused, Crash, Hang }

internal readonly record struct Answer(Outcome Outcome, long Bytes, long RssKb, string Detail);

/// <summary>
/// The child that decodes the cases, one after another: started again after a crash, and killed
/// (with the ffmpeg processes it started) when a case takes longer than its timeout; such a case is
/// a hang when a fresh child cannot decode it in time either.
/// </summary>
internal sealed class ChildProcess(Format format) : IDisposable
{
    private Process? _process;
    private readonly Queue<string> _errors = new();

    /// <summary>How long a new child may take to be ready: its start-up is no part of a case's time.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);

    public Answer Decode(string path, TimeSpan timeout)
    {
        var answer = Attempt(path, timeout);
        if (answer.Outcome != Outcome.Hang) return answer;
        // Once more, in a fresh child: a machine busy enough to keep the decoder off the processor for
        // the whole limit once does not make a hang of a case that a second try decodes in time.
        answer = Attempt(path, timeout);
        return answer.Outcome == Outcome.Hang ? answer with { Detail = $"no answer within {timeout.TotalSeconds:0} s, twice" } : answer;
    }

    private Answer Attempt(string path, TimeSpan timeout)
    {
        var p = _process ??= Start();
        try
        {
            p.StandardInput.WriteLine(path);
            p.StandardInput.Flush();
        }
        catch (IOException)
        {
            return Ended(p);
        }
        while (true)
        {
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(timeout))
            {
                Stop();
                return new Answer(Outcome.Hang, 0, 0, $"no answer within {timeout.TotalSeconds:0} s");
            }
            if (line.Result == null) return Ended(p);
            // Native libraries may write lines of their own to the same output.
            if (line.Result.Split(' ', 4) is ["@@", var kind, var bytes, var rss, ..] parts)
                return new Answer(kind == "ok" ? Outcome.Decoded : Outcome.Refused, long.Parse(bytes, CultureInfo.InvariantCulture),
                    long.Parse(rss, CultureInfo.InvariantCulture), "");
        }
    }

    private Answer Ended(Process p)
    {
        p.WaitForExit(5000);
        var code = p.HasExited ? p.ExitCode : -1;
        string last;
        lock (_errors) last = string.Join(" / ", _errors);
        Stop();
        return new Answer(Outcome.Crash, 0, 0, $"the decoder's process ended with {code}: {last}");
    }

    private Process Start()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        // A case that makes the decoder take gigabytes fails there, not on the machine's other work.
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
        info.ArgumentList.Add("--child");
        info.ArgumentList.Add(format.Name);
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_errors)
            {
                _errors.Enqueue(e.Data.Length > 200 ? e.Data[..200] : e.Data);
                while (_errors.Count > 3) _errors.Dequeue();
            }
        };
        p.BeginErrorReadLine();
        while (true)
        {
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(StartLimit) && line.Result is { } said)
            {
                if (said == Child.Ready) return p;
                continue;
            }
            string last;
            lock (_errors) last = string.Join(" / ", _errors);
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
            throw new InvalidOperationException($"the {format.Name} decoder's process was not ready within {StartLimit.TotalSeconds:0} s: {last}");
        }
    }

    private void Stop()
    {
        if (_process == null) return;
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }
        _process.Dispose();
        _process = null;
        lock (_errors) _errors.Clear();
    }

    public void Dispose()
    {
        if (_process is { HasExited: false } p)
        {
            try { p.StandardInput.Close(); } catch (IOException) { }
            if (!p.WaitForExit(5000)) p.Kill(entireProcessTree: true);
        }
        _process?.Dispose();
    }
}
