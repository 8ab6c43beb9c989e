// The notification platform of the first shell: each rebuild cancels what the program had
// scheduled, registers the one channel "channel_1", turns the triggers into records (the
// day-of-week ones into weekly calendar triggers on the first rebuild only), sorts them by fire
// time, numbers them 1..N and sends the future ones to the device, whose ids they then carry.
// A trigger with a malformed field is logged and skipped; the others are still scheduled.
// Without a settings document nothing is cancelled and nothing scheduled. A notification that
// arrives while the program runs starts a rebuild.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine.External;
using Engine.External.Notifications;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.LocalNotification.Interfaces;
using Zoriri.Infrastructure.LocalNotification.Triggers;

namespace Zoriri.Infrastructure.LocalNotification.Android
{
    /// <summary>
    /// Foreground is the way in for the manager and for deliveries: it tells the listeners, clears
    /// the device, then runs CreateNotifications and ScheduleNotifications in that order. The
    /// settings survive between rebuilds, while the records are made anew each time.
    /// </summary>
    public sealed class AndroidPlatform : IPlatform, IDisposable
    {
        public const string ChannelId = "channel_1";
        public const string ChannelName = "Default Channel";
        public const string ChannelDescription = "Generic notifications";
        public const string ScheduledFormat = "Scheduled{0} - {1}";
        public const string SkippedFormat = "Notification trigger '{0}' skipped: {1}";

        private static readonly ILog Log = LogFactory.CreateFor<AndroidPlatform>();
        private readonly ILocalNotifications device;
        private readonly Action<NotificationIntent> onReceived;
        /// <summary>
        /// Null until a SettingsAndroid is supplied. The constructor quietly treats any other
        /// settings type as none, whereas Foreground throws for it.
        /// </summary>
        private SettingsAndroid? settings;
        private NotificationChannel channel = new();
        /// <summary>
        /// The converted triggers are appended to the settings' own CalendarTriggers, so converting
        /// again would schedule each of them twice. Once set, it stays set for the life of the
        /// platform.
        /// </summary>
        private bool addedDayOfWeekTriggers;

        public AndroidPlatform(IReadRemote? readRemote, ILocalNotifications device)
        {
            this.device = device ?? throw new ArgumentNullException(nameof(device));
            settings = readRemote?.Settings as SettingsAndroid;
            // Kept in a field so that Dispose removes the same delegate that was added.
            onReceived = _ => RebuildAfterDelivery();
            device.NotificationReceived += onReceived;
        }

        /// <summary>
        /// A plain delegate property, not an event: listeners must use += and -=, because an
        /// assignment drops the others.
        /// </summary>
        public Action? OnForeground { get; set; }

        public event Action<List<AndroidNotification>>? OnScheduled;

        public List<AndroidNotification> AndroidNotifications { get; private set; } = new();

        public SettingsAndroid? Settings => settings;

        public void Foreground(ISettings? newSettings)
        {
            if (newSettings is not null)
                settings = newSettings as SettingsAndroid ?? throw new ArgumentException($"The notification platform reads {nameof(SettingsAndroid)}, not {newSettings.GetType().Name}.", nameof(newSettings));
            // Must run before the rebuild: the analytics reads back the list kept by the previous
            // rebuild here, and OnScheduled later overwrites that list. It runs even without
            // settings.
            OnForeground?.Invoke();
            if (settings is null) return;
            DismissAllDisplayedNotifications();
            CancelAllScheduledNotifications();
            // The second dismissal takes down a notification that was displayed between the first
            // one and the cancelling.
            DismissAllDisplayedNotifications();
            CreateNotifications();
            ScheduleNotifications();
        }

        public void CreateNotifications()
        {
            var records = new List<AndroidNotification>();
            // The new list is published at once, so a rebuild that stops early does not leave the
            // previous records in place. The sorted copy replaces it at the end.
            AndroidNotifications = records;
            channel = new NotificationChannel
            {
                Id = ChannelId,
                Name = ChannelName,
                Description = ChannelDescription,
                Importance = NotificationTexts.ParseImportance(settings?.Importance),
                Group = null,
                LockScreenVisibility = 0,
            };
            device.RegisterChannel(channel);
            if (settings is null) return;
            // Has to come before the calendar loop, so that the converted triggers get their
            // records in this same rebuild.
            if (!addedDayOfWeekTriggers)
            {
                addedDayOfWeekTriggers = true;
                foreach (var trigger in settings.DayOfWeekTriggers)
                    if (trigger.HasText) Try(trigger, () => settings.CalendarTriggers.AddRange(ToCalendarTriggers(trigger)));
            }
            foreach (var trigger in settings.IntervalTriggers)
                if (trigger.HasText) Try(trigger, () => records.Add(MakeInterval(trigger)));
            foreach (var trigger in settings.CalendarTriggers)
                if (trigger.HasText) Try(trigger, () => records.Add(MakeCalendar(trigger)));
            // OrderBy is stable: equal fire times keep document order.
            AndroidNotifications = records.OrderBy(r => r.DateTime).ToList();
            // Numbers follow the fire order over all records, including past ones that will not be
            // sent: if the first of three is past, the two sent carry 2 and 3.
            for (int i = 0; i < AndroidNotifications.Count; i++) AndroidNotifications[i].BadgeNumber = i + 1;
        }

        public void ScheduleNotifications()
        {
            // With no records OnScheduled is not raised either, so the listeners keep what they
            // had.
            if (AndroidNotifications.Count == 0) return;
            // The Scheduled check keeps a second call without a rebuild from sending a record
            // twice. A record due exactly now is still sent.
            foreach (var record in AndroidNotifications)
                if (!record.Scheduled && record.DateTime >= DesktopClock.Now) ScheduleNotification(record);
            // Passes the whole list, unsent records included; a listener has to look at Scheduled
            // itself.
            OnScheduled?.Invoke(AndroidNotifications);
        }

        /// <summary>Sends one record on the channel; it then carries the device's id.</summary>
        public void ScheduleNotification(INotification notification)
        {
            ArgumentNullException.ThrowIfNull(notification);
            if (notification is not AndroidNotification record) throw new ArgumentException($"The notification platform sends {nameof(AndroidNotification)} records.", nameof(notification));
            // The constant id steps in when no channel was made yet, as when this is called before
            // CreateNotifications. Id and the scheduled flag are set only after the device
            // returns, so a send that throws leaves the record unscheduled.
            int id = device.SendNotification(record.InternalNotification.Copy(), channel.Id.Length > 0 ? channel.Id : ChannelId);
            Log.Info(ScheduledFormat, record.Title, record.Body);
            record.Id = id.ToString(CultureInfo.InvariantCulture);
            record.OnScheduled();
        }

        /// <summary>
        /// The id must be one the device gave: a record not yet sent has an empty Id, and ParseId
        /// throws FormatException for it.
        /// </summary>
        public void CancelNotification(string id) => device.CancelScheduledNotification(ParseId(id));

        public void DismissNotification(string id) => device.CancelDisplayedNotification(ParseId(id));

        public void CancelAllScheduledNotifications() => device.CancelAllScheduledNotifications();

        public void DismissAllDisplayedNotifications() => device.CancelAllDisplayedNotifications();

        public INotification? GetLastNotification()
        {
            // Null when the device reports no intent. Otherwise a new record is built from the
            // intent; it is not one of AndroidNotifications, and its Scheduled flag stays false.
            if (device.GetLastNotificationIntent() is not { } intent) return null;
            var record = new AndroidNotification { Title = intent.Notification.Title, Body = intent.Notification.Text, Data = intent.Notification.IntentData };
            record.Id = intent.Id.ToString(CultureInfo.InvariantCulture);
            record.DateTime = intent.Notification.FireTime;
            return record;
        }

        /// <summary>
        /// Only stops the rebuilds after deliveries; what is already scheduled stays with the
        /// device.
        /// </summary>
        public void Dispose() => device.NotificationReceived -= onReceived;

        private void RebuildAfterDelivery()
        {
            // Called from the device's event, so every failure is logged here instead of reaching
            // the code that raised it. Null keeps the current settings.
            try { Foreground(null); }
            catch (Exception e) { Log.Error(e, "The notification schedule could not be rebuilt after a delivery: " + e.Message); }
        }

        private static AndroidNotification MakeInterval(IntervalTriggerAndroid trigger)
        {
            // The constructor parses the times and throws FormatException on a malformed one,
            // before the record can join the list. The trigger's Id travels as Data, so it comes
            // back with the intent.
            var record = new AndroidNotificationTimeInterval(trigger.Interval, trigger.RepeatInterval);
            record.Fill(trigger, AndroidNotificationTimeInterval.KindGroup, trigger.Id);
            return record;
        }

        private static AndroidNotification MakeCalendar(CalendarTriggerAndroid trigger)
        {
            var record = new AndroidNotificationCalendar(trigger.DateTime, trigger.RepeatInterval);
            record.Fill(trigger, AndroidNotificationCalendar.KindGroup, trigger.Id);
            return record;
        }

        private static List<CalendarTriggerAndroid> ToCalendarTriggers(DayOfWeekTriggerAndroid trigger)
        {
            // This record only carries the parsed fields for the conversion; it is never added to
            // the list or sent.
            var record = new AndroidNotificationDaysOfWeek
            {
                Days = trigger.Days,
                Time = trigger.Time,
                CountRepeat = trigger.CountRepeat,
                AbsenceTime = trigger.AbsenceTime,
            };
            record.Fill(trigger, AndroidNotificationDaysOfWeek.KindGroup, "");
            record.RepeatInterval = null;
            record.Repeats = false;
            return record.CreateNewNotificationsCalendar(trigger);
        }

        private static void Try(TriggerAndroid trigger, Action make)
        {
            // Only FormatException skips a trigger; any other exception ends the rebuild. The list
            // is extended after the making succeeds, so a failed trigger adds nothing, not even
            // some of its days.
            try { make(); }
            catch (FormatException e) { Log.Error(SkippedFormat, trigger.Id ?? "", e.Message); }
        }

        private static int ParseId(string id)
        {
            if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                throw new FormatException($"Notification id '{id}' is not a number the device gave.");
            return n;
        }
    }
}
