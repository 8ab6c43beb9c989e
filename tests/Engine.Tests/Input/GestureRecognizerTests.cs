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
    private static readonly float Cm = 96f / 2.54f;

    public void Dispose() => host.Dispose();

    private T Watch<T>(T r, string name) where T : GestureRecognizer
    {
        r.Recognized += _ => events.Add(name + " recognized");
        r.Completed += _ => events.Add(name + " completed");
        GestureRecognizer.Register(r);
        return r;
    }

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
        host.Script.Finger(0, new Vector2(50, 50), new Vector2(50, 50), frame: 5, frames: 3);
        host.Step(2);
        r.State = GestureState.Failed;
        host.Step(4);
        Assert.Empty(events);
    }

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
            Assert.Equal(GestureState.Began, states[0]);
            Assert.Equal(GestureState.Ended, states[^1]);
            Assert.True(r.Translation.Y < 0);
        }
    }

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
        Fingers(1, 0f, frame: 1, frames: 8);
        host.Step(10);
        Assert.Empty(events);
        GestureRecognizer.EnableAll();
        Fingers(1, 0f, frame: 11, frames: 2);
        host.Step(4);
        Assert.Equal(new[] { "tap recognized" }, events);
    }

    [Fact]
    public void ThresholdsFollowTheScreenDensity()
    {
        // 30 pixels is 0.79 cm at 96 dpi but 0.24 cm at 326 dpi.
        Screen.Dpi = 326f;
        Watch(new PanGestureRecognizer { MinDistanceCm = 0.5f }, "pan");
        host.Script.Finger(0, new Vector2(0, 0), new Vector2(30, 0), frame: 1, frames: 4);
        host.Step(6);
        Assert.Empty(events);
    }
}
