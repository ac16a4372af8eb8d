using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The options panel of the home and pause screens: music volume, effects volume, sound on or
/// off, fullscreen and one-switch play, all kept in the settings store. Mouse: the buttons of
/// each row. Keyboard (and so a gamepad's d-pad and buttons): Up and Down choose a row, Left and
/// Right change it, Enter switches it, Escape, Backspace or O close the panel.
/// </summary>
public sealed class OptionsPanel : Component
{
    public enum Row { Music, Effects, Sound, Fullscreen, OneSwitch, Close }

    public const int VolumeStep = 10;
    public const Key OpenKey = Key.O;

    /// <summary>The panel's screen (dim, panel, rows), shown while open.</summary>
    public SceneObject? Screen;

    /// <summary>The highlight behind the chosen row, moved to its height.</summary>
    public SceneObject? Highlight;

    /// <summary>Each row's object, in <see cref="Row"/> order; the highlight goes to its height.</summary>
    public SceneObject[] Rows = [];

    /// <summary>Each row's value text, in <see cref="Row"/> order (none for Close).</summary>
    public UiText?[] Values = [];

    /// <summary>Each switch row's button, in <see cref="Row"/> order (none for the volume rows and Close).</summary>
    public UiButton?[] Switches = [];

    /// <summary>The switch's picture when on, and when off: they differ in colour, not in the word alone.</summary>
    public Sprite? OnSprite;

    public Sprite? OffSprite;

    public const string NoDeviceText = "NO DEVICE";
    public const float NoDeviceFontSize = 20f;

    private long _openedFrame = -1;

    /// <summary>The row the keyboard works on.</summary>
    public Row Chosen { get; private set; }

    public bool IsOpen => Screen.Exists() && Screen.ActiveSelf;

    /// <summary>Whether the panel of the loaded scene is open: the screens below it leave their keys alone then.</summary>
    public static bool IsOpenIn(World world) => world.FindComponent<OptionsPanel>() is { IsOpen: true };

    protected override void OnCreated()
    {
        _openedFrame = -1;
        Chosen = Row.Music;
    }

    public void Open()
    {
        if (!Screen.Exists() || IsOpen) return;
        Audios.Play(1);
        Screen.SetActive(true);
        Chosen = Row.Music;
        // The key that opened the panel must not also work inside it.
        _openedFrame = Time.FrameCount;
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Audios.Play(1);
        Screen!.SetActive(false);
    }

    /// <summary>Left (-1) or Right (+1) on a row: a volume step, or a switch.</summary>
    public void Change(Row row, int direction)
    {
        var sound = SoundSettings.For(World);
        switch (row)
        {
            case Row.Music: sound.SetMusic(Step(sound.Music, direction)); break;
            case Row.Effects: sound.SetEffects(Step(sound.Effects, direction)); break;
            default: Activate(row); return;
        }
        Refresh();
    }

    /// <summary>Enter or a click on a row's switch.</summary>
    public void Activate(Row row)
    {
        switch (row)
        {
            case Row.Sound:
                // Nothing to switch: no sound device could be opened.
                if (World.Audio.NoDevice) return;
                SoundSettings.For(World).ToggleMute();
                break;
            case Row.Fullscreen: World.Display.Fullscreen = !World.Display.Fullscreen; break;
            case Row.OneSwitch: PlayOptions.SetOneSwitch(World.Settings, !PlayOptions.IsOneSwitch(World.Settings)); break;
            case Row.Close: Close(); return;
            default: return;
        }
        Audios.Play(1);
        Refresh();
    }

    public void Choose(Row row)
    {
        Chosen = row;
        Refresh();
    }

    private static int Step(int value, int direction) =>
        Math.Clamp((value + direction * VolumeStep) / VolumeStep * VolumeStep, 0, SoundSettings.Full);

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        // The values may change under the panel (M mutes everywhere, F11 switches the window).
        Refresh();
        if (Time.FrameCount == _openedFrame) return;
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetKeyDown(OpenKey)) Close();
        else if (input.GetKeyDown(Key.Up)) Choose((Row)(((int)Chosen + RowCount - 1) % RowCount));
        else if (input.GetKeyDown(Key.Down)) Choose((Row)(((int)Chosen + 1) % RowCount));
        else if (input.GetKeyDown(Key.Left)) Change(Chosen, -1);
        else if (input.GetKeyDown(Key.Right)) Change(Chosen, +1);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Activate(Chosen);
    }

    private static int RowCount => Enum.GetValues<Row>().Length;

    private void Refresh()
    {
        var sound = SoundSettings.For(World);
        Set(Row.Music, Percent(sound.Music));
        Set(Row.Effects, Percent(sound.Effects));
        if (World.Audio.NoDevice) Switch(Row.Sound, false, NoDeviceText, usable: false);
        else Switch(Row.Sound, !sound.Muted);
        Switch(Row.Fullscreen, World.Display.Fullscreen);
        Switch(Row.OneSwitch, PlayOptions.IsOneSwitch(World.Settings));
        if (Highlight.Exists() && (int)Chosen < Rows.Length && Rows[(int)Chosen].Exists())
        {
            var p = Highlight.LocalPosition;
            Highlight.LocalPosition = p with { Y = Rows[(int)Chosen].LocalPosition.Y };
        }
    }

    private void Switch(Row row, bool on, string? text = null, bool usable = true)
    {
        Set(row, text ?? (on ? "ON" : "OFF"));
        if ((int)row < Values.Length && Values[(int)row] is { } t && t.Exists()) t.FontSize = text == null ? SwitchFontSize : NoDeviceFontSize;
        if ((int)row >= Switches.Length || Switches[(int)row] is not { } button || !button.Exists()) return;
        button.Interactable = usable;
        var sprite = on ? OnSprite : OffSprite;
        if (sprite != null && button.SceneObject.GetComponent<UiImage>() is { } image && image.Sprite != sprite) image.Sprite = sprite;
    }

    /// <summary>The size of the words on a switch.</summary>
    public const float SwitchFontSize = 30f;

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    private void Set(Row row, string text)
    {
        if ((int)row < Values.Length && Values[(int)row] is { } t && t.Exists() && t.Text != text) t.Text = text;
    }
}
