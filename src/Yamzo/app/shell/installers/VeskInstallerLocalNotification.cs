// The first edition's local-notification installer: the manager (made at once), its delivery
// analytics (made at once) and the reader of the stored notification settings.
using Engine.Injection;
using Zoriri.Infrastructure.LocalNotification;
using Zoriri.Infrastructure.LocalNotification.Android;
using Zoriri.Infrastructure.LocalNotification.Interfaces;

namespace Zoriri.Infrastructure.Installers
{
    public sealed class VeskInstallerLocalNotification : ComponentInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<NotificationManager>().AsCached().NonLazy();
            Container.Bind<IAnalyticSender>().To<AndroidAnalyticSender>().AsSingle().NonLazy();
            Container.Bind<IReadRemote>().WithId(NotificationManager.ReadRemoteId).To<ReadRemote>().AsSingle();
        }
    }
}
