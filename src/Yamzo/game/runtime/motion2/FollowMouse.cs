// Follow-the-finger drag actions: while pointer button 0 is held the object follows the pointer,
// keeping the grab offset taken on entry, grows towards scaleMultiplier, and on release stays,
// drops back to its start depth or is handed to a return mover that flies it to its start place.
// They never finish; their state is left on the release event. A drag of an object that is still
// flying back keeps that flight's destination as its start place and removes the mover. The
// pointer point is the origin of the main camera's ray through the pointer's screen position.
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Behaviours;

namespace Zoriri.Runtime;

public abstract class FollowMouseAction : FsmStateAction
{
    public FsmOwnerDefault movementGO = new();
    public FsmFloat scaleMultiplier = new();
    public FsmFloat ScaleTime = new();
    public FsmEvent? onMouseUp;
    public FsmFloat z = new() { IsNone = true };
    public FsmBool resetZ = new();
    public FsmBool StopX = new();

    protected Transform? moved;
    protected Vector3 rememberedScale;
    protected Vector3 offset;
    protected Vector3 startPosition;
    protected float growClock;
    protected float growFraction;
    protected float lastScale;

    public override void Reset()
    {
        movementGO = new FsmOwnerDefault();
        scaleMultiplier = 0f;
        ScaleTime = 0f;
        onMouseUp = null;
        z = new FsmFloat { IsNone = true };
        resetZ = false;
        StopX = false;
    }

    /// <summary>Entry: ScaleTime below 0 becomes 0 (written back), the growth restarts and the object is taken;
    /// false when there is none.</summary>
    protected bool BeginDrag()
    {
        if (ScaleTime.Value < 0f) ScaleTime.Value = 0f;
        growClock = growFraction = lastScale = 0f;
        moved = GetOwnerDefaultTarget(movementGO)?.Transform;
        return moved is not null;
    }

    /// <summary>The scene point under the pointer: the origin of the main camera's ray through it.</summary>
    public static Vector3 PointerPoint()
    {
        var camera = Camera.Main;
        var screen = InputMT.mousePosition;
        return camera.IsAlive() ? camera!.ScreenPointToRay(screen).Origin : screen;
    }

    /// <summary>The grow fraction after this held frame, clamped into [0, 1].</summary>
    protected float Grow(float scaleTime)
    {
        growClock += Time.DeltaTime;
        growFraction = scaleTime > 0f ? growClock / scaleTime : 1f;
        return Mathf.Clamp01(growFraction);
    }

    /// <summary>The grown x scale from <paramref name="from"/> at fraction <paramref name="c"/>.</summary>
    protected float GrownScale(float from, float c) => lastScale = from + (from * scaleMultiplier.Value - from) * c;

    /// <summary>Follows the pointer at the given depth, keeping x (StopX) or y (<paramref name="stopY"/>) when asked.</summary>
    protected void Follow(float depth, bool stopY)
    {
        var p = PointerPoint();
        var at = moved!.Position;
        if (StopX.Value) moved.Position = new Vector3(at.X, p.Y - offset.Y, depth);
        else if (stopY) moved.Position = new Vector3(p.X - offset.X, at.Y, depth);
        else moved.Position = new Vector3(p.X - offset.X, p.Y - offset.Y, depth);
    }

    protected void TakeOffset(Vector3 from)
    {
        var p = PointerPoint();
        offset = new Vector3(p.X - from.X, p.Y - from.Y, 0f);
    }

    protected void RaiseMultiplier()
    {
        if (scaleMultiplier.Value < 1f) scaleMultiplier.Value = 1f;
    }

    protected void SetDepth(float depth)
    {
        var p = moved!.Position;
        moved.Position = new Vector3(p.X, p.Y, depth);
    }

    /// <summary>Removes a mover at once, so it takes no further step and sends no event.</summary>
    protected static void RemoveMover(Behaviour mover)
    {
        mover.Enabled = false;
        EngineObject.Destroy(mover);
    }

    protected static string EventName(FsmEvent? e) => FsmEvent.IsNullOrEmpty(e) ? "" : e!.Name;
}

/// <summary>The drag with a waypoint return mover of type <typeparamref name="TMover"/>: growth over ScaleTime,
/// StopY, another start place, and intermediate positions for the return.</summary>
public abstract class WaypointFollowMouse<TMover> : FollowMouseAction where TMover : WaypointSpeedMover, new()
{
    public FsmBool StopY = new();
    public FsmBool ResetScale = true;
    public FsmBool moveToStart = new();
    public FsmBool useOtherStartPosition = new();
    public FsmVector3 otherStartPositions = new();
    public FsmBool useIntermediatePositions = new();
    public FsmArray intermediatePositions = new() { ElementKind = VariableKind.Vector3 };
    public FsmFloat speed = new();
    public FsmEventTarget target = new();
    public FsmEvent? FinishMoveToStartEvent;

    /// <summary>Raise scaleMultiplier to 1 on entry.</summary>
    protected virtual bool RaisesMultiplier => true;

    /// <summary>Treat this frame as a release even without a button-up.</summary>
    protected virtual bool ReleasedAnyway => false;

    public override void Reset()
    {
        base.Reset();
        StopY = false;
        ResetScale = true;
        moveToStart = false;
        useOtherStartPosition = false;
        otherStartPositions = new FsmVector3();
        useIntermediatePositions = false;
        intermediatePositions = new FsmArray { ElementKind = VariableKind.Vector3 };
        speed = 0f;
        target = new FsmEventTarget();
        FinishMoveToStartEvent = null;
    }

    public override void OnEnter()
    {
        if (!BeginDrag()) return;
        rememberedScale = moved!.LocalScale;
        startPosition = useOtherStartPosition.Value && !otherStartPositions.IsNone ? otherStartPositions.Value : moved.Position;
        if (moveToStart.Value && moved.SceneObject.GetComponent<TMover>() is { } mover && mover.IsAlive())
        {
            startPosition = mover.destinationPosition;
            RemoveMover(mover);
        }
        if (RaisesMultiplier) RaiseMultiplier();
        TakeOffset(moved.Position);
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) return;
        if (InputMT.GetMouseButtonDown(0)) rememberedScale = moved!.LocalScale;
        if (InputMT.GetMouseButton(0))
        {
            float s = GrownScale(rememberedScale.X, Grow(ScaleTime.Value));
            moved!.LocalScale = new Vector3(s, s, rememberedScale.Z);
            Follow(z.IsNone ? startPosition.Z : z.Value, StopY.Value);
        }
        if (InputMT.GetMouseButtonUp(0) || ReleasedAnyway) Release();
    }

    private void Release()
    {
        if (moveToStart.Value)
        {
            moved!.LocalScale = rememberedScale;
            var mover = moved.SceneObject.AddComponent<TMover>();
            var destination = startPosition;
            if (resetZ.Value) destination.Z = z.IsNone ? 0f : z.Value;
            mover.destinationPosition = destination;
            mover.zForReset = startPosition.Z;
            if (useIntermediatePositions.Value)
            {
                mover.useIntermediatePositions = true;
                var values = intermediatePositions.Values;
                var points = new Vector3[values.Length];
                for (int i = 0; i < values.Length; i++) points[i] = values[i] is Vector3 v ? v : Vector3.Zero;
                mover.intermediatePositions = points;
            }
            mover.speed = speed.Value;
            mover.resetZAtTheEnd = resetZ.Value;
            mover.finishEvent = EventName(FinishMoveToStartEvent);
        }
        else if (resetZ.Value) SetDepth(startPosition.Z);
        if (!FsmEvent.IsNullOrEmpty(onMouseUp)) SendEvent(onMouseUp);
    }

    public override void OnExit()
    {
        if (ResetScale.Value && moved.IsAlive()) moved!.LocalScale = rememberedScale;
    }
}

public sealed class YZ2_QB_FollowMouse : WaypointFollowMouse<YZ2_QH_MoveToBySpeed> { }

public sealed class YZ3_QB_FollowMouse : WaypointFollowMouse<YZ3_QH_MoveToBySpeed>
{
    public FsmBool UseAlternativeMouseUp = new();

    public override void Reset()
    {
        base.Reset();
        UseAlternativeMouseUp = false;
    }

    protected override bool ReleasedAnyway => UseAlternativeMouseUp.Value && !InputMT.GetMouseButton(0);
}

public sealed class QB_FollowMouse : WaypointFollowMouse<QH_MoveToBySpeed> { }

/// <summary>As QB_FollowMouse, but a multiplier below 1 shrinks the object while it is held.</summary>
public sealed class QC_MouseFollow_QB : WaypointFollowMouse<YZ3_QH_MoveToBySpeed>
{
    protected override bool RaisesMultiplier => false;
}

/// <summary>The series-1 drag: global scales, and a return mover that brings the scale back with the position.</summary>
public sealed class YZ1_QB_FollowMouse : FollowMouseAction
{
    public FsmBool moveToStart = new();
    public FsmFloat speed = new();
    public FsmEventTarget target = new();
    public FsmEvent? FinishMoveToStartEvent;

    private float scaleTime;
    private bool _isNeedResetScaleOnExit;

    public override void Reset()
    {
        base.Reset();
        moveToStart = false;
        speed = 0f;
        target = new FsmEventTarget();
        FinishMoveToStartEvent = null;
    }

    public override void OnEnter()
    {
        if (!BeginDrag()) return;
        rememberedScale = moved!.LossyScale;
        scaleTime = ScaleTime.Value;
        _isNeedResetScaleOnExit = true;
        startPosition = moved.Position;
        if (moveToStart.Value && CatchMover()) scaleTime = 0f;
        RaiseMultiplier();
        TakeOffset(moved.Position);
    }

    // The child caught the object on its way back: its flight's destination and scale are the start again.
    private bool CatchMover()
    {
        var mover = moved!.SceneObject.GetComponent<YZ1_QH_MoveToBySpeed>();
        if (!mover.IsAlive()) return false;
        startPosition = mover!.destinationPosition;
        rememberedScale = mover.destiantionScale;
        RemoveMover(mover);
        return true;
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) return;
        if (InputMT.GetMouseButtonDown(0) && moveToStart.Value) CatchMover();
        if (InputMT.GetMouseButton(0))
        {
            float c = Grow(scaleTime);
            if (!scaleMultiplier.IsNone)
            {
                float s = GrownScale(rememberedScale.X, c);
                QBExtensions.SetGlobalScale(moved!.SceneObject, s, s, rememberedScale.Z);
            }
            Follow(z.IsNone ? startPosition.Z : z.Value, false);
        }
        if (InputMT.GetMouseButtonUp(0)) Release();
    }

    private void Release()
    {
        _isNeedResetScaleOnExit = !moveToStart.Value;
        if (moveToStart.Value)
        {
            var mover = moved!.SceneObject.AddComponent<YZ1_QH_MoveToBySpeed>();
            mover.destinationPosition = startPosition;
            mover.destiantionScale = rememberedScale;
            mover.speed = speed.Value;
            mover.finishEvent = EventName(FinishMoveToStartEvent);
        }
        else if (resetZ.Value) SetDepth(startPosition.Z);
        SendEvent(onMouseUp);
    }

    public override void OnExit()
    {
        if (!scaleMultiplier.IsNone && _isNeedResetScaleOnExit && moved.IsAlive())
            QBExtensions.SetGlobalScale(moved!.SceneObject, rememberedScale);
    }
}

/// <summary>The plain drag: the object grows by scaleMultiplier when the button goes down and shrinks back when the
/// state is left (only by the growth it took in this visit); no return mover.</summary>
public sealed class QH_FollowMouse : FsmStateAction
{
    public FsmOwnerDefault movementGO = new();
    public FsmFloat scaleMultiplier = new();
    public FsmEvent? onMouseUp;
    public FsmFloat z = new() { IsNone = true };
    public FsmBool resetZ = new();
    public FsmVector3 calcDeltaAboutThisPos = new() { IsNone = true };

    private Transform? moved;
    private Vector3 offset;
    private float startZ;
    private int grown;

    public override void Reset()
    {
        movementGO = new FsmOwnerDefault();
        scaleMultiplier = 0f;
        onMouseUp = null;
        z = new FsmFloat { IsNone = true };
        resetZ = false;
        calcDeltaAboutThisPos = new FsmVector3 { IsNone = true };
    }

    public override void OnEnter()
    {
        grown = 0;
        moved = GetOwnerDefaultTarget(movementGO)?.Transform;
        if (moved is null) return;
        startZ = moved.Position.Z;
        if (scaleMultiplier.Value < 1f) scaleMultiplier.Value = 1f;
        var p = FollowMouseAction.PointerPoint();
        var from = calcDeltaAboutThisPos.IsNone ? moved.Position : calcDeltaAboutThisPos.Value;
        offset = new Vector3(p.X - from.X, p.Y - from.Y, 0f);
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) return;
        if (InputMT.GetMouseButtonDown(0))
        {
            moved!.LocalScale *= scaleMultiplier.Value;
            grown++;
        }
        if (InputMT.GetMouseButton(0))
        {
            var p = FollowMouseAction.PointerPoint();
            moved!.Position = new Vector3(p.X - offset.X, p.Y - offset.Y, z.IsNone ? startZ : startZ + z.Value);
        }
        if (InputMT.GetMouseButtonUp(0))
        {
            if (resetZ.Value)
            {
                var at = moved!.Position;
                moved.Position = new Vector3(at.X, at.Y, startZ);
            }
            SendEvent(onMouseUp);
        }
    }

    public override void OnExit()
    {
        if (!moved.IsAlive()) return;
        for (; grown > 0; grown--) moved!.LocalScale /= scaleMultiplier.Value;
    }
}
