using System;
using System.Runtime.InteropServices;
using static Yamzo.Desktop.Tests.Xlib;

namespace Yamzo.Desktop.Tests;

/// <summary>Another program's window laid over part of a window, as a person's other program would be: a plain X window
/// of one colour (override-redirect, so that a window manager, where there is one, neither moves nor decorates it), at
/// a position of the covered window. Disposed, it goes and leaves that part of the window to be shown again.</summary>
public sealed class XCover : IDisposable
{
    private readonly IntPtr connection;
    private readonly UIntPtr cover;

    public XCover(string display, ulong window, int x, int y, int width, int height, uint rgb)
    {
        connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the display {display}.");
        var root = XDefaultRootWindow(connection);
        XTranslateCoordinates(connection, (UIntPtr)window, root, x, y, out int rootX, out int rootY, out _);
        cover = XCreateSimpleWindow(connection, root, rootX, rootY, (uint)width, (uint)height, 0, UIntPtr.Zero, (UIntPtr)rgb);
        var attributes = new SetWindowAttributes { OverrideRedirect = 1 };
        XChangeWindowAttributes(connection, cover, CWOverrideRedirect, ref attributes);
        XMapRaised(connection, cover);
        XSync(connection, 0);
        // The server paints a mapped window's background before it answers: the screen shows the cover now. (A picture
        // of the covered window itself tells nothing: the server leaves what it gives for covered parts undefined.)
        var image = XGetImage(connection, root, rootX + width / 2, rootY + height / 2, 1, 1, UIntPtr.MaxValue, ZPixmap);
        uint shown = image == IntPtr.Zero ? 0 : (uint)Marshal.ReadInt32(Marshal.ReadIntPtr(image, 16)) & 0xFFFFFF;
        if (image != IntPtr.Zero) XDestroyImage(image);
        if (shown != rgb) throw new InvalidOperationException($"The covering window did not show: the screen has {shown:X6} where it stands.");
    }

    public void Dispose()
    {
        XDestroyWindow(connection, cover);
        XSync(connection, 0);
        XCloseDisplay(connection);
    }

    private const ulong CWOverrideRedirect = 1 << 9;
    private const int ZPixmap = 2;

    // XSetWindowAttributes as Xlib lays it out on 64-bit Linux.
    [StructLayout(LayoutKind.Sequential)]
    private struct SetWindowAttributes
    {
        public UIntPtr BackgroundPixmap;
        public UIntPtr BackgroundPixel;
        public UIntPtr BorderPixmap;
        public UIntPtr BorderPixel;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public UIntPtr BackingPlanes;
        public UIntPtr BackingPixel;
        public int SaveUnder;
        public IntPtr EventMask;
        public IntPtr DoNotPropagateMask;
        public int OverrideRedirect;
        public UIntPtr Colormap;
        public UIntPtr Cursor;
    }




    [DllImport("libX11.so.6")]
    private static extern int XTranslateCoordinates(IntPtr display, UIntPtr from, UIntPtr to, int x, int y, out int toX, out int toY, out UIntPtr child);


    [DllImport("libX11.so.6")]
    private static extern int XChangeWindowAttributes(IntPtr display, UIntPtr window, ulong valueMask, ref SetWindowAttributes attributes);

    [DllImport("libX11.so.6")]
    private static extern int XMapRaised(IntPtr display, UIntPtr window);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, UIntPtr window);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, UIntPtr drawable, int x, int y, uint width, uint height, UIntPtr planeMask, int format);

    // XDestroyImage is a macro over the image's own function table; the image and its data are Xlib's to free.
    private static void XDestroyImage(IntPtr image)
    {
        XFree(Marshal.ReadIntPtr(image, 16));
        XFree(image);
    }


    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);
}
