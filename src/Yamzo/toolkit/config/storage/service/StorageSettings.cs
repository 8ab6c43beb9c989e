// Where the storage account's values come from. Remote values (account, root URL, token and
// whether to send it, the storage kinds) come through IStorageRemoteValues, which the remote
// configuration implements; the brand's own values come from the desktop settings, the application
// config or a record passed in. Tokens are read on demand and held only in memory: nothing here caches or stores them.
using System;
using Engine.External;
using Tiko.ToolKit.Configuration;

namespace Tiko.ToolKit.Storage;

/// <summary>Remote values of the storage topic, read by their action names ("ovhAcc", "ovhToken"...).</summary>
public interface IStorageRemoteValues
{
    /// <summary>The remote text; empty when the key is absent. Must not cache secrets in preferences.</summary>
    string GetString(string action);

    bool GetBool(string action, bool fallback);

    int GetInteger(string action, int fallback);

    /// <summary>Raised once remote values become ready.</summary>
    event Action? Initialized;
}

/// <summary>The brand's storage values, used where the remote values are empty.</summary>
public sealed record StorageSettings
{
    public const string StorageUrlSetting = "storage.url";
    public const string AccountSetting = "storage.account";
    public const string TokenSetting = "storage.token";
    public const string ContainerSetting = "storage.container";

    /// <summary>The object interface root, ending in "/".</summary>
    public string StorageUrl { get; init; } = "";

    public string Account { get; init; } = "";

    /// <summary>The built-in token; empty unless the settings give one.</summary>
    public string Token { get; init; } = "";

    /// <summary>The container of the toolkit's files, ending in "/".</summary>
    public string Container { get; init; } = "Q3X/";

    /// <summary>
    /// The desktop settings where they give a value, else the application config: its storage
    /// root, token and container, and the brand's account once a brand is set.
    /// </summary>
    public static StorageSettings FromDesktopSettings() => new()
    {
        StorageUrl = Either(DesktopSettings.GetString(StorageUrlSetting), AppConfig.OVHStorageUrl),
        Account = Either(DesktopSettings.GetString(AccountSetting), AppConfig.IsInitialized ? AppConfig.OVHStorageAccount : ""),
        Token = Either(DesktopSettings.GetString(TokenSetting), AppConfig.OvhStorageToken),
        Container = Either(DesktopSettings.GetString(ContainerSetting), AppConfig.OVHContainer),
    };

    private static string Either(string first, string second) => string.IsNullOrEmpty(first) ? second : first;

    // The token never shows in a log line or a debugger's summary.
    public override string ToString() => $"StorageSettings {{ StorageUrl = {StorageUrl}, Account = {Account}, Container = {Container}, Token = {(Token.Length == 0 ? "none" : "set")} }}";
}

/// <summary>Trace texts of the storage code; nothing is written unless a sink is set.</summary>
public static class StorageTrace
{
    public static Action<string>? Sink { get; set; }

    public static Action<string>? ErrorSink { get; set; }

    public static void Log(params string[] parts) => Sink?.Invoke(string.Concat(parts));

    public static void LogError(params string[] parts) => ErrorSink?.Invoke(string.Concat(parts));
}
