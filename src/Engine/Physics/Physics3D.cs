// 3D queries and simple bodies. Ray casts test every enabled collider on an active object whose
// layer is in the mask (triggers too unless QueriesHitTriggers is off) and report the nearest
// entry; RaycastAll reports each collider once, nearest first. Bodies are stepped in the fixed
// step (after FixedUpdate): velocity from forces and gravity, drag, constraints, then the
// transform is written. There is no contact solving between 3D bodies; after the bodies move,
// overlapping colliders get their trigger and collision messages (Contacts3D).
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static readonly Vector3 defaultGravity = new(0f, -9.81f, 0f);
    private static readonly SlotList<Collider> colliders = new();
    private static readonly SlotList<Rigidbody> bodies = new();
    private static readonly List<RaycastHit> hits = new();
    private static readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    static Physics()
    {
        EngineLoop.AddHook(FramePhase.FixedStep, Step);
        EngineLoop.AddResetAction(Reset);
    }

    public static Vector3 Gravity { get; set; } = defaultGravity;

    public static bool QueriesHitTriggers { get; set; } = true;

    private static void Reset()
    {
        colliders.Clear();
        bodies.Clear();
        hits.Clear();
        Contacts3D.Reset();
        Gravity = defaultGravity;
        QueriesHitTriggers = true;
    }

    // Registration: slot lists, emptied by Reset.

    internal static void Register(Collider c) => colliders.Add(c);
    internal static void Unregister(Collider c) => colliders.Remove(c);
    internal static void Register(Rigidbody b) => bodies.Add(b);
    internal static void Unregister(Rigidbody b) => bodies.Remove(b);

    // Ray casts.

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!TryRay(origin, direction, out var ray)) return false;
        return Raycast(ray, out hitInfo, maxDistance, layerMask);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>The nearest hit along the ray within the distance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!(maxDistance >= 0f)) return false;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layerMask)) continue;
            if (!c.CastShape(ray, maxDistance, out var h)) continue;
            if (found && h.Distance >= hitInfo.Distance) continue;
            h.Collider = c;
            hitInfo = h;
            found = true;
        }
        return found;
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        TryRay(origin, direction, out var ray) ? RaycastAll(ray, maxDistance, layerMask) : Array.Empty<RaycastHit>();

    /// <summary>Every collider the ray enters within the distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        CastAll(ray, maxDistance, layerMask);
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>As RaycastAll, into the buffer (nearest first, as many as fit); returns the count written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CastAll(ray, maxDistance, layerMask);
        int n = Math.Min(results.Length, hits.Count);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    private static void CastAll(in Ray ray, float maxDistance, int layerMask)
    {
        hits.Clear();
        if (!(maxDistance >= 0f)) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layerMask) || !c.CastShape(ray, maxDistance, out var h)) continue;
            h.Collider = c;
            hits.Add(h);
        }
        hits.Sort(byDistance);
    }

    private static bool Eligible(Collider c, int layerMask) =>
        c && c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    // A zero direction finds nothing rather than throwing, as a cast toward "nowhere".
    private static bool TryRay(Vector3 origin, Vector3 direction, out Ray ray)
    {
        ray = default;
        float len = direction.Length();
        if (!(len > 0f) || float.IsInfinity(len)) return false;
        ray = new Ray(origin, direction);
        return true;
    }

    // The fixed step.

    private static void Step()
    {
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b && b.SceneObject.ActiveInHierarchy) b.Integrate(dt, Gravity);
        }
        Contacts3D.Update(colliders);
    }
}
