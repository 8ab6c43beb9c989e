/*
 * Exercises the swipe gate, which two fingers drawn down open. Create builds the gate from a
 * one-component template and writes its three events into the outcome list; scripted fingers or a
 * direct close then end it. The tests compare that list with the application's gate flag, the
 * registered gestures and the multi-touch setting.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

public sealed class ParentalGateControllerTests : IDisposable
{
    private readonly GateWorld gate = new GateWorld().Template("UI/swipeGate", "name: swipe\ncomponents:\n  - type: ParentalGateController\n");
    private readonly List<string> outcome = new();

    public void Dispose() => gate.Dispose();

    private ParentalGateController Create()
    {
        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>("UI/swipeGate")!);
        var swipe = copy.GetComponent<ParentalGateController>()!;
        swipe.parentalGateSuccessEvent += _ => outcome.Add("success");
        swipe.parentalGateRejectEvent += _ => outcome.Add("reject");
        swipe.parentalGateCloseEvent += _ => outcome.Add("close");
        gate.Host.Step(2);
        return swipe;
    }

    /// <summary>
    /// The rows fit a thirtieth of the height, rounded down and held within 16 to 32: 720 gives 24,
    /// 990 would give 33 but stays at 32, and 400 would give 13 but gets 16.
    /// </summary>
    [Theory]
    [InlineData(1080, 32)]
    [InlineData(990, 32)]
    [InlineData(989, 32)]
    [InlineData(960, 32)]
    [InlineData(720, 24)]
    [InlineData(480, 16)]
    [InlineData(479, 16)]
    [InlineData(400, 16)]
    public void TheSwipeDistanceFollowsTheScreenHeight(int height, int pixels) =>
        Assert.Equal(pixels, ParentalGateController.MagnitudeFor(height));

    /// <summary>
    /// Down is negative y. One finger is rejected even without moving, while two fingers that move
    /// up, too little or not at all leave the gate open with no event.
    /// </summary>
    [Theory]
    [InlineData(2, -200f, "success")]
    [InlineData(2, 200f, "")]
    [InlineData(2, -10f, "")]
    [InlineData(1, -200f, "reject")]
    [InlineData(1, 0f, "reject")]
    [InlineData(2, 0f, "")]
    public void OnlyTwoFingersDrawnDownPass(int fingers, float dy, string expected)
    {
        Create();
        Assert.True(gate.World.App!.isShowParentalGate);
        int frame = gate.Host.NextFrame;
        for (int f = 0; f < fingers; f++)
        {
            var from = new Vector2(400f + 60f * f, 400f);
            gate.Host.Script.Finger(f, from, from + new Vector2(0f, dy), frame, 10);
        }
        // Fourteen steps outlast the ten-frame drag, so the outcome is settled before it is read.
        gate.Host.Step(14);
        Assert.Equal(expected, string.Join(",", outcome));
        Assert.Equal(expected.Length > 0, GateWorld.Shown() is null && EngineObject.FindObjectOfType<ParentalGateController>() is null);
        Assert.Equal(expected.Length == 0, gate.World.App!.isShowParentalGate);
    }

    [Fact]
    public void WhileShownOnlyTheGateListensAndEverythingIsPutBackAfter()
    {
        gate.Host.Step(5); // the application state's start-up sets multi-touch itself
        var other = new TapGestureRecognizer();
        GestureRecognizer.Register(other);
        // Switched off first, so that both the gate's change to true and its return to false can
        // be seen.
        Input.MultiTouchEnabled = false;
        var swipe = Create();
        Assert.False(other.Enabled);
        Assert.True(Input.MultiTouchEnabled);
        // The test's own recognizer plus two that the gate adds; after the close only the test's
        // own is left.
        Assert.Equal(3, GestureRecognizer.All.Count);

        swipe.CloseParentalGate();
        gate.Host.Step();
        Assert.Equal(new[] { "close" }, outcome);
        Assert.True(other.Enabled);
        Assert.False(Input.MultiTouchEnabled);
        Assert.Equal(new[] { other }, GestureRecognizer.All);
        Assert.Equal((VorlinAppUIViewMode)0, gate.Bits);
    }
}
