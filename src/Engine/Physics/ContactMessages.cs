// Contact and trigger messages. After each physics step every touching pair of colliders is
// new (Enter), still touching (Stay) or gone (Exit); each pair gets one message of its kind per
// step, in pair order. A pair with a trigger in it sends OnTriggerEnter2D/Stay2D/Exit2D with the
// other collider; otherwise OnCollisionEnter2D/Stay2D/Exit2D with a Collision2D seen from the
// receiver's side. The messages reach every behaviour (disabled ones too, so that a contact can
// enable one) on each collider's object and, when different, its rigid body's object, found by
// method name (no parameter or one) and cached per type. Collision2D records are kept per pair
// and reused from step to step.
using System;
using System.Collections.Generic;
using System.Reflection;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

internal sealed class ContactPair
{
    public long Key;
    public Collider2D A = null!, B = null!;
    public bool Trigger;
    public int FirstSeen, LastSeen;
    public readonly Collision2D SeenByA = new(), SeenByB = new();

    public void Begin(long key, Collider2D a, Collider2D b, int step)
    {
        Key = key; A = a; B = b;
        Trigger = a.IsTrigger || b.IsTrigger;
        FirstSeen = LastSeen = step;
        SeenByA.Set(b, a);
        SeenByB.Set(a, b);
        ClearPoints();
    }

    public void ClearPoints()
    {
        SeenByA.ContactCountRaw = 0;
        SeenByB.ContactCountRaw = 0;
    }

    /// <summary>Adds a solver contact's points; <paramref name="swapped"/> when its fixture A belongs to B.</summary>
    public void AddContact(Contact contact, bool swapped)
    {
        if (Trigger) return;
        int n = contact.Manifold.PointCount;
        if (n == 0) return;
        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        // The solver's normal points from its fixture A to B; each side gets it pointing at itself.
        var towardB = swapped ? -normal.ToN() : normal.ToN();
        for (int i = 0; i < n; i++)
        {
            var p = points[i].ToN();
            SeenByA.AddPoint(new ContactPoint2D(p, -towardB, A, B));
            SeenByB.AddPoint(new ContactPoint2D(p, towardB, B, A));
        }
    }

    public void Release()
    {
        A = B = null!;
        SeenByA.Set(null, null);
        SeenByB.Set(null, null);
    }
}

internal static class ContactMessages
{
    private static readonly string[] names =
    {
        "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D",
        "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D",
    };

    private static readonly Dictionary<Type, MethodInfo?[]> cache = new();
    private static readonly object?[] oneArg = new object?[1];

    public static void Deliver(List<ContactPair> pairs, int step)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int phase = p.LastSeen != step ? 2 : p.FirstSeen == step ? 0 : 1;
            int kind = (p.Trigger ? 3 : 0) + phase;
            var a = p.A;
            var b = p.B;
            if (p.Trigger)
            {
                Side(a, kind, b);
                Side(b, kind, a);
            }
            else
            {
                p.SeenByA.RefreshVelocity();
                p.SeenByB.RefreshVelocity();
                Side(a, kind, p.SeenByA);
                Side(b, kind, p.SeenByB);
            }
        }
    }

    private static void Side(Collider2D self, int kind, object arg)
    {
        if (!self.IsAttached || self.IsRemoved) return;
        var so = self.SceneObject;
        Object(so, kind, arg);
        var rb = self.AttachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.SceneObject, so)) Object(rb.SceneObject, kind, arg);
    }

    private static void Object(SceneObject so, int kind, object arg)
    {
        if (so.IsRemoved || !so.ActiveInHierarchy) return;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsRemoved || !b.Awoken) continue;
            var m = Find(b.GetType(), kind);
            if (m is null) continue;
            object?[]? args = null;
            if (Messages.ParameterOf(m) is { } pt)
            {
                if (!pt.IsInstanceOfType(arg))
                {
                    EngineLog.Error($"{b.GetType().Name}.{names[kind]} takes {pt.Name}; it is called with {arg.GetType().Name}.");
                    continue;
                }
                oneArg[0] = arg;
                args = oneArg;
            }
            try { m.Invoke(b, args); }
            catch (TargetInvocationException e) { Lifecycle.ReportException(b, names[kind], e.InnerException ?? e); }
            finally { oneArg[0] = null; }
            if (comps.Count <= i) break;
        }
    }

    private static MethodInfo? Find(Type t, int kind)
    {
        if (!cache.TryGetValue(t, out var methods))
        {
            methods = new MethodInfo?[names.Length];
            for (int k = 0; k < names.Length; k++) methods[k] = Messages.FindMethod(t, names[k]);
            cache[t] = methods;
        }
        return methods[kind];
    }
}
