using System.Diagnostics.CodeAnalysis;
using Engine;
using Util;

namespace Game.Content;

/// <summary>
/// Reloads the content folder while the game runs, so that an author sees a change at once: F5
/// does it by hand, and with <c>--watch</c> a change to any file of the folder does it by itself.
/// The slots are emptied, every file is read again, and once the loader has answered the current
/// scene restarts as a fresh visit would (time running, the music started over with its new clip),
/// so that the readers that take a slot when they are made find the new content. A reload asked for
/// while one runs follows it, so that the last change is always read.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "A component releases what it owns in its destroyed hook: the world, not a using, ends it.")]
public sealed class ContentReloader : Component
{
    /// <summary>Quiet time after the last change before a reload: editors write a file in several steps.</summary>
    public const float SettleSeconds = 0.3f;

    private FileSystemWatcher? _watcher;
    private int _changed;
    private double _lastChange;
    private bool _reloading;
    private string? _again;

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>Puts the reloader into the world (it survives scene loads); with <paramref name="watch"/> it also watches the content folder.</summary>
    public static ContentReloader Install(World world, bool watch)
    {
        var holder = world.CreateObject(nameof(ContentReloader));
        holder.SurviveSceneLoads();
        var reloader = holder.AddComponent<ContentReloader>();
        if (watch) reloader.Watch(world.Platform.ContentRoot);
        return reloader;
    }

    private void Watch(string root)
    {
        try
        {
            _watcher = new FileSystemWatcher(root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            // Events come on a thread of the watcher's; the frame picks the flag up.
            FileSystemEventHandler changed = (_, _) => Interlocked.Exchange(ref _changed, 1);
            _watcher.Changed += changed;
            _watcher.Created += changed;
            _watcher.Deleted += changed;
            _watcher.Renamed += (_, _) => Interlocked.Exchange(ref _changed, 1);
            _watcher.EnableRaisingEvents = true;
            Log.Info($"Watching the content folder {root}: a change reloads it.");
        }
        catch (Exception e) when (e is ArgumentException or IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot watch the content folder {root}: {e.Message}; F5 still reloads it.");
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    protected override void OnUpdate()
    {
        var now = World.Time.UnscaledElapsed;
        if (Interlocked.Exchange(ref _changed, 0) == 1) _lastChange = now;
        var settled = _lastChange > 0 && now - _lastChange >= SettleSeconds;
        if (World.Input.GetKeyDown(Key.F5) || settled)
        {
            _lastChange = 0;
            Reload(settled ? "a file of it changed" : "F5");
        }
    }

    /// <summary>Reads the content folder again and restarts the current scene once it is in.</summary>
    public void Reload(string why)
    {
        if (_reloading)
        {
            // The files may have changed after the running reload read them: read them once more after it.
            _again = why;
            return;
        }
        var catalogue = World.FindComponent<LoadImage>();
        if (catalogue == null) return;
        _reloading = true;
        StartTask(ReloadThenRestart(catalogue, why));
    }

    private IEnumerator<Wait> ReloadThenRestart(LoadImage catalogue, string why)
    {
        var loader = Loader.Instance;
        var next = why;
        while (true)
        {
            _again = null;
            Log.Info($"Reloading the content folder {World.Platform.ContentRoot} ({next}).");
            loader.Forget();
            LoadImage.ClearSlots();
            catalogue.RequestAll();
            yield return Wait.Until(() => loader.IsIdle);
            Reloads++;
            if (_again is not { } again) break;
            next = again;
        }
        _reloading = false;
        if (World.CurrentSceneIndex < 0) yield break;
        // As a fresh visit: a run reloaded under the pause screen would start over frozen, with the panel gone.
        World.Time.TimeScale = 1f;
        World.FindComponent<AudioManager>()?.StartOver();
        World.LoadScene(World.CurrentSceneIndex);
    }

    protected override void OnDestroyed()
    {
        _watcher?.Dispose();
        _watcher = null;
    }
}
