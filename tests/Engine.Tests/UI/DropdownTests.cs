/*
 * Drives a Dropdown with scripted mouse input and checks its expansion, value, caption and change
 * events. The constructor builds canvas, raycaster, event system, dropdown and template, then runs
 * one frame, so each test starts from a closed list showing the first option. Tap feeds a press
 * through the event system, and heard collects the values raised by OnValueChanged. Dispose tears
 * the host down after each test.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>A drop-down opened by a click: one item per option from its template, chosen by a click, closed by a click elsewhere.</summary>
public class DropdownTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Dropdown dropdown;
    private readonly UIText caption;
    private readonly List<int> heard = new();

    public DropdownTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var canvas = host.Add<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        host.Add<EventSystem>("Events");
        // The drop-down at 100..300 x 500..540; its template hangs below it, items 40 tall.
        var root = Box("Dropdown", canvas.Transform, new Rect(100f, 500f, 200f, 40f));
        root.SceneObject.AddComponent<Image>();
        dropdown = root.SceneObject.AddComponent<Dropdown>();
        caption = Box("Caption", root, new Rect(0f, 0f, 200f, 40f)).SceneObject.AddComponent<UIText>();
        caption.RaycastTarget = false;
        // Positions add up from the parent's lower-left corner: the template covers y 300..500 on
        // screen, and its item at 160 covers 460..500.
        var template = Box("Template", root, new Rect(0f, -200f, 200f, 200f));
        template.SceneObject.AddComponent<Image>();
        var item = Box("Item", template, new Rect(0f, 160f, 200f, 40f));
        item.SceneObject.AddComponent<Image>();
        item.SceneObject.AddComponent<Toggle>();
        Box("Label", item, new Rect(0f, 0f, 200f, 40f)).SceneObject.AddComponent<UIText>().RaycastTarget = false;
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "Red", "Green", "Blue" });
        // Subscribed after the options are added, so heard holds only what is raised from here on.
        dropdown.OnValueChanged.AddListener(heard.Add);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static RectTransform Box(string name, Transform parent, Rect r)
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(parent, false);
        // Anchors and pivot at zero make r.Position the offset of the box's lower-left corner from
        // its parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = r.Size;
        rt.AnchoredPosition = r.Position;
        return rt;
    }

    private void Tap(float x, float y)
    {
        // The press lasts two frames and four are run, so the release has been handled when Tap
        // returns.
        host.Script.Hold(new Vector2(x, y), host.NextFrame, 2);
        host.Step(4);
    }

    [Fact]
    public void ClickingOpensAListOfTheOptionsAndClickingOneChoosesIt()
    {
        Assert.Equal("Red", caption.Text);
        Assert.False(dropdown.Template!.SceneObject.ActiveSelf);
        Tap(200f, 520f);
        Assert.True(dropdown.IsExpanded);
        var listed = SceneObject.Find("Canvas/Dropdown List");
        Assert.NotNull(listed);
        var labels = listed!.GetComponentsInChildren<UIText>();
        Assert.Equal(new[] { "Red", "Green", "Blue" }, labels.ConvertAll(l => l.Text));
        // Items stack down from the top of the list (Red at 460..500): Blue is the third, at 380..420.
        Tap(200f, 400f);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Blue", caption.Text);
        Assert.Equal(new[] { 2 }, heard);
        Assert.Null(SceneObject.Find("Canvas/Dropdown List"));
    }

    [Fact]
    public void AClickOutsideTheListClosesItWithoutAChoice()
    {
        Tap(200f, 520f);
        Assert.True(dropdown.IsExpanded);
        // This point is off both the dropdown (100..300 x 500..540) and the list hanging below it.
        Tap(700f, 100f);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(heard);
        Tap(200f, 520f);   // and it opens again
        Assert.True(dropdown.IsExpanded);
    }

    [Fact]
    public void ValuesAreKeptWithinTheOptions()
    {
        // With three options 7 becomes 2 and is announced; -3 then becomes 0 silently, which is
        // why heard still holds only the 2.
        dropdown.Value = 7;
        Assert.Equal(2, dropdown.Value);
        dropdown.SetValueWithoutNotify(-3);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(new[] { 2 }, heard);
        dropdown.ClearOptions();
        Assert.Equal("", caption.Text);
    }
}
