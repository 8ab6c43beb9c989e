/*
 * Covers the buttons shown during a game: back, repeat and settings, the manager that chooses
 * which are visible, and the components that place buttons and badges. Scene names are registered
 * with empty builders, and a tree of objects with the same names tells which scene lies above
 * which. Presses are imitated by calling the mouse handlers directly, down first and then exit or
 * release. Time.TimeScale is set to 0 in places as a probe, because going back or reloading sets
 * it to 1.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class InGameButtonsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    /// <summary>
    /// Filled only by Tree, so a test that uses it has to call Tree first.
    /// </summary>
    private SceneObject root = null!;

    public InGameButtonsTests()
    {
        // LOST is a real scene that gets no node in the tree, for the case of a scene without a
        // parent.
        foreach (var name in new[] { "HOME", "FARM", "BARN", "LOST" })
            SceneManager.RegisterScene(name, _ => { });
        SceneManager.SetBuildList(new[] { "HOME", "FARM", "BARN", "LOST" });
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    // HOME ─ FARM ─ BARN, kept across loads like the bar that carries it.
    private void Tree()
    {
        root = new SceneObject("HOME");
        var farm = new SceneObject("FARM");
        farm.Transform.SetParent(root.Transform, false);
        new SceneObject("BARN").Transform.SetParent(farm.Transform, false);
        EngineObject.DontDestroyOnLoad(root);
    }

    private void Load(string scene)
    {
        // The new scene and its components get two steps before the caller checks anything.
        SceneManager.LoadScene(scene);
        host.Step(2);
    }

    [Theory]
    [InlineData("BARN", "FARM")]
    [InlineData("FARM", "HOME")]
    [InlineData("HOME", "HOME")] // the home scene has no back
    [InlineData("LOST", "LOST")] // a scene outside the tree: nothing
    public void BackLeadsToTheParentScene(string from, string expected)
    {
        Tree();
        Load(from);
        // A paused clock shows whether a scene was loaded: it runs again after a real step back
        // and stays at 0 when nothing happens.
        Time.TimeScale = 0f;
        QB_BackButton.Back(root);
        host.Step(2);
        Assert.Equal(expected, SceneManager.GetActiveScene().Name);
        Assert.Equal(from == expected ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void APressThatSlidesOffDoesNotActEvenWhenReleasedOverTheButton()
    {
        Load("FARM");
        var so = new SceneObject("repeatButton");
        so.Transform.LocalScale = new Vector3(2, 2, 1);
        var button = so.AddComponent<QB_RepeatButton>();
        button.OnMouseDownMT();
        Assert.Equal(2.1f, so.Transform.LocalScale.X, 4);
        // Leaving the button restores its scale and cancels the press, so the release that follows
        // has nothing to act on.
        button.OnMouseExitMT();
        button.OnMouseUpAsButtonMT();
        Assert.Equal(2f, so.Transform.LocalScale.X);
        // Paused only after the release, so a reload still under way would show as a time scale of
        // 1.
        Time.TimeScale = 0f;
        host.Step(2);
        Assert.Equal(0f, Time.TimeScale); // no reload happened

        button.OnMouseDownMT();
        button.OnMouseUpAsButtonMT();
        // The time scale is back at 1 on release, before any step is made.
        Assert.Equal(1f, Time.TimeScale); // a paused game is reloaded running
    }

    [Fact]
    public void TheManagerShowsTheButtonsTheScenesNodeLists()
    {
        Tree();
        root.AddComponent<QB_SceneSetting>().buttons = new[] { ButtonsNames.settingsButton };
        // The list names an info button that the bar lacks; the manager has to pass over it and
        // still show the other two.
        root.FindChild("FARM")!.AddComponent<QB_SceneSetting>().buttons =
            new[] { ButtonsNames.backButton, ButtonsNames.infoButton, ButtonsNames.repeatButton };
        var bar = new SceneObject("bar");
        foreach (var name in new[] { "backButton", "repeatButton", "settingsButton" }) // no info button
            new SceneObject(name).Transform.SetParent(bar.Transform, false);
        EngineObject.DontDestroyOnLoad(bar);
        var manager = new SceneObject("manager");
        // The bar and the manager must outlive the scene loads, since one manager is watched
        // across three scenes.
        EngineObject.DontDestroyOnLoad(manager);
        var m = manager.AddComponent<QB_ButtonsManager>();
        m.buttons = bar;
        m.root = root;

        // Gives the active buttons in a fixed order, so the result does not depend on the order in
        // which they were switched on.
        string Shown() => string.Join(" ", Array.FindAll(new[] { "backButton", "repeatButton", "settingsButton" },
            n => bar.FindChild(n)!.ActiveSelf));
        Load("HOME");
        Assert.Equal("settingsButton", Shown());
        Load("FARM");
        Assert.Equal("backButton repeatButton", Shown());
        Load("BARN"); // a node without a setting keeps the previous scene's buttons
        Assert.Equal("backButton repeatButton", Shown());
    }

    /// <summary>
    /// From the screen edge go half the box (50) and the indent (20): 768 - 70 = 698 for the
    /// height, and 768 * 1.5 - 70 = 1082 for the width. On the 2.1 screen the half width is 1612.8,
    /// which gives 1542.8 at the bottom, but the top corners use only 0.8 of it: 1290.24 - 70 =
    /// 1220.24.
    /// </summary>
    [Theory]
    [InlineData(QB_ButtonPositioner.Positions.rightTop, 2.1f, 1220.24f, 698f)]
    [InlineData(QB_ButtonPositioner.Positions.leftTop, 2.1f, -1220.24f, 698f)]
    [InlineData(QB_ButtonPositioner.Positions.rightBottom, 2.1f, 1542.8f, -698f)]
    [InlineData(QB_ButtonPositioner.Positions.leftTop, 1.5f, -1082f, 698f)]
    public void ButtonsKeepToTheirCorners(QB_ButtonPositioner.Positions corner, float aspect, float x, float y)
    {
        Graphics.Device = new NullGraphicsDevice((int)(1000 * aspect), 1000);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The positioner is given no camera, so it has to find this one by its tag.
        cam.SceneObject.Tag = Camera.MainCameraTag;
        cam.OrthographicSize = 768f;
        var so = new SceneObject("button");
        so.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 1);
        var p = so.AddComponent<QB_ButtonPositioner>();
        p.position = corner;
        p.indent = 20;
        host.Step();
        Assert.Equal(x, so.Transform.LocalPosition.X, 1);
        Assert.Equal(y, so.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void SettingsOpenTheirWindowInTheGuiContainerOrNothingWithoutATemplate()
    {
        content.Write("Resources/UI/Settings.template.yaml", """
            name: SettingsWindow
            """);
        var container = new SceneObject("GUI");
        var so = new SceneObject("settingsButton");
        var button = so.AddComponent<QB_SettingsButton>();
        button.GUIContainer = container;
        // No template exists at this path, so a full press adds nothing to the container and must
        // not throw.
        button.SettingsTemplatePath = "UI/Missing";
        button.OnMouseDownMT();
        button.OnMouseUpAsButtonMT();
        Assert.Equal(0, container.Transform.ChildCount);

        button.SettingsTemplatePath = "UI/Settings";
        button.OnMouseDownMT();
        button.OnMouseUpAsButtonMT();
        // The window is created on release and placed under the given container.
        Assert.Equal(1, container.Transform.ChildCount);
        Assert.Equal("SettingsWindow", container.Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// The badge sits at 0.825 of the box's width to one side and 0.45 of its height below the
    /// middle: 100 gives 82.5 and 60 gives -27.
    /// </summary>
    [Theory]
    [InlineData(true, 82.5f)]
    [InlineData(false, -82.5f)]
    public void TheCornerBadgeFollowsTheMainButtonsBoxEveryFrameKeepingItsDepth(bool right, float x)
    {
        var main = host.Create("Play");
        var box = main.AddComponent<BoxCollider>();
        box.Size = new Vector3(100f, 60f, 1f);
        var badge = host.Create("Badge");
        badge.Transform.SetParent(main.Transform, false);
        // X and Y are to be overwritten; only the depth of -3 must survive.
        badge.Transform.LocalPosition = new Vector3(1f, 2f, -3f);
        var corner = badge.AddComponent<QL_SetButtonCornerPos>();
        corner.right = right;
        corner.mainGO = main;
        host.Step();
        Assert.Equal(new Vector3(x, -27f, -3f), badge.Transform.LocalPosition);

        // Resized after the first placing: 200 by 20 must move the badge to 165 and -9 on the next
        // step.
        box.Size = new Vector3(200f, 20f, 1f);
        host.Step();
        Assert.Equal(new Vector3(2f * x, -9f, -3f), badge.Transform.LocalPosition);
    }

    [Fact]
    public void ACornerBadgeWhoseButtonHasNoBoxStaysWhereItIs()
    {
        var badge = host.Create("Badge");
        badge.Transform.LocalPosition = new Vector3(1f, 2f, -3f);
        // The main button has no BoxCollider, so there is no size to work from and the badge keeps
        // its position.
        badge.AddComponent<QL_SetButtonCornerPos>().mainGO = host.Create("Play");
        host.Step();

        Assert.Equal(new Vector3(1f, 2f, -3f), badge.Transform.LocalPosition);
    }
}
