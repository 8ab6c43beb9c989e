// The logging set-ups as installer assets, so content can list them among a context's
// installers (`type: LoggerScriptableInstaller` in a NAME.asset.yaml).
using Engine.Injection;

namespace Tiko.ToolKit.Logging.Core;

/// <summary>The release filter at a chosen level, the logger factory and the kernel registration.</summary>
public sealed class LoggerScriptableInstaller : SettingsInstaller
{
    /// <summary>The lowest level that is logged.</summary>
    public LogLevel ReleaseFilterLogLevel = LogLevel.Info;

    public override void InstallBindings()
        => Container.DiLogger().BindReleaseFilter(ReleaseFilterLogLevel).InitLogger();
}

/// <summary>Adds the console-format target.</summary>
public sealed class ConsoleFormatLogScriptableInstaller : SettingsInstaller
{
    public override void InstallBindings() => Container.DiLogger().BindConsoleFormatLog();
}
