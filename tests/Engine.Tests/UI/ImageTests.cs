/*
 * Checks the geometry an Image generates, without drawing it. The constructor sets up a 200 x 100
 * image showing the right half of a 64 x 32 texture. A test sets properties, has Mesh fill a fresh
 * UIMesh, and compares vertex positions, texture coordinates or the summed triangle area with
 * values worked out by hand.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>The triangles images write: nine slices from sprite borders, linear and radial fills, kept aspect.</summary>
public class ImageTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Image image;
    private readonly Texture2D texture = new(64, 32);

    public ImageTests()
    {
        var canvas = host.Add<Canvas>("Canvas");
        var so = new SceneObject("Image");
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(canvas.Transform, false);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200f, 100f);    // local rectangle 0..200 x 0..100
        image = so.AddComponent<Image>();
        // The right half of the texture: 32 x 32 pixels.
        image.Sprite = Sprite.Create(texture, new Rect(32f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Calls PopulateMesh directly, so no frame has to run. Each call starts an empty mesh from the
    /// image's current properties, so call it again after changing one.
    /// </summary>
    private UIMesh Mesh()
    {
        var m = new UIMesh();
        image.PopulateMesh(m);
        return m;
    }

    /// <summary>
    /// Resolves the index list into vertex triples, so it relies on IndexCount being a multiple of
    /// three.
    /// </summary>
    private static IEnumerable<(DrawVertex A, DrawVertex B, DrawVertex C)> Triangles(UIMesh m)
    {
        for (int i = 0; i < m.IndexCount; i += 3)
            yield return (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
    }

    /// <summary>
    /// Half the absolute cross product of two edges, summed. Winding does not matter, and
    /// overlapping triangles count twice, so a full cover gives 20000 only without overlap.
    /// </summary>
    private static float Area(UIMesh m) => Triangles(m).Sum(t =>
    {
        var ab = t.B.Position - t.A.Position;
        var ac = t.C.Position - t.A.Position;
        return MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) * 0.5f;
    });

    [Fact]
    public void SimpleCoversTheRectangleWithTheSpritesPartOfTheTexture()
    {
        var m = Mesh();
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(200f * 100f, Area(m), 2);
        var uvs = Enumerable.Range(0, 4).Select(i => m.GetVertex(i).UV).ToList();
        // The sprite starts at pixel 32 of 64, so u runs from 0.5 to 1 and not from 0.
        Assert.Equal(0.5f, uvs.Min(u => u.X));
        Assert.Equal(1f, uvs.Max(u => u.X));
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideAtThePivot()
    {
        // The 32 x 32 sprite is limited by the height of 100 and becomes a 100 x 100 square in the
        // 200-wide rectangle.
        image.PreserveAspect = true;
        var m = Mesh();
        var xs = Enumerable.Range(0, 4).Select(i => m.GetVertex(i).Position.X).ToList();
        Assert.Equal(0f, xs.Min());          // pivot at the left: the square sticks to the left edge
        Assert.Equal(100f, xs.Max());
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void SlicedKeepsBordersAtTheirSizeAndStretchesTheMiddle(bool fillCenter, int quads)
    {
        SpriteBorders.Set(image.Sprite!, new Vector4(4f, 8f, 12f, 6f));   // left, bottom, right, top pixels
        image.Type = ImageType.Sliced;
        image.FillCenter = fillCenter;
        var m = Mesh();
        // Quads do not share vertices: nine give 36, and eight give 32 when the centre is left
        // out.
        Assert.Equal(quads * 4, m.VertexCount);
        var xs = Enumerable.Range(0, m.VertexCount).Select(i => m.GetVertex(i).Position.X).Distinct().OrderBy(x => x).ToList();
        var ys = Enumerable.Range(0, m.VertexCount).Select(i => m.GetVertex(i).Position.Y).Distinct().OrderBy(y => y).ToList();
        // Borders keep their pixel size as units: 200 - 12 = 188 and 100 - 6 = 94. Distinct
        // compares floats exactly, so neighbouring quads must agree on each cut. Leaving out the
        // centre removes no cut, as the outer quads touch them all.
        Assert.Equal(new[] { 0f, 4f, 188f, 200f }, xs);
        Assert.Equal(new[] { 0f, 8f, 94f, 100f }, ys);
        // The left border column samples the first 4 of the sprite's 32 pixels.
        var us = Enumerable.Range(0, m.VertexCount).Select(i => m.GetVertex(i).UV.X).Distinct().OrderBy(u => u).ToList();
        Assert.Equal(0.5f + 4f / 64f, us[1], 5);
        Assert.Equal(1f - 12f / 64f, us[2], 5);
    }

    [Fact]
    public void SlicedBordersWiderThanTheRectangleShrinkEvenly()
    {
        SpriteBorders.Set(image.Sprite!, new Vector4(16f, 0f, 16f, 0f));
        image.Type = ImageType.Sliced;
        // Borders of 16 + 16 in a width of 16 are scaled by half to 8 each. They meet at 8 and
        // leave the middle no width, so three distinct x values remain.
        image.RectTransform.SizeDelta = new Vector2(16f, 100f);
        var xs = Enumerable.Range(0, Mesh().VertexCount).Select(i => Mesh().GetVertex(i).Position.X).Distinct().OrderBy(x => x).ToList();
        Assert.Equal(new[] { 0f, 8f, 16f }, xs);
        // 20 + 20 exceeds the sprite's own 32 pixels and is refused when set, whatever the image's
        // size; the 16 + 16 above just fits.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteBorders.Set(image.Sprite!, new Vector4(20f, 0f, 20f, 0f)));
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, 1 from the right or top. For example, 0.1 of the
    /// height of 100 from the top leaves 90..100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 0.1f, 0f, 90f, 200f, 100f)]
    public void LinearFillsCutFromTheirOrigin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var m = Mesh();
        var p = Enumerable.Range(0, m.VertexCount).Select(i => m.GetVertex(i).Position).ToList();
        Assert.Equal(x0, p.Min(v => v.X), 3);
        Assert.Equal(y0, p.Min(v => v.Y), 3);
        Assert.Equal(x1, p.Max(v => v.X), 3);
        Assert.Equal(y1, p.Max(v => v.Y), 3);
    }

    /// <summary>
    /// The sweep is stretched with the rectangle: one eighth from the top ends at the corner and
    /// covers 100 x 50 / 2 = 2500, whereas a true 45-degree ray would cover 1250. The amounts are
    /// multiples of an eighth, where the area equals the share exactly.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, true)]
    [InlineData(0.25f, 2, true)]
    [InlineData(0.5f, 0, false)]
    [InlineData(0.75f, 1, true)]
    [InlineData(0f, 2, true)]
    [InlineData(1f, 3, false)]
    public void RadialFillCoversItsShareOfTheRectangle(float amount, int origin, bool clockwise)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        Assert.Equal(amount * 200f * 100f, Area(Mesh()), 1);
    }

    [Fact]
    public void RadialFillGoesTheWayItIsToldFromItsOrigin()
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.RadialTop;
        image.FillAmount = 0.25f;
        image.FillClockwise = true;     // from the top, clockwise: the upper-right quarter
        // The centre is at x = 100, so a quarter turn from the top stays on one side of it; the
        // small tolerance allows for rounding on the dividing line.
        Assert.All(Enumerable.Range(0, Mesh().VertexCount), i => Assert.True(Mesh().GetVertex(i).Position.X >= 100f - 1e-3f));
        image.FillClockwise = false;    // anticlockwise: the upper-left quarter
        Assert.All(Enumerable.Range(0, Mesh().VertexCount), i => Assert.True(Mesh().GetVertex(i).Position.X <= 100f + 1e-3f));
    }

    [Fact]
    public void FillOriginOutOfRangeForTheMethodIsRefused()
    {
        // Set before the origin, because the accepted range depends on the method: 2 is refused
        // for a horizontal fill, while the radial one takes 3.
        image.FillMethod = FillMethod.Horizontal;
        Assert.Throws<ArgumentOutOfRangeException>(() => image.FillOrigin = 2);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 3;
        Assert.Equal(3, image.FillOrigin);
    }
}
