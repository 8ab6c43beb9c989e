/*
 * Checks keyboard focus by control name, the caret and selection of the field being edited, and
 * the drop-down with its argument checks. The backend knows a field by its key, such as "b", while
 * the focus calls use the name given just before it is drawn, such as "second", so the tests set
 * one and expect the other. Tests register a drawer, prime the recorder with Focused, Select or
 * Choose, run Step, then read results noted inside the pass or left after it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.DebugGui.Tests;

public class DebugGuiFocusTests
{
    private static RecordingDebugGui Recorder() => (RecordingDebugGui)DebugGui.Backend;

    // Two named fields and an unnamed one; the action runs in the middle of the pass.
    private static List<string> Fields(Action? between = null, Func<bool>? drawSecond = null)
    {
        // Gains one entry per pass: the focused name as it stands after the action and before the
        // second field is drawn. Callers that only care about the state after the pass ignore it.
        var seen = new List<string>();
        DebugGui.AddDrawer(() =>
        {
            DebugGui.SetNextControlName("first");
            DebugGui.TextField("a", "");
            between?.Invoke();
            seen.Add(DebugGui.GetNameOfFocusedControl());
            // With no function given the second field is always drawn; one that returns false
            // leaves it out of that pass.
            if (drawSecond?.Invoke() ?? true)
            {
                DebugGui.SetNextControlName("second");
                DebugGui.TextField("b", "");
            }
            DebugGui.TextField("c", "");
        });
        return seen;
    }

    /// <summary>
    /// The first value is the key the backend has focused, the second the name expected for it. No
    /// focus and an unnamed control both read as an empty string, and the answer can still be read
    /// after the pass.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("a", "first")]
    [InlineData("b", "second")]
    [InlineData("c", "")]   // a control without a name
    public void TheFocusedControlIsKnownByItsName(string? focused, string name)
    {
        using var host = new EngineTestHost();
        Fields();
        Recorder().Focused = focused;
        host.Step();
        Assert.Equal(name, DebugGui.GetNameOfFocusedControl());
    }

    [Fact]
    public void FocusControlMovesTheFocusToTheNamedControlWhenItIsDrawn()
    {
        using var host = new EngineTestHost();
        bool ask = true;
        // The request is made in the first pass only, as the flag is cleared right after it.
        var seen = Fields(() => { if (ask) DebugGui.FocusControl("second"); ask = false; });
        Recorder().Focused = "a";
        host.Step();
        // "second" had not been drawn yet: the focus moves when it is, later in the same pass.
        Assert.Equal(new[] { "first" }, seen);
        Assert.Equal("b", Recorder().Focused);
        Assert.Equal("second", DebugGui.GetNameOfFocusedControl());
    }

    [Fact]
    public void FocusingAControlOfTheLastPassCountsAtOnceAndAnEmptyNameClearsTheFocus()
    {
        using var host = new EngineTestHost();
        string? ask = null;
        var seen = Fields(() => { if (ask is not null) DebugGui.FocusControl(ask); ask = null; });
        // This pass draws "second" once, so its name is already known when the next one asks for
        // it. That is why the new focus shows at once, before the field is drawn again, unlike in
        // the test above.
        host.Step();
        ask = "second";
        host.Step();
        Assert.Equal("second", seen[^1]);
        Assert.Equal("b", Recorder().Focused);
        ask = "";
        host.Step();
        Assert.Equal("", seen[^1]);
        // The empty name must reach the backend too, where no focus is null, while the name reads
        // as an empty string.
        Assert.Null(Recorder().Focused);
        Assert.Equal("", DebugGui.GetNameOfFocusedControl());
    }

    [Fact]
    public void AFocusedControlThatIsNotDrawnLosesTheFocusAndANameAppliesToOneControlOnly()
    {
        using var host = new EngineTestHost();
        bool second = true;
        Fields(drawSecond: () => second);
        Recorder().Focused = "b";
        host.Step();
        Assert.Equal("second", DebugGui.GetNameOfFocusedControl());
        // The backend was last focused on "b", but a pass that does not draw that field must end
        // with no focused name.
        second = false;
        host.Step();
        Assert.Equal("", DebugGui.GetNameOfFocusedControl());

        // "c" is unnamed even right after a name was given to "b": a name is taken by the next control only.
        second = true;
        Recorder().Focused = "c";
        host.Step();
        Assert.Equal("", DebugGui.GetNameOfFocusedControl());
    }

    /// <summary>
    /// The selection is the text between caret and select index, in either order: 1 and 4 in
    /// "hello" give "ell", while 9 is cut to 5 and with 2 gives "llo". Equal indexes give an empty
    /// string; null means the name is not that of the field being edited.
    /// </summary>
    [Theory]
    [InlineData("second", 5, 5, "")]
    [InlineData("second", 1, 4, "ell")]
    [InlineData("second", 9, 2, "llo")]   // clamped to the text
    [InlineData("first", 0, 0, null)]      // not the edited field
    public void TheEditedFieldsCaretAndSelectionAreReadableByName(string name, int cursor, int select, string? selected)
    {
        using var host = new EngineTestHost();
        // Starts as a text no case expects, so the null of the "first" case proves that the drawer
        // ran and got null.
        string? inPass = "unset";
        DebugGui.AddDrawer(() =>
        {
            DebugGui.SetNextControlName("first");
            DebugGui.TextField("a", "abc");
            DebugGui.SetNextControlName("second");
            DebugGui.TextField("b", "hello");
            inPass = DebugGui.GetTextEditor(name)?.SelectedText;
        });
        var r = Recorder();
        r.Focused = "b";
        r.Select("b", cursor, select);
        host.Step();
        Assert.Equal(selected, inPass);
        // The editor can still be read after the pass. It carries both the name and the key of the
        // field, and its indexes are already clamped to the 5 characters.
        var editor = DebugGui.KeyboardTextEditor!;
        Assert.Equal(("second", "b", "hello", Math.Min(cursor, 5), Math.Min(select, 5)),
            (editor.Name, editor.Key, editor.Text, editor.CursorIndex, editor.SelectIndex));
        // The pattern is false for null and for an empty text, so only the two cases with selected
        // characters expect HasSelection to be true.
        Assert.Equal(selected is { Length: > 0 }, editor.HasSelection && name == "second");

        // Focus gone: no editor.
        r.Focused = null;
        host.Step();
        Assert.Null(DebugGui.KeyboardTextEditor);
        Assert.Null(DebugGui.GetTextEditor("second"));
    }

    [Fact]
    public void AReadOnlyFieldIsNeverEdited()
    {
        using var host = new EngineTestHost();
        DebugGui.AddDrawer(() => DebugGui.TextField("k", "text", readOnly: true));
        // The field does have the focus, so it is readOnly alone that keeps an editor from
        // appearing.
        Recorder().Focused = "k";
        host.Step();
        Assert.Null(DebugGui.KeyboardTextEditor);
        // The text has 2 characters, so a caret at 3 lies past its end. The constructor refuses
        // it, where an index reported by the backend is clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DebugGuiTextEditor("", "k", "ab", 3, 0));
    }

    [Fact]
    public void FocusCallsAreOnlyValidInAPass()
    {
        using var host = new EngineTestHost();
        Assert.Throws<InvalidOperationException>(() => DebugGui.FocusControl("x"));
        Assert.Throws<InvalidOperationException>(() => DebugGui.SetNextControlName("x"));
        // Asking for the name is allowed outside a pass and gives an empty string, while the two
        // calls that change something throw.
        Assert.Equal("", DebugGui.GetNameOfFocusedControl());
    }
}

public class DebugGuiDropdownTests
{
    private static RecordingDebugGui Recorder() => (RecordingDebugGui)DebugGui.Backend;

    /// <summary>
    /// Valid picks are 0 to 2, and -1 means that nothing is selected.
    /// </summary>
    private static readonly string[] Foods = { "apple", "bread", "cheese" };

    [Fact]
    public void ADropdownShowsThePlaceholderUntilAnOptionIsPickedAndReturnsThePick()
    {
        // The drawer passes its last result back in, as the drop-down is given the selection on
        // each call. A pick is delivered to one pass; the step after it shows that 2 then holds
        // only because it is passed in again.
        using var host = new EngineTestHost();
        int selected = -1;
        DebugGui.AddDrawer(() =>
            selected = DebugGui.Dropdown(new Rect(30, 40, 250, 28), "food", Foods, selected, "Select an item..."));
        host.Step();
        var call = Recorder().Calls.Single(c => c.Kind == "Dropdown");
        // The rectangle's position goes out as a separate Cursor call, so the drop-down's own
        // rectangle starts at 0,0 and carries just the size.
        Assert.Equal(("Select an item...", new Rect(0, 0, 250, 28)), (call.Value, call.Rect));
        Assert.Equal(new Vector2(30, 40), Recorder().Calls.Single(c => c.Kind == "Cursor").Rect.Position);
        Assert.Equal(-1, selected);

        Recorder().Choose("food", 2);
        host.Step();
        Assert.Equal(2, selected);
        host.Step();
        Assert.Equal(2, selected);
        Assert.Equal("cheese", Recorder().Calls.Single(c => c.Kind == "Dropdown").Value);
    }

    /// <summary>
    /// The index may run from -1 to the number of options minus one. For the three foods, 3 and -2
    /// are the nearest values outside that range, and an empty list allows -1 alone.
    /// </summary>
    public static IEnumerable<object[]> Misuses() => new[]
    {
        new object[] { "no key", (Action)(() => DebugGui.Dropdown("", Foods, 0)), typeof(ArgumentException) },
        new object[] { "no options", (Action)(() => DebugGui.Dropdown("k", null!, 0)), typeof(ArgumentNullException) },
        new object[] { "null option", (Action)(() => DebugGui.Dropdown("k", new[] { "a", null! }, 0)), typeof(ArgumentException) },
        new object[] { "index past the end", (Action)(() => DebugGui.Dropdown("k", Foods, 3)), typeof(ArgumentOutOfRangeException) },
        new object[] { "index below none", (Action)(() => DebugGui.Dropdown(new Rect(0, 0, 9, 9), "k", Foods, -2)), typeof(ArgumentOutOfRangeException) },
        new object[] { "empty list with a pick", (Action)(() => DebugGui.Dropdown("k", Array.Empty<string>(), 0)), typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void BadArgumentsAreRefused(string name, Action misuse, Type expected)
    {
        using var host = new EngineTestHost();
        Exception? caught = null;
        DebugGui.AddDrawer(() =>
        {
            // Caught inside the drawer, because an exception that leaves a drawer is logged and
            // does not come out of Step.
            try { misuse(); }
            catch (Exception e) { caught = e; }
        });
        host.Step();
        // Compares the exact type, so an ArgumentNullException does not pass where a plain
        // ArgumentException is expected.
        Assert.True(caught?.GetType() == expected, $"{name}: {caught}");
    }

    [Fact]
    public void AnEmptyListWithNoneSelectedIsFineAndAPickBeyondTheOptionsIsAnError()
    {
        using var host = new EngineTestHost();
        var results = new List<int>();
        DebugGui.AddDrawer(() => results.Add(DebugGui.Dropdown("k", Array.Empty<string>(), -1, "none")));
        host.Step();
        Recorder().Choose("k", 0);
        host.Step();
        // One entry after two passes: in the second, Dropdown throws on the pick before Add is
        // reached, and the error goes to the log with the key of the drop-down.
        Assert.Equal(new[] { -1 }, results);
        Assert.Contains(EngineLog.Errors, e => e.Contains("drop-down 'k'"));
    }
}
