// The graphics device rendering draws through: the headless one until the program
// installs its backend, and a fresh headless one after every engine reset.
// First use wires rendering into the frame loop (the render pass and reset actions).
// Blit draws a full-screen quad (a texture through a material) into a render texture or the
// screen; AfterCameras runs full-screen effects once every camera has drawn. Inside a camera's
// OnRenderImage, a blit into that camera's destination fills the camera's viewport only.
// Shaders here have one pass: Blit's pass is 0 (or -1, every pass).
// DrawMeshNow draws at once through GL's matrices and the material bound by Material.SetPass.
using System;
using System.Numerics;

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

    /// <summary>Cameras, renderers drawn, batches (GPU draw calls) and triangles of the last render pass.</summary>
    public static RenderStats Stats { get; internal set; }

    // Handlers kept as an array that changes only on add/remove, so a frame allocates nothing.
    private static Action[] afterCameras = Array.Empty<Action>();

    /// <summary>Runs every frame after the cameras, with the screen as target (full-screen effects, fades, canvases).</summary>
    public static event Action? AfterCameras
    {
        add => HandlerArray.Add(ref afterCameras, value);
        remove => HandlerArray.Remove(ref afterCameras, value);
    }

    internal static void RunAfterCameras(IGraphicsDevice d)
    {
        var handlers = afterCameras;
        if (handlers.Length == 0) return;
        foreach (var h in handlers)
        {
            try { h(); }
            catch (Exception e) { EngineLog.Exception(e, "Graphics.AfterCameras"); }
        }
        d.SetRenderTarget(RenderTargetHandle.Screen);
    }

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="dest"/> (null: the screen) through a material
    /// (null: the plain sprite material); the source is the material's _MainTex.</summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material? material = null)
    {
        bool opened = OpenFrame(out var d);
        try
        {
            d.SetRenderTarget(dest.IsAlive() ? dest!.PrepareTarget(d) : RenderTargetHandle.Screen);
            var (w, h) = d.TargetSize;
            var area = cameraOutput is { } o && ReferenceEquals(o.Target, dest.IsAlive() ? dest : null) ? o.Viewport : new Rect(0f, 0f, w, h);
            DrawScreenQuad(d, area, source, material ?? Material.DefaultSprite, Color.White);
            RenderPass.RestoreTarget(d);
        }
        finally { CloseFrame(opened, d); }
    }

    /// <summary>Blit through one pass of a material; the shaders here have a single pass, 0 (-1 means every pass, the same).</summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material material, int pass)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (pass != 0 && pass != -1)
            throw new ArgumentOutOfRangeException(nameof(pass), pass, $"Shader '{material.Shader.Name}' has one pass (0); pass {pass} does not exist.");
        Blit(source, dest, material);
    }

    // The camera whose OnRenderImage is running: its destination and the viewport a blit there fills.
    private static (RenderTexture? Target, Rect Viewport)? cameraOutput;

    internal static void BeginCameraOutput(RenderTexture? target, Rect viewport) => cameraOutput = (target, viewport);

    internal static void EndCameraOutput() => cameraOutput = null;

    /// <summary>Draws a texture (null: white) tinted over a rectangle of the current target's pixels (lower-left origin).</summary>
    public static void DrawTexture(Rect pixels, Texture? texture, Color tint, Material? material = null)
    {
        bool opened = OpenFrame(out var d);
        try { DrawScreenQuad(d, pixels, texture, material ?? Material.DefaultSprite, tint); }
        finally { CloseFrame(opened, d); }
    }

    private static void DrawScreenQuad(IGraphicsDevice d, Rect r, Texture? texture, Material material, Color tint)
    {
        RenderPass.EndBatch();
        var sink = RenderPass.Sink;
        sink.Reset();
        var c = tint;
        int a = sink.VertexCount;
        sink.Vertices[a] = new DrawVertex(new Vector3(r.XMin, r.YMin, 0f), new Vector2(0f, 0f), c);
        sink.Vertices[a + 1] = new DrawVertex(new Vector3(r.XMin, r.YMax, 0f), new Vector2(0f, 1f), c);
        sink.Vertices[a + 2] = new DrawVertex(new Vector3(r.XMax, r.YMax, 0f), new Vector2(1f, 1f), c);
        sink.Vertices[a + 3] = new DrawVertex(new Vector3(r.XMax, r.YMin, 0f), new Vector2(1f, 0f), c);
        sink.VertexCount = 4;
        sink.Quad(0);
        RenderPass.Submit(d, material, texture ?? Texture.WhiteTexture, null);
        RenderPass.EndBatch();
    }

    internal static void RenderCameraNow(Camera cam)
    {
        bool opened = OpenFrame(out var d);
        try
        {
            try { RenderPass.RenderCamera(cam, d); }
            finally { Camera.Current = null; RenderPass.RestoreTarget(d); }
        }
        finally { CloseFrame(opened, d); }
    }

    /// <summary>Draws a mesh at once into the current target, through GL's current matrices and the material of the last
    /// Material.SetPass: every sub-mesh, or only <paramref name="subMesh"/>.</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int subMesh = -1) => GL.DrawMesh(mesh, matrix, subMesh);

    /// <summary>DrawMeshNow with the mesh placed at a position and rotation (no scale).</summary>
    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation, int subMesh = -1) =>
        GL.DrawMesh(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), subMesh);

    /// <summary>Clears the active render texture (or the screen) whole.</summary>
    public static void Clear(bool clearColor, Color color, bool clearDepth = true)
    {
        bool opened = OpenFrame(out var d);
        try
        {
            var (w, h) = d.TargetSize;
            d.Clear(new Rect(0f, 0f, w, h), clearColor, color, clearDepth);
        }
        finally { CloseFrame(opened, d); }
    }

    // Draws outside the frame's pass open a short frame of their own. Callers pair OpenFrame with
    // CloseFrame in a finally (no delegate, so a draw inside the frame allocates nothing).
    internal static bool OpenFrame(out IGraphicsDevice d)
    {
        d = device;
        if (RenderPass.InFrame || ownFrame) return false;
        d.BeginFrame();
        ownFrame = true;
        try { RenderPass.RestoreTarget(d); }
        catch
        {
            CloseFrame(true, d);
            throw;
        }
        return true;
    }

    internal static void CloseFrame(bool opened, IGraphicsDevice d)
    {
        if (!opened) return;
        ownFrame = false;
        d.EndFrame();
    }

    // A short frame of our own is open (a camera rendered by hand whose effects blit).
    private static bool ownFrame;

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
        Stats = default;
        afterCameras = Array.Empty<Action>();
        cameraOutput = null;
        ownFrame = false;
        GL.ResetState();
        Camera.ResetAll();
        Renderer.ResetAll();
        SortingLayers.Reset();
        Shader.ResetAll();
        Material.ResetAll();
        Texture.ResetShared();
        RenderTexture.ResetAll();
        Font.ResetAll();
        TextMesh.ResetShared();
    }
}
