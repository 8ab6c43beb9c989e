// Delivery analytics of local notifications: after each rebuild the scheduled records are kept
// under "notificationsScheduled" (and the preferences saved); at each return to the foreground
// the kept list is read back once and the notifications that fired since are counted, repeats
// included, with the seconds since the latest one; the count goes to the analytics controller.
// The schedule made before the sender started (the manager's first rebuild) is kept too, so a
// notification that fires before the first return to the foreground is counted.
using System;
using System.Collections.Generic;
using Engine.External;
using Engine.External.Notifications;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.LocalNotification.Interfaces;
using Zoriri.Infrastructure.Analytics;

namespace Zoriri.Infrastructure.LocalNotification.Android
{
    public sealed class AndroidData : IData
    {
        public ulong CountNumberOfSentNotifications { get; set; }

        /// <summary>Seconds since the last notification fired; -1 when none did.</summary>
        public double TimeFromLastNotification { get; set; } = -1;

        /// <summary>The notification that opened the program, or null.</summary>
        public NotificationIntent? LastDelivered { get; set; }
    }

    public sealed class AndroidAnalyticSender : IAnalyticSender
    {
        public const string StoredKey = "notificationsScheduled";

        private static readonly ILog Log = LogFactory.CreateFor<AndroidAnalyticSender>();
        private readonly Action onForeground;
        private readonly Action<List<AndroidNotification>> onScheduled;
        private ILocalNotifications? device;

        public AndroidAnalyticSender()
        {
            onForeground = OnForeground;
            onScheduled = OnScheduled;
        }

        public IPlatform? ManagementPlatform { get; private set; }

        public List<INotification> NotificationsScheduled { get; private set; } = new();

        public List<INotification> NotificationsForSave { get; private set; } = new();

        public void Initialize(NotificationManager manager)
        {
            ArgumentNullException.ThrowIfNull(manager);
            ManagementPlatform = manager.Platform ?? throw new InvalidOperationException("The notification analytics started before the notification platform.");
            device = manager.Device;
            ManagementPlatform.OnForeground += onForeground;
            var android = ManagementPlatform as AndroidPlatform;
            if (android is not null) android.OnScheduled += onScheduled;
            OnForeground();
            // The rebuild that ran before this start would otherwise never be kept.
            if (android is not null && android.AndroidNotifications.Exists(r => r.Scheduled)) OnScheduled(android.AndroidNotifications);
        }

        public void Send(IData data)
        {
            ArgumentNullException.ThrowIfNull(data);
            QK_AnalyticsController.Instance?.Notify(QK_AnalyticsController.ActionTypes.LocalPushesDelivered, data);
        }

        public void Destroy()
        {
            if (ManagementPlatform is null) return;
            ManagementPlatform.OnForeground -= onForeground;
            if (ManagementPlatform is AndroidPlatform android) android.OnScheduled -= onScheduled;
        }

        private void OnForeground()
        {
            ReadBack();
            var (count, seconds) = CountDelivered(NotificationsForSave);
            Send(new AndroidData
            {
                CountNumberOfSentNotifications = count,
                TimeFromLastNotification = Math.Round(seconds, MidpointRounding.ToEven),
                LastDelivered = (device ?? Engine.External.DesktopServices.Notifications).GetLastNotificationIntent(),
            });
        }

        /// <summary>How many of the records fired before now (repeats counted) and the seconds since the latest.</summary>
        public static (ulong Count, double Seconds) CountDelivered(IEnumerable<INotification> records)
        {
            ulong count = 0;
            double seconds = -1, lastFraction = -1;
            foreach (var n in records)
            {
                if (n is not AndroidNotification r) continue;
                var now = DesktopClock.Now;
                if (!(r.StartTime < r.DateTime && r.DateTime < now)) continue;
                count++;
                var interval = r.RepeatInterval ?? TimeSpan.Zero;
                if (interval < TimeSpan.FromMinutes(1))
                {
                    seconds = (now - r.DateTime).TotalSeconds;
                    continue;
                }
                double k = (now - r.DateTime).TotalMinutes / interval.TotalMinutes;
                double whole = Math.Floor(k);
                count += (ulong)whole;
                if (k < 1)
                {
                    seconds = (now - r.DateTime).TotalSeconds;
                    continue;
                }
                double fraction = k - whole;
                if (lastFraction < 0 || (lastFraction > 0 && seconds > fraction * interval.TotalSeconds))
                {
                    lastFraction = fraction;
                    seconds = fraction * interval.TotalSeconds;
                }
            }
            return (count, seconds);
        }

        private void ReadBack()
        {
            var text = Zoriri.PlayerPrefs.GetString(StoredKey);
            if (string.IsNullOrEmpty(text)) return;
            NotificationsForSave = Parse(text);
            // A list is read back once.
            Zoriri.PlayerPrefs.SetString(StoredKey, " ");
        }

        private static List<INotification> Parse(string text)
        {
            var list = new List<INotification>();
            try
            {
                if (JToken.Parse(text) is not JArray array) return list;
                foreach (var item in array)
                {
                    if (item is not JObject o) return new List<INotification>();
                    list.Add(AndroidNotification.FromJson(o));
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
            {
                if (!string.IsNullOrWhiteSpace(text)) Log.Warning("The kept notification list cannot be read ({0}); it counts as empty.", e.Message);
                return new List<INotification>();
            }
            return list;
        }

        private void OnScheduled(List<AndroidNotification> records)
        {
            NotificationsScheduled = new List<INotification>(records);
            NotificationsForSave = records.FindAll(r => r.Scheduled).ConvertAll(r => (INotification)r);
            var array = new JArray();
            foreach (var n in NotificationsForSave) array.Add(((AndroidNotification)n).ToJson());
            Zoriri.PlayerPrefs.SetString(StoredKey, array.ToString(Formatting.Indented));
            Zoriri.PlayerPrefs.Save();
            NotificationsForSave = new List<INotification>();
        }
    }
}
