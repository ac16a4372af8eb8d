namespace PagodaCannon;

/// <summary>What the command line asked for.</summary>
internal sealed class ProgramOptions
{
    public string? ContentDir { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public long? Frames { get; set; }
    public string? ScriptFile { get; set; }
    public List<(long Frame, string File)> Dumps { get; } = [];
    public List<(long Frame, string File)> Screenshots { get; } = [];

    /// <summary>Set by --check-content; the folder it names, or the content folder.</summary>
    public bool CheckContent { get; set; }
    public string? CheckContentDir { get; set; }

    /// <summary>Set by --export-content: where to write the built-in content as a template.</summary>
    public string? ExportContentDir { get; set; }

    /// <summary>Set by --watch: reload the content folder when a file of it changes.</summary>
    public bool Watch { get; set; }

    /// <summary>Open the engine's demo scene instead of the game's start scene (window tests, host checks).</summary>
    public bool Demo { get; set; }

    /// <summary>The window's size from --window, or null for the remembered one.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Set by --start-scene: the build index opened first, once the content has loaded.</summary>
    public int? StartScene { get; set; }

    /// <summary>The game plays its own runs.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Record the window to this MP4 file.</summary>
    public string? RecordFile { get; set; }

    /// <summary>Play this replay file (with --headless: check it; with --record: film it).</summary>
    public string? ReplayFile { get; set; }

    /// <summary>Set by --fixed-step: the window's frames step 1/60 s of game time, whatever the real time between them.</summary>
    public bool FixedStep { get; set; }

    /// <summary>Set by --startup-times: print when frame 0 and the ready home screen were shown (the start-up bench).</summary>
    public bool StartupTimes { get; set; }

    public bool Help { get; set; }
}
