using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput.Internal;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

public sealed class RaycastUtilityTests : IDisposable
{
    private readonly PointerWorld world = new();
    private readonly RaycastUtility raycast = new();

    public void Dispose() => world.Dispose();

    private static readonly Vector3 Centre = new(400f, 300f, 0f);

    [Theory]
    [InlineData(CameraClearFlags.Depth, "Apple")]
    [InlineData(CameraClearFlags.Nothing, "Apple")]
    [InlineData(CameraClearFlags.SolidColor, null)]
    [InlineData(CameraClearFlags.Skybox, null)]
    public void AFrontCameraThatMissesHidesTheOneBehindOnlyWhenItClearsTheScreen(CameraClearFlags clear, string? expected)
    {
        world.Touchable("Apple", 0f);
        var front = PointerWorld.NewCamera("UI Camera", depth: 5f);
        front.CullingMask = 1 << 5; // sees nothing of the scene
        front.ClearFlags = clear;
        world.Host.Step();
        Assert.Equal(expected, raycast.Raycast(Centre)?.Name);
    }

    [Fact]
    public void TheCameraDrawnLastIsAskedFirstAndCamerasIntoTexturesAreLeftOut()
    {
        var back = world.Touchable("Back", 0f);
        var front = world.Touchable("Front", 0f);
        front.Layer = 5;
        world.Camera.CullingMask = 1;
        var top = PointerWorld.NewCamera("Top", depth: 2f);
        top.CullingMask = 1 << 5;
        world.Host.Step();
        Assert.Same(front, raycast.Raycast(Centre));
        top.TargetTexture = new RenderTexture(64, 64);
        Assert.Same(back, raycast.Raycast(Centre));
    }

    [Theory]
    [InlineData(InputMT.RaycastPreference.Closest, -1f, "Flat")]
    [InlineData(InputMT.RaycastPreference.Closest, -0.5f, "Box")] // a tie goes to the 3D one
    [InlineData(InputMT.RaycastPreference.Closest, 1f, "Box")]
    [InlineData(InputMT.RaycastPreference.Collider2D, 1f, "Flat")]
    [InlineData(InputMT.RaycastPreference.Collider3D, -1f, "Box")]
    public void TheRaycastPreferenceWeighsA2DAgainstA3DHit(InputMT.RaycastPreference preference, float flatZ, string expected)
    {
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>(); // unit cube: its front face at z = -0.5
        var flat = new SceneObject("Flat");
        flat.Transform.Position = new Vector3(0f, 0f, flatZ);
        flat.AddComponent<BoxCollider2D>();
        raycast.Preference = preference;
        world.Host.Step();
        Assert.Equal(expected, raycast.Raycast(Centre)?.Name);
    }
}
