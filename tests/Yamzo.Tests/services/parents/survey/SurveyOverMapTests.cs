/*
 * Gives survey window tests a running game with the map scene open, a remote document of their own
 * and recorded analytics. A test calls Open first, which fills the map camera and window fields,
 * and then works on the window through taps, waits and part lookups. Page openings arrive on the
 * survey event bus and gather in a list that the waiting helpers read.
 */
using Yamzo.Tests.Parents;
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.Analytics;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Infrastructure.StateMachine;
using SurveyDocument = Zoriri.Infrastructure.RemoteDocuments.Survey;

namespace Common.Scripts.Modules.Survey.Tests;

/// <summary>A shipped survey window opened over the first edition's map, as the remote document names it, with its
/// analytics recorded: the window's parts by path, taps on them as the map's camera sees them, and waits for its pages.</summary>
public abstract class SurveyOverMapTests : IDisposable
{
    private protected readonly ShellFlowRig rig = new();
    private protected readonly RecordingAnalytics sent = new();
    private protected Camera map = null!;
    private protected WindowController w = null!;

    public void Dispose() => rig.Dispose();

    private protected void Open(SurveyType type, params string[] slides)
    {
        rig.Start();
        // The map scene must be active and its fade finished before the camera is taken and the
        // window is made over it.
        rig.StepUntil(() => rig.ActiveState is MapSceneState && rig.ActiveScene == "ICONS", 20);
        rig.StepUntil(() => Zoriri.FadeDispatcher.CurrentState == Zoriri.FadeDispatcher.FadeState.Unfaded, 5);
        map = Camera.Main!;
        var remote = new Zoriri.FormsOrder.Tests.FakeRemoteData
        {
            GetSurvey = new SurveyDocument
            {
                Type = type, EnablePoll = true, EnableSkipButton = true, EnableCloseButtonButton = true,
                SurveyQuestions = slides.Select(s => new SurveyDocument.QuestionsRoot { SlideName = s }).ToArray(),
            },
        };
        var c = rig.Container;
        // The bindings are replaced before the survey is resolved and built, so it works from this
        // document and this recorder.
        c.Rebind<IRedefinedRemoteData>().FromInstance(remote);
        c.Rebind<IAnalyticsService>().FromInstance(sent);
        // The sender and the page listener are attached before the window exists, so the first
        // page's opening is not missed.
        _ = new AnalyticsSender(c.Resolve<SurveyEvents>(), remote, sent);
        c.Resolve<SurveyEvents>().PageOpened += p => opened.Add(p.Name);
        var made = new SurveyFactory(c, remote, SurveyFactory.ShippedTemplates()).InstantiateSurvey();
        w = made.GetComponent<WindowController>()!;
        rig.StepUntil(() => opened.Count > 0, 10);
    }

    /// <summary>
    /// A wrong path fails with the path in the message instead of a null reference later on.
    /// </summary>
    private protected SceneObject Part(string path) =>
        w.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("The window has no " + path);

    private protected void Tap(string path)
    {
        rig.TapOn(Part(path), map);
        // Returns once the buttons' shared count of touches in process is back to zero, so the
        // next tap does not overlap this one.
        rig.StepUntil(() => Tiko.ToolKit.StandardMenus.Widgets.ButtonWidget.countTouchInProcess == 0, 5);
    }

    // The pages whose entrance has ended, as the window reports them.
    private protected readonly List<string> opened = new();

    private protected void TapThenWait(string path, string nextPage)
    {
        // Cleared before the tap, so an earlier visit to the same page cannot end the wait.
        opened.Clear();
        Tap(path);
        rig.StepUntil(() => opened.Contains(nextPage), 15);
    }

    private protected void WaitUntilClosed()
    {
        bool closed = false;
        // Listens from this call on, so it has to be called before the window closes; an earlier
        // close would go unseen.
        w.OnClosed += () => closed = true;
        rig.StepUntil(() => closed, 40);
    }

    /// <summary>
    /// Takes the latest event of that name and throws if none was sent.
    /// </summary>
    private protected Dictionary<string, object?> Last(string name) => sent.Events.Last(e => e.Name == name).Parameters;
}
