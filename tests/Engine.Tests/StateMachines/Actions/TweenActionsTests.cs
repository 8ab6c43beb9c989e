/*
 * Plays tween actions on a Box object inside a small state machine and checks where the box ends
 * up and which state the machine is in. Tween builds a machine that starts in Move; the finish
 * event leads to There and a Leave event leads to Away, so the active state name tells how the
 * tween ended. The tests then advance time through world.Host.StepSeconds and read the transform
 * between steps. The constructor has to publish the box as a global first, because the action text
 * refers to it by that name.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class TweenActionsTests : IDisposable
{
    private readonly FsmWorld world = new();
    private readonly SceneObject box = new("Box");

    public TweenActionsTests()
    {
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Box", Value = box });
        EngineLog.Errors.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The given fields must name the action type and may add targets, ease, delay or realTime. The
    /// duration is fixed at 1 second, and the step lengths in the tests are chosen around it.
    /// </summary>
    private FsmComponent Tween(string fields) => world.Machine($$"""
        events: [Arrived, Leave]
        states:
          - name: Move
            actions:
              - { gameObject: { global: Test/Box }, duration: 1, {{fields}}, finishEvent: Arrived }
            transitions: { Arrived: There, Leave: Away }
          - name: There
          - name: Away
        """);

    /// <summary>
    /// A single axis wins over 'to': [2, 2, 2] with z: 5 ends at (2, 2, 5). In the world position
    /// row x ends at 1 because the test places the box at (1, 0, 0) before the state is entered.
    /// </summary>
    public static TheoryData<string, Func<Transform, Vector3>, Vector3> Ends => new()
    {
        // Axes left out keep the value the object had when the state was entered.
        { "type: TweenScale, x: 3", t => t.LocalScale, new Vector3(3, 1, 1) },
        { "type: TweenScale, to: [2, 2, 2], z: 5", t => t.LocalScale, new Vector3(2, 2, 5) },
        { "type: TweenPosition, y: 4, space: World", t => t.Position, new Vector3(1, 4, 0) },
        { "type: TweenPosition, to: [0, 0, 0], ease: easeInOutQuad", t => t.LocalPosition, Vector3.Zero },
        { "type: TweenRotation, z: 90, ease: OutBack", t => t.LocalEulerAngles, new Vector3(0, 0, 90) },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void TheTweenReachesItsEndAndThenSendsTheFinishEvent(string fields, Func<Transform, Vector3> read, Vector3 end)
    {
        box.Transform.Position = new Vector3(1, 0, 0);
        var m = Tween(fields);
        // At 0.9 of 1 second the event must not have been sent yet. The next 0.15 brings the total
        // to 1.05, just past the end.
        world.Host.StepSeconds(0.9f);
        Assert.Equal("Move", m.ActiveStateName);
        world.Host.StepSeconds(0.15f);
        Assert.Equal("There", m.ActiveStateName);
        Assert.True(Vector3.Distance(end, read(box.Transform)) < 1e-3f, $"expected {end}, got {read(box.Transform)}");
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void TheEaseShapesTheWayAndADelayComesFirst()
    {
        var m = Tween("type: TweenPosition, x: 10, ease: Linear, delay: 0.5");
        // Still inside the 0.5 second delay, so the box must not have moved at all and the
        // comparison is exact.
        world.Host.StepSeconds(0.45f);
        Assert.Equal(0f, box.Transform.LocalPosition.X);
        // Half a second past the delay (less the frame the state was entered in): about half way.
        world.Host.StepSeconds(0.5f);
        // Linear ties the position to time: 0.95 seconds stepped less 0.5 of delay is 0.45 of the
        // way to 10, about 4.5.
        Assert.InRange(box.Transform.LocalPosition.X, 4.5f, 5f);
        Assert.Equal("Move", m.ActiveStateName);
    }

    [Fact]
    public void RealTimeTweensMoveWhileScaledTimeStands()
    {
        // With a scale of 0 scaled time does not advance, so the tween can finish only if realTime
        // makes it run on the unscaled clock.
        Time.TimeScale = 0f;
        var m = Tween("type: TweenScale, x: 2, realTime: true");
        world.Host.StepSeconds(1.05f);
        Assert.Equal("There", m.ActiveStateName);
        Assert.Equal(2f, box.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void LeavingTheStateKillsTheTweenWhereItIs()
    {
        var m = Tween("type: TweenPosition, x: 10, ease: Linear");
        world.Host.StepSeconds(0.5f);
        m.SendEvent("Leave");
        // Read right after leaving, when the box is part of the way. The following full second
        // would have carried a live tween to 10, so an unchanged x shows that nothing drives the
        // box any more.
        float x = box.Transform.LocalPosition.X;
        world.Host.StepSeconds(1f);
        Assert.Equal("Away", m.ActiveStateName);
        Assert.Equal(x, box.Transform.LocalPosition.X);
        Assert.False(Engine.Tweening.Tween.IsTweening(box.Transform));
    }

    /// <summary>
    /// Each message is expected as the single logged error: one for an ease name that cannot be
    /// resolved, one for a tween with neither 'to' nor an axis.
    /// </summary>
    [Theory]
    [InlineData("type: TweenScale, x: 2, ease: Wobbly", "No ease is named 'Wobbly'.")]
    [InlineData("type: TweenScale", "Nothing to tween to: give 'to' or one of x, y, z.")]
    public void AMisconfiguredTweenIsALoadError(string fields, string message)
    {
        Tween(fields);
        Assert.Contains(message, Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
    }
}
