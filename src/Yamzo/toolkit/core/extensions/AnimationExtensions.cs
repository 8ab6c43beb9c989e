// Posing an object at one moment of a clip without playing it on.
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Extensions;

public static class AnimationExtensions
{
    private static readonly ILog log = LogFactory.Create(typeof(AnimationExtensions), null);

    /// <summary>Applies the clip's pose at <paramref name="time"/> at once, then leaves the state stopped.
    /// Failures are logged in debug builds and dropped otherwise.</summary>
    public static void SampleAnimation(this ClipAnimation animation, string clipName, float time)
    {
        try
        {
            if (!animation.Play(clipName)) throw new ArgumentException($"The animation has no clip '{clipName}'.", nameof(clipName));
            var state = animation[clipName]!;
            state.Time = time;
            state.Enabled = true;
            animation.Sample();
            state.Enabled = false;
        }
        catch (Exception e)
        {
            if (Application.IsDebugBuild) log.Error("SampleAnimation() failed! " + e.Message + " At " + Time.Now);
        }
    }

    public static void SetFirstFrameOfAnimation(this ClipAnimation animation, string clipName) => animation.SampleAnimation(clipName, 0f);

    public static void SetLastFrameOfAnimation(this ClipAnimation animation, string clipName)
    {
        var state = animation[clipName];
        animation.SampleAnimation(clipName, state is null ? 0f : state.Length);
    }
}
