/*
 * Pins the easing curves to known values, so that a changed formula or constant shows up as a
 * wrong number. Each case gives a curve's name, start, end, progress and expected result; the name
 * is turned into an EaseType and GetMethod supplies the function. Separate checks cover the
 * fallback for an unknown type and the easing of vectors.
 */
using Xunit;
using static Zoriri.Runtime.EaseCurvesFunctions;

namespace Zoriri.Runtime.Tests;

public sealed class EaseCurvesFunctionsTests
{
    // Values that pin the formulas and the table's constants: the back overshoots 1.70158 and
    // 2.5949094, the elastic period 0.3 and phase 0.075.
    public static TheoryData<string, float, float, float, float> Cases => new()
    {
        { "easeOutQuad", 0f, 10f, 0.5f, 7.5f },
        { "easeInOutCubic", 0f, 1f, 0.25f, 0.0625f },
        { "clerp", 350f, 10f, 0.5f, 360f },
        { "clerp", 10f, 350f, 0.5f, 0f },
        { "linear", 0f, 10f, 1.5f, 10f },
        { "easeOutBounce", 0f, 1f, 1f, 1f },
        { "easeInElastic", 3f, 7f, 1f, 7f },
        { "easeInBack", 0f, 1f, 0.5f, 0.25f * (2.70158f * 0.5f - 1.70158f) },
        { "easeOutBack", 0f, 1f, 0.5f, 0.25f * (2.70158f * -0.5f + 1.70158f) + 1f },
        { "easeInOutBack", 0f, 1f, 0.25f, 0.125f * (3.5949094f * 0.5f - 2.5949094f) },
        { "easeOutElastic", 0f, 1f, 0.15f, 1.3535534f }, // sin((0.15 - 0.075) · 2π / 0.3) = 1
        { "easeOutElastic", 0f, 1f, 0.075f, 1f },         // the phase: the wave is at zero
        { "easeInOutQuad", 0f, 1f, 0.75f, 0.875f },
        { "easeInOutExpo", 0f, 1f, 0.5f, 0.5f },
        { "spring", 0f, 1f, 2f, 1f },
        { "easeInOutElastic", 2f, 4f, 1f, 4f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CurvesGiveTheirTableValues(string curve, float start, float end, float value, float expected)
    {
        // clerp is called directly instead of through EaseType. It goes the short way round the
        // circle without wrapping the result: 350 to 10 is +20, so half way is 360, and 10 to 350
        // is -20, so half way is 0.
        float actual = curve == "clerp" ? clerp(start, end, value) : GetMethod(System.Enum.Parse<EaseType>(curve))(start, end, value);
        Assert.Equal(expected, actual, 1e-5f);
        Assert.Equal(1.70158f * 1.525f, BackInOutOvershoot, 1e-6f);
        // The phase is a quarter of the period, 0.3 / 4 = 0.075, which is where the elastic wave
        // crosses zero.
        Assert.Equal(ElasticPeriod / 4f, ElasticPhase);
    }

    [Fact]
    public void AnUnknownTypeGivesTheClampingLinearCurveAndVectorsEaseEachComponent()
    {
        // Progress 1.5 would give 15 on an unclamped line; the result 10 shows that the fallback
        // clamps.
        Assert.Equal(10f, GetMethod((EaseType)40)(0f, 10f, 1.5f));
        // easeOutQuad has covered 75% of the way at 0.5, so 10, 20 and -4 become 7.5, 15 and -3.
        var v = EaseForVector(new(0, 0, 0), new(10, 20, -4), 0.5f, GetMethod(EaseType.easeOutQuad));
        Assert.Equal(new System.Numerics.Vector3(7.5f, 15f, -3f), v);
    }
}
