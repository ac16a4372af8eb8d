using Ad.Tool;
using Engine;

namespace Ad.Google;

/// <summary>
/// What every ad unit wrapper shares: the id table of its format, read from the ad unit id file,
/// and the recording and announcing of its states. The handlers of ad SDK events run on whatever
/// thread the SDK uses; the wrappers move their work to the main thread with <see cref="PostWhileHeld"/>,
/// so the fields below are only ever touched there.
/// </summary>
public abstract class GoogleAdBase
{
    protected bool isCurrentAdEnd;
    protected bool isTest;
    protected string adkey = "";
    protected AdState adState;
    protected AdStateCallback? callback;
    protected Dictionary<string, string> dictID = new(StringComparer.Ordinal);
    protected AdType adtype;

    private readonly World? _world = World.Current;

    /// <summary>
    /// True from the moment a load is handed to the ad SDK until it failed or was taken down: the
    /// SDK may still answer. A wrapper that is not with the SDK and has not ended never will end
    /// (refused for no network or a missing placement, failed, hidden), so the platform object
    /// replaces it at the next request of its format instead of refusing that format for good.
    /// </summary>
    internal bool IsWithSdk { get; private set; }

    protected void HandedToSdk() => IsWithSdk = true;

    protected void BackFromSdk() => IsWithSdk = false;

    /// <summary>Builds the id table from the section of <paramref name="type"/>. What cannot be read is logged; the rest is kept.</summary>
    public virtual void Init(AdType type)
    {
        adtype = type;
        // The wrapper's own table, made with it; the section's strings were read once for all wrappers.
        dictID.Clear();
        var section = type.ToString();
        if (!LoadJsonFile.Current.TryGetIdSection(section, out var entries, out var problem))
        {
            Log.Error($"{problem}，{section}广告位表为空");
            return;
        }
        if (entries == null)
        {
            Log.Error($"广告ID文件的\"{section}\"部分为null，{section}广告位表为空");
            return;
        }
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] is { } e && Array.IndexOf(e, null) < 0) continue;
            // A null entry or a null string: the section is not an array of arrays of strings.
            Log.Error($"广告ID文件的\"{section}\"部分第{i + 1}项不是字符串数组，{section}广告位表为空");
            return;
        }
        dictID.EnsureCapacity(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry.Length == 0 || dictID.ContainsKey(entry[0])) continue;
            if (entry.Length == 1)
            {
                Log.Error($"广告ID文件的\"{section}\"部分第{i + 1}项只有广告位\"{entry[0]}\"，没有广告ID，已跳过");
                continue;
            }
            dictID.Add(entry[0], entry[1]);
        }
    }

    /// <summary>Stores the state, tells the caller's callback and logs the change.</summary>
    public virtual void SetAdState(AdState state)
    {
        adState = state;
        // A failing callback is the caller's fault; the wrapper still logs and goes on.
        try { callback?.Invoke(state); }
        catch (Exception e) { Log.Error($"广告状态回调出错: {e}"); }
        Log.Info(StateLine(state));
    }

    // One line per state, made the first time it is logged: a change of state allocates nothing after that.
    private static readonly string?[] StateLines = new string?[(int)AdState.Count + 1];

    private static string StateLine(AdState state)
    {
        var i = (int)state + 1;
        if ((uint)i >= (uint)StateLines.Length) return "广告当前状态:" + state;
        return StateLines[i] ??= "广告当前状态:" + state;
    }

    /// <summary>The ad SDK object the wrapper holds now, or null once it was dropped (or before there is one).</summary>
    protected abstract object? HeldAd { get; }

    /// <summary>
    /// Runs the work of an event of <paramref name="ad"/> on the main thread, in the order the events
    /// came, but only if the wrapper still holds that ad by then: an event that was on its way while
    /// the ad was hidden, closed or dropped changes nothing and tells the caller nothing.
    /// </summary>
    protected void PostWhileHeld(object ad, Action work) => Post(() =>
    {
        if (ReferenceEquals(HeldAd, ad)) work();
    });

    /// <summary>Runs work on the main thread, in the order it came.</summary>
    protected void Post(Action work)
    {
        if (_world == null) work();
        else _world.Post(work);
    }
}
