using System.Numerics;
using Engine;
using V = Game.PlaySceneValues;
using Row = Game.OptionsPanel.Row;

namespace Game;

/// <summary>Builds the options panel and the button that opens it, for the home and pause screens.</summary>
public static class OptionsScreen
{
    public static readonly Vector2 OpenButtonSize = PlaySceneValues.ColumnButtonSize;
    private static readonly Vector2 RowSize = new(540f, 54f);
    private static readonly Vector2 LabelSize = new(250f, 50f);
    private static readonly Vector2 SmallButton = new(56f, 56f);
    private static readonly Vector2 SwitchSize = new(150f, 56f);
    private static readonly Vector2 ValueSize = new(110f, 50f);
    private static readonly Vector2 CloseSize = new(220f, 64f);
    private const float FirstRowY = 118f, RowGap = 56f, LabelX = -145f, ControlX = 135f;
    private const float FontSize = 30f;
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
        var panelArt = SceneKit.Element(world, "Panel", screen, SceneKit.Centre, Vector2.Zero, V.PanelSize);
        SceneKit.Image(panelArt, SceneKit.Art(world, "panel"), raycast: false);
        var title = SceneKit.Element(world, "Title", screen, SceneKit.Centre, new Vector2(0f, 176f), new Vector2(400f, 56f));
        SceneKit.Text(title, "OPTIONS", 44f, V.LabelColor);
        var highlight = SceneKit.Element(world, "Highlight", screen, SceneKit.Centre, new Vector2(0f, FirstRowY), RowSize);
        SceneKit.Image(highlight, null, Highlight, raycast: false);

        var panel = screen.AddComponent<OptionsPanel>();
        var rows = new SceneObject[Layout.Length + 1];
        var values = new UiText?[Layout.Length + 1];
        for (var i = 0; i < Layout.Length; i++)
        {
            var (row, label, name) = Layout[i];
            var y = FirstRowY - i * RowGap;
            rows[i] = SceneKit.Element(world, name + "Row", screen, SceneKit.Centre, new Vector2(0f, y), RowSize);
            var caption = SceneKit.Element(world, name + "Label", rows[i], SceneKit.Centre, new Vector2(LabelX, 0f), LabelSize);
            SceneKit.Text(caption, label, FontSize, V.HintColor);
            if (row is Row.Music or Row.Effects)
            {
                TextButton(world, rows[i], name + "Down", "-", new Vector2(ControlX - 95f, 0f), SmallButton, () => panel.Change(row, -1));
                var value = SceneKit.Element(world, name + "Value", rows[i], SceneKit.Centre, new Vector2(ControlX, 0f), ValueSize);
                values[i] = SceneKit.Text(value, "", FontSize, Color.White);
                TextButton(world, rows[i], name + "Up", "+", new Vector2(ControlX + 95f, 0f), SmallButton, () => panel.Change(row, +1));
            }
            else
            {
                values[i] = TextButton(world, rows[i], name + "Switch", "", new Vector2(ControlX, 0f), SwitchSize, () => panel.Activate(row));
            }
        }
        var closeY = FirstRowY - Layout.Length * RowGap - 12f;
        rows[^1] = SceneKit.Element(world, "CloseRow", screen, SceneKit.Centre, new Vector2(0f, closeY), RowSize);
        TextButton(world, rows[^1], "OptionsCloseButton", "CLOSE", Vector2.Zero, CloseSize, panel.Close);

        panel.Screen = screen;
        panel.Highlight = highlight;
        panel.Rows = rows;
        panel.Values = values;
        screen.SetActive(false);
        return panel;
    }

    private static UiButton OpenButton(World world, SceneObject parent, Vector2 anchor, Vector2 at)
    {
        var o = SceneKit.Element(world, "OptionsButton", parent, anchor, at, OpenButtonSize);
        SceneKit.Image(o, SceneKit.Art(world, "button_blank"));
        var button = o.AddComponent(new UiButton { ShortcutKey = OptionsPanel.OpenKey });
        var label = SceneKit.Element(world, "Label", o, SceneKit.Centre, Vector2.Zero, OpenButtonSize);
        SceneKit.Text(label, "OPTIONS", FontSize, Color.White);
        return button;
    }

    /// <summary>A blank button with a text on it; returns the text.</summary>
    private static UiText TextButton(World world, SceneObject parent, string name, string text, Vector2 at, Vector2 size, Action onClick)
    {
        var o = SceneKit.Element(world, name, parent, SceneKit.Centre, at, size);
        SceneKit.Image(o, SceneKit.Art(world, "button_blank"));
        var button = o.AddComponent<UiButton>();
        button.AddListener(onClick);
        var label = SceneKit.Element(world, "Label", o, SceneKit.Centre, Vector2.Zero, size);
        return SceneKit.Text(label, text, FontSize, Color.White);
    }
}
