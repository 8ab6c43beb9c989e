/*
 * Checks the geometry of paths: lookup by distance and by time, end rules, even point spacing,
 * closing, rotation, normals, errors and loading from content. A BezierPath holds anchors and
 * handles, and its Path property gives the evenly spaced points behind the queries. xUnit creates
 * a new instance of the class for each test, so no two tests share a host or a path.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Paths.Tests;

public class BezierPathTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A straight open path from the origin along x, so a distance along it equals the x coordinate
    /// of the point.
    /// </summary>
    private BezierPath Line(float length)
    {
        var p = host.Add<BezierPath>("path");
        p.SetAnchors(new[] { Vector3.Zero, new Vector3(length, 0, 0) }, false);
        return p;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// On a length of 10, Loop adds or removes whole lengths: -2 gives 8. Reverse runs there and
    /// back with a period of 20: 37 becomes 17, which is 3 on the way back. Stop clamps to 0 or 10.
    /// </summary>
    [Theory]
    [InlineData(2.5f, EndOfPathInstruction.Loop, 2.5f)]
    [InlineData(12f, EndOfPathInstruction.Loop, 2f)]
    [InlineData(12f, EndOfPathInstruction.Reverse, 8f)]
    [InlineData(12f, EndOfPathInstruction.Stop, 10f)]
    [InlineData(-2f, EndOfPathInstruction.Loop, 8f)]
    [InlineData(-2f, EndOfPathInstruction.Reverse, 2f)]
    [InlineData(-2f, EndOfPathInstruction.Stop, 0f)]
    [InlineData(25f, EndOfPathInstruction.Reverse, 5f)]
    [InlineData(37f, EndOfPathInstruction.Reverse, 3f)]
    public void EndOfPathRulesWrapTheDistance(float distance, EndOfPathInstruction end, float x)
    {
        var p = Line(10f);
        Assert.Equal(10f, p.Length, 3);
        Near(new Vector3(x, 0, 0), p.GetPointAtDistance(distance, end));
        // Time is distance divided by length, so the same expected point must come out, including
        // for times below 0 and above 1.
        Near(new Vector3(x, 0, 0), p.GetPointAtTime(distance / 10f, end));
    }

    [Fact]
    public void TimeIsAShareOfTheLengthNotTheCurveParameter()
    {
        // Handles bunched at the end: the curve parameter runs unevenly along the line.
        var p = host.Add<BezierPath>("path");
        p.SetAnchors(new[] { Vector3.Zero, new Vector3(3, 0, 0) }, false);
        p.SetHandles(0, new Vector3(2.5f, 0, 0), new Vector3(2.9f, 0, 0));
        Assert.Equal(3f, p.Length, 3);
        // At curve parameter 0.5 these handles put the point at (3 * 2.5 + 3 * 2.9 + 3) / 8 = 2.4.
        // Half the length is 1.5, so the result tells the two readings apart.
        Near(new Vector3(1.5f, 0, 0), p.GetPointAtTime(0.5f));
        Near(new Vector3(0.75f, 0, 0), p.GetPointAtDistance(0.75f));
    }

    [Fact]
    public void VerticesAreEvenlySpacedAlongACurve()
    {
        var p = host.Add<BezierPath>("path");
        p.VertexSpacing = 0.1f;
        p.SetAnchors(new[] { new Vector3(0, 0, 0), new Vector3(2, 3, 0), new Vector3(5, -1, 0), new Vector3(6, 2, 0) }, false);
        var path = p.Path;
        for (int i = 1; i < path.NumPoints - 1; i++)
            Assert.Equal(0.1f, Vector3.Distance(path.GetLocalPoint(i - 1), path.GetLocalPoint(i)), 2);
        // The last gap holds what is left of the length and may be shorter than the spacing. The
        // loop above stops before it for that reason.
        Assert.InRange(Vector3.Distance(path.GetLocalPoint(path.NumPoints - 2), path.GetLocalPoint(path.NumPoints - 1)), 0f, 0.1001f);
        Near(new Vector3(6, 2, 0), path.GetLocalPoint(path.NumPoints - 1));
        // The path passes through every anchor.
        for (int a = 0; a < p.AnchorCount; a++)
            Near(p.GetAnchor(a), path.GetClosestPointOnPath(p.GetAnchor(a)), 2e-3f);
    }

    [Fact]
    public void AClosedPathIsSmoothAcrossItsStart()
    {
        var p = host.Add<BezierPath>("path");
        p.SetAnchors(new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(-1, 0, 0), new Vector3(0, -1, 0) }, true);
        // Four anchors give four segments because the last one leads back to the first; an open
        // path would have three.
        Assert.Equal(4, p.SegmentCount);
        float len = p.Length;
        Assert.InRange(len, 2 * MathF.PI * 0.95f, 2 * MathF.PI * 1.05f);   // near a unit circle
        // Stop keeps the distance at the very end instead of wrapping it to 0, so the closing
        // point itself is compared with the start.
        Near(p.GetPointAtDistance(0f), p.GetPointAtDistance(len, EndOfPathInstruction.Stop));
        var before = p.GetDirectionAtDistance(len - 0.01f);
        var after = p.GetDirectionAtDistance(0.01f);
        // A dot product above 0.99 allows a bend of about 8 degrees between the two samples.
        Assert.True(Vector3.Dot(before, after) > 0.99f, $"{before} vs {after}");
        Near(new Vector3(0, 1, 0), p.GetDirectionAtDistance(0f), 0.02f);
    }

    /// <summary>
    /// The directions have length 1, as 0.6 and -0.8 do, so they can be compared with the returned
    /// direction without normalising.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.6f, -0.8f)]
    public void RotationLooksAlongThePathWithTheNormalUp(float dx, float dy)
    {
        var p = host.Add<BezierPath>("path");
        var dir = new Vector3(dx, dy, 0);
        p.SetAnchors(new[] { Vector3.Zero, dir * 4f }, false);
        var r = p.GetRotationAtDistance(2f);
        // Rotating the z axis gives the forward direction and rotating the y axis gives up.
        Near(dir, Vector3.Transform(Vector3.UnitZ, r));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, r));   // flat paths face the viewer
        Near(dir, p.GetDirection(0.5f));
    }

    [Fact]
    public void ThePathFollowsItsObject()
    {
        var p = Line(4f);
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.Rotation = MathUtil.Euler(0, 0, 90);
        // The turn takes local (2,0,0) to (0,2,0), and the position adds (1,2,3).
        Near(new Vector3(1, 4, 3), p.GetPointAtDistance(2f));
        Near(Vector3.UnitY, p.GetDirectionAtDistance(2f));
        // The query point is in world space, one unit beside the path; its nearest point is
        // (1,4,3), at distance 2.
        Assert.Equal(2f, p.Path.GetClosestDistanceAlongPath(new Vector3(0, 4, 3)), 2);
    }

    [Fact]
    public void MovingAnAnchorCarriesItsHandles()
    {
        var p = Line(3f);
        p.SetHandles(0, new Vector3(1, 1, 0), new Vector3(2, 1, 0));
        p.SetAnchor(1, new Vector3(3, 5, 0));
        // The anchor rose by 5, so its own handle goes from (2,1,0) to (2,6,0), while the handle
        // of the other anchor stays.
        Assert.Equal((new Vector3(1, 1, 0), new Vector3(2, 6, 0)), p.GetHandles(0));
        p.AddAnchor(new Vector3(6, 5, 0));
        Assert.Equal(2, p.SegmentCount);
        // The new segment from (3,5,0) to (6,5,0) gets handles at its thirds. Mirroring the handle
        // at (2,6,0) would have given (4,4,0) instead.
        Assert.Equal((new Vector3(4, 5, 0), new Vector3(5, 5, 0)), p.GetHandles(1));
        Near(new Vector3(6, 5, 0), p.GetPointAtTime(1f, EndOfPathInstruction.Stop));
    }

    [Fact]
    public void ThreeDimensionalNormalsStayPerpendicularWithoutFlipping()
    {
        var p = host.Add<BezierPath>("path");
        p.Space = PathSpace.XYZ;
        p.SetAnchors(new[] { Vector3.Zero, new Vector3(3, 1, 2), new Vector3(5, -2, 5), new Vector3(2, 0, 8) }, false);
        var path = p.Path;
        Vector3 previous = path.GetNormalAtDistance(0f);
        for (float d = 0f; d <= path.Length; d += 0.1f)
        {
            var n = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            var t = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            Assert.InRange(MathF.Abs(Vector3.Dot(n, t)), 0f, 0.05f);
            // Neighbouring samples lie 0.1 apart, and their normals may differ by about 26 degrees
            // at most; a sudden flip would make the product negative.
            Assert.True(Vector3.Dot(n, previous) > 0.9f, $"normal jumped at {d}");
            previous = n;
        }
    }

    [Fact]
    public void BadShapesAreClearErrors()
    {
        var p = host.Add<BezierPath>("path");
        p.SetAnchors(new[] { Vector3.Zero }, false);
        // A single anchor is accepted when set; the error comes when the length is asked for.
        Assert.Contains("at least 2 anchors", Assert.Throws<InvalidOperationException>(() => p.Length).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.VertexSpacing = 0f);
        Assert.Throws<ArgumentException>(() => new VertexPath(new[] { Vector3.Zero, Vector3.One }, false, PathSpace.XY, 0.1f));
    }

    [Fact]
    public void ContentSetsThePathAndCopiesAnswerForThemselves()
    {
        var content = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Paths"));
        File.WriteAllText(Path.Combine(content, "Resources", "Paths", "Arc.template.yaml"), """
            name: Arc
            components:
              - type: BezierPath
                anchors: [[0, 0, 0], [4, 0, 0]]
                handles: [[0, 2, 0], [4, 2, 0]]
                space: XY
                vertexSpacing: 0.02
            """);
        Resources.SetContentRoot(content);
        // The load name is relative to the Resources folder and leaves out the .template.yaml
        // ending.
        var template = Resources.Load<SceneObject>("Paths/Arc")!;
        var arc = template.GetComponent<BezierPath>()!;
        // Handles given in the content switch automatic handles off; otherwise the arch would be
        // replaced by computed ones.
        Assert.False(arc.AutoHandles);
        // The height is 3 * (2 + 2) / 8 = 1.5, and the symmetry puts half the length at that same
        // point.
        Near(new Vector3(2, 1.5f, 0), arc.GetPointAtTime(0.5f), 0.01f);   // the top of the arch

        var copy = EngineObject.Instantiate(template);
        var copyPath = copy.GetComponent<BezierPath>()!;
        copy.Transform.Position = new Vector3(10, 0, 0);
        // Only the copy was moved by 10, so its path must answer from its own transform and not
        // from the template's.
        Near(new Vector3(12, 1.5f, 0), copyPath.GetPointAtTime(0.5f), 0.01f);
    }
}
