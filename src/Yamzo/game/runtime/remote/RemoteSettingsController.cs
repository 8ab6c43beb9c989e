// A scene component that records the store prefix of the running platform's app store and
// listens to the older remote-settings store's updates (it takes no action on them).
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;

namespace Zoriri.Runtime;

[Serializable]
public sealed class RemoteSettingsData
{
    public string group = "";
    public string name = "";
    public VorlinAppUILang lang;
    public VorlinAppCountryCode country;
    public string globalVar = "";
}

public sealed class RemoteSettingsController : Behaviour
{
    public List<RemoteSettingsData> lstRemoteData = new();
    public string currentPlatform = "";

    protected override void Start()
    {
        currentPlatform = GetPlatform();
        DesktopServices.RemoteSettings.Updated += RemoteSettingsUpdated;
    }

    protected override void OnDestroy() => DesktopServices.RemoteSettings.Updated -= RemoteSettingsUpdated;

    /// <summary>"goo" for the Google store, "app" for Apple, "ama" for Amazon, "all" for any other.</summary>
    public string GetPlatform() => PrjSettings.instance.ActivePlatformSettings.AppStore switch
    {
        VorlinAppStore.google => "goo",
        VorlinAppStore.apple => "app",
        VorlinAppStore.amazon => "ama",
        _ => "all",
    };

    public void RemoteSettingsUpdated() { }
}
