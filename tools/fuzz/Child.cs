using System.Globalization;

namespace Fuzz;

/// <summary>The decoding side: "@@ ready" once up, then one path a line in, one answer a line out ("@@ ok|refused BYTES PEAK_RSS_KB").</summary>
internal static class Child
{
    /// <summary>The first line out, once the process is up: the harness times cases from there.</summary>
    public const string Ready = "@@ ready";

    public static int Run(Format format)
    {
        Engine.Desktop.NativeQuiet.QuietRaylib();
        Engine.Log.ToConsole = false;
        Console.WriteLine(Ready);
        while (Console.ReadLine() is { } path)
        {
            var data = File.ReadAllBytes(path);
            // The peak of each case on its own: what one file can make the decoder take.
            ResetPeak();
            var bytes = format.Decode(data, path, out var why);
            var kind = why.Length == 0 ? "ok" : "refused";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"@@ {kind} {bytes} {PeakRssKb()}"));
        }
        return 0;
    }

    private static void ResetPeak()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the peak is the process's, a bound all the same.
        }
    }

    private static long PeakRssKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
