// The first edition's forms installer: the map's forms queue with its meeting schedule, the
// privacy banner the terms form shows, the parents' survey it opens, and the
// viewer of the new-pack pop-ups.
using Common.Scripts.Modules.Survey;
using Common.Scripts.Modules.PrivacyBanner.Services;
using Engine.Injection;
using Tiko.ToolKit.Configuration;
using Zoriri.FormsOrder;
using Zoriri.Popups.CodeBase;

namespace Zoriri.Infrastructure.Installers
{
    public sealed class VeskInstallerForms : ComponentInstaller
    {
        public const string PrivacyBannerPassKey = "VeskYamzo_PrivacyBannerPass";

        public override void InstallBindings()
        {
            Container.Bind<IOrderableFormsController>().To<OrderableFormsController>().AsSingle();
            Container.Bind<MeetingFormsHelper>().AsSingle();
            Container.Bind<IPrivacyBanner>().FromMethod(static _ => new PrivacyBanner(new PrivacyBannerFactory(new AssetProvider()), PrivacyBannerPassKey)).AsSingle();
            Container.BindSurvey();
            Container.Bind<PopUpViewer>().AsSingle();
        }
    }
}
