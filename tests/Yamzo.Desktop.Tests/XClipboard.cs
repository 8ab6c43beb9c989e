using System;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading;
using static Yamzo.Desktop.Tests.Xlib;

namespace Yamzo.Desktop.Tests;

/// <summary>The X server's clipboard as another program pastes it: the CLIPBOARD selection asked for as UTF-8 text from
/// whoever owns it (the owner answers while it runs its event loop).</summary>
public static class XClipboard
{
    private const int SelectionNotify = 31;

    /// <summary>The clipboard's text; null when nobody owns the clipboard or the owner gave no text in time.</summary>
    public static string? Read(string display, TimeSpan timeout)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the display {display}.");
        try
        {
            var window = XCreateSimpleWindow(dpy, XDefaultRootWindow(dpy), 0, 0, 1, 1, 0, UIntPtr.Zero, UIntPtr.Zero);
            var clipboard = XInternAtom(dpy, "CLIPBOARD", false);
            var utf8 = XInternAtom(dpy, "UTF8_STRING", false);
            var property = XInternAtom(dpy, "YAMZO_PASTE", false);
            XConvertSelection(dpy, clipboard, utf8, property, window, UIntPtr.Zero);
            XFlush(dpy);
            // XEvent is 24 longs; the selection event's property atom is the eighth word.
            var ev = Marshal.AllocHGlobal(24 * 8);
            try
            {
                var clock = Stopwatch.StartNew();
                while (!XCheckTypedWindowEvent(dpy, window, SelectionNotify, ev))
                {
                    if (clock.Elapsed > timeout) return null;
                    Thread.Sleep(20);
                }
                if (Marshal.ReadIntPtr(ev, 56) == IntPtr.Zero) return null;
            }
            finally { Marshal.FreeHGlobal(ev); }
            if (XGetWindowProperty(dpy, window, property, IntPtr.Zero, (IntPtr)(1 << 20), true, UIntPtr.Zero,
                    out _, out _, out var items, out _, out var data) != 0 || data == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(data, (int)items); }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(dpy); }
    }





    [DllImport("libX11.so.6")]
    private static extern UIntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XConvertSelection(IntPtr display, UIntPtr selection, UIntPtr target, UIntPtr property, UIntPtr requestor, UIntPtr time);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern bool XCheckTypedWindowEvent(IntPtr display, UIntPtr window, int type, IntPtr eventReturn);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, UIntPtr window, UIntPtr property, IntPtr offset, IntPtr length, bool delete,
        UIntPtr requestedType, out UIntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

}
