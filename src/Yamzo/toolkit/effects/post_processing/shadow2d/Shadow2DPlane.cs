// A shadow plane: its own camera renders the plane's casters, in their shadow pose and with the
// replacement shader, into a texture the size of the screen rectangle that holds their shadows
// (within the plane's resolution budget), shown on a quad over that rectangle at the plane's depth
// (texture mode); in filter mode the camera draws straight into the frame. While its camera renders,
// the plane leaves its parent, the casters take their shadow poses and the quad moves out of the
// camera's sight; all of it is undone after that render.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D;

public sealed class Shadow2DPlane : Behaviour
{
    public bool UseRenderTexture = true;
    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>At most 1: that fraction of the screen's larger side in pixels; above 1: a pixel count.</summary>
    public float MaxResolution = 1f;
    public bool Fullscreen;
    public Shader? CasterShader;
    public string? CasterShaderTag;

    private static readonly List<Shadow2DPlane> instances = new();

    static Shadow2DPlane() => EngineLoop.AddResetAction(instances.Clear);

    private readonly List<Shadow2DCaster> casters = new();
    private Camera? planeCamera;
    private MeshFilter? planeMeshFilter;
    private MeshRenderer? planeRenderer;
    private readonly Vector3[] planeVertices = new Vector3[4];
    private Transform? savedParent;
    private Texture2D? texture2D;
    private RenderTexture? renderTexture;
    private Material? texturedMaterial, filterMaterial;
    private Action<Camera>? preCull, postRender;
    private Transform cachedTransform = null!;

    public bool use_rt { get => UseRenderTexture; set => UseRenderTexture = value; }

    public Camera? Camera => planeCamera;
    public Mesh? PlaneMesh => planeMeshFilter.IsAlive() ? planeMeshFilter!.SharedMesh : null;
    public MeshRenderer? PlaneRenderer => planeRenderer;
    public RenderTexture? RenderTexture => renderTexture;
    public Texture2D? Texture2D => texture2D;
    public IReadOnlyCollection<Shadow2DCaster> Casters => casters;
    /// <summary>The quad's corners in the plane's space: lower-left, upper-left, upper-right, lower-right.</summary>
    public ReadOnlySpan<Vector3> PlaneVertices => planeVertices;

    /// <summary>The first live plane whose object has that name, else null.</summary>
    public static Shadow2DPlane? Find(string name)
    {
        foreach (var p in instances)
            if (p.IsAlive() && p.SceneObject.Name == name) return p;
        return null;
    }

    public void AddCaster(Shadow2DCaster caster)
    {
        if (!casters.Contains(caster)) casters.Add(caster);
    }

    public void RemoveCaster(Shadow2DCaster caster) => casters.Remove(caster);

    protected override void Awake()
    {
        cachedTransform = Transform;
        instances.Add(this);
        Setup();
    }

    protected override void OnEnable()
    {
        preCull ??= c => { if (ReferenceEquals(c, planeCamera)) OnPlanePreCull(); };
        postRender ??= c => { if (ReferenceEquals(c, planeCamera)) OnPlanePostRender(); };
        Camera.OnPreCull += preCull;
        Camera.OnPostRender += postRender;
        Shadow2DManager.Instance?.AddPlane(this);
    }

    protected override void OnDisable()
    {
        Camera.OnPreCull -= preCull;
        Camera.OnPostRender -= postRender;
        if (Shadow2DManager.Exists) Shadow2DManager.Instance?.RemovePlane(this);
    }

    protected override void OnDestroy()
    {
        instances.Remove(this);
        if (Shadow2DManager.Exists) Shadow2DManager.Instance?.RemovePlane(this);
        ReleaseTextures();
        texturedMaterial = texturedMaterial.Dispose();
        filterMaterial = filterMaterial.Dispose();
        if (planeRenderer.IsAlive() && !ReferenceEquals(planeRenderer!.SceneObject, SceneObject)) EngineObject.Destroy(planeRenderer.SceneObject);
        else if (planeRenderer.IsAlive()) EngineObject.Destroy(planeRenderer);
    }

    // The camera, the quad and the two materials (the texture waits for a size).
    private void Setup()
    {
        planeCamera = GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        if (planeMeshFilter.IsAlive()) return;
        var manager = Shadow2DManager.Instance;
        texturedMaterial ??= MakeMaterial(manager?.PlaneShader, Shadow2DManager.PlaneShaderName, "Shadow plane");
        filterMaterial ??= MakeMaterial(manager?.FilterShader, Shadow2DManager.FilterShaderName, "Shadow filter");
        planeMeshFilter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        var mesh = MeshSpriteHelper.SpriteMesh(new Rect(-1f, -1f, 2f, 2f), false);
        mesh.Name = "Shadow plane quad";
        planeMeshFilter.SharedMesh = mesh;
        planeRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        planeRenderer.SharedMaterial = texturedMaterial;
    }

    private static Material MakeMaterial(Shader? shader, string name, string materialName) =>
        new(shader.IsAlive() ? shader! : Shader.Find(name)) { Name = materialName, HideFlags = HideFlags.DontSave };

    /// <summary>The manager's per-frame step for this plane: whether it shows shadows this frame; when it does, its
    /// camera covers their screen rectangle, its texture has the budgeted size and the quad has its material.</summary>
    internal bool UpdatePlane(Shadow2DManager manager, Camera main, float zMin, float zMax)
    {
        Setup();
        bool filter = manager.AsFilter;
        int count = Fullscreen || filter ? -1 : 0;
        float alpha = filter ? ShadowColor.A : 1f;
        float zPlane = cachedTransform.Position.Z;
        var matrix = main.WorldToCameraMatrix * main.ProjectionMatrix;
        var bounds = default(Bounds);
        bool any = false;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (c.IsAlive() && c.IsShadowPossible(zMin, zMax, zPlane, alpha, manager, ref bounds, ref count, matrix)) any = true;
        }
        float w = main.PixelWidth, h = main.PixelHeight;
        var rect = count == -1 ? main.PixelRect : ProjectToScreenBounds(bounds, w, h);
        bool visible = any && rect.Width > 0.5f && rect.Height > 0.5f;
        planeCamera!.Enabled = visible;
        planeRenderer!.Enabled = visible;
        if (!visible) return false;

        if (count != -1)
        {
            float s = main.OrthographicSize;
            planeCamera.ProjectionMatrix = OffCentreOrthographic(
                (rect.XMin / w * 2f - 1f) * s * w / h, (rect.XMax / w * 2f - 1f) * s * w / h,
                (rect.YMin / h * 2f - 1f) * s, (rect.YMax / h * 2f - 1f) * s, 0f, manager.ShadowSpaceDepth);
        }
        var size = TextureSize(ScreenLargerSide(), MaxResolution, rect.Width, rect.Height);
        SetupTexture(size.X, size.Y, filter);
        float localZ = cachedTransform.LocalPosition.Z;
        cachedTransform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        var local = cachedTransform.LocalPosition;
        cachedTransform.LocalPosition = new Vector3(local.X, local.Y, localZ);

        var material = filter ? filterMaterial! : texturedMaterial!;
        planeRenderer.SharedMaterial = material;
        material.Color = ShadowColor;
        return true;
    }

    /// <summary>The pixel rectangle (clamped to the W × H view) that bounds given in normalised device coordinates cover.</summary>
    public static Rect ProjectToScreenBounds(Bounds bounds, float w, float h)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        float left = MathF.Max(MathF.Floor((c.X - e.X + 1f) * w / 2f), 0f);
        float bottom = MathF.Max(MathF.Floor((c.Y - e.Y + 1f) * h / 2f), 0f);
        float right = MathF.Min(MathF.Ceiling((c.X + e.X + 1f) * w / 2f), w);
        float top = MathF.Min(MathF.Ceiling((c.Y + e.Y + 1f) * h / 2f), h);
        return Rect.MinMaxRect(left, bottom, right, top);
    }

    /// <summary>The texture budget in pixels: MaxResolution as a fraction (at most 1) of, or a count (above 1) capped at, the larger side.</summary>
    public static int ResolutionBudget(int largerSide, float maxResolution)
    {
        float r = maxResolution > 1f ? maxResolution : maxResolution * largerSide;
        return (int)MathF.Ceiling(MathF.Min(r, largerSide));
    }

    /// <summary>The texture size for a rectangle: its shape kept, its larger side at most the budget.</summary>
    public static Vector2Int TextureSize(int largerSide, float maxResolution, float rectWidth, float rectHeight)
    {
        int budget = ResolutionBudget(largerSide, maxResolution);
        int w = (int)MathF.Ceiling(rectWidth), h = (int)MathF.Ceiling(rectHeight);
        int longest = Math.Max(w, h);
        if (longest <= 0) return new Vector2Int(0, 0);
        int b = Math.Min(budget, longest);
        // b · w / longest in whole numbers: a float ratio would round 480 up to 481.
        return new Vector2Int(Math.Min((int)(((long)b * w + longest - 1) / longest), b), Math.Min((int)(((long)b * h + longest - 1) / longest), b));
    }

    private static int ScreenLargerSide() => Math.Max(Graphics.Device.ScreenWidth, Graphics.Device.ScreenHeight);

    /// <summary>An orthographic projection of a box of camera space (the camera's conventions: row vectors, +Z along the view).</summary>
    public static Matrix4x4 OffCentreOrthographic(float left, float right, float bottom, float top, float near, float far)
    {
        float dx = right - left, dy = top - bottom, dz = far - near != 0f ? far - near : 1e-6f;
        var m = new Matrix4x4
        {
            M11 = 2f / dx,
            M22 = 2f / dy,
            M33 = 2f / dz,
            M41 = -(right + left) / dx,
            M42 = -(top + bottom) / dy,
            M43 = -(far + near) / dz,
            M44 = 1f,
        };
        return m;
    }

    // Filter mode and empty sizes use no texture; else the render texture (kept while its size holds) or, without
    // one, a plain texture the screen's pixels are read into.
    private void SetupTexture(int width, int height, bool filter)
    {
        var cam = planeCamera!;
        if (filter || width < 1 || height < 1)
        {
            ReleaseTextures();
            texturedMaterial!.MainTexture = null;
            cam.TargetTexture = null;
            return;
        }
        if (UseRenderTexture && !(renderTexture.IsAlive() && renderTexture!.Width == width && renderTexture.Height == height))
        {
            ReleaseRenderTexture();
            try { renderTexture = MakeRenderTexture(width, height); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                EngineLog.Warning($"Shadow plane '{SceneObject.Name}': no {width}x{height} render texture ({e.Message}); reading the screen back instead.");
                renderTexture = null;
                UseRenderTexture = false;
            }
        }
        if (UseRenderTexture) ReleaseTexture2D();
        else
        {
            ReleaseRenderTexture();
            if (!(texture2D.IsAlive() && texture2D!.Width == width && texture2D.Height == height))
            {
                ReleaseTexture2D();
                texture2D = new Texture2D(width, height, TextureFormat.ARGB32, false) { Name = "Shadow picture", WrapMode = TextureWrapMode.Clamp };
            }
        }
        texturedMaterial!.MainTexture = renderTexture.IsAlive() ? renderTexture : texture2D;
        cam.TargetTexture = renderTexture;
        cam.PixelRect = new Rect(0f, 0f, width, height);
    }

    private static RenderTexture MakeRenderTexture(int width, int height)
    {
        var rt = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32) { Name = "Shadow picture", WrapMode = TextureWrapMode.Clamp };
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        try { Graphics.Clear(true, new Color(0f, 0f, 0f, 0f)); }
        finally { RenderTexture.Active = previous; }
        return rt;
    }

    private void ReleaseRenderTexture()
    {
        if (renderTexture.IsAlive()) renderTexture!.Release();
        renderTexture = renderTexture.Dispose();
    }

    private void ReleaseTexture2D() => texture2D = texture2D.Dispose();

    private void ReleaseTextures()
    {
        ReleaseRenderTexture();
        ReleaseTexture2D();
    }

    /// <summary>The plane camera's settings for this frame (the manager's step).</summary>
    internal void SetupPlaneCamera(Camera main, bool filter, int layers, float depth, float renderOrder)
    {
        var cam = planeCamera!;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.ClearFlags = filter ? CameraClearFlags.Nothing : CameraClearFlags.SolidColor;
        cam.CullingMask = layers;
        cam.NearClipPlane = 0f;
        cam.FarClipPlane = depth;
        cam.Orthographic = true;
        cam.OrthographicSize = main.OrthographicSize;
        cam.Aspect = main.Aspect;
        cam.Depth = renderOrder;
        if (!filter) return;
        // Straight into the main camera's picture, wherever that goes.
        cam.TargetTexture = main.TargetTexture;
        cam.Rect = main.Rect;
    }

    /// <summary>The plane's replacement shader and tag, else the manager's; neither: the materials' own shaders.</summary>
    internal void SetupReplacementShader(Shadow2DManager manager)
    {
        var shader = CasterShader.IsAlive() ? CasterShader : manager.CasterShader;
        var tag = !string.IsNullOrEmpty(CasterShaderTag) ? CasterShaderTag : manager.CasterShaderTag;
        if (shader.IsAlive()) planeCamera!.SetReplacementShader(shader!, tag);
        else planeCamera!.ResetReplacementShader();
    }

    private const float QuadCullLead = 1e-3f;

    private void OnPlanePreCull()
    {
        var manager = Shadow2DManager.Instance;
        if (manager is null) return;
        savedParent = cachedTransform.Parent;
        cachedTransform.SetParent(null, true);
        float alpha = manager.AsFilter ? ShadowColor.A : 1f;
        float zPlane = cachedTransform.Position.Z;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (c.IsAlive() && c.CanCast) c.EnterShadow(zPlane, alpha, manager);
        }
        PlaceQuad(float.NegativeInfinity);
        PlaneMesh!.Bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        // A flat view draws a vertex at any depth: the quad is also switched off for this render.
        planeRenderer!.Enabled = false;
        Shader.SetGlobalColor("_Color", Color.White);
        Shader.SetGlobalTexture("_MainTex", Texture.WhiteTexture);
        Shader.SetGlobalTexture("_AlphaMap", Texture.WhiteTexture);
        Shader.SetGlobalTexture("_MainTex_Alpha", Texture.WhiteTexture);
    }

    private void OnPlanePostRender()
    {
        // A failed read-back loses one frame's picture; the casters' own poses must come back whatever happens.
        try
        {
            if (texture2D.IsAlive())
            {
                texture2D!.ReadPixels(new Rect(0f, 0f, texture2D.Width, texture2D.Height), 0, 0);
                texture2D.Apply();
            }
        }
        finally { RestoreAfterRender(); }
    }

    private void RestoreAfterRender()
    {
        PlaceQuad(0f);
        // The quad lies on the boundary between two filter-mode views; culled a hair in front of the plane, it
        // is drawn by the view in front, after the casters, and not by the slice behind, before them.
        var b = PlaneMesh!.Bounds;
        PlaneMesh.Bounds = new Bounds(b.Center - new Vector3(0f, 0f, QuadCullLead), b.Size);
        planeRenderer!.Enabled = true;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (c.IsAlive() && c.CanCast) c.FromShadow(true);
        }
        cachedTransform.SetParent(savedParent.IsAlive() ? savedParent : null, true);
        var cam = planeCamera!;
        cam.Rect = new Rect(0f, 0f, 1f, 1f);
        cam.ResetProjectionMatrix();
    }

    // The plane camera's view corners at the plane's depth from the main camera, in the plane's space, at local depth z.
    private void PlaceQuad(float z)
    {
        var main = Camera.Main;
        var mesh = PlaneMesh;
        if (!main.IsAlive() || mesh is null) return;
        float depth = cachedTransform.Position.Z - main!.Transform.Position.Z;
        var cam = planeCamera!;
        SetCorner(0, cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth)), z);
        SetCorner(1, cam.ViewportToWorldPoint(new Vector3(0f, 1f, depth)), z);
        SetCorner(2, cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth)), z);
        SetCorner(3, cam.ViewportToWorldPoint(new Vector3(1f, 0f, depth)), z);
        mesh.SetVertices(planeVertices);
    }

    private void SetCorner(int i, Vector3 world, float z)
    {
        var local = cachedTransform.InverseTransformPoint(world);
        planeVertices[i] = new Vector3(local.X, local.Y, z);
    }
}
