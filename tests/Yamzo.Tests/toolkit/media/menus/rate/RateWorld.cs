// Fixture of the rate-the-app tests: a widget world online, the application's store identifier,
// a recording analytics client, remote values by key, menus that record their shows and answer
// when the test says, and the engine's Closed counted.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;

namespace Tiko.ToolKit.StandardMenus.RateApp.Tests;

/// <summary>A menu design that records its shows and keeps the callbacks of the last one.</summary>
internal sealed class FakeMenu : IMenuDesign
{
    public readonly List<string> Designs = new();
    public bool Shows = true;
    private Action<MenuEventArgs>? success;
    private Action<MenuEventArgs>? closed;

    public bool Show(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        Designs.Add(design);
        if (!Shows) return false;
        this.success = success;
        this.closed = closed;
        return true;
    }

    public void Succeed(MenuEventArgs? args = null) => Take(ref success)!(args ?? MenuEventArgs.Empty);

    public void Close(MenuEventArgs? args = null) => Take(ref closed)!(args ?? MenuEventArgs.Empty);

    // A menu answers once.
    private Action<MenuEventArgs>? Take(ref Action<MenuEventArgs>? callback)
    {
        var taken = callback ?? throw new InvalidOperationException("the menu is not shown");
        success = closed = null;
        return taken;
    }
}

internal sealed class RateWorld : IDisposable
{
    public const string AppId = "com.yamzo.foods";
    public const string StorePage = "market://details?id=" + AppId;
    public const string ShareText = "https://share.example/foods";

    public readonly WidgetWorld World = new();
    public readonly LogRecorder Log = new();
    public readonly ClientA Analytics = new(new List<string>());
    public readonly FakeMenu Rate = new();
    public readonly FakeMenu Gate = new();
    public readonly FakeMenu Contact = new();
    public readonly FakeMenu Share = new();
    public int ClosedCount;

    public RateWorld()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Engine.External.DesktopSettings.Override("store.webHost", "play.google.com");
        var app = SettingsAsset.CreateInstance<AppSettings>();
        app.appInfo.prefixBundleId = "com.yamzo";
        app.appInfo.shortBundleId = "foods";
        AppSettings.instance = app;
        AnalyticsServiceLocator.Register(Analytics);
        AnalyticsServiceBootstrap.Configure();
        RateAppEngine.Closed += () => ClosedCount++;
    }

    /// <summary>Remote values by remote key, ready at once.</summary>
    public ScriptedClient Remote(params (string key, string value)[] values)
    {
        var client = new ScriptedClient(Source.CloudRemoteConfig, values);
        RemoteConfigServiceLocator.Register(client);
        RemoteConfigBootstrap.Configure();
        client.Report(ProviderState.Initialized);
        return client;
    }

    /// <summary>The flow with the recording menus and a fresh standard logic.</summary>
    public StandardRateAppLogic Configure()
    {
        var logic = new StandardRateAppLogic();
        RateAppServiceLocator.Configure(Gate, Contact, Share, Rate, logic, ShareText);
        return logic;
    }

    /// <summary>The shipped templates, a main camera for the interface container, and the real rate menu.</summary>
    public Yamzo.Tests.ShippedContent UseShippedMenus()
    {
        var shipped = new Yamzo.Tests.ShippedContent();
        var camera = World.Host.Add<Camera>("Main Camera");
        camera.SceneObject.Tag = "MainCamera";
        camera.Orthographic = true;
        camera.OrthographicSize = 5.4f;
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        RateAppServiceLocator.Configure(Gate, Contact, Share, new RateAppMenu(), new StandardRateAppLogic(), ShareText);
        return shipped;
    }

    public RateAppPreferences Prefs => RateAppEngine.Preferences;

    /// <summary>The actions of the events of one name, in order.</summary>
    public List<string?> Actions(string eventName)
    {
        var actions = new List<string?>();
        foreach (var (name, parameters) in Analytics.Sent)
            if (name == eventName) actions.Add(parameters is not null && parameters.TryGetValue("action", out var a) ? a?.ToString() : null);
        return actions;
    }

    public Dictionary<string, object?> Last(string eventName) =>
        Analytics.Sent.FindLast(e => e.Event == eventName).Parameters ?? throw new InvalidOperationException("no " + eventName);

    public static List<string> Opened => Application.OpenedUrls;

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
