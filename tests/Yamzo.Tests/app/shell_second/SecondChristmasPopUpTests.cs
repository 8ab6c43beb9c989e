/*
 * Checks the seasonal invitation over a running map. OnTheMap brings the shell to the map state
 * and builds a window with the container's real pop-up viewer and navigation buttons but a
 * recording state machine, so play only notes the load it asks for. The tests tap through the rig,
 * step until a report arrives, then compare the reports with the recorded loads. The mark that the
 * invitation was shown is kept in player preferences, so the order of showings matters: the first
 * opens the pop-up, a later one only reports its end.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using LegacyScripts.Meeting;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.NavigationButtons;
using Xunit;
using Zoriri.Popups.CodeBase;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The seasonal game's invitation over the map: shown once per installation, its close lets the series go
/// on, its play ends the series early and opens the seasonal game.</summary>
public sealed class SecondChristmasPopUpTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    private sealed class Machine : Zoriri.Infrastructure.StateMachine.IGameStateMachine
    {
        public readonly List<string> Loads = new();
        public void Enter<TState>() where TState : class, Zoriri.Infrastructure.StateMachine.IState { }
        public void Enter<TState, TPayload>(TPayload payload) where TState : class, Zoriri.Infrastructure.StateMachine.IPayloadedState<TPayload> =>
            Loads.Add(typeof(TState).Name + ":" + payload);
        /// <summary>
        /// A call here throws, so the window cannot take this route unnoticed, while the Enter
        /// without a payload is ignored silently.
        /// </summary>
        public TState ChangeState<TState>() where TState : class, Zoriri.Infrastructure.StateMachine.IExitableState => throw new NotSupportedException();
    }

    private (MeetingChristmas window, Machine machine, List<string> reports) OnTheMap()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 15);
        rig.Host.StepSeconds(0.5f);
        var machine = new Machine();
        var window = new MeetingChristmas(rig.Container.Resolve<PopUpViewer>(), machine, rig.Container.Resolve<INavigationButtonsService>());
        var reports = new List<string>();
        // Both events write to one list and are attached before the first Show, so comparing the
        // whole list also rules out the other report and any repeat.
        window.Finish += () => reports.Add("finish");
        window.ForceFinish += () => reports.Add("force");
        return (window, machine, reports);
    }

    /// <summary>
    /// The IsAlive check keeps a destroyed pop-up from being counted, so null means that none is
    /// open.
    /// </summary>
    private static SceneObject? PopUp() => SceneObjects.ByName("ChristmasGamePopUp(Clone)").FirstOrDefault(o => o.IsAlive());

    // A map icon on the screen clear of the pop-up's two buttons, so that only the dim lies over it.
    private static SceneObject IconAwayFrom(SceneObject popUp)
    {
        var camera = Camera.Main!;
        Vector2 OnScreen(Transform t) { var p = camera.WorldToScreenPoint(t.Position); return new Vector2(p.X, p.Y); }
        var buttons = new[] { OnScreen(popUp.Transform.Find("Play")!), OnScreen(popUp.Transform.Find("Close")!) };
        var icons = SecondShellRig.Find("Icons").Transform;
        // Takes icons strictly inside the screen and more than 200 pixels from both buttons. First
        // throws when none qualifies, which ends the test rather than letting the tap land on a
        // button.
        return Enumerable.Range(0, icons.ChildCount).Select(i => icons.GetChild(i))
            .Where(t => OnScreen(t) is var p && p.X > 0 && p.X < Screen.Width && p.Y > 0 && p.Y < Screen.Height)
            .First(t => buttons.All(b => Vector2.Distance(b, OnScreen(t)) > 200f)).SceneObject;
    }

    [Fact]
    public void TheInvitationShowsUnderTheCameraOnceAndItsCloseLetsTheSeriesGoOn()
    {
        var (window, machine, reports) = OnTheMap();
        Assert.IsType<MeetingChristmas>(rig.Container.Resolve<MeetingChristmas>());
        window.Show();
        var popUp = PopUp();
        Assert.NotNull(popUp);
        Assert.Same(Camera.Main!.Transform, popUp!.Transform.Parent);
        Assert.Equal((new Vector3(0f, 0f, 5f), new Vector3(0.88f, 0.88f, 0.01f)), (popUp.Transform.LocalPosition, popUp.Transform.LocalScale));
        // The mark is already set while the pop-up is open, so an invitation left without an
        // answer still counts as shown.
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(MeetingChristmas.ChristmasGamePopUp, 0));
        Assert.Empty(reports);

        // A tap on a map icon under the dim starts nothing; the close button closes the pop-up.
        rig.TapOn(IconAwayFrom(popUp));
        rig.Host.StepSeconds(0.5f);
        Assert.Empty(reports);
        Assert.IsType<MapSceneState>(rig.ActiveState);
        Assert.Equal("DefaultMap", rig.ActiveScene);
        rig.TapOn(popUp.Transform.Find("Close")!.SceneObject);
        rig.StepUntil(() => reports.Count > 0, 2);
        // The extra frames give a second report time to appear before the exact comparison.
        rig.Host.Step(2);
        Assert.Equal(new[] { "finish" }, reports);
        Assert.Null(PopUp());
        Assert.Empty(machine.Loads);

        // Once shown, it never shows again: the next showing only reports its end.
        window.Show();
        rig.Host.Step(2);
        Assert.Null(PopUp());
        // The repeat showing must still report finish, or a series waiting for that event would
        // never go on.
        Assert.Equal(new[] { "finish", "finish" }, reports);
    }

    [Fact]
    public void ItsPlayEndsTheSeriesEarlyHidesTheButtonsAndOpensTheSeasonalGameOnce()
    {
        var (window, machine, reports) = OnTheMap();
        window.Show();
        var play = PopUp()!.Transform.Find("Play")!.SceneObject;
        rig.TapOn(play);
        rig.StepUntil(() => reports.Count > 0, 2);
        // A second tap while it goes reports nothing more.
        if (play.IsAlive()) rig.TapOn(play);
        rig.Host.Step(2);
        Assert.Equal(new[] { "force" }, reports);
        // The list holds a single entry, so the second tap has not asked for another load either.
        Assert.Equal(new[] { nameof(SceneLoaderState) + ":" + ChristmasGameGameRunnerOrvel.ChristmasGame }, machine.Loads);
        Assert.Null(PopUp());
        var buttons = ((NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>()).Buttons!;
        // The buttons need time to move away; the position is then compared to one decimal place.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(NavigationButton.HiddenY, buttons.Buttons[NavigationButtonType.Back].anchoredPosition.Y, 1);
    }
}
