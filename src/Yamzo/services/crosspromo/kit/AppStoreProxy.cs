// Opens a promoted application, or its store page, for a tap on a promotion. Every way out of
// the program goes through the parental gate first: a child's tap alone never leaves it. The
// store page is the store's https page of the application's package, opened through the
// platform's link opener; an installed application (or its paid variant) is launched instead.
// Each opening is recorded in the local preferences; when the child comes back (the program is
// resumed, or started again after it was closed meanwhile) within the remote come-back time, the
// return is reported once with how the program was left.
using System;
using System.Collections.Generic;
using Engine.External;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Utilities.SystemInfo;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.CrossPromotion
{
    public enum ComeBackSource
    {
        StorePage = 0,
        StoreApp = 1,
        InstalledApp = 2,
    }

    public sealed class AppStoreProxy
    {
        public const string OpenLinkKey = "openLink";
        private static readonly string[] RecordSuffixes = { "Event", "Source", "App", "Tag", "Time" };
        private static readonly ILog Log = LogFactory.CreateFor<AppStoreProxy>("CrossPromoLog");
        private ComeBackSource comeBackSource = ComeBackSource.StorePage;

        /// <summary>Reports a return the previous run recorded and did not report.</summary>
        public AppStoreProxy() => ReportComeBack();

        /// <summary>Raised when the program comes back to the front after an opening.</summary>
        public event Action? ReturnFromStore;

        public bool WaitForComeBack { get; private set; }

        public static string ComeBackLabel(ComeBackSource source) => source switch
        {
            ComeBackSource.StorePage => "comeBackStorePage",
            ComeBackSource.StoreApp => "comeBackStore",
            ComeBackSource.InstalledApp => "comeBackApp",
            _ => "",
        };

        /// <summary>The program came back from a pause: a pending opening's return is reported.</summary>
        public void OnResumed()
        {
            if (!WaitForComeBack) return;
            ReportComeBack();
            ReturnFromStore?.Invoke();
        }

        private void ReportComeBack()
        {
            WaitForComeBack = false;
            if (CPLocalPrefs.GetString(OpenLinkKey + "Source") is not { } label) return;
            var eventName = CPLocalPrefs.GetString(OpenLinkKey + "Event") ?? "";
            var tag = CPLocalPrefs.GetString(OpenLinkKey + "Tag") ?? "";
            var time = CPLocalPrefs.GetString(OpenLinkKey + "Time");
            var now = DesktopClock.UtcNow;
            var opened = DateTime.TryParse(time, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.RoundtripKind, out var t) ? t : now;
            if ((now - opened).TotalSeconds < CPRemoteSettings.GetBannerComeBackTime())
                CPAnalytics.SendEvent(eventName, new Dictionary<string, object?> { ["action"] = label, ["tag"] = tag });
            foreach (var suffix in RecordSuffixes) CPLocalPrefs.DeleteKey(OpenLinkKey + suffix);
            CPLocalPrefs.Save();
        }

        /// <summary>Readies the store page of a promoted application; the desktop opens it only when asked.</summary>
        public static void PreloadAppStoreViewer(string? appTag) { }

        /// <summary>Raised with the tag once a store page was opened.</summary>
        public event Action<string>? StoreOpened;

        /// <summary>Raised with the tag once an installed application was launched.</summary>
        public event Action<string>? AppOpened;

        /// <summary>Raised when the gate was not passed.</summary>
        public event Action<string>? Refused;

        static AppStoreProxy() => Engine.EngineLoop.AddResetAction(static () => AppIdOf = DefaultAppIdOf);

        /// <summary>The tag's application id in the catalogue; empty when the catalogue has none.</summary>
        public static Func<string, string> AppIdOf { get; set; } = DefaultAppIdOf;

        private static string DefaultAppIdOf(string tag) =>
            AppsIdentifiersContoller.Instance is { } c && c.TryGetAppInfoByTag(tag, out var info) && info is not null ? info.AppId : "";

        /// <summary>Asks the gate, then opens the application or its store page; the steps are reported under
        /// <paramref name="eventName"/> ("bannerCustom" when none). False when the tag has no application.</summary>
        public bool OpenApp(string? tag, string? eventName = null, string? iconTag = null)
        {
            eventName ??= CPAnalytics.BannerCustomEvent;
            if (string.IsNullOrEmpty(tag)) return false;
            SendAnalytics(eventName, "request", tag, null, iconTag);
            if (AppIdOf(tag) is not { Length: > 0 })
            {
                Log.Warning("requestFailed: no application for the tag \"{0}\".", tag);
                SendAnalytics(eventName, "requestFailed", tag, null, iconTag);
                return false;
            }
            var env = CrossEnvironment.Current;
            var paid = AppsIdentifiersContoller.IsPaidVersion(tag) ? "" : tag + AppsIdentifiersContoller.PaidSuffix;
            string? installed = paid.Length > 0 && AppIdOf(paid).Length > 0 && env.IsInstalled(paid) ? paid : env.IsInstalled(tag) ? tag : null;
            WidgetGate.Ask(() => Open(tag, installed, eventName), () =>
            {
                Log.Info("the parental gate was not passed; {0} stays closed.", tag);
                Refused?.Invoke(tag);
            });
            return true;
        }

        private void Open(string tag, string? installed, string eventName)
        {
            WaitForComeBack = true;
            if (installed is not null)
            {
                comeBackSource = ComeBackSource.InstalledApp;
                SendAnalytics(eventName, "openApp", tag, null, null);
                SystemUtilitiesProxy.OpenApp(AppIdOf(installed));
                AppOpened?.Invoke(tag);
                return;
            }
            var id = AppIdOf(tag);
            string page;
            try { page = DesktopServices.Store.WebPageOf(id); }
            catch (InvalidOperationException e)
            {
                Log.Warning("the store page of {0} cannot be opened: {1}", tag, e.Message);
                return;
            }
            comeBackSource = ComeBackSource.StoreApp;
            SendAnalytics(eventName, "openStore", tag, null, null);
            if (!DesktopServices.Store.OpenUrl(page)) Log.Warning("the store page {0} was not opened.", page);
            StoreOpened?.Invoke(tag);
        }

        /// <summary>One step of a promotion's way out under <paramref name="eventName"/>; an opening is kept for the come-back report.</summary>
        public void SendAnalytics(string? eventName, string action, string? appTag, string? appAlias, string? iconTag)
        {
            eventName ??= "";
            var tag = appTag ?? "";
            var data = new Dictionary<string, object?> { ["action"] = action, ["tag"] = tag };
            if (!string.IsNullOrEmpty(appAlias) && appAlias != tag) data["app"] = appAlias;
            if (!string.IsNullOrEmpty(iconTag)) data["appIcon"] = iconTag;
            CPAnalytics.SendEvent(eventName, data);
            if (!action.Contains("open", StringComparison.Ordinal)) return;
            CPLocalPrefs.SetString(OpenLinkKey + "Source", ComeBackLabel(comeBackSource));
            CPLocalPrefs.SetString(OpenLinkKey + "Event", eventName);
            CPLocalPrefs.SetString(OpenLinkKey + "App", appAlias ?? tag);
            CPLocalPrefs.SetString(OpenLinkKey + "Tag", tag);
            CPLocalPrefs.SetString(OpenLinkKey + "Time", DesktopClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            CPLocalPrefs.Save();
        }
    }
}
