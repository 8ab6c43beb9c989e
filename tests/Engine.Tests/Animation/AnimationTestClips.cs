using System.Collections.Generic;
using Engine;

namespace Engine.Tests;

/// <summary>Records the animation events it receives, with their argument.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> Log = new();
    public float Tuned;
    public int Count;

    private void Mark(string s) => Log.Add(s);
    private void Hit() => Log.Add("hit");
    private void OnFloat(float f) => Log.Add("f" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void OnInt(int i) => Log.Add("i" + i);
    private void OnEvent(AnimationEvent e) => Log.Add("e" + e.StringParameter + e.IntParameter);
}

internal static class AnimationTestClips
{
    /// <summary>A host whose frames are never capped, so one frame can skip a whole pass.</summary>
    public static Engine.Testing.EngineTestHost Host(float delta)
    {
        var host = new Engine.Testing.EngineTestHost(delta);
        Time.MaximumDeltaTime = 100f;
        return host;
    }

    /// <summary>localPosition.x going linearly from 0 to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name = "Slide", float length = 1f, float to = 2f, WrapMode mode = WrapMode.Default)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, to));
        return clip;
    }

    public static AnimationClip WithEvents(AnimationClip clip, params (float Time, string Name)[] events)
    {
        foreach (var (t, n) in events) clip.AddEvent(new AnimationEvent(t, "Mark") { StringParameter = n });
        return clip;
    }
}
