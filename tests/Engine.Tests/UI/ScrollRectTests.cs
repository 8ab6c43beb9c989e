using System;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Dragging content inside a viewport: following the pointer, clamping, springing back, inertia, normalised position.</summary>
public class ScrollRectTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public ScrollRectTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        var canvas = host.Add<Canvas>("Canvas");
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        host.Add<EventSystem>("Events");
        // A 100 x 100 viewport at (0, 0) with a 100 x 400 list hanging from its top edge.
        var view = new SceneObject("View");
        var vrt = (RectTransform)view.AddComponent(typeof(RectTransform));
        vrt.SetParent(canvas.Transform, false);
        vrt.AnchorMin = vrt.AnchorMax = vrt.Pivot = Vector2.Zero;
        vrt.SizeDelta = new Vector2(100f, 100f);
        view.AddComponent<Image>();
        scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var list = new SceneObject("Content");
        content = (RectTransform)list.AddComponent(typeof(RectTransform));
        content.SetParent(vrt, false);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 400f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Inertia = false;
    }

    public void Dispose() => host.Dispose();

    // Press at (50, y0), move to (50, y1) over five frames, release; the drag starts after the first 10 pixels.
    private void DragBy(float y0, float y1)
    {
        host.Script.Drag(new Vector2(50f, y0), new Vector2(50f, y1), host.NextFrame, 5);
        host.Step(7);
    }

    [Theory]
    [InlineData(MovementType.Clamped, 50f, 100f, 40f)]      // 40 of the 50 pixels move the content (the first 10 start the drag)
    [InlineData(MovementType.Clamped, 0f, 600f, 300f)]      // stopped where the list's bottom meets the view's
    [InlineData(MovementType.Clamped, 90f, 10f, 0f)]        // cannot pull the top down
    [InlineData(MovementType.Unrestricted, 90f, 10f, -70f)]   // 70 of the 80: the drag starts where the pointer passed 10 pixels
    public void DraggingMovesTheContentWithinItsBounds(MovementType movement, float y0, float y1, float expected)
    {
        scroll.MovementType = movement;
        DragBy(y0, y1);
        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
        Assert.False(scroll.IsDragging);
    }

    /// <summary>The same drag seen by few frames (a quick flick, slow frames) moves the content as far as seen by many:
    /// the drag starts where the pointer passed the threshold, wherever the frame found it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(25)]
    public void ADragMovesTheContentAlikeHoweverFewFramesSeeIt(int frames)
    {
        scroll.MovementType = MovementType.Clamped;
        host.Script.Drag(new Vector2(50f, 50f), new Vector2(50f, 100f), host.NextFrame, frames);
        host.Step(frames + 2);
        Assert.Equal(40f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ElasticContentStretchesLessThanThePointerAndSpringsBack()
    {
        scroll.MovementType = MovementType.Elastic;
        host.Script.Drag(new Vector2(50f, 90f), new Vector2(50f, 10f), host.NextFrame, 5);
        host.Step(6);
        float stretched = content.AnchoredPosition.Y;
        Assert.True(stretched < 0f && stretched > -64f, $"stretched to {stretched}");
        host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void InertiaKeepsTheContentGoingAfterReleaseAndThenStops()
    {
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = true;
        DragBy(20f, 80f);
        float released = content.AnchoredPosition.Y;
        host.Step(10);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > released + 1f, $"{later} after {released}");
        host.Step(600);
        float settled = content.AnchoredPosition.Y;
        host.Step(10);
        Assert.Equal(settled, content.AnchoredPosition.Y);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 300f)]
    [InlineData(0.5f, 150f)]
    public void NormalizedPositionPlacesTheContent(float normalized, float anchoredY)
    {
        Vector2? heard = null;
        scroll.OnValueChanged.AddListener(v => heard = v);
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(anchoredY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
        if (anchoredY != 0f) Assert.Equal(normalized, heard!.Value.Y, 3);
    }
}
