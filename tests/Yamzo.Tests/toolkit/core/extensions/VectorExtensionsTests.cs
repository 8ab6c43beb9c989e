/*
 * Checks small geometry helpers on rectangles, boxes, vectors, matrices and transforms against
 * values that can be worked out by hand. Most tests are plain calls on values; only the one that
 * converts between two transforms needs an engine host, which it creates and disposes itself.
 * Results that pass through rotations are compared with a tolerance, the rest exactly.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class VectorExtensionsTests
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-4f);
        Assert.Equal(expected.Y, actual.Y, 1e-4f);
        Assert.Equal(expected.Z, actual.Z, 1e-4f);
    }

    /// <summary>
    /// Only the sign of an index matters: above zero picks the far edge, zero or below picks the
    /// near one. So (-1, 5) gives x = 0 and y = 20.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10, 0)]
    [InlineData(-1, 5, 0, 20)]
    [InlineData(0, 1, 0, 20)]
    [InlineData(3, 3, 10, 20)]
    public void RectangleCorners(int ix, int iy, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), new Rect(0, 0, 10, 20).GetVertex(ix, iy));

    [Fact]
    public void RectangleHelpers()
    {
        // The margin is added on both sides, so a width of 10 grows by 2 * 1 to 12 and a height of
        // 10 by 2 * 2 to 14.
        Assert.Equal(new Rect(-1, -2, 12, 14), new Rect(0, 0, 10, 10).Expand(1, 2));
        Assert.Equal(new Rect(-1, -1, 12, 12), new Rect(0, 0, 10, 10).Expand(1f));
        // The left edge moves to -5 while the right stays at 10, hence width 15; the top rises to
        // 12.
        Assert.Equal(new Rect(-5, 0, 15, 12), new Rect(0, 0, 10, 10).Encapsulate(-5, 12));
        Assert.Equal(new Rect(0, 0, 10, 10), new Rect(0, 0, 10, 10).Encapsulate(new Vector2(5, 5)));
        // The union spans x from 0 to 20 and y from -3 to 10, so its height is 13.
        Assert.Equal(new Rect(0, -3, 20, 13), new Rect(0, 0, 10, 10).Encapsulate(new Rect(15, -3, 5, 1)));
        Assert.Equal((new Vector2(1, 2), new Vector2(4, 6)), (new Rect(1, 2, 3, 4).Min(), new Rect(1, 2, 3, 4).Max()));
        Assert.Equal(new Vector2(1.5f, 2f), new Rect(1, 2, 3, 4).Extents());
    }

    [Fact]
    public void BoxesAndRectangles()
    {
        var box = new Rect(0, 0, 4, 2).ToBounds();
        Assert.Equal((new Vector3(2, 1, 0), new Vector3(2, 1, 0)), (box.Center, box.Extents));
        var deep = new Rect(0, 0, 4, 2).ToBounds(3f, 6f);
        // A depth of 6 around the centre z = 3 gives an extent of 3, so the box runs from z = 0 to
        // 6.
        Assert.Equal((new Vector3(2, 1, 3), new Vector3(2, 1, 3)), (deep.Center, deep.Extents));
        Assert.Equal(new Rect(0, 0, 4, 2), deep.ToRect());
        Assert.Equal(new Vector3(4, 0, 6), deep.GetVertex(1, 0, 2));
        Assert.Equal(new Vector3(0, 2, 0), deep.GetVertex(-1, 1, 0));
    }

    [Fact]
    public void VectorHelpers()
    {
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(-1, 2, -3).Absolute());
        Assert.Equal(-3f, new Vector4(-1, 2, -3, 0).Min());
        Assert.Equal(7f, new Vector4(-1, 7, -3, 0).Max());
        Assert.Equal(new Vector2(2, 0.5f), new Vector2(4, 2).Divide(new Vector2(2, 4)));
        Assert.Equal(new Vector4(1, 2, 3, 0), new Vector3(1, 2, 3).To4D());
        Assert.Equal(new Vector4(1, 2, 5, 0), new Vector2(1, 2).To4D(5f));
        // The fourth component is dropped, not divided by.
        Assert.Equal(new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4).To3D());
    }

    [Fact]
    public void MatrixParts()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation. Another order would mix the scale or rotation into the
        // position.
        var m = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(5, 6, 7);
        Assert.Equal(new Vector3(5, 6, 7), m.ExtractPosition());
        Near(new Vector3(2, 3, 4), m.ExtractScale());
        var r = m.ExtractRotation();
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, r)) > 0.9999f);
    }

    [Fact]
    public void PointsAndDirectionsBetweenTwoSpaces()
    {
        using var host = new EngineTestHost();
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(10, 0, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(0, 5, 0);
        b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var inB = a.TransformPoint(new Vector3(1, 0, 0), b);
        // Space a maps (1, 0, 0) to the global (12, 0, 0); b then takes off its offset and its
        // quarter turn, giving (-5, -12, 0).
        Near(b.InverseTransformPoint(new Vector3(12, 0, 0)), inB);
        Near(new Vector3(1, 0, 0), a.InverseTransformPoint(inB, b));
        // A null target space means global, so only a's scale and position apply: 10 + 2 * 1 = 12.
        Near(new Vector3(12, 0, 0), a.TransformPoint(new Vector3(1, 0, 0), null));

        var dir = a.TransformDirection(new Vector3(1, 0, 0), b);
        Near(new Vector3(0, -2, 0), dir); // scaled by a, turned back by b, no translation
        Near(new Vector3(1, 0, 0), a.InverseTransformDirection(dir, b));

        EngineObject.DestroyImmediate(b.SceneObject);
        Near(new Vector3(12, 0, 0), a.TransformPoint(new Vector3(1, 0, 0), b)); // a destroyed space counts as global
    }
}
