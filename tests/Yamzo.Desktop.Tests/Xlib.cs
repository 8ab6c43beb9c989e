using System;
using System.Runtime.InteropServices;

namespace Yamzo.Desktop.Tests;

/// <summary>The X library's calls that the tests' own X clients share (each keeps those only it makes).</summary>
internal static class Xlib
{
    [DllImport("libX11.so.6")]
    public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    public static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    public static extern UIntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    public static extern UIntPtr XCreateSimpleWindow(IntPtr display, UIntPtr parent, int x, int y, uint width, uint height, uint border,
        UIntPtr borderColour, UIntPtr background);

    [DllImport("libX11.so.6")]
    public static extern int XFree(IntPtr data);
}
