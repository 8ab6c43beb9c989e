// A named clip animation played with its sound: the built-in sound of the same name (through the
// toolkit's animation front end) and a second, tagged sound (tag + name through the sound
// loader). The machine hears startedEvent when the animation starts and finishEvent when it has
// ended; with the wait flag an animation already playing at entry is let finish first. The three
// copies differ in small points, which each one states through the members it overrides.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.Animation;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.Runtime;

public abstract class PlayWithSoundBase : FsmStateAction
{
    public const string MissingNameMessage = "Missing animName or no GO!";

    public FsmOwnerDefault gameObject = new();
    public FsmString animationName = "";
    public FsmFloat animationSpeed = 1f;
    public FsmFloat audioVolume = 1f;
    public FsmEvent? finishEvent;
    public FsmEvent? startedEvent;
    public FsmBool loopMode = false;
    public FsmBool getOwnerTag = false;
    public FsmString tag = "";
    public bool stopOnExit;

    protected SceneObject? target;
    protected ClipAnimation? animation;
    protected AnimationState? clipState;
    protected AudioClip? taggedClip;
    protected AudioSource? taggedSource;
    private bool waitAtEntry;
    private bool started;

    protected abstract ILog Log { get; }

    /// <summary>The wait flag, under the name each copy gives it.</summary>
    protected abstract FsmBool Wait { get; }

    /// <summary>The action has started its animation in this visit.</summary>
    public bool Started => started;

    public AudioSource? TaggedSource => taggedSource;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        animationName = "";
        animationSpeed = 1f;
        audioVolume = 1f;
        finishEvent = null;
        startedEvent = null;
        loopMode = false;
        Wait.Value = false;
        getOwnerTag = false;
        tag = "";
    }

    public override void OnEnter()
    {
        started = false;
        waitAtEntry = Wait.Value;
        DoPlayAnimation();
    }

    protected virtual SceneObject? ResolveTarget() => GetOwnerDefaultTarget(gameObject);

    protected virtual void PrepareComponent(ClipAnimation component)
    {
        // Disabling the component stops its clips here: what was playing is resumed where it was,
        // so that the wait flag can still wait for it.
        var playing = new System.Collections.Generic.List<(AnimationState State, float Time)>();
        foreach (var state in component)
            if (state.Enabled) playing.Add((state, state.Time));
        component.Enabled = false;
        component.WrapMode = WrapMode.Once;
        component.Enabled = true;
        foreach (var (state, time) in playing)
        {
            state.Enabled = true;
            state.Time = time;
        }
    }

    protected abstract void WarnNoComponent(SceneObject obj);

    protected abstract void WarnMissingClip(string name);

    /// <summary>Without a wait flag or a finish event the action ends while the animation plays (one copy only).</summary>
    protected virtual bool FinishWhilePlaying => false;

    protected virtual float SameNamedSoundVolume => audioVolume.Value;

    protected virtual string OwnerTagSource => Owner.Tag;

    protected virtual bool FinishWhenTargetGone => true;

    protected virtual bool AbortLoopOnExit => true;

    private void DoPlayAnimation()
    {
        target = ResolveTarget();
        if (!target.IsAlive()) return;
        animation = target!.GetComponent<ClipAnimation>();
        if (!animation.IsAlive())
        {
            WarnNoComponent(target);
            Finish();
            return;
        }
        PrepareComponent(animation!);
        string name = animationName.Value ?? "";
        if (name.Length == 0)
        {
            Log.Warning(MissingNameMessage);
            Finish();
            return;
        }
        clipState = animation![name];
        if (clipState is null)
        {
            WarnMissingClip(name);
            Finish();
            return;
        }
        var wrap = loopMode.Value ? WrapMode.Loop : WrapMode.Once;
        if (!(Wait.Value && animation.IsPlaying))
        {
            StartClip(target, name, animationSpeed.Value, wrap);
            if (startedEvent is not null) SendEvent(startedEvent);
            if (loopMode.Value && finishEvent is null)
            {
                Finish();
                return;
            }
        }
        if (FinishWhilePlaying && !Wait.Value && finishEvent is null && animation.IsPlaying) Finish();
    }

    private void StartClip(SceneObject obj, string name, float speed, WrapMode wrap)
    {
        Anim.PlayWithSound(obj, name, speed, false, wrap, SameNamedSoundVolume, null, loopMode.Value);
        started = true;
        if (getOwnerTag.Value) tag.Value = OwnerTagSource;
        PlayTagged((tag.Value ?? "") + name, speed, wrap == WrapMode.Loop);
    }

    /// <summary>Resolves and plays the tagged sound; nothing when there is no such clip.</summary>
    protected abstract void PlayTagged(string clipName, float speed, bool loop);

    protected Sound? PlayTaggedClip(string clipName, float speed, bool loop, string? group, out AudioClip? clip)
    {
        clip = Loader.GetAudioClip(clipName, out var reported);
        if (!clip.IsAlive()) return null;
        return Audio.PlaySound(clip, audioVolume.Value, speed, false, loop, null, group ?? reported.ToString());
    }

    public override void OnUpdate()
    {
        if (!target.IsAlive() || clipState is null || !animation.IsAlive())
        {
            if (FinishWhenTargetGone) Finish();
            return;
        }
        if (!animation!.IsPlaying && started)
        {
            if (finishEvent is not null) SendEvent(finishEvent);
            Finish();
            return;
        }
        if (Wait.Value && !animation.IsPlaying)
        {
            StartClip(target!, animationName.Value ?? "", animationSpeed.Value, loopMode.Value ? WrapMode.Loop : WrapMode.Once);
            Wait.Value = false;
            if (startedEvent is not null) SendEvent(startedEvent);
            if (finishEvent is null) Finish();
        }
    }

    public override void OnExit()
    {
        Wait.Value = waitAtEntry;
        if (stopOnExit)
        {
            QBExtensions.ResetAnimation(target);
            if (taggedClip.IsAlive()) Audio.AbortSound(taggedClip!);
        }
        if (AbortLoopOnExit && loopMode.Value && taggedClip.IsAlive()) Audio.AbortSound(taggedClip!);
    }
}
