/*
 * Runs animation actions inside small state machines written as YAML and checks both the machine
 * and the animated objects. The constructor makes two targets, Clips with a ClipAnimation and Hero
 * with an Animator, and publishes them as global variables so that the YAML can refer to them.
 * Most tests go through Run, where the state reached tells how the action ended: Played by its
 * finish event, Finished by FINISHED, Left by an event the test sends.
 */
using System;
using Engine.Tests;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class AnimationActionsTests : IDisposable
{
    private readonly FsmWorld world = new();
    private readonly ClipAnimation clips;
    private readonly Animator animator;

    public AnimationActionsTests()
    {
        clips = new SceneObject("Clips").AddComponent<ClipAnimation>();
        // Switched off so that a clip found playing was started by the action under test.
        clips.PlayAutomatically = false;
        // The default clip lasts half a second and ends by itself, while Loop below runs until
        // something stops it.
        clips.Clip = AnimationTestClips.Slide("Slide", length: 0.5f);
        clips.AddClip(AnimationTestClips.Slide("Loop", mode: WrapMode.Loop), "Loop");

        var controller = new AnimatorController { Name = "Hero" };
        controller.AddParameter("Jumping", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Lives", AnimatorControllerParameterType.Int);
        controller.AddParameter("Pace", AnimatorControllerParameterType.Float);
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer();
        layer.AddState("Idle", AnimationTestClips.Slide("IdleClip", to: 0f, mode: WrapMode.Loop));
        layer.AddState("Jump", AnimationTestClips.Slide("JumpClip", mode: WrapMode.Loop));
        animator = new SceneObject("Hero").AddComponent<Animator>();
        animator.Controller = controller;

        // Actions name their target as { global: Test/Clips }, so these must exist before a
        // machine is made.
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Clips", Value = clips.SceneObject });
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Hero", Value = animator.SceneObject });
        // Emptied after the setup, since tests count the errors: one expected error must be the
        // only entry.
        EngineLog.Errors.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces of the YAML
    /// stay as text. The action is placed as one list item and therefore has to be a mapping on one
    /// line.
    /// </summary>
    private FsmComponent Run(string action, string variables = "{}") => world.Machine($$"""
        variables: {{variables}}
        events: [Played, Leave]
        states:
          - name: Play
            actions:
              - {{action}}
            transitions: { Played: Played, FINISHED: Finished, Leave: Left }
          - name: Played
          - name: Finished
          - name: Left
        """);

    [Fact]
    public void PlayAnimationWithAFinishEventWaitsForTheClipToEnd()
    {
        var m = Run("{ type: PlayAnimation, gameObject: { global: Test/Clips }, animName: Slide, finishEvent: Played }");
        // The clip lasts 0.5 s: at 0.4 s the state still waits, and after 0.2 s more the clip has
        // ended and the event has been sent. The object keeps the clip's last position, X at 2.
        world.Host.StepSeconds(0.4f);
        Assert.Equal("Play", m.ActiveStateName);
        Assert.True(clips.IsStatePlaying("Slide"));
        world.Host.StepSeconds(0.2f);
        Assert.Equal("Played", m.ActiveStateName);
        Assert.Equal(2f, clips.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void PlayAnimationWithoutANamePlaysTheDefaultClipAndFinishesAtOnce()
    {
        // Without a finish event the action does not wait, so the machine has moved on before any
        // frame is stepped, with the clip still playing.
        var m = Run("{ type: PlayAnimation, gameObject: { global: Test/Clips } }");
        Assert.Equal("Finished", m.ActiveStateName);
        Assert.True(clips.IsStatePlaying("Slide"));
    }

    [Fact]
    public void StopOnExitStopsTheClipWhenTheStateIsLeft()
    {
        // A looping clip never ends, so finishEvent keeps the action waiting and the state is left
        // only by the Leave event, which is what triggers the stop.
        var m = Run("{ type: PlayAnimation, gameObject: { global: Test/Clips }, animName: Loop, blendTime: 0.2, stopOnExit: true, finishEvent: Played }");
        world.Host.Step(5);
        Assert.True(clips.IsStatePlaying("Loop"));
        m.SendEvent("Leave");
        Assert.False(clips.IsPlaying);
    }

    [Theory]
    [InlineData("{ type: PlayAnimation, gameObject: { global: Test/Clips }, animName: Jog }", "'Clips' has no clip named 'Jog'.")]
    [InlineData("{ type: PlayAnimation, gameObject: { global: Test/Hero }, animName: Slide }", "'Hero' has no ClipAnimation component.")]
    [InlineData("{ type: PlayAnimatorState, gameObject: { global: Test/Hero }, stateName: Fly }", "no state 'Fly' in any layer of 'Hero'")]
    [InlineData("{ type: SetAnimatorBool, gameObject: { global: Test/Clips }, parameter: Jumping, value: true, everyFrame: true }", "'Clips' has no Animator component.")]
    public void AMissingClipStateOrComponentIsOneErrorAndTheActionFinishes(string action, string message)
    {
        var m = Run(action);
        // Two more frames would repeat the error if the action were still running, which matters
        // for the case with everyFrame set; Assert.Single would then fail.
        world.Host.Step(2);
        Assert.Contains(message, Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
        Assert.Equal("Finished", m.ActiveStateName);
    }

    [Fact]
    public void PlayAnimatorStateSwitchesTheStateFromTheGivenTime()
    {
        Run("{ type: PlayAnimatorState, gameObject: { global: Test/Hero }, stateName: Jump, normalizedTime: 0.5 }");
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Jump"));
        // The upper bound allows for a little time played since the state was entered at 0.5.
        Assert.InRange(info.NormalizedTime, 0.5f, 0.55f);
    }

    [Fact]
    public void AnimatorParametersAreSetAndFollowTheirVariablesEveryFrame()
    {
        var m = world.Machine("""
            variables: { pace: { float: 0.5 } }
            states:
              - name: Set
                actions:
                  - { type: SetAnimatorBool, gameObject: { global: Test/Hero }, parameter: Jumping, value: true }
                  - { type: SetAnimatorInt, gameObject: { global: Test/Hero }, parameter: Lives, value: 3 }
                  - { type: SetAnimatorFloat, gameObject: { global: Test/Hero }, parameter: Pace, value: { var: pace }, everyFrame: true }
                  - { type: SetAnimatorTrigger, gameObject: { global: Test/Hero }, parameter: Go }
            """);
        // These hold before any step, so the actions already ran as the machine was made.
        Assert.True(animator.GetBool("Jumping"));
        Assert.Equal(3, animator.GetInteger("Lives"));
        Assert.Equal(0.5f, animator.GetFloat("Pace"));
        Assert.True(animator.IsTriggerSet("Go"));
        // Only Pace was set with everyFrame, so a changed variable reaches the animator in the
        // next frame: 0.5 becomes 2.
        m.Fsm!.Variables.GetFsmFloat("pace").Value = 2f;
        world.Host.Step();
        Assert.Equal(2f, animator.GetFloat("Pace"));
        Assert.Empty(EngineLog.Errors);
    }
}
