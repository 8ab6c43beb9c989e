using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;
using Zoriri.UI;

namespace Tiko.ToolKit.StandardMenus.Widgets.Standard.Tests;

/// <summary>The shipped info views and a rate menu made under a game's UI container, which lays out in points:
/// each is drawn at a size a child can read and tap (a good part of the camera's view, inside it), the info
/// views as large as the rate menu's dialog, and a close names the whole view.</summary>
public sealed class InfoViewLayoutTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly Camera camera;
    private readonly SceneObject container;

    public InfoViewLayoutTests()
    {
        var cam = host.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5.4f;
        container = host.Create("UIContainer");
        container.Transform.SetParent(cam.Transform, false);
        container.AddComponent<UIContainerAdaptation>();
        host.Step(2);
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>The drawn size of the view's panel (its largest picture) as shares of the view's height and width.</summary>
    private (float height, float width, SceneObject view) Made(string template)
    {
        var view = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!);
        view.Transform.SetParent(container.Transform, false);
        host.Step();
        var panel = view.GetComponentsInChildren<SpriteRenderer>().OrderByDescending(r => r.Bounds.Size.X * r.Bounds.Size.Y).First();
        float viewHeight = 2f * camera.OrthographicSize, viewWidth = viewHeight * camera.Aspect;
        return (panel.Bounds.Size.Y / viewHeight, panel.Bounds.Size.X / viewWidth, view);
    }

    [Theory]
    [InlineData("UI/infoUIView")]
    [InlineData("UI/InfoUIViewControl")]
    [InlineData("UI/InfoUIViewControl_P")]
    public void AnInfoViewUnderTheContainerIsDrawnAsLargeAsTheRateMenusDialog(string template)
    {
        var (height, width, _) = Made(template);
        var rate = EngineObject.Instantiate(Resources.Load<SceneObject>("UI/rateUsUIView (stars_panda)")!);
        rate.Transform.SetParent(container.Transform, false);
        host.Step();
        var dialog = rate.Transform.Find("Dialog")!.SceneObject.GetComponent<SpriteRenderer>()!.Bounds.Size;

        Assert.InRange(height, 0.3f, 1f);
        Assert.InRange(width, 0.15f, 1f);
        Assert.InRange(height * 2f * camera.OrthographicSize, dialog.Y * 0.5f, dialog.Y * 2.5f);
    }

    [Theory]
    [InlineData("UI/infoUIView")]
    [InlineData("UI/InfoUIViewControl")]
    [InlineData("UI/InfoUIViewControl_P")]
    public void ItsCloseButtonNamesTheWholeViewNotOnlyItsPanel(string template)
    {
        var (_, _, view) = Made(template);
        var close = view.GetComponentInChildren<Tiko.ToolKit.StandardMenus.Widgets.UIView.CloseUIView>()!;
        // Its close destroys what it names: the view itself, not the panel it sits on.
        Assert.Same(view, close.UIView);
    }
}
