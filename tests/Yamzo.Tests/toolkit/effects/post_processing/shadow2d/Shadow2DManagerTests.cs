/*
 * Checks how the shadow manager comes into being, orders the planes and divides the main camera's
 * work. Planes are created first, since they bring the manager with them, and a host frame then
 * sorts them and configures the cameras. In texture mode the planes render ahead of the main
 * camera; in filter mode additional slice cameras draw the scene between them.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D.Tests;

public sealed class Shadow2DManagerTests : Shadow2DFixture
{
    [Fact]
    public void TheFirstPlaneCreatesTheManagerWhichFindsTheShadersByName()
    {
        Plane("p", 0f);
        var manager = Shadow2DManager.Instance!;
        Assert.Equal(typeof(Shadow2DManager).FullName, manager.SceneObject.Name);
        Assert.Single(manager.Planes);
        // The manager already exists, but the shaders are checked after a frame has run.
        host.Step();
        Assert.Equal(Shadow2DManager.FilterShaderName, manager.FilterShader!.Name);
        Assert.Equal(Shadow2DManager.AlphaClearShaderName, manager.AlphaClearShader!.Name);
        Assert.Equal(Shadow2DManager.PlaneShaderName, manager.PlaneShader!.Name);
        Assert.Equal(Shadow2DManager.CasterShaderName, manager.CasterShader!.Name);
    }

    [Fact]
    public void PlanesRenderFarthestFirstJustBeforeTheMainCamera()
    {
        var near = Plane("near", 1f);
        var far = Plane("far", 2f);
        Caster("a", new Vector3(0f, 0f, -1f), 1f).ShadowPlane = near;
        Caster("b", new Vector3(0f, 0f, -1f), 1f).ShadowPlane = far;
        host.Step();
        var manager = Shadow2DManager.Instance!;
        Assert.Equal(2, manager.ActivePlanes);
        Assert.Same(far, manager.PlaneSlices[0].Plane);
        // Two planes divide the depths below 0 into thirds: the farthest gets -2/3 and the next
        // -1/3, so lower depths render first and the far shadow lies under the near one.
        Assert.Equal(-2f / 3f, far.Camera!.Depth, 5);
        Assert.Equal(-1f / 3f, near.Camera!.Depth, 5);
        Assert.Equal((0f, 0.01f, CameraClearFlags.SolidColor), (far.Camera.NearClipPlane, far.Camera.FarClipPlane, far.Camera.ClearFlags));
        Assert.Null(manager.PlaneSlices[0].SliceCamera);   // texture mode needs no slices
    }

    [Fact]
    public void FilterModeSlicesTheMainCamerasRangeAtThePlanesAndGivesItBackAfter()
    {
        // Set before the first frame because these are the values the manager must hand back once
        // filter mode ends.
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.FarClipPlane = 100f;
        var near = Plane("near", 1f);
        var far = Plane("far", 2f);
        Caster("a", new Vector3(0f, 0f, -1f), 1f).ShadowPlane = near;
        Caster("b", new Vector3(0f, 0f, -1f), 1f).ShadowPlane = far;
        var manager = Shadow2DManager.Instance!;
        manager.AsFilter = true;
        host.Step();

        var behindFar = manager.PlaneSlices[0].SliceCamera!;
        var between = manager.PlaneSlices[1].SliceCamera!;
        // The camera stands at z = -10, so the planes at 2 and 1 lie 12 and 11 in front of it. The
        // slice behind the far plane takes over the main camera's clear flags; the later ones
        // clear nothing, or they would wipe what is already drawn.
        Assert.Equal((12f, 100f, CameraClearFlags.SolidColor), (behindFar.NearClipPlane, behindFar.FarClipPlane, behindFar.ClearFlags));
        Assert.Equal((11f, 12f, CameraClearFlags.Nothing), (between.NearClipPlane, between.FarClipPlane, between.ClearFlags));
        // Slices sit half a step before their plane, giving the order -2.5/3 slice, -2/3 far
        // plane, -1.5/3 slice, -1/3 near plane, then the main camera with the remaining range up
        // to 11.
        Assert.Equal(-2.5f / 3f, behindFar.Depth, 5);
        Assert.Equal(-1.5f / 3f, between.Depth, 5);
        Assert.Same(manager.AlphaClearMaterial, behindFar.GetComponent<Shadow2DAlphaClearer>()!.AlphaClearMaterial);
        Assert.Same(manager.Transform, behindFar.Transform.Parent);
        Assert.Equal(CameraClearFlags.Nothing, far.Camera!.ClearFlags);
        Assert.Null(far.RenderTexture);
        Assert.Equal((CameraClearFlags.Nothing, 11f), (main.ClearFlags, main.FarClipPlane));

        manager.AsFilter = false;
        host.Step();
        Assert.Equal((CameraClearFlags.SolidColor, 100f), (main.ClearFlags, main.FarClipPlane));
        // Leaving filter mode disables the slice camera, and the plane has a texture again.
        Assert.False(behindFar.Enabled);
        Assert.NotNull(far.RenderTexture);
    }
}
