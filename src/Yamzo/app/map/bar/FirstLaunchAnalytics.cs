// The first run's two analytics events: how long after the first launch the first mini-game
// started, and which game it was; each is sent once per run and only in the first run.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Map.Bar
{
    /// <summary>The stored first-launch time: written culture-independently (round-trip form) so that a change
    /// of the device's language or region cannot make it unreadable; older values in the device's own format
    /// are still read.</summary>
    public static class FirstLaunchTime
    {
        public const string FirstLaunchKey = "Roror/FirstLaunch";
        public const string FirstLaunchTimeKey = "Roror/FirstLaunchTime";

        public static string Format(DateTime localTime) => localTime.ToString("o", CultureInfo.InvariantCulture);

        public static bool TryParse(string? text, out DateTime localTime)
        {
            localTime = default;
            if (string.IsNullOrWhiteSpace(text)) return false;
            if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out localTime))
            {
                if (localTime.Kind == DateTimeKind.Utc) localTime = localTime.ToLocalTime();
                return true;
            }
            return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out localTime)
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out localTime);
        }
    }

    public enum EventVariants
    {
        TimeBetweenFirstLaunchAndFirstMiniGame = 0,
        FirstLaunchMiniGame = 1,
    }

    /// <summary>Sends its variant's event in the first run, once per run; the machine leaves the state by another event.</summary>
    public sealed class Total_AnalyticsFirstLaunchEvent : FsmStateAction
    {
        public const string TimeEvent = "TimeBetweenFirstLaunchAndFirstMiniGame";
        public const string GameEvent = "FirstLaunchMiniGame";
        public const string TimeSentKey = "Roror/TimeBetweenFirstLaunchAndFirstMiniGame";
        public const string GameSentKey = "Roror/FirstLaunchMiniGame";

        private static readonly ILog log = LogFactory.CreateFor<Total_AnalyticsFirstLaunchEvent>();

        public EventVariants eventVariable;
        public FsmString? FirstLaunchMiniGame;

        public override void OnEnter()
        {
            if (ActionPrefs.GetString(FirstLaunchTime.FirstLaunchKey) != "True") return;
            switch (eventVariable)
            {
                case EventVariants.TimeBetweenFirstLaunchAndFirstMiniGame:
                    SendTime();
                    break;
                case EventVariants.FirstLaunchMiniGame:
                    SendGame();
                    break;
            }
        }

        private void SendTime()
        {
            var sent = FsmVariables.Global.GetOrAdd<FsmBool>(TimeSentKey);
            if (sent.Value) return;
            var stored = ActionPrefs.GetString(FirstLaunchTime.FirstLaunchTimeKey);
            if (!FirstLaunchTime.TryParse(stored, out var firstLaunch))
            {
                log.Warning("The first launch time '{0}' cannot be read; no time is sent.", stored);
                return;
            }
            // The whole time in seconds: the seconds component alone would report 3 min 7 s as 7.
            var seconds = Math.Max(0L, (long)Math.Floor((Engine.External.DesktopClock.Now - firstLaunch).TotalSeconds));
            AnalyticsService.TrackEvent(TimeEvent, new Dictionary<string, object?> { ["Time"] = seconds.ToString(CultureInfo.InvariantCulture) });
            sent.Value = true;
        }

        private void SendGame()
        {
            var sent = FsmVariables.Global.GetOrAdd<FsmBool>(GameSentKey);
            if (sent.Value) return;
            AnalyticsService.TrackEvent(GameEvent, new Dictionary<string, object?> { ["Game"] = FirstLaunchMiniGame?.Value ?? "" });
            sent.Value = true;
        }
    }
}
