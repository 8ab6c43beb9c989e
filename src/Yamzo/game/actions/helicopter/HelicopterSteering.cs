// The child flies the helicopter with a finger: it flies towards the held finger and coasts to a
// stop when the finger is lifted (optionally first flying to the point first tapped), tilts towards
// the finger, waits for a touch or a release, and the main camera zooms out while flying.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;
using Zoriri;
using Zoriri.HelicopterGame;

namespace Zoriri.HelicopterGame
{
    /// <summary>Flies the helicopter towards the held finger; coasts to a stop and finishes when it is lifted.</summary>
    public sealed class QN_HelicopterMovementAction : FsmStateAction
    {
        /// <summary>
        /// Coasting ends at or below this speed. An entry with no finger down and no tap flight
        /// starts from speed 0, so it can finish on its first update.
        /// </summary>
        public const float StopSpeed = 50f;

        public FsmOwnerDefault ownerObject = new();
        /// <summary>
        /// Read once in Awake as the cruise speed, then overwritten each update with the current
        /// speed. The configured value survives only in cruiseSpeed, which is written back on
        /// finishing and on exit.
        /// </summary>
        public FsmFloat movementSpeed = new();
        /// <summary>
        /// Written, with DirectionVal, only while the finger steers; a tap flight or a coast leaves
        /// the last direction in both.
        /// </summary>
        public FsmVector2 direction = new();
        public FsmVector3 DirectionVal = new();
        public FsmFloat timeToMaxDelta = new();
        public FsmFloat minY = new();
        public FsmFloat maxY = new();
        /// <summary>
        /// Clearing this while the finger is down counts as a release: the helicopter coasts and
        /// the action finishes.
        /// </summary>
        public FsmBool canMove = new();
        public FsmEvent? finishEvent;
        public FsmBool untapped = new();
        public FsmBool goByTap = new();

        public float cruiseSpeed;
        public float speed;
        private Vector3 entryPosition;
        private float fixedZ;
        /// <summary>
        /// The point the coast heads for. It starts as the entry position, so a coast before any
        /// steering has nowhere to go, and then follows each tap or finger target.
        /// </summary>
        public Vector3 lastTarget;
        private Vector3 firstTap;
        public bool tapMove;
        public bool steeringAllowed;
        private Routine? wait;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            movementSpeed = new FsmFloat();
            direction = new FsmVector2();
            DirectionVal = new FsmVector3();
            timeToMaxDelta = new FsmFloat();
            minY = new FsmFloat();
            maxY = new FsmFloat();
            canMove = new FsmBool();
            finishEvent = null;
            untapped = new FsmBool();
            goByTap = new FsmBool();
        }

        // The cruise speed is the scene's value when the action comes to life, not on each entry.
        public override void Awake() => cruiseSpeed = movementSpeed.Value;

        /// <summary>
        /// A missing helicopter finishes the action without sending finishEvent. Otherwise the
        /// per-entry state is reset here, because the same action object serves later entries.
        /// </summary>
        public override void OnEnter()
        {
            var heli = GetOwnerDefaultTarget(ownerObject);
            if (!heli.IsAlive()) { Finish(); return; }
            fixedZ = heli!.Transform.Position.Z;
            entryPosition = heli.Transform.Position;
            lastTarget = entryPosition;
            speed = 0f;
            untapped.Value = false;
            steeringAllowed = true;
            tapMove = false;
            wait = null;
            if (goByTap.Value)
            {
                tapMove = true;
                steeringAllowed = false;
                // Taken once, so moving the finger during the tap flight does not shift its
                // target.
                firstTap = HeliMotion.PointerScenePoint();
            }
        }

        public override void OnUpdate()
        {
            var heli = GetOwnerDefaultTarget(ownerObject);
            if (!heli.IsAlive()) return;
            var t = heli!.Transform;

            if (tapMove)
            {
                // OnEnter clears wait, so the delay is started once per entry and not on each
                // frame of the tap flight.
                if (wait is null) wait = StartRoutine(AllowSteering());
                // Only the height is limited; X follows the tap freely, and Z stays at its entry
                // value so the helicopter keeps its depth.
                var target = new Vector3(firstTap.X, Mathf.Clamp(firstTap.Y, minY.Value, maxY.Value), fixedZ);
                lastTarget = target;
                // The tap flight ends once a fifth of the starting distance is left: a tap 500
                // units away stops being flown to at 100. The coast below can begin in the same
                // update and covers remaining ground towards the same lastTarget.
                if (HeliMotion.Planar(t.Position, target) <= HeliMotion.Planar(entryPosition, target) / 5f) tapMove = false;
                else Fly(t, target);
            }

            if (HeliMotion.PointerHeld() && canMove.Value && steeringAllowed)
            {
                untapped.Value = false;
                var p = HeliMotion.PointerScenePoint();
                var target = new Vector3(p.X, Mathf.Clamp(p.Y, minY.Value, maxY.Value), fixedZ);
                lastTarget = target;
                var dir = HeliMotion.Direction(t.Position, target);
                direction.Value = dir;
                DirectionVal.Value = new Vector3(dir, 0f);
                // If tapMove is still set, the block above has already flown this frame, so the
                // finger only takes over and flies from the next update. Calling Fly here as well
                // would advance speed and position twice in one frame.
                if (tapMove) tapMove = false;
                else Fly(t, target);
            }
            else if (!tapMove)
            {
                untapped.Value = true;
                // The speed is eased towards 0 while the helicopter still moves to lastTarget;
                // MoveTowards stops at that point instead of passing it.
                t.Position = VectorMath.MoveTowards(t.Position, lastTarget, HeliMotion.Advance(ref speed, 0f, 0.1f));
                if (speed <= StopSpeed)
                {
                    SendEvent(finishEvent);
                    movementSpeed.Value = cruiseSpeed;
                    Finish();
                    // Leaving here keeps the restored cruise speed from being overwritten by the
                    // decayed speed below.
                    return;
                }
            }
            movementSpeed.Value = speed;
        }

        public override void OnExit() => movementSpeed.Value = cruiseSpeed;

        /// <summary>
        /// Passing speed by reference carries it from frame to frame, so switching from the tap to
        /// the finger does not restart the acceleration.
        /// </summary>
        private void Fly(Transform t, Vector3 target)
        {
            t.Position = VectorMath.MoveTowards(t.Position, target, HeliMotion.Advance(ref speed, cruiseSpeed, timeToMaxDelta.Value));
        }

        /// <summary>
        /// For the first 0.1 seconds the finger that made the tap cannot take over, which lets the
        /// tap flight get under way.
        /// </summary>
        private IEnumerator AllowSteering()
        {
            yield return new WaitForSeconds(0.1f);
            steeringAllowed = true;
        }
    }
}

namespace Vormel.HelicopterGame.Core.Movement
{
    /// <summary>Tilts the helicopter towards the finger, up to its limits; levels it while DoRotate is set.</summary>
    public sealed class QN_HelicopterRotateAction : FsmStateAction
    {
        public FsmFloat maxRotationValue = new();
        public FsmFloat minRotationValue = new();
        public FsmFloat rotationSpeed = new();
        public FsmOwnerDefault ownerObject = new();
        public FsmBool DoRotate = new();
        public FsmBool goByTap = new();

        public bool tapMove;
        public bool steeringAllowed;
        private Vector3 entryPoint;
        private Routine? wait;

        public override void Reset()
        {
            maxRotationValue = new FsmFloat();
            minRotationValue = new FsmFloat();
            rotationSpeed = new FsmFloat();
            ownerObject = new FsmOwnerDefault();
            DoRotate = new FsmBool();
            goByTap = new FsmBool();
        }

        public override void OnEnter()
        {
            tapMove = goByTap.Value;
            steeringAllowed = false;
            // Where the pointer is on entry; the tilt aims here until the held finger is allowed
            // to steer.
            entryPoint = HeliMotion.PointerScenePoint();
            wait = null;
        }

        public override void OnUpdate()
        {
            var heli = GetOwnerDefaultTarget(ownerObject);
            if (!heli.IsAlive()) return;
            var t = heli!.Transform;
            float current = HeliMotion.Tilt(t);
            float step = rotationSpeed.Value * Time.DeltaTime;
            float a;
            if (HeliMotion.PointerHeld() && steeringAllowed)
            {
                tapMove = false;
                var p = HeliMotion.PointerScenePoint() - t.Position;
                a = HeliMotion.AnglePoint(new Vector2(p.X, p.Y));
            }
            else if (tapMove)
            {
                if (wait is null) wait = StartRoutine(AllowSteering());
                var p = entryPoint - t.Position;
                a = HeliMotion.AnglePoint(new Vector2(p.X, p.Y));
            }
            else
            {
                // With no finger or tap to follow, the tilt is kept unless DoRotate asks for
                // levelling.
                if (DoRotate.Value) Apply(t, Mathf.MoveTowards(current, 0f, step));
                return;
            }
            // Scales the angle so that 140 either way reaches a limit. With limits of 30 and -20,
            // an angle of 70 gives 15 and -70 gives -10. DoRotate overrides the angle and levels
            // the helicopter.
            float target = DoRotate.Value ? 0f
                : a >= 0f ? a * maxRotationValue.Value / 140f : a * minRotationValue.Value / -140f;
            Apply(t, Mathf.MoveTowards(current, target, step));
        }

        // A tilt outside the limits is never applied; the helicopter keeps the one it has.
        private void Apply(Transform t, float tilt)
        {
            // The stepped tilt is tested, not the target. With a maximum of 30, an angle of 180
            // aims at about 38.6, and the tilt climbs until the next step would pass 30, then
            // holds.
            if (tilt >= minRotationValue.Value && tilt <= maxRotationValue.Value) HeliMotion.SetTilt(t, tilt);
        }

        private IEnumerator AllowSteering()
        {
            yield return new WaitForSeconds(0.1f);
            steeringAllowed = true;
        }
    }

    /// <summary>Waits for a touch (with its extra condition) or, when asked, for the release.</summary>
    public sealed class QN_InputExistsAction : FsmStateAction
    {
        public FsmEvent? finishEvent;
        public FsmBool additionalCondition = new();
        public FsmBool checkForUnlock = new();
        public FsmEvent? Untap;

        public override void Reset()
        {
            finishEvent = null;
            additionalCondition = new FsmBool();
            checkForUnlock = new FsmBool();
            Untap = null;
        }

        /// <summary>
        /// Both flags are read every frame, so either may change while the state waits. Release
        /// mode ignores additionalCondition.
        /// </summary>
        public override void OnUpdate()
        {
            if (checkForUnlock.Value)
            {
                if (!InputMT.GetMouseButtonUp(true)) return;
                SendEvent(Untap);
                Finish();
            }
            else if (InputMT.GetMouseButton(true) && additionalCondition.Value)
            {
                SendEvent(finishEvent);
                Finish();
            }
        }
    }
}

namespace Vormel.HelicopterGame.Utils
{
    /// <summary>Zooms the main camera out to its flying size while the finger steers (or over a time) and back in.</summary>
    public sealed class QN_LerpCameraSizeAction : FsmStateAction
    {
        public FsmFloat movementCameraSize = new();
        public FsmFloat idleCameraSize = new();
        public FsmFloat lerpSpeed = new();
        public FsmBool canMove = new();
        public FsmBool byTime = new();
        public FsmFloat duration = new();

        private Camera? camera;
        private float entryClock;

        public override void Reset()
        {
            movementCameraSize = new FsmFloat();
            idleCameraSize = new FsmFloat();
            lerpSpeed = new FsmFloat();
            canMove = new FsmBool();
            byTime = new FsmBool();
            duration = new FsmFloat();
        }

        public override void OnEnter()
        {
            camera = SceneCamera.GetMainCamera();
            entryClock = Time.Now;
        }

        /// <summary>
        /// Runs until the state is left, since nothing here finishes the action; the camera keeps
        /// whatever size it had reached.
        /// </summary>
        public override void OnUpdate()
        {
            if (!camera.IsAlive()) return;
            float size = camera!.OrthographicSize;
            // Timed mode comes first and ignores the finger and canMove, so it only zooms out.
            // Otherwise the return to idle size is five times as fast: a lerpSpeed of 2 zooms out
            // by 2 units a second and back by 10.
            if (byTime.Value)
                size = Mathf.MoveTowards(size, movementCameraSize.Value, HeliMotion.TimedStep(entryClock, duration.Value));
            else if (HeliMotion.PointerHeld() && canMove.Value)
                size = Mathf.MoveTowards(size, movementCameraSize.Value, lerpSpeed.Value * Time.DeltaTime);
            else
                size = Mathf.MoveTowards(size, idleCameraSize.Value, lerpSpeed.Value * 5f * Time.DeltaTime);
            camera.OrthographicSize = size;
        }
    }
}
