using System.Diagnostics;

namespace Engine.Tests;

/// <summary>Files of kinds the file API cannot make.</summary>
internal static class Fixtures
{
    /// <summary>Makes a named pipe; the exit code of mkfifo.</summary>
    public static int MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
