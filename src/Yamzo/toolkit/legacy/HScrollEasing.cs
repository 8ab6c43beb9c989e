// The easing curves of the horizontal scroll widget: e(t) for t in [0, 1], with the power,
// amplitude and overshoot coefficient of its move settings.
using System;

namespace Tiko.Legacy.ToolKit;

public enum TypeMoving
{
    Power = 0,
    PowerInOut = 1,
    Sin = 2,
    CircIn = 7,
    CircOut = 8,
    CircInOut = 9,
    SineIn = 10,
    SineOut = 11,
    SineInOut = 12,
    BackIn = 13,
    BackOut = 14,
    BackInOut = 15,
}

[Serializable]
public sealed class MovingData
{
    public TypeMoving type = TypeMoving.CircOut;
    public float minTime = 0.4f;
    public float maxTime = 0.8f;
    public float stepTime = 0.1f;
    public float power = 0.5f;
    public float amplitude = 1f;
    public float backCoef = 1.5f;
}

public static class HScrollEasing
{
    /// <summary>The curve of a move type; PowerInOut and unknown values use the power in-out curve.</summary>
    public static Func<float, float> For(MovingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.type switch
        {
            TypeMoving.Power => t => MathF.Pow(t, data.power),
            TypeMoving.Sin => t => data.amplitude * MathF.Sin(MathF.PI * t),
            TypeMoving.CircIn => CircIn,
            TypeMoving.CircOut => t => MathF.Sqrt(1f - (1f - t) * (1f - t)),
            TypeMoving.CircInOut => t => InOut(CircIn, t),
            TypeMoving.SineIn => SineIn,
            TypeMoving.SineOut => t => MathF.Sin(MathF.PI * t / 2f),
            TypeMoving.SineInOut => t => InOut(SineIn, t),
            TypeMoving.BackIn => t => BackIn(t, data.backCoef),
            TypeMoving.BackOut => t => 1f - BackIn(1f - t, data.backCoef),
            TypeMoving.BackInOut => t => InOut(u => BackIn(u, data.backCoef), t),
            _ => t => t < 0.5f ? MathF.Pow(2f * t, data.power) / 2f : 1f - MathF.Pow(2f * (1f - t), data.power) / 2f,
        };
    }

    /// <summary>The long press's glide: linear.</summary>
    public static float LongPressGlide(float t) => t;

    /// <summary>The long press's settling move after release.</summary>
    public static float LongPressEnd(float t) => 1f - (1f - t) * (1f - t);

    private static float CircIn(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    private static float SineIn(float t) => 1f - MathF.Cos(MathF.PI * t / 2f);

    private static float BackIn(float t, float c) => t * t * ((c + 1f) * t - c);

    private static float InOut(Func<float, float> curveIn, float t) => t < 0.5f ? curveIn(2f * t) / 2f : 1f - curveIn(2f * (1f - t)) / 2f;
}
