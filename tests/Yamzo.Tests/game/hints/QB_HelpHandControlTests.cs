/*
 * Plays the scripted hand from the entry of its Hint state until FINISHED moves the machine to
 * Off. Show loads the action together with a tap effect below the hand, and the tests then step to
 * a phase of ScriptedHandCore before they read the scene. The order of the steps matters, because
 * copy, source, scale and alpha change from phase to phase and are put back by the end. Variants
 * are made by replacing text in Action or adding lines to it.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Hints.Tests;

/// <summary>The scripted hand: one demonstration per entry of its state.</summary>
public sealed class QB_HelpHandControlTests : HintSceneTest
{
    private const string Vars = "{ shown: { bool: false } }";
    /// <summary>
    /// Ten spaces of indent place the effect below HAND, where EffectObject looks for it. It starts
    /// inactive, does not loop and lasts 0.2 seconds.
    /// </summary>
    private const string Effect = "          - name: PS_Wave\n            active: false\n            components:\n              - type: ParticleSystem\n                main: { Duration: 0.2, Looping: false, StartLifetime: [0.2] }\n";

    /// <summary>
    /// The moveTo point is TargetAt with the hand's own depth of -5. Tests swap single values by
    /// exact text, so a change of wording here makes their Replace calls do nothing.
    /// </summary>
    private static string Action(string type = "QB_HelpHandControl", string extra = "") => $$"""
        - type: {{type}}
          handControl: owner
          OriginalObject: { ref: Board/Source }
          EffectObject: { ref: HelpHand/HAND/PS_Wave }
          moveTo: [6, 3, -5]
          rotateTo: [0, 0, 30]
          scaleTo: [2, 2, 1]
          appearanceTime: 0.5
          moveSpeed: 8
          startWait: 1
          loopWait: 1
          finishEvent: Shown
        """ + (extra.Length > 0 ? "\n" + extra : "");

    private void Show(string action) => LoadHand(action, Vars, handChildren: Effect);

    private static Fsm Machine => HandMachine;

    [Fact]
    public void OneDemonstrationFadesInCarriesACopyToTheTargetFadesOutAndFinishes()
    {
        Show(Action());
        var hand = Hand<QB_HelpHandControl>();
        var source = Obj("Board/Source");
        host.StepUntil(() => hand.CloneObject.IsAlive(), 100);
        // The source is hidden while its copy is carried, so that the object is not seen twice.
        Assert.False(source.ActiveSelf);
        Assert.Same(HandTransform, hand.CloneObject!.Transform.Parent);
        Assert.Equal(new Vector2(SourceAt.X, SourceAt.Y), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));

        // By the effect phase the fade-in is complete: scaleTo, rotateTo and full alpha have all
        // been reached before the tap.
        host.StepUntil(() => hand.Action == ScriptedHandCore.PhaseEffect, 100);
        Assert.Equal(new Vector3(2, 2, 1), HandTransform.LocalScale);
        Assert.Equal(30f, HandTransform.LocalEulerAngles.Z, 2);
        Assert.Equal(1f, HandAlpha, 3);

        host.StepUntil(() => hand.Action == ScriptedHandCore.PhaseFadeOut, 200);
        Assert.Equal(new Vector3(6, 3, -5), HandTransform.Position);
        // The source is back as soon as the fade-out begins, not only when the demonstration has
        // finished.
        Assert.True(source.ActiveSelf);

        // The reference is kept so that this very copy can be checked after the demonstration,
        // whatever the action's field holds by then.
        var copy = hand.CloneObject;
        host.StepUntil(() => Machine.ActiveStateName == "Off", 100);
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.Equal(0f, HandAlpha, 3);
        // A normal run gives the hand back its starting scale of one, after the 2 reached during
        // the demonstration.
        Assert.Equal(Vector3.One, HandTransform.LocalScale);
    }

    [Theory]
    [InlineData(2f, 3f, 2f)]
    [InlineData(0f, 3f, 3f)]
    [InlineData(2f, 0f, 0f)]
    public void TheWaitComesFromStartAndLoopWait(float start, float loop, float expected)
    {
        Show(Action(extra: $"  isAnimationPlayingTest: false").Replace("startWait: 1", $"startWait: {start}").Replace("loopWait: 1", $"loopWait: {loop}"));
        var hand = Hand<QB_HelpHandControl>();
        double waited = SecondsUntil(() => hand.Action is not ScriptedHandCore.PhaseWait);
        // The margin is two frames of 0.05 seconds and a little over.
        Assert.InRange(waited, expected - 0.11, expected + 0.11);
    }

    [Fact]
    public void ZeroAppearanceTimeResetsTheHandAndShowsTheObject()
    {
        Show(Action().Replace("appearanceTime: 0.5", "appearanceTime: 0"));
        var hand = Hand<QB_HelpHandControl>();
        host.StepUntil(() => Machine.ActiveStateName == "Off", 200);
        // With no appearance time no copy is made and the source stays shown. Unlike a normal run,
        // the hand keeps scaleTo, while its alpha still ends at zero.
        Assert.Null(hand.CloneObject);
        Assert.True(Obj("Board/Source").ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 1), HandTransform.LocalScale);
        Assert.Equal(0f, HandAlpha, 3);
    }

    [Fact]
    public void ATapOnlyDemonstrationNeverTravels()
    {
        // EffectObject is bound to a variable holding null, so the demonstration must also get
        // through its tap without an effect.
        LoadHand(Action(extra: "  onlyTap: true").Replace("{ ref: HelpHand/HAND/PS_Wave }", "{ var: none }"), "{ shown: { bool: false }, none: { sceneObject: null } }", handChildren: Effect);
        var hand = Hand<QB_HelpHandControl>();
        bool travelled = false;
        host.StepUntil(() =>
        {
            // Phases come and go between frames, so the move phase is looked for on each step and
            // remembered.
            travelled |= hand.Action == ScriptedHandCore.PhaseMove;
            return Machine.ActiveStateName == "Off";
        }, 200);
        Assert.False(travelled);
        Assert.Null(hand.CloneObject);
        Assert.Equal(new Vector2(SourceAt.X, SourceAt.Y), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));
    }

    [Fact]
    public void SlowTimeGivesBackTheScaleItFound()
    {
        Show(Action(extra: "  slowTime: true"));
        // A scale of 0.5 tells the two outcomes apart: giving back what was found leaves 0.5,
        // while a plain reset would leave 1.
        Time.TimeScale = 0.5f;
        var hand = Hand<QB_HelpHandControl>();
        host.StepUntil(() => hand.Action == ScriptedHandCore.PhaseFadeIn, 200);
        Assert.Equal(0.1f, Time.TimeScale, 4);
        host.StepUntil(() => Machine.ActiveStateName == "Off", 2000);
        Assert.Equal(0.5f, Time.TimeScale, 4);
    }

    [Fact]
    public void EnteringAgainPlaysAnotherDemonstrationWithAFreshCopy()
    {
        Show(Action());
        var hand = Hand<QB_HelpHandControl>();
        host.StepUntil(() => hand.CloneObject.IsAlive(), 100);
        var first = hand.CloneObject;
        host.StepUntil(() => Machine.ActiveStateName == "Off", 400);
        Machine.SetState("Hint");
        host.StepUntil(() => hand.CloneObject.IsAlive(), 100);
        // The second entry has to make its own copy, since the first one was destroyed when its
        // demonstration ended.
        Assert.NotSame(first, hand.CloneObject);
        host.StepUntil(() => Machine.ActiveStateName == "Off", 400);
    }

    [Fact]
    public void TheOlderFormLeavesTheObjectShownAndCarriesTheCopyCloser()
    {
        Show(Action("YZ1_QB_HelpHandControl"));
        var hand = Hand<YZ1_QB_HelpHandControl>();
        host.StepUntil(() => hand.CloneObject.IsAlive(), 100);
        Assert.True(Obj("Board/Source").ActiveSelf);
        // The copy sits 20 units along Z in the hand's own space, and the source remains visible
        // beside it.
        Assert.Equal(20f, hand.CloneObject!.Transform.LocalPosition.Z, 3);
        host.StepUntil(() => Machine.ActiveStateName == "Off", 400);
        Assert.Equal(new Vector3(6, 3, -5), HandTransform.Position);
    }
}
