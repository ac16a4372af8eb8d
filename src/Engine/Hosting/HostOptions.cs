namespace Engine;

/// <summary>What a host does besides running frames: stop, script, dumps, screenshots.</summary>
public sealed class HostOptions
{
    /// <summary>Stop after this many frames; null runs until the window closes (headless: until the script ends).</summary>
    public long? Frames { get; set; }

    public ScriptPlayer? Script { get; set; }

    public List<(long Frame, string File)> Dumps { get; } = [];

    public List<(long Frame, string File)> Screenshots { get; } = [];
}
