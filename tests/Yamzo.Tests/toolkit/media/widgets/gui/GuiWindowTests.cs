/*
 * Tests the debug window, the grid and text helpers, and the rectangle splitter of the debug GUI.
 * Windows and grids are registered as drawers, drawn by stepping the host, and observed through a
 * recording backend or their own state. Pointer input is scripted in screen pixels with the origin
 * at the lower left, while windows use scaled GUI units from the top left, so the helpers convert
 * between the two. The backend, the scale exponent and the centring switch are static and are put
 * back after use. The splitter tests are plain arithmetic and need no host.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.DebugGui;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.Gui.Utilities.Tests;

public sealed class GuiWindowTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly RecordingDebugGui gui = new();
    private readonly GuiWindow window;

    public GuiWindowTests()
    {
        // The 800 by 600 device fixes the screen size that the pointer conversion and the centring
        // test count on.
        Graphics.Device = new NullGraphicsDevice(800, 600);
        DebugGui.Backend = gui;
        window = new GuiWindow(w => DebugGui.Label("body"), null) { windowRect = new Rect(20f, 20f, 300f, 200f) };
        window.Show();
        // Draw runs only as a registered drawer, so nothing happens to the window until the host
        // steps.
        DebugGui.AddDrawer(window.Draw);
    }

    public void Dispose()
    {
        // A second delegate made from window.Draw equals the first, having the same target and
        // method, so it matches the one registered in the constructor.
        DebugGui.RemoveDrawer(window.Draw);
        DebugGui.Backend = new RecordingDebugGui();
        // The exponent is static and would otherwise carry the scale test's value into later
        // tests.
        GuiWindow.ScaleExponent = 0f;
        host.Dispose();
    }

    private static float S => GuiWindow.ScaleFactor;

    /// <summary>The screen point (lower-left origin) of a point given in the window's GUI units from its top-left.</summary>
    private Vector2 Screen(Vector2 local)
    {
        // Scaling comes before the flip, because the screen height is in pixels. At scale 1 the
        // handle at (296, 196) becomes (316, 216) from the top left, then (316, 384) from the
        // lower left.
        var gui = (window.windowRect.Position + local) * S;
        return new Vector2(gui.X, Engine.Screen.Height - gui.Y);
    }

    /// <summary>
    /// Four units inside the lower right corner, worked out from the current size, so it still hits
    /// the handle after an earlier resize.
    /// </summary>
    private Vector2 HandlePoint => new(window.windowRect.Width - 4f, window.windowRect.Height - 4f);

    /// <summary>Presses at a window point and drags by a GUI-unit offset, released after the move.</summary>
    private void Drag(Vector2 local, Vector2 by, int frames = 6)
    {
        host.Step();
        var from = Screen(local);
        // The y offset changes sign because GUI units grow downwards and screen points upwards.
        host.Script.Drag(from, from + new Vector2(by.X, -by.Y) * S, host.NextFrame, frames);
        // Two frames beyond the move let the release arrive and be handled before a test looks at
        // the window.
        host.Step(frames + 2);
    }

    [Fact]
    public void AResizeFollowsThePointerButNeverGoesBelowTheSmallestSize()
    {
        Drag(HandlePoint, new Vector2(50f, 40f));
        Assert.Equal(350f, window.windowRect.Width, 0);
        Assert.Equal(240f, window.windowRect.Height, 0);
        // From 350 by 240 this asks for 50 by 80, so both sides stop at 96. The pointer ends near
        // (46, 76), outside the close zone, and the window stays open.
        Drag(HandlePoint, new Vector2(-300f, -160f));
        Assert.Equal(new Vector2(96f, 96f), window.windowRect.Size);
        Assert.True(window.is_visible);
        Assert.Equal(new Vector2(20f, 20f), window.windowRect.Position);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ReleasingAResizeNearTheCloseZoneHidesTheWindowUnlessItClosesByHand(bool manualClose, bool staysOpen)
    {
        window.manualClose = manualClose;
        var attempts = new List<bool>();
        // Reads the flag while the drag is running, because a look after the release could miss a
        // value that was set only for a time.
        DebugGui.AddDrawer(() => attempts.Add(window.attemptToClose));
        // The handle at (296, 196) moves by (-288, -188) and is let go at (8, 8), close to the
        // window's top left corner.
        Drag(HandlePoint, new Vector2(12f - 300f, 12f - 200f));
        Assert.Equal(staysOpen, window.is_visible);
        Assert.Contains(true, attempts);
        // Closing this way discards the resize, so the window keeps the size it had before the
        // drag.
        if (!manualClose) Assert.Equal(new Vector2(300f, 200f), window.windowRect.Size);
    }

    [Fact]
    public void DraggingAFreeSpotMovesTheWindowAndAControlDoesNotStartADrag()
    {
        Drag(new Vector2(150f, 100f), new Vector2(30f, 20f));
        Assert.Equal(50f, window.windowRect.X, 0);
        Assert.Equal(40f, window.windowRect.Y, 0);

        // A press that a control of the body takes leaves the window where it is.
        int clicks = 0;
        var withButton = new GuiWindow(w => { if (DebugGui.Button("press me")) clicks++; }, null) { windowRect = new Rect(20f, 20f, 300f, 200f) };
        // Both windows have the same rectangle, so the first is taken out to leave the press to
        // the second.
        DebugGui.RemoveDrawer(window.Draw);
        withButton.Show();
        DebugGui.AddDrawer(withButton.Draw);
        host.Step();
        // Measured from the screen's corner rather than the window's, which puts the press at
        // (130, 80) inside the window.
        var from = new Vector2(150f * S, Engine.Screen.Height - 100f * S);
        gui.Click("press me");
        host.Script.Drag(from, from + new Vector2(60f, -40f), host.NextFrame, 6);
        host.Step(8);
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(20f, 20f), withButton.windowRect.Position);
        DebugGui.RemoveDrawer(withButton.Draw);
        // Puts the fixture's window back, so that Dispose finds the drawer it removes.
        DebugGui.AddDrawer(window.Draw);
    }

    [Fact]
    public void AChangedScaleKeepsTheWindowsPhysicalPlaceAndSize()
    {
        // Draws once at the old scale, so the window has a state that the change of scale must
        // convert.
        host.Step();
        float before = S;
        GuiWindow.ScaleExponent = 1f;
        host.Step();
        float ratio = before / S;
        Assert.Equal(0.5f, ratio, 3);
        // The factor doubles, so the GUI units halve: 20 becomes 10 and 300 by 200 becomes 150 by
        // 100, which covers the same pixels.
        Assert.Equal(new Rect(10f, 10f, 150f, 100f), Rounded(window.windowRect));
        // Values above the range are cut to 1 by the setter, with no frame needed.
        GuiWindow.ScaleExponent = 5f;
        Assert.Equal(1f, GuiWindow.ScaleExponent);
    }

    [Fact]
    public void AHiddenWindowDrawsNothingAndCentringOnShowPlacesItMidScreen()
    {
        window.Hide();
        host.Step();
        Assert.DoesNotContain(gui.Calls, c => c.Kind == "Window");
        GuiWindow.CenterOnShow = true;
        // The switch is static, so the finally block resets it even when Show throws.
        try { window.Show(); }
        finally { GuiWindow.CenterOnShow = false; }
        // Checked before the next step, so Show itself must place the window. At scale 1 this is
        // (800 - 300) / 2 = 250 across and 200 down.
        Assert.Equal((800f / S - 300f) * 0.5f, window.windowRect.X, 3);
        Assert.Equal((600f / S - 200f) * 0.5f, window.windowRect.Y, 3);
        host.Step();
        Assert.Contains(gui.Calls, c => c.Kind == "Window");
    }

    /// <summary>
    /// Rect comparison is exact, so this takes off the small float error that rescaling can leave.
    /// </summary>
    private static Rect Rounded(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}

public sealed class GuiHelperTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly RecordingDebugGui gui = new();

    public GuiHelperTests() => DebugGui.Backend = gui;

    public void Dispose()
    {
        DebugGui.Backend = new RecordingDebugGui();
        host.Dispose();
    }

    private List<int> VisibleRows(Vector2 scroll, int rows)
    {
        var seen = new List<int>();
        // The cell starts 2 units down and is 18 high, which gives a row pitch of 20. The callback
        // notes rows in the order they are drawn, so repeated or swapped rows would show up too.
        void Draw() => GuiHelper.GridView(new Rect(0f, 0f, 200f, 100f), scroll, new Rect(0f, 2f, 180f, 18f), 1, rows, false, true, (_, _, row) => seen.Add(row));
        DebugGui.AddDrawer(Draw);
        host.Step();
        DebugGui.RemoveDrawer(Draw);
        return seen;
    }

    [Fact]
    public void AGridOfAThousandRowsCallsBackOnlyTheRowsInView()
    {
        Assert.Equal(Enumerable.Range(0, 6), VisibleRows(Vector2.Zero, 1000));      // 100 / 20 rows, one partly visible
        Assert.Equal(Enumerable.Range(500, 6), VisibleRows(new Vector2(0f, 10000f), 1000));
        // A thousand rows end at 20000, so from 19960 only two remain, although the view has room
        // for five.
        Assert.Equal(new[] { 998, 999 }, VisibleRows(new Vector2(0f, 19960f), 1000)); // clamped at the end
        Assert.Empty(VisibleRows(Vector2.Zero, 0));
    }

    [Theory]
    [InlineData(0f, 2, 0f)]      // already in view: unchanged
    [InlineData(0f, 10, 118f)]   // below: the far edge (200 + 18) comes into view
    [InlineData(300f, 3, 60f)]   // above: the near edge comes into view
    [InlineData(40f, -1, 40f)]   // no cell: unchanged
    public void GoingToACellScrollsJustEnoughToShowIt(float scrollY, int row, float expected)
    {
        // Row 10 spans 200 to 218, and a view of 100 must start at 218 - 100 = 118 to show its
        // end. Row 3 lies above the view and scrolls to its start at 60.
        var scroll = GuiHelper.GridViewGoTo(new Rect(0f, 0f, 200f, 100f), new Vector2(0f, scrollY), new Rect(0f, 2f, 180f, 18f), 0, row);
        Assert.Equal(expected, scroll.Y, 3);
    }

    [Fact]
    public void MeasuringWithSurroundCountsTrailingBlanksAndAnEmptyTextHasALineHeight()
    {
        var style = DebugGui.Skin.Label;
        float plain = GuiHelper.TextWidth(style, "ab  ");
        float surrounded = GuiHelper.TextWidth(style, "ab  ", surround: true);
        Assert.True(surrounded >= plain);
        // Equality with four visible letters shows that both blanks count in full; it relies on
        // the skin giving these characters the same width.
        Assert.Equal(GuiHelper.TextWidth(style, "abcd"), surrounded);
        Assert.Equal(0f, GuiHelper.TextWidth(style, ""));
        Assert.Equal(GuiHelper.TextHeight(style, "|"), GuiHelper.TextHeight(style, null));
        Assert.True(GuiHelper.TextHeight(style, "") > 0f);
    }
}

public sealed class SplitRectTests
{
    private static readonly Rect Src = new(10f, 20f, 100f, 50f);

    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, 70f)]   // measured from the end
    public void SplitsAcrossTheWidthAndCutsStripsFromOppositeEnds(bool fromEnd, float first)
    {
        // Without fromEnd the first part is 30 wide; with it the second part is 30 and the first
        // takes the other 70.
        SplitRect.W(Src, out var r0, out var r1, 30f, fromEnd);
        Assert.Equal(new Rect(10f, 20f, first, 50f), r0);
        Assert.Equal(new Rect(10f + first, 20f, 100f - first, 50f), r1);

        var left = Src;
        // The ref argument shrinks to what is left after the cut, so calls can be chained to take
        // strip after strip.
        Assert.Equal(r0, SplitRect.W0(ref left, 30f, fromEnd));
        Assert.Equal(r1, left);
        var right = Src;
        var strip = SplitRect.W1(ref right, 30f, fromEnd);
        // The strip is cut at the right edge, 10 + 100 = 110, so it starts at 80 when 30 wide and
        // at 40 when 70 wide.
        Assert.Equal(new Rect(110f - first, 20f, first, 50f), strip);
        Assert.Equal(new Rect(10f, 20f, 100f - first, 50f), right);
    }

    [Fact]
    public void HeightSplitsQuartersAndMargins()
    {
        var top = Src;
        Assert.Equal(new Rect(10f, 20f, 100f, 10f), SplitRect.H0(ref top, 10f));
        Assert.Equal(new Rect(10f, 30f, 100f, 40f), top);
        var bottom = Src;
        Assert.Equal(new Rect(10f, 60f, 100f, 10f), SplitRect.H1(ref bottom, 10f));
        Assert.Equal(new Rect(10f, 20f, 100f, 40f), bottom);

        // The first digit of a name is the column and the second the row, so r10 is the upper
        // right part. Widths split into 40 and 60, heights into 20 and 30.
        SplitRect.WH(Src, out var r00, out var r10, out var r01, out var r11, 40f, 20f);
        Assert.Equal(new Rect(10f, 20f, 40f, 20f), r00);
        Assert.Equal(new Rect(50f, 20f, 60f, 20f), r10);
        Assert.Equal(new Rect(10f, 40f, 40f, 30f), r01);
        Assert.Equal(new Rect(50f, 40f, 60f, 30f), r11);

        // The margins go left, top, right, bottom: x is 10 - 2, y is 20 - 3, the width grows by 2
        // + 4 and the height by 3 + 5.
        Assert.Equal(new Rect(8f, 17f, 106f, 58f), SplitRect.Grow(Src, 2f, 3f, 4f, 5f));
        Assert.Equal(new Rect(12f, 22f, 96f, 46f), SplitRect.Shrink(Src, 2f));
        // With two values the first applies to left and right and the second to top and bottom, so
        // the size grows by 2 and 4.
        Assert.Equal(new Rect(9f, 18f, 102f, 54f), SplitRect.Grow(Src, 1f, 2f));
    }
}
