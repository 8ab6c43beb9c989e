// Tweens from a machine: position (local or world), scale (local) and rotation (local or
// world, the shortest way or Euler angle by angle) toward `to`, where an axis left "none"
// keeps the value the object has when the state is entered. An ease by name ("OutQuad",
// "easeOutQuad"; empty is the default ease), a delay, real time instead of scaled time. When
// the tween completes the action finishes and sends finishEvent. Leaving the state kills a
// tween still running, where it is; a target destroyed mid-tween kills it without an event.
using System;
using System.Numerics;
using Engine.Tweening;

namespace Engine.StateMachines;

public abstract class TweenAction : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmVector3 to = TransformAction.NoVector();
    public FsmFloat x = TransformAction.NoFloat(), y = TransformAction.NoFloat(), z = TransformAction.NoFloat();
    public FsmFloat duration = 1f;
    public FsmFloat delay = new();
    public FsmString ease = new();
    public bool realTime;
    public FsmEvent? finishEvent;

    private Tween? tween;
    private Action? completed;
    private string reportedEase = "";

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        to = TransformAction.NoVector();
        x = TransformAction.NoFloat(); y = TransformAction.NoFloat(); z = TransformAction.NoFloat();
        duration = 1f;
        delay = new FsmFloat();
        ease = new FsmString();
        realTime = false;
        finishEvent = null;
    }

    /// <summary>The tween toward the end value, on the object's transform.</summary>
    protected abstract Tween Create(Transform t);

    protected Vector3 End(Vector3 current) => TransformAction.Compose(current, to, x, y, z);

    public override string ErrorCheck()
    {
        if (to.IsNone && x.IsNone && y.IsNone && z.IsNone) return "Nothing to tween to: give 'to' or one of x, y, z.";
        if (ease.UseVariable || ease.Value.Length == 0 || EaseFunctions.TryParse(ease.Value, out _)) return "";
        reportedEase = ease.Value;
        return $"No ease is named '{ease.Value}'.";
    }

    public override void OnEnter()
    {
        var so = GetOwnerDefaultTarget(gameObject);
        if (so is null) { Finish(); return; }
        var e = Tween.DefaultEase;
        if (ease.Value.Length > 0 && !EaseFunctions.TryParse(ease.Value, out e))
        {
            if (reportedEase != ease.Value) ActionSupport.Error(this, $"No ease is named '{ease.Value}': the default ease is used.");
            reportedEase = ease.Value;
            e = Tween.DefaultEase;
        }
        // Not recyclable: the reference kept here must never control another tween.
        tween = Create(so.Transform).SetEase(e).SetDelay(MathF.Max(0f, delay.Value)).SetUpdate(realTime)
            .SetRecyclable(false).OnComplete(completed ??= Completed);
    }

    public override void OnExit()
    {
        if (tween is { IsActive: true }) tween.Kill();
        tween = null;
    }

    private void Completed()
    {
        tween = null;
        Finish();
        SendEvent(finishEvent);
    }
}

public sealed class TweenPosition : TweenAction
{
    public Space space = Space.Self;

    public override void Reset()
    {
        base.Reset();
        space = Space.Self;
    }

    protected override Tween Create(Transform t) => space == Space.World
        ? t.MoveTo(End(t.Position), duration.Value)
        : t.MoveLocalTo(End(t.LocalPosition), duration.Value);
}

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : TweenAction
{
    protected override Tween Create(Transform t) => t.ScaleTo(End(t.LocalScale), duration.Value);
}

/// <summary>Tweens the rotation to Euler degrees: the shortest way (Fast) or each angle by number (Euler, past 360 too).</summary>
public sealed class TweenRotation : TweenAction
{
    public Space space = Space.Self;
    public RotateMode rotateMode = RotateMode.Fast;

    public override void Reset()
    {
        base.Reset();
        space = Space.Self;
        rotateMode = RotateMode.Fast;
    }

    protected override Tween Create(Transform t) => space == Space.World
        ? t.RotateTo(End(t.EulerAngles), duration.Value, rotateMode)
        : t.RotateLocalTo(End(t.LocalEulerAngles), duration.Value, rotateMode);
}
