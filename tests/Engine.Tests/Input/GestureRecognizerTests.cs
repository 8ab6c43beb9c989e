/*
 * Plays scripted finger strokes against tap, pan, long press and swipe recognizers and checks
 * which events they raise. Watch registers a recognizer and writes its events to one list, so the
 * order between several recognizers can be compared as well. Frames last 0.1 s, which turns frame
 * counts into the durations that the limits are set in, and distances are given in centimetres and
 * converted with Cm. The host has to be stepped past the lift of the finger before a final state
 * is read.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class GestureRecognizerTests : IDisposable
{
    // 10 frames per second; at 96 dpi one centimetre is 37.8 pixels.
    private readonly EngineTestHost host = new(frameDelta: 0.1f);
    private readonly List<string> events = new();
    /// <summary>
    /// Pixels per centimetre at 96 dpi. The density test changes the dpi and gives its stroke in
    /// pixels instead.
    /// </summary>
    private static readonly float Cm = 96f / 2.54f;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Attaches the handlers before registering, so no event is missed. The type parameter hands
    /// back the concrete recognizer, whose own members the tests read.
    /// </summary>
    private T Watch<T>(T r, string name) where T : GestureRecognizer
    {
        r.Recognized += _ => events.Add(name + " recognized");
        r.Completed += _ => events.Add(name + " completed");
        GestureRecognizer.Register(r);
        return r;
    }

    /// <summary>
    /// Puts fingers 50 pixels apart, so three start at x 200, 250 and 300, and moves them together.
    /// A positive moveCm lowers y, which is downward on the screen.
    /// </summary>
    private void Fingers(int count, float moveCm, int frame, int frames)
    {
        for (int i = 0; i < count; i++)
            host.Script.Finger(i, new Vector2(200 + 50 * i, 200), new Vector2(200 + 50 * i, 200 - moveCm * Cm), frame, frames);
    }

    [Theory]
    [InlineData(3, 0f, true)]          // held 0.3 s, still
    [InlineData(5, 0f, true)]          // exactly the time limit
    [InlineData(6, 0f, false)]         // longer than the limit
    [InlineData(3, 0.9f, true)]
    [InlineData(3, 1.2f, false)]       // moved further than the limit
    public void ATapMustBeShortAndStill(int frames, float moveCm, bool tap)
    {
        var r = Watch(new TapGestureRecognizer { MaxDuration = 0.5f, MaxDistanceCm = 1f }, "tap");
        Fingers(1, moveCm, frame: 2, frames);
        // Leaves frames over after the stroke for the lift and for the return to Possible.
        host.Step(frames + 3);
        Assert.Equal(tap ? new[] { "tap recognized" } : Array.Empty<string>(), events);
        Assert.Equal(GestureState.Possible, r.State); // ready again once the finger lifted
    }

    [Fact]
    public void ATapOutsideItsBoundsIsNotATapAndFailedStaysUntilRelease()
    {
        var r = Watch(new TapGestureRecognizer { Bounds = new Rect(0, 0, 100, 100) }, "tap");
        Fingers(1, 0f, frame: 1, frames: 2);
        host.Step(4);
        Assert.Empty(events);
        // This touch lies inside the bounds, so position no longer rules it out.
        host.Script.Finger(0, new Vector2(50, 50), new Vector2(50, 50), frame: 5, frames: 3);
        host.Step(2);
        // Set while the finger is still down: it is pressed in frames 5 to 7 and six have run. The
        // failure must hold until the lift, or the release would count as a tap.
        r.State = GestureState.Failed;
        host.Step(4);
        Assert.Empty(events);
    }

    /// <summary>
    /// Distance and finger count must both be met: one finger moving 2 cm, four times the distance,
    /// still fails when two are required.
    /// </summary>
    [Theory]
    [InlineData(1, 0.4f, 1, 0.5f, false)]   // not far enough
    [InlineData(1, 0.7f, 1, 0.5f, true)]
    [InlineData(1, 2f, 2, 0.5f, false)]     // one finger where two are needed
    [InlineData(2, 0.7f, 2, 0.5f, true)]
    [InlineData(3, 0.7f, 2, 0.5f, true)]    // more fingers than the minimum
    [InlineData(2, 0.4f, 2, 0.5f, false)]
    [InlineData(2, 3f, 2, 2.5f, true)]
    public void APanStartsPastItsDistanceWithEnoughFingers(int fingers, float moveCm, int minTouches, float minCm, bool began)
    {
        var r = Watch(new PanGestureRecognizer { MinTouches = minTouches, MinDistanceCm = minCm }, "pan");
        var states = new List<GestureState>();
        r.StateChanged += g => states.Add(g.State);
        Fingers(fingers, moveCm, frame: 2, frames: 6);
        host.Step(10);
        Assert.Equal(began ? new[] { "pan recognized", "pan completed" } : Array.Empty<string>(), events);
        if (began)
        {
            // Only the first and last changes are pinned, as a pan may report others while it
            // moves.
            Assert.Equal(GestureState.Began, states[0]);
            Assert.Equal(GestureState.Ended, states[^1]);
            // Negative because Fingers moves down while screen y grows upward.
            Assert.True(r.Translation.Y < 0);
        }
    }

    /// <summary>
    /// Unlike a tap, a long press raises both recognized and completed. In the last row 2 cm over 8
    /// positions is about 0.29 cm per frame, so the 1 cm limit is passed after 0.4 s, before the
    /// 0.5 s needed.
    /// </summary>
    [Theory]
    [InlineData(8, 0f, true)]      // held 0.8 s
    [InlineData(4, 0f, false)]     // released too soon
    [InlineData(8, 2f, false)]     // moved away before the time
    public void ALongPressNeedsTimeAndStillness(int frames, float moveCm, bool pressed)
    {
        Watch(new LongPressGestureRecognizer { MinDuration = 0.5f, MaxDistanceCm = 1f }, "long");
        Fingers(1, moveCm, frame: 1, frames);
        host.Step(frames + 2);
        Assert.Equal(pressed ? new[] { "long recognized", "long completed" } : Array.Empty<string>(), events);
    }

    [Fact]
    public void DisablingAllSilencesEveryRecognizerUntilEnabled()
    {
        Watch(new TapGestureRecognizer(), "tap");
        Watch(new LongPressGestureRecognizer(), "long");
        GestureRecognizer.DisableAll();
        // Held for 0.8 s, long enough to tempt the long press, so silence here comes from
        // DisableAll. The second touch, of 0.2 s, then yields the tap alone.
        Fingers(1, 0f, frame: 1, frames: 8);
        host.Step(10);
        Assert.Empty(events);
        GestureRecognizer.EnableAll();
        Fingers(1, 0f, frame: 11, frames: 2);
        host.Step(4);
        Assert.Equal(new[] { "tap recognized" }, events);
    }

    // Strokes from (200, 200): frames positions evenly from start to end, then the finger lifts.
    [Theory]
    [InlineData(2f, 0f, 3, SwipeDirection.Horizontal, SwipeDirection.Right)]
    [InlineData(-2f, 0.5f, 3, SwipeDirection.Horizontal, SwipeDirection.Left)]  // a little off the line is allowed
    [InlineData(0f, 2f, 3, SwipeDirection.All, SwipeDirection.Up)]            // screen y grows upward
    [InlineData(0.3f, -2f, 3, SwipeDirection.All, SwipeDirection.Down)]
    [InlineData(0f, 2f, 3, SwipeDirection.Horizontal, SwipeDirection.None)]   // strays across a horizontal swipe
    [InlineData(1.4f, 1.6f, 2, SwipeDirection.Horizontal, SwipeDirection.None)] // too far off the line
    [InlineData(2f, 0f, 3, SwipeDirection.Left, SwipeDirection.None)]         // a direction not allowed
    [InlineData(0.8f, 0f, 3, SwipeDirection.Horizontal, SwipeDirection.None)] // lifted short of the distance
    [InlineData(1.2f, 0f, 10, SwipeDirection.Horizontal, SwipeDirection.None)] // too slow: 1 cm takes 0.75 s
    public void ASwipeIsAFastStraightStrokeInAnAllowedDirection(float dxCm, float dyCm, int frames, SwipeDirection allowed, SwipeDirection expected)
    {
        // A stroke of 2 cm in 3 positions covers 1 cm per frame and reaches the distance in time.
        // Straying 2 cm sideways exceeds the 1.5 cm variance and fails.
        var r = Watch(new SwipeGestureRecognizer { Directions = allowed, MinDistanceCm = 1f, AllowedVarianceCm = 1.5f, MaxDuration = 0.5f }, "swipe");
        var states = new List<GestureState>();
        r.StateChanged += g => states.Add(g.State);
        host.Script.Finger(0, new Vector2(200, 200), new Vector2(200 + dxCm * Cm, 200 + dyCm * Cm), frame: 2, frames);
        host.Step(frames + 3);
        bool swiped = expected != SwipeDirection.None;
        Assert.Equal(swiped ? new[] { "swipe recognized" } : Array.Empty<string>(), events);
        // One reported change per stroke, either Ended or Failed. The return to Possible, checked
        // below, raises no StateChanged, or the list would hold two entries.
        Assert.Equal(swiped ? GestureState.Ended : GestureState.Failed, Assert.Single(states));
        Assert.Equal(expected, r.Direction);
        Assert.Equal(GestureState.Possible, r.State);
    }

    [Fact]
    public void ASwipeIsRecognisedMidStrokeWithItsSpeedInCentimetresPerSecond()
    {
        var r = Watch(new SwipeGestureRecognizer { Directions = SwipeDirection.Horizontal, MinDistanceCm = 1f }, "swipe");
        // 1.5 cm per frame of 0.1 s: past the distance after the first frame of movement.
        host.Script.Finger(0, new Vector2(100, 100), new Vector2(100 + 4.5f * Cm, 100), frame: 1, frames: 4);
        // Two frames: the touch and its first movement. The finger is still down, so recognition
        // does not wait for the lift.
        host.Step(2);
        Assert.Equal(new[] { "swipe recognized" }, events);
        // 4.5 cm over 4 positions is 3 moves of 1.5 cm, and 1.5 cm in 0.1 s is 15 cm per second.
        Assert.Equal(15f, r.Velocity, 2);
        host.Step(5);
        Assert.Single(events); // once per stroke
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Directions = SwipeDirection.None);
    }

    [Fact]
    public void APanKeepsItsLastMovementAfterItEndsAndASwipeComesFirst()
    {
        // Register the pan first: the swipe must still be known when the pan's end is handled.
        var pan = Watch(new PanGestureRecognizer { MinDistanceCm = 0.5f }, "pan");
        var swipe = Watch(new SwipeGestureRecognizer { Directions = SwipeDirection.Horizontal, MinDistanceCm = 1f }, "swipe");
        Vector2 lastAtEnd = default;
        float lastCmAtEnd = 0f;
        // Reads the values inside the handler, as they stand at the moment the pan ends.
        pan.Completed += p => { lastAtEnd = ((PanGestureRecognizer)p).LastDelta; lastCmAtEnd = ((PanGestureRecognizer)p).LastDeltaCm; };
        host.Script.Finger(0, new Vector2(300, 100), new Vector2(300 - 3f * Cm, 100), frame: 1, frames: 4);
        host.Step(7);
        Assert.Equal(new[] { "pan recognized", "swipe recognized", "pan completed" }, events);
        Assert.Equal(SwipeDirection.Left, swipe.Direction);
        // The stroke moves 3 cm left in 3 steps, so the last step is one centimetre in pixels with
        // a minus sign. LastDeltaCm is positive for the same step: it gives a length, not a
        // direction. Delta is zero by then.
        Assert.Equal(-Cm, lastAtEnd.X, 2);
        Assert.Equal(1f, lastCmAtEnd, 3);
        Assert.Equal(Vector2.Zero, pan.Delta);
    }

    [Fact]
    public void ThresholdsFollowTheScreenDensity()
    {
        // 30 pixels is 0.79 cm at 96 dpi but 0.24 cm at 326 dpi.
        Screen.Dpi = 326f;
        // At 96 dpi this stroke would pass the 0.5 cm threshold and begin a pan, so an empty list
        // shows that the current density is used.
        Watch(new PanGestureRecognizer { MinDistanceCm = 0.5f }, "pan");
        host.Script.Finger(0, new Vector2(0, 0), new Vector2(30, 0), frame: 1, frames: 4);
        host.Step(6);
        Assert.Empty(events);
    }
}
