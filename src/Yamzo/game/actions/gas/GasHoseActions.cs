// The gas station's hose and the things that travel along lines:
//  - QC_GAS_BezierHose lays the hose's line on a cubic Bézier curve from its base to its end and keeps it
//    hanging from the end while the end moves;
//  - QG_Hose_animation sends width pulses along the hose's line for a number of passes, then reports;
//  - QG_GAS_MoveObjectForLiner carries an object along a line's points at one speed, in a given time.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.GasStation
{
    /// <summary>The hose as a line of points on a cubic Bézier curve from its base to its (moving) end.</summary>
    public sealed class QC_GAS_BezierHose : FsmStateAction
    {
        private static readonly ILog log = LogFactory.CreateFor<QC_GAS_BezierHose>();

        public FsmSceneObject HoseControl = new();
        public FsmSceneObject HoseBase = new();
        public FsmSceneObject HoseEnd = new();
        public FsmInt HoseSize = new();

        public Vector3 p0, p1, p2, p3;
        public float t;
        private LineRenderer? line;
        private Routine? follow;

        public override void Reset()
        {
            HoseControl = new FsmSceneObject();
            HoseBase = new FsmSceneObject();
            HoseEnd = new FsmSceneObject();
            HoseSize = new FsmInt();
        }

        /// <summary>B(t) = (1−t)³·p0 + 3(1−t)²t·p1 + 3t²(1−t)·p2 + t³·p3.</summary>
        public static Vector3 Bezier(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            float u = 1f - t;
            return u * u * u * p0 + 3f * u * u * t * p1 + 3f * t * t * u * p2 + t * t * t * p3;
        }

        /// <summary>The hose's line needs both of its ends: fewer than two points would divide by zero.</summary>
        private int Size => Math.Max(2, HoseSize.Value);

        public override void OnEnter()
        {
            line = Owner.GetComponent<LineRenderer>();
            if (!line.IsAlive() || !HoseBase.Value.IsAlive() || !HoseEnd.Value.IsAlive())
            {
                log.Warning("The hose needs a line renderer on its owner, a base and an end.");
                return;
            }
            int n = Size;
            line!.PositionCount = n;
            Vector3 b = HoseBase.Value!.Transform.Position, e = HoseEnd.Value!.Transform.Position;
            p0 = b;
            p1 = new Vector3(b.X + 4f * MathF.Abs(b.X - e.X), b.Y, e.Z);
            p2 = new Vector3(e.X, b.Y - 1.5f * MathF.Abs(e.Y - b.Y), 0f);
            p3 = e;
            t = 0f;
            for (int i = 0; i < n; i++)
            {
                line.SetPosition(i, Bezier(t, p0, p1, p2, p3));
                t += 1f / (n - 1);
            }
            if (follow is not null) StopRoutine(follow);
            follow = StartRoutine(Follow());
        }

        private IEnumerator Follow()
        {
            t = 0f;
            yield return null;
            while (true)
            {
                if (line.IsAlive() && HoseBase.Value.IsAlive() && HoseEnd.Value.IsAlive())
                {
                    int n = Math.Min(Size, line!.PositionCount);
                    var e = HoseEnd.Value!.Transform.Position;
                    p0 = HoseBase.Value!.Transform.Position;
                    p2 = new Vector3(e.X - 50f, p2.Y, e.Z);
                    p3 = e;
                    for (int i = 0; i < n - 1; i++)
                    {
                        line.SetPosition(i, Bezier(t, p0, p1, p2, p3));
                        t += 1f / n;
                    }
                    if (n > 0) line.SetPosition(n - 1, e);
                }
                t = 0f;
                yield return null;
            }
        }
    }

    /// <summary>Width pulses that travel along the hose: the profile's keys enter at its start one by one, wrap round for
    /// a number of passes, then run off its end; the end is reported.</summary>
    public sealed class QG_Hose_animation : FsmStateAction
    {
        public const float Step = 0.05f;

        public FsmEventTarget? FinishTarget;
        public FsmEvent? FinishEvent;
        public FsmOwnerDefault hoseObject = new();
        public FsmInt countAnim = 3;
        public FsmFloat timeOneAnim = 3f;
        public AnimationCurve? curveLNParam;

        public float speed;
        public float endPos;
        public readonly Stack<float> times = new();
        public readonly Stack<float> values = new();
        public AnimationCurve curve = new();
        public bool finish;
        public int passes;
        private LineRenderer? line;
        private Routine? routine;

        public override void Reset()
        {
            FinishTarget = null;
            FinishEvent = null;
            hoseObject = new FsmOwnerDefault();
            countAnim = 3;
            timeOneAnim = 3f;
            curveLNParam = null;
        }

        /// <summary>A pass needs at least one count: none would make the step time endless and never end the pulses.</summary>
        private int Count => Math.Max(1, countAnim.Value);

        public override void OnEnter()
        {
            line = GetOwnerDefaultTarget(hoseObject)?.GetComponent<LineRenderer>();
            times.Clear();
            values.Clear();
            var keys = curveLNParam?.Keys ?? Array.Empty<Keyframe>();
            endPos = keys.Length >= 2 ? keys[^2].Time : 0f;
            for (int i = 1; i <= keys.Length - 2; i++)
            {
                times.Push(keys[i].Time);
                values.Push(keys[i].Value);
            }
            speed = Step * timeOneAnim.Value / Count;
            curve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 0.5f));
            if (routine is not null) StopRoutine(routine);
            routine = StartRoutine(Pulse());
        }

        private IEnumerator Pulse()
        {
            // The timer counts whole steps, so that twenty of them make exactly one pass.
            int steps = 0;
            passes = 0;
            finish = false;
            while (true)
            {
                steps++;
                if (steps * Step >= 1f && !finish)
                {
                    steps = 0;
                    passes++;
                    if (passes == Count) finish = true;
                }
                float timer = steps * Step;
                for (int index = 1; index < curve.Length - 1; index++)
                {
                    var k = curve[index];
                    if (finish)
                    {
                        curve.MoveKey(index, new Keyframe(k.Time + Step, k.Value));
                        if (curve.Length <= 3)
                        {
                            SendEvent(FinishTarget, FinishEvent);
                            routine = null;
                            yield break;
                        }
                        if (curve[1].Time >= 1f) curve.RemoveKey(index);
                    }
                    else if (k.Time + Step >= 1f) curve.MoveKey(index, new Keyframe(Step, k.Value));
                    else curve.MoveKey(index, new Keyframe(k.Time + Step, k.Value));
                }
                if (times.Count > 0 && timer + times.Peek() - endPos > 0f)
                {
                    times.Pop();
                    curve.AddKey(Step, values.Pop());
                }
                if (line.IsAlive()) line!.WidthCurve = curve;
                yield return new WaitForSeconds(speed);
            }
        }
    }

    /// <summary>Carries an object along the points of a line at one speed, so that the whole line takes the given time;
    /// the object is drawn one unit nearer the camera than the line.</summary>
    public sealed class QG_GAS_MoveObjectForLiner : FsmStateAction
    {
        public const string NoLine = "The line to follow has no line renderer.";

        private static readonly ILog log = LogFactory.CreateFor<QG_GAS_MoveObjectForLiner>();

        public FsmSceneObject liner = new();
        public FsmSceneObject moveObject = new();
        public FsmFloat timeMove = new();

        public Vector3[] points = Array.Empty<Vector3>();
        public float coefMove;
        private SceneObject? mover;
        private Routine? routine;

        public override void Reset()
        {
            liner = new FsmSceneObject();
            moveObject = new FsmSceneObject();
            timeMove = new FsmFloat();
        }

        public override void OnEnter()
        {
            mover = moveObject.Value;
            var line = liner.Value.IsAlive() ? liner.Value!.GetComponent<LineRenderer>() : null;
            if (!line.IsAlive())
            {
                log.Warning(NoLine);
                Finish();
                return;
            }
            points = line!.GetPositions();
            if (!line.UseWorldSpace)
                for (int i = 0; i < points.Length; i++) points[i] = line.Transform.TransformPoint(points[i]);
            float length = 0f;
            for (int i = 1; i < points.Length; i++) length += Flat(points[i] - points[i - 1]);
            // A line with no length would give an endless pace: every segment then takes one physics step.
            coefMove = length > 0f ? timeMove.Value / length : 0f;
            for (int i = 0; i < points.Length; i++) points[i].Z -= 1f;
            if (routine is not null) StopRoutine(routine);
            routine = StartRoutine(Move());
        }

        private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Y * d.Y);

        private IEnumerator Move()
        {
            if (points.Length > 0 && mover.IsAlive()) mover!.Transform.Position = points[0];
            for (int i = 1; i < points.Length; i++)
            {
                float duration = Flat(points[i] - points[i - 1]) * coefMove;
                float t = 0f;
                while (t < 1f)
                {
                    t = duration > 0f ? t + Time.FixedDeltaTime / duration : 1f;
                    if (mover.IsAlive()) mover!.Transform.Position = Vector3.Lerp(points[i - 1], points[i], Math.Clamp(t, 0f, 1f));
                    yield return new WaitForFixedUpdate();
                }
            }
            routine = null;
            Finish();
        }
    }
}
