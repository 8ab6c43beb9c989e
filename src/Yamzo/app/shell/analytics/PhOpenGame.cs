// The notification-open tracker: when local notifications were delivered since the last look
// (the delivery data of the notification service), it sends app_ph_openGame with the count, the
// seconds since the last one, whether a notification opened the program and that one's title.
using System.Collections.Generic;
using Tiko.ToolKit;
using Zoriri.Infrastructure.LocalNotification.Android;

namespace Zoriri.Infrastructure.Analytics
{
    public sealed class PhOpenGame : IQkAnalyticsData
    {
        public const string PushSource = "push";
        public const string IconSource = "icon/tray";

        /// <summary>The event name, app_ph_openGame.</summary>
        public static readonly string EventName = AnalyticsKey.Create(new AppAnalyticsKey("ph", "openGame"));

        public string JsonString => "";

        public bool IsSaved => false;

        public string Name => nameof(PhOpenGame);

        public void LoadFromJson(string jsonString) { }

        public void Notify(QK_AnalyticsController.ActionTypes action) { }

        public void Notify<T>(QK_AnalyticsController.ActionTypes action, T arg)
        {
            if (action != QK_AnalyticsController.ActionTypes.LocalPushesDelivered || arg is not AndroidData data) return;
            if (data.CountNumberOfSentNotifications == 0) return;
            var parameters = new Dictionary<string, object?>
            {
                ["number"] = data.CountNumberOfSentNotifications,
                ["lastNotification"] = data.TimeFromLastNotification,
                ["source"] = data.LastDelivered is null ? IconSource : PushSource,
            };
            if (data.LastDelivered is { } opened) parameters["menuType"] = opened.Notification.Title;
            QK_AnalyticsController.Instance?.TrackEvent(EventName, parameters);
        }

        public void Notify<T>(QK_AnalyticsController.ActionTypes action, T arg1, T arg2) { }
    }
}
