/*
 * Checks that Mesh.WriteUVs copies coordinates into the array the mesh already holds when the
 * count matches, and otherwise replaces that array.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public sealed class MeshInPlaceTests
{
    private static Mesh Quad()
    {
        var mesh = new Mesh { Vertices = new Vector3[4] };
        mesh.UV = new Vector2[4];
        return mesh;
    }

    [Fact]
    public void UVsOfTheSameCountAreWrittenIntoTheMeshsOwnArray()
    {
        var mesh = Quad();
        var own = mesh.RawUV(0);
        var uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        mesh.WriteUVs(0, uv);
        Assert.Same(own, mesh.RawUV(0));
        Assert.Equal(uv, mesh.UV);
        // Changing the source afterwards must not show in the mesh, which holds copied values.
        uv[0] = new Vector2(9, 9);
        Assert.Equal(Vector2.Zero, mesh.UV[0]);
    }

    [Fact]
    public void AnotherCountReplacesTheArrayAndABadChannelIsRefused()
    {
        var mesh = Quad();
        // Channel 1 is read back as UV2, and one entry is accepted despite four vertices.
        mesh.WriteUVs(1, new[] { Vector2.One });
        Assert.Equal(new[] { Vector2.One }, mesh.UV2);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.WriteUVs(4, ReadOnlySpan<Vector2>.Empty));
    }
}
