/*
 * Checks what a pass sends to the backend: the order of calls, scopes closed when a drawer fails
 * to, errors for misuse, text sizes, colours and the pointer position. Drawers registered with
 * AddDrawer run inside Step, and the recorder keeps the calls of the latest pass as a list to
 * compare. Windows, scroll views and horizontal groups are scopes that must end in reverse order.
 * An exception that leaves a drawer ends up in EngineLog.Errors and not in the test, so tests
 * either catch it in the drawer or look at the log.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.DebugGui.Tests;

public class DebugGuiTests
{
    private static RecordingDebugGui Recorder() => (RecordingDebugGui)DebugGui.Backend;

    /// <summary>
    /// Calls without a text end in a bare colon, as in "SameLine:". Colour calls are cut to their
    /// kind.
    /// </summary>
    private static string[] Kinds(RecordingDebugGui r) => r.Calls.Select(c => c.Kind == "Colors" ? "Colors" : c.Kind + ":" + c.Text).ToArray();

    [Fact]
    public void AWindowPassIsRecordedInOrderWithHorizontalItemsSharingALine()
    {
        using var host = new EngineTestHost();
        int clicks = 0;
        DebugGui.AddDrawer(() =>
        {
            DebugGui.Window(7, new Rect(10, 20, 200, 100), "Debug", _ =>
            {
                // Three items on a line need two SameLine calls, one before each item but the
                // first.
                DebugGui.BeginHorizontal();
                if (DebugGui.Button("<")) clicks++;
                DebugGui.Label("scale");
                DebugGui.Button(">");
                DebugGui.EndHorizontal();
                var s = DebugGui.BeginScrollView(Vector2.Zero, new Vector2(100, 50));
                // A box given a rectangle is sent as two calls, a Cursor for the position and then
                // the Box.
                DebugGui.Box(new Rect(0, 0, 40, 20), "box");
                DebugGui.EndScrollView();
            });
        });
        // Lined up before the step, since the button's result is asked for while the pass runs.
        Recorder().Click("<");
        host.Step();

        Assert.Equal(new[]
        {
            "Window:Debug", "Button:<", "SameLine:", "Label:scale", "SameLine:", "Button:>",
            "ScrollView:scroll1", "Cursor:", "Box:box", "EndScrollView:", "EndWindow:",
        }, Kinds(Recorder()));
        Assert.Equal(new Rect(10, 20, 200, 100), Recorder().Calls[0].Rect);
        Assert.Equal(1, clicks);
        host.Step();
        Assert.Equal(1, clicks);   // a click is taken by one pass only
        Assert.Equal(2, Recorder().Frames);
    }

    [Fact]
    public void ScopesLeftOpenOrBrokenByAnExceptionAreClosedAndTheNextDrawerStillDraws()
    {
        using var host = new EngineTestHost();
        DebugGui.AddDrawer(() =>
        {
            // Two scopes stay open here, and they must be closed from the inside out: the scroll
            // view first, then its window.
            DebugGui.BeginWindow(1, new Rect(0, 0, 50, 50), "left open");
            DebugGui.BeginScrollView(Vector2.Zero);
        });
        DebugGui.AddDrawer(() =>
        {
            DebugGui.BeginWindow(2, new Rect(0, 0, 50, 50), "throws");
            throw new InvalidOperationException("boom");
        });
        // Runs after both faulty drawers and must come out complete, which shows that neither an
        // open scope nor an exception carries over.
        DebugGui.AddDrawer(() => DebugGui.Window(3, new Rect(0, 0, 50, 50), "last", _ => DebugGui.Label("ok")));
        host.Step();

        Assert.Equal(new[]
        {
            "Window:left open", "ScrollView:scroll1", "EndScrollView:", "EndWindow:",
            "Window:throws", "EndWindow:",
            "Window:last", "Label:ok", "EndWindow:",
        }, Kinds(Recorder()));
        Assert.Contains(EngineLog.Errors, e => e.Contains("left 2 scope(s) open"));
        Assert.Contains(EngineLog.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// The first three cases break the nesting of scopes, the others pass values that cannot be
    /// used: a window without width, a slider whose minimum lies above its maximum and an empty
    /// key.
    /// </summary>
    public static IEnumerable<object[]> Misuses() => new[]
    {
        new object[] { "end without begin", (Action)(() => DebugGui.EndWindow()) },
        new object[] { "end of the wrong scope", (Action)(() => { DebugGui.BeginHorizontal(); DebugGui.EndScrollView(); }) },
        new object[] { "nested windows", (Action)(() => { DebugGui.BeginWindow(1, new Rect(0, 0, 9, 9), "a"); DebugGui.BeginWindow(2, new Rect(0, 0, 9, 9), "b"); }) },
        new object[] { "empty window", (Action)(() => DebugGui.BeginWindow(1, new Rect(0, 0, 0, 10), "a")) },
        new object[] { "inverted slider", (Action)(() => DebugGui.HorizontalSlider(0.5f, 1f, 0f)) },
        new object[] { "field without key", (Action)(() => DebugGui.TextField("", "x")) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void MisuseInsideAPassThrowsToTheDrawer(string name, Action misuse)
    {
        using var host = new EngineTestHost();
        Exception? caught = null;
        DebugGui.AddDrawer(() =>
        {
            // Caught here to look at the exception itself; past the drawer only its log entry
            // would be left.
            try { misuse(); }
            catch (Exception e) { caught = e; }
        });
        host.Step();
        // The pattern also takes derived types, such as ArgumentOutOfRangeException.
        Assert.True(caught is InvalidOperationException or ArgumentException, name + ": " + caught);
        // Whatever was opened was closed: the pass the backend saw is balanced.
        var kinds = Recorder().Calls.Select(c => c.Kind).ToList();
        // The nested case has opened its first window when the second is refused, so the pass has
        // to close that one by itself.
        Assert.Equal(kinds.Count(k => k == "Window"), kinds.Count(k => k == "EndWindow"));
    }

    [Fact]
    public void WidgetsOutsideAPassThrowAndNoPassRunsWithoutDrawers()
    {
        using var host = new EngineTestHost();
        Assert.Throws<InvalidOperationException>(() => DebugGui.Button("x"));
        Assert.Throws<InvalidOperationException>(() => DebugGui.Label("x"));
        host.Step();
        // The step runs with no drawer registered, so the backend is not asked for a frame at all.
        Assert.Equal(0, Recorder().Frames);
    }

    /// <summary>
    /// At 7 x 14 a character, "ab\nlonger" is as wide as its longest line, 6 * 7 = 42, and two
    /// lines or 28 high. An empty text has no width but keeps the height of one line.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 14f)]
    [InlineData("abc", 21f, 14f)]
    [InlineData("ab\nlonger", 42f, 28f)]
    public void TextIsMeasuredByTheBackend(string text, float width, float height)
    {
        // No step is run: unlike widgets, measuring works outside a pass.
        using var host = new EngineTestHost();
        Assert.Equal(new Vector2(width, height), DebugGui.CalcSize(text));
        Assert.Equal(width, DebugGui.TextWidth(text));
    }

    [Fact]
    public void ColoursReachTheBackendAndAreRestoredAfterEachDrawer()
    {
        using var host = new EngineTestHost();
        DebugGui.AddDrawer(() =>
        {
            DebugGui.ContentColor = Color.Red;
            DebugGui.Label("red");
        });
        // If this check fails, its exception is only logged by the pass. The test fails through
        // the empty log asserted at the end, so that line must stay.
        DebugGui.AddDrawer(() => Assert.Equal(Color.White, DebugGui.ContentColor));
        host.Step();
        var colors = Recorder().Calls.Where(c => c.Kind == "Colors").Select(c => c.Value).ToArray();
        // The content colour is the last of the three values. The second entry is the reset to
        // white that follows the first drawer.
        Assert.Equal(new[] { "FFFFFFFF FFFFFFFF FF0000FF", "FFFFFFFF FFFFFFFF FFFFFFFF" }, colors);
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void PointerInputReachesTheBackendFromTheTopLeft()
    {
        using var host = new EngineTestHost();
        DebugGui.AddDrawer(() => DebugGui.Label("x"));
        host.Script.Hold(new Vector2(30, 10), host.NextFrame);
        host.Step();
        var input = Recorder().LastInput;
        Assert.True(input.LeftButton);
        // The script counts y from the bottom and the GUI from the top, so a pointer 10 above the
        // lower edge is read as the screen height minus 10.
        Assert.Equal(new Vector2(30, input.ScreenHeight - 10), input.MousePosition);
    }
}
