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
// counts those). The lists are kept between frames: no allocation per frame. Each camera keeps its last draw order,
// and the next pass starts from it, so only what moved, came or changed its keys is sorted into place.
// Every draw also gets the camera's pixelToWorld (ShaderCamera), and white for each sampler its
// shader declares that the material, block and globals leave unset.
// Sprite masks: when a camera sees a sprite renderer with a mask interaction and some mask, the
// masks' coverage (texels above their alpha cutoff) is drawn into a mask texture the size of the
// camera's target, just before the first such renderer, and those renderers draw through a variant
// of their own shader that samples it at the fragment's target pixel and discards what lies on the
// wrong side. The render textures have no stencil buffer, hence the texture. Masks with a custom
// sorting range redraw the coverage when the next renderer is clipped by another set of masks.
// Cameras without masked renderers pay nothing for this.
// Post-processing (OnRenderImage on the camera's object): see PostProcess.
// Immediate drawing (GL) in a camera's hooks starts from that camera's matrices and viewport.
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Linq.Expressions;
using System.Reflection;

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
        // The camera's own projection, read once for the pass rather than once a vertex (its aspect asks the device for
        // the screen's size each time): the same arithmetic as Camera.CameraToViewport, so the same positions.
        view = cam.Projection;
        customProjection = cam.HasCustomProjection;
    }

    private Camera.ViewProjection view;
    private bool customProjection;

    internal void Reset() => VertexCount = IndexCount = 0;

    // Matrix placement (immediate drawing): a view matrix and a clip projection onto a pixel rectangle,
    // instead of a camera. Vertex then places through them.
    private Matrix4x4 projection;

    internal void BeginMatrices(Matrix4x4 toView, Matrix4x4 clipProjection, Rect pixelRect)
    {
        camera = null;
        worldToCamera = toView;
        projection = clipProjection;
        pixels = pixelRect;
        VertexCount = IndexCount = 0;
    }

    /// <summary>The camera being drawn (camera-facing geometry such as particles reads its axes).</summary>
    internal Camera? Camera => camera;

    /// <summary>Adds a vertex; the result is its index for Triangle/Quad.</summary>
    public int Vertex(Vector3 world, Vector2 uv, Color color, Vector2 uv2 = default)
    {
        if (VertexCount == Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        var inCamera = Vector3.Transform(world, worldToCamera);
        if (camera is null) return PlaceByMatrix(inCamera, uv, color, uv2);
        var vp = view.ToViewport(inCamera);
        // A perspective projection divides by the distance along the view: that is the vertex's clip w.
        float w = customProjection ? camera.ClipW(inCamera) : view.Orthographic ? 1f : inCamera.Z;
        Vertices[VertexCount] = new DrawVertex(new Vector3(pixels.X + vp.X * pixels.Width, pixels.Y + vp.Y * pixels.Height, vp.Z), uv, color, uv2, w);
        return VertexCount++;
    }

    // Clip space through the projection, divided by w, then onto the pixel rectangle; z stays the view distance.
    private int PlaceByMatrix(Vector3 view, Vector2 uv, Color color, Vector2 uv2)
    {
        var clip = Vector4.Transform(new Vector4(view, 1f), projection);
        float w = MathF.Abs(clip.W) < 1e-6f ? (clip.W < 0f ? -1e-6f : 1e-6f) : clip.W;
        float x = pixels.X + (0.5f + 0.5f * clip.X / w) * pixels.Width;
        float y = pixels.Y + (0.5f + 0.5f * clip.Y / w) * pixels.Height;
        Vertices[VertexCount] = new DrawVertex(new Vector3(x, y, view.Z), uv, color, uv2, w);
        return VertexCount++;
    }

    public void Triangle(int a, int b, int c)
    {
        if (IndexCount + 3 > Indices.Length) Array.Resize(ref Indices, Indices.Length * 2);
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }

    /// <summary>A one-pixel-wide line between two vertices already added, as a thin quad in target pixels
    /// (each end keeps its vertex's colour, UVs and depth).</summary>
    public void Line(int a, int b)
    {
        var pa = Vertices[a].Position;
        var pb = Vertices[b].Position;
        var d = new Vector2(pb.X - pa.X, pb.Y - pa.Y);
        if (d.LengthSquared() < 1e-8f) { Point(a); return; }
        d = Vector2.Normalize(d) * 0.5f;
        var n = new Vector2(-d.Y, d.X);
        // Half a pixel past each end, so a line covers the pixels of both its end points.
        int first = Offset(a, -d - n);
        Offset(a, -d + n);
        Offset(b, d + n);
        Offset(b, d - n);
        Quad(first);
    }

    /// <summary>A one-pixel square around a vertex already added.</summary>
    public void Point(int a)
    {
        int first = Offset(a, new Vector2(-0.5f, -0.5f));
        Offset(a, new Vector2(-0.5f, 0.5f));
        Offset(a, new Vector2(0.5f, 0.5f));
        Offset(a, new Vector2(0.5f, -0.5f));
        Quad(first);
    }

    // A copy of vertex a moved by some pixels.
    private int Offset(int a, Vector2 pixelsBy)
    {
        if (VertexCount == Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        var v = Vertices[a];
        v.Position = new Vector3(v.Position.X + pixelsBy.X, v.Position.Y + pixelsBy.Y, v.Position.Z);
        Vertices[VertexCount] = v;
        return VertexCount++;
    }

    /// <summary>Two triangles over four vertices added in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(int first)
    {
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
    }
}

/// <summary>What the last render pass did; <paramref name="Clear"/> counts the draws left out because nothing of them
/// could show (their alpha is zero all over).</summary>
public readonly record struct RenderStats(int Cameras, int Renderers, int Batches, int Triangles, int Clear = 0);

internal static class RenderPass
{
    private struct DrawItem
    {
        public Renderer Renderer;
        public int Part;
        public Material Material;
        public Shader? Replacement;   // the camera's replacement shader, drawn with the material's values
        public int Layer;
        public int Order;
        public int Queue;
        public float Distance;
        public int Id;
        public SpriteMaskInteraction Mask;
        public int Gathered;          // its place in the pass's gather, to find its rank in the kept order next pass
    }

    private static readonly List<Camera> cameras = new();
    private static readonly List<DrawItem> items = new();
    private static readonly Comparison<DrawItem> drawOrder = CompareDraws;
    private static readonly GeometrySink sink = new();
    private static ShaderValue[] values = new ShaderValue[16];
    private static int valueCount;
    private static int batchNumber;
    private static int statBatches, statRenderers, statTriangles, statCameras, statClear;
    private static int maskedItems;

    // The batch in progress.
    private static Material? lastMaterial;
    private static Texture? lastTexture;
    private static bool lastHadBlock = true;
    private static ShaderHandle lastShader;
    private static TextureHandle lastTextureHandle;
    private static DepthRange lastDepth;
    private static SpriteMaskInteraction lastMask;
    private static Shader? lastReplacement;
    private static int lastGlobals;
    // The camera being drawn, as shaders read it (ShaderCamera).
    private static System.Numerics.Matrix4x4 pixelToWorld;

    /// <summary>Queues below this are opaque: they take part in depth testing.</summary>
    internal const int TransparentQueue = 2500;

    internal static bool InFrame { get; private set; }

    public static void Run()
    {
        var device = Graphics.Device;
        Graphics.LastRenderedFrame = Time.FrameCount;
        device.BeginFrame();
        InFrame = true;
        statBatches = statRenderers = statTriangles = statCameras = statClear = 0;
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
            Graphics.Stats = new RenderStats(statCameras, statRenderers, statBatches, statTriangles, statClear);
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
        try { RenderCameraCore(cam, device); }
        finally { GL.EndCamera(); }
    }

    private static void RenderCameraCore(Camera cam, IGraphicsDevice device)
    {
        Camera.Current = cam;
        statCameras++;
        Camera.RaisePreCull(cam);
        var target = cam.TargetTexture;
        var targetHandle = target.IsAlive() ? target!.PrepareTarget(device) : RenderTargetHandle.Screen;
        device.SetRenderTarget(targetHandle);
        var pixels = cam.PixelRect;
        var viewport = Rect.MinMaxRect(MathF.Round(pixels.XMin), MathF.Round(pixels.YMin), MathF.Round(pixels.XMax), MathF.Round(pixels.YMax));
        if (viewport.Width <= 0f || viewport.Height <= 0f) return;
        var effects = PostEffects(cam);
        if (effects is null)
        {
            Draw(cam, device, targetHandle, pixels, viewport);
            return;
        }
        PostProcess(cam, device, effects, target.IsAlive() ? target : null, viewport);
    }

    // Post-processing: the camera draws into a temporary texture of its viewport's size; each OnRenderImage
    // behaviour on its object, in component order, turns its source into its destination, the last one's
    // destination being the camera's own target, where Graphics.Blit then fills the camera's viewport.
    private static void PostProcess(Camera cam, IGraphicsDevice device, List<(Behaviour Behaviour, RenderImage Method)> effects,
        RenderTexture? target, Rect viewport)
    {
        int w = (int)viewport.Width, h = (int)viewport.Height;
        var source = RenderTexture.GetTemporary(w, h, 24);
        if (!IsImageName(source.Name, cam.Name)) source.Name = cam.Name + ImageSuffix;
        RenderTexture? pending = source;
        try
        {
            var whole = new Rect(0f, 0f, w, h);
            Draw(cam, device, source.PrepareTarget(device), whole, whole);
            for (int i = 0; i < effects.Count; i++)
            {
                bool last = i == effects.Count - 1;
                var destination = last ? target : RenderTexture.GetTemporary(w, h, 0);
                var (b, method) = effects[i];
                if (last) Graphics.BeginCameraOutput(target, viewport);
                try { method(b, pending!, destination); }
                catch (Exception e) { Lifecycle.ReportException(b, "OnRenderImage", e); }
                finally
                {
                    if (last) Graphics.EndCameraOutput();
                    EndBatch();
                }
                RenderTexture.ReleaseTemporary(pending!);
                pending = last ? null : destination;
            }
        }
        finally
        {
            if (pending is not null) RenderTexture.ReleaseTemporary(pending);
            effects.Clear();
            effectLists.Push(effects);
            device.SetRenderTarget(target.IsAlive() ? target!.PrepareTarget(device) : RenderTargetHandle.Screen);
        }
    }

    private const string ImageSuffix = " image";

    // The pooled texture already carries this camera's name: renaming it each frame would make a string.
    private static bool IsImageName(string name, string camera) =>
        name.Length == camera.Length + ImageSuffix.Length && name.StartsWith(camera, StringComparison.Ordinal) && name.EndsWith(ImageSuffix, StringComparison.Ordinal);

    /// <summary>A behaviour's OnRenderImage, called directly (no reflection per frame).</summary>
    internal delegate void RenderImage(Behaviour behaviour, RenderTexture source, RenderTexture? destination);

    private static readonly Dictionary<Type, RenderImage?> renderImageMethods = new();

    // Lists of a camera's effects, reused; a stack because an effect may render another camera by hand.
    private static readonly Stack<List<(Behaviour, RenderImage)>> effectLists = new();

    /// <summary>The enabled behaviours on the camera's object that post-process it, or null when none does; the list goes
    /// back to the pool when PostProcess ends.</summary>
    private static List<(Behaviour, RenderImage)>? PostEffects(Camera cam)
    {
        List<(Behaviour, RenderImage)>? found = null;
        var comps = cam.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var type = b.GetType();
            if (!renderImageMethods.TryGetValue(type, out var m))
            {
                m = FindRenderImage(type);
                renderImageMethods[type] = m;
            }
            if (m is null) continue;
            found ??= effectLists.Count > 0 ? effectLists.Pop() : new();
            found.Add((b, m));
        }
        return found;
    }

    private static RenderImage? FindRenderImage(Type type)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod("OnRenderImage", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, new[] { typeof(RenderTexture), typeof(RenderTexture) }, null);
            if (m is null) continue;
            // (behaviour, source, destination) => ((T)behaviour).OnRenderImage(source, destination)
            var b = Expression.Parameter(typeof(Behaviour), "behaviour");
            var src = Expression.Parameter(typeof(RenderTexture), "source");
            var dst = Expression.Parameter(typeof(RenderTexture), "destination");
            var call = Expression.Call(Expression.Convert(b, t), m, src, dst);
            return Expression.Lambda<RenderImage>(call, b, src, dst).Compile();
        }
        return null;
    }

    // One camera's pass into a given target and pixel rectangle (its own, or a post-processing texture's).
    private static void Draw(Camera cam, IGraphicsDevice device, RenderTargetHandle targetHandle, Rect pixels, Rect viewport)
    {
        device.SetRenderTarget(targetHandle);

        var worldToCamera = cam.WorldToCameraMatrix;
        Gather(cam, worldToCamera, cam.Transform.Forward, cam.Transform.Position);

        // Immediate drawing in this camera's hooks starts from its matrices and viewport.
        GL.BeginCamera(cam, pixels);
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

        PutInOrder(cam);
        int frame = Graphics.LastRenderedFrame;
        sink.Begin(cam, worldToCamera, pixels);
        pixelToWorld = ShaderCamera.PixelToWorld(cam, pixels);
        // A camera that keeps the old depth (Nothing) would test against a stale buffer.
        var depth = !cam.Orthographic && cam.ClearFlags != CameraClearFlags.Nothing
            ? new DepthRange(cam.NearClipPlane, cam.FarClipPlane)
            : DepthRange.Off;
        EndBatch();
        bool masking = maskedItems > 0 && CollectMasks(cam);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var interaction = item.Mask;
            if (interaction != SpriteMaskInteraction.None && !(masking && PrepareCoverage(device, targetHandle, item.Order)))
            {
                // No mask clips it: nothing is inside, everything is outside.
                if (interaction == SpriteMaskInteraction.VisibleInsideMask) continue;
                interaction = SpriteMaskInteraction.None;
            }
            sink.Reset();
            item.Renderer.WriteGeometry(item.Part, sink);
            if (sink.IndexCount == 0) continue;
            Texture2D.DrawingFor = item.Renderer.SceneObject.Scene;
            try
            {
                Submit(sink, device, item.Material, item.Renderer.MainTextureOverride(item.Part), item.Renderer.PropertyBlock,
                    item.Queue < TransparentQueue ? depth : DepthRange.Off, interaction, item.Replacement);
            }
            finally { Texture2D.DrawingFor = null; }
            item.Renderer.VisibleFrame = frame;
            statRenderers++;
        }
        items.Clear();
        cameraMasks.Clear();
        EndBatch();
        Camera.RaisePostRender(cam);
    }

    /// <summary>Sends what the sink holds with a material; starts a new batch when the state differs from the last draw's.</summary>
    internal static void Submit(IGraphicsDevice device, Material material, Texture? mainTexture, MaterialPropertyBlock? block, DepthRange depth = default,
        SpriteMaskInteraction mask = SpriteMaskInteraction.None) => Submit(sink, device, material, mainTexture, block, depth, mask);

    /// <summary>Submit from a sink of its own (immediate drawing keeps one apart from the pass's).</summary>
    internal static void Submit(GeometrySink from, IGraphicsDevice device, Material material, Texture? mainTexture, MaterialPropertyBlock? block,
        DepthRange depth = default, SpriteMaskInteraction mask = SpriteMaskInteraction.None, Shader? replacement = null)
    {
        var program = replacement ?? material.Shader;
        // A draw whose alpha is zero everywhere changes no pixel under these blends, but a software rasteriser still
        // shades all of it: a faded-out cover or a touch-only surface would cost a screen of fragments a frame.
        if (depth == DepthRange.Off && program.AlphaFollowsTint && IsClear(from, material, block, program.AlphaFollowsColor))
        {
            statClear++;
            return;
        }
        var texture = mainTexture.IsAlive() ? mainTexture! : (block?.GetTexture(ShaderProperties.MainTexId) ?? material.MainTexture);
        if (!texture.IsAlive()) texture = Shader.Globals.GetTexture(ShaderProperties.MainTexId);
        if (!texture.IsAlive()) texture = Texture.WhiteTexture;
        bool same = block is null && !lastHadBlock && ReferenceEquals(material, lastMaterial) && ReferenceEquals(texture, lastTexture) && depth == lastDepth
            && mask == lastMask && Shader.Globals.Version == lastGlobals && ReferenceEquals(replacement, lastReplacement);
        if (!same)
        {
            var shader = mask == SpriteMaskInteraction.None ? program : MaskedVariant(program);
            lastShader = shader.Prepare(device, material.KeywordKey, UnsetOptionalTextures(program, material, block));
            lastTextureHandle = texture!.Prepare(device);
            CollectValues(device, material, block, program);
            if (mask != SpriteMaskInteraction.None)
            {
                Push(new ShaderValue(MaskTextureName, ShaderValueKind.Texture, Vector4.Zero, coverageTexture));
                Push(new ShaderValue(MaskParamsName, ShaderValueKind.Vector, new Vector4(coverageTexel, (float)mask, 0f), default));
            }
            lastMaterial = material;
            lastTexture = texture;
            lastHadBlock = block is not null;
            lastDepth = depth;
            lastMask = mask;
            lastReplacement = replacement;
            lastGlobals = Shader.Globals.Version;
            batchNumber++;
            statBatches++;
        }
        var state = new DrawState(batchNumber, lastShader, lastTextureHandle, program.Blend, values.AsSpan(0, valueCount), depth);
        if (device is ICoverCulling culling && !depth.Enabled && program.ClearWhereTexture)
        {
            TellAreas(from, culling, device.TargetSize, program, texture!, mask, material, block);
            if (culling.CutsClearParts) CutClearCorners(from, culling, texture!, material, block);
        }
        device.DrawTriangles(state, from.Vertices.AsSpan(0, from.VertexCount), from.Indices.AsSpan(0, from.IndexCount));
        statTriangles += from.IndexCount / 3;
    }

    internal static GeometrySink Sink => sink;

    /// <summary>The optional textures of a shader (see Shader.OptionalTexturesTag) that this draw leaves reading white, as
    /// bits in the tag's order: none set by the block, the material or the globals, set to nothing, or the white texture.</summary>
    internal static int UnsetOptionalTextures(Shader program, Material material, MaterialPropertyBlock? block)
    {
        var ids = program.OptionalTextureIds;
        int unset = 0;
        for (int i = 0; i < ids.Length; i++)
        {
            ShaderProperties.Entry e = default;
            bool found = (block is not null && block.TryGet(ids[i], out e)) || material.Properties.TryGet(ids[i], out e) || Shader.Globals.TryGet(ids[i], out e);
            if (!found || e.Kind != ShaderValueKind.Texture || !e.Texture.IsAlive() || ReferenceEquals(e.Texture, Texture.WhiteTexture)) unset |= 1 << i;
        }
        return unset;
    }

    // A quad laid on the target: its box, and the texel coordinates its texture has at the box's edges.
    private struct QuadOnTarget
    {
        public float X0, X1, Y0, Y1, TxAtX0, TxAtX1, TyAtY0, TyAtY1;
    }

    /// <summary>Tells a culling device what of the target a quad paints opaquely and outside what it changes nothing (see
    /// OpaqueCover), where its shader says so and the quad is axis-aligned on the target with its texture laid straight
    /// along it.</summary>
    private static void TellAreas(GeometrySink from, ICoverCulling culling, (int Width, int Height) target, Shader program, Texture texture,
        SpriteMaskInteraction mask, Material material, MaterialPropertyBlock? block)
    {
        if (SamplesFarther(texture) || !TryQuad(from, texture, material, block, out var q)) return;
        var handle = lastTextureHandle;
        // Where nothing of it shows, an empty rectangle would read as no news: one pixel off the target stands for it.
        RectInt cover = default, changes = default;
        if (program.OpaqueWhereTexture && mask == SpriteMaskInteraction.None && Opaque(from, material, block)
            && culling.TryGetOpaqueTexels(handle, out var opaque) && opaque.Width >= 3 && opaque.Height >= 3)
        {
            // Pixels whose centres sample only opaque texels: a texel in from the rectangle's edge, for filtering.
            var (l, r) = Span(q.X0, q.X1, q.TxAtX0, q.TxAtX1, opaque.XMin + 1, opaque.XMax - 1);
            var (b, t) = Span(q.Y0, q.Y1, q.TyAtY0, q.TyAtY1, opaque.YMin + 1, opaque.YMax - 1);
            cover = OnTarget((int)MathF.Ceiling(l), (int)MathF.Ceiling(b), (int)MathF.Floor(r), (int)MathF.Floor(t), target);
        }
        if (culling.TryGetVisibleTexels(handle, out var visible) && visible.Width <= 0) changes = new RectInt(-2, -2, 1, 1);
        else if (culling.TryGetVisibleTexels(handle, out visible))
        {
            // Pixels that may sample a visible texel: a texel out from the box, for filtering; along an axis where the quad
            // reaches past the texture (repeated or its edge stretched), all of it.
            bool clamped = texture.WrapMode == TextureWrapMode.Clamp;
            var (l, r) = Reach(q.X0, q.X1, q.TxAtX0, q.TxAtX1, visible.XMin - 1, visible.XMax + 1, texture.Width, clamped);
            var (b, t) = Reach(q.Y0, q.Y1, q.TyAtY0, q.TyAtY1, visible.YMin - 1, visible.YMax + 1, texture.Height, clamped);
            changes = OnTarget((int)MathF.Floor(l) - 1, (int)MathF.Floor(b) - 1, (int)MathF.Ceiling(r) + 1, (int)MathF.Ceiling(t) + 1, target);
            if (changes.Width <= 0) changes = new RectInt(-2, -2, 1, 1);
        }
        if (cover.Width > 0 || changes.Width > 0) culling.NextDraw(cover, changes);
    }

    // A quad whose picture shows in only part of it (a round picture, wide clear margins) is cut to the polygon where a
    // pixel may sample a texel that is not clear: under the blends of a shader clear where its texture is, the fragments
    // left out change nothing, but a software rasteriser shades them all. The polygon is the quad inside the octagon of
    // the picture's visible texels (their box and diagonals) grown by the reach of filtering and half a texel more. Only
    // where the quad is one plane of its vertices' values (no perspective across it) and samples inside its texture, and
    // where the cut saves enough pixels; vertices on the quad's own edges keep those edges' exact lines.
    private static void CutClearCorners(GeometrySink from, ICoverCulling culling, Texture texture, Material material, MaterialPropertyBlock? block)
    {
        if (from.VertexCount != 4 || from.IndexCount != 6 || SamplesFarther(texture)) return;
        var handle = lastTextureHandle;
        if (!culling.TryGetVisibleTexels(handle, out var box) || box.Width <= 0 || !culling.TryGetVisibleDiagonals(handle, out var d)) return;
        float tw = texture.Width, th = texture.Height;
        // Repeated, a sample within half a texel of an edge filters with the texel across the texture.
        if (texture.WrapMode != TextureWrapMode.Clamp && (box.XMin < 1 || box.YMin < 1 || box.XMax > tw - 1 || box.YMax > th - 1)) return;
        var v = from.Vertices;
        var ix = from.Indices;
        int missingA = Missing(ix[0], ix[1], ix[2]), missingB = Missing(ix[3], ix[4], ix[5]);
        if (missingA < 0 || missingB < 0 || missingA == missingB) return;
        var st = Lookup(ShaderProperties.MainTexStId, material, block, new Vector4(1f, 1f, 0f, 0f));
        var scale = new Vector2(st.X * tw, st.Y * th);
        var offset = new Vector2(st.Z * tw, st.W * th);
        // Around the quad: one end of the shared diagonal, the corner only the second triangle holds, the other end, the
        // corner only the first holds.
        int p = -1, q = -1;
        for (int i = 0; i < 4; i++)
            if (i != missingA && i != missingB)
            {
                if (p < 0) p = i;
                else q = i;
            }
        Span<DrawVertex> ring = stackalloc DrawVertex[16], next = stackalloc DrawVertex[16];
        ring[0] = v[p]; ring[1] = v[missingA]; ring[2] = v[q]; ring[3] = v[missingB];
        bool wholeTexture = true;
        for (int i = 0; i < 4; i++)
        {
            var t = ring[i].UV * scale + offset;
            // Past the texture's edge a clamped sample stretches the edge texels, which the octagon does not bound.
            if (t.X < -1e-3f || t.Y < -1e-3f || t.X > tw + 1e-3f || t.Y > th + 1e-3f) return;
            wholeTexture &= (MathF.Abs(t.X) < 1e-3f || MathF.Abs(t.X - tw) < 1e-3f) && (MathF.Abs(t.Y) < 1e-3f || MathF.Abs(t.Y - th) < 1e-3f);
        }
        Span<Vector3> planes = stackalloc Vector3[8];
        Planes(box, d, planes);
        // Most quads show the whole of their texture, and most pictures leave too little clear to cut: each texture is
        // weighed once, over a quad of its own texels.
        if (wholeTexture && !WorthCutting(handle.Id, box, d, tw, th, planes)) return;
        float quadArea = RingArea(ring[..4]);
        if (quadArea < MinCutPixels || !OnePlane(ring)) return;
        var (n, area) = Cut(ring, next, planes, scale, offset, quadArea);
        if (n < 3 || quadArea - area < EdgeShare * quadArea) return;
        ring[..n].CopyTo(from.Vertices);
        from.VertexCount = n;
        from.IndexCount = 0;
        for (int i = 1; i + 1 < n; i++) from.Triangle(0, i, i + 1);
    }

    // The octagon around a picture's visible texels as planes in texel space, each n . texel >= c (n.x, n.y, c). A visible
    // texel (i, j) is sampled from points within one texel of its centre (i + 0.5, j + 0.5) along each axis; half a texel
    // more for rounding.
    private static void Planes(RectInt box, TexelDiagonals d, Span<Vector3> planes)
    {
        planes[0] = new(1f, 0f, box.XMin - 1f); planes[1] = new(-1f, 0f, -(box.XMax + 1f));
        planes[2] = new(0f, 1f, box.YMin - 1f); planes[3] = new(0f, -1f, -(box.YMax + 1f));
        planes[4] = new(1f, 1f, d.SumMin - 1.5f); planes[5] = new(-1f, -1f, -(d.SumMax + 3.5f));
        planes[6] = new(1f, -1f, d.DifferenceMin - 2.5f); planes[7] = new(-1f, 1f, -(d.DifferenceMax + 2.5f));
    }

    // The ring (4 vertices) cut by the planes in turn, `next` the scratch; how many vertices are left (under 3: none)
    // and their area.
    private static (int Count, float Area) Cut(Span<DrawVertex> ring, Span<DrawVertex> next, ReadOnlySpan<Vector3> planes, Vector2 scale, Vector2 offset, float quadArea)
    {
        int n = 4;
        float area = quadArea;
        for (int i = 0; i < planes.Length; i++)
        {
            int m = ClipRing(ring, n, next, planes[i], scale, offset);
            if (m < 3) return (0, 0f);
            float left = RingArea(next[..m]);
            // A cut that adds a corner adds a triangle, which costs the rasteriser's setup about what some dozens of
            // fragments cost: a corner is cut only where that saves many more. By shares of the quad, which its
            // transform keeps, so that a picture growing and shrinking keeps its cuts (and its draw stays one that only
            // moved).
            if (m > n && area - left < CornerShare * quadArea) continue;
            next[..m].CopyTo(ring);
            (n, area) = (m, left);
        }
        return (n, area);
    }

    // Whether a quad of all of a texture's texels would be cut, by texture, for the shape it was weighed with.
    private static readonly Dictionary<int, (RectInt Box, TexelDiagonals Diagonals, Vector2 Size, bool Worth)> cutWorth = new();

    private static bool WorthCutting(int texture, RectInt box, TexelDiagonals d, float tw, float th, ReadOnlySpan<Vector3> planes)
    {
        var size = new Vector2(tw, th);
        if (cutWorth.TryGetValue(texture, out var known) && known.Box.Equals(box) && known.Diagonals == d && known.Size == size) return known.Worth;
        Span<DrawVertex> ring = stackalloc DrawVertex[16], next = stackalloc DrawVertex[16];
        // Texel space as the positions: UV (0, 0) to (1, 1) over (0, 0) to (tw, th).
        ring[0] = new DrawVertex(Vector3.Zero, Vector2.Zero, Color.White);
        ring[1] = new DrawVertex(new Vector3(0f, th, 0f), new Vector2(0f, 1f), Color.White);
        ring[2] = new DrawVertex(new Vector3(tw, th, 0f), Vector2.One, Color.White);
        ring[3] = new DrawVertex(new Vector3(tw, 0f, 0f), new Vector2(1f, 0f), Color.White);
        float whole = tw * th;
        var (n, area) = Cut(ring, next, planes, new Vector2(tw, th), Vector2.Zero, whole);
        bool worth = n >= 3 && whole - area >= EdgeShare * whole;
        if (cutWorth.Count > 4096) cutWorth.Clear();
        cutWorth[texture] = (box, d, size, worth);
        return worth;
    }

    // Quads of at least MinCutPixels are cut down where that leaves out a share of EdgeShare of them, each corner cut
    // off for at least CornerShare.
    private const float MinCutPixels = 2048f, EdgeShare = 0.02f, CornerShare = 0.03f;

    // The fourth vertex lies where the plane of the first three puts it, in every value a pixel interpolates (depth, w,
    // texture coordinates, colour): then any triangles over the quad interpolate as its two did.
    private static bool OnePlane(ReadOnlySpan<DrawVertex> quad)
    {
        var a = quad[0];
        var b = quad[1];
        var c = quad[2];
        var e = quad[3];
        if (a.W != b.W || a.W != c.W || a.W != e.W) return false;
        // e = a + s (b - a) + t (c - a) in the target's plane.
        float bx = b.Position.X - a.Position.X, by = b.Position.Y - a.Position.Y, cx = c.Position.X - a.Position.X, cy = c.Position.Y - a.Position.Y;
        float det = bx * cy - by * cx;
        if (MathF.Abs(det) < 1f) return false;
        float ex = e.Position.X - a.Position.X, ey = e.Position.Y - a.Position.Y;
        float s = (ex * cy - ey * cx) / det, t = (bx * ey - by * ex) / det;
        bool Near(float va, float vb, float vc, float ve, float tolerance) => MathF.Abs(va + s * (vb - va) + t * (vc - va) - ve) <= tolerance;
        return Near(a.Position.Z, b.Position.Z, c.Position.Z, e.Position.Z, 1e-4f)
            && Near(a.UV.X, b.UV.X, c.UV.X, e.UV.X, 1e-5f) && Near(a.UV.Y, b.UV.Y, c.UV.Y, e.UV.Y, 1e-5f)
            && Near(a.UV2.X, b.UV2.X, c.UV2.X, e.UV2.X, 1e-5f) && Near(a.UV2.Y, b.UV2.Y, c.UV2.Y, e.UV2.Y, 1e-5f)
            && Near(a.Color.R, b.Color.R, c.Color.R, e.Color.R, 1e-4f) && Near(a.Color.G, b.Color.G, c.Color.G, e.Color.G, 1e-4f)
            && Near(a.Color.B, b.Color.B, c.Color.B, e.Color.B, 1e-4f) && Near(a.Color.A, b.Color.A, c.Color.A, e.Color.A, 1e-4f);
    }

    // The part of a convex ring of vertices on the side of a plane in texel space where n . texel >= c (plane: n.x, n.y,
    // c), into `into`; its count. A vertex made on an edge takes the edge's values at that point; on an edge along an
    // axis of the target it keeps the edge's coordinate exactly, so that pixel centres on the quad's edge stay as they were.
    private static int ClipRing(ReadOnlySpan<DrawVertex> ring, int count, Span<DrawVertex> into, Vector3 plane, Vector2 scale, Vector2 offset)
    {
        float Side(in DrawVertex v)
        {
            var t = v.UV * scale + offset;
            return plane.X * t.X + plane.Y * t.Y - plane.Z;
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var a = ref ring[i];
            ref readonly var b = ref ring[(i + 1) % count];
            float fa = Side(a), fb = Side(b);
            if (fa >= 0f) into[n++] = a;
            if ((fa >= 0f) == (fb >= 0f)) continue;
            float k = fa / (fa - fb);
            var m = new DrawVertex(Vector3.Lerp(a.Position, b.Position, k), Vector2.Lerp(a.UV, b.UV, k), Color.Lerp(a.Color, b.Color, k), Vector2.Lerp(a.UV2, b.UV2, k), a.W);
            if (a.Position.X == b.Position.X) m.Position.X = a.Position.X;
            if (a.Position.Y == b.Position.Y) m.Position.Y = a.Position.Y;
            into[n++] = m;
        }
        return n;
    }

    // The area in target pixels of a convex ring of vertices.
    private static float RingArea(ReadOnlySpan<DrawVertex> ring)
    {
        float twice = 0f;
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i].Position;
            var b = ring[(i + 1) % ring.Length].Position;
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) / 2f;
    }

    // Mip levels and slanted (anisotropic) filtering sample farther than a texel from where they are asked: what a draw
    // covers or changes cannot be told from its texels.
    private static bool SamplesFarther(Texture texture) => texture is Texture2D { MipChain: true } || texture.AnisoLevel > 1;

    private static RectInt OnTarget(int l, int b, int r, int t, (int Width, int Height) target)
    {
        l = Math.Max(l, 0); b = Math.Max(b, 0); r = Math.Min(r, target.Width); t = Math.Min(t, target.Height);
        return r > l && t > b ? new RectInt(l, b, r - l, t - b) : default;
    }

    // The vertex colours and _Color (block, material, globals) are fully opaque.
    private static bool Opaque(GeometrySink from, Material material, MaterialPropertyBlock? block)
    {
        if (Lookup(ShaderProperties.ColorId, material, block, Vector4.One).W < 1f) return false;
        for (int i = 0; i < from.VertexCount; i++) if (from.Vertices[i].Color.A < 1f) return false;
        return true;
    }

    // Four vertices on the corners of a box of the target, split on a diagonal, u following x alone and v following y
    // alone; the texel coordinates as the sprite stage samples them (the UVs scaled and offset by _MainTex_ST).
    private static bool TryQuad(GeometrySink from, Texture texture, Material material, MaterialPropertyBlock? block, out QuadOnTarget q)
    {
        q = default;
        if (from.VertexCount != 4 || from.IndexCount != 6) return false;
        var v = from.Vertices;
        float x0 = v[0].Position.X, y0 = v[0].Position.Y, x1 = x0, y1 = y0;
        for (int i = 0; i < 4; i++)
        {
            if (v[i].W != v[0].W) return false;
            x0 = MathF.Min(x0, v[i].Position.X); x1 = MathF.Max(x1, v[i].Position.X);
            y0 = MathF.Min(y0, v[i].Position.Y); y1 = MathF.Max(y1, v[i].Position.Y);
        }
        if (x1 - x0 < 1f || y1 - y0 < 1f) return false;
        const float Near = 1e-3f;
        float uAtX0 = 0, uAtX1 = 0, vAtY0 = 0, vAtY1 = 0;
        int corners = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = v[i].Position;
            bool left = MathF.Abs(p.X - x0) < Near, right = MathF.Abs(p.X - x1) < Near, bottom = MathF.Abs(p.Y - y0) < Near, top = MathF.Abs(p.Y - y1) < Near;
            if (!(left || right) || !(bottom || top)) return false;
            corners |= 1 << ((right ? 1 : 0) | (top ? 2 : 0));
            if (!Agrees(ref uAtX0, ref uAtX1, right, v[i].UV.X, i, v, true) || !Agrees(ref vAtY0, ref vAtY1, top, v[i].UV.Y, i, v, false)) return false;
        }
        if (corners != 0b1111 || !SplitOnADiagonal(from, v)) return false;
        var st = Lookup(ShaderProperties.MainTexStId, material, block, new Vector4(1f, 1f, 0f, 0f));
        float tw = texture.Width, th = texture.Height;
        q = new QuadOnTarget
        {
            X0 = x0, X1 = x1, Y0 = y0, Y1 = y1,
            TxAtX0 = (uAtX0 * st.X + st.Z) * tw, TxAtX1 = (uAtX1 * st.X + st.Z) * tw,
            TyAtY0 = (vAtY0 * st.Y + st.W) * th, TyAtY1 = (vAtY1 * st.Y + st.W) * th,
        };
        return true;
    }

    // Where along [p0, p1] the texel coordinate lies in [lo, hi], or all of it when the quad samples past the texture's
    // own texels there (a repeat, or a clamped edge stretched).
    private static (float From, float To) Reach(float p0, float p1, float t0, float t1, float lo, float hi, int size, bool clamped)
    {
        float tMin = MathF.Min(t0, t1), tMax = MathF.Max(t0, t1);
        // Within half a texel of an edge a sample filters with the texel across it: the opposite edge's when repeated.
        bool pastEdge = tMin < 0f || tMax > size || (!clamped && (lo <= 0f || hi >= size));
        if (pastEdge || tMax - tMin < 1e-3f) return (p0, p1);
        return Span(p0, p1, t0, t1, lo, hi);
    }

    // The stretch of [p0, p1] where the texel coordinate (t0 at p0, t1 at p1, linear between) lies in [lo, hi].
    private static (float From, float To) Span(float p0, float p1, float t0, float t1, float lo, float hi)
    {
        if (hi <= lo || MathF.Abs(t1 - t0) < 1e-6f) return (0f, 0f);
        float a = p0 + (lo - t0) / (t1 - t0) * (p1 - p0), b = p0 + (hi - t0) / (t1 - t0) * (p1 - p0);
        if (a > b) (a, b) = (b, a);
        return (MathF.Max(a, p0), MathF.Min(b, p1));
    }

    // Records a vertex's texture coordinate for its side of the quad; false when another vertex of that side gave another.
    private static bool Agrees(ref float atLow, ref float atHigh, bool high, float value, int index, DrawVertex[] v, bool horizontal)
    {
        for (int j = 0; j < index; j++)
        {
            var q = v[j].Position;
            bool sameSide = horizontal ? MathF.Abs(q.X - v[index].Position.X) < 1e-3f : MathF.Abs(q.Y - v[index].Position.Y) < 1e-3f;
            if (sameSide) return MathF.Abs((horizontal ? v[j].UV.X : v[j].UV.Y) - value) < 1e-6f;
        }
        if (high) atHigh = value;
        else atLow = value;
        return true;
    }

    // The two triangles are the halves of the quad: each leaves out one corner, and those two are opposite.
    private static bool SplitOnADiagonal(GeometrySink from, DrawVertex[] v)
    {
        var ix = from.Indices;
        int missingA = Missing(ix[0], ix[1], ix[2]), missingB = Missing(ix[3], ix[4], ix[5]);
        if (missingA < 0 || missingB < 0 || missingA == missingB) return false;
        var (a, b) = (v[missingA].Position, v[missingB].Position);
        return MathF.Abs(a.X - b.X) >= 1e-3f && MathF.Abs(a.Y - b.Y) >= 1e-3f;
    }

    private static int Missing(int a, int b, int c)
    {
        if (a == b || b == c || a == c || (uint)a > 3 || (uint)b > 3 || (uint)c > 3) return -1;
        return 6 - a - b - c;
    }

    // A property as the draw reads it: the block's, the material's, the global one, else the shader's default.
    private static Vector4 Lookup(int id, Material material, MaterialPropertyBlock? block, Vector4 otherwise)
    {
        ShaderProperties.Entry e = default;
        return (block is not null && block.TryGet(id, out e)) || material.Properties.TryGet(id, out e) || Shader.Globals.TryGet(id, out e) ? e.Value : otherwise;
    }

    /// <summary>The tint's alpha is zero: every vertex's, or (where the shader reads it) the material's colour (or the
    /// block's, or the global one).</summary>
    private static bool IsClear(GeometrySink from, Material material, MaterialPropertyBlock? block, bool byColor)
    {
        int id = ShaderProperties.ColorId;
        ShaderProperties.Entry e = default;
        if (byColor && ((block is not null && block.TryGet(id, out e)) || material.Properties.TryGet(id, out e) || Shader.Globals.TryGet(id, out e))
            && e.Value.W <= 0f) return true;
        var vertices = from.Vertices;
        for (int i = 0; i < from.VertexCount; i++)
            if (vertices[i].Color.A > 0f) return false;
        return from.VertexCount > 0;
    }

    /// <summary>The next draw starts a new batch (target, camera or outside state changed).</summary>
    internal static void EndBatch()
    {
        lastMaterial = null;
        lastTexture = null;
        lastHadBlock = true;
    }

    private static void CollectValues(IGraphicsDevice device, Material material, MaterialPropertyBlock? block, Shader program)
    {
        valueCount = 0;
        Add(device, material.Properties, block);
        if (block is not null) Add(device, block, null);
        // Globals fill what the material and block leave unset.
        foreach (var kv in Shader.Globals.Entries)
        {
            if (kv.Key == ShaderProperties.MainTexId) continue; // bound as texture0
            var name = Shader.PropertyName(kv.Key);
            if (Has(name)) continue;
            var e = kv.Value;
            Push(new ShaderValue(name, e.Kind, e.Value, TextureOf(device, e), e.Matrix));
        }
        // The defaults every simple shader reads.
        if (!Has("_Color")) Push(new ShaderValue("_Color", ShaderValueKind.Color, Vector4.One, default));
        if (!Has("_MainTex_ST")) Push(new ShaderValue("_MainTex_ST", ShaderValueKind.Vector, new Vector4(1f, 1f, 0f, 0f), default));
        Push(new ShaderValue(ShaderCamera.PixelToWorldName, ShaderValueKind.Matrix, Vector4.Zero, default, pixelToWorld));
        // A texture left unset reads white, never whatever the unit held last.
        var samplers = program.Samplers;
        for (int i = 0; i < samplers.Length; i++)
            if (!Has(samplers[i])) Push(new ShaderValue(samplers[i], ShaderValueKind.Texture, Vector4.Zero, Texture.WhiteTexture.Prepare(device)));
    }

    private static void Add(IGraphicsDevice device, ShaderProperties props, ShaderProperties? overriddenBy)
    {
        foreach (var kv in props.Entries)
        {
            if (overriddenBy is not null && overriddenBy.Entries.ContainsKey(kv.Key)) continue;
            if (kv.Key == ShaderProperties.MainTexId) continue; // bound as texture0
            var e = kv.Value;
            Push(new ShaderValue(Shader.PropertyName(kv.Key), e.Kind, e.Value, TextureOf(device, e)));
        }
    }

    /// <summary>The device texture of a texture value; one set to nothing (or destroyed) reads white, as an unset one
    /// does, never whatever the unit held last (a mask left empty would take the picture itself as its mask).</summary>
    private static TextureHandle TextureOf(IGraphicsDevice device, ShaderProperties.Entry e)
    {
        if (e.Kind != ShaderValueKind.Texture) return default;
        return (e.Texture.IsAlive() ? e.Texture! : Texture.WhiteTexture).Prepare(device);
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
        var replacement = cam.ReplacementShader;
        var replacementTag = cam.ReplacementTag;
        string? wantedTag = replacement is not null && !string.IsNullOrEmpty(replacementTag) ? replacement.FindTag(replacementTag, true) : null;
        maskedItems = 0;
        var projection = cam.Projection;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !r.DrawsColour) continue;
            var so = r.SceneObject;
            if ((mask & (1 << so.Layer)) == 0) continue;
            int parts = r.DrawCount;
            if (parts == 0) continue;
            if (!Camera.InView(r.Bounds, worldToCamera, projection)) continue;
            int layer = r.SortingLayerValue;
            float distance = Vector3.Dot(r.Transform.Position - origin, forward);
            var interaction = r.MaskClipping;
            if (interaction != SpriteMaskInteraction.None) maskedItems += parts;
            for (int p = 0; p < parts; p++)
            {
                var m = r.MaterialFor(p);
                if (!ReplacementDraws(m, replacement, replacementTag, wantedTag)) continue;
                items.Add(new DrawItem
                {
                    Renderer = r,
                    Part = p,
                    Material = m,
                    Replacement = replacement,
                    Layer = layer,
                    Order = r.SortingOrder,
                    Queue = m.RenderQueue,
                    Distance = distance,
                    Id = r.InstanceId,
                    Mask = interaction,
                    Gathered = items.Count,
                });
            }
        }
    }

    // The draw order is kept between passes, for each camera: the renderers seen in the same sequence as last time take
    // the places they had, and only what moved, came or changed its keys is moved to where it now belongs (an insertion
    // sort, a pass over the list when little changed). The result is the one order CompareDraws defines (its keys end in
    // the renderer's id and part, so no two draws tie): the same as sorting the whole list afresh.
    internal sealed class KeptOrder
    {
        internal Renderer[] Renderers = Array.Empty<Renderer>();
        internal int[] Parts = Array.Empty<int>();
        // For each draw of the last gather, its place in the last order.
        internal int[] Ranks = Array.Empty<int>();
        internal int Count;
    }

    private static DrawItem[] placed = new DrawItem[64];
    private static int[] slots = new int[64];
    private static readonly Dictionary<(Renderer, int), int> lastRanks = new();

    /// <summary>Passes that ordered their draws from the kept order, the sequence of renderers as it was (the others
    /// found each draw's last place by its renderer, or sorted it whole when too much had moved).</summary>
    internal static long OrdersFromKept { get; private set; }

    /// <summary>Each pass's order is also worked out afresh (a whole sort) and compared: for tests and debug builds.</summary>
    internal static bool CheckOrder { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>Passes whose kept order differed from the whole sort (with CheckOrder).</summary>
    internal static long OrderMismatches { get; private set; }

    private static void PutInOrder(Camera cam)
    {
        var kept = cam.KeptDrawOrder ??= new KeptOrder();
        int n = items.Count;
        if (placed.Length < n) placed = new DrawItem[Math.Max(n, 2 * placed.Length)];
        bool sameSequence = n == kept.Count;
        for (int i = 0; i < n && sameSequence; i++)
            sameSequence = ReferenceEquals(items[i].Renderer, kept.Renderers[i]) && items[i].Part == kept.Parts[i];
        if (sameSequence)
        {
            OrdersFromKept++;
            for (int i = 0; i < n; i++) placed[kept.Ranks[i]] = items[i];
        }
        else PlaceByRenderer(kept, n);
        if (!InsertionSort(placed.AsSpan(0, n))) Array.Sort(placed, 0, n, DrawComparer.Instance);
        for (int i = 0; i < n; i++) items[i] = placed[i];
        Array.Clear(placed, 0, n);
        if (CheckOrder) CompareWithWholeSort(cam);
        Keep(kept, n);
    }

    // Draws of renderers met last pass in their old places, in that order, the new ones after them.
    private static void PlaceByRenderer(KeptOrder kept, int n)
    {
        lastRanks.Clear();
        for (int i = 0; i < kept.Count; i++) lastRanks[(kept.Renderers[i], kept.Parts[i])] = kept.Ranks[i];
        if (slots.Length < kept.Count) slots = new int[Math.Max(kept.Count, 2 * slots.Length)];
        var slot = slots.AsSpan(0, kept.Count);
        slot.Fill(-1);
        for (int i = 0; i < n; i++)
            if (lastRanks.TryGetValue((items[i].Renderer, items[i].Part), out int rank)) slot[rank] = 0;
        // Old places in order, closed up over the draws gone; the newcomers after them.
        int at = 0;
        for (int r = 0; r < slot.Length; r++) slot[r] = slot[r] == 0 ? at++ : -1;
        int next = at;
        for (int i = 0; i < n; i++)
        {
            if (lastRanks.TryGetValue((items[i].Renderer, items[i].Part), out int rank)) placed[slot[rank]] = items[i];
            else placed[next++] = items[i];
        }
        lastRanks.Clear();
    }

    // Sorts a list that is mostly in order; false when so much moved that a whole sort costs less (it then stops).
    private static bool InsertionSort(Span<DrawItem> list)
    {
        long budget = 8L * list.Length + 64;
        for (int i = 1; i < list.Length; i++)
        {
            if (CompareDraws(list[i - 1], list[i]) <= 0) continue;
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && CompareDraws(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
                if (--budget < 0)
                {
                    list[j + 1] = item;
                    return false;
                }
            }
            list[j + 1] = item;
        }
        return true;
    }

    private static void Keep(KeptOrder kept, int n)
    {
        if (kept.Renderers.Length < n)
        {
            int size = Math.Max(n, 2 * kept.Renderers.Length);
            kept.Renderers = new Renderer[size];
            kept.Parts = new int[size];
            kept.Ranks = new int[size];
        }
        else Array.Clear(kept.Renderers, n, kept.Count > n ? kept.Count - n : 0);
        for (int k = 0; k < n; k++)
        {
            var item = items[k];
            kept.Renderers[item.Gathered] = item.Renderer;
            kept.Parts[item.Gathered] = item.Part;
            kept.Ranks[item.Gathered] = k;
        }
        kept.Count = n;
    }

    private static readonly List<DrawItem> reference = new();

    // The reference: the whole list sorted afresh, compared draw by draw.
    private static void CompareWithWholeSort(Camera cam)
    {
        reference.Clear();
        reference.AddRange(items);
        reference.Sort(drawOrder);
        for (int i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(reference[i].Renderer, items[i].Renderer) && reference[i].Part == items[i].Part) continue;
            OrderMismatches++;
            EngineLog.Error($"The kept draw order of camera '{cam.Name}' differs from the whole sort at draw {i}: "
                + $"'{items[i].Renderer.Name}' part {items[i].Part} where '{reference[i].Renderer.Name}' part {reference[i].Part} belongs.");
            items.Clear();
            items.AddRange(reference);
            break;
        }
        reference.Clear();
    }

    private sealed class DrawComparer : IComparer<DrawItem>
    {
        internal static readonly DrawComparer Instance = new();
        public int Compare(DrawItem a, DrawItem b) => CompareDraws(a, b);
    }

    // With a tag, a replacement shader draws only the materials that give that tag (their override tags, then
    // their shader and its fallbacks) the value the replacement shader gives it; without one, every material.
    private static bool ReplacementDraws(Material m, Shader? replacement, string? tag, string? wanted)
    {
        if (replacement is null || string.IsNullOrEmpty(tag)) return true;
        return !string.IsNullOrEmpty(wanted) && m.GetTag(tag, true) == wanted;
    }

    // Sprite masks (see the header).

    private const string MaskTextureName = "_SpriteMaskTex";
    private const string MaskParamsName = "_SpriteMaskParams";

    private struct MaskTarget
    {
        public IGraphicsDevice Device;
        public RenderTargetHandle Handle;
        public int Width, Height, UsedFrame;
    }

    // Targets of the sizes cameras drew masks at lately: cameras of different target sizes keep one each.
    private const int MaxMaskTargets = 4;
    private static readonly List<MaskTarget> maskTargets = new();
    private static readonly List<SpriteMask> cameraMasks = new();
    private static readonly Dictionary<Shader, Shader> maskedShaders = new();
    private static Shader? coverageShader;
    private static bool anyCustomRange, coverageValid, coverageAny;
    private static int coverageOrder;
    private static TextureHandle coverageTexture;
    private static Vector2 coverageTexel;

    /// <summary>The masks the camera sees, into cameraMasks; false when there are none.</summary>
    private static bool CollectMasks(Camera cam)
    {
        cameraMasks.Clear();
        anyCustomRange = false;
        coverageValid = false;
        var all = SpriteMask.Active;
        int culling = cam.CullingMask;
        for (int i = 0; i < all.Count; i++)
        {
            var m = all[i];
            if (!m.CountsFor(culling)) continue;
            cameraMasks.Add(m);
            anyCustomRange |= m.IsCustomRangeActive;
        }
        return cameraMasks.Count > 0;
    }

    /// <summary>Makes the mask texture hold the coverage of the masks that clip a renderer of that sorting order,
    /// drawing it only when it is not already there; false when no mask clips it.</summary>
    private static bool PrepareCoverage(IGraphicsDevice device, RenderTargetHandle cameraTarget, int order)
    {
        if (coverageValid && (!anyCustomRange || SameMasks(coverageOrder, order))) return coverageAny;
        coverageValid = true;
        coverageOrder = order;
        coverageAny = false;
        for (int i = 0; i < cameraMasks.Count && !coverageAny; i++) coverageAny = cameraMasks[i].Affects(order);
        if (!coverageAny) return false;

        var (w, h) = device.TargetSize;
        var handle = MaskTargetFor(device, w, h);
        EndBatch();
        device.SetRenderTarget(handle);
        device.Clear(new Rect(0f, 0f, w, h), true, Color.Clear, false);
        coverageShader ??= Shader.FromSource(CoverageSource);
        var program = coverageShader.Prepare(device, "");
        // Masks of one texture in a row share a draw; each carries its own cutoff per vertex.
        sink.Reset();
        Texture? texture = null;
        for (int i = 0; i < cameraMasks.Count; i++)
        {
            var m = cameraMasks[i];
            if (!m.Affects(order)) continue;
            var t = m.Sprite!.Texture;
            if (texture is not null && !ReferenceEquals(t, texture)) DrawCoverage(device, program, texture);
            texture = t;
            m.WriteGeometry(sink);
        }
        if (texture is not null) DrawCoverage(device, program, texture);
        device.SetRenderTarget(cameraTarget);
        EndBatch();
        coverageTexture = handle.Texture;
        coverageTexel = new Vector2(1f / w, 1f / h);
        return true;
    }

    private static void DrawCoverage(IGraphicsDevice device, ShaderHandle program, Texture texture)
    {
        if (sink.IndexCount > 0)
        {
            batchNumber++;
            statBatches++;
            var state = new DrawState(batchNumber, program, texture.Prepare(device), BlendMode.Off, ReadOnlySpan<ShaderValue>.Empty);
            device.DrawTriangles(state, sink.Vertices.AsSpan(0, sink.VertexCount), sink.Indices.AsSpan(0, sink.IndexCount));
            statTriangles += sink.IndexCount / 3;
        }
        sink.Reset();
    }

    // Renderers of two orders are clipped alike when every ranged mask takes both or neither.
    private static bool SameMasks(int a, int b)
    {
        if (a == b) return true;
        for (int i = 0; i < cameraMasks.Count; i++)
            if (cameraMasks[i].Affects(a) != cameraMasks[i].Affects(b)) return false;
        return true;
    }

    private static RenderTargetHandle MaskTargetFor(IGraphicsDevice device, int width, int height)
    {
        int frame = Time.FrameCount;
        int oldest = -1;
        for (int i = maskTargets.Count - 1; i >= 0; i--)
        {
            var t = maskTargets[i];
            if (t.Device != device)
            {
                // Made on a device that has been replaced: its targets went with it.
                maskTargets.RemoveAt(i);
                continue;
            }
            if (t.Width == width && t.Height == height)
            {
                t.UsedFrame = frame;
                maskTargets[i] = t;
                return t.Handle;
            }
        }
        for (int i = 0; i < maskTargets.Count; i++)
            if (oldest < 0 || maskTargets[i].UsedFrame < maskTargets[oldest].UsedFrame) oldest = i;
        if (maskTargets.Count >= MaxMaskTargets)
        {
            device.DestroyRenderTarget(maskTargets[oldest].Handle);
            maskTargets.RemoveAt(oldest);
        }
        var handle = device.CreateRenderTarget(width, height, FilterMode.Point, TextureWrapMode.Clamp);
        maskTargets.Add(new MaskTarget { Device = device, Handle = handle, Width = width, Height = height, UsedFrame = frame });
        return handle;
    }

    /// <summary>The shader drawn through by masked renderers: the original with a mask test in front of its fragment stage.</summary>
    internal static Shader MaskedVariant(Shader shader)
    {
        if (maskedShaders.TryGetValue(shader, out var masked)) return masked;
        // The original's main is renamed by the preprocessor, so any shader (keywords included) keeps its own
        // look and only gains the test; a shader declared in content needs nothing written for masks.
        var optional = shader.FindTag(Shader.OptionalTexturesTag, false) is { } o ? $"#tag {Shader.OptionalTexturesTag} {o}\n" : "";
        var text = $"#shader \"{shader.Name} (sprite mask)\"\n#queue {shader.RenderQueue}\n#blend {shader.Blend}\n{optional}#vertex\n{shader.VertexSource}\n"
            + $"#fragment\n#define main spriteMaskedMain_\n{shader.FragmentSource}\n#undef main\n{MaskTestSource}";
        masked = Shader.FromSource(text);
        maskedShaders[shader] = masked;
        return masked;
    }

    internal static void ResetMasking()
    {
        maskTargets.Clear();
        cameraMasks.Clear();
        maskedShaders.Clear();
        coverageShader = null;
        coverageValid = false;
        lastMask = SpriteMaskInteraction.None;
    }

    // _SpriteMaskParams: x, y the size of a mask texel in UV (1 / target size), z the interaction (1 inside, 2 outside).
    // The mask texture has the target's pixels, so the fragment's own pixel position finds its texel.
    private const string MaskTestSource = """
        uniform sampler2D _SpriteMaskTex;
        uniform vec4 _SpriteMaskParams;
        void main() {
            bool covered = texture(_SpriteMaskTex, gl_FragCoord.xy * _SpriteMaskParams.xy).r > 0.5;
            if (covered != (_SpriteMaskParams.z < 1.5)) discard;
            spriteMaskedMain_();
        }
        """;

    // Coverage: white where the mask sprite's alpha is above the cutoff, nothing elsewhere, so masks drawn over
    // each other make their union. The device normalises the second coordinate pair on its way (it travels as a
    // normal), so the cutoff rides in its direction: (cos, sin) of cutoff times a quarter turn.
    private const string CoverageSource = """
        #shader "Hidden/SpriteMaskCoverage"
        #queue 3000
        #blend off
        #vertex
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 uv;
        out float cutoff;
        void main() {
            uv = vertexTexCoord;
            cutoff = atan(vertexNormal.y, vertexNormal.x) / 1.5707964;
            float w = vertexPosition.z > 0.0 ? vertexPosition.z : 1.0;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0) * w;
        }
        #fragment
        in vec2 uv;
        in float cutoff;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            if (texture(texture0, uv).a <= cutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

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
