// On a machine without a sound card the ALSA library prints some thirty lines of its own while Raylib probes for a
// device, before the engine's one warning says the same. Its error handler is process wide and the library is loaded
// once (Raylib's audio opens the same soname), so a silent handler set here quiets those probes too.
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Backend;

public static unsafe class AlsaErrorSilencer
{
    private static bool done;

    /// <summary>True once the silent handler is in place; false where there is no ALSA library (then nothing prints).</summary>
    public static bool Installed { get; private set; }

    public static void Install()
    {
        if (done) return;
        done = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        Installed = set(&Ignore) == 0;
    }

    // ALSA calls it with a printf format and its arguments after these; only the fixed ones are read (none here).
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }
}
