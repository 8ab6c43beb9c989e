// The chameleon's tongue for the whole play state of the tongue-food game: a held finger shoots
// the tongue at the touched point, other flyers on its way dodge, the letter at the tip is judged
// against the current food's first character, the tongue follows a finger that stays down, then
// it retracts and pauses before the next shot. Everything the scene shows (the character, the
// letters, the cloud) answers the events this action sends; the action never finishes its state.
//   Ready -> (held finger, no catch pending) Extending -> Held (finger down) -> Retracting -> Pausing -> Ready
// A tap on the chameleon, a point too close, or a button under the finger or on the tongue's way cancels the shot.
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Tongue
{
    public sealed class QG_CHAMELEON_CONTROLER_TONGUE : FsmStateAction
    {
        public const string SoundTag = "GAMES/TONGUE_FOOD/";
        public const string ShotClip = "shot";
        public const string NextStepEvent = "QG/TEF/TriggerC/NextStep";
        public const string PlayerTag = "Player";
        public const string LetterMachine = "FSM";

        public FsmInt newStep = new();
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat minDistEat = 0.5f;
        public FsmSceneObject rotObject = new();
        public FsmFloat trueWaitTime = new();
        public FsmFloat waitTime = new();
        public FsmFloat waitTimeLetter = new();
        public FsmFloat distaceBetweenMous = 100f;
        public AnimationCurve? animationCurve;
        public FsmFloat coefficientMoveCatch = new();
        public FsmFloat waitForNextShot = new();
        public FsmFloat coefficientScaleToMove = 2f;
        public FsmString nameFood = new();
        public FsmSceneObject parentOther = new();
        public FsmEventTarget pers = new();
        public FsmEventTarget cloudObject = new();
        public FsmEvent? cloudEventOff;
        public FsmEvent? PersNotHappy;
        public FsmEvent? ShotEvent;
        public FsmEvent? Stop;
        public FsmEvent? Dodge;
        public FsmEvent? Hit;
        public FsmEvent? HitTrue;
        public FsmEvent? HitFalse;
        public FsmEvent? BackEvent;
        public FsmEvent? CloseMoth;
        public FsmEvent? PersTrue;
        public FsmEvent? PersFalse;
        public FsmEvent? GetParamsFly;

        private SceneObject? tongueRoot;
        private SceneObject? tongue;
        private SceneObject? tongueTip;
        private SceneObject? rotationSource;
        private ClipAnimation? tongueAnimation;
        private Camera? mainCamera;
        private float coefScale = 1f;
        private float distEat;
        private float waitforNextShot;
        private float distanceBetweenMouse;
        private Vector3 positionShot, direction;
        private float distance, scale, wTime, timeContinueShot;
        private SceneObject? victim;
        private readonly List<RaycastHit2D> rayHits2d = new();
        // The flyers this shot switched off to dodge: only they are switched on again. A collider met on the way that
        // its owner switches off meanwhile (the screen's fade, which takes touches while it clears) must stay off.
        private readonly List<Collider2D> dodged = new();
        private bool animationActiv, mouseDown, finishShot, hit;
        private AnimationCurve? setFinal;
        private YZ4_QB_PlaySoundByName? sound;

        public override void Reset()
        {
            newStep = new FsmInt();
            ownerObject = new FsmOwnerDefault();
            minDistEat = 0.5f;
            rotObject = new FsmSceneObject();
            trueWaitTime = new FsmFloat();
            waitTime = new FsmFloat();
            waitTimeLetter = new FsmFloat();
            distaceBetweenMous = 100f;
            animationCurve = null;
            coefficientMoveCatch = new FsmFloat();
            waitForNextShot = new FsmFloat();
            coefficientScaleToMove = 2f;
            nameFood = new FsmString();
            parentOther = new FsmSceneObject();
            pers = new FsmEventTarget();
            cloudObject = new FsmEventTarget();
            cloudEventOff = null;
            PersNotHappy = FsmEvent.GetFsmEvent("QG/TEF/PersC/PersNotHappy");
            ShotEvent = FsmEvent.GetFsmEvent("QG/TEF/PersC/Shot");
            Stop = FsmEvent.GetFsmEvent("QG/TEF/Letter/Stop");
            Dodge = FsmEvent.GetFsmEvent("QG/TEF/TriggerC/Dodge");
            Hit = FsmEvent.GetFsmEvent("QG/TEF/TriggerC/Hit");
            HitTrue = FsmEvent.GetFsmEvent("QG/TEF/TriggerC/HitTrue");
            HitFalse = FsmEvent.GetFsmEvent("QG/TEF/TriggerC/HitFalse");
            BackEvent = FsmEvent.GetFsmEvent("QG/TEF/PersC/Back");
            CloseMoth = FsmEvent.GetFsmEvent("QG/TEF/PersC/CloseMoth");
            PersTrue = FsmEvent.GetFsmEvent("QG/TEF/PersC/True");
            PersFalse = FsmEvent.GetFsmEvent("QG/TEF/PersC/False");
            GetParamsFly = FsmEvent.GetFsmEvent("QG/TEF/Letter/GetParamsFly");
            // A tongue left out when the action is set back is pulled in.
            if (tongue.IsAlive() && tongue!.Transform.LocalScale.Y > 0.1f && Fsm is not null) StartRoutine(TongueWait());
        }

        /// <summary>Ready to shoot (no shot, retraction or pause running).</summary>
        public bool IsReady => animationActiv;

        /// <summary>The tongue is out and follows the finger.</summary>
        public bool IsHeld => finishShot;

        /// <summary>The last shot caught the right letter and the scene has not yet asked for the next step.</summary>
        public bool HasCaught => hit;

        /// <summary>The letter picked by the last shot, until the pause after it ends.</summary>
        public SceneObject? Victim => victim;

        public override void OnEnter()
        {
            sound = new YZ4_QB_PlaySoundByName();
            distEat = minDistEat.Value;
            waitforNextShot = waitForNextShot.Value;
            tongueRoot = GetOwnerDefaultTarget(ownerObject);
            tongue = tongueRoot.IsAlive() && tongueRoot!.Transform.ChildCount > 0 ? tongueRoot.Transform.GetChild(0).SceneObject : null;
            tongueTip = tongue.IsAlive() && tongue!.Transform.ChildCount > 0 ? tongue.Transform.GetChild(0).SceneObject : null;
            tongueAnimation = tongue.IsAlive() && tongue!.Transform.ChildCount > 1
                ? tongue.Transform.GetChild(1).SceneObject.GetComponent<ClipAnimation>()
                : null;
            var mesh = tongue.IsAlive() ? tongue!.GetComponent<MeshFilter>()?.SharedMesh : null;
            if (mesh.IsAlive()) coefScale = 2f * mesh!.Bounds.Extents.Y;
            rayHits2d.Clear();
            dodged.Clear();
            if (tongue.IsAlive() && tongue!.Transform.LocalScale.Y > 0.1f) StartRoutine(TongueWait());
            animationActiv = true;
            finishShot = false;
            mainCamera = Camera.Main;
            rotationSource = rotObject.Value.IsAlive() ? rotObject.Value : null;
            distanceBetweenMouse = distaceBetweenMous.Value;
            var others = parentOther.Value;
            if (others.IsAlive())
                foreach (var c in others!.GetComponentsInChildren<CircleCollider2D>(true)) c.Enabled = true;
            setFinal = animationCurve is { Length: > 0 } ? animationCurve : null;
        }

        public override void OnUpdate()
        {
            if (animationActiv)
            {
                if (!hit && InputMT.GetMouseButton(true)) Shot();
                if (newStep.Value == 1)
                {
                    newStep.Value = 0;
                    hit = false;
                    Fsm.Broadcast(NextStepEvent);
                }
                else if (newStep.Value == 2)
                {
                    newStep.Value = 0;
                    SendEvent(pers, PersNotHappy);
                }
            }
            else if (finishShot)
                TongueMove();
            if (mouseDown && InputMT.GetMouseButtonUp(true)) mouseDown = false;
            if (finishShot && !mouseDown)
            {
                finishShot = false;
                StartRoutine(TongueWait());
            }
            if (tongueRoot.IsAlive() && rotationSource.IsAlive()) tongueRoot!.Transform.Position = rotationSource!.Transform.Position;
        }

        /// <summary>The finger's point in the scene, in the tongue root's plane.</summary>
        private Vector3 PointerInScene()
        {
            var screen = InputMT.mousePosition;
            var camera = mainCamera.IsAlive() ? mainCamera! : Camera.Main;
            var p = camera.IsAlive() ? camera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f)) : screen;
            p.Z = tongueRoot!.Transform.Position.Z;
            return p;
        }

        private static bool IsPlayer(SceneObject? o) => o.IsAlive() && o!.Tag == PlayerTag;

        /// <summary>A button, or a part of one: the object or one of its holders is named with "Button" (the shell's
        /// end buttons are "Back", "Next"... under "Buttons").</summary>
        public static bool IsButton(SceneObject? o)
        {
            for (var t = o.IsAlive() ? o!.Transform : null; t is not null; t = t.Parent)
                if (t.SceneObject.Name.Contains("Button", System.StringComparison.Ordinal)) return true;
            return false;
        }

        private static SceneObject? ParentOf(SceneObject? o) => o.IsAlive() ? o!.Transform.Parent?.SceneObject : null;

        private static void SendTo(SceneObject? target, FsmEvent? e)
        {
            if (!target.IsAlive() || FsmEvent.IsNullOrEmpty(e)) return;
            target!.GetComponent<FsmComponent>()?.Fsm?.Event(e);
        }

        private static void SendToLetterMachine(SceneObject? target, FsmEvent? e)
        {
            if (!target.IsAlive() || FsmEvent.IsNullOrEmpty(e)) return;
            foreach (var c in target!.GetComponents<FsmComponent>())
                if (c.Fsm is { } f && f.Name == LetterMachine)
                {
                    f.Event(e);
                    return;
                }
        }

        private void TurnTo(Vector3 target) => tongueRoot!.Transform.LookAt(target, Vector3.UnitZ);

        /// <summary>Starts a shot at the finger, or cancels it (the chameleon touched, too close, a button on the way).</summary>
        public void Shot()
        {
            if (!tongueRoot.IsAlive() || !tongue.IsAlive() || !tongueTip.IsAlive()) return;
            animationActiv = false;
            // A letter picked by an earlier, cancelled shot must not be judged at this one's tip.
            victim = null;
            var camera = mainCamera.IsAlive() ? mainCamera! : Camera.Main;
            if (camera.IsAlive() && Physics.Raycast(camera!.ScreenPointToRay(InputMT.mousePosition), out var pick, 1000f) && pick.Collider.IsAlive())
            {
                victim = ParentOf(pick.Collider!.SceneObject);
                if (IsPlayer(ParentOf(ParentOf(victim))))
                {
                    victim = null;
                    animationActiv = true;
                    return;
                }
                SendTo(ParentOf(victim), Stop);
            }
            positionShot = PointerInScene();
            // A finger on a button (the scene's back arrow) is for the button: no shot, and its collider stays on.
            foreach (var c in Physics2D.OverlapPointAll(new Vector2(positionShot.X, positionShot.Y)))
                if (IsButton(c.SceneObject))
                {
                    Cancel();
                    return;
                }
            distance = Vector3.Distance(tongue!.Transform.Position, positionShot);
            direction = positionShot - tongueTip!.Transform.Position;
            scale = distance / coefScale + 0.05f;
            if (scale < distEat)
            {
                Cancel();
                return;
            }
            TurnTo(positionShot);
            rayHits2d.Clear();
            var along = new Vector2(direction.X, direction.Y);
            foreach (var side in new[] { 50f, -50f })
            {
                var from = tongueTip.Transform.TransformPoint(new Vector3(side, 0f, 0f));
                rayHits2d.AddRange(Physics2D.RaycastAll(new Vector2(from.X, from.Y), along, distance));
            }
            foreach (var h in rayHits2d)
                if (h.Collider.IsAlive() && IsButton(h.Collider!.SceneObject))
                {
                    Cancel();
                    return;
                }
            foreach (var h in rayHits2d)
            {
                var c = h.Collider;
                if (!c.IsAlive() || c!.SceneObject.Tag == PlayerTag || c.SceneObject == victim || c is not CircleCollider2D) continue;
                // The same flyer crossed by both rays dodges once.
                if (!c.Enabled) continue;
                c.Enabled = false;
                dodged.Add(c);
                SendToLetterMachine(c.SceneObject, Dodge);
            }
            Launch();
        }

        /// <summary>Back to Ready without a shot; a letter already told to stop flies on, so it is not left frozen.</summary>
        private void Cancel()
        {
            if (victim.IsAlive()) SendTo(ParentOf(victim), GetParamsFly);
            victim = null;
            animationActiv = true;
        }

        private void Launch()
        {
            timeContinueShot = 0f;
            mouseDown = true;
            tongue!.SetActive(true);
            SendEvent(pers, ShotEvent);
            SendEvent(cloudObject, cloudEventOff);
            wTime = scale / coefficientScaleToMove.Value;
            if (tongueAnimation.IsAlive()) tongueAnimation!.Play();
            // The flight first: a sound that cannot play must not leave the tongue stuck.
            tongue.Transform.ScaleYTo(scale, wTime).OnComplete(TongueBack);
            sound?.DoPlaySound(SoundTag, ShotClip, "sfx");
        }

        /// <summary>The end of an extension: the letter at the tip is judged; the tongue stays with a held finger.</summary>
        public void TongueBack()
        {
            if (victim.IsAlive() && !IsPlayer(ParentOf(ParentOf(victim))))
            {
                var push = Normalized(direction);
                victim!.Transform.PunchPosition(new Vector3(push.X * 150f, push.Y * 150f, 0f), 0.5f, 3, 1f);
                string food = nameFood.Value ?? "";
                string name = victim.Name;
                if (food.Length > 0 && name.Length > 0 && food[0] == name[0])
                {
                    waitTime.Value = coefficientMoveCatch.Value * wTime;
                    SendEvent(pers, PersTrue);
                    SendToLetterMachine(victim, Hit);
                    var persObject = PersObject();
                    if (persObject.IsAlive()) SetLooker(persObject!.GetComponentsInChildren<Looker>(true));
                    hit = true;
                }
                else if (name.StartsWith('_'))
                {
                    mouseDown = false;
                    SendEvent(pers, PersFalse);
                    SendToLetterMachine(victim, HitFalse);
                    hit = false;
                }
                else
                {
                    SendEvent(pers, PersFalse);
                    SendToLetterMachine(victim, Hit);
                    hit = false;
                }
            }
            if (mouseDown) finishShot = true;
            else StartRoutine(TongueWait());
        }

        private SceneObject? PersObject() => pers.Target switch
        {
            EventTargetKind.SceneObject or EventTargetKind.SceneObjectFsm => GetOwnerDefaultTarget(pers.SceneObject),
            EventTargetKind.FsmComponent when pers.FsmComponent.IsAlive() => pers.FsmComponent!.SceneObject,
            EventTargetKind.Self => Owner,
            _ => null,
        };

        private static Vector3 Normalized(Vector3 v)
        {
            float length = v.Length();
            return length > 1e-5f ? v / length : Vector3.Zero;
        }

        /// <summary>One frame of a held tongue: it follows the finger, or lets go when the finger comes too close.</summary>
        public void TongueMove()
        {
            if (!tongueRoot.IsAlive() || !tongue.IsAlive() || !tongueTip.IsAlive()) return;
            timeContinueShot += Time.DeltaTime;
            positionShot = PointerInScene();
            distance = Vector3.Distance(tongue!.Transform.Position, positionShot);
            wTime = scale / coefficientScaleToMove.Value;
            scale = distance / coefScale + 0.05f;
            if (scale < distEat)
            {
                mouseDown = false;
                return;
            }
            direction = positionShot - tongueTip!.Transform.Position;
            TurnTo(positionShot);
            tongue.Transform.LocalScale = new Vector3(1f, scale, 1f);
            if (hit) SendEvent(cloudObject, cloudEventOff);
        }

        /// <summary>How long a caught letter is still held: what the finger's hold has not yet covered of <c>trueWaitTime</c>.</summary>
        public float CheckWait() => timeContinueShot < trueWaitTime.Value ? trueWaitTime.Value - timeContinueShot : 0f;

        private IEnumerator TongueWait()
        {
            animationActiv = false;
            if (!tongue.IsAlive()) yield break;
            Tweener<float> back;
            if (victim.IsAlive() && !victim!.Name.StartsWith('_'))
            {
                waitTimeLetter.Value = CheckWait();
                SendToLetterMachine(victim, hit ? HitTrue : HitFalse);
                yield return new WaitForSeconds(waitTimeLetter.Value);
                if (!tongue.IsAlive()) yield break;
                if (tongueAnimation.IsAlive()) AnimationExtension.ResetAnimation(tongueAnimation!);
                if (hit)
                {
                    back = tongue!.Transform.ScaleYTo(0.05f, waitTime.Value);
                    if (setFinal is not null) back.SetEase(setFinal);
                }
                else back = tongue!.Transform.ScaleYTo(0.05f, wTime);
            }
            else
            {
                yield return new WaitForSeconds(0.2f);
                if (!tongue.IsAlive()) yield break;
                back = tongue!.Transform.ScaleYTo(0.05f, wTime);
            }
            back.OnComplete(RetractionComplete);
        }

        private void RetractionComplete()
        {
            SendEvent(pers, CloseMoth);
            StartRoutine(ShotWait());
            foreach (var c in dodged)
                if (c.IsAlive()) c.Enabled = true;
            dodged.Clear();
        }

        private IEnumerator ShotWait()
        {
            if (victim.IsAlive()) SendTo(ParentOf(victim), GetParamsFly);
            if (tongue.IsAlive()) tongue!.SetActive(false);
            yield return new WaitForSeconds(waitforNextShot);
            if (!victim.IsAlive()) SendEvent(pers, BackEvent);
            else victim = null;
            animationActiv = true;
        }

        /// <summary>Turns every given looker to its object, so the eyes follow it rather than the finger.</summary>
        public static void SetLooker(IEnumerable<Looker> lookers)
        {
            foreach (var l in lookers) l.lookMode = LookModes.Object;
        }
    }

    public static class AnimationExtension
    {
        /// <summary>Rewinds every playing clip of the animation to its first pose and leaves it stopped.</summary>
        public static void ResetAnimation(ClipAnimation animation)
        {
            foreach (var state in animation)
            {
                if (!animation.IsStatePlaying(state.Name)) continue;
                state.Time = 0f;
                state.Enabled = true;
                animation.Sample();
                state.Enabled = false;
            }
        }
    }
}
