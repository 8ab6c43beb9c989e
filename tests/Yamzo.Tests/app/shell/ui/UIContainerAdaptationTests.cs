/*
 * Checks that a container parented to the main camera is placed 10 units in front of it and scaled
 * by the camera's orthographic size, with 682 giving a scale of 1.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.UI.Tests;

/// <summary>A game's UI container follows the main camera's size.</summary>
public sealed class UIContainerAdaptationTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(682f, 1f)]
    [InlineData(341f, 0.5f)]
    public void TheContainerSitsBeforeTheCameraScaledWithItsSize(float size, float scale)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        var container = new SceneObject("UIContainer");
        // Passing false keeps the local values instead of the world ones, so the asserts below
        // read what the component set relative to the camera.
        container.Transform.SetParent(camera.Transform, false);
        container.AddComponent<UIContainerAdaptation>();
        host.Step(2);
        Assert.Equal(new Vector3(0f, 0f, 10f), container.Transform.LocalPosition);
        // Only x and y follow the size; z stays at 0.1 in both cases.
        Assert.Equal(new Vector3(scale, scale, 0.1f), container.Transform.LocalScale);
    }
}
