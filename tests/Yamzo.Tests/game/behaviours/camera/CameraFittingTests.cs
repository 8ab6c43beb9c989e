/*
 * Checks how cameras and a plate's start position are chosen from the screen's aspect ratio. Most
 * tests call Fit or For directly with an aspect, so no real screen size is involved; one test
 * steps the host instead, to see what the components do by themselves at start. The test host is
 * created before each test and disposed after it, and the scene objects are made while it is
 * alive.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class CameraFittingTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Starts away from the origin, so a centred camera (0, 0), a shifted one and an untouched one
    /// can be told apart.
    /// </summary>
    private static Camera Cam()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10, 20, -100);
        return camera;
    }

    /// <summary>
    /// The three sizes are those expected of the YZ1, YZ2 and YZ3 components. The series part ways
    /// on wide screens: at 1.95 they give 500, 681 and 620, and at 2.0 the second has changed to
    /// 500 and the third to 590.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 768f, 768f, 768f, true)]
    [InlineData(16f / 9f, 681f, 681f, 681f, false)]
    [InlineData(1.7f, 681f, 681f, 681f, false)]
    [InlineData(1.49f, 683f, 683f, 683f, false)]
    [InlineData(2.1f, 500f, 500f, 590f, false)]
    [InlineData(1.95f, 500f, 681f, 620f, false)]
    [InlineData(2.0f, 500f, 500f, 590f, false)]
    public void TheSeriesTablesChooseBySizeOfTheScreen(float aspect, float first, float second, float third, bool centred)
    {
        var expected = new[] { first, second, third };
        for (var series = 0; series < 3; series++)
        {
            var camera = Cam();
            CorrectCameraSizeAndPosBase fit = series switch
            {
                0 => camera.SceneObject.AddComponent<YZ1_CorrectCameraSizeAndPos>(),
                1 => camera.SceneObject.AddComponent<YZ2_CorrectCameraSizeAndPos>(),
                _ => camera.SceneObject.AddComponent<YZ3_CorrectCameraSizeAndPos>(),
            };
            // Only the WideFirstCorrectCamera kinds have this size to set. It is 500 so that it
            // differs from the other expected sizes.
            if (fit is WideFirstCorrectCamera wide) wide.XcamSize = 500f;
            fit.CameraXShift = 1;
            fit.CameraYShift = 2;
            fit.Fit(camera, aspect);
            Assert.Equal(expected[series], camera.OrthographicSize);
            // Centring sets X and Y to 0 and ignores the shifts of 1 and 2, while the depth of
            // -100 is kept. Otherwise the shift is added to the camera's own X: 10 + 1 = 11.
            if (centred) Assert.Equal(new Vector3(0, 0, -100), camera.Transform.Position);
            else Assert.Equal(11f, camera.Transform.Position.X);
        }
    }

    [Theory]
    [InlineData(1.6f, 700f)]
    [InlineData(2.5f, 500f)]
    [InlineData(1.4f, 768f)] // no entry fits: the built-in table centres the camera
    public void ThirdSeriesOverridesComeFirst(float aspect, float size)
    {
        var camera = Cam();
        var fit = camera.SceneObject.AddComponent<YZ3_CorrectCameraSizeAndPos>();
        // An entry's Aspect works as a lower bound: 1.6 reaches only the 1.5 entry, 2.5 passes
        // both and gets the 2.0 one, and 1.4 reaches neither.
        fit.OverrideData = new[]
        {
            new YZ3_CorrectCameraSizeAndPos.CameraData { Aspect = 1.5f, OrtographicSize = 700f },
            new YZ3_CorrectCameraSizeAndPos.CameraData { Aspect = 2.0f, OrtographicSize = 500f },
        };
        fit.Fit(camera, aspect);
        Assert.Equal(size, camera.OrthographicSize);
    }

    [Theory]
    [InlineData(1.8f, 681f, -82f, 3)]
    [InlineData(1.5f, 683f, -82f, 2)]
    [InlineData(1.33f, 786f, 0f, 1)] // the ranges tried and failed stay removed
    public void RangesAreTriedFromTheWidest(float aspect, float size, float shift, int left)
    {
        var camera = Cam();
        // Fitting uses up the component's range list, so every case needs a new component.
        var fit = new SceneObject("fit").AddComponent<QJ_CorrectCamera>();
        fit.Fit(camera, aspect);
        Assert.Equal(size, camera.OrthographicSize);
        // The shift is added to the camera's own height: 20 - 82 = -62, or 20 unchanged for the
        // narrowest case.
        Assert.Equal(20f + shift, camera.Transform.Position.Y);
        // Each range that fails costs one entry: 1.8 leaves three, 1.5 leaves two and 1.33 leaves
        // one.
        Assert.Equal(left, fit.cameraRanges.Count);
    }

    [Fact]
    public void AFittedSceneShowsItsWaitingObjectsAndAnEmptyRangeListChangesNothing()
    {
        var waiting = new SceneObject("ui");
        waiting.SetActive(false);
        var camera = Cam();
        camera.OrthographicSize = 5f;
        var fit = camera.SceneObject.AddComponent<YZ2_CorrectCameraSizeAndPos>();
        // With correction off the camera must keep its size of 5, yet the listed objects are still
        // switched on.
        fit.CorrectCam = false;
        // The null entry comes first, so it has to be skipped for the waiting object after it to
        // be reached.
        fit.SetActiveSceneObjects = new SceneObject?[] { null, waiting };
        var ranges = new SceneObject("r").AddComponent<QJ_CorrectCamera>();
        // Emptied before the first step, so the component starts with no range to try.
        ranges.cameraRanges.Clear();
        host.Step();
        Assert.True(waiting.ActiveSelf);
        Assert.Equal(5f, camera.OrthographicSize);
    }

    /// <summary>
    /// The aspects fall into bands rather than having to match exactly: 1.7 is under 16:9 (about
    /// 1.78) and still gets the 16x9 place, and 1.33 is just under 4:3.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 1f)]
    [InlineData(2.0f, 2f)]
    [InlineData(1.7f, 3f)]
    [InlineData(1.6f, 4f)]
    [InlineData(1.5f, 5f)]
    [InlineData(1.33f, 6f)]
    public void ThePlateStartsWhereTheScreensShapeSays(float aspect, float x)
    {
        var plate = new SceneObject("plate").AddComponent<QD_PizzaPlatePos>();
        // Each place has its own X, so one number tells which field was picked.
        plate.startiPhonex = new Vector3(1, 0, 0);
        plate.start18x9 = new Vector3(2, 0, 0);
        plate.start16x9 = new Vector3(3, 0, 0);
        plate.start16x10 = new Vector3(4, 0, 0);
        plate.start3x2 = new Vector3(5, 0, 0);
        plate.start4x3 = new Vector3(6, 0, 0);
        Assert.Equal(x, plate.For(aspect).X);
    }
}
