using System;
using System.Collections.Generic;
using Common.Scripts.Modules.Survey;
using Engine;
using Newtonsoft.Json.Linq;
using Xunit;
using Yamzo.Tests;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.FormsOrder.Tests;

/// <summary>The first edition started again and again on one data folder, with its shipped content and schedule and the
/// real survey form and window: the meeting of each start is counted, the survey opens on the start the schedule
/// names, and the stored counters say what was shown.</summary>
public sealed class MeetingScheduleStartsTests : IDisposable
{
    private readonly CarriedDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A start of the program on what the previous starts stored: from the logo to the map, until its forms
    /// queue has run out or shows the survey's window.</summary>
    private (ShellFlowRig rig, WindowController? window) StartAgain()
    {
        var rig = new ShellFlowRig();
        folder.Restore(rig.Host.DataDir);
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState && rig.ActiveScene == "ICONS", 20);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 5);
        var forms = rig.Container.Resolve<IOrderableFormsController>();
        WindowController? window = null;
        rig.StepUntil(() => forms.Queue.Count == 0 || (window = EngineObject.FindObjectOfType<WindowController>()) is { CurrentPage: not null }, 10);
        return (rig, window);
    }

    private static (int requests, int shows) StartCounters()
    {
        var stored = JObject.Parse(Zoriri.PlayerPrefs.GetString(MeetingFormsHelper.MeetingCountersKey));
        return ((int)stored["Start"]!["Requests"]!, (int)stored["Start"]!["Shows"]!);
    }

    [Fact]
    public void ThreeStartsCountThreeMeetingsAndTheThirdOpensTheSurveyThatTheCountersCountAsShown()
    {
        var shown = new List<int>();
        var counted = new List<(int, int)>();
        for (int start = 1; start <= 3; start++)
        {
            var (rig, window) = StartAgain();
            using (rig)
            {
                if (window is not null)
                {
                    shown.Add(start);
                    Assert.Equal("BaseSurvey(Clone)", window.SceneObject.Name);
                    Assert.Same(Tiko.ToolKit.State.AppState.Instance!.uiContainer!.Transform, window.Transform.Parent);
                    Assert.IsType<StartPage>(window.CurrentPage);
                    // The parent puts it off: the window goes and the queue runs out.
                    rig.Host.StepSeconds(1f);
                    rig.TapOn(window.Transform.Find("START_PAGE/Skip/Picture")!.SceneObject, Camera.Main!);
                    rig.StepUntil(() => !window.IsAlive() && rig.Container.Resolve<IOrderableFormsController>().Queue.Count == 0, 5);
                }
                counted.Add(StartCounters());
                Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(MeetingFormsHelper.ShownAtLeastOnceKey, 0));
                folder.Keep(rig.Host.DataDir);
            }
        }
        Assert.Equal(new[] { 3 }, shown);
        Assert.Equal(new[] { (1, 0), (2, 0), (3, 1) }, counted);
    }
}
