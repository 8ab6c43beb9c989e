// The contracts shared by the local-notification parts: the settings reader, the platform that
// rebuilds the schedule, a notification record, the delivery analytics and its data, and the
// settings document seen through its trigger base.
using System;
using System.Collections.Generic;

namespace Zoriri.Infrastructure.LocalNotification.Interfaces
{
    public interface ITrigger
    {
        string? Id { get; }
        string? Title { get; }
        string? Body { get; }
    }

    public interface ISettings
    {
        string? Importance { get; }
        IReadOnlyList<ITrigger> CalendarTriggerList { get; }
        IReadOnlyList<ITrigger> IntervalTriggerList { get; }
        IReadOnlyList<ITrigger> DayOfWeekTriggerList { get; }
    }

    public interface IReadRemote
    {
        event Action<ISettings>? OnReadRemote;
        ISettings? Settings { get; }
        bool RemoteWasRead { get; }
        void Destroy();
    }

    public interface INotification
    {
        string Id { get; set; }
        string? CategoryId { get; set; }
        string Title { get; set; }
        string Body { get; set; }
        string? Data { get; set; }
        int? BadgeNumber { get; set; }
        bool Repeats { get; set; }
        bool Scheduled { get; }
        void OnScheduled();
    }

    public interface IPlatform
    {
        Action? OnForeground { get; set; }
        void CreateNotifications();
        void ScheduleNotifications();
        void ScheduleNotification(INotification notification);
        void CancelNotification(string id);
        void DismissNotification(string id);
        void CancelAllScheduledNotifications();
        void DismissAllDisplayedNotifications();
        INotification? GetLastNotification();
        /// <summary>Rebuilds the schedule; null keeps the settings held.</summary>
        void Foreground(ISettings? settings);
    }

    /// <summary>What the delivery analytics reports at a return to the foreground.</summary>
    public interface IData
    {
        ulong CountNumberOfSentNotifications { get; }
        double TimeFromLastNotification { get; }
    }

    public interface IAnalyticSender
    {
        IPlatform? ManagementPlatform { get; }
        List<INotification> NotificationsScheduled { get; }
        List<INotification> NotificationsForSave { get; }
        void Initialize(NotificationManager manager);
        void Send(IData data);
        void Destroy();
    }
}
