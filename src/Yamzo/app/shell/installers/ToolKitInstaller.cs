// The root installer of the project container: the maker's toolkit, in the order its services
// depend on each other (dispatcher, logging, configuration, settings, state, cross-promotion,
// GUI kit, shared preferences, analytics, installed-application info, the cloud-services
// bootstrap, attribution, age verification, the parental gate). The edition's installers follow it.
using Engine.Injection;
using Tiko.CrossPromotion;
using Tiko.Modules.ToolKit.Utilities.Gui.Settings;
using Tiko.ToolKit.AgeVerification;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher.Inject;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Prefs;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.SystemInfo;

namespace Zoriri.Infrastructure.Installers
{
    public sealed class ToolKitInstaller : ComponentInstaller
    {
        /// <summary>The age-verification configuration used until remote configuration has one.</summary>
        public AgeVerificationConfig AgeVerificationConfigDefault = new();

        public override void InstallBindings()
        {
            Container.BindMainThreadDispatcher();
            Container.InstallLoggerBindings();
            Container.BindConfigurationSource();
            Container.DiAppConfig().BindAppConfig();
            Container.DiAppSettings().BindPrjSettings().BindAppSettings().BindAppScene();
            Container.DiAppState().BindAppState();
            Container.DiCrossPromotion().BindCrossPromotion();
            Container.BindCrossPromotionController();
            Container.DiGui().BindGui();
            Container.BindSharedPrefs();
            Container.DiAnalytics().BindCloudAnalyticsId().BindTikoAnalyticsId().BindAttributionId().InitializeAnalytics();
            Container.DiApplicationInstallInfo().BindInstalledInfo();
            Container.BindInterfacesAndSelfTo<CloudServicesBootstrap>().AsSingle();
            Container.Bind<IAttributionFactory>().To<AttributionFactory>().AsSingle();
            Container.BindInterfacesAndSelfTo<AttributionService>().AsSingle();
            // Gated buttons refuse until a gate is installed.
            ParentalGate.Install();
            Container.DiAgeVerification().InstallBindings(AgeVerificationConfigDefault);
        }
    }
}
