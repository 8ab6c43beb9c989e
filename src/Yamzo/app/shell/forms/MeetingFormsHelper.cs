// The start-of-session meeting schedule: each time the map is reached, one request is counted
// per document (meeting units, pop-up units) and show type, and the units are due when the
// request count hits the document's rule (first show, every next show, at most max shows).
// Counters persist as JSON under their keys. Settings missing for a show type, a unit outside
// the table and a counter absent from the stored text are reported and passed over, so the
// meeting always completes.
using System;
using System.Collections.Generic;
using System.Text;
using Engine;
using Newtonsoft.Json;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Zoriri.FormsOrder
{
    /// <summary>
    /// Evaluate changes these fields in place through the reference held in the dictionary.
    /// Json.NET stores the public fields by name, so a renamed field would read back as zero from
    /// text saved under the old name.
    /// </summary>
    public sealed class MeetingCountersData
    {
        /// <summary>
        /// Goes up on each evaluation, even when the settings are missing, so it is already 1 at
        /// the first rule check.
        /// </summary>
        public int Requests;
        /// <summary>
        /// Goes up once per due request, not once per form, and also when that request yields no
        /// form at all.
        /// </summary>
        public int Shows;
    }

    /// <summary>One show type's rule, whichever document it comes from.</summary>
    public readonly record struct MeetingRule(int MaxShow, int FirstShow, int NextShow)
    {
        /// <summary>Whether a request with these counts is due (the remainder keeps the sign of the difference).</summary>
        public bool IsDue(int requests, int shows)
        {
            // A zero or negative FirstShow switches the show type off, whatever the other two
            // numbers say.
            if (FirstShow <= 0) return false;
            // A negative MaxShow means no limit, while 0 blocks even the first show, because shows
            // starts at 0.
            if (shows >= MaxShow && MaxShow >= 0) return false;
            // Zero means no repeats. It has to be handled before the remainder below, which would
            // divide by zero.
            if (NextShow == 0) return requests == FirstShow;
            // With FirstShow 2 and NextShow 3, request 1 gives -1 % 3 = -1 and is not due;
            // requests 2, 5 and 8 give 0 and are due.
            return (requests - FirstShow) % NextShow == 0;
        }
    }

    /// <summary>
    /// Counts change in memory in GetFormTypes and are written only by SaveState, which the forms
    /// queue calls whenever it takes a closed form off.
    /// </summary>
    public sealed class MeetingFormsHelper
    {
        public const string MeetingCountersKey = "Roror/MeetingFormsCounters";
        public const string PopUpCountersKey = "Roror/MeetingPopUpFormsCounters";
        public const string ShownAtLeastOnceKey = "Roror/MeetingShownAtLeastOnce";

        private static readonly ILog Log = LogFactory.CreateFor<MeetingFormsHelper>();
        private readonly IRedefinedRemoteData remoteData;
        /// <summary>
        /// Holds the same two objects as the fields below, so that SaveState stores both in one
        /// loop; a document left out of this list would not be saved.
        /// </summary>
        private readonly List<MeetingData> meetingDatas;
        private readonly MeetingData meeting;
        private readonly MeetingData popUp;
        /// <summary>
        /// Chooses the meeting document in GetFormTypes: the first-meeting one while false, the
        /// regular one afterwards.
        /// </summary>
        private bool wasShownAtLeastOnce;

        public MeetingFormsHelper(IRedefinedRemoteData remoteData)
        {
            this.remoteData = remoteData;
            meeting = new MeetingData(MeetingCountersKey);
            popUp = new MeetingData(PopUpCountersKey);
            meetingDatas = new List<MeetingData> { meeting, popUp };
            wasShownAtLeastOnce = Zoriri.PlayerPrefs.GetInt(ShownAtLeastOnceKey) == 1;
            // Writing back at once replaces unreadable counter text with the fresh counters that
            // took its place.
            SaveState();
        }

        /// <summary>
        /// A live view, not a copy: later evaluations show up in it.
        /// </summary>
        public IReadOnlyDictionary<ShowType, MeetingCountersData> MeetingCounter => meeting.meetingCounter;

        public IReadOnlyDictionary<ShowType, MeetingCountersData> MeetingPopUpCounter => popUp.meetingCounter;

        /// <summary>
        /// Turns true once a meeting has been evaluated, even if nothing was due.
        /// </summary>
        public bool WasShownAtLeastOnce => wasShownAtLeastOnce;

        public void SaveState()
        {
            foreach (var data in meetingDatas) data.Save();
            Zoriri.PlayerPrefs.SetInt(ShownAtLeastOnceKey, wasShownAtLeastOnce ? 1 : 0);
        }

        /// <summary>The due form types for that show type, or null when the meeting document does not use it.</summary>
        public List<FormType>? GetFormTypes(ShowType type)
        {
            var document = wasShownAtLeastOnce ? RemoteData.GetMeeting() : remoteData.GetMeetingFirst;
            if (document is null)
            {
                Log.Warning("No meeting document is available; no meeting is held for {0}.", type);
                return null;
            }
            // UsedType is a set of flags. An unused type leaves here before a counter moves or the
            // first-meeting flag is set.
            if ((document.UsedType & type) == 0) return null;
            // An empty list, unlike null, tells the caller that the meeting was evaluated and
            // nothing was due.
            var result = new List<FormType>();
            var settings = document.GetSettings(type);
            // Missing settings become a null rule rather than an early return, so the request is
            // still counted. Meeting units are added before pop-up units, which fixes the order of
            // the result.
            result.AddRange(meeting.Evaluate(type, settings is null ? null : new MeetingRule(settings.MaxShow, settings.FirstShow, settings.NextShow),
                settings?.Units, static unit => ConvertMeetingUnit((int)unit)));
            // A missing pop-up document and missing settings both end as null here and are treated
            // alike.
            var popUpSettings = remoteData.GetMeetingPopUp?.GetSettings(type);
            result.AddRange(popUp.Evaluate(type, popUpSettings is null ? null : new MeetingRule(popUpSettings.MaxShow, popUpSettings.FirstShow, popUpSettings.NextShow),
                popUpSettings?.Units, static unit => ConvertPopUpUnit((int)unit)));
            // Set only after both evaluations, so an exception in either leaves the first-meeting
            // document in use.
            wasShownAtLeastOnce = true;
            return result;
        }

        /// <summary>Meeting units: 1 Manual, 2 Questionnaire, 3 no form; null for 3.</summary>
        public static FormType? ConvertMeetingUnit(int unit) => unit switch
        {
            1 => FormType.Manual,
            2 => FormType.Questionnaire,
            3 => null,
            _ => throw new ArgumentOutOfRangeException(nameof(unit), unit, "A meeting unit is 1, 2 or 3."),
        };

        /// <summary>Pop-up units: 1 BobunPopup, 2 ParentZonePopUp, 3 Halloween, 4 ChristmasGame.</summary>
        public static FormType ConvertPopUpUnit(int unit) => unit switch
        {
            1 => FormType.BobunPopup,
            2 => FormType.ParentZonePopUp,
            3 => FormType.Halloween,
            4 => FormType.ChristmasGame,
            _ => throw new ArgumentOutOfRangeException(nameof(unit), unit, "A pop-up unit is 1 to 4."),
        };

        /// <summary>One document's counters, stored under their key.</summary>
        public sealed class MeetingData
        {
            public readonly string CountersSavePrefsKey;
            public readonly Dictionary<ShowType, MeetingCountersData> meetingCounter;

            public MeetingData(string countersSavePrefsKey)
            {
                CountersSavePrefsKey = countersSavePrefsKey;
                // Load gives null for absent text, for unreadable text and for the JSON literal
                // null; each case starts from fresh counters.
                meetingCounter = Load(countersSavePrefsKey) ?? Fresh();
            }

            public void Save() => Zoriri.PlayerPrefs.SetString(CountersSavePrefsKey, JsonConvert.SerializeObject(meetingCounter));

            /// <summary>
            /// Counts the request, tests the rule and converts the units with the given function,
            /// whose null means no form. The result is a finished list, not a lazy sequence, so
            /// enumerating it again cannot move the counters.
            /// </summary>
            internal IEnumerable<FormType> Evaluate<TUnit>(ShowType type, MeetingRule? rule, TUnit[]? units, Func<TUnit, FormType?> convert)
            {
                if (!meetingCounter.TryGetValue(type, out var counter))
                {
                    Log.Warning("The counters under \"{0}\" had no entry for {1}; it starts at zero.", CountersSavePrefsKey, type);
                    // The new entry joins the dictionary, so the next Save stores it as well.
                    meetingCounter[type] = counter = new MeetingCountersData();
                }
                counter.Requests++;
                if (rule is not { } r)
                {
                    Log.Error("The meeting settings for {0} are missing (counters \"{1}\"); nothing is shown.", type, CountersSavePrefsKey);
                    return Array.Empty<FormType>();
                }
                if (!r.IsDue(counter.Requests, counter.Shows)) return Array.Empty<FormType>();
                counter.Shows++;
                var due = new List<FormType>();
                var text = new StringBuilder("Meeting load");
                foreach (var unit in units ?? Array.Empty<TUnit>())
                {
                    FormType? form;
                    // The try sits inside the loop so that an unknown unit costs only itself:
                    // meeting units 1, 9, 2 still give Manual and Questionnaire.
                    try { form = convert(unit); }
                    catch (ArgumentOutOfRangeException e)
                    {
                        Log.Error(e, $"The unit {unit} of {type} (counters \"{CountersSavePrefsKey}\") is skipped.");
                        continue;
                    }
                    if (form is not { } f) continue;
                    due.Add(f);
                    text.Append(f).Append(' ');
                }
                EngineLog.Info(text.ToString());
                return due;
            }

            /// <summary>
            /// A show type other than these two gets its entry in Evaluate, at its first request.
            /// </summary>
            private static Dictionary<ShowType, MeetingCountersData> Fresh() => new()
            {
                [ShowType.Game] = new MeetingCountersData(),
                [ShowType.Start] = new MeetingCountersData(),
            };

            private static Dictionary<ShowType, MeetingCountersData>? Load(string key)
            {
                var text = Zoriri.PlayerPrefs.GetString(key);
                // Absent text is an ordinary first run, so it is not logged as an error.
                if (string.IsNullOrEmpty(text)) return null;
                try
                {
                    return JsonConvert.DeserializeObject<Dictionary<ShowType, MeetingCountersData>>(text);
                }
                catch (JsonException e)
                {
                    Log.Error(e, $"The stored meeting counters under \"{key}\" cannot be read; they start at zero.");
                    return null;
                }
            }
        }
    }
}
