/*
 * Feeds random scripts and command lines to their parsers, and then to the real executable, and
 * checks that each is either accepted within limits or refused with one readable line. The
 * generators mix near-valid pieces with raw bytes, so that input gets past the first checks as
 * well as failing them. The parser tests catch only the expected exception type, so any other one
 * fails the test. Seeds are fixed, which makes a failing input come back on the next run.
 */
using System.Text;
using PagodaCannon;

namespace Engine.Tests;

/// <summary>Random bytes and random lines that look right: a bad input is one clear line, never an exception of another kind.</summary>
[Trait("Runs", GameProcess.Trait)]
public sealed class FuzzTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pc-fuzz-" + Guid.NewGuid().ToString("N"));

    public FuzzTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string[] Verbs = ["press", "release", "click", "key", "down", "up", "PRESS", "jump", ""];
    /// <summary>
    /// Besides plausible arguments, holds an escape sequence, a control character, a direction
    /// override and a format mark, which an error message must not echo raw.
    /// </summary>
    private static readonly string[] Words =
        ["FireButton", "A", "space", "F12", "10", "0", "-1", "1e40", "NaN", "640", "3.5", "Key", "A,B", "\u001b[2J", "\u0085", "中文", "\u202e", "%s", "#"];
    private static readonly string[] Options =
        ["--headless", "--frames", "--seed", "--script", "--dump", "--screenshot", "--content", "--data-dir", "--demo", "--check-content", "--", "-", "--Frames"];

    /// <summary>
    /// Reaches the largest long, a number beyond it, large values and negative ones; two draws in
    /// six fall to the last arm and give an ordinary frame from 0 to 4999.
    /// </summary>
    private static string Frame(Random r) => r.Next(6) switch
    {
        0 => "9223372036854775807",
        1 => "99999999999999999999999",
        2 => r.NextInt64(0, 1_000_000_000_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        3 => "-" + r.Next(100),
        _ => r.Next(0, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static string RandomLine(Random r)
    {
        var parts = new List<string> { Frame(r), Verbs[r.Next(Verbs.Length)] };
        for (var i = r.Next(3); i > 0; i--) parts.Add(Words[r.Next(Words.Length)]);
        return string.Join(r.Next(4) == 0 ? "\t" : " ", parts);
    }

    /// <summary>
    /// Gives 1 to max - 1 bytes. Those that are not valid UTF-8 become replacement characters
    /// instead of throwing.
    /// </summary>
    private static string RandomBytes(Random r, int max)
    {
        var bytes = new byte[r.Next(1, max)];
        r.NextBytes(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    private static void OneCleanLine(string message, string what)
    {
        Assert.False(string.IsNullOrWhiteSpace(message), what);
        // IsControl covers line feeds, escapes and U+0085, but not the line and paragraph
        // separators or the direction override, so these are named one by one.
        Assert.DoesNotContain(message, c => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202e');
    }

    [Fact]
    public void random_scripts_parse_or_fail_with_one_line_naming_the_line()
    {
        var r = new Random(7);
        for (var i = 0; i < 3000; i++)
        {
            // One text in three is raw bytes; the others are one to five lines of the right shape.
            var text = i % 3 == 0
                ? RandomBytes(r, 200)
                : string.Join(r.Next(2) == 0 ? "\n" : "\r\n", Enumerable.Range(0, r.Next(1, 6)).Select(_ => RandomLine(r)));
            try
            {
                var script = ScriptPlayer.Parse(text);
                // An accepted script is checked too: its last frame must stay within bounds.
                Assert.InRange(script.LastFrame, -1, ScriptPlayer.MaxFrame + 1);
            }
            catch (FormatException e)
            {
                Assert.StartsWith("script line ", e.Message, StringComparison.Ordinal);
                OneCleanLine(e.Message, text);
            }
        }
    }

    [Fact]
    public void random_command_lines_parse_or_fail_with_one_line()
    {
        var r = new Random(8);
        for (var i = 0; i < 3000; i++)
        {
            var args = Enumerable.Range(0, r.Next(1, 6)).Select(_ => r.Next(3) switch
            {
                0 => Options[r.Next(Options.Length)],
                1 => Words[r.Next(Words.Length)],
                _ => RandomBytes(r, 12),
            }).ToArray();
            try
            {
                var o = CommandLine.Parse(args);
                // `and` binds tighter than `or`: either no frame count was given, or it lies
                // between 1 and MaxFrame.
                Assert.True(o.Frames is null or >= 1 and <= ScriptPlayer.MaxFrame);
            }
            catch (UsageException e)
            {
                OneCleanLine(e.Message, string.Join(' ', args));
            }
        }
    }

    [Fact]
    public void the_executable_ends_a_random_bad_command_line_or_script_with_exit_2_and_one_line()
    {
        var r = new Random(9);
        for (var i = 0; i < 8; i++)
        {
            var script = Path.Combine(_dir, $"s{i}.txt");
            File.WriteAllText(script, "0 release\n" + RandomLine(r) + "\n" + RandomBytes(r, 40).Replace('#', 'x') + "\n");
            // A stray argument of random bytes makes every one of these command lines wrong.
            var bad = RandomBytes(r, 12).Replace("\0", "", StringComparison.Ordinal).TrimStart('-');
            // Even rounds test the script, odd ones the command line.
            string[] args = i % 2 == 0
                ? ["--headless", "--script", script, "--data-dir", _dir]
                : ["--headless", Options.Where(o => o != "--check-content").ElementAt(r.Next(Options.Length - 1)), "x" + bad, "--data-dir", _dir];
            var run = GameProcess.Run(args);
            Assert.True(run.ExitCode == 2, $"{string.Join(' ', args)}: exit {run.ExitCode}: {run.Err}");
            Assert.True(run.Err.Trim().Length > 0, $"{string.Join(' ', args)}: {File.ReadAllText(script)}: out {run.Out}");
            var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("pagoda-cannon: ", line, StringComparison.Ordinal);
            // Lines of a .NET stack trace start this way, so neither stream may show one.
            Assert.DoesNotContain("   at ", run.Out + run.Err, StringComparison.Ordinal);
        }
    }
}
