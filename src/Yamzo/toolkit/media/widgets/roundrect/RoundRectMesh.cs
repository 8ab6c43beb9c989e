// The rounded rectangle as a mesh in the scene: one quad on a mesh renderer, its material
// refreshed once per rendered frame, a 2D box collider (with rounded edges) as its hit target,
// and optionally a second RoundRectMesh that draws the shadow behind it. A shape whose material
// is another shape's generated one is such a shadow and only draws what its owner gives it.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.Gui.UI;

/// <summary>
/// Rendering drives the work: OnWillRenderObject calls UpdateFrame, which leads through
/// UpdateMaterial to Geometry and UpdateCollider. The owner writes straight into its shadow's
/// fields, private ones included, and a shadow returns early from UpdateFrame and UpdateMaterial,
/// so it changes only when its owner pushes values. UpdateMaterial has to run before anything that
/// reads expandSize or totalRect, because RoundRect.UpdateRect fills both there.
/// </summary>
public sealed class RoundRectMesh : Behaviour
{
    /// <summary>
    /// Lower limit for the collider box before its edge radius is added, so a large corner radius
    /// cannot make the size zero or negative.
    /// </summary>
    public static readonly Vector2 MinColliderSize = new(1f, 1f);

    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 size = new(100f, 100f);
    public Color color = Color.White;
    public Material? material;
    public bool raycastTarget = true;
    public RoundRect? roundRect;
    public RoundRectMesh? shadowObject;

    private Mesh? mesh;
    private Material? mat;
    private Vector2 expandSize;
    private Rect totalRect;
    private MeshFilter? holder;
    private MeshRenderer? meshRenderer;
    private BoxCollider2D? boxCollider;
    /// <summary>
    /// Starts below any real time, so the first render passes the check in OnWillRenderObject.
    /// </summary>
    private float lastFrameTime = -1f;

    /// <summary>
    /// Worked out from material at each call, so assigning an owner's generated material turns this
    /// object into a shadow without a separate flag.
    /// </summary>
    public bool isShadow => RoundRect.Dependent(material);

    /// <summary>The generated material, made first when missing.</summary>
    public Material MaterialForRendering
    {
        get
        {
            // In a shadow this call returns at once, and the getter then falls back to material if
            // mat has not been supplied.
            if (!mat.IsAlive()) UpdateMaterial();
            return mat.IsAlive() ? mat! : material!;
        }
    }

    public Texture? MainTexture => MaterialForRendering.MainTexture;

    public Vector2 ExpandedSize => expandSize;

    public Rect TotalRect => totalRect;

    public BoxCollider2D? Collider => boxCollider;

    protected override void Awake()
    {
        roundRect ??= new RoundRect();
        TakeComponents();
    }

    protected override void OnEnable()
    {
        TakeComponents();
        if (isShadow) Geometry();
        else UpdateFrame();
    }

    private void TakeComponents()
    {
        holder = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        boxCollider = GetComponent<BoxCollider2D>() ?? SceneObject.AddComponent<BoxCollider2D>();
    }

    private void OnWillRenderObject()
    {
        // The callback runs once per camera, so the time check limits the full refresh to one per
        // frame while the blur below is still adjusted for each camera.
        if (Time.RealtimeSinceStartup != lastFrameTime)
        {
            lastFrameTime = Time.RealtimeSinceStartup;
            UpdateFrame();
        }
        var camera = Camera.Current;
        if (!camera.IsAlive() || !mat.IsAlive()) return;
        var p = camera!.GetPixelSize(Transform);
        // Keeps the border blur at least one pixel wide: a pixel of 0.5 by 0.5 units has length
        // 0.707, and dividing by the root of 2 gives 0.5. A larger blur already set is kept.
        mat!.SetFloat(RoundRect.BorderBlurId, MathF.Max(mat.GetFloat(RoundRect.BorderBlurId), p.Length() / MathF.Sqrt(2f)));
    }

    /// <summary>Places and feeds the shadow, fits to the children when asked, and refreshes the material.</summary>
    public void UpdateFrame()
    {
        if (isShadow) return;
        roundRect ??= new RoundRect();
        if (shadowObject.IsAlive())
        {
            var shadow = shadowObject!;
            RoundRect.UpdateShadowMatrix(Transform, shadow.Transform);
            shadow.pivot = pivot;
            shadow.size = size;
            // These come from the previous UpdateMaterial, since this update's call is further
            // down, so the shadow follows size changes one update later.
            shadow.expandSize = expandSize;
            shadow.totalRect = totalRect;
            if (mat.IsAlive()) shadow.material = mat;
            shadow.raycastTarget = false;
            shadow.UpdateCollider();
            shadow.Geometry();
        }
        if (roundRect.fitToChildren)
        {
            var bounds = new Bounds();
            if (Transform.UpdateBounds(ref bounds, true, false) > 0)
            {
                var extents = new Vector2(bounds.Extents.X, bounds.Extents.Y);
                size = 2f * extents + 2f * roundRect.fitMargin;
                // Must precede the pivot calculation, which divides by the expandSize refreshed
                // here.
                UpdateMaterial();
                var centre = new Vector2(bounds.Center.X, bounds.Center.Y);
                var e = expandSize.Length() <= 1e-45f ? size : expandSize;
                // Shifts the pivot so the quad's centre lands on the children's centre: with a
                // width of 200 and a centre at x = 50, the pivot is 0.5 - 0.25 = 0.25, and 200 *
                // (0.5 - 0.25) gives 50 again.
                pivot = new Vector2(0.5f, 0.5f) - new Vector2(centre.X / e.X, centre.Y / e.Y);
                Geometry();
                return;
            }
        }
        UpdateMaterial();
        // Needed even when the rectangle is unchanged, because scale, corner radius or
        // raycastTarget may have changed without a Geometry call.
        UpdateCollider();
    }

    private void UpdateMaterial()
    {
        if (isShadow) return;
        roundRect ??= new RoundRect();
        // A copy, so that growth made through the ref argument does not accumulate in size from
        // frame to frame.
        var grown = size;
        roundRect.UpdateMaterial(ref mat, material, ref grown);
        if (meshRenderer.IsAlive()) meshRenderer!.SharedMaterial = mat;
        bool external = shadowObject.IsAlive();
        if (external)
        {
            var shadow = shadowObject!;
            shadow.material = mat;
            RoundRect.UpdateShadowMaterial(ref shadow.mat, mat!);
            if (shadow.meshRenderer.IsAlive()) shadow.meshRenderer!.SharedMaterial = shadow.mat;
        }
        if (RoundRect.UpdateRect(size * (new Vector2(0.5f, 0.5f) - pivot), grown, mat!, color, ref expandSize, ref totalRect, external))
            Geometry();
    }

    private void Geometry()
    {
        RoundRect.PopulateMesh(ref mesh, pivot, size, expandSize, totalRect, isShadow ? new Color(0f, 0f, 0f, 0f) : color);
        if (holder.IsAlive()) holder!.SharedMesh = mesh;
        UpdateCollider();
    }

    private void UpdateCollider()
    {
        if (!boxCollider.IsAlive()) return;
        var box = boxCollider!;
        box.Enabled = raycastTarget;
        if (!raycastTarget) return;
        box.Offset = size * (new Vector2(0.5f, 0.5f) - pivot);
        float r = mat.IsAlive() ? mat!.GetFloat(RoundRect.BorderRadiusId) : 0f;
        var scale = Transform.LossyScale;
        // A zero scale counts as 1 to keep the ratios below from dividing by zero, and mirrored
        // axes use their absolute value.
        float sx = scale.X != 0f ? MathF.Abs(scale.X) : 1f, sy = scale.Y != 0f ? MathF.Abs(scale.Y) : 1f;
        var e = expandSize.Length() <= 1e-45f ? size : expandSize;
        // The rounded edge adds the radius back on each side, so it is taken off here first: 100
        // by 60 with radius 10 at scale 1 gives a box of 80 by 40 and an edge radius of 10.
        box.Size = new Vector2(
            MathF.Max(e.X - 2f * r * MathF.Min(sy / sx, 1f), MinColliderSize.X),
            MathF.Max(e.Y - 2f * r * sx / sy, MinColliderSize.Y));
        box.EdgeRadius = r * MathF.Min(sx, sy);
    }

    protected override void OnDestroy()
    {
        // Only generated objects and the shadow's scene object are destroyed; the source material
        // is left alone.
        if (mesh.IsAlive()) Destroy(mesh);
        if (mat.IsAlive()) Destroy(mat);
        if (shadowObject.IsAlive()) Destroy(shadowObject!.SceneObject);
    }
}
