using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Xunit;
using Zoriri.GameActions.Rope;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Rope.Tests;

/// <summary>The tilt hint's reading of the accelerometer: the worked vectors, and a seeded table of further vectors
/// against the closed form of the unnormalised calibration turn.</summary>
public sealed class RopeTiltReadingTests
{
    [Theory]
    [InlineData(0f, -1f, 0f, -2f, 1f, 0f, true)]        // n ≈ −0.894, |2n| ≈ 1.79
    [InlineData(0f, 0f, -1f, 0f, 0f, -1f, false)]       // lying flat: n = 0
    [InlineData(0.2f, 0.1f, -0.97f, 0f, -0.5f, -0.97f, false)]
    [InlineData(1f, 0f, -1f, -1f, -2f, -1f, true)]      // the desktop's right arrow: |2n| ≈ 0.82
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, false)]         // no reading at all counts as level
    public void TheWorkedVectorsTurnAndDecide(float ax, float ay, float az, float vx, float vy, float vz, bool hides)
    {
        var hint = new QE_ROPE_HELPROTATESCREEN();
        var v = hint.FixAcceleration(new Vector3(ax, ay, az));
        Assert.Equal(new Vector3(vx, vy, vz), v, new Near(1e-5f));
        Assert.Equal(hides, MathF.Abs(2f * RopeSwing.SidewaysShare(v)) > QE_ROPE_HELPROTATESCREEN.TiltNeeded);
    }

    [Fact]
    public void ASeededTableOfVectorsFollowsTheClosedForm()
    {
        var rng = new System.Random(134);
        var hint = new QE_ROPE_HELPROTATESCREEN();
        for (int i = 0; i < 200; i++)
        {
            var a = new Vector3((float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 4f - 2f);
            var expected = new Vector3(-a.X + 2f * a.Y, -2f * a.X - a.Y, a.Z);
            Assert.Equal(expected, hint.FixAcceleration(a), new Near(1e-4f));
        }
    }

    [Fact]
    public void TheSwingRulesHoldAtTheirEdges()
    {
        Assert.Equal(MathF.PI / 2f, RopeSwing.AngleOf(0f), 5);
        Assert.Equal(MathF.PI, RopeSwing.AngleOf(-1f));
        Assert.Equal(0f, RopeSwing.AngleOf(1.5f));
        // A full tilt stops short of the horizontal by arccos 0.95.
        Assert.Equal(0.3176f, RopeSwing.AngleOf(0.95f), 3);
        Assert.Equal(0.95f, RopeSwing.Round2(0.5f) * 1.9f, 5);
        Assert.Equal(0.12f, RopeSwing.Round2(0.125f), 5);    // halves to even
        Assert.Equal(0.5f, RopeSwing.StepToward(0.475f, 1f, 0.025f), 5);
        Assert.Equal(1f, RopeSwing.StepToward(0.99f, 1f, 0.025f));
        Assert.Equal(new Vector3(3f, 4f, 0f) * 2f / 5f, RopeSwing.MoveToward(Vector3.Zero, new Vector3(3f, 4f, 0f), 2f));
        Assert.Equal(new Vector3(3f, 4f, 0f), RopeSwing.MoveToward(Vector3.Zero, new Vector3(3f, 4f, 0f), 5f));
    }

    internal sealed class Near : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;
        public Near(float tolerance) => this.tolerance = tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>The rope's steering without a world: the tilt, the tapped cake and the swipe, the bounded move and the
/// letter's hand-over.</summary>
public sealed class RopeSteeringTests : IDisposable
{
    private readonly Engine.Testing.EngineTestHost host = new();
    private readonly SceneObject hook = new("Hook");
    private readonly SceneObject end = new("End");

    public RopeSteeringTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.Aspect = 2f;
        hook.Transform.Position = new Vector3(0f, 5f, 0f);
        end.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
    }

    public void Dispose() => host.Dispose();

    private QE_ROPE_GravityRope Rope(SceneObject? cake = null, float swipe = 0f) => new()
    {
        managedItem = new FsmSceneObject { Value = end }, hook = new FsmSceneObject { Value = hook },
        clickCake = new FsmSceneObject { Value = cake }, swipeX = swipe, radius = 4f, ropeMoveSpeed = 0.5f,
        takeLetter = new FsmBool(), nowAcceleration = new FsmBool { Value = true },
        letter = new FsmSceneObject(), letterDublicate = new FsmSceneObject(), letterDublicatePosStart = new FsmVector3(),
    };

    [Theory]
    [InlineData(0f, 0f, false, 0f)]        // a level device and no cake: the tilt steers, straight down
    [InlineData(-1f, 10f, true, 0.95f)]    // a cake on the right wins over a tilt to the left
    [InlineData(1f, 0f, true, -0.95f)]     // a cake at x = 0 counts as left
    public void ATappedCakeSteersOverTheTilt(float tiltX, float cakeX, bool withCake, float expected)
    {
        SceneObject? cake = null;
        if (withCake) { cake = new SceneObject("Cake"); cake.Transform.Position = new Vector3(cakeX, 0f, 0f); }
        var rope = Rope(cake);
        rope.OnEnter();
        Assert.Equal(expected, rope.SteeringValue(0.02f, new Vector3(tiltX, 0f, -1f)), 5);
        Assert.Equal(!withCake, rope.nowAcceleration.Value);
    }

    [Fact]
    public void ASwipeOfHalfTheScreenSwingsAsFarAsAFullTilt()
    {
        var rope = Rope(swipe: 10f);    // the view is 2 × 5 × 2 = 20 wide
        rope.OnEnter();
        Assert.Equal(0.95f, rope.SteeringValue(0.02f, Vector3.Zero), 5);
        Assert.False(rope.nowAcceleration.Value);
    }

    [Fact]
    public void TheTiltIsSmoothedAndTheSteeredBodyMovesAtMostItsSpeedPerStep()
    {
        var rope = Rope();
        rope.OnEnter();
        rope.oldAngle = -MathF.PI / 2f;
        end.Transform.Position = new Vector3(-3f, 1f, 0f);
        host.Step();
        rope.Step(0.02f, new Vector3(1f, 0f, -1f));
        Assert.Equal(0.04f, rope.accAngle, 5);      // f = 2 × 0.02
        Assert.Equal(-MathF.PI / 2f + 0.025f, rope.oldAngle, 5);
        var target = new Vector3(4f * MathF.Cos(rope.oldAngle), 5f + 4f * MathF.Sin(rope.oldAngle), 0f);
        Assert.Equal(target, rope.result);
        host.Step(3);
        Assert.Equal(0.5f, Vector3.Distance(new Vector3(-3f, 1f, 0f), end.Transform.Position), 3);
    }

    [Fact]
    public void TheWaitingLetterFliesUpOnlyOverTheMiddleAndThenRidesTheRope()
    {
        var onRope = new SceneObject("RopeLetter");
        onRope.AddComponent<TextMesh>().Text = "";
        onRope.Transform.Position = new Vector3(0f, 1f, 0f);
        onRope.SetActive(false);
        var waiting = new SceneObject("Waiting");
        waiting.AddComponent<TextMesh>().Text = "K";
        waiting.Transform.Position = new Vector3(0f, -2f, 0f);
        var rope = Rope();
        rope.letter.Value = onRope;
        rope.letterDublicate.Value = waiting;
        rope.letterDublicatePosStart.Value = new Vector3(0f, -2f, 0f);
        rope.letterMoveSpeed = 50f;
        rope.gravityZoneSize = 0.5f;
        rope.takeLetter.Value = true;
        rope.OnEnter();

        // Swung out to the right: the target point is outside the middle and the letter waits.
        rope.oldAngle = -0.4f;
        rope.Step(0.02f, new Vector3(0.95f, 0f, -1f));
        Assert.Equal(new Vector3(0f, -2f, 0f), waiting.Transform.Position);

        // Hanging down: it rises one step of 0.02 s × 50 per physics step until it reaches the rope's letter.
        rope.oldAngle = -MathF.PI / 2f;
        rope.Step(0.02f, Vector3.Zero);
        Assert.Equal(-1f, waiting.Transform.Position.Y, 4);
        Assert.True(rope.takeLetter.Value);
        rope.Step(0.02f, Vector3.Zero);
        rope.Step(0.02f, Vector3.Zero);
        Assert.False(rope.takeLetter.Value);
        Assert.Equal("K", onRope.GetComponent<TextMesh>()!.Text);
        Assert.True(onRope.ActiveSelf);
        Assert.False(waiting.ActiveSelf);
        Assert.Equal("", waiting.GetComponent<TextMesh>()!.Text);
        Assert.Equal(new Vector3(0f, -2f, 0f), waiting.Transform.LocalPosition);
    }

    [Fact]
    public void TheThreeDimensionalLetterHeldStillWalksToStraightDownAndTurnsToMinus22AndAHalf()
    {
        var letter = new SceneObject("Letter3D");
        var rope = new QE_ROPE_GravityRope3D { managedItem = new FsmSceneObject { Value = end }, letter = new FsmSceneObject { Value = letter }, radius = 1f, canMove = false };
        rope.CalibrateAccelerometr();
        var angles = new List<float>();
        for (int i = 0; i < 40; i++) { rope.Step(new Vector3(0.5f, 0f, -1f)); angles.Add(rope.oldAngle); }
        Assert.Equal(-0.05f, angles[0], 5);
        Assert.Equal(-MathF.PI / 2f, angles[^1], 5);
        Assert.Equal(-22.5f, NormalisedY(letter), 2);
    }

    private static float NormalisedY(SceneObject o)
    {
        float y = o.Transform.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }
}

/// <summary>The hint's rocking and the balls' bouncing, run from a machine: one loop each however often the state is
/// entered, and the rocking stops with the hint.</summary>
public sealed class RopeHintMachineTests : ActionRunnerTest
{
    private const string Objects = """
          - name: Hint
            active: false
          - name: Left
          - name: Right
          - name: Balls
            children:
              - name: B0
              - name: B1
              - name: B2

        """;

    private void LoadHint() => LoadRun(Objects, """
                            - type: QE_ROPE_HELPROTATESCREEN
                              waiting: 0.5
                              objRotate: { ref: Hint }
                              arrowLeft: { ref: Left }
                              arrowRight: { ref: Right }
                              takeLetter: { var: take }
                              duration: 90
                              LeftZ: 20
                              RightZ: -20
            """, "{ take: { bool: false } }");

    private static SceneObject HintObject => ((QE_ROPE_HELPROTATESCREEN)Runner.Fsm!.GetState("Run")!.Actions[0]).objRotate.SceneObject.Value!;

    private static QE_ROPE_HELPROTATESCREEN Hint => (QE_ROPE_HELPROTATESCREEN)Runner.Fsm!.GetState("Run")!.Actions[0];

    private static int TweensOn(SceneObject o) => Tween.TweensOf(o.Transform, new List<Tween>());

    [Fact]
    public void TheHintRocksAfterItsWaitAndOnlyATiltWhileALetterWaitedHidesIt()
    {
        LoadHint();
        Go();
        Go();   // entered twice before the wait is over: still one rocking
        host.StepSeconds(0.7f);
        var picture = HintObject;
        Assert.True(picture.ActiveSelf, "the hint shows after its wait");
        Assert.Equal(1, TweensOn(picture));
        Assert.True(Hint.arrowRight.Value!.ActiveSelf ^ Hint.arrowLeft.Value!.ActiveSelf);

        // A full tilt before any letter waited changes nothing.
        host.Script.Tilt(new Vector3(0f, -1f, 0f), host.NextFrame, 10);
        host.Step(10);
        Assert.True(picture.ActiveSelf);
        Assert.Equal("Run", Runner.ActiveStateName);

        // Once a letter waited, checks go on even after it was taken.
        Vars.GetFsmBool("take").Value = true;
        host.Step(2);
        Vars.GetFsmBool("take").Value = false;
        host.Script.Tilt(new Vector3(0.2f, 0.1f, -0.97f), host.NextFrame, 10);
        host.Step(10);
        Assert.True(picture.ActiveSelf, "a tilt that reads level keeps the hint");
        host.Script.Tilt(new Vector3(0f, -1f, 0f), host.NextFrame, 3);
        host.Step(3);
        Assert.False(picture.ActiveSelf);
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.False(Hint.Rocking);
        Assert.Equal(0, TweensOn(picture));
        float z = picture.Transform.LocalEulerAngles.Z;
        bool left = Hint.arrowLeft.Value!.ActiveSelf;
        host.StepSeconds(2f);
        Assert.Equal(z, picture.Transform.LocalEulerAngles.Z);
        Assert.Equal(left, Hint.arrowLeft.Value!.ActiveSelf);

        // Once tilted, a later entry never shows the hint again.
        Go();
        host.StepSeconds(1f);
        Assert.False(picture.ActiveSelf);
    }

    [Fact]
    public void EnteringTheBouncingAgainListsEachBallOnceAndKeepsOneBounceChain()
    {
        LoadRun(Objects, """
                            - { type: QE_ROPE_BounceBalls, parentBalls: { ref: Balls }, addition: 0.5, duration: 0.2 }
                            - { type: Wait, time: 0.1 }
            """);
        Engine.Random.InitState(9);
        var balls = Enumerable.Range(0, 3).Select(i => SceneObject.Find($"Balls/B{i}")!).ToArray();
        for (int entry = 0; entry < 3; entry++)
        {
            Go();
            host.StepSeconds(0.15f);
        }
        var bounce = (QE_ROPE_BounceBalls)Runner.Fsm!.GetState("Run")!.Actions[0];
        Assert.Equal(balls, bounce.balls);
        Assert.Equal(1, balls.Sum(TweensOn));

        // Over many bounces each ball goes up by exactly the addition and back down by it.
        var top = new float[3];
        for (int f = 0; f < 600; f++)
        {
            host.Step();
            for (int i = 0; i < 3; i++) top[i] = MathF.Max(top[i], balls[i].Transform.LocalScale.X);
            Assert.True(balls.Sum(TweensOn) <= 1, "one ball at a time");
        }
        host.StepUntil(() => balls.Sum(TweensOn) == 1 && balls.All(b => b.Transform.LocalScale.X == 1f), 120);
        Assert.All(top, t => Assert.Equal(1.5f, t, 3));
    }
}

/// <summary>The rope's small keeping actions, run from a machine: the object kept in a variable, and the positions of
/// several objects read at once.</summary>
public sealed class RopeKeepingTests : ActionRunnerTest
{
    private const string Objects = """
          - name: Cake
          - name: Other
          - name: Holder
            transform: { position: [100, 200, 5], scale: [2, 2, 1] }
            children:
              - name: Letter
                transform: { position: [10, -20, -3] }

        """;

    /// <summary>Once, the object is kept and the state ends; the owner is kept when none is named. Every frame, it is
    /// kept again however the variable was changed meanwhile, and the state stays.</summary>
    [Theory]
    [InlineData("ownerObject: { ref: Cake }, ", false, "Cake")]
    [InlineData("", false, "Runner")]
    [InlineData("ownerObject: { ref: Cake }, ", true, "Cake")]
    public void TheObjectIsKeptInTheVariableOnceOrEveryFrame(string owner, bool everyFrame, string kept)
    {
        LoadRun(Objects, $"                - {{ type: QE_ROPESetObject, {owner}variable: {{ var: kept }}, everyFrame: {everyFrame.ToString().ToLowerInvariant()} }}",
            "{ kept: { sceneObject: { none: true } } }");
        Go();
        var v = Vars.GetFsmSceneObject("kept");
        Assert.Equal(kept, v.Value?.Name);
        Assert.Equal(everyFrame ? "Run" : "Idle", Runner.ActiveStateName);
        v.Value = SceneObject.Find("Other");
        host.Step();
        Assert.Equal(everyFrame ? kept : "Other", v.Value?.Name);
    }

    /// <summary>Each object's position goes into the vector of its index, local or in the scene as its flag says (no
    /// flag: the scene's); a missing object leaves its vector, and vectors past the objects are left too.</summary>
    [Fact]
    public void EachPositionIsReadLocallyOrInTheSceneIntoItsVector()
    {
        LoadRun(Objects, """
                            - type: QE_ROPE_SetPosForAnimOrMove
                              objects: [{ ref: Holder/Letter }, { ref: Holder/Letter }, { none: true }, { ref: Holder/Letter }]
                              localPosition: [true, false, true]
                              vectors: [{ var: a }, { var: b }, { var: c }, { var: d }, { var: e }]
            """, "{ a: { vector3: [9, 9, 9] }, b: { vector3: [9, 9, 9] }, c: { vector3: [9, 9, 9] }, d: { vector3: [9, 9, 9] }, e: { vector3: [9, 9, 9] } }");
        Go();
        Assert.Equal("Idle", Runner.ActiveStateName);
        Assert.Equal(new[] { new Vector3(10, -20, -3), new Vector3(120, 160, 2), new Vector3(9), new Vector3(120, 160, 2), new Vector3(9) },
            new[] { "a", "b", "c", "d", "e" }.Select(n => Vars.GetFsmVector3(n).Value));
    }
}
