/*
 * Checks that mouse buttons show up as touches, so that a two-finger gesture can be made with a
 * mouse. The left button gives finger 0, and the right one adds finger 1 when held together with
 * it. Both tests schedule their input on host.Script before stepping; the first reads
 * Input.Touches directly, the second counts the events of a registered swipe recognizer.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class MouseFingersTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, false, new[] { 0 })]
    [InlineData(true, true, new[] { 0, 1 })]
    [InlineData(false, true, new int[0])] // the right button alone stays a mouse button
    public void TheLeftButtonIsTheFirstFingerAndTheRightOneAddsASecondAtThePointer(bool left, bool right, int[] fingers)
    {
        var at = new Vector2(120f, 80f);
        if (left) host.Script.Hold(at, frame: 1, frames: 2, button: 0);
        if (right) host.Script.Hold(at, frame: 1, frames: 2, button: 1);
        host.Step();
        Assert.Equal(fingers, Input.Touches.Select(t => t.FingerId));
        Assert.All(Input.Touches, t => Assert.Equal((at, TouchPhase.Began), (t.Position, t.Phase)));
        // Runs frames 2 and 3; the buttons are held on 1 and 2, so 3 is the frame that reports
        // Ended. Assert.All passes on an empty list, which is why the count is checked as well.
        host.Step(2);
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Equal(fingers.Length, Input.TouchCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ATwoFingerSwipeCanBeMadeWithBothButtonsHeld(bool withRight, int recognized)
    {
        // With minimum and maximum both 2, a drag with the left button alone is one finger and
        // must not match.
        var swipe = new SwipeGestureRecognizer { Directions = SwipeDirection.Down, MinDistanceCm = 1f, MinTouches = 2, MaxTouches = 2 };
        int seen = 0;
        swipe.Recognized += _ => seen++;
        GestureRecognizer.Register(swipe);
        var from = new Vector2(300f, 400f);
        var to = new Vector2(300f, 100f);
        if (withRight) host.Script.Hold(from, frame: 1, frames: 7, button: 1);
        host.Script.Drag(from, to, frame: 1, frames: 6);
        host.Step(10);
        Assert.Equal(recognized, seen);
    }
}
