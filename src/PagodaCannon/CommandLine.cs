/*
 * Turns the argument array into a ProgramOptions in one pass from left to right, touching no files
 * itself. Parse owns the loop and the index, and Value moves that index on when an option takes a
 * word of its own, so the loop does not see that word as an option. Int, Count and SceneIndex then
 * turn the word into a number or throw. What depends on the disk or the world, such as whether a
 * folder, script or scene exists, is left to Program, which also supplies defaults for what stays
 * unset and turns a UsageException into exit code 2.
 */
using System.Globalization;
using Engine;

namespace PagodaCannon;

/// <summary>Reads the options of the executable; every mistake is a <see cref="UsageException"/> with one clear line.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Kept in step by hand with the switch in Parse and with the defaults and exit codes in
    /// Program; nothing derives it from them. The indentation of the closing quotes is cut from the
    /// start of each line when it is printed.
    /// </summary>
    public const string Usage = """
        usage: pagoda-cannon [options]

          --content DIR            the packaged content folder (default: assets/ beside the executable)
          --data-dir DIR           where settings.json and pagoda-cannon.log live
          --seed N                 seed of the random source
          --headless               no window, no sound: frames as fast as possible at 1/60 s each
          --frames N               stop after N frames
          --script FILE            scripted input, one event a line: FRAME press NAME | FRAME release |
                                   FRAME click NAME | FRAME down X Y | FRAME up X Y | FRAME key KEY
          --dump FRAME FILE        write the scene tree at that frame as JSON (repeatable)
          --screenshot FRAME FILE  save a PNG of the window at that frame (repeatable)
          --check-content [DIR]    report which content file or fallback each slot uses
          --export-content DIR     write the built-in pictures and sounds into DIR as a content folder
          --watch                  reload the content folder when one of its files changes (F5 does it by hand)
          --window WIDTHxHEIGHT    open a window of this size (default: as last time, else 1280x720)
          --fullscreen             open in borderless fullscreen (F11 or Alt+Enter switches)
          --autoplay               the game plays its own runs (any key, button or click takes over)
          --record FILE.mp4        record the window through ffmpeg, one video frame per game frame
          --replay FILE            play a replay file in the window; with --headless, check that it
                                   comes out as recorded (exit 1 and the frame where it went apart);
                                   with --record, write its video faster than real time
          --fixed-step             in the window too, every frame steps 1/60 s of game time, so that a
                                   seeded run (and its screenshots) repeats frame for frame
          --demo                   open the engine's demo scene instead of the game
          --start-scene N          open build index N first (0 splash, 1 home, 2 play), once the
                                   content has loaded as the splash would have it
          --startup-times          print when frame 0 was on the screen and how long after it the
                                   home screen was ready (what the start-up bench reads)
          --help                   show this text

        Exit codes: 0 normal end, 1 content that cannot be used (--check-content) or a replay that
        did not come out as recorded, 2 usage error, no display, a script that failed, or a replay
        file that cannot be played.
        """;

    /// <summary>
    /// An option given twice keeps its last value, except --dump and --screenshot, which add to a
    /// list. --help does not end the loop, so a mistake after it still throws and the help is not
    /// printed.
    /// </summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                // Program refuses a folder named here that does not exist, while a missing default
                // folder only earns a warning.
                case "--content":
                    o.ContentDir = Value(args, ref i, a, "DIR");
                    break;
                case "--data-dir":
                    o.DataDir = Value(args, ref i, a, "DIR");
                    break;
                case "--seed":
                    o.Seed = Int(Value(args, ref i, a, "N"), a);
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                // Program looks for a replay first, then the demo, then a start scene, so --demo
                // wins over --start-scene but gives way to --replay.
                case "--demo":
                    o.Demo = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--record":
                    o.RecordFile = Value(args, ref i, a, "FILE.mp4");
                    // Only the ending is checked, in any case, so RUN.MP4 passes.
                    if (!o.RecordFile.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"{a}: '{Shown(o.RecordFile)}' does not end in .mp4");
                    break;
                case "--replay":
                    o.ReplayFile = Value(args, ref i, a, "FILE");
                    break;
                case "--fixed-step":
                    o.FixedStep = true;
                    break;
                case "--startup-times":
                    o.StartupTimes = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                // A size given here also wins over the one stored in a replay.
                case "--window":
                    var size = Value(args, ref i, a, "WIDTHxHEIGHT");
                    o.WindowSize = Engine.Desktop.WindowPlacement.ParseSize(size, out var problem)
                        ?? throw new UsageException($"{a}: {problem}");
                    break;
                case "--start-scene":
                    o.StartScene = SceneIndex(Value(args, ref i, a, "N"), a);
                    break;
                // Left null when not given, which lets Program set its own limit for a replay; a
                // number given here stands.
                case "--frames":
                    o.Frames = Count(Value(args, ref i, a, "N"), a, min: 1);
                    break;
                case "--script":
                    o.ScriptFile = Value(args, ref i, a, "FILE");
                    break;
                case "--dump":
                    // The tuple is evaluated left to right and each Value call moves the index, so
                    // FRAME is read before FILE. Swapping the two would swap the words. Frame 0 is
                    // allowed here, while --frames needs at least 1.
                    o.Dumps.Add((Count(Value(args, ref i, a, "FRAME FILE"), a, min: 0), Value(args, ref i, a, "FILE")));
                    break;
                case "--screenshot":
                    o.Screenshots.Add((Count(Value(args, ref i, a, "FRAME FILE"), a, min: 0), Value(args, ref i, a, "FILE")));
                    break;
                case "--export-content":
                    o.ExportContentDir = Value(args, ref i, a, "DIR");
                    break;
                case "--watch":
                    o.Watch = true;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    // The folder is optional, so the next word is taken only if it does not start
                    // with two dashes; otherwise it stays for the loop. Without one, Program
                    // checks the content folder in use.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CheckContentDir = args[++i];
                    break;
                default:
                    // The whole word must match a case, so --seed=5 ends here as an unknown
                    // option.
                    throw new UsageException(a.StartsWith('-')
                        ? $"unknown option '{Shown(a)}' (see --help)"
                        : $"unexpected argument '{Shown(a)}' (options start with --; see --help)");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option, string what)
    {
        // A word longer than two characters that starts with two dashes counts as the next option,
        // so "--seed --headless" reports a missing N. One dash passes, which lets "--seed -5"
        // through.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new UsageException($"{option} needs {what}");
        return args[++i];
    }

    private static int Int(string text, string option)
    {
        // A sign is allowed but spaces and separators are not; a number outside the int range
        // fails with the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new UsageException($"{option}: '{Shown(text)}' is not a whole number");
        return v;
    }

    private static long Count(string text, string option, long min)
    {
        // Digits too many for a long pass this test, because the parse fails and the comparison
        // with min is skipped. The next test then reports them as past the last frame, not as
        // something other than a number.
        if (text.Length == 0 || !text.All(char.IsAsciiDigit) || long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v < min)
            throw new UsageException($"{option}: '{Shown(text)}' is not a whole number of at least {min}");
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out v) || v > ScriptPlayer.MaxFrame)
            throw new UsageException($"{option}: {Shown(text)} is past the last frame a run can reach ({ScriptPlayer.MaxFrame})");
        return v;
    }

    private static int SceneIndex(string text, string option)
    {
        // No sign is accepted, so -1 fails here. Whether a scene has this index is checked in
        // Program once the scenes are installed.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            throw new UsageException($"{option}: '{Shown(text)}' is not a whole number of at least 0");
        return v;
    }

    /// <summary>An argument as it can be shown in one line.</summary>
    private static string Shown(string text) => TextEscape.Printable(text.Length > 80 ? text[..80] + "…" : text);
}
