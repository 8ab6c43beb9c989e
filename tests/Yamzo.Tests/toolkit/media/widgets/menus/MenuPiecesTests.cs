/*
 * Tests the parts menus and dialogs are built from: loading a menu by its design name, menu
 * events, fitting a dialog to a camera, answer buttons, brand styles and text groups. The menu
 * tests write small templates into the world's content folder and show them through a test menu
 * that records its initialization. The dialog tests need no application state, so they build plain
 * objects, call the components directly or step the host once, and read transforms and materials
 * back.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.Core;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.Utilities.Gui.UI;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Shared.Tests;

/// <summary>The view component of the test menu.</summary>
public sealed class ContactView : Behaviour
{
}

/// <summary>
/// Opens the protected side of the menu base to the tests: it supplies the template path, exposes
/// the view found in the copy and notes the designs that were initialized.
/// </summary>
public sealed class ContactMenu : CustomizableMenu<ContactView>
{
    public readonly List<string> Initialized = new();

    /// <summary>
    /// The design is added to this in lower case and in brackets, so Standard leads to
    /// "UI/contactUsUIView (standard)".
    /// </summary>
    protected override string BaseTemplatePath => "UI/contactUsUIView";

    public ContactView? Shown => View;

    protected override void Initialize(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        Initialized.Add(design);
        // Reports success at once, so a test can count the callback straight after Show, without
        // stepping the host.
        success?.Invoke(MenuEventArgs.Empty);
    }
}

public sealed class MenuPiecesTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public MenuPiecesTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        // The view sits on a child named Panel rather than on the root, so finding it takes a
        // search below the top of the copy.
        world.Content.Write("Resources/UI/contactUsUIView (standard).template.yaml",
            "name: contact\nchildren:\n  - name: Panel\n    components:\n      - type: ContactView\n");
        world.Content.Write("Resources/UI/contactUsUIView (bare).template.yaml", "name: bare\n");
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void ADesignShowsItsTemplateUnderTheInterfaceContainer()
    {
        var menu = new ContactMenu();
        int succeeded = 0;
        Assert.True(menu.Show("Standard", _ => succeeded++, null));
        Assert.Equal("UI/contactUsUIView (standard)", menu.TemplatePath("Standard"));
        var view = menu.Shown!;
        // The view is on Panel, so its parent is the root of the template's copy, the object
        // placed in the container.
        var copy = view.Transform.Parent!;
        Assert.Same(world.App!.uiContainer!.Transform, copy.Parent);
        Assert.Equal(new Vector3(0f, 0f, -2f), copy.LocalPosition);
        Assert.Equal(new[] { "Standard" }, menu.Initialized);
        Assert.Equal(1, succeeded);
    }

    [Theory]
    [InlineData("Missing")]   // no template
    [InlineData("Bare")]      // a template without the view: its copy is removed again
    public void ADesignThatCannotShowReturnsFalseAndLeavesNothing(string design)
    {
        var menu = new ContactMenu();
        Assert.False(menu.Show(design, null, null));
        // Destroyed objects leave at a frame's end, so the step is needed before the container's
        // children are counted.
        world.Host.Step();
        // Initialize must not run when there is no view to set up, so nothing was recorded for the
        // design.
        Assert.Empty(menu.Initialized);
        Assert.Equal(0, world.App!.uiContainer!.Transform.ChildCount);
    }

    [Fact]
    public void MenuEventsReachTheirHandlers()
    {
        var seen = new List<string>();
        // The closed handler comes first in the constructor, yet success is fired first below. The
        // order seen therefore proves that each event reaches its own handler.
        var events = new MenuEvents<MenuEventArgs>(_ => seen.Add("closed"), _ => seen.Add("succeed"));
        events.FireSucceed(MenuEventArgs.Empty);
        events.FireClosed(MenuEventArgs.Empty);
        new MenuEvents<MenuEventArgs>().FireClosed(MenuEventArgs.Empty); // nobody listening
        Assert.Equal(new[] { "succeed", "closed" }, seen);
    }
}

public sealed class DialogFittingOptionsTests : IDisposable
{
    private readonly WidgetWorld world = new(withState: false);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1.5f, 1000f, 600f, 1.5f * 2f * 3f / 1000f)]  // narrower than the frame: fit the width
    [InlineData(2f, 1000f, 600f, 2f * 3f / 600f)]           // wider: fit the height
    public void ADialogScalesToTheCameraAndSitsBeyondTheNearPlane(float aspect, float w, float h, float scale)
    {
        // The camera's aspect follows the device, which is 900 by 600 in the first case and 1200
        // by 600 in the second.
        Graphics.Device = new NullGraphicsDevice((int)(aspect * 600), 600);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3f;
        cam.NearClipPlane = 0.3f;
        cam.Transform.Position = new Vector3(1f, 2f, -10f);
        var parent = new SceneObject("parent");
        var root = new SceneObject("dialog");
        root.Transform.SetParent(parent.Transform, false);
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        // The view is 6 units high and 6 times the aspect wide, and the smaller ratio wins. At 1.5
        // the width gives 9 / 1000 = 0.009 against 0.01 for the height; at 2 the height's 0.01
        // beats 0.012.
        var fit = new DialogFittingOptions { FrameRect = new Rect(-w / 2f, -h / 2f, w, h), ZOffset = 1f };
        fit.Initialize(root.Transform, cam);

        fit.Update2D();  // keeps its depth
        Assert.Equal(scale, root.Transform.LocalScale.X, 5);
        Assert.Equal(5f, root.Transform.Position.Z, 4);
        Assert.Same(parent.Transform, root.Transform.Parent);
        // Measured from the camera's x of 1: half the scaled frame is 0.009 * 500 = 4.5 in the
        // first case, which puts the root at 5.5.
        Assert.Equal(1f + scale * w / 2f, root.Transform.Position.X, 3);

        fit.Update(0.5f, false);
        // Unlike Update2D this sets the depth: camera z plus near plane plus ZOffset, less the
        // first argument, so -10 + 0.3 + 1 - 0.5 = -9.2.
        Assert.Equal(-10f + 0.3f + 1f - 0.5f, root.Transform.Position.Z, 4);
    }
}

public sealed class DialogPiecesTests : IDisposable
{
    private readonly WidgetWorld world = new(withState: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts actions instead of running one, so the tests can tell a completed press from a
    /// cancelled one.
    /// </summary>
    private sealed class Answer : BaseSelectedButtonWidget
    {
        public int Actions;
        protected override void DoAction() => Actions++;
    }

    [Fact]
    public void AnAnswerPressedAndDraggedAwayReturnsToItsColourAndRunsNothing()
    {
        var so = new SceneObject("answer");
        var renderer = so.AddComponent<SpriteRenderer>();
        // A colour other than plain white shows that the button goes back to the colour it had,
        // not to a fixed default.
        renderer.Material.SetColor("_Color", new Color(1f, 0.9f, 0.8f, 1f));
        var answer = so.AddComponent<Answer>();
        answer.OnMouseDownMT();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), renderer.Material.GetColor("_Color"));
        answer.OnMouseExitMT();
        // The release arrives after the pointer has left. Leaving has already cancelled the press,
        // so no action may follow.
        answer.OnMouseUpAsButtonMT();
        Assert.Equal(new Color(1f, 0.9f, 0.8f, 1f), renderer.Material.GetColor("_Color"));
        Assert.Equal(0, answer.Actions);
        // A cancelled press must not block the next one, so a full press on the same button still
        // runs its action once.
        answer.OnMouseDownMT();
        answer.OnMouseUpAsButtonMT();
        Assert.Equal(1, answer.Actions);
        Assert.Equal(new Color(1f, 0.9f, 0.8f, 1f), renderer.Material.GetColor("_Color"));
    }

    [Fact]
    public void TheMakersStyleRoundsTheBodyAndAnUnknownBrandIsRefused()
    {
        var dialog = new SceneObject("dialog");
        var switcher = dialog.AddComponent<UniversalBrandStyleSwitcher>();
        var body = new SceneObject("body");
        body.Transform.SetParent(dialog.Transform, false);
        var shape = body.AddComponent<RoundRectMesh>();
        // Radius, border and shadow start at values that differ from the style's, so the checks
        // below cannot pass unless SetStyle changes them.
        shape.roundRect = new RoundRect { borderRadius = 20f, borderSize = 4f, shadowPosition = new Vector2(3f, -3f) };
        switcher.Body = body.Transform;
        switcher.SetStyle(VorlinAppBrand.TIKOVESK);
        Assert.Equal(110f, shape.roundRect.borderRadius);
        Assert.Equal(0f, shape.roundRect.borderSize);
        Assert.Equal(Vector2.Zero, shape.roundRect.shadowPosition);
        Assert.Equal(new Vector2(50f, 50f), shape.size);
        // The cast makes a value the switcher has no style for; it must throw and name the
        // argument rather than keep the old style silently.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => switcher.SetStyle((VorlinAppBrand)7));
        Assert.Equal("brand", e.ParamName);
    }

    [Fact]
    public void AGroupOfTextsEndsAtTheSizeOfItsSmallest()
    {
        var texts = new List<TextMesh>();
        var objects = new List<SceneObject?>();
        foreach (var size in new[] { 40f, 36f, 52f })
        {
            var so = new SceneObject("text " + size);
            var text = so.AddComponent<TextMesh>();
            text.Text = "Ab";
            text.FontSize = size;
            // The same high limit on each text, so a final limit of 36 can only come from the
            // group.
            text.FontSizeMax = 72f;
            texts.Add(text);
            objects.Add(so);
        }
        objects.Add(null);                 // a missing object is skipped
        objects.Add(new SceneObject("no text"));
        // The list is assigned before the first step, in which the group reads it and adapts the
        // texts.
        new SceneObject("group").AddComponent<UniversalTextAdaptiveSize>().TextObjects = objects.ToArray();
        world.Host.Step();
        // The limit drops from 72 to 36, the smallest of 40, 36 and 52, while the null entry and
        // the object without text take no part.
        Assert.All(texts, t => Assert.Equal(36f, t.FontSizeMax));
    }
}
