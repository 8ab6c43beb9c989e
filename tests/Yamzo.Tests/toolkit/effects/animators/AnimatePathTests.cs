/*
 * Checks a component that places its object on a path and turns rotations into a path angle. The
 * pose test goes through connecting, disconnecting and connecting to a missing path, so its steps
 * depend on their order; the angle test calls the calculation directly.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Paths;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class AnimatePathTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void NormalisedDistanceIsAPercentageAndDisconnectingRestoresThePose()
    {
        var path = host.Add<BezierPath>("path");
        path.SetAnchors(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) }, false);
        var walker = host.Add<AnimatePath>("walker");
        walker.Transform.LocalPosition = new Vector3(-3, 4, 2);
        walker.pathCreators = new BezierPath?[] { path };
        walker.normalize = true;
        // The path is 10 long, so 50 percent lands 5 along it.
        walker.targetDistance = 50f;
        walker.connectPosition = true;
        host.Step();
        Assert.Equal(5f, walker.Transform.Position.X, 3);
        Assert.Equal(0f, walker.Transform.Position.Y, 3);
        // X and Y come from the path, but Z stays the walker's own 2 although the path lies at 0.
        Assert.Equal(2f, walker.Transform.Position.Z);

        walker.connectPosition = false;
        host.Step();
        Assert.Equal(new Vector3(-3, 4, 2), walker.Transform.LocalPosition);

        // The array has one path, so index 3 finds none and the walker must keep its pose even
        // while connected.
        walker.pathIndex = 3;
        walker.connectPosition = true;
        host.Step();
        Assert.Equal(new Vector3(-3, 4, 2), walker.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(20f, 45f, 10f)]     // 0 < y < 180: default - x
    [InlineData(10f, 200f, 150f)]   // else default + y + x - 90
    public void PathAngleFromTheRotationsEulerAngles(float x, float y, float expected)
    {
        var walker = host.Add<AnimatePath>("walker");
        walker.defaultAngle = 30f;
        // The first row gives 30 - 20 = 10, the second 30 + 200 + 10 - 90 = 150.
        Assert.Equal(expected, walker.PathAngle(MathUtil.Euler(x, y, 0f)), 3);
    }
}
