// A named state of the clip-animation component. A name the component lacks is looked up as a
// built-in clip under "Animation/" and then "Animations/" and added to the component; without a
// name, the first state that plays is taken.
using Engine;

namespace Tiko.ToolKit.Utilities.Animation;

/// <summary>
/// Resolves its state once, in the constructor, and from then on forwards to that state or to the
/// component. Speed, time and wrap mode belong to the state, while enabling, sampling and the
/// playing test concern the whole component. AnimBasic.Create drops a wrapper whose AnimName stayed
/// empty, so callers that go through it get only one with a state.
/// </summary>
public sealed class AnimOld : AnimBasic
{
    private readonly ClipAnimation component;

    public AnimOld(ClipAnimation component, string? animName)
    {
        this.component = component;
        AnimWasSpecified = !string.IsNullOrEmpty(animName);
        string? name = animName;
        if (!AnimWasSpecified)
        {
            name = null;
            foreach (var state in component)
            {
                if (!state.Enabled) continue;
                name = state.Name;
                break;
            }
        }
        if (!string.IsNullOrEmpty(name))
        {
            State = component[name];
            // The clip is added under the requested name, because Play and Stop address the state
            // by AnimName.
            if (State is null && (Resources.Load<AnimationClip>("Animation/" + name) ?? Resources.Load<AnimationClip>("Animations/" + name)) is { } clip)
                State = component.AddClip(clip, name);
        }
        AnimName = State is null ? "" : name!;
    }

    public ClipAnimation Component => component;

    /// <summary>The component's state named <see cref="AnimBasic.AnimName"/>; null when none could be resolved.</summary>
    public AnimationState? State { get; }

    /// <summary>
    /// Needs a resolved State; after a failed lookup, members that read through it throw on null.
    /// </summary>
    private AnimationState Current => State!;

    public override float Length => Current.Length;

    public override AnimationClip? CurrentClip => Current.Clip;

    public override Transform Transform => component.Transform;

    public override SceneObject SceneObject => component.SceneObject;

    public override bool IsPlaying => component.IsPlaying;

    public override float Speed { get => Current.Speed; set => Current.Speed = value; }

    public override float NormalizedSpeed { get => Current.NormalizedSpeed; set => Current.NormalizedSpeed = value; }

    public override float Time { get => Current.Time; set => Current.Time = value; }

    public override float NormalizedTime { get => Current.NormalizedTime; set => Current.NormalizedTime = value; }

    public override WrapMode WrapMode
    {
        get => Current.WrapMode;
        set
        {
            // The time is folded under the old mode before the switch, so the pose does not jump:
            // at time 5 of a looping 2-second clip it becomes 1, where Once would clamp 5 to 2.
            float t = WrapAnimTime();
            Current.WrapMode = value;
            Time = t;
        }
    }

    public override bool Enabled { get => component.Enabled; set => component.Enabled = value; }

    public override void Play(float animSpeed = 1f, bool speedIsTime = false)
    {
        // Lengths per second become a plain speed: a 2-second clip wanted in 0.5 seconds arrives
        // as 2 and gives 4.
        float speed = speedIsTime ? Length * animSpeed : animSpeed;
        Speed = speed;
        if (speed < 0f) Time = Length;
        component.Play(AnimName, PlayMode.StopAll);
    }

    public override void Stop() => component.Stop(AnimName);

    public override void Update() => component.Sample();
}
