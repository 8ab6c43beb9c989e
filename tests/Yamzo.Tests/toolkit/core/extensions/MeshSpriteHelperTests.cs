/*
 * Checks the building of four-vertex sprite meshes and the editing of the four bone and weight
 * pairs in a BoneWeight. The mesh tests create engine objects, so their class holds a test host
 * that is disposed after each test. The bone weight tests work on plain values and need no host.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public sealed class MeshSpriteHelperTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The start slot wraps modulo 4 for negative numbers as well: -1 means slot 3, although C#'s %
    /// operator alone would leave -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-1, 3)]
    [InlineData(6, 2)]
    public void CornersStartAtTheirSlot(int positionIndex, int bottomLeftSlot)
    {
        var mesh = new Mesh();
        MeshSpriteHelper.SetSpriteMesh(mesh, null, new Rect(0, 0, 2, 1), positionIndex, new Rect(0, 0, 1, 1), 2);
        var v = mesh.Vertices;
        Assert.Equal(new Vector3(0, 0, 0), v[bottomLeftSlot]);
        // From the start slot the corners run bottom left, top left, top right, bottom right.
        Assert.Equal(new Vector3(0, 1, 0), v[(bottomLeftSlot + 1) % 4]);
        Assert.Equal(new Vector3(2, 1, 0), v[(bottomLeftSlot + 2) % 4]);
        Assert.Equal(new Vector3(2, 0, 0), v[(bottomLeftSlot + 3) % 4]);
        Assert.Equal(new Vector2(0, 0), mesh.UV[2]); // the texture rectangle has its own start slot
        Assert.Equal(new Vector2(1, 1), mesh.UV[0]);
        // The indices stay the same for every start slot; only the vertex contents rotate.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Empty(mesh.UV2); // a missing rectangle leaves its channel alone
    }

    [Fact]
    public void HorizontalQuadsLieInTheXZPlane()
    {
        var mesh = MeshSpriteHelper.SpriteMesh(new Rect(0, 0, 2, 1), true);
        // With the horizontal flag the rectangle's y goes into z, and y stays 0.
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(2, 0, 1), new Vector3(2, 0, 0) }, mesh.Vertices);
        Assert.Equal(new Vector3(1, 0, 0.5f), mesh.Bounds.Center);
        // Bounds takes a centre and a full size, so this box starts at the origin. Horizontal
        // reads its x and z sides, 2 by 4, and upright its x and y sides, 2 by 10.
        var box = new Bounds(new Vector3(1, 5, 2), new Vector3(2, 10, 4));
        Assert.Equal(new Rect(0, 0, 2, 4), MeshSpriteHelper.SpriteRect(box, true));
        Assert.Equal(new Rect(0, 0, 2, 10), MeshSpriteHelper.SpriteRect(box, false));
        var sprite = MeshSpriteHelper.Sprite(box, false);
        Assert.Equal("sprite", sprite.Name);
        Assert.NotNull(sprite.GetComponent<MeshRenderer>());
        Assert.Equal(new Vector3(2, 10, 0), sprite.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[2]);
    }

    [Fact]
    public void Subregions()
    {
        // The subregion is given in units of the last argument and scaled to the rectangle: y is 2
        // / 10 * 20 = 4 and the height 4 / 10 * 20 = 8.
        Assert.Equal(new Rect(1, 4, 3, 8), MeshSpriteHelper.SpriteSubregion(new Rect(0, 0, 10, 20), new Rect(1, 2, 3, 4), new Vector2(10, 10)));
    }
}

public sealed class BoneWeightExtensionsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PairsAreSetOnACopy(int index)
    {
        var original = new BoneWeight();
        var changed = original.Set(index, 7, 0.25f);
        Assert.Equal(-1 + 1, original.GetIndex(index)); // the caller's record keeps its zero pair
        changed.Get(index, out int bone, out float weight);
        Assert.Equal((7, 0.25f), (bone, weight));
        // Setting one pair must leave the other three at zero.
        for (int other = 0; other < 4; other++)
            if (other != index) Assert.Equal((0, 0f), (changed.GetIndex(other), changed.GetWeight(other)));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void PairsOutsideTheRecord(int index)
    {
        var w = new BoneWeight().Set(0, 3, 1f);
        w.Get(index, out int bone, out float weight);
        // Reading outside 0 to 3 gives bone -1, which cannot be confused with the valid bone 0;
        // writing there returns an equal record.
        Assert.Equal((-1, 0f), (bone, weight));
        Assert.Equal(w, w.Set(index, 9, 9f));
    }

    [Fact]
    public void NormalizedDividesBySum()
    {
        var w = new BoneWeight().Set(0, 0, 1f).Set(1, 1, 3f);
        Assert.Equal(4f, w.SumWeight());
        // Each weight is divided by the sum: 1 / 4 and 3 / 4. The source record keeps its weights.
        var n = w.Normalized();
        Assert.Equal((0.25f, 0.75f), (n.Weight0, n.Weight1));
        Assert.Equal(1f, w.Weight0);
        var zero = new BoneWeight().SetIndex(2, 5);
        // With a weight sum of zero the record comes back as it was, bone index included, where a
        // division would give NaN.
        Assert.Equal(zero, zero.Normalized());
    }
}
