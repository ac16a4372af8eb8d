using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Game;

namespace PagodaCannon;

/// <summary>
/// Two lines on standard output for the start-up bench, which runs the published executable: when
/// frame 0 is on the screen (with the main thread's CPU time by then), and how long after it the
/// home screen was first drawn with its start button.
/// </summary>
internal sealed class StartupTimes
{
    public const string FirstFrame = "startup first-frame";
    public const string HomeReady = "startup home-ready";

    private readonly World _world;
    private readonly Stopwatch _sinceFirstFrame = new();
    private bool _done;

    private StartupTimes(World world) => _world = world;

    public static Action<long> Watch(World world) => new StartupTimes(world).Shown;

    private void Shown(long frame)
    {
        if (_done) return;
        if (!_sinceFirstFrame.IsRunning)
        {
            _sinceFirstFrame.Start();
            Print(FirstFrame, ThreadCpu.TotalMs());
        }
        if (_world.CurrentSceneIndex != HomeScene.BuildIndex || _world.Ui.FindElement("StartButton") == null) return;
        _done = true;
        Print(HomeReady, _sinceFirstFrame.Elapsed.TotalMilliseconds);
    }

    private static void Print(string what, double ms)
    {
        Console.Out.WriteLine(what + " " + ms.ToString("0.0", CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
