/*
 * Checks the series, spotlight and older hands through the same scene: LoadHand enters the state,
 * a test then writes machine variables or the shared HandHelpValues record, and steps frames until
 * the hand reaches the moment of interest. Two conditions mark the start of a show, and they
 * differ: _moveInProcess says that the show is running, HandAlpha above zero that the hand can be
 * seen. The spotlight case depends on that gap, since the mask closes while the hand is still
 * transparent. Values in HandHelpValues are written after LoadHand and before the force variable
 * is set.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions;

namespace Zoriri.Hints.Tests;

/// <summary>The series, spotlight and older copies of the adaptive hand, where they differ from it.</summary>
public sealed class HelpHandCopiesTests : HintSceneTest
{
    /// <summary>
    /// Var looks these names up in the loaded machine, so a variable a test sets or an action
    /// refers to must be declared here.
    /// </summary>
    private const string Vars = "{ success: { bool: false }, active: { bool: false }, force: { bool: false }, fade: { bool: false } }";
    /// <summary>
    /// Six spaces of indent make Spot a sibling of Source and Target, which gives the path
    /// Board/Spot. Its range of 2 differs from the 3 that the spotlight action asks for, so the
    /// test can tell which one won.
    /// </summary>
    private const string MaskObject = "      - name: Spot\n        components:\n          - { type: SpriteRenderer, enabled: false }\n          - { type: MaskCreator, range: 2, timeMove: 0.5 }\n";

    /// <summary>
    /// Lines passed as extra need two leading spaces, or they fall outside this list item and are
    /// not fields of the action.
    /// </summary>
    private static string Action(string type, string extra = "") => $$"""
        - type: {{type}}
          OriginalObject: { ref: Board/Source }
          TargetObject: { ref: Board/Target }
          Success: { var: success }
          ActiveSwitch: { var: active }
          ForceHand: { var: force }
          MoveSpeed: 8
        """ + (extra.Length > 0 ? "\n" + extra : "");

    [Theory]
    [InlineData("YZ1_QC_HelpHandControl")]
    [InlineData("YZ2_QC_HelpHandControl")]
    [InlineData("YZ3_QC_HelpHandControl")]
    public void ASeriesHandSwitchedOffInTheSettingsHidesItsParentAndFinishes(string type)
    {
        // No frame is stepped after loading: the hidden parent and the finished action must
        // already be in place when LoadHand returns.
        LoadHand(Action(type), Vars);
        var parent = SceneManager.GetActiveScene().GetRootObjects().Find(o => o.Name == "HelpHand")!;
        Assert.False(parent.ActiveSelf);
        Assert.True(parent.Transform.GetChild(0).SceneObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0].Finished);
    }

    [Theory]
    [InlineData("YZ1_QC_HelpHandControl")]
    [InlineData("YZ2_QC_HelpHandControl")]
    [InlineData("YZ3_QC_HelpHandControl")]
    public void ASeriesHandSwitchedOnShowsAfterTheFirstWait(string type)
    {
        // The switch is set before loading because the off case is already decided by the time
        // LoadHand returns.
        ActionPrefs.SetInt(SeriesHelpHand.SwitchKey, 1);
        LoadHand(Action(type), Vars);
        double waited = SecondsUntil(() => HandAlpha > 0f);
        // The first wait is 4 seconds, or 80 frames of 0.05; the margin of 0.2 allows four frames
        // either way.
        Assert.InRange(waited, 3.8, 4.2);
    }

    [Fact]
    public void TheSpotlightHandStartsOffAndAForcedFadeClosesTheSpotlightBeforeTheShow()
    {
        LoadHand(Action("QG_HelpHandControl", "  ForceHandFade: { var: fade }\n  moveTime: 0.5\n  rangeScale: 3\n  modeDrow: capsul"), Vars, MaskObject);
        var hand = Hand<QG_HelpHandControl>();
        // Six seconds is longer than the 4-second first wait of the series hands, so a hand that
        // started switched on by itself would have begun its show.
        host.StepSeconds(6f);
        Assert.False(hand._moveInProcess);
        Assert.Equal(0f, HandAlpha, 3);

        var mask = Obj("Board/Spot").GetComponent<MaskCreator>()!;
        Var<FsmBool>("fade").Value = true;
        host.Step();
        // One frame after the force the show is running and the mask has its settings from the
        // action (range 3, mode capsul), yet the hand stays transparent.
        Assert.True(hand._moveInProcess);
        Assert.True(mask.trigger);
        Assert.Equal(3f, mask.range);
        Assert.Equal(MaskCreator.Mode.capsul, mask.mode);
        Assert.Equal(0f, HandAlpha, 3);
        double waited = SecondsUntil(() => HandAlpha > 0f, 100);
        // The hand waits out moveTime, 0.5 seconds or ten frames, before its alpha rises.
        Assert.InRange(waited, 0.45, 0.7);
    }

    [Fact]
    public void TheSpotlightHandTakesItsFurtherDestinationsFromTheSharedRecord()
    {
        LoadHand(Action("QG_HelpHandControl", "  SmoothMoving: false"), Vars);
        // The last element is where the show must end. Mixing a Vector3 with a Vector2 also covers
        // a record that holds both kinds.
        HandHelpValues.TargetPos = new object?[] { new Vector3(50, 50, 0), new Vector2(-2, -3) };
        Var<FsmBool>("force").Value = true;
        host.StepUntil(() => Hand<QG_HelpHandControl>()._moveInProcess, 20);
        host.StepUntil(() => !Hand<QG_HelpHandControl>()._moveInProcess, 600);
        Assert.Equal(new Vector2(-2, -3), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));
    }

    [Fact]
    public void TheOlderHandBringsTheSpotlightEveryFourthDueShowAndASuccessReleasesIt()
    {
        LoadHand(Action("QC_HelpHandControl_Legasy"), Vars, MaskObject);
        var hand = Hand<QC_HelpHandControl_Legasy>();
        var mask = Obj("Board/Spot").GetComponent<MaskCreator>()!;
        // The hand puts the scene's mask into the shared record on loading, without a reference to
        // it in the action.
        Assert.Same(mask, HandHelpValues.fadeControl);
        // Each of the first three shows runs to its end before the next is forced, so they count
        // as three separate shows and the spotlight stays off in each.
        for (int show = 1; show <= 3; show++)
        {
            Var<FsmBool>("force").Value = true;
            host.StepUntil(() => hand._moveInProcess, 20);
            Assert.False(mask.trigger);
            host.StepUntil(() => !hand._moveInProcess, 600);
        }
        Var<FsmBool>("force").Value = true;
        host.StepUntil(() => hand._moveInProcess, 20);
        Assert.True(mask.trigger);
        // Success is raised while the fourth show is running; within one frame it must both
        // release the mask and set the count back to zero.
        Var<FsmBool>("success").Value = true;
        host.Step();
        Assert.False(mask.trigger);
        Assert.Equal(0, hand._countForFade);
    }

    [Fact]
    public void TheOlderHandWithoutASourceStartsAtTheFirstSharedPositionAndMovesAtItsOwnDepth()
    {
        // Replace does nothing when the text is not found, so these strings must match the
        // wording, indent and line breaks of Action exactly.
        LoadHand(Action("QC_HelpHandControl_Legasy").Replace("  OriginalObject: { ref: Board/Source }\n  TargetObject: { ref: Board/Target }\n", "") + "\n  SmoothMoving: false", Vars);
        HandHelpValues.OriginalObject = null;
        HandHelpValues.TargetObject = null;
        // With no source, element zero is the starting point: the hand appears at (1, 1), then
        // goes by (3, 1) to (3, 4).
        HandHelpValues.TargetPos = new object?[] { new Vector3(1, 1, 0), new Vector2(3, 1), new Vector3(3, 4, 9) };
        Var<FsmBool>("force").Value = true;
        host.Step();
        Assert.Equal(new Vector2(1, 1), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));
        bool atDepth = true;
        host.StepUntil(() =>
        {
            // The depth is compared on each frame that is moving, and one wrong frame keeps the
            // flag false to the end.
            if (Hand<QC_HelpHandControl_Legasy>().Moving) atDepth &= HandTransform.Position.Z == QC_HelpHandControl_Legasy.PathZ;
            return !Hand<QC_HelpHandControl_Legasy>()._moveInProcess;
        }, 600);
        Assert.True(atDepth);
        // X and Y come from the last shared position, but its Z of 9 gives way to PathZ.
        Assert.Equal(new Vector3(3, 4, QC_HelpHandControl_Legasy.PathZ), HandTransform.Position);
    }

    [Fact]
    public void TheOlderHandWithNothingToPointAtEndsItsShow()
    {
        LoadHand(Action("QC_HelpHandControl_Legasy").Replace("  TargetObject: { ref: Board/Target }\n", ""), Vars);
        HandHelpValues.TargetObject = null;
        // An empty array together with the missing target leaves no destination at all, so the
        // show has to end without a move.
        HandHelpValues.TargetPos = System.Array.Empty<object?>();
        Var<FsmBool>("force").Value = true;
        host.StepUntil(() => Hand<QC_HelpHandControl_Legasy>()._moveInProcess, 20);
        host.StepUntil(() => !Hand<QC_HelpHandControl_Legasy>()._moveInProcess, 200);
    }
}
