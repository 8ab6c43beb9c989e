// State actions that take an object to a place in other ways: in half-turns around a centre that
// slides along the way (the circle movers), climbing or dropping first and then homing in on an
// object (QJ_MoveByArc2d, which runs until its state is left), or straight at a speed to a point
// or an object (QA_MoveTowards). A circle mover whose target is its start loops round in place,
// its direction taken as +x, instead of reaching an undefined position.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public abstract class CircleMoverAction : FsmStateAction
{
    public FsmOwnerDefault owner = new();
    public FsmVector3 target = new();
    public FsmFloat time = new();
    public FsmFloat radius = new();
    public FsmInt numOfHalfs = new();

    private SceneObject? moved;
    private float angle;
    private float elapsed;
    private Vector2 direction;
    private Vector3 start;
    private Vector3 end;
    private Vector3 centreTravel;
    private Vector3 centreStart;
    private Vector3 present;

    /// <summary>The object's position after the last step.</summary>
    public Vector3 PresentPosition => present;

    public override void OnEnter()
    {
        elapsed = 0f;
        moved = GetOwnerDefaultTarget(owner);
        if (moved is null) { Finish(); return; }
        start = moved.Transform.Position;
        end = target.Value;
        var d = end - start;
        float length = d.Length();
        direction = length > 0f ? new Vector2(d.X / length, d.Y / length) : Vector2.UnitX;
        float r = radius.Value;
        centreStart = new Vector3(start.X - r * direction.X, start.Y - r * direction.Y, start.Z);
        var across = new Vector3(d.X, d.Y, 0f);
        centreTravel = numOfHalfs.Value % 2 == 1 ? across + 2f * r * new Vector3(direction, 0f) : across;
        float cos = Math.Clamp(direction.X, -1f, 1f);
        angle = direction.Y < 0f ? 2f * MathF.PI - MathF.Acos(cos) : MathF.Acos(cos);
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) { Finish(); return; }
        float dt = Time.DeltaTime;
        elapsed += dt;
        var t = moved!.Transform;
        if (elapsed < time.Value)
        {
            float k = elapsed / time.Value;
            var centre = centreStart + centreTravel * k;
            angle += dt / time.Value * numOfHalfs.Value * MathF.PI;
            float r = radius.Value;
            present = new Vector3(centre.X + r * MathF.Cos(angle), centre.Y + r * MathF.Sin(angle), start.Z + elapsed * (end.Z - start.Z) / time.Value);
            t.Position = present;
            return;
        }
        t.Position = present = target.Value;
        Arrived();
        Finish();
    }

    protected virtual void Arrived() { }
}

/// <summary>The circle mover without defaults of its own.</summary>
public sealed class Pelkis_MoveToWithCircle : CircleMoverAction { }

/// <summary>The circle mover with defaults (0.8 s, radius 100, 3 half-turns) and a finish event.</summary>
public sealed class QJ_Pelkis_MoveToWithCircle : CircleMoverAction
{
    public FsmBool isBottonDirection = new();
    public FsmEvent? finishEvent;

    public override void Reset()
    {
        owner = new FsmOwnerDefault();
        target = new FsmVector3();
        time = 0.8f;
        radius = 100f;
        numOfHalfs = 3;
        isBottonDirection = false;
        finishEvent = null;
    }

    protected override void Arrived() => SendEvent(finishEvent);
}

/// <summary>Climbs (or drops) by `height` in all, at speed x 10 a second, while it moves `speed` units a frame towards
/// the target object; within 50 units of it, it sends sendEvent every frame. The height climbed is kept between visits.</summary>
public sealed class QJ_MoveByArc2d : FsmStateAction
{
    private const float Near = 50f;

    public FsmOwnerDefault gameObject = new();
    public FsmSceneObject target = new();
    public FsmFloat speed = new();
    public FsmFloat height = new();
    public FsmFloat screenHeight = new();
    public FsmEvent? sendEvent;
    public bool everyFrame;

    private SceneObject? moved;
    private bool movingUp;
    private float heightPassed;

    /// <summary>The height climbed or dropped so far, over every visit.</summary>
    public float HeightPassed => heightPassed;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        target = new FsmSceneObject();
        speed = 0f;
        height = 0f;
        screenHeight = 0f;
        sendEvent = null;
        everyFrame = false;
    }

    public override void OnEnter()
    {
        moved = GetOwnerDefaultTarget(gameObject);
        if (moved is not null) movingUp = moved.Transform.Position.Y < screenHeight.Value * 0.5f - height.Value;
        Step();
        if (!everyFrame) SendEvent(sendEvent);
    }

    public override void OnUpdate() => Step();

    private void Step()
    {
        var to = target.Value;
        if (!moved.IsAlive() || !to.IsAlive()) { SendEvent(sendEvent); return; }
        var t = moved!.Transform;
        var goal = to!.Transform.Position;
        if (Vector3.Distance(t.Position, goal) < Near) { SendEvent(sendEvent); return; }
        if (heightPassed < height.Value)
        {
            float climb = Time.DeltaTime * speed.Value * 10f;
            heightPassed += climb;
            t.Position += new Vector3(0f, movingUp ? climb : -climb, 0f);
        }
        t.Position = VectorMath.MoveTowards(t.Position, goal, speed.Value);
    }
}

/// <summary>Straight to a point (or a point in the target object's space, or the object itself) at maxSpeed units a
/// second, optionally at the object's own height; finishes closer than finishDistance.</summary>
public sealed class QA_MoveTowards : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmSceneObject targetObject = new();
    public FsmVector3 targetPosition = new() { IsNone = true };
    public FsmBool ignoreVertical = new();
    public FsmFloat maxSpeed = 10f;
    public FsmFloat finishDistance = 1f;
    public FsmEvent? finishEvent;

    private SceneObject? moved;
    private SceneObject? goalObject;
    private Vector3 targetPos;
    private Vector3 targetPosWithVertical;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        targetObject = new FsmSceneObject();
        targetPosition = new FsmVector3 { IsNone = true };
        ignoreVertical = false;
        maxSpeed = 10f;
        finishDistance = 1f;
        finishEvent = null;
    }

    /// <summary>The last target point used (after ignoreVertical).</summary>
    public Vector3 GetTargetPos() => targetPos;

    /// <summary>The last target point used, with its own height.</summary>
    public Vector3 GetTargetPosWithVertical() => targetPosWithVertical;

    public override void OnUpdate()
    {
        moved = GetOwnerDefaultTarget(gameObject);
        if (moved is null) return;
        goalObject = targetObject.Value.IsAlive() ? targetObject.Value : null;
        if (goalObject is null && targetPosition.IsNone) return;
        var point = goalObject is null ? targetPosition.Value
            : targetPosition.IsNone ? goalObject.Transform.Position
            : goalObject.Transform.TransformPoint(targetPosition.Value);
        targetPosWithVertical = point;
        var t = moved.Transform;
        if (ignoreVertical.Value) point.Y = t.Position.Y;
        targetPos = point;
        t.Position = VectorMath.MoveTowards(t.Position, point, maxSpeed.Value * Time.DeltaTime);
        if (Vector3.Distance(t.Position, point) < finishDistance.Value)
        {
            SendEvent(finishEvent);
            Finish();
        }
    }
}
