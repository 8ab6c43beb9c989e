// Small state actions around animations: a scale as seen in the scene whatever the parents'
// scales; clip-animation states put at a time (or back to their start or end, with the sounds of
// the same name stopped); a clip-animation component restarted; four fixed sub-objects hidden;
// and a running tween stopped where it is. Setting the pose of a state means: set its time,
// enable it, sample the component once and disable it again.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

public static class AnimationPose
{
    /// <summary>Applies the pose of <paramref name="state"/> at <paramref name="time"/> to the object at once.</summary>
    public static void Set(ClipAnimation animation, AnimationState state, float time)
    {
        state.Time = time;
        state.Enabled = true;
        animation.Sample();
        state.Enabled = false;
    }

    public static ClipAnimation? Of(SceneObject? obj)
    {
        var a = obj.IsAlive() ? obj!.GetComponent<ClipAnimation>() : null;
        return a.IsAlive() ? a : null;
    }
}

public abstract class GlobalScaleAction : FsmStateAction
{
    public FsmOwnerDefault obj = new();
    public FsmVector3 vector = new() { IsNone = true };
    public FsmFloat x = new() { IsNone = true };
    public FsmFloat y = new() { IsNone = true };
    public FsmFloat z = new() { IsNone = true };
    public bool everyFrame;

    private SceneObject? target;
    private Vector3 scale;

    public override void Reset()
    {
        obj = new FsmOwnerDefault();
        vector = new FsmVector3 { IsNone = true };
        x = new FsmFloat { IsNone = true };
        y = new FsmFloat { IsNone = true };
        z = new FsmFloat { IsNone = true };
        everyFrame = false;
    }

    public override void OnEnter()
    {
        target = GetOwnerDefaultTarget(obj);
        Step();
        if (!everyFrame) Finish();
    }

    public override void OnUpdate() => Step();

    private void Step()
    {
        if (!target.IsAlive()) return;
        var t = target!.Transform;
        scale = vector.IsNone ? t.LocalScale : vector.Value;
        if (!x.IsNone) scale.X = x.Value;
        if (!y.IsNone) scale.Y = y.Value;
        if (!z.IsNone) scale.Z = z.Value;
        var local = scale;
        for (var a = t.Parent; a is not null; a = a.Parent)
        {
            var s = a.LocalScale;
            local = new Vector3(local.X / (s.X == 0f ? 1f : s.X), local.Y / (s.Y == 0f ? 1f : s.Y), local.Z / (s.Z == 0f ? 1f : s.Z));
        }
        t.LocalScale = local;
    }
}

public sealed class QH_SetGlobalScale : GlobalScaleAction { }

public sealed class QB_SetGlobalScale : GlobalScaleAction { }

public abstract class PlayingAnimationTimeAction : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmFloat animTime = new();
    public FsmBool normalize = true;
    public FsmBool everyFrame = new();

    private SceneObject? target;
    private bool ownerMeant;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        animTime = 0f;
        normalize = true;
        everyFrame = false;
    }

    public override void OnEnter()
    {
        target = GetOwnerDefaultTarget(gameObject);
        ownerMeant = gameObject.OwnerOption == OwnerDefaultOption.UseOwner;
        Step();
        if (!everyFrame.Value) Finish();
    }

    public override void OnUpdate() => Step();

    private void Step()
    {
        if (animTime.Value < 0f) animTime = 0f;
        var animation = AnimationPose.Of(target);
        if (animation is null) return;
        foreach (var state in animation)
        {
            if (ownerMeant && !state.Enabled) continue;
            float time = normalize.Value ? MathF.Min(animTime.Value, 1f) * state.Length : MathF.Min(animTime.Value, state.Length);
            AnimationPose.Set(animation, state, time);
        }
    }
}

public sealed class QH_SetPlayingAnimationTime : PlayingAnimationTimeAction { }

public sealed class QB_SetPlayingAnimationTime : PlayingAnimationTimeAction { }

/// <summary>Puts the playing states of each listed object at their start and removes the audio controller's sources that
/// play clips of the same names. An error ends the walk over the list; it is logged.</summary>
public class ResetPlayingAnimation : FsmStateAction
{
    public FsmSceneObject[] gameObject = Array.Empty<FsmSceneObject>();

    private readonly ILog log;
    private readonly List<AnimationState> playing = new();

    public ResetPlayingAnimation() => log = LogFactory.CreateFor<ResetPlayingAnimation>();

    protected ResetPlayingAnimation(ILog log) => this.log = log;

    /// <summary>Go to each state's end instead of its start.</summary>
    protected virtual bool ToEnd => false;

    public override void Reset() => gameObject = Array.Empty<FsmSceneObject>();

    public override void OnEnter()
    {
        try
        {
            if (gameObject is not null)
                foreach (var o in gameObject) ResetOne(o?.Value);
        }
        catch (Exception e)
        {
            log.Error(e, e.Message);
        }
        Finish();
    }

    private void ResetOne(SceneObject? obj)
    {
        var animation = AnimationPose.Of(obj);
        if (animation is null) return;
        playing.Clear();
        foreach (var state in animation) if (state.Enabled) playing.Add(state);
        foreach (var state in playing)
        {
            AnimationPose.Set(animation, state, ToEnd ? state.Length : 0f);
            var sources = AudioController.Instance.SceneObject.GetComponents<AudioSource>();
            foreach (var source in sources)
                if (source.Clip is { } clip && clip.IsAlive() && clip.Name == state.Name) EngineObject.Destroy(source);
        }
    }
}

public sealed class QB_ResetPlayingAnimation : ResetPlayingAnimation
{
    public FsmBool lastKey = new();

    public QB_ResetPlayingAnimation() : base(LogFactory.CreateFor<QB_ResetPlayingAnimation>()) { }

    protected override bool ToEnd => lastKey.Value;

    public override void Reset()
    {
        base.Reset();
        lastKey = false;
    }
}

/// <summary>Puts one named state at a time (a fraction with normallize, counted from the end with revertTime).</summary>
public sealed class Marlo_SetAnimTime : FsmStateAction
{
    public FsmOwnerDefault owner = new();
    public FsmString animName = new();
    public FsmFloat animTime = new();
    public FsmBool normallize = new();
    public FsmBool everyFrame = new();
    public FsmBool revertTime = new();

    private readonly ILog log = LogFactory.CreateFor<Marlo_SetAnimTime>();
    private SceneObject? target;
    private string name = "";
    private bool normalized, repeat, reverted;

    public override void Reset()
    {
        owner = new FsmOwnerDefault();
        animName = new FsmString();
        animTime = 0f;
        normallize = false;
        everyFrame = false;
        revertTime = false;
    }

    public override void OnEnter()
    {
        RebaseVar();
        SetTime();
        if (!repeat) Finish();
    }

    public override void OnUpdate() => SetTime();

    private void RebaseVar()
    {
        target = GetOwnerDefaultTarget(owner);
        name = animName.Value;
        normalized = normallize.Value;
        repeat = everyFrame.Value;
        reverted = revertTime.Value;
    }

    private void SetTime()
    {
        var animation = AnimationPose.Of(target);
        if (animation is null) { log.Error($"{(target.IsAlive() ? target!.Name : "No object")} has no clip animation to set '{name}' in."); return; }
        var state = animation[name];
        if (state is null) { log.Error($"{target!.Name} has no animation state '{name}'."); return; }
        float v = animTime.Value;
        if (reverted) v = normalized ? 1f - v : state.Length - v;
        if (normalized) v *= state.Length;
        if (float.IsNaN(v)) { log.Error($"'{name}' of {target!.Name} cannot be put at an undefined time."); return; }
        AnimationPose.Set(animation, state, v);
    }
}

/// <summary>Restarts the automatic play of a clip-animation component by switching it off and on. Never finishes.</summary>
public sealed class QD_ReEnableAnimationComponent : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();

    public override void Reset() => gameObject = new FsmOwnerDefault();

    public override void OnEnter()
    {
        var animation = AnimationPose.Of(GetOwnerDefaultTarget(gameObject));
        if (animation is null) return;
        animation.Enabled = false;
        animation.Enabled = true;
    }
}

/// <summary>Hides the first descendants named "ROT_BE", "ROT_A", "ROT_AA" and "ROT_O" of the machine's owner.</summary>
public sealed class QD_ResetRot : FsmStateAction
{
    private static readonly string[] names = { "ROT_BE", "ROT_A", "ROT_AA", "ROT_O" };

    public override void OnEnter()
    {
        foreach (var n in names)
        {
            var found = QBExtensions.GetChildByName(Owner.Transform, n);
            if (found.IsAlive()) found!.SetActive(false);
        }
        Finish();
    }
}

/// <summary>Kills, without completing, the first live tween of the object's transform; the others go on.</summary>
public sealed class QD_TweenStopBySceneObject : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();

    private readonly List<Tween> found = new();

    public override void Reset() => gameObject = new FsmOwnerDefault();

    public override void OnEnter()
    {
        var target = GetOwnerDefaultTarget(gameObject);
        if (target is not null)
        {
            found.Clear();
            if (Tween.TweensOf(target.Transform, found) > 0) found[0].Kill(false);
            found.Clear();
        }
        Finish();
    }
}
