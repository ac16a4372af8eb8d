namespace Engine;

/// <summary>Ending the run from inside the game, as the window's close button would.</summary>
public sealed partial class World
{
    /// <summary>Set once the game asked to quit; hosts stop after the current frame and exit normally.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The exit code the game asked for with its quit.</summary>
    public int QuitExitCode { get; private set; }

    /// <summary>Asks the host to end the run after this frame, with <paramref name="exitCode"/> as the process's.</summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitExitCode = exitCode;
        Log.Info("Quit requested by the game.");
    }
}
