using Engine;

namespace Util;

/// <summary>GIF requests: read and decoded beside the queue, one task each, nothing kept.</summary>
public sealed partial class Loader
{
    /// <summary>
    /// Starts reading and decoding the GIF <paramref name="path"/> (relative to the packaged content
    /// folder, or a web address) and returns at once. A file that cannot be read calls
    /// <paramref name="onFail"/>; one that does not decode logs "Gif texture get error." and calls neither.
    /// </summary>
    public static void GetGif(string path, Action<List<GifFrame>>? onSuccess, Action<UrlRead>? onFail)
    {
        var loader = Instance;
        loader.StartTask(loader.GifTask(path, list => onSuccess?.Invoke(list), onFail, true));
    }

    /// <summary>The URL the GIF task reads for <paramref name="url"/>.</summary>
    public static string GifReadUrl(Platform platform, string url)
    {
        if (url.StartsWith("http", StringComparison.Ordinal)) return url;
        if (platform.IsAndroid) return "jar:file://" + platform.PackagePath + "!/assets/" + url;
        return "file://" + Path.Combine(platform.ContentRoot, url);
    }

    /// <summary>GIF reads and decodes under way.</summary>
    public int GifTasksRunning { get; private set; }

    private IEnumerator<Wait> GifTask(string url, Action<List<GifFrame>>? onSuccess, Action<UrlRead>? onFail, bool autoPlay)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        var read = UrlRead.Start(World, GifReadUrl(World.Platform, url));
        GifTasksRunning++;
        try
        {
            while (!read.IsDone) yield return read.Done;
            if (read.Error.Length > 0)
            {
                var hint = ContentHints.ForFailedRead("Animation", read, World.Platform.ContentRoot);
                if (hint != null) Log.Warning(hint);
                onFail?.Invoke(read);
                yield break;
            }
            var file = UrlRead.LocalPath(read.Url, World.Platform.ContentRoot) ?? read.Url;
            var why = "";
            var decode = StartTask(GifDecoder.Decode(World, read.Bytes, url, (frames, loopCount, width, height) =>
            {
                if (frames != null && !TryCharge(url, frames.Sum(f => f.Texture.Pixels.LongLength), out why)) frames = null;
                if (frames == null)
                {
                    Log.Info("Gif texture get error.");
                    // The fixed line above says nothing of which file or why; authors need both.
                    Log.Warning($"Animation {file} cannot be used: {why}.");
                    return;
                }
                if (autoPlay) onSuccess?.Invoke(frames);
            }, TextureFilter.Point, TextureWrap.Clamp, false, error => why = error));
            yield return decode;
        }
        finally
        {
            GifTasksRunning--;
            read.Dispose();
        }
    }
}
