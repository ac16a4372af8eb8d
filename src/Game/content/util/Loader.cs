using Engine;

namespace Util;

/// <summary>
/// Reads files of the packaged content folder. Pictures and sounds go through one queue and are
/// answered one at a time in request order; every finished read is kept under its path, so a later
/// request for it is answered at once. GIFs are read and decoded beside the queue, each in a task of
/// its own, and not kept. Videos are not read: only their URL is formed. Lives on the scene object
/// "UtilLoader", made on first use, which survives scene loads.
/// </summary>
public sealed partial class Loader : Component
{
    private const string _name = "UtilLoader";

    private readonly List<LoaderItem> WaitList = [];
    private readonly Dictionary<string, LoaderItem> LoadedList = new(StringComparer.Ordinal);

    /// <summary>The loader of the running world, made (with its scene object) when there is none.</summary>
    public static Loader Instance
    {
        get
        {
            var world = World.Running;
            var known = world.Services.Find<Loader>();
            if (known.Exists() && known.SceneObject.ActiveInHierarchy) return known;
            var obj = world.Find(_name);
            if (obj == null)
            {
                obj = world.CreateObject(_name);
                obj.SurviveSceneLoads();
            }
            var loader = obj.GetComponent<Loader>() ?? obj.AddComponent<Loader>();
            world.Services.Set(loader);
            return loader;
        }
    }

    /// <summary>Requests waiting or being read (the head is the one being read).</summary>
    public int WaitingCount => WaitList.Count;

    /// <summary>No request is waiting and no GIF is being read or decoded.</summary>
    public bool IsIdle => WaitList.Count == 0 && GifTasksRunning == 0;

    protected override void OnCreated() => StartTask(QueueTask());

    /// <summary>Whether the loaded list holds <paramref name="path"/>.</summary>
    public bool IsExists(string path) => LoadedList.ContainsKey(path);

    /// <summary>The stored request for <paramref name="path"/>, or null.</summary>
    public LoaderItem? GetItem(string path) => LoadedList.GetValueOrDefault(path);

    /// <summary>Requests a picture; the sprite covers the whole texture, pivot at the centre, 100 pixels a unit.</summary>
    public static void GetImage(string path, Action<Sprite?>? onSuccess, Action<UrlRead>? onFail)
    {
        GetAsset(path, read =>
        {
            var texture = read.GetTexture(out var error);
            if (texture != null && !Instance.TryCharge(path, texture.Pixels.LongLength, out error)) texture = null;
            if (texture == null)
            {
                // Read but not a usable picture: as good as missing, so the caller's fallback runs.
                Log.Warning($"Picture {path} cannot be used: {error}.");
                onFail?.Invoke(read);
                return;
            }
            onSuccess?.Invoke(Sprite.Create(texture, 100f));
        }, read =>
        {
            Hint("Picture", read);
            onFail?.Invoke(read);
        });
    }

    /// <summary>Requests a sound, decoded whole; the format is found from the data.</summary>
    public static void GetAudio(string path, Action<AudioClip?>? onSuccess, Action<UrlRead>? onFail)
    {
        GetAsset(path, read =>
        {
            var clip = read.GetAudioClip(out var error);
            if (clip != null && !Instance.TryCharge(path, clip.Samples.LongLength * sizeof(float), out error)) clip = null;
            if (clip == null)
            {
                Log.Warning($"Sound {path} cannot be used: {error}.");
                onFail?.Invoke(read);
                return;
            }
            onSuccess?.Invoke(clip);
        }, read =>
        {
            Hint("Sound", read);
            onFail?.Invoke(read);
        });
    }

    /// <summary>
    /// Queues a read of <paramref name="path"/>, or, when it is stored, answers at once (before this
    /// returns) with the stored read, the given callbacks replacing the stored ones.
    /// </summary>
    public static void GetAsset(string path, Action<UrlRead>? onSuccess, Action<UrlRead>? onFail)
    {
        var loader = Instance;
        var stored = loader.GetItem(path);
        if (stored != null)
        {
            stored.OnSuccess = onSuccess;
            stored.OnFail = onFail;
            stored.Callback();
            return;
        }
        loader.WaitList.Add(new LoaderItem { Path = path, OnSuccess = onSuccess, OnFail = onFail });
        // Its read joins the chain at once, not when the queue task next runs.
        loader.StartReads();
    }

    /// <summary>
    /// Answers at once with the URL of <paramref name="path"/> in the packaged content folder. Nothing
    /// is read and the file's existence is not tested; <paramref name="onFail"/> is never called.
    /// </summary>
    public static void GetVideoPath(string path, Action<string>? onSuccess, Action<UrlRead>? onFail)
    {
        var platform = Instance.World.Platform;
        var url = platform.IsAndroid
            ? platform.ContentRoot + "/" + path
            : "file:///" + platform.ContentRoot + "/" + path;
        onSuccess?.Invoke(url);
    }

    // The newest read started: the next one starts once its fetch has ended.
    private UrlRead? _lastRead;

    /// <summary>
    /// Answers every request whose read is done, in request order, in the frame it is done. The
    /// reads go one at a time, each starting on the worker as soon as the one before has ended,
    /// rather than a frame later.
    /// </summary>
    private IEnumerator<Wait> QueueTask()
    {
        while (true)
        {
            if (WaitList.Count == 0) yield return Wait.Until(() => WaitList.Count > 0);
            var item = WaitList[0];
            var stored = GetItem(item.Path);
            if (stored != null)
            {
                // Queued again before the first request was answered: answer this request, with its
                // own callbacks, from the stored read.
                item.Result = stored.Result;
            }
            else
            {
                // Its read began when it was queued, unless the same path was waiting then and has
                // been forgotten since (a reload).
                item.Result ??= StartRead(item.Path);
                while (!item.Result.IsDone) yield return item.Result.Done;
            }
            item.LoadCount++;
            Answer(item);
            LoadedList.TryAdd(item.Path, item);
            WaitList.RemoveAt(0);
        }
    }

    /// <summary>Starts the reads of the waiting requests, in order; a path waiting twice is read once.</summary>
    private void StartReads()
    {
        for (var i = 0; i < WaitList.Count; i++)
        {
            var item = WaitList[i];
            if (item.Result != null || LoadedList.ContainsKey(item.Path) || WaitingEarlier(item.Path, i)) continue;
            item.Result = StartRead(item.Path);
        }
    }

    private bool WaitingEarlier(string path, int index)
    {
        for (var i = 0; i < index; i++)
            if (string.Equals(WaitList[i].Path, path, StringComparison.Ordinal)) return true;
        return false;
    }

    private UrlRead StartRead(string path) => _lastRead = UrlRead.Start(World, path, _lastRead);

    private static void Hint(string what, UrlRead read)
    {
        var line = ContentHints.ForFailedRead(what, read, Instance.World.Platform.ContentRoot);
        if (line != null) Log.Warning(line);
    }

    /// <summary>A failing callback is logged; the queue goes on with the next request.</summary>
    private static void Answer(LoaderItem item)
    {
        try
        {
            item.Callback();
        }
        catch (Exception e)
        {
            Log.Error($"A callback for {item.Path} failed: {e}");
        }
    }
}
