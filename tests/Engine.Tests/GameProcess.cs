using System.Diagnostics;

namespace Engine.Tests;

/// <summary>
/// Runs the real executable and collects what it printed: the build beside the tests, or, when
/// PAGODA_CANNON_EXE names one, a published program (a package's), so that the same tests check the
/// program players get.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    /// <summary>The trait of the test classes that start the executable ("Runs=executable"): .ci/run runs them again against the package.</summary>
    public const string Trait = "executable";

    /// <summary>The published program under test, or null for the build beside the tests.</summary>
    public static string? Published => Environment.GetEnvironmentVariable("PAGODA_CANNON_EXE") is { Length: > 0 } exe ? Path.GetFullPath(exe) : null;

    /// <summary>The folder the program under test runs from, its content folder beside it.</summary>
    public static string Folder => Published is { } exe ? Path.GetDirectoryName(exe)! : AppContext.BaseDirectory.TrimEnd('/');

    /// <summary>The command line that starts the program under test in <paramref name="folder"/> (a copy of <see cref="Folder"/>), before its options.</summary>
    public static string[] Command(string? folder = null)
    {
        folder ??= Folder;
        if (Published is { } exe) return [Path.Combine(folder, Path.GetFileName(exe))];
        var dll = Path.Combine(folder, "pagoda-cannon.dll");
        Assert.True(File.Exists(dll), "the executable is built beside the tests: " + dll);
        return ["dotnet", dll];
    }

    /// <summary>Starts the program under test with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? folder = null)
    {
        var command = Command(folder);
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1).Concat(args)) info.ArgumentList.Add(a);
        return info;
    }

    public static Result Run(string[] args, Action<ProcessStartInfo>? adjust = null, int timeoutSeconds = 120, string? folder = null)
    {
        var info = StartInfo(args, folder);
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
