/*
 * Checks on one worked sprite that vertices, triangles and texture coordinates describe the same
 * quad, corner for corner.
 */
using System;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class SpriteGeometryTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void VerticesTrianglesAndUVDescribeTheDrawnQuad()
    {
        var texture = new Texture2D(200, 100);
        // Pixels 50..150 x 20..70, pivot at a quarter across, 100 pixels a unit.
        var sprite = Sprite.Create(texture, new Rect(50f, 20f, 100f, 50f), new Vector2(0.25f, 0f), 100f);
        // The pivot lies 25 pixels in, so x runs from -25 / 100 to 75 / 100.
        Assert.Equal(new[] { new Vector2(-0.25f, 0f), new Vector2(-0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0.75f, 0f) }, sprite.Vertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, sprite.Triangles);
        Assert.Equal(new[] { new Vector2(0.25f, 0.2f), new Vector2(0.25f, 0.7f), new Vector2(0.75f, 0.7f), new Vector2(0.75f, 0.2f) }, sprite.UV);
        // The write must not reach the sprite, so the next read has to give the old corner.
        sprite.Vertices[0] = Vector2.One;
        Assert.Equal(new Vector2(-0.25f, 0f), sprite.Vertices[0]);
    }
}
