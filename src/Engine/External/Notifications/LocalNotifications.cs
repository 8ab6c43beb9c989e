// The device's local notifications: channels, notifications sent on a channel for a time (with
// an optional repeat), cancelling scheduled and removing displayed ones, the status of one, the
// intent of the notification that opened the program, and a received event for a notification
// that fires while the program runs. Desktop: all kept in "notifications.json" in the data
// folder; a due notification is delivered in-app on the main loop (received event, then listed
// as displayed); those that fell due while the program was closed count as displayed at start,
// and "notifications.openedWith" (an id, or "last") names the one that opened the program.
using System;
using System.Collections.Generic;
using System.Globalization;
using Newtonsoft.Json;

namespace Engine.External.Notifications;

/// <summary>
/// Moves notifications from a scheduled list to a displayed list once their fire time is reached,
/// and keeps both lists, the channels and the id counter in one state object. The constructor loads
/// that state and settles what fell due since the last run without raising the event; after that
/// Deliver does the same work in the Update phase and raises NotificationReceived. A channel must
/// be registered before a notification is sent on it. Changes to the state end in Save, which
/// rewrites the whole file. Nothing here takes a lock, so calls are expected on the main loop.
/// </summary>
public enum Importance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>
/// CheckScheduledNotificationStatus below answers with Scheduled, Delivered or Unknown; an id that
/// was cancelled or removed from display becomes Unknown again.
/// </summary>
public enum NotificationStatus
{
    Unavailable = -1,
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
}

public enum GroupAlertBehaviour
{
    GroupAlertAll = 0,
    GroupAlertSummary = 1,
    GroupAlertChildren = 2,
}

public sealed class NotificationChannel
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public Importance Importance { get; set; } = Importance.Default;
    public string? Group { get; set; }
    public bool CanBypassDnd { get; set; }
    public bool CanShowBadge { get; set; }
    public bool EnableLights { get; set; }
    public bool EnableVibration { get; set; }
    public long[]? VibrationPattern { get; set; }
    /// <summary>-1 secret, 0 private, 1 public.</summary>
    public int LockScreenVisibility { get; set; }
}

public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string? SmallIcon { get; set; }
    public string? LargeIcon { get; set; }
    /// <summary>Local time of the first firing.</summary>
    public DateTime FireTime { get; set; }
    /// <summary>Fires again after this span; null or zero for once.</summary>
    public TimeSpan? RepeatInterval { get; set; }
    public int Number { get; set; } = -1;
    /// <summary>Accent colour as an HTML colour text, or null.</summary>
    public string? Color { get; set; }
    public string? Group { get; set; }
    public bool GroupSummary { get; set; }
    public GroupAlertBehaviour GroupAlertBehaviour { get; set; }
    public string? IntentData { get; set; }
    public bool ShowTimestamp { get; set; }

    /// <summary>
    /// A shallow copy is enough while the properties are value types and immutable strings. A
    /// mutable property added later, such as a list, would be shared between the copies.
    /// </summary>
    public LocalNotification Copy() => (LocalNotification)MemberwiseClone();
}

/// <summary>A notification as the device holds it: its id, channel and content.</summary>
public sealed record NotificationIntent(int Id, string Channel, LocalNotification Notification);

public interface ILocalNotifications
{
    event Action<NotificationIntent>? NotificationReceived;
    void RegisterChannel(NotificationChannel channel);
    NotificationChannel? GetChannel(string id);
    int SendNotification(LocalNotification notification, string channelId);
    void CancelScheduledNotification(int id);
    void CancelDisplayedNotification(int id);
    void CancelAllScheduledNotifications();
    void CancelAllDisplayedNotifications();
    NotificationStatus CheckScheduledNotificationStatus(int id);
    /// <summary>The notification that opened the program, or null.</summary>
    NotificationIntent? GetLastNotificationIntent();
    IReadOnlyList<NotificationIntent> Scheduled { get; }
    IReadOnlyList<NotificationIntent> Displayed { get; }
}

public sealed class DesktopLocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// The instance that receives Update calls: the one constructed last, or none after an engine
    /// reset. The hook goes through this field, so an older instance gets no more deliveries once a
    /// newer one exists.
    /// </summary>
    private static DesktopLocalNotifications? active;

    private sealed class Stored
    {
        /// <summary>
        /// Stored with the lists so that numbering continues in the next run and an id still on
        /// display is not handed out again.
        /// </summary>
        public int NextId { get; set; } = 1;
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<NotificationIntent> Scheduled { get; set; } = new();
        public List<NotificationIntent> Displayed { get; set; } = new();
    }

    private readonly Stored state;
    /// <summary>
    /// Decided once in the constructor and kept even if that notification is later cancelled or
    /// removed.
    /// </summary>
    private readonly NotificationIntent? openedWith;
    /// <summary>
    /// Scratch list for Deliver, reused between frames and empty outside the first half of that
    /// method.
    /// </summary>
    private readonly List<NotificationIntent> due = new();

    /// <summary>
    /// Runs once per process, so creating several instances still adds a single Update hook and a
    /// single reset action.
    /// </summary>
    static DesktopLocalNotifications()
    {
        EngineLoop.AddHook(FramePhase.Update, static () => active?.Deliver());
        EngineLoop.AddResetAction(static () => active = null);
    }

    public DesktopLocalNotifications()
    {
        state = Load();
        var now = DesktopClock.Now;
        NotificationIntent? lastAway = null;
        // What fell due while the program was closed is on the device's shade now.
        for (int i = 0; i < state.Scheduled.Count; i++)
        {
            var n = state.Scheduled[i];
            // A fire time equal to now counts as due, here and in Deliver.
            if (n.Notification.FireTime > now) continue;
            state.Displayed.Add(n);
            lastAway = n;
            // A repeating entry is replaced in its own slot by its next firing, so several missed
            // repeats yield one displayed entry. A one-time entry is removed and i steps back
            // because the rest shift down: with A and B both due, removing A at 0 puts B at 0, and
            // the loop must visit 0 again.
            if (Repeats(n.Notification)) state.Scheduled[i] = Advance(n, now);
            else state.Scheduled.RemoveAt(i--);
        }
        var opened = DesktopSettings.GetString("notifications.openedWith");
        // "last" prefers the final entry, in list order, of those that fell due while away, and
        // otherwise takes the end of the displayed list.
        if (opened == "last") openedWith = lastAway ?? (state.Displayed.Count > 0 ? state.Displayed[^1] : null);
        else if (opened.Length > 0)
        {
            // Displayed entries are searched first because a repeating notification can be in both
            // lists under one id: the displayed one carries the time that fired, the scheduled one
            // the next time.
            if (int.TryParse(opened, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                openedWith = state.Displayed.Find(n => n.Id == id) ?? state.Scheduled.Find(n => n.Id == id);
            if (openedWith is null) EngineLog.Warning($"Desktop setting 'notifications.openedWith' names '{opened}', which is no known notification.");
        }
        if (lastAway is not null) Save();
        // Set last, so Deliver cannot reach an instance whose state is still being settled.
        active = this;
    }

    public event Action<NotificationIntent>? NotificationReceived;

    public static string FilePath => DataFiles.PathOf(FileName);

    public IReadOnlyList<NotificationIntent> Scheduled => state.Scheduled;

    public IReadOnlyList<NotificationIntent> Displayed => state.Displayed;

    public IReadOnlyList<NotificationChannel> Channels => state.Channels;

    /// <summary>
    /// Registering an id again replaces the earlier channel. The caller's object is stored without
    /// a copy, so later changes to it show in GetChannel and go into the next save.
    /// </summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("A notification channel needs an id.", nameof(channel));
        // Rejects numbers between the named levels, for example a cast from 1, which the enum does
        // not define.
        if (!Enum.IsDefined(channel.Importance)) throw new ArgumentOutOfRangeException(nameof(channel), channel.Importance, "Unknown channel importance.");
        state.Channels.RemoveAll(c => c.Id == channel.Id);
        state.Channels.Add(channel);
        EngineLog.Info($"[notifications] channel '{channel.Id}' ({channel.Name}, importance {channel.Importance})");
        Save();
    }

    public NotificationChannel? GetChannel(string id) => state.Channels.Find(c => c.Id == id);

    /// <summary>
    /// Returns the id needed for cancelling and status checks. A fire time already past is accepted
    /// and delivered in the next Update phase. The caller's object is kept as the content, so
    /// changing it after the call changes the scheduled notification.
    /// </summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (GetChannel(channelId) is null) throw new InvalidOperationException($"Notification '{notification.Title}' sent on channel '{channelId}', which is not registered.");
        if (notification.RepeatInterval is { } r && r < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(notification), r, "A repeat interval is not negative.");
        // The id is taken after the checks, so a rejected send uses up no number.
        var intent = new NotificationIntent(state.NextId++, channelId, notification);
        state.Scheduled.Add(intent);
        EngineLog.Info($"[notifications] #{intent.Id} '{notification.Title}' on '{channelId}' at {notification.FireTime:yyyy-MM-dd HH:mm:ss}"
            + (Repeats(notification) ? $", every {notification.RepeatInterval}" : ""));
        Save();
        return intent.Id;
    }

    /// <summary>
    /// Stops future firings and leaves a displayed entry with the same id alone. An unknown id does
    /// nothing and writes no file.
    /// </summary>
    public void CancelScheduledNotification(int id)
    {
        if (state.Scheduled.RemoveAll(n => n.Id == id) > 0) { EngineLog.Info($"[notifications] #{id} cancelled"); Save(); }
    }

    public void CancelDisplayedNotification(int id)
    {
        if (state.Displayed.RemoveAll(n => n.Id == id) > 0) { EngineLog.Info($"[notifications] #{id} removed from display"); Save(); }
    }

    public void CancelAllScheduledNotifications()
    {
        // Logged before the clear, while the count still tells how many are dropped.
        EngineLog.Info($"[notifications] all {state.Scheduled.Count} scheduled cancelled");
        state.Scheduled.Clear();
        Save();
    }

    public void CancelAllDisplayedNotifications()
    {
        EngineLog.Info($"[notifications] all {state.Displayed.Count} displayed removed");
        state.Displayed.Clear();
        Save();
    }

    /// <summary>
    /// The scheduled list is asked first, so a repeating notification that has already fired still
    /// reports Scheduled.
    /// </summary>
    public NotificationStatus CheckScheduledNotificationStatus(int id) =>
        state.Scheduled.Exists(n => n.Id == id) ? NotificationStatus.Scheduled
        : state.Displayed.Exists(n => n.Id == id) ? NotificationStatus.Delivered
        : NotificationStatus.Unknown;

    public NotificationIntent? GetLastNotificationIntent() => openedWith;

    /// <summary>
    /// Works in a fixed order: collect what is due, update the displayed list, save, then call the
    /// handlers. Handlers therefore see the lists already settled, and what they change is saved by
    /// their own calls.
    /// </summary>
    private void Deliver()
    {
        if (state.Scheduled.Count == 0) return;
        var now = DesktopClock.Now;
        for (int i = 0; i < state.Scheduled.Count; i++)
        {
            var n = state.Scheduled[i];
            if (n.Notification.FireTime > now) continue;
            due.Add(n);
            if (Repeats(n.Notification)) state.Scheduled[i] = Advance(n, now);
            else state.Scheduled.RemoveAt(i--);
        }
        if (due.Count == 0) return;
        foreach (var n in due)
        {
            // Keeps one displayed entry per delivered id: a repeat replaces its previous firing
            // and moves to the end, where "last" looks for it.
            state.Displayed.RemoveAll(d => d.Id == n.Id);
            state.Displayed.Add(n);
        }
        Save();
        // Copied first: a handler may cancel and reschedule everything.
        var fired = due.ToArray();
        due.Clear();
        foreach (var n in fired)
        {
            EngineLog.Info($"[notifications] #{n.Id} received: {n.Notification.Title} - {n.Notification.Text}");
            // Caught per notification, so a throwing handler does not hold back the others that
            // fired in the same frame.
            try { NotificationReceived?.Invoke(n); }
            catch (Exception e) { EngineLog.Exception(e, "Notification received handler"); }
        }
    }

    /// <summary>
    /// Null and zero both mean once. Advance divides by the interval, so it may be called just for
    /// notifications that pass this test.
    /// </summary>
    private static bool Repeats(LocalNotification n) => n.RepeatInterval is { } r && r > TimeSpan.Zero;

    /// <summary>The next firing after now, the same id.</summary>
    private static NotificationIntent Advance(NotificationIntent n, DateTime now)
    {
        var interval = n.Notification.RepeatInterval!.Value;
        var next = n.Notification.FireTime;
        // Whole intervals already passed, plus one, which lands strictly after now and keeps the
        // original rhythm. First firing 10:00, every 15 minutes, now 10:40: 40 / 15 gives 2, plus
        // 1 is 3 steps, so 10:45. At exactly 10:30 it is also 3 steps and 10:45.
        long steps = (now - next).Ticks / interval.Ticks + 1;
        next = next.AddTicks(steps * interval.Ticks);
        // The fired entry goes on being displayed and handed to handlers with its own time, so the
        // new time is set on a copy.
        var copy = n.Notification.Copy();
        copy.FireTime = next;
        return n with { Notification = copy };
    }

    // Set when a file that cannot be read could not be kept aside either: our copy never replaces it.
    private bool writeBlocked;

    /// <summary>
    /// Falls back to an empty state when the file is missing, unreadable, not valid JSON or holds a
    /// JSON null. Damaged files go through KeepAside first, since the next Save would overwrite
    /// them.
    /// </summary>
    private Stored Load()
    {
        var path = FilePath;
        string? text;
        try { text = System.IO.File.Exists(path) ? System.IO.File.ReadAllText(path) : null; }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            KeepAside(path, $"cannot be read ({e.Message})");
            return new Stored();
        }
        if (text is null) return new Stored();
        try { return JsonConvert.DeserializeObject<Stored>(text) ?? new Stored(); }
        catch (JsonException e)
        {
            KeepAside(path, $"cannot be read ({e.Message})");
            return new Stored();
        }
    }

    /// <summary>Moves a damaged file to a ".corrupt-" name beside it, so the next save does not destroy it.</summary>
    private void KeepAside(string path, string problem)
    {
        try
        {
            string aside = AtomicFile.KeepAside(path, move: true);
            EngineLog.Error($"{path}: the stored notifications {problem}; moved the file to '{aside}' and started with none.");
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            EngineLog.Error($"{path}: the stored notifications {problem}, and the file could not be kept aside ({e.Message}); notifications are kept in memory only and that file is left untouched.");
        }
    }

    /// <summary>
    /// A failed write is logged and the state stays in memory; as the whole state is written each
    /// time, the next successful save includes what this one missed.
    /// </summary>
    private void Save()
    {
        if (writeBlocked) return;
        try { DataFiles.WriteAtomic(FilePath, JsonConvert.SerializeObject(state, Formatting.Indented)); }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[notifications] not stored: {e.Message}");
        }
    }
}
