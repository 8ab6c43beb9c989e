using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput.Tests;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class CutAndScrollTests : IDisposable
{
    private readonly PointerWorld world = new(); // 800×600 screen, 100 pixels a unit, camera at the origin

    public void Dispose() => world.Dispose();

    private static CutRound Sheet(float width, float height, out MeshFilter filter)
    {
        var so = new SceneObject("dough");
        var mesh = new Mesh();
        mesh.Vertices = new[] { new Vector3(-width / 2, -height / 2, 0), new Vector3(-width / 2, height / 2, 0), new Vector3(width / 2, height / 2, 0), new Vector3(width / 2, -height / 2, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        filter = so.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        so.AddComponent<MeshRenderer>();
        so.AddComponent<BoxCollider2D>().Size = new Vector2(width, height);
        return so.AddComponent<CutRound>();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheSheetIsRebuiltAsARectangleAroundOneRoundHole()
    {
        var cut = Sheet(1000, 600, out var filter);
        cut.RoundCut(0, 0);
        var mesh = filter.SharedMesh!; // the object's own copy now
        Assert.Equal(368, mesh.VertexCount);
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        Assert.Equal(1092, tri.Length);
        Near(new Vector3(200, 0, 0), v[0]);
        Near(new Vector3(0, 200, 0), v[90]);
        Near(new Vector3(500, 300, 0), v[91]);
        Near(new Vector3(-500, -300, 0), v[275]);
        Assert.Equal(new[] { 0, 1, 91 }, tri[..3]);
        Assert.Equal(new[] { 275, 183, 182 }, tri[^3..]);
        Assert.Equal(new Vector2(0.7f, 0.5f), mesh.UV[0]);
        Assert.Equal(new Vector2(1f, 1f), mesh.UV[91]);
    }

    [Fact]
    public void AHolePastAnEdgeDoesNotWidenTheSheet()
    {
        var cut = Sheet(1000, 600, out var filter);
        cut.RoundCut(450, 0); // the circle reaches x = 650
        cut.RoundCut(0, 0);
        Near(new Vector3(500, 300, 0), filter.SharedMesh!.Vertices[91]);
    }

    [Fact]
    public void TheHoleIsCutUnderTheFingerWhereverTheSheetStands()
    {
        var cut = Sheet(4, 2, out var filter);
        cut.R = 0.5f;
        cut.Transform.Position = new Vector3(1, 0, 0);
        cut.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        world.Host.Script.Tap(PointerWorld.Screen(1.5f, 0f), world.Host.NextFrame);
        world.Host.Step(2);
        // Scene (1.5, 0) is (1, 0) in the sheet's own units.
        Assert.Equal(1f, cut.mouseX, 3);
        Near(new Vector3(1.5f, 0, 0), filter.SharedMesh!.Vertices[0]);
    }

    // With the camera at one unit a pixel the mapped pointer moves one for one with the finger.
    private Total_CustomMapScroll Scroller(float x)
    {
        world.Camera.OrthographicSize = 300f;
        var so = new SceneObject("mapCamera");
        so.Transform.Position = new Vector3(x, 5, -10);
        var s = so.AddComponent<Total_CustomMapScroll>();
        s.leftBorderX = -1000;
        s.rightBorderX = 1000;
        s.borderOffset = 100;
        s.sensitivity = 1f;
        return s;
    }

    [Theory]
    [InlineData(0f, -50f)]     // inside: the object moves against the finger, one for one
    [InlineData(1200f, -5f)]   // beyond the soft zone: a tenth
    public void DraggingMovesAgainstTheFinger(float startX, float moved)
    {
        var s = Scroller(startX);
        world.Host.Script.Hold(new Vector2(400, 300), world.Host.NextFrame, 1);
        world.Host.Script.Hold(new Vector2(450, 300), world.Host.NextFrame + 1, 1);
        world.Host.Step(2);
        Assert.Equal(startX + moved, s.Transform.Position.X, 2);
        Assert.Equal(5f, s.Transform.Position.Y);
    }

    [Fact]
    public void AReleaseFlingsOnAndBeyondTheBordersTheObjectIsDrawnBack()
    {
        var s = Scroller(0);
        world.Host.Script.Drag(new Vector2(400, 300), new Vector2(430, 300), world.Host.NextFrame, 3);
        world.Host.Step(3);
        Assert.True(s.scrollOffset > 0);
        world.Host.Step(3);
        var released = s.backCamStartPosition.X;
        Assert.True(released < -20f);
        Assert.Equal(released - 200f, s.startCamPosition.X, 2); // the target lies 200 on toward smaller x
        Assert.True(s.Transform.Position.X < released);

        var far = Scroller(1500); // released beyond the right border and its soft zone
        far.isTapped = true;
        far.startCamPosition = far.Transform.Position; // as the drag that ended there left it
        world.Host.Step(3);
        var expected = VectorMath.Slerp(new Vector3(1500, 5, -10), new Vector3(1000, 5, -10), 0.1f);
        Near(expected, far.Transform.Position);
    }
}
