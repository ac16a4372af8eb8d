using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps native libraries from filling the terminal: the sound library prints a line for every
/// device it probes and cannot open (all of them on a machine without sound), and raylib tells
/// of every file and texture it loads.
/// </summary>
public static class NativeQuiet
{
    private static IntPtr _alsa;

    /// <summary>raylib reports warnings and errors only. Call before anything loads through it (decoders too).</summary>
    public static void QuietRaylib() => Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);

    /// <summary>Gives the sound library a handler that drops its messages. Does nothing where it is not installed.</summary>
    internal static unsafe void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || _alsa != IntPtr.Zero) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            NativeLibrary.Free(lib);
            return;
        }
        // Kept loaded: the audio backend opens the same library later and shares the handler.
        _alsa = lib;
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, IntPtr, void> handler = &Ignore;
        _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)handler);
    }

    // The C handler is variadic; the caller cleans up, so ignoring the extra arguments is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, IntPtr line, IntPtr function, int error, IntPtr format)
    {
    }
}
