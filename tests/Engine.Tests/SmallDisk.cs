/*
 * Gives a test a real file system that runs out of space or refuses writes, by mounting a
 * size-limited tmpfs on a fresh temp folder. The constructor mounts, Fill and ReadOnly change the
 * mounted state, and Dispose unmounts before it removes the folder. The external mount programs do
 * the work, so the process needs the right to mount.
 */
using System.Diagnostics;

namespace Engine.Tests;

/// <summary>A tmpfs of a few kilobytes that a test can fill up or make read-only; unmounted on dispose.</summary>
internal sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes = 256)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "smalldisk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    public string Path { get; }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        // With a buffer size of 0 the failure comes out of Write inside the try, not out of the
        // dispose after it.
        using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var chunk = new byte[4096];
        try
        {
            while (true) fs.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void ReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        // This delete is not recursive and needs an empty folder, so the unmount has to come
        // first.
        Directory.Delete(Path);
    }

    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
        // Read before waiting: a child blocked on a full error pipe would not exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)}: {err}");
    }
}
