/*
 * Drives the second edition's session windows, transfer-menu game cycle, analytics and icon taps
 * through small in-memory doubles nested in the class. Meeting counters live in PlayerPrefs, so
 * Sessions can imitate successive launches by building a new MeetingContainer each time over the
 * same stored values. The menu tests share Store, which hands out one live instance per data type,
 * and Catalogue, which lists the open games. Where the code under test changes its behaviour on a
 * new scene, the test registers an empty scene, loads it and steps the host before looking at the
 * effect.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Analytics.Common.Enums;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Engine;
using Engine.Testing;
using LegacyScripts.FavouriteGames;
using LegacyScripts.Infrastructure.Analytics;
using LegacyScripts.Map.Services;
using LegacyScripts.Meeting;
using LegacyScripts.TransferMenu;
using LegacyScripts.TransferMenu.Analytics;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Remote;
using Xunit;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.Debriefing.Navigator;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Modules.GamesHelper;
using Zoriri.UI;
using Zoriri.Infrastructure;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The second edition's session windows, transfer menu, its analytics, play counts and the event history.</summary>
public sealed class SecondMenusTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Settings : IMeetingSettingsSource
    {
        public Tiko.ToolKit.Remote.Meeting.Settings? FirstSession { get; set; }
        public Tiko.ToolKit.Remote.Meeting.Settings? Regular { get; set; }
    }

    /// <summary>A window that closes as soon as it shows, counting its showings.</summary>
    private sealed class Window : IMeetingWindow
    {
        public int Shown;
        public event Action? Finish;
        public event Action? ForceFinish { add { } remove { } }
        public void Show()
        {
            Shown++;
            // Raised inside Show, so a whole queue of these windows is over before
            // ShowMeetingWindowsQueue returns.
            Finish?.Invoke();
        }
    }

    private static Tiko.ToolKit.Remote.Meeting.Settings Entry(int first, int next, int max, params Unit[] units) => new() { FirstShow = first, NextShow = next, MaxShow = max, Units = units };

    /// <summary>Runs sessions one after another on one store and answers in which the series showed (sessions from 1).</summary>
    private static List<int> Sessions(int count, Tiko.ToolKit.Remote.Meeting.Settings first, Tiko.ToolKit.Remote.Meeting.Settings regular)
    {
        // The windows outlive the loop and keep adding up their showings, so a session counts as
        // shown when the sum has grown during it.
        var firstWindow = new Window();
        var regularWindow = new Window();
        var windows = new MeetingWindowContainer(new Dictionary<Unit, IMeetingWindow> { [Unit.Manual] = firstWindow, [Unit.Questionnaire] = regularWindow });
        var shows = new List<int>();
        for (int session = 1; session <= count; session++)
        {
            // A new container per session drops what the last one held in memory; the counters in
            // PlayerPrefs carry over, as between app launches.
            var container = new MeetingContainer(windows, new Settings { FirstSession = first, Regular = regular });
            container.Initialize();
            int before = firstWindow.Shown + regularWindow.Shown;
            bool finished = false;
            // Subscribing has to come before the call below, because the windows finish at once
            // and Finished would otherwise be missed.
            container.InFirstGameLaunch!.Finished += () => finished = true;
            container.InFirstGameLaunch.ShowMeetingWindowsQueue();
            Assert.True(finished, "the series always reports its end");
            if (firstWindow.Shown + regularWindow.Shown > before) shows.Add(session);
        }
        return shows;
    }

    /// <summary>Every session from the first given to the tenth.</summary>
    private static int[] Every(int from) => Enumerable.Range(from, 11 - from).ToArray();

    /// <summary>
    /// Each row holds the first-session entry, the regular entry, the sessions out of ten in which
    /// a window shows, and the showings left in the store. In the first row the manual window comes
    /// in session 2, the questionnaire three sessions later in 5 and two later in 7; its limit of 2
    /// is then spent and the stored count ends at -1. With a regular count of 2 after a switch in
    /// session 1, sessions 2 and 3 count it down and the window first shows in 3, leaving 2 of 3.
    /// </summary>
    public static TheoryData<Tiko.ToolKit.Remote.Meeting.Settings, Tiko.ToolKit.Remote.Meeting.Settings, int[], int> Schedules => new()
    {
        // The first-session series in session 2, the regular one in 5 and 7, then the showings are used up.
        { Entry(2, -1, 0, Unit.Manual), Entry(3, 2, 2, Unit.Questionnaire), new[] { 2, 5, 7 }, -1 },
        // A repeat interval of 0 or -1 leaves the last counter below 0: once the phases before it are over, the series
        // comes in every session and uses up no showing.
        { Entry(1, -1, 0, Unit.Manual), Entry(-1, -1, 3, Unit.Questionnaire), Every(1), 3 },
        // No first-session series: session 1 switches to the regular count without lowering it.
        { Entry(0, -1, 0, Unit.Manual), Entry(2, -1, 3, Unit.Questionnaire), Every(3), 2 },
        { Entry(0, -1, 0, Unit.Manual), Entry(0, -1, 3, Unit.Questionnaire), Every(1), 2 },
        { Entry(-1, -1, 0, Unit.Manual), Entry(2, 0, 4, Unit.Questionnaire), Every(2), 3 },
        { Entry(-1, -1, 0, Unit.Manual), Entry(0, -1, 4, Unit.Questionnaire), Every(1), 4 },
        // All three -1: no series at all.
        { Entry(-1, -1, 0, Unit.Manual), Entry(-1, -1, 4, Unit.Questionnaire), Array.Empty<int>(), 4 },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void TheSeriesShowsInTheSessionsItsCountersPickOut(Tiko.ToolKit.Remote.Meeting.Settings first, Tiko.ToolKit.Remote.Meeting.Settings regular, int[] shown, int maxLeft)
    {
        Assert.Equal(shown, Sessions(10, first, regular));
        // No row expects 0, so the default of 0 for a missing key also makes the check fail when
        // nothing was stored.
        Assert.Equal(maxLeft, Zoriri.PlayerPrefs.GetInt(MeetingManager.MaxShowKey, 0));
    }

    [Fact]
    public void ChangedSettingsLaterDoNotResetTheStoredCounters()
    {
        // One session lowers the stored 3 to 2. The second run offers 9, yet the counter goes on
        // from 2 to 1, where a reset would have given 8; the stored limit likewise stays 2 and not
        // 9.
        Sessions(1, Entry(3, -1, 0), Entry(3, 2, 2));
        Assert.Equal(2, Zoriri.PlayerPrefs.GetInt(MeetingManager.FirstFirstShowKey, -1));
        Sessions(1, Entry(9, -1, 0), Entry(9, 9, 9));
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(MeetingManager.FirstFirstShowKey, -1));
        Assert.Equal(2, Zoriri.PlayerPrefs.GetInt(MeetingManager.MaxShowKey, 0));
    }

    private sealed class Store : IDataset
    {
        private readonly Dictionary<Type, IData> data = new();
        public int Saves;
        /// <summary>
        /// The first request creates the object and later ones return the same instance, so changes
        /// made by a test or by the code under test are seen without a save; SaveData only counts
        /// calls.
        /// </summary>
        public T GetData<T>() where T : class, IData, new() => (T)(data.TryGetValue(typeof(T), out var d) ? d : data[typeof(T)] = new T());
        public void SaveData<T>() where T : class, IData, new() => Saves++;
    }

    private sealed class Catalogue : IGameRangeCollections
    {
        private readonly List<MapConfigSettings.Unit> open;
        public Catalogue(params string[] names) => open = names.Select(n => new MapConfigSettings.Unit { Name = n }).ToList();
        public UnitData GetNextGameData() => throw new NotSupportedException();
        public void Destroy() { }
        public void Initialize() { }
        public IReadOnlyList<UnitData> Units => open.Select((u, i) => new UnitData(u, i)).ToList();
        public IReadOnlyList<MapConfigSettings.Unit> OpenGames => open;
        public int CurrentSceneId { get; set; }
        public MapConfigSettings MapConfigSettings => new();
        public IReadOnlyList<UnitData> OpenGamesWithId => Units;
        public int GetCurrentUnitId(MapConfigSettings.Unit unit) => open.IndexOf(unit);
    }

    private static Store Rated(params string[] names)
    {
        var store = new Store();
        store.GetData<MiniGameRating>().MiniGames.AddRange(names.Select(n => new MiniGameRating.MiniGame { minigame = n }));
        return store;
    }

    /// <summary>
    /// With the rating A, B, X, C, B, D, X drops out because it is not open and the second B
    /// because it repeats, which leaves the cycle A, B, C, D. After B come C, D, A; when C was just
    /// played they are D, A, B. An unknown last name such as Z starts the cycle at A. The last game
    /// offered is what gets stored.
    /// </summary>
    [Theory]
    [InlineData("B", "E", 3, "C,D,A", "A")]
    [InlineData("B", "C", 3, "D,A,B", "B")]
    [InlineData("Z", "E", 3, "A,B,C", "C")]
    [InlineData("", "E", 2, "A,B", "B")]
    public void TheMenuOffersTheGamesAfterTheOneOfferedLastLeavingOutTheGameJustPlayed(string last, string active, int places, string offered, string stored)
    {
        var store = Rated("A", "B", "X", "C", "B", "D");
        store.GetData<ShowedGame>().FreeGame = last;
        var navigator = new OrvelGamesCycleNavigator(store, new Catalogue("A", "B", "C", "D"), () => active);
        Assert.Equal(offered, string.Join(",", navigator.GetGames(Enumerable.Range(1, places).ToList())));
        Assert.Equal(stored, store.GetData<ShowedGame>().FreeGame);
        Assert.Equal(1, store.Saves);
    }

    [Fact]
    public void MorePlacesThanGamesWrapTheCycleAndSuccessiveMenusGoOn()
    {
        var store = Rated("A", "B");
        var navigator = new OrvelGamesCycleNavigator(store, new Catalogue("A", "B"), () => "E");
        Assert.Equal(new[] { "A", "B", "A" }, navigator.GetGames(new List<int> { 1, 2, 3 }));
        // The first menu ended on A and stored it, so this one starts with B.
        Assert.Equal(new[] { "B", "A", "B" }, navigator.GetGames(new List<int> { 1, 2, 3 }));
    }

    private sealed class Debriefing : Zoriri.Infrastructure.IDebriefingService
    {
        public event Action? OnWentOut { add { } remove { } }
        public event Action<IDebriefingType, List<string>?>? OnDebriefingShow;
        public bool IsTransferMenuShow => false;
        public void DebriefingShow() { }
        public void DebriefingHide() { }
        public void Show(IDebriefingType kind, List<string> games) => OnDebriefingShow?.Invoke(kind, games);
    }

    private sealed class Icons : IGameIconsEvents
    {
        public event Action<string>? OnIconTouched { add { } remove { } }
        public event Action<string, GameLoadSource>? OnGameLaunch;
        public void Launch(string scene) => OnGameLaunch?.Invoke(scene, GameLoadSource.transferMenuGames);
    }

    private sealed class Ui : IUIEvents
    {
        public event Action? ReloadGame;
        public event Action? ExitToMap { add { } remove { } }
        public event Action? NextGame;
        public event Action? AutoNextGame { add { } remove { } }
        public event Action? AutoReloadGame { add { } remove { } }
        public void Destroy() { }
        public void Configure() { }
        public void Next() => NextGame?.Invoke();
        public void Reload() => ReloadGame?.Invoke();
    }

    /// <summary>
    /// Writes an event as module_topic_action{name=value;...} with the pairs in enumeration order,
    /// so the expected strings also pin the order of the parameters.
    /// </summary>
    private static string Describe(IAnalyticsEvent e) =>
        e.Key.Module + "_" + e.Key.Topic + "_" + e.Key.Action + "{" + string.Join(";", e.ToDictionary()!.Select(p => p.Key + "=" + p.Value)) + "}";

    [Fact]
    public void TheTransferMenuReportsItsGamesTheTapAndHowTheChildLeftItUntilTheNextScene()
    {
        var sent = new List<string>();
        var debriefing = new Debriefing();
        var icons = new Icons();
        var ui = new Ui();
        var sender = new OrvelTransferAnalyticSender(debriefing, icons, ui, e => sent.Add(Describe(e)));
        sender.Initialize();

        // A debriefing that is not the transfer menu sends nothing, and the Next press that
        // follows it is ignored too.
        debriefing.Show(new DebriefingOnlyButtons(), new List<string> { "A" });
        ui.Next();
        Assert.Empty(sent);

        // Made without running a constructor, as only its type is wanted here; its fields hold
        // default values, so a sender that read its state would find nothing set.
        var menu = (DebriefingTransferMenu)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(DebriefingTransferMenu));
        debriefing.Show(menu, new List<string> { "A", "B", "C" });
        // The tap yields two events, the click and a close by tapOnGame. It does not end the
        // reporting, for the Next press adds another close of its own.
        icons.Launch("B");
        ui.Next();
        Assert.Equal(new[]
        {
            "app_ia_OpenTransfer{game1=A;game2=B;game3=C}",
            "app_ia_clickTransfer{miniGameName=B}",
            "app_ia_CloseTransfer{Action=tapOnGame}",
            "app_ia_CloseTransfer{Action=next}",
        }, sent);

        SceneManager.RegisterScene("Next", _ => { });
        SceneManager.LoadScene("Next");
        host.Step(2);
        // The scene change has ended the reporting, so Reload leaves the count at the four events
        // already sent.
        ui.Reload();
        Assert.Equal(4, sent.Count);
    }

    [Fact]
    public void AGameFromTheMenuIsCountedOnceAndFirstPlaysKeepTheirOrder()
    {
        var order = SettingsAsset.CreateInstance<GamesOrder>();
        order.vs.AddRange(new[] { "A", "B", "C" });
        var store = new Store();
        var favourites = new global::LegacyScripts.FavouriteGames.FavouriteGames(store, () => order);
        // B goes to 1. Number 0 is looked up in the order and gives A, now 1; entering A's scene
        // is the same play and adds nothing, the replay makes it 2, and the last call brings B to
        // 2. B is listed first because it was played first, not because of its count.
        favourites.IncrementGame("B");
        favourites.IncrementGame(0);   // a menu icon's tap
        favourites.IncrementGame("A"); // that game's scene entered
        favourites.IncrementGame("A"); // replayed
        favourites.IncrementGame("B");
        Assert.Equal(new[] { ("B", 2), ("A", 2) }, favourites.GetFavouriteMiniGames().Select(p => (p.Key, p.Value)));
        Assert.Equal(new[] { "B", "A" }, favourites.GetFavouriteMiniGameNames());
        Assert.Throws<NotImplementedException>(() => { favourites.HasFavourites(); });
    }

    private sealed class Keys : IAnalyticsKeyGenerator
    {
        public AnalyticsKey CreateKey(string topic, string action) => new LegacyAnalyticsKey("app_" + topic + "_" + action);
    }

    private sealed class NoSend : IAnalyticsSender
    {
        public int Sent;
        public void Send(AnalyticsData analyticsData) => Sent++;
    }

    [Fact]
    public void EachGroupKeepsItsOwnHistorySeparatedByALineOfEqualsAndForgettingOneLeavesTheOthers()
    {
        // The fixed clock makes the stamp predictable: 15:04:05.060 is written as 03:04:05.06, a
        // twelve-hour time with hundredths of a second.
        var history = new AnalyticsLogData(() => new DateTime(2026, 1, 2, 15, 4, 5, 60));
        var sender = new AnalyticsDataSender(new NoSend(), new AnalyticsLogs(new Keys()), history);
        var menu = new AnalyticsData("sc", "menu");
        menu["value"] = "";
        // One call writes the same entry to both groups, which lets the test delete Menu's history
        // and still find All's two entries.
        sender.SendAnalytics(menu, AnalyticsFilter.All, AnalyticsFilter.Menu);
        sender.SendAnalytics(menu, AnalyticsFilter.All, AnalyticsFilter.Menu);
        string nl = Environment.NewLine;
        string entry = "[03:04:05.06]" + nl + "Event = 'app_sc_menu', 1 parameter(s): " + nl + "     * parameter = 'value', value = ''" + nl;
        Assert.Equal(entry + new string('=', 29) + nl + entry, history.GetFromData(AnalyticsFilter.Menu));
        history.RemoveData(AnalyticsFilter.Menu);
        Assert.Equal("", history.GetFromData(AnalyticsFilter.Menu));
        Assert.Equal(entry + new string('=', 29) + nl + entry, history.GetFromData(AnalyticsFilter.All));
    }

    [Fact]
    public void TheHistoryKeepsOnlyItsNewestEntriesAndReadingAnUnsetParameterAddsNone()
    {
        var history = new AnalyticsLogData(() => DateTime.Now);
        // Numbers 0 to 4 are pushed out by the five surplus entries, making 5 the oldest left. The
        // line break in the searches keeps "event 4" from matching "event 40".
        for (int i = 0; i < AnalyticsLogData.MaxEntries + 5; i++) history.WriteToData(new[] { AnalyticsFilter.All }, "event " + i);
        var text = history.GetFromData(AnalyticsFilter.All);
        Assert.DoesNotContain("event 4" + Environment.NewLine, text);
        Assert.Contains("event 5" + Environment.NewLine, text);
        Assert.Equal(AnalyticsLogData.MaxEntries, text.Split(AnalyticsLogData.Separator).Length);

        var data = new AnalyticsData("ph", "openGame");
        Assert.Null(data["number"]);
        Assert.Empty(data.Dictionary);
        // Setting null does add the parameter, unlike reading an absent one, and the log prints it
        // as an empty value.
        data["source"] = null;
        Assert.Equal("Event = 'k', 1 parameter(s): " + Environment.NewLine + "     * parameter = 'source', value = ''", new AnalyticsLogs(new Keys()).ReturnLog(data.Dictionary, "k"));
    }

    private sealed class Machine : Zoriri.Infrastructure.StateMachine.IGameStateMachine
    {
        public readonly List<string> Loads = new();
        public void Enter<TState>() where TState : class, Zoriri.Infrastructure.StateMachine.IState { }
        public void Enter<TState, TPayload>(TPayload payload) where TState : class, Zoriri.Infrastructure.StateMachine.IPayloadedState<TPayload> => Loads.Add(payload + "");
        public TState ChangeState<TState>() where TState : class, Zoriri.Infrastructure.StateMachine.IExitableState => throw new NotSupportedException();
    }

    private sealed class Runner : Tiko.ToolKit.Core.Engine.Threading.Routines.IRoutineRunner
    {
        /// <summary>
        /// Throwing makes the test fail if a tap starts a routine, so the launches here have to
        /// complete without one.
        /// </summary>
        public Routine StartRoutine(System.Collections.IEnumerator routine) => throw new NotSupportedException("no voice clip in this test");
        public void StopRoutine(Routine? routine) { }
    }

    private sealed class Blocker : IUIBlockerService
    {
        public int Locks;
        public void Lock() => Locks++;
        public void Unlock() { }
    }

    [Fact]
    public void AMenuIconLaunchesOnceASceneTheNextButtonStopsItsTapsAndANewSceneTakesThemAgain()
    {
        var sceneManager = new Tiko.ToolKit.Configuration.AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<Tiko.ToolKit.Configuration.SceneSettings>());
        host.Add<Tiko.ToolKit.State.AppState>(Tiko.ToolKit.State.AppState.ObjectName)
            .Init(sceneManager, SettingsAsset.CreateInstance<Tiko.ToolKit.Configuration.AppSettings>());
        var order = SettingsAsset.CreateInstance<GamesOrder>();
        order.vs.AddRange(new[] { "A", "B", "C" });
        var machine = new Machine();
        var blocker = new Blocker();
        var observer = new OrvelGameIconClickObserver(new Runner(), machine, new Catalogue("A", "B"), blocker, new Tiko.ToolKit.AdvertisementService.FakeAdService(), () => order);
        var launched = new List<string>();
        observer.OnGameLaunch += (scene, source) => launched.Add(scene + "/" + source);
        string? called = null;
        // Numbers are zero-based places in the games order, so 1 is B. That launch enters the
        // loading state, raises the event, runs the callback and locks the UI; the second tap in
        // the same scene adds to none of these.
        observer.OnTouch(new SceneObject("icon"), 1, (scene, _) => called = scene, GameLoadSource.transferMenuGames);
        observer.OnTouch(new SceneObject("icon"), 2, null, GameLoadSource.transferMenuGames);
        Assert.Equal(new[] { "B" }, machine.Loads);
        Assert.Equal(new[] { "B/transferMenuGames" }, launched);
        Assert.Equal("B", called);
        Assert.Equal(1, blocker.Locks);

        SceneManager.RegisterScene("Next", _ => { });
        SceneManager.LoadScene("Next");
        host.Step(2);
        // The new scene would take taps again, but DisableTouch holds them back until the next
        // load.
        observer.DisableTouch();
        observer.OnTouch(new SceneObject("icon"), 2, null, GameLoadSource.transferMenuGames);
        Assert.Single(machine.Loads);
        SceneManager.LoadScene("Next");
        host.Step(2);
        // A number outside the games order is no game: nothing launches and taps stay open.
        observer.OnTouch(new SceneObject("icon"), 9, null, GameLoadSource.transferMenuGames);
        // Loading A shows that the rejected number 9 did not use up the scene's one launch.
        observer.OnTouch(new SceneObject("icon"), 0, null, GameLoadSource.transferMenuGames);
        Assert.Equal(new[] { "B", "A" }, machine.Loads);
    }
}
