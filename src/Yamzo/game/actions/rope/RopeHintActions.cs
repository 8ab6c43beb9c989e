// The jelly rope's tilt hint (a picture that rocks left and right with its arrows until the child
// tilts far enough) and its decorative balls (one at a time swells and shrinks back). Both loops run
// on tweens; each action keeps one loop at most, however often its state is entered, and the
// rocking ends with the hint.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Zoriri.Behaviours;

namespace Zoriri.GameActions.Rope
{
    /// <summary>Shows how to tilt the device after a wait, until the child tilts far enough while a letter waits.</summary>
    public sealed class QE_ROPE_HELPROTATESCREEN : FsmStateAction
    {
        /// <summary>How far the sideways share, doubled, must go before the tilt counts.</summary>
        public const float TiltNeeded = 0.57f;

        public FsmFloat waiting = 3f;
        public FsmOwnerDefault objRotate = new();
        public FsmSceneObject arrowLeft = new();
        public FsmSceneObject arrowRight = new();
        public FsmBool takeLetter = new();
        public FsmFloat duration = new();
        public FsmFloat LeftZ = new();
        public FsmFloat RightZ = new();
        public AccSimulate? acc;

        public bool canShowHelp = true;
        public bool canCheck;
        /// <summary>Unnormalised on purpose: the tilt is read through this exact turn.</summary>
        public Quaternion calibration = new(0f, 0f, -1f, 1f);
        private SceneObject? hint;
        private Tween? rocking;

        public override void Reset()
        {
            waiting = 3f;
            objRotate = new FsmOwnerDefault();
            arrowLeft = new FsmSceneObject();
            arrowRight = new FsmSceneObject();
            takeLetter = new FsmBool();
            duration = new FsmFloat();
            LeftZ = new FsmFloat();
            RightZ = new FsmFloat();
            acc = null;
        }

        public override void OnEnter()
        {
            canCheck = false;
            calibration = new Quaternion(0f, 0f, -1f, 1f);
            hint = GetOwnerDefaultTarget(objRotate);
            StartRoutine(Wait());
        }

        private System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(waiting.Value);
            if (!canShowHelp || !hint.IsAlive()) yield break;
            hint!.SetActive(true);
            StartRotateToRight();
        }

        public override void OnUpdate() => Check(Input.Acceleration);

        /// <summary>One frame's check of the tilt; true when it hid the hint and finished the state.</summary>
        public bool Check(Vector3 acceleration)
        {
            if (takeLetter.Value) canCheck = true;
            else if (!canCheck) return false;
            float n = RopeSwing.SidewaysShare(FixAcceleration(acceleration));
            if (MathF.Abs(2f * n) <= TiltNeeded) return false;
            canShowHelp = false;
            StopRocking();
            if (hint.IsAlive()) hint!.SetActive(false);
            Finish();
            return true;
        }

        /// <summary>The calibration turn applied to a vector by the unit-quaternion formula, on the quaternion as it is.</summary>
        public Vector3 FixAcceleration(Vector3 v)
        {
            var u = new Vector3(calibration.X, calibration.Y, calibration.Z);
            var t = Vector3.Cross(u, v);
            return v + 2f * calibration.W * t + 2f * Vector3.Cross(u, t);
        }

        public void StartRotateToRight() => Rock(RightZ.Value, showLeft: false, next: StartRotateToLeft);

        public void StartRotateToLeft() => Rock(LeftZ.Value, showLeft: true, next: StartRotateToRight);

        private void Rock(float z, bool showLeft, Action next)
        {
            // Once the child has tilted the hint is gone, and so is its rocking; a later entry's wait restarts the
            // rocking rather than starting a second one beside it.
            if (!canShowHelp || !hint.IsAlive()) return;
            rocking?.Kill();
            rocking = hint!.Transform.RotateTo(new Vector3(0f, 0f, z), duration.Value).SetSpeedBased().OnComplete(next);
            if (arrowLeft.Value.IsAlive()) arrowLeft.Value!.SetActive(showLeft);
            if (arrowRight.Value.IsAlive()) arrowRight.Value!.SetActive(!showLeft);
        }

        private void StopRocking()
        {
            rocking?.Kill();
            rocking = null;
        }

        /// <summary>Whether the picture is rocking now.</summary>
        public bool Rocking => rocking is { IsActive: true };
    }

    /// <summary>Keeps the scene's balls alive: one ball at a time, drawn at random, swells and shrinks back.</summary>
    public sealed class QE_ROPE_BounceBalls : FsmStateAction
    {
        public FsmSceneObject parentBalls = new();
        public FsmFloat addition = new();
        public FsmFloat duration = new();
        public FsmBool everyFrame = new();

        public readonly List<SceneObject> balls = new();
        public int index;
        private Tween? bounce;

        public override void Reset()
        {
            parentBalls = new FsmSceneObject();
            addition = new FsmFloat();
            duration = new FsmFloat();
            everyFrame = new FsmBool();
        }

        public override void OnEnter()
        {
            // The balls are listed afresh on every entry, each once, and one bounce chain runs at most.
            balls.Clear();
            var parent = parentBalls.Value;
            if (parent.IsAlive())
                for (int i = 0; i < parent!.Transform.ChildCount; i++) balls.Add(parent.Transform.GetChild(i).SceneObject);
            if (Bouncing) return;
            StartBounceUp();
        }

        /// <summary>Whether a bounce chain runs now.</summary>
        public bool Bouncing => bounce is { IsActive: true };

        public void StartBounceUp()
        {
            bounce = null;
            if (balls.Count == 0) return;
            index = Engine.Random.Range(0, balls.Count);
            var ball = balls[index];
            if (!ball.IsAlive()) return;
            var s = ball.Transform.LocalScale;
            bounce = ball.Transform.ScaleTo(new Vector3(s.X + addition.Value, s.Y + addition.Value, s.Z), duration.Value).OnComplete(StartBounceDown);
        }

        public void StartBounceDown()
        {
            bounce = null;
            if (index >= balls.Count || !balls[index].IsAlive()) return;
            var t = balls[index].Transform;
            var s = t.LocalScale;
            bounce = t.ScaleTo(new Vector3(s.X - addition.Value, s.Y - addition.Value, s.Z), duration.Value).OnComplete(StartBounceUp);
        }
    }
}
