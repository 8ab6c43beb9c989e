using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.Survey;
using Engine;
using LegacyScripts.Lifecycle.Tests;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.NavigationButtons;
using Xunit;
using Yamzo.Tests;

namespace LegacyScripts.Meeting.Tests;

/// <summary>The second edition started again and again on one data folder, with its shipped content, its own
/// schedule and the real survey window: the start the schedule names opens the parents' survey in front of the
/// screen, the child's buttons wait for it, and the counters move on as the series showed.</summary>
public sealed class MeetingSurveyTests : IDisposable
{
    private readonly CarriedDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Start(SecondShellRig Rig, WindowController? Window);

    /// <summary>A start of the program on what the previous starts stored: from the logo until the series has
    /// finished or shows its survey window.</summary>
    private Start StartAgain()
    {
        var rig = new SecondShellRig();
        folder.Restore(rig.Host.DataDir);
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is StartSceneState or MapSceneState, 15);
        var container = rig.Container.Resolve<IMeetingContainer>();
        WindowController? window = null;
        rig.StepUntil(() => container.InFirstGameLaunch is { HasFinished: true }
            || (window = EngineObject.FindObjectOfType<WindowController>()) is { CurrentPage: not null }, 10);
        return new Start(rig, window);
    }

    private NavigationButtons Buttons(SecondShellRig rig) => ((NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>()).Buttons!;

    private bool ButtonsShown(SecondShellRig rig) =>
        Math.Abs(Buttons(rig).Buttons[NavigationButtonType.Settings].anchoredPosition.Y - NavigationButton.ShownY) < 1f;

    /// <summary>What the parent did in an earlier start that bears on the survey's offer.</summary>
    public enum Earlier { Nothing, Completed, ChoseNotAgain }

    private static void Do(Earlier earlier)
    {
        switch (earlier)
        {
            case Earlier.Completed:
                PlayerPrefsStore.SetInt(PrefsKeys.IsAnyAnswerSelected, 1);
                PlayerPrefsStore.SetInt(PrefsKeys.IsBoardPageViewed, 1);
                break;
            case Earlier.ChoseNotAgain:
                PlayerPrefsStore.SetInt(PrefsKeys.DontShowAgain, 1);
                break;
        }
    }

    [Theory]
    [InlineData(Earlier.Nothing, true)]
    [InlineData(Earlier.Completed, false)]
    [InlineData(Earlier.ChoseNotAgain, false)]
    public void TheThirdStartOpensTheParentsSurveyUnlessItIsDoneWithAndTheButtonsWaitForIt(Earlier earlier, bool offered)
    {
        var seen = new List<bool>();
        for (int start = 1; start <= 3; start++)
        {
            var (rig, window) = StartAgain();
            seen.Add(window is not null);
            if (start < 3)
            {
                rig.StepUntil(() => ButtonsShown(rig), 5);
                if (start == 1) Do(earlier);
                folder.Keep(rig.Host.DataDir);
                rig.Dispose();
                continue;
            }
            using (rig)
            {
                Assert.Equal(new[] { false, false, offered }, seen);
                if (!offered)
                {
                    rig.StepUntil(() => ButtonsShown(rig), 5);
                    AssertTheFirstSessionSeriesIsOver();
                    return;
                }
                // The window of the remote document's type, in its own container before the camera, over the whole screen.
                Assert.Equal("BaseSurvey(Clone)", window!.SceneObject.Name);
                var container = window.Transform.Parent!;
                Assert.Equal(MeetingSurvey.ContainerName, container.SceneObject.Name);
                var camera = Camera.Main!;
                Assert.InRange(container.Position.Z - camera.Transform.Position.Z, camera.NearClipPlane, 10f);
                Assert.Equal(camera.OrthographicSize / MeetingSurvey.BaseCameraSize, container.LocalScale.X, 3);
                Assert.IsType<StartPage>(window.CurrentPage);
                rig.Host.StepSeconds(1f);
                Assert.False(ButtonsShown(rig), "the child's buttons wait while the survey is open");

                // The parent skips the welcome: the window goes, the series ends and the buttons come.
                rig.TapOn(window.Transform.Find("START_PAGE/Skip/Picture")!.SceneObject);
                rig.StepUntil(() => !window.IsAlive(), 5);
                rig.StepUntil(() => rig.Container.Resolve<IMeetingContainer>().InFirstGameLaunch!.HasFinished && ButtonsShown(rig), 5);
                AssertTheFirstSessionSeriesIsOver();
            }
        }
    }

    // The series was due whether shown or passed over: the first-session phase is over, the regular showings all left.
    private static void AssertTheFirstSessionSeriesIsOver() =>
        Assert.Equal((-1, 2), (Zoriri.PlayerPrefs.GetInt(MeetingManager.FirstFirstShowKey, 0), Zoriri.PlayerPrefs.GetInt(MeetingManager.MaxShowKey, 0)));
}
