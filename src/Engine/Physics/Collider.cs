// The base of the 3D colliders. A collider describes a shape in its object's space (centre
// included) and answers ray casts through the object's LocalToWorldMatrix at the time of the
// cast, so a moved object needs no sync. Enabled colliders on active objects are listed by
// Physics for its queries. A ray that starts inside a solid shape does not hit it.
using System;
using System.Numerics;

namespace Engine;

public abstract class Collider : Behaviour, ISlotListMember
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private PhysicMaterial? sharedMaterial;
    private bool ownMaterial;   // sharedMaterial is this collider's own copy (made by Material)

    private int slot = -1;
    int ISlotListMember.ListSlot { get => slot; set => slot = value; }

    /// <summary>A trigger is skipped by ray casts when Physics.QueriesHitTriggers is off.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>The surface material, shared with whatever else uses it (null: none).</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownMaterial = false; }
    }

    /// <summary>This collider's own material: on first read a copy of the shared one (or a new
    /// default one), so that changing it leaves other colliders alone.</summary>
    public PhysicMaterial Material
    {
        get
        {
            if (ownMaterial && sharedMaterial.IsAlive()) return sharedMaterial!;
            var copy = new PhysicMaterial(sharedMaterial.IsAlive() ? sharedMaterial!.Name + " (Instance)" : "Default (Instance)");
            if (sharedMaterial.IsAlive())
            {
                var s = sharedMaterial!;
                copy.DynamicFriction = s.DynamicFriction;
                copy.StaticFriction = s.StaticFriction;
                copy.Bounciness = s.Bounciness;
                copy.FrictionCombine = s.FrictionCombine;
                copy.BounceCombine = s.BounceCombine;
            }
            sharedMaterial = copy;
            ownMaterial = true;
            return copy;
        }
        set { sharedMaterial = value; ownMaterial = value is not null; }
    }

    /// <summary>The rigid body the collider moves with: the nearest one on this object or its parents.</summary>
    public Rigidbody? AttachedRigidbody => IsAttached ? SceneObject.GetComponentInParent<Rigidbody>() : null;

    /// <summary>The world box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Casts a world ray against this collider alone (enabled or not), up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!(maxDistance >= 0f)) return false;
        if (!CastShape(ray, maxDistance, out var hit)) return false;
        hit.Collider = this;
        hitInfo = hit;
        return true;
    }

    /// <summary>The nearest entry of the world ray into the shape within the distance; Point, Normal and Distance set.</summary>
    internal abstract bool CastShape(in Ray ray, float maxDistance, out RaycastHit hit);

    internal override void EngineEnable() => Physics.Register(this);
    internal override void EngineDisable() => Physics.Unregister(this);
    internal override void EngineRemove() => Physics.Unregister(this);

    // Helpers for the shapes.

    internal Matrix4x4 LocalToWorld => Transform.LocalToWorldMatrix;

    internal static Bounds BoundsOfPoints(ReadOnlySpan<Vector3> local, in Matrix4x4 m)
    {
        if (local.Length == 0) return new Bounds(m.Translation, Vector3.Zero);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in local)
        {
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>The largest absolute scale among the given axes of the matrix (round shapes grow with it).</summary>
    internal static float AxisScale(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    /// <summary>Entry distance of a ray into a sphere; false when it misses, starts inside or the sphere is behind.</summary>
    internal static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t)
    {
        t = 0f;
        var oc = origin - center;
        float c = Vector3.Dot(oc, oc) - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(oc, dir);
        if (b >= 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }
}
