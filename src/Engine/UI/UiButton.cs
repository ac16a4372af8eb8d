namespace Engine;

/// <summary>
/// A button: calls its click listeners when pressed and released over it. A <see cref="ShortcutKey"/>
/// (or <see cref="SecondKey"/>) presses it as the pointer would, for as long as the key is held, and
/// only where the pointer could reach it: a screen or an ad laid over it takes the key away.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IClickHandler
{
    private readonly List<Action> _listeners = [];
    private readonly List<Action> _clickCopy = [];
    private bool _clicking;

    public bool Interactable { get; set; } = true;

    public Key ShortcutKey { get; set; } = Key.None;

    /// <summary>A second key that presses it too (Enter as well as Escape for Continue).</summary>
    public Key SecondKey { get; set; } = Key.None;

    /// <summary>Picture while pressed; keeps the normal one when null.</summary>
    public Sprite? PressedSprite { get; set; }

    public bool IsPressed { get; private set; }

    private Sprite? _normalSprite;

    private (bool Interactable, Key ShortcutKey, Key SecondKey, Sprite? PressedSprite, int Listeners) _built;

    protected override void KeepBuilt() => _built = (Interactable, ShortcutKey, SecondKey, PressedSprite, _listeners.Count);

    /// <summary>Listeners its hooks added in its life go: the hooks add them again.</summary>
    protected override void RestoreBuilt()
    {
        (Interactable, ShortcutKey, SecondKey, PressedSprite, var listeners) = _built;
        if (_listeners.Count > listeners) _listeners.RemoveRange(listeners, _listeners.Count - listeners);
        IsPressed = false;
        _normalSprite = null;
    }

    public void AddListener(Action onClick) => _listeners.Add(onClick);

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
        var img = SceneObject.GetComponent<UiImage>();
        if (img != null && PressedSprite != null)
        {
            _normalSprite = img.Sprite;
            img.Sprite = PressedSprite;
        }
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnClick(PointerEvent e)
    {
        if (!Interactable) return;
        // Over a copy: a listener may add or remove listeners, or load a scene. The copy is kept for
        // the next click; a click that a listener sends to this button meanwhile gets one of its own.
        var copy = _clicking ? new List<Action>(_listeners) : _clickCopy;
        if (copy == _clickCopy) copy.AddRange(_listeners);
        var outer = !_clicking;
        _clicking = true;
        try
        {
            for (var i = 0; i < copy.Count; i++)
            {
                try { copy[i](); }
                catch (Exception ex) { Log.Error($"Click handler of {SceneObject.Path} failed: {ex}"); }
            }
        }
        finally
        {
            if (outer)
            {
                _clicking = false;
                _clickCopy.Clear();
            }
        }
    }

    protected override void OnDisabled() => Release();

    /// <summary>A press that ends with no release: the button only looks up again.</summary>
    internal void Cancel() => Release();

    private void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        var img = SceneObject.GetComponent<UiImage>();
        if (img != null && PressedSprite != null && img.Sprite == PressedSprite) img.Sprite = _normalSprite;
    }
}
