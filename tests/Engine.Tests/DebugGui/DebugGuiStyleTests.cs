/*
 * Checks how styles measure text, which style a widget ends up with, where aligned and wrapped
 * text is placed, and how tooltips are reported. The recorder measures text with a fixed character
 * cell, so the expected sizes can be worked out by hand. Measuring tests need a host but no pass;
 * widget tests register a drawer, run Step and read the style and rectangle of the recorded calls.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.DebugGui.Tests;

public class DebugGuiStyleTests
{
    private static RecordingDebugGui Recorder() => (RecordingDebugGui)DebugGui.Backend;

    /// <summary>
    /// Throws unless there is exactly one call of that kind. The recorder's list covers the latest
    /// pass, so it can be asked again after each step.
    /// </summary>
    private static DebugGuiCall Only(string kind) => Recorder().Calls.Single(c => c.Kind == kind);

    // The recorder's cell is 7 x 14 at the default font; a 28-pixel font doubles it.
    [Theory]
    [InlineData("abc", 0, 0, 0, false, 0f, 0f, 21f, 14f)]
    [InlineData("abc", 28, 0, 0, false, 0f, 0f, 42f, 28f)]
    [InlineData("abc", 0, 4, 3, false, 0f, 0f, 29f, 20f)]
    [InlineData("", 0, 4, 3, false, 0f, 0f, 8f, 20f)]
    [InlineData("abc", 0, 4, 3, false, 100f, 30f, 100f, 30f)]
    public void CalcSizeIsTheTextPlusPaddingUnlessTheSizeIsFixed(string text, int font, int padX, int padY, bool wrap,
        float fixedW, float fixedH, float w, float h)
    {
        // "abc" with padding 4 and 3 is 3 * 7 + 2 * 4 = 29 wide and 14 + 2 * 3 = 20 high. An empty
        // text still counts as one line, which gives 8 x 20. A fixed size replaces text and
        // padding together, and 0 means not fixed.
        using var host = new EngineTestHost();
        var style = new DebugGuiStyle("s") { FontSize = font, Padding = new RectOffset(padX, padX, padY, padY), WordWrap = wrap,
            FixedWidth = fixedW, FixedHeight = fixedH };
        Assert.Equal(new Vector2(w, h), style.CalcSize(text));
        // The tooltip text must not add to the size.
        Assert.Equal(style.CalcSize(text), style.CalcSize(new DebugGuiContent(text, "tip")));
    }

    [Theory]
    // 11 characters; at 7 a line "aaa bbb" fits, "ccc" wraps.
    [InlineData("aaa bbb ccc", true, 49f, 28f)]
    [InlineData("aaa bbb ccc", false, 49f, 14f)]
    // A word longer than the line is cut.
    [InlineData("abcdefghij", true, 28f, 42f)]
    [InlineData("ab\ncd ef", true, 28f, 42f)]
    public void CalcHeightWrapsAtTheWidthOnlyWithWordWrap(string text, bool wrap, float width, float height)
    {
        using var host = new EngineTestHost();
        // The rows give text sizes without padding, so 4 is added to the width and 2 to the height
        // below. At 28 a line holds 4 characters: "abcdefghij" becomes "abcd", "efgh", "ij", three
        // lines or 42. "cd ef" needs 35, so it wraps, and the line break before it makes three
        // lines again.
        var style = new DebugGuiStyle { WordWrap = wrap, Padding = new RectOffset(2, 2, 1, 1) };
        Assert.Equal(height + 2f, style.CalcHeight(text, width + 4f));
    }

    /// <summary>
    /// One bad value per case. NaN needs its own, since every comparison with it is false and a
    /// plain "less than zero" check would let it through.
    /// </summary>
    public static IEnumerable<object[]> BadValues() => new[]
    {
        new object[] { (Action<DebugGuiStyle>)(s => s.FontSize = -1) },
        new object[] { (Action<DebugGuiStyle>)(s => s.Padding = new RectOffset(0, -1, 0, 0)) },
        new object[] { (Action<DebugGuiStyle>)(s => s.Margin = new RectOffset(0, 0, -2, 0)) },
        new object[] { (Action<DebugGuiStyle>)(s => s.FixedWidth = float.NaN) },
        new object[] { (Action<DebugGuiStyle>)(s => s.FixedHeight = -3f) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ImpossibleStyleValuesAreRefused(Action<DebugGuiStyle> set)
    {
        var style = new DebugGuiStyle("s");
        Assert.Throws<ArgumentOutOfRangeException>(() => set(style));
    }

    /// <summary>
    /// Each row holds the recorded call kind, the name of the skin's style and a draw action, where
    /// null asks for the skin's style. Label, Button and Box have separate overloads for that;
    /// Toggle, TextField and Dropdown take the null itself.
    /// </summary>
    public static IEnumerable<object[]> Widgets() => new[]
    {
        new object[] { "Label", "label", (Action<DebugGuiStyle?>)(s => { if (s is null) DebugGui.Label("t"); else DebugGui.Label("t", s); }) },
        new object[] { "Button", "button", (Action<DebugGuiStyle?>)(s => { if (s is null) DebugGui.Button("t"); else DebugGui.Button("t", s); }) },
        new object[] { "Box", "box", (Action<DebugGuiStyle?>)(s => { if (s is null) DebugGui.Box("t", Vector2.Zero); else DebugGui.Box(new Rect(0, 0, 9, 9), "t", s); }) },
        new object[] { "Toggle", "toggle", (Action<DebugGuiStyle?>)(s => DebugGui.Toggle(false, new DebugGuiContent("t"), s)) },
        new object[] { "TextField", "textfield", (Action<DebugGuiStyle?>)(s => DebugGui.TextField("k", "t", false, s)) },
        new object[] { "Slider", "slider", (Action<DebugGuiStyle?>)(_ => DebugGui.HorizontalSlider(0f, 0f, 1f)) },
        new object[] { "Dropdown", "dropdown", (Action<DebugGuiStyle?>)(s => DebugGui.Dropdown("k", new[] { "t" }, 0, "", s)) },
    };

    [Theory]
    [MemberData(nameof(Widgets))]
    public void WidgetsUseTheSkinsStyleUnlessGivenOne(string kind, string skinStyle, Action<DebugGuiStyle?> draw)
    {
        using var host = new EngineTestHost();
        var own = new DebugGuiStyle("own");
        bool withOwn = false;
        // The flag is read when the drawer runs, so this one drawer serves both steps.
        DebugGui.AddDrawer(() => draw(withOwn ? own : null));
        host.Step();
        Assert.Equal(skinStyle, Only(kind).Style);
        if (kind == "Slider") return;   // sliders take no style of their own
        withOwn = true;
        host.Step();
        Assert.Equal("own", Only(kind).Style);
    }

    [Fact]
    public void ASkinChangeReachesPlainWidgetsAndCopiesOfASkinAreIndependent()
    {
        using var host = new EngineTestHost();
        var copy = new DebugGuiSkin(DebugGui.Skin);
        // The name is changed before the copy becomes the skin, so the check two lines down shows
        // that the skin in use does not share its styles with the copy.
        copy.Button.Name = "big";
        copy.Button.FixedWidth = 120f;
        Assert.Equal("button", DebugGui.Skin.Button.Name);
        DebugGui.Skin = copy;
        DebugGui.AddDrawer(() => DebugGui.Button("Go"));
        host.Step();
        var call = Only("Button");
        // Without a fixed height the rectangle goes out with height 0; the width is the style's
        // fixed 120.
        Assert.Equal(("big", 120f, 0f), (call.Style, call.Rect.Width, call.Rect.Height));
        // Find goes by the style's present name, whatever the case of its letters.
        Assert.Same(copy.Button, DebugGui.Skin.Find("BIG"));
        Assert.Throws<ArgumentNullException>(() => DebugGui.Skin = null!);
        Assert.Throws<ArgumentNullException>(() => copy.Label = null!);
    }

    /// <summary>
    /// Padding leaves 96 x 28 inside the rectangle, starting at (12, 21). Centred text starts at 12
    /// + (96 - 21) / 2 = 49.5 and 21 + (28 - 14) / 2 = 28. At the lower right it starts at 110 - 2
    /// - 21 = 87 and 50 - 1 - 14 = 35.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 12f, 21f)]
    [InlineData(TextAnchor.MiddleCenter, 49.5f, 28f)]
    [InlineData(TextAnchor.LowerRight, 87f, 35f)]
    public void ALabelInARectangleIsPlacedByAlignmentAndPadding(TextAnchor alignment, float x, float y)
    {
        using var host = new EngineTestHost();
        var style = new DebugGuiStyle("aligned") { Alignment = alignment, Padding = new RectOffset(2, 2, 1, 1) };
        // "abc" is 21 x 14 inside (10, 20, 100, 30).
        DebugGui.AddDrawer(() => DebugGui.Label(new Rect(10, 20, 100, 30), "abc", style));
        host.Step();
        Assert.Equal(new Vector2(x, y), Only("Cursor").Rect.Position);
    }

    [Fact]
    public void AWrappingLabelWrapsAtItsRectangleOrTheWindowsEdgeAndABoxFitsItsTextWithPadding()
    {
        using var host = new EngineTestHost();
        var wrap = new DebugGuiStyle("wrap") { WordWrap = true, Padding = new RectOffset(5, 5, 0, 0) };
        DebugGui.AddDrawer(() =>
        {
            DebugGui.Label(new Rect(0, 0, 80, 40), "long text", wrap);
            DebugGui.Label("long text", wrap);
            DebugGui.Label("plain");
            DebugGui.Box("abc", Vector2.Zero);
        });
        host.Step();
        var labels = Recorder().Calls.Where(c => c.Kind == "Label").Select(c => c.Rect.Width).ToArray();
        // The recorded width is where the text wraps: 80 less 2 * 5 of padding is 70, -1 stands
        // for the window's edge and 0 for no wrapping.
        Assert.Equal(new[] { 70f, -1f, 0f }, labels);
        // A size of zero lets the box fit its text: 21 x 14, plus 8 each way from the skin's box
        // style.
        Assert.Equal(new Vector2(29f, 22f), Only("Box").Rect.Size);
    }

    [Fact]
    public void TheTooltipOfTheHoveredWidgetIsReportedAndShownWhenAsked()
    {
        using var host = new EngineTestHost();
        var seenInPass = new List<string>();
        DebugGui.AddDrawer(() =>
        {
            DebugGui.Button(new DebugGuiContent("Save", "writes the file"));
            DebugGui.Label(new DebugGuiContent("Size", "in bytes"));
            DebugGui.Button("Plain");
            // Read after the widgets, as the tooltip belongs to a widget drawn earlier in the same
            // pass.
            seenInPass.Add(DebugGui.Tooltip);
        });
        var r = Recorder();
        host.Step();
        // The recorder finds the hovered widget by its text, not by a position.
        r.Hovered = "Size";
        host.Step();
        r.Hovered = "Plain";
        host.Step();
        // Hovering a widget without a tooltip gives an empty string again, so the text of the pass
        // before does not linger.
        Assert.Equal(new[] { "", "in bytes", "" }, seenInPass);
        Assert.DoesNotContain(r.Calls, c => c.Kind == "Tooltip");

        r.Hovered = "Save";
        DebugGui.ShowTooltips = true;
        host.Step();
        Assert.Equal("writes the file", DebugGui.Tooltip);
        var shown = Only("Tooltip");
        Assert.Equal(("writes the file", r.LastInput.MousePosition), (shown.Text, shown.Rect.Position));
        // It has to be the last call of the pass, so that nothing is drawn over it.
        Assert.Equal("Tooltip", r.Calls[^1].Kind);
    }
}
