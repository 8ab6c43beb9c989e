// The second shell's ad rules, set up once at start-up and torn down with the application object.
// The bottom banner shows only in the scenes the banner document names, once the screen has faded
// in, and never during fades or fanfares; the band in the scene's colour makes room for it. An
// interstitial may show when a game is entered from the map (at once) or left, replayed or followed
// by the next game (once the next fade covers the screen), as the shared show conditions allow.
// Each rule object sits behind a proxy that lets it start only while its remote ad switch is on.
using System;
using System.Collections.Generic;
using System.IO;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Engine;
using LegacyScripts.Infrastructure.SceneInfo.Enums;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.UI.Fader;
using Newtonsoft.Json;
using Tiko.ToolKit;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.CameraFit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Zoriri;
using Zoriri.Ads.Banner;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Enums;
using Zoriri.UI;

namespace LegacyScripts.Advertisement
{
    /// <summary>The scenes that allow the banner: start-scene kinds, map kinds and games.</summary>
    [Serializable]
    public sealed class BannerRemote
    {
        public List<StartSceneNames> StartSceneNames = new();
        public List<MapSceneNames> MapSceneNames = new();
        public List<GameSceneNames> GameSceneNames = new();

        /// <summary>
        /// Makes new lists, so changes to the copy leave the source alone; the elements are enum
        /// values and need no copying of their own. A null list, which a parsed document may hold,
        /// becomes an empty one.
        /// </summary>
        public BannerRemote Copy() => new()
        {
            StartSceneNames = new List<StartSceneNames>(StartSceneNames ?? new()),
            MapSceneNames = new List<MapSceneNames>(MapSceneNames ?? new()),
            GameSceneNames = new List<GameSceneNames>(GameSceneNames ?? new()),
        };
    }

    /// <summary>The built-in banner document, and the authoring steps that fill it.</summary>
    public sealed class AdvertisementDefaultRemote : SettingsAsset
    {
        public const string AssetPath = "DefaultRemotes/AdvertisementDefaultRemote";
        public const string JsonName = "AdvertisementDefaultRemote";

        public BannerRemote bannerRemote = new();

        public AdvertisementDefaultRemote Copy()
        {
            var copy = CreateInstance<AdvertisementDefaultRemote>();
            // A null document is copied as an empty one, so the caller need not test the copy's
            // document for null.
            copy.bannerRemote = (bannerRemote ?? new BannerRemote()).Copy();
            return copy;
        }

        /// <summary>The start screen, the map and the four series' games.</summary>
        public void LoadDefaultValues()
        {
            // Builds 41 games from the first range and 15 from the second, 56 in all; the numbers
            // 42 and 43 are left out. The ranges cover the same numbers as the four SetYamzo
            // methods together.
            bannerRemote = new BannerRemote
            {
                StartSceneNames = new() { Infrastructure.SceneInfo.Enums.StartSceneNames.StartScreen },
                MapSceneNames = new() { Infrastructure.SceneInfo.Enums.MapSceneNames.DefaultMap },
                GameSceneNames = Range(1, 41),
            };
            bannerRemote.GameSceneNames.AddRange(Range(44, 58));
        }

        /// <summary>
        /// Each of these four replaces the list of games and leaves the start scenes and maps as
        /// they are, so the last call counts: SetYamzo1 and then SetYamzo4 leaves games 1 to 7
        /// alone.
        /// </summary>
        public void SetYamzo1() => SetGames(8, 26);
        public void SetYamzo2() => SetGames(27, 41);
        public void SetYamzo3() => SetGames(44, 58);
        public void SetYamzo4() => SetGames(1, 7);

        /// <summary>Writes the document as the text to paste as the remote value.</summary>
        public void CreateJson() => new RemoteDate<BannerRemote>(bannerRemote ?? new BannerRemote(), JsonName).SaveToJson();

        private void SetGames(int first, int last)
        {
            bannerRemote ??= new BannerRemote();
            bannerRemote.GameSceneNames = Range(first, last);
        }

        private static List<GameSceneNames> Range(int first, int last)
        {
            // Both ends are included: 8 to 26 makes 26 - 8 + 1 = 19 entries. last must not lie
            // more than one below first, or the capacity is negative and the list's constructor
            // throws. The cast does not check that the enum names the number.
            var games = new List<GameSceneNames>(last - first + 1);
            for (int value = first; value <= last; value++) games.Add((GameSceneNames)value);
            return games;
        }
    }

    /// <summary>A document and the JSON file it is written to among the data folder's resources.</summary>
    public sealed class RemoteDate<T> where T : class
    {
        public RemoteDate(T document, string jsonName)
        {
            Document = document ?? throw new ArgumentNullException(nameof(document));
            JsonName = jsonName ?? throw new ArgumentNullException(nameof(jsonName));
        }

        public T Document { get; }
        public string JsonName { get; }

        public string JsonPath => Application.DataPath + "/Resources/DefaultRemotesJson/" + JsonName + ".json";

        public void SaveToJson()
        {
            // WriteAllText does not create folders, so the directory is made first; an existing
            // one is no error. A file already there is overwritten.
            Directory.CreateDirectory(Path.GetDirectoryName(JsonPath)!);
            File.WriteAllText(JsonPath, JsonConvert.SerializeObject(Document));
        }
    }

    public interface IAdvertisementAppFactory
    {
        BannerRemote CreateDefaultBannerConfig();
    }

    public sealed class AdvertisementAppFactory : IAdvertisementAppFactory
    {
        private readonly IAssetProvider assets;

        public AdvertisementAppFactory(IAssetProvider assets) => this.assets = assets ?? throw new ArgumentNullException(nameof(assets));

        // A copy, so that nothing done to the document of a run reaches the loaded asset.
        public BannerRemote CreateDefaultBannerConfig() =>
            assets.Load<AdvertisementDefaultRemote>(AdvertisementDefaultRemote.AssetPath)?.Copy().bannerRemote ?? new BannerRemote();
    }

    public interface IBannerRemoteInitializer
    {
        BannerRemote? BannerRemoteValues { get; }
        void Configure();
    }

    public sealed class BannerRemoteInitializer : IBannerRemoteInitializer
    {
        public static readonly AppAnalyticsKey BannerConfigKey = new("app", "bannerConfig");

        private static readonly ILog Log = LogFactory.CreateFor<BannerRemoteInitializer>();
        private readonly IAdvertisementAppFactory factory;
        private readonly Func<AnalyticsKey, string> read;

        public BannerRemoteInitializer(IAdvertisementAppFactory factory)
            : this(factory, static key => Tiko.ToolKit.Remote.RemoteConfig.GetString(key, "", true, Tiko.ToolKit.Remote.Source.NoSource)) { }

        internal BannerRemoteInitializer(IAdvertisementAppFactory factory, Func<AnalyticsKey, string> read)
        {
            this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
            this.read = read ?? throw new ArgumentNullException(nameof(read));
        }

        /// <summary>
        /// Null until Configure has run. BannerConditions takes the document from here when it
        /// subscribes, so Configure must come before that.
        /// </summary>
        public BannerRemote? BannerRemoteValues { get; private set; }

        /// <summary>
        /// The remote document replaces the built-in one whole, not list by list. A text that names
        /// game scenes only leaves the start and map lists empty, so those scenes show no banner.
        /// </summary>
        public void Configure() => BannerRemoteValues = ReadRemote() ?? factory.CreateDefaultBannerConfig();

        // A document that cannot be read leaves the built-in one in force: the rest of the start-up must go on.
        private BannerRemote? ReadRemote()
        {
            string text = "";
            try
            {
                text = read(BannerConfigKey) ?? "";
                // A blank value counts as no document and gives null without an error line, as
                // does the JSON text null. The filter below catches failures of parsing the text;
                // exceptions of other kinds go on to the caller.
                return string.IsNullOrWhiteSpace(text) ? null : JsonConvert.DeserializeObject<BannerRemote>(text);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
            {
                Log.Error("The banner document {0} cannot be read, the built-in one is used: {1}", BannerConfigKey.ToStringWithoutStore(), e.Message);
                return null;
            }
        }
    }

    public interface IBannerEvents
    {
        event Action? BannerShow;
        event Action? BannerHide;
        event Action? BannerAdaptive;
        void Subscribe();
        void Unsubscribe();
    }

    /// <summary>When the banner may show: the screen has faded in and no fade or fanfare has begun since.</summary>
    public sealed class BannerEvents : IBannerEvents
    {
        private readonly IFaderService fader;
        private readonly ITotal_fanfares_controller fanfares;
        private readonly IAdService adService;
        private readonly IAdvertisementEventsService adEvents;
        /// <summary>
        /// True from the end of a fade-in to the next fade start or fanfare. It begins as false, so
        /// a banner that loads before the first fade-in is not shown yet.
        /// </summary>
        private bool unFaded;
        private bool subscribed;

        public BannerEvents(IFaderService fader, ITotal_fanfares_controller fanfares, IAdService adService, IAdvertisementEventsService adEvents)
        {
            this.fader = fader ?? throw new ArgumentNullException(nameof(fader));
            this.fanfares = fanfares ?? throw new ArgumentNullException(nameof(fanfares));
            this.adService = adService ?? throw new ArgumentNullException(nameof(adService));
            this.adEvents = adEvents ?? throw new ArgumentNullException(nameof(adEvents));
        }

        public event Action? BannerShow;
        public event Action? BannerHide;
        public event Action? BannerAdaptive;

        public bool UnFaded => unFaded;
        public bool Subscribed => subscribed;

        public void Subscribe()
        {
            // The flag makes a second call do nothing, where each handler would otherwise be
            // attached twice. Unsubscribe must detach the same five handlers, so a handler added
            // here needs its counterpart there.
            if (subscribed) return;
            fader.FadeStarted += OnFadeStarted;
            fader.FadeEnded += OnFadeEnded;
            fader.AdativeCameraForBanner += OnAdaptive;
            fanfares.FanfareStarted += Hide;
            adEvents.BannerAdLoaded += OnBannerLoaded;
            subscribed = true;
        }

        public void Unsubscribe()
        {
            if (!subscribed) return;
            fader.FadeStarted -= OnFadeStarted;
            fader.FadeEnded -= OnFadeEnded;
            fader.AdativeCameraForBanner -= OnAdaptive;
            fanfares.FanfareStarted -= Hide;
            adEvents.BannerAdLoaded -= OnBannerLoaded;
            subscribed = false;
        }

        private void OnFadeStarted(Scene _) => Hide();

        private void Hide()
        {
            // Cleared before the event goes out, so a banner load reported from now on cannot
            // bring the banner back. After a fanfare it therefore stays away until the next
            // fade-in ends.
            unFaded = false;
            BannerHide?.Invoke();
        }

        private void OnFadeEnded(Scene _, LoadSceneMode __)
        {
            unFaded = true;
            TryToShow();
        }

        private void OnAdaptive() => BannerAdaptive?.Invoke();

        /// <summary>
        /// The check is handed to the main thread whichever thread reports the load. unFaded is
        /// read when the dispatched call runs, so a fade begun in between still keeps the banner
        /// away.
        /// </summary>
        private void OnBannerLoaded(object? sender, AdEventArgs args) => Tiko.ToolKit.Multithreading.MainThreadDispatcher.Dispatch(TryToShow);

        // The readiness query comes first: it starts a banner load when none is held.
        private void TryToShow()
        {
            if (adService.IsReadyAd(AdType.Banner) && unFaded) BannerShow?.Invoke();
        }
    }

    /// <summary>Lets the banner events start only while the remote banner switch is on; listeners always pass.</summary>
    public sealed class BannerEventsProxy : IBannerEvents
    {
        private readonly IBannerEvents inner;
        private readonly ICommonAdSettings settings;

        public BannerEventsProxy(IBannerEvents inner, ICommonAdSettings settings)
        {
            this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        }

        /// <summary>
        /// The handlers are attached to the inner object itself, so a listener may register
        /// whatever the switch says; while the inner events are not started, it just hears nothing.
        /// </summary>
        public event Action? BannerShow { add => inner.BannerShow += value; remove => inner.BannerShow -= value; }
        public event Action? BannerHide { add => inner.BannerHide += value; remove => inner.BannerHide -= value; }
        public event Action? BannerAdaptive { add => inner.BannerAdaptive += value; remove => inner.BannerAdaptive -= value; }

        public void Subscribe()
        {
            // The switch is read at the moment of the call. Turning it on later starts nothing
            // until Subscribe is called again.
            if (settings.BannerEnable) inner.Subscribe();
        }

        public void Unsubscribe()
        {
            if (settings.BannerEnable) inner.Unsubscribe();
        }
    }

    public interface IBannerConditions
    {
        void ConfigureAndSubscribe();
        void Destroy();
    }

    /// <summary>Shows, hides and makes room for the banner in the scenes the banner document allows.</summary>
    public sealed class BannerConditions : IBannerConditions
    {
        private readonly IAdService adService;
        private readonly ISceneInfo sceneInfo;
        private readonly IBannerRemoteInitializer remote;
        private readonly IBannerEvents events;
        private readonly Func<IBannerColorByScene?> colors;
        /// <summary>
        /// Asked at each use and not kept, as the active scene changes during this object's life.
        /// </summary>
        private readonly Func<string> activeScene;
        /// <summary>
        /// Empty until ConfigureAndSubscribe puts the remote or built-in document here; an empty
        /// document allows no scene.
        /// </summary>
        private BannerRemote document = new();
        private bool subscribed;

        public BannerConditions(IAdService adService, ISceneInfo sceneInfo, IBannerRemoteInitializer remote, IBannerEvents events, IBannerBootstrap banner)
            : this(adService, sceneInfo, remote, events, () => banner?.BannerColorByScene, static () => SceneManager.GetActiveScene()?.Name ?? "") { }

        // The colour applier is asked for when a band is due: the banner bootstrap makes it when it is configured.
        internal BannerConditions(IAdService adService, ISceneInfo sceneInfo, IBannerRemoteInitializer remote, IBannerEvents events,
            Func<IBannerColorByScene?> colors, Func<string> activeScene)
        {
            this.adService = adService ?? throw new ArgumentNullException(nameof(adService));
            this.sceneInfo = sceneInfo ?? throw new ArgumentNullException(nameof(sceneInfo));
            this.remote = remote ?? throw new ArgumentNullException(nameof(remote));
            this.events = events ?? throw new ArgumentNullException(nameof(events));
            this.colors = colors ?? throw new ArgumentNullException(nameof(colors));
            this.activeScene = activeScene ?? throw new ArgumentNullException(nameof(activeScene));
        }

        public void ConfigureAndSubscribe()
        {
            if (subscribed) return;
            // Takes the document as it stands now, so the remote initializer must be configured
            // before this. A later read does not reach this object until it is destroyed and
            // subscribed again.
            document = remote.BannerRemoteValues ?? new BannerRemote();
            events.BannerShow += ShowBanner;
            events.BannerHide += HideBanner;
            events.BannerAdaptive += AdaptiveCamera;
            subscribed = true;
        }

        public void Destroy()
        {
            if (!subscribed) return;
            events.BannerShow -= ShowBanner;
            events.BannerHide -= HideBanner;
            events.BannerAdaptive -= AdaptiveCamera;
            subscribed = false;
        }

        /// <summary>Whether the active scene allows the banner: a start screen or map by its kind, a game by its name.</summary>
        public bool IsSceneForBanner()
        {
            // Each list speaks for the scenes of its own kind only: a start or map entry lets that scene in, not every scene.
            string scene = activeScene();
            // The first table that knows the scene gives the answer, also when it is no: a start
            // scene missing from StartSceneNames is refused without a look at the maps or games. A
            // null list counts as a list without entries.
            var names = sceneInfo.SceneNamesConfig;
            if (names?.StartSceneNameByScenePath is { } starts && starts.TryGetValue(scene, out var start))
                return document.StartSceneNames?.Contains(start) == true;
            if (names?.MapNameByScenePath is { } maps && maps.TryGetValue(scene, out var map))
                return document.MapSceneNames?.Contains(map) == true;
            // Asks the scene information for the current game instead of using the name above.
            // Nothing means that the scene is no game, and it is refused even if the document
            // lists that value.
            var game = sceneInfo.GameNameByCurrentScene();
            return game != GameSceneNames.Nothing && document.GameSceneNames?.Contains(game) == true;
        }

        private void ShowBanner()
        {
            // The events report fades and loads without regard to the scene, so this test is what
            // keeps the banner to the listed scenes.
            if (IsSceneForBanner()) adService.ShowAd(AdType.Banner);
        }

        private void HideBanner()
        {
            // Has no scene test, unlike the other two handlers: by the time a hide arrives, the
            // active scene may no longer be the one the banner was shown in. Closing the band and
            // hiding the banner go together.
            CameraFitService.Instance?.StopResizingForBanner();
            adService.HideBanner();
        }

        private void AdaptiveCamera()
        {
            if (!IsSceneForBanner()) return;
            CameraFitService.Instance?.StartResizingForBanner();
            // ChangeColor paints only for a scene with a game name and a colour entry. In another
            // scene that the document allows, the band opens in the colour it already has.
            colors()?.ChangeColor(activeScene());
        }
    }

    public sealed class BannerConditionsProxy : IBannerConditions
    {
        private readonly IBannerConditions inner;
        private readonly ICommonAdSettings settings;

        public BannerConditionsProxy(IBannerConditions inner, ICommonAdSettings settings)
        {
            this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        }

        public void ConfigureAndSubscribe()
        {
            // With the switch off, neither is the document taken nor a handler attached, so
            // BannerConditions stays idle even if the banner events fire.
            if (settings.BannerEnable) inner.ConfigureAndSubscribe();
        }

        public void Destroy()
        {
            if (settings.BannerEnable) inner.Destroy();
        }
    }

    public interface IInterstitialController
    {
        void Subscribe();
        void Unsubscribe();
    }

    /// <summary>Interstitials on entering a game from the map, and on leaving, replaying or following a game.</summary>
    public sealed class InterstitialController : IInterstitialController
    {
        public const string MapScene = "DefaultMap";
        public const string StartScene = "Start";

        private static readonly ILog Log = LogFactory.CreateFor<InterstitialController>();
        private readonly IAdService adService;
        private readonly IInterstitialShowConditions conditions;
        private readonly IUIEvents uiEvents;
        private readonly IFaderService fader;
        private readonly Func<string> activeScene;
        /// <summary>
        /// The last scene reported as unloaded, null before the first. OnSceneLoaded reads it to
        /// tell where the player came from, which counts on the map's unload being reported before
        /// the game's load.
        /// </summary>
        private string? previousSceneName;
        /// <summary>
        /// True while ShowOnCover is attached to the fader. OnLeave and StopWaiting change both
        /// together; changing one alone would lose the wait or attach the handler twice.
        /// </summary>
        private bool waitingForCover;
        private bool subscribed;

        public InterstitialController(IAdService adService, IInterstitialShowConditions conditions, IUIEvents uiEvents, IFaderService fader)
            : this(adService, conditions, uiEvents, fader, static () => SceneManager.GetActiveScene()?.Name ?? "") { }

        internal InterstitialController(IAdService adService, IInterstitialShowConditions conditions, IUIEvents uiEvents, IFaderService fader,
            Func<string> activeScene)
        {
            this.adService = adService ?? throw new ArgumentNullException(nameof(adService));
            this.conditions = conditions ?? throw new ArgumentNullException(nameof(conditions));
            this.uiEvents = uiEvents ?? throw new ArgumentNullException(nameof(uiEvents));
            this.fader = fader ?? throw new ArgumentNullException(nameof(fader));
            this.activeScene = activeScene ?? throw new ArgumentNullException(nameof(activeScene));
        }

        public string? PreviousSceneName => previousSceneName;

        /// <summary>Whether a leave waits for the next full cover to show its interstitial.</summary>
        public bool WaitingForCover => waitingForCover;

        public void Subscribe()
        {
            if (subscribed) return;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
            SceneManager.SceneLoaded += OnSceneLoaded;
            uiEvents.ReloadGame += OnReload;
            // Leaving to the map, the next game and the automatic next game share one handler and
            // so ask for gameFinish. The gameNext bit has no effect in this class: a setting of 8
            // gives 2 & 8 = 0 and allows none of them.
            uiEvents.ExitToMap += OnFinish;
            uiEvents.NextGame += OnFinish;
            uiEvents.AutoNextGame += OnFinish;
            subscribed = true;
        }

        public void Unsubscribe()
        {
            if (!subscribed) return;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            SceneManager.SceneLoaded -= OnSceneLoaded;
            uiEvents.ReloadGame -= OnReload;
            uiEvents.ExitToMap -= OnFinish;
            uiEvents.NextGame -= OnFinish;
            uiEvents.AutoNextGame -= OnFinish;
            // Drops a wait in progress, so the next cover after the teardown shows no
            // interstitial.
            StopWaiting();
            subscribed = false;
        }

        private void OnSceneUnloaded(Scene scene) => previousSceneName = scene?.Name;

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            // Asked at each load for the log line only; the show below asks again after the
            // conditions have passed.
            bool ready = adService.IsReadyAd(AdType.Interstitial);
            // Every load's check goes to the log; at debug level, since a load without an ad is no error.
            Log.Debug("Inter is ready - {0}", ready ? "True" : "False");
            // Lets through a load that follows the map's unload, unless it loads the start scene.
            // From DefaultMap into a game goes on; from a game back to DefaultMap stops, since the
            // previous name is then the game's.
            if (scene?.Name == StartScene || previousSceneName != MapScene) return;
            // The game is known by the active scene's name, not by the loaded scene passed in.
            // Nothing here waits for a fade: the ad is asked for within the load event, and with
            // no ad ready the load just goes on.
            if (!conditions.CheckNeedToShowByName(Source.gameStart, activeScene())) return;
            if (adService.IsReadyAd(AdType.Interstitial)) adService.ShowAd(AdType.Interstitial);
        }

        private void OnReload() => OnLeave(Source.gameRestart);

        private void OnFinish() => OnLeave(Source.gameFinish);

        private void OnLeave(Source source)
        {
            // Both tests are made when the leave is reported, with the name of the scene active
            // then; at the cover the active scene could already be another. A leave refused here
            // attaches nothing.
            if (!conditions.CheckNeedToShowByName(source, activeScene()) || !adService.IsReadyAd(AdType.Interstitial)) return;
            // One wait at a time: two leaves before one cover still show one interstitial.
            if (waitingForCover) return;
            waitingForCover = true;
            fader.FadeActiveted += ShowOnCover;
        }

        private void ShowOnCover()
        {
            // The handler is detached before the show, so one cover gives one interstitial and a
            // later leave can start a new wait. The conditions are not asked again here.
            StopWaiting();
            adService.ShowAd(AdType.Interstitial);
        }

        private void StopWaiting()
        {
            if (!waitingForCover) return;
            waitingForCover = false;
            fader.FadeActiveted -= ShowOnCover;
        }
    }

    public sealed class InterstitialControllerProxy : IInterstitialController
    {
        private readonly IInterstitialController inner;
        private readonly ICommonAdSettings settings;

        public InterstitialControllerProxy(IInterstitialController inner, ICommonAdSettings settings)
        {
            this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        }

        public void Subscribe()
        {
            // Follows the interstitial switch, while the two banner proxies follow the banner
            // switch, so either kind of ad can run without the other.
            if (settings.InterstitialEnable) inner.Subscribe();
        }

        public void Unsubscribe()
        {
            if (settings.InterstitialEnable) inner.Unsubscribe();
        }
    }

    public interface IAdvertisementApplicationBootstrap
    {
        void Configure();
        void Destroy();
    }

    public interface IPlatformDependedAdvertisementApplicationBootstrap
    {
        void Configure();
        void Destroy();
    }

    /// <summary>Everything the platform's ad rules are made of.</summary>
    public sealed record AdvertisementDependencies(IAssetProvider Assets, ISceneInfo SceneInfo, IUIEvents UIEvents, IBannerBootstrap BannerBootstrap,
        IFaderService Fader, ITotal_fanfares_controller Fanfares, IAdService AdService, ICommonAdSettings Settings,
        IAdvertisementEventsService AdEvents, IInterstitialShowConditions ShowConditions);

    public sealed class PlatformDependedAdvertisementApplicationBootstrap : IPlatformDependedAdvertisementApplicationBootstrap
    {
        private readonly AdvertisementDependencies dependencies;
        private IAdvertisementApplicationBootstrap? bootstrap;

        public PlatformDependedAdvertisementApplicationBootstrap(IAssetProvider assets, ISceneInfo sceneInfo, IUIEvents uiEvents, IBannerBootstrap bannerBootstrap,
            IFaderService fader, ITotal_fanfares_controller fanfares, IAdService adService, ICommonAdSettings settings,
            IAdvertisementEventsService adEvents, IInterstitialShowConditions showConditions)
        {
            dependencies = new AdvertisementDependencies(assets, sceneInfo, uiEvents, bannerBootstrap, fader, fanfares, adService, settings, adEvents, showConditions);
        }

        public IAdvertisementApplicationBootstrap? Bootstrap => bootstrap;

        // The desktop serves the house network as the Android build serves its SDK; only iOS has no rules.
        public void Configure()
        {
            // The first call makes and starts the rules; later calls do nothing. Destroy keeps the
            // object it tears down, so a Configure after it does not start the rules again.
            if (bootstrap is not null) return;
            bootstrap = OperatingSystem.IsIOS() ? new IOS.AdvertisementApplicationBootstrap() : new Android.AdvertisementApplicationBootstrap(dependencies);
            bootstrap.Configure();
        }

        public void Destroy() => bootstrap?.Destroy();
    }
}

namespace LegacyScripts.Advertisement.Android
{
    public sealed class AdvertisementApplicationBootstrap : IAdvertisementApplicationBootstrap
    {
        private readonly IBannerRemoteInitializer remote;
        private readonly IBannerEvents bannerEvents;
        private readonly IBannerConditions bannerConditions;
        private readonly IInterstitialController interstitial;

        public AdvertisementApplicationBootstrap(AdvertisementDependencies d)
            : this(new BannerRemoteInitializer(new AdvertisementAppFactory(d.Assets)), d) { }

        internal AdvertisementApplicationBootstrap(IBannerRemoteInitializer remote, AdvertisementDependencies d)
        {
            ArgumentNullException.ThrowIfNull(d);
            this.remote = remote ?? throw new ArgumentNullException(nameof(remote));
            BannerEvents = new BannerEvents(d.Fader, d.Fanfares, d.AdService, d.AdEvents);
            bannerEvents = new BannerEventsProxy(BannerEvents, d.Settings);
            // BannerConditions is given the events proxy and the same remote object that Configure
            // reads below; with a different initializer, one never configured, it would find no
            // document and allow no scene.
            BannerConditions = new BannerConditions(d.AdService, d.SceneInfo, remote, bannerEvents, d.BannerBootstrap);
            bannerConditions = new BannerConditionsProxy(BannerConditions, d.Settings);
            InterstitialController = new InterstitialController(d.AdService, d.ShowConditions, d.UIEvents, d.Fader);
            interstitial = new InterstitialControllerProxy(InterstitialController, d.Settings);
        }

        /// <summary>
        /// These three give the rule objects themselves, without their proxies, so a Subscribe
        /// called through them does not look at the remote switches.
        /// </summary>
        public BannerEvents BannerEvents { get; }
        public BannerConditions BannerConditions { get; }
        public InterstitialController InterstitialController { get; }

        public void Configure()
        {
            bannerEvents.Subscribe();
            // Must come before ConfigureAndSubscribe, which takes the document from it, and it
            // runs with the banner switch off too. The events can be started earlier because
            // BannerConditions registers with them only in the next step.
            remote.Configure();
            bannerConditions.ConfigureAndSubscribe();
            interstitial.Subscribe();
        }

        public void Destroy()
        {
            // Each step may run even if its rules never started: the subscribed flags then make it
            // do nothing.
            bannerEvents.Unsubscribe();
            bannerConditions.Destroy();
            interstitial.Unsubscribe();
        }
    }
}

namespace LegacyScripts.Advertisement.IOS
{
    public sealed class AdvertisementApplicationBootstrap : IAdvertisementApplicationBootstrap
    {
        public const string NotImplemented = "AdvertisementApplicationBootstrap was not implemented for IOS platform.";

        private static readonly ILog Log = LogFactory.CreateFor<AdvertisementApplicationBootstrap>();

        /// <summary>
        /// No rules are started on this platform; the call leaves one warning and returns normally,
        /// so the start-up continues.
        /// </summary>
        public void Configure() => Log.Warning(NotImplemented);

        public void Destroy() => Log.Warning(NotImplemented);
    }
}

namespace LegacyScripts.Advertisement.Inject
{
    /// <summary>The second edition's start of its ad rules, called by the services initializer in one stage.</summary>
    public sealed class AdvertisementStartup
    {
        private readonly IBannerBootstrap banner;
        private readonly IPlatformDependedAdvertisementApplicationBootstrap platform;
        private readonly IInterstitialShowConditions conditions;

        public AdvertisementStartup(IBannerBootstrap banner, IPlatformDependedAdvertisementApplicationBootstrap platform, IInterstitialShowConditions conditions)
        {
            this.banner = banner;
            this.platform = platform;
            this.conditions = conditions;
        }

        public void Configure()
        {
            CameraFitServiceBootstrap.Configure();
            banner.Configure();
            platform.Configure();
            // Reads the interstitial document last. Until it is read the show conditions refuse
            // every single moment, so the controller subscribed in the step before shows no ad
            // ahead of it.
            conditions.Initialize();
        }
    }
}

namespace LegacyScripts.Infrastructure.Installers
{
    using Common.Scripts.Modules.SceneInfo.GameInfo;
    using Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables;
    using Engine.Injection;
    using LegacyScripts.Advertisement;
    using LegacyScripts.Advertisement.Inject;
    using Zoriri.Modules.Advertisement.Interstitial.Remote;

    /// <summary>The second edition's game names as the banner colours read them: the scene information's table.</summary>
    public sealed class SceneInfoGameNames : IGameInfoBootstrap
    {
        private readonly ISceneInfo sceneInfo;

        public SceneInfoGameNames(ISceneInfo sceneInfo) => this.sceneInfo = sceneInfo ?? throw new ArgumentNullException(nameof(sceneInfo));

        /// <summary>
        /// Looked up at each read, so BannerBootstrap gets the table the scene information holds
        /// when it is configured. For that reason Configure below has nothing to prepare.
        /// </summary>
        public GameNamesConfig? GameNamesConfig => sceneInfo.GameNamesConfig;

        public void Configure() { }
    }

    /// <summary>The second edition's ad rules: the show conditions, the banner colours and the rules' bootstrap.</summary>
    public sealed class OrvelInstallerAdvertisement : ComponentInstaller
    {
        public override void InstallBindings()
        {
            // One instance is shared because RemoteData keeps the document it has read: Initialize
            // and the later checks must meet the same object.
            Container.Bind<RemoteData>().AsSingle();
            // A binding that is already there is kept, here and for the game information below, so
            // an installer that ran earlier can supply its own.
            if (!Container.HasBinding<Zoriri.Modules.GamesHelper.Interfaces.IGamesHelper>())
                Container.Bind<Zoriri.Modules.GamesHelper.Interfaces.IGamesHelper>().To<Zoriri.Modules.GamesHelper.GamesHelper>().AsSingle();
            Container.Bind<IInterstitialShowConditions>().To<InterstitialShowConditions>().AsSingle();
            if (!Container.HasBinding<IGameInfoBootstrap>()) Container.Bind<IGameInfoBootstrap>().To<SceneInfoGameNames>().AsSingle();
            Container.Bind<IBannerBootstrap>().To<BannerBootstrap>().AsSingle();
            Container.Bind<IPlatformDependedAdvertisementApplicationBootstrap>().To<PlatformDependedAdvertisementApplicationBootstrap>().AsSingle();
            Container.Bind<AdvertisementStartup>().AsSingle();
        }
    }
}
