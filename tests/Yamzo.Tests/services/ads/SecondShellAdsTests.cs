/*
 * Runs the second shell's banner and interstitial rules against a simulated ad network, with the
 * shell's fader, navigation and fanfares replaced by fakes that raise events on demand. Start must
 * come first: it builds the kit, then the remote documents and switches, then the bootstrap that
 * holds the rules. After that a test moves between scenes with Enter or FadeInto, lets time pass
 * with StepSeconds, and reads what the SDK has on the screen. The fields behind the switches stay
 * live, so a test can flip them after Start.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Engine;
using Engine.External;
using LegacyScripts.Advertisement;
using LegacyScripts.Advertisement.Android;
using LegacyScripts.UI.Fader;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.CameraFit;
using Xunit;
using Zoriri.Ads.Banner;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Remote;
using Zoriri.UI;
using SceneInfo = LegacyScripts.Infrastructure.SceneInfo.Services.SceneInfo;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>
/// The second shell's ad rules over the house network: the banner shows in the scenes its document allows once the
/// screen has faded in and goes with every fade and the fanfares; an interstitial shows when a game is entered from the
/// map, and when one is left, at the next full cover; nothing ever waits for an ad that is not there.
/// </summary>
public sealed class SecondShellAdsTests : IDisposable
{
    public enum Network { Fills, NoFill, LateFill, NeverAnswers, AdapterBroken }

    public static TheoryData<Network> Networks => new() { Network.Fills, Network.NoFill, Network.LateFill, Network.NeverAnswers, Network.AdapterBroken };

    private readonly Yamzo.Tests.ShippedContent content = new();
    /// <summary>
    /// The rules subscribe to this object and to navigation and fanfares during Start, so a test
    /// moves them by raising events here.
    /// </summary>
    private readonly Fader fader = new();
    private readonly FakeFanfares fanfares = new();
    private readonly Navigation navigation = new();
    /// <summary>
    /// Built without its three dependencies; the tests use it as the source of the game names and
    /// pass the same object to the rules.
    /// </summary>
    private readonly SceneInfo sceneInfo = new(null!, null!, null!);
    private AdKitRig? kit;
    private bool bannerSwitch = true, interstitialSwitch = true;
    private AdvertisementApplicationBootstrap? bootstrap;
    private BannerRemoteInitializer? initializer;

    public void Dispose()
    {
        // The rules are taken down before the kit they use. The field is null when Start was not
        // called or when a test has already destroyed the bootstrap itself.
        bootstrap?.Destroy();
        kit?.Dispose();
        content.Dispose();
    }

    private AdKitRig Kit => kit ?? throw new InvalidOperationException("Start the rules first.");

    /// <summary>
    /// The invariant culture keeps the text the same on a machine that writes fractions with a
    /// comma.
    /// </summary>
    private static void Latency(float seconds) => DesktopSettings.Override("ads.latencySeconds", seconds.ToString(CultureInfo.InvariantCulture));

    /// <summary>The kit over the house network as the case has it, and the rules over it, configured as the shell does.</summary>
    private void Start(Network network = Network.Fills, string banner = "", string interstitial = "{\"Default\":15}", bool bannerOn = true, bool interstitialOn = true)
    {
        // The kit is made first because the rules below take its settings, service and events.
        // LateFill pairs a one-second load time-out with a three-second latency, so the ad arrives
        // about two seconds after the time-out; the latency of NeverAnswers is longer than a test
        // ever steps.
        kit = network switch
        {
            Network.NoFill => new AdKitRig().Started(() => DesktopSettings.Override("ads.noFillRate", "1")),
            Network.LateFill => new AdKitRig(loadTimeout: 1).Started(() => Latency(3f)),
            Network.NeverAnswers => new AdKitRig(loadTimeout: 1).Started(() => Latency(1e6f)),
            Network.AdapterBroken => new AdKitRig(adapterReady: false).Started(),
            _ => new AdKitRig().Started(),
        };
        // The program makes the self-starting dispatcher after its first scene; the rules queue the banner's show on it.
        Tiko.ToolKit.Multithreading.MainThreadDispatcher.Initialize();
        bannerSwitch = bannerOn;
        interstitialSwitch = interstitialOn;
        // Both switches are passed as lambdas over the fields, so setting a field later changes
        // what the settings report from then on.
        var switches = new SwitchedSettings(() => bannerSwitch, kit.Settings, () => interstitialSwitch);
        var remote = new RemoteData(_ => interstitial);
        var conditions = new InterstitialShowConditions();
        conditions.Construct(remote, new NoGames());
        var colours = new BannerBootstrap(new GameNames(sceneInfo));
        colours.Configure();
        // The banner document goes in as text through a callback, and the initializer is kept in a
        // field so that a test can inspect the values it ended up with.
        initializer = new BannerRemoteInitializer(new AdvertisementAppFactory(new Tiko.ToolKit.Configuration.AssetProvider()), _ => banner);
        bootstrap = new AdvertisementApplicationBootstrap(initializer, new AdvertisementDependencies(new Tiko.ToolKit.Configuration.AssetProvider(), sceneInfo,
            navigation, colours, fader, fanfares, kit.Service, switches, kit.Events, conditions));
        bootstrap.Configure();
        // The bootstrap already holds this conditions object; initialising it last is in time
        // because no scene is entered before Start returns.
        conditions.Initialize();
    }

    private void Enter(string scene)
    {
        // The scene gets a main camera and nothing else. Registering happens on every call, so a
        // test may enter the same scene twice.
        SceneManager.RegisterScene(scene, _ => new SceneObject("Main Camera").AddComponent<Camera>());
        SceneManager.LoadScene(scene);
        Kit.Host.Step(2);
    }

    /// <summary>A scene change as the shell's fader makes it: the fade out, the load, the fade in.</summary>
    private void FadeInto(string scene)
    {
        // The order carries the meaning: Start reports the scene being left, Cover marks the full
        // cover, and the load happens under it, so End reports the new scene. The closing steps
        // let the dispatcher run the banner's show, which is queued and not made inside End.
        fader.Start();
        fader.Cover();
        Enter(scene);
        fader.Adapt();
        fader.End();
        Kit.Host.Step(2);
    }

    /// <summary>
    /// Asks the SDK's banners themselves, so it tells what is on the screen and not what the rules
    /// believe.
    /// </summary>
    private bool BannerVisible => Kit.Sdk.Banners.Any(b => b.Visible);

    private void CloseTheInterstitial()
    {
        // An interstitial must be on the screen when this is called. Closing takes frames to work
        // through, hence the wait of up to 60 of them.
        Kit.OnScreen!.Close();
        Kit.Host.StepUntil(() => Kit.OnScreen is null, 60);
    }

    /// <summary>
    /// Follows one session for every network: start screen, map, game, replay, leave. About two
    /// seconds pass before the first game, too few for the three-second LateFill, so until the
    /// replay just Fills has something to show; from the replay on, LateFill must behave like
    /// Fills.
    /// </summary>
    [Theory]
    [MemberData(nameof(Networks))]
    public void WhateverTheNetworkDoesNothingWaitsAndALateAdIsShownAtTheNextChance(Network network)
    {
        Start(network);
        bool fills = network is Network.Fills or Network.LateFill;
        Enter("StartScreen");
        FadeInto("DefaultMap");
        Kit.Host.StepSeconds(2f);
        Assert.Equal(network == Network.Fills, BannerVisible);

        // Into a game from the map: a held interstitial shows at once, else nothing waits for one.
        FadeInto("PIZZA");
        Assert.Equal(network == Network.Fills, Kit.OnScreen is not null);
        if (Kit.OnScreen is not null) CloseTheInterstitial();

        // A late ad arrives on its own time and is parked, not put on the screen; the replay's fade-in shows the
        // banner, its load asks for the next interstitial, and the leave uses it, each without a second load.
        Kit.Host.StepSeconds(4f);
        // By now the late banner has been delivered, yet it stays hidden: the fade-in that could
        // have shown it is over, and the next one has not come.
        Assert.Equal(network == Network.Fills, BannerVisible);
        FadeInto("PIZZA");
        // The replay goes from PIZZA to PIZZA and not from the map, so even a held interstitial
        // stays off the screen.
        Assert.Null(Kit.OnScreen);
        Assert.Equal(fills, BannerVisible);
        Kit.Host.StepSeconds(1f);
        navigation.Exit();
        // A leave is remembered when an ad is there to serve it. With nothing held no flag is set,
        // so an ad that arrives later cannot appear for a leave long past.
        Assert.Equal(fills, bootstrap!.InterstitialController.WaitingForCover);
        Assert.Null(Kit.OnScreen);
        fader.Start();
        Assert.False(BannerVisible);
        fader.Cover();
        Assert.Equal(fills, Kit.OnScreen is not null);
        Assert.False(bootstrap.InterstitialController.WaitingForCover);
        // The parked ad was used for the leave, so the late network has been asked for an
        // interstitial once in the whole session.
        if (network == Network.LateFill) Assert.Equal(1, Kit.Loads);
        if (fills) CloseTheInterstitial();

        // The next cover shows nothing more for the leave that was served.
        fader.Start();
        fader.Cover();
        Assert.Null(Kit.OnScreen);
    }

    /// <summary>
    /// The late network separates the banner's arrival from its showing. The ad needs three
    /// seconds, the fade into PIZZA ends long before that, and the four seconds stepped during the
    /// fanfares cover the arrival.
    /// </summary>
    [Fact]
    public void TheBannerGoesWithTheFanfaresAndABannerLoadedDuringThemWaitsForTheNextFadeIn()
    {
        Start(Network.LateFill);
        Enter("DefaultMap");
        FadeInto("PIZZA");
        Assert.False(BannerVisible);
        fanfares.Start();
        // The late banner lands during the fanfares: it is held, not shown.
        Kit.Host.StepSeconds(4f);
        Assert.False(BannerVisible);
        // Shows that the load did succeed, so the hidden banner above is the work of the rules and
        // not of a missing ad.
        Assert.True(Kit.Service.IsReadyAd(AdType.Banner));
        Assert.False(CameraFitService.Instance!.Work);

        FadeInto("CAFE");
        Assert.True(BannerVisible);
        Assert.True(CameraFitService.Instance!.Work);
        fanfares.Start();
        Assert.False(BannerVisible);
        Assert.False(CameraFitService.Instance!.Work);
    }

    // Built-in: the start screen, the map and the games of the four series. Each list lets in only scenes of its kind.
    public static TheoryData<string, string, bool> BannerScenes => new()
    {
        { "", "StartScreen", true },
        { "", "DefaultMap", true },
        { "", "COUNT_TO_5", true },
        { "", "BATHROOM", false },
        { "", "InitializeScene", false },
        { "{\"StartSceneNames\":[],\"MapSceneNames\":[],\"GameSceneNames\":[54]}", "PIZZA", true },
        { "{\"StartSceneNames\":[],\"MapSceneNames\":[],\"GameSceneNames\":[54]}", "CAFE", false },
        { "{\"StartSceneNames\":[],\"MapSceneNames\":[],\"GameSceneNames\":[54]}", "DefaultMap", false },
        { "{\"StartSceneNames\":[0]}", "StartScreen", true },
        { "{\"StartSceneNames\":[0]}", "PIZZA", false },
        { "{\"StartSceneNames\":[0]}", "DefaultMap", false },
        { "{\"MapSceneNames\":[\"DefaultMap\"],\"GameSceneNames\":[\"Cafe\"]}", "DefaultMap", true },
        { "{\"MapSceneNames\":[\"DefaultMap\"],\"GameSceneNames\":[\"Cafe\"]}", "CAFE", true },
        { "{\"MapSceneNames\":[\"DefaultMap\"],\"GameSceneNames\":[\"Cafe\"]}", "StartScreen", false },
        { "{\"GameSceneNames\":null}", "CAFE", false },
        { "null", "CAFE", true },
    };

    /// <summary>
    /// An empty document or the text null keeps the built-in lists. Once an object is given, a list
    /// that is missing or null admits nothing: {"StartSceneNames":[0]} lets in StartScreen but
    /// neither PIZZA nor DefaultMap.
    /// </summary>
    [Theory]
    [MemberData(nameof(BannerScenes))]
    public void TheBannerAndItsBandComeOnlyInTheScenesTheDocumentAllows(string document, string scene, bool allowed)
    {
        Start(banner: document);
        // Starting in another scene gives the ad a second to load, so the tested scene arrives by
        // a full fade with a banner ready and a refusal can come from the rules alone.
        Enter("Other");
        Kit.Host.StepSeconds(1f);
        FadeInto(scene);
        Kit.Host.StepSeconds(1f);
        // The condition, the visible banner and the band are compared separately because they must
        // agree: a band without a banner would leave an empty strip.
        Assert.Equal(allowed, bootstrap!.BannerConditions.IsSceneForBanner());
        Assert.Equal(allowed, BannerVisible);
        Assert.Equal(allowed, CameraFitService.Instance!.Work);
    }

    /// <summary>
    /// Covers text that is no JSON, an array in place of the object, a string in place of a list,
    /// and an object cut off in the middle. The last one names StartScreen before it breaks, and
    /// still no part of it may be kept.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[54, 55]")]
    [InlineData("{\"GameSceneNames\":\"Pizza\"}")]
    [InlineData("{\"StartSceneNames\":[0],")]
    public void AnUnreadableBannerDocumentLeavesTheBuiltInOneAndTheRestOfTheRulesStillStart(string document)
    {
        Start(banner: document);
        var values = Assert.IsType<BannerRemote>(initializer!.BannerRemoteValues);
        Assert.Equal(new[] { LegacyScripts.Infrastructure.SceneInfo.Enums.StartSceneNames.StartScreen }, values.StartSceneNames);
        Assert.Equal(new[] { LegacyScripts.Infrastructure.SceneInfo.Enums.MapSceneNames.DefaultMap }, values.MapSceneNames);
        // Counting distinct entries gives 56, the size of the four series together: 19 + 15 + 15 +
        // 7.
        Assert.Equal(56, values.GameSceneNames.Distinct().Count());
        Assert.Contains(GameSceneNames.CountTo5, values.GameSceneNames);
        Assert.DoesNotContain(GameSceneNames.Bathroom, values.GameSceneNames);
        Kit.Host.StepSeconds(1f);
        FadeInto("DefaultMap");
        Kit.Host.StepSeconds(1f);
        Assert.True(BannerVisible);
        // The interstitial controller subscribed too: entering a game from the map shows the held ad.
        FadeInto("PIZZA");
        Assert.NotNull(Kit.OnScreen);
    }

    // The shipped document is what the authoring defaults make; each series keeps the start and map lists.
    [Theory]
    [InlineData(0, 56, GameSceneNames.WinterCannon, GameSceneNames.SpaceTrip)]
    [InlineData(1, 19, GameSceneNames.FindAndTap, GameSceneNames.ChristmasGame)]
    [InlineData(2, 15, GameSceneNames.AkvariumSc, GameSceneNames.Washing)]
    [InlineData(3, 15, GameSceneNames.Cafe, GameSceneNames.SpaceTrip)]
    [InlineData(4, 7, GameSceneNames.WinterCannon, GameSceneNames.TongueFood)]
    public void TheAuthoringStepsFillTheBuiltInDocumentAndEachSeriesList(int series, int count, GameSceneNames first, GameSceneNames last)
    {
        var shipped = new Tiko.ToolKit.Configuration.AssetProvider().Load<AdvertisementDefaultRemote>(AdvertisementDefaultRemote.AssetPath)!;
        var authored = SettingsAsset.CreateInstance<AdvertisementDefaultRemote>();
        authored.LoadDefaultValues();
        // Compared before a series step runs, because that step rewrites the authored game list.
        // Assert.Equal checks lists element by element, so the order has to match too.
        Assert.Equal(authored.bannerRemote.GameSceneNames, shipped.bannerRemote.GameSceneNames);
        Assert.Equal(authored.bannerRemote.StartSceneNames, shipped.bannerRemote.StartSceneNames);
        Assert.Equal(authored.bannerRemote.MapSceneNames, shipped.bannerRemote.MapSceneNames);
        // Entry 0 does nothing and so checks the defaults themselves. The others run on top of
        // those defaults, and the expected counts show that they replace the list: series 1 ends
        // with 19 games, not 56 + 19.
        Action[] set = { () => { }, authored.SetYamzo1, authored.SetYamzo2, authored.SetYamzo3, authored.SetYamzo4 };
        set[series]();
        var games = authored.bannerRemote.GameSceneNames;
        Assert.Equal((count, first, last), (games.Count, games[0], games[^1]));
        Assert.DoesNotContain(GameSceneNames.Nothing, games);
        Assert.Equal(games.Count, games.Distinct().Count());
        Assert.Equal(shipped.bannerRemote.StartSceneNames, authored.bannerRemote.StartSceneNames);
        Assert.Equal(shipped.bannerRemote.MapSceneNames, authored.bannerRemote.MapSceneNames);
    }

    /// <summary>
    /// The ways out of a game, which Navigation.Raise turns into the matching shell event.
    /// </summary>
    public enum Leave { Replay, ExitToMap, Next, AutoNext, AutoReplay }

    // Which moments the show conditions allow (restart 4, finish 2, start 1), and whether the leave waits for the cover.
    [Theory]
    [InlineData(4, Leave.Replay, true)]
    [InlineData(2, Leave.Replay, false)]
    [InlineData(2, Leave.ExitToMap, true)]
    [InlineData(2, Leave.Next, true)]
    [InlineData(2, Leave.AutoNext, true)]
    [InlineData(4, Leave.ExitToMap, false)]
    [InlineData(15, Leave.AutoReplay, false)]
    [InlineData(1, Leave.ExitToMap, false)]
    public void LeavingAGameChecksItsMomentForTheGameBeingLeftAndShowsAtTheNextCover(int moments, Leave leave, bool shows)
    {
        // CAFE alone has a value and the default is 0, so a check made under another scene's name
        // would refuse. With moments 2, ExitToMap passes as a finish while Replay needs the
        // restart bit, and 2 & 4 is 0. AutoReplay stays silent even with all bits set.
        Start(interstitial: "{\"interstitialSettings\":{\"CAFE\":" + moments + "},\"Default\":0}");
        Enter("StartScreen");
        // Coming from the start screen keeps the entry from using up the held ad, which matters
        // for the rows that also allow the start moment.
        FadeInto("CAFE");
        Kit.Host.StepSeconds(1f);
        navigation.Raise(leave);
        Assert.Null(Kit.OnScreen);
        fader.Start();
        fader.Cover();
        Assert.Equal(shows, Kit.OnScreen is not null);
    }

    /// <summary>
    /// Three things must hold: the scene left is the map, the scene entered is a game, and its
    /// value has the start bit. CAFE falls back to the default, 14 = 8 + 4 + 2, which lacks bit 1.
    /// "Start" has all bits but is not a game.
    /// </summary>
    [Theory]
    [InlineData("DefaultMap", "PIZZA", true)]
    [InlineData("StartScreen", "PIZZA", false)]
    [InlineData("CAFE", "PIZZA", false)]
    [InlineData("DefaultMap", "Start", false)]
    [InlineData("DefaultMap", "CAFE", false)]
    public void EnteringAGameShowsAtOnceOnlyFromTheMapAndForAGameWhoseStartAllowsIt(string from, string to, bool shows)
    {
        Start(interstitial: "{\"interstitialSettings\":{\"PIZZA\":1,\"Start\":15},\"Default\":14}");
        Enter(from);
        // One second lets the ad load, so a row that expects nothing is refused by the rules and
        // not by an empty network.
        Kit.Host.StepSeconds(1f);
        FadeInto(to);
        Assert.Equal(shows, Kit.OnScreen is not null);
    }

    /// <summary>
    /// The switches count when the bootstrap is configured. Turning both on afterwards must not
    /// wake rules that were left out, while the rules that did start go on working.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ARemoteSwitchOffAtTheStartKeepsItsRulesOffForTheRunEvenWhenItTurnsOnLater(bool bannerOn, bool interstitialOn)
    {
        Start(bannerOn: bannerOn, interstitialOn: interstitialOn);
        bannerSwitch = interstitialSwitch = true;
        Enter("DefaultMap");
        Kit.Host.StepSeconds(1f);
        FadeInto("PIZZA");
        Kit.Host.StepSeconds(1f);
        Assert.Equal(bannerOn, BannerVisible);
        Assert.Equal(interstitialOn, Kit.OnScreen is not null);
        if (Kit.OnScreen is not null) CloseTheInterstitial();

        // The tear-down removes what was started: nothing shows after it.
        bootstrap!.Destroy();
        // Cleared so that Dispose does not destroy the same bootstrap a second time.
        bootstrap = null;
        // Takes away a banner that may still be up, so one seen later could come only from a rule
        // that outlived the tear-down.
        Kit.Service.HideBanner();
        fader.Start();
        fader.Cover();
        SceneManager.LoadScene("DefaultMap");
        Kit.Host.Step(2);
        FadeInto("PIZZA");
        Kit.Host.StepSeconds(1f);
        Assert.False(BannerVisible);
        Assert.Null(Kit.OnScreen);
    }

    /// <summary>
    /// Raises the fader's events when the test says so; the two coroutines finish at once, so no
    /// real fading time passes. The events may have no subscriber, as after the tear-down, and
    /// raising them is then harmless.
    /// </summary>
    private sealed class Fader : IFaderService
    {
        public event Action<Scene, LoadSceneMode>? FadeEnded;
        public event Action<Scene>? FadeStarted;
        public event Action? FadeActiveted;
        public event Action? AdativeCameraForBanner;
        public void Configure() { }
        public IEnumerator ActiveFader() { yield break; }
        public IEnumerator DisableFade() { yield break; }
        public void Start() => FadeStarted?.Invoke(SceneManager.GetActiveScene());
        public void Cover() => FadeActiveted?.Invoke();
        public void Adapt() => AdativeCameraForBanner?.Invoke();
        public void End() => FadeEnded?.Invoke(SceneManager.GetActiveScene(), LoadSceneMode.Single);
    }

    private sealed class Navigation : IUIEvents
    {
        public event Action? ReloadGame;
        public event Action? ExitToMap;
        public event Action? NextGame;
        public event Action? AutoNextGame;
        public event Action? AutoReloadGame;
        public void Destroy() { }
        public void Configure() { }
        public void Exit() => ExitToMap?.Invoke();

        /// <summary>
        /// AutoReplay falls to the last arm, so a new Leave member would also raise AutoReloadGame
        /// until it gets an arm of its own.
        /// </summary>
        public void Raise(Leave leave)
        {
            var handler = leave switch
            {
                Leave.Replay => ReloadGame,
                Leave.ExitToMap => ExitToMap,
                Leave.Next => NextGame,
                Leave.AutoNext => AutoNextGame,
                _ => AutoReloadGame,
            };
            handler?.Invoke();
        }
    }

    private sealed class GameNames : Common.Scripts.Modules.SceneInfo.GameInfo.IGameInfoBootstrap
    {
        private readonly SceneInfo info;
        public GameNames(SceneInfo info) => this.info = info;
        /// <summary>
        /// Read from SceneInfo at every access and not stored, so the names follow whatever
        /// configuration it holds at that time.
        /// </summary>
        public Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables.GameNamesConfig? GameNamesConfig => info.GameNamesConfig;
        public void Configure() { }
    }

    /// <summary>
    /// Knows no game at all: -1 and null are its answers for every query, so the documents here
    /// identify games by name.
    /// </summary>
    private sealed class NoGames : Zoriri.Modules.GamesHelper.Interfaces.IGamesHelper
    {
        public int TryGetGameNumberByName(string gameName) => -1;
        public string? TryGetGameNameByNumber(int gameNumber) => null;
    }
}
