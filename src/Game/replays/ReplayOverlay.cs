using System.Numerics;
using Engine;
using V = Game.PlaySceneValues;

namespace Game.Replays;

/// <summary>
/// The label over a replay being watched: "REPLAY" with the speed, "PAUSED", the keys, and, when
/// the replay went apart from the run, that. It lies over the play screen and takes no pointer:
/// the replayed run's own presses go to the play screen below.
/// </summary>
public sealed class ReplayOverlay : Component
{
    public const string ObjectName = "ReplayOverlay";
    public const string Keys = "SPACE: pause    1 2 4: speed    ESC: back";

    public UiText? Label;
    public UiText? Hint;

    /// <summary>Where the replay went apart from the run, shown when it does.</summary>
    public UiText? Apart;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private const float ApartWidth = 760f, ApartFontSize = 22f, ApartLineHeight = 30f, ApartPadding = 14f;

    /// <summary>Characters a line of <see cref="Apart"/> holds in its box.</summary>
    private const int ApartLineLength = 48;

    /// <summary>Above the scenes' canvases, below the house ads.</summary>
    private const int SortOrder = 20000;

    internal static void Show(World world, ReplayPlayback playback)
    {
        Hide(world);
        var root = world.CreateObject(ObjectName);
        root.SurviveSceneLoads();
        root.AddComponent(new Canvas
        {
            Mode = CanvasMode.Screen,
            ReferenceResolution = V.ReferenceResolution,
            MatchWidthOrHeight = V.MatchWidthOrHeight,
            SortOrder = SortOrder,
        });
        // Top right, clear of the score and the pause button, the keys under it.
        var label = SceneKit.Element(world, "ReplayLabel", root, new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(560f, 44f));
        var hint = SceneKit.Element(world, "ReplayKeys", root, new Vector2(1f, 1f), new Vector2(-24f, -64f), new Vector2(560f, 30f));
        var labelText = SceneKit.Text(label, "REPLAY", 34f, V.BestColor);
        labelText.Align = TextAlign.Right;
        var hintText = SceneKit.Text(hint, playback.PlayMode == ReplayPlayback.Mode.Watch ? Keys : "", 20f, Color.White);
        hintText.Align = TextAlign.Right;
        // Where the replay went apart: in the middle, on a shade, as the run stands still there.
        var apart = SceneKit.Element(world, "ReplayApart", root, Centre, new Vector2(0f, 120f), new Vector2(ApartWidth, ApartLineHeight));
        SceneKit.Image(apart, null, TextBacking.Shade, raycast: false);
        var apartText = SceneKit.Text(apart, "", ApartFontSize, Color.White);
        apart.SetActive(false);
        var overlay = root.AddComponent(new ReplayOverlay { Label = labelText, Hint = hintText, Apart = apartText });
        overlay.Refresh();
    }

    internal static void Hide(World world)
    {
        foreach (var root in world.Roots.ToArray())
            if (root.Name == ObjectName && !root.IsDestroyed) root.Destroy();
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>Shows the playback's state now (while paused no frame runs to do it).</summary>
    internal static void RefreshIn(World world) => world.FindComponent<ReplayOverlay>()?.Refresh();

    private void Refresh()
    {
        if (ReplayPlayback.Of(World) is not { } playback || !Label.Exists()) return;
        var text = playback.WentApart != null ? "REPLAY  WENT APART"
            : playback.Paused ? "REPLAY  PAUSED"
            : playback.Done ? "REPLAY  THE END"
            : playback.Speed == 1 ? "REPLAY" : $"REPLAY  {playback.Speed}x";
        if (Label.Text != text) Label.Text = text;
        if (playback.WentApart is { } apart && Apart.Exists() && _apart != apart) ShowWhere(apart);
    }

    private string? _apart;

    /// <summary>Where and how the replay went apart, in as many lines as it takes (one would run off the window).</summary>
    private void ShowWhere(string apart)
    {
        _apart = apart;
        var text = Wrap(char.ToUpperInvariant(apart[0]) + apart[1..] + ".", ApartLineLength);
        Apart!.Text = text;
        var box = Apart.SceneObject;
        if (box.GetComponent<UiRect>() is { } rect)
            rect.Size = rect.Size with { Y = ApartLineHeight * (1 + text.Count(c => c == '\n')) + ApartPadding };
        box.SetActive(true);
    }

    /// <summary><paramref name="text"/> broken between words into lines of at most <paramref name="length"/> characters (a longer word keeps a line of its own).</summary>
    internal static string Wrap(string text, int length)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > length)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }
}
