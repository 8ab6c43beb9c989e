// The first edition's feature installers beside the main one, each binding one feature of the
// shell: the after-fanfare chain and the navigation buttons, the debriefing, the top fade, the
// start-up forms queue, the parents'-zone medal listener and the touch blocker (advertising has
// its own installers). Features whose modules
// are not built yet are bound to their stand-ins, under the contract their callers use.
using Engine.Injection;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.Debriefing.Analytics;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.SceneInfo.Actions;
using Common.Scripts.Modules.ParentZone;
using Zoriri.UI;

namespace Zoriri.Infrastructure.Installers
{
    public sealed class VeskInstallerActionsControllerAfterFanfare : ComponentInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<ActionsControllerAfterFanfare>().AsSingle();
            Container.Bind<RateUsHandler>().AsSingle();
            Container.Bind<ParentZoneMedalHandler>().AsSingle();
            Container.Bind<TransferMenuHandler>().AsSingle();
            Container.Bind<INavigationButton>().To<NavigationButtonService>().AsSingle();
        }
    }

    public sealed class VeskInstallerDebriefing : ComponentInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<IDebriefingService>().To<DebriefingService>().AsCached();
            Container.Bind<ReadRemote>().WithId(DebriefingService.ReaderId).To<ReadRemote>().AsSingle();
            Container.Bind<IAnalyticSender>().To<AnalyticSender>().AsSingle();
        }
    }

    public sealed class VeskInstallerFade : ComponentInstaller
    {
        public const string FadeResource = "Prefabs/TopUIFade";

        public override void InstallBindings()
        {
            Container.Bind<Fade.Fade>().FromComponentInNewPrefabResource(FadeResource).AsSingle();
            Container.Bind<Fade.FadeService>().AsSingle();
            Container.Bind<Fade.FadeBootstrap>().AsSingle();
        }
    }

    public sealed class VeskInstallerParentZone : ComponentInstaller
    {
        public const string ListenerResource = "Prefabs/ParentZone/ListenerFinishGame";

        public override void InstallBindings() => Container.Bind<QE_ParentZoneShowMedal>().FromComponentInNewPrefabResource(ListenerResource).AsSingle();
    }

    /// <summary>The full-screen touch blocker under the UI camera's canvas.</summary>
    public sealed class UIButtonInstaller : ComponentInstaller
    {
        public override void InstallBindings() => Container.Bind<IUIBlockerService>().To<UIBlockerService>().AsSingle();
    }

    /// <summary>Binds nothing: the edition's dependencies asset.</summary>
    public sealed class DependenciesInstaller : ComponentInstaller
    {
        public override void InstallBindings() { }
    }
}
