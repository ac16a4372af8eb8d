namespace Engine.Tests;

/// <summary>A test that mounts a small tmpfs (a disk that fills up, a folder made read-only): root on Linux only, else skipped with the reason.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux to mount a small tmpfs";
        else if (!Environment.IsPrivilegedProcess) Skip = "needs root to mount a small tmpfs (full disk, read-only folder)";
    }
}
