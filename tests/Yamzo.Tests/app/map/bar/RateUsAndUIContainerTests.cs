/*
 * Covers the rating prompt controller, the container that hands views over to the camera, and the
 * reset button. For the controller, Show loads a scene and reports the fade as finished, which is
 * what the controller reacts to; on the map it then subscribes to the forms queue and waits for
 * Finish. FinishOnlyForms stands in for that queue and exposes the number of subscribers. The
 * container tests rely on host.Step to advance the move frame by frame, so their step counts are
 * part of what they check.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.StandardMenus.RateApp;
using Xunit;
using Zoriri.FormsOrder;
using Zoriri.Runtime.Tests;
using Zoriri.UI;

namespace Zoriri.Map.Bar.Tests;

/// <summary>A forms queue that only holds its finish event, so a test can see how often it is subscribed.</summary>
internal sealed class FinishOnlyForms : IOrderableFormsController
{
    private Action? finished;

    /// <summary>
    /// Removing the last handler turns the delegate into null, which counts as 0 here.
    /// </summary>
    public int Subscribers => finished?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Delegates are immutable, so a handler may unsubscribe itself while this call is running.
    /// </summary>
    public void Finish() => finished?.Invoke();

    /// <summary>
    /// Explicit accessors keep the handlers in the field that Subscribers counts.
    /// </summary>
    public event Action? OnOrderFinished { add => finished += value; remove => finished -= value; }

    public List<(FormType type, bool meetingMode)> Queue { get; } = new();
    public Dictionary<FormType, IOrderableForm> ChildForms { get; } = new();
    public void Initialize() { }
    public void Destroy() { }
    public bool FormWasShownOnActiveScene(FormType type) => false;
    public void ShowForm(FormType type, bool meetingMode) { }
    public void ShowFormAfter(FormType type, FormType afterType, bool meetingMode) { }
    public void InsertForm(FormType type, int index, bool meetingMode) { }
}

/// <summary>Unfinished games counted on the return to the map, the prompt tried after the forms queue with one
/// subscription, the single controller; views moved under the camera's container, a view gone before its move;
/// the reset button's first scene.</summary>
public sealed class RateUsAndUIContainerTests : MachineSceneTest
{
    private readonly FinishOnlyForms forms = new();

    /// <summary>
    /// Construct hands over the fake queue by hand; through it a test's forms.Finish() reaches the
    /// controller.
    /// </summary>
    private RateUsController Controller()
    {
        var controller = new SceneObject("RateUs").AddComponent<RateUsController>();
        controller.Construct(forms);
        return controller;
    }

    /// <summary>
    /// The scene is loaded before the fade is reported, because the controller decides by the scene
    /// it finds at the unfade. The Waiter machine records the close event, which tells a test that
    /// waiting machines were released.
    /// </summary>
    private void Show(string scene)
    {
        Load(scene, SceneMachines.Listener("Waiter", "", RateUsController.CloseEvent));
        FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);
        host.Step(1);
    }

    private static int NotFinished => new RateAppPreferences().GameNotFinishedCount;

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheReturnToTheMapCountsAGameLeftUnfinishedAndThePromptIsTriedAfterTheForms(bool finishedTheGame, int counted)
    {
        var controller = Controller();
        Show("ICONS");
        // Ends the wait begun by the first visit to the map, so that the return below starts with
        // no subscription left over.
        forms.Finish();
        Show("PIZZA");
        if (finishedTheGame) controller.TriggerRateUs(RateUsActions.IncrementGameFinished);
        // The first visit released its own Waiter, and that entry would spoil the checks on the
        // return.
        MachineHeard.Events.Clear();

        Show("ICONS");
        // The unfinished game is counted at the return itself, while the prompt still waits for
        // the forms queue.
        Assert.Equal(counted, NotFinished);
        Assert.Empty(MachineHeard.Events);

        forms.Finish();
        host.Step(2);
        // Not due on a fresh install: the prompt is not shown and the waiting machines go on at once.
        Assert.Equal(new[] { "Waiter:" + RateUsController.CloseEvent }, MachineHeard.Events);
        // The controller drops its subscription once the queue has finished; the next visit to the
        // map makes a new one.
        Assert.Equal(0, forms.Subscribers);
    }

    [Fact]
    public void TwoMapUnfadesWithoutAFormsFinishLeaveOneSubscription()
    {
        Controller();
        Show("ICONS");
        // Arrives while the first subscription is still pending. Adding the handler again without
        // removing it would give 2.
        FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);

        Assert.Equal(1, forms.Subscribers);
    }

    [Fact]
    public void ASecondControllerRemovesItsOwnObject()
    {
        var first = Controller();
        var second = Controller();
        // The removal of the second object is checked only after a step, when it has taken effect.
        host.Step(1);

        Assert.Same(first, RateUsController.Instance);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
    }

    /// <summary>
    /// The tag is what makes this camera Camera.Main, under which the views are to be moved.
    /// </summary>
    private static SceneObject Container()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().Orthographic = true;
        var container = new SceneObject("Views");
        container.AddComponent<UIContainerState>();
        return container;
    }

    [Fact]
    public void AViewLandingInTheContainerMovesUnderTheCamerasNewUIContainerAndOtherChildrenStay()
    {
        var container = Container();
        var other = new SceneObject("Badge");
        other.Transform.SetParent(container.Transform, false);
        // Lets the container settle with only Badge inside, so that the view added next is seen as
        // a new arrival.
        host.Step(3);
        var view = new SceneObject("rateUsUIView(Clone)");
        view.Transform.SetParent(container.Transform, false);
        view.Transform.LocalPosition = new Vector3(4, 5, 6);
        // A scale other than one makes the reset visible: the view must end up at Vector3.One
        // under its new parent.
        view.Transform.LocalScale = new Vector3(3, 3, 3);
        host.Step(4);

        var target = Camera.Main!.Transform.Find("UIContainer");
        Assert.NotNull(target);
        Assert.NotNull(target!.SceneObject.GetComponent<UIContainerAdaptation>());
        Assert.Same(target, view.Transform.Parent);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.Same(container.Transform, other.Transform.Parent);
    }

    [Fact]
    public void AViewClosedBeforeItsMoveIsLeftAloneWithoutAnError()
    {
        var container = Container();
        host.Step(2);
        var view = new SceneObject("infoUIView(Clone)");
        view.Transform.SetParent(container.Transform, false);
        // Stops at the moment the container has noticed the view but not yet moved it, waiting at
        // most 10 steps.
        host.StepUntil(() => container.GetComponent<UIContainerState>()!.uiContainer!.State is RateUsUIContainerState, 10);
        // Removal must be immediate; a deferred one could let the move go ahead first.
        EngineObject.DestroyImmediate(view);
        host.Step(4);

        // UIContainer is created under the camera only as part of a move, so its absence shows
        // that no move took place.
        Assert.Null(Camera.Main!.Transform.Find("UIContainer"));
    }

    [Fact]
    public void TheResetButtonLoadsTheFirstSceneOfTheBuildInPlaceOfEveryLoadedScene()
    {
        // ZUVLogo is first in the list and so gets build index 0, the scene the button has to
        // load.
        SceneManager.SetBuildList(new[] { "ZUVLogo", "ICONS", "PIZZA" });
        content.Write("Scenes/ZUVLogo.scene.yaml", "objects:\n  - name: Logo\n");
        content.Write("Scenes/OVERLAY.scene.yaml", "objects:\n  - name: Cover\n");
        Load("PIZZA", "  - name: Reset\n    components: [{ type: ResetLevelButton }]\n");
        // A second loaded scene is needed to show that the reset replaces them all: the count
        // drops from 2 to 1 and Cover is gone.
        SceneManager.LoadScene("OVERLAY", LoadSceneMode.Additive);
        host.Step(2);

        SceneObject.Find("Reset")!.GetComponent<ResetLevelButton>()!.ResetLEvel();
        host.Step(2);

        Assert.Equal(("ZUVLogo", 0, 1), (SceneManager.GetActiveScene().Name, SceneManager.GetActiveScene().BuildIndex, SceneManager.SceneCount));
        Assert.NotNull(SceneObject.Find("Logo"));
        Assert.Null(SceneObject.Find("Cover"));
    }
}
