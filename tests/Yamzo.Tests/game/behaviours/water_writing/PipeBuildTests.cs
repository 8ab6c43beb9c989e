using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Tiko.ToolKit.GameSystems.WaterWriting.Tests;

public sealed class PipeBuildTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    private static (double Length, Vector3 Last) Build(PipeSegment pipe, double length = 0, float resolution = 5f)
    {
        var last = Vector3.Zero;
        pipe.Build(resolution, ref length, ref last);
        return (length, last);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static float Code(Color c) => Vector4.Dot(new Vector4(c.R, c.G, c.B, 0f), MathUtils.rgbaDecodeFloat);

    [Theory]
    [InlineData(1, 0f, 1f, 0.25f, 0.75f)]
    [InlineData(-1, 1f, 0f, 0.75f, 0.25f)]
    [InlineData(0, 0f, 1f, 0.25f, 0.75f)]    // a direction not yet known counts as forward instead of leaving no end
    public void ATubeCodesItsLengthFromWhereTheWaterEnters(int direction, float first, float last, float inflate0, float inflate1)
    {
        // Both ends hang, so the build cannot settle a direction itself.
        var tube = PipeWorld.Tube("t", 20f, new Vector2(0, 0), new Vector2(100, 0));
        tube.flow_direction = direction;
        Build(tube);
        Assert.Equal(direction, tube.flow_direction);
        var mesh = tube.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.False(tube.GetComponent<SkinnedMeshRenderer>()!.Enabled);
        Assert.Equal(11, tube.drops_data.Length);         // rows every 10 units over 100
        Assert.Equal(100f, tube.final_distance, 3);
        var colors = mesh.Colors;
        Assert.Equal(first, Code(colors[0]), 3);
        Assert.Equal(first, Code(colors[6]), 3);          // a whole row shares its code
        Assert.Equal(0.5f, Code(colors[5 * 7 + 3]), 3);
        Assert.Equal(last, Code(colors[^1]), 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.UV3[5 * 7]);   // the centre line's coordinate
        var m = tube.Active!;
        Assert.Same(m, tube.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(inflate0, m.GetFloat("_InflateEnd0"));
        Assert.Equal(inflate1, m.GetFloat("_InflateEnd1"));
        Assert.Equal(1f, m.GetFloat("_InflationScale"));
        Near(new Vector3(50, 0, 10), tube.drops_data[5]);  // local centre and half width
    }

    [Fact]
    public void AShortTubeLaysItsOnlySegmentWithoutItsLastDropPoint()
    {
        var tube = PipeWorld.Tube("t", 20f, new Vector2(0, 0), new Vector2(10, 0));
        tube.flow_direction = 1;
        var (length, last) = Build(tube, 0, 5f);
        Assert.Equal(2, tube.drops_data.Length);
        Assert.True(tube.path_points.Count >= 5, $"{tube.path_points.Count} points");
        Assert.True(tube.path_points[^1].X < 10f);
        Assert.Equal(0f, tube.ProgressMin);
        Assert.Equal(tube.ProgressMax, (float)length, 4);
        Assert.Equal(tube.path_points[^1].X, last.X, 4);
        var w = tube.path_points.Select(p => p.W).ToArray();
        Assert.True(w.Zip(w.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void ABalloonBetweenTubesRunsFromMouthToMouthAndIsManualOverItsOwnPoints()
    {
        var entry = PipeWorld.Tube("in", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var balloon = PipeWorld.Balloon("b", new Vector3(120, 0, 8), new Vector3(160, 0, 8), new Vector3(200, 0, 8));
        var exit = PipeWorld.Tube("out", 30f, new Vector2(220, 0), new Vector2(300, 0));
        balloon.WaterMaterial = PipeWorld.WaterMaterial();
        entry.Connect(1, balloon, 0);
        balloon.Connect(1, exit, 0);
        double length = 0;
        var last = Vector3.Zero;
        entry.Build(5, ref length, ref last);
        double atBalloon = length;
        balloon.Build(5, ref length, ref last);
        Assert.Equal(1, entry.flow_direction);
        Assert.Equal(1, balloon.flow_direction);
        Assert.Equal(5, balloon.drops_data.Length);
        Near(new Vector3(100, 0, 10), balloon.drops_data[0]);   // the entry tube's mouth, half its width
        Near(new Vector3(220, 0, 15), balloon.drops_data[^1]);
        Assert.Equal(new Vector2(100, 0), new Vector2(balloon.path_points[0].X, balloon.path_points[0].Y));
        Assert.Equal(220f, balloon.path_points[^1].X, 3);                // ends exactly at the exit's mouth
        // The manual stretch begins with the segment that leaves the first own drop point and ends with the one that
        // reaches the exit's mouth: at the progress of the path point before each.
        float Before(float x) => balloon.path_points.Last(p => p.X < x - 1e-3f).W;
        Assert.Equal(Before(120f), balloon.ManualSegmentStart, 3);
        Assert.Equal(Before(200f), balloon.ManualSegmentFinish, 3);
        Assert.Equal(atBalloon + (100 - entry.path_points[^1].X) + 120, length, 2);
        // The straight line simplifies to its segment boundaries (each segment's last point), from mouth to mouth, and
        // the water mesh has a quad per resampled point.
        var kept = balloon.SimplifiedPoints;
        Assert.Equal(5, kept.Count);
        Assert.Equal(100f, kept[0].X, 3);
        Assert.Equal(220f, kept[^1].X, 3);
        var drops = balloon.WaterDrops!;
        Assert.Equal(new Vector3(0, 0, 1), drops.Transform.LocalPosition);
        var mesh = drops.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(mesh.VertexCount / 4 * 6, mesh.Triangles.Length);
        Assert.Equal(120f, balloon.final_distance, 3);
        Assert.Equal(0f, mesh.Vertices[0].Z);
        Assert.Equal(1f, mesh.Vertices[^1].Z, 4);
        // The fraction also rides in the second texture channel as an angle, which survives normalisation.
        Assert.All(mesh.Vertices.Zip(mesh.UV2), p => Assert.Equal(p.First.Z, MathF.Atan2(p.Second.Y, p.Second.X) / (MathF.PI / 2f), 4));
        var c = mesh.Colors;
        Assert.True(c[0] == c[3] && c[0] != c[4], "one random colour per drop");
    }

    [Fact]
    public void ABalloonWithAnOpenEndKeepsAQuarterStepOfManualStretchAndStopsBeforeItsLastPoint()
    {
        var balloon = PipeWorld.Balloon("b", new Vector3(0, 0, 8), new Vector3(40, 0, 8), new Vector3(80, 0, 8));
        balloon.WaterMaterial = PipeWorld.WaterMaterial();
        balloon.flow_direction = 1;
        var (length, _) = Build(balloon, 50, 4f);
        Assert.Equal(50f, balloon.ManualSegmentStart);
        Assert.Equal(51f, balloon.ManualSegmentFinish);
        Assert.True(balloon.path_points[^1].X < 80f);
        Assert.Equal(50f + balloon.path_points[^1].X, (float)length, 3);
    }

    [Theory]
    [InlineData(0.2f, 3)]     // the bump of 0.3 stands off the chord; the points beside it lie close to the new chords
    [InlineData(0.5f, 2)]     // an epsilon above every deviation keeps only the range's two ends
    [InlineData(0.1f, 5)]
    public void SimplificationKeepsOnlyWhatStandsOffTheChord(float epsilon, int kept)
    {
        var points = new List<Vector4> { new(0, 0, 1, 0), new(1, 0, 1, 1), new(2, 0.3f, 1, 2), new(3, 0, 1, 3), new(4, 0, 1, 4) };
        var result = new List<Vector4>();
        PipeSegment.SimplifyPath(points, result, epsilon, 0, -1);
        Assert.Equal(kept, result.Count);
        Assert.Equal(points[0], result[0]);
        Assert.Equal(points[^1], result[^1]);
    }

    [Fact]
    public void RepeatedBuildsShareTheGeometryButDrawNewDropColours()
    {
        Mesh Make()
        {
            var b = PipeWorld.Balloon("b", new Vector3(0, 0, 8), new Vector3(40, 10, 8), new Vector3(80, 0, 8));
            b.WaterMaterial = PipeWorld.WaterMaterial();
            b.flow_direction = 1;
            Build(b);
            return b.WaterDrops!.GetComponent<MeshFilter>()!.SharedMesh!;
        }
        var a = Make();
        var b = Make();
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.NotEqual(a.Colors, b.Colors);
    }

    [Fact]
    public void ATubeMeshWithoutWholeRowsIsRefusedByName()
    {
        var tube = PipeWorld.Tube("broken", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var skin = tube.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = skin.SharedMesh!;
        mesh.Triangles = Array.Empty<int>();
        mesh.Vertices = mesh.Vertices.Take(12).ToArray();
        mesh.BoneWeights = mesh.BoneWeights.Take(12).ToArray();
        mesh.UV = mesh.UV.Take(12).ToArray();
        tube.flow_direction = 1;
        var e = Assert.Throws<InvalidOperationException>(() => Build(tube));
        Assert.Contains("'broken'", e.Message);
        Assert.Contains("12 vertices", e.Message);
    }
}
