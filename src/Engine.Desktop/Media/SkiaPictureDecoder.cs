using SkiaSharp;

namespace Engine.Desktop.Media;

/// <summary>Pictures and animated GIFs through SkiaSharp's codec, with the size limits checked on the header first.</summary>
internal static class SkiaPictureDecoder
{
    /// <summary>
    /// A PNG or JPEG as viewers show it: turned upright by its recorded orientation, and its colours
    /// brought to sRGB from its ICC profile, or, as browsers do, from its gamma when a PNG has a
    /// gAMA chunk and neither an sRGB nor an iCCP one.
    /// </summary>
    public static (Texture? Value, string Error) DecodePicture(byte[] data, string name)
    {
        if (PngHeader.IsPng(data) && PngHeader.Problem(data) is { } problem) return (null, problem);
        if (ExifOrientation.JpegSize(data) is { } jpeg && (jpeg.Width == 0 || jpeg.Height == 0))
            return (null, $"the picture has a width or height of 0 ({jpeg.Width}x{jpeg.Height})");
        using var codec = Open(data, out var error);
        if (codec == null) return (null, error);
        var info = codec.Info;
        if (!SizeAllowed(info.Width, info.Height, out error)) return (null, error);
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul, Srgb);
        var pixels = new byte[target.BytesSize];
        var result = Decode(codec, target, pixels, new SKCodecOptions(0));
        if (result != SKCodecResult.Success) return (null, Describe(result));
        var (upright, w, h) = ExifOrientation.Apply(pixels, info.Width, info.Height, ExifOrientation.Read(data));
        return (new Texture(w, h, upright, name), "");
    }

    private static readonly SKColorSpace Srgb = SKColorSpace.CreateSrgb();

    public static (GifData? Value, string Error) DecodeAnimation(byte[] data, string name)
    {
        if (data.Length > 0 && !IsGif(data)) return (null, "not GIF data");
        using var codec = Open(data, out var error);
        if (codec == null)
        {
            // The codec refuses a GIF of an empty canvas as if it were no picture at all.
            if (data.Length >= 10 && ((data[6] | (data[7] << 8)) == 0 || (data[8] | (data[9] << 8)) == 0))
                return (null, $"the picture has a width or height of 0 ({data[6] | (data[7] << 8)}x{data[8] | (data[9] << 8)})");
            return (null, error);
        }
        if (codec.EncodedFormat != SKEncodedImageFormat.Gif) return (null, $"not GIF data (it is {codec.EncodedFormat})");
        var info = codec.Info;
        if (!SizeAllowed(info.Width, info.Height, out error)) return (null, error);
        var frameInfos = codec.FrameInfo;
        // A GIF with one image may report no frame details.
        var count = Math.Max(1, codec.FrameCount);
        var decodedBytes = (long)info.Width * info.Height * 4 * count;
        if (decodedBytes > MediaLimits.MaxGifDecodedBytes)
            return (null, $"{MediaLimits.TooLargePrefix}{count} frames of {info.Width}x{info.Height} would take {decodedBytes / (1024 * 1024)} MB decoded (at most {MediaLimits.MaxGifDecodedBytes / (1024 * 1024)} MB)");

        // The GIF's own canvas is its logical screen; the codec widens it to a first frame that reaches
        // past it, but viewers show only the canvas, so what lies outside is cut off.
        var (canvasW, canvasH) = LogicalScreen(data, info.Width, info.Height);
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var frames = new List<GifFrame>(count);
        var decoded = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            var required = i < frameInfos.Length ? frameInfos[i].RequiredFrame : -1;
            var pixels = new byte[target.BytesSize];
            // A frame that builds on an earlier one is drawn over a copy of that frame's picture.
            if (required >= 0 && required < i) Buffer.BlockCopy(decoded[required], 0, pixels, 0, pixels.Length);
            else required = -1;
            var options = new SKCodecOptions(i, required);
            var result = Decode(codec, target, pixels, options);
            if (result != SKCodecResult.Success) return (null, $"frame {i + 1} of {count}: {Describe(result)}");
            decoded[i] = pixels;
            var ms = i < frameInfos.Length ? frameInfos[i].Duration : 0;
            if (ms <= MediaLimits.ShortDelayMs) ms = MediaLimits.ShortDelayReplacementMs;
            frames.Add(new GifFrame(new Texture(canvasW, canvasH, Crop(pixels, info.Width, canvasW, canvasH), $"{name}#{i}"), ms / 1000f));
        }
        return (new GifData(frames, codec.RepetitionCount, canvasW, canvasH), "");
    }

    /// <summary>The logical screen of a GIF, within the decoded size; the decoded size when it declares none.</summary>
    private static (int Width, int Height) LogicalScreen(byte[] d, int decodedW, int decodedH)
    {
        int w = d[6] | (d[7] << 8), h = d[8] | (d[9] << 8);
        return w <= 0 || h <= 0 ? (decodedW, decodedH) : (Math.Min(w, decodedW), Math.Min(h, decodedH));
    }

    /// <summary>The top-left <paramref name="w"/> x <paramref name="h"/> of RGBA rows <paramref name="stride"/> pixels wide.</summary>
    private static byte[] Crop(byte[] pixels, int stride, int w, int h)
    {
        if (w == stride && pixels.Length == w * h * 4) return pixels;
        var output = new byte[w * h * 4];
        for (var y = 0; y < h; y++) Buffer.BlockCopy(pixels, y * stride * 4, output, y * w * 4, w * 4);
        return output;
    }

    private static bool IsGif(byte[] d) =>
        d.Length >= 6 && d[0] == 'G' && d[1] == 'I' && d[2] == 'F' && d[3] == '8' && (d[4] == '7' || d[4] == '9') && d[5] == 'a';

    private static SKCodec? Open(byte[] data, out string error)
    {
        if (data.Length == 0)
        {
            error = "the file is empty";
            return null;
        }
        // The codec reads from this stream for its whole life; it owns and disposes it.
        var stream = new SKMemoryStream(data);
        var codec = SKCodec.Create(stream, out var result);
        if (codec == null)
        {
            stream.Dispose();
            error = result == SKCodecResult.IncompleteInput
                ? "the file is truncated"
                : "not a picture in a known format (PNG, JPEG, GIF)";
            return null;
        }
        error = "";
        return codec;
    }

    private static bool SizeAllowed(int width, int height, out string error)
    {
        if (width <= 0 || height <= 0)
        {
            error = $"the picture declares an empty size ({width}x{height})";
            return false;
        }
        if (width > MediaLimits.MaxPictureSide || height > MediaLimits.MaxPictureSide)
        {
            error = $"{MediaLimits.TooLargePrefix}{width}x{height} pixels (at most {MediaLimits.MaxPictureSide}x{MediaLimits.MaxPictureSide})";
            return false;
        }
        error = "";
        return true;
    }

    private static unsafe SKCodecResult Decode(SKCodec codec, SKImageInfo target, byte[] pixels, SKCodecOptions options)
    {
        fixed (byte* p = pixels)
            return codec.GetPixels(target, (IntPtr)p, target.RowBytes, options);
    }

    private static string Describe(SKCodecResult result) => result switch
    {
        SKCodecResult.IncompleteInput => "the file is truncated",
        SKCodecResult.ErrorInInput => "the picture data is damaged",
        SKCodecResult.InvalidInput or SKCodecResult.InvalidParameters => "the picture data is not valid",
        SKCodecResult.InvalidConversion => "the picture's colour format cannot be converted",
        _ => "does not decode (" + result + ")",
    };
}
