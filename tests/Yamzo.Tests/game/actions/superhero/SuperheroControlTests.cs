/*
 * Steps a loaded superhero scene frame by frame and reads the control action's fields while the
 * hero's machine is in "Aim". A test first brings the hero into that state, by WaitForAim or
 * SetState, and only then fetches the control. It then pulls, shoots, requests the launch button,
 * or sets the action's clock so that a demonstration falls due without the long wait. Outcomes are
 * read from the control's fields and from the names of the states the hero and the boards end up
 * in. Time scale and gravity are static, so they are put back after use.
 */
using System;
using System.Linq;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Preferences;
using Xunit;
using Yamzo.Games.Tests;
using Zoriri;
using Zoriri.Hints;

namespace Zoriri.SuperheroGame.Tests;

/// <summary>The slingshot shot in the shipped superhero scene: its aim limits, its idle demonstrations and the time
/// scale they borrow, and one answer per shot.</summary>
public sealed class SuperheroControlTests : IDisposable
{
    private readonly SuperheroWorld world = new();

    public SuperheroControlTests() => world.Load();

    public void Dispose()
    {
        // The time scale is static and would outlive this world: a test that fails during a slowed
        // demonstration would leave the next one running at half speed.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    /// <summary>
    /// Both reduced limits fit 1180 / (angle - 19) + 50: 49 gives a divisor of 30, and the clamped
    /// 73 gives 54. The pull of 85 degrees is therefore measured at 73, not at the angle asked for.
    /// </summary>
    [Theory]
    [InlineData(20f, 60f, 20f, 40f)]      // a short pull aims at the least length, and angles up to 62 at it
    [InlineData(-30f, 300f, -10f, 100f)]  // never below -10 degrees
    [InlineData(49f, 330f, 49f, 89.333f)]  // above 30 degrees the length limit falls: 1180 / 30 + 50
    [InlineData(85f, 330f, 73f, 71.852f)]  // never above 73 degrees, where the limit is 1180 / 54 + 50
    public void APullTurnsTheHeroAndStretchesTheCapeWithinItsLimits(float angle, float pull, float aim, float length)
    {
        world.WaitForAim();
        var control = SuperheroWorld.Control();
        world.Pull(angle, pull, 90);
        Assert.True(control.first, "the hero is being aimed");
        Assert.Equal(aim, control.angleZ, 1);
        Assert.Equal(length, control.length, 1);
        // Euler angles come back between 0 and 360, so an aim of -10 reads as 350; anything above
        // 180 has 360 taken off before the comparison.
        float z = SceneObject.Find("Hero")!.Transform.EulerAngles.Z;
        Assert.Equal(aim, z > 180f ? z - 360f : z, 0);
        Assert.Equal(length / 70f, SceneObject.Find("Hero/Cape")!.Transform.LocalScale.Y, 2); // the cape's base scale is 1
        Assert.True(FsmVariables.Global.GetFsmBool(QG_SUPERHERO_CONTROL.CloudOffGlobal).Value);
    }

    [Fact]
    public void TheShotsGravityHoldsOnlyWhileTheHeroIsAimedAndFlies()
    {
        // Taken after the scene has loaded but before the hero aims, so it is the value that
        // leaving "Aim" must bring back. The finally block restores it even when an assertion
        // throws, since gravity is static too.
        var before = Physics.Gravity;
        try
        {
            world.WaitForAim();
            Assert.Equal(new Vector3(0f, -QG_SUPERHERO_CONTROL.Gravity, 0f), Physics.Gravity);
            SuperheroWorld.Hero.Fsm!.SetState("Missed");
            world.Host.Step();
            Assert.Equal(before, Physics.Gravity);
        }
        finally { Physics.Gravity = before; }
    }

    [Fact]
    public void BeforeTheFirstShotEverTheDemonstrationComesAfterThreeSecondsAndLaterAfterFifteen()
    {
        // Without the key the control counts as never played, which selects the short wait. It has
        // to go before "Aim" is entered below.
        ActionPrefs.DeleteKey(QG_SUPERHERO_CONTROL.FirstPlayKey);
        var hero = SuperheroWorld.Hero;
        hero.Fsm!.SetState("Aim");
        var control = SuperheroWorld.Control();
        int frames = world.Host.StepUntil(() => control.handHelp, 2000);
        // Three seconds at 60 frames a second are 180 frames, with five allowed either way; the
        // fifteen seconds further down are 900 in the same way.
        Assert.InRange(frames, 175, 185);

        ActionPrefs.SetString(QG_SUPERHERO_CONTROL.FirstPlayKey, "true");
        // Going out to "Missed" and back makes a fresh entry into "Aim", which must clear handHelp
        // and start the wait again with the key now set.
        hero.Fsm.SetState("Missed");
        hero.Fsm.SetState("Aim");
        world.Host.Step();
        Assert.False(control.handHelp, "entering the state again starts without a demonstration");
        frames = world.Host.StepUntil(() => control.handHelp, 2000);
        Assert.InRange(frames, 895, 905);
    }

    [Fact]
    public void ADemonstrationFallingDueWhileTheHintHandShowsWaitsFiveSecondsMore()
    {
        ActionPrefs.SetString(QG_SUPERHERO_CONTROL.FirstPlayKey, "true"); // no early first-play demonstration before the hand
        world.WaitForAim();
        var control = SuperheroWorld.Control();
        var hand = SuperheroWorld.Hand;
        Assert.True(world.Host.StepUntil(() => hand._moveInProcess, 600) < 600, "the hint hand shows a waiting child the pull");
        Assert.Same(hand, QC_HelpHandControl.instanc);

        // Puts the clock at its fifteen-second limit, so the demonstration is due at once while
        // the hand is still moving.
        control.timeHandHelp = 15f;
        // Stops at either outcome, the clock set back or a demonstration begun, so that the
        // assertions below can tell which one happened.
        Assert.True(world.Host.StepUntil(() => control.timeHandHelp < 15f || control.handHelp, 60) < 60, "the demonstration fell due");
        Assert.True(hand._moveInProcess);
        Assert.False(control.handHelp, "no demonstration over the hand");
        // Five seconds more means the clock goes back from 15 to about 10; the upper bound leaves
        // room for frames counted since.
        Assert.InRange(control.timeHandHelp, 9.9f, 10.5f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.8f, true)]
    [InlineData(1f, false)]
    [InlineData(0.8f, false)]
    public void TheSlowedDemonstrationGivesTheTimeScaleBackWhenItEndsAndWhenTheStateIsLeft(float before, bool leave)
    {
        world.WaitForAim();
        var control = SuperheroWorld.Control();
        // Set before the demonstration starts, because that is the value it must remember. The 0.8
        // rows show that the earlier scale returns, where a plain reset to 1 would pass with 1
        // alone.
        Time.TimeScale = before;
        control.countBadTuoch = 10; // the next demonstration is the eleventh: it runs at half speed
        control.timeHandHelp = 15f;
        Assert.True(world.Host.StepUntil(() => Time.TimeScale == 0.5f, 300) < 300, "the eleventh demonstration is slowed");
        Assert.True(control.handHelp);
        // The two ways out: the state is left in the middle of the demonstration, or the
        // demonstration runs to its own end within 600 frames.
        if (leave) SuperheroWorld.Hero.Fsm!.SetState("Missed");
        else world.Host.StepUntil(() => !control.handHelp, 600);
        Assert.Equal(before, Time.TimeScale);
    }

    [Fact]
    public void AShotAtTheRightBoardAnswersOnceEvenWhileItFliesOnNearTheBoard()
    {
        world.WaitForAim();
        // Keep the shot's state through its answer, as a scene that only listens would.
        var aim = SuperheroWorld.Hero.Fsm!.GetState("Aim")!;
        // Only the FINISHED transitions remain, so the answer's event cannot take the hero out of
        // "Aim" and the control goes on updating near the board.
        typeof(FsmState).GetProperty(nameof(FsmState.Transitions))!.SetValue(aim, aim.Transitions.Where(t => t.Event.Name == "FINISHED").ToArray());
        string letter = FsmVariables.Global.GetFsmString("QG/SUP/TrueLetter").Value;
        var board = Enumerable.Range(0, 3).Select(i => SceneObject.Find("Boards")!.Transform.GetChild(i).SceneObject)
            .Single(b => b.GetComponentInChildren<TextMesh>()!.Text == letter);
        var answers = SuperheroWorld.Answers(board);
        world.Shoot(board);
        Assert.True(world.Host.StepUntil(() => answers.ActiveStateName == "Right", 400) < 400, "the board hears it was right");
        // Ready to hear again: any second answer while the hero flies past would show.
        answers.Fsm!.SetState("Idle");
        for (int i = 0; i < 90; i++)
        {
            world.Host.Step();
            Assert.Equal("Idle", answers.ActiveStateName);
        }
    }

    [Theory]
    [InlineData(true, "Wait", "Right")]   // a right answer passes through Good at once
    [InlineData(false, "Bad", "Wrong")]
    public void TheLaunchButtonSendsTheHeroAlongAnArcToTheChosenBoard(bool right, string heroAnswer, string boardAnswer)
    {
        world.WaitForAim();
        var control = SuperheroWorld.Control();
        string letter = FsmVariables.Global.GetFsmString("QG/SUP/TrueLetter").Value;
        // The comparison with right picks the first board bearing the true letter when right is
        // true, and the first with another letter when it is false.
        var board = Enumerable.Range(0, 3).Select(i => SceneObject.Find("Boards")!.Transform.GetChild(i).SceneObject)
            .First(b => (b.GetComponentInChildren<TextMesh>()!.Text == letter) == right);
        // The target is the board's letter object, and it must be set before the button variable,
        // which the control consumes within the next two frames.
        control.shotTarget = new FsmSceneObject { Value = SuperheroWorld.LetterOf(board) };
        SuperheroWorld.Hero.Fsm!.Variables.GetFsmBool("button").Value = true;
        world.Host.Step(2);
        Assert.False(SuperheroWorld.Hero.Fsm.Variables.GetFsmBool("button").Value, "the button's request is taken");
        Assert.True(control.triggerFly);
        Assert.Equal(right, control.moveCamera.Value);
        var answers = SuperheroWorld.Answers(board);
        Assert.True(world.Host.StepUntil(() => SuperheroWorld.Hero.ActiveStateName == heroAnswer, 300) < 300, "the arc ends at the board");
        var hero = SuperheroWorld.HeroPosition;
        // The hero is expected about 150 units left of the board's centre, and anywhere within 160
        // units of that point passes.
        Assert.True(Vector2.Distance(new Vector2(hero.X, hero.Y), new Vector2(board.Transform.Position.X - 150f, board.Transform.Position.Y)) < 160f,
            $"the hero stops beside the board: {hero} by {board.Transform.Position}");
        Assert.Equal(boardAnswer, answers.ActiveStateName);
    }

    [Fact]
    public void TheLaunchButtonsArcAlsoEndsAtABoardLeftOfTheHero()
    {
        world.WaitForAim();
        var control = SuperheroWorld.Control();
        string letter = FsmVariables.Global.GetFsmString("QG/SUP/TrueLetter").Value;
        var board = Enumerable.Range(0, 3).Select(i => SceneObject.Find("Boards")!.Transform.GetChild(i).SceneObject)
            .First(b => b.GetComponentInChildren<TextMesh>()!.Text != letter);
        // Far to the left, so the arc has to run towards negative x and still end.
        board.Transform.Position = new Vector3(-1500f, 300f, 0f);
        control.shotTarget = new FsmSceneObject { Value = SuperheroWorld.LetterOf(board) };
        SuperheroWorld.Hero.Fsm!.Variables.GetFsmBool("button").Value = true;
        // Waits for any departure from "Aim", so a wrong ending fails on the state's name below
        // and an endless flight fails here.
        Assert.True(world.Host.StepUntil(() => SuperheroWorld.Hero.ActiveStateName != "Aim", 400) < 400, "the arc ends");
        Assert.Equal("Bad", SuperheroWorld.Hero.ActiveStateName);
    }
}
