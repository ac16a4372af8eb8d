using System.Numerics;
using Engine;
using V = Game.PlaySceneValues;
using Row = Game.OptionsPanel.Row;

namespace Game;

/// <summary>
/// Builds the options panel and the button that opens it, for the home and pause screens. The
/// panel is as tall as the shortest window allows (509 canvas units at 2560x720); everything on
/// it lies inside its frame with a margin: labels from the left, controls from the right.
/// </summary>
public static class OptionsScreen
{
    public static readonly Vector2 OpenButtonSize = PlaySceneValues.ColumnButtonSize;
    public static readonly Vector2 PanelSize = new(640f, 480f);

    /// <summary>The frame and its rule, canvas units (the art's rule is 38 px in at the sides, 44 at the bottom).</summary>
    public const float PanelBorder = 40f;

    private static readonly Vector2 RowSize = new(540f, 50f);
    private const float Inset = 14f;
    private static readonly Vector2 LabelSize = new(250f, 46f);
    private static readonly Vector2 SmallButton = new(48f, 48f);
    private static readonly Vector2 SwitchSize = new(150f, 48f);
    private static readonly Vector2 ValueSize = new(100f, 46f);
    private static readonly Vector2 CloseSize = new(200f, 54f);
    private const float TitleY = 165f, FirstRowY = 110f, RowGap = 52f, CloseY = -160f, ControlGap = 6f;
    private const float FontSize = 30f;
    public const float TitleFontSize = 40f;
    private static readonly Color Highlight = new(0.85f, 0.5f, 0.15f, 0.35f);

    private static readonly (Row Row, string Label, string Name)[] Layout =
    [
        (Row.Music, "MUSIC", "Music"), (Row.Effects, "EFFECTS", "Effects"), (Row.Sound, "SOUND", "Sound"),
        (Row.Fullscreen, "FULLSCREEN", "Fullscreen"), (Row.OneSwitch, "ONE SWITCH", "OneSwitch"),
    ];

    /// <summary>
    /// The "OPTIONS" button (O too) under <paramref name="buttonParent"/>, then the panel it opens,
    /// hidden, over everything made before it on <paramref name="root"/>'s canvas.
    /// </summary>
    public static OptionsPanel Build(World world, SceneObject root, SceneObject buttonParent, Vector2 anchor, Vector2 at)
    {
        var open = OpenButton(world, buttonParent, anchor, at);
        var panel = Build(world, root);
        open.AddListener(panel.Open);
        // Not while the panel itself is up: there O closes it.
        open.SceneObject.AddComponent(new ShortcutGuard { Button = open, Covers = [panel.Screen!] });
        return panel;
    }

    private static OptionsPanel Build(World world, SceneObject root)
    {
        var screen = SceneKit.Stretched(world, "OptionsScreen", root);
        SceneKit.Image(screen, null, V.ScreenDim);
        var panelArt = SceneKit.Element(world, "Panel", screen, Anchors.Centre, Vector2.Zero, PanelSize);
        SceneKit.Image(panelArt, SceneKit.Art(world, "panel"), raycast: false);
        panelArt.AddComponent(new Decor { Border = PanelBorder });
        var title = SceneKit.Element(world, "Title", screen, Anchors.Centre, new Vector2(0f, TitleY), new Vector2(400f, 50f));
        SceneKit.Text(title, "OPTIONS", TitleFontSize, V.LabelColor);
        var highlight = SceneKit.Element(world, "Highlight", screen, Anchors.Centre, new Vector2(0f, FirstRowY), RowSize);
        SceneKit.Image(highlight, null, Highlight, raycast: false);
        highlight.AddComponent<Decor>();

        var panel = screen.AddComponent<OptionsPanel>();
        panel.OnSprite = SceneKit.Art(world, "button_blank");
        panel.OffSprite = SceneKit.Art(world, "button_blank_off");
        var rows = new SceneObject[Layout.Length + 1];
        var values = new UiText?[Layout.Length + 1];
        var switches = new UiButton?[Layout.Length + 1];
        // Controls from the row's right edge inwards.
        var right = 0.5f * RowSize.X - Inset;
        var plusX = right - 0.5f * SmallButton.X;
        var valueX = plusX - 0.5f * SmallButton.X - ControlGap - 0.5f * ValueSize.X;
        var minusX = valueX - 0.5f * ValueSize.X - ControlGap - 0.5f * SmallButton.X;
        for (var i = 0; i < Layout.Length; i++)
        {
            var (row, label, name) = Layout[i];
            var y = FirstRowY - i * RowGap;
            rows[i] = SceneKit.Element(world, name + "Row", screen, Anchors.Centre, new Vector2(0f, y), RowSize);
            var caption = SceneKit.Element(world, name + "Label", rows[i], Anchors.LeftCentre, new Vector2(Inset, 0f), LabelSize);
            SceneKit.Text(caption, label, FontSize, V.HintColor).Align = TextAlign.Left;
            if (row is Row.Music or Row.Effects)
            {
                TextButton(world, rows[i], name + "Down", "-", new Vector2(minusX, 0f), SmallButton, () => panel.Change(row, -1));
                var value = SceneKit.Element(world, name + "Value", rows[i], Anchors.Centre, new Vector2(valueX, 0f), ValueSize);
                values[i] = SceneKit.Text(value, "", FontSize, Color.White);
                TextButton(world, rows[i], name + "Up", "+", new Vector2(plusX, 0f), SmallButton, () => panel.Change(row, +1));
            }
            else
            {
                values[i] = TextButton(world, rows[i], name + "Switch", "", new Vector2(right - 0.5f * SwitchSize.X, 0f), SwitchSize,
                    () => panel.Activate(row));
                switches[i] = rows[i].Find(name + "Switch")!.GetComponent<UiButton>();
            }
        }
        rows[^1] = SceneKit.Element(world, "CloseRow", screen, Anchors.Centre, new Vector2(0f, CloseY), RowSize with { Y = CloseSize.Y });
        TextButton(world, rows[^1], "OptionsCloseButton", "CLOSE", Vector2.Zero, CloseSize, panel.Close);

        panel.Screen = screen;
        panel.Highlight = highlight;
        panel.Rows = rows;
        panel.Values = values;
        panel.Switches = switches;
        screen.SetActive(false);
        return panel;
    }

    /// <summary>The options button, drawn as the other buttons of its screens are: its label part of its picture.</summary>
    private static UiButton OpenButton(World world, SceneObject parent, Vector2 anchor, Vector2 at)
    {
        var o = SceneKit.Element(world, "OptionsButton", parent, anchor, at, OpenButtonSize);
        return SceneKit.Button(o, SceneKit.Art(world, "button_options"), OptionsPanel.OpenKey);
    }

    /// <summary>A blank button with a text on it; returns the text.</summary>
    private static UiText TextButton(World world, SceneObject parent, string name, string text, Vector2 at, Vector2 size, Action onClick)
    {
        var o = SceneKit.Element(world, name, parent, Anchors.Centre, at, size);
        SceneKit.Image(o, SceneKit.Art(world, "button_blank"));
        var button = o.AddComponent<UiButton>();
        button.AddListener(onClick);
        var label = SceneKit.Element(world, "Label", o, Anchors.Centre, new Vector2(0f, 2f), size);
        return SceneKit.Text(label, text, FontSize, Color.White);
    }
}
