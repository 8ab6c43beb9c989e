/*
 * Covers the adaptive hand, which waits, shows itself, and waits again for a time that depends on
 * a stored mode. A test may store a session first, then loads the scene with Show and steps until
 * _moveInProcess turns true; from there it follows the copy, the tap effect, the hand's position
 * and its alpha until the flag falls. Switches are changed through machine variables, as a game
 * would do. Other cases cover static state that outlives a single action: the current instance and
 * the subscription for new targets.
 */
using System;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions;

namespace Zoriri.Hints.Tests;

public sealed class QC_HelpHandControlTests : HintSceneTest
{
    /// <summary>
    /// The keys contain the scene name, so mode and date are kept per scene; they must match the
    /// keys the hand itself uses.
    /// </summary>
    private const string ModeKey = "Roror/" + SceneName + "_HandMode";
    private const string DateKey = "Roror/" + SceneName + "_LastSessionDate";

    private const string Vars = "{ success: { bool: false }, active: { bool: false }, force: { bool: false }, skill: { bool: false } }";

    /// <summary>
    /// The hand loads at Z -5 while source and target lie at 0, so UseOwnerZ has a visible effect
    /// on the path.
    /// </summary>
    private static string Action(string extra = "") => """
        - type: QC_HelpHandControl
          OriginalObject: { ref: Board/Source }
          TargetObject: { ref: Board/Target }
          Success: { var: success }
          ActiveSwitch: { var: active }
          ForceHand: { var: force }
          SkillManagerSwitch: { var: skill }
          UseOwnerZ: true
          MoveSpeed: 8
          AppearingTime: 0.5
          DisappearingTime: 0.5
        """ + (extra.Length > 0 ? "\n" + extra : "");

    /// <summary>
    /// Call this before Show: the hand takes its mode from the stored session when its state is
    /// entered.
    /// </summary>
    private static void StoreSession(int mode, string date)
    {
        ActionPrefs.SetInt(ModeKey, mode);
        ActionPrefs.SetString(DateKey, date);
    }

    private void Show(string action, string extraObjects = "") => LoadHand(action, Vars, extraObjects);

    private static QC_HelpHandControl Adaptive => Hand<QC_HelpHandControl>();

    [Theory]
    [InlineData(0, 4, 6)]
    [InlineData(1, 8, 12)]
    [InlineData(2, 12, 18)]
    [InlineData(3, 16, 24)]
    public void TheHandComesAfterTheFirstWaitOfItsModeAndAgainAfterTheNextWait(int mode, double first, double next)
    {
        // A session dated today keeps its mode, which the last assertion confirms after the first
        // show.
        StoreSession(mode, HelpHandCore.FormatDate(Today));
        // The time is taken before loading because the wait begins with the entry of the state,
        // inside Show.
        var entered = DesktopClock.Now;
        Show(Action());
        host.StepUntil(() => HandAlpha > 0f, 2000);
        Assert.InRange((DesktopClock.Now - entered).TotalSeconds, first - 0.05, first + 0.2);

        // The next wait is measured from the end of the show, not from its start.
        host.StepUntil(() => !Adaptive._moveInProcess, 2000);
        Assert.Equal(0f, HandAlpha, 3);
        double wait = SecondsUntil(() => HandAlpha > 0f, 2000);
        Assert.InRange(wait, next - 0.1, next + 0.2);
        Assert.Equal(mode, ActionPrefs.GetInt(ModeKey, -1));
    }

    [Fact]
    public void AShowFadesInTapsCarriesAHiddenCopyToTheTargetAndFadesEverythingOut()
    {
        Show(Action());
        host.StepUntil(() => Adaptive._moveInProcess, 200);
        var hand = Adaptive;
        // The copy is made at the start of the show but kept inactive; it becomes visible only
        // later, when the hand carries it.
        Assert.NotNull(hand._cloneInstance);
        Assert.False(hand._cloneInstance!.ActiveSelf);

        host.StepUntil(() => hand._cloneInstance.IsAlive() && hand._cloneInstance!.ActiveSelf, 200);
        Assert.Same(HandTransform, hand._cloneInstance!.Transform.Parent);
        // The copy lies 50 units behind the hand's Z in world space: with the hand at -5 it is at
        // 45.
        Assert.Equal(HandTransform.Position.Z + 50f, hand._cloneInstance.Transform.Position.Z, 3);
        Assert.True(hand._tapEffectObject.IsAlive());
        Assert.Equal(new Vector3(-20, 20, 0), hand._tapEffectObject!.Transform.LocalPosition);
        // The copy carries no collider of its own: the child cannot grab it.
        host.Step();
        Assert.Null(hand._cloneInstance.GetComponent<BoxCollider2D>());
        Assert.Equal(1f, HandAlpha, 3);

        // Only X and Y are compared here, because the hand keeps its own depth of -5 and does not
        // take the target's 0.
        host.StepUntil(() => Vector2.Distance(new Vector2(HandTransform.Position.X, HandTransform.Position.Y), new Vector2(TargetAt.X, TargetAt.Y)) < 1e-3f, 400);
        Assert.Equal(-5f, HandTransform.Position.Z, 3);
        // Keep the copy now, as the field may no longer lead to it once the show has ended.
        var copy = hand._cloneInstance;
        host.StepUntil(() => !hand._moveInProcess, 200);
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.Null(hand._tapEffectObject);
        Assert.Equal(0f, HandAlpha, 3);
        // No session was stored here, and one full show without success leaves the mode index at
        // 1.
        Assert.Equal(1, hand._curModeIndex);
    }

    [Fact]
    public void ATapOnlyShowStaysOverTheSourceAndNeverShowsTheCopy()
    {
        Show(Action("  OnlyTap: true"));
        host.StepUntil(() => Adaptive._moveInProcess, 200);
        var copy = Adaptive._cloneInstance;
        bool everShown = false;
        host.StepUntil(() =>
        {
            // Sampling on each frame catches a copy that is shown only briefly; the loop ends when
            // the copy has been destroyed.
            everShown |= copy.IsAlive() && copy!.ActiveSelf;
            return !copy.IsAlive();
        }, 200);
        Assert.False(everShown);
        Assert.Equal(new Vector2(SourceAt.X, SourceAt.Y), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));
    }

    [Fact]
    public void WithATargetObjectTheFurtherDestinationsFollowAndElementZeroIsSkipped()
    {
        // With a target object the path is (6, 3), then elements one and two: (6, -2) and (-3,
        // -2). Element zero is far away at (100, 100), so a visit there would show as an X above
        // 50.
        Show(Action("  TargetPos: [[100, 100, 0], [6, -2, 0], [-3, -2, 0]]\n  SmoothMoving: false"));
        host.StepUntil(() => Adaptive._moveInProcess, 200);
        bool reachedTarget = false, reachedOne = false, visitedZero = false;
        host.StepUntil(() =>
        {
            var p = new Vector2(HandTransform.Position.X, HandTransform.Position.Y);
            reachedTarget |= Vector2.Distance(p, new Vector2(TargetAt.X, TargetAt.Y)) < 1e-3f;
            // This flag can only be set after the target was reached, so it checks the order of
            // the stops as well as the visit.
            reachedOne |= reachedTarget && Vector2.Distance(p, new Vector2(6, -2)) < 1e-3f;
            visitedZero |= p.X > 50;
            return !Adaptive._moveInProcess;
        }, 800);
        Assert.True(reachedTarget);
        Assert.True(reachedOne);
        Assert.False(visitedZero);
        Assert.Equal(new Vector2(-3, -2), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));
    }

    [Fact]
    public void SlowTimeSlowsTheGameDuringTheShowAndGivesBackTheScaleItFound()
    {
        Show(Action("  SlowTime: true"));
        // The starting scale is not 1, so that giving back the found value can be told from a
        // reset to normal speed.
        Time.TimeScale = 0.5f;
        host.StepUntil(() => Adaptive._moveInProcess, 200);
        host.Step();
        Assert.Equal(0.1f, Time.TimeScale, 4);
        // The speed is raised tenfold to make up for the slowed time: 80 × 0.1 is again 8. Both
        // values must return after the show, or the next one would start from the wrong figures.
        Assert.Equal(80f, Adaptive.MoveSpeed.Value, 3);
        host.StepUntil(() => !Adaptive._moveInProcess, 2000);
        Assert.Equal(0.5f, Time.TimeScale, 4);
        Assert.Equal(8f, Adaptive.MoveSpeed.Value, 3);
    }

    [Fact]
    public void SwitchingTheHandOffCutsTheShowShortAndCleansUp()
    {
        Show(Action("  SlowTime: true"));
        // Waiting for the tap effect makes sure that copy, effect and slowed time are all in use
        // when the switch goes off.
        host.StepUntil(() => Adaptive._moveInProcess && Adaptive._tapEffectObject.IsAlive(), 400);
        var copy = Adaptive._cloneInstance;
        Var<FsmBool>("active").Value = false;
        host.Step(2);
        Assert.False(Adaptive._moveInProcess);
        Assert.False(copy.IsAlive());
        Assert.Equal(0f, HandAlpha, 3);
        // The scale found at the start of this show was 1, so ending early gives that back.
        Assert.Equal(1f, Time.TimeScale, 4);

        // Forced back on, it shows at once.
        Var<FsmBool>("force").Value = true;
        host.Step();
        Assert.True(Adaptive._moveInProcess);
        // Forcing also turns the active switch on again, so the caller does not have to set both.
        Assert.True(Var<FsmBool>("active").Value);
    }

    [Fact]
    public void ASourceWithoutAParentStillGetsItsHint()
    {
        // An indent of two spaces puts Loose at the root beside Board, which gives a source whose
        // transform has no parent.
        Show(Action().Replace("{ ref: Board/Source }", "{ ref: Loose }"), extraObjects: "  - name: Loose\n    transform: { position: [1, 1, 0] }\n");
        host.StepUntil(() => Adaptive._moveInProcess, 200);
    }

    [Fact]
    public void AHintWithNowhereToGoTapsAndEnds()
    {
        // No TargetPos is given either, so after this removal the hand has no destination and only
        // the tap is left.
        Show(Action().Replace("  TargetObject: { ref: Board/Target }\n", ""));
        host.StepUntil(() => Adaptive._moveInProcess, 200);
        host.StepUntil(() => !Adaptive._moveInProcess, 200);
        Assert.Equal(0f, HandAlpha, 3);
    }

    [Fact]
    public void NewTargetsArriveThroughOneSubscriptionAndAreDroppedDuringAShow()
    {
        Show(Action());
        var machine = HandMachine;
        // The state is left and entered again before counting, because a subscription that was not
        // dropped on leaving would make the count 2.
        machine.SetState("Off");
        machine.SetState("Hint");
        host.Step();
        Assert.Equal(1, QG_Set_Help_Array.SubscriberCount);

        var array = new FsmArray { ElementKind = VariableKind.Vector3, Values = new object?[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) } };
        QG_Set_Help_Array.SetArray(array);
        // The array replaces TargetPos as a whole, and its element one is now (4, 5, 6).
        Assert.Equal(new Vector3(4, 5, 6), Adaptive.TargetPos[1].Value);

        host.StepUntil(() => Adaptive._moveInProcess, 200);
        QG_Set_Help_Array.SetArray(new FsmArray { ElementKind = VariableKind.Vector3 });
        // The empty array arrives while a show is running and is ignored: the two earlier targets
        // remain, so the path does not change under the moving hand.
        Assert.Equal(2, Adaptive.TargetPos.Length);

        machine.SetState("Off");
        Assert.Equal(0, QG_Set_Help_Array.SubscriberCount);
    }

    [Fact]
    public void TheBusyHandIsTheOneEnteredLast()
    {
        Show(Action());
        Assert.Same(Adaptive, QC_HelpHandControl.instanc);
        // GetProces turns true once the show has begun, so other code can ask the static instance
        // whether the hand is busy.
        host.StepUntil(() => QC_HelpHandControl.instanc!.GetProces(), 200);
    }

    [Fact]
    public void ATweenedSourceIsCarriedAsAContainerOfCopiesOfItsChildren()
    {
        // The TweenPath component is what makes this source different; the two children let the
        // test see what was copied and in which order.
        var tweened = "      - name: Jelly\n        transform: { position: [1, 0, 0] }\n        components: [{ type: TweenPath }]\n        children:\n          - name: Top\n          - name: Bottom\n";
        Show(Action().Replace("{ ref: Board/Source }", "{ ref: Board/Jelly }"), tweened);
        host.StepUntil(() => Adaptive._moveInProcess, 200);
        host.Step();
        var copy = Adaptive._cloneInstance!;
        Assert.Equal("Jelly", copy.Name);
        // The container has the source's name but not its tween, which would otherwise compete
        // with the hand for the position of the copy.
        Assert.Null(copy.GetComponent<Engine.Tweening.TweenPath>());
        Assert.Equal(new[] { "Top", "Bottom" }, System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(copy.Transform.Children, c => c.SceneObject.Name)));
        host.StepUntil(() => copy.ActiveSelf, 200);
        // The children must be active along with the container, or the hand would carry something
        // invisible.
        Assert.All(copy.Transform.Children, c => Assert.True(c.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void ATrackedSourceIsFollowedUntilTheMoveStarts()
    {
        Show(Action("  TrackOriginalObject: true"));
        host.StepUntil(() => Adaptive._moveInProcess, 200);
        var source = Obj("Board/Source").Transform;
        source.Position = new Vector3(-4, -4, 0);
        host.Step(2);
        // Before the move starts the hand follows the source within two frames.
        Assert.Equal(new Vector2(-4, -4), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));
        host.StepUntil(() => Adaptive.Moving, 200);
        host.Step(3);
        source.Position = new Vector3(-8, -8, 0);
        host.Step(2);
        // The move leads from (-4, -4) towards (6, 3). The point (-8, -8) lies away from that
        // line, so being there would mean that the source is still followed.
        Assert.NotEqual(new Vector2(-8, -8), new Vector2(HandTransform.Position.X, HandTransform.Position.Y));
    }
}
