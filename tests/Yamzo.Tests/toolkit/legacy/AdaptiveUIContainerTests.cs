/*
 * Runs AdaptiveUIContainer in a headless engine host and checks how it scales and shifts itself to
 * fit the main camera. A test sets up a camera, adds the container, changes its options and only
 * then steps the host, because the container initialises during the first frame. After that the
 * tests change the camera and look at the transform again, either after a step or straight after a
 * message.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Tiko.ToolKit.Utilities.ScreenMetrics;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class AdaptiveUIContainerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The container is never handed this camera, so the tag has to be set before the first step
    /// for it to be found.
    /// </summary>
    private Camera MakeCamera(float aspect, float size)
    {
        var camera = host.Add<Camera>("Main Camera");
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.Aspect = aspect;
        return camera;
    }

    [Theory]
    [InlineData(4f / 3f, 768f, 1f, 1f)]
    [InlineData(16f / 9f, 682f, 1f, 1f)]
    [InlineData(2.0f, 900f, 2.0f / 1.79f, 1f)]
    public void ScalesToTheCameraAtTheEndOfTheFirstFrame(float aspect, float cameraSize, float widen, float zScale)
    {
        ((NullGraphicsDevice)Graphics.Device).SetScreenSize(1600, 900);
        ScreenUtilities.ResetAspect();
        var camera = MakeCamera(aspect, cameraSize);
        var container = host.Add<AdaptiveUIContainer>("UIContainer");
        container.ShiftAtDeltaCamSize = false;
        container.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.True(container.IsWaitingForInit);
        host.Step();
        Assert.False(container.IsWaitingForInit);
        Assert.Same(camera, container.WorkCamera);
        Assert.Equal(ScreenUtilities.CameraSizeToUIView(aspect), container.BaseUICamSize, 3);
        float factor = cameraSize / container.BaseUICamSize;
        var s = container.Transform.LocalScale;
        // The scale is a multiple of the one set beforehand. Above an aspect of 1.79, X and Y are
        // widened as well, by 2 / 1.79 or about 1.117 in the last row, and Z becomes 1 instead of
        // following the factor.
        Assert.Equal(2f * factor * widen, s.X, 3);
        Assert.Equal(2f * factor * widen, s.Y, 3);
        Assert.Equal(aspect > 1.79f ? zScale : 2f * factor, s.Z, 3);
    }

    [Fact]
    public void FollowsCameraSizeChangesBeyondTheSensitivityAndTheRecomputeMessage()
    {
        var camera = MakeCamera(4f / 3f, 768f);
        var container = host.Add<AdaptiveUIContainer>("UIContainer");
        container.ShiftAtDeltaCamSize = false;
        host.Step();
        Assert.Equal(1f, container.AdoptedScale, 4);
        // A change of 0.05 is below the sensitivity. If it were applied, the scale would be 1.0001
        // at four decimals and the check would fail.
        camera.OrthographicSize = 768.05f;
        host.Step();
        Assert.Equal(1f, container.Transform.LocalScale.X, 4);
        camera.OrthographicSize = 384f;
        host.Step();
        Assert.Equal(0.5f, container.Transform.LocalScale.X, 4);
        camera.Aspect = 16f / 9f;
        // The message recomputes at once, with no step in between: the base size becomes 682 and
        // the scale 384 / 682, about 0.563.
        MessageBus.Publish(AdaptiveUIContainer.RecomputeMessage);
        Assert.Equal(682f, container.BaseUICamSize, 3);
        Assert.Equal(384f / 682f, container.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ShiftsTheHeightByTheSizeDifference()
    {
        ((NullGraphicsDevice)Graphics.Device).SetScreenSize(1600, 900);
        ScreenUtilities.ResetAspect();
        MakeCamera(16f / 9f, 682f);
        // ShiftAtDeltaCamSize keeps its initial value here, unlike in the other tests, so the
        // container moves down by 86.
        var container = host.Add<AdaptiveUIContainer>("UIContainer");
        container.AdaptiveShiftCamSize = false;
        host.Step();
        // shift = 682 - 768, factor 1.
        Assert.Equal(682f - 768f, container.Transform.LocalPosition.Y, 3);
    }
}
