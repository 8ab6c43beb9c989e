using System;
using System.IO;
using System.Runtime.InteropServices;
using Engine;
using Engine.Backend;
using Engine.Testing;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Tests that run the engine inside the test process (a window of this process, an engine host, the native
/// DISPLAY): that state is the process's own, so these run one at a time, beside the tests whose programs run in
/// processes of their own. Mark such a class <c>[Collection(InProcessEngine.Name)]</c>.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessEngine
{
    public const string Name = "The engine in the test process";
}

/// <summary>One engine world with a real window and GPU device on a private Xvfb display, inside the test process;
/// the frame is opened around each step, as the program does.</summary>
internal static class WindowWorld
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnv(string name, string value, int overwrite);

    public static void Run(string title, int width, int height, Action<EngineTestHost, RaylibWindow> test) =>
        Run(title, width, height, (host, window, _) => test(host, window));

    /// <summary>As above; the test is also given the display's name, to reach the window from outside.</summary>
    public static void Run(string title, int width, int height, Action<EngineTestHost, RaylibWindow, string> test)
    {
        // The window library has one window a process: a class left out of InProcessEngine still waits its turn here.
        lock (OneWindow) RunAlone(title, width, height, test);
    }

    private static readonly object OneWindow = new();

    private static void RunAlone(string title, int width, int height, Action<EngineTestHost, RaylibWindow, string> test)
    {
        using var display = new XvfbSession(640, 480);
        // The window library reads the process's native environment, not .NET's copy.
        SetNativeEnv("DISPLAY", display.DisplayName, 1);
        using var host = new EngineTestHost();
        Resources.SetContentRoot(Path.Combine(AppContext.BaseDirectory, "content"));
        using var window = new RaylibWindow(title, width, height, resizable: false);
        Graphics.Device = device = new RaylibGraphicsDevice(window);
        try { test(host, window, display.DisplayName); }
        finally
        {
            device = null;
            Graphics.Device = new NullGraphicsDevice();
        }
    }

    private static IGraphicsDevice? device;

    /// <summary>Fails naming the last engine reset when the window's device was taken from under the test: the engine is
    /// the process's own, and a test outside the one-at-a-time collection that makes or ends an engine host resets it.</summary>
    private static void CheckDevice()
    {
        if (device is not null && !ReferenceEquals(Graphics.Device, device))
            throw new InvalidOperationException("The engine's device was replaced under this in-process window test; the last reset: "
                + EngineTestHost.LastReset);
    }

    public static void Frame(EngineTestHost host, RaylibWindow window)
    {
        CheckDevice();
        window.BeginFrame();
        host.Step();
        window.EndFrame();
    }

    /// <summary>One frame, and the screen's pixels (RGBA rows from the bottom) read before the buffer swap.</summary>
    public static byte[] ScreenFrame(EngineTestHost host, RaylibWindow window)
    {
        CheckDevice();
        window.BeginFrame();
        host.Step();
        CheckDevice();
        var pixels = Graphics.Device.ReadScreenPixels();
        window.EndFrame();
        return pixels;
    }
}
