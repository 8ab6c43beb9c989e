// "Coming soon in N days" on the map and start screens: the day count reads the announced date
// ("YZ2soonDate": "no", "update" or year_month_day) and writes the days left to the stored and the
// global "YZ2/soonDays"; without an announcement, or with one that is no date, the form is removed.
// The word form picks the child ("day", "dayZ", "dayS") that fits the number in the game language.
// The three series each name their own day-count action; they behave alike.
using System;
using System.Globalization;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.Map.Actions
{
    public abstract class DayCountAction : FsmStateAction
    {
        public const string SoonDateKey = "YZ2soonDate";
        public const string SoonDaysVariable = "YZ2/soonDays";
        public const string NoAnnouncement = "no";
        public const string AlreadyOut = "update";
        /// <summary>What the form reads when there is nothing to count down.</summary>
        public const int NoCountDays = 10;

        private readonly ILog log;
        private int year, month, day;
        private int monthStart, daySeparator;

        protected DayCountAction(ILog log) => this.log = log;

        public override void OnEnter()
        {
            var stored = ActionPrefs.HasKey(SoonDateKey) ? ActionPrefs.GetString(SoonDateKey) : null;
            var global = FsmVariables.Global.GetOrAdd<FsmInt>(SoonDaysVariable);
            if (stored is null || stored.Length == 0 || stored == NoAnnouncement)
            {
                if (stored is null) log.Error("No announcement date is stored under \"{0}\"; the form is removed.", SoonDateKey);
                RemoveForm(global);
            }
            else if (stored == AlreadyOut)
            {
                ActionPrefs.SetInt(SoonDaysVariable, 0);
                global.Value = 0;
            }
            else if (TryParse(stored, out var release, out var failure))
            {
                int days = Math.Max(0, (release - DesktopClock.Now.Date).Days);
                ActionPrefs.SetInt(SoonDaysVariable, days);
                global.Value = days;
            }
            else
            {
                log.Error("The announcement date \"{0}\" cannot be read ({1}); the form is removed.", stored, failure);
                RemoveForm(global);
            }
            Finish();
        }

        // The year is the first four characters; the month runs from position 5 to the next '_'.
        private bool TryParse(string text, out DateTime date, out string failure)
        {
            date = default;
            monthStart = 5;
            daySeparator = text.Length > monthStart ? text.IndexOf('_', monthStart) : -1;
            if (text.Length < monthStart || text[4] != '_' || daySeparator < 0)
            {
                failure = "not year_month_day";
                return false;
            }
            if (!Number(text[..4], out year) || !Number(text[monthStart..daySeparator], out month) || !Number(text[(daySeparator + 1)..], out day))
            {
                failure = "a part is not a whole number";
                return false;
            }
            if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            {
                failure = "no such date";
                return false;
            }
            date = new DateTime(year, month, day);
            failure = "";
            return true;
        }

        private static bool Number(string s, out int value) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

        // The form is the parent of the owner's parent, with everything under it.
        private void RemoveForm(FsmInt global)
        {
            global.Value = NoCountDays;
            var form = Owner.Transform.Parent?.Parent;
            if (form is not null) EngineObject.Destroy(form.SceneObject);
            else log.Error("The day count on \"{0}\" has no form above it to remove.", Owner.Name);
        }
    }

    public sealed class QB_DateConvertor : DayCountAction
    {
        public QB_DateConvertor() : base(LogFactory.CreateFor<QB_DateConvertor>()) { }
    }

    public sealed class YZ2_QB_DateConvertor : DayCountAction
    {
        public YZ2_QB_DateConvertor() : base(LogFactory.CreateFor<YZ2_QB_DateConvertor>()) { }
    }

    public sealed class YZ3_QB_DateConvertor : DayCountAction
    {
        public YZ3_QB_DateConvertor() : base(LogFactory.CreateFor<YZ3_QB_DateConvertor>()) { }
    }

    /// <summary>Shows the word for "day" that fits the count in the game language; stays on until its state is left.</summary>
    public sealed class QB_MapDayForm : FsmStateAction
    {
        public const string GameLangVariable = "YZ2/GameLang";
        public const string One = "day", Few = "dayZ", Many = "dayS";

        /// <summary>The child to show for <paramref name="days"/> in <paramref name="lang"/>; null for none.</summary>
        public static string? FormFor(string lang, int days)
        {
            bool slavic = lang is "ru" or "uk";
            bool romance = lang is "en" or "fr" or "it" or "pt";
            if (!slavic && !romance) return null;
            if (days == 1) return One;
            if (days >= 2 && days <= 4) return slavic ? Few : Many;
            if (days >= 5 && days <= 20) return Many;
            return null;
        }

        public override void OnEnter()
        {
            var lang = FsmVariables.Global.GetFsmString(GameLangVariable).Value ?? "";
            int days = FsmVariables.Global.GetFsmInt(DayCountAction.SoonDaysVariable).Value;
            if (FormFor(lang, days) is { } name && QBExtensions.GetChildByName(Owner, name) is { } child) child.SetActive(true);
        }
    }
}
