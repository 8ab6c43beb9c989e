/*
 * Exercises the tools that prepare letter shapes: thinning of polygon outlines, timed capture of
 * letters into polygon colliders, and comparison of mesh corners. The thinning tests give a known
 * five-point outline to a collider, run GetAllChild and count the points left. The capture test
 * instead depends on time, so it starts the action and steps the host through it. Scene objects
 * are created in each test and the host is disposed afterwards.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class LetterOutlineCollidersTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Four right-angled corners plus one shallow bend at (1, 0.1). The angle at the bend is 180 -
    /// 2 * atan(0.1), about 168.6 degrees, so it is the one point that a range of 12 removes.
    /// </summary>
    private static readonly Vector2[] SquareWithBend =
    {
        new(0, 0), new(1, 0.1f), new(2, 0), new(2, 2), new(0, 2),
    };

    [Theory]
    [InlineData(1f, 5)]    // the bend of about 11.4 degrees stays under a narrow range
    [InlineData(12f, 4)]   // and goes under a wider one
    [InlineData(90f, 4)]   // a right angle survives any range up to 90
    public void Thinning_removes_points_whose_angle_is_within_range_of_a_straight_line(float range, int left)
    {
        var letter = new SceneObject("A", typeof(MeshFilter));
        var collider = letter.AddComponent<PolygonCollider2D>();
        collider.Points = SquareWithBend;
        var thin = host.Add<QA_OptimizePolCollider>("Thin");
        // The letter itself is passed as the parent, so the root object must be processed as well
        // as its descendants.
        thin.parent = letter;
        thin.range = range;
        thin.GetAllChild();
        Assert.Equal(left, collider.Points.Length);
        Assert.Equal(SquareWithBend[0], collider.Points[0]);
    }

    [Fact]
    public void Angles_are_measured_at_the_middle_point_in_degrees()
    {
        var thin = host.Add<QA_OptimizePolCollider>("Thin");
        Assert.Equal(180f, thin.GetAngle(new(0, 0), new(1, 0), new(2, 0)), 3);
        Assert.Equal(90f, thin.GetAngle(new(0, 0), new(1, 0), new(1, 1)), 3);
        // The first two points coincide, so one side has no length and no angle exists. The result
        // must be a plain 0 and not NaN.
        Assert.Equal(0f, thin.GetAngle(new(1, 0), new(1, 0), new(2, 0)));
    }

    [Fact]
    public void Each_thinned_object_uses_its_own_angles_and_can_get_a_new_collider()
    {
        var parent = new SceneObject("Letters");
        foreach (var name in new[] { "A", "B" })
        {
            var letter = new SceneObject(name, typeof(MeshFilter));
            letter.Transform.SetParent(parent.Transform);
            letter.AddComponent<PolygonCollider2D>().Points = SquareWithBend;
        }
        var thin = host.Add<QA_OptimizePolCollider>("Thin");
        thin.parent = parent;
        thin.range = 12f;
        thin.createNewPolygonCollider = true;
        thin.GetAllChild();
        // With createNewPolygonCollider on, the old collider keeps its 5 points and a second one
        // with 4 is added after it, on both letters.
        foreach (var t in parent.GetComponentsInChildren<PolygonCollider2D>().GroupBy(c => c.SceneObject))
            Assert.Equal(new[] { 5, 4 }, t.Select(c => c.Points.Length));
        Assert.Single(thin.angle); // the last object's angles only, not both objects'
    }

    [Fact]
    public void Outline_capture_takes_one_letter_per_half_second_and_leaves_each_off_screen_with_a_polygon()
    {
        var parent = new SceneObject("Letters");
        // ToList makes the five objects once. A lazy query would create new ones on each
        // enumeration.
        var letters = Enumerable.Range(0, 5).Select(i => new SceneObject("L" + i)).ToList();
        letters.ForEach(l => l.Transform.SetParent(parent.Transform));
        var capture = host.Add<QA_CreatePolygonColliderOnMesh>("Capture");
        capture.parentObj = parent;
        capture.sizeTexture = 64;
        capture.StartAction();

        // At one letter per half second, 2.1 s covers four letters. The further 0.6 s passes 2.5
        // s, where the fifth is taken and the run ends, resetting count and emptying the child
        // list.
        host.StepSeconds(2.1f);
        Assert.Equal(4, capture.count);
        host.StepSeconds(0.6f);

        Assert.Equal((0, 0), (capture.count, capture.child.Count));
        foreach (var letter in letters)
        {
            Assert.NotNull(letter.GetComponent<PolygonCollider2D>());
            Assert.False(letter.ActiveSelf);
            Assert.Equal(-7000f, letter.Transform.Position.X);
        }
        Assert.Null(SceneObject.Find(QA_CreatePolygonColliderOnMesh.PictureObjectName));
    }

    [Fact]
    public void The_reference_corners_are_the_meshes_minimum_corners()
    {
        SceneObject WithMesh(string name, Vector3 centre)
        {
            var go = new SceneObject(name);
            go.AddComponent<MeshFilter>().SharedMesh = new Mesh { Bounds = new Bounds(centre, new Vector3(2, 4, 6)) };
            return go;
        }
        var fix = host.Add<QA_Fix3DLetterPosition>("Fix");
        fix.etalon = WithMesh("E", new Vector3(1, 1, 1));
        fix.test = WithMesh("T", Vector3.Zero);
        fix.FixLetterPosition();
        // The minimum corner is the centre minus half the size: (1, 1, 1) - (1, 2, 3) = (0, -1,
        // -2). Despite their names, both fields hold corners and not centres.
        Assert.Equal((new Vector3(0, -1, -2), new Vector3(-1, -2, -3)), (fix.etalonBoundsCenter, fix.testBoundsCenter));
    }
}
