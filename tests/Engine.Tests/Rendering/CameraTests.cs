/*
 * Checks a camera's geometry and bookkeeping: conversions between world, viewport and screen,
 * rays, viewport rectangle, aspect, the list of live cameras and copying. The constructor builds a
 * fresh main camera at z = -10 on a 1920x1080 null device, and tests then alter that shared
 * instance. Screen points have their origin at the lower left and carry the distance along the
 * view in Z. The expected numbers follow from the size of 5, which is half the view's height in
 * world units.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class CameraTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Camera cam;

    public CameraTests()
    {
        Graphics.Device = new NullGraphicsDevice(1920, 1080);
        var so = host.Create("Main Camera");
        // Camera.Main searches by this tag, so without it the camera would be listed but not found
        // as the main one.
        so.Tag = Camera.MainCameraTag;
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        cam = so.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
    }

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // world x, y -> screen x, y (ortho size 5 on 1920x1080: 108 pixels per unit)
    [InlineData(0f, 0f, 960f, 540f)]
    [InlineData(0f, 5f, 960f, 1080f)]
    [InlineData(0f, -5f, 960f, 0f)]
    [InlineData(-8.888889f, 0f, 0f, 540f)]
    [InlineData(1f, 2f, 1068f, 756f)]
    public void OrthographicWorldToScreenUsesLowerLeftPixels(float wx, float wy, float sx, float sy)
    {
        // Z is 10 because the camera stands 10 units before the plane z = 0. For world (1, 2) the
        // pixels are 960 + 108 = 1068 and 540 + 216 = 756.
        Near(new Vector3(sx, sy, 10f), cam.WorldToScreenPoint(new Vector3(wx, wy, 0f)));
        Near(new Vector3(sx / 1920f, sy / 1080f, 10f), cam.WorldToViewportPoint(new Vector3(wx, wy, 0f)));
    }

    public static IEnumerable<object[]> Poses() => new[]
    {
        new object[] { new Vector3(0f, 0f, -10f), Vector3.Zero, true },
        new object[] { new Vector3(3f, -2f, -4f), new Vector3(0f, 0f, 30f), true },
        new object[] { new Vector3(3f, -2f, -4f), new Vector3(10f, 20f, 30f), false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenAndWorldConversionsRoundTrip(Vector3 position, Vector3 euler, bool orthographic)
    {
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.Orthographic = orthographic;
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 3f), new Vector3(-4f, 3f, 1f) })
        {
            // The result keeps the depth in Z, and that is what lets the way back pick one world
            // point out of the whole line behind the pixel.
            var screen = cam.WorldToScreenPoint(p);
            Near(p, cam.ScreenToWorldPoint(screen));
            Near(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)));
            Near(cam.ScreenToViewportPoint(screen), cam.WorldToViewportPoint(p));
        }
    }

    [Fact]
    public void ARotatedCameraSeesItsOwnRightAndUp()
    {
        // Turned half round about Y and standing at +Z, the camera looks back along -Z:
        // world +X is then on the screen's left.
        cam.Transform.Position = new Vector3(0f, 0f, 10f);
        cam.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var s = cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        Near(new Vector3(960f - 108f, 540f, 10f), s);

        // Rolled 90 degrees about Z, the camera's right is world +Y and its up world -X.
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        Near(new Vector3(960f + 108f, 540f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 1f, 0f)));
        Near(new Vector3(960f, 540f - 108f, 10f), cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void ViewportRectConfinesTheCameraToPartOfTheScreen()
    {
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);   // the right half
        // Rect is in fractions of the screen: x = 0.5 * 1920 = 960 and width = 0.5 * 1920 = 960,
        // at full height.
        Assert.Equal(new Rect(960f, 0f, 960f, 1080f), cam.PixelRect);
        Assert.Equal((960, 1080), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal(960f / 1080f, cam.Aspect, 5);
        // The origin lies on the camera's axis, so it lands in the middle of the right half: 960 +
        // 960 / 2 = 1440.
        Near(new Vector3(1440f, 540f, 10f), cam.WorldToScreenPoint(Vector3.Zero));
        // The half is 5 * 960/1080 units wide each side of the centre.
        Near(new Vector3(1920f, 1080f, 10f), cam.WorldToScreenPoint(new Vector3(5f * 960f / 1080f, 5f, 0f)));
        // Viewport coordinates count from the camera's own rectangle, not from the screen, so
        // pixel 960 is its left edge.
        Near(new Vector3(0f, 0f, 0f), cam.ScreenToViewportPoint(new Vector3(960f, 0f, 0f)));

        cam.Rect = new Rect(0.5f, 0.5f, 1f, 1f);   // hangs off the screen: clamped
        Assert.Equal(new Rect(960f, 540f, 960f, 540f), cam.PixelRect);
    }

    [Fact]
    public void AspectCanBeSetAndReset()
    {
        cam.Aspect = 1f;   // the view is then as wide as it is high, stretched over the screen
        // Half the view's width is size times aspect, 5 * 1 = 5 units, so x = 5 reaches the right
        // edge at 1920. At the screen's own aspect it would be at 960 + 540 = 1500.
        Near(new Vector3(1920f, 540f, 10f), cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f)));
        cam.ResetAspect();
        Assert.Equal(1920f / 1080f, cam.Aspect, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Aspect = 0f);
    }

    // Viewport rect (0.5, 0.25, 0.5, 0.5) of 1920x1080: pixels 960..1920 by 270..810, aspect 16:9.
    [Theory]
    [InlineData(true, 0f, 0f, 0f, 0.5f, 0.5f, 1440f, 540f)]
    [InlineData(true, 0f, 5f, 0f, 0.5f, 1f, 1440f, 810f)]
    [InlineData(true, -8.888889f, -5f, 3f, 0f, 0f, 960f, 270f)]
    [InlineData(false, 0f, 10f, 0f, 0.5f, 1f, 1440f, 810f)]
    [InlineData(false, 8.888889f, 0f, 0f, 0.75f, 0.5f, 1680f, 540f)]
    [InlineData(false, 0f, -5f, 10f, 0.5f, 0.375f, 1440f, 472.5f)]
    [InlineData(false, -17.77778f, 0f, 0f, 0f, 0.5f, 960f, 540f)]
    public void ConversionsAndRaysHoldInAPartialViewport(bool orthographic, float wx, float wy, float wz, float vx, float vy, float sx, float sy)
    {
        cam.Rect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        cam.Orthographic = orthographic;
        // Only the perspective rows depend on this. At depth 10 half the height is 10 and half the
        // width 17.78, so x = 8.89 is halfway to the right edge: viewport 0.75, pixel 960 + 0.75 *
        // 960 = 1680.
        cam.FieldOfView = 90f;
        var world = new Vector3(wx, wy, wz);
        // The camera stands at z = -10 and looks along +Z unrotated, so the depth is simply the
        // offset in z.
        float depth = wz + 10f;
        Near(new Vector3(vx, vy, depth), cam.WorldToViewportPoint(world));
        Near(new Vector3(sx, sy, depth), cam.WorldToScreenPoint(world), 1e-2f);
        Near(world, cam.ScreenToWorldPoint(new Vector3(sx, sy, depth)), 1e-3f);
        Near(world, cam.ViewportToWorldPoint(new Vector3(vx, vy, depth)), 1e-3f);
        Near(new Vector3(vx, vy, 0f), cam.ScreenToViewportPoint(new Vector3(sx, sy, 0f)));

        // The ray through the point's pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        // The dot product is the distance along the ray to the spot nearest the point, which holds
        // only because Direction has unit length.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 1e-2f);
        Near(ray.Origin, cam.ViewportPointToRay(new Vector3(vx, vy, 0f)).Origin, 1e-2f);
    }

    [Fact]
    public void PerspectiveProjectionShrinksWithDistance()
    {
        cam.Orthographic = false;
        cam.FieldOfView = 90f;   // half height equals the distance
        // At distance 10 half the height is also 10, so a point 10 up sits on the top edge.
        Near(new Vector3(960f, 1080f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 10f, 0f)));
        Near(new Vector3(960f, 675f, 20f), cam.WorldToScreenPoint(new Vector3(0f, 5f, 10f)));   // 5 up at 20 away: a quarter of the half height
    }

    [Fact]
    public void ScreenRaysStartOnTheNearPlane()
    {
        var ortho = cam.ScreenPointToRay(new Vector2(960f + 108f, 540f));
        // A pixel 108 right of the centre is one unit to the right, and the ray starts
        // NearClipPlane ahead of the camera rather than at it.
        Near(new Vector3(1f, 0f, -10f + cam.NearClipPlane), ortho.Origin);
        Near(Vector3.UnitZ, ortho.Direction);
        Near(new Vector3(1f, 0f, 0f), ortho.GetPoint(10f - cam.NearClipPlane));

        cam.Orthographic = false;
        cam.FieldOfView = 90f;
        var persp = cam.ScreenPointToRay(new Vector2(960f, 1080f));   // top edge: 45 degrees up
        Near(Vector3.Normalize(new Vector3(0f, 1f, 1f)), persp.Direction);
        // Going 10 deep on a 45 degree line takes 10 * sqrt(2). The ray has its start on the near
        // plane, so the stretch up to there, NearClipPlane * sqrt(2), is taken off.
        Near(new Vector3(0f, 10f, 0f), persp.GetPoint(10f * MathF.Sqrt(2f) - cam.NearClipPlane * MathF.Sqrt(2f)));
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMain()
    {
        Assert.Same(cam, Camera.Main);
        var other = host.Create("Other").AddComponent<Camera>();
        var second = host.Create("Second main");
        second.Tag = Camera.MainCameraTag;
        var secondCam = second.AddComponent<Camera>();
        Assert.Equal(new[] { cam, other, secondCam }, Camera.AllCameras);

        // A disabled camera leaves the list, so the search for the main one moves on to the next
        // tagged camera.
        cam.Enabled = false;
        Assert.Same(secondCam, Camera.Main);
        Assert.Equal(new[] { other, secondCam }, Camera.AllCameras);

        // Deactivating the scene object removes its camera just as disabling the component does,
        // and other is enabled but untagged, so no main camera is left.
        second.SetActive(false);
        Assert.Null(Camera.Main);
        EngineObject.DestroyImmediate(other);
        Assert.Empty(Camera.AllCameras);

        cam.Enabled = true;
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void ContentSettingsAreCopiedByInstantiate()
    {
        cam.OrthographicSize = 3f;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.BackgroundColor = Color.Red;
        cam.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
        // Bit 3 alone gives 8, the value expected of the copy below.
        cam.CullingMask = 1 << 3;
        cam.Depth = 7f;
        var copy = EngineObject.Instantiate(cam);
        Assert.Equal((3f, CameraClearFlags.Depth, Color.Red, new Rect(0f, 0f, 0.5f, 0.5f), 8, 7f),
            (copy.OrthographicSize, copy.ClearFlags, copy.BackgroundColor, copy.Rect, copy.CullingMask, copy.Depth));
        // Cloning also registers the copy as a live camera; it is not just a bag of copied
        // settings.
        Assert.Contains(copy, Camera.AllCameras);
    }
}
