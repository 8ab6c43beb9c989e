/*
 * Builds small scene components in code, one kind per test, and checks what they pick on either
 * side of a choice, such as a size, a corner or a language. A test sets up scene objects, fills in
 * the component's fields, then calls it directly or steps the host so that frame callbacks run.
 * Where the step falls matters: some components act as soon as they are added or switched, others
 * wait for a frame. Components that are handed no camera rely on the tagged one from MainCamera,
 * which therefore has to exist first.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tiko.ToolKit;
using Tiko.ToolKit.State;
using Xunit;
using Zoriri.Map;

namespace Zoriri.Tests;

/// <summary>The small scene components of the shell, at the edges where they choose.</summary>
public sealed class ShellSceneComponentsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    /// <summary>
    /// The device language is static and would outlast this instance, so the change made by the
    /// language theory is undone here.
    /// </summary>
    public void Dispose()
    {
        Application.SystemLanguage = SystemLanguage.English;
        host.Dispose();
    }

    /// <summary>
    /// The position lies off the origin, so an expected value shows whether a component adds to the
    /// camera's place, replaces it or ignores it.
    /// </summary>
    private static Camera MainCamera(float aspect, float size = 5f)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.Aspect = aspect;
        camera.Transform.Position = new Vector3(1f, 2f, -10f);
        return camera;
    }

    /// <summary>
    /// A bound itself does not match: 1.6 ends the first range and starts the second, so the camera
    /// keeps size 5 and x 0. 1.45 lies within 1.3 to 1.6 and takes 6 and 2; 1.78 lies within 1.6 to
    /// 2.5 and takes 7 and 3.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 5f, 0f)]    // on a bound: no entry holds it
    [InlineData(1.78f, 7f, 3f)]
    [InlineData(1.45f, 6f, 2f)]
    public void TheCameraTakesTheFirstEntryWhoseBoundsHoldItsAspect(float aspect, float size, float x)
    {
        var camera = MainCamera(aspect);
        camera.Transform.Position = Vector3.Zero;
        var adaptation = camera.SceneObject.AddComponent<CameraAdaptation>();
        adaptation.aspects.Add(new CameraAdaptation.Aspect(new Vector2(1.3f, 1.6f)) { position = new Vector3(2, 0, 0), orthographicSize = 6f });
        adaptation.aspects.Add(new CameraAdaptation.Aspect(new Vector2(1.6f, 2.5f)) { position = new Vector3(3, 0, 0), orthographicSize = 7f });
        host.Step();
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(x, camera.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The x and y scales are multiplied by screen aspect over reference aspect: 2 over 16/9 is
    /// 1.125, which turns 2 and 3 into 2.25 and 3.375. Equal aspects give a factor of 1. The z
    /// scale of 5 is not carried over; the target ends with 1.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, Aspects.aspect16x9, 2f, 3f)]
    [InlineData(2f, Aspects.aspect16x9, 2.25f, 3.375f)]
    [InlineData(4f / 3f, Aspects.aspect4x3, 2f, 3f)]
    public void TheConfigurationScalesByTheScreenOverTheReferenceAspect(float screen, Aspects reference, float sx, float sy)
    {
        MainCamera(screen);
        var target = new SceneObject("target");
        new SceneObjectConfiguration { target = target, Position = new Vector3(1, 2, 3), Scale = new Vector3(2, 3, 5) }.Configuration(reference);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.LocalPosition);
        Assert.Equal(sx, target.Transform.LocalScale.X, 4);
        Assert.Equal(sy, target.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, target.Transform.LocalScale.Z);
    }

    /// <summary>
    /// Half the view is 4.5 high and 4.5 * 16/9 = 8 wide, and the button's centre stays 0.5 inside
    /// the edges, half of a 1 by 1 collider, which gives 7.5 and 4. An offset of -1 and -1 moves
    /// the top right place to 6.5 and 3. The camera stands at (1, 2), yet the result counts from
    /// the world origin, and z stays -2.
    /// </summary>
    [Theory]
    [InlineData(EPositionOnScreen.ButtonRight, 0f, 0f, 7.5f, -4f)]
    [InlineData(EPositionOnScreen.TopLeft, 0f, 0f, -7.5f, 4f)]
    [InlineData(EPositionOnScreen.TopRight, -1f, -1f, 6.5f, 3f)]
    public void TheCloseButtonSitsInItsCornerByItsSize(EPositionOnScreen corner, float ox, float oy, float x, float y)
    {
        MainCamera(16f / 9f, 4.5f);
        var button = new SceneObject("close");
        button.Transform.Position = new Vector3(0, 0, -2);
        button.AddComponent<BoxCollider2D>();
        var location = button.AddComponent<BtnCloseLocation>();
        location.PositionOnScreen = corner;
        location.offset = new Vector2(ox, oy);
        location.PlacementButton();
        Assert.Equal(new Vector3(x, y, -2), button.Transform.Position);
    }

    [Fact]
    public void TheTopCameraPutsItsTargetBackAfterEachUnloadOnlyWhileEnabled()
    {
        SceneManager.RegisterScene("A", _ => { });
        SceneManager.RegisterScene("B", _ => { });
        var target = new SceneObject("target");
        EngineObject.DontDestroyOnLoad(target);
        var top = target.AddComponent<TopUICamera>();
        top.TargetTransform = target.Transform;
        Assert.Same(target.Transform, TopUICamera.Camera);
        // Scene A has to be loaded first, so that loading B has it to unload.
        SceneManager.LoadScene("A");
        host.Step();
        target.Transform.Position = Vector3.One;
        // Going off and on again must leave the component listening, or the unload of A would not
        // send the target back to z -1000.
        top.Enabled = false;
        top.Enabled = true;
        SceneManager.LoadScene("B");
        host.Step();
        Assert.Equal(new Vector3(0, 0, -1000), target.Transform.Position);

        top.Enabled = false;
        target.Transform.Position = Vector3.One;
        SceneManager.LoadScene("A");
        host.Step();
        Assert.Equal(Vector3.One, target.Transform.Position);
    }

    /// <summary>
    /// The step at 1.85 is inclusive: it takes 604, while 1.849 takes 578. A shifted row adds
    /// CameraXShift to the camera's x, 1 + 10 = 11, and keeps y and z. At 1.48 there is no shift,
    /// and the camera goes to (0, 0, -10) instead.
    /// </summary>
    [Theory]
    [InlineData(1.85f, 604f, true)]
    [InlineData(1.849f, 578f, true)]
    [InlineData(1.5f, 683f, true)]
    [InlineData(1.48f, 768f, false)]
    public void TheCafeCameraTakesItsSizeByAspect(float aspect, float size, bool shifted)
    {
        var camera = MainCamera(aspect);
        var gui = new SceneObject("GUIElements");
        var setter = new SceneObject("setter");
        gui.Transform.SetParent(setter.Transform, false);
        gui.SetActive(false);
        // An inactive object holds the component's start back until CameraXShift is set. Switching
        // the setter on then runs it at once, without a step, and it switches its inactive child
        // on too.
        setter.SetActive(false);
        var c = setter.AddComponent<QF_COO_AspectSetter>();
        c.CameraXShift = 10f;
        setter.SetActive(true);
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(shifted ? new Vector3(11f, 2f, -10f) : new Vector3(0f, 0f, -10f), camera.Transform.Position);
        Assert.True(gui.ActiveSelf);
    }

    /// <summary>
    /// The release is compared with the place of the press: 0 and 4.9 units still count as a tap, 6
    /// as a drag, which leaves the map unblocked.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(4.9f, 1)]
    [InlineData(6f, 0)]
    public void ATapOnAnObjectThatWasNotDraggedBlocksTheMap(float dragged, int blocks)
    {
        // The map's blocker takes the touches with its own collider while it blocks.
        var blockerObject = new SceneObject("blocker");
        var cover = blockerObject.AddComponent<BoxCollider2D>();
        blockerObject.AddComponent<ScreenBlockerController>();
        host.Step();
        Assert.False(cover.Enabled);
        var button = new SceneObject("button").AddComponent<ButtonClickDispatcher>();
        button.OnMouseDownMT();
        button.Transform.Position = new Vector3(dragged, 0, 0);
        button.OnMouseUpAsButtonMT();
        Assert.Equal(blocks == 1, cover.Enabled);
    }

    [Fact]
    public void OnlyTheFirstKeptObjectSurvivesItsCopiesRemoveThemselves()
    {
        var first = new SceneObject("keep");
        first.AddComponent<Total_DontDestroyOnLoad>();
        var copy = new SceneObject("keep");
        copy.AddComponent<Total_DontDestroyOnLoad>();
        host.Step();
        Assert.True(first.IsAlive());
        Assert.False(copy.IsAlive());
    }

    [Theory]
    [InlineData(SystemLanguage.Indonesian, VorlinAppUILang.id)]
    [InlineData(SystemLanguage.Hindi, VorlinAppUILang.hi)]
    public void TheLanguageFixSetsAMissedDeviceLanguageOncePerInstallation(SystemLanguage device, VorlinAppUILang expected)
    {
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Enabled = false;
        Application.SystemLanguage = device;
        new SceneObject("fix").AddComponent<QK_LanguageAutodetectFixer>();
        host.Step();
        Assert.Equal(expected, app.currentLang);

        // A new fixer meets the same device language and still leaves French alone, so the
        // once-only mark has to outlast the component that set it.
        app.currentLang = VorlinAppUILang.fr;
        new SceneObject("fix again").AddComponent<QK_LanguageAutodetectFixer>();
        host.Step();
        Assert.Equal(VorlinAppUILang.fr, app.currentLang);
    }
    [Fact]
    public void TheFirstVersionIsStoredOnTheFirstRunAndReportedAfterAnUpdate()
    {
        var analytics = new Engine.External.Analytics.DesktopCloudAnalytics();
        Engine.External.DesktopServices.CloudAnalytics = analytics;
        Application.Version = "1.0.0";
        // The version must be stored while the component is being added, since it changes to 2.0.0
        // before any step.
        new SceneObject("version").AddComponent<CloudSetVersionApplication>();
        Application.Version = "2.0.0";
        new SceneObject("version again").AddComponent<CloudSetVersionApplication>();
        CloudBootstrap.Configure();
        host.StepUntil(() => CloudBootstrap.Initialized, 60);
        host.Step();
        Assert.Equal("1.0.0", Zoriri.PlayerPrefs.GetString("appFirstVersion"));
        Assert.Equal("1.0.0", analytics.UserProperties["version"]);
    }

    /// <summary>
    /// Both scenes bring a tagged main camera, so ICONS keeps the old one because of its name, not
    /// for want of a camera.
    /// </summary>
    [Theory]
    [InlineData("ICONS", false)]
    [InlineData("PIZZA", true)]
    public void TheEmulatedMouseFollowsEachGamesCameraButNotTheMaps(string scene, bool follows)
    {
        var emulator = new SceneObject("emulator").AddComponent<Tiko.ToolKit.LegacyInput.MouseEmulator>();
        var own = new SceneObject("own camera").AddComponent<Camera>();
        emulator.CameraForTouch = own;
        EngineObject.DontDestroyOnLoad(emulator);
        EngineObject.DontDestroyOnLoad(own);
        new SceneObject("reset").AddComponent<MouseEmulatorResetCamera>();
        SceneManager.RegisterScene(scene, _ => new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        SceneManager.LoadScene(scene);
        host.Step(2);
        Assert.Equal(follows, emulator.CameraForTouch != own);
    }

    [Fact]
    public void AMeshIsHandedToTheCanvasEveryFrameWithItsMaterialsAndTakenAwayWhenSwitchedOff()
    {
        var so = new SceneObject("mesh");
        var canvasRenderer = so.AddComponent<CanvasRenderer>();
        var filter = so.AddComponent<MeshFilter>();
        var meshRenderer = so.AddComponent<MeshRenderer>();
        var bridge = so.AddComponent<MeshRendererToCanvasRenderer>();
        var first = new Mesh();
        var materials = new[] { new Material(Shader.Find(Shader.SpriteDefaultName)), new Material(Shader.Find(Shader.SpriteDefaultName)) };
        filter.SharedMesh = first;
        meshRenderer.SharedMaterials = materials;
        // A count that differs from the array's length, so the 2 expected below has to come from
        // the materials.
        canvasRenderer.MaterialCount = 5;
        host.Step();
        Assert.Same(first, canvasRenderer.GetMesh());
        Assert.Equal(2, canvasRenderer.MaterialCount);
        Assert.Same(materials[1], canvasRenderer.GetMaterial(1));

        // A mesh changed after a frame is drawn from the next one on.
        var second = new Mesh();
        filter.SharedMesh = second;
        host.Step();
        Assert.Same(second, canvasRenderer.GetMesh());

        // Switching off clears the mesh at once, without a step, and the next frame must not hand
        // it over again.
        bridge.Enabled = false;
        Assert.Null(canvasRenderer.GetMesh());
        host.Step();
        Assert.Null(canvasRenderer.GetMesh());
    }
}
