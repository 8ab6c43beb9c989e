// The frame's rendering (FramePhase.Render). For each enabled camera in Depth order:
// pre-cull hook, gather the renderers it sees (enabled on an active object, layer in its
// culling mask, bounds inside its view and clip range), pre-render hook, switch to its target
// (its render texture or the screen), clear its viewport as its flags say, draw back to front
// (sorting layer, order, render queue, distance far first, creation), post-render hook.
// Opaque draws (render queue below 2500) of a perspective camera that clears depth also test
// and write the depth buffer, so crossing meshes are resolved per pixel; sprites, transparent
// queues and orthographic cameras rely on the sorted order alone.
// Without any camera the screen is cleared black, so a frame never shows what the last one left.
// Batching: renderers write world-space triangles into one sink that places them on the
// target; consecutive draws with the same shader variant, texture, material and no property
// block carry one batch number, so the device keeps one GPU batch for them (Graphics.Stats
// counts those). The lists are kept between frames: no allocation per frame.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Where renderers write their triangles: world positions in, target pixels out.</summary>
internal sealed class GeometrySink
{
    internal DrawVertex[] Vertices = new DrawVertex[1024];
    internal int[] Indices = new int[1536];
    internal int VertexCount, IndexCount;

    private Matrix4x4 worldToCamera;
    private Camera? camera;
    private Rect pixels;

    internal void Begin(Camera cam, Matrix4x4 toCamera, Rect pixelRect)
    {
        camera = cam;
        worldToCamera = toCamera;
        pixels = pixelRect;
        VertexCount = IndexCount = 0;
    }

    internal void Reset() => VertexCount = IndexCount = 0;

    /// <summary>The camera being drawn (camera-facing geometry such as particles reads its axes).</summary>
    internal Camera? Camera => camera;

    /// <summary>Adds a vertex; the result is its index for Triangle/Quad.</summary>
    public int Vertex(Vector3 world, Vector2 uv, Color color, Vector2 uv2 = default)
    {
        if (VertexCount == Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        var vp = camera!.CameraToViewport(Vector3.Transform(world, worldToCamera));
        // A perspective projection divides by the distance along the view: that is the vertex's clip w.
        float w = camera.Orthographic ? 1f : vp.Z;
        Vertices[VertexCount] = new DrawVertex(new Vector3(pixels.X + vp.X * pixels.Width, pixels.Y + vp.Y * pixels.Height, vp.Z), uv, color, uv2, w);
        return VertexCount++;
    }

    public void Triangle(int a, int b, int c)
    {
        if (IndexCount + 3 > Indices.Length) Array.Resize(ref Indices, Indices.Length * 2);
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }

    /// <summary>Two triangles over four vertices added in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(int first)
    {
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }
}

/// <summary>What the last render pass did.</summary>
public readonly record struct RenderStats(int Cameras, int Renderers, int Batches, int Triangles);

internal static class RenderPass
{
    private struct DrawItem
    {
        public Renderer Renderer;
        public int Part;
        public Material Material;
        public int Layer;
        public int Order;
        public int Queue;
        public float Distance;
        public int Id;
    }

    private static readonly List<Camera> cameras = new();
    private static readonly List<DrawItem> items = new();
    private static readonly Comparison<DrawItem> drawOrder = CompareDraws;
    private static readonly GeometrySink sink = new();
    private static ShaderValue[] values = new ShaderValue[16];
    private static int valueCount;
    private static int batchNumber;
    private static int statBatches, statRenderers, statTriangles, statCameras;

    // The batch in progress.
    private static Material? lastMaterial;
    private static Texture? lastTexture;
    private static bool lastHadBlock = true;
    private static ShaderHandle lastShader;
    private static TextureHandle lastTextureHandle;
    private static DepthRange lastDepth;

    /// <summary>Queues below this are opaque: they take part in depth testing.</summary>
    internal const int TransparentQueue = 2500;

    internal static bool InFrame { get; private set; }

    public static void Run()
    {
        var device = Graphics.Device;
        Graphics.LastRenderedFrame = Time.FrameCount;
        device.BeginFrame();
        InFrame = true;
        statBatches = statRenderers = statTriangles = statCameras = 0;
        try
        {
            CollectCameras();
            if (cameras.Count == 0)
                device.Clear(new Rect(0f, 0f, device.ScreenWidth, device.ScreenHeight), true, Color.Black, true);
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (!cam.IsActiveAndEnabled) continue; // turned off by an earlier camera's hook
                try { RenderCamera(cam, device); }
                catch (Exception e) { Lifecycle.ReportException(cam, "Render", e); }
                finally { Camera.Current = null; }
            }
            RestoreTarget(device);
            Graphics.RunAfterCameras(device);
        }
        finally
        {
            cameras.Clear();
            items.Clear();
            InFrame = false;
            device.EndFrame();
            Graphics.Stats = new RenderStats(statCameras, statRenderers, statBatches, statTriangles);
        }
    }

    private static void CollectCameras()
    {
        cameras.Clear();
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) cameras.Add(all[i]);
        // Insertion sort: stable (equal depths keep their enable order) and cameras are few.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    /// <summary>Points the device at the active render texture, or the screen.</summary>
    internal static void RestoreTarget(IGraphicsDevice device)
    {
        var active = RenderTexture.Active;
        device.SetRenderTarget(active.IsAlive() ? active!.PrepareTarget(device) : RenderTargetHandle.Screen);
    }

    internal static void RenderCamera(Camera cam, IGraphicsDevice device)
    {
        Camera.Current = cam;
        statCameras++;
        Camera.RaisePreCull(cam);
        var target = cam.TargetTexture;
        device.SetRenderTarget(target.IsAlive() ? target!.PrepareTarget(device) : RenderTargetHandle.Screen);
        var pixels = cam.PixelRect;
        var viewport = Rect.MinMaxRect(MathF.Round(pixels.XMin), MathF.Round(pixels.YMin), MathF.Round(pixels.XMax), MathF.Round(pixels.YMax));
        if (viewport.Width <= 0f || viewport.Height <= 0f) return;

        var worldToCamera = cam.WorldToCameraMatrix;
        Gather(cam, worldToCamera, cam.Transform.Forward, cam.Transform.Position);

        Camera.RaisePreRender(cam);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                device.Clear(viewport, true, cam.BackgroundColor, true);
                break;
            case CameraClearFlags.Depth:
                device.Clear(viewport, false, cam.BackgroundColor, true);
                break;
        }

        items.Sort(drawOrder);
        int frame = Graphics.LastRenderedFrame;
        sink.Begin(cam, worldToCamera, pixels);
        // A camera that keeps the old depth (Nothing) would test against a stale buffer.
        var depth = !cam.Orthographic && cam.ClearFlags != CameraClearFlags.Nothing
            ? new DepthRange(cam.NearClipPlane, cam.FarClipPlane)
            : DepthRange.Off;
        EndBatch();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            sink.Reset();
            item.Renderer.WriteGeometry(item.Part, sink);
            if (sink.IndexCount == 0) continue;
            Submit(device, item.Material, item.Renderer.MainTextureOverride(item.Part), item.Renderer.PropertyBlock,
                item.Queue < TransparentQueue ? depth : DepthRange.Off);
            item.Renderer.VisibleFrame = frame;
            statRenderers++;
        }
        items.Clear();
        EndBatch();
        Camera.RaisePostRender(cam);
    }

    /// <summary>Sends what the sink holds with a material; starts a new batch when the state differs from the last draw's.</summary>
    internal static void Submit(IGraphicsDevice device, Material material, Texture? mainTexture, MaterialPropertyBlock? block, DepthRange depth = default)
    {
        var texture = mainTexture.IsAlive() ? mainTexture! : (block?.GetTexture(ShaderProperties.MainTexId) ?? material.MainTexture);
        if (!texture.IsAlive()) texture = Texture.WhiteTexture;
        bool same = block is null && !lastHadBlock && ReferenceEquals(material, lastMaterial) && ReferenceEquals(texture, lastTexture) && depth == lastDepth;
        if (!same)
        {
            lastShader = material.Shader.Prepare(device, material.KeywordKey);
            lastTextureHandle = texture!.Prepare(device);
            CollectValues(device, material, block);
            lastMaterial = material;
            lastTexture = texture;
            lastHadBlock = block is not null;
            lastDepth = depth;
            batchNumber++;
            statBatches++;
        }
        var state = new DrawState(batchNumber, lastShader, lastTextureHandle, material.Shader.Blend, values.AsSpan(0, valueCount), depth);
        device.DrawTriangles(state, sink.Vertices.AsSpan(0, sink.VertexCount), sink.Indices.AsSpan(0, sink.IndexCount));
        statTriangles += sink.IndexCount / 3;
    }

    internal static GeometrySink Sink => sink;

    /// <summary>The next draw starts a new batch (target, camera or outside state changed).</summary>
    internal static void EndBatch()
    {
        lastMaterial = null;
        lastTexture = null;
        lastHadBlock = true;
    }

    private static void CollectValues(IGraphicsDevice device, Material material, MaterialPropertyBlock? block)
    {
        valueCount = 0;
        Add(device, material.Properties, block);
        if (block is not null) Add(device, block, null);
        // The defaults every simple shader reads.
        if (!Has("_Color")) Push(new ShaderValue("_Color", ShaderValueKind.Color, Vector4.One, default));
        if (!Has("_MainTex_ST")) Push(new ShaderValue("_MainTex_ST", ShaderValueKind.Vector, new Vector4(1f, 1f, 0f, 0f), default));
    }

    private static void Add(IGraphicsDevice device, ShaderProperties props, ShaderProperties? overriddenBy)
    {
        foreach (var kv in props.Entries)
        {
            if (overriddenBy is not null && overriddenBy.Entries.ContainsKey(kv.Key)) continue;
            if (kv.Key == ShaderProperties.MainTexId) continue; // bound as texture0
            var e = kv.Value;
            var handle = e.Kind == ShaderValueKind.Texture && e.Texture.IsAlive() ? e.Texture!.Prepare(device) : default;
            Push(new ShaderValue(Shader.PropertyName(kv.Key), e.Kind, e.Value, handle));
        }
    }

    private static bool Has(string name)
    {
        for (int i = 0; i < valueCount; i++) if (values[i].Name == name) return true;
        return false;
    }

    private static void Push(ShaderValue v)
    {
        if (valueCount == values.Length) Array.Resize(ref values, values.Length * 2);
        values[valueCount++] = v;
    }

    private static void Gather(Camera cam, Matrix4x4 worldToCamera, Vector3 forward, Vector3 origin)
    {
        items.Clear();
        var renderers = Renderer.Active;
        int mask = cam.CullingMask;
        float near = cam.NearClipPlane, far = cam.FarClipPlane;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var so = r.SceneObject;
            if ((mask & (1 << so.Layer)) == 0) continue;
            int parts = r.DrawCount;
            if (parts == 0) continue;
            if (!InView(cam, worldToCamera, r.Bounds, near, far)) continue;
            int layer = SortingLayers.ValueOf(r.SortingLayerName);
            float distance = Vector3.Dot(r.Transform.Position - origin, forward);
            for (int p = 0; p < parts; p++)
            {
                var m = r.MaterialFor(p);
                items.Add(new DrawItem
                {
                    Renderer = r,
                    Part = p,
                    Material = m,
                    Layer = layer,
                    Order = r.SortingOrder,
                    Queue = m.RenderQueue,
                    Distance = distance,
                    Id = r.InstanceId,
                });
            }
        }
    }

    // The box's corners in viewport space: off when all lie beyond one side of the view or
    // outside the clip range. Perspective views skip boxes that reach behind the camera,
    // whose corners would project mirrored.
    private static bool InView(Camera cam, Matrix4x4 worldToCamera, Bounds b, float near, float far)
    {
        var lo = b.Min;
        var hi = b.Max;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            var v = cam.CameraToViewport(Vector3.Transform(corner, worldToCamera));
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        if (max.Z < near || min.Z > far) return false;
        if (!cam.Orthographic && min.Z < near) return false;
        return max.X >= 0f && min.X <= 1f && max.Y >= 0f && min.Y <= 1f;
    }

    private static int CompareDraws(DrawItem a, DrawItem b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        if (c != 0) return c;
        c = a.Id.CompareTo(b.Id);
        return c != 0 ? c : a.Part.CompareTo(b.Part);
    }
}
