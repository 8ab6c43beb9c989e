/*
 * Tests how CameraFitService makes room for a banner: the main camera moves up, a banner camera
 * takes the strip below, and a screen that is too wide is narrowed.
 * CameraFitServiceBootstrap.Configure supplies the settings, StartResizingForBanner or Work
 * switches the mode on, and the camera rectangles follow in the next frame. That is why the tests
 * call host.Step before reading them. The fixture writes a banner camera template into a temporary
 * content folder, and MainCamera adds the camera to be resized.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.CameraFit.Tests;

public sealed class CameraFitServiceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly string templateFile;

    public CameraFitServiceTests()
    {
        // The template must exist before the service loads it. Its orthographic size of 1 differs
        // from the main camera's 5, so a test can tell whether the banner camera was adjusted.
        templateFile = content.Write("Resources/" + CameraFitService.CameraTemplatePath + ".template.yaml",
            "name: BannerCamera\ncomponents:\n  - type: Camera\n    orthographicSize: 1\n    depth: 100\n");
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Takes effect through the test host's graphics device, which has no real window.
    /// </summary>
    private static void ScreenOf(int width, int height) => ((NullGraphicsDevice)Graphics.Device).SetScreenSize(width, height);

    /// <summary>
    /// The tag is what makes this the main camera for the service.
    /// </summary>
    private Camera MainCamera(float size = 5f)
    {
        var obj = host.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// Compares to four decimals, since shares such as 1 - 0.18 are not exact in floating point.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    private sealed class ChangingSettings : ICameraFitServiceSettings
    {
        public float BannerSize { get; private set; } = 0.1f;
        public float MaxAspectRatio => 2f;
        public event Action? Updated;

        /// <summary>
        /// The new size is stored before the event is raised, so a listener that reads BannerSize
        /// gets the new value.
        /// </summary>
        public void Change(float size)
        {
            BannerSize = size;
            Updated?.Invoke();
        }
    }

    [Fact]
    public void BannerModeSplitsTheScreenAndOffGivesItBack()
    {
        var main = MainCamera();
        CameraFitServiceBootstrap.Configure();
        var service = CameraFitService.Instance!;
        // Configuring without settings stores the default share in the preferences.
        Assert.Equal(0.18f, PlayerPrefsStore.GetFloat(CameraFitService.BannerPercentSizePrefsKey), 5);

        service.StartResizingForBanner();
        host.Step();
        var banner = service.BannerCamera!;
        // With a share of 0.18 the banner takes the bottom 0.18 of the height, and the main camera
        // starts there and keeps 1 - 0.18 = 0.82.
        AssertRect(new Rect(0f, 0.18f, 1f, 0.82f), main.Rect);
        AssertRect(new Rect(0f, 0f, 1f, 0.18f), banner.Rect);
        Assert.True(banner.SceneObject.ActiveSelf);
        // The banner camera's size is the main camera's scaled by the share: 5 * 0.18 = 0.9.
        Assert.Equal(5f * 0.18f, banner.OrthographicSize, 4);
        Assert.Equal(new Vector3(1f, 0.18f, 1f), banner.Transform.LocalScale);
        // Far away from the scene, so that the banner camera does not show the game's objects.
        Assert.Equal(new Vector3(100000f, 100000f, -100f), banner.Transform.Position);
        Assert.Same(service.Transform, banner.Transform.Parent);

        service.StopResizingForBanner();
        host.Step();
        AssertRect(new Rect(0f, 0f, 1f, 1f), main.Rect);
        Assert.False(banner.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2400, 1080, 2160)]
    [InlineData(1920, 1080, 1920)]
    public void OnlyScreensWiderThanTheLimitAreNarrowedWhileTheBannerShows(int width, int height, int narrowed)
    {
        ScreenOf(width, height);
        MainCamera();
        CameraFitServiceBootstrap.Configure();
        var service = CameraFitService.Instance!;

        service.StartResizingForBanner();
        Assert.True(service.Work);
        // The limit is an aspect ratio of 2. 2400 / 1080 is about 2.22, so the width becomes 1080
        // * 2 = 2160; 1920 / 1080 is about 1.78 and stays. No frame is run: the screen changes
        // within the call itself.
        Assert.Equal((narrowed, height), (Screen.Width, Screen.Height));
        service.StopResizingForBanner();
        Assert.False(service.Work);
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        // A window stays a window: narrowing it does not turn it into a full-screen one.
        Assert.False(Screen.FullScreen);
    }

    [Fact]
    public void ChangedSettingsMoveTheSplitFromTheNextFrame()
    {
        var main = MainCamera();
        var settings = new ChangingSettings();
        CameraFitServiceBootstrap.Configure(settings);
        CameraFitService.Instance!.Work = true;
        host.Step();
        Assert.Equal(0.1f, main.Rect.Y, 4);

        settings.Change(0.25f);
        // The change has been announced but no frame has run, so the old split still stands.
        Assert.Equal(0.1f, main.Rect.Y, 4);
        host.Step();
        Assert.Equal(0.25f, main.Rect.Y, 4);

        // Settings given later replace the earlier ones: their changes no longer count.
        CameraFitServiceBootstrap.Configure();
        settings.Change(0.4f);
        host.Step();
        Assert.Equal(0.18f, main.Rect.Y, 4);
    }

    [Fact]
    public void WithoutStoredSettingsTheShareIsTheDefault()
    {
        var main = MainCamera();
        // Configure is left out on purpose, so no share has been stored.
        var service = CameraFitService.Instance!;
        service.Work = true;
        host.Step();
        Assert.Equal(CameraFitService.DefaultBannerShare, main.Rect.Y, 4);
    }

    [Fact]
    public void NothingChangesInAFrameWithoutAMainCamera()
    {
        CameraFitServiceBootstrap.Configure();
        var service = CameraFitService.Instance!;
        service.StartResizingForBanner();
        host.Step();
        var banner = service.BannerCamera!;
        // With no main camera to measure against, the banner camera keeps the full rectangle and
        // the template's size of 1.
        AssertRect(new Rect(0f, 0f, 1f, 1f), banner.Rect);
        Assert.Equal(1f, banner.OrthographicSize);

        // A main camera that appears later is picked up in the next frame, without starting the
        // mode again.
        var main = MainCamera();
        host.Step();
        AssertRect(new Rect(0f, 0.18f, 1f, 0.82f), main.Rect);
        AssertRect(new Rect(0f, 0f, 1f, 0.18f), banner.Rect);
    }

    [Fact]
    public void AMissingBannerTemplateIsReportedAndTheMainCameraStillMakesRoom()
    {
        // Deleted before Configure, which is where the missing template gets reported.
        System.IO.File.Delete(templateFile);
        var main = MainCamera();
        // Clears earlier errors, so the match below can only come from this configuration.
        EngineLog.Errors.Clear();
        CameraFitServiceBootstrap.Configure();
        Assert.Contains(EngineLog.Errors, e => e.Contains("'CameraFitService_BannerCamera' is not in the resources", StringComparison.Ordinal));
        CameraFitService.Instance!.StartResizingForBanner();
        host.Step();
        Assert.Null(CameraFitService.Instance!.BannerCamera);
        Assert.Equal(0.18f, main.Rect.Y, 4);
    }
}
