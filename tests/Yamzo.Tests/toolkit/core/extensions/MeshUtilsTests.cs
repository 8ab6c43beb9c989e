/*
 * Checks the helpers that measure, copy and walk mesh geometry. Bounds are gathered by
 * UpdateBounds through a ref box and a ref count: a count of 0 means the box holds nothing yet,
 * and each renderer or rectangle adds its points to both. The points are either mesh vertices or
 * the eight corners of a box, as useVertices decides. Most tests get their mesh from the Quad
 * helper, and the host provides the engine for the scene objects.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public sealed class MeshUtilsTests : System.IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An empty array gives a zero rectangle and a single point a zero size. In the last row no
    /// point holds both minima, so each axis has to be tracked separately.
    /// </summary>
    public static TheoryData<Vector2[], Rect> UVCases => new()
    {
        { new Vector2[0], new Rect(0, 0, 0, 0) },
        { new[] { new Vector2(0.3f, 0.6f) }, new Rect(0.3f, 0.6f, 0, 0) },
        { new[] { new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.9f), new Vector2(0.7f, 0.2f) }, new Rect(0.1f, 0.2f, 0.6f, 0.7f) },
    };

    [Theory]
    [MemberData(nameof(UVCases))]
    public void UVBounds(Vector2[] uv, Rect expected)
    {
        var r = MeshUtils.CalculateUVBounds(uv);
        // Five decimals are compared because differences such as 0.7 - 0.1 are not exact in float.
        Assert.Equal(expected.X, r.X, 5);
        Assert.Equal(expected.Y, r.Y, 5);
        Assert.Equal(expected.Width, r.Width, 5);
        Assert.Equal(expected.Height, r.Height, 5);
    }

    [Fact]
    public void VertexBoundsAndChannelOutOfRange()
    {
        // No vertices must give a zero box at the origin, not one with infinite or inverted
        // limits.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), MeshUtils.CalculateBounds(new Vector3[0]));
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), MeshUtils.CalculateBounds(new[] { new Vector3(1, 2, 3) }));
        var b = MeshUtils.CalculateBounds(new[] { new Vector3(1, 2, 3), new Vector3(-1, 4, 3) });
        Assert.Equal(new Vector3(0, 3, 3), b.Center);
        // Extents are half the size: x runs from -1 to 1 and y from 2 to 4, so both are 1.
        Assert.Equal(new Vector3(1, 1, 0), b.Extents);
        var mesh = Quad(new Vector2(0, 0), new Vector2(2, 2), 0.25f, 0.75f);
        // Quad fills only channel 0, so channel 7 has no coordinates and yields the zero rectangle
        // instead of an exception.
        Assert.Equal(Rect.Zero, MeshUtils.CalculateUVBounds(mesh, 7));
    }

    // A quad from min to max whose channel 0 runs from uvLo to uvHi on both axes.
    private static Mesh Quad(Vector2 min, Vector2 max, float uvLo, float uvHi)
    {
        var mesh = new Mesh();
        // The corners run from min up, across and down. The UV array follows the same order, and
        // the tests that index vertices rely on it.
        mesh.Vertices = new[] { new Vector3(min.X, min.Y, 0), new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(max.X, min.Y, 0) };
        mesh.UV = new[] { new Vector2(uvLo, uvLo), new Vector2(uvLo, uvHi), new Vector2(uvHi, uvHi), new Vector2(uvHi, uvLo) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    [Fact]
    public void FullUVRectExtendsToTheWholeTextureSquare()
    {
        // Half the texture, 0.25 to 0.75, covers 2 units, so all of it covers 4. The start lies
        // 0.25 * 4 = 1 unit before the quad, at -1.
        Assert.Equal(new Rect(-1, -1, 4, 4), MeshUtils.FullUVRect(Quad(Vector2.Zero, new Vector2(2, 2), 0.25f, 0.75f)));
        var flat = Quad(Vector2.Zero, new Vector2(2, 2), 0.25f, 0.75f);
        // With every u equal, the texture has no width to scale by, and the method answers with
        // the zero rectangle, as it does for a null mesh.
        flat.UV = flat.UV.Select(p => new Vector2(0.5f, p.Y)).ToArray();
        Assert.Equal(Rect.Zero, MeshUtils.FullUVRect(flat));
        Assert.Equal(Rect.Zero, MeshUtils.FullUVRect(null));
    }

    [Fact]
    public void CopyMeshKeepsEveryChannelAndSubMesh()
    {
        var source = Quad(Vector2.Zero, Vector2.One, 0f, 1f);
        source.Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        source.Colors = Enumerable.Repeat(Color.Red, 4).ToArray();
        source.SetUVs(3, new[] { Vector2.One, Vector2.One, Vector2.Zero, Vector2.Zero });
        source.BoneWeights = new BoneWeight[4];
        source.BindPoses = new[] { Matrix4x4.CreateTranslation(1, 0, 0) };
        source.SubMeshCount = 2;
        source.SetTriangles(new[] { 0, 1, 2 }, 0);
        source.SetTriangles(new[] { 0, 2, 3 }, 1);
        // The target begins with other positions and a single submesh, so any data left over from
        // it would fail the asserts.
        var copy = Quad(new Vector2(5, 5), new Vector2(9, 9), 0f, 1f);
        MeshUtils.CopyMesh(source, copy);
        Assert.Equal(source.Vertices, copy.Vertices);
        // The bounds have to follow the copied vertices; the target's old box was around 5 to 9.
        Assert.Equal(source.Bounds, copy.Bounds);
        Assert.Equal(source.Normals, copy.Normals);
        Assert.Equal(source.Colors, copy.Colors);
        Assert.Equal(source.GetUVs(3), copy.GetUVs(3));
        Assert.Equal(source.BindPoses, copy.BindPoses);
        Assert.Equal(2, copy.SubMeshCount);
        Assert.Equal(new[] { 0, 2, 3 }, copy.GetTriangles(1));
    }

    [Fact]
    public void BoxCornersComeInTheirOrder()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 4, 6));
        var corners = MeshUtils.IterateTransformedBoundingBoxCorners(b, Matrix4x4.CreateTranslation(10, 0, 0)).ToArray();
        // The x side changes slowest and z fastest, so a corner's index is 4 * x + 2 * y + z with
        // 0 for min and 1 for max. Index 4 is therefore max x with min y and z. The translation
        // turns x from -1 and 1 into 9 and 11.
        Assert.Equal(new Vector3(9, -2, -3), corners[0]);
        Assert.Equal(new Vector3(9, -2, 3), corners[1]);
        Assert.Equal(new Vector3(9, 2, -3), corners[2]);
        Assert.Equal(new Vector3(11, 2, 3), corners[7]);
        Assert.Equal(new Vector3(11, -2, -3), corners[4]);
        // A rectangle gives four corners at z 0 in the same manner, with index 2 * x + y.
        var rect = MeshUtils.IterateTransformedBoundingBoxCorners(new Rect(0, 0, 1, 2), Matrix4x4.Identity).ToArray();
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(1, 0, 0), new Vector3(1, 2, 0) }, rect);
    }

    // The box of a skinned renderer is its local bounds, which may differ from its mesh's.
    [Fact]
    public void SkinnedBoxCornersUseTheRenderersLocalBounds()
    {
        var skin = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        skin.Transform.Position = new Vector3(10, 0, 0);
        skin.SharedMesh = Quad(Vector2.Zero, new Vector2(2, 2), 0f, 1f);
        // Until local bounds are assigned, the mesh's box is used. The renderer's own position is
        // applied as well as the matrix, so with the identity the corners come out at x 10 to 12.
        // A flat box still yields eight corners.
        var byMesh = MeshUtils.IterateTransformedBoundingBoxCorners(skin, Matrix4x4.Identity).ToArray();
        Assert.Equal(new Vector3(10, 0, 0), byMesh[0]);
        Assert.Equal(new Vector3(12, 2, 0), byMesh[7]);

        // The new box reaches from -2 to 2 in x and y and from 0 to 2 in z, wider than the mesh,
        // so the corners show which of the two was used.
        skin.LocalBounds = new Bounds(new Vector3(0, 0, 1), new Vector3(4, 4, 2));
        var corners = MeshUtils.IterateTransformedBoundingBoxCorners(skin, Matrix4x4.Identity).ToArray();
        Assert.Equal(8, corners.Length);
        Assert.Equal(new Vector3(8, -2, 0), corners[0]);
        Assert.Equal(new Vector3(12, 2, 2), corners[7]);

        var bounds = default(Bounds);
        int count = 0;
        // Starting from a count of 0, the default box at the origin does not stretch the result,
        // whose centre stays at x 10.
        MeshUtils.UpdateBounds(skin, Matrix4x4.Identity, ref bounds, ref count, useVertices: false);
        Assert.Equal(8, count);
        Assert.Equal(new Vector3(10, 0, 1), bounds.Center);
        Assert.Equal(new Vector3(2, 2, 1), bounds.Extents);
    }

    [Fact]
    public void HierarchyBoundsGatherEveryRendererInTheRootsSpace()
    {
        var root = new SceneObject("root");
        // The large offset would appear in the results if they were in world space; the expected
        // values near the origin prove that they are relative to the root.
        root.Transform.Position = new Vector3(100, 0, 0);
        var stale = new Bounds(new Vector3(-50, -50, -50), Vector3.One);
        Assert.Equal(0, root.Transform.UpdateBounds(ref stale));
        Assert.Equal(new Vector3(-50, -50, -50), stale.Center); // nothing found: left unchanged

        var child = new SceneObject("quad");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 5, 0);
        child.AddComponent<MeshFilter>().SharedMesh = Quad(Vector2.Zero, new Vector2(2, 2), 0f, 1f);
        child.AddComponent<MeshRenderer>();
        // This renderer has no mesh and must add nothing. Its place at x -40 would visibly pull
        // the bounds if it were counted.
        var lonely = new SceneObject("renderer without filter", typeof(MeshRenderer));
        lonely.Transform.SetParent(root.Transform, false);
        lonely.Transform.LocalPosition = new Vector3(-40, 0, 0);

        var bounds = stale; // a first count of 0 ignores the incoming value
        Assert.Equal(4, root.Transform.UpdateBounds(ref bounds));
        // The quad spans 0 to 2 and is moved up by 5, so its centre is (1, 6, 0), and its four
        // vertices make the count 4.
        Assert.Equal(new Vector3(1, 6, 0), bounds.Center);
        Assert.Equal(new Vector3(1, 1, 0), bounds.Extents);

        var boxCount = root.Transform.UpdateBounds(ref bounds, useVertices: false);
        Assert.Equal(8, boxCount);
        // The child has no children of its own, so leaving out itself leaves nothing to count.
        Assert.Equal(0, child.Transform.UpdateBounds(ref bounds, includeSelf: false));
    }

    [Fact]
    public void ARectTransformAddsItsFourCorners()
    {
        var canvas = new SceneObject("panel", typeof(RectTransform));
        var rt = (RectTransform)canvas.Transform;
        rt.SizeDelta = new Vector2(4, 2);
        var bounds = default(Bounds);
        // A count other than 0 marks the box as already filled, so the four corners are added to
        // it and the count becomes 3 + 4 = 7. The existing box is a point at the origin, inside
        // the 4 by 2 rectangle, and does not alter the limits.
        int count = 3;
        bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        rt.UpdateBounds(Matrix4x4.Identity, ref bounds, ref count);
        Assert.Equal(7, count);
        Assert.Equal(new Vector3(-2, -1, 0), bounds.Min);
        Assert.Equal(new Vector3(2, 1, 0), bounds.Max);
    }
}
