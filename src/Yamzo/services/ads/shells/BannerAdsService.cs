// The first shell's banner: in the game scenes that the game-names table lists (and that the
// remote switch and the colour table allow), the main camera leaves a coloured band at the
// bottom and the banner shows in it one frame after the fade-in; banner and band go when the
// game's play ends, next is tapped or a fade begins.
using System;
using System.Collections;
using System.Collections.Generic;
using Common.Scripts.Modules.SceneInfo.GameInfo;
using Common.Scripts.Modules.SceneInfo.GameInfo.Enums;
using Common.Scripts.Modules.SceneInfo.GameInfo.Scriptables;
using Engine;
using Tiko.ToolKit.AdvertisementService;
using Tiko.ToolKit.CameraFit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Map;

namespace Zoriri.Ads.Banner
{
    /// <summary>
    /// Sets how CheckScene judges a game scene. A scene the game-names table lacks is refused in
    /// all three modes, because the lookup returns before the mode is read.
    /// </summary>
    public enum BannerAdsMode
    {
        disabled = 0,
        enabledAlways = 1,
        remotes = 2,
    }

    public interface IBannerAdsService
    {
        bool IsShown { get; }
        void SetBannerAdsMode(BannerAdsMode mode);
    }

    public interface IAdBanner
    {
        bool IsShown { get; }
        bool IsLoaded { get; }
        void Show();
        void Hide();
    }

    public interface IBannerAdsBootstrap
    {
        void Initialize();
    }

    public interface IBannerColorByScene
    {
        void ChangeColor(string sceneName);
    }

    public interface IBannerBootstrap
    {
        IBannerColorByScene? BannerColorByScene { get; }
        BannerColorForScene? BannerColorForScene { get; }
        void Configure();
    }

    [Serializable]
    public sealed class BannerColorEntry
    {
        public GameSceneNames game;
        public Color color = new(0f, 0f, 0f, 1f);
    }

    /// <summary>The band's colour per game; a game without an entry gets no banner in the remote mode.</summary>
    public sealed class BannerColorForScene : SettingsAsset
    {
        public const string AssetPath = "ConfigFiles/BannerColorForScene";

        public List<BannerColorEntry> ColorForScene = new();

        /// <summary>
        /// Entries are searched in list order, so the first of two entries for one game gives the
        /// colour. Null entries are skipped. On false the out colour is only the type's default and
        /// must not be painted.
        /// </summary>
        public bool TryGetColor(GameSceneNames game, out Color color)
        {
            foreach (var entry in ColorForScene)
            {
                if (entry is null || entry.game != game) continue;
                color = entry.color;
                return true;
            }
            color = default;
            return false;
        }
    }

    /// <summary>The band's background: a sprite of the content when there is one, else the band camera's clear colour.</summary>
    public sealed class BannerSpriteRendererContainer : Behaviour
    {
        public SpriteRenderer? spriteRenderer;
        public Camera? bannerCamera;

        public static BannerSpriteRendererContainer? Instance { get; private set; }

        /// <summary>
        /// Runs once, before the type is first used. A static field outlives the scene's objects,
        /// so the reset action drops the old component from Instance.
        /// </summary>
        static BannerSpriteRendererContainer() => EngineLoop.AddResetAction(static () => Instance = null);

        protected override void Awake()
        {
            // The first living container keeps the place, and a later one destroys its own scene
            // object, not just this component. An Instance that is no longer alive fails the test
            // and is replaced.
            if (Instance.IsAlive() && Instance != this)
            {
                Destroy(SceneObject);
                return;
            }
            Instance = this;
        }
    }

    public sealed class BannerColorByScene : IBannerColorByScene
    {
        private readonly GameNamesConfig? names;
        private readonly BannerColorForScene? colors;
        private readonly BannerSpriteRendererContainer? container;

        public BannerColorByScene(GameNamesConfig? names, BannerColorForScene? colors, BannerSpriteRendererContainer? container)
        {
            this.names = names;
            this.colors = colors;
            this.container = container;
        }

        public Color? LastColor { get; private set; }

        public void ChangeColor(string sceneName)
        {
            // A scene without a colour keeps the band as it is (the house banner's cream by default): the lookup never stops a scene change.
            if (names is null || !names.GameNameByScenePath.TryGetValue(sceneName ?? "", out var game)) return;
            if (colors is null || !colors.TryGetColor(game, out var color)) return;
            LastColor = color;
            if (container.IsAlive() && container!.spriteRenderer.IsAlive()) container.spriteRenderer!.Color = color;
            // The container's own camera comes first, and the camera fit service's band camera
            // stands in when the container or its camera is gone. The sprite, when there is one,
            // is coloured as well as the camera, not in its place.
            var camera = container.IsAlive() && container!.bannerCamera.IsAlive() ? container.bannerCamera : CameraFitService.Instance?.BannerCamera;
            if (camera.IsAlive()) camera!.BackgroundColor = color;
        }
    }

    public sealed class BannerBootstrap : IBannerBootstrap
    {
        private readonly IGameInfoBootstrap gameInfo;

        public BannerBootstrap(IGameInfoBootstrap gameInfo) => this.gameInfo = gameInfo ?? throw new ArgumentNullException(nameof(gameInfo));

        public IBannerColorByScene? BannerColorByScene { get; private set; }
        public BannerColorForScene? BannerColorForScene { get; private set; }
        public GameNamesConfig? GameNamesConfig { get; private set; }

        /// <summary>
        /// Takes the game names and the container as they are at this moment and hands them to a
        /// new colour applier, so gameInfo must be configured first. A null colour asset is no
        /// error here: ChangeColor then returns without painting, and the remote mode refuses every
        /// scene.
        /// </summary>
        public void Configure()
        {
            GameNamesConfig = gameInfo.GameNamesConfig;
            var container = BannerSpriteRendererContainer.Instance;
            BannerColorForScene = Resources.Load<BannerColorForScene>(Banner.BannerColorForScene.AssetPath);
            BannerColorByScene = new BannerColorByScene(GameNamesConfig, BannerColorForScene, container);
        }
    }

    public sealed class BannerAdsBootstrap : IBannerAdsBootstrap
    {
        private readonly ICameraFitServiceSettings cameraFit;
        private readonly IGameInfoBootstrap gameInfo;
        private readonly IBannerBootstrap banner;

        public BannerAdsBootstrap(ICameraFitServiceSettings cameraFit, IGameInfoBootstrap gameInfo, IBannerBootstrap banner)
        {
            this.cameraFit = cameraFit;
            this.gameInfo = gameInfo;
            this.banner = banner;
        }

        public void Initialize()
        {
            CameraFitServiceBootstrap.Configure(cameraFit);
            gameInfo.Configure();
            // Comes after gameInfo because it copies the game-names table from there; the other
            // way round, it could take a table that was not loaded yet.
            banner.Configure();
        }
    }

    public sealed class DummyBannerAdsBootstrap : IBannerAdsBootstrap
    {
        public void Initialize() { }
    }

    public sealed class DummyBannerAdsService : IBannerAdsService
    {
        public bool IsShown => false;
        public void SetBannerAdsMode(BannerAdsMode mode) { }
    }

    public sealed class MobileAdsBanner : IAdBanner
    {
        private readonly IAdService adService;
        private readonly IAdvertisementEventsService events;

        public MobileAdsBanner(IAdService adService, IAdvertisementEventsService events)
        {
            this.adService = adService;
            this.events = events;
        }

        /// <summary>
        /// Records that the banner is wanted, not that one is visible: it turns true even when
        /// ShowAd has nothing to show.
        /// </summary>
        public bool IsShown { get; private set; }

        public bool IsLoaded => adService.IsReadyAd(AdType.Banner);

        public void Show()
        {
            IsShown = true;
            adService.ShowAd(AdType.Banner);
            // Removing the handler before adding it keeps one subscription however often Show
            // runs; without the removal, two calls would repeat the show twice per load. Removing
            // a handler that is not attached does nothing.
            events.BannerAdLoaded -= OnBannerLoaded;
            events.BannerAdLoaded += OnBannerLoaded;
        }

        public void Hide()
        {
            IsShown = false;
            adService.HideBanner();
            events.BannerAdLoaded -= OnBannerLoaded;
        }

        /// <summary>
        /// Repeats the show when a banner arrives after Show was called, so one that was not loaded
        /// in time still appears. The IsShown test covers a load reported inside Hide, before the
        /// handler is detached.
        /// </summary>
        private void OnBannerLoaded(object? sender, AdEventArgs args)
        {
            if (IsShown) adService.ShowAd(AdType.Banner);
        }
    }

    public sealed class BannerAdsService : IBannerAdsService
    {
        private readonly ILog log = LogFactory.CreateFor<BannerAdsService>();
        private readonly ICommonAdSettings settings;
        private readonly IGameInfoBootstrap gameInfo;
        private readonly IBannerBootstrap bannerBootstrap;
        private readonly IRoutineRunner runner;
        private readonly Func<IDebriefingService> debriefing;
        private readonly MobileAdsBanner banner;
        /// <summary>
        /// Holds the lookup until the first scene change and doubles as the flag for it: null means
        /// the fanfares have already been looked up.
        /// </summary>
        private Func<ITotal_fanfares_controller>? fanfares;
        private BannerAdsMode mode = BannerAdsMode.remotes;
        private bool isSceneForAds;
        private string currentSceneName = "";

        public BannerAdsService(ICommonAdSettings settings, IGameInfoBootstrap gameInfo, IBannerBootstrap bannerBootstrap, IRoutineRunner runner,
            Zoriri.Fade.Fade fade, Engine.Injection.DiContainer container, IAdService adService, IAdvertisementEventsService events)
            : this(settings, gameInfo, bannerBootstrap, runner, fade, container.Resolve<IDebriefingService>, adService, events,
                container.Resolve<ITotal_fanfares_controller>) { }

        // The debriefing and the fanfares are taken from the container when first needed, not when this eager
        // service is made: they come with the shell's state machine, which is made after it.
        internal BannerAdsService(ICommonAdSettings settings, IGameInfoBootstrap gameInfo, IBannerBootstrap bannerBootstrap, IRoutineRunner runner,
            Zoriri.Fade.Fade fade, Func<IDebriefingService> debriefing, IAdService adService, IAdvertisementEventsService events,
            Func<ITotal_fanfares_controller> fanfares)
        {
            this.fanfares = fanfares ?? throw new ArgumentNullException(nameof(fanfares));
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
            this.gameInfo = gameInfo ?? throw new ArgumentNullException(nameof(gameInfo));
            this.bannerBootstrap = bannerBootstrap ?? throw new ArgumentNullException(nameof(bannerBootstrap));
            this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
            this.debriefing = debriefing ?? throw new ArgumentNullException(nameof(debriefing));
            banner = new MobileAdsBanner(adService, events);
            // These handlers stay attached, as the class has no teardown. The service is to be
            // made once per run: a second one would answer the same events with a banner state of
            // its own.
            SceneManager.ActiveSceneChanged += (_, _) => SceneChanged();
            MiniGameEventDispatcher.OnGameProcessFinished += HideAll;
            ButtonClickListener.OnNextClicked += HideAll;
            ButtonClickListener.OnNextAutoClicked += HideAll;
            if (fade.IsAlive())
            {
                // A fade start takes away banner and band, and the end of the fade-in brings them
                // back through ShowNextFrame. Without a living fade nothing in this class calls
                // ShowBanner, so a scene change opens the band alone.
                fade.OnFadeStart += HideAll;
                fade.OnUnfadeFinish += () => runner.StartRoutine(ShowNextFrame());
            }
        }

        public bool IsShown => banner.IsShown;

        public BannerAdsMode Mode => mode;

        public bool IsSceneForAds => isSceneForAds;

        /// <summary>
        /// Only stores the mode. The answer in isSceneForAds is worked out again at the next scene
        /// change, so a banner now on screen stays.
        /// </summary>
        public void SetBannerAdsMode(BannerAdsMode value)
        {
            mode = value;
            log.Info("Banner ads mode was set to " + value);
        }

        public void SceneChanged()
        {
            ListenToTheFanfares();
            CheckScene();
            if (isSceneForAds) EnableBand();
        }

        // The play's end reaches this service as the fanfares' start: no game of this build raises the
        // play-finished event, and the banner must not stand over the fanfares and the debriefing.
        // The fanfares are looked up at the first scene change, once the shell's services exist.
        private void ListenToTheFanfares()
        {
            if (fanfares is null) return;
            var controller = fanfares();
            // Cleared after the lookup, so an exception there leaves the field set and the next
            // scene change tries again. A success is not repeated, and FanfareStarted gets one
            // handler.
            fanfares = null;
            controller.FanfareStarted += HideAll;
        }

        private void CheckScene()
        {
            // Cleared first, so a return below leaves the scene without a banner instead of
            // keeping the last scene's answer.
            isSceneForAds = false;
            currentSceneName = SceneManager.GetActiveScene()?.Name ?? "";
            var names = gameInfo.GameNamesConfig;
            if (names is null || !names.GameNameByScenePath.TryGetValue(currentSceneName, out var game)) return;
            // The last arm takes remotes and any undefined number. With BannerEnable on, a game
            // that has a colour entry gives true and one without gives false; with the switch off
            // both give false.
            isSceneForAds = mode switch
            {
                BannerAdsMode.disabled => false,
                BannerAdsMode.enabledAlways => true,
                _ => settings.BannerEnable && bannerBootstrap.BannerColorForScene is { } colors && colors.TryGetColor(game, out _),
            };
        }

        private void EnableBand()
        {
            CameraFitService.Instance?.StartResizingForBanner();
            bannerBootstrap.BannerColorByScene?.ChangeColor(currentSceneName);
        }

        private IEnumerator ShowNextFrame()
        {
            yield return null;
            ShowBanner();
        }

        public void ShowBanner()
        {
            // The scene test comes first so that the debriefing is looked up only in a scene for
            // ads. The band is opened again because a HideAll since the scene change, such as a
            // fade start, may have closed it.
            if (!isSceneForAds || debriefing().IsTransferMenuShow) return;
            EnableBand();
            banner.Show();
        }

        public void HideAll()
        {
            // The band is closed without a test because it can be open while no banner is shown,
            // as between a scene change and the end of the fade-in.
            CameraFitService.Instance?.StopResizingForBanner();
            if (banner.IsShown) banner.Hide();
        }
    }
}
