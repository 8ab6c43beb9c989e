// The second edition's project installer: the shell (application object, states, boot, scene
// loader and scene information, fader, navigation buttons, settings window, rate-the-app) and
// the services it shares with the first edition's games (fanfares, the game-loading flag, game
// names, the debriefing's remote reader). The toolkit's installer comes before it.
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Common.Scripts.Modules.Data;
using Common.Scripts.Modules.MiniGameLoading;
using Common.Scripts.Modules.SceneInfo.GameInfo.Factories;
using Engine.Injection;
using GameServicesInitializer;
using LegacyScripts.Infrastructure.SceneInfo.Factories;
using LegacyScripts.Infrastructure.SceneInfo.Services;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.Infrastructure.ScenesConfig;
using LegacyScripts.Lifecycle;
using LegacyScripts.Map.Services;
using LegacyScripts.Services.ButtonSystemExit;
using LegacyScripts.StateMachine.Factories;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.Fader;
using LegacyScripts.UI.NavigationButtons;
using LegacyScripts.UI.RateUs;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Zoriri;
using Zoriri.Data;
using Zoriri.Infrastructure.Debriefing;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;
using IStatesFactory = Zoriri.Infrastructure.StateMachine.IStatesFactory;
using GameStateMachine = Zoriri.Infrastructure.StateMachine.GameStateMachine;
using Zoriri.UI;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;
using LegacyScripts.FavouriteGames;
using LegacyScripts.Infrastructure.Analytics;
using LegacyScripts.Meeting;
using LegacyScripts.TransferMenu;
using LegacyScripts.TransferMenu.Analytics;
using Pivra.Orvel;
using Zoriri.Infrastructure.Debriefing.Navigator;
using Zoriri.Infrastructure.MiniGameLaucnh;

namespace LegacyScripts.Infrastructure.Installers
{
    /// <summary>
    /// Maps the types that the shell's classes ask for to the classes that answer. The states
    /// receive their collaborators through constructors, so dropping a binding that one of them
    /// needs leaves that state impossible to build. MapSceneState also takes AppState and
    /// IRoutineRunner, which have no Bind line in this class and must already be known to the
    /// container from elsewhere.
    /// </summary>
    public sealed class CommonInstaller : ComponentInstaller
    {
        /// <summary>
        /// The prefab at this path must carry a component that implements IApplicationLifecycle,
        /// because the binding below takes that component from the new instance.
        /// </summary>
        public const string ApplicationManager = "Prefabs/Shell2/ApplicationManager";
        public const string UICameraResource = "UICamera";
        /// <summary>The edition's default remote documents (its map reads its own built-in document).</summary>
        public const string RemoteDataInitializeResource = "Prefabs/Shell2/RemoteDefaultInitializeAndroid";
        /// <summary>The edition-preferences key of the privacy banner's acceptance.</summary>
        public const string PrivacyBannerPassKey = "YamzoOne/PrivacyBannerPass";

        /// <summary>
        /// Binding only registers; the objects are built later, so a class may depend on one bound
        /// further down. MapSceneState, for example, is bound before the ISceneInfo that its
        /// constructor takes, and GameSceneState before its analytics senders in BindMapAndMenus.
        /// </summary>
        public override void InstallBindings()
        {
            Container.Bind<IAssetProvider>().To<Tiko.ToolKit.Configuration.AssetProvider>().AsSingle();
            Container.Bind<ISaveLoadService>().To<SaveLoadService>().AsSingle();
            Container.Bind<IDataset>().To<Dataset>().AsSingle();
            Container.Bind<IDefaultData>().To<DefaultData>().AsSingle();
            // Bound under an id, so a consumer must ask for ReadRemote with
            // DebriefingService.ReaderId; a request without the id does not match this binding.
            Container.Bind<ReadRemote>().WithId(DebriefingService.ReaderId).To<ReadRemote>().AsSingle();
            Container.Bind<Zoriri.Infrastructure.RemoteSettings.IRemoteConfigEnvironmentId>().To<Zoriri.Infrastructure.RemoteSettings.RemoteConfigEnvironmentIdOrvel>().AsSingle();
            // The edition's banner is the advertising bootstrap's own; the console's banner modes find this one.
            Container.Bind<Zoriri.Ads.Banner.IBannerAdsService>().To<Zoriri.Ads.Banner.DummyBannerAdsService>().AsSingle();
            // NonLazy creates the camera with the container, even if no class asks for it.
            // AsSingle then hands that same instance to later requests instead of making a second
            // prefab copy.
            Container.Bind<UICamera>().FromComponentInNewPrefabResource(UICameraResource).AsSingle().NonLazy();
            Container.Bind<Zoriri.Infrastructure.RemoteDocuments.RemoteDataInitialize>().FromComponentInNewPrefabResource(RemoteDataInitializeResource).AsSingle().NonLazy();
            Container.Bind<Zoriri.Infrastructure.RemoteDocuments.IRedefinedRemoteData>().To<Zoriri.Infrastructure.RemoteDocuments.RedefinedRemoteDataService>().AsSingle();
            Container.Bind<Common.Scripts.Modules.SceneInfo.GameInfo.IGameInfoBootstrap>().To<Common.Scripts.Modules.SceneInfo.GameInfo.GameInfoBootstrap>().AsSingle();
            Container.Bind<Zoriri.Infrastructure.Edition.IApplicationBundleService>().To<Zoriri.Infrastructure.Edition.ApplicationBundleService>().AsSingle().NonLazy();
            Tiko.ToolKit.Analytics.VtkSomeAnalyticsInjectExtension.BindVtkSomeAnalytics(Container);
            // This must stay one shared instance: SceneLoaderState locks it before a load, and the
            // state that follows, such as GameSceneState, unlocks it on entering. With separate
            // instances the unlock would not reach the lock.
            Container.Bind<IUIBlockerService>().To<UIBlockerService>().AsSingle();
            Container.Bind<Common.Scripts.Modules.PrivacyBanner.Services.IPrivacyBannerFactory>().To<Common.Scripts.Modules.PrivacyBanner.Services.PrivacyBannerOnMapFactory>().AsSingle();
            // Built by hand because the constructor also takes a plain string key, which the
            // container cannot pick by type. The factory is resolved only when the banner is first
            // requested. AsSingle matters to ShowButtonsState, which subscribes to Finish, calls
            // Show and may unsubscribe in Exit, all on the banner it was given.
            Container.Bind<Common.Scripts.Modules.PrivacyBanner.Services.IPrivacyBanner>().FromMethod(static c =>
                new Common.Scripts.Modules.PrivacyBanner.Services.PrivacyBanner(c.Container.Resolve<Common.Scripts.Modules.PrivacyBanner.Services.IPrivacyBannerFactory>(), PrivacyBannerPassKey)).AsSingle();

            Container.Bind<IFaderService>().To<FaderService>().AsSingle();
            Container.Bind<IFaderFactory>().To<FaderFactory>().AsSingle();
            Container.Bind<LegacyScripts.UI.Fanfares.IFanfareFader>().To<LegacyScripts.UI.Fanfares.FanfaresFader>().AsSingle();
            Container.Bind<LegacyScripts.UI.Fanfares.IFanfaresFaderFactory>().To<LegacyScripts.UI.Fanfares.FanfaresFaderFactory>().AsSingle();
            Container.Bind<LegacyScripts.UI.Fanfares.IFanfareFactory>().To<LegacyScripts.UI.Fanfares.FanfareFactory>().AsSingle();
            Container.Bind<IGameCollectionSettingsReader>().To<GameCollectionSettingsReader>().AsSingle();
            // The catalogue shows "CARTOON" while the downloaded scenario cartoon is on the device.
            Container.Bind<Tiko.CrossPromotion.Cartoons.ICartoonProvider>().To<Tiko.CrossPromotion.Cartoons.CartoonBundleProvider>().AsSingle();
            Container.Bind<IGameRangeCollections>().To<GameRangeCollectionsService>().AsSingle();
            BindMapAndMenus();
            // ApplicationLifecycleEnterBootStrapState resolves this interface in the first scene
            // and calls ApplicationStart on it, so it receives the component of the prefab
            // instance created here. If that resolve throws an InjectionException, the program
            // ends with exit code 1.
            Container.Bind<IApplicationLifecycle>().FromComponentInNewPrefabResource(ApplicationManager).AsSingle().NonLazy();
            Container.Bind<ISceneLoader>().To<SceneLoaderService>().AsSingle();
            // Registered under its interfaces and its own class, with one instance behind them.
            // MiniGameManagerStartFanfaresAction asks for ITotal_fanfares_controller, while other
            // code can ask for the class itself.
            Container.BindInterfacesAndSelfTo<Total_fanfares_controller>().AsSingle();
            Container.Bind<IStatesFactory>().To<StatesFactory>().AsSingle();
            Container.Bind<IGameStateMachine>().To<GameStateMachine>().AsSingle();
            // The states are bound as their own classes because the machine is told the class to
            // enter, as in Enter<MapSceneState>(). Each is a single instance used again on later
            // visits, so whatever a state keeps in fields while it is active, such as the routines
            // and handlers of ShowButtonsState, has to be cleared in its Exit.
            Container.Bind<BootstrapState>().AsSingle();
            Container.Bind<SceneLoaderState>().AsSingle();
            Container.Bind<StartSceneState>().AsSingle();
            Container.Bind<MapSceneState>().AsSingle();
            Container.Bind<LegacyScripts.KidsAssistanceMap.Code.IKidAssistanceMapFeatureStart>().To<LegacyScripts.KidsAssistanceMap.Code.KidAssistanceMapFeatureStart>().AsSingle();
            Container.Bind<GameSceneState>().AsSingle();
            Container.Bind<ServicesInitializer>().AsSingle();
            // GameSceneState.Exit sets GameLoaded to false on this object. The flag is only useful
            // if the code that reads it holds the same instance.
            Container.Bind<IMiniGameLoading>().To<MiniGameLoading>().AsSingle();
            Container.Bind<IGameInfoFactory>().To<GameInfoFactory>().AsSingle();
            Container.Bind<ISceneInfoFactory>().To<SceneInfoFactory>().AsSingle();
            // The full name is needed: inside LegacyScripts.Infrastructure the bare word SceneInfo
            // means the namespace, which is found before the class from the using directives. One
            // instance serves SceneLoaderState, which picks the next state by SceneType, and
            // MapSceneState, which asks whether the previous scene was a game.
            Container.Bind<ISceneInfo>().To<LegacyScripts.Infrastructure.SceneInfo.Services.SceneInfo>().AsSingle();
            Container.Bind<ITimeInScene>().To<TimeInScene>().AsSingle();
            Container.Bind<IMiniGameState>().To<MiniGameState>().AsSingle();
            Container.Bind<IApplicationSceneLoad>().To<ApplicationSceneLoad>().AsSingle();
            Container.Bind<IUIEvents>().To<UIEvents>().AsSingle();
            Container.Bind<IUIFactory>().To<UIFactory>().AsSingle();
            // Only the interfaces are registered, so the states take INavigationButtonsService; a
            // request for the class NavigationButtonsService itself finds nothing here.
            Container.BindInterfacesTo<NavigationButtonsService>().AsSingle();
            Container.Bind<INavigationButtonContainerFactory>().To<NavigationButtonContainerFactory>().AsSingle();
            Container.Bind<IApplicationRateUsController>().To<ApplicationRateUsController>().AsSingle();
            // Unlike its neighbours this is transient: each request builds a new MiniGameConfig,
            // so values set on one are not seen by the next consumer.
            Container.Bind<ISceneInitializer>().To<MiniGameConfig>().AsTransient();
            Container.Bind<Zoriri.Infrastructure.Edition.DebugConsoleCommandFactory>().AsSingle().NonLazy();
            Container.Bind<IAdditionalContentDownload>().To<AdditionalContentDownloadService>().AsSingle();
            Container.Bind<WaitForDownloadPopUpFactory>().AsSingle();
            Container.Bind<IGameLoadingProgressFactory>().To<GameLoadingProgressFactory>().AsSingle();
            Container.Bind<IButtonSystemExitFactory>().To<ButtonSystemExitFactory>().AsSingle();
            // NonLazy starts the service without a consumer, and the interfaces and the class lead
            // to the same instance.
            Container.BindInterfacesAndSelfTo<ButtonSystemExitService>().AsSingle().NonLazy();
            Container.BindSecondShellCrossPromo();
        }

        // The map's launches, the transfer menu after the fanfares, the play counts, the
        // start-of-session windows and the edition's own analytics.
        private void BindMapAndMenus()
        {
            // This form also registers interfaces the class may gain later. If one of them is
            // already bound elsewhere, for example IGameIconClickObserver below, a request for a
            // single instance would find two candidates and fail.
            Container.BindInterfacesAndSelfTo<GameIconsClickObserver>().AsSingle();
            // The menu's shared icon buttons wait for this queue of windows, empty in this edition.
            Container.Bind<Zoriri.FormsOrder.IOrderableFormsController>().To<Zoriri.FormsOrder.NullOrderableFormsController>().AsSingle();
            Container.Bind<IGameIconClickObserver>().To<OrvelGameIconClickObserver>().AsSingle();
            Container.Bind<IGamesNavigator>().To<OrvelGamesCycleNavigator>().AsSingle();
            Container.Bind<IGamesFactory>().To<OrvelPlacesFactory>().AsSingle();
            // The full name is needed because, inside LegacyScripts, the bare word FavouriteGames
            // means the namespace and not the class in it.
            Container.Bind<IFavouriteGames>().To<LegacyScripts.FavouriteGames.FavouriteGames>().AsSingle();
            Container.Bind<Zoriri.Infrastructure.IDebriefingService>().To<DebriefingService>().AsSingle();
            Container.Bind<IIconsFactory>().To<IconsFactory>().AsSingle();
            // A component cannot live without a scene object, so the container makes an empty one
            // for it on the first request; no prefab is involved.
            Container.Bind<Zoriri.Infrastructure.StateMachine.AsyncProcessor>().FromNewComponentOnNewObject().AsSingle();
            Container.Bind<OrvelTransferAnalyticSender>().AsSingle();
            Container.Bind<IMeetingWindowContainer>().To<MeetingWindowContainer>().AsSingle();
            Container.Bind<MeetingSurvey>().AsSingle();
            Container.Bind<IMeetingSettingsSource>().To<MeetingSettingsSource>().AsSingle();
            // ShowButtonsState reads InFirstGameLaunch from this container to subscribe to the
            // series and reads it again to unsubscribe, so both reads must go to the same
            // container. A null series there means that the buttons follow without
            // start-of-session windows.
            Container.Bind<IMeetingContainer>().To<MeetingContainer>().AsSingle();
            Container.Bind<Zoriri.Popups.CodeBase.PopUpViewer>().AsSingle();
            Container.Bind<MeetingChristmas>().AsSingle();
            // The parents' survey the start-of-session series opens: its windows, event bus, analytics and factory.
            Common.Scripts.Modules.Survey.SurveyInstallerExtensions.BindSurvey(Container);
            Container.Bind<IAnalyticsFactory>().To<AnalyticsFactory>().AsSingle();
            Container.Bind<IAnalyticsKeyGenerator>().To<AnalyticsKeyGenerator>().AsSingle();
            // The choice is made once, while installing, and exactly one sender is bound: in the
            // editor IsEditor is true and AnalyticsSenderInEditor answers, on a device the other
            // class does. Binding both would make a request for one IAnalyticsSender ambiguous.
            if (Engine.Application.IsEditor) Container.Bind<IAnalyticsSender>().To<AnalyticsSenderInEditor>().AsSingle();
            else Container.Bind<IAnalyticsSender>().To<AnalyticsSenderAtOtherPlatform>().AsSingle();
            Container.Bind<IAnalyticsLogs>().To<AnalyticsLogs>().AsSingle();
            Container.Bind<IAnalyticsLogData>().To<AnalyticsLogData>().AsSingle();
            Container.Bind<IAnalyticsDataSender>().To<AnalyticsDataSender>().AsSingle();
            // The global:: prefix is needed because the bare word Analytics would be looked up
            // first in LegacyScripts.Infrastructure, which has a namespace of that name.
            Container.Bind<global::Analytics.IApplicationAnalytics>().To<global::Analytics.ApplicationAnalytics>().AsSingle();
            // Created with the container even when no class asks for it, so its constructor runs
            // at start-up.
            Container.Bind<ServiceContainerOrvel>().AsSingle().NonLazy();
            // A game's start and finish analytics, its play time and the game a kill left unfinished.
            Container.Bind<Zoriri.Infrastructure.Analytics.MiniGameStartAnalyticsSender>().AsSingle();
            Container.Bind<Zoriri.Infrastructure.Analytics.MiniGameFinishAnalyticsSender>().AsSingle();
            // GameSceneState switches Activate on in Enter and off in Exit; code that reacts to a
            // lost focus must see that flag on this same instance.
            Container.Bind<Zoriri.Infrastructure.Analytics.NotFinishedMiniGameData>().AsSingle();
            Container.Bind<MiniGameTimer>().AsSingle();
            // Shared between two states: MapSceneState resets the replay count on it, and
            // GameSceneState updates the launch count on it. Two instances would leave the reset
            // without effect on the games.
            Container.Bind<MiniGamesAnalyticsDataService>().AsSingle();
        }
    }
}
