using System.Numerics;
using Engine;

namespace Game.Tests.Screens;

/// <summary>
/// What a player sees of a screen as rectangles in window pixels (y up), read from the scene's own
/// elements: the buttons, texts and figures of every screen canvas, in draw order. A backdrop,
/// ground or panel (<see cref="Decor"/>) is not a piece; an element stretched over its parent is a
/// layer whose children are pieces, and a layer that dims what lies under it (a pause screen)
/// hides the pieces drawn before it. A text's piece is the text as drawn, not its element.
/// </summary>
internal static class ScreenPieces
{
    public sealed record Piece(string Name, Vector2 Min, Vector2 Max, SceneObject? Element)
    {
        public Vector2 Size => Max - Min;

        public bool Overlaps(Piece o, float slack = 0.5f) =>
            Min.X < o.Max.X - slack && o.Min.X < Max.X - slack && Min.Y < o.Max.Y - slack && o.Min.Y < Max.Y - slack;

        public bool Inside(Vector2 min, Vector2 max, float slack = 0.5f) =>
            Min.X >= min.X - slack && Min.Y >= min.Y - slack && Max.X <= max.X + slack && Max.Y <= max.Y + slack;

        public override string ToString() => $"{Name} [{Min.X:0.#},{Min.Y:0.#} .. {Max.X:0.#},{Max.Y:0.#}]";
    }

    /// <summary>A frame the pieces of its layer must lie inside (a panel's inner border).</summary>
    public sealed record Frame(string Name, Vector2 Min, Vector2 Max, IReadOnlyList<Piece> Pieces);

    public sealed record Screen(IReadOnlyList<Piece> Pieces, IReadOnlyList<Frame> Frames, IReadOnlyList<string> Problems);

    public static Screen Read(World world)
    {
        var pieces = new List<Piece>();
        var frames = new List<Frame>();
        var texts = new List<string>();
        foreach (var canvas in world.Ui.Canvases)
        {
            // Behind the world (backdrops), in the world (bars follow the player), or the ad layer: not the scene's screen.
            if (!canvas.IsActiveAndEnabled || canvas.Mode != CanvasMode.Screen || canvas.SortOrder < 0 || canvas.SortOrder >= AdSdk.HouseAdLayer.SortOrder)
                continue;
            Layer(world, canvas.SceneObject, canvas, pieces, frames, texts);
        }
        return new Screen(pieces, frames, texts);
    }

    private static void Layer(World world, SceneObject layer, Canvas canvas, List<Piece> pieces, List<Frame> frames, List<string> problems)
    {
        var own = new List<Piece>();
        (string Name, Vector2 Min, Vector2 Max)? frame = null;
        foreach (var child in layer.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<UiRect>() is not { } rect) continue;
            if (child.GetComponent<Decor>() is { } decor)
            {
                if (decor.Border > 0f && Rect(world, child) is { } r)
                {
                    var b = decor.Border * canvas.ScaleFactor;
                    frame = (child.Name, r.Min + new Vector2(b), r.Max - new Vector2(b));
                }
                continue;
            }
            if (rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One)
            {
                // A layer that dims the screen hides what was drawn before it.
                if (child.GetComponent<UiImage>() is { IsActiveAndEnabled: true })
                {
                    pieces.Clear();
                    frames.Clear();
                    own.Clear();
                    frame = null;
                }
                Layer(world, child, canvas, pieces, frames, problems);
                continue;
            }
            if (PieceOf(world, child, canvas, problems) is { } piece)
            {
                own.Add(piece);
                pieces.Add(piece);
            }
        }
        if (frame is { } f) frames.Add(new Frame(f.Name, f.Min, f.Max, own));
    }

    private static Piece? PieceOf(World world, SceneObject o, Canvas canvas, List<string> texts)
    {
        if (Rect(world, o) is not { } r) return null;
        var text = o.GetComponent<UiText>();
        var drawn = o.Components.Any(c => c is UiImage or UiRawImage && ((Component)c).IsActiveAndEnabled);
        // Every text of the element's tree is drawn inside it.
        foreach (var t in TextsOf(o))
        {
            if (!t.IsActiveAndEnabled || TextExtent(world, t, canvas) is not { } e) continue;
            if (t.SceneObject != o || drawn)
                if (!(e.Min.X >= r.Min.X - 0.5f && e.Max.X <= r.Max.X + 0.5f && e.Min.Y >= r.Min.Y - 0.5f && e.Max.Y <= r.Max.Y + 0.5f))
                    texts.Add($"the text \"{t.Text}\" of {o.Name} runs out of it");
        }
        if (text is { IsActiveAndEnabled: true } && !drawn)
            return TextExtent(world, text, canvas) is { } ext ? new Piece(o.Name, ext.Min, ext.Max, o) : null;
        var piece = new Piece(o.Name, r.Min, r.Max, o);
        if (!drawn && text == null) Group(world, piece, canvas, texts);
        return piece;
    }

    /// <summary>
    /// A group's parts (a row of the options, a tower with its monster) lie inside it, and its
    /// controls and texts apart; the pictures of one figure may overlap.
    /// </summary>
    private static void Group(World world, Piece group, Canvas canvas, List<string> problems)
    {
        var parts = new List<Piece>();
        foreach (var child in group.Element!.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<UiRect>() == null || child.GetComponent<Decor>() != null) continue;
            if (PieceOf(world, child, canvas, problems) is not { } part) continue;
            if (!part.Inside(group.Min, group.Max)) problems.Add($"{part} sticks out of {group}");
            if (child.GetComponent<UiButton>() == null && child.GetComponent<UiText>() == null) continue;
            foreach (var other in parts)
                if (part.Overlaps(other)) problems.Add($"{part} overlaps {other} in {group.Name}");
            parts.Add(part);
        }
    }

    private static (Vector2 Min, Vector2 Max)? Rect(World world, SceneObject o) =>
        world.Ui.GetScreenRect(o) is { } r ? (r.Min, r.Max) : null;

    /// <summary>The glyphs of a text as the window draws them: lines centred as a block in the element, aligned as it says.</summary>
    public static (Vector2 Min, Vector2 Max)? TextExtent(World world, UiText text, Canvas canvas)
    {
        if (string.IsNullOrEmpty(text.Text) || world.Ui.GetScreenRect(text.SceneObject) is not { } r) return null;
        var font = text.Font ?? world.Ui.DefaultFont ?? throw new InvalidOperationException("no font");
        var scale = text.FontSize * canvas.ScaleFactor / font.Size;
        var lines = text.Text.Split('\n');
        var top = r.Center.Y + lines.Length * font.LineHeight * scale * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var line in lines)
        {
            var width = font.Measure(line, text.FontSize * canvas.ScaleFactor);
            var x = text.Align switch
            {
                TextAlign.Left => r.Min.X,
                TextAlign.Right => r.Max.X - width,
                _ => r.Center.X - width * 0.5f,
            };
            foreach (var ch in line)
            {
                if (!font.TryGetGlyph(ch, out var g)) continue;
                if (g.W > 0 && g.H > 0)
                {
                    var left = x + g.XOffset * scale;
                    var gTop = top - g.YOffset * scale;
                    min = Vector2.Min(min, new Vector2(left, gTop - g.H * scale));
                    max = Vector2.Max(max, new Vector2(left + g.W * scale, gTop));
                }
                x += g.Advance * scale;
            }
            top -= font.LineHeight * scale;
        }
        return min.X <= max.X ? (min, max) : null;
    }

    private static IEnumerable<UiText> TextsOf(SceneObject o)
    {
        if (!o.ActiveInHierarchy) yield break;
        foreach (var t in o.GetComponents<UiText>()) yield return t;
        foreach (var child in o.Children)
            foreach (var t in TextsOf(child)) yield return t;
    }
}
