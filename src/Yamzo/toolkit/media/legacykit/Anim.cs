// Playing one named animation of an object, whichever animation component it carries: the
// clip-animation component (a named state) or the animator (a named state of layer 0 of its
// controller). With speedIsTime the speed is a duration: the animation is stretched to last
// that many seconds. This is the part the pointer reactions need; the wrapper objects, the
// time setter and the sound of the same name join it with the sound front end.
using System;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Utilities.Animation;

public static class Anim
{
    private static readonly ILog Log = LogFactory.Create(typeof(Anim), null);

    /// <summary>Plays the animation; false when the object, its animation component or the name is missing.
    /// <paramref name="wrapMode"/> 0 keeps the clip's own mode.</summary>
    public static bool PlayWithSound(SceneObject? obj, string animName, float animSpeed = 1f, bool speedIsTime = false, int wrapMode = 0,
        float soundVolume = 1f, float? timeStart = null, bool alignSound = true)
    {
        if (!obj.IsAlive())
        {
            Log.Warning($"No object to play '{animName}' on.");
            return false;
        }
        if (string.IsNullOrEmpty(animName)) return false;
        float speed = speedIsTime ? (animSpeed == 0f ? float.PositiveInfinity : 1f / animSpeed) : animSpeed;
        var clips = obj!.GetComponent<ClipAnimation>();
        if (clips.IsAlive()) return PlayClip(clips!, animName, speed, speedIsTime, wrapMode, timeStart);
        var animator = obj.GetComponent<Animator>();
        if (animator.IsAlive()) return PlayState(animator!, animName, speed, speedIsTime, timeStart);
        return false;
    }

    private static bool PlayClip(ClipAnimation clips, string name, float speed, bool speedIsTime, int wrapMode, float? timeStart)
    {
        var state = clips[name];
        if (state is null) return false;
        clips.Enabled = true;
        if (wrapMode != 0) state.WrapMode = (WrapMode)wrapMode;
        if (speedIsTime) speed = state.Length * speed;
        state.Speed = speed;
        if (speed < 0f) state.Time = state.Length;
        clips.Play(name, PlayMode.StopAll);
        if (timeStart is { } t) state.Time = t;
        return true;
    }

    private static bool PlayState(Animator animator, string name, float speed, bool speedIsTime, float? timeStart)
    {
        if (animator.LayerCount == 0 || !animator.HasState(0, Animator.StringToHash(name))) return false;
        animator.Enabled = true;
        animator.Play(name, 0, 0f);
        animator.Update(0f);
        float length = animator.GetCurrentAnimatorStateInfo(0).Length;
        if (speedIsTime) speed *= length;
        animator.Speed = speed;
        if (speed < 0f) animator.Play(name, 0, 1f);
        if (timeStart is { } t && length > 0f) animator.Play(name, 0, t / length);
        return true;
    }
}
