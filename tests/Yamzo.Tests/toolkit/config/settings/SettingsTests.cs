/*
 * Checks how the toolkit's settings are parsed, defaulted and looked up, in three test classes
 * that each run against an EngineTestHost made for the single test and disposed after it. The
 * first class covers version codes, the defaults that stand in for missing assets, language and
 * brand selection, and the names of saved settings. The second feeds Options from a dictionary
 * behind a RemoteSettingsProvider, so a test changes the remote document by assigning a key. The
 * third loads the project settings from the repository's content folder and installs them before
 * it asks for the name of the application settings asset.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.SettingsEditor;
using Xunit;

namespace Tiko.ToolKit.Configuration.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("1.2.3", "1.2.3.1", false)]
    [InlineData("1.9.99.1000", "2.0.0.0", false)]
    [InlineData("0.5", "1.5.0.1", false)]
    [InlineData("1.2.3-beta", "1.0.0.1", false)]
    [InlineData("1..2", "1.0.0.1", true)]
    [InlineData("7", "1.0.0.1", true)]
    [InlineData("3.4.5.6", "3.4.5.6", false)]
    public void VersionNormalisation(string text, string expected, bool logged)
    {
        // Emptied first so that the last assertion sees only what this one parse logs.
        EngineLog.Errors.Clear();
        Assert.Equal(expected, AppInformation.GetAppVersion(text).ToString());
        Assert.Equal(logged, EngineLog.Errors.Exists(e => e.Contains("GetAppVersion: version parsing error!", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The code is major * 1000 + minor * 100 + build, so "1.2.3" gives 1203. On overflow the
    /// remainder is dropped: build 150 carries into minor 9, which carries into major 2, giving
    /// 3000 and not 3050. Fewer than three parts or a part that is no number gives 1000, and a
    /// leading minus and a fourth part have no effect.
    /// </summary>
    [Theory]
    [InlineData("2.9.150", 3000)]
    [InlineData("1.2.3", 1203)]
    [InlineData("1.2", 1000)]
    [InlineData("1.x.3", 1000)]
    [InlineData("-1.2.3.4", 1203)]
    public void AssetBundleCodes(string text, int code) => Assert.Equal(code, AppInformation.GetAssetBundleCode(text));

    /// <summary>
    /// The expected number is the asset bundle code 1203 times 1000, plus the revision 1 that a
    /// three-part version receives.
    /// </summary>
    [Fact]
    public void BundleCodeOfText() => Assert.Equal(1_203_001, AppInformation.GetAppBundleCode("1.2.3"));

    [Fact]
    public void MissingSettingsAssetsAreReplacedByDefaultsAndReported()
    {
        var warnings = new List<string>();
        Action<LogType, string, string> keep = (type, text, _) => { if (type == LogType.Warning) warnings.Add(text); };
        EngineLog.MessageLogged += keep;
        PrjSettings prj;
        // The event is static, so the handler is removed in a finally block; otherwise it would go
        // on collecting warnings for later tests if the load threw.
        try { prj = ConfigSettingsAssetCreator.CreateFromResources<PrjSettings>("Settings/", "NoSuchAsset"); }
        finally { EngineLog.MessageLogged -= keep; }
        Assert.Equal(VorlinAppBrand.TIKO, prj.Brand);
        Assert.Contains(warnings, w => w.Contains("Settings/NoSuchAsset", StringComparison.Ordinal));
        var app = ConfigSettingsAssetCreator.CreateFromResources<AppSettings>("Settings/", "AlsoMissing");
        Assert.Equal("SingleClick", app.UI.clickName);
        Assert.Equal(-2, app.UI.sleepTimeout);
        Assert.True(app.IsSupportLocalization(VorlinAppUILang.en));
        Assert.False(app.IsSupportLocalization(VorlinAppUILang.de));
        Assert.Equal("dummy", app.appInfo.productName);
        Assert.Equal("1.0.0.0", app.appInfo.bundleVersion);
        // Without an installed project asset the scene settings still come back with defaults.
        var scenes = SceneSettings.GetSceneSettings();
        Assert.Equal((1, -1), (scenes.mainIndex, scenes.bannerIndex));
    }

    /// <summary>
    /// Both instances are static and ShippedSettingsTests assigns one of them, so this test depends
    /// on nothing being installed when it starts.
    /// </summary>
    [Fact]
    public void InstanceBeforeInstallFailsWithItsMessage()
    {
        Assert.Equal("PrjSettings not installed", Assert.Throws<NullReferenceException>(() => PrjSettings.instance).Message);
        Assert.Equal("AppSettings not installed", Assert.Throws<NullReferenceException>(() => AppSettings.instance).Message);
    }

    /// <summary>
    /// Assigning an unsupported language doesn't throw: the setter logs an error and the value
    /// stays en. The same assignment succeeds once the flag for de is set, so the flag has to come
    /// first.
    /// </summary>
    [Fact]
    public void DefaultLanguageNeedsASupportedFlag()
    {
        var ui = new UISettings();
        ui.defaultLang = VorlinAppUILang.de;
        Assert.Equal(VorlinAppUILang.en, ui.defaultLang);
        Assert.Contains(EngineLog.Errors, e => e.Contains("AppSettings:DefaultLang: 'de' is not suppoerted lang!", StringComparison.Ordinal));
        ui.supportedLang[VorlinAppUILang.de] = true;
        ui.defaultLang = VorlinAppUILang.de;
        Assert.Equal("de", ui.defaultLangStr);
    }

    [Fact]
    public void IdentifiersOfTheActiveVariant()
    {
        var info = new AppInformation { prefixBundleId = "a.b" };
        // Without a short id the identifier ends in a wildcard.
        Assert.Equal("a.b.*", info.bundleIdentifier);
        info.shortBundleId = "foods";
        Assert.Equal("a.b.foods", info.appId);
        Assert.True(new AppInformation().IsCurrentAppProduct("dummypaid"));
    }

    [Theory]
    [InlineData(VorlinAppBrand.TIKOVESK, typeof(ConfigTikoVesk))]
    [InlineData(VorlinAppBrand.ZUVLERNOVA, typeof(ConfigZuvLernova))]
    public void BrandFactory(VorlinAppBrand brand, Type expected) => Assert.IsType(expected, new AppBrandConfigFactory(brand).Create());

    [Fact]
    public void UnknownBrandFails() => Assert.Equal("! brand", Assert.Throws<ArgumentException>(() => new AppBrandConfigFactory((VorlinAppBrand)30).Create()).Message);

    /// <summary>
    /// The file name is the type name, an underscore, the enum member and ".json". The resource
    /// path in the logged error has no extension, and a missing resource gives null instead of an
    /// exception.
    /// </summary>
    [Fact]
    public void SaveableSettingsNamesAndMissingResource()
    {
        Assert.Equal("Sample_global.json", SaveableSettings<GlobalSettingsEnum>.GetFullFileName(typeof(Sample), GlobalSettingsEnum.global).ToString());
        Assert.Equal(Application.DataPath + "/AppConfig/Resources/Settings/Sample_global.json", SaveableSettings<GlobalSettingsEnum>.GetFullFilePath(typeof(Sample), GlobalSettingsEnum.global).ToString());
        Assert.Null(GlobalSaveableSettings.Load<Sample>());
        Assert.Contains(EngineLog.Errors, e => e.Contains("SaveableSettings: Can not load settings at path: Settings/Sample_global", StringComparison.Ordinal));
    }

    private sealed class Sample : GlobalSaveableSettings
    {
        public int value = 1;
    }
}

public sealed class OptionsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Dictionary<string, string> remote = new();

    public void Dispose() => host.Dispose();

    [Serializable]
    public sealed class AdsRecord
    {
        public int interval = 30;
        public string placement = "main";
    }

    /// <summary>
    /// The lookup drops the store part of the key, so the dictionary is filled under names such as
    /// vtk_ad_none even when the key itself prints as vtk_goo_ad_none.
    /// </summary>
    private ConfigurationSource Source() => new(new[] { new RemoteSettingsProvider(k => remote.TryGetValue(k.ToStringWithoutStore(), out var v) ? v : "") });

    [Fact]
    public void DefaultUntilTheDocumentArrivesThenKept()
    {
        var key = new VtkAnalyticsKey("ad", "settings");
        var fallback = new AdsRecord { interval = 5 };
        var option = new Options<AdsRecord>(Source(), key, fallback);
        Assert.Same(fallback, option.Value);
        Assert.True(option.IsDefaultValue);

        remote["vtk_ad_settings"] = "{\"interval\": 90, \"unknown\": true}";
        Assert.Equal(90, option.Value!.interval);
        // The document doesn't mention placement, so the value comes from the field initialiser of
        // AdsRecord; the unknown field is ignored.
        Assert.Equal("main", option.Value.placement);
        Assert.False(option.IsDefaultValue);

        // The first document that parses is kept, so this later one must not change the interval
        // from 90 to 1.
        remote["vtk_ad_settings"] = "{\"interval\": 1}";
        Assert.Equal(90, option.Value.interval);
    }

    [Fact]
    public void DocumentThatDoesNotParseIsLoggedAndRetried()
    {
        var key = new VtkAnalyticsKey("ad", "broken");
        remote["vtk_ad_broken"] = "{ not json";
        var option = new Options<AdsRecord>(Source(), key);
        Assert.Null(option.Value);
        Assert.True(option.IsDefaultValue);
        Assert.Contains(EngineLog.Errors, e => e.Contains("key: vtk_ad_broken", StringComparison.Ordinal));
        // A failed parse is not remembered as the result: the next read of Value tries the
        // document again and gets 2.
        remote["vtk_ad_broken"] = "{\"interval\": 2}";
        Assert.Equal(2, option.Value!.interval);
    }

    [Fact]
    public void SourceWithoutTheKeyFailsByName()
    {
        var key = new VtkAnalyticsKey("ad", "none", setStore: true);
        remote["vtk_ad_none"] = "";
        Assert.False(Source().HasValue(key));
        var e = Assert.Throws<KeyNotFoundException>(() => Source().GetValue<AdsRecord>(key));
        Assert.Equal("Configuration key: vtk_goo_ad_none not found from config providers", e.Message);
    }
}

public sealed class ShippedSettingsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ProjectSettingsNameTheDesktopStoresAssets()
    {
        // Five steps up lead from a build output folder such as bin/Debug/framework through the
        // project and tests folders to the repository root, where content lies. A different output
        // depth would break this path.
        Resources.SetContentRoot(System.IO.Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        var prj = ConfigSettingsAssetCreator.CreateFromResources<PrjSettings>(PrjSettings.SubPath, PrjSettings.AssetName);
        Assert.Equal(VorlinAppBrand.TIKOVESK, prj.Brand);
        Assert.Equal(VorlinAppStore.google, prj.PlatformSettings[VorlinAppPlatform.android].AppStore);
        // Installed before assetFullName is read, because PrjSettings.instance throws as long as
        // nothing is assigned.
        PrjSettings.instance = prj;
        Assert.Equal("AppSettings_editor_std", AppSettings.assetFullName);
    }
}
