using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Gate.Tests;
using Tiko.ToolKit.StandardMenus.Share;
using Tiko.ToolKit.StandardMenus.Shared;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Shared.Tests;

/// <summary>A window is drawn over what is on screen when it opens: the parental gate over the page that asked it, a
/// menu view over a game's dimmed end; its own layers keep their order.</summary>
public sealed class WindowOrderTests : IDisposable
{
    private const string GateTemplate = """
        name: gate
        components:
          - type: ParentalGateControllerUni
        children:
          - { name: veil, components: [ { type: SpriteRenderer, sortingOrder: 300 } ] }
          - name: questionBanner
            components: [ { type: TextMesh, sortingOrder: 303 } ]
          - name: buttons
            children:
              - name: a
                components: [ { type: SpriteRenderer, sortingOrder: 302 }, { type: ParentalGateSelectAnswer, parentalGateController: { ref: "." } } ]
                children: [ { name: label, components: [ { type: TextMesh, sortingOrder: 303 } ] } ]
          - name: close
            components: [ { type: ParentalGateSelectAnswer, parentalGateController: { ref: "." }, isCloseButton: true } ]
        """;

    private readonly GateWorld gate = new();

    public void Dispose() => gate.Dispose();

    /// <summary>Something on screen drawn at <paramref name="order"/> (a page's row, a dimming layer).</summary>
    private static SpriteRenderer OnScreen(string name, int order)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        return r;
    }

    private static int[] Orders(SceneObject window) => window.GetComponentsInChildren<Renderer>(true).Select(r => r.SortingOrder).ToArray();

    [Theory]
    [InlineData(330, 331)]  // the parents' zone's rows and medals: the gate comes in front of them
    [InlineData(300, 301)]  // a page drawn at the gate's own lowest order
    [InlineData(120, 300)]  // the map: the gate is above it already and keeps its orders
    public void TheGateIsDrawnInFrontOfWhatItOpensOverKeepingItsOwnLayersInOrder(int pageTop, int gateLowest)
    {
        gate.Template("UI/parentalGateUIView (CanvasUI)", GateTemplate);
        OnScreen("Row", pageTop);
        OnScreen("Background", pageTop - 30);
        Assert.True(new ParentalGateService().CreateUIView(_ => { }));
        var orders = Orders(GateWorld.Shown()!.SceneObject);
        int lift = gateLowest - 300;
        Assert.Equal(new[] { 300, 303, 302, 303 }.Select(o => o + lift), orders);
    }

    [Fact]
    public void AMenuViewOpenedOverAGamesDimmedEndIsDrawnAboveTheDimmingLayer()
    {
        var dim = OnScreen("FanfareFader", 450);
        var view = new SceneObject("shareUIView");
        view.SetActive(false);
        view.AddComponent<ShareMenuStandardUIView>();
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(view.Transform, false);
        panel.AddComponent<SpriteRenderer>().SortingOrder = 99;
        var label = new SceneObject("label");
        label.Transform.SetParent(panel.Transform, false);
        label.AddComponent<TextMesh>().SortingOrder = 102;
        view.SetActive(true);
        gate.Host.Step();
        Assert.Equal(new[] { dim.SortingOrder + 1, dim.SortingOrder + 4 }, Orders(view));
    }
}
