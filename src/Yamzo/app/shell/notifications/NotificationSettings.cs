// The local-notification settings document (JSON, keys as written): the channel importance and
// three lists of triggers (calendar, interval, day of week). Keys not listed are ignored; a
// document that is no such object is a format error naming the first thing that is wrong.
// The other mobile platform's records are kept for the document model; nothing reads them here.
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Zoriri.Infrastructure.LocalNotification.Interfaces;
using Zoriri.Infrastructure.LocalNotification.Triggers;

namespace Zoriri.Infrastructure.LocalNotification.Triggers
{
    public abstract class TriggerAndroid : ITrigger
    {
        public string? Id { get; set; }
        public string? Title { get; set; }
        public string? Body { get; set; }
        public string? Color { get; set; }
        public string? Group { get; set; }
        public string? GroupAlertBehaviour { get; set; }
        public string? LargeIcon { get; set; }
        public string? SmallIcon { get; set; }

        /// <summary>A trigger without title and body is skipped.</summary>
        public bool HasText => !string.IsNullOrEmpty(Title) || !string.IsNullOrEmpty(Body);
    }

    public sealed class CalendarTriggerAndroid : TriggerAndroid
    {
        public string? RepeatInterval { get; set; }
        public string? DateTime { get; set; }
    }

    public sealed class IntervalTriggerAndroid : TriggerAndroid
    {
        public string? RepeatInterval { get; set; }
        public string? Interval { get; set; }
    }

    public sealed class DayOfWeekTriggerAndroid : TriggerAndroid
    {
        public string? AbsenceTime { get; set; }
        public string? Days { get; set; }
        public string? Time { get; set; }
        public int CountRepeat { get; set; }
    }

    public abstract class TriggeriOS : ITrigger
    {
        public string? Id { get; set; }
        public string? Title { get; set; }
        public string? Body { get; set; }
        public string? SubTitle { get; set; }
        public bool ShowInForeground { get; set; }
        public string? ForegroundPresentationOption { get; set; }
    }

    public sealed class CalendarTriggeriOS : TriggeriOS
    {
        public bool Repeats { get; set; }
        public string? DateTime { get; set; }
    }

    public sealed class IntervalTriggeriOS : TriggeriOS
    {
        public bool Repeats { get; set; }
        public string? Interval { get; set; }
    }

    public sealed class DayOfWeekTriggeriOS : TriggeriOS
    {
        public string? Days { get; set; }
        public string? Time { get; set; }
        public int CountRepeat { get; set; }
    }
}

namespace Zoriri.Infrastructure.LocalNotification
{
    /// <summary>The document of one platform: the importance and its three trigger lists.</summary>
    public abstract class TriggerSettings<TCalendar, TInterval, TDayOfWeek> : ISettings
        where TCalendar : class, ITrigger where TInterval : class, ITrigger where TDayOfWeek : class, ITrigger
    {
        public string? Importance { get; set; }
        public List<TCalendar> CalendarTriggers { get; set; } = new();
        public List<TInterval> IntervalTriggers { get; set; } = new();
        public List<TDayOfWeek> DayOfWeekTriggers { get; set; } = new();

        [JsonIgnore] public IReadOnlyList<ITrigger> CalendarTriggerList => CalendarTriggers;
        [JsonIgnore] public IReadOnlyList<ITrigger> IntervalTriggerList => IntervalTriggers;
        [JsonIgnore] public IReadOnlyList<ITrigger> DayOfWeekTriggerList => DayOfWeekTriggers;

        /// <summary>Lists the document left out or wrote as null become empty; null entries are no triggers.</summary>
        protected void Normalize()
        {
            CalendarTriggers ??= new();
            IntervalTriggers ??= new();
            DayOfWeekTriggers ??= new();
            CalendarTriggers.RemoveAll(t => t is null);
            IntervalTriggers.RemoveAll(t => t is null);
            DayOfWeekTriggers.RemoveAll(t => t is null);
        }
    }

    public sealed class SettingsAndroid : TriggerSettings<CalendarTriggerAndroid, IntervalTriggerAndroid, DayOfWeekTriggerAndroid>
    {
        private static readonly JsonSerializerSettings ReadOptions = new() { MissingMemberHandling = MissingMemberHandling.Ignore };

        /// <summary>Parses the document; a text that is no settings object is a format error.</summary>
        public static SettingsAndroid Parse(string json)
        {
            ArgumentNullException.ThrowIfNull(json);
            SettingsAndroid? settings;
            try { settings = JsonConvert.DeserializeObject<SettingsAndroid>(json, ReadOptions); }
            catch (JsonException e) { throw new FormatException("The local-notification document cannot be read: " + e.Message, e); }
            if (settings is null) throw new FormatException("The local-notification document is empty.");
            settings.Normalize();
            return settings;
        }
    }

    public sealed class SettingsiOS : TriggerSettings<CalendarTriggeriOS, IntervalTriggeriOS, DayOfWeekTriggeriOS> { }
}
