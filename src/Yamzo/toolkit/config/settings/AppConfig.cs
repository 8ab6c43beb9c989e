// The brand values (addresses, support address, company, identifier prefix, storage account) and
// the toolkit's fixed constants, read through the static AppConfig. The project settings choose
// the brand; the installer below hands that brand's configuration to AppConfig before every
// service of the default initialise order. Four of the brand values follow remote configuration
// once it has them; an absent or empty remote text leaves the built-in value.
using System;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Remote;

namespace Tiko.ToolKit.Configuration;

/// <summary>
/// No member has the value 0, so an unset brand field matches nothing here and both factories below
/// throw for it. A new brand needs a configuration class and a switch arm in each factory.
/// </summary>
public enum VorlinAppBrand
{
    TIKO = 2,
    TIKOVESK = 20,
    ZUVLERNOVA = 40,
    TIKOOU = 50,
}

public interface IAppBrandConfig
{
    VorlinAppBrand Brand { get; }
    string PrivacyPolicyUrl { get; }
    string TermsOfUseUrl { get; }
    string SupportEmail { get; }
    string HomeUrl { get; }
    string CompanyName { get; }
    string DefaultBundleIdPrefix { get; }
    string OvhStorageAccount { get; }
}

/// <summary>Store-side identifiers of the brand's developer account on the other mobile platform.</summary>
public interface IAppBrandConfigIos
{
    string MarketingCampaignProviderId { get; }
    string TeamId { get; }
}

/// <summary>Where the brand comes from (the project settings).</summary>
public interface IBrandHolder
{
    VorlinAppBrand Brand { get; }
}

/// <summary>
/// Gives the brand classes their shared remote lookups without implementing IAppBrandConfig itself.
/// The keys are the same for all brands; only the fallback text handed to the Get methods differs,
/// so a subclass adds little more than its literals.
/// </summary>
public abstract class BaseConfig
{
    /// <summary>
    /// With setStore true the key carries a store slot, so the remote side can answer differently
    /// for each store the application ships to.
    /// </summary>
    public static readonly VtkAnalyticsKey SupportEmailKey = new("apc", "supportEmail", setStore: true);
    public static readonly VtkAnalyticsKey HomeUrlKey = new("apc", "homeUrl", setStore: true);
    public static readonly VtkAnalyticsKey PrivacyPolicyUrlKey = new("apc", "PrivacyPolicyUrl", setStore: true);
    /// <summary>
    /// The remote name is the string, not the field's own spelling: renaming the field changes
    /// nothing remotely, while editing the string looks up a different value.
    /// </summary>
    public static readonly VtkAnalyticsKey TermsOfUserUrlKey = new("apc", "TermsOfUseUrl", setStore: true);

    /// <summary>
    /// Plain constant with no remote lookup. It applies only to a subclass that does not override
    /// it; the four brands below all do.
    /// </summary>
    public virtual string OvhStorageAccount => "yamzo0default";

    /// <summary>
    /// Only null and "" count as missing: a single space is returned as it stands. The second text
    /// is not checked, so an empty fallback comes back empty.
    /// </summary>
    public static string GetNotEmptyStringValue(string? first, string second) => string.IsNullOrEmpty(first) ? second : first;

    public string GetPrivacyPolicyUrl(string defaultValue) => Remote(PrivacyPolicyUrlKey, defaultValue);

    public string GetTermsOfUseUrl(string defaultValue) => Remote(TermsOfUserUrlKey, defaultValue);

    public string GetSupportEmail(string defaultValue) => Remote(SupportEmailKey, defaultValue);

    public string GetHomeUrl(string defaultValue) => Remote(HomeUrlKey, defaultValue);

    /// <summary>
    /// Asks with "" as the remote default, so that a missing value and an empty one look alike and
    /// both end at the brand's literal. Passing defaultValue straight to GetString would leave a
    /// remote value that is really empty to reach the caller. Nothing is stored here, so each read
    /// asks remote configuration again.
    /// </summary>
    private static string Remote(AnalyticsKey key, string defaultValue)
        => GetNotEmptyStringValue(RemoteConfig.GetString(key, "", true, Source.NoSource), defaultValue);
}

/// <summary>
/// The four texts passed to the Get methods are fallbacks, so what a caller sees may differ from
/// the literal. Company name, identifier prefix and storage account are fixed for the build.
/// </summary>
public sealed class ConfigTiko : BaseConfig, IAppBrandConfig
{
    public VorlinAppBrand Brand => VorlinAppBrand.TIKO;
    public string PrivacyPolicyUrl => GetPrivacyPolicyUrl("https://tiko.example/privacy");
    public string TermsOfUseUrl => GetTermsOfUseUrl("https://tiko.example/terms");
    public string SupportEmail => GetSupportEmail("support@tiko.example");
    public string HomeUrl => GetHomeUrl("https://tiko.example");
    public string CompanyName => "Tiko Games";
    public string DefaultBundleIdPrefix => "com.tiko";
    public override string OvhStorageAccount => "tiko0storage";
}

/// <summary>
/// Uses the same storage account as TIKO and TIKOOU, so a change to that account has to be made in
/// three classes. The prefix com.tiko.vesk itself begins with TIKO's com.tiko, so a starts-with
/// test for TIKO's prefix also accepts this brand's identifiers.
/// </summary>
public sealed class ConfigTikoVesk : BaseConfig, IAppBrandConfig
{
    public VorlinAppBrand Brand => VorlinAppBrand.TIKOVESK;
    public string PrivacyPolicyUrl => GetPrivacyPolicyUrl("https://vesk.example/privacy");
    public string TermsOfUseUrl => GetTermsOfUseUrl("https://vesk.example/terms");
    public string SupportEmail => GetSupportEmail("support@vesk.example");
    public string HomeUrl => GetHomeUrl("https://vesk.example");
    public string CompanyName => "Vesk Kids";
    public string DefaultBundleIdPrefix => "com.tiko.vesk";
    public override string OvhStorageAccount => "tiko0storage";
}

/// <summary>
/// The prefix com.tikoou begins with the characters of com.tiko as well; telling the two brands
/// apart by prefix needs the following dot, or the longer prefix tested first.
/// </summary>
public sealed class ConfigTikoOU : BaseConfig, IAppBrandConfig
{
    public VorlinAppBrand Brand => VorlinAppBrand.TIKOOU;
    public string PrivacyPolicyUrl => GetPrivacyPolicyUrl("https://tiko-ou.example/privacy");
    public string TermsOfUseUrl => GetTermsOfUseUrl("https://tiko-ou.example/terms");
    public string SupportEmail => GetSupportEmail("support@tiko-ou.example");
    public string HomeUrl => GetHomeUrl("https://tiko-ou.example");
    public string CompanyName => "Tiko OU";
    public string DefaultBundleIdPrefix => "com.tikoou";
    public override string OvhStorageAccount => "tiko0storage";
}

/// <summary>
/// The one brand here with a storage account of its own, and its support address starts with help
/// where the others use support.
/// </summary>
public sealed class ConfigZuvLernova : BaseConfig, IAppBrandConfig
{
    public VorlinAppBrand Brand => VorlinAppBrand.ZUVLERNOVA;
    public string PrivacyPolicyUrl => GetPrivacyPolicyUrl("https://zuvlernova.example/privacy");
    public string TermsOfUseUrl => GetTermsOfUseUrl("https://zuvlernova.example/terms");
    public string SupportEmail => GetSupportEmail("help@zuvlernova.example");
    public string HomeUrl => GetHomeUrl("https://zuvlernova.example");
    public string CompanyName => "Zuv Lernova";
    public string DefaultBundleIdPrefix => "com.zuvlernova";
    public override string OvhStorageAccount => "zuvlernova0storage";
}

/// <summary>
/// The iOS classes do not derive from BaseConfig: both identifiers are constants and remote
/// configuration cannot change them.
/// </summary>
public sealed class ConfigIosTiko : IAppBrandConfigIos
{
    public string MarketingCampaignProviderId => "118000001";
    public string TeamId => "TIKO00TEAM";
}

public sealed class ConfigIosTikoVesk : IAppBrandConfigIos
{
    public string MarketingCampaignProviderId => "118000020";
    public string TeamId => "VESK00TEAM";
}

public sealed class ConfigIosTikoOU : IAppBrandConfigIos
{
    public string MarketingCampaignProviderId => "118000050";
    public string TeamId => "TIKOOUTEAM";
}

public sealed class ConfigIosZuvLernova : IAppBrandConfigIos
{
    public string MarketingCampaignProviderId => "118000040";
    public string TeamId => "ZUVLERTEAM";
}

public sealed class AppBrandConfigFactory : IFactory<IAppBrandConfig>
{
    /// <summary>
    /// Taken once in the constructor; if the brand holder changes later, this factory still creates
    /// the earlier brand.
    /// </summary>
    private readonly VorlinAppBrand brand;

    public AppBrandConfigFactory(VorlinAppBrand brand) => this.brand = brand;

    /// <summary>
    /// Marks the constructor the container is to use, which needs an IBrandHolder; the other one
    /// serves callers that already know the brand, such as AppCommonConfig.
    /// </summary>
    [Inject]
    public AppBrandConfigFactory(IBrandHolder brandHolder) => brand = brandHolder.Brand;

    /// <summary>
    /// Builds a new object on each call; sharing one is left to the AsSingle binding. A value
    /// without an arm, for example 0, throws here and not in the constructor, so a wrong brand
    /// shows up only when the configuration is first created.
    /// </summary>
    public IAppBrandConfig Create() => brand switch
    {
        VorlinAppBrand.TIKO => new ConfigTiko(),
        VorlinAppBrand.TIKOVESK => new ConfigTikoVesk(),
        VorlinAppBrand.TIKOOU => new ConfigTikoOU(),
        VorlinAppBrand.ZUVLERNOVA => new ConfigZuvLernova(),
        _ => throw new ArgumentException("! brand"),
    };
}

/// <summary>
/// Must cover the same brands as AppBrandConfigFactory, because AppConfig.Init(brand) builds from
/// both and fails if either one throws.
/// </summary>
public sealed class AppBrandConfigIosFactory : IFactory<IAppBrandConfigIos>
{
    private readonly VorlinAppBrand brand;

    public AppBrandConfigIosFactory(VorlinAppBrand brand) => this.brand = brand;

    [Inject]
    public AppBrandConfigIosFactory(IBrandHolder brandHolder) => brand = brandHolder.Brand;

    public IAppBrandConfigIos Create() => brand switch
    {
        VorlinAppBrand.TIKO => new ConfigIosTiko(),
        VorlinAppBrand.TIKOVESK => new ConfigIosTikoVesk(),
        VorlinAppBrand.TIKOOU => new ConfigIosTikoOU(),
        VorlinAppBrand.ZUVLERNOVA => new ConfigIosZuvLernova(),
        _ => throw new ArgumentException("! brand"),
    };
}

/// <summary>
/// The const values are compiled into the code that uses them, so after a change other assemblies
/// must be rebuilt to see it.
/// </summary>
public static class AppCommonConfig
{
    public const string ToolKitPlayerPrefsPrefix = "vtk_";
    public const string UIContainerName = "UIContainer";
    public const string AutoObjectPrefix = "_auto_";
    public const string AutoFvtObjectPrefix = "_fvtAuto_";
    public const string UniLanguage = "uni";
    public const string UniLanguageAssetSuffix = "_uni";
    public const string AlphaTextureSuffix = "_Alpha";
    /// <summary>
    /// An array cannot be a const, and readonly protects the reference but not the elements.
    /// AppConfig therefore hands out a clone.
    /// </summary>
    public static readonly string[] AlphaTextureShaderProperties = { "_MainTex_Alpha", "_AlphaMap" };
    public const string MeshAssetSuffix = "_mesh";
    public const string PortraitOrientationAssetSuffix = "_P";
    public const string AppConfigContainer = "app-config";
    public const string AppCommunicationContainer = "app-communication";
    public const string AppFilesContainer = "app-files";
    public const string BuildModeContainer = "release";
    /// <summary>
    /// Ends with a slash, as OvhContainer does, so address parts can be joined without adding one;
    /// the container names above carry none.
    /// </summary>
    public const string OvhStorageUrl = "https://storage.objects.example/v1/";
    public const string OvhContainer = "Q3X/";
    public const string OvhStorageToken = "";
    public const float TimeWaitRunServices = 1.0f;
    public const float TimeWaitFinishing = 0.2f;
    /// <summary>
    /// Accepts one or more digits and dots in any arrangement: "1.2.3" matches and so does "1..2",
    /// while "1.2b" and the empty string do not. A match alone does not prove that the text parses
    /// as a version.
    /// </summary>
    public const string BundleVersionPattern = @"^([\d\.]+)$";
    public const string DefaultProductName = "dummy";
    public const string CustomUrlAppPrefix = "id";
    /// <summary>
    /// Formatting with this neither converts to UTC nor writes a zone, so the caller must pass a
    /// UTC time. Fields run from year to millisecond at fixed width, so with one culture the texts
    /// sort in time order.
    /// </summary>
    public const string UtcDateTimeFormat = "yyyy.MM.dd HH:mm:ss.fff";

    /// <summary>
    /// Creates a separate object and leaves AppConfig untouched, so values of a brand other than
    /// the current one can be read too.
    /// </summary>
    public static IAppBrandConfig GetBrandConfig(VorlinAppBrand brand) => new AppBrandConfigFactory(brand).Create();

    public static IAppBrandConfigIos GetBrandConfigIos(VorlinAppBrand brand) => new AppBrandConfigIosFactory(brand).Create();
}

/// <summary>
/// Splits into two kinds of members: those that go through Brand or BrandIos work only after Init,
/// while those that forward to AppCommonConfig can be read at any time.
/// </summary>
public static class AppConfig
{
    private static IAppBrandConfig? brandConfig;
    private static IAppBrandConfigIos? brandConfigIos;

    /// <summary>
    /// An explicit static constructor runs before the first use of the class, so the reset action
    /// is registered before Init can store anything. After a reset IsInitialized is false and the
    /// brand properties throw until Init runs again.
    /// </summary>
    static AppConfig()
    {
        EngineLoop.AddResetAction(static () =>
        {
            brandConfig = null;
            brandConfigIos = null;
        });
    }

    public static bool IsInitialized => brandConfig is not null;

    /// <summary>
    /// Both configurations are created before the other overload is entered, so an unknown brand
    /// throws while the values already in place stay as they were.
    /// </summary>
    public static void Init(VorlinAppBrand brand) => Init(AppCommonConfig.GetBrandConfig(brand), AppCommonConfig.GetBrandConfigIos(brand));

    /// <summary>
    /// The parameters hide the static fields of the same name, hence the AppConfig prefix in the
    /// assignments. A later call replaces the earlier configuration.
    /// </summary>
    public static void Init(IAppBrandConfig brandConfig, IAppBrandConfigIos brandConfigIos)
    {
        AppConfig.brandConfig = brandConfig ?? throw new ArgumentNullException(nameof(brandConfig));
        AppConfig.brandConfigIos = brandConfigIos ?? throw new ArgumentNullException(nameof(brandConfigIos));
    }

    /// <summary>
    /// Throws on an early read instead of returning null or some default brand, so a wrong start
    /// order shows itself at the caller.
    /// </summary>
    private static IAppBrandConfig Brand => brandConfig ?? throw new InvalidOperationException("AppConfig is not initialised: no brand configuration yet.");

    private static IAppBrandConfigIos BrandIos => brandConfigIos ?? throw new InvalidOperationException("AppConfig is not initialised: no brand configuration yet.");

    /// <summary>
    /// The first four go through the brand object to remote configuration on each read, so two
    /// reads may differ once remote values arrive; keeping a copy would miss that.
    /// </summary>
    public static string PrivacyPolicyUrl => Brand.PrivacyPolicyUrl;
    public static string TermsOfUseUrl => Brand.TermsOfUseUrl;
    public static string SupportEmail => Brand.SupportEmail;
    public static string HomeUrl => Brand.HomeUrl;
    public static string DefaultBundleIdPrefix => Brand.DefaultBundleIdPrefix;
    public static VorlinAppBrand CurrentBrand => Brand.Brand;
    public static string GetCompanyName() => Brand.CompanyName;
    public static string OVHStorageAccount => Brand.OvhStorageAccount;
    public static string MarketingCampaignProviderId => BrandIos.MarketingCampaignProviderId;
    public static string TeamId => BrandIos.TeamId;

    public static string ToolKitPlayerPrefsPrefix => AppCommonConfig.ToolKitPlayerPrefsPrefix;
    public static string UIContainerName => AppCommonConfig.UIContainerName;
    public static string AutoObjectPrefix => AppCommonConfig.AutoObjectPrefix;
    public static string AutoFvtObjectPrefix => AppCommonConfig.AutoFvtObjectPrefix;
    public static string UniLanguage => AppCommonConfig.UniLanguage;
    public static string UniLanguageAssetSuffix => AppCommonConfig.UniLanguageAssetSuffix;
    public static string AlphaTextureSuffix => AppCommonConfig.AlphaTextureSuffix;
    /// <summary>
    /// Each read allocates a new array, so a caller may change its copy without affecting others; a
    /// loop should fetch it once and keep it.
    /// </summary>
    public static string[] AlphaTextureShaderProperties => (string[])AppCommonConfig.AlphaTextureShaderProperties.Clone();
    public static string MeshAssetSuffix => AppCommonConfig.MeshAssetSuffix;
    public static string PortraitOrientationAssetSuffix => AppCommonConfig.PortraitOrientationAssetSuffix;
    public static string AppConfigContainer => AppCommonConfig.AppConfigContainer;
    public static string AppCommunicationContainer => AppCommonConfig.AppCommunicationContainer;
    public static string AppFilesContainer => AppCommonConfig.AppFilesContainer;
    public static string BuildModeContainer => AppCommonConfig.BuildModeContainer;
    public static string OVHStorageUrl => AppCommonConfig.OvhStorageUrl;
    public static string OVHContainer => AppCommonConfig.OvhContainer;
    public static string OvhStorageToken => AppCommonConfig.OvhStorageToken;
    public static float TimeWaitRunServices => AppCommonConfig.TimeWaitRunServices;
    public static float TimeWaitFinishing => AppCommonConfig.TimeWaitFinishing;
    public static string BundleVersionPattern => AppCommonConfig.BundleVersionPattern;
    public static string DefaultProductName => AppCommonConfig.DefaultProductName;
    public static string CustomUrlAppPrefix => AppCommonConfig.CustomUrlAppPrefix;
    public static string UtcDateTimeFormat => AppCommonConfig.UtcDateTimeFormat;
}

/// <summary>
/// In is 0 and so the value of an unset field, whereas a new FadingParams starts with OutContinued.
/// </summary>
public enum VorlinAppFadingMode
{
    In = 0,
    InContinued = 1,
    Out = 2,
    OutContinued = 3,
}

[Serializable]
public sealed class FadingParams
{
    public float duration = 0.5f;
    public VorlinAppFadingMode mode = VorlinAppFadingMode.OutContinued;
    public Color color = Color.White;
    public bool isAutoSetUIViewMode = true;

    /// <summary>Restores duration, mode and the flag; the colour stays.</summary>
    public void SetDefaultValues()
    {
        // These values repeat the field initialisers above; change both together, or a reset
        // object will differ from a new one.
        duration = 0.5f;
        mode = VorlinAppFadingMode.OutContinued;
        isAutoSetUIViewMode = true;
    }

    /// <summary>
    /// The copy has its own fields, so assigning to one of them leaves this object unchanged.
    /// </summary>
    public FadingParams ShallowCopy() => (FadingParams)MemberwiseClone();
}

[Serializable]
public sealed class BackScreenParams
{
    public static readonly Color DefaultColor = new(0f, 0f, 0f, 0.67f);

    public Color color = DefaultColor;

    /// <summary>
    /// Resets the colour, unlike the method of the same name in FadingParams, which leaves its
    /// colour alone.
    /// </summary>
    public void SetDefaultValues() => color = DefaultColor;

    public BackScreenParams ShallowCopy() => (BackScreenParams)MemberwiseClone();
}

/// <summary>Hands the brand configuration to AppConfig when injected and again when initialised
/// (order -10, before the services of the default order).</summary>
public sealed class OutdatedSystemInstaller : IInitializable
{
    /// <summary>
    /// Kept from Construct so that Initialize can hand over the same objects; null until injection
    /// has happened.
    /// </summary>
    private IAppBrandConfig? brandConfig;
    private IAppBrandConfigIos? brandConfigIos;

    [Inject]
    public void Construct(IAppBrandConfig brandConfig, IAppBrandConfigIos brandConfigIos)
    {
        this.brandConfig = brandConfig;
        this.brandConfigIos = brandConfigIos;
        // Done at injection already, so AppConfig can be read as soon as this object is built,
        // without waiting for the initialise phase.
        AppConfig.Init(brandConfig, brandConfigIos);
    }

    public void Initialize()
    {
        // Passes the same two objects again, which changes nothing normally but restores AppConfig
        // if a reset cleared it after injection. Without injection it does nothing, since Init
        // would throw on null.
        if (brandConfig is not null && brandConfigIos is not null) AppConfig.Init(brandConfig, brandConfigIos);
    }
}

public sealed class AppConfigInject
{
    /// <summary>
    /// Negative so that it sorts ahead of the default order; raising it to the default or above
    /// could let a service read AppConfig too early in its own Initialize.
    /// </summary>
    public const int InitializeOrder = -10;

    private readonly DiContainer container;

    public AppConfigInject(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>
    /// The container must be able to resolve IBrandHolder, because both factories take it in their
    /// injected constructors.
    /// </summary>
    public AppConfigInject BindAppConfig()
    {
        container.Bind<IAppBrandConfig>().FromFactory<AppBrandConfigFactory>().AsSingle();
        container.Bind<IAppBrandConfigIos>().FromFactory<AppBrandConfigIosFactory>().AsSingle();
        // Binding the interfaces is what exposes the installer as IInitializable, and the order on
        // the next line is attached to its concrete type, so the two lines belong together.
        container.BindInterfacesAndSelfTo<OutdatedSystemInstaller>().AsSingle();
        container.BindInitializeOrder<OutdatedSystemInstaller>(InitializeOrder);
        return this;
    }
}

public static class AppConfigInjectExtension
{
    /// <summary>
    /// Only wraps the container; nothing is bound until BindAppConfig is called, as in
    /// container.DiAppConfig().BindAppConfig(). A null container throws in the constructor.
    /// </summary>
    public static AppConfigInject DiAppConfig(this DiContainer container) => new(container);
}
