// The one storage client and blob service of the run, and the storage kind chosen per load set,
// kept in the local preferences and followed from remote values. With one kind, every load set
// uses the same service; the choices are kept so that a second kind can be added.
using System;
using Engine;
using Tiko.ToolKit.Configuration;

namespace Tiko.ToolKit.Storage;

public enum VorlinAppStorageServices
{
    OVH = 1,
}

/// <summary>Where the chosen storage kinds persist (the local preferences), by action name.</summary>
public interface IStoragePreferences
{
    bool TryGetInt(string action, out int value);
    void SetInt(string action, int value);
}

public static class Client
{
    public const string DefaultServerAction = "ssSrv";
    public const string AudioLoaderServerAction = "alSrv";
    public const string CrossPromoServerAction = "cpSrv";

    private static VorlinAppStorageServices defaultChoice, shellChoice, alChoice, cpChoice;
    private static bool isInited;
    private static StorageServiceClient? ovh;
    private static StorageService? ovhService;
    private static IStorageRemoteValues? subscribed;
    private static VtkAnalyticsKey? defaultKey, alKey, cpKey;

    static Client() => EngineLoop.AddResetAction(Reset);

    /// <summary>The local preferences of the choices; without it the choices last for the run only.</summary>
    public static IStoragePreferences? Preferences { get; set; }

    /// <summary>Remote key and preference key (its full form) of the default load set's storage kind.</summary>
    public static VtkAnalyticsKey defaultServerKey => defaultKey ??= RemoteStorageValues.KeyOf(DefaultServerAction);

    /// <summary>The same for the audio loader's load set.</summary>
    public static VtkAnalyticsKey alServerKey => alKey ??= RemoteStorageValues.KeyOf(AudioLoaderServerAction);

    /// <summary>The same for the cross-promotion load set.</summary>
    public static VtkAnalyticsKey cpServerKey => cpKey ??= RemoteStorageValues.KeyOf(CrossPromoServerAction);

    public static VorlinAppStorageServices DefaultChoice { get { Init(); return defaultChoice; } }
    public static VorlinAppStorageServices ShellChoice { get { Init(); return shellChoice; } }
    public static VorlinAppStorageServices AudioLoaderChoice { get { Init(); return alChoice; } }
    public static VorlinAppStorageServices CrossPromoChoice { get { Init(); return cpChoice; } }

    public static string AppConfigContainer { get { Init(); return AppConfig.AppConfigContainer; } }
    public static string AppCommunicationContainer { get { Init(); return AppConfig.AppCommunicationContainer; } }
    public static string AppFilesContainer { get { Init(); return AppConfig.AppFilesContainer; } }

    public static StorageServiceClient ovhClient { get { Init(); return ovh ??= StorageServiceClient.Create(); } }
    public static StorageService ovhStorageService { get { Init(); return ovhService ??= ovhClient.GetBlobService(); } }

    public static StorageServiceClient defaultClient => ovhClient;
    public static StorageServiceClient audioLoaderClient => ovhClient;
    public static StorageServiceClient crossPromotionClient => ovhClient;
    public static StorageServiceClient GetStorageClient(VorlinAppStorageServices kind) { _ = kind; return ovhClient; }

    public static StorageServiceBase StorageService => ovhStorageService;
    public static StorageServiceBase StorageServiceForShell => ovhStorageService;
    public static StorageServiceBase StorageServiceForAudioLoader => ovhStorageService;
    public static StorageServiceBase StorageServiceForCrossPromo => ovhStorageService;
    public static StorageServiceBase GetStorageService(VorlinAppStorageServices kind) { _ = kind; return ovhStorageService; }

    public static void Init()
    {
        if (isInited) return;
        defaultChoice = shellChoice = alChoice = cpChoice = VorlinAppStorageServices.OVH;
        if (Preferences is { } prefs)
        {
            if (prefs.TryGetInt(DefaultServerAction, out int d)) defaultChoice = (VorlinAppStorageServices)d;
            if (prefs.TryGetInt(AudioLoaderServerAction, out int a)) alChoice = (VorlinAppStorageServices)a;
            if (prefs.TryGetInt(CrossPromoServerAction, out int c)) cpChoice = (VorlinAppStorageServices)c;
        }
        if (StorageServiceClient.RemoteValues is { } remote)
        {
            subscribed = remote;
            remote.Initialized += UpdateRemoteSettingsValues;
        }
        isInited = true;
        UpdateRemoteSettingsValues();
        StorageTrace.Log("Client: Init: Current storage services: Default: ", defaultChoice.ToString(), "; Audio Loader: ", alChoice.ToString(), "; Cross Promo: ", cpChoice.ToString(), ".");
    }

    public static void UpdateRemoteSettingsValues()
    {
        Apply(DefaultServerAction, defaultServerKey, ref defaultChoice);
        Apply(AudioLoaderServerAction, alServerKey, ref alChoice);
        Apply(CrossPromoServerAction, cpServerKey, ref cpChoice);
    }

    private static void Apply(string action, VtkAnalyticsKey key, ref VorlinAppStorageServices choice)
    {
        // Traces name the key in its full form, as it is stored.
        string keyText = key.ToString();
        int value = StorageServiceClient.RemoteValues?.GetInteger(action, -1) ?? -1;
        if (value == -1)
        {
            StorageTrace.Log("Client: RemoteConfig does not contain key = ", keyText, ".");
            return;
        }
        if (!Enum.IsDefined(typeof(VorlinAppStorageServices), value))
        {
            StorageTrace.Log("Client: Received new storage service value from RemoteConfig; value is unsuitable. Key = ", keyText, " value = ", value.ToString(System.Globalization.CultureInfo.InvariantCulture), ".");
            return;
        }
        if ((int)choice == value)
        {
            StorageTrace.Log("Client: Received storage service value from RemoteConfig. Value is equal to the saved one; no action required. Key = ", keyText, " value = ", value.ToString(System.Globalization.CultureInfo.InvariantCulture), ".");
            return;
        }
        choice = (VorlinAppStorageServices)value;
        Preferences?.SetInt(action, value);
        StorageTrace.Log("Client: Updated storage service from RemoteConfig. Key = ", keyText, " value = ", choice.ToString(), ".");
    }

    private static void Reset()
    {
        if (subscribed is not null) subscribed.Initialized -= UpdateRemoteSettingsValues;
        subscribed = null;
        isInited = false;
        ovh = null;
        ovhService = null;
        Preferences = null;
        defaultKey = alKey = cpKey = null;
    }
}
