/*
 * Drives toggles, toggle groups and sliders with scripted pointer input and checks their state,
 * their events and the graphics they control. The constructor sets up what a click needs: a canvas
 * with a raycaster, and an event system. Add places a widget at given pixels, Tap or a scripted
 * drag plays the input over the following host steps, and the assertions read the result. The last
 * slider test sets values directly, without a pointer.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Toggles (alone and in groups) and sliders driven by the pointer.</summary>
public class WidgetTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Canvas canvas;

    public WidgetTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        canvas = host.Add<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        host.Add<EventSystem>("Events");
    }

    public void Dispose() => host.Dispose();

    private T Add<T>(string name, Rect pixels, Transform? parent = null) where T : Component, new()
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(parent ?? canvas.Transform, false);
        // With anchors and pivot at zero, the position is the offset between the lower corners of
        // parent and widget, so under the canvas the Rect reads as screen pixels.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = pixels.Size;
        rt.AnchoredPosition = pixels.Position;
        so.AddComponent<Image>();
        // The Image added above gives the widget something for the pointer to hit. When T is
        // Image, that one is returned instead of adding a second.
        return typeof(T) == typeof(Image) ? (T)(Component)so.GetComponent<Image>()! : so.AddComponent<T>();
    }

    private void Tap(Vector2 p)
    {
        // Hold only scripts the pointer from the next frame on; the press and release that make
        // the click happen during the steps that follow.
        host.Script.Hold(p, host.NextFrame, 2);
        host.Step(4);
    }

    [Fact]
    public void AToggleFlipsOnClickTellsItsListenersAndShowsItsMark()
    {
        var toggle = Add<Toggle>("Toggle", new Rect(0f, 0f, 50f, 50f));
        var mark = Add<Image>("Mark", new Rect(0f, 0f, 50f, 50f), toggle.Transform);
        // The mark covers the whole toggle, so it is taken out of raycasts and the pointer meets
        // the toggle's own image.
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        Tap(new Vector2(25f, 25f));
        // A new toggle is on, so the first tap turns it off.
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, mark.Tint.A);
        Tap(new Vector2(25f, 25f));
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, mark.Tint.A);
        toggle.SetIsOnWithoutNotify(false);
        // The silent change to false is missing from the list: only the two taps were reported.
        Assert.Equal(new[] { false, true }, heard);
    }

    [Theory]
    [InlineData(false, true)]   // the last one on stays on
    [InlineData(true, false)]   // switching off allowed
    public void AToggleGroupKeepsOneOn(bool allowOff, bool lastStaysOn)
    {
        var group = host.Add<ToggleGroup>("Group");
        group.AllowSwitchOff = allowOff;
        var a = Add<Toggle>("A", new Rect(0f, 0f, 50f, 50f));
        var b = Add<Toggle>("B", new Rect(100f, 0f, 50f, 50f));
        // New toggles start on, so A is switched off before joining; the group then begins with B
        // alone on.
        a.IsOn = false;
        b.IsOn = true;
        a.Group = group;
        b.Group = group;
        Tap(new Vector2(25f, 25f));
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
        // The second tap hits the toggle that is already on: it stays on unless the group allows
        // switching off.
        Tap(new Vector2(25f, 25f));
        Assert.Equal(lastStaysOn, a.IsOn);
        Assert.Equal(lastStaysOn, group.AnyTogglesOn());
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 50f, 25f, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, false, 50f, 25f, 7.5f)]
    [InlineData(SliderDirection.LeftToRight, true, 66f, 25f, 3f)]
    [InlineData(SliderDirection.BottomToTop, false, 10f, 40f, 8f)]
    [InlineData(SliderDirection.LeftToRight, false, -500f, 25f, 0f)]
    public void ASliderTakesTheValueUnderThePointer(SliderDirection direction, bool whole, float x, float y, float expected)
    {
        // The track is 200 x 50 from (0, 0); the value runs 0..10 (the vertical one over 50 pixels).
        var slider = Add<Slider>("Slider", new Rect(0f, 0f, 200f, 50f));
        slider.MaxValue = 10f;
        slider.Direction = direction;
        slider.WholeNumbers = whole;
        // -1 lies outside 0..10, so a matching value proves that the event was raised.
        float heard = -1f;
        slider.OnValueChanged.AddListener(v => heard = v);
        // The value is the pointer's share of the track times 10: 50 / 200 gives 2.5, or 7.5 from
        // the right; 66 / 200 gives 3.3, rounded to 3; 40 / 50 upwards gives 8. The row at -500
        // must press inside the track, at 50, before dragging out, and ends clamped to 0.
        host.Script.Drag(new Vector2(x < 0f ? 50f : x, y), new Vector2(x, y), host.NextFrame, 1);
        host.Step(4);
        Assert.Equal(expected, slider.Value, 3);
        if (expected != 0f) Assert.Equal(expected, heard, 3);
    }

    [Fact]
    public void ASliderMovesItsFillAndHandleAnchors()
    {
        var slider = Add<Slider>("Slider", new Rect(0f, 0f, 200f, 50f));
        var fill = Add<Image>("Fill", new Rect(0f, 0f, 0f, 0f), slider.Transform).RectTransform;
        var handle = Add<Image>("Handle", new Rect(0f, 0f, 10f, 10f), slider.Transform).RectTransform;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 10f;
        slider.MaxValue = 20f;
        // The range is set before the value because the setter clamps to it, as 99 becoming 20
        // shows below.
        slider.Value = 12.5f;
        // (12.5 - 10) / (20 - 10) = 0.25. The fill ends at that share of the width and the
        // handle's anchor sits on it.
        Assert.Equal(0.25f, slider.NormalizedValue, 4);
        Assert.Equal(new Vector2(0.25f, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0f), handle.AnchorMin);
        slider.Value = 99f;
        Assert.Equal(20f, slider.Value);
    }
}
