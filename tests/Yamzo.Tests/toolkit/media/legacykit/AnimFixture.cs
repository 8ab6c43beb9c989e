using Engine;
using Engine.Testing;

namespace Tiko.ToolKit.Utilities.Animation.Tests;

/// <summary>Objects animated by either system, with clips that slide localPosition.x from 0 to 2.</summary>
internal static class AnimFixture
{
    public static AnimationClip Slide(string name, float length = 1f, WrapMode mode = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, 2f));
        return clip;
    }

    /// <summary>A clip-animation component with the given states; nothing plays.</summary>
    public static ClipAnimation WithClips(EngineTestHost host, params AnimationClip[] clips)
    {
        var obj = host.Create("Clipped");
        var component = obj.AddComponent<ClipAnimation>();
        component.PlayAutomatically = false;
        foreach (var clip in clips) component.AddClip(clip, clip.Name);
        return component;
    }

    /// <summary>An animator whose base layer starts in "Idle" (a still loop) and also has the given states.</summary>
    public static Animator WithStates(EngineTestHost host, params AnimationClip[] clips)
    {
        var controller = new AnimatorController { Name = "Cook" };
        var layer = controller.AddLayer();
        var idle = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        idle.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, 1f, 0f));
        layer.AddState("Idle", idle);
        foreach (var clip in clips) layer.AddState(clip.Name, clip);
        var animator = host.Add<Animator>("Animated");
        animator.Controller = controller;
        animator.Update(0f);
        return animator;
    }

    /// <summary>The object animated by one system or the other, with a 1-second "Walk".</summary>
    public static SceneObject Walker(EngineTestHost host, bool animator)
        => animator ? WithStates(host, Slide("Walk")).SceneObject : WithClips(host, Slide("Walk")).SceneObject;
}
