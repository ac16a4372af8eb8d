namespace Engine;

/// <summary>
/// Sees each frame of a world once its input is read and before time moves on: a recorder of
/// runs. <see cref="World.Input"/> holds the frame's input, <see cref="World.Camera"/> the window.
/// </summary>
public interface IFrameTap
{
    void Taken(World world, float delta);
}

/// <summary>
/// Plays a recording into a world: it decides how many world frames each host frame runs (none
/// while paused, several at a higher speed) and gives each of them its recorded time step, input
/// and window size in place of the devices'.
/// </summary>
public interface IFramePlayback
{
    /// <summary>World frames to run in this host frame, given what the devices hold (the viewer's keys).</summary>
    int StepsFor(World world, in InputSnapshot devices);

    /// <summary>Puts the recorded input and window into the world and the recorded time step into <paramref name="delta"/>; false to take the devices' this frame.</summary>
    bool PlayFrame(World world, ref float delta);
}
