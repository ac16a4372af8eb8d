using System.Runtime.CompilerServices;
using Engine;

namespace Testing;

/// <summary>How a test process is set up once, before any test runs.</summary>
internal static class TestProcess
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "A test assembly sets up its own process.")]
    internal static void SetUp()
    {
        // Test classes run side by side and many decode pictures and read files on the thread pool
        // at once; the pool adds threads only slowly, so a read of one test could wait behind the
        // decodes of others longer than its frame budget. Start with enough threads for all of them.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
        // Tests read the log through captures; the console would only repeat every line of every test.
        Log.ToConsole = false;
        KeepTempFilesInOneFolder();
    }

    /// <summary>
    /// Every temporary file and folder of this process (and of the game processes it starts) goes
    /// into one folder that is removed when the process ends, so runs do not pile thousands of
    /// entries up in the machine's temporary folder.
    /// </summary>
    private static void KeepTempFilesInOneFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"pagoda-tests-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("TMPDIR", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file still held open (a child process being killed) leaves the folder behind; nothing else.
            }
        };
    }
}
