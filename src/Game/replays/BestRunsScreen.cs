using System.Globalization;
using System.Numerics;
using Engine;
using V = Game.PlaySceneValues;

namespace Game.Replays;

/// <summary>
/// The table of the ten best runs, over the home and game-over screens: place, score, coins,
/// length and date, and any of them watched again. Mouse: a click on a row watches it. Keyboard
/// (and so a gamepad): Up and Down choose a row, Enter or Space watches it, Escape, Backspace or B
/// close the table. A replay that cannot be played (another version, a damaged file) says why in
/// the table's last line.
/// </summary>
public sealed class BestRunsScreen : Component
{
    public const Key OpenKey = Key.B;
    public const string ButtonName = "BestRunsButton";
    public const string EmptyText = "No runs yet: play one!    ESC: close";
    public const string Keys = "ENTER: watch    ESC: close";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>As tall as the game-over panel, which would otherwise show above and below it.</summary>
    private static readonly Vector2 PanelSize = new(700f, V.GameOverPanelSize.Y);
    private static readonly Vector2 RowSize = new(620f, 30f);
    private const float FirstRowY = 112f, RowGap = 30f, FontSize = 22f, TitleY = 198f;
    private static readonly (string Title, float X, float Width, TextAlign Align)[] Columns =
    [
        ("#", -265f, 50f, TextAlign.Center), ("SCORE", -175f, 110f, TextAlign.Center), ("COINS", -65f, 110f, TextAlign.Center),
        ("TIME", 40f, 90f, TextAlign.Center), ("DATE", 185f, 190f, TextAlign.Center),
    ];

    private static readonly Color RowHighlight = new(0.85f, 0.5f, 0.15f, 0.35f);
    private static readonly Color RowColor = new(0.35f, 0.22f, 0.1f);

    public SceneObject? Screen;
    public SceneObject? Highlight;

    /// <summary>Each row's object and its column texts.</summary>
    public SceneObject[] Rows = [];
    public UiText[][] Cells = [];

    /// <summary>"No runs yet", or why a replay cannot be played.</summary>
    public UiText? Message;

    private long _openedFrame = -1;

    public int Chosen { get; private set; }

    public bool IsOpen => Screen.Exists() && Screen.ActiveSelf;

    public static bool IsOpenIn(World world) => world.FindComponent<BestRunsScreen>() is { IsOpen: true };

    private sealed record OpenRequest(int Row);

    /// <summary>The next home screen opens with the table shown, on the row of the run just watched (back from a replay).</summary>
    public static void OpenOnHome(World world) => world.Services.Set(new OpenRequest(world.Services.Find<LastWatched>()?.Row ?? 0));

    private sealed record LastWatched(int Row);

    /// <summary>
    /// The "BEST RUNS" button (B too) under <paramref name="buttonParent"/>, then the table it
    /// opens, hidden, over everything made before it on <paramref name="root"/>'s canvas.
    /// </summary>
    public static BestRunsScreen Build(World world, SceneObject root, SceneObject buttonParent, Vector2 anchor, Vector2 at) =>
        BuildPanel(world, root, BuildButton(world, buttonParent, anchor, at));

    /// <summary>The "BEST RUNS" button alone, for a screen that makes its panels after all its buttons.</summary>
    public static UiButton BuildButton(World world, SceneObject parent, Vector2 anchor, Vector2 at)
    {
        var o = SceneKit.Element(world, ButtonName, parent, anchor, at, V.ColumnButtonSize);
        return SceneKit.Button(o, SceneKit.Art(world, "button_bestruns"), OpenKey);
    }

    /// <summary>The table that <paramref name="open"/> opens, hidden, over everything made before it on <paramref name="root"/>'s canvas.</summary>
    public static BestRunsScreen BuildPanel(World world, SceneObject root, UiButton open)
    {
        var o = open.SceneObject;
        var screen = SceneKit.Stretched(world, "BestRunsScreen", root);
        SceneKit.Image(screen, null, V.ScreenDim);
        var panelArt = SceneKit.Element(world, "Panel", screen, Centre, Vector2.Zero, PanelSize);
        SceneKit.Image(panelArt, SceneKit.Art(world, "panel"), raycast: false);
        panelArt.AddComponent(new Decor { Border = V.PanelBorder });
        var title = SceneKit.Element(world, "Title", screen, Centre, new Vector2(0f, TitleY), new Vector2(360f, 48f));
        SceneKit.Text(title, "BEST RUNS", 40f, V.LabelColor);
        var header = SceneKit.Element(world, "Header", screen, Centre, new Vector2(0f, FirstRowY + RowGap + 2f), RowSize);
        foreach (var (text, x, width, align) in Columns)
        {
            var cell = SceneKit.Element(world, text, header, Centre, new Vector2(x, 0f), new Vector2(width, RowSize.Y));
            var t = SceneKit.Text(cell, text, 20f, V.HintColor);
            t.Align = align;
        }
        var highlight = SceneKit.Element(world, "Highlight", screen, Centre, new Vector2(0f, FirstRowY), RowSize);
        SceneKit.Image(highlight, null, RowHighlight, raycast: false);

        var table = screen.AddComponent<BestRunsScreen>();
        var rows = new SceneObject[BestRuns.Size];
        var cells = new UiText[BestRuns.Size][];
        for (var i = 0; i < rows.Length; i++)
        {
            var index = i;
            rows[i] = SceneKit.Element(world, "BestRun" + (i + 1).ToString(CultureInfo.InvariantCulture), screen, Centre, new Vector2(0f, FirstRowY - i * RowGap), RowSize);
            SceneKit.Image(rows[i], null, new Color(1f, 1f, 1f, 0f));
            rows[i].AddComponent<UiButton>().AddListener(() => table.Watch(index));
            cells[i] = new UiText[Columns.Length];
            for (var c = 0; c < Columns.Length; c++)
            {
                var (name, x, width, align) = Columns[c];
                var cell = SceneKit.Element(world, name, rows[i], Centre, new Vector2(x, 0f), new Vector2(width, RowSize.Y));
                cells[i][c] = SceneKit.Text(cell, "", FontSize, RowColor);
                cells[i][c].Align = align;
            }
        }
        // One line under the rows: the keys, or why a run cannot be played, or that there is none yet.
        var message = SceneKit.Element(world, "Message", screen, Centre, new Vector2(0f, FirstRowY - BestRuns.Size * RowGap - 4f), new Vector2(620f, 26f));

        table.Screen = screen;
        table.Highlight = highlight;
        table.Rows = rows;
        table.Cells = cells;
        table.Message = SceneKit.Text(message, Keys, 20f, V.HintColor);
        open.AddListener(table.Open);
        // Not while the table is up: there B closes it.
        o.AddComponent(new ShortcutGuard { Button = open, Covers = [screen] });
        o.AddComponent(new BestRunsOpener { Table = table });
        screen.SetActive(false);
        return table;
    }

    protected override void OnCreated()
    {
        _openedFrame = -1;
        Chosen = 0;
    }

    /// <summary>Opens the table when a request is waiting (the table itself is hidden, so its button asks).</summary>
    internal void OpenIfAsked()
    {
        if (World.Services.Find<OpenRequest>() is not { } request) return;
        World.Services.Set<OpenRequest>(null);
        // Back from a replay: the sound as the player has it, whatever the replayed run or the viewer set meanwhile.
        SoundSettings.For(World).Reapply();
        Open();
        if (request.Row < BestRuns.For(World).Runs.Count) Choose(request.Row);
    }

    public void Open()
    {
        if (!Screen.Exists() || IsOpen) return;
        Audios.Play(1);
        Screen.SetActive(true);
        _openedFrame = Time.FrameCount;
        Chosen = 0;
        if (Message.Exists())
        {
            Message.Text = Keys;
            Message.Color = V.HintColor;
        }
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Audios.Play(1);
        Screen!.SetActive(false);
    }

    /// <summary>Plays the run of row <paramref name="index"/> again, or says why it cannot.</summary>
    public void Watch(int index)
    {
        var runs = BestRuns.For(World).Runs;
        if (!IsOpen || index < 0 || index >= runs.Count) return;
        Audios.Play(1);
        var replay = BestRuns.For(World).Open(runs[index], out var problem, out var reason);
        if (replay == null)
        {
            if (Message.Exists())
            {
                Message.Text = Fit("This run cannot be played: " + reason);
                Message.Color = new Color(0.75f, 0.2f, 0.1f);
            }
            Log.Warning(problem);
            return;
        }
        World.Services.Set(new LastWatched(index));
        ReplayPlayback.Start(World, replay, ReplayPlayback.Mode.Watch, quitWhenDone: false);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen || Time.FrameCount == _openedFrame) return;
        var input = Input;
        var count = BestRuns.For(World).Runs.Count;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetKeyDown(OpenKey)) Close();
        else if (count == 0) return;
        else if (input.GetKeyDown(Key.Up)) Choose((Chosen + count - 1) % count);
        else if (input.GetKeyDown(Key.Down)) Choose((Chosen + 1) % count);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Watch(Chosen);
    }

    private void Choose(int row)
    {
        Chosen = row;
        Refresh();
    }

    private void Refresh()
    {
        var runs = BestRuns.For(World).Runs;
        for (var i = 0; i < Rows.Length; i++)
        {
            if (!Rows[i].Exists()) continue;
            Rows[i].SetActive(i < runs.Count);
            if (i >= runs.Count) continue;
            var r = runs[i];
            string[] texts =
            [
                (i + 1).ToString(CultureInfo.InvariantCulture), r.Score.ToString(CultureInfo.InvariantCulture), r.Coins.ToString(CultureInfo.InvariantCulture),
                BestRuns.Length(r.Seconds), r.DateUtc.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture),
            ];
            for (var c = 0; c < Cells[i].Length; c++) Cells[i][c].Text = texts[c];
        }
        if (runs.Count == 0 && Message.Exists() && Message.Text == Keys) Message.Text = EmptyText;
        if (Highlight.Exists())
        {
            Highlight.SetActive(runs.Count > 0);
            if (Chosen < Rows.Length && Rows[Chosen].Exists())
                Highlight.LocalPosition = Highlight.LocalPosition with { Y = Rows[Chosen].LocalPosition.Y };
        }
    }

    private static string Fit(string text) => text.Length > 80 ? text[..79] + "…" : text;
}

/// <summary>On the game-over screen: the run's place when it entered the table of best runs.</summary>
public sealed class BestRunPlace : Component
{
    public UiText? Text;

    protected override void OnFirstFrame()
    {
        var place = ReplayPlayback.Of(World) == null ? RunRecorder.Of(World)?.Place : null;
        if (!Text.Exists()) return;
        Text.Text = place is { } p ? $"NEW BEST RUN: #{p.ToString(CultureInfo.InvariantCulture)}" : "";
    }
}

/// <summary>On the table's button: opens the table on the screen's first frame when a replay has just ended.</summary>
public sealed class BestRunsOpener : Component
{
    public BestRunsScreen? Table;

    protected override void OnFirstFrame() => Table?.OpenIfAsked();
}
