// The three versioned promotion documents: the state (which applications to promote, per
// language, in which order and with which weights), the bundles (each application's icon and
// banner bundle codes by version of this application, with the content hash of every bundle
// file) and the apps-countries document (where each application may be promoted). Each has a
// cache file on the device and a built-in copy; remote configuration announces new versions.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Remote;

namespace Tiko.CrossPromotion
{
    /// <summary>
    /// Gives typed access to the promotion's downloaded settings and answers the lookups made on
    /// them. Each document class builds its cache, built-in and remote paths from one AssetName,
    /// which has the class's Revision in it; CreateInstanceFromSavedData loads through the
    /// RemoteJsonConfig base, and SaveToFile writes to the same cache path that loading reads. The
    /// lookups written here skip null lists and null entries and fall back to null, an empty string
    /// or a default value. Country rules and the tag index are derived on first use and then kept,
    /// so the raw lists must be complete before the first query.
    /// </summary>
    [Serializable]
    public sealed class TagInfo
    {
        public const string WeightRangeMessage = "Weight must be in scope [0; 100]. Please, set a correct value.";

        public string tag = "";
        public double weight;

        public TagInfo() { }

        public TagInfo(string tag, double weight)
        {
            this.tag = tag;
            // Goes through the property rather than the field, so a weight outside the range stops
            // the construction with an exception.
            Weight = weight;
        }

        public double Weight
        {
            get => weight;
            set
            {
                // Both ends, 0 and 100, are allowed. NaN needs its own test because every
                // comparison with it is false, so the two range checks alone would let it through.
                if (value < 0 || value > 100 || double.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, WeightRangeMessage);
                weight = value;
            }
        }

        /// <summary>
        /// Writes the fields directly and so skips the range check: copying an entry whose weight
        /// was put straight into the field does not throw. The copy is independent, so changing its
        /// weight leaves the source entry as it was.
        /// </summary>
        public TagInfo Copy() => new() { tag = tag, weight = weight };
    }

    [Serializable]
    public sealed class PriorityListEntry
    {
        public VorlinAppUILang language;
        public List<TagInfo>? tags;
    }

    /// <summary>
    /// One set of per-language priorities for a kind of user. State.CurrentUserTypeList picks the
    /// list by userType and passes over null entries.
    /// </summary>
    [Serializable]
    public sealed class UserTypeList
    {
        public int userType;
        public List<PriorityListEntry>? languages;
    }

    [Serializable]
    public sealed class BundleHashInfo
    {
        /// <summary>The bundle's name without the file suffix.</summary>
        public string bundle = "";
        /// <summary>32 hexadecimal digits: the content hash of the bundle file.</summary>
        public string hash = "";
    }

    [Serializable]
    public sealed class AppBundleVersionInfo
    {
        public string appVersion = "";
        public string icoBundleCode = "";
        public string bannerBundleCode = "";
        public List<VorlinAppUILang>? languages;
        /// <summary>
        /// Bundles.HashOf searches these lists across all versions of all applications, so a hash
        /// is found by bundle name alone, whichever version carries it.
        /// </summary>
        public List<BundleHashInfo>? hashes;
    }

    /// <summary>
    /// Builds the paths for all three documents. State and Bundles share StateFolder and are kept
    /// apart only by their asset names, so those names must stay different.
    /// </summary>
    public static class CrossDocumentPaths
    {
        public const string StateFolder = "svc-cross-promotion";
        public const string CountriesFolder = "svc-dynamic-links";

        public static string CacheFile(string folder, string assetName) => Application.PersistentDataPath + "/" + folder + "/" + assetName + ".json";

        /// <summary>app-config/release/[tag/]name-version.json; no tag segment for a shared document.</summary>
        public static string RemoteVersionPath(string assetName, int version, string? appTag)
        {
            // The tag brings its own slash, so leaving it out gives no empty segment: tag "abc",
            // name "doc" and version 12 end in "/abc/doc-12.json", and a null or empty tag ends in
            // "/doc-12.json".
            var tag = string.IsNullOrEmpty(appTag) ? "" : appTag + "/";
            return AppConfig.AppConfigContainer + "/" + AppConfig.BuildModeContainer + "/" + tag + assetName + "-" + version.ToString(CultureInfo.InvariantCulture) + ".json";
        }
    }

    [Serializable]
    public sealed class State : RemoteJsonConfig<State>
    {
        public const int Revision = 3;
        /// <summary>
        /// The revision is part of the cache, built-in and remote names alike, so raising Revision
        /// moves all three to new files and a cache saved under the old number is no longer read.
        /// </summary>
        public static readonly string AssetName = CrossConstants.StoreName + "-crosspromostate-" + Revision.ToString(CultureInfo.InvariantCulture);
        /// <summary>
        /// The channel text must stay equal to LogConstants.CrossPromoStateLog, because the filter
        /// for this channel compares the two exactly.
        /// </summary>
        private static readonly ILog Log = LogFactory.CreateFor<State>("CrossPromoStateLog");

        public int codeVersion;
        public List<UserTypeList>? priorities;

        public override int FormatIteration => 0;
        public override string LocalPrefsTopic => "cps";
        public override bool StoreDependent => true;

        public static string LocalUri => CrossDocumentPaths.CacheFile(CrossDocumentPaths.StateFolder, AssetName);
        /// <summary>
        /// Same folder and name as the cache file, but relative and without the ".json" suffix.
        /// </summary>
        public static string ResourcesPath => CrossDocumentPaths.StateFolder + "/" + AssetName;

        public static string BuildRemoteABUri(int version, string? appTag) => CrossDocumentPaths.RemoteVersionPath(AssetName, version, appTag);

        public static State CreateInstanceFromSavedData()
        {
            var state = CreateFromSavedData(LocalUri, ResourcesPath, out var source);
            // An empty source means that no saved copy was found. This is logged as an error,
            // unlike in AppsCountriesState, but the state is still returned, so callers get an
            // object whose priorities may be null.
            if (source.Length == 0) Log.Error("CrossPromoState cannot find source file; init empty instance, v 0");
            else Log.Info("init v {0} from {1}", state.codeVersion, source);
            return state;
        }

        public bool SaveToFile() => SaveToFile(LocalUri);

        public int Version { get => codeVersion; set => codeVersion = value; }

        /// <summary>The user-type list in use: the one whose user type is 0.</summary>
        public UserTypeList? CurrentUserTypeList
        {
            get
            {
                // The first list with user type 0 wins; a missing document list, or one without
                // that type, gives null, which callers must handle.
                if (priorities is null) return null;
                foreach (var list in priorities) if (list is not null && list.userType == 0) return list;
                return null;
            }
        }
    }

    [Serializable]
    public sealed class Bundles : RemoteJsonConfig<Bundles>
    {
        public const int Revision = 2;
        public static readonly string AssetName = CrossConstants.StoreName + "-crosspromobundles-" + Revision.ToString(CultureInfo.InvariantCulture);
        /// <summary>
        /// Must stay equal to LogConstants.CrossPromoBundlesLog, or the filter for this channel
        /// stops matching these messages.
        /// </summary>
        private static readonly ILog Log = LogFactory.CreateFor<Bundles>("CrossPromoBundlesLog");

        public int codeVersion;
        public List<AppBundleInfo>? bundles;

        public override int FormatIteration => 0;
        public override string LocalPrefsTopic => "cpb";
        public override bool StoreDependent => true;

        public static string LocalUri => CrossDocumentPaths.CacheFile(CrossDocumentPaths.StateFolder, AssetName);
        public static string ResourcesPath => CrossDocumentPaths.StateFolder + "/" + AssetName;

        public static string BuildRemoteABUri(int version, string? appTag) => CrossDocumentPaths.RemoteVersionPath(AssetName, version, appTag);

        public static Bundles CreateInstanceFromSavedData()
        {
            var doc = CreateFromSavedData(LocalUri, ResourcesPath, out var source);
            Log.Info("init v {0} from {1}", doc.codeVersion, source);
            return doc;
        }

        public bool SaveToFile() => SaveToFile(LocalUri);

        public int Version { get => codeVersion; set => codeVersion = value; }

        /// <summary>
        /// Finds the application by exact, case-sensitive tag. With duplicate tags the first entry
        /// in document order is used, and a null or empty tag gives null without a search.
        /// </summary>
        public AppBundleInfo? GetBundleWithTag(string? appTag)
        {
            if (bundles is null || string.IsNullOrEmpty(appTag)) return null;
            foreach (var b in bundles) if (b is not null && string.Equals(b.appTag, appTag, StringComparison.Ordinal)) return b;
            return null;
        }

        /// <summary>
        /// An unknown tag and an application without a banner name for the language both give an
        /// empty string, so callers can't tell the two apart from the result.
        /// </summary>
        public string GetBannerBundleName(string appTag, VorlinAppUILang language) => GetBundleWithTag(appTag)?.GetBannerAssetBundleName(language) ?? "";

        /// <summary>The content hash the document gives for a bundle (name without suffix); invalid when it gives none.</summary>
        public Hash128 HashOf(string bundleName)
        {
            if (bundles is null) return default;
            foreach (var b in bundles)
            {
                if (b?.versions is null) continue;
                foreach (var v in b.versions)
                {
                    if (v?.hashes is null) continue;
                    // The name is compared without regard to case. An entry whose hash can't be
                    // parsed doesn't end the search: a later version or application may still
                    // supply a valid one. If several valid hashes exist for a name, the first in
                    // document order is returned.
                    foreach (var h in v.hashes)
                        if (h is not null && string.Equals(h.bundle, bundleName, StringComparison.OrdinalIgnoreCase) && Hash128.TryParse(h.hash, out var hash))
                            return hash;
                }
            }
            return default;
        }
    }

    /// <summary>
    /// How an application's country list is to be read. AppCountriesInfo.Derive chooses the value
    /// from the list's content.
    /// </summary>
    public enum CountryListUsageMode
    {
        None = 0,
        LimitToList = 1,
        ExcludeList = 2,
        All = 3,
    }

    [Serializable]
    public sealed class AppCountriesInfo
    {
        public string _tag = "";
        public List<string>? _google;
        public List<string>? _amazon;
        public List<string>? _apple;

        /// <summary>
        /// Holds None, the zero value, until Derive has run, so read it only after calling Derive
        /// or through Mode.
        /// </summary>
        [NonSerialized] private CountryListUsageMode mode;
        /// <summary>
        /// Doubles as the marker that Derive has run: null means not yet. Changes made to _google
        /// after that have no effect on the answers.
        /// </summary>
        [NonSerialized] private HashSet<VorlinAppCountryCode>? countries;

        public CountryListUsageMode Mode
        {
            get { Derive(); return mode; }
        }

        /// <summary>
        /// Turns the country names into a mode and a set, once. With DE as a known code: no list
        /// gives All; "DE" gives LimitToList with DE; "UN" and "DE" give ExcludeList with DE; "UN"
        /// alone gives None.
        /// </summary>
        private void Derive()
        {
            if (countries is not null) return;
            countries = new HashSet<VorlinAppCountryCode>();
            if (_google is null || _google.Count == 0)
            {
                mode = CountryListUsageMode.All;
                return;
            }
            // Names must match a code exactly, including case; unknown ones are dropped.
            // Enum.TryParse also accepts digits, so int.TryParse is there to reject a text such as
            // "12". If no name survives, the mode becomes LimitToList with an empty set, not All.
            foreach (var name in _google)
                if (name is not null && Enum.TryParse<VorlinAppCountryCode>(name, false, out var code) && Enum.IsDefined(code) && !int.TryParse(name, out _))
                    countries.Add(code);
            // UN is a marker that reverses the list, not a country in it. It has to be removed
            // before counting, otherwise "UN" alone would count as an exclusion list and not as
            // None.
            if (countries.Remove(VorlinAppCountryCode.UN)) mode = countries.Count > 0 ? CountryListUsageMode.ExcludeList : CountryListUsageMode.None;
            else mode = CountryListUsageMode.LimitToList;
        }

        /// <summary>
        /// Asking for UN itself succeeds in every mode except None, whatever the set holds; other
        /// countries are decided by the set, or by the mode alone for All and None.
        /// </summary>
        public bool IsAvailableInCountry(VorlinAppCountryCode country)
        {
            Derive();
            return mode switch
            {
                CountryListUsageMode.LimitToList => country == VorlinAppCountryCode.UN || countries!.Contains(country),
                CountryListUsageMode.ExcludeList => country == VorlinAppCountryCode.UN || !countries!.Contains(country),
                CountryListUsageMode.All => true,
                _ => false,
            };
        }
    }

    [Serializable]
    public sealed class AppsCountriesState : RemoteJsonConfig<AppsCountriesState>
    {
        public const int Revision = 1;
        public static readonly string AssetName = "appscountriesstate-" + Revision.ToString(CultureInfo.InvariantCulture);
        private static readonly ILog Log = LogFactory.CreateFor<AppsCountriesState>();

        public string _schemaVersion = "20181211";
        public int _codeVersion;
        public List<AppCountriesInfo>? _apps;

        [NonSerialized] private Dictionary<string, AppCountriesInfo>? apps;

        public override int FormatIteration => 0;
        public override string LocalPrefsTopic => "ac";
        public override bool StoreDependent => false;

        public static string LocalUri => CrossDocumentPaths.CacheFile(CrossDocumentPaths.CountriesFolder, AssetName);
        public static string ResourcesPath => CrossDocumentPaths.CountriesFolder + "/" + AssetName;
        /// <summary>
        /// Carries no version number, unlike the paths from RemoteVersionPath, so each version of
        /// this document is fetched from the same address.
        /// </summary>
        public static string remoteUri => AppConfig.AppConfigContainer + "/" + AppConfig.BuildModeContainer + "/" + AssetName + ".json";

        public int codeVersion => _codeVersion;

        public IReadOnlyDictionary<string, AppCountriesInfo> Apps
        {
            get
            {
                // Built on the first read and kept, so later changes to _apps are not seen.
                // Entries without a tag are left out, and TryAdd keeps the first of two entries
                // with the same tag where Add would throw.
                if (apps is not null) return apps;
                apps = new Dictionary<string, AppCountriesInfo>(StringComparer.Ordinal);
                if (_apps is not null)
                    foreach (var a in _apps)
                        if (a is not null && !string.IsNullOrEmpty(a._tag)) apps.TryAdd(a._tag, a);
                return apps;
            }
        }

        public static AppsCountriesState CreateInstanceFromSavedData()
        {
            var doc = CreateFromSavedData(LocalUri, ResourcesPath, out var source);
            // No apps-countries document ships with the program: an empty one until the first download.
            if (source.Length == 0) Log.Info("Can not find source file; init empty instance, v 0");
            else Log.Info("init v {0} from {1}", doc._codeVersion, source);
            return doc;
        }

        public bool SaveToFile() => SaveToFile(LocalUri);

        /// <summary>An application the document does not list is available everywhere; an empty tag nowhere.</summary>
        public bool IsAvailableInCountry(string? tag, VorlinAppCountryCode country)
        {
            if (string.IsNullOrEmpty(tag)) return false;
            // Only a listed application is held to its own country rules; with an empty document
            // every non-empty tag is therefore available.
            return !Apps.TryGetValue(tag, out var info) || info.IsAvailableInCountry(country);
        }
    }
}
