// A camera: where the scene is seen from and which part of the screen it fills.
// It looks along its transform's +Z (a camera at negative Z with no rotation sees the XY
// plane), +Y up; its scale is ignored. Orthographic cameras see OrthographicSize world
// units above and below their centre; perspective ones a vertical FieldOfView in degrees.
// Spaces: world; viewport (0..1 over the camera's Rect, from the lower-left; z = distance
// along the view); screen (pixels of the whole drawable, or of the target texture, from the
// lower-left; z as viewport).
// Enabled cameras render every frame in Depth order (ties: the one enabled first).
// ProjectionMatrix maps camera space (row vectors, +Z along the view) to clip space (x, y in
// -1..1 after the divide by w); set by hand it replaces the one made from the settings above for
// drawing and every conversion, until ResetProjectionMatrix.
// A behaviour on the camera's object with OnRenderImage(RenderTexture source, RenderTexture
// destination) post-processes the camera: see RenderPass.
// A replacement shader draws the camera's materials with one program of the caller's (a
// silhouette pass, say), optionally only those whose shader carries a matching tag.
// OnWillRenderObject: after a camera's pre-cull hook (Camera.Current is that camera), each
// enabled behaviour declaring it hears it once when the camera will draw a renderer of its
// object (enabled, on a layer of the culling mask, something to draw, bounds in view), early
// enough that what it changes (materials, properties, the transform) shows in that draw.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum CameraClearFlags
{
    /// <summary>No sky is drawn; cleared like SolidColor.</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Only depth is cleared: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>What a camera is for. The desktop build has only game cameras; the other kinds
/// exist so that code filtering the camera list by kind reads as written.</summary>
[Flags]
public enum CameraType
{
    Game = 1,
    SceneView = 2,
    Preview = 4,
    VR = 256,
    Reflection = 512,
}

public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> enabledCameras = new();

    [SerializeField] private bool orthographic = true;
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float depth;
    [SerializeField] private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [SerializeField] private Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 1f);
    [SerializeField] private Rect rect = new(0f, 0f, 1f, 1f);
    [SerializeField] private int cullingMask = -1;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;
    [SerializeField] private CameraType cameraType = CameraType.Game;

    private float? aspectOverride;
    private Matrix4x4? customProjection;

    /// <summary>The order this camera's last pass drew in, kept for the next (see RenderPass).</summary>
    internal RenderPass.KeptOrder? KeptDrawOrder;
    private Shader? replacementShader;
    private RenderTexture? targetTexture;

    /// <summary>The camera's kind (Game unless set otherwise).</summary>
    public CameraType CameraType
    {
        get => cameraType;
        set
        {
            if (value is not (CameraType.Game or CameraType.SceneView or CameraType.Preview or CameraType.VR or CameraType.Reflection))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A camera has exactly one kind.");
            cameraType = value;
        }
    }

    /// <summary>Draw into this render texture instead of the screen (null: the screen); Rect and conversions then cover the texture.</summary>
    public RenderTexture? TargetTexture { get => targetTexture; set => targetTexture = value; }

    // The size of what the camera draws into.
    private (float W, float H) TargetPixels
    {
        get
        {
            if (targetTexture.IsAlive()) return (targetTexture!.Width, targetTexture.Height);
            var device = Graphics.Device;
            return (device.ScreenWidth, device.ScreenHeight);
        }
    }

    /// <summary>Draws this camera now, outside the frame's pass (into its target texture, say).</summary>
    public void Render() => Graphics.RenderCameraNow(this);

    // Raised without allocating: see HandlerArray.
    private static Action<Camera>[] preCullHandlers = Array.Empty<Action<Camera>>();
    private static Action<Camera>[] preRenderHandlers = Array.Empty<Action<Camera>>();
    private static Action<Camera>[] postRenderHandlers = Array.Empty<Action<Camera>>();

    public static event Action<Camera>? OnPreCull { add => HandlerArray.Add(ref preCullHandlers, value); remove => HandlerArray.Remove(ref preCullHandlers, value); }
    public static event Action<Camera>? OnPreRender { add => HandlerArray.Add(ref preRenderHandlers, value); remove => HandlerArray.Remove(ref preRenderHandlers, value); }
    public static event Action<Camera>? OnPostRender { add => HandlerArray.Add(ref postRenderHandlers, value); remove => HandlerArray.Remove(ref postRenderHandlers, value); }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in enabledCameras)
                if (c.IsActiveAndEnabled && c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => enabledCameras;

    public static int AllCamerasCount => enabledCameras.Count;

    /// <summary>The camera rendering right now (inside its pre-cull to post-render hooks), else null.</summary>
    public static Camera? Current { get; internal set; }

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>Vertical view angle in degrees (perspective).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>Render order: lower depths draw first, so higher ones draw on top.</summary>
    public float Depth { get => depth; set => depth = value; }

    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>The part of the screen drawn into, 0..1 from the lower-left.</summary>
    public Rect Rect { get => rect; set => rect = value; }

    /// <summary>Bit n set: renderers on layer n are drawn.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>The viewport in screen pixels (Rect clamped to the screen).</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetPixels;
            float x0 = Math.Clamp(rect.XMin, 0f, 1f), x1 = Math.Clamp(rect.XMax, 0f, 1f);
            float y0 = Math.Clamp(rect.YMin, 0f, 1f), y1 = Math.Clamp(rect.YMax, 0f, 1f);
            return Rect.MinMaxRect(x0 * w, y0 * h, MathF.Max(x0, x1) * w, MathF.Max(y0, y1) * h);
        }
        set
        {
            var (w, h) = TargetPixels;
            rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the viewport, unless set by hand (ResetAspect goes back).</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The aspect must be a positive number.");
            aspectOverride = value;
        }
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Camera space to clip space: the one the settings make, or the one set by hand (see the header).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? SettingsProjection();
        set
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    if (!float.IsFinite(value[r, c]))
                        throw new ArgumentException($"A projection matrix needs finite numbers (row {r}, column {c} is {value[r, c]}).", nameof(value));
            customProjection = value;
        }
    }

    /// <summary>A projection matrix was set by hand.</summary>
    public bool HasCustomProjection => customProjection.HasValue;

    /// <summary>The shader this camera draws every material with instead of the material's own (null: none); see
    /// SetReplacementShader.</summary>
    public Shader? ReplacementShader => replacementShader.IsAlive() ? replacementShader : null;

    /// <summary>The tag that picks which materials the replacement shader draws (null or empty: all of them).</summary>
    public string? ReplacementTag { get; private set; }

    /// <summary>Draws with <paramref name="shader"/> in place of each material's shader, with the material's own values
    /// (colour, textures, property blocks). With a tag, only the materials whose shader (or its fallbacks) gives the tag
    /// the value the replacement shader gives it are drawn; the others are left out of this camera's picture.</summary>
    public void SetReplacementShader(Shader shader, string? replacementTag)
    {
        ArgumentNullException.ThrowIfNull(shader);
        replacementShader = shader;
        ReplacementTag = replacementTag;
    }

    /// <summary>Back to each material's own shader.</summary>
    public void ResetReplacementShader()
    {
        replacementShader = null;
        ReplacementTag = null;
    }

    /// <summary>Back to the projection the camera's settings make.</summary>
    public void ResetProjectionMatrix() => customProjection = null;

    private Matrix4x4 SettingsProjection()
    {
        float n = nearClipPlane, f = farClipPlane;
        float depthSpan = f - n != 0f ? f - n : 1e-6f;
        var m = new Matrix4x4();
        if (orthographic)
        {
            m.M11 = 1f / (orthographicSize * Aspect);
            m.M22 = 1f / orthographicSize;
            m.M33 = 2f / depthSpan;
            m.M43 = -(f + n) / depthSpan;
            m.M44 = 1f;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            m.M11 = 1f / (t * Aspect);
            m.M22 = 1f / t;
            m.M33 = (f + n) / depthSpan;
            m.M43 = -2f * f * n / depthSpan;
            m.M34 = 1f;
        }
        return m;
    }

    /// <summary>The clip w of a camera-space point: what a device divides by (1 for flat views).</summary>
    internal float ClipW(Vector3 cameraSpace)
    {
        if (customProjection is { } p) return Vector4.Transform(new Vector4(cameraSpace, 1f), p).W;
        return orthographic ? 1f : cameraSpace.Z;
    }

    /// <summary>World to camera space: +X right, +Y up, +Z along the view.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(cameraToWorld, out var inverse);
            return inverse;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewport(Vector3.Transform(world, WorldToCameraMatrix));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToCamera(viewport), CameraToWorldMatrix);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(Fraction(screen.X - r.X, r.Width), Fraction(screen.Y - r.Y, r.Height), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (orthographic rays all run along the view).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var onNear = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        if (customProjection.HasValue)
            return new Ray(onNear, ScreenToWorldPoint(new Vector3(screen.X, screen.Y, farClipPlane)) - onNear);
        if (orthographic) return new Ray(onNear, Transform.Forward);
        return new Ray(onNear, onNear - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    internal Vector3 CameraToViewport(Vector3 v) => Projection.ToViewport(v);

    private Vector3 ViewportToCamera(Vector3 vp)
    {
        if (customProjection is { } p) return InverseProject(p, vp);
        float halfH = HalfHeightAt(vp.Z);
        float halfW = halfH * Aspect;
        return new Vector3((vp.X - 0.5f) * 2f * halfW, (vp.Y - 0.5f) * 2f * halfH, vp.Z);
    }

    // The camera-space point at distance vp.Z along the view that the matrix sends to viewport (x, y):
    // two linear equations in the point's x and y.
    private static Vector3 InverseProject(Matrix4x4 p, Vector3 vp)
    {
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f, z = vp.Z;
        float a1 = p.M11 - nx * p.M14, b1 = p.M21 - nx * p.M24, c1 = -(z * (p.M31 - nx * p.M34) + p.M41 - nx * p.M44);
        float a2 = p.M12 - ny * p.M14, b2 = p.M22 - ny * p.M24, c2 = -(z * (p.M32 - ny * p.M34) + p.M42 - ny * p.M44);
        float det = a1 * b2 - a2 * b1;
        if (MathF.Abs(det) < 1e-12f)
            throw new InvalidOperationException("The camera's custom projection matrix cannot be inverted at that distance: no point of the view maps there.");
        return new Vector3((c1 * b2 - c2 * b1) / det, (a1 * c2 - a2 * c1) / det, z);
    }

    // Half the view's height at a distance along the view (the same everywhere when orthographic).
    private float HalfHeightAt(float distance)
    {
        if (orthographic) return orthographicSize;
        float z = MathF.Abs(distance) < 1e-6f ? 1e-6f : distance;
        return z * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
    }

    private static float Fraction(float offset, float size) => size > 0f ? offset / size : 0f;

    internal override void EngineEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    // A camera switched off lets go of the renderers its kept order names.
    internal override void EngineDisable()
    {
        enabledCameras.Remove(this);
        KeptDrawOrder = null;
    }

    internal override void EngineRemove()
    {
        enabledCameras.Remove(this);
        KeptDrawOrder = null;
    }

    internal static void RaisePreCull(Camera c)
    {
        Raise(preCullHandlers, c, "OnPreCull");
        c.SendWillRenderObject();
    }

    // Behaviours that declare OnWillRenderObject, in the order they woke.
    private static readonly List<Behaviour> willRenderListeners = new();
    private static readonly List<Behaviour> willRenderScratch = new();
    private static bool sendingWillRender;

    internal static void AddWillRenderListener(Behaviour b)
    {
        // Cleared on reset even where rendering was never set up (a camera rendered by hand).
        EngineLoop.AddResetAction(ClearWillRenderListeners);
        if (!willRenderListeners.Contains(b)) willRenderListeners.Add(b);
    }

    private static void ClearWillRenderListeners()
    {
        willRenderListeners.Clear();
        willRenderScratch.Clear();
        sendingWillRender = false;
    }

    internal static void RemoveWillRenderListener(Behaviour b) => willRenderListeners.Remove(b);

    private void SendWillRenderObject()
    {
        if (willRenderListeners.Count == 0 || !HasViewport) return;
        // A listener may render a camera itself (or wake more listeners): the list is copied first.
        var list = sendingWillRender ? new List<Behaviour>() : willRenderScratch;
        list.AddRange(willRenderListeners);
        bool outer = !sendingWillRender;
        sendingWillRender = true;
        try
        {
            var toCamera = WorldToCameraMatrix;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.IsActiveAndEnabled || !DrawsRendererOf(b.SceneObject, toCamera)) continue;
                ObjectMessages.Table.Call(b, ObjectMessages.WillRenderObject, null, enabledOnly: true);
            }
        }
        finally
        {
            list.Clear();
            if (outer) sendingWillRender = false;
        }
    }

    // The viewport the render pass draws into is not empty (after rounding to pixels).
    private bool HasViewport
    {
        get
        {
            var p = PixelRect;
            return MathF.Round(p.XMax) > MathF.Round(p.XMin) && MathF.Round(p.YMax) > MathF.Round(p.YMin);
        }
    }

    private bool DrawsRendererOf(SceneObject so, Matrix4x4 toCamera)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && WillDraw(r, toCamera)) return true;
        return false;
    }

    /// <summary>Whether this camera's pass draws the renderer: the render pass's own gathering rule.</summary>
    internal bool WillDraw(Renderer r, Matrix4x4 worldToCamera)
    {
        if (!r.IsActiveAndEnabled || !r.DrawsColour || (cullingMask & (1 << r.SceneObject.Layer)) == 0 || r.DrawCount == 0) return false;
        return InView(r.Bounds, worldToCamera);
    }

    // The box's corners in viewport space: out when all lie beyond one side of the view or
    // outside the clip range; perspective views skip boxes that reach behind the near plane,
    // whose corners would project mirrored.
    internal bool InView(Bounds b, Matrix4x4 worldToCamera) => InView(b, worldToCamera, Projection);

    internal static bool InView(Bounds b, Matrix4x4 worldToCamera, in ViewProjection projection)
    {
        var lo = b.Min;
        var hi = b.Max;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            var v = projection.ToViewport(Vector3.Transform(corner, worldToCamera));
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        if (max.Z < projection.Near || min.Z > projection.Far) return false;
        if (!projection.Orthographic && min.Z < projection.Near) return false;
        return max.X >= 0f && min.X <= 1f && max.Y >= 0f && min.Y <= 1f;
    }

    /// <summary>The projection as it stands now, read once for many points: its aspect asks the device for the
    /// screen's size, and a pass tests every renderer's eight corners.</summary>
    internal ViewProjection Projection =>
        new(customProjection, orthographic, orthographicSize, MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad), Aspect, nearClipPlane, farClipPlane);

    /// <summary>Camera space to viewport (x, y in 0..1 across the view, z the distance along it), from values read once.</summary>
    internal readonly struct ViewProjection
    {
        private readonly Matrix4x4? custom;
        private readonly float halfHeight, tanHalfView, aspect;
        internal readonly bool Orthographic;
        internal readonly float Near, Far;

        internal ViewProjection(Matrix4x4? custom, bool orthographic, float halfHeight, float tanHalfView, float aspect, float near, float far)
        {
            this.custom = custom;
            Orthographic = orthographic;
            this.halfHeight = halfHeight;
            this.tanHalfView = tanHalfView;
            this.aspect = aspect;
            Near = near;
            Far = far;
        }

        internal Vector3 ToViewport(Vector3 v)
        {
            if (custom is { } p)
            {
                var clip = Vector4.Transform(new Vector4(v, 1f), p);
                float w = MathF.Abs(clip.W) < 1e-6f ? (clip.W < 0f ? -1e-6f : 1e-6f) : clip.W;
                return new Vector3(0.5f + 0.5f * clip.X / w, 0.5f + 0.5f * clip.Y / w, v.Z);
            }
            float halfH = Orthographic ? halfHeight : (MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z) * tanHalfView;
            float halfW = halfH * aspect;
            return new Vector3(0.5f + v.X / (2f * halfW), 0.5f + v.Y / (2f * halfH), v.Z);
        }
    }
    internal static void RaisePreRender(Camera c) => Raise(preRenderHandlers, c, "OnPreRender");
    internal static void RaisePostRender(Camera c) => Raise(postRenderHandlers, c, "OnPostRender");

    // One failing listener must not stop the others nor the frame's rendering.
    private static void Raise(Action<Camera>[] handlers, Camera camera, string name)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](camera); }
            catch (Exception e) { Lifecycle.ReportException(camera, name, e); }
        }
    }

    internal static void ResetAll()
    {
        enabledCameras.Clear();
        ClearWillRenderListeners();
        Current = null;
        preCullHandlers = Array.Empty<Action<Camera>>();
        preRenderHandlers = Array.Empty<Action<Camera>>();
        postRenderHandlers = Array.Empty<Action<Camera>>();
    }
}
