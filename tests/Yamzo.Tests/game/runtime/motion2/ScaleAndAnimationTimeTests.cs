/*
 * Covers actions that set scales, pose clips, reset or restart animation, hide children and stop
 * tweens. A scene is loaded from text, then Animate adds clips in code, and only afterwards does
 * Go enter the state with the action, so the action finds the clips in place. Many effects are
 * visible right after Go; host.Step is used where later frames count. The clips turn their time
 * into the object's local x, which lets a position reveal the sampled time. Lasting actions are
 * told from finished ones by the machine's state, Run or Idle.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.Runtime.Tests;

/// <summary>Global scale, animation times and resets, the restart, the hidden sub-objects and the tween stop, run by content machines.</summary>
public class ScaleAndAnimationTimeTests : MachineSceneTest
{
    private static SceneObject Find(string path) => SceneObject.Find(path)!;

    [Fact]
    public void ARootTakesTheGivenComponentsOverItsPresentScale()
    {
        // The z component is not given, so it has to come from the present scale: 5. The transform
        // is inserted by replacing the name line of the generated text, which must match to the
        // character.
        Load("Scale", Obj("Pip", Listening("{ type: QH_SetGlobalScale, x: 2, y: 3 }")).Replace("  - name: Pip\n", "  - name: Pip\n    transform: { scale: [1, 1, 5] }\n"));
        Go("Pip");
        Assert.Equal(new Vector3(2f, 3f, 5f), Find("Pip").Transform.LocalScale);
    }

    [Fact]
    public void TheWantedScaleIsDividedByEachAncestorsLocalScaleAZeroCountingAsOne()
    {
        // The factors multiply per axis: x is 1 / (2 x 0.5) = 1, y is 1 / (2 x 1) = 0.5, and in z
        // the parent's 0 counts as 1, which avoids a division by zero. Indent moves Pip's entry in
        // by 8 so that it lands under Parent's children.
        Load("Scale", $$"""
              - name: Root
                transform: { scale: [0.5, 1, 1] }
                children:
                  - name: Parent
                    transform: { scale: [2, 2, 0] }
                    children:

            """ + SceneMachines.Indent(Obj("Pip", Listening("{ type: QB_SetGlobalScale, vector: [1, 1, 1] }")), 8));
        Go("Root/Parent/Pip");
        Assert.Equal(new Vector3(1f, 0.5f, 1f), Find("Root/Parent/Pip").Transform.LocalScale);
    }

    [Fact]
    public void EveryFrameWithoutAWantedScaleHalvesUnderAParentOfTwo()
    {
        // With no scale given, the present local scale is taken as the wanted one and divided by
        // the parent's 2 again each time: 1 becomes 0.5 on entering the state and 0.25 a frame
        // later.
        Load("Scale", Obj("Parent", "", Obj("Pip", Listening("{ type: QB_SetGlobalScale, everyFrame: true }"))).Replace("  - name: Parent\n", "  - name: Parent\n    transform: { scale: [2, 2, 2] }\n"));
        Go("Parent/Pip");
        Assert.Equal(new Vector3(0.5f), Find("Parent/Pip").Transform.LocalScale);
        host.Step();
        Assert.Equal(new Vector3(0.25f), Find("Parent/Pip").Transform.LocalScale);
    }

    /// <summary>Clips whose pose puts the object's x at the clip time, so a pose shows as a position.</summary>
    private static ClipAnimation Animate(SceneObject obj, params (string Name, float Length, bool Playing)[] clips)
    {
        var animation = obj.AddComponent<ClipAnimation>();
        foreach (var (name, length, playing) in clips)
        {
            var clip = new AnimationClip(name) { Length = length };
            clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, length));
            animation.AddClip(clip, name);
            // Playing is marked through the state's Enabled flag, without a call to Play; this is
            // the flag the owner case below goes by.
            if (playing) animation[name]!.Enabled = true;
        }
        return animation;
    }

    /// <summary>
    /// Normalized time is a fraction of the length: 1.5 of a 2 second clip would be 3 and is held
    /// at 2, and of the 4 second clip 6, held at 4. Without normalizing, 1.5 is already in seconds
    /// and stays.
    /// </summary>
    [Theory]
    [InlineData("animTime: 1.5", true, 2f, 0f)]                           // the owner: states that do not play are skipped
    [InlineData("animTime: 1.5, gameObject: { ref: Other }", false, 2f, 4f)]   // a given object: every state, at its full length
    [InlineData("animTime: 1.5, normalize: false", true, 1.5f, 0f)]
    public void AnimationTimeSetsThePoseOfEachStateClamped(string given, bool owner, float first, float second)
    {
        Load("Anim", Obj("Doll", Listening($"{{ type: QH_SetPlayingAnimationTime, {given} }}")) + Obj("Other", ""));
        // The machine always runs on Doll; only the animated object changes, being Other when the
        // action names one.
        var doll = Find(owner ? "Doll" : "Other");
        var animation = Animate(doll, ("Wave", 2f, true), ("Bow", 4f, false));
        Go("Doll");
        Assert.Equal(first, animation["Wave"]!.Time);
        Assert.Equal(owner ? 0f : second, animation["Bow"]!.Time);
        Assert.Equal(owner ? first : second, doll.Transform.LocalPosition.X);   // the last state posed alone gives the pose
        Assert.False(animation["Wave"]!.Enabled);
    }

    [Fact]
    public void ANegativeTimeIsReplacedByNoughtAndTheVariableIsNoLongerRead()
    {
        // The -1 is read on entering the state and replaced by 0 in the action itself. Setting the
        // variable to 1 afterwards therefore changes nothing, even with everyFrame on.
        Load("Anim", Obj("Doll", Listening("{ type: QB_SetPlayingAnimationTime, animTime: { var: t }, normalize: false, everyFrame: true }").Replace("states:", "variables: { t: { float: -1 } }\n          states:")));
        var animation = Animate(Find("Doll"), ("Wave", 2f, false));
        Go("Doll");
        ((FsmFloat)Find("Doll").GetComponent<FsmComponent>()!.Fsm!.Variables.Find("t")!).Value = 1f;
        host.Step();
        Assert.Equal(0f, animation["Wave"]!.Time);
    }

    /// <summary>
    /// The text goes into the scene as it is, so the second case carries its lastKey field along
    /// with the type name.
    /// </summary>
    [Theory]
    [InlineData("ResetPlayingAnimation", 0f)]
    [InlineData("QB_ResetPlayingAnimation, lastKey: true", 2f)]
    public void ResetPutsPlayingStatesAtAnEndAndStopsTheirSounds(string action, float x)
    {
        Load("Anim", Obj("Runner", Listening($"{{ type: {action}, gameObject: [{{ ref: Doll }}] }}")) + Obj("Doll", ""));
        var animation = Animate(Find("Doll"), ("Wave", 2f, true));
        // Started between the two ends, so that a jump to 0 and a jump to 2 both differ from doing
        // nothing.
        animation["Wave"]!.Time = 1f;
        var sounds = AudioController.Instance.SceneObject;
        var wave = sounds.AddComponent<AudioSource>();
        // Sounds are matched to animation states by clip name: the source playing Wave goes with
        // the Wave state, while the one with another name and the one without a clip must survive.
        wave.Clip = AudioClip.Create("Wave", new float[100], 1, 22050);
        var other = sounds.AddComponent<AudioSource>();
        other.Clip = AudioClip.Create("Bow", new float[100], 1, 22050);
        var silent = sounds.AddComponent<AudioSource>();
        Go("Runner");
        host.Step();
        Assert.Equal(x, Find("Doll").Transform.LocalPosition.X);
        Assert.False(wave.IsAlive());
        Assert.True(other.IsAlive() && silent.IsAlive());
        Assert.Equal("Idle", StateOf("Runner"));
    }

    [Fact]
    public void AnErrorWhileResettingIsLoggedAndEndsTheWalk()
    {
        using var logs = new LogCapture();
        Load("Anim", Obj("Runner", Listening("{ type: QB_ResetPlayingAnimation, lastKey: true, gameObject: [{ ref: A }, { ref: B }, { ref: C }] }")) + Obj("A", "") + Obj("B", "") + Obj("C", ""));
        foreach (var name in new[] { "A", "B", "C" }) Animate(Find(name), ("Wave", 2f, true));
        // The controller has to exist before the host quits, so that the later request meets a
        // destroyed object.
        _ = AudioController.Instance;
        host.Quit();   // the audio controller is gone: asking for it after A's pose fails
        // A is posed before its sounds are looked up, so it already stands at 2 when the error
        // comes. The walk stops there, but the action still finishes and the machine returns to
        // Idle.
        Go("Runner");
        Assert.Equal(2f, Find("A").Transform.LocalPosition.X);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains("destroyed object"));
        Assert.True(Find("B").GetComponent<ClipAnimation>()!["Wave"]!.Enabled);   // never reached
        Assert.True(Find("C").GetComponent<ClipAnimation>()!["Wave"]!.Enabled);
        Assert.Equal("Idle", StateOf("Runner"));
    }

    [Fact]
    public void TheNamedStateIsPutAtATimeCountedFromItsEnd()
    {
        // A quarter of the 2 second clip is 0.5, and counted from the end that is 2 - 0.5 = 1.5.
        // The state is posed although it was not playing.
        Load("Anim", Obj("Doll", Listening("{ type: Marlo_SetAnimTime, animName: Wave, animTime: 0.25, normallize: true, revertTime: true }")));
        var animation = Animate(Find("Doll"), ("Wave", 2f, false));
        Go("Doll");
        Assert.Equal(1.5f, animation["Wave"]!.Time);
        Assert.Equal(1.5f, Find("Doll").Transform.LocalPosition.X);
    }

    [Fact]
    public void AMissingStateIsLoggedAndChangesNothing()
    {
        using var logs = new LogCapture();
        Load("Anim", Obj("Doll", Listening("{ type: Marlo_SetAnimTime, animName: Jump, animTime: 1 }")));
        Animate(Find("Doll"), ("Wave", 2f, false));
        Go("Doll");
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains("no animation state 'Jump'"));
        Assert.Equal(0f, Find("Doll").Transform.LocalPosition.X);
    }

    [Fact]
    public void ReEnablingRestartsTheAutomaticPlayAndNeverFinishes()
    {
        // The clip and automatic play are set after the object has been loaded, so nothing is
        // playing until the action switches the component off and on.
        Load("Anim", Obj("Doll", Listening("{ type: QD_ReEnableAnimationComponent }")));
        var animation = Animate(Find("Doll"), ("Wave", 2f, false));
        animation.Clip = animation.GetClip("Wave");
        animation.PlayAutomatically = true;
        Go("Doll");
        Assert.True(animation["Wave"]!.Enabled);
        host.Step(3);
        Assert.Equal("Run", StateOf("Doll"));
    }

    [Fact]
    public void OnlyTheFirstOfEachFixedNameIsHidden()
    {
        // Three children match, but two share the name ROT_A. The search goes down into Eyes
        // before it moves on to the next sibling, so the nested one is hidden and the direct child
        // stays; ROT_O is a name of its own.
        Load("Anim", Obj("Face", Listening("{ type: QD_ResetRot }"), Obj("Eyes", "", Obj("ROT_A", "")) + Obj("ROT_A", "") + Obj("ROT_O", "")));
        Go("Face");
        var face = Find("Face").Transform;
        Assert.False(face.GetChild(0).GetChild(0).SceneObject.ActiveSelf);   // Eyes/ROT_A comes first depth first
        Assert.True(face.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(face.GetChild(2).SceneObject.ActiveSelf);
        Assert.Equal("Idle", StateOf("Face"));
    }

    [Fact]
    public void TheFirstTweenStopsWhereItIsAndTheOthersGoOn()
    {
        Load("Anim", Obj("Ball", Listening("{ type: QD_TweenStopBySceneObject }")));
        var t = Find("Ball").Transform;
        // The order of creation matters: the move is the first tween on the object and is the one
        // to be stopped, while the scaling made after it goes on.
        var move = t.MoveTo(new Vector3(10f, 0f, 0f), 1f);
        var grow = t.ScaleTo(3f, 1f);
        host.Step(6);
        Go("Ball");
        var stoppedAt = t.Position;
        host.Step(6);
        Assert.Equal(stoppedAt, t.Position);
        // Rules out a stop that jumps to the end value, which would also leave the position
        // unchanged in later frames.
        Assert.NotEqual(new Vector3(10f, 0f, 0f), t.Position);
        Assert.True(grow.IsActive);
        Assert.False(move.IsActive);
    }
}
