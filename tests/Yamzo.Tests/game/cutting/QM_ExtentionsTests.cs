/*
 * Checks that Mul and Div on Vector2 and Vector3 work component by component, and that dividing by
 * zero follows the floating-point rules and does not throw.
 */
using System.Numerics;
using Xunit;

namespace Zoriri.Cutting.Tests;

public sealed class QM_ExtentionsTests
{
    [Fact]
    public void VectorsMultiplyAndDivideComponentByComponent()
    {
        Assert.Equal(new Vector2(10f, -21f), new Vector2(2f, 3f).Mul(new Vector2(5f, -7f)));
        Assert.Equal(new Vector2(0.4f, -3f), new Vector2(2f, 3f).Div(new Vector2(5f, -1f)));
        Assert.Equal(new Vector3(10f, 21f, -44f), new Vector3(2f, 3f, 4f).Mul(new Vector3(5f, 7f, -11f)));
        Assert.Equal(new Vector3(0.4f, 3f, -0.5f), new Vector3(2f, 3f, 4f).Div(new Vector3(5f, 1f, -8f)));
    }

    [Fact]
    public void AZeroDivisorGivesAnInfiniteComponentAndLeavesTheOthers()
    {
        // 2 / 0 gives plus infinity and -3 / 0 minus infinity, while 4 / 2 is still 2.
        var q = new Vector3(2f, -3f, 4f).Div(new Vector3(0f, 0f, 2f));

        Assert.Equal((float.PositiveInfinity, float.NegativeInfinity, 2f), (q.X, q.Y, q.Z));
    }
}
