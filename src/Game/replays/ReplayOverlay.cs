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
        var overlay = root.AddComponent(new ReplayOverlay { Label = labelText, Hint = hintText });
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
        var text = playback.WentApart != null ? "REPLAY: " + playback.WentApart.ToUpperInvariant()
            : playback.Paused ? "REPLAY  PAUSED"
            : playback.Done ? "REPLAY  THE END"
            : playback.Speed == 1 ? "REPLAY" : $"REPLAY  {playback.Speed}x";
        if (Label.Text != text) Label.Text = text;
    }
}
