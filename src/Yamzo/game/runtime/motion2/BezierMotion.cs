// State actions that move an object along a quadratic Bezier curve B(t) = (1-t)^2 P0 + 2(1-t)t P1
// + t^2 P2: along 11 sampled points by journey fraction (QC_Quadratic_Bezier_Moving) or at a
// constant speed with an optional squash-and-stretch jump (QC_..._JUMP), along the exact curve in
// a given time with optional turning (QG_QuadraticBizie, whose two curve functions code also
// calls), or along a curve rebuilt each frame towards a target that may move (QA_BezierCurve).
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

/// <summary>The 11-point curve the two QC_ movers share, made on entry from the object's position.</summary>
public abstract class SampledBezierAction : FsmStateAction
{
    public const int PointCount = 11;

    public FsmOwnerDefault gameObject = new();
    public FsmVector3 TargetPosition = new();
    public FsmFloat Heigh = new();
    public FsmFloat Speed = new();
    public FsmEvent? FinishEvent;
    public FsmBool ImitateJump = new();

    protected readonly Vector3[] points = new Vector3[PointCount];
    protected Vector3 p0, p1, p2;
    protected SceneObject? moved;
    protected float startTime;
    protected float journey;
    protected float height;
    protected float speed;
    protected float curveLength;
    protected int index;

    /// <summary>The sampled points of the current curve.</summary>
    public ReadOnlySpan<Vector3> Points => points;

    /// <summary>The control point of the current curve.</summary>
    public Vector3 ControlPoint => p1;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        TargetPosition = new FsmVector3();
        Heigh = 0f;
        Speed = 0f;
        FinishEvent = null;
        ImitateJump = false;
    }

    /// <summary>Builds the curve; false when there is no object to move.</summary>
    protected bool BuildCurve()
    {
        speed = Speed.Value;
        height = Heigh.Value;
        moved = GetOwnerDefaultTarget(gameObject);
        if (moved is null) return false;
        p0 = moved.Transform.Position;
        p2 = TargetPosition.Value;
        // The control point stands `Heigh` above the higher end, halfway across.
        float top = p2.Y < p0.Y ? p0.Y : p2.Y;
        p1 = new Vector3((p0.X + p2.X) * 0.5f, top + height, (p0.Z + p2.Z) * 0.5f);
        float t = 0f;
        for (int i = 0; i < PointCount; i++)
        {
            float a = (float)((1.0 - t) * (1.0 - t));
            float b = (float)((double)t * t);
            points[i] = a * p0 + 2f * (1f - t) * t * p1 + b * p2;
            t += 0.1f;
        }
        curveLength = 0f;
        for (int i = 1; i < PointCount; i++) curveLength += Vector3.Distance(points[i - 1], points[i]);
        journey = curveLength;
        startTime = Time.Now;
        index = 0;
        return true;
    }
}

public sealed class QC_Quadratic_Bezier_Moving : SampledBezierAction
{
    public override void OnEnter()
    {
        if (!BuildCurve()) Finish();
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) { Finish(); return; }
        float f = journey > 0f ? Mathf.Clamp01((Time.Now - startTime) * speed / journey) : 1f;
        var t = moved!.Transform;
        t.Position = points[index] + f * (points[index + 1] - points[index]);
        if (Vector3.Distance(t.Position, points[index + 1]) >= 1f) return;
        index++;
        if (index < PointCount - 1) return;
        t.Position = points[PointCount - 1];
        SendEvent(FinishEvent);
        Finish();
    }
}

/// <summary>Along the sampled points at a constant speed; with ImitateJump the object squashes and stretches like a
/// jumping body and lands after the ground event went to its target.</summary>
public sealed class QC_Quadratic_Bezier_Moving_JUMP : SampledBezierAction
{
    public FsmEventTarget? JumpEventTarget;
    public FsmEvent? JumpOnGroundEvent;

    private bool grounded, jumping, landingMarked, groundEventSent;

    public override void Reset()
    {
        base.Reset();
        JumpEventTarget = null;
        JumpOnGroundEvent = null;
    }

    private bool HasGroundEvent => JumpEventTarget is not null && !FsmEvent.IsNullOrEmpty(JumpOnGroundEvent);

    public override void OnEnter()
    {
        grounded = landingMarked = groundEventSent = false;
        jumping = true;
        if (!BuildCurve()) Finish();
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) { Finish(); return; }
        var t = moved!.Transform;
        if (ImitateJump.Value && Squash(t)) return;
        if (index >= PointCount - 1)
        {
            if (!ImitateJump.Value)
            {
                SendEvent(FinishEvent);
                Finish();
            }
            else if (HasGroundEvent && !landingMarked)
            {
                landingMarked = true;
                grounded = true;
                jumping = false;
            }
            t.Position = points[PointCount - 1];
            return;
        }
        var next = points[index + 1];
        t.Position = VectorMath.MoveTowards(t.Position, next, speed * Time.DeltaTime);
        if (Vector3.Distance(t.Position, next) < 1f) index++;
        if (HasGroundEvent && !groundEventSent && index == PointCount - 2)
        {
            SendEvent(JumpEventTarget, JumpOnGroundEvent);
            groundEventSent = true;
        }
    }

    // One squash-and-stretch step; true when it finished the action.
    private bool Squash(Engine.Transform t)
    {
        var s = t.LocalScale;
        float dt = Time.DeltaTime;
        if (jumping)
        {
            t.LocalScale = new Vector3(Mathf.MoveTowards(s.X, 0.8f, speed * dt), Mathf.MoveTowards(s.Y, 1.21f, speed * dt), s.Z);
            return false;
        }
        if (grounded)
        {
            t.LocalScale = new Vector3(Mathf.MoveTowards(s.X, 1.2f, 3f * dt), Mathf.MoveTowards(s.Y, 0.8f, 3f * dt), s.Z);
            if (t.LocalScale.X == 1.2f) grounded = false;
            return false;
        }
        t.LocalScale = new Vector3(Mathf.MoveTowards(s.X, 1f, 3f * dt), Mathf.MoveTowards(s.Y, 1f, 3f * dt), s.Z);
        if (t.LocalScale.X != 1f) return false;
        SendEvent(FinishEvent);
        Finish();
        return true;
    }
}

/// <summary>Along the exact curve from the present position through curvePoint to finishMove in timeMove seconds,
/// in scene or local space, optionally turned along the path.</summary>
public sealed class QG_QuadraticBizie : FsmStateAction
{
    public enum Transform { position = 0, localposition = 1 }

    public FsmOwnerDefault gameObject = new();
    public Transform transformPos;
    public FsmVector3 finishMove = new();
    public FsmVector3 curvePoint = new();
    public FsmFloat timeMove = new();
    public FsmBool rotation = new();

    private float moveTime;
    private float elapsed;
    private SceneObject? moved;
    private Vector3 p0, p1, p2;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        transformPos = Transform.position;
        finishMove = new FsmVector3();
        curvePoint = new FsmVector3();
        timeMove = 0f;
        rotation = false;
    }

    /// <summary>(1 - t)^2 point0 + 2(1 - t)t point1 + t^2 point2 at t = <paramref name="time"/>, unclamped. The end
    /// point comes before the control point.</summary>
    public static Vector3 CalculationQuadraticBiziePosition(float time, Vector3 point0, Vector3 point2, Vector3 point1)
    {
        float u = 1f - time;
        return u * u * point0 + 2f * u * time * point1 + time * time * point2;
    }

    /// <summary>The z Euler angle, in [0, 360), of the shortest rotation that turns +x onto <paramref name="to"/> -
    /// <paramref name="from"/>: for a direction in the xy plane its angle counter-clockwise from +x.</summary>
    public static float CalculateAngle(Vector3 from, Vector3 to) =>
        MathUtil.ToEuler(MathUtil.FromToRotation(Vector3.UnitX, to - from)).Z;

    public override void OnEnter()
    {
        elapsed = 0f;
        moved = GetOwnerDefaultTarget(gameObject);
        if (moved is null) { Finish(); return; }
        p0 = transformPos == Transform.localposition ? moved.Transform.LocalPosition : moved.Transform.Position;
        p1 = finishMove.Value;
        p2 = curvePoint.Value;
        moveTime = timeMove.Value;
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) { Finish(); return; }
        elapsed += Time.DeltaTime;
        if (elapsed > moveTime) { Finish(); return; }
        float t = elapsed / moveTime;
        var tr = moved!.Transform;
        var at = CalculationQuadraticBiziePosition(t, p0, p1, p2);
        if (transformPos == Transform.localposition) tr.LocalPosition = at;
        else tr.Position = at;
        if (!rotation.Value) return;
        // Turned along the path: the direction from where the object stands to a little further on the curve.
        var next = CalculationQuadraticBiziePosition(t + 0.01f, p0, p1, p2);
        if (transformPos == Transform.localposition && tr.Parent is { } parent) next = parent.TransformPoint(next);
        tr.EulerAngles = new Vector3(0f, 0f, CalculateAngle(tr.Position, next));
    }
}

/// <summary>Along a curve rebuilt every frame towards a target object or point (or the touch point beside it),
/// visiting its points in turn at a constant speed.</summary>
public sealed class QA_BezierCurve : FsmStateAction
{
    public enum TypeToMove { SCENE_OBJECT = 0, VECTOR3 = 1 }

    private const float Reached = 0.005f;

    public TypeToMove typeToMove;
    public FsmOwnerDefault go = new();
    public FsmVector3 moveToThisPosition = new();
    public FsmOwnerDefault moveObject = new();
    public FsmBool moveToTouch = new();
    public FsmVector3 mousePosition = new();
    public int poinCount;
    public FsmFloat height = new();
    public FsmFloat moveSpeed = new();
    public FsmEvent? finishEvent;
    public bool defaultPositionBool;
    public Vector3 defaultPosition;

    private readonly Vector3[] ends = new Vector3[2];
    private Vector3[] curve = Array.Empty<Vector3>();
    private SceneObject? targetObject;
    private SceneObject? moved;
    private Vector3 heading;
    private int index;
    private Vector3 endOffset;
    private Vector3 target;

    public override void Reset()
    {
        typeToMove = TypeToMove.SCENE_OBJECT;
        go = new FsmOwnerDefault();
        moveToThisPosition = new FsmVector3();
        moveObject = new FsmOwnerDefault();
        moveToTouch = false;
        mousePosition = new FsmVector3();
        poinCount = 0;
        height = 0f;
        moveSpeed = 0f;
        finishEvent = null;
        defaultPositionBool = false;
        defaultPosition = Vector3.Zero;
    }

    public override void OnEnter()
    {
        ReadTarget();
        index = 0;
        moved = GetOwnerDefaultTarget(moveObject);
        if (moved is null) { Finish(); return; }
        var start = moved.Transform.Position;
        ends[0] = start;
        var touch = mousePosition.Value;
        ends[1] = defaultPositionBool
            ? new Vector3(start.X * 0.5f, target.Y + height.Value, defaultPosition.Z)
            : new Vector3((target.X - start.X) * 0.5f, MathF.Abs(target.Y - start.Y) * 0.5f + touch.Y + height.Value, touch.Z);
        endOffset = moveToTouch.Value ? new Vector3(touch.X - target.X, touch.Y - target.Y, -20f) : Vector3.Zero;
        if (curve.Length != Math.Max(poinCount, 0)) curve = new Vector3[Math.Max(poinCount, 0)];
    }

    private void ReadTarget()
    {
        if (typeToMove == TypeToMove.VECTOR3) { target = moveToThisPosition.Value; return; }
        targetObject = GetOwnerDefaultTarget(go);
        if (targetObject is not null) target = targetObject.Transform.Position;
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) { Finish(); return; }
        ReadTarget();
        var end = target + endOffset;
        float s = 0f, step = 1f / poinCount;
        for (int i = 0; i < curve.Length; i++)
        {
            s += step;
            curve[i] = (1f - s) * (1f - s) * ends[0] + 2f * s * (1f - s) * ends[1] + s * s * end;
        }
        var t = moved!.Transform;
        if (Vector3.Distance(t.Position, heading) < Reached) index++;
        if (index < curve.Length)
        {
            heading = curve[index];
            t.Position = VectorMath.MoveTowards(t.Position, heading, moveSpeed.Value * Time.DeltaTime);
            return;
        }
        SendEvent(finishEvent);
        Finish();
    }
}
