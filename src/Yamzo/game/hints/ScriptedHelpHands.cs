// The scripted hint hand: one demonstration per entry of its state, then it finishes. After a
// wait it puts the hand over the object, fades it in while it scales and turns to a set pose,
// plays the tap effect, carries a copy of the object (the object itself hidden meanwhile) to
// `moveTo`, fades out and sends `finishEvent`. It keeps no memory of the child's skill. A
// small phase machine (`Action`) runs one phase step per frame; several games get fixed special
// cases keyed on the scene's name and the hand's name.
//  - QB_, YZ2_ and YZ3_QB_HelpHandControl are one design (YZ2 strips the copy with its series'
//    remover); YZ1_QB_HelpHandControl is the older form.
//  - Slow time gives back the time scale it found; the fades count real time (unscaled), so a
//    paused game does not make them divide by zero; a hand told to tap only never travels; a
//    demonstration finishes once even when several faded objects reach zero in one frame.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;
using Zoriri.Runtime.Actions;

namespace Zoriri.Hints;

/// <summary>
/// Runs as a phase machine inside one state: OnEnter resets the counters and finds the hand, then
/// OnUpdate hands each frame to the step named by `Action`, and the steps themselves choose the
/// next phase. Capture stores the hand's start pose and direction, which the fades and the move
/// read later, so it has to run before them. StepCopy parents the copy to the hand, so the copy
/// travels with it and has its scale and rotation corrected in the later steps. Subclasses supply
/// the component remover and override hooks for scene cases; `Older` switches the steps where the
/// older form differs.
/// </summary>
public abstract class ScriptedHandCore : FsmStateAction
{
    public const string PhaseWait = "Wait";
    public const string PhaseAnimation = "isAnimationPlaying";
    public const string PhaseStartParams = "StartParams";
    public const string PhaseFadeIn = "StartAppearanceScaleRotation";
    public const string PhaseEffect = "WaitEffect";
    public const string PhaseMove = "Move";
    public const string PhaseFadeOut = "FinishAppearanceScaleRotation";

    public FsmOwnerDefault handControl = new();
    public FsmSceneObject OriginalObject = new();
    public FsmSceneObject EffectObject = new();
    public FsmVector3 moveTo = new();
    public FsmVector3 rotateTo = new();
    public FsmVector3 scaleTo = new();
    public FsmFloat appearanceTime = new();
    public FsmBool recursive = new();
    public FsmFloat moveSpeed = new();
    public FsmBool onlyTap = new();
    public FsmBool isAnimationPlayingTest = new();
    public FsmFloat startWait = new();
    public FsmFloat loopWait = new();
    public FsmString[] destroyComponents = Array.Empty<FsmString>();
    public FsmEvent? finishEvent;

    public SceneObject? CloneObject;
    /// <summary>
    /// `i` adds up seconds in the wait and in both fades, so a phase that used it sets it back to
    /// 0. `currentI` is the fade level: it rises to 1 while fading in and falls to 0 while fading
    /// out. `currentWait` outlives a run, because the older form picks its next wait from the last
    /// one.
    /// </summary>
    public float i, currentI, currentWait;
    public int childCount, updateCount;
    public Vector3 startScale, startRotation, cloneStartScale, cloneScale, startPosition, direction;
    public SceneObject? HandObject;
    public string Action = "";
    public string thisSceneName = "";

    private readonly SlowTimeHold slow = new();

    /// <summary>The older form's rules in the steps where it differs.</summary>
    protected virtual bool Older => false;

    protected virtual bool SlowTimeOn => false;

    protected virtual FsmEvent? WakeUpEvent => null;

    protected abstract DestroyComponentsAction MakeRemover();

    protected virtual void Log(Exception e) => EngineLog.Error($"{GetType().Name}: {e}");

    /// <summary>
    /// Null when the object is not alive, so callers need a single null check; it is read anew on
    /// each use because the object may go during a demonstration.
    /// </summary>
    protected SceneObject? Obj => OriginalObject.Value.IsAlive() ? OriginalObject.Value : null;

    protected SceneObject? Effect => EffectObject.Value.IsAlive() ? EffectObject.Value : null;

    protected bool Scene(string name) => thisSceneName == name;

    protected string HandName => HandObject is not null ? HandObject.Name : "";

    public override void OnEnter()
    {
        i = currentI = 0f;
        childCount = 1;
        // Hand and scene name are set before AfterEnter because the older form's override reads
        // both.
        ChooseWait();
        Action = PhaseWait;
        HandObject = GetOwnerDefaultTarget(handControl);
        thisSceneName = SceneManager.GetActiveScene().Name;
        AfterEnter();
    }

    protected virtual void ChooseWait()
    {
        // No loop wait means no wait at all; otherwise the start wait counts, or the loop wait if
        // there is no start wait. Start 3 and loop 5 give 3, start 0 and loop 5 give 5, start 3
        // and loop 0 give 0.
        currentWait = startWait.Value == 0f ? loopWait.Value : loopWait.Value == 0f ? 0f : startWait.Value;
    }

    protected virtual void AfterEnter() { }

    public override void OnUpdate()
    {
        // A demonstration with an appearance time needs its object and ends without it; with
        // appearance time 0 it can go on without one.
        if (Obj is null && appearanceTime.Value != 0f) CustomFinish();
        updateCount++;
        if (HandObject is null) return;
        // The excluded phases must step once a frame for the hand alone: walking the children
        // would add the frame time to the wait, or move the hand, once per child.
        if (recursive.Value && Action is not (PhaseMove or PhaseEffect or PhaseWait or PhaseAnimation)) RecursiveSetAlphaScaleRotation(HandObject);
        else SetAlphaScaleRotation(HandObject);
        // While the hand fades out the real object fades in against it: at `currentI` 0.25 its
        // alpha is 0.75.
        if (!Older && Action == PhaseFadeOut && !Scene("PHOTOROBOT") && !Scene("PAROCHKI") && !Scene("AKVARIUM_SC"))
            QBExtensions.RecursiveSetAlpha(Obj, 1f - currentI);
    }

    /// <summary>Finishes the state, then sends the finish event.</summary>
    public void CustomFinish()
    {
        // The missing-object check in OnUpdate and the end of a fade can both get here in one
        // frame; the first call wins.
        if (Finished) return;
        Finish();
        if (!FsmEvent.IsNullOrEmpty(finishEvent)) SendEvent(finishEvent);
    }

    public void RecursiveSetAlphaScaleRotation(SceneObject obj)
    {
        SetAlphaScaleRotation(obj);
        var t = obj.Transform;
        // `ChildCount` is read on each pass, so a copy parented by the hand's own step is visited
        // in the same frame. `Action` may also change during the walk, and the objects after that
        // point then run the new phase.
        for (int k = 0; k < t.ChildCount; k++) RecursiveSetAlphaScaleRotation(t.GetChild(k).SceneObject);
    }

    /// <summary>One step of the current phase for that object; an error is logged and the phase stays.</summary>
    public void SetAlphaScaleRotation(SceneObject obj)
    {
        try
        {
            switch (Action)
            {
                case PhaseWait: StepWait(); break;
                case PhaseAnimation: StepAnimation(); break;
                case PhaseStartParams: StepCopy(); break;
                case PhaseFadeIn: StepFadeIn(obj); break;
                case PhaseEffect: StepEffect(); break;
                case PhaseMove: StepMove(); break;
                case PhaseFadeOut: StepFadeOut(obj); break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The next frame tries the step again, so a lasting error is logged repeatedly.
            Log(e);
        }
    }

    // ---- Phases ----

    private void StepWait()
    {
        // Apart from here, slow time ends at the close of the fade-out, so a run that was cut
        // short gives it back when the action waits again.
        if (SlowTimeOn) EndSlowTime();
        if (loopWait.Value == 0f)
        {
            Action = PhaseAnimation;
            return;
        }
        i += Time.DeltaTime;
        if (i >= currentWait)
        {
            Action = PhaseAnimation;
            // The fade-in counts with the same field and must start from 0.
            i = 0f;
        }
    }

    private void StepAnimation()
    {
        var obj = Obj;
        // Repeated on each frame of this phase, so a hand held up by a running animation keeps
        // following its object. In "MainScene" the older form has already captured on entry.
        if (!Scene("MainScene")) Capture(obj);
        if (isAnimationPlayingTest.Value && obj is not null)
        {
            if (!Older && Scene("VODOPROVOD_SC"))
            {
                // In this scene the animation that counts is the parent's; an object without a
                // parent is not waited for.
                var parent = obj.Transform.Parent;
                if (parent is not null && QBExtensions.IsAnimationPlay(parent.SceneObject)) return;
            }
            else if (QBExtensions.IsAnimationPlaying(obj, "", true)) return;
        }
        // Tap only passes over StepCopy, so no copy is made, the object is not hidden and slow
        // time does not begin.
        Action = onlyTap.Value ? PhaseFadeIn : PhaseStartParams;
    }

    /// <summary>Puts the hand over the object and takes its start pose, position and direction.</summary>
    protected void Capture(SceneObject? obj)
    {
        var hand = HandObject!.Transform;
        if (obj is not null && appearanceTime.Value != 0f)
        {
            var p = obj.Transform.Position;
            // X and Y come from the object but Z from the target, so the hand travels at one
            // depth.
            hand.Position = new Vector3(p.X, p.Y, moveTo.Value.Z);
        }
        // Here the hand goes over a nested part of the object instead, replacing the position set
        // above.
        if (!Older && obj is not null && Scene("VODOPROVOD_SC") && appearanceTime.Value > 0f && ThirdLevelChild(obj) is { } target)
        {
            var p = target.Transform.Position;
            hand.Position = new Vector3(p.X, p.Y, moveTo.Value.Z);
        }
        startScale = hand.LocalScale;
        startRotation = hand.LocalEulerAngles;
        // Must follow the placing above, since the direction is measured from where the hand now
        // stands.
        AimFrom(hand.Position);
    }

    protected void AimFrom(Vector3 from)
    {
        startPosition = from;
        var d = moveTo.Value - startPosition;
        // Normalizing a zero vector would give NaN, so a hand already at its target gets a zero
        // direction. From (0, 0, 5) to (3, 4, 5) the direction is (0.6, 0.8, 0).
        direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>
    /// Follows the first child three times, and gives null if the chain is shorter.
    /// </summary>
    private static SceneObject? ThirdLevelChild(SceneObject obj)
    {
        var t = obj.Transform;
        for (int level = 0; level < 3; level++)
        {
            if (t.ChildCount == 0) return null;
            t = t.GetChild(0);
        }
        return t.SceneObject;
    }

    private void StepCopy()
    {
        var obj = Obj;
        var hand = HandObject!.Transform;
        // The copy is taken before the object is made transparent and inactive below, so it does
        // not start out hidden.
        if (appearanceTime.Value > 0f && !onlyTap.Value && obj is not null) MakeCopy(obj, hand);
        // With no appearance time there is nothing to carry: the object is shown and woken at
        // once.
        if (appearanceTime.Value == 0f && obj is not null)
        {
            if (!Scene("PHOTOROBOT")) QBExtensions.RecursiveSetAlpha(obj, 1f);
            obj.SetActive(true);
            WakeUp(obj);
        }
        else if (obj is not null && CloneObject.IsAlive())
        {
            if (!Older)
            {
                QBExtensions.RecursiveResetAnimation(obj);
                if (!Scene("PHOTOROBOT"))
                {
                    QBExtensions.RecursiveSetAlpha(obj, 0f);
                    obj.SetActive(false);
                }
            }
            QBExtensions.RecursiveSetAlpha(CloneObject, 1f);
        }
        Action = PhaseFadeIn;
        // Marks this frame as the counting frame. In a recursive walk the hand's children come
        // next, already in the fade-in phase, and each faded one raises `childCount` there.
        // OnUpdate makes this 2 on the next frame, which starts the fade.
        updateCount = 1;
        if (appearanceTime.Value > 0f && !onlyTap.Value && obj is not null) AfterCopy(obj);
        if (SlowTimeOn) BeginSlowTime();
    }

    private void MakeCopy(SceneObject obj, Transform hand)
    {
        var copy = HintCopies.Copy(obj, null);
        // Without a copy the demonstration goes on, and the hand travels empty.
        if (copy is null) return;
        CloneObject = copy;
        var ct = copy!.Transform;
        ct.SetParent(hand, true);
        PlaceCopy(ct);
        // A kinematic body is not pulled by gravity, so the copy stays with the hand.
        if (Scene("PICKUPS") && copy.GetComponent<Rigidbody2D>() is { } body) body.IsKinematic = true;
        var remover = MakeRemover();
        remover.component = destroyComponents;
        remover.RecursiveDoDestroyComponent(copy);
        // Cancels the scale the copy gets from the hand, so that it shows at the object's size:
        // object 1 under a hand of 0.5 needs a local scale of 2. This holds while the hand's own
        // parents are unscaled.
        ct.LocalScale = HintMath.Divide(obj.Transform.LossyScale, hand.LocalScale);
        // Taken after the line above, as the size both fades work to keep while the hand's scale
        // changes.
        cloneStartScale = ct.LossyScale;
        if ((Scene("MainScene") || Scene("Pomyvka") || Scene("PomyvkaKontur")) && ct.ChildCount > 1)
            EngineObject.Destroy(ct.GetChild(1).SceneObject);
        if (Scene("AMBAR_SC")) QBExtensions.SetGlobalScale(copy, 0.48f, 0.48f, 0.1f);
        AfterMakeCopy(copy);
    }

    protected virtual void PlaceCopy(Transform copy)
    {
        if (Scene("VODOPROVOD_SC"))
        {
            var p = copy.LocalPosition;
            copy.LocalPosition = new Vector3(p.X, p.Y, 50f);
            // Remembered so the fades can put the copy back here after each change of the hand's
            // scale, which would otherwise shift it.
            GlobalPosition = copy.Position;
        }
        else if (!Scene("PryatkiScene"))
        {
            copy.LocalPosition = new Vector3(0f, 0f, 50f);
        }
    }

    protected virtual void AfterMakeCopy(SceneObject copy) { }

    protected virtual void AfterCopy(SceneObject obj) { }

    protected virtual void WakeUp(SceneObject obj) { }

    /// <summary>The copy's global position kept in "VODOPROVOD_SC".</summary>
    protected Vector3 GlobalPosition;

    /// <summary>
    /// Unscaled time keeps the fades at their length under slow time, while the wait and the move
    /// use scaled time and stretch with it.
    /// </summary>
    protected virtual float FadeDelta => Time.UnscaledDeltaTime;

    /// <summary>
    /// Only objects that pass this test advance a fade. The hand, or with `recursive` something
    /// below it, must have a mesh renderer, or the fade does not progress.
    /// </summary>
    private bool IsFadeObject(SceneObject obj, out Material material)
    {
        material = null!;
        var r = obj.GetComponent<MeshRenderer>();
        if (r is null) return false;
        material = r.Material;
        return Older || material.HasProperty("_Color");
    }

    private void StepFadeIn(SceneObject target)
    {
        if (!IsFadeObject(target, out var material)) return;
        // Counting frame: this object is added to `childCount` and nothing fades yet.
        if (updateCount == 1)
        {
            childCount++;
            return;
        }
        var hand = HandObject!.Transform;
        // Each faded object adds the frame time to the shared `i`, so the span grows with their
        // number. With three counted objects and 0.5 s the span is 1.5; frames of 0.02 s add 0.06,
        // and the fade ends after 25 frames, which is 0.5 s.
        float span = appearanceTime.Value * childCount;
        i += FadeDelta;
        currentI = span != 0f ? i / span : 1f;
        if (appearanceTime.Value != 0f)
        {
            var c = material.Color;
            // The current form leaves a material that is already opaque alone, so the copy does
            // not blink out and fade in again with the hand.
            if (Older || c.A != 1f) material.Color = c.WithAlpha(currentI);
            HoldAmbarScale();
            // Moves in a straight line between the poses: from scale 1 to 0.8, a level of 0.5
            // gives 0.9.
            hand.LocalScale = startScale + (scaleTo.Value - startScale) * currentI;
            hand.LocalEulerAngles = startRotation + (rotateTo.Value - startRotation) * currentI;
        }
        if (CloneObject.IsAlive())
        {
            var ct = CloneObject!.Transform;
            ct.EulerAngles = CopyRotationFadeIn();
            // Divides by the hand's changing scale so the copy keeps its size: a start size of 1
            // under a hand at 0.8 needs 1.25. Z is left undivided here.
            cloneScale = new Vector3(Div(cloneStartScale.X, hand.LocalScale.X), Div(cloneStartScale.Y, hand.LocalScale.Y), cloneStartScale.Z);
            ct.LocalScale = cloneScale;
            HoldAmbarScale();
            if (!Older && Scene("VODOPROVOD_SC")) ct.Position = GlobalPosition;
        }
        // The last step can overshoot 1, so the alpha, scale and rotation are then set to their
        // exact end values.
        if (currentI >= 1f || appearanceTime.Value == 0f)
        {
            Action = PhaseEffect;
            material.Color = material.Color.WithAlpha(1f);
            i = 0f;
            hand.LocalScale = scaleTo.Value;
            HoldAmbarScale();
            hand.LocalEulerAngles = rotateTo.Value;
            if (appearanceTime.Value == 0f)
            {
                // An empty phase matches no step, so later frames do nothing.
                Action = "";
                material.Color = material.Color.WithAlpha(0f);
                Effect?.SetActive(false);
                // Runs from the end so that removing a child cannot shift the ones still to be
                // checked.
                for (int k = hand.ChildCount - 1; k >= 0; k--)
                {
                    var child = hand.GetChild(k).SceneObject;
                    if (child.Name != "HAND" && child.Name != "PS_Wave") EngineObject.Destroy(child);
                }
                CustomFinish();
            }
        }
    }

    protected virtual Vector3 CopyRotationFadeIn()
    {
        var obj = Obj;
        if (Scene("PICKUPS")) return rotationForPickups;
        // Both names belong to one pattern, so either still needs the "PICCA" scene and a living
        // object. The angles are global and set each fade frame, which cancels the turning of the
        // hand.
        if (obj is not null && Scene("PICCA") && HandName is "HAND_BUTILKA" or "HAND_INGRID") return obj.Transform.EulerAngles;
        return Vector3.Zero;
    }

    protected Vector3 rotationForPickups;

    private void HoldAmbarScale()
    {
        // The copy's global size changes with its parent's, so this is called again after each
        // write to the hand's scale.
        if (Scene("AMBAR_SC") && CloneObject.IsAlive()) QBExtensions.SetGlobalScale(CloneObject, 0.48f, 0.48f, 0.1f);
    }

    private void StepEffect()
    {
        var effect = Effect;
        if (effect is null)
        {
            // With no effect object there is nothing to wait for, and the phase passes on at once.
            Action = onlyTap.Value ? PhaseFadeOut : PhaseMove;
            AfterEffect();
            return;
        }
        if (appearanceTime.Value != 0f) effect.SetActive(true);
        var ps = effect.GetComponent<ParticleSystem>();
        // The phase repeats while the particles live; an effect without a particle system is
        // hidden again in the same frame.
        if (ps is not null && ps.IsAlive(false)) return;
        effect.SetActive(false);
        Action = onlyTap.Value ? PhaseFadeOut : PhaseMove;
        AfterEffect();
    }

    protected virtual void AfterEffect() { }

    private void StepMove()
    {
        HoldCopyWhileMoving();
        var hand = HandObject!.Transform;
        float travel = Time.DeltaTime * moveSpeed.Value;
        hand.Position += direction * travel;
        // Tested after the step: if what is left is no longer than one more step, the hand is put
        // on the target, so it cannot run past it. At speed 5 and 0.02 s a step is 0.1, so the
        // last 0.1 is jumped. A speed of zero or less goes straight to the target.
        if (moveSpeed.Value <= 0f || travel >= Vector3.Distance(hand.Position, moveTo.Value))
        {
            Action = PhaseFadeOut;
            hand.Position = moveTo.Value;
            // The hand has just been moved, so the copy is held at the arrival point during the
            // fade-out, not at the old one.
            if (!Older && Scene("VODOPROVOD_SC") && CloneObject.IsAlive()) GlobalPosition = CloneObject!.Transform.Position;
            Arrived();
        }
    }

    protected virtual void HoldCopyWhileMoving()
    {
        if (!CloneObject.IsAlive()) return;
        var obj = Obj;
        var ct = CloneObject!.Transform;
        if (obj is not null && Scene("PICCA") && HandName == "HAND_BUTILKA") ct.Rotation = obj.Transform.Rotation;
        else if (obj is not null && Scene("PICCA") && HandName == "HAND_INGRID")
        {
            QBExtensions.SetGlobalScale(CloneObject, 0.8f, 0.8f, 0.1f);
            // Set on each frame of the move, so the copy keeps the object's rotation whatever the
            // hand's is.
            ct.Rotation = obj.Transform.Rotation;
        }
        else ct.Rotation = Quaternion.Identity;
    }

    protected virtual void Arrived()
    {
        var obj = Obj;
        if (obj is null) return;
        // The current form hid the object in StepCopy; it comes back here, at the target, and
        // OnUpdate raises its alpha as the hand fades.
        obj.SetActive(true);
        WakeUp(obj);
    }

    private void StepFadeOut(SceneObject target)
    {
        if (!IsFadeObject(target, out var material)) return;
        var hand = HandObject!.Transform;
        float span = appearanceTime.Value * childCount;
        i += FadeDelta;
        float progress = span != 0f ? i / span : 1f;
        currentI = 1f - progress;
        material.Color = material.Color.WithAlpha(currentI);
        hand.LocalScale = scaleTo.Value + (startScale - scaleTo.Value) * progress;
        // The older form turns back gradually; the current one keeps its pose until the start
        // rotation is restored at the end.
        if (Older) hand.LocalEulerAngles = rotateTo.Value + (startRotation - rotateTo.Value) * progress;
        if (CloneObject.IsAlive())
        {
            var ct = CloneObject!.Transform;
            var ls = hand.LocalScale;
            cloneScale = new Vector3(Div(cloneStartScale.X, ls.X), Div(cloneStartScale.Y, ls.Y), Older ? cloneStartScale.Z : Div(cloneStartScale.Z, ls.Z));
            HoldCopyFadingOut(ct);
            HoldAmbarScale();
            if (!Older && Scene("VODOPROVOD_SC")) ct.Position = GlobalPosition;
        }
        if (currentI > 0f) return;
        material.Color = material.Color.WithAlpha(0f);
        hand.LocalScale = startScale;
        hand.LocalEulerAngles = startRotation;
        if (CloneObject.IsAlive())
        {
            // Detached first, so the alpha write on the hand's children below no longer reaches
            // the copy.
            CloneObject!.Transform.SetParent(null, true);
            HoldAmbarScale();
            EngineObject.Destroy(CloneObject);
        }
        CloneObject = null;
        // The first object to reach zero ends the phase, so the rest of the hand is cleared here
        // in one go.
        QBExtensions.RecursiveSetAlpha(HandObject, 0f);
        EndSlowTime();
        Action = "";
        // Last, because the event may leave this state: by then the copy is gone, the pose
        // restored and slow time ended.
        CustomFinish();
    }

    protected virtual void HoldCopyFadingOut(Transform copy)
    {
        var obj = Obj;
        if (obj is not null && Scene("PICCA") && HandName == "HAND_BUTILKA")
        {
            copy.LocalScale = cloneScale;
            copy.Rotation = obj.Transform.Rotation;
        }
        else if (obj is not null && Scene("PICCA") && HandName == "HAND_INGRID")
        {
            QBExtensions.SetGlobalScale(CloneObject, 0.8f, 0.8f, 0.1f);
            copy.Rotation = obj.Transform.Rotation;
        }
        else copy.LocalScale = cloneScale;
    }

    /// <summary>
    /// A zero divisor gives the value back unchanged, so a hand scaled to 0 does not put infinity
    /// into the copy's scale.
    /// </summary>
    private static float Div(float a, float b) => b != 0f ? a / b : a;

    private void BeginSlowTime() => slow.Begin(HelpHandCore.SlowScale);

    private void EndSlowTime() => slow.End();
}

/// <summary>The current form: slow time, the wake-up event and the copy kept at the object's rotation in "PICKUPS".</summary>
public abstract class ScriptedHelpHand : ScriptedHandCore
{
    public FsmBool slowTime = new();
    public FsmEvent? wakeUpEvent;

    private readonly ILog log;

    /// <summary>
    /// GetType gives the concrete class, so each form logs under its own type.
    /// </summary>
    protected ScriptedHelpHand() => log = LogFactory.Create(GetType(), null);

    protected override bool SlowTimeOn => slowTime.Value;

    protected override FsmEvent? WakeUpEvent => wakeUpEvent;

    protected override void Log(Exception e) => log.Error(e);

    protected override void WakeUp(SceneObject obj)
    {
        // Reached on arrival, or from StepCopy when there is no appearance time; with no event set
        // the object is just shown.
        if (!FsmEvent.IsNullOrEmpty(wakeUpEvent)) QBExtensions.RecursiveSendEventToSceneObject(obj, wakeUpEvent!.Name);
    }

    /// <summary>
    /// Read once, after copying, and used for the copy throughout the fade-in, even if the object
    /// turns later.
    /// </summary>
    protected override void AfterCopy(SceneObject obj) => rotationForPickups = obj.Transform.EulerAngles;
}

public sealed class QB_HelpHandControl : ScriptedHelpHand
{
    protected override DestroyComponentsAction MakeRemover() => new QB_DestroyComponents();
}

public sealed class YZ2_QB_HelpHandControl : ScriptedHelpHand
{
    protected override DestroyComponentsAction MakeRemover() => new YZ2_DestroyComponents();
}

public sealed class YZ3_QB_HelpHandControl : ScriptedHelpHand
{
    protected override DestroyComponentsAction MakeRemover() => new QB_DestroyComponents();
}

/// <summary>The older scripted hand: scene cases of its own games, the "again" broadcast in "MainScene", no slow time or wake-up.</summary>
public sealed class YZ1_QB_HelpHandControl : ScriptedHandCore
{
    /// <summary>
    /// Set on entry and cleared by the broadcast, so "again" goes out at most once per run.
    /// </summary>
    public bool SortingEvent;

    protected override bool Older => true;

    /// <summary>
    /// Scaled time, so the older form's fades stand still while the game is paused.
    /// </summary>
    protected override float FadeDelta => Time.DeltaTime;

    protected override DestroyComponentsAction MakeRemover() => new YZ1_DestroyComponents();

    protected override void ChooseWait()
    {
        // `currentWait` carries over between entries. With start 2 and loop 5 it begins at 0,
        // becomes 2 on the first entry, 5 on the second, and stays 5 from then on.
        if (currentWait == startWait.Value) currentWait = loopWait.Value;
        else if (currentWait != loopWait.Value) currentWait = startWait.Value;
    }

    protected override void AfterEnter()
    {
        SortingEvent = true;
        // StepAnimation does not capture in "MainScene", so the start pose and direction are taken
        // here.
        if (Scene("MainScene") && HandObject is not null) Capture(Obj);
    }

    protected override void PlaceCopy(Transform copy)
    {
        if (Scene("xmasScene")) copy.LocalPosition = new Vector3(0f, 0f, 50f);
        else if (!Scene("PryatkiScene")) copy.LocalPosition = new Vector3(0f, 0f, 20f);
    }

    protected override void AfterMakeCopy(SceneObject copy)
    {
        if (!Scene("PryatkiScene")) return;
        var ct = copy.Transform;
        // The sign keeps a mirrored copy mirrored: a global X scale of -0.9 becomes -0.45.
        QBExtensions.SetGlobalScale(copy, 0.45f * MathF.Sign(ct.LossyScale.X), 0.45f, 1f);
        if (ct.ChildCount == 0) return;
        var first = ct.GetChild(0);
        var hand = HandObject!.Transform;
        // The child's position is read before the hand moves, since the copy hangs on the hand and
        // shifts with it. The direction from Capture is then out of date and is taken again, and
        // the child is centred on the copy.
        hand.Position = new Vector3(first.Position.X, first.Position.Y, moveTo.Value.Z);
        AimFrom(hand.Position);
        first.LocalPosition = Vector3.Zero;
    }

    protected override Vector3 CopyRotationFadeIn() =>
        Obj is { } obj && (Scene("shopScene") || Scene("motherDayScene")) ? obj.Transform.EulerAngles : Vector3.Zero;

    protected override void AfterEffect()
    {
        if (Scene("PryatkiScene") && CloneObject.IsAlive() && CloneObject!.Transform.ChildCount > 0)
        {
            CloneObject.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
            CloneObject.Transform.GetChild(0).LocalEulerAngles = Vector3.Zero;
        }
        // In "MainScene" the direction dates from entry, so it is measured again from where the
        // hand stands just before it travels.
        if (Scene("MainScene") && HandObject is not null) AimFrom(HandObject.Transform.Position);
    }

    protected override void HoldCopyWhileMoving()
    {
        if (Scene("MainScene") && SortingEvent)
        {
            SortingEvent = false;
            // Sent before the check for a copy, so it goes out even when the hand carries nothing.
            Fsm.Broadcast("again");
        }
        if (!CloneObject.IsAlive()) return;
        CloneObject!.Transform.EulerAngles = Obj is { } obj && Scene("motherDayScene") ? obj.Transform.EulerAngles : Vector3.Zero;
    }

    /// <summary>
    /// The older form does not hide the object when it makes the copy, so there is nothing to bring
    /// back.
    /// </summary>
    protected override void Arrived() { }

    protected override void HoldCopyFadingOut(Transform copy)
    {
        copy.LocalScale = cloneScale;
        copy.EulerAngles = Obj is { } obj && Scene("motherDayScene") ? obj.Transform.EulerAngles : Vector3.Zero;
    }
}
