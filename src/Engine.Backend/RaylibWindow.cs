// The program's one window, on Raylib: open, frame begin/end (end = buffer swap), frame
// rate cap, close request, focus. Raylib is started quietly (warnings and errors only) and
// its audio is never touched here. Escape does not close the window: the game uses the key.
// While open it is the screen's display (monitor mode, resizing, full screen) and the system's
// graphics adapter (the driver's renderer, vendor and version strings, read once through
// the OpenGL entry point Raylib loaded). Raylib reports only the monitor's current mode, not
// the list of modes it supports, so that mode is the whole list; it has no call to keep the
// display awake either, so Screen.SleepTimeout has no effect on the machine.
// The screen's density comes from the monitor the window is on (its size in pixels over its
// physical size), again whenever the window moves to another monitor; a monitor that reports
// no physical size leaves the density as it was.
// Exposures (TakeEvents): Raylib does not pass on the window library's refresh callback, which says the window system
// wants the picture again, nor export the library's functions; its shared library keeps their symbols, so the callback
// is set through the address of glfwSetWindowRefreshCallback read from them. Where that fails, HearsExposures is false.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backend;

public sealed class RaylibWindow : IDisposable, IDisplay, IGraphicsAdapter
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02, GlExtensions = 0x1F03, GlNumExtensions = 0x821D;
    private const uint GlDedicatedVideoMemoryNvx = 0x9047; // kilobytes, with GL_NVX_gpu_memory_info
    private static RaylibWindow? open;
    private int targetFps;
    private bool closed;
    private string deviceName = "", deviceVendor = "", deviceVersion = "";
    private int memoryMb;
    private int dpiMonitor = -1;
    private double nextMonitorLook;
    private const double MonitorLookSeconds = 0.25;

    /// <summary>Opens the window; only one can be open at a time. A hidden one gives a GPU without showing anything
    /// (the content check compiles shaders on it).</summary>
    public RaylibWindow(string title, int width, int height, bool resizable = true, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width}x{height} pixels is not possible.");
        if (open is not null) throw new InvalidOperationException("A window is already open.");
        // Raylib crashes the process when it finds no display to open a window on: ask first (the native environment,
        // which the window library reads, not .NET's copy of it).
        if (OperatingSystem.IsLinux() && NativeEnv("DISPLAY") is null && NativeEnv("WAYLAND_DISPLAY") is null)
            throw new InvalidOperationException($"Could not open a {width}x{height} window: there is no display (DISPLAY is unset).");
        if (OperatingSystem.IsLinux() && SoftwareRasterThreads(NativeEnv(SoftwareRasterThreadsVariable), Environment.ProcessorCount) is { } threads)
            SetNativeEnv(SoftwareRasterThreadsVariable, threads.ToString(CultureInfo.InvariantCulture), 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (resizable ? ConfigFlags.ResizableWindow : 0) | (hidden ? ConfigFlags.HiddenWindow : 0);
        if (flags != 0) Raylib.SetConfigFlags(flags);
        // This Raylib goes on after its window library failed to start (the display refused it, as right after a killed
        // run on the same display) and dies in its GL set-up: start that library first and stop here when it cannot.
        // Raylib's own start then finds it running.
        if (OperatingSystem.IsLinux() && !WindowLibraryStarts())
            throw new InvalidOperationException($"Could not open a {width}x{height} window: the display {NativeEnv("DISPLAY") ?? NativeEnv("WAYLAND_DISPLAY")} refused the window library.");
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"Could not open a {width}x{height} window (is there a display? DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}).");
        Raylib.SetExitKey(KeyboardKey.Null);
        XErrors.Survive();
        open = this;
        TargetFps = 60;
        ReadAdapterStrings();
        Screen.Display = this;
        SystemInfo.GraphicsAdapter = this;
        FollowMonitorDpi();
        HearsExposures = Exposures.Listen();
    }

    /// <summary>Whether <see cref="TakeEvents"/> reports every exposure of the window.</summary>
    public bool HearsExposures { get; }

    /// <summary>What the window went through since the last call (exposures heard, size changes) and its state now.</summary>
    public WindowEvents TakeEvents()
    {
        CheckOpen();
        return new WindowEvents(Exposures.Take(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized() || Raylib.IsWindowHidden(),
            Raylib.IsWindowResized());
    }

    // The window library's refresh callback; it runs inside the event polls of the frame's end.
    private static unsafe class Exposures
    {
        private static bool exposed;

        // Set again for each window: the callback belongs to the window.
        public static bool Listen()
        {
            exposed = false;
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)
                || LibraryFunction(initWindow, "InitWindow", "glfwSetWindowRefreshCallback") is not { } set)
                return false;
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, void>, IntPtr>)set;
            setCallback((IntPtr)Raylib.GetWindowHandle(), &OnRefresh);
            return true;
        }

        public static bool Take()
        {
            bool was = exposed;
            exposed = false;
            return was;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
        private static void OnRefresh(IntPtr window) => exposed = true;
    }

    /// <summary>Starts the window library inside Raylib; false when it cannot reach the display. True when the library
    /// keeps no symbol of its start (a stripped build): Raylib then starts it as before.</summary>
    private static unsafe bool WindowLibraryStarts()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)
            || LibraryFunction(initWindow, "InitWindow", "glfwInit") is not { } init)
            return true;
        return ((delegate* unmanaged[Cdecl]<int>)init)() != 0;
    }

    /// <summary>The address of <paramref name="name"/>, a function the library holding the exported
    /// <paramref name="known"/> (at <paramref name="knownAddress"/>) keeps in its symbol table without exporting it;
    /// null when the library file has no such symbol (a stripped build).</summary>
    public static IntPtr? LibraryFunction(IntPtr knownAddress, string known, string name)
    {
        var file = MappedFile(knownAddress);
        if (file is null) return null;
        try
        {
            var symbols = ElfSymbols.Read(System.IO.File.ReadAllBytes(file), known, name);
            if (symbols[0] is not { } knownValue || symbols[1] is not { } value) return null;
            return (IntPtr)((long)knownAddress - (long)knownValue + (long)value);
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    // The file mapped into this process at an address (the process's own map of its memory).
    private static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)(long)address;
        foreach (var line in System.IO.File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            var range = fields[0].Split('-');
            if (range.Length == 2 && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end) && at >= start && at < end)
                return fields[5].Trim().StartsWith('/') ? fields[5].Trim() : null;
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetNativeEnv(string name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    /// <summary>The variable by which Mesa's software rasteriser (llvmpipe) takes its number of drawing threads.</summary>
    public const string SoftwareRasterThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Drawing threads of the software rasteriser unless the user chose: by default it starts one a core, and
    /// beyond four their waking and waiting costs more CPU a frame than they save in time (measured: a whole map frame
    /// at 1280x720, 34 ms of CPU with 15 threads, 29 ms with 4, at the same 60 frames a second; fewer threads drop
    /// frames in the heaviest games).</summary>
    public const int DefaultSoftwareRasterThreads = 4;

    /// <summary>The thread count to give the software rasteriser before the window opens: none where the user set
    /// one (<paramref name="userSetting"/>), else at most <see cref="DefaultSoftwareRasterThreads"/> and no more than
    /// the machine has cores.</summary>
    public static int? SoftwareRasterThreads(string? userSetting, int processors) =>
        userSetting is not null ? null : Math.Clamp(processors, 1, DefaultSoftwareRasterThreads);

    private static string? NativeEnv(string name)
    {
        var value = Marshal.PtrToStringAnsi(GetNativeEnv(name));
        return string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Frames per second the window waits for at each frame's end; 0 for no cap.</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The frame rate cap cannot be negative.");
            targetFps = value;
            // The window waits itself (EndFrame), on the window system's events rather than the library's partly busy wait.
            Raylib.SetTargetFPS(0);
        }
    }

    /// <summary>While the cap is slower than this rate, an input event ends the wait for the next frame early, though
    /// never sooner than one frame at this rate after the last: a press waits for no slow idle frame. 0: the wait is
    /// always whole.</summary>
    public int InputWakeFps
    {
        get => inputWakeFps;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A frame rate cannot be negative.");
            inputWakeFps = value;
        }
    }

    private int inputWakeFps;

    public bool IsOpen => !closed;

    /// <summary>The user asked to close the window (close button or window manager).</summary>
    public bool ShouldClose => !closed && Raylib.WindowShouldClose();

    public bool IsFocused => !closed && Raylib.IsWindowFocused();

    /// <summary>Drawable size in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    /// <summary>Seconds the last frame took, as the window measured it.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    public Resolution CurrentResolution
    {
        get
        {
            CheckOpen();
            int m = Raylib.GetCurrentMonitor();
            return new Resolution(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), Raylib.GetMonitorRefreshRate(m));
        }
    }

    public IReadOnlyList<Resolution> Resolutions => new[] { CurrentResolution };

    public bool FullScreen => !closed && Raylib.IsWindowFullscreen();

    public void SetResolution(int width, int height, bool fullScreen)
    {
        CheckOpen();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width}x{height} pixels is not possible.");
        // Full screen takes the window's size as the monitor's mode, so size first when going full screen and
        // after leaving it.
        bool isFull = Raylib.IsWindowFullscreen();
        if (fullScreen && !isFull)
        {
            Raylib.SetWindowSize(width, height);
            Raylib.ToggleFullscreen();
        }
        else if (!fullScreen && isFull)
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(width, height);
        }
        else Raylib.SetWindowSize(width, height);
    }

    public string DeviceName => deviceName;

    public string DeviceVendor => deviceVendor;

    public string DeviceVersion => deviceVersion;

    /// <summary>Video memory in megabytes where the driver has the memory-info extension; 0 otherwise (OpenGL itself
    /// does not report it).</summary>
    public int MemorySize => memoryMb;

    // Raylib keeps the driver's glGetString in an exported pointer once the context exists.
    private unsafe void ReadAdapterStrings()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot))
        {
            EngineLog.Warning("The graphics driver's names cannot be read (no glGetString in the Raylib library).");
            return;
        }
        var getString = (delegate* unmanaged<uint, byte*>)*(IntPtr*)slot;
        if (getString == null) return;
        deviceName = Text(getString(GlRenderer));
        deviceVendor = Text(getString(GlVendor));
        deviceVersion = "OpenGL " + Text(getString(GlVersion));
        if (NativeLibrary.TryGetExport(lib, "glad_glGetIntegerv", out var intSlot) && NativeLibrary.TryGetExport(lib, "glad_glGetStringi", out var extSlot))
        {
            var getInteger = (delegate* unmanaged<uint, int*, void>)*(IntPtr*)intSlot;
            var getStringAt = (delegate* unmanaged<uint, uint, byte*>)*(IntPtr*)extSlot;
            if (getInteger == null || getStringAt == null) return;
            int count = 0;
            getInteger(GlNumExtensions, &count);
            for (uint i = 0; i < (uint)Math.Max(count, 0); i++)
            {
                if (Text(getStringAt(GlExtensions, i)) != "GL_NVX_gpu_memory_info") continue;
                int kb = 0;
                getInteger(GlDedicatedVideoMemoryNvx, &kb);
                memoryMb = Math.Max(kb, 0) / 1024;
                break;
            }
        }
    }

    /// <summary>Pixels per inch of a monitor from its size in pixels and millimetres, along the diagonal;
    /// null when the monitor reports no size.</summary>
    public static float? MonitorDpi(int widthPixels, int heightPixels, int widthMm, int heightMm)
    {
        if (widthPixels <= 0 || heightPixels <= 0 || widthMm <= 0 || heightMm <= 0) return null;
        double pixels = Math.Sqrt((double)widthPixels * widthPixels + (double)heightPixels * heightPixels);
        double inches = Math.Sqrt((double)widthMm * widthMm + (double)heightMm * heightMm) / 25.4;
        return (float)(pixels / inches);
    }

    // Which monitor holds the window costs the window system several round trips (the window's place, each monitor's
    // place and mode), which every frame would pay: with one monitor there is nothing to ask, and with more a move to
    // another is looked for a few times a second.
    private void FollowMonitorDpi()
    {
        int m;
        if (Raylib.GetMonitorCount() <= 1) m = 0;
        else
        {
            double now = Raylib.GetTime();
            if (dpiMonitor >= 0 && now < nextMonitorLook) return;
            nextMonitorLook = now + MonitorLookSeconds;
            m = Raylib.GetCurrentMonitor();
        }
        if (m == dpiMonitor) return;
        dpiMonitor = m;
        var dpi = MonitorDpi(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), Raylib.GetMonitorPhysicalWidth(m), Raylib.GetMonitorPhysicalHeight(m));
        if (dpi is { } d) Screen.Dpi = d;
    }

    private static unsafe string Text(byte* s) => s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";

    /// <summary>Opens the frame's drawing; also polls the window's events from the last swap.</summary>
    public void BeginFrame()
    {
        CheckOpen();
        FollowMonitorDpi();
        Raylib.BeginDrawing();
    }

    /// <summary>Presents the frame (buffer swap), waits for the frame rate cap and takes the window's input events.</summary>
    public void EndFrame()
    {
        CheckOpen();
        // What the library's end of drawing does, with the window's own wait between the swap and the events.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        WaitOutFrameAndPoll();
    }

    // When the last frame ended (drawn or not): an undrawn frame waits from there for the cap.
    private double lastPresent;

    /// <summary>A frame that draws nothing: the window keeps showing its picture; waits out the frame rate cap
    /// (its rest of the frame's time), then takes the window's input events as a drawn frame's end does.</summary>
    public void EndUndrawnFrame()
    {
        CheckOpen();
        FollowMonitorDpi();
        WaitOutFrameAndPoll();
    }

    private void WaitOutFrameAndPoll()
    {
        if (targetFps > 0)
        {
            double rest = 1.0 / targetFps - (Raylib.GetTime() - lastPresent);
            // A sleep, not the library's wait (which spins its last stretch): an idle window should cost nothing.
            if (rest > 0)
            {
                double soonest = inputWakeFps > targetFps ? 1.0 / inputWakeFps - (Raylib.GetTime() - lastPresent) : rest;
                if (soonest > 0) System.Threading.Thread.Sleep(TimeSpan.FromSeconds(Math.Min(soonest, 1.0)));
                rest = 1.0 / targetFps - (Raylib.GetTime() - lastPresent);
                if (rest > 0) inputWait.Wait(Math.Min(rest, 1.0));
            }
        }
        lastPresent = Raylib.GetTime();
        Raylib.PollInputEvents();
    }

    private readonly XEventWait inputWait = new();

    // Waits until the X connection has an event to read or the time is up; where there is no X connection (another
    // window system), it sleeps the time.
    private sealed class XEventWait
    {
        private IntPtr display;
        private int fd = -1;
        private bool lookedUp;

        public void Wait(double seconds)
        {
            if (!lookedUp) LookUp();
            if (fd < 0)
            {
                System.Threading.Thread.Sleep(TimeSpan.FromSeconds(seconds));
                return;
            }
            // Events Xlib already read off the connection (while waiting for a reply) would not wake the poll.
            if (XEventsQueued(display, QueuedAlready) > 0) return;
            var pfd = new PollFd { Fd = fd, Events = PollIn };
            poll(ref pfd, 1, Math.Max(1, (int)Math.Ceiling(seconds * 1000)));
        }

        private void LookUp()
        {
            lookedUp = true;
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                display = Glx.glXGetCurrentDisplay();
                if (display != IntPtr.Zero) fd = XConnectionNumber(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { fd = -1; }
        }

        private const int QueuedAlready = 0;
        private const short PollIn = 1;

        [StructLayout(LayoutKind.Sequential)]
        private struct PollFd
        {
            public int Fd;
            public short Events;
            public short Revents;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int poll(ref PollFd fds, nuint count, int timeoutMs);

        [DllImport("libX11.so.6")]
        private static extern int XConnectionNumber(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XEventsQueued(IntPtr display, int mode);
    }

    // Presenting a rectangle of the back buffer without a swap (GLX_MESA_copy_sub_buffer, which software GL has): the
    // back buffer is never swapped away, so it always holds the last frame and a frame may redraw only a part of it.
    private unsafe delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copySubBuffer;
    private IntPtr glxDisplay;
    private bool regionsLookedUp;

    /// <summary>Whether frames can be presented a rectangle at a time, the back buffer kept between them
    /// (<see cref="EndRegionFrame"/>); false where the driver has no way to present part of the buffer.</summary>
    public unsafe bool CanPresentRegions
    {
        get
        {
            if (!regionsLookedUp)
            {
                regionsLookedUp = true;
                FindRegionPresent();
            }
            return copySubBuffer != null;
        }
    }

    private unsafe void FindRegionPresent()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var display = Glx.glXGetCurrentDisplay();
            if (display == IntPtr.Zero || Glx.glXGetCurrentDrawable() == 0) return;
            var extensions = Marshal.PtrToStringAnsi(Glx.glXQueryExtensionsString(display, Glx.XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return;
            var entry = Glx.glXGetProcAddressARB("glXCopySubBufferMESA");
            if (entry == IntPtr.Zero) return;
            glxDisplay = display;
            copySubBuffer = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)entry;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not GLX (EGL, Wayland): frames are presented whole.
        }
    }

    /// <summary>Presents <paramref name="regions"/> of the back buffer (pixels from the lower left; none for the whole
    /// window, a whole frame) without a swap, then waits out the frame rate cap and takes the input events as
    /// <see cref="EndFrame"/> does. Falls back to <see cref="EndFrame"/> where regions cannot be presented.</summary>
    public unsafe void EndRegionFrame(IReadOnlyList<RectInt> regions)
    {
        CheckOpen();
        if (!CanPresentRegions)
        {
            EndFrame();
            return;
        }
        // Just after the window changed size the driver's buffer can still have the old size, and a copy of a part
        // it does not have yet is an X error: those frames are swapped whole, at the driver's own size.
        if (Width != presentedWidth || Height != presentedHeight || Raylib.IsWindowResized()) settleFrames = SettleFrames;
        presentedWidth = Width;
        presentedHeight = Height;
        Settling = settleFrames > 0;
        if (Settling)
        {
            settleFrames--;
            EndFrame();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var drawable = Glx.glXGetCurrentDrawable();
        if (drawable != 0)
        {
            if (regions.Count == 0) Present(drawable, new RectInt(0, 0, Width, Height));
            for (int i = 0; i < regions.Count; i++) Present(drawable, regions[i]);
        }
        WaitOutFrameAndPoll();
    }

    // The copy flushes the drawing first, as a swap does.
    private unsafe void Present(nuint drawable, RectInt region)
    {
        int x0 = Math.Max(region.XMin, 0), y0 = Math.Max(region.YMin, 0);
        int x1 = Math.Min(region.XMax, Width), y1 = Math.Min(region.YMax, Height);
        if (x1 > x0 && y1 > y0) copySubBuffer(glxDisplay, drawable, x0, y0, x1 - x0, y1 - y0);
    }

    private const int SettleFrames = 3;
    private int presentedWidth, presentedHeight, settleFrames = SettleFrames;

    /// <summary>Whether the last frame came just after a change of the window's size: the driver may have given its
    /// buffer a new size, without the picture, so the next frame must be drawn whole.</summary>
    public bool Settling { get; private set; }

    // Xlib's own handler ends the process on any X error. A frame the X server refused to show (a window resized
    // while a picture was on its way) is not worth a child's game: the error is logged, once for each kind, and the
    // next frame is shown as usual.
    private static unsafe class XErrors
    {
        private static bool installed;
        private static readonly HashSet<(byte, byte, byte)> seen = new();

        public static void Survive()
        {
            if (installed || !OperatingSystem.IsLinux() || NativeEnv("DISPLAY") is null) return;
            installed = true;
            try { XSetErrorHandler(&OnError); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not on X (Wayland alone): nothing to guard.
            }
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
        private static int OnError(IntPtr display, XErrorEvent* error)
        {
            var kind = (error->ErrorCode, error->RequestCode, error->MinorCode);
            lock (seen)
                if (seen.Add(kind))
                    EngineLog.Warning($"The X server refused a request (error {kind.Item1}, request {kind.Item2}.{kind.Item3}); the program goes on.");
            return 0;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct XErrorEvent
        {
            public int Type;
            public IntPtr Display;
            public nuint ResourceId;
            public nuint Serial;
            public byte ErrorCode;
            public byte RequestCode;
            public byte MinorCode;
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);
    }

    private static class Glx
    {
        [DllImport("libGL.so.1")]
        public static extern IntPtr glXGetCurrentDisplay();

        [DllImport("libGL.so.1")]
        public static extern nuint glXGetCurrentDrawable();

        [DllImport("libGL.so.1")]
        public static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

        [DllImport("libGL.so.1")]
        public static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XDefaultScreen(IntPtr display);
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        Raylib.CloseWindow();
        if (open == this) open = null;
        if (Screen.Display == this) Screen.Display = null;
        if (SystemInfo.GraphicsAdapter == this) SystemInfo.GraphicsAdapter = null;
    }

    public void Dispose() => Close();

    private void CheckOpen()
    {
        if (closed) throw new InvalidOperationException("The window is closed.");
    }
}
