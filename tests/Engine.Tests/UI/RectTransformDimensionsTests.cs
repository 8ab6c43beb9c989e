/*
 * Checks which rectangles are told that their computed size changed, in what order and how often.
 * The constructor builds a small hierarchy through Rect, which gives every rectangle a SizeLog
 * that writes its name and new size to a shared static log. Each test clears the log after its own
 * setup or relies on the constructor's clear, makes a change, and compares the whole log, so
 * missing, extra and misordered messages all fail.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>OnRectTransformDimensionsChange: sent to every rectangle whose computed size changed, once per change.</summary>
public class RectTransformDimensionsTests : IDisposable
{
    /// <summary>
    /// Static so that the nested behaviours, which the engine constructs, can write to it without a
    /// reference to the test object.
    /// </summary>
    private static readonly List<string> log = new();

    private sealed class SizeLog : Behaviour
    {
        /// <summary>
        /// Nothing here calls this private method; the engine finds it by name, so renaming it
        /// would silence the log.
        /// </summary>
        private void OnRectTransformDimensionsChange()
        {
            var size = ((RectTransform)Transform).Rect.Size;
            log.Add($"{Name}:{size.X}x{size.Y}");
        }
    }

    private readonly EngineTestHost host = new();
    private readonly RectTransform panel, fill, badge, other;

    // Panel (200 x 100, a root) holds Fill (stretched over it) which holds Badge (fixed 10 x 10);
    // Other is a second root of 50 x 40.
    public RectTransformDimensionsTests()
    {
        panel = Rect("Panel", null, new Vector2(200f, 100f));
        fill = Rect("Fill", panel, Vector2.Zero);
        // With a zero size delta, anchors from 0 to 1 make Fill exactly as large as Panel, 200 x
        // 100.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        badge = Rect("Badge", fill, new Vector2(10f, 10f));
        other = Rect("Other", null, new Vector2(50f, 40f));
        // Fill's anchors change after its SizeLog is attached, so setup itself can log; this keeps
        // those entries out of the tests.
        log.Clear();
    }

    public void Dispose() => host.Dispose();

    private static RectTransform Rect(string name, RectTransform? parent, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        if (parent is not null) rt.SetParent(parent, false);
        rt.SizeDelta = size;
        so.AddComponent<SizeLog>();
        return rt;
    }

    /// <summary>
    /// The first string picks a case in the switch, the second is the expected log joined by
    /// spaces, parents before children. An empty second string means nobody may be told. Badge has
    /// a fixed size, so it is absent even where Fill above it changes.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "panel size", "Panel:300x100 Fill:300x100" },
        new object[] { "panel size unchanged", "" },
        new object[] { "panel pivot", "" },
        new object[] { "panel moved", "" },
        new object[] { "fill anchor", "Fill:100x100" },
        new object[] { "fill anchors moved together", "" },
        new object[] { "fill offset", "Fill:190x100" },
        new object[] { "fill size along one axis", "Fill:200x30" },
        new object[] { "fill against an edge", "Fill:50x100" },
        new object[] { "badge size", "Badge:20x10" },
        new object[] { "fill to another parent", "Fill:50x40" },
        new object[] { "badge to another parent", "" },
        new object[] { "fill to a plain parent", "Fill:0x0" },
        new object[] { "inactive panel", "" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachRectangleWhoseSizeChangedHearsOnce(string change, string expected)
    {
        switch (change)
        {
            case "panel size": panel.SizeDelta = new Vector2(300f, 100f); break;
            case "panel size unchanged": panel.SizeDelta = new Vector2(200f, 100f); break;
            case "panel pivot": panel.Pivot = new Vector2(0f, 0f); break;
            case "panel moved": panel.AnchoredPosition = new Vector2(30f, 30f); break;
            // Fill now spans from 0.5 to 1 of Panel's 200 units, and its size delta is still zero,
            // so it is 100 wide.
            case "fill anchor": fill.AnchorMin = new Vector2(0.5f, 0f); break;
            case "fill anchors moved together":
                // Both anchors collapse to one point and the size delta makes up the span: same size.
                fill.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 0f, 200f);
                break;
            // Only the lower-left corner moves, by 10 units, so the width falls from 200 to 190.
            case "fill offset": fill.OffsetMin = new Vector2(10f, 0f); break;
            case "fill size along one axis": fill.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 30f); break;
            // The inset of 5 affects only the position; the width becomes 50 and the height stays
            // stretched at 100.
            case "fill against an edge": fill.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 5f, 50f); break;
            case "badge size": badge.SizeDelta = new Vector2(20f, 10f); break;
            case "fill to another parent": fill.SetParent(other, false); break;
            case "badge to another parent": badge.SetParent(other, false); break;
            // A plain Transform has no rectangle for the anchors to span, which leaves only the
            // zero size delta: 0x0.
            case "fill to a plain parent": fill.SetParent(new SceneObject("plain").Transform, false); break;
            case "inactive panel":
                // Deactivation has to come first, since resizing an active panel would log as in
                // the "panel size" case.
                panel.SceneObject.SetActive(false);
                panel.SizeDelta = new Vector2(300f, 100f);
                break;
            // Without this, a misspelt name in a row that expects an empty log would pass while
            // changing nothing.
            default: throw new ArgumentException(change);
        }
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void AReceiverThatResizesItselfIsToldOfThatChangeToo()
    {
        var so = new SceneObject("Grower");
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(panel, false);
        so.AddComponent<Grower>();
        log.Clear();
        rt.SizeDelta = new Vector2(20f, 20f);
        // The first message is logged at 20 before Grower doubles its width; the resize made
        // inside that handler must cause a second message, at 40.
        Assert.Equal(new[] { "Grower:20", "Grower:40" }, log);
    }

    // Doubles its width once on being told, as a layout helper might.
    private sealed class Grower : Behaviour
    {
        private bool grown;
        private void OnRectTransformDimensionsChange()
        {
            var rt = (RectTransform)Transform;
            log.Add($"Grower:{rt.Rect.Width}");
            // The check stands after the logging so that the second message is recorded, and
            // before the resize so that the doubling ends there.
            if (grown) return;
            grown = true;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X * 2f, rt.SizeDelta.Y);
        }
    }

    [Fact]
    public void AWindowResizeReachesAStretchedPanelOfAnOverlayCanvas()
    {
        var device = new NullGraphicsDevice(800, 600);
        Graphics.Device = device;
        var canvas = host.Add<Canvas>("Canvas");
        var stretched = Rect("Stretched", canvas.RectTransform, Vector2.Zero);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        // The first step lets the canvas take its 800 x 600 size, which would otherwise be logged
        // as a change in the step being measured.
        host.Step();
        log.Clear();
        host.Step();
        Assert.Empty(log);   // the canvas is driven every frame, but nothing changed
        device.SetScreenSize(1000, 600);
        host.Step();
        Assert.Equal(new[] { "Stretched:1000x600" }, log);
    }
}
