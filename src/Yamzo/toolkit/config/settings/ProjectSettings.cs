// Build-time choices kept as settings assets among the built-in resources: the project settings
// (brand, per-platform store and switches), the application settings of the running platform and
// store (languages, click sound, identity and versions) and the scene settings (build indices).
// A missing asset is replaced by one with the defaults. Content files cannot hold dictionaries,
// so the keyed tables come from entry lists that are folded into the dictionaries after loading.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Extensions.Code;
using Tiko.ToolKit.Serialization;

namespace Tiko.ToolKit.Configuration;

/// <summary>One row of a keyed table as content writes it.</summary>
[Serializable]
public sealed class SettingsEntry<TKey, TValue>
{
    public TKey key = default!;
    public TValue value = default!;
}

internal static class SettingsEntries
{
    /// <summary>
    /// Writes through the indexer, so when two rows have the same key the later one wins, and rows
    /// already in the target are kept unless a row replaces them. A null list, meaning content
    /// wrote no table, leaves the target as it was.
    /// </summary>
    public static void FoldInto<TKey, TValue>(List<SettingsEntry<TKey, TValue>>? entries, IDictionary<TKey, TValue> target)
    {
        if (entries is null) return;
        foreach (var entry in entries) target[entry.key] = entry.value;
    }
}

[Serializable] public sealed class PrjPlatformSettingsDictionary : SerializableDictionaryBase<VorlinAppPlatform, PrjPlatformSettings> { }
[Serializable] public sealed class VorlinAppUILangAndBoolDictionary : SerializableDictionaryBase<VorlinAppUILang, bool> { }
[Serializable] public sealed class VorlinAppTypesAndStringDictionary : SerializableDictionaryBase<VorlinAppType, string> { }
[Serializable] public sealed class VorlinAppTypeAndBoolDictionary : SerializableDictionaryBase<VorlinAppType, bool> { }

public enum VorlinAppType
{
    /// <summary>
    /// Being zero, this is what default(VorlinAppType) gives, while AppInformation starts from
    /// paid.
    /// </summary>
    freemium = 0,
    paid = 1,
    free = 2,
    paywall = 4,
}

[AttributeUsage(AttributeTargets.Field)]
public class DefineSettingsAttribute : Attribute
{
    /// <summary>
    /// Pairs a build symbol with the field value it belongs to; BoolSettingsAttribute fixes that
    /// value to true.
    /// </summary>
    public DefineSettingsAttribute(string define, object? value)
    {
        Define = define;
        Value = value;
    }

    public string Define { get; }
    public object? Value { get; }
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class BoolSettingsAttribute : DefineSettingsAttribute
{
    public BoolSettingsAttribute(string define) : base(define, true) { }
}

[Serializable]
public sealed class PrjPlatformSettings
{
    public VorlinAppStore AppStore = VorlinAppStore.std;
    [BoolSettings("USING_ADS")] public bool UsingAds;
    [BoolSettings("USING_STATE_MACHINES")] public bool UsingStateMachines;
    [BoolSettings("USING_BONE_ANIMATION")] public bool UsingBoneAnimation;
    [BoolSettings("USING_SPRITE_TOOLKIT")] public bool UsingSpriteToolkit;
    [BoolSettings("USING_GALLERY_SCREENSHOT")] public bool UsingGalleryScreenshot;
    [BoolSettings("USING_FBA")] public bool UsingFBA;
    [BoolSettings("USING_FBDL")] public bool UsingFBDL;
    [BoolSettings("VORLIN_DEBUG")] public bool VorlinDebug;
    [BoolSettings("FILE_STORAGE_DEBUG")] public bool FileStorageDebug;
    [BoolSettings("TV_DEBUG")] public bool TvDebug;
    [BoolSettings("PREFS_DEBUG")] public bool PrefsDebug;
    [BoolSettings("ANALYTICS_DEBUG")] public bool AnalyticsDebug;

    /// <summary>
    /// The fields are an enum and booleans, so a memberwise copy is fully independent. A field of a
    /// reference type would be shared between the copies.
    /// </summary>
    public PrjPlatformSettings ShallowCopy() => (PrjPlatformSettings)MemberwiseClone();
}

public sealed class PrjSettings : SettingsAsset
{
    public const string AssetName = "PrjSettings";
    public const string SubPath = "Settings/";

    private static PrjSettings? _instance;

    static PrjSettings()
    {
        // A static constructor runs once, before the first instance or static member is used, so
        // the reset action is registered a single time. The reset drops the installed asset, and
        // reading instance then throws until a new one is set.
        EngineLoop.AddResetAction(static () => _instance = null);
    }

    [SerializeField] private VorlinAppBrand _brand = VorlinAppBrand.TIKO;
    /// <summary>
    /// Working table, filled from the platforms list in OnAfterLoad. Changes made here are not
    /// written back to that list.
    /// </summary>
    [NonSerialized] private PrjPlatformSettingsDictionary platformSettings = new();
    [SerializeField] internal List<SettingsEntry<VorlinAppPlatform, PrjPlatformSettings>>? platforms;
    [SerializeField] private PrjPlatformSettings defaultSettings = new();

    public static PrjSettings instance
    {
        // Throws instead of creating a default, so the asset must be installed first; IsInstalled
        // tells without throwing.
        get => _instance ?? throw new NullReferenceException("PrjSettings not installed");
        set => _instance = value;
    }

    public static bool IsInstalled => _instance is not null;

    public static VorlinAppPlatform ActiveRuntimePlatform => EnumExtensions.Platform;

    public VorlinAppBrand Brand
    {
        get => _brand;
        set
        {
            _brand = value;
            // Only while editing; a running application keeps the configuration its installer handed over.
            if (!Application.IsPlaying) AppConfig.Init(value);
        }
    }

    public PrjPlatformSettingsDictionary PlatformSettings => platformSettings;

    public PrjPlatformSettings DefaultSettings => defaultSettings;

    /// <summary>
    /// Reading throws when the running platform has no row; there is no fallback to
    /// DefaultSettings. Asset names are built from this value, so AppSettings and SceneSettings
    /// depend on the row as well.
    /// </summary>
    public PrjPlatformSettings ActivePlatformSettings
    {
        get => platformSettings.TryGetValue(ActiveRuntimePlatform, out var settings)
            ? settings
            : throw new KeyNotFoundException($"PrjSettings has no platform settings for '{ActiveRuntimePlatform}'.");
        set => platformSettings[ActiveRuntimePlatform] = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>"name_platform_store", for example AppSettings_android_google.</summary>
    public static string GetAssetNameToActivePlatform(string assetName)
        => assetName + "_" + ActiveRuntimePlatform.ConvertToString() + "_" + instance.ActivePlatformSettings.AppStore.ConvertToString();

    /// <summary>Build symbols are the build tooling's; nothing changes while the application runs.</summary>
    public void UpdateDefines() { }

    protected override void OnAfterLoad() => SettingsEntries.FoldInto(platforms, platformSettings);
}

[Serializable]
public sealed class UISettings
{
    /// <summary>
    /// The exact size a table must have to be accepted by the supportedLang setter; the getter
    /// treats 18 or fewer as incomplete, so the two numbers must change together.
    /// </summary>
    public const int langCount = 19;
    public const string uriTexts = "UI/Texts/";
    public const string uriTextures = "UI/Textures/";
    public const string uriSounds = "UI/Sounds/";

    [SerializeField] private bool _isMultiLang = true;
    [SerializeField] private VorlinAppUILang _defaultLang = VorlinAppUILang.en;
    /// <summary>
    /// Text of _defaultLang, built on first read. Code that changes the language must clear it, or
    /// defaultLangStr keeps answering the old one.
    /// </summary>
    [NonSerialized] private string _defaultLangStr = "";
    [NonSerialized] private VorlinAppUILangAndBoolDictionary? _supportedLang;
    [SerializeField] internal List<SettingsEntry<VorlinAppUILang, bool>>? supportedLangEntries;
    [SerializeField] private string _clickName = "SingleClick";
    public int sleepTimeout = -2;

    public string UriTexts => uriTexts;
    public string UriTextures => uriTextures;
    public string UriSounds => uriSounds;

    public bool isMultiLang
    {
        get => _isMultiLang;
        // Switching to several languages also resets the default to en, which the supportedLang
        // getter marks as supported when it completes a table. Switching it off leaves the default
        // language as it is.
        set
        {
            _isMultiLang = value;
            if (value)
            {
                _defaultLang = VorlinAppUILang.en;
                _defaultLangStr = "";
            }
        }
    }

    public VorlinAppUILang defaultLang
    {
        get => _defaultLang;
        // With several languages, none or a language not marked true is logged and refused. With a
        // single language only none is refused, without a log, and the supported table is not
        // consulted.
        set
        {
            // Clearing before the checks does no harm when the value is refused: the text is
            // rebuilt from the unchanged language.
            _defaultLangStr = "";
            if (_isMultiLang)
            {
                if (value == VorlinAppUILang.none || !supportedLang.TryGetValue(value, out bool supported) || !supported)
                {
                    EngineLog.Error(("AppSettings:DefaultLang: '" + value.ConvertToString() + "' is not suppoerted lang!").WithTime());
                    return;
                }
            }
            else if (value == VorlinAppUILang.none)
            {
                return;
            }
            _defaultLang = value;
        }
    }

    public string defaultLangStr
    {
        get
        {
            if (_defaultLangStr.Length == 0) _defaultLangStr = _defaultLang.ConvertToString() ?? "";
            return _defaultLangStr;
        }
    }

    /// <summary>A table of 18 entries or fewer is completed with every language (false) and en true.</summary>
    public VorlinAppUILangAndBoolDictionary supportedLang
    {
        get
        {
            _supportedLang ??= new VorlinAppUILangAndBoolDictionary();
            if (_supportedLang.Count > 18) return _supportedLang;
            // TryAdd keeps the values already present. A table of three rows, say, keeps those
            // rows, gains the missing languages as false, and then has en forced to true even if
            // its row said false.
            foreach (var lang in Enum.GetValues<VorlinAppUILang>()) _supportedLang.TryAdd(lang, false);
            _supportedLang[VorlinAppUILang.en] = true;
            return _supportedLang;
        }
        set
        {
            // A null table or one of another size is ignored without a log, and the old table
            // stays. An accepted table is stored by reference, so the caller's later changes show
            // here.
            if (value is not null && value.Count == langCount) _supportedLang = value;
        }
    }

    public string clickName
    {
        get => _clickName;
        // A null or empty name falls back to the default click, so uriClick does not end at the
        // bare folder. With the default name it gives UI/Sounds/SingleClick.
        set => _clickName = string.IsNullOrEmpty(value) ? "SingleClick" : value;
    }

    public string uriClick => uriSounds + clickName;

    internal void FoldEntries()
    {
        if (supportedLangEntries is null) return;
        // Starts from a new table, so the rows from content replace any earlier ones instead of
        // mixing with them. A short list is completed later, when supportedLang is read.
        var table = new VorlinAppUILangAndBoolDictionary();
        SettingsEntries.FoldInto(supportedLangEntries, table);
        _supportedLang = table;
    }
}

[Serializable]
public sealed class AppInformation
{
    public const string appConfigFolderPath = "Assets/AppConfig/";

    private static readonly Regex VersionPattern = new(AppCommonConfig.BundleVersionPattern, RegexOptions.CultureInvariant);
    /// <summary>
    /// Returned for text that is null, does not match the pattern or does not parse.
    /// </summary>
    private static readonly Version FallbackVersion = new(1, 0, 0, 1);

    /// <summary>
    /// Raised by NotifyVorlinAppType. Assigning activeAppType does not raise it, so code that
    /// switches the type must notify separately.
    /// </summary>
    [NonSerialized] public Action<VorlinAppType>? vorlinAppTypeEvent;
    /// <summary>
    /// This and the tables below hold one row per app type. Properties such as productName and
    /// bundleVersion use the row of _activeAppType, so switching the type changes what they return
    /// and which row they write.
    /// </summary>
    [NonSerialized] private VorlinAppTypesAndStringDictionary _productNames = new();
    [SerializeField] private VorlinAppType _activeAppType = VorlinAppType.paid;
    [NonSerialized] private VorlinAppTypesAndStringDictionary _bundleVersions = new();
    [SerializeField] private bool _prerenderedIcon = true;
    [NonSerialized] private VorlinAppTypesAndStringDictionary _shortBundleIds = new();
    [NonSerialized] private VorlinAppTypesAndStringDictionary _prefixBundleId = new();
    [SerializeField] private string _appTag = "";
    [NonSerialized] private VorlinAppTypesAndStringDictionary _appIds = new();
    [NonSerialized] private string _activeAppTypeStr = "";
    [NonSerialized] private VorlinAppTypesAndStringDictionary _googleProjectNumber = new();
    [NonSerialized] private VorlinAppTypeAndBoolDictionary _splitBinary = new();

    [SerializeField] internal List<SettingsEntry<VorlinAppType, string>>? productNames;
    [SerializeField] internal List<SettingsEntry<VorlinAppType, string>>? bundleVersions;
    [SerializeField] internal List<SettingsEntry<VorlinAppType, string>>? shortBundleIds;
    [SerializeField] internal List<SettingsEntry<VorlinAppType, string>>? prefixBundleIds;
    [SerializeField] internal List<SettingsEntry<VorlinAppType, string>>? appIds;
    [SerializeField] internal List<SettingsEntry<VorlinAppType, string>>? googleProjectNumbers;
    [SerializeField] internal List<SettingsEntry<VorlinAppType, bool>>? splitBinaries;

    public string companyName => AppConfig.GetCompanyName();

    public VorlinAppType activeAppType
    {
        get => _activeAppType;
        set
        {
            _activeAppType = value;
            // Drops the cached text so that activeAppTypeStr is rebuilt for the new type.
            _activeAppTypeStr = "";
        }
    }

    public string activeAppTypeStr
    {
        get
        {
            if (_activeAppTypeStr.Length == 0) _activeAppTypeStr = _activeAppType.ConvertToString() ?? "";
            return _activeAppTypeStr;
        }
    }

    public void NotifyVorlinAppType(VorlinAppType type) => vorlinAppTypeEvent?.Invoke(type);

    public string productName
    {
        get
        {
            // Reading can change the table: a type without a name gets the default one stored as
            // its row.
            _productNames.TryAdd(_activeAppType, AppCommonConfig.DefaultProductName);
            return _productNames[_activeAppType];
        }
        set => _productNames[_activeAppType] = value;
    }

    public string bundleVersion
    {
        get
        {
            // The default is stored as written, without the normalising that the setter does.
            _bundleVersions.TryAdd(_activeAppType, "1.0.0.0");
            return _bundleVersions[_activeAppType];
        }
        set => _bundleVersions[_activeAppType] = GetAppVersion(value).ToString(4);
    }

    public void UpdateBuildVersion(string newVersion, bool updatePlayerSettings) => bundleVersion = newVersion;

    public int assetBundleCode => GetAssetBundleCode(GetAppVersion(bundleVersion));

    public Version GetVersion(string text) => GetAppVersion(text);

    public int GetBundleCode(Version version) => GetAppBundleCode(version);

    public bool prerenderedIcon { get => _prerenderedIcon; set => _prerenderedIcon = value; }

    public string shortBundleId
    {
        get => _shortBundleIds.TryGetValue(_activeAppType, out var id) ? id : "";
        set => _shortBundleIds[_activeAppType] = value;
    }

    public string prefixBundleId
    {
        get => GetPrefixBundleId(_activeAppType);
        set => _prefixBundleId[_activeAppType] = value;
    }

    public string GetPrefixBundleId(VorlinAppType type) => _prefixBundleId.TryGetValue(type, out var prefix) ? prefix : "";

    public string GetLowerInvariantPrefixBundleId() => prefixBundleId.ToLowerInvariant();

    public string bundleIdentifier => Identifier(prefixBundleId, shortBundleId);

    public string appId
    {
        get => bundleIdentifier;
        set { }
    }

    public string appUrlScheme => bundleIdentifier;

    /// <summary>
    /// With no short ids at all it answers the prefix followed by ".*" and leaves the table empty,
    /// so that the dummy ids can still be filled in later. Otherwise a type without a row gets one
    /// here, so the call can change the table.
    /// </summary>
    public string GetBundleIdentifier(VorlinAppType type)
    {
        if (_shortBundleIds.Count == 0) return GetPrefixBundleId(type) + ".*";
        _shortBundleIds.TryAdd(type, "");
        return Identifier(GetPrefixBundleId(type), _shortBundleIds[type]);
    }

    public string GetShortBundleId(VorlinAppType type)
    {
        // An empty table is filled with dummy ids on the first question. They go into the shared
        // table, so bundleIdentifier uses them from then on.
        if (_shortBundleIds.Count == 0) __InitShortBundlesId();
        return _shortBundleIds.TryGetValue(type, out var id) ? id : "";
    }

    public void __InitShortBundlesId()
    {
        _shortBundleIds.Clear();
        // The type paywall gets no dummy id, so a lookup for it still finds no row.
        foreach (var type in new[] { VorlinAppType.freemium, VorlinAppType.paid, VorlinAppType.free })
            _shortBundleIds[type] = "dummy" + type.ConvertToString();
    }

    /// <summary>
    /// True when the id equals, by exact and case-sensitive comparison, the one stored for free,
    /// freemium or paid, whichever type is active. An id stored for paywall is not compared.
    /// </summary>
    public bool IsCurrentAppProduct(string shortBundleId)
    {
        if (_shortBundleIds.Count == 0) __InitShortBundlesId();
        foreach (var type in new[] { VorlinAppType.free, VorlinAppType.freemium, VorlinAppType.paid })
            if (_shortBundleIds.TryGetValue(type, out var id) && id == shortBundleId) return true;
        return false;
    }

    public string appTag { get => _appTag; set => _appTag = value; }

    public void UpdateAppTag(string tag)
    {
        // The first tag stays: a new one is taken only while none is set, and an empty one is
        // ignored. Assign appTag directly to replace it.
        if (!string.IsNullOrEmpty(tag) && string.IsNullOrEmpty(_appTag)) _appTag = tag;
    }

    public bool isAndroid => true;

    public string googleProjectNumber
    {
        get => _googleProjectNumber.TryGetValue(_activeAppType, out var number) ? number : "";
        set => _googleProjectNumber[_activeAppType] = value;
    }

    public bool splitBinary
    {
        get
        {
            // An empty table gets a false row for each type. The TryAdd that follows covers a
            // table that content filled only in part.
            if (_splitBinary.Count == 0) SetValueForEnumKeys<VorlinAppType, bool>(_splitBinary, false, false);
            _splitBinary.TryAdd(_activeAppType, false);
            return _splitBinary[_activeAppType];
        }
        set => _splitBinary[_activeAppType] = value;
    }

    /// <summary>
    /// Overwrites the rows that exist, unlike a TryAdd. With createInstance each key gets its own
    /// object from the parameterless constructor and value is ignored; without it the keys share
    /// the one value, which matters for reference types. A key type that is not an enum is logged
    /// and the dictionary comes back unchanged.
    /// </summary>
    public static IDictionary<TKey, TValue> SetValueForEnumKeys<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TValue value, bool createInstance)
        where TKey : notnull
    {
        if (!typeof(TKey).IsEnum)
        {
            EngineLog.Error("Bad EnumKey: " + typeof(TKey).Name);
            return dictionary;
        }
        foreach (TKey key in Enum.GetValues(typeof(TKey)))
            dictionary[key] = createInstance ? Activator.CreateInstance<TValue>() : value;
        return dictionary;
    }

    /// <summary>Digits and dots, two to four parts, normalised; 1.0.0.1 for anything else.</summary>
    public static Version GetAppVersion(string? text)
    {
        if (text is null || !VersionPattern.IsMatch(text)) return FallbackVersion;
        // Text can match the pattern and still fail here, for example when a part is too large for
        // an int.
        if (!Version.TryParse(text, out var parsed))
        {
            EngineLog.Error("VrlCommonUtils: GetAppVersion: version parsing error!");
            return FallbackVersion;
        }
        int major = parsed.Major, minor = parsed.Minor;
        // Version reports a missing part as -1: build then becomes 0 and revision becomes 1, so
        // "2.3.4" gives 2.3.4.1.
        int build = parsed.Build < 0 ? 0 : parsed.Build;
        int revision = parsed.Revision;
        if (revision < 1) revision = 1;
        // The carries run from the smallest part up, so one can set off the next: "1.9.99.1000"
        // becomes build 100, then minor 10, then 2.0.0.0. A carry adds one and drops the rest, so
        // build 250 also raises minor by just one. A revision of 0 arises only through this carry.
        if (revision >= 1000) { revision = 0; build += 1; }
        if (build >= 100) { build = 0; minor += 1; }
        if (major < 2) major = 1;
        if (minor >= 10) { minor = 0; major += 1; }
        return new Version(major, minor, build, revision);
    }

    public static int GetAppBundleCode(Version version)
        => version.Major * 1_000_000 + version.Minor * 100_000 + Math.Max(version.Build, 0) * 1_000 + Math.Max(version.Revision, 0);

    public static int GetAppBundleCode(string text) => GetAppBundleCode(GetAppVersion(text));

    public static int GetAssetBundleCode(Version version) => version.Major * 1_000 + version.Minor * 100 + Math.Max(version.Build, 0);

    /// <summary>
    /// Works on the raw text without GetAppVersion, so major is not raised to 1: "0.5.7" gives 507.
    /// Text with other than three or four parts, or with a non-number among the first three, gives
    /// 1000. A fourth part is accepted but not read.
    /// </summary>
    public static int GetAssetBundleCode(string text)
    {
        var parts = (text ?? "").Split('.');
        if (parts.Length is not (3 or 4)) return 1_000;
        var numbers = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return 1_000;
            numbers[i] = Math.Abs(n);
        }
        int major = numbers[0], minor = numbers[1], build = numbers[2];
        if (build > 99) minor += 1;
        // Applies the carries inside the sum: for "1.9.120" the build has already raised minor to
        // 10, so major counts as 2, minor and build count as 0, and the result is 2000.
        return (minor > 9 ? major + 1 : major) * 1_000 + (minor < 10 ? minor * 100 : 0) + (build < 100 ? build : 0);
    }

    /// <summary>
    /// Folds into the existing tables, so rows that the lists do not mention survive, unlike
    /// UISettings.FoldEntries, which builds a new table.
    /// </summary>
    internal void FoldEntries()
    {
        SettingsEntries.FoldInto(productNames, _productNames);
        SettingsEntries.FoldInto(bundleVersions, _bundleVersions);
        SettingsEntries.FoldInto(shortBundleIds, _shortBundleIds);
        SettingsEntries.FoldInto(prefixBundleIds, _prefixBundleId);
        SettingsEntries.FoldInto(appIds, _appIds);
        SettingsEntries.FoldInto(googleProjectNumbers, _googleProjectNumber);
        SettingsEntries.FoldInto(splitBinaries, _splitBinary);
    }

    /// <summary>
    /// Joins prefix and short id with a dot, "a.b" and "c" to "a.b.c". Without a short id the
    /// result ends in ".*", a wildcard form.
    /// </summary>
    private static string Identifier(string prefix, string shortId) => shortId.Length == 0 ? prefix + ".*" : prefix + "." + shortId;
}

public sealed class AppSettings : SettingsAsset
{
    public const string assetName = "AppSettings";
    public const string subPath = "Settings/";
    public const string bundleVersionPattern = AppCommonConfig.BundleVersionPattern;

    private static AppSettings? _instance;

    static AppSettings()
    {
        EngineLoop.AddResetAction(static () => _instance = null);
    }

    /// <summary>
    /// Taken from PrjSettings on first use and then kept by this asset. Assigning another object to
    /// PrjSettings.ActivePlatformSettings afterwards does not change it, though edits to the same
    /// object are seen.
    /// </summary>
    [NonSerialized] private PrjPlatformSettings? _prjActivePlatformSettings;
    public UISettings ui = new();
    public AppInformation appInfo = new();

    public static AppSettings instance
    {
        get => _instance ?? throw new NullReferenceException("AppSettings not installed");
        set => _instance = value;
    }

    public static bool IsInstalled => _instance is not null;

    /// <summary>
    /// Needs PrjSettings to be installed and to have a row for the running platform; otherwise
    /// reading it throws.
    /// </summary>
    public static string assetFullName => PrjSettings.GetAssetNameToActivePlatform(assetName);

    public PrjPlatformSettings activePlatform => _prjActivePlatformSettings ??= PrjSettings.instance.ActivePlatformSettings;

    public UISettings UI => ui;

    public bool IsSupportLocalization(VorlinAppUILang lang) => ui.supportedLang.TryGetValue(lang, out bool supported) && supported;

    protected override void OnAfterLoad()
    {
        // Content may leave either part null, and the folding below would then fail, so the
        // replacements come first.
        ui ??= new UISettings();
        appInfo ??= new AppInformation();
        ui.FoldEntries();
        appInfo.FoldEntries();
    }
}

public sealed class SceneSettings : SettingsAsset
{
    public const string assetName = "SceneSettings";
    public const string subPath = "Settings/";

    [SerializeField] private int _mainIndex = 1;
    [SerializeField] private int _bannerIndex = -1;

    public static string assetFullName => PrjSettings.GetAssetNameToActivePlatform(assetName);

    /// <summary>The asset of the running platform and store, or one with the defaults.</summary>
    public static SceneSettings GetSceneSettings()
    {
        // The try also covers building the asset name, so an uninstalled PrjSettings or a platform
        // without a row ends in the defaults with a warning, not in an exception.
        try
        {
            return Resources.Load<SceneSettings>(subPath + assetFullName) ?? CreateInstance<SceneSettings>();
        }
        catch (Exception e)
        {
            EngineLog.Warning("SceneSettings: using the defaults (" + e.Message + ")");
            return CreateInstance<SceneSettings>();
        }
    }

    public int logoIndex => 0;

    public int mainIndex { get => _mainIndex; set => _mainIndex = value; }

    public int bannerIndex
    {
        get => _bannerIndex;
        set { }
    }
}

public sealed class AppSceneManager
{
    public bool forceLoadBanner;
    public int loadingSceneIndex;
    private SceneSettings? sceneSettings;

    [Inject]
    public void Init(SceneSettings settings) => sceneSettings = settings;

    /// <summary>
    /// Turns a missing injection into a clear error at first use. LoadScene(int) does not come
    /// through here and works without Init.
    /// </summary>
    private SceneSettings Settings => sceneSettings ?? throw new InvalidOperationException("AppSceneManager has no scene settings (Init was not called).");

    public void ResetLoadSceneIndex() => loadingSceneIndex = Settings.mainIndex;

    public void LoadScene() => LoadScene(Settings.mainIndex);

    public void LoadScene(int sceneIndex)
    {
        if (sceneIndex < 0) sceneIndex = 1;
        // Recorded before the load starts; LoadMainSceneStartedBy reads it afterwards to know
        // which scene to wait for.
        loadingSceneIndex = sceneIndex;
        SceneManager.LoadScene(sceneIndex);
    }

    /// <summary>
    /// A negative banner index, such as the default -1, is turned into scene 1 by the int overload,
    /// whatever mainIndex holds.
    /// </summary>
    public void LoadScene(bool loadBanner) => LoadScene(loadBanner ? Settings.bannerIndex : Settings.mainIndex);

    /// <summary>Loads the main scene, where a <typeparamref name="TStarter"/> starts the shell. One that does not load,
    /// or has no starter (its file cut short), would leave the logo up for ever: the program ends with the reason instead.</summary>
    public void LoadMainSceneStartedBy<TStarter>() where TStarter : Component
    {
        // Only a ContentException ends the program here; other exceptions go on to the caller. The
        // return keeps the check from being subscribed for a scene that will not come.
        try { LoadScene(); }
        catch (ContentException e)
        {
            EngineLog.Error($"The main scene does not load; the program ends: {e.Message}");
            Application.Quit(1);
            return;
        }
        // The logo goes with its scene as the main one comes, so the check waits on the scene manager.
        int index = loadingSceneIndex;
        // Copied to a local above because loadingSceneIndex moves on with the next load. Other
        // scenes are passed over and the handler stays subscribed until the expected one arrives.
        void Check(Scene scene, LoadSceneMode mode)
        {
            if (scene.BuildIndex != index) return;
            // Unsubscribes before looking for the starter, so the check runs once and a later
            // reload of the same scene is not judged again.
            SceneManager.SceneLoaded -= Check;
            // An inactive starter counts as present, so a scene that switches it on later is not
            // taken for a broken one.
            if (EngineObject.FindObjectOfType<TStarter>(includeInactive: true) is not null) return;
            EngineLog.Error($"{scene.Path} has nothing that starts the shell (no {typeof(TStarter).Name}); the program ends.");
            Application.Quit(1);
        }
        SceneManager.SceneLoaded += Check;
    }
}

public static class ConfigSettingsAssetCreator
{
    public const string RootConfigDirectory = "AppConfig/Resources";

    /// <summary>The resource, or a new asset with the defaults when it is missing or of another type.</summary>
    public static T CreateFromResources<T>(string relativePath, string assetName, string assetExtension = "") where T : SettingsAsset
    {
        var path = relativePath + assetName;
        EngineObject? loaded = null;
        try
        {
            // Asks for the base type so that an asset of another type can be told apart by the
            // test below and replaced by defaults. After a ContentException loaded stays null, so
            // the error is followed by the warning as well.
            loaded = Resources.Load(path, typeof(EngineObject));
        }
        catch (ContentException e)
        {
            EngineLog.Error("Settings: cannot read '" + path + "', using the defaults: " + e.Message);
        }
        if (loaded is T asset) return asset;
        EngineLog.Warning("Settings: no " + typeof(T).Name + " at '" + path + "', using the defaults.");
        return SettingsAsset.CreateInstance<T>();
    }
}

public sealed class BrandHolder : IBrandHolder
{
    private readonly PrjSettings settings;

    public BrandHolder(PrjSettings settings) => this.settings = settings;

    /// <summary>
    /// Reads through to the settings each time, so a brand changed later is seen.
    /// </summary>
    public VorlinAppBrand Brand => settings.Brand;
}

public sealed class AppSettingsFactory : IFactory<AppSettings>
{
    private readonly PrjSettings prjSettings;

    public AppSettingsFactory(PrjSettings prjSettings) => this.prjSettings = prjSettings;

    public AppSettings Create()
    {
        // Must come before the next line: AppSettings.assetFullName reads the platform and store
        // through PrjSettings.instance. The same object is set again if the binding has already
        // installed it.
        PrjSettings.instance = prjSettings;
        var settings = ConfigSettingsAssetCreator.CreateFromResources<AppSettings>(AppSettings.subPath, AppSettings.assetFullName);
        AppSettings.instance = settings;
        return settings;
    }
}

/// <summary>
/// Groups the settings bindings as calls that return this object, so they can be chained.
/// BindAppSettings needs BindPrjSettings on the same container, because its factory takes a
/// PrjSettings.
/// </summary>
public sealed class AppSettingsInject
{
    private readonly DiContainer container;

    public AppSettingsInject(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    public AppSettingsInject BindPrjSettings()
    {
        container.Bind<PrjSettings>().FromMethod(static () =>
        {
            var settings = ConfigSettingsAssetCreator.CreateFromResources<PrjSettings>(PrjSettings.SubPath, PrjSettings.AssetName);
            // Installs the static instance as part of creation, so code that uses
            // PrjSettings.instance and code that has it injected work on one object.
            PrjSettings.instance = settings;
            return settings;
        }).AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<BrandHolder>().AsSingle();
        return this;
    }

    public AppSettingsInject BindAppSettings()
    {
        container.Bind<AppSettings>().FromFactory<AppSettingsFactory>().AsSingle().NonLazy();
        return this;
    }

    public AppSettingsInject BindAppScene()
    {
        // Each resolution loads the asset or makes defaults anew, while the single AppSceneManager
        // keeps the settings it was given in Init.
        container.Bind<SceneSettings>().FromMethod(SceneSettings.GetSceneSettings).AsTransient();
        container.Bind<AppSceneManager>().AsSingle();
        return this;
    }
}

public static class AppSettingsInjectExtension
{
    public static AppSettingsInject DiAppSettings(this DiContainer container) => new(container);
}

public static class AppVersionPlugin
{
    public static string GetAppVersion() => Application.Version;
}
