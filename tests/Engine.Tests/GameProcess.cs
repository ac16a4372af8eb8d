using System.Diagnostics;

namespace Engine.Tests;

/// <summary>Runs the real executable, built beside the tests, and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Run(string[] args, Action<ProcessStartInfo>? adjust = null, int timeoutSeconds = 120)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "pagoda-cannon.dll");
        Assert.True(File.Exists(dll), "the executable is built beside the tests: " + dll);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        adjust?.Invoke(info);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"pagoda-cannon {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
