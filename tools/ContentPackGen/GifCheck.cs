/*
 * Verify is given the encoder's bytes and the pictures expected after palette reduction, so it can
 * demand exact equality. It decodes the frames in order, keeping each result because later frames
 * may build on it, and throws InvalidOperationException at the first mismatch.
 */
using SkiaSharp;

namespace ContentPackGen;

/// <summary>Decodes a written GIF as the game does (each frame over the frame it builds on) and compares every pixel.</summary>
public static class GifCheck
{
    public static void Verify(byte[] gif, IReadOnlyList<Rgba> expected, string name)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(gif)) ?? throw new InvalidOperationException($"{name}: SkiaSharp cannot open the GIF written");
        // Unpremultiplied RGBA matches the byte layout of the expected pixels.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (codec.FrameCount != expected.Count) throw new InvalidOperationException($"{name}: {codec.FrameCount} frames decoded, {expected.Count} written");
        var decoded = new byte[expected.Count][];
        for (var i = 0; i < expected.Count; i++)
        {
            var required = codec.FrameInfo[i].RequiredFrame;
            // RequiredFrame is negative for a frame that stands alone, which starts from an empty
            // buffer. Otherwise the earlier picture is cloned, since decoding in place would spoil
            // it for other frames.
            var pixels = required >= 0 ? (byte[])decoded[required].Clone() : new byte[info.BytesSize];
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    // Passing the required frame as the prior one tells the codec that the buffer
                    // already holds it.
                    var result = codec.GetPixels(info, (IntPtr)p, info.RowBytes, new SKCodecOptions(i, required));
                    if (result != SKCodecResult.Success) throw new InvalidOperationException($"{name}: frame {i} does not decode ({result})");
                }
            }
            decoded[i] = pixels;
            var want = expected[i].Pixels;
            for (var k = 0; k < want.Length; k += 4)
            {
                // Fully transparent pixels may carry any colour.
                if (want[k + 3] == 0 && pixels[k + 3] == 0) continue;
                // k counts bytes, four per pixel, row by row: in a picture 640 wide, k = 2560 is
                // reported as pixel 640, the start of the second row.
                if (want[k] != pixels[k] || want[k + 1] != pixels[k + 1] || want[k + 2] != pixels[k + 2] || want[k + 3] != pixels[k + 3])
                    throw new InvalidOperationException($"{name}: frame {i} differs at pixel {k / 4} after decoding");
            }
        }
    }
}
