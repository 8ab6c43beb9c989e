// Starts a set of clips on the scene's animation components, each after its own delay (frames at 60
// per second), at its own speed (optionally scaled by one factor) and a given number of times in all.
// Plays once per play mode: StartPlayAnim does nothing again until ResetPlayMode.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.AnimatorsTools;

[Serializable]
public sealed class AnimationClipItem
{
    public AnimationClip? clip;
    /// <summary>Delay before the first play, in frames at 60 per second.</summary>
    public float frameStart;
    public float speed = 1f;
    /// <summary>Number of plays in all.</summary>
    public int repeat = 1;

    [NonSerialized] public ClipAnimation? animation;
    [NonSerialized] public bool playStart;
    [NonSerialized] public int playCounter = 1;

    public bool IsValid => clip.IsAlive() && animation.IsAlive();
}

public sealed class AnimClipsPlayManager : Behaviour
{
    public const float FramesPerSecond = 60f;

    public bool playIncludeInactive = true;
    public bool playAutomatic = true;
    public bool useScaleSpeed;
    public float scaleSpeed = 1f;
    public AnimationClipItem[] animClipItems = { new() };

    private bool playing;
    private readonly List<AnimationClipItem> repeatList = new();
    private readonly List<AnimationClipItem> finished = new();

    public bool IsPlayModeSet => playing;

    protected override void Awake()
    {
        foreach (var animation in FindObjectsOfType<ClipAnimation>(playIncludeInactive))
            foreach (var state in animation)
                foreach (var item in animClipItems)
                    if (item is not null && item.clip.IsAlive() && item.clip!.Name == state.Clip.Name) item.animation = animation;
    }

    protected override void Start()
    {
        if (playAutomatic) StartPlayAnim();
    }

    public void StartPlayAnim()
    {
        if (playing) return;
        playing = true;
        repeatList.Clear();
        foreach (var item in animClipItems)
            if (item is not null && item.IsValid) StartRoutine(PlayAfterDelay(item));
    }

    private IEnumerator PlayAfterDelay(AnimationClipItem item)
    {
        float delay = useScaleSpeed ? item.frameStart / (MathF.Abs(scaleSpeed) * FramesPerSecond) : item.frameStart / FramesPerSecond;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (!item.IsValid) yield break;
        var name = item.clip!.Name;
        var state = item.animation![name];
        if (state is not null) state.Speed = useScaleSpeed ? scaleSpeed * item.speed : item.speed;
        item.playStart = true;
        item.playCounter = 1;
        item.animation.Play(name);
        if (item.repeat > 1) repeatList.Add(item);
    }

    protected override void LateUpdate()
    {
        if (!playing || repeatList.Count == 0) return;
        finished.Clear();
        foreach (var item in repeatList)
        {
            if (!item.playStart || !item.IsValid || item.animation!.IsStatePlaying(item.clip!.Name)) continue;
            item.animation.Play(item.clip.Name);
            if (++item.playCounter >= item.repeat) finished.Add(item);
        }
        foreach (var item in finished) repeatList.Remove(item);
    }

    public void StopAllAnimations()
    {
        foreach (var item in animClipItems)
        {
            if (item is null || !item.IsValid) continue;
            item.playStart = false;
            item.playCounter = 1;
            item.animation!.Stop();
        }
    }

    public void ForbidPlayMode() => playing = true;

    public void ResetPlayMode() => playing = false;

    /// <summary>Seconds until the last valid item's first play ends; speeds and repeats are not counted.</summary>
    public float GetTotalAnimationLength()
    {
        float longest = 0f;
        foreach (var item in animClipItems)
            if (item is not null && item.IsValid) longest = MathF.Max(longest, item.frameStart / FramesPerSecond + item.clip!.Length);
        return useScaleSpeed ? longest / MathF.Abs(scaleSpeed) : longest;
    }
}
