// An object that casts a 2D shadow onto its plane: while the plane's camera renders, the object is
// moved to its shadow pose (shifted by the manager's ShadowShifting per unit of DistanceToPlane, or
// projected from the light object; flattened onto the plane's slab) and put back after. Its
// renderers carry the shadow's fade in "_Shadow2D_Fade" (−1: no shadow can be cast from the light).
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D;

public sealed class Shadow2DCaster : Behaviour
{
    public const string FadeProperty = "_Shadow2D_Fade";
    public const string DefaultPlaneName = "DefaultShadowPlane";

    /// <summary>The caster's assumed height above its plane; it casts only above 0.</summary>
    public float DistanceToPlane;

    /// <summary>The plane looked up by object name at the first frame when none is assigned.</summary>
    public string ShadowPlaneName = DefaultPlaneName;

    [SerializeField] private Shadow2DPlane? shadowPlane;
    private Shadow2DPlane? previousShadowPlane;
    private bool isShadowCalculated;
    private Vector3 savedPosition, savedScale;
    private Vector3 shadowPosition, shadowScale;
    private Transform cachedTransform = null!;
    private bool started;

    // One block for reading and writing every caster's renderers: nothing is kept in it between uses.
    private static readonly MaterialPropertyBlock propertyBlock = new();

    public Shadow2DPlane? ShadowPlane { get => shadowPlane; set => SetShadowPlane(value); }

    /// <summary>The shadow pose was computed and not yet used by a render.</summary>
    public bool IsShadowCalculated => isShadowCalculated;

    public Vector3 ShadowPosition => shadowPosition;

    public Vector3 ShadowScale => shadowScale;

    public bool CanCast => DistanceToPlane > 0f && Enabled && SceneObject.ActiveInHierarchy;

    protected override void Awake() => cachedTransform = Transform;

    protected override void Start()
    {
        started = true;
        if (!shadowPlane.IsAlive()) shadowPlane = Shadow2DPlane.Find(ShadowPlaneName);
        SetShadowPlane(shadowPlane);
    }

    protected override void OnEnable()
    {
        if (started && shadowPlane.IsAlive()) shadowPlane!.AddCaster(this);
    }

    protected override void OnDisable()
    {
        if (shadowPlane.IsAlive()) shadowPlane!.RemoveCaster(this);
    }

    protected override void OnDestroy()
    {
        if (shadowPlane.IsAlive()) shadowPlane!.RemoveCaster(this);
    }

    /// <summary>Leaves the previous plane (when alive) and joins the new one when it is alive and this caster is enabled and active.</summary>
    public void SetShadowPlane(Shadow2DPlane? plane)
    {
        if (previousShadowPlane.IsAlive()) previousShadowPlane!.RemoveCaster(this);
        shadowPlane = plane;
        previousShadowPlane = plane;
        if (plane.IsAlive() && IsActiveAndEnabled) plane!.AddCaster(this);
    }

    /// <summary>Whether this caster shows on its plane for a camera seeing depths zMin..zMax. Unless the vertex count is −1,
    /// the shadow pose is computed and its vertices (through <paramref name="matrix"/>) grow the bounds and the count.</summary>
    public bool IsShadowPossible(float zMin, float zMax, float zPlane, float alpha, Shadow2DManager manager, ref Bounds bounds,
        ref int vertexCount, Matrix4x4 matrix)
    {
        float z = cachedTransform.Position.Z;
        if (!(zMin < z && z < zMax) || !CanCast) return false;
        if (vertexCount == -1) return true;
        UpdateShadow(zPlane, alpha, manager);
        ToShadow();
        cachedTransform.UpdateBounds(matrix, ref bounds, ref vertexCount);
        FromShadow(false);
        return vertexCount > 0;
    }

    /// <summary>Computes the shadow pose from the current pose (saved for FromShadow) and assigns the fade.</summary>
    public void UpdateShadow(float zPlane, float alpha, Shadow2DManager manager)
    {
        savedPosition = cachedTransform.LocalPosition;
        savedScale = cachedTransform.LocalScale;
        float d = DistanceToPlane;
        float fade = Math.Clamp(1f - alpha * MathF.Pow(2f, -manager.ShadowFading * d), 0f, 1f);
        var p = cachedTransform.Position;
        Vector2 xy;
        Vector2 scale = new(savedScale.X, savedScale.Y);
        var light = manager.LightObject;
        if (light.IsAlive())
        {
            var l = light!.Position;
            // The light's z negated: lights are placed on the camera's side, at negative depth.
            float lightHeight = -l.Z - zPlane;
            if (lightHeight - d <= 0f)
            {
                fade = -1f;
                xy = new Vector2(p.X, p.Y);
            }
            else
            {
                float k = lightHeight / (lightHeight - d);
                var lxy = new Vector2(l.X, l.Y);
                xy = lxy + (new Vector2(p.X, p.Y) - lxy) * k;
                scale *= k;
            }
        }
        else
        {
            xy = new Vector2(p.X, p.Y) + manager.ShadowShifting * d;
        }
        shadowPosition = new Vector3(xy, zPlane + manager.ShadowSpaceDepth * 0.5f);
        shadowScale = new Vector3(scale, 0f);
        AssignFade(cachedTransform, fade);
        isShadowCalculated = true;
    }

    /// <summary>For the plane camera's render: into the shadow pose, computed first when it is stale.</summary>
    internal void EnterShadow(float zPlane, float alpha, Shadow2DManager manager)
    {
        if (!isShadowCalculated) UpdateShadow(zPlane, alpha, manager);
        ToShadow();
    }

    public void ToShadow()
    {
        cachedTransform.Position = shadowPosition;
        cachedTransform.LocalScale = shadowScale;
    }

    public void FromShadow(bool markStale)
    {
        cachedTransform.LocalPosition = savedPosition;
        cachedTransform.LocalScale = savedScale;
        if (markStale) isShadowCalculated = false;
    }

    private static void AssignFade(Transform t, float fade)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer r) continue;
            r.GetPropertyBlock(propertyBlock);
            propertyBlock.SetFloat(FadeProperty, fade);
            r.SetPropertyBlock(propertyBlock);
        }
        for (int i = 0; i < t.ChildCount; i++) AssignFade(t.GetChild(i), fade);
    }
}
