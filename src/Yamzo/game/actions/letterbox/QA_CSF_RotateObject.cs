// Turns an object, at a speed in degrees per second, to a target rotation given by Euler angles (an
// axis left unset keeps the angle the object has on entry), the short way round. Within range of the
// target it finishes, or, with an event and a target machine, keeps the state and sends the event
// every frame it stays there.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.LetterBox
{
    public sealed class QA_CSF_RotateObject : CsfCheckedAction
    {
        public FsmSceneObject rotatedObject = new();
        public FsmFloat moveSpeed = new();
        public FsmFloat finishRotX = Unset();
        public FsmFloat finishRotY = Unset();
        public FsmFloat finishRotZ = Unset();
        public FsmFloat range = 0.3f;
        public FsmEventTarget? eventTarget;
        public FsmEvent? sendEvent;

        private SceneObject? rotated;
        private Vector3 finishRot;

        private static FsmFloat Unset() => new() { IsNone = true };

        public override void Reset()
        {
            rotatedObject = new FsmSceneObject();
            moveSpeed = new FsmFloat();
            finishRotX = Unset();
            finishRotY = Unset();
            finishRotZ = Unset();
            range = 0.3f;
            eventTarget = null;
            sendEvent = null;
        }

        protected override void Enter()
        {
            rotated = rotatedObject.IsNone ? null : rotatedObject.Value;
            if (!rotated.IsAlive()) throw new InvalidOperationException("The object rotatedObject is not set");
            var now = rotated!.Transform.LocalEulerAngles;
            finishRot = new Vector3(finishRotX.IsNone ? now.X : finishRotX.Value,
                finishRotY.IsNone ? now.Y : finishRotY.Value,
                finishRotZ.IsNone ? now.Z : finishRotZ.Value);
        }

        public override void OnUpdate()
        {
            if (!rotated.IsAlive()) { Finish(); return; }
            var t = rotated!.Transform;
            float step = moveSpeed.Value * Time.DeltaTime;
            t.LocalRotation = QuaternionMath.RotateTowards(t.LocalRotation, MathUtil.Euler(finishRot), step);
            float distance = (Wrap(t.LocalEulerAngles) - finishRot).Length();
            if (distance >= range.Value && MathF.Abs(distance - 360f) >= range.Value) return;
            if (sendEvent is not null && eventTarget is not null) SendEvent(eventTarget, sendEvent);
            else Finish();
        }

        private static Vector3 Wrap(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

        private static float Wrap(float a)
        {
            a %= 360f;
            return a < 0f ? a + 360f : a;
        }
    }
}
