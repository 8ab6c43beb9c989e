// Binds the two mini-game event observers that the start and finish analytics call.
using Common.Scripts.Modules.ApplicationData.MiniGameData;
using Engine.Injection;

namespace Zoriri.Infrastructure.Analytics
{
    public sealed class AnalyticsInstaller : ComponentInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<MiniGameStartEventObserver>().AsSingle();
            Container.Bind<MiniGameFinishEventObserver>().AsSingle();
        }
    }
}
