// The partner-cartoon trackers (topic "gp"), both saved across runs: every start of a cartoon
// in the player scene (with its starts in a row and over all time), and every end of watching
// one (time watched, time paused, whether it reached its end, how it was left; a cartoon still
// active when the program ended is reported at the next start as "gamePause").
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics
{
    public sealed class GpCartoonStart : IQkAnalyticsData
    {
        /// <summary>The cartoon key begins with the Cyrillic small es (U+0441), as the reports expect it.</summary>
        public const string CartoonKey = "\u0441artoon";
        public static readonly string EventName = AnalyticsKey.Create(new AppAnalyticsKey("gp", "cartoonStart"));

        /// <summary>
        /// Starts by cartoon id; starts made with no cartoon selected are counted under the empty
        /// id.
        /// </summary>
        private readonly Dictionary<string, int> cartoonsPlayedAllTime = new();
        /// <summary>
        /// Not part of JsonString, so the row begins again from zero in a new run while the
        /// all-time counts carry on.
        /// </summary>
        private int cartoonPlayedInARow;

        public IReadOnlyDictionary<string, int> CartoonsPlayedAllTime => cartoonsPlayedAllTime;

        public string JsonString => JsonConvert.SerializeObject(cartoonsPlayedAllTime, Formatting.None);

        public bool IsSaved => true;

        public string Name => EventName;

        /// <summary>
        /// Replaces the counts rather than adding to them. Text that is not valid JSON, or that
        /// holds no dictionary, leaves them empty.
        /// </summary>
        public void LoadFromJson(string jsonString)
        {
            cartoonsPlayedAllTime.Clear();
            Dictionary<string, int>? saved = null;
            try { saved = JsonConvert.DeserializeObject<Dictionary<string, int>>(jsonString); }
            catch (JsonException) { }
            if (saved is null) return;
            foreach (var (id, count) in saved) cartoonsPlayedAllTime[id] = count;
        }

        /// <summary>
        /// Opening a cartoon from the map and then restarting it twice reports 1, 2 and 3 in a row;
        /// moving on to the next cartoon reports 1 again.
        /// </summary>
        public void Notify(Actions action)
        {
            if (action == Actions.BobunSceneRestarted) Start(cartoonPlayedInARow + 1);
            else if (action is Actions.BobunSceneNextCartoonTransition or Actions.MapToBobunSceneTransition) Start(1);
        }

        public void Notify<T>(Actions action, T arg) { }

        public void Notify<T>(Actions action, T arg1, T arg2) { }

        private void Start(int inARow)
        {
            // The selection is read at the moment of the notice, so it must already name the
            // cartoon that is starting.
            var id = CartoonMapEntries.SelectedCartoon?.CartoonId ?? "";
            // An id not seen before counts from 0, so its first start stores 1. The counts change
            // even when there is no controller instance to send the event.
            cartoonsPlayedAllTime[id] = cartoonsPlayedAllTime.GetValueOrDefault(id) + 1;
            cartoonPlayedInARow = inARow;
            QK_AnalyticsController.Instance?.TrackEvent(EventName, new Dictionary<string, object?>
            {
                [CartoonKey] = id,
                ["category"] = "BOBUN",
                ["cartoonNumber"] = cartoonPlayedInARow,
                ["cartoonNumberAll"] = cartoonsPlayedAllTime[id],
            });
        }
    }

    public sealed class GpCartoonFinish : IQkAnalyticsData
    {
        public static readonly string EventName = AnalyticsKey.Create(new AppAnalyticsKey("gp", "cartoonFinish"));

        /// <summary>
        /// An empty id means that no cartoon is being watched; the second counter and the start-up
        /// report both depend on this.
        /// </summary>
        private string activeCartoonId = "";
        private long activeCartoonTime;
        /// <summary>
        /// Paused seconds are also part of activeCartoonTime: ten seconds on a cartoon with four of
        /// them paused gives a time of 10 and a paused time of 4.
        /// </summary>
        private long activeCartoonPausedTime;
        private bool activeCartoonCompleted;
        private bool activeCartoonPaused;

        public string ActiveCartoonId => activeCartoonId;

        public bool IsSaved => true;

        public string Name => EventName;

        /// <summary>
        /// The field names serve as the JSON keys, so renaming a field changes the saved form, and
        /// values stored under the old name would then load as defaults. The paused flag is not
        /// saved.
        /// </summary>
        public string JsonString => TrackerJson.WriteObject(json =>
        {
            json.Member(nameof(activeCartoonId), activeCartoonId);
            json.Member(nameof(activeCartoonTime), activeCartoonTime);
            json.Member(nameof(activeCartoonPausedTime), activeCartoonPausedTime);
            json.Member(nameof(activeCartoonCompleted), activeCartoonCompleted);
        });

        /// <summary>
        /// Each value is checked for its type by itself, so a missing or mistyped one falls back to
        /// an empty id, 0 or false without spoiling the others.
        /// </summary>
        public void LoadFromJson(string jsonString)
        {
            var o = TrackerJson.ReadObject(jsonString);
            activeCartoonId = o?[nameof(activeCartoonId)] is { Type: JTokenType.String } id ? (string)id! : "";
            activeCartoonTime = Whole(o?[nameof(activeCartoonTime)]);
            activeCartoonPausedTime = Whole(o?[nameof(activeCartoonPausedTime)]);
            activeCartoonCompleted = o?[nameof(activeCartoonCompleted)] is { Type: JTokenType.Boolean } done && (bool)done;
        }

        /// <summary>
        /// Accepts only integer tokens: 12 gives 12, while 12.0, text or a missing token gives 0.
        /// An integer too large for a long overflows in the cast and gives 0 as well.
        /// </summary>
        private static long Whole(JToken? token)
        {
            if (token is not { Type: JTokenType.Integer }) return 0;
            try { return (long)token; }
            catch (OverflowException) { return 0; }
        }

        public void Notify(Actions action)
        {
            switch (action)
            {
                case Actions.SecondPassed:
                    if (activeCartoonId.Length == 0) break;
                    activeCartoonTime++;
                    if (activeCartoonPaused) activeCartoonPausedTime++;
                    break;
                case Actions.BobunCartoonPaused: activeCartoonPaused = true; break;
                case Actions.BobunCartoonResumed: activeCartoonPaused = false; break;
                case Actions.BobunCartoonFinished: activeCartoonCompleted = true; break;
                // The report goes out before the reset, so it carries the figures of the attempt
                // just ended. The id stays, because the same cartoon starts over.
                case Actions.BobunSceneRestarted:
                    Track("restart");
                    activeCartoonTime = activeCartoonPausedTime = 0;
                    activeCartoonCompleted = false;
                    break;
                // Track must come first, since Begin overwrites the id and the figures with those
                // of the newly selected cartoon.
                case Actions.BobunSceneNextCartoonTransition:
                    Track("next");
                    Begin();
                    break;
                case Actions.MapToBobunSceneTransition: Begin(); break;
                // Clearing the id stops the second counter until the next Begin, which also resets
                // the figures left here.
                case Actions.BobunSceneToMapTransition:
                    Track("close");
                    activeCartoonId = "";
                    break;
                // Relies on LoadFromJson having run before this notice: a saved id that is not
                // empty is a cartoon never closed, reported with the figures of the last save. The
                // id is then cleared so that it is not reported again.
                case Actions.AppStarted:
                    if (activeCartoonId.Length == 0) break;
                    Track("gamePause");
                    activeCartoonId = "";
                    break;
            }
        }

        public void Notify<T>(Actions action, T arg) { }

        public void Notify<T>(Actions action, T arg1, T arg2) { }

        private void Begin()
        {
            activeCartoonId = CartoonMapEntries.SelectedCartoon?.CartoonId ?? "";
            activeCartoonTime = activeCartoonPausedTime = 0;
            activeCartoonCompleted = false;
        }

        /// <summary>
        /// Only reads the fields, so callers reset them afterwards. The stage tells whether the end
        /// was reached, apart from how the cartoon was left: one watched to its end and then
        /// restarted is sent as "finished" with "restart".
        /// </summary>
        private void Track(string how) => QK_AnalyticsController.Instance?.TrackEvent(EventName, new Dictionary<string, object?>
        {
            ["cartoon"] = activeCartoonId,
            ["category"] = "BOBUN",
            ["time"] = activeCartoonTime,
            ["pauseTime"] = activeCartoonPausedTime,
            ["stage"] = activeCartoonCompleted ? "finished" : "started",
            ["action"] = how,
        });
    }
}
