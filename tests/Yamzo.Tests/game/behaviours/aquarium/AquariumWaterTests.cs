/*
 * Checks the water surface of an aquarium: its mesh, the spring simulation of its columns, the
 * waves made by moving bodies and the cycling of its textures. Tank builds the water and Body
 * builds something to disturb it. Some tests call Simulate or Contact directly and compare
 * velocities with hand-computed ones, while others step the host and let physics and frame updates
 * do the work. The constructor sets screen and camera before a tank exists, because the rim
 * thickness depends on both.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;

namespace Zoriri.Tests;

public sealed class AquariumWaterTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly LogCapture logs = new();

    public AquariumWaterTests()
    {
        // A height of 720 pixels with an orthographic size of 5 makes 10 units span the screen, so
        // a pixel is 10/720 of a unit. The rim expectation relies on these numbers.
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
    }

    public void Dispose()
    {
        logs.Dispose();
        content.Dispose();
        host.Dispose();
    }

    /// <summary>A tank whose trigger is 100 x 50 around its origin, woken with the given settings and stepped once.</summary>
    private AquariumWater Tank(Action<AquariumWater>? settings = null, float scaleY = 1f, params string[] children)
    {
        var so = new SceneObject("Tank");
        so.SetActive(false);
        so.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        // Two opposite corners are enough, since the mesh serves here to give the trigger its
        // bounds of 100 x 50.
        so.AddComponent<MeshFilter>().SharedMesh = new Mesh { Vertices = new[] { new Vector3(-50, -25, 0), new Vector3(50, 25, 0) } };
        so.AddComponent<MeshRenderer>();
        var water = so.AddComponent<AquariumWater>();
        // Ten segments give eleven columns 10 units apart, with column i at x = -50 + 10 * i and
        // column 5 in the middle. A test can override this through settings, which run afterwards.
        water.WaveResolution = 10;
        settings?.Invoke(water);
        foreach (var name in children)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(so.Transform, false);
            child.AddComponent<MeshFilter>();
        }
        so.SetActive(true);
        host.Step();
        return water;
    }

    /// <summary>
    /// A resolution of 0 is raised to one segment, giving 6 vertices and 12 indices. With 4
    /// segments there are 15 vertices and 48 indices.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void TheWaveMeshHasThreeVerticesPerColumnAndTwelveIndicesPerSegment(int resolution, int segments)
    {
        var water = Tank(w => w.WaveResolution = resolution);
        var mesh = water.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(water.WaveMesh, mesh);
        Assert.Equal(3 * (segments + 1), mesh.VertexCount);
        var tris = mesh.Triangles;
        Assert.Equal(12 * segments, tris.Length);
        // A column holds bottom, surface and rim vertices in this order, so the next column starts
        // at 3. The first two triangles fill the water below the surface and the other two the rim
        // strip above it.
        Assert.Equal(new[] { 0, 1, 3, 3, 1, 4, 1, 2, 4, 4, 2, 5 }, tris.Take(12));
        // The rim vertex is transparent, so the edge fades out upward from the opaque surface.
        Assert.Equal(new[] { 1f, 1f, 0f, 1f, 1f, 0f }, mesh.Colors.Take(6).Select(c => c.A));
    }

    [Fact]
    public void AtRestTheSurfaceLiesOnTheTriggersTopWithTheRimSomePixelsAbove()
    {
        // The Y scale of 2 shows that sizes are kept in local units: the box stays 50 high, and
        // the rim of five pixels, about 0.069 world units, halves to about 0.035.
        var water = Tank(scaleY: 2f, children: new[] { "WATER", "Waterfall" });
        var box = water.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(100, 50), box.Size);
        Assert.True(box.IsTrigger);
        Assert.False(box.Enabled);
        var v = water.WaveMesh!.Vertices;
        var uv = water.WaveMesh.UV;
        // Five pixels of a 720-pixel screen showing 10 units, in the tank's own (y-scaled) units.
        float rim = 2f * 5f * 5f / 720f / 2f;
        for (int i = 0; i <= 10; i++)
        {
            float x = -50f + 10f * i;
            Assert.Equal(new Vector3(x, -25, 0), v[3 * i], new Near());
            Assert.Equal(new Vector3(x, 25, 0), v[3 * i + 1], new Near());
            Assert.Equal(new Vector3(x, 25 + rim, 0), v[3 * i + 2], new Near());
            Assert.Equal(i / 10f, uv[3 * i + 1].X, 5);
            Assert.Equal(1f, uv[3 * i + 1].Y, 5);
            // The V coordinate is height over the tank's full height, so it passes 1 at the rim,
            // here by about 0.0007.
            Assert.Equal((50f + rim) / 50f, uv[3 * i + 2].Y, 5);
        }
        // The layer child named as the prefix (in any case) follows the waves; others keep their own mesh.
        Assert.Same(water.WaveMesh, water.Transform.Find("WATER")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Null(water.Transform.Find("Waterfall")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void TheSpringStepCouplesNeighboursPullsBackDampsAndClamps()
    {
        var water = Tank(w => { w.WaveResolution = 2; w.TimeScale = 2f; w.Damping = 0.5f; });
        // The same array is written before the step and read after it, so Points must expose the
        // live columns.
        var p = water.Points;
        p[0].pos = 1f;
        p[1].vel = 0.5f;
        water.Simulate(0.05f);
        float h = 2f * 0.05f;
        // Velocities first, all from the old heights, then heights; the ends miss one neighbour.
        float v0 = h * (0.75f * -1f - 0.25f * 1f);
        float v1 = 0.5f + h * (0.75f * 1f - 0.5f * 0.5f);
        Assert.Equal(v0, p[0].vel, 6);
        Assert.Equal(v1, p[1].vel, 6);
        // Column 2 has only column 1 as a neighbour, whose old height is 0, so it must stay still.
        // Had column 1 been moved first, this velocity would differ from zero.
        Assert.Equal(0f, p[2].vel, 6);
        Assert.Equal(1f + h * v0, p[0].pos, 6);
        Assert.Equal(h * v1, p[1].pos, 6);

        water.VelocityLimit = 0.01f;
        water.Simulate(0.05f);
        Assert.All(p, w => Assert.InRange(w.vel, -0.01f, 0.01f));

        // Without iterations the step must leave the heights alone, even though the columns still
        // have velocities.
        water.IterationsPerFrame = 0;
        var before = p.Select(w => w.pos).ToArray();
        water.Simulate(0.05f);
        Assert.Equal(before, p.Select(w => w.pos));
    }

    /// <summary>
    /// The velocity is written straight into the tracker, which overwrites it when frames run, so
    /// callers use the body before stepping again. Without a tracker the second item is null.
    /// </summary>
    private static (Collider2D Body, KinematicVelocityTracker Tracker) Body(Vector3 at, float half, Vector3 velocity, bool tracker = true)
    {
        var so = new SceneObject("Body");
        so.Transform.Position = at;
        var box = so.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2 * half, 2 * half);
        var t = tracker ? so.AddComponent<KinematicVelocityTracker>() : null!;
        if (tracker) t.velocity = velocity;
        return (box, t);
    }

    [Fact]
    public void ABodyAcrossTheSurfacePushesAHumpAndOneAlongItAWave()
    {
        var water = Tank();
        // Half its diagonal is 20 units: a fifth of the surface on each side of the middle column.
        var (body, _) = Body(new Vector3(0, 25, 0), 20f / MathF.Sqrt(2f), new Vector3(4, -8, 0));
        // The surface lies at y = 25, so the body is centred on it and fading plays no part.
        // Across the surface the push is -2 and along it 0.4.
        water.Contact(body, true);
        float vn = 0.25f * -8f, vt = 0.1f * 4f;
        var vel = water.Points.Select(w => w.vel).ToArray();
        Assert.Equal(vn, vel[5], 5);
        // Column 6 is 10 units out, half of the 20-unit reach, hence cos 45 degrees: 0.4 - 1.414 =
        // -1.014. On the other side the sideways part changes sign, giving -1.814.
        Assert.Equal(vt + vn * MathF.Cos(MathF.PI / 4f), vel[6], 5);
        Assert.Equal(-vt + vn * MathF.Cos(MathF.PI / 4f), vel[4], 5);
        Assert.Equal(0f, vel[7], 5);
        Assert.Equal(0f, vel[3], 5);
        // Columns beyond the reach are never written, so they are compared exactly. Columns 3 and
        // 7 lie on the edge, where a float cosine of 90 degrees may leave a tiny remainder, and
        // get a tolerance.
        Assert.All(vel.Take(3).Concat(vel.Skip(8)), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(0f, 25f, 0f, 0f, true)]      // still
    [InlineData(0f, 25f, 0f, -8f, false)]    // no tracker
    [InlineData(0f, 300f, 0f, -8f, true)]    // beyond the attenuation
    public void BodiesThatDoNotMoveOrAreFarMakeNoWaves(float x, float y, float vx, float vy, bool tracker)
    {
        var water = Tank();
        var (body, _) = Body(new Vector3(x, y, 0), 1f, new Vector3(vx, vy, 0), tracker);
        water.Contact(body, false);
        Assert.All(water.Points, w => Assert.Equal(0f, w.vel));
    }

    [Fact]
    public void ABodyCentredOnAColumnAddsOnlyItsSpeedAcrossTheSurfaceThere()
    {
        var water = Tank();
        // Column 6 stands at x = 10, right under the body. The fade is about 0.762, so the column
        // gets 0.762 * 0.25 * 2 = 0.381, and the sideways speed of 5 adds nothing there.
        var (body, _) = Body(new Vector3(10, 40, 0), 1f, new Vector3(5, 2, 0));
        water.Contact(body, true);
        // 15 units above the rest surface, 1.41 of it inside the body: the push fades by e^(-13.59/50).
        float att = MathF.Exp(-(15f - MathF.Sqrt(2f)) / 50f);
        Assert.Equal(att * 0.25f * 2f, water.Points[6].vel, 5);
        Assert.Equal(0f, water.Points[5].vel, 4);
        Assert.Equal(0f, water.Points[7].vel, 4);
    }

    [Fact]
    public void ABodyDivingThroughTheEnabledTriggerSetsTheSurfaceMoving()
    {
        var water = Tank();
        var (body, _) = Body(new Vector3(0, 60, 0), 2f, Vector3.Zero);
        // Gravity is off so that the position changes below are the body's only motion. The three
        // steps before the trigger is enabled must leave the water flat.
        body.SceneObject.AddComponent<Rigidbody2D>().GravityScale = 0f;
        host.Step(3);
        Assert.All(water.Points, w => Assert.Equal(0f, w.pos));
        water.GetComponent<BoxCollider2D>()!.Enabled = true;
        for (int i = 0; i < 30; i++)
        {
            // Thirty steps of 3 units take the body from 60 down to -30, through the surface at 25
            // and out below the bottom at -25. The tracker measures this motion itself.
            body.Transform.Position += new Vector3(0, -3, 0);
            host.Step();
        }
        Assert.True(water.Points[5].pos < -0.01f, $"the middle column sank only to {water.Points[5].pos}");
        var top = water.WaveMesh!.Vertices[3 * 5 + 1].Y;
        Assert.Equal(25f + water.Points[5].pos, top, 4);
    }

    [Fact]
    public void TheFramesCycleAtTheirRateAndAnEmptyFolderDrawsWithoutTextureLoggingOnce()
    {
        for (int i = 0; i < 3; i++)
            content.Write($"Resources/Aquarium/Water/f{i}.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 4 4'><rect width='4' height='4' fill='#48f'/></svg>");
        var water = Tank(w => { w.WaterTexPath = "Aquarium/Water"; w.WaterTexFPS = 6f; });
        var material = water.GetComponent<MeshRenderer>()!.Material;
        // The copy is made before the texture scale is changed, so the splash material can show
        // the new scale only if the water passes it on while running.
        var splash = new Material(material);
        water.splash_material = splash;
        material.SetTextureScale(AquariumWater.WaterTexProperty, new Vector2(2, 3));
        var frames = Resources.LoadAll<Texture2D>("Aquarium/Water");
        var seen = new System.Collections.Generic.List<string>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            var name = material.GetTexture(AquariumWater.WaterTexProperty)!.Name;
            // A name is recorded only when it changes, so seen lists the frame changes. The
            // allowed 6 to 8 leaves room for a partly shown frame at the start and end.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        // Six frames a second over one second: through the three frames twice.
        Assert.InRange(seen.Count, 6, 8);
        for (int k = 1; k < seen.Count; k++)
            Assert.Equal(frames[(Array.FindIndex(frames, f => f.Name == seen[k - 1]) + 1) % 3].Name, seen[k]);
        Assert.Same(material.GetTexture(AquariumWater.WaterTexProperty), splash.GetTexture(AquariumWater.WaterTexProperty));
        Assert.Equal(new Vector2(2, 3), splash.GetTextureScale(AquariumWater.WaterTexProperty));

        var bare = Tank(w => w.WaterTexPath = "Aquarium/None");
        host.Step(5);
        Assert.Null(bare.GetComponent<MeshRenderer>()!.Material.GetTexture(AquariumWater.WaterTexProperty));
        // Several steps have run without frames, yet the message must appear once.
        Assert.Equal(1, logs.Lines.Count(l => l.Text.Contains("no water texture frames under 'Aquarium/None'")));
    }

    [Fact]
    public void TheTrackerGivesMovementAndItsChangePerFrame()
    {
        var tracker = new SceneObject("Fish").AddComponent<KinematicVelocityTracker>();
        // This step at rest gives the tracker a position to compare with and a previous velocity
        // of zero. Values are per frame and not per second, so a move of 3 units reads as 3.
        host.Step();
        tracker.Transform.Position += new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(3, 0, 0), tracker.velocity);
        Assert.Equal(new Vector3(3, 0, 0), tracker.acceleration);
        tracker.Transform.Position += new Vector3(3, 1, 0);
        host.Step();
        Assert.Equal(new Vector3(3, 1, 0), tracker.velocity);
        Assert.Equal(new Vector3(0, 1, 0), tracker.acceleration);
    }

    private sealed class Near : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Two vectors within the tolerance count as equal but could hash differently, so a
        /// constant hash keeps GetHashCode consistent with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
