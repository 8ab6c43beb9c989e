// Animation from a machine: play a clip of the object's ClipAnimation (at once or blended in
// over blendTime; with finishEvent the action waits until the clip stops and then sends it,
// so a looping clip never sends it), play a state of its Animator, and set the Animator's
// bool, int, float and trigger parameters (an unknown parameter is the Animator's warning).
// A missing component, clip or state is an error and the action finishes.
using System;

namespace Engine.StateMachines;

/// <summary>Plays animName (empty: the default clip); stopOnExit stops it when the state is left.</summary>
public sealed class PlayAnimation : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString animName = new();
    public PlayMode playMode = PlayMode.StopSameLayer;
    public FsmFloat blendTime = new();
    public FsmEvent? finishEvent;
    public bool stopOnExit;

    private ClipAnimation? anim;
    private string playing = "";

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        animName = new FsmString();
        playMode = PlayMode.StopSameLayer;
        blendTime = new FsmFloat();
        finishEvent = null;
        stopOnExit = false;
    }

    public override void OnEnter()
    {
        anim = null;
        var a = ActionSupport.ComponentOf<ClipAnimation>(this, gameObject);
        if (a is null) { Finish(); return; }
        var name = animName.Value.Length > 0 ? animName.Value : a.Clip?.Name ?? "";
        if (a[name] is null)
        {
            ActionSupport.Error(this, name.Length == 0 ? $"'{a.SceneObject.Name}' has no default clip to play."
                : $"'{a.SceneObject.Name}' has no clip named '{name}'.");
            Finish();
            return;
        }
        anim = a;
        playing = name;
        if (blendTime.Value > 0f) a.CrossFade(name, blendTime.Value, playMode);
        else a.Play(name, playMode);
        if (finishEvent is null) Finish();
    }

    public override void OnUpdate()
    {
        if (anim is not null && anim && anim.IsStatePlaying(playing)) return;
        Finish();
        SendEvent(finishEvent);
    }

    public override void OnExit()
    {
        if (stopOnExit && anim is not null && anim) anim.Stop(playing);
        anim = null;
    }
}

/// <summary>Switches the Animator to stateName (on layer, -1 the first that has it) from normalizedTime (none: where it is).</summary>
public sealed class PlayAnimatorState : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString stateName = new();
    public FsmInt layer = -1;
    public FsmFloat normalizedTime = new() { IsNone = true };

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        stateName = new FsmString();
        layer = -1;
        normalizedTime = new FsmFloat { IsNone = true };
    }

    public override string ErrorCheck() => !stateName.UseVariable && stateName.Value.Length == 0 ? "No state name is given." : "";

    public override void OnEnter()
    {
        if (ActionSupport.ComponentOf<Animator>(this, gameObject) is { } animator)
        {
            try { animator.Play(stateName.Value, layer.Value, normalizedTime.IsNone ? float.NegativeInfinity : normalizedTime.Value); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { ActionSupport.Error(this, e.Message); }
        }
        Finish();
    }
}

/// <summary>Sets one parameter of the object's Animator.</summary>
public abstract class AnimatorParameterAction : EveryFrameAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString parameter = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        parameter = new FsmString();
        everyFrame = false;
    }

    public override string ErrorCheck() => !parameter.UseVariable && parameter.Value.Length == 0 ? "No parameter name is given." : "";

    protected override void Work()
    {
        if (ActionSupport.ComponentOf<Animator>(this, gameObject) is { } animator) Set(animator);
    }

    protected abstract void Set(Animator animator);
}

public sealed class SetAnimatorBool : AnimatorParameterAction
{
    public FsmBool value = new();
    protected override void Set(Animator animator) => animator.SetBool(parameter.Value, value.Value);
}

public sealed class SetAnimatorInt : AnimatorParameterAction
{
    public FsmInt value = new();
    protected override void Set(Animator animator) => animator.SetInteger(parameter.Value, value.Value);
}

public sealed class SetAnimatorFloat : AnimatorParameterAction
{
    public FsmFloat value = new();
    protected override void Set(Animator animator) => animator.SetFloat(parameter.Value, value.Value);
}

/// <summary>Sets a trigger: it stays set until a transition uses it.</summary>
public sealed class SetAnimatorTrigger : AnimatorParameterAction
{
    protected override void Set(Animator animator) => animator.SetTrigger(parameter.Value);
}
