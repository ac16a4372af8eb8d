/*
 * Begin, Map and Gunner each turn a picture and a frame count into a list of Rgba frames, drawing
 * through a callback that Rgba.Render calls with a canvas. Motion depends only on the frame
 * number, turned into an angle t that covers one full circle over the animation, and on fixed
 * phases per item, so the same input gives the same drawing. Draw stretches a backdrop over the
 * canvas before the moving parts go on top. MapStill uses that same helper to make a single scaled
 * bitmap.
 */
using SkiaSharp;

namespace ContentPackGen;

/// <summary>
/// The pack's three animations, drawn over the dusk art: fireflies over the home backdrop, clouds
/// swaying and stars twinkling over the map backdrop, and the gunner bobbing. Every animation
/// ends where it began, so it loops without a jump.
/// </summary>
public static class Animations
{
    public const int BackdropWidth = 640;
    public const int BackdropHeight = 360;

    /// <summary>The home backdrop: the begin picture with drifting, pulsing fireflies.</summary>
    public static List<Rgba> Begin(SKBitmap begin, int frames)
    {
        // The remainders scatter the flies without a random generator: i = 6 gives X = 40 + 582 %
        // 560 = 62 and Y = 120 + 318 % 170 = 268. X stays in 40..599 and Y in 120..289, so drift
        // and halo never reach the picture's edge.
        var flies = Enumerable.Range(0, 16).Select(i => (
            X: 40f + (i * 97 % 560),
            Y: 120f + (i * 53 % 170),
            Phase: i * 0.7f)).ToArray();
        return Enumerable.Range(0, frames).Select(f => Rgba.Render(BackdropWidth, BackdropHeight, c =>
        {
            Draw(c, begin, new SKRect(0, 0, BackdropWidth, BackdropHeight));
            // The angle stops one step short of a full circle: with 8 frames the last is 7/8 of a
            // turn, and the step back to frame 0 is as large as the others.
            var t = f / (float)frames * MathF.Tau;
            foreach (var fly in flies)
            {
                var x = fly.X + (12 * MathF.Sin(t + fly.Phase));
                var y = fly.Y + (8 * MathF.Cos(t + (fly.Phase * 1.3f)));
                // Runs from 0 to 1, twice per loop. The factor on t must stay a whole number, or
                // the last frame would not lead into the first. The alphas below then span 90..210
                // and 160..255, within a byte.
                var glow = 0.5f + (0.5f * MathF.Sin(t * 2 + fly.Phase));
                using var halo = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), 9,
                        [new SKColor(255, 240, 150, (byte)(90 + 120 * glow)), new SKColor(255, 220, 120, 0)], SKShaderTileMode.Clamp),
                };
                c.DrawCircle(x, y, 9, halo);
                using var core = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 220, (byte)(160 + 95 * glow)) };
                c.DrawCircle(x, y, 2f, core);
            }
        })).ToList();
    }

    /// <summary>The map backdrop: sky and far hills, with clouds swaying and stars twinkling above them.</summary>
    public static List<Rgba> Map(SKBitmap backdrop, int frames)
    {
        var stars = Enumerable.Range(0, 26).Select(i => (X: 13f + (i * 149 % 620), Y: 8f + (i * 37 % 110), Phase: i * 1.1f)).ToArray();
        (float X, float Y, float S)[] clouds = [(90, 70, 1f), (330, 45, 1.3f), (520, 95, 0.8f)];
        return Enumerable.Range(0, frames).Select(f => Rgba.Render(BackdropWidth, BackdropHeight, c =>
        {
            var t = f / (float)frames * MathF.Tau;
            Draw(c, backdrop, new SKRect(0, 0, BackdropWidth, BackdropHeight));
            foreach (var s in stars)
            {
                var a = 0.5f + (0.5f * MathF.Sin(t * 2 + s.Phase));
                using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 250, 230, (byte)(60 + 180 * a)) };
                c.DrawCircle(s.X, s.Y, 1.2f + a, p);
            }
            // Shifts the phase by one radian per cloud, so they do not sway in step.
            var i = 0;
            foreach (var cloud in clouds)
            {
                DrawCloud(c, cloud.X + (18 * MathF.Sin(t + i)), cloud.Y + (3 * MathF.Sin(2 * t + i)), cloud.S);
                i++;
            }
        })).ToList();
    }

    /// <summary>The player picture: the gunner bobbing on the spot.</summary>
    public static List<Rgba> Gunner(SKBitmap gunner, int frames)
    {
        // Extra rows in the frame, which give the picture room to rise without being cut off at
        // the top.
        const int lift = 4;
        return Enumerable.Range(0, frames).Select(f => Rgba.Render(gunner.Width, gunner.Height + lift, c =>
        {
            // Rises from 0 to lift and back. With 6 frames the rounded values are 0, 1, 3, 4, 3,
            // 1, so the picture is drawn at y = 4, 3, 1, 0, 1, 3, on whole pixels.
            var dy = lift * (0.5f - (0.5f * MathF.Cos(f / (float)frames * MathF.Tau)));
            c.DrawBitmap(gunner, 0, lift - MathF.Round(dy));
        })).ToList();
    }

    /// <summary>A still of the map backdrop at <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static SKBitmap MapStill(SKBitmap backdrop, int width, int height)
    {
        // The caller owns the returned bitmap and must dispose it.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bitmap);
        Draw(c, backdrop, new SKRect(0, 0, width, height));
        return bitmap;
    }

    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    private static void Draw(SKCanvas c, SKBitmap bitmap, SKRect dest)
    {
        using var image = SKImage.FromBitmap(bitmap);
        c.DrawImage(image, dest, Sampling);
    }

    /// <summary>
    /// The shade bar goes first and reaches 4 * s lower and 2 * s wider at each end than the body
    /// bar, so its rim shows as the cloud's underside. Offsets are all scaled by s around (x, y).
    /// </summary>
    private static void DrawCloud(SKCanvas c, float x, float y, float s)
    {
        using var shade = new SKPaint { IsAntialias = true, Color = new SKColor(214, 140, 170, 230) };
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(250, 190, 200, 240) };
        c.DrawRoundRect(x - (50 * s), y + (4 * s), 100 * s, 22 * s, 11 * s, 11 * s, shade);
        c.DrawCircle(x - (22 * s), y + (6 * s), 18 * s, body);
        c.DrawCircle(x + (8 * s), y - (4 * s), 24 * s, body);
        c.DrawCircle(x + (32 * s), y + (8 * s), 15 * s, body);
        c.DrawRoundRect(x - (48 * s), y + (2 * s), 96 * s, 20 * s, 10 * s, 10 * s, body);
    }
}
