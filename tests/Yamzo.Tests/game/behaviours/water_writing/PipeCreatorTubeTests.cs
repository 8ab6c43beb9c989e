/*
 * Builds a PipeTubeMesh from a PipeCreator's child objects and checks its points, width, end bones
 * and vertices. Tube() puts together an inactive object with the key points, two bones and a label
 * mixed as children, and the tests then activate it or call Make themselves. The last test loads
 * the shipped scene and holds its stroke to the same naming rule. xUnit makes a new instance for
 * each test, so each gets its own PipeWorld and disposes it afterwards.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.GameSystems.WaterWriting.Tests;

/// <summary>A tube made from a pipe creator's key points: the line runs through the children named "_..." in child
/// order (other children, the bones among them, are not on it), as wide as the creator's thickness, and follows the key
/// points when they move; the shipped water letter's stroke is made that way.</summary>
public sealed class PipeCreatorTubeTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The position is set after parenting and is local, so it reads in the tube object's own
    /// space, the same space in which the tests compare points and bones.
    /// </summary>
    private static Transform Child(SceneObject parent, string name, Vector2 at)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = new Vector3(at, 0f);
        return t;
    }

    private static (PipeTubeMesh tube, Transform[] keys) Tube(float thickness)
    {
        var so = new SceneObject("tube");
        // Kept inactive while the parts are added and wired, so the mesh is not enabled before it
        // has its creator and bones.
        so.SetActive(false);
        var creator = so.AddComponent<PipeCreator>();
        creator.Thickness = thickness;
        var keys = new[] { Child(so, "_", new(0, 0)), Child(so, "_0.5!", new(100, 0)) };
        // The bone is made between the second and third key point on purpose: taking children by
        // position instead of by name would put (-50, -50) on the line.
        var bone0 = Child(so, "End0", new(-50, -50));
        keys = keys.Append(Child(so, "_", new(100, 80))).ToArray();
        var bone1 = Child(so, "End1", new(300, 300));
        Child(so, "Label", new(-200, 0));
        var tube = so.AddComponent<PipeTubeMesh>();
        (tube.creator, tube.bone0, tube.bone1) = (creator, bone0, bone1);
        return (tube, keys);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void TheTubeRunsThroughTheKeyPointsAsWideAsTheThicknessAndFollowsThemWhenTheyMove()
    {
        var (tube, keys) = Tube(30f);
        tube.SceneObject.SetActive(true);

        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 80) }, tube.points.Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))));
        Assert.Equal(30f, tube.width);
        Assert.True(Vector2.Distance(Vector2.Zero, Flat(tube.bone0!.LocalPosition)) < 0.01f, $"the first end on the first key point: {tube.bone0.LocalPosition}");
        Assert.True(Vector2.Distance(new Vector2(100, 80), Flat(tube.bone1!.LocalPosition)) < 0.01f, $"the last end on the last key point: {tube.bone1.LocalPosition}");
        var v = tube.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.Vertices;
        // The first and last vertex of one row lie on opposite edges of the tube, so their
        // distance is its full width.
        Assert.Equal(30f, Vector3.Distance(v[0], v[PipeTubeMesh.RowSize - 1]), 2);
        // Half the width is 15, so around key points spanning 0 to 100 by 0 to 80 the bounds are
        // -16 to 116 and -16 to 96, with one unit to spare.
        Assert.All(v, p => Assert.True(p.X > -16 && p.X < 116 && p.Y > -16 && p.Y < 96, $"{p} lies within the tube around the key points"));

        keys[2].LocalPosition = new Vector3(100, 150, 0);
        // No frame is stepped here, so the rebuild is asked for directly.
        tube.Make();
        Assert.True(Vector2.Distance(new Vector2(100, 150), Flat(tube.bone1.LocalPosition)) < 0.01f, $"the end followed its key point: {tube.bone1.LocalPosition}");
    }

    [Fact]
    public void ACreatorOnAnotherObjectIsAnErrorAsItsKeyPointsAreInAnotherSpace()
    {
        var (tube, _) = Tube(30f);
        tube.creator = new SceneObject("elsewhere").AddComponent<PipeCreator>();
        // The tube object is still inactive, so the error comes from this direct call to Make.
        var error = Assert.Throws<InvalidOperationException>(tube.Make);
        Assert.Contains("own object", error.Message);
    }

    [Fact]
    public void TheShippedLettersStrokeIsMadeFromItsKeyPoints()
    {
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Resources.SetContentRoot(content);
        try
        {
            SceneManager.Source = new ContentSceneSource(content);
            SceneManager.LoadScene("WATER_WRITING");
            world.Host.Step();
            var stroke = SceneObject.Find("Letter/Stroke")!;
            var tube = stroke.GetComponent<PipeTubeMesh>()!;
            Assert.Same(stroke.GetComponent<PipeCreator>(), tube.creator);
            // Repeats the naming rule on the scene's own children, in child order, so the test
            // holds no coordinates and survives a redrawn letter.
            var keys = Enumerable.Range(0, stroke.Transform.ChildCount).Select(stroke.Transform.GetChild).Where(t => t.SceneObject.Name.StartsWith('_')).ToList();
            Assert.True(keys.Count >= 2);
            Assert.Equal(keys.Count, tube.points.Length);
            Assert.True(Vector2.Distance(Flat(keys[0].LocalPosition), Flat(tube.bone0!.LocalPosition)) < 0.01f, "the water enters at the first key point");
            Assert.True(Vector2.Distance(Flat(keys[^1].LocalPosition), Flat(tube.bone1!.LocalPosition)) < 0.01f, "and leaves at the last");
        }
        finally
        {
            // The content root is static and would otherwise carry over into later tests, even
            // after a failed assertion.
            Resources.SetContentRoot(null);
        }
    }
}
