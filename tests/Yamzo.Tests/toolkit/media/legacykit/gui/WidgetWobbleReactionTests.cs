/*
 * Checks WidgetWobbleReaction: which presses start a wobble, how long it lasts, and how it scales
 * the widget. Frames are fixed at 0.05 s, so times can be counted as frames: a wobble of 0.5 s
 * ends 10 frames after it starts. Run queues taps relative to the next frame, steps, and lists the
 * frames where ReactionStarted and ReactionEnded were true. The scale test instead follows
 * NormalizationScale frame by frame against the expected values.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyDrawing.Tests;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.GUI.Tests;

public sealed class WidgetWobbleReactionTests : IDisposable
{
    private static readonly Vector2 Centre = new(400f, 300f);
    private readonly SpriteGUIWorld world = new();
    private readonly SpriteGUIWidget widget;
    private readonly WidgetWobbleReaction wobble;

    public WidgetWobbleReactionTests()
    {
        _ = InputMT.Instance;
        world.Host.FrameDelta = 0.05f;
        widget = world.Widget("w", 100f, 100f, setup: w =>
        {
            w.CollisionMode = SpriteGUIWidget.CollisionModes.Geometry;
            // Uneven and set before the reaction is added, so a resting size that ignored the
            // initial scale, or mixed up its axes, would show.
            w.NormalizationScale = new Vector2(2f, 3f);
        });
        wobble = widget.SceneObject.AddComponent<WidgetWobbleReaction>();
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>Taps the centre at the given frame offsets and steps; returns the frames (from the first tap) where a wobble started or ended.</summary>
    private (string started, string ended) Run(int frames, params int[] taps)
    {
        // Read once before stepping, so the tap offsets and the loop index i count from the same
        // frame.
        int first = world.Host.NextFrame;
        foreach (int tap in taps) world.Host.Script.Tap(Centre, first + tap);
        string started = "", ended = "";
        for (int i = 0; i < frames; i++)
        {
            world.Host.Step();
            if (wobble.ReactionStarted) started += i + " ";
            if (wobble.ReactionEnded) ended += i + " ";
        }
        return (started.TrimEnd(), ended.TrimEnd());
    }

    [Theory]
    [InlineData(4, "0", "10")] // 0.2 s later: within the 0.25 s refractory time
    [InlineData(6, "0 6", "16")] // 0.3 s later: restarts, ends 0.5 s after the restart
    public void SecondPressRestartsOnlyAfterTheRefractoryTime(int second, string started, string ended)
    {
        Assert.Equal((started, ended), Run(20, 0, second));
        Assert.False(wobble.IsReacting);
    }

    [Fact]
    public void LockedWobbleNeverStartsButARunningOneFinishes()
    {
        wobble.Locked = true;
        Assert.Equal(("", ""), Run(12, 0));
        wobble.Locked = false;
        // Started by hand one frame before Run, so the end expected at frame 10 of the wobble
        // falls on Run's frame 9. The tap at offset 6 comes 0.35 s after the start, past the
        // refractory time, so only the lock can hold it back.
        world.Host.Script.Tap(Centre, world.Host.NextFrame);
        world.Host.Step();
        Assert.True(wobble.IsReacting && wobble.IsReady);
        wobble.Locked = true;
        Assert.Equal(("", "9"), Run(12, 6));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void PressedPointerSlidingOntoTheWidgetStartsAWobbleUnlessClicksOnly(bool clickOnly, bool starts)
    {
        wobble.ReactToClickOnly = clickOnly;
        // The press begins left of the widget and slides to its centre, so the button does not go
        // down on the widget.
        world.Host.Script.Drag(new Vector2(100f, 300f), Centre, world.Host.NextFrame, 6);
        bool started = false;
        for (int i = 0; i < 8; i++)
        {
            world.Host.Step();
            // ReactionStarted is true for one frame only, so it has to be gathered over the loop.
            started |= wobble.ReactionStarted;
        }
        Assert.Equal(starts, started);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressHeldOnTheWidgetStartsOneWobbleOnly(bool clickOnly)
    {
        wobble.ReactToClickOnly = clickOnly;
        // 24 frames are 1.2 s, longer than both the refractory time and the wobble, so a hold that
        // counted as a new press would start a second one.
        world.Host.Script.Hold(Centre, world.Host.NextFrame, 24);
        Assert.Equal(("0", "10"), Run(26));
    }

    [Fact]
    public void ClickOnlyWobbleStartsOnAPressThatBeganOnTheWidget()
    {
        wobble.ReactToClickOnly = true;
        Assert.Equal(("0", "10"), Run(12, 0));
    }

    [Fact]
    public void ScaleWobblesAroundTheRestingSizeAndRestsAtInitialTimesExtraScale()
    {
        Assert.Equal(new Vector2(2f, 3f), widget.NormalizationScale);
        wobble.ExtraScale = new Vector2(0.5f, 2f);
        world.Host.Step();
        // A new ExtraScale takes effect on the next frame without a wobble: (2, 3) times (0.5, 2)
        // is (1, 6).
        Assert.Equal(new Vector2(1f, 6f), widget.NormalizationScale);

        world.Host.Script.Tap(Centre, world.Host.NextFrame);
        world.Host.Step();
        // At the start the widget is stretched by the amplitude in x and squashed as much in y.
        Assert.Equal(1.125f, widget.NormalizationScale.X, 4);
        Assert.Equal(6f * 0.875f, widget.NormalizationScale.Y, 4);
        world.Host.Step(); // t = 0.1: a = 0.125 * 0.9 * sin(1.05 pi)
        float a = 0.125f * 0.9f * MathF.Sin(1.05f * MathF.PI);
        // The sine has just turned negative and a is about -0.0176, so x shrinks to about 0.982
        // while y grows to about 6.106. The axes move in opposite directions.
        Assert.Equal(1f + a, widget.NormalizationScale.X, 4);
        Assert.Equal(6f * (1f - a), widget.NormalizationScale.Y, 4);
        world.Host.Step(10);
        Assert.Equal(new Vector2(1f, 6f), widget.NormalizationScale);
    }

    [Fact]
    public void PressThroughTheEmulatorStartsAWobble()
    {
        var emulator = MouseEmulator.Instance!;
        emulator.UserInput = false;
        world.Controller.EmulateMouseCollision(widget, 100);
        emulator.ButtonOn(0);
        // A press is a held button together with a positive delta.
        emulator.SetButtonDelta(0, 1);
        world.Host.Step();
        Assert.True(wobble.ReactionStarted);
        // With UserInput off the delta stays as set, so the test clears it itself. The button is
        // still held, but without a delta this is no new press, and the first wobble simply goes
        // on.
        emulator.SetButtonDelta(0, 0);
        world.Host.Step();
        Assert.False(wobble.ReactionStarted);
        Assert.True(wobble.IsReacting);
    }
}
