// The initializers of the second edition's map and start screen. The map's brings it up in
// stages: icons placed and the track sized first, then (five frames on) the scroller restored,
// the icons' launches reported and their idle animations started. Each scene registers its own
// initializer with the scene loader as it loads.
using System.Collections;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.KidsAssistanceMap.Code;
using LegacyScripts.Map.Services;
using Pivra.Animation;
using Tiko.ToolKit.Configuration;
using LegacyScripts.UI.NavigationButtons;
using global::Pivra.Orvel;
using Tiko.ToolKit.State;
using IApplicationSceneLoad = Zoriri.Infrastructure.StateMachine.IApplicationSceneLoad;
using Zoriri.UI;

namespace LegacyScripts.Infrastructure.ScenesConfig
{
    public sealed class MapConfig : ISceneInitializer
    {
        private readonly AppState appState;
        private readonly IconsPlacer? icons;
        private readonly TrackAdaptation? track;
        private readonly ScrollerManager? scroller;
        private readonly AnimationManagerMap? animations;
        private readonly CrossPromoPlacer? crossPromoPlacer;
        private readonly Tiko.CrossPromotion.CrossPromoParentInitialize? crossPromoParent;
        private readonly Tiko.CrossPromotion.ICrossPromoIconSpawner? crossPromoSpawner;
        private readonly IGameIconsClickObserver? clicks;

        public MapConfig(AppState appState, ISceneLoader sceneLoader, IGameRangeCollections games, DiContainer container, IAssetProvider assets,
            [Inject(Optional = true)] GameIconsClickObserver? observer = null)
        {
            this.appState = appState;
            var iconsContainer = EngineObject.FindObjectOfType<MapIconsContainer>();
            track = EngineObject.FindObjectOfType<TrackAdaptation>();
            scroller = EngineObject.FindObjectOfType<ScrollerManager>();
            animations = EngineObject.FindObjectOfType<AnimationManagerMap>();
            if (iconsContainer.IsAlive())
            {
                icons = new IconsPlacer(games, iconsContainer!, new GameIconsFactory(container, assets));
                clicks = new MapIconEventDispatch(iconsContainer!, observer ?? new GameIconsClickObserver());
            }
            if (track.IsAlive()) crossPromoPlacer = new CrossPromoPlacer(track!, EngineObject.FindObjectOfType<CrossPromoParent>());
            crossPromoParent = EngineObject.FindObjectOfType<Tiko.CrossPromotion.CrossPromoParentInitialize>();
            if (container.TryResolve<Tiko.CrossPromotion.ICrossPromoIconSpawner>(out var spawner)) crossPromoSpawner = spawner;
            sceneLoader.SceneInitializer = this;
        }

        public IEnumerator InitializeSceneServices()
        {
            Physics.Gravity = new System.Numerics.Vector3(0f, -9.81f, 0f);
            appState.ResetState();
            icons?.Initialize();
            if (track.IsAlive()) track!.AdaptateSize();
            if (crossPromoParent.IsAlive()) crossPromoParent!.Initialize();
            crossPromoPlacer?.CreatePlace();
            global::Pivra.UI.Settings.SettingsManager.crossPromoLoaded = crossPromoSpawner?.CreateCrossPromo() ?? false;
            yield return new WaitFrames(5);
            if (scroller.IsAlive()) scroller!.Initialize();
            clicks?.Subscribe();
            MapKidsAssistanceInstaller.Find<IKidsAssistanceGameLoadObserver>()?.Subscribe();
            if (animations.IsAlive()) animations!.Initialize();
            yield return new WaitFrames(1);
            MapKidsAssistanceInstaller.Find<IMapKidsAssistanceService>()?.Initialize();
            yield return new WaitFrames(1);
        }
    }

    /// <summary>In the map and start scenes: registers the scene's initializer with the loader as the scene loads.</summary>
    public sealed class SceneInitializerInstaller : Behaviour
    {
        public bool map = true;

        protected override void Awake()
        {
            var container = ProjectContext.Instance.Container;
            if (map) container.Instantiate<MapConfig>();
            else container.Instantiate<StartSceneConfig>();
        }
    }
}
