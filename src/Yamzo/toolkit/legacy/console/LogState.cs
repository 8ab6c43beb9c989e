// Debug-console switch of the engine's log output. Run without an argument it flips the switch;
// with one it sets it. It starts from the engine logger's state and keeps its setting among the
// console commands' settings in the local preferences.
using System.Collections.Generic;
using Engine;
using Engine.DebugConsole;
using Tiko.ToolKit.Preferences.Local;

namespace Tiko.Legacy.ToolKit.DebugCommands;

[ConsoleCommand("Console/LogEnabled", Description = "Engine log output on or off", HideConsoleAfterRun = false)]
public sealed class LogState : ConsoleCommand, IConsoleCommandSettings
{
    public const string SettingsKey = "DebugConsole.LogState.LogEnabled";

    private static readonly IReadOnlyList<CommandParameter> parameters = new[] { CommandParameter.WithDefault("enabled", true, "on or off; none flips it") };

    public bool LogEnabled;

    public LogState() => LogEnabled = EngineLog.Enabled;

    public override IReadOnlyList<CommandParameter> Parameters => parameters;

    public override void Execute(CommandArguments arguments)
    {
        LogEnabled = arguments.Raw.Count == 0 ? !LogEnabled : arguments.Get<bool>("enabled");
        LogEnabledChanged();
    }

    /// <summary>Applies the switch to the engine logger.</summary>
    public void LogEnabledChanged()
    {
        EngineLog.Enabled = LogEnabled;
        StoreSettings();
    }

    public void StoreSettings()
    {
        LocalPrefs.SetBy(SettingsKey, LogEnabled ? "True" : "False");
        LocalPrefs.Save(true);
    }
}
