/*
 * Checks the easing curves against fixed numbers and the parser that finds an ease by name. The
 * curve tests all go through EaseFunctions.Evaluate, first with default parameters, then at both
 * ends for each enum value, then with overshoot, amplitude and period given. No engine host is
 * needed, because the functions tested depend on their arguments alone.
 */
using System;
using System.Collections.Generic;
using Engine.Tweening;
using Xunit;

namespace Engine.Tweening.Tests;

public class EaseTests
{
    // Reference values from the standard equations, computed independently in their common
    // closed forms (duration 1, Back overshoot 1.70158, Elastic period 0.3 / 0.45 for InOut).
    [Theory]
    [InlineData(Ease.Linear, 0.2f, 0.2f)]
    [InlineData(Ease.InSine, 0.2f, 0.048943f)]
    [InlineData(Ease.OutSine, 0.7f, 0.891007f)]
    [InlineData(Ease.InOutSine, 0.2f, 0.095492f)]
    [InlineData(Ease.InQuad, 0.7f, 0.49f)]
    [InlineData(Ease.OutQuad, 0.2f, 0.36f)]
    [InlineData(Ease.InOutQuad, 0.2f, 0.08f)]
    [InlineData(Ease.InOutQuad, 0.7f, 0.82f)]
    [InlineData(Ease.InCubic, 0.7f, 0.343f)]
    [InlineData(Ease.OutCubic, 0.2f, 0.488f)]
    [InlineData(Ease.InOutCubic, 0.7f, 0.892f)]
    [InlineData(Ease.InQuart, 0.7f, 0.2401f)]
    [InlineData(Ease.OutQuart, 0.2f, 0.5904f)]
    [InlineData(Ease.InOutQuart, 0.2f, 0.0128f)]
    [InlineData(Ease.InOutQuart, 0.7f, 0.9352f)]
    [InlineData(Ease.InQuint, 0.7f, 0.16807f)]
    [InlineData(Ease.OutQuint, 0.2f, 0.67232f)]
    [InlineData(Ease.InOutQuint, 0.7f, 0.96112f)]
    [InlineData(Ease.InExpo, 0.7f, 0.125f)]
    [InlineData(Ease.OutExpo, 0.2f, 0.75f)]
    [InlineData(Ease.InOutExpo, 0.2f, 0.0078125f)]
    [InlineData(Ease.InOutExpo, 0.7f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.7f, 0.285857f)]
    [InlineData(Ease.OutCirc, 0.2f, 0.6f)]
    [InlineData(Ease.InOutCirc, 0.2f, 0.041742f)]
    [InlineData(Ease.InOutCirc, 0.7f, 0.9f)]
    [InlineData(Ease.InBack, 0.2f, -0.046451f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]
    [InlineData(Ease.InOutBack, 0.2f, -0.092556f)]
    [InlineData(Ease.InOutBack, 0.7f, 1.078833f)]
    [InlineData(Ease.InElastic, 0.2f, -0.001953f)]
    [InlineData(Ease.InElastic, 0.7f, 0.125f)]
    [InlineData(Ease.OutElastic, 0.2f, 1.125f)]
    [InlineData(Ease.OutElastic, 0.7f, 1.003906f)]
    [InlineData(Ease.InOutElastic, 0.2f, -0.003906f)]
    [InlineData(Ease.InOutElastic, 0.7f, 0.976061f)]
    [InlineData(Ease.InBounce, 0.2f, 0.06f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.7f, 0.930625f)]
    [InlineData(Ease.InOutBounce, 0.2f, 0.11375f)]
    [InlineData(Ease.InOutBounce, 0.7f, 0.955f)]
    public void Ease_matches_the_published_equation(Ease ease, float t, float expected)
    {
        // Many InOut eases have a row on each side of 0.5, where their formula changes. For
        // InOutQuad, 0.2 gives 2 * 0.2^2 = 0.08 and 0.7 gives 1 - 2 * 0.3^2 = 0.82.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a new row and has to meet the
    /// same end values.
    /// </summary>
    public static IEnumerable<object[]> AllEases()
    {
        foreach (var e in Enum.GetValues<Ease>()) yield return new object[] { e };
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        // Five decimals are strict enough to need exact ends: the bare exponential 2^(10(t - 1))
        // gives about 0.00098 at 0 and would fail.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.OutBack, 0.5f, 3f, float.NaN, 1.25f)]      // overshoot 3: (-0.5)^2 (4 * -0.5 + 3) + 1
    [InlineData(Ease.OutElastic, 0.2f, float.NaN, 0.6f, 1.125f)] // period 0.6: 2^-2 sin(0.05 * 2pi / 0.6) + 1
    [InlineData(Ease.OutElastic, 0.2f, 2f, 0.3f, 0.75f)]         // amplitude 2: shift asin(1/2) 0.3 / 2pi = 0.025
    [InlineData(Ease.OutElastic, 0.2f, 0.5f, float.NaN, 1.125f)] // an amplitude below 1 counts as 1
    public void Ease_parameters_change_the_curve(Ease ease, float t, float overshootOrAmplitude, float period, float expected)
    {
        // NaN means that a parameter is not given and its default applies. The last row therefore
        // gives the same 1.125 as the plain OutElastic at 0.2. With amplitude 2 the sine is taken
        // at (0.2 - 0.025) / 0.3 of a turn, 210 degrees, so the result is 2 * 0.25 * -0.5 + 1 =
        // 0.75.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t, overshootOrAmplitude, period), 4);
    }

    [Theory]
    [InlineData("OutQuad", Ease.OutQuad)]
    [InlineData("easeInOutBack", Ease.InOutBack)]
    [InlineData("in-out-sine", Ease.InOutSine)]
    [InlineData("OUT_BOUNCE", Ease.OutBounce)]
    [InlineData("linear", Ease.Linear)]
    public void Ease_is_found_by_name(string name, Ease expected)
    {
        // The rows show what the parser overlooks: letter case, hyphens, underscores and a leading
        // "ease".
        Assert.Equal(expected, EaseFunctions.Parse(name));
    }

    [Theory]
    [InlineData("OutQuadratic")]
    [InlineData("")]
    [InlineData("ease")]
    public void Unknown_ease_name_is_a_clear_error(string name)
    {
        // The rows rule out matching on a mere beginning, an empty name, and the prefix with
        // nothing after it. Throws accepts exactly ArgumentException, not a type derived from it.
        var e = Assert.Throws<ArgumentException>(() => EaseFunctions.Parse(name));
        Assert.Contains($"'{name}'", e.Message);
        // One valid name stands for the list of choices that the message has to offer.
        Assert.Contains("InOutBounce", e.Message);
    }
}
