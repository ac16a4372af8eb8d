using System.Numerics;

namespace Engine;

/// <summary>A UI element's rectangle on the screen, in pixels with the origin at the bottom left.</summary>
public readonly record struct UiScreenRect(Vector2 Min, Vector2 Size, float Rotation, Vector2 PivotPoint)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// The UI: canvases, layout, and the pointer. A press goes to the topmost raycast target under the
/// pointer (or the first ancestor of it that handles pointer events); the release goes to the same
/// element wherever the pointer is then, and a release over it is a click.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiGraphic> _scratch = [];
    private readonly List<List<Component>> _sendScratch = [];
    private int _sendDepth;
    private SceneObject? _pressed;
    private bool _pressedByKey;
    // The pressed element went with a scene: it gets no release, also once a kept scene brings it back.
    private bool _pressedGone;
    private Key _pressKey;

    internal UiSystem(World world) => _world = world;

    /// <summary>The font of texts that name none.</summary>
    public BitmapFont? DefaultFont { get; set; }

    /// <summary>The element that received the current press, if any.</summary>
    public SceneObject? Pressed => _pressed;

    internal void Register(Canvas c) => _canvases.Add(c);

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Live canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _canvases.Sort(static (a, b) =>
            {
                var c = a.SortOrder.CompareTo(b.SortOrder);
                return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
            });
            return _canvases;
        }
    }

    /// <summary>Appends a canvas's active graphics in draw order (parents before children).</summary>
    public static void CollectGraphics(Canvas canvas, List<UiGraphic> into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        Collect(canvas.SceneObject, into);
    }

    private static void Collect(SceneObject o, List<UiGraphic> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>The screen rectangle of a UI object, or null when it is not under a canvas.</summary>
    public UiScreenRect? GetScreenRect(SceneObject o)
    {
        var canvas = o.GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        var cam = _world.Camera;
        var rect = o.GetComponent<UiRect>();
        var pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (canvas.Mode == CanvasMode.World)
        {
            var p = cam.WorldToWindowPoint(o.Position);
            var scale = o.LossyScale;
            var size = (rect?.Size ?? Vector2.Zero) * canvas.WorldUnitsPerPixel * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var px = cam.UnitsPerPixel > 0f ? size / cam.UnitsPerPixel : Vector2.Zero;
            var pp = new Vector2(p.X, p.Y);
            return new UiScreenRect(pp - px * pivot, px, o.EulerAngles.Z, pp);
        }
        var s = canvas.ScaleFactor;
        var (min, sz, pv) = CanvasRect(o, canvas);
        return new UiScreenRect(min * s, sz * s, o.LocalEulerAngles.Z, pv * s);
    }

    /// <summary>An element's rectangle in canvas units: min corner, size, pivot point.</summary>
    private (Vector2 Min, Vector2 Size, Vector2 Pivot) CanvasRect(SceneObject o, Canvas canvas)
    {
        if (o == canvas.SceneObject)
        {
            var s = canvas.ScaleFactor;
            var full = new Vector2(_world.Camera.WindowWidth, _world.Camera.WindowHeight) / s;
            return (Vector2.Zero, full, full * 0.5f);
        }
        var (pMin, pSize, _) = CanvasRect(o.Parent!, canvas);
        var local = new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
        var rect = o.GetComponent<UiRect>();
        if (rect == null) return (pMin + local, pSize, pMin + local + pSize * 0.5f);
        var aMin = pMin + pSize * rect.AnchorMin;
        var aMax = pMin + pSize * rect.AnchorMax;
        var scale = new Vector2(MathF.Abs(o.LocalScale.X), MathF.Abs(o.LocalScale.Y));
        var size = (aMax - aMin + rect.Size) * scale;
        var pivot = Vector2.Lerp(aMin, aMax, rect.Pivot) + local;
        return (pivot - size * rect.Pivot, size, pivot);
    }

    /// <summary>The active UI object of that name under any canvas, or null.</summary>
    public SceneObject? FindElement(string name)
    {
        var canvases = Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var found = FindIn(c.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i], name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public UiGraphic? HitTest(Vector2 screen)
    {
        var canvases = Canvases;
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            _scratch.Clear();
            CollectGraphics(canvases[ci], _scratch);
            for (var i = _scratch.Count - 1; i >= 0; i--)
            {
                var g = _scratch[i];
                if (!g.RaycastTarget) continue;
                var r = GetScreenRect(g.SceneObject);
                if (r is { } rr && rr.Contains(screen)) { _scratch.Clear(); return g; }
            }
        }
        _scratch.Clear();
        return null;
    }

    /// <summary>The object that takes pointer events for a hit graphic: it or its first handling ancestor.</summary>
    private static SceneObject? HandlerObject(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && comps[i] is IPointerDownHandler or IPointerUpHandler or IClickHandler) return o;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>
    /// Forgets the current press: the element gets no release and no click (the press was cut
    /// off, not finished), and a button under it only looks up again.
    /// </summary>
    public void CancelPress()
    {
        if (_pressed is { } pressed && pressed.Exists())
        {
            var comps = pressed.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiButton b) b.Cancel();
        }
        _pressed = null;
        _pressedByKey = false;
        _pressedGone = false;
    }

    /// <summary>At a scene load, once the old scene is gone.</summary>
    internal void SceneUnloaded()
    {
        if (_pressed is { IsDestroyed: true }) _pressedGone = true;
    }

    internal void ProcessPointer()
    {
        var input = _world.Input;
        if (!input.HasFocus)
        {
            // A press cut off by the focus going away ends with no release and no click.
            CancelPress();
            return;
        }
        HandleShortcutKeys(input);
        if (_pressedByKey)
        {
            input.SetPointer(true);
            return;
        }
        var pos = input.PointerPosition;
        if (input.DevicePointerDown)
        {
            _pressed = HandlerObject(HitTest(pos)?.SceneObject);
            _pressedGone = false;
            if (_pressed != null) Send<IPointerDownHandler>(_pressed, new PointerEvent(pos), static (h, e) => h.OnPointerDown(e));
        }
        else if (input.DevicePointerUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (_pressedGone)
            {
                _pressedGone = false;
                return;
            }
            var over = HandlerObject(HitTest(pos)?.SceneObject);
            Send<IPointerUpHandler>(pressed, new PointerEvent(pos), static (h, e) => h.OnPointerUp(e));
            if (over == pressed) Send<IClickHandler>(pressed, new PointerEvent(pos), static (h, e) => h.OnClick(e));
        }
    }

    private void HandleShortcutKeys(Input input)
    {
        if (_pressedByKey)
        {
            if (input.GetKey(_pressKey)) return;
            var pressed = _pressed!;
            _pressed = null;
            _pressedByKey = false;
            input.SetPointer(false);
            var gone = _pressedGone;
            _pressedGone = false;
            if (gone) return;
            var at = GetScreenRect(pressed)?.Center ?? input.PointerPosition;
            if (pressed.Exists() && pressed.ActiveInHierarchy)
            {
                Send<IPointerUpHandler>(pressed, new PointerEvent(at), static (h, e) => h.OnPointerUp(e));
                Send<IClickHandler>(pressed, new PointerEvent(at), static (h, e) => h.OnClick(e));
            }
            return;
        }
        if (_pressed != null || input.PointerHeld || !input.AnyKeyDown) return;
        var all = _world.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is not UiButton b || (b.ShortcutKey == Key.None && b.SecondKey == Key.None) || !b.IsActiveAndEnabled || !b.Interactable) continue;
            var key = input.GetKeyDown(b.ShortcutKey) ? b.ShortcutKey : input.GetKeyDown(b.SecondKey) ? b.SecondKey : Key.None;
            if (key == Key.None || !Reachable(b.SceneObject)) continue;
            _pressed = b.SceneObject;
            _pressedGone = false;
            _pressedByKey = true;
            _pressKey = key;
            input.SetPointer(true);
            var at = GetScreenRect(_pressed)?.Center ?? input.PointerPosition;
            Send<IPointerDownHandler>(_pressed, new PointerEvent(at), static (h, e) => h.OnPointerDown(e));
            return;
        }
    }

    /// <summary>Whether the pointer at the element's centre would reach it: nothing that takes the pointer lies over it.</summary>
    private bool Reachable(SceneObject element)
    {
        if (GetScreenRect(element) is not { } rect) return true;
        var hit = HitTest(rect.Center);
        return hit == null || HandlerObject(hit.SceneObject) == element;
    }

    // Static callbacks with the event passed in: a capturing lambda would allocate in every frame.
    // Over a copy of the components (a handler may add or remove some), kept for the next send; a
    // handler that sends again gets a copy of its own.
    private void Send<T>(SceneObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (_sendDepth == _sendScratch.Count) _sendScratch.Add([]);
        var copy = _sendScratch[_sendDepth++];
        copy.AddRange(target.ComponentList);
        try
        {
            for (var i = 0; i < copy.Count; i++)
            {
                var c = copy[i];
                if (c is not T handler || !c.IsActiveAndEnabled) continue;
                try { call(handler, e); }
                catch (Exception ex) { Log.Error($"Pointer handler of {c} failed: {ex}"); }
            }
        }
        finally
        {
            copy.Clear();
            _sendDepth--;
        }
    }
}
