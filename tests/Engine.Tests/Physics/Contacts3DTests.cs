/*
 * Tests 3D contacts at two levels. The message tests place colliders and bodies in a host, step it
 * and read what Probe components recorded from the engine's calls. The geometry tests skip the
 * messages: Make builds a collider, WorldShape.Of turns it into a world shape, and Overlap3D.Test
 * is called on the pair in both orders. At, Body and Sphere are shared by both halves. One Step is
 * one physics step, so the logs can be compared as exact sequences.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>3D trigger and collision messages by overlap, and the overlap tests behind them.</summary>
public class Contacts3DTests : IDisposable
{
    // One fixed step per frame, so steps and frames line up.
    private readonly EngineTestHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The engine calls these private methods by name, so their names and parameter types have to
    /// stay as they are. Log keeps trigger and collision messages in one list, in order of arrival.
    /// </summary>
    public sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        public readonly List<Collision> Collisions = new();
        /// <summary>
        /// Values copied out while the message is handled. The Collision object is reused for the
        /// pair, so reading it after later steps would show the newest state and not the one at the
        /// time of the message.
        /// </summary>
        public readonly List<(int Count, Vector3 Normal, Vector3 Velocity)> Seen = new();
        /// <summary>
        /// Filled only when a contact exists, so after an exit its indexes no longer match those of
        /// Seen and Collisions.
        /// </summary>
        public readonly List<ContactPoint> Points = new();

        private void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter:" + other.SceneObject.Name);
        private void OnTriggerStay(Collider other) => Log.Add("TriggerStay:" + other.SceneObject.Name);
        private void OnTriggerExit(Collider other) => Log.Add("TriggerExit:" + other.SceneObject.Name);
        private void OnCollisionEnter(Collision c) => Record("CollisionEnter", c);
        private void OnCollisionStay(Collision c) => Record("CollisionStay", c);
        private void OnCollisionExit(Collision c) => Record("CollisionExit", c);

        private void Record(string kind, Collision c)
        {
            Log.Add(kind + ":" + c.SceneObject.Name);
            Collisions.Add(c);
            // An exit carries no contacts and GetContact(0) would throw, so a zero normal is
            // stored in that case.
            Seen.Add((c.ContactCount, c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero, c.RelativeVelocity));
            if (c.ContactCount > 0) Points.Add(c.GetContact(0));
        }
    }

    private static SceneObject At(string name, Vector3 position)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        return so;
    }

    /// <summary>
    /// Gravity is off so that a ball does not fall out of the position a test gives it between
    /// steps.
    /// </summary>
    private static Rigidbody Body(SceneObject so)
    {
        var rb = so.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return rb;
    }

    private static SphereCollider Sphere(SceneObject so, float r, bool trigger = false)
    {
        var s = so.AddComponent<SphereCollider>();
        s.Radius = r;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// The radii add up to 1.5. At distance 5 nothing is sent; at 1.2 three steps give one enter
    /// and two stays; at 1.6 the first of two steps gives the exit and the second gives nothing.
    /// The ball is solid, so one trigger in the pair is enough.
    /// </summary>
    [Fact]
    public void ATriggerSendsEnterStayAndExitOncePerStepToBothSides()
    {
        var zone = At("zone", Vector3.Zero);
        Sphere(zone, 1f, trigger: true);
        var zoneProbe = zone.AddComponent<Probe>();
        var ball = At("ball", new Vector3(5f, 0f, 0f));
        Body(ball);
        Sphere(ball, 0.5f);
        var ballProbe = ball.AddComponent<Probe>();

        host.Step();
        Assert.Empty(zoneProbe.Log);
        ball.Transform.Position = new Vector3(1.2f, 0f, 0f);   // 1.2 < 1 + 0.5: overlapping
        host.Step(3);
        ball.Transform.Position = new Vector3(1.6f, 0f, 0f);   // apart
        host.Step(2);

        Assert.Equal(new[] { "TriggerEnter:ball", "TriggerStay:ball", "TriggerStay:ball", "TriggerExit:ball" }, zoneProbe.Log);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerStay:zone", "TriggerExit:zone" }, ballProbe.Log);
    }

    /// <summary>
    /// The shapes overlap in all four cases, so the result depends on the bodies alone.
    /// </summary>
    public static IEnumerable<object[]> WhoGetsMessages() => new[]
    {
        // case, body on first, body on second, same body for both, expected messages to the first
        new object[] { "no rigid body: nothing", false, false, false, 0 },
        new object[] { "a rigid body on one side", true, false, false, 1 },
        new object[] { "rigid bodies on both sides", true, true, false, 1 },
        new object[] { "two colliders of one body never meet", true, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(WhoGetsMessages))]
    public void MessagesNeedARigidBodyAndTwoDifferentOnes(string name, bool firstBody, bool secondBody, bool sameBody, int enters)
    {
        var root = At("root", Vector3.Zero);
        // When both colliders belong to one body, that body sits on root and the colliders on its
        // children a and b; otherwise the first collider is on root itself.
        if (firstBody || sameBody) Body(root);
        var a = sameBody ? At("a", Vector3.Zero) : root;
        if (sameBody) a.Transform.SetParent(root.Transform, true);
        Sphere(a, 1f, trigger: true);
        // The probe sits on root, which is the first collider's object or the object of the body
        // above it.
        var probe = root.AddComponent<Probe>();
        var b = At("b", new Vector3(0.5f, 0f, 0f));
        if (sameBody) b.Transform.SetParent(root.Transform, true);
        if (secondBody) Body(b);
        Sphere(b, 1f);
        host.Step(2);
        // Counts enters alone, since the second step may add a stay. The case name is the failure
        // text.
        Assert.True(enters == probe.Log.Count(l => l.StartsWith("TriggerEnter", StringComparison.Ordinal)), name);
    }

    /// <summary>
    /// The box reaches x 1 and the ball's near side is at 1.4 - 0.5 = 0.9. That gives a separation
    /// of 0.9 - 1 = -0.1 and a contact point halfway between, at 0.95.
    /// </summary>
    [Fact]
    public void SolidCollidersSendCollisionsSeenFromEachSide()
    {
        var wall = At("wall", Vector3.Zero);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        var wallProbe = wall.AddComponent<Probe>();
        var ball = At("ball", new Vector3(1.4f, 0f, 0f));
        var rb = Body(ball);
        rb.IsKinematic = true;                       // stays where it is put; velocity is still reported
        rb.Velocity = new Vector3(-2f, 0f, 0f);
        Sphere(ball, 0.5f);
        var ballProbe = ball.AddComponent<Probe>();

        // Two steps in contact give enter and stay; the move to x 3 then gives the exit on the
        // following step.
        host.Step(2);
        ball.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step();

        Assert.Equal(new[] { "CollisionEnter:ball", "CollisionStay:ball", "CollisionExit:ball" }, wallProbe.Log);
        Assert.Equal(new[] { "CollisionEnter:wall", "CollisionStay:wall", "CollisionExit:wall" }, ballProbe.Log);
        var (count, normal, velocity) = ballProbe.Seen[0];
        Assert.Equal(1, count);
        Assert.Equal(1f, normal.X, 3);                 // away from the wall, toward the ball
        Assert.Equal(2f, velocity.X, 3);               // the wall's velocity minus the ball's
        // Taken from the copies made at enter. The Collision object itself has been refreshed by
        // the exit and holds no contact any more.
        var contact = ballProbe.Points[0];
        Assert.Same(ballProbe.Collisions[0], ballProbe.Collisions[2]);   // one record per pair, refreshed each step
        // This and other are seen from the receiver: in the ball's message the ball's collider
        // comes first.
        Assert.Equal(("ball", "wall"), (contact.ThisCollider.SceneObject.Name, contact.OtherCollider.SceneObject.Name));
        Assert.Equal(-0.1f, contact.Separation, 3);
        Assert.Equal(0.95f, contact.Point.X, 3);       // between the two surfaces
        // The wall gets the same contact with the normal turned round, pointing from the ball
        // toward the wall.
        Assert.Equal(-1f, wallProbe.Seen[0].Normal.X, 3);
        Assert.Equal(0, ballProbe.Seen[2].Count);      // the exit has no contact
        // Asking for a contact that is not there throws instead of returning a default one.
        Assert.Throws<ArgumentOutOfRangeException>(() => ballProbe.Collisions[2].GetContact(0));
    }

    /// <summary>
    /// The objects never move, so the messages come from the collider's settings alone. Turning the
    /// solid collider into a trigger gives two messages in one step, with the old pair's exit
    /// before the new pair's enter. Disabling ends the pair with an exit, and enabling begins a new
    /// one with an enter, not a stay.
    /// </summary>
    [Fact]
    public void ADisabledColliderOrOneTurnedTriggerEndsItsPair()
    {
        var zone = At("zone", Vector3.Zero);
        var zoneCollider = Sphere(zone, 1f);
        var probe = zone.AddComponent<Probe>();
        var ball = At("ball", new Vector3(0.5f, 0f, 0f));
        Body(ball);
        Sphere(ball, 0.5f);

        host.Step();
        zoneCollider.IsTrigger = true;               // the solid pair ends, a trigger pair begins
        host.Step();
        zoneCollider.Enabled = false;
        host.Step();
        zoneCollider.Enabled = true;
        host.Step();

        Assert.Equal(new[] { "CollisionEnter:ball", "CollisionExit:ball", "TriggerEnter:ball", "TriggerExit:ball", "TriggerEnter:ball" }, probe.Log);
    }

    /// <summary>
    /// Destroys one partner from inside a message handler, while the pair is being reported. Two
    /// more steps follow to show that the broken pair sends the ball neither a stay nor an exit.
    /// </summary>
    [Fact]
    public void AReceiverThatDestroysTheOtherObjectEndsThePairWithoutMessagesToIt()
    {
        var zone = At("zone", Vector3.Zero);
        Sphere(zone, 1f, trigger: true);
        var eater = zone.AddComponent<Eater>();
        var ball = At("ball", new Vector3(0.5f, 0f, 0f));
        Body(ball);
        Sphere(ball, 0.5f);
        var ballProbe = ball.AddComponent<Probe>();
        host.Step(3);
        // A count of 1 shows that the destroyed ball was not reported as entering again.
        Assert.Equal(1, eater.Eaten);
        Assert.False(ball.IsAlive());
        // The probe's list is an ordinary object and can still be read after its component has
        // been destroyed. The enter did reach the ball.
        Assert.Equal(new[] { "TriggerEnter:zone" }, ballProbe.Log);
    }

    /// <summary>
    /// Destroys the whole object of whatever enters its trigger, not just the collider.
    /// </summary>
    public sealed class Eater : Behaviour
    {
        public int Eaten;

        private void OnTriggerEnter(Collider other)
        {
            Eaten++;
            EngineObject.Destroy(other.SceneObject);
        }
    }

    // ---- the overlap tests ----------------------------------------------------------------

    private static Collider Make(string shape, Vector3 at, Vector3 euler = default)
    {
        var so = At(shape, at);
        so.Transform.EulerAngles = euler;
        switch (shape)
        {
            case "sphere": return Sphere(so, 0.5f);
            case "capsule":
                var c = so.AddComponent<CapsuleCollider>();
                // The height includes both caps: 3 - 2 * 0.5 leaves a straight part of length 2.
                c.Radius = 0.5f; c.Height = 3f; c.Direction = CapsuleDirection.Y;   // a segment from y-1 to y+1
                return c;
            case "box":
                var b = so.AddComponent<BoxCollider>();
                b.Size = new Vector3(2f, 2f, 2f);
                return b;
            case "mesh":
                var m = so.AddComponent<MeshCollider>();
                // A flat triangle in the plane z 0, with bounds from -1 to 1 in x and y. It fills
                // half of that area, which lets a case tell the bounds from the triangle.
                m.SharedMesh = new TriangleMesh(new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(0, 1, 0) }, new[] { 0, 2, 1 });
                return m;
            default: throw new ArgumentException(shape);
        }
    }

    /// <summary>
    /// The cases lie close to the limit on both sides. The sphere at (1.4,1.4,0) is 0.4 from the
    /// box in x and in y, yet 0.57 from its edge, more than its radius of 0.5. A box turned by 45
    /// degrees reaches 1.41 along x and so enters a box whose face is at 1.3. The sphere at
    /// (1.3,0.9,0) is 0.3 from the mesh's bounds but far from the triangle, so it overlaps because
    /// bounds are used.
    /// </summary>
    public static IEnumerable<object[]> Pairs() => new[]
    {
        // case, first shape, its position, its rotation, second shape, its position, its rotation, overlapping
        new object[] { "spheres apart", "sphere", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(1.01f, 0, 0), Vector3.Zero, false },
        new object[] { "spheres touching", "sphere", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.99f, 0, 0), Vector3.Zero, true },
        new object[] { "sphere beside the capsule's straight part", "sphere", new Vector3(0.9f, 0.8f, 0), Vector3.Zero, "capsule", Vector3.Zero, Vector3.Zero, true },
        new object[] { "sphere beyond the capsule's cap", "sphere", new Vector3(0, 2.05f, 0), Vector3.Zero, "capsule", Vector3.Zero, Vector3.Zero, false },
        new object[] { "crossed capsules", "capsule", Vector3.Zero, new Vector3(0, 0, 90), "capsule", new Vector3(0, 0, 0.9f), Vector3.Zero, true },
        new object[] { "parallel capsules apart", "capsule", Vector3.Zero, Vector3.Zero, "capsule", new Vector3(1.1f, 0, 0), Vector3.Zero, false },
        new object[] { "sphere at a box face", "sphere", new Vector3(1.4f, 0, 0), Vector3.Zero, "box", Vector3.Zero, Vector3.Zero, true },
        new object[] { "sphere near a box corner but outside", "sphere", new Vector3(1.4f, 1.4f, 0), Vector3.Zero, "box", Vector3.Zero, Vector3.Zero, false },
        new object[] { "sphere inside a box", "sphere", new Vector3(0.2f, 0, 0), Vector3.Zero, "box", Vector3.Zero, Vector3.Zero, true },
        new object[] { "sphere at the corner of a turned box's bounds, off the box", "sphere", new Vector3(1.2f, 1.2f, 0), Vector3.Zero, "box", Vector3.Zero, new Vector3(0, 0, 45), false },
        new object[] { "capsule lying across a box top", "capsule", new Vector3(0, 1.4f, 0), new Vector3(0, 0, 90), "box", Vector3.Zero, Vector3.Zero, true },
        new object[] { "capsule standing on a box by its lower cap", "capsule", new Vector3(0, 2.3f, 0), Vector3.Zero, "box", Vector3.Zero, Vector3.Zero, true },
        new object[] { "capsule's lower cap just above a box", "capsule", new Vector3(0, 2.6f, 0), Vector3.Zero, "box", Vector3.Zero, Vector3.Zero, false },
        new object[] { "capsule passing a box's edge", "capsule", new Vector3(1.5f, 0, 1.5f), Vector3.Zero, "box", Vector3.Zero, Vector3.Zero, false },
        new object[] { "boxes overlapping", "box", Vector3.Zero, Vector3.Zero, "box", new Vector3(1.9f, 0.5f, 0), Vector3.Zero, true },
        new object[] { "a turned box whose bounds meet but not itself", "box", Vector3.Zero, new Vector3(0, 0, 45), "box", new Vector3(2.3f, 2.3f, 0), Vector3.Zero, false },
        new object[] { "a turned box's corner into a box", "box", Vector3.Zero, new Vector3(0, 0, 45), "box", new Vector3(2.3f, 0, 0), Vector3.Zero, true },
        new object[] { "turned boxes apart that only an edge-by-edge axis separates", "box", Vector3.Zero, new Vector3(0, 0, 45), "box", new Vector3(2.04f, 1.32f, 2.04f), new Vector3(45, 0, 0), false },
        new object[] { "a mesh counts as its bounds", "sphere", new Vector3(1.3f, 0.9f, 0), Vector3.Zero, "mesh", Vector3.Zero, Vector3.Zero, true },
        new object[] { "beyond a mesh's bounds", "sphere", new Vector3(1.6f, 0, 0), Vector3.Zero, "mesh", Vector3.Zero, Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void ShapesOverlapAsTheirGeometrySays(string name, string first, Vector3 at1, Vector3 rot1, string second, Vector3 at2, Vector3 rot2, bool overlapping)
    {
        var a = WorldShape.Of(Make(first, at1, rot1));
        var b = WorldShape.Of(Make(second, at2, rot2));
        // The test runs in both orders because the shapes are of different kinds and the answer
        // must not depend on which comes first.
        bool ab = Overlap3D.Test(a, b, out var n1, out float s1, out _);
        bool ba = Overlap3D.Test(b, a, out var n2, out float s2, out _);
        Assert.True(overlapping == ab, name);
        Assert.True(ab == ba, name + " (swapped)");
        // Normal and separation are checked for overlapping pairs alone.
        if (!overlapping) return;
        // Separation is zero or negative in an overlap, and its depth must be the same in both
        // orders.
        Assert.True(s1 <= 0f && MathF.Abs(s1 - s2) < 1e-3f, $"{name}: separations {s1} and {s2}");
        // Swapping the shapes must turn the normal round, as the two sides of a collision expect.
        Assert.True(Vector3.Distance(n1, -n2) < 1e-3f, $"{name}: normals {n1} and {n2}");
        // Uses the centres as a rough guide: the normal may be at right angles to the line between
        // them but must not point the other way. The small margin absorbs rounding.
        Assert.True(Vector3.Dot(n1, at1 - at2) >= -1e-3f, $"{name}: the normal points from the second toward the first");
    }
}
