using System.Globalization;
using Engine;

namespace Game.Replays;

/// <summary>
/// Plays a replay into the world: the play scene is loaded as the run found it (the random
/// source's state, the window's shape, the settings it read, on a copy of the player's records so
/// that nothing of the replay is kept), and each frame gets the run's time step and input in
/// place of the devices'. A check of the state every few frames and the end of the run (the
/// frame, the score) are compared with the recording: a replay that goes apart says at which frame.
/// Watching, Space (or a pad's south button) pauses, 1, 2 and 4 (or Right) set the speed, M mutes,
/// and Escape (or the pad's east button) goes back.
/// </summary>
public sealed class ReplayPlayback : IFramePlayback
{
    public enum Mode
    {
        /// <summary>As fast as the host runs, then the process ends: 0 when the run came out as recorded, 1 when not.</summary>
        Check,

        /// <summary>On screen, with the replay's label, pause and speed; Escape goes back to the table.</summary>
        Watch,

        /// <summary>On screen at its own speed and unpaused (a video is made of it); the process ends a moment after the run.</summary>
        Film,
    }

    /// <summary>How long the game-over screen stays up after the run when the replay ends by itself.</summary>
    public const float EndHoldSeconds = 2.5f;

    private readonly ReplayFile _replay;
    private readonly FrameTrackReader _reader;
    private readonly HashSet<Key> _viewerKeys = [];
    private float _endHold;
    private bool _padSouth;
    private double _seconds;
    private bool _runBegun;

    private ReplayPlayback(ReplayFile replay, Mode mode, bool quitWhenDone)
    {
        _replay = replay;
        _reader = new FrameTrackReader(replay.Track);
        PlayMode = mode;
        QuitWhenDone = quitWhenDone;
    }

    public Mode PlayMode { get; }

    /// <summary>Escape (or the end, checking or filming) ends the process rather than going back to the table.</summary>
    public bool QuitWhenDone { get; }

    public ReplayFile Replay => _replay;

    /// <summary>Frames of the recording played so far.</summary>
    public int Played { get; private set; }

    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>The run came to its recorded end, at its recorded frame with its recorded score.</summary>
    public bool Matched { get; private set; }

    /// <summary>Why the replay is not the run (the frame where it went apart), or null.</summary>
    public string? WentApart { get; private set; }

    /// <summary>Every recorded frame is played.</summary>
    public bool Done => Played >= _replay.Frames;

    /// <summary>The playback of the world, if one runs.</summary>
    public static ReplayPlayback? Of(World world) => world.Playback as ReplayPlayback;

    /// <summary>
    /// Starts playing <paramref name="replay"/>: the play scene loads at the end of this frame, or
    /// at once with <paramref name="now"/> (before the first frame of a run that starts with it).
    /// </summary>
    public static ReplayPlayback Start(World world, ReplayFile replay, Mode mode, bool quitWhenDone, bool now = false)
    {
        var playback = new ReplayPlayback(replay, mode, quitWhenDone);
        world.InputFeed = null;
        world.BeginDemoRun();
        foreach (var (key, value) in RunRecorder.KeptSettings.Select(k => (k, 0))) world.Settings.SetInt(key, value);
        foreach (var (key, value) in replay.Settings) world.Settings.SetInt(key, value);
        // The scene is fitted to the run's window when it loads; the frames keep it so.
        world.Camera.SetWindowSize(replay.WindowWidth, replay.WindowHeight);
        world.Playback = playback;
        if (mode != Mode.Check) ReplayOverlay.Show(world, playback);
        Log.Info($"Replaying a run of {replay.StartedUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC: score {replay.Score}, {replay.Frames} frames, window {replay.WindowWidth}x{replay.WindowHeight}.");
        if (now) world.LoadSceneNow(PlaySceneValues.BuildIndex);
        else world.LoadScene(PlaySceneValues.BuildIndex);
        return playback;
    }

    /// <summary>Called as the play scene is built, before any of its objects: the run's state at its start.</summary>
    internal void RunBegins(World world)
    {
        if (_runBegun) return;
        _runBegun = true;
        world.Random.Restore(_replay.Seed, _replay.Draws);
        world.Time.TimeScale = _replay.TimeScale;
    }

    public int StepsFor(World world, in InputSnapshot devices)
    {
        if (PlayMode == Mode.Check) return 1;
        if (PlayMode == Mode.Film) return 1;
        if (WentDown(devices, Key.Escape) || (devices.PadButtons & PadButton.East) != 0)
        {
            Stop(world);
            return 0;
        }
        if (WentDown(devices, Key.Space) || WentDown(devices, Key.P) || (devices.PadButtons & PadButton.South) != 0 && !_padSouth) Paused = !Paused;
        _padSouth = (devices.PadButtons & PadButton.South) != 0;
        // The viewer's mute, for the time of the replay.
        if (WentDown(devices, SoundSettings.MuteKey)) SoundSettings.For(world).ToggleMute();
        if (WentDown(devices, Key.D1)) Speed = 1;
        if (WentDown(devices, Key.D2)) Speed = 2;
        if (WentDown(devices, Key.D4)) Speed = 4;
        if (WentDown(devices, Key.Right)) Speed = Speed >= 4 ? 1 : Speed * 2;
        RememberKeys(devices);
        ReplayOverlay.RefreshIn(world);
        if (Paused && !Done) return 0;
        // Past the end the game-over screen goes on at its own pace.
        return Done ? 1 : Math.Min(Speed, _replay.Frames - Played);
    }

    public bool PlayFrame(World world, ref float delta)
    {
        if (!_reader.Next(out var frame))
        {
            AfterEnd(world, delta);
            return true;
        }
        if (frame.HasCheck && WentApart == null && RunCheck.Of(world, _seconds) != frame.Check)
            Apart(world, $"at frame {Played}: the game's state is not the one recorded there" +
                         (Played >= RunCheck.Interval ? $" (it was at frame {Played - RunCheck.Interval})" : ""));
        world.Camera.SetWindowSize(frame.WindowWidth, frame.WindowHeight);
        world.Input.Restore(frame.Input);
        delta = frame.Delta;
        _seconds += Math.Min(Math.Max(delta, 0f), Engine.Time.MaxRealDelta);
        Played++;
        return true;
    }

    /// <summary>Called by the run's recorder when the game-over screen opens in the replay.</summary>
    internal void RunEnded(World world, int score)
    {
        if (Matched || WentApart != null) return;
        if (Played != _replay.Frames)
            Apart(world, $"at frame {Math.Min(Played, _replay.Frames)}: the run ended at frame {_replay.Frames} with score {_replay.Score}, the replay at frame {Played} with score {score}");
        else if (score != _replay.Score)
            Apart(world, $"at frame {Played}: the run ended with score {_replay.Score}, the replay with score {score}");
        else
        {
            Matched = true;
            Log.Info($"Replay: the run came out as recorded, score {score} at frame {Played}.");
            if (PlayMode == Mode.Check) world.Quit(0);
        }
    }

    private void AfterEnd(World world, float delta)
    {
        // No more recorded input: the game-over screen sees nobody, whatever the viewer presses.
        world.Input.Restore(new InputFrame { Flags = InputFrame.Bits.HasFocus });
        if (!Matched && WentApart == null)
            Apart(world, $"at frame {_replay.Frames}: the run ended there with score {_replay.Score}; the replay has not ended (score {GameInfoColler.Live?.Score ?? 0})");
        if (PlayMode == Mode.Check)
        {
            world.Quit(Matched ? 0 : 1);
            return;
        }
        if (PlayMode != Mode.Film) return;
        _endHold += Math.Min(delta, Engine.Time.MaxRealDelta);
        if (_endHold >= EndHoldSeconds) world.Quit(Matched ? 0 : 1);
    }

    private void Apart(World world, string where)
    {
        WentApart = $"the replay went apart from the run {where}";
        Log.Warning("Replay: " + WentApart + ".");
        if (PlayMode == Mode.Check)
        {
            Console.Error.WriteLine("pagoda-cannon: " + WentApart);
            world.Quit(1);
        }
        else Paused = true;
    }

    /// <summary>Ends the replay: the player's own records and input again, and back to the table of best runs (or out).</summary>
    public void Stop(World world)
    {
        if (world.Playback != this) return;
        world.Playback = null;
        ReplayOverlay.Hide(world);
        world.Ui.CancelPress();
        if (QuitWhenDone)
        {
            world.Quit(WentApart == null ? 0 : 1);
            return;
        }
        BestRunsScreen.OpenOnHome(world);
        world.LoadScene(HomeScene.BuildIndex);
        world.EndDemoRun();
        world.Time.TimeScale = 1f;
        Log.Info("Replay ends: back to the best runs.");
    }

    private bool WentDown(in InputSnapshot devices, Key key)
    {
        if (devices.Edges is { } edges)
        {
            for (var i = 0; i < edges.Count; i++)
                if (edges[i].Kind == InputEdgeKind.KeyDown && edges[i].Key == key) return true;
            return false;
        }
        return devices.KeysHeld is { } held && held.Contains(key) && !_viewerKeys.Contains(key);
    }

    private void RememberKeys(in InputSnapshot devices)
    {
        _viewerKeys.Clear();
        if (devices.KeysHeld is { } held) _viewerKeys.UnionWith(held);
    }
}
