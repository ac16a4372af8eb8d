namespace Game.Tests.Media;

/// <summary>Whether the ffmpeg program that makes some fixtures is on PATH.</summary>
internal static class FfmpegTool
{
    private static readonly Lazy<bool> Found = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "ffmpeg"))));

    public static string? WhyMissing => Found.Value ? null : "its fixtures are made by ffmpeg (Debian package ffmpeg), which is not on PATH";
}

/// <summary>A test whose fixtures ffmpeg makes: skipped, with the reason, where ffmpeg is missing.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegTool.WhyMissing is { } why) Skip = why;
    }
}

/// <summary>A table of cases whose fixtures ffmpeg makes: skipped, with the reason, where ffmpeg is missing.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (FfmpegTool.WhyMissing is { } why) Skip = why;
    }
}
