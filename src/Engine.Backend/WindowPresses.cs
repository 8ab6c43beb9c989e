// Every press and release of the window's mouse buttons and keys, heard as the window library reports them. Raylib
// keeps only each button's state after a frame's event poll, so a tap pressed and let go within one poll was never
// held for it. Its shared library keeps the window library's symbols without exporting them: the mouse button and key
// callbacks are set through their addresses read from there, and each passes the event on to Raylib's own callback,
// which goes on working as before. The library calls them on the main thread, inside the frame's event poll.
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backend;

internal static unsafe class WindowPresses
{
    private const int Release = 0, Press = 1;

    /// <summary>The mouse buttons' presses (Raylib's button numbers).</summary>
    public static readonly PressQueue Mouse = new();

    /// <summary>The keys' presses (Raylib's key codes, which are the window library's).</summary>
    public static readonly PressQueue Keys = new();

    private static bool lookedUp;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> setMouseCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>> setKeyCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;
    // Always the same pointers are set, so that the one the library gives back tells whether it is ours.
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ourMouse = &OnMouseButton;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> ourKey = &OnKey;

    /// <summary>Makes sure the callbacks are set on the window now open (set again is a no-op; a new window starts with
    /// nothing held or waiting). False where they cannot be set: no window, or a library without the symbols (then
    /// one warning says the state is read instead).</summary>
    public static bool Listen()
    {
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero || !LookUp()) return false;
        // The callbacks belong to the window: a window opened since has Raylib's again.
        var mouse = setMouseCallback(window, ourMouse);
        var key = setKeyCallback(window, ourKey);
        if ((IntPtr)mouse != (IntPtr)ourMouse)
        {
            raylibMouse = mouse;
            raylibKey = key;
            Mouse.Clear();
            Keys.Clear();
        }
        return true;
    }

    private static bool LookUp()
    {
        if (lookedUp) return setMouseCallback != null;
        lookedUp = true;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var known)
            && RaylibWindow.LibraryFunction(known, "GetWindowHandle", "glfwSetMouseButtonCallback") is { } mouse
            && RaylibWindow.LibraryFunction(known, "GetWindowHandle", "glfwSetKeyCallback") is { } key)
        {
            setMouseCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)mouse;
            setKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)key;
            return true;
        }
        EngineLog.Warning("The window's presses cannot be heard one by one (the Raylib library keeps no symbols of its window library): "
            + "a click or key let go before the next frame is missed.");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (action is Press or Release) Mouse.Add(button, action == Press);
        if (raylibMouse != null) raylibMouse(window, button, action, mods);
    }

    // Repeats of a held key are Raylib's alone (its text input); they change no state.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (key >= 0 && action is Press or Release) Keys.Add(key, action == Press);
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
    }
}
