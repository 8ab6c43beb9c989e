// The start-of-session windows: a short series of windows before the child gets the buttons,
// shown in the sessions that four stored counters pick out. A first-session phase, a first
// regular phase and a repeating phase count sessions down in turn; "MeetingMaxShow" limits the
// regular showings. A phase whose counter is below 0 is over, but the last one stays in force:
// with a repeat interval of 0 or -1 its counter stays below 0 and the series shows in every session.
using System;
using System.Collections.Generic;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.RemoteDocuments;

namespace LegacyScripts.Meeting
{
    public interface IMeetingWindow
    {
        /// <summary>
        /// A window raises one of these two when it is done: Finish brings on the next window,
        /// ForceFinish ends the series. Until one of them comes, the series waits on that window.
        /// </summary>
        event Action? Finish;
        event Action? ForceFinish;
        /// <summary>
        /// May raise Finish before it returns, as the survey does while its poll is off, so
        /// listeners must be attached beforehand.
        /// </summary>
        void Show();
    }

    public interface IMeetingWindowContainer
    {
        IMeetingWindow? GetWindowRealizationBy(Unit unit);
    }

    /// <summary>
    /// Initialize must come first, since it fills the queue and counts the session.
    /// ShowMeetingWindowsQueue can raise Finished before it returns, when nothing is due, so
    /// subscribe before calling it.
    /// </summary>
    public interface IMeetingManager
    {
        void Initialize();
        void ShowMeetingWindowsQueue();
        event Action? Finished;

        /// <summary>The series has reported its end in this session.</summary>
        bool HasFinished { get; }
    }

    public interface IMeetingContainer
    {
        IMeetingManager? InFirstGameLaunch { get; }
        void Initialize();
    }

    /// <summary>The windows the series can show, by unit: the questionnaire is the parents' survey; a unit
    /// without a window is skipped.</summary>
    public sealed class MeetingWindowContainer : IMeetingWindowContainer
    {
        private readonly Dictionary<Unit, IMeetingWindow> meetingWindows = new();

        [Engine.Injection.Inject]
        public MeetingWindowContainer(MeetingSurvey survey) => meetingWindows[Unit.Questionnaire] = survey;

        public MeetingWindowContainer(IReadOnlyDictionary<Unit, IMeetingWindow> windows)
        {
            foreach (var (unit, window) in windows) meetingWindows[unit] = window;
        }

        public IMeetingWindow? GetWindowRealizationBy(Unit unit) => meetingWindows.TryGetValue(unit, out var w) ? w : null;
    }

    /// <summary>Where the two settings entries come from: read at the moment they are needed.</summary>
    public interface IMeetingSettingsSource
    {
        Tiko.ToolKit.Remote.Meeting.Settings? FirstSession { get; }
        Tiko.ToolKit.Remote.Meeting.Settings? Regular { get; }
    }

    public sealed class MeetingSettingsSource : IMeetingSettingsSource
    {
        private readonly IRedefinedRemoteData remote;

        public MeetingSettingsSource(IRedefinedRemoteData remote) => this.remote = remote;

        public Tiko.ToolKit.Remote.Meeting.Settings? FirstSession
        {
            get
            {
                var doc = remote.GetMeetingFirst ?? RemoteDataDefaultValues.MeetingDefault();
                // The entry for the document's own UsedType wins, and the Start entry covers a
                // document without one. If both are missing the result is null, which the manager
                // replaces with None.
                return doc.GetSettings(doc.UsedType) ?? doc.GetSettings(ShowType.Start);
            }
        }

        /// <summary>
        /// The default replaces a missing document, not a missing entry: a document without a Start
        /// entry gives null.
        /// </summary>
        public Tiko.ToolKit.Remote.Meeting.Settings? Regular => (RemoteData.GetMeeting() ?? RemoteDataDefaultValues.MeetingDefault()).GetSettings(ShowType.Start);
    }

    public sealed class MeetingContainer : IMeetingContainer
    {
        private readonly IMeetingWindowContainer windows;
        private readonly IMeetingSettingsSource settings;

        public MeetingContainer(IMeetingWindowContainer windows, IMeetingSettingsSource settings)
        {
            this.windows = windows;
            this.settings = settings;
        }

        public IMeetingManager? InFirstGameLaunch { get; private set; }

        /// <summary>
        /// Meant for one call per session: the new manager takes one off a stored counter, so a
        /// second call would use up another session and leave listeners on the replaced manager.
        /// </summary>
        public void Initialize()
        {
            var manager = new MeetingManager(windows, settings);
            InFirstGameLaunch = manager;
            manager.Initialize();
        }
    }

    public sealed class MeetingManager : IMeetingManager
    {
        public const string FirstFirstShowKey = "MeetingFirstFirstShow";
        public const string FirstShowKey = "MeetingFirstShow";
        public const string NextShowKey = "MeetingNextShow";
        public const string MaxShowKey = "MeetingMaxShow";

        /// <summary>
        /// Replaces a missing settings entry: -1 marks a phase as over, and with both entries
        /// missing DisableMeeting is true.
        /// </summary>
        private static readonly Tiko.ToolKit.Remote.Meeting.Settings None = new() { MaxShow = 0, FirstShow = -1, NextShow = -1, Units = Array.Empty<Unit>() };

        private readonly IMeetingWindowContainer windows;
        private readonly IMeetingSettingsSource settings;
        private readonly Queue<Unit> windowTypeQueue = new();
        private IMeetingWindow? currentWindow;
        /// <summary>
        /// True when this session's count-down landed exactly on 0. It also means the counters
        /// still have to be settled once the windows are through.
        /// </summary>
        private bool canShowAtThisSession;

        public MeetingManager(IMeetingWindowContainer windows, IMeetingSettingsSource settings)
        {
            this.windows = windows;
            this.settings = settings;
        }

        public event Action? Finished;

        public bool HasFinished { get; private set; }

        private Tiko.ToolKit.Remote.Meeting.Settings First => settings.FirstSession ?? None;
        private Tiko.ToolKit.Remote.Meeting.Settings Regular => settings.Regular ?? None;

        /// <summary>
        /// The counter in force is the first one at 0 or above, in the order first session, first
        /// regular, repeat. A missing key reads as -1 and is passed over; the repeat counter is the
        /// fallback whatever its value.
        /// </summary>
        public static string MeetingPrefName =>
            Zoriri.PlayerPrefs.GetInt(FirstFirstShowKey, -1) >= 0 ? FirstFirstShowKey
            : Zoriri.PlayerPrefs.GetInt(FirstShowKey, -1) >= 0 ? FirstShowKey
            : NextShowKey;

        /// <summary>
        /// Reads and writes go to the counter in force at that moment. Writing a negative value to
        /// either of the first two ends its phase, so the next read already returns the following
        /// counter.
        /// </summary>
        public static int CountToShow
        {
            get => Zoriri.PlayerPrefs.GetInt(MeetingPrefName, -1);
            set
            {
                Zoriri.PlayerPrefs.SetInt(MeetingPrefName, value);
                Zoriri.PlayerPrefs.Save();
            }
        }

        public static int MaxShow
        {
            get => Zoriri.PlayerPrefs.GetInt(MaxShowKey, 0);
            set
            {
                Zoriri.PlayerPrefs.SetInt(MaxShowKey, value);
                Zoriri.PlayerPrefs.Save();
            }
        }

        public static bool MeetingFirstDone => Zoriri.PlayerPrefs.GetInt(FirstFirstShowKey, -1) < 0;

        /// <summary>
        /// Looks at the settings as they are now, not at the stored counters, so remote values of
        /// -1 in all three places stop the series on installations already counting.
        /// </summary>
        public bool DisableMeeting => First.FirstShow == -1 && Regular.FirstShow == -1 && Regular.NextShow == -1;

        /// <summary>
        /// MaxShow must be above 0 in the first-session phase too, although that phase does not use
        /// it up.
        /// </summary>
        public bool CanShowWindowQueue => windowTypeQueue.Count > 0 && CountToShow <= 0 && MaxShow > 0;

        /// <summary>Whether the series is due in this session (after the session's count-down).</summary>
        public bool CanShowAtThisSession => canShowAtThisSession;

        public bool IsCurrentWindowNull => currentWindow is null;

        public void Initialize()
        {
            ReadRemoteDataToPrefs();
            // Chosen before the count-down, because taking one off a first-session counter of 0
            // ends that phase and would switch the windows to the regular list.
            var chosen = MeetingFirstDone ? Regular : First;
            windowTypeQueue.Clear();
            foreach (var unit in chosen.Units ?? Array.Empty<Unit>()) windowTypeQueue.Enqueue(unit);
            // A repeat counter of 3 goes 2, 1, 0 over three sessions and is due in the third, then
            // starts again from NextShow.
            CountToShow = CountToShow - 1;
            canShowAtThisSession = CountToShow == 0;
            Zoriri.PlayerPrefs.Save();
        }

        private void ReadRemoteDataToPrefs()
        {
            Seed(FirstFirstShowKey, First.FirstShow);
            Seed(FirstShowKey, Regular.FirstShow);
            Seed(NextShowKey, Regular.NextShow);
            Seed(MaxShowKey, Regular.MaxShow);
            Zoriri.PlayerPrefs.Save();
        }

        private static void Seed(string key, int value)
        {
            // A stored counter is kept, so later remote values do not restart a running count; a
            // new NextShow takes effect when the repeat counter is reset.
            if (!Zoriri.PlayerPrefs.HasKey(key)) Zoriri.PlayerPrefs.SetInt(key, value);
        }

        public void ShowMeetingWindowsQueue() => ShowMeetingWindow();

        private void ShowMeetingWindow()
        {
            while (true)
            {
                // Due whenever the counter in force is at 0 or below: the repeat phase with an interval
                // of 0 or -1 stays below 0, so its series comes in every session.
                if (!DisableMeeting && CanShowWindowQueue)
                {
                    // The unit leaves the queue before its window is known, so one without a
                    // window is dropped and the loop tries the next.
                    var window = windows.GetWindowRealizationBy(windowTypeQueue.Dequeue());
                    if (window is null) continue;
                    ShowCurrentWindow(window);
                    return;
                }
                if (!DisableMeeting && canShowAtThisSession)
                {
                    // MaxShow goes first: the reset can end the first-session phase, and the
                    // decrement would then charge that showing to the regular ones.
                    DecrementMaxShow();
                    ResetCounterNextShow();
                    canShowAtThisSession = false;
                }
                ReportFinished();
                return;
            }
        }

        private void ReportFinished()
        {
            // Set before the event so that a listener asking HasFinished already sees true.
            HasFinished = true;
            Finished?.Invoke();
        }

        private void ShowCurrentWindow(IMeetingWindow window)
        {
            // Declared ahead of the lambdas because each one removes both handlers. Without that,
            // a window shown again later would advance the series twice.
            Action? onFinish = null, onForce = null;
            onFinish = () =>
            {
                window.Finish -= onFinish;
                window.ForceFinish -= onForce;
                currentWindow = null;
                ShowMeetingWindow();
            };
            onForce = () =>
            {
                window.Finish -= onFinish;
                window.ForceFinish -= onForce;
                currentWindow = null;
                PlayScene();
            };
            window.Finish += onFinish;
            window.ForceFinish += onForce;
            // Set before Show: a window that finishes inside Show clears this field or moves on to
            // the next window, and a later assignment would overwrite that.
            currentWindow = window;
            window.Show();
        }

        private void PlayScene()
        {
            // Drops the windows still waiting, so a later call cannot show them after the series
            // was ended early.
            windowTypeQueue.Clear();
            ReportFinished();
        }

        private void DecrementMaxShow()
        {
            if (MeetingPrefName != FirstFirstShowKey) MaxShow = MaxShow - 1;
        }

        private void ResetCounterNextShow()
        {
            // The repeat counter starts over with the current interval; either of the first two
            // gets -1, which hands over to the next phase.
            if (MeetingPrefName == NextShowKey) CountToShow = Regular.NextShow;
            else CountToShow = -1;
        }
    }
}
