// The development environment of the engine vendor's remote configuration, per edition. The
// identifiers belong to the maker's accounts, so they are desktop settings of the build
// (content/desktop.yaml), never values in code; empty means the default environment.
using Engine.External;

namespace Zoriri.Infrastructure.RemoteSettings
{
    public interface IRemoteConfigEnvironmentId
    {
        string DevelopmentId { get; }
    }

    public sealed class RemoteConfigEnvironmentIdVesk : IRemoteConfigEnvironmentId
    {
        public const string Setting = "remoteConfig.engine.developmentIds.first";

        public string DevelopmentId => DesktopSettings.GetString(Setting);
    }

    public sealed class RemoteConfigEnvironmentIdOrvel : IRemoteConfigEnvironmentId
    {
        public const string Setting = "remoteConfig.engine.developmentIds.second";

        public string DevelopmentId => DesktopSettings.GetString(Setting);
    }
}
