// The conveyor game's outlines and floating: an object (and, when asked, its tree) outlined at once or
// faded in, and an object that sways in water between a point above and a point below its place,
// tilting from side to side, one arc-shaped move after the other.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Conveyor
{
    /// <summary>The outline of the object named by <see cref="TargetObject"/>; a fade time of 0 or less outlines at once
    /// and finishes instead of dividing by zero.</summary>
    public sealed class QC_CON_MakeOutline : QC_MakeOutline
    {
        public FsmOwnerDefault TargetObject = new();

        public override void Reset() => TargetObject = new FsmOwnerDefault();

        public override void OnEnter()
        {
            GO = TargetObject;
            base.OnEnter();
        }
    }

    /// <summary>Makes an object float: up and down between its swim points with a tilt; a dropped object first goes
    /// down and ends that move level. A speed of 0 or less keeps the object where it is.</summary>
    public sealed class QC_CON_WaterBehaviour : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat speed = new();
        public FsmBool dropped = new();

        private SceneObject? obj;
        private Vector3 upPoint, downPoint;
        private bool nextIsUp;
        private bool moving;
        private int amplitude;
        private Routine? move;

        /// <summary>Whether a move is under way.</summary>
        public bool Moving => moving;
        public Vector3 UpPoint => upPoint;
        public Vector3 DownPoint => downPoint;
        public int Amplitude => amplitude;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            speed = new FsmFloat();
            dropped = new FsmBool();
        }

        public override void OnEnter()
        {
            moving = false;
            obj = GetOwnerDefaultTarget(ownerObject);
            if (!obj.IsAlive()) return;
            var p = obj!.Transform.LocalPosition;
            upPoint = new Vector3(p.X, Random.Range(50f, 100f), p.Z);
            downPoint = new Vector3(p.X, Random.Range(-100f, -50f), p.Z);
            nextIsUp = !dropped.Value && Random.Range(0, 2) == 0;
            obj.Transform.LocalRotation = Tilt(Random.Range(0, 2) == 0 ? 1f : -1f);
            amplitude = Random.Range(15, 8);
        }

        public override void OnUpdate()
        {
            if (moving || !obj.IsAlive() || speed.Value <= 0f) return;
            float z = obj!.Transform.LocalEulerAngles.Z;
            if (z > 180f) z -= 360f;
            float tilt = z >= 0f ? -amplitude : amplitude;
            var destination = nextIsUp ? upPoint : downPoint;
            nextIsUp = !nextIsUp;
            moving = true;
            move = StartRoutine(Move(obj.Transform.LocalPosition, destination, speed.Value, tilt));
        }

        public override void OnExit()
        {
            if (move is not null) StopRoutine(move);
            move = null;
            moving = false;
        }

        private static Quaternion Tilt(float degrees) => QuaternionMath.AngleAxis(degrees, Vector3.UnitZ);

        private IEnumerator Move(Vector3 from, Vector3 to, float pace, float tilt)
        {
            if (dropped.Value)
            {
                dropped.Value = false;
                tilt = 0f;
            }
            moving = true;
            var t = obj!.Transform;
            float distance = Vector3.Distance(from, to);
            // A destination on the start leaves nothing to travel: the move ends at once.
            float step = distance > 0f ? pace / distance * Time.DeltaTime : float.PositiveInfinity;
            float f = 0f;
            var startRotation = t.LocalRotation;
            var endRotation = Tilt(tilt);
            while (f <= 1f)
            {
                f += step;
                t.LocalPosition = VectorMath.Slerp(from, to, f);
                t.LocalRotation = QuaternionMath.Slerp(startRotation, endRotation, f);
                yield return null;
            }
            t.LocalPosition = to;
            moving = false;
            move = null;
        }
    }
}
