// The promotion's tunable values: the remote keys (topic "cp") with their defaults, the parsers
// of the compact key=value strings several keys carry, and the local preferences under "vtk.cp.".
// A remote text that does not parse leaves the default in force; parsers never throw.
using System;
using System.Collections.Generic;
using System.Globalization;
using Tiko.ToolKit;
using Tiko.ToolKit.Preferences.Local;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.Remote;

namespace Tiko.CrossPromotion
{
    public static class CPRemoteSettings
    {
        public const string Topic = "cp";
        public const int DefaultShiftingValue = 4;
        public const int DefaultBundleRequestDelay = 300;
        public const int DefaultBannerComeBackTime = 600;
        public const bool DefaultEnableCustomBanner = true;

        public static AnalyticsKey ConfigVersionKey => Key("configVersion");
        public static AnalyticsKey BundleConfigVersionKey => Key("bundleConfigVersion");
        public static AnalyticsKey UseSharedConfigKey => Key("useSharedConfig");
        public static AnalyticsKey ChangeListAlgorithmKey => Key("changeListAlgorithm");
        public static AnalyticsKey ShiftingValueKey => Key("shiftingValue");
        public static AnalyticsKey BundleRequestDelayKey => Key("bundleRequestDelay");
        public static AnalyticsKey LangLoadingDelaysKey => Key("langLoadingDelays");
        public static AnalyticsKey PositionScrollKey => Key("positionScroll");
        public static AnalyticsKey BannerComeBackTimeKey => Key("bannerComeBackTime");
        public static AnalyticsKey EnableCustomBannerAnalyticsKey => Key("enableCustomBanner");
        public static AnalyticsKey IconAnimationKey => Key("iconAnimation");
        public static AnalyticsKey BannerAnimationKey => Key("bannerAnimation");
        public static AnalyticsKey FullBundleAnalyticsKey => Key("fullBundleAnalytics");
        public static AnalyticsKey IconAnalyticsKey => Key("iconAnalytics");
        public static AnalyticsKey ShowBundleStorageKey => Key("showBundleStorage").MarkAsTest();
        public static AnalyticsKey DeleteCachedBundlesKey => Key("deleteCachedBundles").MarkAsTest();

        private static AnalyticsKey Key(string action) => new VtkAnalyticsKey(Topic, action, true);

        private static readonly Action<Source> OnClientInitialized = _ =>
        {
            // Clients may report from their own threads; the values are read on the main thread.
            if (System.Threading.Thread.CurrentThread == MainThreadDispatcherExtension.MainThread) UpdateRemoteConfigData();
            else MainThreadDispatcher.Dispatch(UpdateRemoteConfigData);
        };

        static CPRemoteSettings() => Watch();

        /// <summary>Reads the promotion's values now when remote configuration is up, and again whenever one of its
        /// clients finishes starting. Called again by a manager that starts after remote configuration was reset.</summary>
        public static void Watch()
        {
            RemoteConfig.ClientInitialized -= OnClientInitialized;
            RemoteConfig.ClientInitialized += OnClientInitialized;
            if (RemoteConfig.IsInitialized) UpdateRemoteConfigData();
        }

        /// <summary>Reads every key once with its default and caching on (the document versions excepted), so that
        /// each value stays the same for the rest of the run.</summary>
        public static void UpdateRemoteConfigData()
        {
            GetUseSharedConfig();
            GetChangeListAlgorithm();
            GetShiftingValue();
            GetBundleRequestDelay();
            GetFullBundleAnalytics();
            RemoteConfig.GetString(ShowBundleStorageKey, "");
            RemoteConfig.GetBool(DeleteCachedBundlesKey, false);
            GetLangLoadingDelaysValue();
            RemoteConfig.GetString(IconAnalyticsKey, "");
            RemoteConfig.GetString(IconAnimationKey, "");
            GetPositionScroll();
            GetBannerComeBackTime();
            RemoteConfig.GetString(BannerAnimationKey, "");
            GetEnableCustomBanner();
        }

        public static bool GetUseSharedConfig() => RemoteConfig.GetBool(UseSharedConfigKey, false);
        public static int GetChangeListAlgorithm() => RemoteConfig.GetInteger(ChangeListAlgorithmKey, 0);
        public static int GetShiftingValue() => RemoteConfig.GetInteger(ShiftingValueKey, DefaultShiftingValue);
        public static int GetBundleRequestDelay() => RemoteConfig.GetInteger(BundleRequestDelayKey, DefaultBundleRequestDelay);
        public static string GetLangLoadingDelaysValue() => RemoteConfig.GetString(LangLoadingDelaysKey, "");
        public static int GetPositionScroll() => RemoteConfig.GetInteger(PositionScrollKey, 0);
        public static int GetBannerComeBackTime() => RemoteConfig.GetInteger(BannerComeBackTimeKey, DefaultBannerComeBackTime);
        public static bool GetFullBundleAnalytics() => RemoteConfig.GetBool(FullBundleAnalyticsKey, false);
        public static bool GetEnableCustomBanner() => RemoteConfig.GetBool(EnableCustomBannerAnalyticsKey, DefaultEnableCustomBanner);

        /// <summary>"a=1, b = 2" as a dictionary: parts split at ",", pairs at "=", blanks removed; a part that is no
        /// pair is skipped and of a repeated key the last value counts (a parser of remote text fails quietly).</summary>
        public static Dictionary<string, string> ParseStringValue(string? value)
        {
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            if (string.IsNullOrEmpty(value)) return result;
            foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var pieces = part.Split('=', StringSplitOptions.RemoveEmptyEntries);
                if (pieces.Length != 2) continue;
                result[NoBlanks(pieces[0])] = NoBlanks(pieces[1]);
            }
            return result;
        }

        private static string NoBlanks(string s)
        {
            var chars = new System.Text.StringBuilder(s.Length);
            foreach (var c in s) if (!char.IsWhiteSpace(c)) chars.Append(c);
            return chars.ToString();
        }

        /// <summary>A member name (matching case) or number of <typeparamref name="T"/>; anything else fails and leaves
        /// <paramref name="result"/> unchanged.</summary>
        public static bool TryParseEnum<T>(string? value, ref T result) where T : struct, Enum
        {
            if (string.IsNullOrEmpty(value) || !Enum.TryParse<T>(value, ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed)) return false;
            result = parsed;
            return true;
        }

        public static bool TryParseBool(string? value, ref bool result)
        {
            if (string.IsNullOrEmpty(value)) return false;
            if (bool.TryParse(value, out var b)) { result = b; return true; }
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is 0 or 1) { result = n == 1; return true; }
            return false;
        }

        /// <summary>"2-5" or "3" as an interval; anything else fails and leaves <paramref name="result"/> unchanged.</summary>
        public static bool TryParseInterval(string? value, ref (float Min, float Max) result)
        {
            if (string.IsNullOrEmpty(value)) return false;
            var parts = value.Split('-', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 1 && TryFloat(parts[0], out var only)) { result = (only, only); return true; }
            if (parts.Length == 2 && TryFloat(parts[0], out var a) && TryFloat(parts[1], out var b))
            {
                result = (Math.Min(a, b), Math.Max(a, b));
                return true;
            }
            return false;
        }

        private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

        /// <summary>Reads "load" and "delete" seconds of "langLoadingDelays"; an unreadable value keeps the given one.</summary>
        public static (int Load, int Delete) LangLoadingDelays(string? value, int load, int delete)
        {
            var pairs = ParseStringValue(value);
            if (pairs.TryGetValue("load", out var l) && int.TryParse(l, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv) && lv >= 0) load = lv;
            if (pairs.TryGetValue("delete", out var d) && int.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out var dv) && dv >= 0) delete = dv;
            return (load, delete);
        }
    }

    /// <summary>The promotion's local preferences, every key under "vtk.cp.". Callers pass the name after the
    /// prefix; with <c>logResult</c> each read and write is logged for debugging.</summary>
    public static class CPLocalPrefs
    {
        public const string Prefix = "vtk.cp.";

        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.Create(typeof(CPLocalPrefs), "CrossPromotion");

        public static string CreateKey(string name) => Prefix + name;

        /// <summary>True when anything is stored under the name, whatever its type.</summary>
        public static bool HasKey(string name, bool logResult = false)
        {
            bool has = LocalPrefs.HasKey(CreateKey(name));
            if (logResult) Log.Debug("CrossPromotion: HasKey (key = '" + CreateKey(name) + "') in local prefs: " + has + " at " + Engine.Time.Now);
            return has;
        }

        public static int GetInt(string name, int fallback, bool logResult = false)
        {
            int value = LocalPrefs.GetInt(CreateKey(name), out int v) ? v : fallback;
            if (logResult) LogGet("Int32", name, value);
            return value;
        }

        public static void SetInt(string name, int value, bool logResult = false)
        {
            LocalPrefs.SetInt(CreateKey(name), value);
            if (logResult) LogSet("Int32", name, value);
        }

        /// <summary>Stored as 1 or 0; only a stored 1 reads as true.</summary>
        public static bool GetBool(string name, bool fallback, bool logResult = false)
        {
            bool value = LocalPrefs.GetInt(CreateKey(name), out int v) ? v == 1 : fallback;
            if (logResult) LogGet("Boolean", name, value);
            return value;
        }

        public static void SetBool(string name, bool value, bool logResult = false)
        {
            LocalPrefs.SetInt(CreateKey(name), value ? 1 : 0);
            if (logResult) LogSet("Boolean", name, value);
        }

        public static string? GetString(string name, string? fallback = null, bool logResult = false)
        {
            string? value = LocalPrefs.GetBy(CreateKey(name)) ?? fallback;
            if (logResult) LogGet("String", name, value);
            return value;
        }

        public static void SetString(string name, string value, bool logResult = false)
        {
            LocalPrefs.SetBy(CreateKey(name), value);
            if (logResult) LogSet("String", name, value);
        }

        /// <summary>The UTC time stored under the name; the fallback when none is stored or the text is no time
        /// (a damaged value must not pass for "now").</summary>
        public static DateTimeOffset GetTimeOffset(string name, DateTimeOffset fallback, bool logResult = false)
        {
            var text = LocalPrefs.GetBy(CreateKey(name));
            var value = fallback;
            if (!string.IsNullOrEmpty(text) &&
                DateTime.TryParseExact(text, Tiko.ToolKit.Extensions.Code.StringExtensions.UtcDateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
                value = new DateTimeOffset(parsed.Ticks, TimeSpan.Zero);
            if (logResult) LogGet("DateTimeOffset", name, value);
            return value;
        }

        /// <summary>Stores the current UTC time in the toolkit's time format.</summary>
        public static void SetCurrentTimeOffset(string name, bool logResult = false)
        {
            var text = Engine.External.DesktopClock.UtcNow.ToString(Tiko.ToolKit.Extensions.Code.StringExtensions.UtcDateTimeFormat, CultureInfo.InvariantCulture);
            LocalPrefs.SetBy(CreateKey(name), text);
            if (logResult) LogSet("DateTimeOffset", name, text);
        }

        public static void DeleteKey(string name, bool logResult = false)
        {
            LocalPrefs.DeleteKey(CreateKey(name));
            if (logResult) Log.Debug("CrossPromotion: DeleteKey (key = '" + CreateKey(name) + "') in local prefs at " + Engine.Time.Now);
        }

        public static void Save() => LocalPrefs.Save();

        /// <summary>Asks the local preferences to write their file now.</summary>
        public static void TriggerSaveToFile() => LocalPrefs.Save();

        private static void LogGet(string type, string name, object? value) =>
            Log.Debug("LocalPrefs: Get " + type + " key = '" + CreateKey(name) + "', value = '" + value + "' at " + Engine.Time.Now);

        private static void LogSet(string type, string name, object? value) =>
            Log.Debug("LocalPrefs: Save " + type + " to key = '" + CreateKey(name) + "', value = '" + value + "' at " + Engine.Time.Now);
    }

    /// <summary>The delay before a failed download is tried again: the base delay doubled with every
    /// further failure, never above the cap, so a source that keeps failing is not hammered.</summary>
    public static class CrossBackOff
    {
        public const double MaxDelaySeconds = 3600;

        public static double Delay(double baseSeconds, int failures)
        {
            if (baseSeconds <= 0) baseSeconds = CPRemoteSettings.DefaultBundleRequestDelay;
            int doublings = Math.Clamp(failures - 1, 0, 30);
            return Math.Min(baseSeconds * Math.Pow(2, doublings), Math.Max(MaxDelaySeconds, baseSeconds));
        }
    }

    public enum BoundsType
    {
        Collider = 0,
        Visual = 1,
    }

    /// <summary>When a promotion icon counts as seen, from the remote "iconAnalytics" string: the share of it that
    /// must be on screen ("percents"; 0 switches the reports off), how long it must stay so ("minTime", seconds),
    /// which box is measured ("bounds") and, in debug builds, whether the boxes are drawn ("testDrawBounds").</summary>
    public static class CPIconRemoteSettings
    {
        private static bool parsed;

        static CPIconRemoteSettings() => Engine.EngineLoop.AddResetAction(static () => { parsed = false; SetDefaults(); });

        public static float visibilityProportion { get; set; } = 0.5f;
        public static float visibilityMinTime { get; set; } = 1f;
        public static BoundsType visibilityBoundsType { get; set; } = BoundsType.Visual;
        public static bool enableTestDrawBounds { get; set; }

        public static bool enableVisibilityAnalytics => visibilityProportion > 0f;

        private static void SetDefaults()
        {
            visibilityProportion = 0.5f;
            visibilityMinTime = 1f;
            visibilityBoundsType = BoundsType.Visual;
            enableTestDrawBounds = false;
        }

        /// <summary>Reads the remote string once; later calls keep what the first one read.</summary>
        public static void ParseAnalyticsKey()
        {
            if (parsed) return;
            SetDefaults();
            parsed = true;
            Apply(RemoteConfig.GetString(CPRemoteSettings.IconAnalyticsKey, ""));
        }

        internal static void Apply(string? value)
        {
            var pairs = CPRemoteSettings.ParseStringValue(value);
            if (pairs.Count == 0) return;
            if (int.TryParse(pairs.GetValueOrDefault("percents"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p))
                visibilityProportion = Math.Clamp(p, 0, 100) / 100f;
            if (float.TryParse(pairs.GetValueOrDefault("minTime"), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && float.IsFinite(t))
                visibilityMinTime = t;
            var bounds = visibilityBoundsType;
            if (CPRemoteSettings.TryParseEnum(pairs.GetValueOrDefault("bounds"), ref bounds)) visibilityBoundsType = bounds;
#if DEBUG
            bool draw = enableTestDrawBounds;
            if (CPRemoteSettings.TryParseBool(pairs.GetValueOrDefault("testDrawBounds"), ref draw)) enableTestDrawBounds = draw;
#endif
        }
    }

    /// <summary>How downloaded icons and banners animate, from the remote "iconAnimation" and "bannerAnimation" strings.</summary>
    public static class CPAnimRemoteSettings
    {
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.Create(typeof(CPAnimRemoteSettings), "PromoUsageLogAnimation");
        private static PromoAnimationSettings? icon;
        private static PromoAnimationSettings? banner;
        private static bool tieToVisibility = true;
        private static float proportion = 0.2f;

        static CPAnimRemoteSettings() => Engine.EngineLoop.AddResetAction(static () => { icon = banner = null; tieToVisibility = true; proportion = 0.2f; });

        public static PromoAnimationSettings iconSettings => icon ??= ParseAnimationKey(RemoteConfig.GetString(CPRemoteSettings.IconAnimationKey, ""), isIcon: true);

        public static PromoAnimationSettings bannerSettings => banner ??= ParseAnimationKey(RemoteConfig.GetString(CPRemoteSettings.BannerAnimationKey, ""), isIcon: false);

        public static bool tieIconAnimToVisibility { get { _ = iconSettings; return tieToVisibility; } }

        public static float visibilityProportion { get { _ = iconSettings; return proportion; } }

        public static PromoAnimationSettings ParseAnimationKey(string? value, bool isIcon)
        {
            var s = new PromoAnimationSettings { useIntro = true, switchDelay = new FloatInterval(0.5f), useBckg = true, bckgDelay = new FloatInterval(1f, 3f) };
            var pairs = CPRemoteSettings.ParseStringValue(value);
            if (pairs.Count == 0) return s;
            CPRemoteSettings.TryParseBool(pairs.GetValueOrDefault("intro"), ref s.useIntro);
            CPRemoteSettings.TryParseBool(pairs.GetValueOrDefault("bckg"), ref s.useBckg);
            if (s.useBckg)
            {
                if (s.useIntro) s.switchDelay = Interval(pairs.GetValueOrDefault("switchDelay"), s.switchDelay);
                s.bckgDelay = Interval(pairs.GetValueOrDefault("bckgDelay"), s.bckgDelay);
            }
            if (isIcon)
            {
                CPRemoteSettings.TryParseBool(pairs.GetValueOrDefault("tieToVisibility"), ref tieToVisibility);
                if (tieToVisibility && int.TryParse(pairs.GetValueOrDefault("percents"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p))
                    proportion = Math.Clamp(p, 1, 100) / 100f;
            }
            Log.Info((isIcon ? "icon" : "banner") + " settings: intro = {0}, bckg = {1}, switch delay = {2}, bckg delay = {3}", s.useIntro, s.useBckg, s.switchDelay, s.bckgDelay);
            return s;
        }

        private static FloatInterval Interval(string? text, FloatInterval fallback)
        {
            var pair = (fallback.min, fallback.max);
            return CPRemoteSettings.TryParseInterval(text, ref pair) ? new FloatInterval(pair.Item1, pair.Item2) : fallback;
        }
    }
}
