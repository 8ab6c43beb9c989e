// The notification records handed to the device: a wrapper of the device record with the
// translation of texts ("Push/" terms), the optional badge, repeat and colour, the group rule
// and the planned firing; the calendar record (with its catch-up to the next firing of a past
// series), the interval record (never sooner than 70 s) and the day-of-week record, which is
// turned into weekly calendar triggers instead of being sent itself.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.External;
using Engine.External.Notifications;
using Engine.Localization;
using Newtonsoft.Json.Linq;
using Zoriri.Infrastructure.LocalNotification.Interfaces;
using Zoriri.Infrastructure.LocalNotification.Triggers;

namespace Zoriri.Infrastructure.LocalNotification.Android
{
    /// <summary>
    /// The device record is the single store for texts, icons, group, badge and fire time: those
    /// properties read and write InternalNotification directly, so the two cannot drift apart.
    /// Repetition and colour are held here in typed form and copied over by their setters. Id,
    /// Repeats, StartTime and Scheduled exist only on the wrapper.
    /// </summary>
    public class AndroidNotification : INotification
    {
        public const string TermMark = "Push/";
        public static readonly TimeSpan FirstFiringDelay = TimeSpan.FromSeconds(15);

        private string id = "";
        private TimeSpan? repeatInterval;
        private Color? color;

        /// <summary>
        /// The two times are only defaults, firing 15 s from now; the calendar and interval
        /// constructors and FromJson replace both.
        /// </summary>
        public AndroidNotification()
        {
            StartTime = DesktopClock.Now;
            InternalNotification.FireTime = StartTime + FirstFiringDelay;
        }

        public Engine.External.Notifications.LocalNotification InternalNotification { get; } = new();

        /// <summary>The device's id once it was sent; empty before.</summary>
        public string Id { get => id; set => id = value ?? throw new ArgumentNullException(nameof(value), "A notification id cannot be none."); }

        /// <summary>
        /// Shares the device field with Group, but accepts null or blank and leaves GroupSummary
        /// alone.
        /// </summary>
        public string? CategoryId { get => InternalNotification.Group; set => InternalNotification.Group = value; }

        /// <summary>
        /// Translation happens on assignment, so the getter returns the text in the language that
        /// was current then; a language change shows only in records made afterwards.
        /// </summary>
        public string Title { get => InternalNotification.Title; set => InternalNotification.Title = GetText(value); }

        public string Body { get => InternalNotification.Text; set => InternalNotification.Text = GetText(value); }

        public string? Data { get => InternalNotification.IntentData; set => InternalNotification.IntentData = value; }

        /// <summary>
        /// The device record marks "no badge" with -1, which reads as null here; assigning null
        /// writes -1 back.
        /// </summary>
        public int? BadgeNumber { get => InternalNotification.Number == -1 ? null : InternalNotification.Number; set => InternalNotification.Number = value ?? -1; }

        public string? SmallIcon { get => InternalNotification.SmallIcon; set => InternalNotification.SmallIcon = value; }

        public string? LargeIcon { get => InternalNotification.LargeIcon; set => InternalNotification.LargeIcon = value; }

        public TimeSpan? RepeatInterval
        {
            get => repeatInterval;
            // Keeps three values in step: the local span, the device's span and Repeats. Repeats
            // has its own setter too, so a caller that wants a different value must assign it
            // after this one.
            set
            {
                repeatInterval = value;
                InternalNotification.RepeatInterval = value;
                Repeats = value is not null;
            }
        }

        public Color? Color
        {
            get => color;
            set
            {
                color = value;
                // The device takes the colour as HTML text; null clears it there as well.
                InternalNotification.Color = value is { } c ? NotificationTexts.ToHtml(c) : null;
            }
        }

        public bool Repeats { get; set; }

        /// <summary>A blank group is ignored; any other sets the group and makes the record its summary.</summary>
        public string? Group
        {
            get => InternalNotification.Group;
            set
            {
                // Returning early keeps the group that is already set, which Fill relies on for
                // triggers without a group of their own.
                if (string.IsNullOrWhiteSpace(value)) return;
                InternalNotification.Group = value;
                InternalNotification.GroupSummary = true;
            }
        }

        public GroupAlertBehaviour GroupAlertBehaviour { get => InternalNotification.GroupAlertBehaviour; set => InternalNotification.GroupAlertBehaviour = value; }

        public DateTime DateTime { get => InternalNotification.FireTime; set => InternalNotification.FireTime = value; }

        /// <summary>
        /// Lower bound for the delivery count: CountDelivered counts a record only when StartTime
        /// is before DateTime and DateTime is already past.
        /// </summary>
        public DateTime StartTime { get; set; }

        public bool Scheduled { get; private set; }

        /// <summary>
        /// One-way: nothing sets the flag back to false, and ScheduleNotifications passes over a
        /// record that carries it.
        /// </summary>
        public void OnScheduled() => Scheduled = true;

        /// <summary>A "Push/" term in the current language; other texts unchanged; none gives the empty text.</summary>
        public static string GetText(string? text)
        {
            if (string.IsNullOrEmpty(text)) return "";
            // The mark may stand anywhere, in exact case. The whole text, mark included, is the
            // lookup key, and a term without a translation is shown as it stands.
            if (!text.Contains(TermMark, StringComparison.Ordinal)) return text;
            return LocalizationManager.GetTranslation(text) ?? text;
        }

        /// <summary>Title, body, built-in group, intent data, colour, group, group alert and icons from a trigger.</summary>
        internal void Fill(TriggerAndroid trigger, string kindGroup, string? data)
        {
            Title = trigger.Title ?? "";
            Body = trigger.Body ?? "";
            // The built-in group goes straight to the device record, without making it a summary.
            // The Group assignment further down then replaces it only when the trigger names a
            // non-blank group, so this order must stay. Times and repetition are not touched here;
            // the constructors set them.
            InternalNotification.Group = kindGroup;
            Data = data;
            Color = NotificationTexts.ParseColor(trigger.Color);
            Group = trigger.Group;
            GroupAlertBehaviour = NotificationTexts.ParseGroupAlert(trigger.GroupAlertBehaviour);
            LargeIcon = trigger.LargeIcon;
            SmallIcon = trigger.SmallIcon;
        }

        /// <summary>The stored form: the record's public properties by name.</summary>
        public virtual JObject ToJson()
        {
            // Spans and times are written in invariant formats so that the stored text reads back
            // under any system language. FromJson takes only the times, repetition, id, texts,
            // data and the scheduled flag from it; the other entries are written but not restored.
            var o = new JObject
            {
                ["InternalNotification"] = JObject.FromObject(InternalNotification),
                ["Id"] = Id,
                ["CategoryId"] = CategoryId,
                ["Title"] = Title,
                ["Body"] = Body,
                ["Data"] = Data,
                ["BadgeNumber"] = BadgeNumber,
                ["SmallIcon"] = SmallIcon,
                ["LargeIcon"] = LargeIcon,
                ["RepeatInterval"] = RepeatInterval?.ToString("c", CultureInfo.InvariantCulture),
                ["Color"] = Color is { } c ? NotificationTexts.ToHtml(c) : null,
                ["Repeats"] = Repeats,
                ["Group"] = Group,
                ["GroupAlertBehaviour"] = GroupAlertBehaviour.ToString(),
                ["DateTime"] = DateTime.ToString("o", CultureInfo.InvariantCulture),
                ["StartTime"] = StartTime.ToString("o", CultureInfo.InvariantCulture),
                ["Scheduled"] = Scheduled,
            };
            return o;
        }

        /// <summary>A record read back from its stored form (the times and repetition are required).</summary>
        public static AndroidNotification FromJson(JObject o)
        {
            // The result is a plain AndroidNotification whatever kind was stored, which is enough
            // for counting deliveries. A missing time or RepeatInterval throws FormatException,
            // and the sender's Parse then drops the whole list.
            var r = new AndroidNotification();
            r.StartTime = Time(o, "StartTime");
            r.DateTime = Time(o, "DateTime");
            var repeat = o["RepeatInterval"];
            if (repeat is null) throw new FormatException("A stored notification has no RepeatInterval.");
            // A JSON null means "does not repeat" and is valid; only an absent key is an error.
            r.RepeatInterval = repeat.Type == JTokenType.Null ? null : TimeSpan.Parse((string)repeat!, CultureInfo.InvariantCulture);
            r.Id = (string?)o["Id"] ?? "";
            r.Title = (string?)o["Title"] ?? "";
            r.Body = (string?)o["Body"] ?? "";
            r.Data = (string?)o["Data"];
            // Scheduled has a private setter, so the flag is restored through OnScheduled; an
            // absent or null entry leaves it false.
            if ((bool?)o["Scheduled"] == true) r.OnScheduled();
            return r;
        }

        private static DateTime Time(JObject o, string name)
        {
            var token = o[name] ?? throw new FormatException($"A stored notification has no {name}.");
            // Json.NET by default turns ISO date strings into date tokens while parsing, so the
            // value can arrive as a date or as text. Both ways end in local time.
            if (token.Type == JTokenType.Date) return ((DateTime)token).ToLocalTime();
            return DateTime.Parse((string)token!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToLocalTime();
        }
    }

    public sealed class AndroidNotificationCalendar : AndroidNotification
    {
        public const string KindGroup = "Calendar";

        /// <summary>The record of a first firing and repetition; a past series moves to its next firing after now.</summary>
        public AndroidNotificationCalendar(string? dateTime, string? repeatInterval)
        {
            RepeatInterval = NotificationTexts.ParseSpan(repeatInterval, "RepeatInterval");
            // One reading of the clock serves the parsing, the catch-up and StartTime, so they
            // cannot disagree.
            var now = DesktopClock.Now;
            var moment = NotificationTexts.ParseDateTime(dateTime, now);
            var interval = RepeatInterval!.Value;
            // Moves a past series to its next firing. With a first firing at 10:00, a 24 h
            // interval and now three days later at 16:00, k is 3.25, so 0.75 of 24 h, or 18 h, is
            // added to now: 10:00 the next day. A whole k gives a full interval, so the result
            // lies after now. With an interval of one minute or less the past moment stays, and
            // ScheduleNotifications does not send it.
            if (moment <= now && interval > TimeSpan.FromMinutes(1))
            {
                double k = (now - moment).TotalMinutes / interval.TotalMinutes;
                moment = now.AddMinutes((1 - (k - Math.Floor(k))) * interval.TotalMinutes);
            }
            DateTime = moment;
            StartTime = now;
        }
    }

    public sealed class AndroidNotificationTimeInterval : AndroidNotification
    {
        public const string KindGroup = "Interval";
        public static readonly TimeSpan MinimumNotificationTime = new(0, 0, 1, 10);

        public AndroidNotificationTimeInterval(string? interval, string? repeatInterval)
        {
            TimeInterval = MinimumNotificationTime;
            var delay = NotificationTexts.ParseSpan(interval, "Interval");
            // A shorter delay is raised: 30 s becomes 70 s, and the record fires 70 s from now.
            // The minimum applies to the first firing only; the repeat interval is taken as
            // parsed.
            if (delay < MinimumNotificationTime) delay = MinimumNotificationTime;
            TimeInterval = delay;
            var now = DesktopClock.Now;
            DateTime = now + delay;
            RepeatInterval = NotificationTexts.ParseSpan(repeatInterval, "RepeatInterval");
            StartTime = now;
        }

        public TimeSpan TimeInterval { get; }

        public override JObject ToJson()
        {
            var o = base.ToJson();
            // Adds the delay after any raising to the minimum, not the text the trigger gave.
            o["TimeInterval"] = TimeInterval.ToString("c", CultureInfo.InvariantCulture);
            return o;
        }
    }

    /// <summary>Week-day reminders after an absence: turned into weekly calendar triggers once per platform.</summary>
    public sealed class AndroidNotificationDaysOfWeek : AndroidNotification
    {
        public const string KindGroup = "DayOfWeek";
        /// <summary>
        /// Seven days, as text, because it goes into a trigger whose RepeatInterval
        /// AndroidNotificationCalendar parses again.
        /// </summary>
        public const string WeeklyRepeat = "7 0:0:0";
        private int countRepeat = 1;

        public string? Days { get; set; }
        public string? Time { get; set; }
        public string? AbsenceTime { get; set; }

        /// <summary>
        /// Zero or a negative count becomes 1, so every listed day gives at least one trigger.
        /// </summary>
        public int CountRepeat { get => countRepeat; set => countRepeat = Math.Max(1, value); }

        public List<DayOfWeek> DaysOfWeek { get; } = new();

        /// <summary>The calendar triggers of every listed day, CountRepeat weeks each, in day order.</summary>
        public List<CalendarTriggerAndroid> CreateNewNotificationsCalendar(TriggerAndroid source)
        {
            var now = DesktopClock.Now;
            // Cleared first so that a second call does not list the days twice.
            DaysOfWeek.Clear();
            DaysOfWeek.AddRange(ParseDays(Days));
            var (h, m, s) = NotificationTexts.ParseTime(Time, now);
            var absence = NotificationTexts.ParseSpan(AbsenceTime, "AbsenceTime");
            var made = new List<CalendarTriggerAndroid>();
            foreach (var day in DaysOfWeek)
            {
                // The absence is added before the weekday search, so no firing comes sooner than
                // today's time plus the absence. On a Wednesday with time 18:00, an absence of two
                // days and "Monday, Friday", the search starts at Friday 18:00: Friday matches at
                // once and Monday is three days later.
                var date = now.Date.AddHours(h).AddMinutes(m).AddSeconds(s) + absence;
                while (date.DayOfWeek != day) date = date.AddDays(1);
                for (int i = 0; i < CountRepeat; i++)
                {
                    var text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2} {3}:{4}:{5}", date.Year, date.Month, date.Day, date.Hour, date.Minute, date.Second);
                    // The colour comes from the source trigger, where it is still text. The rest
                    // comes from this record after Fill, so Group already holds the built-in group
                    // when the trigger named none. The date text serves as both DateTime and the
                    // end of Id, which tells the weeks of one day apart.
                    made.Add(new CalendarTriggerAndroid
                    {
                        Id = Data + "_" + text,
                        Title = Title,
                        Body = Body,
                        Color = source.Color,
                        Group = Group,
                        GroupAlertBehaviour = GroupAlertBehaviour.ToString(),
                        LargeIcon = LargeIcon,
                        SmallIcon = SmallIcon,
                        RepeatInterval = WeeklyRepeat,
                        DateTime = text,
                    });
                    date = date.AddDays(7);
                }
            }
            return made;
        }

        /// <summary>English day names (exact case) or 0 to 6, separated by ", "; other entries are skipped.</summary>
        public static List<DayOfWeek> ParseDays(string? days)
        {
            // The FormatException makes the platform log and skip this one trigger. A list with
            // only unknown entries does not throw; it gives no days and so no triggers.
            if (string.IsNullOrWhiteSpace(days)) throw new FormatException("Days is missing (expected week days such as \"Monday, Friday\").");
            var list = new List<DayOfWeek>();
            foreach (var entry in days.Split(", ", StringSplitOptions.RemoveEmptyEntries))
            {
                // Digits only, with no sign or spaces: 0 is Sunday, 6 is Saturday, and 7 or more
                // is dropped. Repeated days are kept, so "Monday, 1" gives Monday twice.
                if (int.TryParse(entry, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                {
                    if (n <= 6) list.Add((DayOfWeek)n);
                    continue;
                }
                // Names are compared exactly, so "monday" is skipped, and so is "Monday,Friday"
                // without the space, which stays one entry.
                foreach (var name in Enum.GetNames<DayOfWeek>())
                    if (name == entry) { list.Add(Enum.Parse<DayOfWeek>(name)); break; }
            }
            return list;
        }
    }
}
