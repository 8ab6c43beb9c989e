/*
 * Runs small state machines, written as YAML templates into a content folder, to check the action
 * that queues a form and the one that asks whether a form was shown. Run loads a template into a
 * new object and steps one frame; the name of the state reached tells how the action ended. Queue
 * supplies a real controller with fake forms, and the tests without a controller leave the list of
 * installers empty.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;

namespace Zoriri.FormsOrder.Tests;

/// <summary>The two actions through which the scenes' machines reach the forms queue.</summary>
public sealed class OrderableFormActionsTests : IDisposable
{
    private readonly FormsWorld world = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly List<string> log = new();

    public OrderableFormActionsTests()
    {
        // Done has no actions, so reaching it proves that the action finished.
        content.Write("Resources/Fsm/Enqueue.fsm.yaml", """
            states:
              - name: Ask
                actions:
                  - { type: QK_EnqueueOrderableForm, Type: BannerCross }
                transitions: { FINISHED: Done }
              - name: Done
            """);
        // The question has two ways out, its own event to Shown and FINISHED to Done, so the state
        // reached is the answer.
        content.Write("Resources/Fsm/WasShown.fsm.yaml", """
            events: [Shown]
            states:
              - name: Ask
                actions:
                  - { type: OrderableFormWasShownOnActiveScene, FormType: BannerCross, WasShown: Shown }
                transitions: { Shown: Shown, FINISHED: Done }
              - name: Shown
              - name: Done
            """);
    }

    public void Dispose()
    {
        content.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Every call makes a new machine, so a question can be asked again later in the same test.
    /// </summary>
    private FsmComponent Run(string template)
    {
        var fsm = new SceneObject(template).AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/" + template));
        world.Host.Step();
        return fsm;
    }

    /// <summary>
    /// The meeting group needs a form too, because entering the map queues that type by itself.
    /// </summary>
    private (OrderableFormsController controller, FakeForm cross, FakeForm meeting) Queue()
    {
        var cross = new FakeForm(FormType.BannerCross, log);
        var meeting = new FakeForm(FormType.MeetingGroup, log);
        return (world.Controller(cross, meeting), cross, meeting);
    }

    [Fact]
    public void TheEnqueueAsksForTheFormAtTheEndOfTheQueueAndFinishes()
    {
        var (controller, _, _) = Queue();

        Assert.Equal("Done", Run("Enqueue").ActiveStateName);
        Assert.Equal(new List<(FormType, bool)> { (FormType.BannerCross, false) }, controller.Queue);
        Assert.Empty(log);   // the map has not faded in yet

        FormsWorld.EnterMap();
        Assert.Equal(new[] { "show BannerCross" }, log);
    }

    [Fact]
    public void WithoutAControllerTheEnqueueOnlyFinishesOutsideADebugBuild()
    {
        ProjectContext.InstallerNames = new();
        Assert.Equal("Done", Run("Enqueue").ActiveStateName);
    }

    [Fact]
    public void WithoutAControllerTheEnqueueOfADebugBuildNamesWhatIsMissing()
    {
        using var errors = new LogCapture();
        ProjectContext.InstallerNames = new();
        Application.IsDebugBuild = true;
        // The exception keeps the action from finishing, so the machine stays in its first state.
        Assert.Equal("Ask", Run("Enqueue").ActiveStateName);
        Assert.Contains(errors.Lines, l => l.Text.Contains("NullReferenceException: orderableFormsController is null when adding BannerCross", StringComparison.Ordinal));
    }

    [Fact]
    public void TheQuestionGoesOnByItsEventOnlyWhileTheFormHasClosedSinceTheMapBecameActive()
    {
        var (controller, cross, meeting) = Queue();
        FormsWorld.EnterMap();
        // Closing the meeting empties the queue, so the banner requested further down is shown at
        // once.
        meeting.Close();
        Assert.Equal("Done", Run("WasShown").ActiveStateName);

        controller.ShowForm(FormType.BannerCross, false);
        Assert.Equal("Done", Run("WasShown").ActiveStateName);   // shown, not closed yet
        cross.Close();
        var asked = Run("WasShown");
        Assert.Equal("Shown", asked.ActiveStateName);
        // Further frames must not let FINISHED carry the machine on after the event.
        world.Host.Step(2);
        Assert.Equal("Shown", asked.ActiveStateName);

        // Coming back to the map starts a new record, so the earlier closing of the banner no
        // longer counts.
        FormsWorld.LeaveMap();
        FormsWorld.EnterMap();
        meeting.Close();
        Assert.Equal("Done", Run("WasShown").ActiveStateName);
    }

    /// <summary>
    /// With nobody to ask, the answer is the same as for a form that was not shown.
    /// </summary>
    [Fact]
    public void WithoutAControllerTheQuestionFinishes()
    {
        ProjectContext.InstallerNames = new();
        Assert.Equal("Done", Run("WasShown").ActiveStateName);
    }
}
