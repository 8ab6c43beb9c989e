using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri;
using Zoriri.GameActions.Rope;
using Zoriri.Infrastructure.SceneInfo;
using Tiko.ToolKit;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The jelly rope scene played headless by the tilt (the arrow keys' stand-in) and a tapped cake: three
/// letters jump onto the rope; in the first round the child swings to the wrong cake (heard, seen, rated down, and the
/// game goes on), then to the right one; then the fanfares, through which the rope stays whole, and the shell's end.</summary>
public sealed class JellyRopePlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("JELLY_ROPE");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static string TrueLetter => FsmVariables.Global.GetFsmString("QG/JYR/TrueLetter").Value;

    private static SceneObject Cake(string side) => SceneObject.Find("Cakes/Cake" + side)!;

    private static TextMesh Letter(SceneObject o) => o.GetComponentInChildren<TextMesh>()!;

    private static string LetterOn(SceneObject o) => Letter(o).Text;

    private static float Rating(string letter) =>
        Array.Find(LSController.lsSettings.charsRating[VorlinAppUILang.en], r => r.chr == letter)!.rating;

    private static QE_ROPE_GravityRope Steering =>
        (QE_ROPE_GravityRope)SceneObject.Find("RopeControl")!.GetComponent<FsmComponent>()!.Fsm!.GetState("Swing")!.Actions[0];

    private static Vector3 RopeEnd => SceneObject.Find("Weight")!.Transform.Position;

    private static bool Swinging => Game.ActiveStateName is "Swing" or "SwingingLeft" or "SwingingRight";

    private void WaitForSwing() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Swing", 900), $"the child's turn comes (now {Game.ActiveStateName})");

    /// <summary>Holds the tilt to one side until the letter reaches a cake.</summary>
    private void TiltTo(string side)
    {
        var tilt = new Vector3(side == "Right" ? 1f : -1f, 0f, -1f);
        world.Host.Script.Tilt(tilt, world.Host.NextFrame, 240);
        Assert.True(world.Until(() => !Swinging, 240), "the tilted rope reaches a cake");
        world.Host.Script.Clear();
    }

    [Fact]
    public void ThreeLettersRideTheRopeToTheirCakesAWrongCakeIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(7);
        world.Load();
        // Where the scene sets the waiting letter: each new letter waits there again.
        var waitingAt = new Vector3(0f, -330f, -100f);
        WaitForSwing();
        Assert.Equal(7, SceneObject.Find("Rope")!.Transform.ChildCount);

        for (int round = 0; round < 3; round++)
        {
            // The new letter hangs under the rope and jumps on by itself, as the rope hangs in the middle.
            WaitForSwing();
            string letter = TrueLetter;
            var onRope = Steering.letter.Value!.GetComponent<TextMesh>()!;
            Assert.True(onRope.SceneObject.ActiveInHierarchy, "the letter is on the rope");
            Assert.Equal(letter, onRope.Text);
            Assert.False(Steering.letterDublicate.Value!.ActiveSelf, "the waiting letter is gone");
            Assert.Equal(waitingAt, Steering.letterDublicate.Value!.Transform.LocalPosition);
            string right = LetterOn(Cake("Left")) == letter ? "Left" : "Right";
            string wrong = right == "Left" ? "Right" : "Left";
            Assert.Equal(letter, LetterOn(Cake(right)));
            Assert.NotEqual(letter, LetterOn(Cake(wrong)));

            if (round == 0)
            {
                float before = Rating(letter);
                TiltTo(wrong);
                world.Host.Step(3);
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong cake is heard");
                Assert.NotEqual(0f, Cake(wrong).Transform.LocalEulerAngles.Z);
                Assert.Equal(new Color32(0xE8, 0x45, 0x3C, 0xFF), (Color32)Letter(Cake(wrong)).Color);
                Assert.True(Rating(letter) < before, "a wrong cake lowers the letter's rating");
                // Level again, the rope swings back to the middle and the child tries again.
                WaitForSwing();
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
            }

            float rating = Rating(letter);
            if (round == 1)
            {
                // A tapped cake swings the rope its way, too.
                world.TapAt(Cake(right).Transform.Position);
                Assert.Same(Cake(right), FsmVariables.Global.GetFsmSceneObject("QG/JYR/ClickCake").Value);
                Assert.True(world.Until(() => !Swinging, 240), "the rope swings to the tapped cake");
            }
            else TiltTo(right);
            Assert.True(world.Until(() => Game.ActiveStateName == "Found", 10), $"the right cake answers (now {Game.ActiveStateName})");
            Assert.Equal(right == "Right", RopeEnd.X > 0f);
            world.Host.Step(3);
            Assert.True(GameSceneWorld.Playing("good"), "the right cake is heard");
            Assert.True(Rating(letter) > rating, "the right cake raises the letter's rating");
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        // The rope stays whole while the fanfares play, to the game's end.
        var joints = SceneObject.Find("Rope")!.GetComponentsInChildren<HingeJoint2D>(true).ToList();
        float worst = 0f;
        world.Until(() =>
        {
            foreach (var j in joints) worst = MathF.Max(worst, JellyRopeChainTests.Gap(j));
            return ended > 0;
        }, 2400);
        Assert.True(worst < 6f, $"a hinge opened by {worst} units during the fanfares (a link is 60 long)");
        world.FanfaresEndTheGame(() => ended);
    }

    /// <summary>The letter on the rope, turned from upright by this many degrees (either way).</summary>
    private static float LetterTurn
    {
        get
        {
            float z = Steering.letter.Value!.Transform.EulerAngles.Z % 360f;
            return MathF.Abs(z > 180f ? z - 360f : z < -180f ? z + 360f : z);
        }
    }

    /// <summary>Whether every link of the rope has stopped turning.</summary>
    private static bool RopeAtRest =>
        SceneObject.Find("Rope")!.GetComponentsInChildren<Rigidbody2D>(true).All(b => MathF.Abs(b.AngularVelocity) < 2f)
        && MathF.Abs(RopeEnd.X) < 5f;

    [Fact]
    public void OnlyARightCakeIsPraisedNeitherAWrongCakeNorANewLetterOnTheRope()
    {
        Engine.Random.InitState(7);
        var voices = HeardVoices.Speaking(VorlinAppUILang.en);
        world.Load();
        int Praised() => voices.Said(HeardVoices.Praises).Count(n => n == "praise");

        for (int round = 0; round < 3; round++)
        {
            WaitForSwing();
            // The letter has only arrived: no praise for that.
            world.Host.Step(120);
            Assert.Equal(round, Praised());
            string right = LetterOn(Cake("Left")) == TrueLetter ? "Left" : "Right";
            if (round == 0)
            {
                TiltTo(right == "Left" ? "Right" : "Left");
                Assert.True(world.Until(() => GameSceneWorld.Playing("bad"), 10), "a wrong cake is heard");
                WaitForSwing();
                // Long past the rope's way back to the middle, where the praise came before.
                world.Host.Step(120);
                Assert.Equal(0, Praised());
            }
            TiltTo(right);
            Assert.True(world.Until(() => Praised() == round + 1, 120), $"the right cake is praised (praises: {Praised()})");
        }
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        Assert.Equal(3, Praised());
    }

    [Fact]
    public void EachLetterHangsUprightOnTheRopeAtRest()
    {
        Engine.Random.InitState(7);
        world.Load();
        for (int round = 0; round < 3; round++)
        {
            WaitForSwing();
            Assert.True(world.Until(() => RopeAtRest, 600), $"the rope comes to rest (its end at {RopeEnd})");
            Assert.True(LetterTurn < 20f, $"the letter {TrueLetter} on the rope is turned {LetterTurn:0} degrees at rest");
            TiltTo(LetterOn(Cake("Left")) == TrueLetter ? "Left" : "Right");
        }
    }

    [Theory]
    [InlineData("Left")]
    [InlineData("Right")]
    public void ACakeTappedWhileTheLetterStillWaitsBelowLetsTheRopeComeBackAndTakeIt(string side)
    {
        Engine.Random.InitState(5);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "TakeLetter", 300), $"a letter waits below (now {Game.ActiveStateName})");
        // The impatient child taps a cake before the letter has jumped on: the rope swings that way a moment, then
        // hangs back over the middle and the letter jumps on.
        world.TapAt(Cake(side).Transform.Position);
        Assert.True(world.Until(() => Game.ActiveStateName == "Swing", 600), $"the letter jumps onto the rope (now {Game.ActiveStateName}, rope's end at {RopeEnd})");
        Assert.True(Steering.letter.Value!.ActiveInHierarchy, "the letter rides the rope");
        // A tap now, with the letter on, swings the rope to that cake as before.
        world.TapAt(Cake(side).Transform.Position);
        Assert.True(world.Until(() => !Swinging, 240), "the rope swings to the tapped cake");
        Assert.Equal(side == "Right", RopeEnd.X > 0f);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheTiltHintRockAndTheHandTapTheRightCakeAndATiltTakesTheHintAway()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(3);
        world.Load();
        WaitForSwing();
        string right = LetterOn(Cake("Left")) == TrueLetter ? "Left" : "Right";
        world.HandShowsAfterTheWaitAt(() => Cake(right).Transform.Position);

        var hint = SceneObject.Find("TiltHint")!;
        Assert.True(hint.ActiveSelf, "the tilt hint shows");
        float z0 = hint.Transform.LocalEulerAngles.Z;
        world.Host.Step(20);
        Assert.NotEqual(z0, hint.Transform.LocalEulerAngles.Z);
        var tiltHint = (QE_ROPE_HELPROTATESCREEN)SceneObject.Find("TiltHintControl")!.GetComponent<FsmComponent>()!.Fsm!.GetState("Show")!.Actions[0];
        Assert.True(tiltHint.arrowLeft.Value!.ActiveSelf ^ tiltHint.arrowRight.Value!.ActiveSelf, "one arrow shows the way it rocks");

        // The child tilts: the tilt hint goes at once, and the hand as soon as the rope swings out of the middle.
        world.Host.Script.Tilt(new Vector3(right == "Right" ? 1f : -1f, 0f, -1f), world.Host.NextFrame, 240);
        world.Host.Step(2);
        Assert.False(hint.ActiveSelf, "a tilt takes the hint away");
        Assert.True(world.Until(() => Game.ActiveStateName == "Swinging" + right, 120), $"the rope swings out (now {Game.ActiveStateName})");
        world.Host.Step(2);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        Assert.True(world.Until(() => Game.ActiveStateName == "Found", 240), "and the letter reaches its cake");
        world.Host.Script.Clear();
        float z = hint.Transform.LocalEulerAngles.Z;
        world.Host.Step(60);
        Assert.Equal(z, hint.Transform.LocalEulerAngles.Z);
    }

    /// <summary>Every letter of the child's alphabet, whatever its script, in its places: the ink of a cake's letter lies
    /// above the cherry, within the cake's width and the top of its tap area, also once the letter is recoloured (as a
    /// right or wrong cake does); the ink of the rope's letter lies inside its bubble. Each is centred on its place: an
    /// Arabic letter's bowl or tail, drawn from another font, reaches far below the main font's line.</summary>
    [Theory]
    [InlineData(VorlinAppUILang.ar)]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryLetterOfTheAlphabetIsDrawnAboveTheCherryAndInsideTheRopesBubble(VorlinAppUILang lang)
    {
        world.Language = lang;
        Engine.Random.InitState(7);
        world.Load();
        WaitForSwing();
        var cake = Cake("Left");
        var picture = cake.GetComponent<SpriteRenderer>()!.Bounds;
        // The cherry's top, as the cake's picture (256 high) draws it: 36.5 from the top, its rim and all.
        float cherry = picture.Max.Y - picture.Size.Y * 36.5f / 256f;
        var tap = cake.GetComponent<BoxCollider>()!.Bounds;
        var onCake = GameSceneWorld.Box(picture.Min.X, cherry, picture.Max.X, tap.Max.Y);
        var cakeText = Letter(cake);
        var ropeText = Steering.letter.Value!.GetComponent<TextMesh>()!;
        var bubble = ropeText.Transform.Find("Bubble")!.GetComponent<SpriteRenderer>()!.Bounds;
        // Inside the bubble's rim, as its picture (256 across) draws it: a circle of radius 111.5 within the rim.
        var inBubble = new Bounds(bubble.Center, new Vector3(bubble.Size.X * 223f / 256f, bubble.Size.Y * 223f / 256f, 0f));
        var outside = new System.Collections.Generic.List<string>();
        void Check(TextMesh text, Bounds place, string where)
        {
            if (GameSceneWorld.InkOffPlace(text, place) is { } off) outside.Add($"{where} {off}");
        }
        foreach (var letter in LSController.lsSettings.charsRating[lang].Select(r => r.chr))
        {
            cakeText.Text = letter;
            ropeText.Text = letter;
            world.Host.Step(1);
            Check(cakeText, onCake, "on the cake");
            Check(ropeText, inBubble, "on the rope");
            cakeText.Color = cakeText.Color == Color.Red ? Color.Green : Color.Red;
            Check(cakeText, onCake, "recoloured");
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }
}

/// <summary>The scene's own rope, built and steered hard for 10,000 physics steps (200 s at the 0.02 s step) by full
/// tilts either way, level spells and tapped cakes, with the game's rounds held back: no hinge of the chain, nor the
/// weight's, comes apart.</summary>
public sealed class JellyRopeChainTests : IDisposable
{
    private readonly GameSceneWorld world = new("JELLY_ROPE");

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheHingeChainStaysWholeUnderSteeringForTenThousandSteps()
    {
        world.Load();
        SceneObject.Find("Game")!.SetActive(false);
        world.Host.Step(20);
        var joints = SceneObject.Find("Rope")!.GetComponentsInChildren<HingeJoint2D>(true).ToList();
        Assert.Equal(8, joints.Count);   // seven links and the weight, which now hangs under the last one
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        var cake = FsmVariables.Global.GetFsmSceneObject("QG/JYR/ClickCake");
        var weight = joints.Single(j => j.SceneObject.Name == "Weight").SceneObject;
        float widest = 0f, worst = 0f;
        float start = Time.TimeSinceLevelLoad;
        int phase = -1;
        while (Time.TimeSinceLevelLoad - start < 200f)
        {
            int now = (int)((Time.TimeSinceLevelLoad - start) / 2.5f);
            if (now != phase)
            {
                phase = now;
                world.Host.Script.Clear();
                cake.Value = null;
                switch (phase % 5)
                {
                    case 0: world.Host.Script.Tilt(new Vector3(-1f, 0f, -1f), world.Host.NextFrame, 150); break;
                    case 1: world.Host.Script.Tilt(new Vector3(1f, 0f, -1f), world.Host.NextFrame, 150); break;
                    case 2: break;
                    case 3: cake.Value = SceneObject.Find("Cakes/CakeLeft"); break;
                    case 4: cake.Value = SceneObject.Find("Cakes/CakeRight"); break;
                }
            }
            world.Host.Step();
            foreach (var j in joints) worst = MathF.Max(worst, Gap(j));
            widest = MathF.Max(widest, MathF.Abs(weight.Transform.Position.X));
        }
        Assert.True(widest > 370f, $"the rope was swung out to the sides (at most {widest})");
        Assert.True(worst < 6f, $"a hinge opened by {worst} units (a link is 60 long)");
    }

    /// <summary>How far apart the two ends of a hinge are, in scene units.</summary>
    internal static float Gap(HingeJoint2D j)
    {
        var own = j.Transform.TransformPoint(new Vector3(j.Anchor, 0f));
        var other = j.ConnectedBody!.Transform.TransformPoint(new Vector3(j.ConnectedAnchor, 0f));
        return Vector2.Distance(new Vector2(own.X, own.Y), new Vector2(other.X, other.Y));
    }
}
