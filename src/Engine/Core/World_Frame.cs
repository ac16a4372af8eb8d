namespace Engine;

/// <summary>
/// One frame, in this order: input; time; work posted from other threads; UI pointer events;
/// first-frame hooks due; frame updates in creation order; resumable tasks; trigger contacts;
/// timeline events; audio; end of frame: deferred destruction, then a requested scene load.
/// UI events come before the updates so that a release seen by a button and by a component
/// that reads the pointer lands in the same frame.
/// </summary>
public sealed partial class World
{
    private readonly List<Component> _firstFrameScratch = [];
    private readonly List<Component> _updateScratch = [];
    private bool _inFrame;

    /// <summary>Failing hooks, logged once and then counted.</summary>
    internal HookFailures HookFailures { get; } = new();

    /// <summary>True while <see cref="Step"/> runs: inside a hook, a task, posted work or a scene's building.</summary>
    public bool InFrame => _inFrame;

    /// <summary>
    /// Input made by the program itself (the game playing its own runs): it sees the devices'
    /// input of each frame first and may replace it before the frame uses it.
    /// </summary>
    public IInputFeed? InputFeed { get; set; }

    /// <summary>A recording played into this world: its frames' time steps and input take the devices' place.</summary>
    public IFramePlayback? Playback { get; set; }

    /// <summary>Sees each frame's time step and input (the recorder of runs).</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs one frame. The host draws afterwards.</summary>
    /// <param name="realDelta">Real seconds since the previous frame.</param>
    /// <param name="input">What the host read from its devices for this frame.</param>
    public void Step(float realDelta, in InputSnapshot input)
    {
        if (_inFrame) throw new InvalidOperationException("World.Step was called inside a frame (from a hook, a task or posted work); a frame cannot run another.");
        _current = this;
        SceneLoadedThisFrame = false;
        _inFrame = true;
        // The player's store, also when a demo run swaps its copy in or out meanwhile.
        var settings = PlayerSettings;
        settings.HoldSaves();
        try { RunFrame(realDelta, input); }
        finally
        {
            _inFrame = false;
            // What the frame changed is saved once, off this thread.
            settings.ReleaseSaves();
        }
        FramesRun++;
    }

    /// <summary>
    /// Called by the host once its last frame has run: logs the counts of failing hooks still open
    /// and finishes a save of the settings still under way.
    /// </summary>
    public void EndRun()
    {
        HookFailures.ReportAll();
        PlayerSettings.Flush();
    }

    private void RunFrame(float realDelta, in InputSnapshot input)
    {
        if (Playback is { } playback && playback.PlayFrame(this, ref realDelta))
        {
            // The recording has put its input and window in place of the devices'.
        }
        else
        {
            if (input.WindowWidth > 0 && input.WindowHeight > 0) Camera.SetWindowSize(input.WindowWidth, input.WindowHeight);
            if (InputFeed is { } feed)
            {
                var fed = input;
                feed.Feed(this, ref fed);
                Input.Apply(fed);
            }
            else Input.Apply(input);
        }
        Audio.FocusMuted = !Input.HasFocus;
        FrameTap?.Taken(this, realDelta);
        Time.Advance(realDelta);
        RunMainThreadQueue();
        Ui.ProcessPointer();
        RunFirstFrames();
        RunUpdates();
        Tasks.ResumeAll(Time.DeltaTime);
        Physics.DeliverContacts();
        Animators.Advance(Time.DeltaTime);
        Audio.Advance(Time.UnscaledDeltaTime);
        FlushDestroyed();
        ApplyPendingSceneLoad();
        Input.EndFrame();
    }

    private void RunFirstFrames()
    {
        if (_firstFramePending.Count == 0) return;
        _firstFrameScratch.Clear();
        _firstFrameScratch.AddRange(_firstFramePending);
        _firstFramePending.Clear();
        // Creation order, as for the updates, even when a hook woke a later component first.
        _firstFrameScratch.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        for (var i = 0; i < _firstFrameScratch.Count; i++)
        {
            var c = _firstFrameScratch[i];
            if (c.IsStarted || c.IsDestroyed) continue;
            // Switched off before its first frame: it runs when it is switched on again.
            if (!c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            try { c.InvokeFirstFrame(); }
            catch (Exception e)
            {
                HookFailures.Failed(c, "first-frame hook", e);
                continue;
            }
            HookFailures.Succeeded(c, "first-frame hook");
        }
        _firstFrameScratch.Clear();
    }

    private void RunUpdates()
    {
        // Over a copy: what a hook adds waits for its first frame, and nothing it does can shift the list under the loop.
        _updateScratch.Clear();
        _updateScratch.AddRange(_components);
        for (var i = 0; i < _updateScratch.Count; i++)
        {
            var c = _updateScratch[i];
            if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
            try { c.InvokeUpdate(); }
            catch (Exception e)
            {
                HookFailures.Failed(c, "frame update", e);
                continue;
            }
            HookFailures.Succeeded(c, "frame update");
        }
        _updateScratch.Clear();
    }
}
