/*
 * Runs the tongue controller action inside a scene built from text and checks it by scripted
 * touches, by stepping frames and by reading which events the listening machines recorded.
 * LoadStage builds the scene, gives the tongue its mesh, starts the action and empties the record,
 * so the tests of the tongue call it before they touch or look anything up. A test then places a
 * touch through the world-to-screen helper, steps the host until an expected event or state shows
 * up, and checks events, colliders and the tip's position. The recorded list is shared by every
 * listener, with entries in the form "object:event", and tests clear it between two shots to tell
 * them apart.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.GameActions.Tongue.Tests;

/// <summary>The tongue controller in a small scene of pixel units: the chameleon at the left, letters to the right,
/// every machine recording what it hears.</summary>
public sealed class ChameleonTongueTests : MachineSceneTest
{
    /// <summary>
    /// These are the events the Pers listener records; one missing from this list would make a
    /// DoesNotContain check pass without proving anything.
    /// </summary>
    private static readonly string[] PersEvents =
        { "QG/TEF/PersC/Shot", "QG/TEF/PersC/True", "QG/TEF/PersC/False", "QG/TEF/PersC/CloseMoth", "QG/TEF/PersC/Back", "QG/TEF/PersC/PersNotHappy" };
    /// <summary>
    /// Every letter records these under its own name, so "A:QG/TEF/TriggerC/Hit" and the same event
    /// on B stay distinct.
    /// </summary>
    private static readonly string[] LetterEvents =
        { "QG/TEF/TriggerC/Hit", "QG/TEF/TriggerC/HitTrue", "QG/TEF/TriggerC/HitFalse", "QG/TEF/TriggerC/Dodge", "QG/TEF/TriggerC/NextStep" };

    /// <summary>
    /// World position of the Mouth object: the chameleon at (-350, -150) plus its child's offset
    /// (60, 20). It must change together with the scene text in LoadStage.
    /// </summary>
    private static readonly Vector3 Mouth = new(-290f, -130f, 0f);

    public ChameleonTongueTests()
    {
        // 540 pixels of height match the camera's orthographicSize of 270, which is half the
        // visible height, so one world unit is one pixel.
        Graphics.Device = new NullGraphicsDevice(960, 540);
        // The value is thrown away; the property is read only for the effect of reading it.
        _ = InputMT.Instance;
    }

    /// <summary>
    /// Appends a transform and a child to the text Listener returns, so the indentation here has to
    /// continue that text. Each letter gets a 2D circle on itself and a 3D sphere on its Touch
    /// child, both of radius 60; the z of the position is dropped.
    /// </summary>
    private static string Letter(string name, Vector3 at) =>
        Listener(name, "      - { type: CircleCollider2D, radius: 60 }\n", LetterEvents)
        + $"    transform: {{ position: [{at.X}, {at.Y}, 0] }}\n    children:\n      - name: Touch\n        components:\n          - {{ type: SphereCollider, radius: 60 }}\n";

    /// <summary>The scene; <paramref name="extraLetters"/> are more (name, position) letters.</summary>
    private void LoadStage(float trueWaitTime = 0.5f, params (string Name, Vector3 At)[] extraLetters)
    {
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        // With nameFood APPLE and step 0, A is the letter answered with True and B the one
        // answered with False; _Bee stands for a target that is no letter.
        var letters = new[] { ("A", new Vector3(200f, 100f, 0f)), ("B", new Vector3(200f, -200f, 0f)), ("_Bee", new Vector3(-100f, 200f, 0f)) }
            .Concat(extraLetters);
        // The two dollar signs make single braces plain scene text; only doubled braces, as around
        // trueWaitTime, insert a value.
        string objects = $$"""
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -300] }
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 270 }
              - name: Chameleon
                tag: Player
                transform: { position: [-350, -150, 0] }
                children:
                  - name: Body
                    children:
                      - name: Head
                        children:
                          - name: Touch
                            components:
                              - { type: SphereCollider, radius: 60 }
                  - name: Mouth
                    transform: { position: [60, 20, 0] }
            """ + "\n"
            + Listener("Pers", "", PersEvents)
            + Listener("Letters", "", "QG/TEF/Letter/Stop", "QG/TEF/Letter/GetParamsFly", "QG/TEF/TriggerC/NextStep")
            + "    children:\n" + string.Concat(letters.Select(l => Indent(Letter(l.Item1, l.Item2), 4)))
            + $$"""
              - name: TongueRoot
                components:
                  - type: FsmComponent
                    fsm:
                      name: Tongue
                      start: Wait
                      variables: { step: { int: 0 }, back: { float: 0 }, held: { float: 0 } }
                      events: [Go]
                      states:
                        - name: Wait
                          transitions: { Go: Play }
                        - name: Play
                          actions:
                            - type: QG_CHAMELEON_CONTROLER_TONGUE
                              newStep: { var: step }
                              rotObject: { ref: Chameleon/Mouth }
                              trueWaitTime: {{trueWaitTime}}
                              waitTime: { var: back }
                              waitTimeLetter: { var: held }
                              coefficientMoveCatch: 1
                              waitForNextShot: 0.2
                              coefficientScaleToMove: 20
                              nameFood: APPLE
                              parentOther: { ref: Letters }
                              pers: { target: object, object: { ref: Pers } }
                children:
                  - name: Tongue
                    transform: { rotation: [90, 0, 0], scale: [1, 0.05, 1] }
                    components:
                      - type: MeshFilter
                    children:
                      - name: Tip
                        transform: { position: [0, 100, 0] }
                      - name: Anim
            """ + "\n";
        Load("Tongue", objects);
        // A tongue 100 units long from its root, 20 wide.
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 100f, 0f), new Vector3(-10f, 100f, 0f) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        // The bounds come from the vertices, here 20 by 100, and are computed after these are set.
        mesh.RecalculateBounds();
        // The mesh is put in place before Go, because the controller's state is entered by that
        // event and should find the tongue with its size.
        SceneObject.Find("Tongue")!.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        // Go leads from Wait to Play, where the controller runs. The two steps let it start, and
        // the record is cleared after them so that a test sees only what its own touches cause.
        Machine.SendEvent("Go");
        host.Step(2);
        MachineHeard.Events.Clear();
    }

    private static FsmComponent Machine => SceneObject.Find("TongueRoot")!.GetComponent<FsmComponent>()!;

    /// <summary>
    /// Holds only while Play is the active state, since Wait has no actions to index.
    /// </summary>
    private static QG_CHAMELEON_CONTROLER_TONGUE Controller => (QG_CHAMELEON_CONTROLER_TONGUE)Machine.Fsm!.ActiveState!.Actions[0];

    /// <summary>
    /// The camera looks at the origin, so world (0, 0) is the middle of the 960 by 540 screen and a
    /// world x of 200 becomes pixel 680.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector3 At(string name) => SceneObject.Find(name)!.Transform.Position;

    /// <summary>
    /// Touches for the given number of frames from the next one on, then steps one frame more so
    /// that the release is handled before the caller checks anything.
    /// </summary>
    private void HoldAt(Vector3 world, int frames = 3)
    {
        host.Script.Hold(Screen(world), host.NextFrame, frames);
        host.Step(frames + 1);
    }

    private void WaitUntilReady() => host.StepUntil(() => Controller.IsReady, 600);

    [Fact]
    public void TheRightLetterIsCaughtAtTheTipAndNoShotFollowsUntilTheSceneAsksForTheNextStep()
    {
        LoadStage();
        var a = At("A");
        // The hold lasts 8 frames but only 2 are stepped, so Stop and Shot are checked while the
        // finger is still down.
        host.Script.Hold(Screen(a), host.NextFrame, 8);
        host.Step(2);
        Assert.Contains("Letters:QG/TEF/Letter/Stop", MachineHeard.Events);
        Assert.Contains("Pers:QG/TEF/PersC/Shot", MachineHeard.Events);
        host.StepUntil(() => MachineHeard.Events.Contains("A:QG/TEF/TriggerC/Hit"), 120);
        // The tongue reached the letter: its tip stands on the touched point.
        var tip = At("Tip");
        Assert.True(Vector2.Distance(new Vector2(tip.X, tip.Y), new Vector2(a.X, a.Y)) < 12f, $"tip at {tip}, letter at {a}");
        Assert.Contains("Pers:QG/TEF/PersC/True", MachineHeard.Events);
        Assert.True(Controller.HasCaught);

        host.StepUntil(() => MachineHeard.Events.Contains("Pers:QG/TEF/PersC/CloseMoth"), 400);
        Assert.Contains("A:QG/TEF/TriggerC/HitTrue", MachineHeard.Events);
        // GetParamsFly is looked for a little after CloseMoth, not in the same frame.
        host.Step(2);
        Assert.Contains("Letters:QG/TEF/Letter/GetParamsFly", MachineHeard.Events);
        WaitUntilReady();
        Assert.False(SceneObject.Find("TongueRoot")!.Transform.GetChild(0).SceneObject.ActiveSelf); // hidden in the pause

        // A held finger makes no shot while the catch waits for the scene.
        MachineHeard.Events.Clear();
        HoldAt(At("B"));
        Assert.DoesNotContain("Pers:QG/TEF/PersC/Shot", MachineHeard.Events);
        // Writing a value other than zero is the scene's request for the next step. The controller
        // takes it by setting the variable back to 0, drops its catch and tells the caught letter;
        // the record was cleared above, so that event is new.
        Machine.Fsm!.Variables.GetFsmInt("step").Value = 1;
        host.Step(2);
        Assert.Equal(0, Machine.Fsm.Variables.GetFsmInt("step").Value);
        Assert.False(Controller.HasCaught);
        Assert.Contains("A:QG/TEF/TriggerC/NextStep", MachineHeard.Events);
    }

    [Fact]
    public void AWrongLetterIsHitAndLetGoAndTheNextShotCanFollow()
    {
        LoadStage();
        HoldAt(At("B"));
        host.StepUntil(() => MachineHeard.Events.Contains("Pers:QG/TEF/PersC/CloseMoth"), 400);
        Assert.Contains("Pers:QG/TEF/PersC/False", MachineHeard.Events);
        Assert.Contains("B:QG/TEF/TriggerC/Hit", MachineHeard.Events);
        Assert.Contains("B:QG/TEF/TriggerC/HitFalse", MachineHeard.Events);
        Assert.DoesNotContain("Pers:QG/TEF/PersC/True", MachineHeard.Events);
        Assert.False(Controller.HasCaught);
        WaitUntilReady();
        MachineHeard.Events.Clear();
        HoldAt(At("A"));
        Assert.Contains("Pers:QG/TEF/PersC/Shot", MachineHeard.Events);
    }

    /// <summary>
    /// _Bee hears HitFalse without a Hit before it, unlike B. The second shot goes to (0, -250),
    /// about 206 units from B and so well outside its radius of 60.
    /// </summary>
    [Fact]
    public void ANonLetterTargetGetsHitFalseAtOnceAndAShotIntoTheSkyEndsWithBack()
    {
        LoadStage();
        HoldAt(At("_Bee"), 10);
        host.StepUntil(() => MachineHeard.Events.Contains("Pers:QG/TEF/PersC/CloseMoth"), 400);
        Assert.Contains("_Bee:QG/TEF/TriggerC/HitFalse", MachineHeard.Events);
        Assert.DoesNotContain("_Bee:QG/TEF/TriggerC/Hit", MachineHeard.Events);
        WaitUntilReady();

        MachineHeard.Events.Clear();
        HoldAt(new Vector3(0f, -250f, 0f));
        host.StepUntil(() => MachineHeard.Events.Contains("Pers:QG/TEF/PersC/Back"), 400);
        // The suffix "/Hit" matches a hit on any letter, while "/True" and "/False" match the
        // verdicts sent to Pers.
        Assert.DoesNotContain(MachineHeard.Events, e => e.EndsWith("/Hit") || e.EndsWith("/True") || e.EndsWith("/False"));
    }

    [Fact]
    public void ATapOnTheChameleonOrTooCloseToItsMouthMakesNoShot()
    {
        LoadStage();
        // The letters have Touch children too; the test relies on the lookup giving the
        // chameleon's, which comes first in the scene.
        HoldAt(At("Touch"));
        // About 22 units from the mouth, too short a distance for a shot.
        HoldAt(Mouth + new Vector3(20f, 10f, 0f));
        Assert.True(MachineHeard.Events.Count == 0, string.Join(", ", MachineHeard.Events));
        Assert.True(Controller.IsReady);
    }

    /// <summary>A button (named with "Button", or held by an object so named, as the shell's back arrow "Back" under
    /// "Buttons") under the finger or on the tongue's way takes the touch: no shot, and the button's collider stays on
    /// so the button hears its tap.</summary>
    [Theory]
    [InlineData("Buttons", "Back", false)]
    [InlineData(null, "NextButton", false)]
    [InlineData("Buttons", "Back", true)]
    [InlineData(null, "ReplayButton", true)]
    public void AButtonUnderTheFingerOrOnTheTonguesWayMakesNoShot(string? holder, string name, bool onTheWay)
    {
        LoadStage();
        // Halfway to A is (-45, -15), clear of the letter itself; the other point, (100, -60), is
        // more than 170 units from both A and B, so only the button is under the finger.
        var at = onTheWay ? Vector3.Lerp(Mouth, At("A"), 0.5f) : new Vector3(100f, -60f, 0f);
        var button = new SceneObject(name);
        if (holder is not null) button.Transform.SetParent(new SceneObject(holder).Transform, false);
        button.Transform.Position = at;
        var collider = button.AddComponent<CircleCollider2D>();
        collider.Radius = 70f; // wider than the tongue's two rays, 50 to either side

        HoldAt(onTheWay ? At("A") : at);
        Assert.DoesNotContain("Pers:QG/TEF/PersC/Shot", MachineHeard.Events);
        Assert.True(collider.Enabled);
        Assert.True(Controller.IsReady);
        // A letter the finger picked is not left stopped.
        if (onTheWay) Assert.Contains("Letters:QG/TEF/Letter/GetParamsFly", MachineHeard.Events);
    }

    [Fact]
    public void FlyersOnTheTonguesWayDodgeOnceAndGetTheirCollidersBack()
    {
        // Written out as numbers because A does not exist until the stage is loaded; it must equal
        // A's position there.
        var onTheWay = Vector3.Lerp(Mouth, new Vector3(200f, 100f, 0f), 0.5f);
        LoadStage(0.5f, ("C", onTheWay));
        HoldAt(At("A"));
        Assert.Single(MachineHeard.Events, "C:QG/TEF/TriggerC/Dodge");
        Assert.DoesNotContain("A:QG/TEF/TriggerC/Dodge", MachineHeard.Events);
        Assert.DoesNotContain("B:QG/TEF/TriggerC/Dodge", MachineHeard.Events);
        var collider = SceneObject.Find("C")!.GetComponent<CircleCollider2D>()!;
        // The dodging letter's collider is off during the shot and has to be back on by CloseMoth.
        Assert.False(collider.Enabled);
        host.StepUntil(() => MachineHeard.Events.Contains("Pers:QG/TEF/PersC/CloseMoth"), 400);
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void ACoverOnTheTonguesWayThatIsSwitchedOffMeanwhileStaysOff()
    {
        LoadStage();
        // The screen's fade as the game starts: over everything, it takes touches until it has cleared.
        var cover = new SceneObject("Cover").AddComponent<BoxCollider2D>();
        cover.Size = new Vector2(100000f, 100000f);
        HoldAt(At("A"));
        Assert.Contains("Pers:QG/TEF/PersC/Shot", MachineHeard.Events);
        // Switched off in mid-shot by someone other than the controller, so giving back colliders
        // at the end must not turn this one on.
        cover.Enabled = false;
        host.StepUntil(() => MachineHeard.Events.Contains("Pers:QG/TEF/PersC/CloseMoth"), 400);
        Assert.False(cover.Enabled);
    }

    [Fact]
    public void ALetterTooCloseToShootIsNotJudgedAtTheNextShotAndFliesOn()
    {
        // AA lies 25 units from the mouth: near enough to be picked and stopped, too near to be
        // shot at. It must be released at once and forgotten, or the next shot into the sky would
        // judge it.
        LoadStage(0.5f, ("AA", Mouth + new Vector3(25f, 0f, 0f)));
        HoldAt(At("AA"));
        Assert.Contains("Letters:QG/TEF/Letter/Stop", MachineHeard.Events);
        Assert.Contains("Letters:QG/TEF/Letter/GetParamsFly", MachineHeard.Events);
        Assert.True(Controller.IsReady);
        MachineHeard.Events.Clear();
        HoldAt(new Vector3(0f, -250f, 0f));
        host.StepUntil(() => MachineHeard.Events.Contains("Pers:QG/TEF/PersC/CloseMoth"), 400);
        Assert.DoesNotContain("Pers:QG/TEF/PersC/True", MachineHeard.Events);
        Assert.DoesNotContain("AA:QG/TEF/TriggerC/Hit", MachineHeard.Events);
    }

    /// <summary>
    /// The finger's hold counts against the wait of 1.5 seconds: 0.4 held leaves 1.1, and 2 held
    /// leaves 0, not a negative rest.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1.1f)]
    [InlineData(2f, 0f)]
    public void ACaughtLetterIsHeldForWhatTheFingersHoldLeftOfTheWait(float holdAfterArrival, float expectedHold)
    {
        LoadStage(trueWaitTime: 1.5f);
        var a = At("A");
        host.Script.Hold(Screen(a), host.NextFrame, 400);
        host.StepUntil(() => Controller.IsHeld, 120);
        int frames = (int)MathF.Round(holdAfterArrival * 60f);
        // The long hold only covers the flight. It is replaced by one at the same point from the
        // next frame, so the finger never lifts and the time after arrival is exact: 0.4 seconds
        // is 24 frames at 60 a second.
        host.Script.Clear();
        host.Script.Hold(Screen(a), host.NextFrame, frames);
        host.Step(frames + 2);
        Assert.Equal(expectedHold, Machine.Fsm!.Variables.GetFsmFloat("held").Value, 1);
    }

    [Fact]
    public void AHeldTongueFollowsTheFinger()
    {
        LoadStage();
        var a = At("A");
        var to = new Vector3(250f, -50f, 0f);
        host.Script.Hold(Screen(a), host.NextFrame, 400);
        host.StepUntil(() => Controller.IsHeld, 120);
        host.Script.Clear();
        // The drag starts where the finger already is and takes 10 frames; the tip is measured
        // right after it, and three further steps let the release end the hold.
        host.Script.Drag(Screen(a), Screen(to), host.NextFrame, 10);
        host.Step(11);
        var tip = At("Tip");
        Assert.True(Vector2.Distance(new Vector2(tip.X, tip.Y), new Vector2(to.X, to.Y)) < 12f, $"tip at {tip}");
        host.Step(3);
        Assert.False(Controller.IsHeld);
    }

    /// <summary>
    /// The clip moves x from 0 to 10 in one second, so 30 steps bring it to about 5. No step
    /// follows the reset, which shows that the start pose is written at once and not at the next
    /// frame.
    /// </summary>
    [Fact]
    public void ResettingAnAnimationRewindsOnlyThePlayingClip()
    {
        var holder = host.Create("Anim");
        var animation = holder.AddComponent<ClipAnimation>();
        var clip = new AnimationClip { Name = "Out" };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        animation.AddClip(clip);
        animation.Play("Out");
        host.Step(30);
        Assert.True(holder.Transform.LocalPosition.X > 2f);
        AnimationExtension.ResetAnimation(animation);
        Assert.Equal(0f, holder.Transform.LocalPosition.X, 3);
        Assert.False(animation.IsPlaying);
    }
}
