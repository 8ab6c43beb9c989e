/*
 * Replays scripted sequences of frame ends against WholeFrameRedraw and compares its answers with
 * the expected ones. Each case gives a name, whether exposures are heard, and steps in time order.
 * The theory builds one fresh redraw per case and passes it the steps in turn, so an answer may
 * depend on the steps before it. Times are plain seconds carried by the steps, so neither a clock
 * nor a window is needed.
 */
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Engine.Tests;

/// <summary>Which frames a window drawing on demand draws whole because the screen may have lost its picture.</summary>
public class WholeFrameRedrawTests
{
    // A frame's end: what the window went through, when, whether that frame was drawn whole, and the answer expected.
    public sealed record Step(WindowEvents Events, double Now, bool DrewWhole, bool Whole)
    {
        public override string ToString() => $"{Events} at {Now} s{(DrewWhole ? " drawn whole" : "")}";
    }

    private static readonly WindowEvents Shown = new(false, true, false, false);

    /// <summary>
    /// Leaving events out means Shown: a default argument must be a constant, so null stands in and
    /// is replaced here.
    /// </summary>
    private static Step At(double now, bool whole, WindowEvents? events = null, bool drewWhole = false) =>
        new(events ?? Shown, now, drewWhole, whole);

    /// <summary>
    /// In the last but one case the frame at 1.9 s was drawn whole anyway, which restarts the one
    /// second count: 2.5 is 0.6 s later and not due, 2.9 is a full second later and due.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        Case("a window left alone is never drawn again", true,
            At(0, true), At(0.5, false), At(5, false), At(60, false)),
        Case("an exposure, once", true,
            At(0, true), At(1, true, Shown with { Exposed = true }), At(1.1, false)),
        Case("focus lost and regained", true,
            At(0, true), At(1, true, Shown with { Focused = false }), At(1.1, false, Shown with { Focused = false }), At(2, true), At(2.1, false)),
        Case("minimised, then restored", true,
            At(0, true), At(1, false, Shown with { Away = true }), At(3, false, Shown with { Away = true }), At(4, true), At(4.1, false)),
        Case("a resize", true,
            At(0, true), At(1, true, Shown with { Resized = true }), At(1.1, false)),
        Case("unheard exposures: a still picture again each second, a whole frame drawn counting as one", false,
            At(0, true), At(0.5, false), At(1, true), At(1.5, false), At(1.9, false, drewWhole: true), At(2.5, false), At(2.9, true)),
        Case("unheard exposures: nothing while minimised", false,
            At(0, true), At(1, false, Shown with { Away = true }), At(5, false, Shown with { Away = true }), At(5.1, true), At(5.2, false)),
    };

    private static object[] Case(string what, bool hearsExposures, params Step[] steps) => new object[] { what, hearsExposures, steps };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheNextFrameIsDrawnWholeOnlyWhenTheScreenMayHaveLostThePicture(string what, bool hearsExposures, Step[] steps)
    {
        var redraw = new WholeFrameRedraw(hearsExposures);
        // After keeps state between calls, so the answers are taken once into an array; a lazy
        // query would run again for the message below.
        var answers = steps.Select(s => redraw.After(s.Events, s.Now, s.DrewWhole)).ToArray();
        Assert.True(steps.Select(s => s.Whole).SequenceEqual(answers),
            $"{what}: expected {string.Join(", ", steps.Select(s => s.Whole))}, got {string.Join(", ", answers)}");
    }
}
