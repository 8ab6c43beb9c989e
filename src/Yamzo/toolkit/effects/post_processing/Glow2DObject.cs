// Makes the content under an object glow: a private orthographic camera renders the object's
// children (flattened to its depth) into a texture, which its camera effect downsamples, blurs and
// shows on a quad over the content, tinted with the glow colour. The rectangle is given (Static),
// fitted to the children plus a margin the blur needs (FitChildren) or the main camera's view
// (Screen). While the private camera renders, the quad collapses to a point, the camera leaves the
// object and the object is flattened; all of it is undone after that render.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Effects.PostProcessing.Blur;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Effects.PostProcessing.Glow2D;

public enum EffectSizeMode
{
    Static = 0,
    FitChildren = 1,
    Screen = 2,
}

public sealed class Glow2DObject : Behaviour
{
    public const string GlowShaderName = "Tiko.ToolKit/Effects.PostProcessing/Glow2D/GlowShader";

    public EffectSizeMode SizeMode = EffectSizeMode.Screen;
    public Rect StaticRect;
    public float PixelsPerUnit = 1f;
    public Color GlowColor = new(1f, 1f, 1f, 1f);
    public float Additivity = 1f;
    public float AlphaScale = 1f;
    public int Downsample = 1;
    public float BlurSize = 3f;
    public int BlurIterations = 2;
    public BlurType BlurType = BlurType.StandardGauss;
    public float Accumulation;

    private Camera? cachedCamera;
    private SceneObject? cameraObject;
    private Transform? cameraTransform;
    private RenderTexture? renderTexture;
    private Glow2DCameraEffect? glow2D;
    private Material? material;
    private Mesh? mesh;
    private MeshFilter? meshFilter;
    private MeshRenderer? meshRenderer;
    private readonly Vector3[] planeVertices = new Vector3[4];
    private readonly Vector3[] hiddenVertices = new Vector3[4];
    private Vector3 saveScale = Vector3.One;
    private Transform cachedTransform = null!;

    public RenderTexture? RenderTexture => renderTexture;
    public Camera? RenderCamera => cachedCamera;
    public Material? GlowMaterial => material;
    /// <summary>The quad's corners in the object's space, in the order lower-left, upper-left, upper-right, lower-right.</summary>
    public ReadOnlySpan<Vector3> PlaneVertices => planeVertices;

    /// <summary>The margin, in pixels, that the blur spreads beyond the content.</summary>
    public float BlurMargin => (Downsample * 0.5f + BlurIterations) * (MathF.Max(BlurSize, 1 << Downsample) + 1f) * 4f;

    /// <summary>Half the global distance from the first to the fourth quad corner.</summary>
    public float GlobalWidth => Vector3.Distance(ToGlobal(planeVertices[0]), ToGlobal(planeVertices[3])) * 0.5f;

    /// <summary>Half the global distance from the first to the second quad corner.</summary>
    public float GlobalHeight => Vector3.Distance(ToGlobal(planeVertices[0]), ToGlobal(planeVertices[1])) * 0.5f;

    public Vector3 ToGlobal(Vector3 local) => cachedTransform.TransformPoint(local);

    public Vector3 ToLocal(Vector3 global) => cachedTransform.InverseTransformPoint(global);

    protected override void Awake() => cachedTransform = Transform;

    protected override void Start()
    {
        cameraObject = new SceneObject("RenderCamera");
        cameraTransform = cameraObject.Transform;
        cameraTransform.ResetToParent(cachedTransform);
        cachedCamera = cameraObject.AddComponent<Camera>();
        cachedCamera.Orthographic = true;
        cachedCamera.NearClipPlane = -1f;
        cachedCamera.FarClipPlane = 1f;
        cachedCamera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        cachedCamera.ClearFlags = CameraClearFlags.SolidColor;
        // Drawn before the main camera, so the quad shows this frame's glow.
        var main = Camera.Main;
        if (main.IsAlive() && !ReferenceEquals(main, cachedCamera)) cachedCamera.Depth = main!.Depth - 1f;
        glow2D = cameraObject.AddComponent<Glow2DCameraEffect>();
        glow2D.onPreCull = OnCameraPreCull;
        glow2D.onPostRender = OnCameraPostRender;

        meshFilter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        material = new Material(Shader.Find(GlowShaderName)) { Name = "Glow", HideFlags = HideFlags.DontSave };
        mesh = new Mesh
        {
            Name = "Glow quad",
            Vertices = hiddenVertices,
            UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        meshFilter.SharedMesh = mesh;
        meshRenderer.SharedMaterial = material;
        UpdateRect();
        UpdateTextureSize();
    }

    protected override void OnDestroy()
    {
        if (renderTexture.IsAlive()) renderTexture!.Release();
        renderTexture = renderTexture.Dispose();
        material = material.Dispose();
        mesh = mesh.Dispose();
        if (cameraObject.IsAlive()) EngineObject.Destroy(cameraObject);
    }

    // Without a texture the private camera is off and its hooks are silent: keep following the rectangle here.
    protected override void LateUpdate()
    {
        if (cameraObject.IsAlive() && !cameraObject!.ActiveSelf)
        {
            UpdateRect();
            UpdateTextureSize();
        }
    }

    internal void OnCameraPreCull()
    {
        material!.Color = GlowColor;
        if (material.HasProperty("_Additivity")) material.SetFloat("_Additivity", Additivity);
        if (material.HasProperty("_AlphaScale")) material.SetFloat("_AlphaScale", AlphaScale);
        glow2D!.Downsample = Downsample;
        glow2D.BlurSize = BlurSize;
        glow2D.BlurIterations = BlurIterations;
        glow2D.BlurType = BlurType;
        glow2D.Accumulation = Accumulation;

        cameraTransform!.SetParent(null, true);
        mesh!.SetVertices(hiddenVertices);
        mesh.Bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        UpdateRect();
        UpdateTextureSize();
        saveScale = cachedTransform.LocalScale;
        cachedTransform.LocalScale = new Vector3(saveScale.X, saveScale.Y, 0f);
    }

    internal void OnCameraPostRender()
    {
        cachedTransform.LocalScale = saveScale;
        cameraTransform!.ResetToParent(cachedTransform);
        mesh!.SetVertices(planeVertices);
    }

    /// <summary>Places the quad and the private camera for the size mode.</summary>
    public void UpdateRect()
    {
        var cam = cachedCamera!;
        var t = cameraTransform!;
        float z = cachedTransform.Position.Z;
        switch (SizeMode)
        {
            case EffectSizeMode.FitChildren:
            {
                var bounds = default(Bounds);
                bool any = false;
                for (int i = 0; i < cachedTransform.ChildCount; i++) Collect(cachedTransform.GetChild(i), ref bounds, ref any);
                float margin = BlurMargin / PixelsPerUnit;
                var c = bounds.Center;
                var e = bounds.Extents + new Vector3(margin, margin, 0f);
                SetCorners(new Vector3(c.X - e.X, c.Y - e.Y, z), new Vector3(c.X - e.X, c.Y + e.Y, z),
                    new Vector3(c.X + e.X, c.Y + e.Y, z), new Vector3(c.X + e.X, c.Y - e.Y, z));
                t.LocalScale = Vector3.One;
                t.Rotation = Quaternion.Identity;
                t.Position = new Vector3(c.X, c.Y, z);
                cam.OrthographicSize = e.Y;
                break;
            }
            case EffectSizeMode.Screen:
            {
                var main = Camera.Main;
                if (!main.IsAlive()) return;
                float depth = z - main!.Transform.Position.Z;
                SetCorners(main.ViewportToWorldPoint(new Vector3(0, 0, depth)), main.ViewportToWorldPoint(new Vector3(0, 1, depth)),
                    main.ViewportToWorldPoint(new Vector3(1, 1, depth)), main.ViewportToWorldPoint(new Vector3(1, 0, depth)));
                t.LocalScale = Vector3.One;
                t.Rotation = main.Transform.Rotation;
                t.Position = main.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
                cam.OrthographicSize = main.OrthographicSize;
                break;
            }
            default:
            {
                var r = StaticRect;
                planeVertices[0] = new Vector3(r.XMin, r.YMin, 0f);
                planeVertices[1] = new Vector3(r.XMin, r.YMax, 0f);
                planeVertices[2] = new Vector3(r.XMax, r.YMax, 0f);
                planeVertices[3] = new Vector3(r.XMax, r.YMin, 0f);
                t.LocalScale = Vector3.One;
                t.Rotation = cachedTransform.Rotation;
                t.Position = ToGlobal(new Vector3(r.Center, 0f));
                cam.OrthographicSize = GlobalHeight;
                break;
            }
        }
    }

    private void SetCorners(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        planeVertices[0] = ToLocal(a);
        planeVertices[1] = ToLocal(b);
        planeVertices[2] = ToLocal(c);
        planeVertices[3] = ToLocal(d);
    }

    // Enabled renderers below the object, through children whose objects are switched on themselves.
    private void Collect(Transform t, ref Bounds bounds, ref bool any)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var renderer = t.GetComponent<Renderer>();
        if (renderer.IsAlive() && renderer!.Enabled && !ReferenceEquals(renderer, meshRenderer))
        {
            var b = renderer.Bounds;
            if (any) bounds.Encapsulate(b);
            else bounds = b;
            any = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), ref bounds, ref any);
    }

    /// <summary>The texture's size for the size mode (halves rounded to even).</summary>
    public Vector2Int CalculateTextureSize() => SizeMode switch
    {
        EffectSizeMode.FitChildren => new Vector2Int((int)MathF.Round(GlobalWidth * PixelsPerUnit), (int)MathF.Round(GlobalHeight * PixelsPerUnit)),
        EffectSizeMode.Static => new Vector2Int((int)MathF.Round(StaticRect.Width * PixelsPerUnit), (int)MathF.Round(StaticRect.Height * PixelsPerUnit)),
        _ => Camera.Main is { } main && main.IsAlive() ? new Vector2Int(main.PixelWidth, main.PixelHeight) : new Vector2Int(0, 0),
    };

    /// <summary>Keeps the texture while its size holds, else makes one of the new size; the camera runs only with a texture.</summary>
    public void UpdateTextureSize()
    {
        var size = CalculateTextureSize();
        if (!renderTexture.IsAlive() || renderTexture!.Width != size.X || renderTexture.Height != size.Y)
        {
            if (renderTexture.IsAlive()) renderTexture!.Release();
            renderTexture = renderTexture.Dispose();
            if (size.X > 0 && size.Y > 0) renderTexture = new RenderTexture(size.X, size.Y, 0) { Name = "Glow picture" };
        }
        bool has = renderTexture.IsAlive();
        if (cameraObject!.ActiveSelf != has) cameraObject.SetActive(has);
        cachedCamera!.TargetTexture = renderTexture;
        material!.MainTexture = renderTexture;
        meshRenderer!.SharedMaterial = material;
    }
}
