using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The steps of one window frame, in the order <see cref="WindowHost"/> calls them: update (read
/// the devices, step the world), draw (render, screenshots, recording), wait (pace to the next
/// frame's slot); and the close at the end. Disposing frees the GPU's and the sound device's
/// resources, then the window.
/// </summary>
internal sealed class WindowLoop : IDisposable
{
    private readonly World _world;
    private readonly HostOptions _options;
    private readonly WindowOptions _window;
    private readonly WindowModes _modes;
    private readonly FrameRenderer _renderer;
    private readonly InputReader _input;
    private readonly FramePacer _pacer;
    private readonly FrameDriver _driver;
    private readonly HashSet<Key> _altKeys = [];
    private readonly List<InputEdge> _altEdges = [];
    private readonly Stopwatch _clock = new();
    // Opened once the first frame is on screen, as neither is needed to show it: the sound device,
    // and the raw button events that keep a click whose press and release fall inside one poll
    // (nobody clicks a window before it shows).
    private AudioOutput? _audio;
    private X11ClickWatch? _clicks;
    private bool _firstShown;
    private Recorder? _recorder;
    private readonly FrameClock _frameClock = new();
    // A slice of the frame's slot after it is shown: the kept pictures go up over a few frames.
    private static readonly TimeSpan KeptUploadsPerFrame = TimeSpan.FromMilliseconds(4);
    private Task<IReadOnlyList<Texture>>? _icon;
    private long _frame;
    private long _drawnUpTo = -1;
    private bool _heldBack;
    private int? _failed;
    private bool _waitWarned;

    public WindowLoop(World world, HostOptions options, WindowOptions window, WindowModes modes)
    {
        _world = world;
        _options = options;
        _window = window;
        _modes = modes;
        _icon = window.IconLater;
        _renderer = new FrameRenderer { Tap = window.DrawTap };
        _input = new InputReader();
        _pacer = new FramePacer(window.TargetFps, () =>
        {
            Raylib.PollInputEvents();
            NoteCloseRequest();
            _input.Sample();
        });
        _driver = new FrameDriver(world, options);
    }

    private volatile bool _closeRequested;

    /// <summary>
    /// The window manager asked the window to close (its button, Alt+F4, a close request), or the
    /// process was asked to end (SIGTERM, SIGINT). raylib keeps a close request only until its next
    /// poll of events, and the loop polls many times a frame, so each poll's answer is kept here.
    /// </summary>
    public bool CloseRequested => _closeRequested;

    /// <summary>Asks the loop to end after this frame, as the window's close button does (from any thread).</summary>
    public void RequestClose() => _closeRequested = true;

    private void NoteCloseRequest()
    {
        if (Raylib.WindowShouldClose()) _closeRequested = true;
    }

    /// <summary>The run ended by the script, the frame limit or a failed screenshot or recording.</summary>
    public bool Finished => _driver.ExitCode != null || _failed != null;

    public int ExitCode => _failed ?? _driver.ExitCode ?? 0;

    /// <summary>Starts the recording the options ask for; the error when it cannot start.</summary>
    public string? StartRecording()
    {
        if (_window.RecordFile is not { } record) return null;
        _recorder = Recorder.Start(record, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out var error, _window.RecordSound ? _world.Audio : null);
        return _recorder == null ? error : null;
    }

    /// <summary>Gives the world the real window's size and starts the clock of the first frame.</summary>
    public void Begin()
    {
        _world.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _window.Opened?.Invoke();
        _clock.Start();
    }

    /// <summary>Reads the devices and steps the world one frame; false when the script stopped the run before it.</summary>
    public bool Update()
    {
        // A fixed-step run repeats frame for frame only when the reads and decodes under way end
        // between the same two frames every time: as in the headless host, the frame waits for them.
        if (_window.FixedStep && !_world.WaitForBackgroundWork(HeadlessHost.BackgroundWait) && !_waitWarned)
        {
            _waitWarned = true;
            Log.Warning($"--fixed-step: background work still running after {HeadlessHost.BackgroundWait.TotalSeconds:0} s; frames go on without it.");
        }
        var devices = _input.Read();
        if (_modes.HandleKeys(devices)) _world.Display.Fullscreen = _modes.Fullscreen;
        // Enter with Alt held is the window's (fullscreen): it must not also start or replay.
        if (WindowModes.AltHeld) devices = WindowModes.WithoutEnter(devices, _altKeys, _altEdges);
        var now = _clock.Elapsed;
        // Whole units of time, so that a recorded run's steps are small numbers (FrameTime).
        var delta = _recorder != null || _window.FixedStep ? HeadlessHost.FrameDelta : _frameClock.Next(now);
        _frame = _driver.Frame;
        WindowModes.LimitScript(_options.Script);
        _driver.Step(delta, devices);
        if (_driver.Frame == _frame) return false;
        _modes.FollowScript(_options.Script);
        // The game's own switch (the options panel).
        // A replayed run's switch is not the viewer's: it shows the window as it is.
        if (_world.Playback != null) _world.Display.Fullscreen = _modes.Fullscreen;
        else if (_world.Display.Fullscreen != _modes.Fullscreen) _modes.Toggle();
        return true;
    }

    /// <summary>
    /// True when the frame just stepped is not to be drawn: it ended with a scene load, and the new
    /// scene's bare build is not a finished screen (a pause panel not yet hidden, a backdrop not yet
    /// up). The next frame is stepped at once and drawn for both; never two frames in a row.
    /// </summary>
    public bool HoldBack()
    {
        _heldBack = !_heldBack && !Finished && _world.SceneLoadedThisFrame;
        return _heldBack;
    }

    /// <summary>Draws the frame, saves the screenshots and the video frames due (a frame held back included), and shows it.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_world);
        foreach (var (at, file) in _options.Screenshots)
        {
            if (at <= _drawnUpTo || at > _frame || Screenshot.Save(file) is not { } error) continue;
            Console.Error.WriteLine("pagoda-cannon: " + error);
            _failed = 2;
        }
        // One video frame for every game frame, so that the video keeps game time.
        for (var f = Math.Max(_drawnUpTo, _frame - 2); f < _frame && _recorder != null && _failed == null; f++)
            if (!_recorder.Capture()) _failed = 2;
        _drawnUpTo = _frame;
        Raylib.EndDrawing(); // also polls the window's events
        NoteCloseRequest();
        _input.Sample();
        _window.FrameShown?.Invoke(_frame);
        _renderer.UploadKept(_world, KeptUploadsPerFrame);
        if (_icon is { IsCompleted: true } icon)
        {
            _icon = null;
            if (icon.IsCompletedSuccessfully) WindowHost.SetIcons(icon.Result);
        }
        if (_firstShown) return;
        _firstShown = true;
        _input.Clicks = _clicks = X11ClickWatch.TryOpen();
        if (_window.Sound)
        {
            _audio = AudioOutput.Open(_world.Audio);
            _world.Audio.NoDevice = _audio == null;
            // The device's opening is not game time: the next frame steps as usual.
            _frameClock.Skip(_clock.Elapsed);
        }
    }

    /// <summary>Waits for the next frame's slot, reading the devices meanwhile.</summary>
    public void Wait()
    {
        if (_pacer.Wait()) _window.FrameMissed?.Invoke(_frame);
        // Nothing to show while minimised: a few frames a second, enough to see the window come back.
        if (Raylib.IsWindowMinimized() && _window.MinimisedFps > 0) Thread.Sleep(1000 / _window.MinimisedFps);
    }

    /// <summary>Keeps the window's place, ends the recording and the run, and closes the window.</summary>
    public void Close()
    {
        // Closing at any moment keeps the window as the player left it.
        _modes.Remember();
        if (_recorder != null)
        {
            if (_recorder.Finish() is { } error)
            {
                Console.Error.WriteLine("pagoda-cannon: " + error);
                _failed = 2;
            }
            else Log.Info($"Recorded {_recorder.Frames} frames to {Path.GetFullPath(_window.RecordFile!)}.");
            _recorder.Dispose();
        }
        _driver.WarnUnreached();
        _world.EndRun();
        Dispose();
    }

    public void Dispose()
    {
        _pacer.Dispose();
        _renderer.Dispose();
        _audio?.Dispose();
        _clicks?.Dispose();
        Raylib.CloseWindow();
    }
}
