// Opens a promoted application, or its store page, for a tap on a promotion. Every way out of
// the program goes through the parental gate first: a child's tap alone never leaves it. The
// store page is the store's https page of the application's package, opened through the
// platform's link opener; an installed application (or its paid variant) is launched instead.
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
    public sealed class AppStoreProxy
    {
        private static readonly ILog Log = LogFactory.CreateFor<AppStoreProxy>("CrossPromoLog");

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

        /// <summary>Asks the gate, then opens the application or its store page. False when the tag has no application.</summary>
        public bool OpenApp(string? tag)
        {
            if (string.IsNullOrEmpty(tag) || AppIdOf(tag) is not { Length: > 0 })
            {
                Log.Warning("requestFailed: no application for the tag \"{0}\".", tag ?? "");
                SendAnalytics("requestFailed", tag ?? "");
                return false;
            }
            var env = CrossEnvironment.Current;
            var paid = AppsIdentifiersContoller.IsPaidVersion(tag) ? "" : tag + AppsIdentifiersContoller.PaidSuffix;
            string? installed = paid.Length > 0 && AppIdOf(paid).Length > 0 && env.IsInstalled(paid) ? paid : env.IsInstalled(tag) ? tag : null;
            WidgetGate.Ask(() => Open(tag, installed), () =>
            {
                Log.Info("the parental gate was not passed; {0} stays closed.", tag);
                Refused?.Invoke(tag);
            });
            return true;
        }

        private void Open(string tag, string? installed)
        {
            if (installed is not null)
            {
                SendAnalytics("openApp", tag);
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
            SendAnalytics("openStore", tag);
            if (!DesktopServices.Store.OpenUrl(page)) Log.Warning("the store page {0} was not opened.", page);
            StoreOpened?.Invoke(tag);
        }

        private static void SendAnalytics(string action, string tag) =>
            CPAnalytics.SendEvent(CPAnalytics.BannerCustomEvent, new Dictionary<string, object?> { ["action"] = action, ["tag"] = tag });
    }
}
