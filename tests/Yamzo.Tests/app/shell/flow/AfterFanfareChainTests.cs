/*
 * Runs the chain that follows a game's fanfares with its real handlers for the rating prompt, the
 * medal and the debriefing, on a stepped engine host. The constructor wires them to a UI camera, a
 * queue of forms and a debriefing service whose showings are counted. Each test first sets what is
 * due, raises FanfaresDoneListener.FanfaresDone, steps some frames and then looks at the count,
 * the fake rating menu or the form queue. What is due lives in static records (AchievementsRecord,
 * RateAppEngine), so it has to be written before the fanfares are raised.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.StandardMenus.RateApp.Tests;
using Tiko.ToolKit.State;
using Xunit;
using Common.Scripts.Modules.Data;
using Tiko.ToolKit.Configuration;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.SceneInfo.Actions;
using Common.Scripts.Modules.ParentZone;
using Common.Scripts.Modules.ParentZone.Tests;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.UI;

namespace Zoriri.Infrastructure.SceneInfo.Tests;

/// <summary>After the fanfares, once no menu is open: rate-the-app when due, the medal when earned, else the debriefing.</summary>
public sealed class AfterFanfareChainTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly QE_ParentZoneShowMedal medal;
    private readonly QueuedForms forms = new();
    private readonly DebriefingService debriefing;
    private int shown;
    private readonly UICamera uiCamera;
    private readonly ActionsControllerAfterFanfare chain;

    public AfterFanfareChainTests()
    {
        SceneManager.RegisterScene("GAME", _ => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        SceneManager.RegisterScene("OTHER", _ => { });
        SceneManager.LoadScene("GAME");
        var ui = new SceneObject("UICamera");
        var canvas = new SceneObject("Canvas");
        // The canvas hangs under the UI camera because the tests open a menu by parenting an
        // object to it; while such a child exists the chain waits.
        canvas.Transform.SetParent(ui.Transform, false);
        uiCamera = ui.AddComponent<UICamera>();
        uiCamera.canvas = canvas.AddComponent<UICanvas>();
        var appState = host.Add<AppState>("app");
        medal = host.Add<QE_ParentZoneShowMedal>("medal listener");
        medal.Construct(new StayingStates(), forms);
        // Remote configuration is not ready here: the debriefing shows the scene's own buttons.
        var dataset = new Dataset(new SaveLoadService(), new DefaultData(new AssetProvider()));
        // The factory for the transfer menu throws, so a debriefing that took that road would fail
        // the test instead of passing unnoticed.
        debriefing = new DebriefingService(new ReadRemote(dataset), new NoIcons(), static () => throw new InvalidOperationException("no transfer menu here"));
        debriefing.OnDebriefingShow += (_, _) => shown++;
        var transfer = new TransferMenuHandler();
        transfer.Construct(debriefing);
        chain = new ActionsControllerAfterFanfare(new RateUsHandler(), new ParentZoneMedalHandler(medal), transfer, uiCamera, appState);
        chain.Initialize();
        // The second call is deliberate: the tests expect exactly one debriefing per fanfare, so
        // initializing again must not subscribe the chain twice.
        chain.Initialize();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A medal waits to be shown, or none does.</summary>
    private static void MedalDue(bool due) => AchievementsRecord.Write(due ? "MATH:get " : "");



    /// <summary>
    /// The empty accessors drop every subscriber, so no icon tap or launch can reach the debriefing
    /// service from here.
    /// </summary>
    private sealed class NoIcons : IGameIconsEvents
    {
        public event Action<string>? OnIconTouched { add { } remove { } }
        public event Action<string, GameLoadSource>? OnGameLaunch { add { } remove { } }
    }

    /// <summary>
    /// The count is read before any frame is stepped, which proves that the chain runs within the
    /// call when nothing holds it. The three frames after it prove that it does not show the
    /// debriefing again.
    /// </summary>
    [Fact]
    public void WithNothingDueTheDebriefingIsShownInTheFrameTheChainStarts()
    {
        FanfaresDoneListener.FanfaresDone();
        Assert.Equal(1, shown);
        host.Step(3);
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// The waiting chain looks again as frames pass: ten frames with the pop-up open show nothing,
    /// and two frames after its destruction are enough for the debriefing.
    /// </summary>
    [Fact]
    public void AnOpenPopUpHoldsTheChainBackUntilItIsGone()
    {
        var popUp = new SceneObject("popUp");
        popUp.Transform.SetParent(uiCamera.canvas!.Transform, false);
        FanfaresDoneListener.FanfaresDone();
        host.Step(10);
        Assert.Equal(0, shown);
        EngineObject.Destroy(popUp);
        host.Step(2);
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// The pop-up is destroyed only after the scene has changed. A chain that was still waiting
    /// would then go on and show the debriefing over a scene that has no game to debrief.
    /// </summary>
    [Fact]
    public void LeavingTheSceneWhileAMenuIsOpenDropsTheChain()
    {
        var popUp = new SceneObject("popUp");
        popUp.Transform.SetParent(uiCamera.canvas!.Transform, false);
        FanfaresDoneListener.FanfaresDone();
        host.Step(2);
        SceneManager.LoadScene("OTHER");
        host.Step(2);
        EngineObject.Destroy(popUp);
        host.Step(3);
        Assert.Equal(0, shown);
    }

    /// <summary>
    /// The fanfares themselves count one finished game. With one game before, the count reaches 2
    /// and the prompt opens, holding the debriefing at 0 until it closes; with none before, the
    /// count is 1 and the debriefing comes at once.
    /// </summary>
    [Theory]
    [InlineData(1, true)]  // this game's fanfares end the second finished game of a fresh install: the first prompt is due
    [InlineData(0, false)]
    public void RateTheAppComesFirstWhenDueAndTheChainGoesOnWhenItCloses(int finishedBefore, bool due)
    {
        // Reachability is fixed so that the outcome does not depend on the network of the machine
        // running the test.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var rateMenu = new FakeMenu();
        // Only the fourth menu is kept in a variable, since it is the one whose openings are
        // counted in Designs; the other three just fill their places.
        RateAppServiceLocator.Configure(new FakeMenu(), new FakeMenu(), new FakeMenu(), rateMenu, new StandardRateAppLogic(), "");
        for (int i = 0; i < finishedBefore; i++) RateAppEngine.IncrementGameFinished();

        FanfaresDoneListener.FanfaresDone();
        host.Step(5);
        Assert.Equal(due ? 1 : 0, rateMenu.Designs.Count);
        Assert.Equal(due ? 0 : 1, shown);
        if (!due)
        {
            Assert.Equal(1, RateAppEngine.Settings.GameFinishedCount); // the game that reached its fanfares counted
            return;
        }
        Assert.Equal(1, RateAppEngine.Settings.ShowedCount);

        rateMenu.Close();
        // No frame is stepped after Close, so the chain has to continue from the closing call
        // itself.
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// All four combinations of the two conditions are run. A due prompt only delays what follows,
    /// while a due medal takes the debriefing's place, so "rate, medal" has no third entry.
    /// </summary>
    [Theory]
    [InlineData(false, false, "debriefing")]
    [InlineData(true, false, "rate, debriefing")]
    [InlineData(false, true, "medal")]
    [InlineData(true, true, "rate, medal")]
    public void TheChainGoesRateTheAppThenTheMedalThenTheDebriefing(bool rateDue, bool medalDue, string expected)
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var rateMenu = new FakeMenu();
        RateAppServiceLocator.Configure(new FakeMenu(), new FakeMenu(), new FakeMenu(), rateMenu, new StandardRateAppLogic(), "");
        if (rateDue) RateAppEngine.IncrementGameFinished(); // this game's end is then the second finished one
        MedalDue(medalDue);

        FanfaresDoneListener.FanfaresDone();
        host.Step(5);
        var seen = new System.Collections.Generic.List<string>();
        if (rateMenu.Designs.Count > 0)
        {
            seen.Add("rate");
            Assert.Equal(0, shown); // nothing else while the prompt is open
            // The prompt has to be closed here, or the chain would stay held and neither the medal
            // nor the debriefing could be told apart below.
            rateMenu.Close();
            host.Step(5);
        }
        // The medal is not observed directly: it is taken as reached when it was due and no
        // debriefing came. The form it queues is checked in the next test.
        if (medalDue && shown == 0) seen.Add("medal");
        if (shown > 0) seen.Add("debriefing");
        Assert.Equal(expected, string.Join(", ", seen));
    }

    [Fact]
    public void AnEarnedMedalEndsTheChainWithoutADebriefing()
    {
        RateAppEngine.MarkAsRated(); // two finished games here: no rate prompt comes between
        MedalDue(true);
        FanfaresDoneListener.FanfaresDone();
        host.Step(3);
        Assert.Equal(0, shown);
        // Back on the map the medal is awarded: its form is queued and the chain has ended.
        Zoriri.FadeDispatcher.UpdateStateFromFsm(null, Zoriri.FadeDispatcher.FadeState.Unfaded);
        Assert.Equal(new[] { (FormType.ParentZoneMedal, false) }, forms.Queue);
        // The record written as "MATH:get " now reads "MATH:got ", so the award has been noted as
        // well as queued.
        Assert.Equal("MATH:got ", AchievementsRecord.Read());
        // The next game's end, without a medal, reaches the debriefing: the links were released.
        MedalDue(false);
        FanfaresDoneListener.FanfaresDone();
        host.Step(2);
        Assert.Equal(1, shown);
    }
}
