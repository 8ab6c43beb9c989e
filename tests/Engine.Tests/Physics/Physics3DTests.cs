/*
 * Checks 3D ray casts, mesh data and rigid bodies, mostly through tables whose rows hold the setup
 * and a result worked out by hand. Ray tests place shapes along +Z and compare the hit's distance,
 * point and normal, and the names and order of several hits, with no step needed between setup and
 * query. Body tests set up a Rigidbody, step the host and compare its pose or velocity with the
 * fixed time that has passed. Tests that use the scene open an EngineTestHost before making any
 * object, and AssertNear compares vectors within a tolerance.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class Physics3DTests
{
    /// <summary>
    /// The scale is nullable because a default Vector3 would be zero and collapse the shape; null
    /// stands for one. Euler angles are in degrees.
    /// </summary>
    private static SceneObject Place(string name, Vector3 at, Vector3 euler = default, Vector3? scale = null, int layer = 0)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        so.Transform.EulerAngles = euler;
        so.Transform.LocalScale = scale ?? Vector3.One;
        so.Layer = layer;
        return so;
    }

    /// <summary>
    /// Size is in the object's own units and is multiplied by its scale: size 2 under a z scale of
    /// 3 is 6 deep, so at z 10 its front lies at 7.
    /// </summary>
    private static Collider Box(SceneObject so, Vector3 size) { var b = so.AddComponent<BoxCollider>(); b.Size = size; return b; }

    private static Collider Sphere(SceneObject so, float r) { var s = so.AddComponent<SphereCollider>(); s.Radius = r; return s; }

    /// <summary>
    /// The height includes both round caps. With height 4 and radius 0.5 the ends lie 2 from the
    /// centre and the straight part reaches 1.5.
    /// </summary>
    private static Collider Capsule(SceneObject so, float r, float h, CapsuleDirection dir)
    {
        var c = so.AddComponent<CapsuleCollider>();
        c.Radius = r; c.Height = h; c.Direction = dir;
        return c;
    }

    private static readonly Vector3 Fwd = Vector3.UnitZ;

    /// <summary>
    /// Shapes are passed as functions because the rows are made before the test has its host. Off
    /// centre by 0.6, a unit sphere is met at 5 - sqrt(1 - 0.36) = 4.2. The capsule's cap is
    /// centred at y 1.5, so a ray at 1.9 is 0.4 off it and meets it at 5 - sqrt(0.25 - 0.16) = 4.7,
    /// with normal (0, 0.4, -0.3) / 0.5.
    /// </summary>
    public static IEnumerable<object[]> ShapeRays() => new[]
    {
        // case, build, ray origin, ray direction, expected distance (NaN: no hit), expected normal
        new object[] { "box front face", (Func<Collider>)(() => Box(Place("o", new(0, 0, 5)), new(2, 2, 2))), Vector3.Zero, Fwd, 4f, -Fwd },
        new object[] { "box turned 90 about y: its long x side lies along z", (Func<Collider>)(() => Box(Place("o", new(0, 0, 5), new(0, 90, 0)), new(4, 2, 2))), Vector3.Zero, Fwd, 3f, -Fwd },
        new object[] { "box stretched along z by its object", (Func<Collider>)(() => Box(Place("o", new(0, 0, 10), scale: new(1, 1, 3)), new(2, 2, 2))), Vector3.Zero, Fwd, 7f, -Fwd },
        new object[] { "box side face from above", (Func<Collider>)(() => Box(Place("o", new(0, 0, 5)), new(2, 2, 2))), new Vector3(0.5f, 9, 5), -Vector3.UnitY, 8f, Vector3.UnitY },
        new object[] { "box passed beside", (Func<Collider>)(() => Box(Place("o", new(0, 0, 5)), new(2, 2, 2))), new Vector3(0, 1.5f, 0), Fwd, float.NaN, Vector3.Zero },
        new object[] { "box behind the origin", (Func<Collider>)(() => Box(Place("o", new(0, 0, -5)), new(2, 2, 2))), Vector3.Zero, Fwd, float.NaN, Vector3.Zero },
        new object[] { "sphere grown by scale", (Func<Collider>)(() => Sphere(Place("o", new(0, 0, 5), scale: new(2, 2, 2)), 1f)), Vector3.Zero, Fwd, 3f, -Fwd },
        new object[] { "sphere off centre", (Func<Collider>)(() => Sphere(Place("o", new(0, 0, 5)), 1f)), new Vector3(0, 0.6f, 0), Fwd, 4.2f, new Vector3(0, 0.6f, -0.8f) },
        new object[] { "ray starting inside a sphere", (Func<Collider>)(() => Sphere(Place("o", new(0, 0, 5)), 1f)), new Vector3(0, 0, 5), Fwd, float.NaN, Vector3.Zero },
        new object[] { "capsule body", (Func<Collider>)(() => Capsule(Place("o", new(0, 0, 5)), 0.5f, 4f, CapsuleDirection.Y)), new Vector3(0, 1.2f, 0), Fwd, 4.5f, -Fwd },
        new object[] { "capsule round cap", (Func<Collider>)(() => Capsule(Place("o", new(0, 0, 5)), 0.5f, 4f, CapsuleDirection.Y)), new Vector3(0, 1.9f, 0), Fwd, 4.7f, new Vector3(0, 0.8f, -0.6f) },
        new object[] { "capsule top end", (Func<Collider>)(() => Capsule(Place("o", new(0, 0, 5)), 0.5f, 4f, CapsuleDirection.Y)), new Vector3(0, 10, 5), -Vector3.UnitY, 8f, Vector3.UnitY },
        new object[] { "capsule along x, hit across its body", (Func<Collider>)(() => Capsule(Place("o", new(0, 0, 5)), 0.5f, 4f, CapsuleDirection.X)), new Vector3(1.2f, 5, 5), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        new object[] { "capsule along x, passed beyond its end", (Func<Collider>)(() => Capsule(Place("o", new(0, 0, 5)), 0.5f, 4f, CapsuleDirection.X)), new Vector3(2.2f, 5, 5), -Vector3.UnitY, float.NaN, Vector3.Zero },
    };

    /// <summary>
    /// Each row is asked twice, of the world and of the collider itself, and both must agree on hit
    /// or miss as well as on the distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void RayMeetsEachShapeWhereItsSurfaceIs(string name, Func<Collider> build, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var host = new EngineTestHost();
        // Built only now, so that the object belongs to the host opened above.
        var collider = build();
        bool hit = Physics.Raycast(origin, direction, out var info, 100f);
        Assert.True(hit == !float.IsNaN(distance), name);
        // The collider's own cast agrees with the world query.
        Assert.Equal(hit, collider.Raycast(new Ray(origin, direction), out var own, 100f));
        // A row expecting a miss ends here; its NaN distance could not be compared.
        if (!hit) return;
        Assert.Same(collider, info.Collider);
        Assert.Equal(distance, info.Distance, 3);
        // The direction is normalised so that the distance counts world units whatever length a
        // row gives it.
        AssertNear(origin + Vector3.Normalize(direction) * distance, info.Point);
        AssertNear(normal, info.Normal);
        // These shapes have no triangles, and -1 says so; 0 would be a real index on a mesh.
        Assert.Equal(-1, info.TriangleIndex);
        Assert.Equal(info.Distance, own.Distance, 5);
    }

    // A unit quad across z = 0 of its object, two front-facing triangles, uv (0,0) at its lower-left corner.
    private static TriangleMesh Quad() => new(
        new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
        new[] { 0, 3, 2, 0, 2, 1 },
        new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });

    /// <summary>
    /// The uv is (x / scale + 1) / 2 on each axis: x 0.5, y -0.5 gives (0.75, 0.25). Triangle 0 is
    /// the half above the diagonal from lower left to upper right, triangle 1 the half below. The
    /// scaled row falls exactly on that diagonal, and triangle 0 is the one expected there.
    /// </summary>
    public static IEnumerable<object?[]> MeshRays() => new[]
    {
        // object scale, ray origin, ray direction, expected uv (null: no hit), expected triangle
        new object?[] { Vector3.One, new Vector3(0.5f, -0.5f, 0), Fwd, new Vector2(0.75f, 0.25f), 1 },
        new object?[] { Vector3.One, new Vector3(-0.6f, 0.2f, 0), Fwd, new Vector2(0.2f, 0.6f), 0 },
        new object?[] { new Vector3(2, 1, 1), new Vector3(1f, 0.5f, 0), Fwd, new Vector2(0.75f, 0.75f), 0 },
        new object?[] { Vector3.One, new Vector3(0.5f, -0.5f, 10), -Fwd, null, -1 },   // back face
        new object?[] { Vector3.One, new Vector3(1.5f, 0, 0), Fwd, null, -1 },          // beside the quad
    };

    /// <summary>
    /// The quad stands at z 5 and rays start at z 0, so hits are at distance 5. The row that starts
    /// at z 10 looks at the back, which must not be hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(MeshRays))]
    public void MeshRayGivesTextureCoordinateOfTheFrontFaceHit(Vector3 scale, Vector3 origin, Vector3 direction, Vector2? uv, int triangle)
    {
        using var host = new EngineTestHost();
        var mc = Place("quad", new Vector3(0, 0, 5), scale: scale).AddComponent<MeshCollider>();
        mc.SharedMesh = Quad();
        bool hit = Physics.Raycast(new Ray(origin, direction), out var info, 50f);
        Assert.Equal(uv.HasValue, hit);
        if (!hit) return;
        Assert.Equal(5f, info.Distance, 4);
        Assert.Equal(uv!.Value.X, info.TextureCoord.X, 4);
        Assert.Equal(uv.Value.Y, info.TextureCoord.Y, 4);
        Assert.Equal(triangle, info.TriangleIndex);
        AssertNear(-Fwd, info.Normal);
        var b = info.BarycentricCoordinate;
        Assert.Equal(1f, b.X + b.Y + b.Z, 4);
        // The weights rebuild the point from the triangle's corners in world space.
        var q = Quad();
        // Three indices per triangle, so triangle 1 starts at index 3 and yields vertices 0, 2, 1.
        // The weights follow this index order and not the order of the vertices. Using world
        // corners also covers the object's scale.
        var corners = q.Triangles.Skip(triangle * 3).Take(3).Select(i => mc.Transform.TransformPoint(q.Vertices[i])).ToArray();
        AssertNear(corners[0] * b.X + corners[1] * b.Y + corners[2] * b.Z, info.Point);
    }

    /// <summary>
    /// There are three vertices to go with each row, so index 7 is out of range and two uvs are too
    /// few. The second value is the number of uvs.
    /// </summary>
    public static IEnumerable<object[]> BadMeshes() => new[]
    {
        new object[] { new[] { 0, 1 }, 0 },            // not whole triangles
        new object[] { new[] { 0, 1, 7 }, 0 },         // index beyond the vertices
        new object[] { new[] { 0, 1, 2 }, 2 },         // uvs neither one per vertex nor none
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void BadMeshDataIsRefusedWhenGiven(int[] triangles, int uvCount)
    {
        var verts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // A count of 0 passes null and not an empty array, so the first two rows bring no uvs at
        // all and fail on their indices. The refusal must come from the constructor, before any
        // collider sees the mesh.
        Assert.Throws<ArgumentException>(() => new TriangleMesh(verts, triangles, uvCount == 0 ? null : new Vector2[uvCount]));
    }

    /// <summary>
    /// Along the ray the near capsule is entered at 4, the mid box at 9 and the far sphere at 14.
    /// So 9.5 reaches two of them and 3.9 none. Their layers are 0, 8 and 2.
    /// </summary>
    public static IEnumerable<object[]> MaskCases() => new[]
    {
        // layer mask, max distance, names hit nearest first
        new object[] { Physics.AllLayers, 100f, new[] { "near", "mid", "far" } },
        new object[] { 1 << 8, 100f, new[] { "mid" } },
        new object[] { ~(1 << 8), 100f, new[] { "near", "far" } },
        new object[] { Physics.AllLayers, 9.5f, new[] { "near", "mid" } },
        new object[] { Physics.AllLayers, 3.9f, Array.Empty<string>() },
        new object[] { Physics.DefaultRaycastLayers, 100f, new[] { "near", "mid" } },   // "far" is on the ignore-raycast layer
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void CastsKeepToMaskAndDistanceAndListNearestFirst(int mask, float distance, string[] expected)
    {
        using var host = new EngineTestHost();
        // Made far to near so that the order of registration is not the answer.
        Sphere(Place("far", new Vector3(0, 0, 15), layer: 2), 1f);
        Box(Place("mid", new Vector3(0, 0, 10), layer: 8), new Vector3(2, 2, 2));
        Capsule(Place("near", new Vector3(0, 0, 5)), 1f, 3f, CapsuleDirection.Y);
        var ray = new Ray(Vector3.Zero, Fwd);
        var all = Physics.RaycastAll(ray, distance, mask);
        Assert.Equal(expected, all.Select(h => h.Collider!.Name).ToArray());
        // The single cast must agree with the list: it hits exactly when the list has entries, and
        // then returns its first one.
        Assert.Equal(expected.Length > 0, Physics.Raycast(ray, out var first, distance, mask));
        if (expected.Length > 0) Assert.Equal(expected[0], first.Collider!.Name);
    }

    /// <summary>
    /// The four boxes stand in line at z 3, 4, 5 and 6, so whichever is wrongly skipped or wrongly
    /// hit changes the nearest name.
    /// </summary>
    [Fact]
    public void DisabledInactiveAndIgnoredTriggerCollidersAreNotHit()
    {
        using var host = new EngineTestHost();
        var disabled = Box(Place("disabled", new Vector3(0, 0, 3)), Vector3.One);
        var inactive = Box(Place("inactive", new Vector3(0, 0, 4)), Vector3.One);
        var trigger = Box(Place("trigger", new Vector3(0, 0, 5)), Vector3.One);
        Box(Place("solid", new Vector3(0, 0, 6)), Vector3.One);
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        trigger.IsTrigger = true;
        var ray = new Ray(Vector3.Zero, Fwd);
        Assert.Equal(new[] { "trigger", "solid" }, Physics.RaycastAll(ray).Select(h => h.Collider!.Name));
        // A setting for all queries, not for one collider: the trigger stays in the world and
        // casts now pass through it to the solid box.
        Physics.QueriesHitTriggers = false;
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("solid", hit.Collider!.Name);
        // The box comes back as the nearest hit with no step in between, so switching Enabled must
        // reach the next query directly.
        disabled.Enabled = true;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("disabled", hit.Collider!.Name);
    }

    /// <summary>
    /// The collider sits on a child while the body is on its parent. The hit then reports the body
    /// and the body's transform, and only Collider still points to the child.
    /// </summary>
    [Fact]
    public void HitNamesTheRigidBodyOfAParentAndItsTransform()
    {
        using var host = new EngineTestHost();
        var root = Place("root", new Vector3(0, 0, 5));
        var body = root.AddComponent<Rigidbody>();
        var child = Place("part", new Vector3(0, 0, 5));
        // Parenting may or may not shift the child, but it stays on the Z axis either way and no
        // distance is checked.
        child.Transform.SetParent(root.Transform);
        Box(child, Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Fwd, out var hit));
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(root.Transform, hit.Transform);
        Assert.Equal("part", hit.Collider!.Name);
    }

    /// <summary>
    /// In rows with NaN the x is a speed that the test multiplies by the elapsed time; the other
    /// rows are compared as written, for one second of motion. Freezing an axis stops both gravity
    /// and the given velocity on it, and a kinematic body ignores both.
    /// </summary>
    public static IEnumerable<object[]> BodyCases() => new[]
    {
        // use gravity, kinematic, constraints, start velocity, expected position after the steps (NaN y: the free fall path)
        new object[] { true, false, RigidbodyConstraints.None, Vector3.Zero, new Vector3(0, float.NaN, 0) },
        new object[] { true, false, RigidbodyConstraints.None, new Vector3(2, 0, 0), new Vector3(2, float.NaN, 0) },
        new object[] { false, false, RigidbodyConstraints.None, new Vector3(1, 0, -1), new Vector3(1, 0, -1) },
        new object[] { true, false, RigidbodyConstraints.FreezePositionY, new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        new object[] { true, false, RigidbodyConstraints.FreezePosition, new Vector3(1, 3, 1), Vector3.Zero },
        new object[] { true, true, RigidbodyConstraints.None, new Vector3(1, 3, 1), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(BodyCases))]
    public void BodiesFollowGravityVelocityAndConstraintsInTheFixedStep(bool useGravity, bool kinematic, RigidbodyConstraints constraints, Vector3 velocity, Vector3 expected)
    {
        using var host = new EngineTestHost();
        var rb = Place("body", Vector3.Zero).AddComponent<Rigidbody>();
        rb.UseGravity = useGravity;
        rb.IsKinematic = kinematic;
        rb.Constraints = constraints;
        rb.Velocity = velocity;
        // Time is measured from the engine's fixed clock and not assumed from the 60 frames, since
        // bodies advance only in fixed steps.
        double start = Time.FixedTime;
        host.Step(60);
        float t = (float)(Time.FixedTime - start);
        Assert.InRange(t, 0.97f, 1.01f);
        var p = rb.Transform.Position;
        float tol = 1e-3f;
        if (float.IsNaN(expected.Y))
        {
            // Step integration strays from the exact fall by at most g · dt · t / 2 plus a little.
            float fall = -0.5f * 9.81f * t * t;
            // Stepping falls slightly further than the exact path, so the lower bound allows g *
            // dt * t, twice the expected error. With dt 0.02 and t 1 the exact fall is -4.905, the
            // stepped one about -5.003 and the bound about -5.101.
            Assert.InRange(p.Y, fall - 9.81f * Time.FixedDeltaTime * t, fall + 1e-3f);
            // The height has been judged above, so it is copied over. The NaN would otherwise make
            // the distance NaN and fail the last check, which now looks at x and z only.
            expected.Y = p.Y;
            expected.X *= t;
            tol = 0.05f;
        }
        AssertNear(expected, p, tol);
    }

    /// <summary>
    /// The force must have no effect on a kinematic body, and the move is only a request: the
    /// transform still reads zero until a fixed step has run.
    /// </summary>
    [Fact]
    public void KinematicBodyMovesOnlyByMovePositionInTheNextFixedStep()
    {
        using var host = new EngineTestHost();
        var rb = Place("body", Vector3.Zero).AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(0, 100, 0));
        rb.MovePosition(new Vector3(3, 4, 5));
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        // Several frames, because a frame can pass without a fixed step. The ten that follow show
        // that the body stays at its target once there.
        host.Step(3);
        Assert.Equal(new Vector3(3, 4, 5), rb.Transform.Position);
        host.Step(10);
        Assert.Equal(new Vector3(3, 4, 5), rb.Transform.Position);
    }

    /// <summary>
    /// Impulse divides by mass, 10 / 2 = 5, while VelocityChange ignores it and gives 10. Force and
    /// Acceleration act over time, so the velocity is still 0 until a step has run.
    /// </summary>
    public static IEnumerable<object[]> ForceCases() => new[]
    {
        // mode, mass, velocity right after adding (0, 10, 0): the instant modes change it at once
        new object[] { ForceMode.Impulse, 2f, 5f },
        new object[] { ForceMode.VelocityChange, 2f, 10f },
        new object[] { ForceMode.Force, 2f, 0f },
        new object[] { ForceMode.Acceleration, 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void ForceModesScaleByMassAndTimeAsNamed(ForceMode mode, float mass, float instant)
    {
        using var host = new EngineTestHost();
        var rb = Place("body", Vector3.Zero).AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.AddForce(new Vector3(0, 10, 0), mode);
        Assert.Equal(instant, rb.Velocity.Y, 4);
        // The loop below steps until the first fixed step has happened, relying on FixedTime being
        // 0 in a new host.
        Physics.Gravity = Vector3.Zero;
        while (Time.FixedTime == 0f) host.Step();
        float dt = Time.FixedDeltaTime;
        // Over one step Force adds 10 / mass * dt and Acceleration 10 * dt without the mass. The
        // instant modes must keep their value and not be applied a second time.
        float afterStep = mode switch { ForceMode.Force => 10f / mass * dt, ForceMode.Acceleration => 10f * dt, _ => instant };
        Assert.Equal(afterStep, rb.Velocity.Y, 4);
    }

    /// <summary>
    /// Gravity is static, so a value set in one world could leak into the next test. The first host
    /// is disposed at the end of its block, before the second one is opened.
    /// </summary>
    [Fact]
    public void GravityDefaultsAndResetsBetweenWorlds()
    {
        using (new EngineTestHost())
        {
            Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
            Physics.Gravity = new Vector3(0, -981f, 0);
        }
        using var host = new EngineTestHost();
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        // Zero is refused by the setter itself, as impulses and forces are divided by the mass.
        Assert.Throws<ArgumentOutOfRangeException>(() => Place("b", Vector3.Zero).AddComponent<Rigidbody>().Mass = 0f);
    }

    /// <summary>
    /// Compares the straight-line distance between the points and not each axis alone. A NaN in
    /// either vector makes the comparison false, so it fails instead of passing unnoticed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
