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
        if (codec == null) return (null, error);
        if (codec.EncodedFormat != SKEncodedImageFormat.Gif) return (null, $"not GIF data (it is {codec.EncodedFormat})");
        var info = codec.Info;
        if (!SizeAllowed(info.Width, info.Height, out error)) return (null, error);
        var frameInfos = codec.FrameInfo;
        // A GIF with one image may report no frame details.
        var count = Math.Max(1, codec.FrameCount);
        var decodedBytes = (long)info.Width * info.Height * 4 * count;
        if (decodedBytes > MediaLimits.MaxGifDecodedBytes)
            return (null, $"{MediaLimits.TooLargePrefix}{count} frames of {info.Width}x{info.Height} would take {decodedBytes / (1024 * 1024)} MB decoded (at most {MediaLimits.MaxGifDecodedBytes / (1024 * 1024)} MB)");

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
            frames.Add(new GifFrame(new Texture(info.Width, info.Height, pixels, $"{name}#{i}"), ms / 1000f));
        }
        return (new GifData(frames, codec.RepetitionCount, info.Width, info.Height), "");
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
