// Sets up the attribution SDK at the container's start-up: a scene object that carries the SDK's
// developer key and application id hands them over, after the customer user id (the self-hosted
// analytics id) is set. The developer key is a build setting read from the desktop settings
// ("attribution.devKey"); it is never written in code and never logged.
using System;
using System.Text.RegularExpressions;
using Engine;
using Engine.External;
using Engine.Injection;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Analytics;

/// <summary>The attribution SDK's scene component: what is set on it reaches the SDK.</summary>
public sealed class AttributionSdkObject : Behaviour
{
    private string devKey = "";
    private string appId = "";

    public string DevKey
    {
        get => devKey;
        set
        {
            devKey = value ?? "";
            DesktopServices.Attribution.SetDevKey(devKey);
        }
    }

    public string AppId
    {
        get => appId;
        set
        {
            appId = value ?? "";
            DesktopServices.Attribution.SetAppId(appId);
        }
    }
}

public interface IAttributionFactory
{
    SceneObject Create();
}

/// <summary>Makes the SDK's object. The project context has no root object of its own, so it is a
/// root object that survives scene loads, as long-lived as the application.</summary>
public sealed class AttributionFactory : IAttributionFactory
{
    public const string ObjectName = "AttributionSdk";

    private readonly DiContainer container;

    public AttributionFactory(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>The SDK's object, under the context's root object so it lives as long as the context.</summary>
    public SceneObject Create()
    {
        var so = new SceneObject(ObjectName);
        so.AddComponent<AttributionSdkObject>();
        so.Transform.SetParent(container.RootObject.Transform, false);
        return so;
    }
}

public sealed class AttributionService : IInitializable
{
    public const string DevKeySetting = "attribution.devKey";
    public const string NoDevKeyMessage = "The attribution developer key is not set (desktop setting '" + DevKeySetting + "'); attribution will not report.";
    public const string BadDevKeyMessage = "The attribution developer key (desktop setting '" + DevKeySetting + "') is not 22 letters and digits.";

    private static readonly Regex DevKeyPattern = new("^[A-Za-z0-9]{22}$", RegexOptions.CultureInvariant);

    private readonly IAttributionFactory factory;
    private readonly AppSettings appSettings;
    private readonly IAnalyticsId analyticsId;
    private readonly ILog log = LogFactory.Create(typeof(AttributionService), "TK/Analytics");

    public AttributionService(IAttributionFactory factory, AppSettings appSettings, [Inject(Id = AnalyticsIds.tiko_id)] IAnalyticsId analyticsId)
    {
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        this.appSettings = appSettings ?? throw new ArgumentNullException(nameof(appSettings));
        this.analyticsId = analyticsId ?? throw new ArgumentNullException(nameof(analyticsId));
    }

    /// <summary>The SDK's developer key, from the build's settings.</summary>
    public static string DevKey => DesktopSettings.GetString(DevKeySetting);

    public void Initialize() => ConfigureAttribution(factory.Create());

    public void ConfigureAttribution(SceneObject attributionObject)
    {
        if (!attributionObject.IsAlive()) throw new ArgumentException("The attribution object is missing or destroyed.", nameof(attributionObject));
        var sdkObject = attributionObject.GetComponent<AttributionSdkObject>()
            ?? throw new ArgumentException($"'{attributionObject.Name}' has no {nameof(AttributionSdkObject)}.", nameof(attributionObject));
        DesktopServices.Attribution.SetCustomerUserId(analyticsId.AnalyticsId ?? "");
        var key = DevKey;
        // A build without an attribution account is a normal build; a key that is set but wrong is a fault.
        if (key.Length == 0) log.Debug(NoDevKeyMessage);
        else if (!DevKeyPattern.IsMatch(key)) log.Error(BadDevKeyMessage);
        sdkObject.DevKey = key;
        sdkObject.AppId = appSettings.appInfo.appId;
    }
}
