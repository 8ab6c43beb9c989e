// The start-up job that configures the vendor services in their fixed order: the first-version
// and debug user properties (set once the cloud SDK's dependency check is done), the check
// itself, remote configuration over its clients, analytics clients, crash reports, and last the
// analytics service over every client registered before it.
using System;
using Engine;
using Engine.External;
using Engine.External.Cloud;
using Engine.Injection;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.CrashReports;
using Zoriri.Infrastructure.RemoteSettings;

namespace Zoriri.Infrastructure.Installers
{
    public sealed class CloudServicesBootstrap : IInitializable
    {
        public const string FirstVersionKey = "appFirstVersion";
        public const string VersionProperty = "version";
        public const string IsDebugProperty = "isDebug";

        // One callback object per build kind, shared by every run of that kind.
        private static readonly Action<DependencyStatus> DebugProperty = _ => DesktopServices.CloudAnalytics.SetUserProperty(IsDebugProperty, "True");
        private static readonly Action<DependencyStatus> ReleaseProperty = _ => DesktopServices.CloudAnalytics.SetUserProperty(IsDebugProperty, "False");

        private readonly IRemoteConfigEnvironmentId environmentId;

        // The runner is asked for so that the dispatcher exists before the cloud callbacks arrive.
        public CloudServicesBootstrap(IRoutineRunner routineRunner, IRemoteConfigEnvironmentId environmentId)
        {
            ArgumentNullException.ThrowIfNull(routineRunner);
            this.environmentId = environmentId ?? throw new ArgumentNullException(nameof(environmentId));
        }

        /// <summary>The version of the first run, stored on that run and never changed after.</summary>
        public static string FirstVersion()
        {
            if (PlayerPrefs.HasKey(FirstVersionKey)) return PlayerPrefs.GetString(FirstVersionKey, "");
            var version = Application.Version;
            PlayerPrefs.SetString(FirstVersionKey, version);
            return version;
        }

        public void Initialize()
        {
            var firstVersion = FirstVersion();
            CloudBootstrap.RegisterCallback(_ => DesktopServices.CloudAnalytics.SetUserProperty(VersionProperty, firstVersion));
            CloudBootstrap.RegisterCallback(Application.IsDebugBuild ? DebugProperty : ReleaseProperty);
            CloudBootstrap.Configure();
            ConfigureRemoteConfig();
            CloudAnalyticsBootstrap.Configure(logging: true);
            CloudCrashReportBootstrap.Configure(new BootstrapConfig { EnableCrashReportLoggerTarget = true });
            AttributionAnalyticsBootstrap.Configure(logging: true, filter: null);
            CloudPredictionAnalyticsBootstrap.Configure(force: false);
            CloudAbAnalytisBootstrap.Configure();
            AnalyticsServiceBootstrap.Configure();
        }

        private void ConfigureRemoteConfig()
        {
            CloudRemoteConfigBootstrap.Configure(TimeSpan.Zero);
            if (Application.IsDebugBuild && !string.IsNullOrEmpty(environmentId.DevelopmentId))
                DesktopServices.EngineConfig.SetEnvironmentId(environmentId.DevelopmentId);
            EngineRemoteConfigBootstrap.Configure();
            RemoteConfigBootstrap.Configure();
        }
    }
}
