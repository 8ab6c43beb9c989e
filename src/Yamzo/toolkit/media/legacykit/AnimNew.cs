// A named state of layer 0 of the state-machine animator ("Base Layer." + the name). The state
// information is read anew where it matters (playing, time): the current state when it is this
// one, else the state the layer blends into. Speed is the whole animator's; Stop freezes it.
// Without a name, the clip playing on layer 0 gives it; the name is kept even when the
// controller has no such state (playing it then fails and is reported in debug builds).
using System;
using Engine;

namespace Tiko.ToolKit.Utilities.Animation;

public sealed class AnimNew : AnimBasic
{
    private const string BaseLayerPrefix = "Base Layer.";

    private readonly Animator animator;
    private readonly int hash;
    private AnimatorStateInfo asi;
    private AnimationClip? currentCurrentClip;
    private WrapMode currentWrapMode;

    public AnimNew(Animator animator, string? animName)
    {
        this.animator = animator;
        AnimWasSpecified = !string.IsNullOrEmpty(animName);
        string? name = animName;
        if (!AnimWasSpecified && HasLayer && animator.GetCurrentAnimatorClipInfoCount(0) > 0)
            name = animator.GetCurrentAnimatorClipInfo(0)[0].Clip.Name;
        AnimName = name ?? "";
        hash = Animator.StringToHash(BaseLayerPrefix + AnimName);
        CalculateAsi();
        if (Clip() is { } clip) currentWrapMode = clip.WrapMode;
    }

    public Animator Animator => animator;

    /// <summary>The state information last chosen for this state.</summary>
    public AnimatorStateInfo Asi => asi;

    private bool HasLayer => animator.LayerCount > 0;

    public override float Length => asi.Length;

    public override AnimationClip? CurrentClip => currentCurrentClip;

    public override Transform Transform => animator.Transform;

    public override SceneObject SceneObject => animator.SceneObject;

    public override bool IsPlaying
    {
        get
        {
            CalculateAsi();
            if (asi.FullPathHash != hash) return false;
            return Speed >= 0f ? asi.NormalizedTime < 1f : asi.NormalizedTime > 0f;
        }
    }

    public override float Speed { get => animator.Speed; set => animator.Speed = value; }

    public override float NormalizedSpeed
    {
        get => Speed / Length;
        set => Speed = Length * value;
    }

    public override float Time
    {
        get => NormalizedTime * Length;
        set => NormalizedTime = value / Length;
    }

    public override float NormalizedTime
    {
        get => CalculateAsi().NormalizedTime;
        set => TryPlay(asi.FullPathHash, value);
    }

    public override WrapMode WrapMode
    {
        get => currentCurrentClip?.WrapMode ?? currentWrapMode;
        set
        {
            if (currentCurrentClip is { } clip)
            {
                float t = WrapAnimTime();
                clip.WrapMode = value;
                Time = t;
            }
            else currentWrapMode = value;
        }
    }

    public override bool Enabled { get => animator.Enabled; set => animator.Enabled = value; }

    public override void Play(float animSpeed = 1f, bool speedIsTime = false)
    {
        if (!TryPlay(hash, 0f)) return;
        animator.Update(0f);
        CalculateAsi();
        Clip();
        WrapMode = currentWrapMode;
        float speed = speedIsTime ? animSpeed * Length : animSpeed;
        Speed = speed;
        if (speed < 0f) Time = Length;
    }

    public override void Stop() => animator.Speed = 0f;

    public override void Update() => animator.Update(0f);

    private bool TryPlay(int stateHash, float normalizedTime)
    {
        try
        {
            animator.Play(stateHash, 0, normalizedTime);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            if (Application.IsDebugBuild)
                Log.Error<string, string>("Animation state '{0}' not found (object: '{1}')", AnimName, animator.SceneObject.Name);
            return false;
        }
    }

    private AnimatorStateInfo CalculateAsi()
    {
        if (!HasLayer) return asi = default;
        var current = animator.GetCurrentAnimatorStateInfo(0);
        asi = current.FullPathHash == hash ? current : animator.GetNextAnimatorStateInfo(0);
        return asi;
    }

    private AnimationClip? Clip()
    {
        currentCurrentClip = null;
        if (HasLayer)
        {
            if (animator.GetCurrentAnimatorClipInfoCount(0) > 0 && animator.GetCurrentAnimatorClipInfo(0)[0].Clip is { } current && current.Name == AnimName)
                currentCurrentClip = current;
            else if (animator.GetNextAnimatorClipInfo(0) is { Length: > 0 } next)
                currentCurrentClip = next[0].Clip;
        }
        return currentCurrentClip;
    }
}
