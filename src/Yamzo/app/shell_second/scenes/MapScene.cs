// The initializers of the second edition's map and start screen, and the installers of those
// two scenes' containers. Each installer binds its scene's objects and makes the scene's
// initializer eagerly, whose constructor registers it with the scene loader while the scene
// loads, before the loader looks for one. The map's initializer brings it up in stages: icons
// placed, the track sized and the promotion places filled first, then (five frames on) the
// scroller restored, the icons' launches reported and their idle animations started; then the
// assistant, without which the map goes on.
using System.Collections;
using Engine;
using Engine.Injection;
using LegacyScripts.Infrastructure.ScenesConfig;
using LegacyScripts.Infrastructure.SceneLoader.Services;
using LegacyScripts.KidsAssistanceMap.Code;
using LegacyScripts.Map.Services;
using Pivra.Animation;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;

namespace LegacyScripts.Infrastructure.ScenesConfig
{
    public sealed class MapConfig : ISceneInitializer
    {
        private static readonly ILog Log = LogFactory.CreateFor<MapConfig>();
        private readonly AppState appState;
        private readonly IconsPlacer icons;
        private readonly ScrollerManager scroller;
        private readonly TrackAdaptation track;
        private readonly AnimationManagerMap animations;
        private readonly ICrossPromoIconSpawner crossPromoSpawner;
        private readonly CrossPromoParentInitialize crossPromoParent;
        private readonly DefaultMapAdaptateCrossPromo adaptation;
        private readonly IMapKidsAssistanceService assistance;
        private readonly IKidsAssistanceGameLoadObserver assistanceLoads;
        private readonly IGameIconsClickObserver clicks;
        private readonly CrossPromoPlacer crossPromoPlacer;

        public MapConfig(AppState appState, IconsPlacer icons, ISceneLoader sceneLoader, IAssetProvider assets, ScrollerManager scroller,
            TrackAdaptation track, AnimationManagerMap animations, ICrossPromoIconSpawner crossPromoSpawner, CrossPromoParentInitialize crossPromoParent,
            DefaultMapAdaptateCrossPromo adaptation, IKidsAssistanceGameLoadObserver assistanceLoads, IGameIconsClickObserver clicks,
            IMapKidsAssistanceService assistance)
        {
            this.appState = appState;
            this.icons = icons;
            this.scroller = scroller;
            this.track = track;
            this.animations = animations;
            this.crossPromoSpawner = crossPromoSpawner;
            this.crossPromoParent = crossPromoParent;
            this.adaptation = adaptation;
            this.assistance = assistance;
            this.assistanceLoads = assistanceLoads;
            this.clicks = clicks;
            crossPromoPlacer = new CrossPromoPlacer(track, assets, crossPromoParent);
            sceneLoader.SceneInitializer = this;
        }

        public IEnumerator InitializeSceneServices()
        {
            Physics.Gravity = new System.Numerics.Vector3(0f, -9.81f, 0f);
            appState.ResetState();
            icons.Initialize();
            track.AdaptateSize();
            crossPromoParent.Initialize();
            crossPromoPlacer.CreatePlace();
            bool crossPromoLoaded = crossPromoSpawner.CreateCrossPromo();
            global::Pivra.UI.Settings.SettingsManager.crossPromoLoaded = crossPromoLoaded;
            adaptation.WaitLoadedOrNot(crossPromoLoaded);
            yield return new WaitFrames(5);
            scroller.Initialize();
            clicks.Subscribe();
            assistanceLoads.Subscribe();
            animations.Initialize();
            yield return new WaitFrames(1);
            // The assistant only keeps the child company: a damaged file of it leaves the map without it, said once.
            try { assistance.Initialize(); }
            catch (System.Exception e) when (e is ContentException or InjectionException or System.InvalidOperationException)
            {
                Log.Error("The map assistant could not be made; the map goes on without it: {0}", e.Message);
            }
            yield return new WaitFrames(1);
        }
    }
}

namespace LegacyScripts.Infrastructure.Installers
{
    /// <summary>The map scene's container: its scene objects, the icon placer and the map's initializer.</summary>
    public sealed class MapInstaller : ComponentInstaller
    {
        public DefaultMapAdaptateCrossPromo? DefaultMapAdaptateCrossPromo;
        public ScrollerManager? ScrollerManager;
        public MapIconsContainer? MapIconsContainer;
        public TrackAdaptation? TrackAdaptation;
        public AnimationManagerMap? AnimationManagerMap;
        public CrossPromoParentInitialize? CrossPromoParentInitialize;

        public override void InstallBindings()
        {
            Container.Bind<DefaultMapAdaptateCrossPromo>().FromInstance(SceneReference.Required(this, DefaultMapAdaptateCrossPromo, nameof(DefaultMapAdaptateCrossPromo)));
            Container.Bind<IconsPlacer>().AsSingle();
            Container.Bind<ScrollerManager>().FromInstance(SceneReference.Required(this, ScrollerManager, nameof(ScrollerManager)));
            Container.Bind<ISceneInitializer>().To<MapConfig>().AsTransient().NonLazy();
            Container.Bind<MapIconsContainer>().FromInstance(SceneReference.Required(this, MapIconsContainer, nameof(MapIconsContainer)));
            Container.Bind<TrackAdaptation>().FromInstance(SceneReference.Required(this, TrackAdaptation, nameof(TrackAdaptation)));
            Container.Bind<AnimationManagerMap>().FromInstance(SceneReference.Required(this, AnimationManagerMap, nameof(AnimationManagerMap)));
            Container.Bind<CrossPromoParentInitialize>().FromInstance(SceneReference.Required(this, CrossPromoParentInitialize, nameof(CrossPromoParentInitialize)));
            Container.Bind<IKidsAssistanceGameLoadObserver>().To<KidsAssistanceGameLoadObserver>().AsSingle();
            Container.Bind<IGameIconsClickObserver, ILateDisposable>().To<MapIconEventDispatch>().AsSingle();
        }
    }

    /// <summary>The start scene's container: the start screen's initializer and its promotion places' parent.</summary>
    public sealed class StartSceneInstaller : ComponentInstaller
    {
        public CrossPromoParentInitialize? CrossPromoParentInitialize;

        public override void InstallBindings()
        {
            Container.Bind<ISceneInitializer>().To<StartSceneConfig>().AsTransient().NonLazy();
            Container.Bind<CrossPromoParentInitialize>().FromInstance(SceneReference.Required(this, CrossPromoParentInitialize, nameof(CrossPromoParentInitialize)));
        }
    }

    internal static class SceneReference
    {
        /// <summary>A scene object an installer binds: a scene without it cannot be built, so the scene's content is named.</summary>
        public static T Required<T>(Component installer, T? value, string field) where T : Component =>
            value.IsAlive() ? value! : throw new InjectionException($"{installer.GetType().Name} on \"{installer.SceneObject.Name}\" in {installer.SceneObject.Scene}: its {field} is not set.");
    }
}
