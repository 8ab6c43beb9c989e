// One promoted application's record in the bundles document: the version entry that applies to
// this application's version, whether the record is usable, whether the application may be shown
// here and now, and the names of its icon and banner bundles.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Tiko.CrossPromotion
{
    /// <summary>What the promotion asks of the device and the rest of the program; replaced in tests.</summary>
    public interface ICrossEnvironment
    {
        VorlinAppUILang CurrentLanguage { get; }
        /// <summary>This application's own tag, never promoted.</summary>
        string OwnTag { get; }
        /// <summary>
        /// AppBundleInfo chooses its version entry by this text, so text that does not parse there
        /// counts as version 0.0.0.
        /// </summary>
        string AppVersion { get; }
        bool IsInstalled(string tag);
        bool IsAvailableInCountry(string tag);
        bool IsKnownApp(string tag);
        bool HasPlatformEntry(string tag);
    }

    /// <summary>
    /// Answers from the toolkit's singletons, which may not exist yet. Without an
    /// AppsIdentifiersContoller instance the three catalogue questions answer false instead of
    /// throwing.
    /// </summary>
    public sealed class ToolkitCrossEnvironment : ICrossEnvironment
    {
        /// <summary>
        /// English stands in both when there is no application state and when the state holds no
        /// language yet.
        /// </summary>
        public VorlinAppUILang CurrentLanguage => CrossApp.State is { } app && app.HasLanguage ? app.currentLang : VorlinAppUILang.en;

        /// <summary>
        /// The last non-empty catalogue answer, kept with the identifier it was found for, so a
        /// different identifier misses it and is looked up again.
        /// </summary>
        private (string Identifier, string Tag)? identifierTag;

        public string OwnTag
        {
            get
            {
                // A tag set in the installed settings wins. Missing settings or a null tag become
                // empty text, which sends the getter to the catalogue.
                var set = Tiko.ToolKit.Configuration.AppSettings.IsInstalled ? Tiko.ToolKit.Configuration.AppSettings.instance.appInfo.appTag ?? "" : "";
                return set.Length > 0 ? set : TagOfRunningEdition();
            }
        }

        /// <summary>The desktop settings carry no tag: the apps catalogue's entry whose store identifier is the running
        /// edition's identifier names it (empty when the catalogue has none).</summary>
        private string TagOfRunningEdition()
        {
            var id = Application.Identifier;
            if (string.IsNullOrEmpty(id)) return "";
            if (identifierTag is { } known && known.Identifier == id) return known.Tag;
            // The controller's live state is preferred; before the controller exists, the
            // catalogue is built from saved data, so the tag can be found early.
            var catalogue = AppsIdentifiersContoller.Instance?.State ?? AppsIdentifiersState.CreateInstanceFromSavedData();
            var tag = catalogue.Identifiers.FirstOrDefault(i => string.Equals(i.AppId, id, StringComparison.Ordinal))?.CurrentTag ?? "";
            // An empty answer is asked again: the catalogue may come later in the run.
            if (tag.Length > 0) identifierTag = (id, tag);
            return tag;
        }

        public string AppVersion => Application.Version;

        public bool IsInstalled(string tag) => AppsIdentifiersContoller.Instance is { } c && c.IsInstalled(tag, true);

        /// <summary>
        /// While analytics has no instance or no country code, the question is asked for the
        /// country UN.
        /// </summary>
        public bool IsAvailableInCountry(string tag) =>
            AppsCountriesController.IsAvailableInCountry(tag, Tiko.ToolKit.Analytics.VtkSomeAnalytics.Instance?.CountryCode ?? VorlinAppCountryCode.UN);

        public bool IsKnownApp(string tag) => AppsIdentifiersContoller.Instance is { } c && c.TryGetAppInfoByTag(tag, out _);

        public bool HasPlatformEntry(string tag) => AppsIdentifiersContoller.Instance is { } c && c.HasCurrentPlatformEntry(tag);
    }

    /// <summary>The application state when it exists (headless runs may have none).</summary>
    public static class CrossApp
    {
        public static Tiko.ToolKit.State.AppState? State
        {
            get
            {
                // Reading Instance may throw a NullReferenceException; that is turned into null,
                // which callers such as CurrentLanguage test for.
                try { return Tiko.ToolKit.State.AppState.Instance; }
                catch (NullReferenceException) { return null; }
            }
        }
    }

    public static class CrossEnvironment
    {
        /// <summary>
        /// A reset puts a fresh environment in place, which drops both a replacement set by a test
        /// and the tag remembered by the old object.
        /// </summary>
        static CrossEnvironment() => EngineLoop.AddResetAction(static () => Current = new ToolkitCrossEnvironment());

        public static ICrossEnvironment Current { get; set; } = new ToolkitCrossEnvironment();
    }

    /// <summary>Where each application may be promoted, from the apps-countries document held now.</summary>
    public static class AppsCountriesController
    {
        /// <summary>
        /// Filled from saved data on the first read of State, or by its setter. A reset clears it,
        /// so the next read loads the saved data again.
        /// </summary>
        private static AppsCountriesState? state;

        static AppsCountriesController() => EngineLoop.AddResetAction(static () => state = null);

        public static AppsCountriesState State
        {
            get => state ??= AppsCountriesState.CreateInstanceFromSavedData();
            set => state = value;
        }

        public static bool IsAvailableInCountry(string? tag, VorlinAppCountryCode country) => State.IsAvailableInCountry(tag, country);
    }

    /// <summary>
    /// The version entry and the validity verdict are each worked out once per object and then
    /// kept. Later changes to versions, or to the current environment, do not alter them.
    /// </summary>
    [Serializable]
    public sealed class AppBundleInfo
    {
        private static readonly ILog Log = LogFactory.CreateFor<AppBundleInfo>("CrossPromoStateLog");

        public string appTag = "";
        public List<AppBundleVersionInfo>? versions;

        /// <summary>
        /// Both caches stay out of serialization, so a record that has just been read works them
        /// out for the running application.
        /// </summary>
        [NonSerialized] private AppBundleVersionInfo? active;
        [NonSerialized] private bool? valid;

        public string AppTag => appTag ?? "";

        /// <summary>
        /// Never null: when no entry applies, an empty one is kept, and the members below turn its
        /// missing values into empty text or an empty list.
        /// </summary>
        public AppBundleVersionInfo ActiveVersion => active ??= FindActiveVersion(CrossEnvironment.Current.AppVersion);

        public string IcoBundleCode => ActiveVersion.icoBundleCode ?? "";
        public string BannerBundleCode => ActiveVersion.bannerBundleCode ?? "";
        public IReadOnlyList<VorlinAppUILang> Languages => ActiveVersion.languages ?? (IReadOnlyList<VorlinAppUILang>)Array.Empty<VorlinAppUILang>();

        /// <summary>
        /// A false verdict is kept too, so the first read should come after the apps catalogue is
        /// available.
        /// </summary>
        public bool ItemIsValid => valid ??= VerifyInputData();

        /// <summary>
        /// Unlike ItemIsValid, this and the country check are asked afresh on each read, since
        /// their answers can change during a run.
        /// </summary>
        public bool IsInstalled => CrossEnvironment.Current.IsInstalled(AppTag);

        public bool IsAvailableInCurrentCountry => CrossEnvironment.Current.IsAvailableInCountry(AppTag);

        public bool IsLanguageAvailable(VorlinAppUILang language) => ActiveVersion.languages?.Contains(language) ?? false;

        public string GetIconAssetBundleName(VorlinAppUILang language) => GetAssetBundleName(CrossConstants.DefaultIcoBundleName, IcoBundleCode, language);

        public string GetBannerAssetBundleName(VorlinAppUILang language) => GetAssetBundleName(CrossConstants.DefaultBannerBundleName, BannerBundleCode, language);

        /// <summary>
        /// Joins store, template, tag, type, code and language with hyphens in that order, then
        /// lower-cases the whole, so a tag "MyApp" appears as "myapp". An empty code still keeps
        /// its place, leaving two hyphens together.
        /// </summary>
        public string GetAssetBundleName(string bundleType, string bundleCode, VorlinAppUILang language) =>
            string.Join("-", CrossConstants.StoreName, CrossConstants.DefaultTemplateBundleName, AppTag, bundleType, bundleCode, StringUtils.LangName(language))
                .ToLowerInvariant();

        /// <summary>The entry of the highest version not above <paramref name="appVersion"/>; an empty entry when none applies.</summary>
        public AppBundleVersionInfo FindActiveVersion(string appVersion)
        {
            var own = ParseAppVersion(appVersion);
            AppBundleVersionInfo? taken = null;
            int[]? takenVersion = null;
            if (versions is not null)
                foreach (var entry in versions)
                {
                    // Skips null entries, unreadable versions and versions above the running one.
                    // For application 2.1.0 with entries 1.9.0, 2.0.5 and 2.2.0, the last is
                    // skipped and 2.0.5 is taken.
                    if (entry is null || ParseVersion(entry.appVersion, AppTag) is not { } v || Compare(v, own) > 0) continue;
                    // The comparison is strict, so of two entries with the same version the
                    // earlier in the list stays.
                    if (takenVersion is null || Compare(v, takenVersion) > 0)
                    {
                        taken = entry;
                        takenVersion = v;
                    }
                }
            return taken ?? new AppBundleVersionInfo();
        }

        /// <summary>This application's version: at most three numeric parts; 0.0.0 (logged) when it does not read.</summary>
        public static int[] ParseAppVersion(string? text)
        {
            var parts = (text ?? "").Split('.');
            int[]? parsed = null;
            if (!string.IsNullOrEmpty(text) && parts.Length > 1)
            {
                int n = Math.Min(parts.Length, 3);
                parsed = new int[n];
                // A part too large for an int fails TryParse and rejects the whole version, just
                // as a non-digit does.
                for (int i = 0; i < n; i++)
                    if (parts[i].Length == 0 || !IsDigits(parts[i]) || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out parsed[i])) { parsed = null; break; }
                // Later parts must be numbers too, even when not compared.
                for (int i = n; parsed is not null && i < parts.Length; i++) if (!IsDigits(parts[i])) parsed = null;
            }
            if (parsed is not null) return parsed;
            Log.Error("AppVersionPlugin.GetAppVersion() ({0}) cannot be parsed", text ?? "");
            // With 0.0.0, entries of any higher version are passed over, so usually none applies
            // and the record is judged unusable.
            return new[] { 0, 0, 0 };
        }

        /// <summary>
        /// Accepts ASCII digits alone, which rules out signs, spaces and the digits of other
        /// scripts.
        /// </summary>
        private static bool IsDigits(string s)
        {
            if (s.Length == 0) return false;
            foreach (var c in s) if (c is < '0' or > '9') return false;
            return true;
        }

        /// <summary>An entry's version: three or four numbers; anything else is not usable.</summary>
        public static int[]? ParseVersion(string? text, string tag)
        {
            var parts = (text ?? "").Split('.');
            // Two parts are let through here so that the next check can log the more exact message
            // about too few numbers.
            if (parts.Length is < 2 or > 4 || !Array.TrueForAll(parts, IsDigits))
            {
                Log.Error("crosspromobundles: appVersion {0} for {1} could not be parsed", text ?? "", tag);
                return null;
            }
            if (parts.Length < 3)
            {
                Log.Error("crosspromobundles: appVersion {0}  for {1} contains less than 3 numbers. Must be: Major.Minor.Patch", text ?? "", tag);
                return null;
            }
            var v = new int[parts.Length];
            // A number beyond the int range gives null without a log line, and the entry is
            // skipped.
            for (int i = 0; i < parts.Length; i++)
                if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i])) return null;
            return v;
        }

        /// <summary>Part by part; a version that lacks a part is lower than one that has it.</summary>
        public static int Compare(int[] a, int[] b)
        {
            // Parts compare as numbers, not text, so 1.10.0 is above 1.9.0.
            for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
                if (a[i] != b[i]) return a[i].CompareTo(b[i]);
            return a.Length.CompareTo(b.Length);
        }

        /// <summary>
        /// Checks run from the record's own fields to the catalogue and then the bundle revision,
        /// and stop at the first failure, so one reason is logged.
        /// </summary>
        private bool VerifyInputData()
        {
            var env = CrossEnvironment.Current;
            var entry = ActiveVersion;
            // The pattern fails for a null list as well as an empty one.
            if (AppTag.Length == 0 || entry.languages is not { Count: > 0 } || string.IsNullOrEmpty(entry.icoBundleCode) || string.IsNullOrEmpty(entry.bannerBundleCode))
            {
                Log.Error("Check '_bundles' list in config file - this entry is unusable: _appTag = {0}", AppTag);
                return false;
            }
            if (!env.IsKnownApp(AppTag))
            {
                Log.Error("appsidentifiersstate config does not contain this entry: _appTag = {0}", AppTag);
                return false;
            }
            if (!env.HasPlatformEntry(AppTag))
            {
                Log.Error("Remove this app's entry from '_bundles' list in config file - it does not support current platform: _appTag = {0}", AppTag);
                return false;
            }
            // The icon code is known to be non-empty by now, so there is text to read the revision
            // from.
            if (!PromoBundleRevisions.IsRevisionSupported(StringUtils.GetBundleRevisionFromBundleCode(entry.icoBundleCode)))
            {
                Log.Error("Icon bundle revision is not supported by this version of app: _appTag = {0}", AppTag);
                return false;
            }
            return true;
        }
    }
}
