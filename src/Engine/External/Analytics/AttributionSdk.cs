// The attribution SDK: switches for advertising identifiers, the customer user id, the
// developer key and application id (settings of the build, handed over by code), start, events
// with text parameters, and its own device id. Desktop: events go to analytics.jsonl; the device
// id exists once the SDK started ("attribution.deviceId" or one made per data folder).
using System;
using System.Collections.Generic;
using Newtonsoft.Json.Linq;

namespace Engine.External.Analytics;

public interface IAttributionSdk
{
    void SetDisableAdvertisingIdentifiers(bool disable);
    void SetDisableStoreAdSupportCollection(bool disable);
    void SetCustomerUserId(string id);
    void SetDevKey(string devKey);
    void SetAppId(string appId);
    void Start();
    void SendEvent(string name, IReadOnlyDictionary<string, string> parameters);
    /// <summary>The SDK's device id; null until the SDK has one.</summary>
    string? GetDeviceId();
}

public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public const string SdkName = "attribution";
    private const string DeviceIdFile = "attribution-device-id.txt";

    public bool AdvertisingIdentifiersDisabled { get; private set; }
    public bool StoreAdSupportCollectionDisabled { get; private set; }
    public string? CustomerUserId { get; private set; }
    public string? DevKey { get; private set; }
    public string? AppId { get; private set; }
    public bool Started { get; private set; }

    public void SetDisableAdvertisingIdentifiers(bool disable) { AdvertisingIdentifiersDisabled = disable; Log($"advertising identifiers disabled = {disable}"); }

    public void SetDisableStoreAdSupportCollection(bool disable) { StoreAdSupportCollectionDisabled = disable; Log($"store ad-support collection disabled = {disable}"); }

    public void SetCustomerUserId(string id) { CustomerUserId = id; Log($"customer user id = {id}"); }

    public void SetDevKey(string devKey) { DevKey = devKey; Log($"developer key set ({devKey?.Length ?? 0} characters)"); }

    public void SetAppId(string appId) { AppId = appId; Log($"application id = {appId}"); }

    public void Start()
    {
        if (Started) { Log("start asked again; already started"); return; }
        Started = true;
        Log($"started (customer user id {CustomerUserId ?? "none"})");
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (!Started) EngineLog.Warning($"[attribution] event '{name}' sent before the SDK started.");
        var p = new JObject();
        foreach (var (k, v) in parameters) p[k] = v;
        AnalyticsLog.Write(SdkName, name, p);
    }

    public string? GetDeviceId()
    {
        if (!Started) return null;
        var configured = DesktopSettings.GetString("attribution.deviceId");
        if (configured.Length > 0) return configured;
        return DataFiles.StoredId(DataFiles.PathOf(DeviceIdFile),
            static () => DesktopClock.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12],
            "device id");
    }

    private static void Log(string text) => EngineLog.Info("[attribution] " + text);
}
