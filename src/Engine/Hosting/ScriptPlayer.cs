using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>One line of an input script.</summary>
public sealed record ScriptEvent(int Line, long Frame, string Verb, string[] Args);

/// <summary>
/// Scripted input, one line per event: <c>FRAME press NAME</c>, <c>FRAME release</c>,
/// <c>FRAME click NAME</c>, <c>FRAME down X Y</c>, <c>FRAME up X Y</c> (window pixels, y down),
/// <c>FRAME key KEY</c>, <c>FRAME resize WIDTH HEIGHT</c> (the window, in pixels); '#' starts a comment. A press holds the pointer on the centre of the named
/// UI element from that frame on; a release lets it go there; a click is a press and, in the next
/// frame, a release.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly List<ScriptEvent> _events;
    private int _next;
    private bool _held;
    private Vector2 _position;
    private readonly HashSet<Key> _tapped = [];
    private readonly HashSet<Key> _keys = [];

    private ScriptPlayer(List<ScriptEvent> events) => _events = events;

    /// <summary>The window size the script last asked for, or null; hosts with a real window apply it.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    private (int Width, int Height) _monitor;

    /// <summary>
    /// Holds the script's window to what a monitor of <paramref name="maxWidth"/> x <paramref name="maxHeight"/>
    /// can show, as the real window is held, so that the game lays out for the window it really has.
    /// Hosts with a real window call it before each frame.
    /// </summary>
    public void LimitWindow(int maxWidth, int maxHeight) => _monitor = (maxWidth, maxHeight);

    private (int Width, int Height) Limited(int width, int height)
    {
        var limited = WindowBounds.Clamp(width, height, _monitor.Width, _monitor.Height);
        if (limited != (width, height))
            Log.Info($"Script: a window of {width}x{height} is more than the monitor shows; it is {limited.Width}x{limited.Height}.");
        return limited;
    }

    /// <summary>Why the script stopped the run, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The last frame any line names.</summary>
    public long LastFrame => _events.Count == 0 ? -1 : _events[^1].Frame;

    /// <summary>The largest script file read.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The last frame a line may name: about 19 days at 60 frames a second, far past any run.</summary>
    public const long MaxFrame = 100_000_000;

    /// <summary>Parses a script; throws <see cref="FormatException"/> naming the line of the first bad one.</summary>
    public static ScriptPlayer Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var n = i + 1;
            if (!parts[0].All(char.IsAsciiDigit))
                throw new FormatException($"script line {n}: '{Shown(parts[0])}' is not a frame number");
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame > MaxFrame)
                throw new FormatException($"script line {n}: frame {Shown(parts[0])} is past the last frame a run can reach ({MaxFrame})");
            if (parts.Length < 2) throw new FormatException($"script line {n}: no verb after the frame number");
            var verb = parts[1].ToLowerInvariant();
            var args = parts[2..];
            var expected = verb switch
            {
                "press" or "click" or "key" => 1,
                "release" => 0,
                "down" or "up" or "resize" => 2,
                _ => throw new FormatException($"script line {n}: unknown verb '{Shown(parts[1])}'"),
            };
            if (args.Length != expected)
                throw new FormatException($"script line {n}: '{verb}' takes {expected} argument(s), got {args.Length}");
            if (verb is "down" or "up" && (!IsCoordinate(args[0]) || !IsCoordinate(args[1])))
                throw new FormatException($"script line {n}: '{verb}' needs two numbers");
            if (verb == "resize" && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var rw) ||
                                     !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var rh) ||
                                     !WindowBounds.Allows(rw, rh)))
                throw new FormatException($"script line {n}: 'resize' needs a width from {WindowBounds.MinWidth} and a height from {WindowBounds.MinHeight}, each at most {WindowBounds.MaxSide}");
            if (verb == "key" && ParseKey(args[0]) == Key.None)
                throw new FormatException($"script line {n}: unknown key '{Shown(args[0])}'");
            events.Add(new ScriptEvent(n, frame, verb, args));
            if (verb == "click") events.Add(new ScriptEvent(n, frame + 1, "release", []));
        }
        // Lines of one frame keep their order (a click's release has its line and the next frame).
        events.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new ScriptPlayer(events);
    }

    /// <summary>The key a name gives (a digit alone names its key), or <see cref="Key.None"/>; numbers are not names.</summary>
    public static Key ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "D" + name;
        if (name.Length == 0 || !char.IsAsciiLetter(name[0]) || !name.All(char.IsAsciiLetterOrDigit)) return Key.None;
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) ? k : Key.None;
    }

    private static bool IsCoordinate(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    private static string Shown(string token) => TextEscape.Printable(token.Length > 80 ? token[..80] + "…" : token);

    /// <summary>Applies the lines of <paramref name="frame"/> to the input about to be stepped.</summary>
    public void Apply(World world, long frame, ref InputSnapshot input)
    {
        foreach (var k in _tapped) _keys.Remove(k);
        _tapped.Clear();
        while (_next < _events.Count && _events[_next].Frame <= frame && Failure == null)
        {
            var e = _events[_next++];
            switch (e.Verb)
            {
                case "press":
                case "click":
                    var element = world.Ui.FindElement(e.Args[0]);
                    var rect = element == null ? null : world.Ui.GetScreenRect(element);
                    if (rect == null)
                    {
                        Failure = $"script line {e.Line}: no active UI element is named '{e.Args[0]}'";
                        break;
                    }
                    _position = rect.Value.Center;
                    _held = true;
                    break;
                case "release":
                    _held = false;
                    break;
                case "down":
                case "up":
                    var x = float.Parse(e.Args[0], CultureInfo.InvariantCulture);
                    var y = float.Parse(e.Args[1], CultureInfo.InvariantCulture);
                    _position = new Vector2(x, world.Camera.WindowHeight - y);
                    _held = e.Verb == "down";
                    break;
                case "resize":
                    WindowSize = Limited(int.Parse(e.Args[0], CultureInfo.InvariantCulture), int.Parse(e.Args[1], CultureInfo.InvariantCulture));
                    break;
                case "key":
                    var key = ParseKey(e.Args[0]);
                    _keys.Add(key);
                    _tapped.Add(key);
                    break;
            }
        }
        // The script owns the pointer; a device's own presses would fight it.
        input.Edges = null;
        if (WindowSize is { } size) (input.WindowWidth, input.WindowHeight) = size;
        input.PointerHeld = _held;
        input.PointerPosition = _position;
        if (_keys.Count > 0)
        {
            input.KeysHeld ??= [];
            input.KeysHeld.UnionWith(_keys);
        }
    }
}
