// The reaction of a tapped button: a decaying squash-and-stretch wobble and a decaying swirl,
// also usable by other components as curves over t in 0..1.
using System;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Widgets;

[Serializable]
public sealed class TouchEffectParameters
{
    public float duration = 0.3f;
    public int cycles = 1;
    public float powerDecay = 1f;
    public float amplitude = 0.05f;
    public Vector3 extraScale = Vector3.One;
    public float speed = 1f;
    public Vector3 selectedScale = new(1.01f, 1.01f, 1f);
    public Vector3 initialScale = Vector3.Zero;

    /// <summary>The relative squash at t: widens first, then wobbles back to 0 at t = 1.</summary>
    public float Amplitude(float t) => WobbleAmplitude(amplitude, cycles, powerDecay, t);

    /// <summary>The wobble curve shared by every squash-and-stretch reaction.</summary>
    public static float WobbleAmplitude(float amplitude, int cycles, float powerDecay, float t) =>
        amplitude * (1f - MathF.Pow(t, powerDecay)) * MathF.Sin(((cycles + 0.5f) * t + 0.5f) * MathF.PI);

    public bool WobbleReaction(float t, ref Vector3 scale)
    {
        if (t >= 1f) return false;
        float a = Amplitude(t);
        scale.X *= 1f + a;
        scale.Y *= 1f - a;
        return true;
    }

    public bool SwirlReaction(float t, ref Vector3 eulerAngles)
    {
        if (t >= 1f) return false;
        eulerAngles.Z += Time.SmoothDeltaTime * speed * (1f - MathF.Pow(t, powerDecay));
        return true;
    }
}
