// Whether a window can open, asked of the X server before the window library is: without a
// display (or with a wrong one) that library fails inside its native code and the process dies
// without a word. The program's window is X11 (XWayland under Wayland), so the check opens the
// display named by DISPLAY with libX11 and reads the size of its default screen.
using System;
using System.Runtime.InteropServices;

namespace Yamzo.Desktop;

internal static class DesktopDisplay
{
    private const string X11 = "libX11.so.6";

    /// <summary>The pixel size of the display's default screen; an InvalidOperationException saying why when there is none.</summary>
    public static (int Width, int Height) ScreenSize(Func<string, string?> env)
    {
        var name = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            throw new InvalidOperationException(string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"))
                ? "There is no display to open a window on (DISPLAY is not set)."
                : "The window needs an X display (XWayland), and DISPLAY is not set.");
        IntPtr display;
        try { display = XOpenDisplay(name); }
        catch (DllNotFoundException) { throw new InvalidOperationException($"Cannot open the display {name}: {X11} is not installed."); }
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the display {name} (DISPLAY): no X server answers there.");
        try
        {
            int screen = XDefaultScreen(display);
            return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
        finally { XCloseDisplay(display); }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport(X11)]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport(X11)]
    private static extern int XDisplayHeight(IntPtr display, int screen);
}
