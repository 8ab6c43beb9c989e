/*
 * Checks the cutting meshes by their geometry: triangle winding, summed areas, vertex counts and
 * texture coordinates. Areas holds the measuring helpers; its Of both measures a mesh and fails on
 * a wrongly wound triangle, so calling it is a check in itself, and the pizza and slicer tests
 * rely on it too. MeshGenTests goes from CutSquare's perimeter mapping to the sectors, notches,
 * dotted lines and ribbons built through the shared QM_MeshGen.instance.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Cutting.Tests;

/// <summary>Areas of a mesh's triangles: every one must wind clockwise as the camera sees it (negative in x-y).</summary>
internal static class Areas
{
    /// <summary>
    /// Half the cross product of b - a and c - a: (0,0), (0,1), (1,0) runs clockwise and gives
    /// -0.5. The sign carries the winding, so the order of the arguments matters.
    /// </summary>
    public static float Signed(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    /// <summary>The summed area of the mesh's triangles in vertices and in texture coordinates; fails on a triangle
    /// that winds the wrong way (it would overlap its neighbours instead of tiling).</summary>
    public static (float vertices, float uv) Of(Mesh mesh)
    {
        var v = mesh.Vertices;
        var uv = mesh.UV;
        var t = mesh.Triangles;
        float av = 0f, au = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            float sv = Signed(Flat(v[t[i]]), Flat(v[t[i + 1]]), Flat(v[t[i + 2]]));
            float su = Signed(uv[t[i]], uv[t[i + 1]], uv[t[i + 2]]);
            // The small positive allowances let slivers of almost no area through, whose sign is
            // only rounding; the one for texture coordinates is tighter because the whole picture
            // has an area of 1 there.
            Assert.True(sv <= 1e-2f && su <= 1e-6f, $"{mesh.Name}: triangle {i / 3} winds counter-clockwise ({sv}, {su})");
            // Clockwise areas are negative, so subtracting them makes the totals positive.
            av -= sv;
            au -= su;
        }
        return (av, au);
    }

    /// <summary>Whether the mesh's triangles cover the point (in the mesh's own units).</summary>
    public static bool Covers(Mesh mesh, Vector2 p)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = Flat(v[t[i]]), b = Flat(v[t[i + 1]]), c = Flat(v[t[i + 2]]);
            float d1 = Signed(p, a, b), d2 = Signed(p, b, c), d3 = Signed(p, c, a);
            // The point is inside when it lies on the same side of all three edges. Both signs are
            // accepted, so winding does not matter here, and a zero counts, so points on an edge
            // are covered.
            if ((d1 <= 0f && d2 <= 0f && d3 <= 0f) || (d1 >= 0f && d2 >= 0f && d3 >= 0f)) return true;
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

public sealed class MeshGenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has its own host, and Dispose
    /// ends it.
    /// </summary>
    private readonly EngineTestHost host = new();
    private static readonly Vector2 Size = new(512f, 384f);

    public void Dispose() => host.Dispose();

    private static QM_MeshGen Gen => QM_MeshGen.instance;

    /// <summary>
    /// The outline has length 4 and runs clockwise from (0,0): up the left side (0 to 1), along the
    /// top (1 to 2), down the right (2 to 3), back along the bottom (3 to 4). Positions wrap by 4,
    /// so -0.5 is 3.5 and 9.5 is 1.5, the middle of the top.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-0.5f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(2.25f, 1f, 0.75f)]
    [InlineData(9.5f, 0.5f, 1f)]
    public void PerimeterPositionsGiveTheirOutlinePoint(float t, float x, float y) =>
        Assert.Equal(new Vector2(x, y), CutSquare.P(t));

    /// <summary>
    /// The inverse of P. A point off the outline goes to its nearest side first: (0.4, 0.1) is
    /// closest to the bottom, which gives 4 - 0.4 = 3.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 1f, 2f)]
    [InlineData(1f, 0f, 3f)]
    [InlineData(0.25f, 0f, 3.75f)]
    [InlineData(1f, 0.25f, 2.75f)]
    // Off the outline: the nearest outline point, not the corner (0,0).
    [InlineData(0.999f, 0.3f, 2.7f)]
    [InlineData(0.99999994f, 0.6f, 2.4f)]
    [InlineData(0.5f, 1.2f, 1.5f)]
    [InlineData(0.4f, 0.1f, 3.6f)]
    public void PointsReadAsTheirPerimeterPosition(float x, float y, float t) =>
        Assert.Equal(t, CutSquare.F(new Vector2(x, y)), 4);

    public static TheoryData<int, float> PieceCounts()
    {
        var d = new TheoryData<int, float>();
        // Starts of 0, 17.5 and 35 degrees take turns, so the cuts do not always fall on the axes.
        for (int n = 1; n <= 12; n++) d.Add(n, n % 3 * 17.5f);
        return d;
    }

    [Theory]
    [MemberData(nameof(PieceCounts))]
    public void SectorsOfEqualPiecesCoverThePictureExactlyOnce(int count, float start)
    {
        // A count of 1 asks for a sector from start to start + 360, which must come out as the
        // whole picture and not as nothing.
        float step = 360f / count;
        float vertices = 0f, uv = 0f;
        for (int i = 0; i < count; i++)
        {
            var (v, u) = Areas.Of(Gen.AngleMesh(new Vector2(0.5f, 0.5f), Size, start + step * i, start + step * (i + 1), 0f));
            vertices += v;
            uv += u;
        }
        Assert.Equal(Size.X * Size.Y, vertices, Size.X * Size.Y * 1e-4f);
        Assert.Equal(1f, uv, 1e-4f);
    }

    /// <summary>
    /// Angles run clockwise from up. The vertices are the centre, the two ends and each corner
    /// passed, and the fan has two triangles fewer than vertices: 0 to 90 passes one corner, so 4
    /// and 2; 30 round to 10 passes all four, so 7 and 5.
    /// </summary>
    [Theory]
    // Same edge, first before second: one triangle; first at or after second: nearly the whole picture.
    [InlineData(10f, 30f, 3, 1)]
    [InlineData(30f, 10f, 7, 5)]
    [InlineData(0f, 90f, 4, 2)]
    [InlineData(90f, 180f, 4, 2)]
    [InlineData(0f, 180f, 5, 3)]
    [InlineData(0f, 270f, 6, 4)]
    public void SectorsPassTheCornersBetweenTheirEnds(float a1, float a2, int vertices, int triangles)
    {
        var mesh = Gen.AngleMesh(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), a1, a2, 0f);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.Triangles.Length);
    }

    [Fact]
    public void ANotchedSectorLiesItsNotchInsideBothCutLines()
    {
        var mesh = Gen.AngleMesh(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), 0f, 90f, 5f);
        var v = mesh.Vertices;
        // The apex moved 5 along up and 5 along right: each edge of the quarter lies 5 pixels inside its cut line.
        Assert.Equal(5f, v[0].X, 3);
        Assert.Equal(5f, v[0].Y, 3);
        // 5 pixels of 400 are 0.0125 in texture coordinates, so the first cut meets the top edge
        // at 0.5 + 0.0125, and the last one meets the right edge at the same height.
        Assert.Equal(new Vector2(0.5125f, 1f), mesh.UV[1], new Near(1e-4f));
        Assert.Equal(new Vector2(1f, 0.5125f), mesh.UV[^1], new Near(1e-4f));
    }

    [Fact]
    public void ANotchOfThreePointsCutsAHoleSortedClockwiseFromTheLeft()
    {
        // Given out of order on purpose: MeshWithNotch sorts the caller's array in place, and the
        // assertions below read it back.
        var notch = new[] { new Vector2(0.6f, 0.4f), new Vector2(0.5f, 0.7f), new Vector2(0.3f, 0.4f) };
        var mesh = Gen.MeshWithNotch(new Vector2(100f, 100f), notch);
        Assert.Equal(7, mesh.VertexCount);
        Assert.Equal(21, mesh.Triangles.Length);
        // Clockwise around the centroid, angles measured from the left: up (about 80), lower right, lower left.
        Assert.Equal(new[] { new Vector2(0.5f, 0.7f), new Vector2(0.6f, 0.4f), new Vector2(0.3f, 0.4f) }, notch);
        // The quad less the hole.
        var hole = -Areas.Signed(notch[0], notch[1], notch[2]) * 100f * 100f;
        // The hole has base 0.3 and height 0.3, so it takes 450 of the 10000 units.
        Assert.Equal(100f * 100f - hole, Areas.Of(mesh).vertices, 0.5f);
        Assert.Equal(4, Gen.BasicMesh(Vector2.One).VertexCount);
        // Two points enclose no area, so the result is the plain quad of four vertices.
        Assert.Equal(4, Gen.MeshWithNotch(Vector2.One, new[] { Vector2.Zero, Vector2.One }).VertexCount);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 2f, 0f, true)]   // touching at an end
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 1f, 1f, false)]
    public void SegmentsMeetWhenTheyCrossOrTouch(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool meet) =>
        Assert.Equal(meet, Gen.transection(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));

    [Theory]
    // A collider holding every tested point: the strip reaches R (2 - 1/1024); none of them: R / 1024.
    [InlineData(10000f, 2f - 1f / 1024f)]
    [InlineData(0.001f, 1f / 1024f)]
    public void ADottedLineEndsAtTheCollidersRim(float half, float lengthInR)
    {
        var pizza = new SceneObject("pizza");
        pizza.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-half, -half), new Vector2(-half, half), new Vector2(half, half), new Vector2(half, -half) };
        if (half < 1f) pizza.Transform.Position = new Vector3(5000f, 0f, 0f);
        var size = new Vector2(300f, 400f);
        var mesh = Gen.GenerateDottedLine(pizza, size, new Vector2(0.5f, 0.5f), 30f, 64f, 64f, 0.2f);
        // Half the diagonal of 300 by 400. The two expected lengths are what halving steps give: R
        // + R/2 + ... + R/1024 when each step goes outwards, R - R/2 - ... - R/1024 when each goes
        // back.
        float R = 250f;
        var v = mesh.Vertices;
        Assert.Equal(R * lengthInR, v[2].X - v[0].X, 0.01f);
        Assert.Equal(6.4f, v[1].Y - v[0].Y, 4);
        // Whole dots, rounded up by truncating and adding one: 499.76 / 64 gives 8, and 0.24 / 64
        // still gives 1.
        Assert.Equal(MathF.Truncate(R * lengthInR / 64f) + 1f, mesh.UV[2].X);
    }

    [Fact]
    public void ARibbonGrowsOneRowPerStepAndTilesAlongItsTravel()
    {
        // Three vertices per row: the first stroke makes two rows with two quads between them (12
        // indices), and AddDraw appends one row.
        var first = Gen.CreDraw(Vector2.Zero, new Vector2(0f, 50f), 20f, 25f, 3, out var angle);
        Assert.Equal(6, first.VertexCount);
        Assert.Equal(12, first.Triangles.Length);
        Assert.Equal(90f, angle, 3);
        var second = Gen.AddDraw(first, new Vector2(0f, 100f), 20f, 25f, 3, out var newPos, out _);
        Assert.Equal(9, second.VertexCount);
        Assert.Equal(new Vector2(0f, 100f), newPos, new Near(1e-3f));
        // The texture coordinate follows the distance travelled: 100 at 25 per tile is 4.
        Assert.Equal(4f, second.UV[6].X, 3);
        // Called only for its winding check; the areas are not needed.
        Areas.Of(second);
    }

    private sealed class Near(float tolerance) : System.Collections.Generic.IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < tolerance;
        /// <summary>
        /// Equality within a tolerance cannot agree with a hash of the coordinates, so every vector
        /// shares one hash and Equals decides.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
