// The storage client's outside values: remote values of the "ss" topic through the remote
// configuration, and the chosen storage kinds in the local preferences. Both are set up when the
// application loads. The token key is registered as a secret, so it is read with the cache off and
// never shown in a log line: a token copied into the preference store would sit on disk in clear.
using System;
using Engine;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Remote;

namespace Tiko.ToolKit.Storage;

public sealed class RemoteStorageValues : IStorageRemoteValues
{
    public const string Topic = "ss";

    public RemoteStorageValues() => RemoteSecrets.Register(KeyOf(StorageServiceClient.TokenAction));

    /// <summary>The key of one storage value: topic "ss", the action, the store slot set.</summary>
    public static VtkAnalyticsKey KeyOf(string action) => new(Topic, action, setStore: true);

    public event Action? Initialized
    {
        add => RemoteConfig.Initialized += value;
        remove => RemoteConfig.Initialized -= value;
    }

    public string GetString(string action) =>
        RemoteConfig.GetString(KeyOf(action), "", cache: !IsSecret(action));

    public bool GetBool(string action, bool fallback) => RemoteConfig.GetBool(KeyOf(action), fallback);

    public int GetInteger(string action, int fallback) => RemoteConfig.GetInteger(KeyOf(action), fallback);

    private static bool IsSecret(string action) => action == StorageServiceClient.TokenAction;
}

/// <summary>The storage kinds chosen per load set, under each key's full form (store slot included).</summary>
public sealed class LocalStoragePreferences : IStoragePreferences
{
    public bool TryGetInt(string action, out int value) =>
        LocalPrefs.GetInt(RemoteStorageValues.KeyOf(action).ToString(), out value);

    public void SetInt(string action, int value)
    {
        LocalPrefs.SetInt(RemoteStorageValues.KeyOf(action).ToString(), value);
        LocalPrefs.Save();
    }
}

public static class StorageSetup
{
    /// <summary>Connects the storage client to the remote configuration and the local preferences.</summary>
    [OnApplicationLoad]
    public static void Install()
    {
        StorageServiceClient.RemoteValues ??= new RemoteStorageValues();
        Client.Preferences ??= new LocalStoragePreferences();
    }
}
