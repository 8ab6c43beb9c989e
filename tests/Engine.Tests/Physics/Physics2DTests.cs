/*
 * Checks 2D physics from the outside: tests build scene objects with colliders and bodies, then
 * read back casts, overlaps, poses and contact messages. Each test first opens an EngineTestHost
 * and only then creates its objects. Query tests change a transform or collider and cast again
 * without stepping, so the query itself must pick the change up; motion and contact tests drive
 * time with host.Step. Box and Move place and shift the colliders, while ContactLog and Mover are
 * behaviours that the engine calls back during a step. Expected numbers are worked out by hand
 * from centres and half sizes.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class Physics2DTests
{
    /// <summary>
    /// Writes each contact message as a short prefix plus the name of the other collider. The
    /// methods are private and nothing here calls them, so the engine has to find them by name;
    /// renaming one would silently stop its events.
    /// </summary>
    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Grows in the order the messages arrive and is only emptied by a test that clears it, so
        /// a test may check order and repeats over many steps.
        /// </summary>
        public readonly List<string> Events = new();
        private void OnCollisionEnter2D(Collision2D c) => Events.Add("CE:" + c.Collider.Name);
        private void OnCollisionStay2D(Collision2D c) => Events.Add("CS:" + c.Collider.Name);
        private void OnCollisionExit2D(Collision2D c) => Events.Add("CX:" + c.Collider.Name);
        private void OnTriggerEnter2D(Collider2D c) => Events.Add("TE:" + c.Name);
        private void OnTriggerStay2D(Collider2D c) => Events.Add("TS:" + c.Name);
        private void OnTriggerExit2D(Collider2D c) => Events.Add("TX:" + c.Name);
    }

    /// <summary>
    /// Asks for the move from inside the fixed step, again on each one, so a test sets Target and
    /// then steps the host. It needs a Rigidbody2D on the same object.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector2 Target;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody2D>()!.MovePosition(Target);
    }

    /// <summary>
    /// Makes a collider with no body of its own, centred on the given point: size 1 at x 4.5 spans
    /// 4 to 5, so a ray from the origin along +X enters at 4. The pose is set after the component
    /// is added, so later queries must read it from the transform.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 at, Vector2 size, int layer = 0)
    {
        var box = new SceneObject(name).AddComponent<BoxCollider2D>();
        box.Size = size;
        box.SceneObject.Layer = layer;
        box.Transform.Position = new Vector3(at, 0f);
        return box;
    }

    /// <summary>
    /// The near box (x 4.5, layer 0) is entered at 4 and the far one (x 8, layer 8) at 7.5. So 3.9
    /// stops just short of both, 7.0 stops short of the far box once the mask hides the near one,
    /// and layer 9 matches neither.
    /// </summary>
    public static IEnumerable<object[]> RayCases() => new[]
    {
        // mask, distance, expected nearest hit name (or "" for none)
        new object[] { Physics2D.AllLayers, float.PositiveInfinity, "near" },
        new object[] { 1 << 8, float.PositiveInfinity, "far" },
        new object[] { Physics2D.AllLayers, 3.9f, "" },
        new object[] { 1 << 8, 7.0f, "" },
        new object[] { 1 << 9, 100f, "" },
    };

    // What is changed between two ray casts, and where the ray from the origin along +X then enters the box (or
    // NaN: it hits nothing). The box starts at x 4.5 (size 1) under a parent at the origin.
    public static TheoryData<string, float> ChangesBetweenCasts() => new()
    {
        { "own position", 5.5f },
        { "parent position", 4.5f },
        { "parent scale", 6.4f },
        { "new parent", 5.5f },
        { "raw local pose", 2.5f },
        { "size", 3f },
        { "offset", 4.5f },
        { "disabled", float.NaN },
        { "object inactive", float.NaN },
        { "destroyed", float.NaN },
        { "nearer box added", 1.5f },
    };

    /// <summary>
    /// Each entry is the world centre less half the world width. Parent scale 1.6 puts the centre
    /// at 4.5 * 1.6 = 7.2 and the half width at 0.8, giving 6.4; size 3 gives 4.5 - 1.5 = 3; offset
    /// 0.5 gives 5 - 0.5 = 4.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenCasts))]
    public void CastsWithNothingChangedSkipTheSyncYetEveryChangeIsSeen(string change, float entry)
    {
        using var host = new EngineTestHost();
        var parent = new SceneObject("parent");
        var box = Box("box", new Vector2(4.5f, 0f), Vector2.One);
        box.Transform.SetParent(parent.Transform, true);
        Assert.Equal(4f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 3);
        // Read after the first cast, because that one has to sync the newly made box. The three
        // casts that follow must leave the counter where it is.
        int syncs = PhysicsWorld2D.SyncsDone;
        for (int i = 0; i < 3; i++) Assert.Equal(4f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 3);
        Assert.Equal(syncs, PhysicsWorld2D.SyncsDone);

        switch (change)
        {
            case "parent scale": parent.Transform.LocalScale = new Vector3(1.6f, 1f, 1f); break;
            case "size": box.Size = new Vector2(3f, 1f); break;
            case "offset": box.Offset = new Vector2(0.5f, 0f); break;
            case "disabled": box.Enabled = false; break;
            case "object inactive": parent.SetActive(false); break;
            case "destroyed": EngineObject.DestroyImmediate(box.SceneObject); break;
            case "nearer box added": Box("near", new Vector2(2f, 0f), Vector2.One); break;
            // The remaining names are pose changes handled by Move, which throws on a name it does
            // not know, so a misspelt row fails instead of testing nothing.
            default: Move(change, parent, box); break;
        }
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        // NaN equals nothing, itself included, so a row that expects no hit has to be recognised
        // with IsNaN before any distance is compared.
        if (float.IsNaN(entry)) Assert.False(hit, change);
        else Assert.Equal(entry, hit.Distance, 3);
    }

    // A body's transform moved from outside between two looks, while something else moved too (so the sync runs and
    // passes over the bodies it finds as they were): where the body then is, the box on it at x 4.5 under a parent at
    // the origin at first.
    public static TheoryData<string, float> BodyMoves() => new()
    {
        { "own position", 6f },
        { "parent position", 5f },
        { "new parent", 6f },
        { "raw local pose", 3f },
        { "nothing", 4.5f },
    };

    /// <summary>
    /// The same pose changes as for casts, but on a box that carries a body. The body's position, a
    /// ray and the transform after a step must all agree on the new place.
    /// </summary>
    [Theory]
    [MemberData(nameof(BodyMoves))]
    public void ABodyMovedByItsTransformIsPlacedThereAtTheNextLook(string change, float x)
    {
        using var host = new EngineTestHost();
        var parent = new SceneObject("parent");
        var box = Box("box", new Vector2(4.5f, 0f), Vector2.One);
        var rb = box.SceneObject.AddComponent<Rigidbody2D>();
        // Kinematic, so that gravity does not move the body in the Simulate call at the end and x
        // stays comparable.
        rb.BodyType = RigidbodyType2D.Kinematic;
        box.Transform.SetParent(parent.Transform, true);
        // Sits at y 10, clear of the ray along the X axis. Moving it before a look gives the sync
        // something to do even when the box itself has not moved.
        var bystander = Box("bystander", new Vector2(0f, 10f), Vector2.One);
        Assert.Equal(4.5f, rb.Position.X, 3);
        bystander.Transform.Position = new Vector3(1f, 10f, 0f);
        // A look at an unmoved body while the bystander has changed: the pass must leave the body
        // at 4.5.
        Assert.Equal(4.5f, rb.Position.X, 3);

        bystander.Transform.Position = new Vector3(2f, 10f, 0f);
        if (change != "nothing") Move(change, parent, box);
        // No step has run since the move, so the position read must itself bring in the
        // transform's new pose.
        Assert.Equal(x, rb.Position.X, 3);
        Assert.Equal(x - 0.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 3);
        // Stepping can write body poses back to transforms. If the body still held its old pose,
        // the box would jump back here.
        PhysicsWorld2D.Simulate(0.02f);
        Assert.Equal(x, box.Transform.Position.X, 3);
    }

    // The moves both tables share, of a box at x 4.5 under a parent at the origin.
    private static void Move(string change, SceneObject parent, BoxCollider2D box)
    {
        switch (change)
        {
            // The box is 1 wide, so its centre at 6 means a ray entry at 5.5. That is why the cast
            // table and the body table hold different numbers for the same move.
            case "own position": box.Transform.Position = new Vector3(6f, 0f, 0f); break;
            case "parent position": parent.Transform.Position = new Vector3(0.5f, 0f, 0f); break;
            case "new parent":
                var other = new SceneObject("other");
                other.Transform.Position = new Vector3(1.5f, 0f, 0f);
                // With false the local pose is kept, so the box lands at 1.5 + 4.5 = 6. Keeping
                // the world pose would leave it at 4.5 and the row would show no change.
                box.Transform.SetParent(other.Transform, false);
                break;
            // Sets position, rotation and scale in one call that bypasses the usual property
            // setters. The parent is at the origin, so local x 3 is also world x 3.
            case "raw local pose": box.Transform.SetLocalRaw(new Vector3(3f, 0f, 0f), Quaternion.Identity, Vector3.One); break;
            default: throw new ArgumentException($"no move '{change}'", nameof(change));
        }
    }

    // A collider whose object's scale changes look after look (a hopping tile), on its own static body or under a
    // dynamic one, and whether its fixtures stay the same objects (every piece one fixture) or are made again (an L
    // split into convex parts). Its extent along X is half the scale either way.
    public static TheoryData<string, bool> ScaledShapes() => new()
    {
        { "box", true },
        { "circle", true },
        { "rounded box", true },
        { "box on a body", true },
        { "mirrored box", true },
        { "L", false },
    };

    /// <summary>
    /// The ray along y 0 meets the left edge at 10 - 0.5 * scale: 8 at scale 4, 9.75 at 0.5 and 7
    /// at 6. Edge, overlap and bounds are checked at each size, so a shape updated in only one of
    /// these places is caught.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScaledShapes))]
    public void AColliderScaledAgainAndAgainTakesEachNewSize(string shape, bool kept)
    {
        using var host = new EngineTestHost();
        var so = new SceneObject(shape);
        so.Transform.Position = new Vector3(10f, 0f, 0f);
        Collider2D c = shape switch
        {
            "circle" => so.AddComponent<CircleCollider2D>(),
            "rounded box" => so.AddComponent<BoxCollider2D>(),
            "L" => so.AddComponent<PolygonCollider2D>(),
            _ => so.AddComponent<BoxCollider2D>(),
        };
        // Size 0.8 plus a radius of 0.1 on both sides makes 1.0 across, so the rounded box shares
        // the expected extents of the other shapes.
        if (c is BoxCollider2D rounded && shape == "rounded box") { rounded.Size = new Vector2(0.8f, 0.8f); rounded.EdgeRadius = 0.1f; }
        if (c is PolygonCollider2D l)
            l.SetPath(0, new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0.5f), new Vector2(-0.5f, 0.5f) });
        if (shape == "box on a body") so.AddComponent<Rigidbody2D>().GravityScale = 0f;
        Fixture[]? first = null;
        // Grown far beyond the broad phase's margin around the last box, shrunk within it, grown again.
        foreach (float scale in new[] { 1f, 4f, 0.5f, 6f, 1f })
        {
            so.Transform.LocalScale = new Vector3(shape == "mirrored box" ? -scale : scale, scale, 1f);
            var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
            Assert.True(hit, $"{shape} at scale {scale}");
            Assert.Equal(10f - 0.5f * scale, hit.Distance, 3);
            // The probes lie slightly below the centre line because the L reaches its right edge
            // only in its lower half. At scale 4 they are x 11.8, inside, and x 12.2, outside,
            // around the edge at 12.
            Assert.True(c.OverlapPoint(new Vector2(10f + 0.45f * scale, -0.1f * scale)), $"inside the edge at scale {scale}");
            Assert.False(c.OverlapPoint(new Vector2(10f + 0.55f * scale, -0.1f * scale)), $"outside the edge at scale {scale}");
            Assert.Equal(10f + 0.5f * scale, c.Bounds.Max.X, 3);
            // Filled only in the first round, after a query has made the fixtures, and then
            // compared with what exists after the last scale.
            first ??= c.Fixtures.ToArray();
        }
        // Zip stops at the shorter sequence, so the lengths are compared first. Reference equality
        // is the point: fixtures of equal shape that were made anew count as not kept.
        Assert.Equal(kept, first!.Length == c.Fixtures.Count && first.Zip(c.Fixtures).All(f => ReferenceEquals(f.First, f.Second)));
    }

    /// <summary>
    /// Only the zone's scale changes, through its transform, while the ball floats still without
    /// gravity. Enter and exit must therefore come from the resized fixture alone.
    /// </summary>
    [Fact]
    public void ATriggerThatGrowsOverABodyAndShrinksAwayEntersAndLeavesOnceEachTime()
    {
        using var host = new EngineTestHost(frameDelta: 0.02f);
        var zone = Box("zone", Vector2.Zero, Vector2.One);
        zone.IsTrigger = true;
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(2f, 0f, 0f);
        ball.AddComponent<Rigidbody2D>().GravityScale = 0f;
        ball.AddComponent<CircleCollider2D>();
        var log = ball.AddComponent<ContactLog>();
        // The ball's edge is at 1.5: the zone's half scale reaches it from 3 on.
        var seen = new List<string>();
        // Half widths are 0.5, 2, 2.2, 1.7, 2, 0.5, 0.6 and 2.5 against the ball's edge at 1.5.
        // The middle four overlap without a break, giving one enter and three stays, and the last
        // size enters afresh.
        foreach (float scale in new[] { 1f, 4f, 4.4f, 3.4f, 4f, 1f, 1.2f, 5f })
        {
            zone.Transform.LocalScale = new Vector3(scale, scale, 1f);
            // Emptied before each step, so that every line in seen holds the messages of that one
            // step.
            log.Events.Clear();
            host.Step();
            // The invariant culture keeps 4.4 from being written as 4,4 on machines with another
            // locale, which would break the comparison of strings.
            seen.Add(scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": "
                + string.Join(" ", log.Events.FindAll(e => e.StartsWith("T", StringComparison.Ordinal))));
        }
        Assert.Equal(new[] { "1: ", "4: TE:zone", "4.4: TS:zone", "3.4: TS:zone", "4: TS:zone", "1: TX:zone", "1.2: ", "5: TE:zone" }, seen);
    }

    /// <summary>
    /// The far box is made first, so order of creation cannot pass for order of distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastHonoursMaskAndDistanceAndTakesTheNearest(int mask, float distance, string expected)
    {
        using var host = new EngineTestHost();
        Box("far", new Vector2(8f, 0f), Vector2.One, layer: 8);
        Box("near", new Vector2(4.5f, 0f), Vector2.One);
        // The direction has length 2 on purpose: distances must still come out in world units, 4
        // and not 2 for the near box.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2f, 0f), distance, mask);
        if (expected == "") { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, hit.Collider!.Name);
        float entry = expected == "near" ? 4f : 7.5f;
        Assert.Equal(entry, hit.Distance, 3);
        Assert.Equal(new Vector2(entry, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    /// <summary>
    /// The boxes are entered at 8.5, 2.5 and 5.5 in order of creation, so the sorted answer b, c, a
    /// differs from it.
    /// </summary>
    [Fact]
    public void RaycastAllIsSortedByDistanceAndSeesMovedColliders()
    {
        using var host = new EngineTestHost();
        var a = Box("a", new Vector2(9f, 0f), Vector2.One);
        Box("b", new Vector2(3f, 0f), Vector2.One);
        Box("c", new Vector2(6f, 0f), Vector2.One);
        var names = Array.ConvertAll(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX), h => h.Collider!.Name);
        Assert.Equal(new[] { "b", "c", "a" }, names);

        a.Transform.Position = new Vector3(1f, 0f, 0f);
        // Room for two of the three hits. The count returned is what fits, and the box just moved
        // to x 1 must come first with its entry at 0.5.
        var buffer = new RaycastHit2D[2];
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, buffer));
        Assert.Equal("a", buffer[0].Collider!.Name);
        Assert.Equal(0.5f, buffer[0].Distance, 3);
    }

    /// <summary>
    /// The turned square is the set of points where |x| + |y| is at most 1.414. So (0.6, 0.6) with
    /// sum 1.2 is inside and (1, 1), a corner before turning, is outside, while (1.3, 0) is inside
    /// only because of the turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.9f, 0f, false)]   // inside the unrotated box's corner region, outside the turned one
    [InlineData(1.3f, 0f, true)]
    [InlineData(0f, 1.3f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(0.6f, 0.6f, true)]
    public void OverlapPointOnARotatedPolygon(float x, float y, bool inside)
    {
        using var host = new EngineTestHost();
        var poly = new SceneObject("poly").AddComponent<PolygonCollider2D>();
        // A 2x2 square turned 45 degrees: a diamond reaching 1.414 along the axes.
        poly.SetPath(0, new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f) });
        poly.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
        // The world query returns the collider it finds, so comparing it with poly checks both the
        // hit and the miss against the collider's own answer.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == poly);
    }

    /// <summary>
    /// Summing the steps gives y = 10 + g * dt * dt * n(n + 1) / 2. At scale 1 and n 50 that is 10
    /// - 9.81 * 0.0004 * 1275, about 4.997, against 5.095 on the continuous path; the gap of 0.098
    /// fits the final range of 0.11.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0f)]
    public void FallingBodyFollowsGravityTimesScale(float scale)
    {
        using var host = new EngineTestHost(frameDelta: 0.02f);
        var rb = new SceneObject("ball").AddComponent<Rigidbody2D>();
        rb.SceneObject.AddComponent<CircleCollider2D>();
        rb.Transform.Position = new Vector3(0f, 10f, 0f);
        rb.GravityScale = scale;
        const float dt = 0.02f;
        float g = -9.81f * scale;
        // Checked after every step and not only at the end, so an added damping or a skipped fixed
        // step shows up at once. It relies on one host step of 0.02 being one fixed step.
        for (int n = 1; n <= 50; n++)
        {
            host.Step();
            // Semi-implicit Euler: v += g dt, then y += v dt.
            float expected = 10f + g * dt * dt * n * (n + 1) / 2f;
            Assert.Equal(expected, rb.Transform.Position.Y, 1e-3f);
            Assert.Equal(g * dt * n, rb.Velocity.Y, 1e-3f);
        }
        // Within one step's worth of the continuous path 10 + g t^2 / 2 at t = 1 s.
        Assert.InRange(rb.Transform.Position.Y - (10f + g / 2f), -0.11f * Math.Max(scale, 1f), 0.11f * Math.Max(scale, 1f));
    }

    /// <summary>
    /// The ball's lower edge starts 0.1 above the floor's top at y 0 and lands after about seven
    /// steps, which leaves most of the 30 for stay messages.
    /// </summary>
    [Fact]
    public void CollisionMessagesComeInOrderOncePerStep()
    {
        using var host = new EngineTestHost(frameDelta: 0.02f);
        Box("floor", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>();
        var log = ball.AddComponent<ContactLog>();
        host.Step(30);
        Assert.Equal("CE:floor", log.Events[0]);
        Assert.Single(log.Events, e => e == "CE:floor");
        int stays = log.Events.FindAll(e => e == "CS:floor").Count;
        Assert.True(stays > 0);
        // One enter plus the stays must account for the whole log, so a bounce that left and
        // touched again would fail. The joined log is the failure message.
        Assert.True(log.Events.Count == stays + 1, string.Join(",", log.Events));

        // Lifting the ball through its transform ends the contact; the exit must come in the very
        // next step. Three more steps fall far too little to reach the floor again, so it stays a
        // single exit.
        rb.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Step();
        Assert.Equal("CX:floor", log.Events[^1]);
        host.Step(3);
        Assert.Single(log.Events, e => e == "CX:floor");
    }

    /// <summary>
    /// The zone spans y -0.5 to 0.5 and the ball starts at 1.2 with radius 0.5, so it enters from
    /// above and is out below y -1. In 60 steps it falls about 7.2, well past the -2 that is asked
    /// for.
    /// </summary>
    [Fact]
    public void TriggersReportOverlapsAndPushNothing()
    {
        using var host = new EngineTestHost(frameDelta: 0.02f);
        var zone = Box("zone", new Vector2(0f, 0f), new Vector2(4f, 1f));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 1.2f, 0f);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>();
        var log = ball.AddComponent<ContactLog>();
        host.Step(60);
        Assert.True(ball.Transform.Position.Y < -2f, "a trigger does not hold the ball up");
        Assert.Equal(new[] { "TE:zone" }, log.Events.FindAll(e => e.StartsWith("TE")));
        Assert.Contains("TX:zone", log.Events);
        Assert.True(log.Events.IndexOf("TE:zone") < log.Events.IndexOf("TX:zone"));
        // Both sides are told: the zone hears of the ball just as the ball hears of the zone.
        // Stays are filtered out since their number depends on the speed of the fall.
        Assert.Equal(new[] { "TE:ball", "TX:ball" }, zoneLog.Events.FindAll(e => e != "TS:ball"));
        Assert.DoesNotContain(log.Events, e => e.StartsWith("C"));
    }

    [Fact]
    public void IgnoredLayersPassThrough()
    {
        using var host = new EngineTestHost(frameDelta: 0.02f);
        Box("floor", new Vector2(0f, -0.5f), new Vector2(10f, 1f), layer: 9);
        var ball = new SceneObject("ball") { Layer = 8 };
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>();
        // Set before the first step, because the ball starts at the origin and already overlaps
        // the floor, whose top is at y 0. The floor's underside is at -1, so ending below that
        // means it went through.
        Physics2D.IgnoreLayerCollision(8, 9);
        host.Step(60);
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// Gravity is off, so the ball can only move by being pushed.
    /// </summary>
    [Fact]
    public void KinematicMovePositionArrivesInOneStepAndPushesDynamicBodies()
    {
        using var host = new EngineTestHost(frameDelta: 0.02f);
        Physics2D.Gravity = Vector2.Zero;
        var paddle = new SceneObject("paddle");
        var rb = paddle.AddComponent<Rigidbody2D>();
        rb.IsKinematic = true;
        paddle.AddComponent<BoxCollider2D>();
        var mover = paddle.AddComponent<Mover>();
        mover.Target = new Vector2(0.5f, 0f);
        host.Step();
        Assert.Equal(new Vector2(0.5f, 0f), new Vector2(paddle.Transform.Position.X, paddle.Transform.Position.Y));
        // A move covers its distance within one step but must not leave a lasting velocity, or the
        // paddle would drift on.
        Assert.Equal(Vector2.Zero, rb.Velocity);

        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(1.6f, 0f, 0f);
        var ballBody = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>();
        // The paddle's front starts at x 1.0 and the ball's near edge at 1.1. Twenty moves of 0.05
        // bring the front to 2.0, so the ball has to give way; 1.9 is a loose bound for its
        // centre.
        for (int i = 1; i <= 20; i++) { mover.Target = new Vector2(0.5f + i * 0.05f, 0f); host.Step(); }
        Assert.Equal(1.5f, paddle.Transform.Position.X, 3);
        Assert.True(ballBody.Transform.Position.X > 1.9f, $"the ball was pushed ({ballBody.Transform.Position.X})");
    }

    [Fact]
    public void PolygonTracedFromASmallSprite()
    {
        using var host = new EngineTestHost();
        // An L of solid pixels in a 4x4 texture: the bottom row and the left column, 3 long.
        var tex = new Texture2D(4, 4);
        var solid = new Color32(255, 255, 255, 255);
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (2, 0), (0, 1), (0, 2) }) tex.SetPixel(x, y, solid);
        tex.SetPixel(3, 3, new Color32(255, 255, 255, 100)); // below the threshold
        var sprite = Sprite.Create(tex, new Vector2(0f, 0f), pixelsPerUnit: 1f);
        var so = new SceneObject("pic");
        // The sprite is assigned before the collider is added, since the collider takes its
        // outline from it then, without a call to trace.
        so.AddComponent<SpriteRenderer>().Sprite = sprite;
        var poly = so.AddComponent<PolygonCollider2D>();
        Assert.Equal(1, poly.PathCount);
        var path = poly.GetPath(0);
        Assert.Equal(6, path.Length);
        // At one pixel per unit the five solid pixels make an area of 5. The absolute value is
        // taken because the sign of Area depends on the winding of the path.
        Assert.Equal(5f, MathF.Abs(Area(path)), 3);
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(2f, 2f)));
        Assert.False(poly.OverlapPoint(new Vector2(3.5f, 3.5f)));

        // The faint pixel has alpha 100 / 255, about 0.39. It passes a threshold of 0.3 and,
        // touching no other solid pixel, becomes a second path of area 1.
        poly.TraceFromSprite(sprite, alphaThreshold: 0.3f);
        Assert.Equal(2, poly.PathCount);
        Assert.Equal(1f, MathF.Abs(Area(poly.GetPath(1))), 3);
    }

    [Fact]
    public void HingeHoldsABodyOnACircleAroundItsAnchor()
    {
        using var host = new EngineTestHost(frameDelta: 0.02f);
        var bob = new SceneObject("bob");
        bob.Transform.Position = new Vector3(2f, 0f, 0f);
        bob.AddComponent<Rigidbody2D>();
        bob.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var hinge = bob.AddComponent<HingeJoint2D>();
        // The anchor is in the bob's own space: (2, 0) + (-2, 0) puts the pivot at the world
        // origin, which makes the circle's radius 2.
        hinge.Anchor = new Vector2(-2f, 0f);
        host.Step(40);
        var p = bob.Transform.Position;
        Assert.Equal(2f, new Vector2(p.X, p.Y).Length(), 1);
        Assert.True(p.Y < -1f, "the bob swung down");
        // No other body is connected, so this end is a world point that the joint worked out from
        // the anchor and the starting pose.
        Assert.Equal(Vector2.Zero, hinge.ConnectedAnchor);
    }

    /// <summary>
    /// Signed area by the shoelace sum, positive for counter-clockwise points. The modulo joins the
    /// last point to the first; the unit square gives terms 0, 1, 1, 0, so 2 / 2 = 1.
    /// </summary>
    private static float Area(Vector2[] pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }
}
