// The graphics device rendering draws through: the headless one until the program
// installs its backend, and a fresh headless one after every engine reset.
// First use wires rendering into the frame loop (the render pass and reset actions).
using System;

namespace Engine;

public static class Graphics
{
    private static IGraphicsDevice device = new NullGraphicsDevice();
    private static bool initialized;

    /// <summary>The current device.</summary>
    public static IGraphicsDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value), "Use a NullGraphicsDevice for no output.");
    }

    internal static IGraphicsDevice DeviceOrNull => device;

    /// <summary>Time.FrameCount of the last render pass (-1 before the first).</summary>
    public static int LastRenderedFrame { get; internal set; } = -1;

    internal static void EnsureInitialized()
    {
        if (initialized) return;
        initialized = true;
        EngineLoop.AddHook(FramePhase.Render, RenderPass.Run);
        EngineLoop.AddResetAction(Reset);
    }

    private static void Reset()
    {
        device = new NullGraphicsDevice();
        LastRenderedFrame = -1;
        Camera.ResetAll();
        Renderer.ResetAll();
        SortingLayers.Reset();
    }
}
