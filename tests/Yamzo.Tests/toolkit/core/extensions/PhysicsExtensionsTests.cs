/*
 * Checks a 2D raycast that reports only one given collider. It moves the target to layer 31 for
 * the cast and must put its own layer back, whether the cast hits or not. The tests place boxes
 * along the x axis and step the host before casting from the origin.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public class PhysicsExtensionsTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private BoxCollider2D Box(string name, float x, int layer)
    {
        var so = host.Create(name);
        so.Layer = layer;
        so.Transform.Position = new Vector3(x, 0, 0);
        return so.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void HitsOnlyTheGivenColliderThroughOthersInFrontAndRestoresItsLayer()
    {
        Box("front", 2, 0);
        var target = Box("target", 5, 3);
        host.Step(2);
        Assert.True(target.Raycast(new Ray2D(Vector2.Zero, Vector2.UnitX), out var hit, 100f));
        Assert.Same(target, hit.Collider);
        // The box is one unit wide, so its near face is at 5 - 0.5 = 4.5, which also puts it
        // beyond the reach of 3 tested below.
        Assert.Equal(4.5f, hit.Point.X, 3);
        Assert.Equal(3, target.SceneObject.Layer);
        Assert.False(target.Raycast(new Ray2D(Vector2.Zero, -Vector2.UnitX), out _, 100f));
        Assert.False(target.Raycast(new Ray2D(Vector2.Zero, Vector2.UnitX), out _, 3f)); // out of reach
    }

    [Fact]
    public void AnotherColliderOnTheIsolationLayerIsReportedAndTheLayerStillComesBack()
    {
        // This box already sits on layer 31 and is nearer, so the ray meets it first. The call
        // then answers false and logs the layer and the name of the obstacle.
        Box("squatter", 2, 31);
        var target = Box("target", 5, 7);
        host.Step(2);
        Assert.False(target.Raycast(new Ray2D(Vector2.Zero, Vector2.UnitX), out _, 100f));
        Assert.Contains(EngineLog.Errors, e => e.Contains("layer 31") && e.Contains("squatter"));
        Assert.Equal(7, target.SceneObject.Layer);
    }
}
