/*
 * Checks two actions by loading a small scene whose machine runs one of them on entry, then
 * reading the global variables, the prefs, the scene tree and the log. The first action turns a
 * stored date into a number of days, or removes its form when there is no date to count to. The
 * second switches on the word that fits a number in a language. Inputs such as clock, prefs and
 * globals have to be set before the load, because the action runs as its state is entered.
 */
using System;
using System.Linq;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Map.Actions.Tests;

/// <summary>The "coming soon" count of days and the word form for "day" beside it.</summary>
public sealed class MapDayCountActionsTests : ActionSceneTest
{
    private static int GlobalDays => FsmVariables.Global.GetFsmInt(DayCountAction.SoonDaysVariable).Value;

    // The counter sits two levels under its form, as the announcement panel has it.
    private void LoadCounter(string action, string extra = "")
    {
        // The indentation is part of the YAML: extra is appended at the level of the last lines,
        // and the doubled braces come out as single ones in the interpolated pieces.
        Load("START", "  - name: Form\n    children:\n      - name: Panel\n        children:\n          - name: Counter\n"
            + "            components:\n              - type: FsmComponent\n                fsm:\n                  start: Run\n                  states:\n"
            + $"                    - name: Run\n                      actions:\n                        - {{ type: {action} }}\n"
            + "                      transitions: { FINISHED: Done }\n                    - name: Done\n" + extra);
    }

    /// <summary>
    /// Leap case: 31 December 2031 to 29 February 2032 is 31 days to the end of January plus 29, so
    /// 60.
    /// </summary>
    [Theory]
    [InlineData("QB_DateConvertor", "2031_1_15", "2031-01-12", 3)]
    [InlineData("YZ2_QB_DateConvertor", "2031_01_15", "2031-01-15", 0)]
    [InlineData("YZ3_QB_DateConvertor", "2031_1_15", "2031-03-02", 0)] // already out: never below 0
    [InlineData("QB_DateConvertor", "2032_2_29", "2031-12-31", 60)]  // a leap day exists
    [InlineData("QB_DateConvertor", "update", "2031-01-12", 0)]
    public void TheDaysLeftAreStoredAndTheFormStays(string action, string stored, string today, int days)
    {
        // The clock stands at 23:00 to show that calendar days are counted, not elapsed time: from
        // 12 January 23:00 to 15 January is only two days and an hour, yet 3 is expected.
        DesktopClock.SetNow(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(23));
        ActionPrefs.SetString(DayCountAction.SoonDateKey, stored);
        LoadCounter(action);

        Assert.Equal(days, GlobalDays);
        // The default of -1 tells a stored 0 from a count that was not stored at all.
        Assert.Equal(days, ActionPrefs.GetInt(DayCountAction.SoonDaysVariable, -1));
        Assert.True(Obj("Form/Panel/Counter").IsAlive());
        Assert.Equal("Done", Machine("Counter").ActiveStateName);
    }

    [Theory]
    [InlineData("no", false)]
    [InlineData("", false)]
    [InlineData("2031_2_30", true)] // no such day
    [InlineData("31_1_15", true)]   // the year is not first
    [InlineData("2031_1", true)]
    [InlineData("2031_x_5", true)]
    [InlineData(null, true)]        // nothing announced at all
    public void WithoutADateToCountTheFormIsRemoved(string? stored, bool error)
    {
        // Null leaves the key unset, which is expected to log an error, while a stored "no"
        // removes the form quietly.
        if (stored is not null) ActionPrefs.SetString(DayCountAction.SoonDateKey, stored);
        // A recognisable old value, so the check below can tell an untouched copy from a rewritten
        // one.
        ActionPrefs.SetInt(DayCountAction.SoonDaysVariable, 7);
        LoadCounter("QB_DateConvertor");
        host.Step();

        Assert.Equal(DayCountAction.NoCountDays, GlobalDays);
        Assert.Equal(7, ActionPrefs.GetInt(DayCountAction.SoonDaysVariable)); // the stored copy is not touched
        Assert.Null(SceneObject.Find("Form"));
        Assert.Equal(error, logs.Lines.Any(l => l.Type == LogType.Error && l.Text.Contains("announcement date")));
    }

    [Theory]
    [InlineData("ru", 1, "day")]
    [InlineData("ru", 3, "dayZ")]
    [InlineData("uk", 4, "dayZ")]
    [InlineData("ru", 11, "dayS")]
    [InlineData("ru", 21, null)]
    [InlineData("ru", 0, null)]
    [InlineData("en", 1, "day")]
    [InlineData("en", 3, "dayS")]
    [InlineData("pt", 20, "dayS")]
    [InlineData("de", 1, null)]
    [InlineData("de", 3, null)]
    public void TheWordForDayFitsTheNumberInTheLanguage(string lang, int days, string? shown)
    {
        // GetOrAdd creates the globals when no earlier load has done so; they must hold the case's
        // values before the machine enters Run.
        FsmVariables.Global.GetOrAdd<FsmString>(QB_MapDayForm.GameLangVariable).Value = lang;
        FsmVariables.Global.GetOrAdd<FsmInt>(DayCountAction.SoonDaysVariable).Value = days;
        // The words lie one level down; the lookup goes through the whole tree.
        Load("MAP", "  - name: Word\n    components:\n      - type: FsmComponent\n        fsm:\n          start: Run\n          states:\n"
            + "            - name: Run\n              actions:\n                - { type: QB_MapDayForm }\n              transitions: { FINISHED: Done }\n"
            + "            - name: Done\n    children:\n      - name: Words\n        children:\n"
            + "          - { name: day, active: false }\n          - { name: dayZ, active: false }\n          - { name: dayS, active: false }\n");

        var words = Obj("Word/Words").Transform.Children.Select(c => c.SceneObject).ToList();
        // The three words start inactive, so the active ones are exactly those the action switched
        // on. A null case expects an empty list: for Russian, 21 shows no word although 1 shows
        // "day".
        Assert.Equal(shown is null ? Array.Empty<string>() : new[] { shown }, words.Where(w => w.ActiveSelf).Select(w => w.Name).ToArray());
        Assert.Equal("Run", Machine("Word").ActiveStateName); // it stays on
    }
}
