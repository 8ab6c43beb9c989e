// Easing curves of the series-2 code: each maps (start, end, progress) to the eased value
// between start and end, with the duration fixed at 1. Only linear and spring clamp the
// progress to [0, 1]; the others take it as given. GetMethod picks a curve by EaseType
// (linear for anything outside the list); EaseForVector applies one curve per component.
using System;
using System.Numerics;

namespace Zoriri.Runtime;

/// <summary>
/// Computes tweened values with functions that depend only on their arguments, so calls may come in
/// any order. Each curve turns the progress into a factor and scales the distance from start to end
/// by it, which also works when end is below start. Callers use a curve directly or take it from
/// GetMethod as this delegate, which EaseForVector accepts too. The in-out curves mostly double the
/// progress and join two halves at 0.5. The angle function clerp stands apart: it is linear and has
/// no EaseType.
/// </summary>
public delegate float EaseFunction(float start, float end, float value);

public static class EaseCurvesFunctions
{
    /// <summary>
    /// Numbers follow position, so a value inserted in the middle shifts all later ones, which
    /// matters wherever the number is stored. A new curve also needs an arm in GetMethod, or it
    /// comes out as linear.
    /// </summary>
    public enum EaseType
    {
        easeInQuad, easeOutQuad, easeInOutQuad,
        easeInCubic, easeOutCubic, easeInOutCubic,
        easeInQuart, easeOutQuart, easeInOutQuart,
        easeInQuint, easeOutQuint, easeInOutQuint,
        easeInSine, easeOutSine, easeInOutSine,
        easeInExpo, easeOutExpo, easeInOutExpo,
        easeInCirc, easeOutCirc, easeInOutCirc,
        linear, spring,
        easeInBounce, easeOutBounce, easeInOutBounce,
        easeInBack, easeOutBack, easeInOutBack,
        easeInElastic, easeOutElastic, easeInOutElastic,
    }

    /// <summary>The overshoot of the back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The overshoot of the in-out back curve: 1.70158 · 1.525.</summary>
    public const float BackInOutOvershoot = 2.5949094f;

    /// <summary>The period of the elastic curves.</summary>
    public const float ElasticPeriod = 0.3f;

    /// <summary>The phase of the elastic curves: a quarter period.</summary>
    public const float ElasticPhase = ElasticPeriod / 4f;

    private const float Pi = 3.1415927f;

    /// <summary>A new function object for the curve; linear for values outside the list.</summary>
    public static EaseFunction GetMethod(EaseType type) => type switch
    {
        EaseType.easeInQuad => easeInQuad,
        EaseType.easeOutQuad => easeOutQuad,
        EaseType.easeInOutQuad => easeInOutQuad,
        EaseType.easeInCubic => easeInCubic,
        EaseType.easeOutCubic => easeOutCubic,
        EaseType.easeInOutCubic => easeInOutCubic,
        EaseType.easeInQuart => easeInQuart,
        EaseType.easeOutQuart => easeOutQuart,
        EaseType.easeInOutQuart => easeInOutQuart,
        EaseType.easeInQuint => easeInQuint,
        EaseType.easeOutQuint => easeOutQuint,
        EaseType.easeInOutQuint => easeInOutQuint,
        EaseType.easeInSine => easeInSine,
        EaseType.easeOutSine => easeOutSine,
        EaseType.easeInOutSine => easeInOutSine,
        EaseType.easeInExpo => easeInExpo,
        EaseType.easeOutExpo => easeOutExpo,
        EaseType.easeInOutExpo => easeInOutExpo,
        EaseType.easeInCirc => easeInCirc,
        EaseType.easeOutCirc => easeOutCirc,
        EaseType.easeInOutCirc => easeInOutCirc,
        EaseType.spring => spring,
        EaseType.easeInBounce => easeInBounce,
        EaseType.easeOutBounce => easeOutBounce,
        EaseType.easeInOutBounce => easeInOutBounce,
        EaseType.easeInBack => easeInBack,
        EaseType.easeOutBack => easeOutBack,
        EaseType.easeInOutBack => easeInOutBack,
        EaseType.easeInElastic => easeInElastic,
        EaseType.easeOutElastic => easeOutElastic,
        EaseType.easeInOutElastic => easeInOutElastic,
        _ => linear,
    };

    /// <summary>
    /// One progress drives all three axes, so an overshooting curve overshoots on each in
    /// proportion to that axis's distance.
    /// </summary>
    public static Vector3 EaseForVector(Vector3 start, Vector3 end, float value, EaseFunction function) =>
        new(function(start.X, end.X, value), function(start.Y, end.Y, value), function(start.Z, end.Z, value));

    /// <summary>
    /// NaN fails both comparisons and is returned unchanged.
    /// </summary>
    private static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float linear(float start, float end, float value) => start + (end - start) * Clamp01(value);

    public static float spring(float start, float end, float value)
    {
        // The clamp also protects Pow below: past 1 its base would be negative, and a fractional
        // exponent would give NaN.
        float u = Clamp01(value);
        // A damped sine is added to the progress, then boosted by a factor that fades to 1. At u =
        // 0 every term is zero; at u = 1 the damping is zero and exactly 1 remains.
        float g = (MathF.Sin(u * Pi * (0.2f + 2.5f * u * u * u)) * MathF.Pow(1f - u, 2.2f) + u) * (1f + 1.2f * (1f - u));
        return start + (end - start) * g;
    }

    public static float easeInQuad(float start, float end, float value) => start + (end - start) * value * value;

    /// <summary>
    /// Equals 1 - (1 - value)², so 0.5 gives 0.75. Unclamped progress past 1 turns back, reaching
    /// start again at 2.
    /// </summary>
    public static float easeOutQuad(float start, float end, float value) => start + (end - start) * -value * (value - 2f);

    public static float easeInOutQuad(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return start + c * 0.5f * u * u;
        // Here v runs from 0 to 1 and the factor from -0.5 · (0 - 1) = 0.5 to -0.5 · (-1 - 1) = 1,
        // so the halves meet.
        float v = u - 1f;
        return start + c * -0.5f * (v * (v - 2f) - 1f);
    }

    public static float easeInCubic(float start, float end, float value) => start + (end - start) * value * value * value;

    public static float easeOutCubic(float start, float end, float value)
    {
        // v runs from -1 to 0 and an odd power keeps its sign, so adding 1 gives 0 to 1; progress
        // 0.5 gives 1 - 0.125 = 0.875.
        float v = value - 1f;
        return start + (end - start) * (v * v * v + 1f);
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return start + c * 0.5f * u * u * u;
        // Shifted by 2, so v runs from -1 to 0: the factor starts at 0.5 · (-1 + 2) = 0.5 and ends
        // at 1.
        float v = u - 2f;
        return start + c * 0.5f * (v * v * v + 2f);
    }

    public static float easeInQuart(float start, float end, float value) => start + (end - start) * value * value * value * value;

    public static float easeOutQuart(float start, float end, float value)
    {
        float v = value - 1f;
        // An even power loses the sign of v, hence the negated form 1 - v⁴; progress 0.5 gives
        // 0.9375.
        return start + (end - start) * -(v * v * v * v - 1f);
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return start + c * 0.5f * u * u * u * u;
        float v = u - 2f;
        // The sign is flipped for the even power: v = -1 gives -0.5 · (1 - 2) = 0.5, and v = 0
        // gives 1.
        return start + c * -0.5f * (v * v * v * v - 2f);
    }

    public static float easeInQuint(float start, float end, float value) => start + (end - start) * value * value * value * value * value;

    public static float easeOutQuint(float start, float end, float value)
    {
        float v = value - 1f;
        return start + (end - start) * (v * v * v * v * v + 1f);
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return start + c * 0.5f * u * u * u * u * u;
        float v = u - 2f;
        // Progress 0.75 gives v = -0.5 and a factor of 0.5 · (2 - 0.03125) = 0.984375.
        return start + c * 0.5f * (v * v * v * v * v + 2f);
    }

    public static float easeInSine(float start, float end, float value) => start + (end - start) * (1f - MathF.Cos(value * (Pi / 2f)));

    public static float easeOutSine(float start, float end, float value) => start + (end - start) * MathF.Sin(value * (Pi / 2f));

    /// <summary>
    /// Half a cosine wave is already symmetric about 0.5, so no branch is needed.
    /// </summary>
    public static float easeInOutSine(float start, float end, float value) => start + (end - start) * -0.5f * (MathF.Cos(Pi * value) - 1f);

    /// <summary>
    /// At progress 0 the factor is 2^-10, about 0.001, so the curve starts slightly off start but
    /// lands on end.
    /// </summary>
    public static float easeInExpo(float start, float end, float value) => start + (end - start) * MathF.Pow(2f, 10f * (value - 1f));

    /// <summary>
    /// The mirror case: it begins at start, and at progress 1 the factor is about 0.999, just short
    /// of end.
    /// </summary>
    public static float easeOutExpo(float start, float end, float value) => start + (end - start) * (1f - MathF.Pow(2f, -10f * value));

    public static float easeInOutExpo(float start, float end, float value)
    {
        // a runs from -1 to 1 and is 0 at the join, where both halves give 0.5.
        float c = end - start, a = value * 2f - 1f;
        if (value * 2f < 1f) return start + c * 0.5f * MathF.Pow(2f, 10f * a);
        return start + c * 0.5f * (2f - MathF.Pow(2f, -10f * a));
    }

    /// <summary>
    /// The root is real only for progress within -1..1, and beyond that the result is NaN. Progress
    /// 0.6 gives 1 - 0.8 = 0.2.
    /// </summary>
    public static float easeInCirc(float start, float end, float value) => start + (end - start) * -(MathF.Sqrt(1f - value * value) - 1f);

    public static float easeOutCirc(float start, float end, float value)
    {
        float v = value - 1f;
        return start + (end - start) * MathF.Sqrt(1f - v * v);
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        // Progress 0.3 gives u = 0.6 and a factor of 0.1; its mirror 0.7 gives v = -0.6 and 0.9
        // below.
        if (u < 1f) return start + c * -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
        float v = u - 2f;
        return start + c * 0.5f * (MathF.Sqrt(1f - v * v) + 1f);
    }

    /// <summary>
    /// Four parabola pieces, tested in ascending order because each test relies on the earlier ones
    /// failing. 7.5625 is 2.75², so the first piece reaches 1 at t = 1/2.75. Each later piece moves
    /// t to its own centre and adds its lowest height, so neighbours meet at 1. For t = 0.5 the
    /// second piece gives 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float Bounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    public static float easeOutBounce(float start, float end, float value) => start + (end - start) * Bounce(value);

    /// <summary>
    /// Bounce mirrored in both time and value: progress 0.5 gives 1 - 0.765625 = 0.234375.
    /// </summary>
    public static float easeInBounce(float start, float end, float value) => start + (end - start) * (1f - Bounce(1f - value));

    public static float easeInOutBounce(float start, float end, float value)
    {
        float c = end - start;
        // The first half is the in-bounce at half size and double speed, the second the out-bounce
        // raised by 0.5; both give 0.5 at the join.
        if (value < 0.5f) return start + c * 0.5f * (1f - Bounce(1f - value * 2f));
        return start + c * (0.5f + 0.5f * Bounce(value * 2f - 1f));
    }

    /// <summary>
    /// The last bracket is negative until progress passes about 0.63, so the value first moves away
    /// from end: 0.5 gives a factor near -0.088.
    /// </summary>
    public static float easeInBack(float start, float end, float value) =>
        start + (end - start) * value * value * ((BackOvershoot + 1f) * value - BackOvershoot);

    public static float easeOutBack(float start, float end, float value)
    {
        // With v from -1 to 0 the curve mirrors easeInBack, so progress 0.5 gives about 1.088,
        // beyond end.
        float v = value - 1f;
        return start + (end - start) * (v * v * ((BackOvershoot + 1f) * v + BackOvershoot) + 1f);
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return start + c * 0.5f * (u * u * ((BackInOutOvershoot + 1f) * u - BackInOutOvershoot));
        float v = u - 2f;
        return start + c * 0.5f * (v * v * ((BackInOutOvershoot + 1f) * v + BackInOutOvershoot) + 2f);
    }

    /// <summary>
    /// At t = 0 the phase puts the sine at -1, which makes the out curve start at factor 0 and the
    /// in curve end at 1.
    /// </summary>
    private static float ElasticWave(float t) => MathF.Sin((t - ElasticPhase) * (2f * Pi) / ElasticPeriod);

    public static float easeInElastic(float start, float end, float value)
    {
        // The exact tests pin both ends; at 0 the formula itself would leave a factor of about
        // -0.0005.
        if (value == 0f) return start;
        if (value == 1f) return end;
        return start + (end - start) * -(MathF.Pow(2f, 10f * (value - 1f)) * ElasticWave(value - 1f));
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value == 1f) return end;
        // The swing shrinks as progress grows: at 0.15 the wave peaks at 1 and the factor is about
        // 1.35.
        return start + (end - start) * (MathF.Pow(2f, -10f * value) * ElasticWave(value) + 1f);
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        if (value * 2f == 2f) return end;
        // At the join a = 0 and the wave is -1, so both halves give 0.5.
        float c = end - start, a = value * 2f - 1f;
        if (value * 2f < 1f) return start + c * -0.5f * (MathF.Pow(2f, 10f * a) * ElasticWave(a));
        return start + c * (0.5f * MathF.Pow(2f, -10f * a) * ElasticWave(a) + 1f);
    }

    /// <summary>Interpolates angles in degrees along the shorter way round.</summary>
    public static float clerp(float start, float end, float value)
    {
        // Differences beyond 180 either way take the route through 360, while exactly 180 goes
        // direct. From 350 to 10, d is -340 and the step is 20 · value, so halfway gives 360. The
        // result isn't wrapped: progress 1 gives 370 here, and -10 when going from 10 to 350.
        float d = end - start;
        if (d < -180f) return start + (360f - start + end) * value;
        if (d > 180f) return start - (360f - end + start) * value;
        return start + d * value;
    }
}
