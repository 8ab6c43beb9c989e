using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Zoriri.Cutting.Tests;

public sealed class SauceSplitTests : CuttingScene
{
    private Transform Part(int i) => SceneObject.Find("Sauce")!.Transform.GetChild(i);

    private void Sauce(int count)
    {
        Scene("{ type: QB_SetSousCount, ColorCount: " + count + ", Parent: { ref: Sauce } }",
            extraObjects: "  - name: Sauce\n    children:\n" + string.Concat(Enumerable.Range(0, 3).Select(i =>
                $"      - name: P{i}\n        children:\n          - name: Shine\n")));
        for (int i = 0; i < 3; i++)
            foreach (var t in new[] { Part(i), Part(i).GetChild(0) })
            {
                t.SceneObject.AddComponent<MeshFilter>().SharedMesh = QM_MeshGen.instance.BasicMesh(new Vector2(300f, 100f));
                t.SceneObject.AddComponent<MeshRenderer>();
            }
    }

    [Theory]
    // Two colours split along the diagonal; three give two left shares and the right one.
    [InlineData(2, 0, 50f, 50f / 3f)]
    [InlineData(2, 1, -50f, -50f / 3f)]
    [InlineData(3, 2, 0.68f * 150f, 0f)]
    public void EachShareIsCentredOnItsCentroidAndStaysWhereItLies(int count, int part, float cx, float cy)
    {
        Sauce(count);
        Go();
        var p = Part(part);
        Assert.Equal(cx, p.Position.X, 2);
        Assert.Equal(cy, p.Position.Y, 2);
        // The highlight, carried by its part, lies on the same share.
        Assert.Equal(cx, p.GetChild(0).Position.X, 2);
        var mesh = p.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // Moved back by the centroid, the share's vertices are where they lie in the whole sauce.
        var first = mesh.Triangles[0];
        Assert.Equal(mesh.Vertices[first].X + cx, new[] { -150f, 150f, 150f, -150f, 105f, 105f, -150f, 0f }[first], 2);
    }

    [Fact]
    public void UnderAScaledGroupEachShareIsDrawnWhereItLiesInTheSauceAsSeen()
    {
        Sauce(2);
        SceneObject.Find("Sauce")!.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        Go();
        // The sauce as seen is 600 by 300; the upper share is its upper-right half, gloss included.
        foreach (var t in new[] { Part(0), Part(0).GetChild(0) })
        {
            var mesh = t.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var seen = mesh.Triangles.Select(i => t.Position + mesh.Vertices[i] * t.LossyScale).ToList();
            Assert.Equal(new[] { (-300f, 150f), (300f, 150f), (300f, -150f) }, seen.Select(v => ((float)Math.Round(v.X), (float)Math.Round(v.Y))));
        }
    }

    [Fact]
    public void AnotherCountChangesNothingAndWaits()
    {
        Sauce(4);
        Go();
        Assert.Equal(4, Part(0).SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        Assert.Equal("Work", Machine.ActiveStateName);
    }
}
