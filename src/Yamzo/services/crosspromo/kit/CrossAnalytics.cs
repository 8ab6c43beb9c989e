// The promotion's analytics: event names under topic "cp", the bundle-loading counters kept
// across runs with the previous run's success rate, and the short failure labels of storage answers.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Net;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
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
            if (canLog) Log.Info("custom event = '{0}', {1} parameter(s)", eventName, eventData.Count);
            AnalyticsService.TrackEvent(eventName, eventData);
            return true;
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
        /// <summary>The status code's digits followed by its failure word, as 404NotFound.</summary>
        public static string ParseErrorFromServerResponse(long statusCode, string? errorMessage) =>
            statusCode.ToString(CultureInfo.InvariantCulture) + GetFailureReason(statusCode, errorMessage);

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
