// The small scene components around the analytics controller: one that makes the controller
// (and the after-game banner chooser) exist, two that send a fixed notification (on a tap, or
// from scene events), and the logo scene's open and close events, which go straight to the
// analytics service.
using System.Collections.Generic;
using Engine;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;

namespace Zoriri.Infrastructure.Analytics
{
    /// <summary>Makes the analytics controller and the after-game banner chooser exist (found in the scenes or created);
    /// one whose object was switched off is left off.</summary>
    public sealed class AnalyticsBootstrap : Behaviour
    {
        protected override void Awake()
        {
            QK_AnalyticsController.Run();
            PostGameBannerController.Run();
        }
    }

    public sealed class QK_ButtonClickAnalyticsNotifier : Behaviour
    {
        public QK_AnalyticsController.ActionTypes ActionToNotify;

        /// <summary>A tap on the object.</summary>
        public void OnMouseUpAsButtonMT() => QK_AnalyticsController.Instance?.Notify(ActionToNotify);
    }

    public sealed class QK_UnityEventAnalyticsNotifier : Behaviour
    {
        public QK_AnalyticsController.ActionTypes ActionToNotify;

        public void Notify() => QK_AnalyticsController.Instance?.Notify(ActionToNotify);

        public void NotifyWithIntParam(int value) => QK_AnalyticsController.Instance?.Notify(ActionToNotify, value);

        public void NotifyWithStringParam(string value) => QK_AnalyticsController.Instance?.Notify(ActionToNotify, value);
    }

    /// <summary>The logo scene's app_sc_openLogo and app_sc_closeLogo, sent even before the controller exists.</summary>
    public sealed class LogoAnalytics : Behaviour
    {
        public static readonly string OpenEvent = AnalyticsKey.Create(new AppAnalyticsKey("sc", "openLogo"));
        public static readonly string CloseEvent = AnalyticsKey.Create(new AppAnalyticsKey("sc", "closeLogo"));

        protected override void Start() => AnalyticsService.TrackEvent(OpenEvent, NullParameters());

        protected override void OnDestroy() => AnalyticsService.TrackEvent(CloseEvent, NullParameters());

        private static Dictionary<string, object?> NullParameters() => new() { ["null"] = "null" };
    }
}
