// The promotion's analytics: event names under topic "cp", the bundle-loading counters kept
// across runs with the previous run's success rate, and the short failure labels of storage answers.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Net;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public static class CPAnalytics
    {
        private static readonly ILog Log = LogFactory.CreateFor<CrossManager>("CPAnalytics");

        public static string IconEvent => Name("icon");
        public static string BannerCustomEvent => Name("bannerCustom");
        public static string BannerScrollEvent => Name("bannerScroll");
        public static string BannerAdsEvent => Name("bannerAds");
        public static string LoadingConfigEvent => Name("loadingConfig");
        public static string LoadingBundlesEvent => Name("loadingBundles");

        public static string CreateStoreSpecificKey(string action) => Name(action);

        private static string Name(string action) => new VtkAnalyticsKey(CPRemoteSettings.Topic, action, true).ToString();

        /// <summary>Sends an event that has a name and at least one parameter; others are dropped (and logged when asked).</summary>
        public static bool SendEvent(string? eventName, Dictionary<string, object?>? eventData, bool canLog = false)
        {
            if (string.IsNullOrEmpty(eventName))
            {
                if (canLog) Log.Error("can't send anything, because event name is empty.");
                return false;
            }
            if (eventData is null || eventData.Count == 0)
            {
                if (canLog) Log.Error("can't send anything, because there are no parameters to work with. Event name: {0}", eventName);
                return false;
            }
            if (canLog) Log.Info(() => DescribeEvent(eventName, eventData));
            AnalyticsService.TrackEvent(eventName, eventData);
            return true;
        }

        /// <summary>The event's log text: its name, how many parameters, and one line per parameter.</summary>
        public static string DescribeEvent(string eventName, IReadOnlyDictionary<string, object?> eventData)
        {
            var text = new System.Text.StringBuilder();
            text.Append("custom event = '").Append(eventName).Append("', ").Append(eventData.Count.ToString(CultureInfo.InvariantCulture)).Append(" parameter(s): ");
            foreach (var (key, value) in eventData)
                text.Append('\n').Append("     * parameter = '").Append(key).Append("', value = '")
                    .Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\'');
            return text.ToString();
        }
    }

    public static class CPBundleLoadingAnalytics
    {
        public const string StartedCounter = "bundlesToLoadCounter";
        public const string LoadedCounter = "loadedBundlesCounter";

        public static void IncreaseBundlesToLoadCounter() => Increase(StartedCounter);

        public static void IncreaseLoadedBundlesCounter() => Increase(LoadedCounter);

        private static void Increase(string counter)
        {
            CPLocalPrefs.SetInt(counter, CPLocalPrefs.GetInt(counter, 0) + 1);
            CPLocalPrefs.Save();
        }

        public static void SendStageAnalytics(string analyticsBundleName, string stage, int attempt, string server, Dictionary<string, object?>? other = null)
        {
            other ??= new Dictionary<string, object?>();
            other["bundle"] = analyticsBundleName;
            other["stage"] = stage;
            other["attempt"] = attempt;
            other["server"] = server;
            CPAnalytics.SendEvent(CPAnalytics.LoadingBundlesEvent, other);
        }

        public static void SendSuccessfulLoadAnalytics(string analyticsBundleName, int attempt, string server, string downloadSpeed)
        {
            IncreaseLoadedBundlesCounter();
            SendStageAnalytics(analyticsBundleName, "success", attempt, server, new Dictionary<string, object?> { ["downloadSpeed"] = downloadSpeed });
        }

        public static void SendFailedLoadAnalytics(string analyticsBundleName, int attempt, string server, string failureReason) =>
            SendStageAnalytics(analyticsBundleName, "failure", attempt, server, new Dictionary<string, object?> { ["failureReason"] = failureReason });

        /// <summary>A bundle that arrived but gave no usable object: a failure with the reason "unusable".</summary>
        public static void SendFailedProcessingAnalytics(string fullBundleName, int attempt, string server) =>
            SendFailedLoadAnalytics(GetAnalyticsBundleName(fullBundleName), attempt, server, "unusable");

        /// <summary>The part of a bundle's name from the end of "prefab-" on (the whole name without it).</summary>
        public static string GetAnalyticsBundleName(string bundleName)
        {
            int at = bundleName.IndexOf("prefab-", StringComparison.Ordinal);
            return at < 0 ? bundleName : bundleName[(at + "prefab-".Length)..];
        }

        private static readonly (double UpTo, string Label)[] SpeedBuckets =
        {
            (128, "<=128 KB/sec"), (256, "(128, 256] KB/sec"), (512, "(256, 512] KB/sec"), (1024, "(512, 1024] KB/sec"),
            (2048, "(1, 2] MB/sec"), (10240, "(2, 10] MB/sec"), (51200, "(10, 50] MB/sec"), (102400, "(50, 100] MB/sec"),
        };

        /// <summary>The speed band of a download; a zero time or size gives no speed, only what was missing.</summary>
        public static string SpeedLabel(double seconds, ulong bytes)
        {
            string label = "";
            if (seconds <= 0) label = "zeroTime";
            else if (bytes != 0)
            {
                double speed = bytes / 1024.0 / seconds;
                foreach (var (upTo, name) in SpeedBuckets)
                    if (speed <= upTo) return name;
                return ">100 MB/sec";
            }
            return bytes == 0 ? (label.Length == 0 ? "zeroSize" : label + "AndSize") : label;
        }

        /// <summary>The previous run's share of loaded among started downloads; null when there is nothing to report.
        /// More loaded than started cannot be a rate: it is "unknown", not a band.</summary>
        public static string? SuccessRateLabel(int started, int loaded)
        {
            if (started == 0 && loaded == 0) return null;
            if (started < 1 || loaded < 0 || loaded > started) return "unknown";
            if (loaded == 0) return "0%";
            if (loaded == started) return "100%";
            float x = (float)loaded / started * 100f;
            int d = (int)Math.Floor(x) / 10 * 10;
            if (d <= 0) return "(0, 10)%";
            if (d > 99) return "[90, 100)%";
            return string.Format(CultureInfo.InvariantCulture, "[{0}, {1})%", d, d + 10);
        }

        /// <summary>Reports the previous run's success rate once and resets the counters that were stored.</summary>
        public static string? SendAnalyticsFromPreviousSession()
        {
            bool hasStarted = CPLocalPrefs.HasKey(StartedCounter), hasLoaded = CPLocalPrefs.HasKey(LoadedCounter);
            if (!hasStarted && !hasLoaded) return null;
            var label = SuccessRateLabel(CPLocalPrefs.GetInt(StartedCounter, 0), CPLocalPrefs.GetInt(LoadedCounter, 0));
            if (label is null) return null;
            if (hasStarted) CPLocalPrefs.SetInt(StartedCounter, 0);
            if (hasLoaded) CPLocalPrefs.SetInt(LoadedCounter, 0);
            CPLocalPrefs.Save();
            CPAnalytics.SendEvent(CPAnalytics.LoadingBundlesEvent, new Dictionary<string, object?> { ["successRate"] = label });
            return label;
        }
    }

    public static class CrossStorageUtils
    {
        /// <summary>The storage type of the storage the promotion's files come from now; "Unknown" when no storage is set
        /// or its address names no region and account.</summary>
        public static string GetCurrentStorageType() => GetStorageTypeFromUrl(CrossStorage.Current.UrlOf("app-config"));

        /// <summary>The account part of a storage type: the brand's own account as the brand's short label, any other
        /// account id cut to its first five characters.</summary>
        public static string GetStorageAccount(string accountId)
        {
            if (AppConfig.IsInitialized && string.Equals(accountId, AppConfig.OVHStorageAccount, StringComparison.Ordinal))
                return AppConfig.CurrentBrand is VorlinAppBrand.TIKO or VorlinAppBrand.TIKOVESK or VorlinAppBrand.TIKOOU ? "Tiko" : "Lernova";
            return accountId.Length > 5 ? accountId[..5] : accountId;
        }

        /// <summary>The status code's digits followed by its failure word, as 404NotFound.</summary>
        public static string ParseErrorFromServerResponse(long statusCode, string? errorMessage) =>
            statusCode.ToString(CultureInfo.InvariantCulture) + GetFailureReason(statusCode, errorMessage);

        /// <summary>The storage a download address points to, as OVH_region_account; "Unknown" without either part.</summary>
        public static string GetStorageTypeFromUrl(string? url)
        {
            if (string.IsNullOrEmpty(url) || url.Any(char.IsWhiteSpace)) return "Unknown";
            int auth = url.IndexOf("AUTH_", StringComparison.Ordinal);
            if (auth < 0) return "Unknown";
            int accountEnd = url.IndexOf('/', auth + 5);
            var account = accountEnd < 0 ? url[(auth + 5)..] : url[(auth + 5)..accountEnd];
            var host = url[..auth];
            int start = host.IndexOf("storage.", StringComparison.Ordinal) is var s and >= 0 ? s + "storage.".Length
                : host.IndexOf("//", StringComparison.Ordinal) is var d and >= 0 ? d + 2 : -1;
            if (start < 0 || account.Length == 0) return "Unknown";
            int end = host.IndexOf(".cloud.", start, StringComparison.Ordinal);
            var region = end < 0 ? host[start..].TrimEnd('/') : host[start..end];
            if (region.Length == 0) return "Unknown";
            if (region.Length > 5) region = region[..5];
            return "OVH_" + region + "_" + GetStorageAccount(account);
        }

        public static string GetFailureReason(long statusCode, string? errorMessage)
        {
            if (Application.InternetReachability == NetworkReachability.NotReachable) return "NoInternet";
            if (statusCode is > 0 and < 1000 && Enum.IsDefined(typeof(HttpStatusCode), (int)statusCode)) return ((HttpStatusCode)(int)statusCode).ToString();
            if (string.IsNullOrEmpty(errorMessage)) return "Unknown";
            if (errorMessage.Contains("Exception message: ", StringComparison.Ordinal)) return "Exception";
            if (errorMessage == "Response has empty body") return "EmptyResponceBody";
            return "UnidentifiedError";
        }
    }
}
