using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Configuration;
using Xunit;
using Zoriri.UI;
using Zoriri.Infrastructure.MiniGameLaucnh;

namespace Zoriri.Infrastructure.Analytics.Tests;

/// <summary>The start and finish events of mini-games as the shell's events and the mini-game state drive them.</summary>
public sealed class MiniGameAnalyticsTests : IDisposable
{
    private const string StartEvent = "app_gp_miniGameStart";
    private const string FinishEvent = "app_gp_miniGameFinish";

    private readonly EngineTestHost host = new(sceneName: "ICONS");
    private readonly ClientA client = new(new List<string>());
    private readonly Fanfares fanfares = new();
    private readonly UIEvents ui = new();
    private readonly Icons icons = new();
    private readonly Debriefing debriefing = new();
    private Bridge bridge;

    public MiniGameAnalyticsTests()
    {
        // The client is registered before the first run is built, since building a run can itself
        // send an event about an unfinished game.
        AnalyticsServiceLocator.Register(client);
        AnalyticsServiceBootstrap.Configure();
        bridge = Start();
    }

    public void Dispose() => host.Dispose();

    /// <summary>One run of the program: a new dataset over the stored preferences, the senders started as the shell starts them.</summary>
    private Bridge Start()
    {
        var dataset = new Dataset(new SaveLoadService(), new DefaultData(new AssetProvider()));
        // One timer and one dataset are shared by the senders and the unfinished-game record, so
        // the events and the saved record speak of the same run.
        var timer = new MiniGameTimer();
        var data = new MiniGamesAnalyticsDataService(dataset, timer);
        var notFinished = new NotFinishedMiniGameData(dataset, timer, fanfares);
        // The same icons object is passed twice because it fills two roles, the click observer and
        // the icon events.
        var start = new MiniGameStartAnalyticsSender(new MiniGameStartEventObserver(), data, fanfares, ui, icons, icons, debriefing);
        var finish = new MiniGameFinishAnalyticsSender(new MiniGameFinishEventObserver(), timer, notFinished, dataset, fanfares, ui, icons, debriefing);
        start.Subscribe();
        finish.Initialize();
        return new Bridge(data, notFinished, start, finish);
    }

    /// <summary>
    /// The launch is counted before the start event is sent, so the numbers in the event already
    /// include this launch. A scene that exists is used again, which lets a test replay a game.
    /// </summary>
    private void Enter(string game)
    {
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(game) ?? SceneManager.CreateScene(game));
        bridge.NotFinished.Activate = true;
        bridge.Data.UpdateLaunchCount(game);
        bridge.Start.SendAnalytics();
    }

    /// <summary>
    /// The finish event goes out while the unfinished-game record is still active. Switching the
    /// record off afterwards marks the game as properly left, so the next run has nothing to
    /// report.
    /// </summary>
    private void Leave()
    {
        bridge.Finish.SendAnalytics();
        bridge.NotFinished.Activate = false;
    }

    /// <summary>
    /// Coming back to the map is reduced to its one effect here, the reset of the replay count; the
    /// active scene does not change.
    /// </summary>
    private void Map() => bridge.Data.ResetReload();

    private List<Dictionary<string, object?>> Sent(string name) => client.Sent.FindAll(e => e.Event == name).ConvertAll(e => e.Parameters!);

    /// <summary>
    /// Takes the newest event and throws if none was sent, so a missing event fails the test.
    /// </summary>
    private Dictionary<string, object?> LastStart() => Sent(StartEvent)[^1];

    private Dictionary<string, object?> LastFinish() => Sent(FinishEvent)[^1];

    [Fact]
    public void ReplayBeforeTheFanfaresIsARestartBeforeFanfareAndTheReplayCountsOneMore()
    {
        icons.Launch("PIZZA", GameLoadSource.gameMenu);
        Enter("PIZZA");
        // On a first launch the replay number is 0 while the total is already 1. The whole
        // dictionary is compared, so an extra parameter such as a category would fail here.
        Assert.Equal(new Dictionary<string, object?> { ["minigame"] = "PIZZA", ["source"] = "gameMenu", ["minigameNumber"] = 0, ["minigameNumberAll"] = 1 }, LastStart());

        ui.Raise(nameof(IUIEvents.ReloadGame));
        Leave();
        Enter("PIZZA");
        Assert.Equal(("restartBeforeFanfare", "started"), (LastFinish()["action"], LastFinish()["stage"]));
        Assert.Equal(("beforeFanfare", 1, 2), (LastStart()["source"], LastStart()["minigameNumber"], LastStart()["minigameNumberAll"]));

        // The fanfares begin with a count of zero: the stage still becomes finished, and the share
        // must be plain 0 although there is nothing to divide by.
        fanfares.Begin(count: 0);
        ui.Raise(nameof(IUIEvents.ReloadGame));
        Leave();
        Enter("PIZZA");
        Assert.Equal(("restartFanfare", "finished", 0f), (LastFinish()["action"], LastFinish()["stage"], LastFinish()["fanfare"]));
        Assert.Equal(("withFanfare", 2, 3), (LastStart()["source"], LastStart()["minigameNumber"], LastStart()["minigameNumberAll"]));

        // Another game, the map, the same game again: each a first launch.
        ui.Raise(nameof(IUIEvents.NextGame));
        Leave();
        Enter("SOUP");
        ui.Raise(nameof(IUIEvents.ExitToMap));
        Leave();
        Map();
        icons.Launch("SOUP", GameLoadSource.gameMenu);
        Enter("SOUP");
        // PIZZA counts 0, 1, 2 over its replays. SOUP starts at 0 after the change of game, and at
        // 0 again because the map came in between.
        Assert.Equal(new object?[] { 0, 1, 2, 0, 0 }, Sent(StartEvent).ConvertAll(p => p["minigameNumber"]));
        // Five starts but four finishes, as the last SOUP is not left.
        Assert.Equal(new object?[] { "restartBeforeFanfare", "restartFanfare", "nextBeforeFanfare", "closeBeforeFanfare" }, Sent(FinishEvent).ConvertAll(p => p["action"]));
    }

    [Fact]
    public void TheTransferMenuMarksButtonsAndIconLaunches()
    {
        Enter("PIZZA");
        // The flag is up when the button is raised, which turns an ordinary next into
        // nextTransferMenu and the following start into transferMenuButton.
        debriefing.IsTransferMenuShow = true;
        ui.Raise(nameof(IUIEvents.NextGame));
        Leave();
        Enter("SOUP");
        Assert.Equal("nextTransferMenu", LastFinish()["action"]);
        Assert.Equal("transferMenuButton", LastStart()["source"]);

        // Launched while SOUP is still open, so this one click explains both the finish of SOUP
        // and the start of CAKE.
        icons.Launch("CAKE", GameLoadSource.transferMenuGames);
        Leave();
        Enter("CAKE");
        Assert.Equal("clickOpenGameTransferMenu", LastFinish()["action"]);
        Assert.Equal("transferMenuGames", LastStart()["source"]);
    }

    /// <summary>
    /// The same gameMenu source is sent as favorites when the current category is FAVOURITES and as
    /// gameMenu for category 3. The category itself goes out unchanged.
    /// </summary>
    [Theory]
    [InlineData("FAVOURITES", GameLoadSource.gameMenu, "favorites")]
    [InlineData("3", GameLoadSource.gameMenu, "gameMenu")]
    [InlineData("3", GameLoadSource.gameMenuAuto, "gameMenuAuto")]
    [InlineData("3", GameLoadSource.parentZoneFavorites, "PZ")]
    public void MapLaunchesNameTheirSourceAndCategory(string category, GameLoadSource source, string sent)
    {
        PlayerPrefs.SetString("Roror/curCategory", category);
        // Launches from the parent zone are announced by their own signal, which carries no game
        // name, and not by an icon click.
        if (source == GameLoadSource.parentZoneFavorites) ParentZoneFavouriteLaunches.Raise();
        else icons.Launch("PIZZA", source);
        Enter("PIZZA");
        Assert.Equal((sent, category), (LastStart()["source"], LastStart()["category"]));
    }

    [Fact]
    public void AutomaticNextIsAutoOnBothSidesAndNoCategoryMeansNoParameter()
    {
        Enter("PIZZA");
        ui.Raise(nameof(IUIEvents.AutoNextGame));
        Leave();
        Enter("SOUP");
        Assert.Equal("autoNext", LastFinish()["action"]);
        Assert.Equal("auto", LastStart()["source"]);
        // No category was stored, so the key has to be absent altogether and not present with an
        // empty value.
        Assert.All(client.Sent, e => Assert.False(e.Parameters!.ContainsKey("category")));
    }

    /// <summary>
    /// 20 s before and 10 s after the time away give 30; the 10 s without focus are left out. Two
    /// bursts of the three announced give 2/3.
    /// </summary>
    [Fact]
    public void TheFanfareShareIsTheBurstPartOfTheRunAndTimeLeavesOutTheTimeAway()
    {
        Enter("PIZZA");
        host.StepSeconds(20f);
        Application.SetFocus(false);
        host.StepSeconds(10f);
        Application.SetFocus(true);
        host.StepSeconds(10f);
        fanfares.Begin(count: 3);
        FanfareBursts.Raise();
        FanfareBursts.Raise();
        ui.Raise(nameof(IUIEvents.ExitToMap));
        Leave();

        var finish = LastFinish();
        Assert.Equal(("closeFanfare", "finished"), (finish["action"], finish["stage"]));
        Assert.Equal(2f / 3f, finish["fanfare"]);
        Assert.Equal(30, finish["time"]);
    }

    /// <summary>
    /// Neither a button nor an icon launch came before Leave, so there is no action to name and the
    /// event is held back.
    /// </summary>
    [Fact]
    public void AGameLeftWithoutAnyWayOfLeavingSendsNoFinish()
    {
        Enter("PIZZA");
        Leave();
        Assert.Empty(Sent(FinishEvent));
    }

    [Fact]
    public void AGameKilledInTheBackgroundIsReportedOnceAsAPauseAtTheNextStart()
    {
        PlayerPrefs.SetString("Roror/curCategory", "3");
        Enter("PIZZA");
        host.StepSeconds(5f);
        fanfares.Begin(count: 4);
        FanfareBursts.Raise();
        // Losing focus is the last thing this run sees, with no Leave after it, so whatever the
        // next run reports must have been stored by now.
        Application.SetFocus(false);
        host.Step();

        // The program dies here; the next run starts over the stored preferences.
        client.Sent.Clear();
        bridge = Start();
        // Start alone sends this, before a game is entered. The time is the 5 s played, and one
        // burst of four gives 0.25. The stored category 3 is not among the parameters.
        var pause = Assert.Single(Sent(FinishEvent));
        Assert.Equal(new Dictionary<string, object?> { ["minigame"] = "PIZZA", ["time"] = 5, ["stage"] = "finished", ["fanfare"] = 0.25f, ["action"] = "gamePause" }, pause);

        client.Sent.Clear();
        // A third run stays silent, so the record was used up by the report and is not sent twice.
        bridge = Start();
        Assert.Empty(Sent(FinishEvent));
    }

    /// <summary>
    /// Holds the parts of one run together, so that replacing the bridge field swaps them all at
    /// once on a restart.
    /// </summary>
    private sealed record Bridge(MiniGamesAnalyticsDataService Data, NotFinishedMiniGameData NotFinished, MiniGameStartAnalyticsSender Start, MiniGameFinishAnalyticsSender Finish);

    private sealed class Fanfares : Zoriri.ITotal_fanfares_controller
    {
        public event Action? FanfareStarted;
        /// <summary>
        /// The empty accessors satisfy the interface without keeping handlers, as this event is not
        /// raised here; the same goes for the other events written this way.
        /// </summary>
        public event Action? FanfareFinished { add { } remove { } }

        public int CountFanfares { get; private set; }

        public void PlayFanfare() { }

        public void StopFanfare() { }

        public void Initialize(Transform? parent, Engine.StateMachines.FsmComponent? fsm, Engine.StateMachines.FsmEvent? eventName, bool randomFanfares, bool waitEnd) { }

        /// <summary>
        /// The count is set before the event is raised, so a handler that reads CountFanfares sees
        /// the new value.
        /// </summary>
        public void Begin(int count)
        {
            CountFanfares = count;
            FanfareStarted?.Invoke();
        }
    }

    private sealed class UIEvents : IUIEvents
    {
        public event Action? ReloadGame;
        public event Action? ExitToMap;
        public event Action? NextGame;
        public event Action? AutoNextGame;
        public event Action? AutoReloadGame;

        /// <summary>
        /// An event can be raised only from inside its own class, so tests pass its name. A name
        /// that matches none of the first four arms raises AutoReloadGame, so a misspelt one would
        /// not fail by itself.
        /// </summary>
        public void Raise(string name)
        {
            var handlers = name switch
            {
                nameof(ReloadGame) => ReloadGame,
                nameof(ExitToMap) => ExitToMap,
                nameof(NextGame) => NextGame,
                nameof(AutoNextGame) => AutoNextGame,
                _ => AutoReloadGame,
            };
            handlers?.Invoke();
        }

        public void Destroy() { }

        public void Configure() { }
    }

    private sealed class Icons : IGameIconClickObserver, IGameIconsEvents
    {
        public event Action<string, GameLoadSource>? OnGameLaunch;
        public event Action<string>? OnIconTouched { add { } remove { } }

        public void OnTouch(SceneObject iconObject, int indexOfGame, Action<string, GameLoadSource>? gameLoad, GameLoadSource source) { }

        public void DisableTouch() { }

        /// <summary>
        /// Only announces the launch; the scene is changed by Enter. Without subscribers nothing
        /// happens.
        /// </summary>
        public void Launch(string game, GameLoadSource source) => OnGameLaunch?.Invoke(game, source);
    }

    private sealed class Debriefing : IDebriefingService
    {
        public event Action? OnWentOut { add { } remove { } }
        public event Action<IDebriefingType, System.Collections.Generic.List<string>?>? OnDebriefingShow { add { } remove { } }

        /// <summary>
        /// Settable, so a test can say that the transfer menu is open without showing a debriefing.
        /// </summary>
        public bool IsTransferMenuShow { get; set; }

        public void DebriefingShow() { }

        public void DebriefingHide() { }
    }
}
