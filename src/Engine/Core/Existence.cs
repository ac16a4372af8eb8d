using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>The one check for "is this still there": null and destroyed both read as absent.</summary>
public static class Existence
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) => component != null && !component.IsDestroyed;
}
