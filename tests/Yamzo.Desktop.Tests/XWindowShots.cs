using System;
using System.Diagnostics;
using System.Linq;
using System.Runtime.InteropServices;
using System.Threading;
using SkiaSharp;

namespace Yamzo.Desktop.Tests;

/// <summary>A running program's window as a person meets it: found by its title, pictures read from the X server
/// (XGetImage, 24-bit TrueColor), and clicks sent with xdotool at window positions.</summary>
public sealed class XWindowShots : IDisposable
{
    private readonly string display;
    private readonly IntPtr connection;

    // The pictures kept for a report in this process are numbered: two tests may wait for things of the same name.
    private static int kept;

    // Xlib's own handler ends the process on any error; a window that is not shown yet (or smaller than asked)
    // answers XGetImage with BadMatch, which here only means "no picture yet".
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

    public XWindowShots(string display, string title, TimeSpan timeout)
    {
        this.display = display;
        XSetErrorHandler(IgnoreErrors);
        connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the display {display}.");
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var found = Xdotool("search", "--name", title).Trim().Split('\n')[0];
            if (ulong.TryParse(found, out var id))
            {
                Window = id;
                return;
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"No window named \"{title}\" within {timeout.TotalSeconds} s.");
            Thread.Sleep(100);
        }
    }

    public ulong Window { get; }

    /// <summary>The window's picture, rows from the top; none while the window is not shown at that size.</summary>
    public SKBitmap? Shot(int width, int height)
    {
        var image = XGetImage(connection, (UIntPtr)Window, 0, 0, (uint)width, (uint)height, UIntPtr.MaxValue, 2);
        if (image == IntPtr.Zero) return null;
        try
        {
            var data = Marshal.ReadIntPtr(image, 16);
            int bytesPerLine = Marshal.ReadInt32(image, 44);
            int bitsPerPixel = Marshal.ReadInt32(image, 48);
            if (bitsPerPixel != 32) throw new InvalidOperationException($"The window's picture has {bitsPerPixel} bits a pixel; 32 expected.");
            var bitmap = new SKBitmap(width, height, SKColorType.Bgra8888, SKAlphaType.Opaque);
            var row = new byte[width * 4];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(data + y * bytesPerLine, row, 0, row.Length);
                for (int x = 0; x < width; x++) row[x * 4 + 3] = 255;
                Marshal.Copy(row, 0, bitmap.GetPixels() + y * bitmap.RowBytes, row.Length);
            }
            XFree(data);
            return bitmap;
        }
        finally { XFree(image); }
    }

    /// <summary>Waits, taking pictures, until one matches; the last picture is kept for the report.</summary>
    public SKBitmap WaitFor(int width, int height, Func<SKBitmap, bool> matches, TimeSpan timeout, string what)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var shot = Shot(width, height);
            if (shot is not null && matches(shot)) return shot;
            if (DateTime.UtcNow > deadline)
            {
                if (shot is null) throw new TimeoutException($"The window gave no picture within {timeout.TotalSeconds} s while waiting for {what}.");
                var name = string.Concat(what.Select(ch => char.IsLetterOrDigit(ch) ? ch : '-'));
                var file = System.IO.Path.Combine(TestShots.Folder("not-shown"), $"{name}-{Interlocked.Increment(ref kept)}.png");
                using (var f = System.IO.File.Create(file)) shot.Encode(f, SKEncodedImageFormat.Png, 100);
                shot.Dispose();
                throw new TimeoutException($"The window did not show {what} within {timeout.TotalSeconds} s (last picture: {file}).");
            }
            shot?.Dispose();
            Thread.Sleep(100);
        }
    }

    /// <summary>A press and release of the left button at a window position, sent together: the program may well get
    /// both between two of its frames, as a quick tap on a slow machine, and takes it all the same.</summary>
    public void Click(int x, int y) =>
        Xdotool("mousemove", "--window", Window.ToString(), x.ToString(), y.ToString(), "mousedown", "1", "mouseup", "1");

    /// <summary>A press and release of a key (an X key name: "Escape", "a"), sent together, to the window under the
    /// pointer.</summary>
    public void Key(string name) => Xdotool("key", name);

    /// <summary>A press of the left button at a window position held while <paramref name="held"/> runs (it waits for
    /// the program to have seen the press: two of its frames, say), then released.</summary>
    public void Press(int x, int y, Action held)
    {
        Xdotool("mousemove", "--window", Window.ToString(), x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        try { held(); }
        finally { Xdotool("mouseup", "1"); }
    }

    /// <summary>A press at one window position, a move to another in even steps over about a second, held there
    /// a moment and released, as a finger pulls. <paramref name="step"/>, when given, runs after each step instead of
    /// the step's pause (to let the program see it); <paramref name="held"/> runs at the end before the release instead
    /// of the pause there.</summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 30, Action? step = null, Action? held = null)
    {
        Xdotool("mousemove", "--window", Window.ToString(), x0.ToString(), y0.ToString());
        Xdotool("mousedown", "1");
        try
        {
            for (int i = 1; i <= steps; i++)
            {
                if (step is null) Thread.Sleep(33);
                Xdotool("mousemove", "--window", Window.ToString(), (x0 + (x1 - x0) * i / steps).ToString(), (y0 + (y1 - y0) * i / steps).ToString());
                step?.Invoke();
            }
            if (held is null) Thread.Sleep(400);
            else held();
        }
        finally { Xdotool("mouseup", "1"); }
    }

    /// <summary>Resizes the window as a person dragging its corner would (the program hears of it from the X server).</summary>
    public void Resize(int width, int height) => Xdotool("windowsize", Window.ToString(), width.ToString(), height.ToString());

    /// <summary>Taps until the window shows what the tap leads to: a tap while a scene still fades in is not taken.</summary>
    public SKBitmap ClickUntil(int x, int y, int width, int height, Func<SKBitmap, bool> shown, string what, int attempts = 3)
    {
        for (int attempt = 1; ; attempt++)
        {
            Click(x, y);
            try { return WaitFor(width, height, shown, TimeSpan.FromSeconds(10), what); }
            catch (TimeoutException) when (attempt < attempts) { }
        }
    }

    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool).");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }

    public void Dispose() => XCloseDisplay(connection);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, UIntPtr drawable, int x, int y, uint width, uint height, UIntPtr planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
}
