/*
 * Checks how ScreenUtilities sorts screens into aspect classes and derives view sizes, scales and
 * positions from the class and the main camera. Most cases first call ScreenOf, which resizes the
 * simulated device and drops the kept reference size, and then add a tagged camera where its size,
 * position or viewport matters. The boundary and index cases call Classify and ToIndex directly
 * and need no screen.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.ScreenMetrics.Tests;

public sealed class ScreenUtilitiesTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static void ScreenOf(int w, int h)
    {
        ((NullGraphicsDevice)Graphics.Device).SetScreenSize(w, h);
        // The reference size is kept after its first use, so without this reset a value from an
        // earlier size could survive the resize.
        ScreenUtilities.ResetAspect();
    }

    /// <summary>
    /// Outside the fixed classes the view size grows as the screen narrows: 1100 by 1000 gives 768
    /// * 1.33333 / 1.1, about 930.9, and 500 by 1000 gives 1024 * 0.5625 / 0.5 = 1152. The square
    /// screen is computed from 1024, the portrait base, not from 768.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, VorlinAppAspectRatio.Aspect195by90, 0, 900f)]
    [InlineData(1920, 1080, VorlinAppAspectRatio.Aspect16by9, 3, 682f)]
    [InlineData(1080, 1920, VorlinAppAspectRatio.Aspect16by9, 3, 1152f)]
    [InlineData(1024, 768, VorlinAppAspectRatio.Aspect4by3, 0, 768f)]
    [InlineData(768, 1024, VorlinAppAspectRatio.Aspect4by3, 0, 1024f)]
    [InlineData(1000, 1000, VorlinAppAspectRatio.Aspect5by4, 0, 1024f * 1.33333f)]
    [InlineData(1100, 1000, VorlinAppAspectRatio.AspectOthers, 0, 768f * 1.33333f / 1.1f)]
    [InlineData(500, 1000, VorlinAppAspectRatio.AspectOthers, 0, 1024f * 0.5625f / 0.5f)]
    public void ScreenClasses(int w, int h, VorlinAppAspectRatio expected, int index, float viewSize)
    {
        ScreenOf(w, h);
        Assert.Equal(expected, ScreenUtilities.GetAspectRatio());
        Assert.Equal(index, ScreenUtilities.GetAspectRatioToIndex());
        Assert.Equal(viewSize, ScreenUtilities.CameraSizeToUIView(w / (float)h), 3);
    }

    /// <summary>
    /// The limits belong to a definite side: 1.9 is still 16 by 9 and 1.9001 is not, while 1.2 and
    /// 0.545 are the lowest values tried that keep their class.
    /// </summary>
    [Theory]
    [InlineData(1.9f, VorlinAppAspectRatio.Aspect16by9)]
    [InlineData(1.9001f, VorlinAppAspectRatio.Aspect195by90)]
    [InlineData(1.2f, VorlinAppAspectRatio.Aspect5by4)]
    [InlineData(1.19f, VorlinAppAspectRatio.AspectOthers)]
    [InlineData(0.545f, VorlinAppAspectRatio.Aspect16by9)]
    [InlineData(0.544f, VorlinAppAspectRatio.AspectOthers)]
    [InlineData(0.61f, VorlinAppAspectRatio.Aspect16by10)]
    public void Boundaries(float aspect, VorlinAppAspectRatio expected) => Assert.Equal(expected, ScreenUtilities.Classify(aspect));

    [Fact]
    public void UnsupportedIndexIsReportedInDebugBuildsOnly()
    {
        // Clearing first makes the later Empty check speak for the ToIndex call alone.
        EngineLog.Errors.Clear();
        Assert.Equal(0, ScreenUtilities.ToIndex(VorlinAppAspectRatio.Aspect195by90));
        Assert.Empty(EngineLog.Errors);
        Application.IsDebugBuild = true;
        // The caller receives 0 although the lookup gave -1; the -1 shows up in the logged
        // message, and that message needs a debug build.
        Assert.Equal(0, ScreenUtilities.ToIndex(VorlinAppAspectRatio.Aspect5by4));
        Assert.Contains("This aspect ratio is not supported: Aspect5by4 (index = -1).", EngineLog.Errors);
    }

    [Fact]
    public void ResetAspectRecomputesTheReferenceSize()
    {
        ScreenOf(1024, 768);
        Assert.Equal(768f, ScreenUtilities.BaseOrthographicSizeToUI);
        ((NullGraphicsDevice)Graphics.Device).SetScreenSize(768, 1024);
        // The device is already portrait here, yet the landscape value 768 stays until ResetAspect
        // runs; the portrait value is 1024.
        Assert.Equal(768f, ScreenUtilities.BaseOrthographicSizeToUI);
        ScreenUtilities.ResetAspect();
        Assert.Equal(1024f, ScreenUtilities.BaseOrthographicSizeToUI);
    }

    private Camera MainCamera(Vector3 position, float size)
    {
        var obj = host.Create("Main Camera");
        // ScreenUtilities is not handed this camera in most cases, so the tag is what lets it be
        // found as the main one.
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f * 1.125f)]
    [InlineData(1024, 768, 0.5f)]
    public void ScalesFollowTheMainCamerasSize(int w, int h, float wideScale)
    {
        ScreenOf(w, h);
        // A camera size of 384 is half of the 768 landscape reference, hence 0.5 on both screens.
        // The landscape variant multiplies by 1.125 on the 16 by 9 screen, giving 0.5625, and
        // leaves 4 by 3 unchanged.
        MainCamera(Vector3.Zero, 384f);
        Assert.Equal(0.5f, ScreenUtilities.ScaleUnitToPoint(), 4);
        Assert.Equal(wideScale, ScreenUtilities.ScaleUnitToPointForLandscapeLargerThan4By3(), 4);
    }

    [Fact]
    public void TheMainCamerasViewportDecidesTheClass()
    {
        ScreenOf(1920, 1080);
        var camera = MainCamera(Vector3.Zero, 5f);
        Assert.Equal(VorlinAppAspectRatio.Aspect16by9, ScreenUtilities.GetAspectRatio());
        // The viewport keeps 82% of the height, so the aspect becomes 1920 / (1080 * 0.82), about
        // 2.17, which is above the 1.9 limit. The class changes without a ResetAspect call.
        camera.Rect = new Rect(0f, 0.18f, 1f, 0.82f);
        Assert.Equal(VorlinAppAspectRatio.Aspect195by90, ScreenUtilities.GetAspectRatio());
        Assert.Equal(900f, ScreenUtilities.CalculateCameraSizeToUIView());
    }

    [Fact]
    public void ViewPositionsAndPlanesAreTakenFromTheCamera()
    {
        ScreenOf(1024, 768);
        var camera = MainCamera(new Vector3(1f, 2f, -10f), 384f);
        // The camera's y is lowered by its orthographic size, 2 - 384 = -382, which is the lower
        // edge of its view, and z becomes 0. With a given position and offset, z is 7 + 0.5 = 7.5
        // instead.
        Assert.Equal(new Vector3(1f, 2f - 384f, 0f), ScreenUtilities.CalculatePositionToUIView());
        Assert.Equal(new Vector3(5f, 6f - 384f, 7.5f), ScreenUtilities.CalculatePositionToUIView(new Vector3(5f, 6f, 7f), camera, 0.5f));

        var plane = host.Create("Plane").Transform;
        plane.Position = new Vector3(3f, 4f, 1f);
        ScreenUtilities.SetObjectPlane(plane);
        // The plane lands 0.5 in front of the camera's z of -10 and keeps its own x and y.
        Assert.Equal(new Vector3(3f, 4f, -9.5f), plane.Position);
        ScreenUtilities.SetObjectPlane(plane, beforeCamera: false);
        Assert.Equal(new Vector3(3f, 4f, -9.5f + 2f * camera.FarClipPlane), plane.Position);
    }
}
