/*
 * Checks how the debug GUI turns a frame's input into the one event its drawers see, and what
 * becomes of that event once something has used it. The tests that draw make an EngineTestHost,
 * register a drawer that notes what it sees, schedule input for the next frame and call Step,
 * which runs the pass. The host's script supplies pointer, keys and wheel, while the
 * RecordingDebugGui backend is told beforehand which widget gets pressed, changed or focused. Both
 * have to be set before the step that should see them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.DebugGui.Tests;

public class DebugGuiEventTests
{
    /// <summary>
    /// Looked up at each call, so a test gets the backend in place for its own host; the cast
    /// throws if another kind of backend is set.
    /// </summary>
    private static RecordingDebugGui Recorder() => (RecordingDebugGui)DebugGui.Backend;

    // Turns the wheel on one frame (the scripted input has no wheel of its own).
    private sealed class Wheel : IInputSource
    {
        /// <summary>
        /// An absolute frame number, compared for equality in Read, so the wheel turns in one frame
        /// only and the next pass is a plain Repaint.
        /// </summary>
        public int Frame;
        public Vector2 Turn;
        public void Read(int frame, RawInput state) { if (frame == Frame) state.Scroll = Turn; }
    }

    /// <summary>
    /// Reads RawType, not Type, so an event is still named by what it began as after something used
    /// it. A drag is told by its movement, the other mouse events by their position.
    /// </summary>
    private static string Describe(DebugGuiEvent e) => e.RawType switch
    {
        DebugGuiEventType.MouseDown or DebugGuiEventType.MouseUp => $"{e.RawType}{e.Button}@{e.MousePosition.X},{e.MousePosition.Y}",
        DebugGuiEventType.MouseDrag => $"{e.RawType}{e.Button}+{e.Delta.X},{e.Delta.Y}",
        DebugGuiEventType.KeyDown or DebugGuiEventType.KeyUp => $"{e.RawType}:{e.Key}",
        DebugGuiEventType.ScrollWheel => $"{e.RawType}{e.Delta.X},{e.Delta.Y}",
        _ => e.RawType.ToString(),
    };

    /// <summary>
    /// Each case holds a name, a schedule given the host and the first frame, and one expected
    /// event per frame; the array's length sets how many frames run. A tap held for 1 frame takes
    /// two passes, press then release. The drag goes from (10,50) to (30,40) over 2 frames, so each
    /// one moves 10 right and, counted from the top, 5 down. {H-n} stands for the screen height
    /// minus n, which is not known here.
    /// </summary>
    public static IEnumerable<object[]> InputCases() => new[]
    {
        new object[] { "nothing", (Action<EngineTestHost, int>)((_, _) => { }), new[] { "Repaint", "Repaint", "Repaint" } },
        // GUI positions count from the top: the test screen's height minus the engine's y.
        new object[] { "left tap", (Action<EngineTestHost, int>)((h, f) => h.Script.Hold(new Vector2(30, 10), f, 1)),
            new[] { "MouseDown0@30,{H-10}", "MouseUp0@30,{H-10}", "Repaint" } },
        new object[] { "held still", (Action<EngineTestHost, int>)((h, f) => h.Script.Hold(new Vector2(5, 5), f, 2)),
            new[] { "MouseDown0@5,{H-5}", "Repaint", "MouseUp0@5,{H-5}" } },
        new object[] { "right press", (Action<EngineTestHost, int>)((h, f) => h.Script.Hold(new Vector2(5, 5), f, 1, button: 1)),
            new[] { "MouseDown1@5,{H-5}", "MouseUp1@5,{H-5}", "Repaint" } },
        new object[] { "drag", (Action<EngineTestHost, int>)((h, f) => h.Script.Drag(new Vector2(10, 50), new Vector2(30, 40), f, 2)),
            new[] { "MouseDown0@10,{H-50}", "MouseDrag0+10,5", "MouseDrag0+10,5", "MouseUp0@30,{H-40}" } },
        new object[] { "key", (Action<EngineTestHost, int>)((h, f) => h.Script.Key(KeyCode.A, f)),
            new[] { "KeyDown:A", "KeyUp:A", "Repaint" } },
        new object[] { "wheel", (Action<EngineTestHost, int>)((h, f) => h.Script.Inner = new Wheel { Frame = f, Turn = new Vector2(0, 2) }),
            new[] { "ScrollWheel0,-2", "Repaint" } },
        // A press outranks a key of the same frame.
        new object[] { "press with key", (Action<EngineTestHost, int>)((h, f) => { h.Script.Key(KeyCode.B, f); h.Script.Hold(new Vector2(1, 1), f, 1); }),
            new[] { "MouseDown0@1,{H-1}", "MouseUp0@1,{H-1}", "Repaint" } },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void EachPassCarriesTheFramesInputAsOneEvent(string name, Action<EngineTestHost, int> schedule, string[] expected)
    {
        using var host = new EngineTestHost();
        var seen = new List<string>();
        DebugGui.AddDrawer(() => seen.Add(Describe(DebugGui.CurrentEvent)));
        // An idle pass runs first and Clear drops its event, so the list starts exactly at the
        // frame handed to the schedule.
        host.Step();
        seen.Clear();
        schedule(host, host.NextFrame);
        host.Step(expected.Length);
        // Taken from the input the backend last received, so it can only be read after a pass has
        // run.
        int h = Recorder().LastInput.ScreenHeight;
        // Only the offsets used by the cases are replaced. A case with another offset needs its
        // own Replace here, or its placeholder stays in the text and never matches.
        var want = Array.ConvertAll(expected, e => e.Replace("{H-50}", (h - 50).ToString()).Replace("{H-40}", (h - 40).ToString())
            .Replace("{H-10}", (h - 10).ToString()).Replace("{H-5}", (h - 5).ToString()).Replace("{H-1}", (h - 1).ToString()));
        // Compared as a whole, so a missing or extra event fails too, and the message lists what
        // was really seen.
        Assert.True(want.AsSpan().SequenceEqual(seen.ToArray()), $"{name}: [{string.Join(", ", seen)}]");
    }

    [Theory]
    [InlineData(true, DebugGuiEventType.Used)]
    [InlineData(false, DebugGuiEventType.MouseDown)]
    public void APressTakenByAControlIsUsedForTheCodeAfterIt(bool pressButton, DebugGuiEventType after)
    {
        using var host = new EngineTestHost();
        // A start value that neither case expects, so the test also fails if the drawer never
        // runs.
        DebugGuiEventType seen = DebugGuiEventType.Layout;
        DebugGui.AddDrawer(() =>
        {
            DebugGui.Button("Ok");
            // A window's drag-by-background step looks at the event after its controls.
            seen = DebugGui.CurrentEvent.Type;
        });
        host.Step();
        // The tap is the same in both cases; only this call decides whether the button takes the
        // press, turning the event's Type from MouseDown to Used.
        if (pressButton) Recorder().Press("Ok");
        host.Tap(new Vector2(3, 3));
        host.Step();
        Assert.Equal(after, seen);
    }

    [Fact]
    public void ControlsDrawnAfterTheEventWasUsedIgnoreTheirInput()
    {
        using var host = new EngineTestHost();
        var results = new List<string>();
        DebugGui.AddDrawer(() =>
        {
            // Only mouse events are used up here. Calling Use on a Repaint would throw, and the
            // last step relies on that pass staying untouched.
            if (DebugGui.CurrentEvent.IsMouse) DebugGui.CurrentEvent.Use();
            bool clicked = DebugGui.Button("Ok");
            bool on = DebugGui.Toggle(false, "Flag");
            string text = DebugGui.TextField("name", "old");
            int pick = DebugGui.Dropdown("list", new[] { "a", "b" }, 0);
            results.Add($"{clicked} {on} {text} {pick}");
        });
        var r = Recorder();
        // One change is lined up per widget. With the event already used, each widget must hand
        // back the value it was given: false, false, "old" and 0.
        r.Click("Ok"); r.Click("Flag"); r.Type("name", "new"); r.Choose("list", 1);
        host.Tap(new Vector2(3, 3));
        host.Step();
        Assert.Equal("False False old 0", results[^1]);
        host.Step();   // the release, used too
        // On a Repaint nothing can take the input away: the same changes land.
        r.Click("Ok"); r.Click("Flag"); r.Type("name", "new"); r.Choose("list", 1);
        host.Step();
        Assert.Equal("True True new 1", results[^1]);
    }

    [Fact]
    public void KeysGoToTheFocusedTextFieldAndAreUsedThere()
    {
        using var host = new EngineTestHost();
        var seen = new List<DebugGuiEventType>();
        DebugGui.AddDrawer(() =>
        {
            // The field without focus is drawn first and must leave the key alone, so the first
            // entry is KeyDown; the focused one then takes it, so the second is Used.
            DebugGui.TextField("other", "");
            seen.Add(DebugGui.CurrentEvent.Type);
            DebugGui.TextField("name", "");
            seen.Add(DebugGui.CurrentEvent.Type);
        });
        Recorder().Focused = "name";
        host.PressKey(KeyCode.A);
        host.Step();
        Assert.Equal(new[] { DebugGuiEventType.KeyDown, DebugGuiEventType.Used }, seen);
    }

    [Fact]
    public void RepaintCannotBeUsedAndACopyKeepsTheStateOfTheOriginal()
    {
        var repaint = new DebugGuiEvent(DebugGuiEventType.Repaint, new Vector2(1, 2));
        Assert.Throws<InvalidOperationException>(repaint.Use);
        var down = new DebugGuiEvent(DebugGuiEventType.MouseDown, new Vector2(4, 5), 2);
        down.Use();
        var copy = new DebugGuiEvent(down);
        // Use changes Type alone: RawType, button and position stay as they were made, and the
        // copy takes over the used state as well.
        Assert.Equal((DebugGuiEventType.Used, DebugGuiEventType.MouseDown, 2, new Vector2(4, 5)), (copy.Type, copy.RawType, copy.Button, copy.MousePosition));
        // Button 2 was accepted above, so 3 is the first number past the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DebugGuiEvent(DebugGuiEventType.MouseDown, default, 3));
        // Used is a state an event reaches through Use, not a kind it can be created with.
        Assert.Throws<ArgumentException>(() => new DebugGuiEvent(DebugGuiEventType.Used, default));
    }

    [Fact]
    public void TheEventIsOnlyReadableInsideAPass()
    {
        // The host exists but is never stepped, so no pass is running when the event is read.
        using var host = new EngineTestHost();
        Assert.Throws<InvalidOperationException>(() => DebugGui.CurrentEvent);
    }
}
