// The configuration file of the remote asset-bundle shell for the selected application version:
// taken from the local preferences when it belongs to that version, else fetched from storage,
// with endless retries (2 s after a failed request or an empty answer, 4 s after a text that is
// no document). Every document taken is announced through OnUpdated.
using System;
using System.Collections;
using Engine;
using Engine.Json;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Storage;

namespace Tiko.Legacy.ToolKit.Shell;

public static class ConfigManager
{
    public const string AppVersionKey = "SCM_APPVERSION";
    public const string ConfigKey = "SCM_CONFIG";
    public const float RetryAfterError = 2f;
    public const float RetryAfterBadText = 4f;

    public enum Status
    {
        none = 0,
        ready = 2,
        updating = 3,
    }

    private static BundleVersions? document;
    private static string _configAppVersion = "";

    /// <summary>Asks storage for a text; the SHELL load set's storage service unless a test puts another in place.</summary>
    internal static Action<string, Action<RestResponse>> TextLoader = DefaultTextLoader;

    static ConfigManager() => EngineLoop.AddResetAction(static () =>
    {
        document = null;
        _configAppVersion = "";
        ConfigStatus = Status.none;
        OnUpdated = null;
        TextLoader = DefaultTextLoader;
    });

    public static event Action<BundleVersions>? OnUpdated;

    public static Status ConfigStatus { get; private set; }

    /// <summary>The current document; reading it starts the manager when it has not started.</summary>
    public static BundleVersions? bundleVersions
    {
        get
        {
            if (ConfigStatus == Status.none) Init();
            return document;
        }
    }

    /// <summary>The three-part application version the current document belongs to.</summary>
    public static string ConfigAppVersion => _configAppVersion;

    private static void DefaultTextLoader(string path, Action<RestResponse> callback) =>
        FileLoader.GetTextBlob(FileLoader.LoadSet.SHELL, callback, path);

    public static void Init()
    {
        if (ConfigStatus != Status.none) return;
        var version = RemoteSettingsManager.GetCompatibleAppVersionString();
        if (version.Length == 0) return;
        ConfigStatus = Status.updating;
        var storedVersion = LocalPrefs.GetBy(AppVersionKey);
        var storedText = LocalPrefs.GetBy(ConfigKey);
        var stored = storedVersion == version && !string.IsNullOrEmpty(storedText) ? TryParse(storedText) : null;
        if (stored is null)
        {
            Load();
            return;
        }
        Take(stored, version);
        if (stored.VersionOfFile != RemoteSettingsManager.GetCompatibleConfigVersion()) Load();
    }

    public static void Update()
    {
        Init();
        if (document is not null && _configAppVersion == RemoteSettingsManager.GetCompatibleAppVersionString()
            && document.VersionOfFile == RemoteSettingsManager.GetCompatibleConfigVersion()) return;
        if (ConfigStatus != Status.updating) Load();
    }

    private static void Load()
    {
        if (RemoteSettingsManager.GetCompatibleAppVersionString().Length == 0) return;
        ConfigStatus = Status.updating;
        TextLoader(PathUtil.ConfigPath, OnAnswer);
    }

    private static void OnAnswer(RestResponse response)
    {
        if (response.IsError || string.IsNullOrEmpty(response.Content))
        {
            RetryAfter(RetryAfterError);
            return;
        }
        // The storage may answer with a byte-order mark or other text before the object.
        int start = response.Content.IndexOf('{');
        var text = start < 0 ? "" : response.Content[start..];
        var parsed = text.Length == 0 ? null : TryParse(text);
        if (parsed is null)
        {
            RetryAfter(RetryAfterBadText);
            return;
        }
        var version = RemoteSettingsManager.GetCompatibleAppVersionString();
        LocalPrefs.SetBy(AppVersionKey, version);
        LocalPrefs.SetBy(ConfigKey, text);
        LocalPrefs.Save();
        Take(parsed, version);
    }

    private static void Take(BundleVersions parsed, string version)
    {
        document = parsed;
        _configAppVersion = version;
        ConfigStatus = Status.ready;
        OnUpdated?.Invoke(parsed);
    }

    internal static BundleVersions? TryParse(string text)
    {
        try { return JsonFields.FromJson<BundleVersions>(text); }
        catch (ArgumentException) { return null; }
    }

    private static void RetryAfter(float seconds) => RoutineHelper.StartRoutine(LoadAfter(seconds));

    private static IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Load();
    }
}
