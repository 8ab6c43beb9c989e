/*
 * Runs analytics actions in small state machines against a recording client and checks what
 * reaches it. The constructor puts the client in place, and each test reads client.Sent
 * afterwards. The first-run events depend on two stored strings, the first-launch flag and the
 * first-launch time, which a test writes before it starts the machine. Sending once must hold
 * across machines, since every call of FirstLaunchEvent builds a new one.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine.External;
using Engine.StateMachines;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Map.Bar.Tests;

/// <summary>The do-nothing analytics family finishing at once, and the first-run events: sent once, only in the
/// first run, with the whole elapsed time, from first-launch times stored in any culture.</summary>
public sealed class MapAnalyticsActionsTests : ActionSceneTest
{
    private readonly ClientA client = new(new List<string>());

    public MapAnalyticsActionsTests()
    {
        // The client is registered before Configure runs, so that the configured service has it to
        // send to.
        AnalyticsServiceLocator.Register(client);
        AnalyticsServiceBootstrap.Configure();
    }

    [Theory]
    [InlineData("{ type: QA_AnalyticsStartGame }")]
    [InlineData("{ type: QA_AnalSkipJYR }")]
    [InlineData("{ type: QA_AnalHintsSRH, hints: { var: h } }")]
    [InlineData("{ type: QC_YZ3_FunnelAnalytics, funnelEvent: seventh }")]
    public void TheFamilyFinishesAtOnceAndSendsNothing(string action)
    {
        var fsm = Run("", "- " + action + "\n", "{ h: { bool: false } }");

        // Reaching Done shows that the action finished by itself, with no event sent from outside.
        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Empty(client.Sent);
    }

    /// <summary>
    /// The game name goes into every machine, also for the time variant, whose tests do not look at
    /// it.
    /// </summary>
    private Fsm FirstLaunchEvent(EventVariants variant, string game = "PIZZA") =>
        Run("", $"- {{ type: Total_AnalyticsFirstLaunchEvent, eventVariable: {variant}, FirstLaunchMiniGame: \"{game}\" }}\n");

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void TheFirstRunSendsTheWholeTimeSinceTheFirstLaunchOnce(string culture)
    {
        var launch = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        // 3 minutes and 7 seconds after the launch make 3 * 60 + 7 = 187, the text expected in the
        // Time parameter.
        DesktopClock.SetNow(launch.AddMinutes(3).AddSeconds(7));
        ActionPrefs.SetString(FirstLaunchTime.FirstLaunchKey, "True");
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // The culture is set before the time is formatted, so that writing and reading both
            // happen under it. ar-SA is the hard case, as its default calendar is not the
            // Gregorian one and a culture-dependent year would come out different. The finally
            // block restores the old culture, which would otherwise leak into later tests on this
            // thread.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            ActionPrefs.SetString(FirstLaunchTime.FirstLaunchTimeKey, FirstLaunchTime.Format(launch));
            var fsm = FirstLaunchEvent(EventVariants.TimeBetweenFirstLaunchAndFirstMiniGame);
            // Unlike the family above, this action sends its event and leaves its state active.
            Assert.Equal("Run", fsm.ActiveStateName);
            FirstLaunchEvent(EventVariants.TimeBetweenFirstLaunchAndFirstMiniGame);

            var sent = Assert.Single(client.Sent);
            Assert.Equal(Total_AnalyticsFirstLaunchEvent.TimeEvent, sent.Event);
            Assert.Equal("187", sent.Parameters!["Time"]);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void AFirstLaunchTimeWrittenInTheDevicesOwnFormatIsStillRead()
    {
        var launch = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        DesktopClock.SetNow(launch.AddSeconds(42));
        ActionPrefs.SetString(FirstLaunchTime.FirstLaunchKey, "True");
        // The culture's general format has no fractions of a second. The launch falls on a whole
        // second, so the difference is still exactly 42.
        ActionPrefs.SetString(FirstLaunchTime.FirstLaunchTimeKey, launch.ToString(CultureInfo.CurrentCulture));

        FirstLaunchEvent(EventVariants.TimeBetweenFirstLaunchAndFirstMiniGame);

        Assert.Equal("42", Assert.Single(client.Sent).Parameters!["Time"]);
    }

    [Fact]
    public void TheFirstGameIsSentOnceWithTheFirstGamesName()
    {
        ActionPrefs.SetString(FirstLaunchTime.FirstLaunchKey, "True");
        FirstLaunchEvent(EventVariants.FirstLaunchMiniGame, "PIZZA");
        // The second name differs from the first, so the assertions can tell which of the two
        // calls got through.
        FirstLaunchEvent(EventVariants.FirstLaunchMiniGame, "CAFE");

        var sent = Assert.Single(client.Sent);
        Assert.Equal((Total_AnalyticsFirstLaunchEvent.GameEvent, "PIZZA"), (sent.Event, sent.Parameters!["Game"]));
    }

    [Theory]
    [InlineData(EventVariants.FirstLaunchMiniGame)]
    [InlineData(EventVariants.TimeBetweenFirstLaunchAndFirstMiniGame)]
    public void LaterRunsSendNothing(EventVariants variant)
    {
        ActionPrefs.SetString(FirstLaunchTime.FirstLaunchKey, "False");
        ActionPrefs.SetString(FirstLaunchTime.FirstLaunchTimeKey, FirstLaunchTime.Format(DateTime.Now));

        FirstLaunchEvent(variant);

        Assert.Empty(client.Sent);
        // A later run must not mark the game event as sent either. GetOrAdd gives false when the
        // flag was never created.
        Assert.False(FsmVariables.Global.GetOrAdd<FsmBool>(Total_AnalyticsFirstLaunchEvent.GameSentKey).Value);
    }
}
