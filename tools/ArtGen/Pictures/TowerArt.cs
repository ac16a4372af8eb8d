/*
 * Draws the stacked tower in local pixel coordinates: a stone block, a roof piece, and the
 * assembly that sets them in a scene. Tower works upward from the ground and hands Block, then
 * Top, to Surface.Placed, which shifts and scales the canvas around each. Block cuts its courses
 * into stones through Stone, and Top builds both roof tiers with Eave. The stones of a block share
 * one Rng, so the order of random draws is part of the picture. Later shapes hide edges of earlier
 * ones, so drawing order matters too.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The tower: stone blocks and the red pagoda roof on top of them.</summary>
public static class TowerArt
{
    /// <summary>
    /// These sizes drive the placing in Tower, while much of the drawing uses literal coordinates:
    /// the courses end at 110 and the roof is centred on x = 75, half of TopWidth. Change a size
    /// and those numbers must follow.
    /// </summary>
    public const int BlockWidth = 110;
    public const int BlockHeight = 50;
    public const int TopWidth = 150;
    public const int TopHeight = 95;

    /// <summary>One stacking block: two courses of stones, offset like brickwork.</summary>
    public static void Block(SKCanvas canvas, ArtContext art, ulong seed)
    {
        var t = art.Theme;
        var rng = new Rng(seed);
        using var back = Draw.RoundRect(1, 0.5f, BlockWidth - 2, BlockHeight - 1, 3);
        Draw.Shape(canvas, back, t.Mortar);
        // Each list holds the joints across one course, from 0 to BlockWidth. Neighbouring pairs
        // become stones inset by 2.5 on either side, so 58 and 110 give a stone at x = 60.5, 47
        // wide, with 5 pixels of mortar between stones.
        float[][] courses = [[0, 58, 110], [0, 26, 82, 110]];
        for (var row = 0; row < courses.Length; row++)
        {
            // Two 25-pixel courses fill BlockHeight; the stones cover y from 2 to 23 and from 27
            // to 48.
            var y0 = row * 25f;
            var xs = courses[row];
            for (var i = 0; i + 1 < xs.Length; i++)
            {
                Stone(canvas, art, xs[i] + 2.5f, y0 + 2, xs[i + 1] - xs[i] - 5, 21, rng);
            }
        }
    }

    private static void Stone(SKCanvas canvas, ArtContext art, float x, float y, float w, float h, Rng rng)
    {
        var t = art.Theme;
        // A stone takes 11 draws from the block's generator, or 12 when it has a crack. Adding or
        // removing one changes the look of the stones after it in the same block.
        var tint = Colors.Mix(t.Stone, rng.Next() < 0.5f ? t.StoneLight : t.StoneDark, rng.Range(0f, 0.18f));
        using var stone = Draw.RoundRect(x, y, w, h, 4);
        using var fill = Draw.Vertical(y, y + h, tint, Colors.Mix(tint, t.StoneDark, 0.55f));
        Draw.Shape(canvas, stone, fill);
        // The one highlight: a lighter top edge.
        using var top = Draw.RoundRect(x, y, w, 5, 2);
        Draw.Clipped(canvas, stone, top, t.StoneLight);
        using var speck = new SKPath();
        for (var i = 0; i < 3; i++)
        {
            // The insets keep speck centres below the 5-pixel highlight and 6 from the sides; the
            // narrowest stone, 21 wide, still leaves offsets from 6 to 15.
            speck.AddCircle(x + rng.Range(6, w - 6), y + rng.Range(8, h - 4), rng.Range(0.8f, 1.8f));
        }
        Draw.Shape(canvas, speck, Colors.Alpha(t.StoneDark, 0.7f));
        // The stones are 53 and 47 wide in the first course and 21, 51 and 23 in the second, so
        // the two narrow ones get no crack.
        if (w > 40)
        {
            var cx = x + rng.Range(w * 0.3f, w * 0.7f);
            using var crack = new SKPath();
            crack.MoveTo(cx, y + h);
            crack.LineTo(cx + 3, y + h - 6);
            crack.LineTo(cx + 1, y + h - 10);
            Draw.StrokePath(canvas, crack, Colors.Alpha(t.StoneDark, 0.9f), 1.2f);
        }
        Draw.StrokePath(canvas, stone, Colors.Alpha(t.Outline, 0.55f), 1.4f);
    }

    /// <summary>The pagoda top: a red wall band, a wide curled eave, a small upper tier and a ridge with gold ends.</summary>
    public static void Top(SKCanvas canvas, ArtContext art)
    {
        var t = art.Theme;
        var line = ArtContext.Line;
        var outline = t.Outline;

        // Wall band that sits on the blocks.
        using var wall = new SKPath();
        // The bottom edge equals TopHeight, so the wall rests flush on the block below. Its top at
        // 66 is hidden later by the main eave, whose underside reaches 70.
        wall.AddRect(new SKRect(27, 66, 123, 95));
        using var wallFill = Draw.Vertical(66, 95, Colors.Darker(t.Wall, 0.25f), t.Wall);
        Draw.Outlined(canvas, wall, wallFill, outline, line * 0.8f);
        using var posts = new SKPath();
        posts.AddRect(new SKRect(29, 70, 37, 95));
        posts.AddRect(new SKRect(113, 70, 121, 95));
        Draw.Shape(canvas, posts, Colors.Darker(t.Wall, 0.2f));
        using var door = new SKPath();
        door.MoveTo(64, 95);
        door.LineTo(64, 82);
        // The oval's centre is at y = 82, where the left side stops, so the half turn starts at
        // (64, 82), passes over the top at 73 and ends at (86, 82) without a step.
        door.ArcTo(new SKRect(64, 73, 86, 91), 180, 180, false);
        door.LineTo(86, 95);
        door.Close();
        Draw.Outlined(canvas, door, Colors.Darker(t.Wall, 0.6f), t.TrimDark, 1.2f);
        using var windows = new SKPath();
        windows.AddRoundRect(new SKRect(44, 77, 54, 88), 2, 2);
        windows.AddRoundRect(new SKRect(96, 77, 106, 88), 2, 2);
        Draw.Outlined(canvas, windows, t.Trim, Colors.Darker(t.Wall, 0.5f), 1);

        // Upper tier posts, then its roof, then the main eave over the wall's top.
        using var upper = new SKPath();
        upper.AddRect(new SKRect(54, 30, 96, 46));
        Draw.Outlined(canvas, upper, Colors.Darker(t.Wall, 0.1f), outline, line * 0.8f);
        using var upperWindow = Draw.RoundRect(68, 33, 14, 10, 2);
        Draw.Shape(canvas, upperWindow, t.Trim);

        // The main eave must come after the upper tier because it covers that tier's foot from y =
        // 44 down. The second call then covers the tier's head, which starts at 30, with an
        // underside at 34.
        Eave(canvas, art, cx: 75, tipY: 46, bottomY: 70, topY: 44, halfWidth: 73, topHalf: 34);
        Eave(canvas, art, cx: 75, tipY: 14, bottomY: 34, topY: 10, halfWidth: 48, topHalf: 16);

        // Ridge with curled gold ends and a small finial.
        using var ridge = Draw.RoundRect(56, 6, 38, 6, 3);
        Draw.Outlined(canvas, ridge, t.RoofDark, outline, line * 0.8f);
        foreach (var side in new[] { -1f, 1f })
        {
            using var curl = new SKPath();
            // Gives 56 or 94, the two ends of the ridge; multiplying each x offset by side mirrors
            // the curl.
            var x = 75 + side * 19;
            curl.MoveTo(x, 11);
            curl.QuadTo(x + side * 5, 9, x + side * 5, 2);
            curl.QuadTo(x + side * 1, 4, x - side * 3, 7);
            curl.Close();
            Draw.Outlined(canvas, curl, t.Trim, outline, 1.4f);
        }
        using var knob = Draw.Circle(75, 4.5f, 3.5f);
        Draw.Outlined(canvas, knob, t.Trim, outline, 1.4f);
    }

    /// <summary>
    /// A curved roof whose eave tips turn up: the top edge runs from (cx ± topHalf, topY) down to the
    /// tips at (cx ± halfWidth, tipY); the underside sags to bottomY in the middle.
    /// </summary>
    private static void Eave(SKCanvas canvas, ArtContext art, float cx, float tipY, float bottomY, float topY, float halfWidth, float topHalf)
    {
        var t = art.Theme;
        float l = cx - halfWidth, r = cx + halfWidth;
        using var roof = new SKPath();
        roof.MoveTo(cx - topHalf, topY);
        roof.LineTo(cx + topHalf, topY);
        // The right half is traced downward here and the left half upward below with mirrored
        // control points, so any change to one side needs its twin.
        roof.CubicTo(cx + topHalf + 10, topY + 14, r - 16, bottomY - 6, r, tipY);
        roof.QuadTo(r - 6, bottomY - 2, r - 24, bottomY);
        roof.LineTo(l + 24, bottomY);
        roof.QuadTo(l + 6, bottomY - 2, l, tipY);
        roof.CubicTo(l + 16, bottomY - 6, cx - topHalf - 10, topY + 14, cx - topHalf, topY);
        roof.Close();
        var b = roof.Bounds;
        using var fill = Draw.Vertical(b.Top, b.Bottom, Colors.Lighter(t.Roof, 0.08f), t.Roof);
        Draw.Outlined(canvas, roof, fill, t.Outline, ArtContext.Line);

        // Tile ribs, then the darker underside and the gold trim along the eave.
        canvas.Save();
        // The ribs run the full height and the underside shape spills past the roof, so both rely
        // on this clip to follow the curved outline.
        canvas.ClipPath(roof, SKClipOperation.Intersect, true);
        for (var x = cx - halfWidth + 8; x < r; x += 9)
        {
            // Ribs fan outward from the centre: the main eave's first rib, at x = 10, has a lean
            // of about -5.3 and runs from 11.6 at the top to 4.7 at the bottom.
            var lean = (x - cx) / halfWidth * 6;
            Draw.Line(canvas, x - lean * 0.3f, topY, x + lean, bottomY, Colors.Alpha(t.RoofDark, 0.45f), 1.3f);
        }
        using var under = new SKPath();
        under.MoveTo(l - 2, tipY + 2);
        under.QuadTo(l + 6, bottomY - 7, l + 24, bottomY - 5);
        under.LineTo(r - 24, bottomY - 5);
        under.QuadTo(r - 6, bottomY - 7, r + 2, tipY + 2);
        under.LineTo(r + 2, bottomY + 4);
        under.LineTo(l - 2, bottomY + 4);
        under.Close();
        Draw.Shape(canvas, under, t.RoofDark);
        using var shine = new SKPath();
        shine.AddRect(new SKRect(cx - topHalf, topY, cx + topHalf * 0.2f, topY + 4));
        Draw.Shape(canvas, shine, Colors.Alpha(SKColors.White, 0.3f));
        canvas.Restore();

        // Drawn after Restore because the trim and tip balls straddle the roof's edge and the clip
        // would cut off their outer parts.
        using var trim = new SKPath();
        trim.MoveTo(l, tipY);
        trim.QuadTo(l + 6, bottomY - 2, l + 24, bottomY - 1);
        trim.LineTo(r - 24, bottomY - 1);
        trim.QuadTo(r - 6, bottomY - 2, r, tipY);
        Draw.StrokePath(canvas, trim, t.Trim, 3);
        using var tips = new SKPath();
        tips.AddCircle(l + 1, tipY, 3.2f);
        tips.AddCircle(r - 1, tipY, 3.2f);
        Draw.Outlined(canvas, tips, t.Trim, t.Outline, 1.2f);
    }

    /// <summary>A whole tower, foot centred at (cx, groundY): <paramref name="blocks"/> blocks and the top, at <paramref name="scale"/>.</summary>
    public static float Tower(SKCanvas canvas, ArtContext art, float cx, float groundY, int blocks, float scale)
    {
        var y = groundY;
        for (var i = 0; i < blocks; i++)
        {
            // Up is negative y. With groundY 500, scale 1 and 3 blocks, the block tops land at
            // 450, 400 and 350, and the roof's at 255; with 0 blocks the roof stands on the
            // ground.
            y -= BlockHeight * scale;
            var top = y;
            // The seed depends only on the position from the ground, so a taller tower keeps the
            // same lower blocks.
            var seed = 40 + (ulong)i;
            Surface.Placed(canvas, cx - BlockWidth * scale / 2, top, scale, 0, c => Block(c, art, seed));
        }
        y -= TopHeight * scale;
        Surface.Placed(canvas, cx - TopWidth * scale / 2, y, scale, 0, c => Top(c, art));
        return y;
    }
}
