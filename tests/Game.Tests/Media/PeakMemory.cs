namespace Game.Tests.Media;

/// <summary>The process's peak resident memory (Linux), which also counts what native decoders allocate.</summary>
internal static class PeakMemory
{
    /// <summary>Starts a new peak at the present size and returns that size in bytes.</summary>
    public static long Reset()
    {
        File.WriteAllText("/proc/self/clear_refs", "5");
        return Read();
    }

    /// <summary>The peak resident size in bytes since the last <see cref="Reset"/>.</summary>
    public static long Read()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        throw new InvalidOperationException("no VmHWM in /proc/self/status");
    }
}
