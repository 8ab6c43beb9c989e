// The first edition's main installer: the shell's own services that every scene of the edition
// shares, the top UI camera, the icon launch, the next-game choice and the end-of-game events.
// Services of modules that are not part of this build yet are bound to their stand-ins.
using Common.Scripts.Modules.Data;
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Common.Scripts.Modules.MiniGameLoading;
using Engine.Injection;
using Zoriri.Data;
using Zoriri.Infrastructure.Analytics;
using Modules.GameIconsService;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Zoriri.Infrastructure.Edition;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Infrastructure.RemoteSettings;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.UI;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.Debriefing.Navigator;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;

namespace Zoriri.Infrastructure.Installers
{
    /// <summary>
    /// Registers which class answers each request and how long it lives, but runs no shell logic
    /// itself. Nearly every binding is single, so all scenes share one instance and the state it
    /// holds. Those marked NonLazy are made without waiting for a request; the others are made when
    /// something first resolves them. Consumers depend on the bound type, so changing the class
    /// after To leaves them untouched, while removing a binding breaks them only when they are
    /// resolved.
    /// </summary>
    public sealed class VeskInstaller : ComponentInstaller
    {
        /// <summary>
        /// A resource path, not a type name: the prefab found there must carry a
        /// RemoteDataInitialize component. The same prefab is loaded on every platform, since
        /// nothing here chooses by platform.
        /// </summary>
        public const string RemoteDataInitializeResource = "Prefabs/RemoteDefaultInitializeAndroid";
        public const string UICameraResource = "UICamera";

        public override void InstallBindings()
        {
            // The forms installer constructs its own AssetProvider for the privacy banner, so
            // replacing the class here does not change that one.
            Container.Bind<IAssetProvider>().To<AssetProvider>().AsSingle();
            Container.Bind<ISaveLoadService>().To<SaveLoadService>().AsSingle();
            Container.Bind<IDataset>().To<Dataset>().AsSingle();
            Container.Bind<IDefaultData>().To<DefaultData>().AsSingle();
            Container.Bind<DebugConsoleCommandFactory>().AsSingle().NonLazy();
            // CloudServicesBootstrap, bound by the toolkit installer, takes this in its
            // constructor and refuses null. It applies DevelopmentId only in a debug build and
            // only when the id is not empty.
            Container.Bind<IRemoteConfigEnvironmentId>().To<RemoteConfigEnvironmentIdVesk>().AsSingle();
            Container.Bind<RemoteDataInitialize>().FromComponentInNewPrefabResource(RemoteDataInitializeResource).AsSingle().NonLazy();
            Container.Bind<IRedefinedRemoteData>().To<RedefinedRemoteDataService>().AsSingle();
            Container.Bind<IApplicationBundleService>().To<ApplicationBundleService>().AsSingle().NonLazy();
            Container.Bind<UICamera>().FromComponentInNewPrefabResource(UICameraResource).AsSingle().NonLazy();
            // Bound under its own class and its interfaces together, so a request by either gets
            // the same object.
            Container.BindInterfacesAndSelfTo<GameIconClickObserver>().AsSingle();
            Container.Bind<NextGameService>().AsSingle();
            Container.Bind<IUIEvents>().To<ButtonClickListener>().AsSingle();
            Container.Bind<CartoonMapEntries>().AsSingle();
            Container.Bind<WaitForDownloadPopUpFactory>().AsSingle();
            Container.Bind<IGameLoadingProgressFactory>().To<GameLoadingProgressFactory>().AsSingle();
            Container.Bind<MiniGamesAnalyticsDataService>().AsSingle();
            Container.Bind<MiniGameStartAnalyticsSender>().AsSingle();
            Container.Bind<MiniGameFinishAnalyticsSender>().AsSingle();
            Container.Bind<NotFinishedMiniGameData>().AsSingle();
            Container.Bind<MiniGameTimer>().AsSingle();
            Container.BindInterfacesAndSelfTo<Total_fanfares_controller>().AsSingle();
            Container.Bind<IFavouriteGames>().To<FavouriteGames>().AsSingle();
            Container.Bind<ICategoryGames>().To<CategoryGames>().AsSingle();
            // NonLazy because the service has to exist even if no class ever asks for it.
            Container.BindInterfacesAndSelfTo<GameIconTouchService>().AsSingle().NonLazy();
            Container.Bind<IMiniGameLoading>().To<MiniGameLoading>().AsSingle();
            Container.Bind<IGamesFactory>().To<PlacesFactory>().AsSingle();
            Container.Bind<IGamesNavigator>().To<VeskGamesCycleNavigator>().AsSingle();
            Container.BindMapIconFactories();
            // The category menu's buttons: injected copies of the pagination row's cards.
            Container.Bind<CategoryButtonFactory>().AsSingle();
        }
    }
}
