/*
 * Checks the geometry behind the balloon flights without a controller or any stepped frames: how a
 * start point is kept away from the previous one, and where each kind of path begins and ends
 * inside a given area.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class FanfareTrajectoriesTests
{
    /// <summary>
    /// With spacing 1 and limit 5, a draw of 4.5 after 4 is too near; 4.5 + 1 would pass 5, so it
    /// becomes 4.5 - 1 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2f)]    // too near: pushed on by the spacing
    [InlineData(4.5f, 4f, 3.5f)]  // too near and the push would reach the far edge: pulled back instead
    [InlineData(3f, 0f, 3f)]      // far enough: kept
    [InlineData(-2f, -1.2f, -1f)] // distances count both ways
    public void StartPointsKeepTheirSpacingFromThePreviousOne(float drawn, float previous, float expected) =>
        Assert.Equal(expected, FanfareDepth.Spaced(drawn, previous, 1f, 5f), 4);

    [Fact]
    public void FlightsLieInOnePlaneInFrontOfTheCameraAndCrossTheArea()
    {
        using var host = new EngineTestHost();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(2, 0, -10);
        var options = SettingsAsset.CreateInstance<Total_fanfares_Data>();
        // Ten units wide, eight high and centred on x = 2, which gives the lengths and the centre
        // checked below.
        var area = new CameraExtreme { left = -3, right = 7, down = -4, up = 4 };
        ITrajectory[] paths = { new VerticalMove(1f, camera, options), new HorizontalMove(1f, camera, options), new VerticalMoveFromCenter(camera, options) };
        foreach (var path in paths)
            for (int i = 0; i < 50; i++)
            {
                var (start, end) = path.Calculate(area);
                Assert.Equal(start.Z, end.Z);
                Assert.InRange(start.Z, 2f, 12f); // camera z + 10 + [2, 12]
                if (path is HorizontalMove) Assert.Equal(10f, System.Math.Abs(end.X - start.X), 4);
                else Assert.Equal((-4f, 4f), (start.Y, end.Y));
            }
        var (centre, _) = paths[2].Calculate(area);
        Assert.Equal(2f, centre.X);
    }
}
