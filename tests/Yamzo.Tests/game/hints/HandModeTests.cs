/*
 * Follows the hand mode, a number from 0 to 3 kept in the preferences per scene, while the
 * QC_HelpHandControl action raises and lowers it. Enter stores a mode and a last session date and
 * then loads the scene, in that order, because the drop for days away is applied on loading. After
 * that the tests drive time, touches and the success variable through the host and read the mode
 * back with StoredMode.
 */
using System;
using System.Globalization;
using System.Numerics;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions;

namespace Zoriri.Hints.Tests;

/// <summary>How the stored hand mode of a scene rises and falls.</summary>
public sealed class HandModeTests : HintSceneTest
{
    private const string ModeKey = "Roror/" + SceneName + "_HandMode";
    private const string DateKey = "Roror/" + SceneName + "_LastSessionDate";
    private const string Vars = "{ success: { bool: false }, skill: { bool: false } }";

    private const string Action = """
        - type: QC_HelpHandControl
          OriginalObject: { ref: Board/Source }
          TargetObject: { ref: Board/Target }
          Success: { var: success }
          SkillManagerSwitch: { var: skill }
        """;

    private void Enter(int mode, string date)
    {
        ActionPrefs.SetInt(ModeKey, mode);
        ActionPrefs.SetString(DateKey, date);
        LoadHand(Action, Vars);
    }

    /// <summary>
    /// The default of -1 lies outside the valid range, so a missing key can't be mistaken for mode
    /// 0.
    /// </summary>
    private static int StoredMode => ActionPrefs.GetInt(ModeKey, -1);

    private void Succeed()
    {
        Var<FsmBool>("success").Value = true;
        host.Step();
        // The action clears the flag within the same frame, so the next success has to be set
        // anew.
        Assert.False(Var<FsmBool>("success").Value);
    }

    [Theory]
    [InlineData(3.0, 2)]
    [InlineData(4.9, 2)]
    [InlineData(7.0, 1)]
    [InlineData(61.0, 1)]
    public void TwoSuccessesCloseTogetherRaiseTheMode(double apart, int expected)
    {
        // A single success leaves the mode at 1; only a second one soon after it counts. Gaps of 3
        // and 4.9 seconds raise the mode to 2, while 7 seconds is already too long.
        Enter(1, HelpHandCore.FormatDate(Today));
        host.StepSeconds(6.5f);
        Succeed();
        Assert.Equal(1, StoredMode);
        // Succeed takes one frame itself, so that frame is subtracted to make the two successes
        // exactly the given time apart.
        host.StepSeconds((float)apart - host.FrameDelta);
        Succeed();
        Assert.Equal(expected, StoredMode);
    }

    [Fact]
    public void TheModeStaysWithinZeroToThree()
    {
        Enter(3, HelpHandCore.FormatDate(Today));
        host.StepSeconds(1f);
        Succeed();
        Assert.Equal(3, StoredMode);
    }

    [Theory]
    [InlineData(19f, 3)]
    [InlineData(21f, 2)]
    [InlineData(41f, 1)]
    public void TouchingWithoutSuccessLowersTheModeEvery20Seconds(float seconds, int expected)
    {
        Enter(3, HelpHandCore.FormatDate(Today));
        // The touch is scheduled in frames, so the seconds are converted to cover the whole period
        // that is stepped next. With 41 seconds two full periods of 20 pass and the mode falls
        // from 3 to 1.
        host.Script.Hold(new Vector2(10, 10), host.NextFrame, (int)MathF.Round(seconds / host.FrameDelta));
        host.StepSeconds(seconds);
        Assert.Equal(expected, StoredMode);
    }

    [Fact]
    public void TheSkillTimerIsHeldWhileItsSwitchIsOff()
    {
        Enter(3, HelpHandCore.FormatDate(Today));
        host.Step();
        // The variable starts as false, yet the timer runs in the other tests, so it is switched
        // off only after the first frame.
        Var<FsmBool>("skill").Value = false;
        host.Script.Hold(new Vector2(10, 10), host.NextFrame, 900);
        host.StepSeconds(45f);
        Assert.Equal(3, StoredMode);
    }

    [Fact]
    public void AChildBackFromAnIdleSpellIsNotPunishedForIt()
    {
        Enter(3, HelpHandCore.FormatDate(Today));
        // These 35 seconds pass without a touch. If they counted, the mode would already be lower
        // after the 15 seconds that follow; it drops only once 15 + 8 = 23 seconds have passed
        // since the return.
        host.StepSeconds(35f);
        host.Script.Hold(new Vector2(10, 10), host.NextFrame, 300);
        host.StepSeconds(15f);
        Assert.Equal(3, StoredMode);
        host.Script.Hold(new Vector2(10, 10), host.NextFrame, 200);
        host.StepSeconds(8f);
        Assert.Equal(2, StoredMode);
    }

    [Theory]
    [InlineData(9, 3)]
    [InlineData(10, 2)]
    [InlineData(19, 2)]
    [InlineData(20, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 0)]
    [InlineData(45, 0)]
    [InlineData(-3, 3)]
    public void DaysAwayLowerTheStoredMode(int days, int expected)
    {
        // Each full ten days away costs one step, down to zero: 29 days give 3 - 2 = 1, and 45
        // days stop at 0. A stored date in the future, as with -3, costs nothing.
        Enter(3, HelpHandCore.FormatDate(Today.AddDays(-days)));
        Assert.Equal(expected, StoredMode);
        Assert.Equal(HelpHandCore.FormatDate(Today), ActionPrefs.GetString(DateKey));
    }

    [Theory]
    [InlineData("12.01.2026", 1)]
    [InlineData("12-01-2026", 1)]
    [InlineData("12 01 2026", 1)]
    [InlineData("11/25/2026", 2)]
    [InlineData("not a date", 0)]
    [InlineData("", 0)]
    public void AStoredDateReadsWhateverSeparatorItWasWrittenWith(string stored, int drop)
    {
        // The month is read first whatever the separator: the first three dates lie 17 days before
        // Today, one step, and the fourth 23 days, two steps. Unreadable or empty text costs
        // nothing.
        Enter(3, stored);
        Assert.Equal(3 - drop, StoredMode);
    }

    [Fact]
    public void TheDateIsStoredTheSameWayUnderEveryCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would put dots between the parts, so slashes in the result show
            // that the current culture is not used.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Enter(0, "");
            Assert.Equal("12/18/2026", ActionPrefs.GetString(DateKey));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void WithoutAStoredModeTheHandStartsAtZero()
    {
        // Enter is bypassed because it would write the mode key, which has to be missing here.
        ActionPrefs.SetString(DateKey, HelpHandCore.FormatDate(Today));
        LoadHand(Action, Vars);
        Assert.Equal(0, StoredMode);
    }
}
