// The 2D world behind Physics2D: one solver world per engine reset, the registered bodies,
// colliders, hinges and forces, and the fixed step: sync transforms into the solver, apply
// gravity and forces, step, write poses back, then diff the touching pairs against the last
// step and deliver enter/stay/exit messages (ContactMessages). Lists are kept between steps.
using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

internal static class PhysicsWorld2D
{
    internal static World World = null!;
    private static Body ground = null!;
    internal static int Generation;
    private static readonly SlotList<Collider2D> colliders = new();
    private static readonly SlotList<Rigidbody2D> bodies = new();
    private static readonly SlotList<HingeJoint2D> hinges = new();
    private static readonly SlotList<ConstantForce2D> forces = new();
    private static readonly List<Rigidbody2D> moved = new();
    private static bool allDirty;
    // What the last sync saw: the transforms' change epoch, the world's own changes (registrations, dirty shapes and
    // joints, settings), the materials' changes and the removals. The same four again: nothing a sync reads changed.
    private static (int Transforms, int World, int Materials, int Removals) synced = (-1, -1, -1, -1);
    private static int changes;
    internal static int StepIndex;

    // Touching pairs, keyed by the two collider ids (lower first).
    private static readonly Dictionary<long, ContactPair> pairs = new();
    private static readonly List<ContactPair> pairList = new();
    private static readonly List<ContactPair> pairPool = new();

    static PhysicsWorld2D()
    {
        Create();
        EngineLoop.AddHook(FramePhase.FixedStep, Step);
        EngineLoop.AddResetAction(Reset);
    }

    /// <summary>Makes sure the world exists and its step is hooked into the loop.</summary>
    internal static void EnsureCreated() { }

    private static void Create()
    {
        World = new World(AVector2.Zero);
        World.ContactManager.ContactFilter = ShouldCollide;
        ground = World.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        Generation++;
        StepIndex = 0;
        changes++;
    }

    internal static void Reset()
    {
        foreach (var c in colliders) { c.Body = c.OwnBody = null; c.Fixtures.Clear(); }
        foreach (var b in bodies) b.Body = null;
        foreach (var h in hinges) h.Joint = null;
        colliders.Clear(); bodies.Clear(); hinges.Clear(); forces.Clear();
        pairs.Clear(); pairList.Clear(); pairPool.Clear();
        Physics2D.ResetSettings();
        Create();
    }

    internal static void MarkAllDirty()
    {
        allDirty = true;
        changes++;
    }

    /// <summary>Something a sync reads changed outside the transforms (a shape, a joint, a material choice).</summary>
    internal static void NoteChange() => changes++;

    /// <summary>How many syncs did their work (the others found nothing changed since the one before).</summary>
    internal static int SyncsDone { get; private set; }

    // A member registered in an earlier world (before a reset) has no solver objects here.
    private static bool Add<T>(SlotList<T> list, T item, ref int generation) where T : class, ISlotListMember
    {
        changes++;
        if (!list.Add(item)) return false;
        generation = Generation;
        return true;
    }

    public static void Register(Collider2D c)
    {
        Add(colliders, c, ref c.WorldGeneration);
        c.ShapeDirty = true;
        if (c.UsedByComposite) allDirty = true;
    }

    public static void Unregister(Collider2D c)
    {
        changes++;
        if (c.WorldGeneration == Generation) DropShapes(c);
        colliders.Remove(c);
        if (c.UsedByComposite || c is CompositeCollider2D) allDirty = true;
    }

    public static void Register(Rigidbody2D rb)
    {
        changes++;
        if (!bodies.Add(rb)) return;
        var pos = rb.Transform.Position;
        float angle = AetherConvert.AngleZ(rb.Transform.Rotation);
        var body = World.CreateBody(new AVector2(pos.X, pos.Y), angle, Rigidbody2D.ToSolver(rb.BodyType));
        rb.Configure(body);
        rb.LastPosition = new Vector2(pos.X, pos.Y);
        rb.LastAngle = angle;
        allDirty = true;
    }

    public static void Unregister(Rigidbody2D rb)
    {
        changes++;
        if (!bodies.Remove(rb)) return;
        if (rb.Body is not null)
        {
            // Colliders on the body lose their shapes with it and rebuild on bodies of their own.
            foreach (var c in colliders)
                if (c.Body == rb.Body) { c.Fixtures.Clear(); c.Body = null; c.BuiltFor = null; c.ShapeDirty = true; }
            World.Remove(rb.Body);
            rb.Body = null;
        }
        allDirty = true;
    }

    public static void Register(HingeJoint2D h) { Add(hinges, h, ref h.WorldGeneration); h.Dirty = true; }

    public static void Unregister(HingeJoint2D h)
    {
        changes++;
        if (h.WorldGeneration == Generation) DropJoint(h);
        hinges.Remove(h);
    }

    public static void Register(ConstantForce2D f) => forces.Add(f);

    public static void Unregister(ConstantForce2D f) => forces.Remove(f);

    private static void DropShapes(Collider2D c)
    {
        DropFixtures(c);
        c.Prims.Clear();
        c.BuiltFor = null;
        c.ShapeDirty = true;
    }

    private static void DropFixtures(Collider2D c)
    {
        if (c.Body is not null && c.Body.World is not null)
            foreach (var f in c.Fixtures) c.Body.Remove(f);
        c.Fixtures.Clear();
        if (c.OwnBody is not null && c.OwnBody.World is not null) World.Remove(c.OwnBody);
        c.OwnBody = null;
        c.Body = null;
    }

    private static void DropJoint(HingeJoint2D h)
    {
        if (h.Joint is not null && h.Joint.BodyA?.World is not null && h.Joint.BodyB?.World is not null) World.Remove(h.Joint);
        h.Joint = null;
        h.BuiltBody = h.BuiltConnected = null;
    }

    // Sync: transforms into the solver.

    public static void SyncIfAuto()
    {
        if (Physics2D.AutoSyncTransforms) Sync();
    }

    public static void Sync()
    {
        // Between two syncs with nothing changed (the fixed steps of a frame, the pointer's ray casts after them)
        // the second would find every body, shape and joint as the first left it.
        var now = (Transform.ChangeEpoch, changes, PhysicsMaterial2D.AnyVersion, EngineObject.Removals);
        if (now == synced) return;
        SyncsDone++;
        // Only transforms moved: a collider whose world pose is as it was needs nothing (a body carrying it moves
        // its transform too). A composite follows its members', so it always looks.
        bool onlyMoves = (now.Item2, now.Item3, now.Item4) == (synced.World, synced.Materials, synced.Removals);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A body whose transform's world pose is as the last look found it has nothing to take from it.
            if (onlyMoves && rb.SyncedWorldVersion == rb.Transform.WorldVersion) continue;
            SyncBody(rb);
            rb.SyncedWorldVersion = rb.Transform.WorldVersion;
        }
        bool rebuildAll = allDirty;
        allDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (onlyMoves && !rebuildAll && !c.UsedByComposite && c is not CompositeCollider2D && c.SyncedWorldVersion == c.Transform.WorldVersion) continue;
            SyncCollider(c, rebuildAll);
            c.SyncedWorldVersion = c.Transform.WorldVersion;
        }
        for (int i = 0; i < hinges.Count; i++) SyncHinge(hinges[i]);
        // What the sync itself set (a body placed, a shape rebuilt) is its own doing, not a change to catch up on.
        synced = (Transform.ChangeEpoch, changes, PhysicsMaterial2D.AnyVersion, EngineObject.Removals);
    }

    private static void SyncBody(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var t = rb.Transform;
        var p3 = t.Position;
        var p = new Vector2(p3.X, p3.Y);
        float angle = AetherConvert.AngleZ(t.Rotation);
        if (p != rb.LastPosition || angle != rb.LastAngle)
        {
            body.SetTransform(p.ToA(), angle);
            body.Awake = true;
            rb.LastPosition = p;
            rb.LastAngle = angle;
        }
    }

    private static CompositeCollider2D? CompositeOf(Collider2D c)
    {
        if (!c.UsedByComposite || c is CompositeCollider2D) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CompositeCollider2D>() is { } comp && comp.Enabled && comp.SceneObject.ActiveInHierarchy && colliders.Contains(comp)) return comp;
        return null;
    }

    private static void SyncCollider(Collider2D c, bool rebuildAll)
    {
        if (CompositeOf(c) is not null)
        {
            if (c.Body is not null || c.OwnBody is not null) DropShapes(c);
            return;
        }
        var rb = c.AttachedRigidbody;
        if (rb is not null && rb.Body is null) rb = null;
        var world = Affine2.FromMatrix(c.Transform.LocalToWorldMatrix);
        Affine2 worldToBody;
        if (rb is not null)
        {
            var body = rb.Body!;
            if (c.Body != body || c.BuiltFor != rb) { DropFixtures(c); c.Body = body; c.BuiltFor = rb; c.ShapeDirty = true; }
            worldToBody = Affine2.InversePose(body.Position.ToN(), body.Rotation);
        }
        else
        {
            var pos = new Vector2(world.Tx, world.Ty);
            float angle = AetherConvert.AngleZ(c.Transform.Rotation);
            if (c.BuiltFor is not null || c.OwnBody is null)
            {
                DropFixtures(c);
                c.BuiltFor = null;
                c.OwnBody = World.CreateBody(pos.ToA(), angle, BodyType.Static);
                c.Body = c.OwnBody;
                c.OwnPose = pos; c.OwnAngle = angle;
                c.ShapeDirty = true;
            }
            else if (pos != c.OwnPose || angle != c.OwnAngle)
            {
                c.OwnBody.SetTransform(pos.ToA(), angle);
                c.OwnPose = pos; c.OwnAngle = angle;
            }
            worldToBody = Affine2.InversePose(pos, angle);
        }
        var map = world.Then(worldToBody);
        float checksum = c is CompositeCollider2D comp ? comp.MemberChecksum(worldToBody) : 0f;
        if (c.MaterialChanged) c.ShapeDirty = true;
        if (!c.ShapeDirty && !rebuildAll && map.NearlyEquals(c.BuiltMap) && MathF.Abs(checksum - c.BuiltChecksum) <= 1e-4f * (1f + MathF.Abs(checksum))) return;
        // Only its place on the body changed (a hopping tile's scale): the same pieces at new sizes.
        if (!c.ShapeDirty && !rebuildAll && c is not CompositeCollider2D && Reshape(c, map)) return;
        Rebuild(c, map, worldToBody);
        c.BuiltChecksum = checksum;
    }

    private static readonly List<ShapePrim> reshaped = new();
    private static readonly List<Vertices?> reshapedCorners = new();

    /// <summary>Gives the collider's fixtures the outline mapped by <paramref name="map"/> in place, where every piece
    /// is still one fixture of the same kind (a circle, or a convex polygon of as many corners): no proxies and contacts
    /// dropped and made again, which the solver would otherwise do for every frame of a scale that bounces. False, and
    /// nothing changed, where the pieces no longer match their fixtures one for one.</summary>
    private static bool Reshape(Collider2D c, in Affine2 map)
    {
        if (!c.OneFixtureEach || c.Fixtures.Count != c.Prims.Count) return false;
        reshaped.Clear();
        var b = new ShapeBuilder(reshaped);
        b.Begin(map);
        c.BuildOutline(b);
        if (reshaped.Count != c.Prims.Count) return false;
        reshapedCorners.Clear();
        for (int i = 0; i < reshaped.Count; i++)
        {
            var prim = reshaped[i];
            Vertices? corners = null;
            bool fits = prim.Kind switch
            {
                1 => c.Fixtures[i].Shape is CircleShape,
                0 => c.Fixtures[i].Shape is PolygonShape poly && poly.Vertices.Count == prim.Points!.Length
                    && (corners = ShapeFactory.OneConvexPiece(prim.Points)) is not null,
                _ => false,
            };
            if (!fits) return false;
            reshapedCorners.Add(corners);
        }
        var body = c.Body!;
        for (int i = 0; i < reshaped.Count; i++)
        {
            var prim = reshaped[i];
            if (c.Fixtures[i].Shape is CircleShape circle)
            {
                circle.Radius = prim.Radius;
                circle.Position = prim.Center.ToA();
            }
            else ((PolygonShape)c.Fixtures[i].Shape).Vertices = reshapedCorners[i];
        }
        reshapedCorners.Clear();
        c.Prims.Clear();
        c.Prims.AddRange(reshaped);
        c.BuiltMap = map;
        (body.Tag as Rigidbody2D)?.ApplyMass();
        // Placing the body where it is brings its fixtures' boxes in the broad phase up to date with the new sizes
        // (a box grown out of its margin is moved) and finds the contacts that growth makes.
        var at = body.Position;
        body.SetTransform(ref at, body.Rotation);
        body.Awake = true;
        return true;
    }

    private static void Rebuild(Collider2D c, in Affine2 map, in Affine2 worldToBody)
    {
        var body = c.Body!;
        foreach (var f in c.Fixtures) body.Remove(f);
        c.Fixtures.Clear();
        c.Prims.Clear();
        var b = new ShapeBuilder(c.Prims);
        if (c is CompositeCollider2D comp) comp.BuildMembers(b, worldToBody);
        else
        {
            b.Begin(map);
            c.BuildOutline(b);
        }
        bool oneEach = true;
        foreach (var prim in c.Prims)
        {
            int before = c.Fixtures.Count;
            ShapeFactory.AddFixtures(body, prim, c, c.Fixtures);
            oneEach &= c.Fixtures.Count == before + 1;
        }
        c.OneFixtureEach = oneEach;
        c.BuiltMap = map;
        c.BuiltMaterial = c.EffectiveMaterial;
        c.BuiltMaterialVersion = c.BuiltMaterial?.Version ?? 0;
        c.ShapeDirty = false;
        (body.Tag as Rigidbody2D)?.ApplyMass();
        body.Awake = true;
    }

    private static void SyncHinge(HingeJoint2D h)
    {
        var own = h.AttachedRigidbody;
        var other = h.ConnectedBody;
        if (other is not null && (!other || other.Body is null)) other = null;
        var ownBody = own?.Body;
        var otherBody = other?.Body ?? ground;
        bool stale = h.Joint is not null && (h.BuiltBody != ownBody || h.BuiltConnected != otherBody || ownBody?.World is null || otherBody.World is null);
        if (!h.Dirty && !stale && (h.Joint is not null || ownBody is null)) return;
        DropJoint(h);
        h.Dirty = false;
        if (own is null || ownBody is null || ownBody == otherBody) return;
        var (onConnected, onOwn) = h.Anchors(own, other);
        // Body A is the connected one, so the hinge's angle is this body's turn relative to it.
        var joint = new RevoluteJoint(otherBody, ownBody, onConnected.ToA(), onOwn.ToA()) { CollideConnected = h.EnableCollision };
        World.Add(joint);
        h.Joint = joint;
        h.BuiltBody = ownBody;
        h.BuiltConnected = otherBody;
        h.ApplySettings();
    }

    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (ReferenceEquals(ca, cb)) return false;
        if (!Physics2D.GetLayerCollision(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
        return !Physics2D.PairIgnored(ca, cb);
    }

    // The step.

    public static void Step()
    {
        if (Physics2D.AutoSimulation) Simulate(Time.FixedDeltaTime);
    }

    public static void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        Sync();
        var g = Physics2D.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body is null || !body.Enabled) continue;
            if (rb.MoveTarget is { } target)
            {
                body.LinearVelocity = ((target - body.Position.ToN()) / dt).ToA();
                body.Awake = true;
            }
            if (rb.MoveAngle is { } angle)
            {
                body.AngularVelocity = (angle - body.Rotation) / dt;
                body.Awake = true;
            }
            if (body.BodyType == BodyType.Dynamic && body.Awake && rb.GravityScale != 0f && g != Vector2.Zero)
                body.ApplyForce((g * (rb.GravityScale * body.Mass)).ToA());
            FreezeVelocity(rb, body);
        }
        for (int i = 0; i < forces.Count; i++)
            if (forces[i].Enabled) forces[i].Apply();

        StepIndex++;
        World.Step(dt);

        for (int i = 0; i < bodies.Count; i++) AfterStep(bodies[i]);
        WriteBack();
        UpdatePairs();
        ContactMessages.Deliver(pairList, StepIndex);
        RemoveEndedPairs();
    }

    private static void FreezeVelocity(Rigidbody2D rb, Body body)
    {
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) == 0) return;
        var v = body.LinearVelocity;
        if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
        body.LinearVelocity = v;
    }

    private static void AfterStep(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null) return;
        if (rb.MoveTarget is { } target)
        {
            body.SetTransform(target.ToA(), rb.MoveAngle ?? body.Rotation);
            body.LinearVelocity = AVector2.Zero;
            rb.MoveTarget = null;
        }
        if (rb.MoveAngle is { } angle)
        {
            body.SetTransform(body.Position, angle);
            body.AngularVelocity = 0f;
            rb.MoveAngle = null;
        }
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = body.Position;
            bool fix = false;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0 && p.X != rb.LastPosition.X) { p.X = rb.LastPosition.X; fix = true; }
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0 && p.Y != rb.LastPosition.Y) { p.Y = rb.LastPosition.Y; fix = true; }
            if (fix) body.SetTransform(p, body.Rotation);
            FreezeVelocity(rb, body);
        }
    }

    // Parents first, so that a child body's own pose wins over the one its parent carried it to.
    private static void WriteBack()
    {
        moved.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body is null || body.BodyType == BodyType.Static) continue;
            if (body.Position.ToN() != rb.LastPosition || body.Rotation != rb.LastAngle) moved.Add(rb);
        }
        if (moved.Count > 1) moved.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
        foreach (var rb in moved)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            var p = body.Position.ToN();
            float angle = body.Rotation;
            t.Position = new Vector3(p, t.Position.Z);
            float current = AetherConvert.AngleZ(t.Rotation);
            if (angle != current)
                t.Rotation = Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - current)));
            // What the transform reads back is the reference for spotting moves from outside.
            var back = t.Position;
            rb.LastPosition = new Vector2(back.X, back.Y);
            rb.LastAngle = AetherConvert.AngleZ(t.Rotation);
        }
        moved.Clear();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    // Pairs.

    private static long Key(Collider2D a, Collider2D b, out bool swap)
    {
        swap = a.InstanceId > b.InstanceId;
        var first = swap ? b : a;
        var second = swap ? a : b;
        return ((long)first.InstanceId << 32) ^ (uint)second.InstanceId;
    }

    private static void UpdatePairs()
    {
        var head = World.ContactList;
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching) continue;
            if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) continue;
            long key = Key(a, b, out bool swap);
            if (!pairs.TryGetValue(key, out var pair))
            {
                if (pairPool.Count > 0) { pair = pairPool[^1]; pairPool.RemoveAt(pairPool.Count - 1); }
                else pair = new ContactPair();
                pair.Begin(key, swap ? b : a, swap ? a : b, StepIndex);
                pairs[key] = pair;
                pairList.Add(pair);
            }
            if (pair.LastSeen != StepIndex) { pair.LastSeen = StepIndex; pair.ClearPoints(); }
            pair.AddContact(contact, swap);
        }
    }

    private static void RemoveEndedPairs()
    {
        int w = 0;
        for (int r = 0; r < pairList.Count; r++)
        {
            var p = pairList[r];
            if (p.LastSeen == StepIndex) { pairList[w++] = p; continue; }
            pairs.Remove(p.Key);
            p.Release();
            pairPool.Add(p);
        }
        pairList.RemoveRange(w, pairList.Count - w);
    }

    public static bool IsTouching(Collider2D a, Collider2D b) =>
        pairs.TryGetValue(Key(a, b, out _), out var p) && p.LastSeen == StepIndex;

    public static bool IsTouchingLayers(Collider2D c, int mask)
    {
        foreach (var p in pairList)
        {
            if (p.LastSeen != StepIndex) continue;
            Collider2D? other = ReferenceEquals(p.A, c) ? p.B : ReferenceEquals(p.B, c) ? p.A : null;
            if (other is not null && other.IsAttached && (mask & (1 << other.SceneObject.Layer)) != 0) return true;
        }
        return false;
    }

    internal static SlotList<Collider2D> Colliders => colliders;
}
