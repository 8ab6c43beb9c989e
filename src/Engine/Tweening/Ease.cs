// Easing curves: the standard equations with a duration of 1, mapping progress 0..1 to an eased
// fraction (0 at the start, 1 at the end; Back and Elastic overshoot in between).
// Back takes an overshoot (default 1.70158); Elastic an amplitude (default 1, below 1 means 1)
// and a period (default 0.3, 0.45 for InOut). Eases are picked by enum or by name: "OutQuad",
// "easeOutQuad", "out-quad" and "OUT_QUAD" all name the same curve.
using System;
using System.Collections.Generic;

namespace Engine.Tweening;

/// <summary>
/// Computes easing fractions and looks curves up by name. A tween's EaseAt calls Evaluate with its
/// stored curve and parameters; Evaluate works out the simple curves inline and hands elastic and
/// bounce to private helpers. Names take a separate path: Parse goes through TryParse, which
/// normalizes the text and searches a table built once from the enum's own member names. That table
/// is the only state and is not written after it is built, so calls do not affect one another. A
/// new member becomes parsable by itself but also needs a case in Evaluate.
/// </summary>
public enum Ease
{
    /// <summary>
    /// Must stay first: value 0 is what a failed dictionary lookup writes to its out parameter, so
    /// TryParse leaves Linear on a miss.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Keys are the lower-case member names, in the form Normalize produces.
    /// </summary>
    private static readonly Dictionary<string, Ease> byName = BuildNames();

    /// <summary>The eased fraction at <paramref name="t"/> (0..1). NaN parameters take the curve's defaults.</summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        // t is not clamped on entry, so Linear returns whatever it is given; Tween.Goto supplies
        // 0..1. Several cases reassign t, which is only the local copy.
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                // The second half is rescaled to 0..1. For t = 0.75 this gives 0.5, and the result
                // is -0.5 * (0.5 * -1.5 - 1) = 0.875.
                t = 2f * t - 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: t -= 1f; return t * t * t + 1f;
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                // Here the second half maps to -1..0, so the power term vanishes at the end. For t
                // = 0.75, t becomes -0.5 and the result is 0.5 * (-0.125 + 2) = 0.9375.
                t = 2f * t - 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: t -= 1f; return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                if (t < 0.5f) return 8f * t * t * t * t;
                t = 2f * t - 2f;
                return -0.5f * (t * t * t * t - 2f);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: t -= 1f; return t * t * t * t * t + 1f;
            case Ease.InOutQuint:
                if (t < 0.5f) return 16f * t * t * t * t * t;
                t = 2f * t - 2f;
                return 0.5f * (t * t * t * t * t + 2f);
            // The power is still 2^-10, about 0.001, at t = 0, so the start needs its own branch
            // to be exactly 0. OutExpo has the same gap at its end.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                if (t < 0.5f) return 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f));
                return 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            // Max keeps the root's argument from going negative, which would give NaN, if t lies
            // slightly outside the range.
            case Ease.InCirc: return -(MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
            case Ease.OutCirc: t -= 1f; return MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.InOutCirc:
                if (t < 0.5f) { t *= 2f; return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f); }
                t = 2f * t - 2f;
                return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + 1f);
            case Ease.InBack:
            {
                float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                // With the default overshoot, t = 0.5 gives 0.25 * (2.70158 * 0.5 - 1.70158),
                // about -0.088: the curve first dips below 0.
                return t * t * ((s + 1f) * t - s);
            }
            case Ease.OutBack:
            {
                float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                t -= 1f;
                return t * t * ((s + 1f) * t + s) + 1f;
            }
            case Ease.InOutBack:
            {
                // The factor scales a caller's overshoot as well as the default one.
                float s = (float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude) * 1.525f;
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            }
            // Only the period is resolved here; a NaN amplitude passes through and ElasticShift
            // replaces it.
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, float.IsNaN(period) ? DefaultElasticPeriod : period);
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, float.IsNaN(period) ? DefaultElasticPeriod : period);
            case Ease.InOutElastic: return InOutElastic(t, overshootOrAmplitude, float.IsNaN(period) ? DefaultElasticPeriod * 1.5f : period);
            // The in-bounce is the out-bounce turned around in both time and value, so OutBounce
            // is the only place that holds the bounce shape.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // Each half runs a whole bounce at double speed and half height. For t = 0.25,
                // OutBounce(0.5) is 0.765625, so the result is 0.5 * 0.234375, about 0.117.
                if (t < 0.5f) return 0.5f * (1f - OutBounce(1f - 2f * t));
                return 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>The ease of a name (case-insensitive; an "ease" prefix, '-', '_' and spaces are ignored).</summary>
    public static Ease Parse(string name)
    {
        // Null, blank and unknown names all end in the exception below, which lists the valid
        // names.
        if (TryParse(name, out var ease)) return ease;
        throw new ArgumentException($"Unknown ease '{name}'. Known eases: {string.Join(", ", Enum.GetNames<Ease>())}.", nameof(name));
    }

    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        return byName.TryGetValue(Normalize(name), out ease);
    }

    private static string Normalize(string name)
    {
        // The input length is enough because characters are only dropped, never added.
        Span<char> buf = stackalloc char[name.Length];
        int n = 0;
        foreach (char c in name)
            if (c != '-' && c != '_' && c != ' ') buf[n++] = char.ToLowerInvariant(c);
        var s = new string(buf[..n]);
        // The prefix goes only when something follows it, so "ease" alone stays as it is and is
        // not found. "Ease In-Out_Quad" becomes "inoutquad".
        return s.StartsWith("ease", StringComparison.Ordinal) && s.Length > 4 ? s[4..] : s;
    }

    private static Dictionary<string, Ease> BuildNames()
    {
        var d = new Dictionary<string, Ease>(StringComparer.Ordinal);
        // Lower-casing must match Normalize and be culture-independent; under Turkish rules the
        // "I" of "InSine" would become a different letter.
        foreach (var e in Enum.GetValues<Ease>()) d[e.ToString().ToLowerInvariant()] = e;
        return d;
    }

    // Amplitude and phase shift as in the published elastic equations (change of value 1).
    private static float ElasticShift(ref float amplitude, float period)
    {
        // The shift makes the sine equal -1/amplitude at the curve's anchored end, so amplitude
        // times sine is -1 there and the curve meets 0 or 1. Asin needs an argument of at most 1,
        // hence the floor of 1, written back through ref because the caller multiplies by it.
        // Amplitude 2 gives asin(0.5), a shift of period / 12.
        if (float.IsNaN(amplitude) || amplitude < 1f)
        {
            amplitude = 1f;
            return period / 4f;
        }
        return period / TwoPi * MathF.Asin(1f / amplitude);
    }

    private static float InElastic(float t, float a, float p)
    {
        // Returns exact end values; the formula alone would leave a small remainder at t = 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticShift(ref a, p);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticShift(ref a, p);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticShift(ref a, p);
        // Time now runs -1..1, and both branches give 0.5 at its middle, so the halves join
        // without a jump.
        t = 2f * t - 1f;
        if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) * 0.5f + 1f;
    }

    private static float OutBounce(float t)
    {
        // This is 2.75 squared, so the first parabola reaches exactly 1 at t = 1 / 2.75. Each
        // later piece is centred on its own low point (0.75, 0.9375, 0.984375) and touches 1 where
        // it meets the next.
        const float n = 7.5625f;
        if (t < 1f / 2.75f) return n * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return n * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return n * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return n * t * t + 0.984375f;
    }
}
