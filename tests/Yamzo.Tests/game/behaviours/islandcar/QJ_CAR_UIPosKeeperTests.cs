/*
 * Checks the component that keeps a UI element at the same place and apparent size while the
 * camera zooms. It compares the camera's size with a reference of 550 and scales the element's
 * starting position and a base scale of 0.7 by the ratio.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.IslandCar.Tests;

public sealed class QJ_CAR_UIPosKeeperTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    // A button at (40, -20, 5) seen by a camera of the reference size.
    private static SceneObject Button(out Camera cam)
    {
        cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 550f;
        var so = new SceneObject("button");
        so.SetActive(false);
        so.Transform.LocalPosition = new Vector3(40f, -20f, 5f);
        so.AddComponent<QJ_CAR_UIPosKeeper>().cam = cam; // set before it wakes
        so.SetActive(true);
        return so;
    }

    /// <summary>
    /// 1100 / 550 doubles position and scale, and 275 / 550 halves them.
    /// </summary>
    [Theory]
    [InlineData(1100f, 2f)]
    [InlineData(275f, 0.5f)]
    public void TheElementGrowsWithTheCameraOverTheReferenceSize(float size, float k)
    {
        var so = Button(out var cam);
        // The base scale is applied on waking, before any step.
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), so.Transform.LocalScale);
        host.Step();
        Assert.Equal(new Vector3(40f, -20f, 5f), so.Transform.LocalPosition); // the camera has not moved

        cam.OrthographicSize = size;
        host.Step();
        // Only x and y follow the ratio; z goes to a fixed 300 whatever the zoom.
        Assert.Equal(new Vector3(40f * k, -20f * k, 300f), so.Transform.LocalPosition);
        Assert.Equal(0.7f * k, so.Transform.LocalScale.X, 5);
        Assert.Equal(0.7f * k, so.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, so.Transform.LocalScale.Z);
    }

    [Fact]
    public void ASizeWithinATenthOfTheLastIsLeftAlone()
    {
        var so = Button(out var cam);
        // The change of 0.05 is below the limit of 0.1. An update would show at once, as z would
        // jump from 5 to 300.
        cam.OrthographicSize = 550.05f;
        host.Step();
        Assert.Equal(new Vector3(40f, -20f, 5f), so.Transform.LocalPosition);
    }
}
