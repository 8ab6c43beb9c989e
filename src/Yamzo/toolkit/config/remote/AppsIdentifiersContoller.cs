// Holds the apps catalogue for the run and keeps it current. At creation it reads the stored copy
// (cache file, else built-in copy, else empty) and gives the running application its own tag when
// the settings carry none. The catalogue's version is announced by the remote value
// vtk_ai_configVersion: each client report (and the start, when remote values are already there)
// compares it with the held version and downloads the file again when they differ. Downloads are
// neither merged nor cancelled; a failure of any step is logged and leaves the current catalogue.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Singletons;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Storage;

namespace Tiko.ToolKit.Remote;

public sealed class AppsIdentifiersContoller : GlobalSingletonBehaviour<AppsIdentifiersContoller>
{
    public const string PaidSuffix = "-paid";

    private static readonly IReadOnlyDictionary<string, AppIdentifierInfo> NoApps = new Dictionary<string, AppIdentifierInfo>();

    static AppsIdentifiersContoller()
    {
        // The start-up event is static; a fresh engine must not create the catalogue from an old subscription.
        EngineLoop.AddResetAction(static () => AppState.AppsIdentifiersContollerInitialization -= Initialization);
    }

    private readonly ILog log = LogFactory.CreateFor<AppsIdentifiersContoller>();
    private IReadOnlyDictionary<string, AppIdentifierInfo> apps = NoApps;
    private AppsIdentifiersState? state;
    private AnalyticsKey? remoteKey;
    private Action<Source>? clientInitializedHandler;

    /// <summary>Joins the first stage of the application state's start-up, before the first scene loads.</summary>
    [OnApplicationLoad]
    public static void AddToInitialization()
    {
        AppState.AppsIdentifiersContollerInitialization -= Initialization;
        AppState.AppsIdentifiersContollerInitialization += Initialization;
    }

    private static void Initialization() => Run();

    /// <summary>The catalogue held now, or null before the component woke.</summary>
    public AppsIdentifiersState? State => state;

    /// <summary>The remote value that announces the catalogue's version.</summary>
    public AnalyticsKey? RemoteKey => remoteKey;

    protected override void DoAwake()
    {
        state = AppsIdentifiersState.CreateInstanceFromSavedData(out var source);
        if (source.Length == 0) log.Error("can not find source file; init empty instance, v 0");
        else log.Info("init v {0} from {1}", state.CodeVersion, source);
        UpdateAppLinks();
        remoteKey = new VtkAnalyticsKey(AppsIdentifiersState.Topic, "configVersion");
        if (RemoteConfig.IsInitialized) HandleRemoteUpdate();
        clientInitializedHandler = _ => MainThreadDispatcher.Dispatch(HandleRemoteUpdateWhileAlive);
        RemoteConfig.ClientInitialized += clientInitializedHandler;
    }

    protected override void DoDestroy()
    {
        if (clientInitializedHandler is not null) RemoteConfig.ClientInitialized -= clientInitializedHandler;
        clientInitializedHandler = null;
    }

    // A queued update may run after the component is gone.
    private void HandleRemoteUpdateWhileAlive()
    {
        if (this.IsAlive()) HandleRemoteUpdate();
    }

    /// <summary>Compares the announced version with the held one and downloads the catalogue when they differ.</summary>
    public void HandleRemoteUpdate()
    {
        var key = remoteKey ??= new VtkAnalyticsKey(AppsIdentifiersState.Topic, "configVersion");
        int version = RemoteConfig.GetInteger(key, 0, true, Source.NoSource);
        if (version < 1)
        {
            log.Warning("Remote Config update failed; can not process value. Key = {0}. No further actions required.", key);
            return;
        }
        int held = state?.CodeVersion ?? 0;
        if (version == held)
        {
            log.Info("received Remote Config update. Key = {0}, value = {1}. Value is the same as the one saved previously, no further actions required.", key, version);
            return;
        }
        log.Info("received Remote Config update. Key = {0}, value = {1}. Saved instance is of v {2}, so we'll proceed with config file update.", key, version, held);
        var path = AppsIdentifiersState.RemoteUri;
        log.Info("requesting config at {0}", path);
        FileLoader.GetTextBlob(FileLoader.LoadSet.CROSS_PROMO, response => ProcessRequestResponse(response, version), path);
    }

    /// <summary>Takes a downloaded catalogue of the requested version: saved to the cache file, then held.</summary>
    public void ProcessRequestResponse(RestResponse response, int requestedVersion)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.IsError)
        {
            log.Error("received server response with error. {0}. Url: {1}", response.ErrorMessage, response.Url);
            return;
        }
        var downloaded = AppsIdentifiersState.CreateFromServerResponse(response.Content);
        if (downloaded is null)
        {
            log.Error("received server response. Can not process file content. Url: {0}", response.Url);
            return;
        }
        if (downloaded.CodeVersion != requestedVersion)
        {
            log.Warning("received server response. Version on server ({0}) is different from the requested one ({1}). Url: {2}", downloaded.CodeVersion, requestedVersion, response.Url);
            return;
        }
        if (!downloaded.SaveToFile())
        {
            log.Error("failed to save new data to the device. Url: {0}", response.Url);
            return;
        }
        state = downloaded;
        UpdateAppLinks();
        log.Info("successfully updated from server (new version is {0})", downloaded.CodeVersion);
    }

    /// <summary>Takes the catalogue's tag map, and gives the running application its tag when the settings carry none.</summary>
    public void UpdateAppLinks()
    {
        if (state is null) return;
        apps = state.TagIdentifiers;
        if (!AppSettings.IsInstalled) return;
        var info = AppSettings.instance.appInfo;
        if (!string.IsNullOrEmpty(info.appTag)) return;
        var appId = info.appId;
        foreach (var entry in apps.Values)
        {
            if (!string.Equals(entry.AppId, appId, StringComparison.Ordinal)) continue;
            info.UpdateAppTag(entry.CurrentTag);
            return;
        }
    }

    public bool TryGetAppInfoByTag(string? tag, out AppIdentifierInfo? info)
    {
        info = null;
        if (string.IsNullOrEmpty(tag)) return false;
        return apps.TryGetValue(tag, out info);
    }

    public bool HasCurrentPlatformEntry(string? tag) => TryGetAppInfoByTag(tag, out var info) && info!.HasCurrentPlatformEntry;

    /// <summary>True for an empty tag, else whether it ends with the paid suffix.</summary>
    public static bool IsPaidVersion(string? tag) => string.IsNullOrEmpty(tag) || tag.EndsWith(PaidSuffix, StringComparison.Ordinal);

    public string GetTagOfPaidVersionOfTheApp(string? tag) => IsPaidVersion(tag) ? "" : tag + PaidSuffix;

    /// <summary>Whether the paid variant or, failing that, the application itself is on the device.</summary>
    public bool IsInstalled(string? tag, bool forceCheck = true)
    {
        if (TryGetAppInfoByTag(GetTagOfPaidVersionOfTheApp(tag), out var paid) && paid!.IsInstalled(forceCheck)) return true;
        return TryGetAppInfoByTag(tag, out var own) && own!.IsInstalled(forceCheck);
    }

    /// <summary>The first entry of the tag map with the given Android package name, or null.</summary>
    public AppIdentifierInfo? GetAppIdentifierInfoById(string? appId)
    {
        if (string.IsNullOrEmpty(appId)) return null;
        foreach (var entry in apps.Values)
            if (string.Equals(entry.AppId, appId, StringComparison.Ordinal)) return entry;
        return null;
    }

    public List<AppIdentifierInfo> GetAppIdentifiers() => state?.Identifiers ?? new List<AppIdentifierInfo>();
}
