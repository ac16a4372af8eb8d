using Engine;

namespace Util;

/// <summary>Receives a decoded GIF: the frames (null when nothing decoded), loop count, width and height.</summary>
public delegate void GifResult(List<GifFrame>? frames, int loopCount, int width, int height);

/// <summary>
/// The GIF decoder as a resumable task: the platform's decoder runs on a worker thread, the result
/// is handed over on the main thread. Bytes that are not GIF data at all are also read as a still
/// picture by their path, for the raw image at "UiCamera/Canvas/Panel/RawImage" when a scene has one.
/// </summary>
public static class GifDecoder
{
    /// <summary>Where a still picture is shown when the bytes were no GIF.</summary>
    public const string FallbackImagePath = "UiCamera/Canvas/Panel/RawImage";

    /// <param name="onError">Told why, just before <paramref name="onResult"/> receives no frames.</param>
    public static IEnumerator<Wait> Decode(World world, byte[] bytes, string path, GifResult onResult,
        TextureFilter filter, TextureWrap wrap, bool logging, Action<string>? onError = null)
    {
        var decoder = world.Platform.Decoder;
        world.BeginBackgroundWork();
        var job = Task.Run(() =>
        {
            var gif = decoder.DecodeGif(bytes, path, out var error);
            return (Gif: gif, Error: error);
        });
        // Counted as done once the job reads as completed, which is what the loop below waits for.
        _ = job.ContinueWith(_ => world.EndBackgroundWork(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        while (!job.IsCompleted) yield return Wait.NextFrame;
        GifData? data = null;
        var why = "";
        if (job.IsCompletedSuccessfully) (data, why) = job.Result;
        else why = job.Exception?.GetBaseException().Message ?? "the decoder failed";

        if (data == null || data.Frames.Count == 0)
        {
            if (data != null) why = "it holds no frame";
            if (logging) Log.Warning($"GIF {path} does not decode: {why}.");
            onError?.Invoke(why);
            onResult(null, 0, 0, 0);
            if (!IsGifData(bytes)) yield return Wait.For(ShowAsStill(world, path));
            yield break;
        }
        var frames = new List<GifFrame>(data.Frames.Count);
        foreach (var f in data.Frames)
        {
            f.Texture.Filter = filter;
            f.Texture.Wrap = wrap;
            frames.Add(f);
        }
        onResult(frames, data.LoopCount, data.Width, data.Height);
    }

    /// <summary>Whether the bytes begin as GIF data does.</summary>
    public static bool IsGifData(byte[] bytes) =>
        bytes.Length >= 6 && bytes[0] == 'G' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == '8' &&
        (bytes[4] == '7' || bytes[4] == '9') && bytes[5] == 'a';

    private static IEnumerator<Wait> ShowAsStill(World world, string path)
    {
        var read = UrlRead.Start(world, path);
        try
        {
            while (!read.IsDone) yield return read.Done;
            var target = world.Find(FallbackImagePath)?.GetComponent<UiRawImage>();
            if (target == null || read.Error.Length > 0) yield break;
            var texture = read.GetTexture(out _);
            if (texture != null) target.Texture = texture;
        }
        finally
        {
            read.Dispose();
        }
    }
}
