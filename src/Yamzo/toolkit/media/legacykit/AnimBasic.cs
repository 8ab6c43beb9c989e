// One named animation of an object behind one front end, whichever of the two animation
// systems the object carries: the clip-animation component (AnimOld) or the state-machine
// animator (AnimNew). Both answer the same questions (length, time, speed, wrap mode, playing)
// and take the same commands (play, stop, apply the pose now). Wrap modes are the engine's:
// 0 the clip's own, 1 once, 2 loop, 4 ping-pong, 8 clamp forever.
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Utilities.Animation;

public abstract class AnimBasic
{
    private protected static readonly ILog Log = LogFactory.CreateFor<AnimBasic>();

    /// <summary>A non-empty name was given when the wrapper was made.</summary>
    public bool AnimWasSpecified { get; protected set; }

    /// <summary>The animation (state) name in use; empty when nothing could be resolved.</summary>
    public string AnimName { get; protected set; } = "";

    public abstract float Length { get; }

    public abstract AnimationClip? CurrentClip { get; }

    public abstract Transform Transform { get; }

    public abstract SceneObject SceneObject { get; }

    public abstract bool IsPlaying { get; }

    public abstract float Speed { get; set; }

    /// <summary>Lengths per second.</summary>
    public abstract float NormalizedSpeed { get; set; }

    public abstract float Time { get; set; }

    public abstract float NormalizedTime { get; set; }

    public abstract WrapMode WrapMode { get; set; }

    public abstract bool Enabled { get; set; }

    /// <summary>Plays from the start (from the end for a negative speed); with <paramref name="speedIsTime"/>
    /// the speed is in lengths per second.</summary>
    public abstract void Play(float animSpeed = 1f, bool speedIsTime = false);

    public abstract void Stop();

    /// <summary>Applies the pose at the current time without advancing it.</summary>
    public abstract void Update();

    /// <summary>The object exists, is active in the hierarchy, and its animation component is enabled.</summary>
    public bool IsActive
    {
        get
        {
            var obj = SceneObject;
            return obj.IsAlive() && obj.ActiveInHierarchy && Enabled;
        }
    }

    /// <summary>The current time folded into the clip by the wrap mode: ping-pong, loop, else clamped.</summary>
    public float WrapAnimTime()
    {
        float t = Time, length = Length;
        var mode = WrapMode;
        if (mode == WrapMode.Default && CurrentClip is { } clip) mode = clip.WrapMode;
        // A clip without length has only its start.
        if (!(length > 0f)) return 0f;
        switch (mode)
        {
            case WrapMode.PingPong:
            {
                float r = t % (2f * length);
                if (r < 0f) r += 2f * length;
                return r > length ? 2f * length - r : r;
            }
            case WrapMode.Loop:
            {
                float r = t % length;
                if (r < 0f) r += length;
                return r;
            }
            default:
                return Math.Clamp(t, 0f, length);
        }
    }

    /// <summary>The wrapper of that animation of the object; null without an object, without an animation
    /// component, or when the name (or, without a name, a playing animation) resolves to nothing.</summary>
    public static AnimBasic? Create(SceneObject? obj, string? animName)
    {
        if (!obj.IsAlive())
        {
            Log.Error<string?>("Attempt to get \"{0}\" animation state of null object", animName);
            return null;
        }
        AnimBasic? wrapper = null;
        if (obj!.GetComponent<ClipAnimation>() is { } clipAnimation) wrapper = new AnimOld(clipAnimation, animName);
        else if (obj.GetComponent<Animator>() is { } animator) wrapper = new AnimNew(animator, animName);
        else if (Application.IsDebugBuild)
            Log.Error<string?, string>("anim {0}: object {1} has no Animation or Animator component!", animName, obj.Name);
        return wrapper is null || string.IsNullOrEmpty(wrapper.AnimName) ? null : wrapper;
    }
}
