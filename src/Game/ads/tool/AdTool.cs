using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Ad.Tool;

/// <summary>The network check that every ad load starts with.</summary>
public class AdTool : SingletonClass<AdTool>
{
    /// <summary>True when the device reaches a carrier data network or a local area network.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Called on the singleton's instance, AdTool.Instance.IsNetwork(), as the wrappers call it.")]
    public bool IsNetwork()
    {
        var world = World.Current;
        if (world == null) return false;
        var reachability = (int)world.Platform.Reachability();
        // 1 (carrier) and 2 (local area) pass, 0 (none) and anything unknown fail.
        return unchecked((uint)(reachability - 1)) < 2u;
    }
}
