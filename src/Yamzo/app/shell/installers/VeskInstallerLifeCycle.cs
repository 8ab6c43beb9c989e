// The first edition's life-cycle installer: the life-cycle object (made at once), the game
// state machine with its states and services initializer, the scene loader, the routine runner
// of the shell, the application scene load, the remote-settings fill the initializer waits for,
// and, until their modules exist, the stand-ins of the services the start-up calls.
using Engine.Injection;
using Tiko.CrossPromotion;
using Zoriri.Infrastructure.RemoteSettings;
using Zoriri.Infrastructure.SceneLoader;
using Zoriri.Infrastructure.SceneLoader.Interfaces;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.Installers
{
    public sealed class VeskInstallerLifeCycle : ComponentInstaller
    {
        public override void InstallBindings()
        {
            // Made when the main scene starts (its ApplicationLifeCycleStarter), not with the container.
            Container.Bind<ApplicationLifeCycle>().FromNewComponentOnNewObject().AsCached();
            Container.Bind<IGameStateMachine>().To<GameStateMachine>().AsSingle();
            Container.Bind<IStatesFactory>().To<StatesFactory>().AsSingle();
            Container.Bind<ISceneLoader>().To<SceneLoaderService>().AsSingle();
            Container.Bind<BootstrapState>().AsSingle();
            Container.Bind<MapSceneState>().AsSingle();
            Container.Bind<MiniGameSceneState>().AsSingle();
            Container.Bind<SceneLoaderState>().AsSingle();
            Container.Bind<ServicesInitializer>().AsSingle();
            Container.Bind<AsyncProcessor>().FromNewComponentOnNewObject().AsSingle();
            Container.Bind<IApplicationSceneLoad>().To<ApplicationSceneLoad>().AsSingle();
            Container.Bind<RemoteSettingsFill>().FromNewComponentOnNewObject().AsSingle().NonLazy();
            BindContentDownload();
        }

        private void BindContentDownload()
        {
            Container.Bind<IAdditionalContentDownload>().To<AdditionalContentDownloadService>().AsSingle();
        }
    }
}
