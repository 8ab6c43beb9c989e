using Xunit;

namespace Zoriri.Cutting.Tests;

/// <summary>The touch checker: a swipe is good only when it starts on one of the two cut points and ends on the other,
/// in screen units, either way round; the cut points come from the iteration.</summary>
public sealed class CutPointTouchTests : CuttingScene
{
    [Theory]
    // Iteration 0's points (0.3, 0.4) and (0.7, 0.6), either way round.
    [InlineData(0, 0.3f, 0.4f, 0.7f, 0.6f, true, "good")]
    [InlineData(0, 0.71f, 0.61f, 0.29f, 0.4f, true, "good")]
    // Starting and ending on the same point: the start takes it, the end touches nothing left.
    [InlineData(0, 0.3f, 0.4f, 0.31f, 0.41f, true, "bad")]
    // Starting on neither point, or just outside the tolerance of one.
    [InlineData(0, 0.5f, 0.5f, 0.7f, 0.6f, true, "bad")]
    [InlineData(0, 0.3f, 0.4f, 0.7f, 0.66f, true, "bad")]
    // Iteration 1's points (0.4, 0.8) and (0.5, 0.2); iteration 0's are not theirs.
    [InlineData(1, 0.5f, 0.2f, 0.4f, 0.8f, true, "good")]
    [InlineData(1, 0.3f, 0.4f, 0.7f, 0.6f, true, "bad")]
    // Iteration 2 takes the given points (0.1, 0.9) and (0.9, 0.1).
    [InlineData(2, 0.1f, 0.9f, 0.9f, 0.1f, true, "good")]
    [InlineData(2, 0.3f, 0.4f, 0.7f, 0.6f, true, "bad")]
    // Any other iteration keeps the points as they were: none set yet, both at the corner.
    [InlineData(7, 0.01f, 0.02f, 0.02f, 0.01f, true, "good")]
    // Off the food, no result whatever the swipe.
    [InlineData(0, 0.3f, 0.4f, 0.7f, 0.6f, false, "none")]
    [InlineData(0, 0.5f, 0.5f, 0.7f, 0.6f, false, "none")]
    public void ASwipeIsGoodOnlyFromOneCutPointToTheOther(int iteration, float inX, float inY, float outX, float outY, bool over, string result)
    {
        Scene("{ type: YZ2_\u0421utPointTangencyChecker, owner: { ref: Food }, Iteration: " + iteration + ", point5: [0.1, 0.9], point6: [0.9, 0.1], "
            + $"inX: {inX}, inY: {inY}, outX: {outX}, outY: {outY}, maxNormalizzedDistance: 0.05, MouseEnter: {(over ? "true" : "false")}, "
            + "goodResult: good, badResult: bad, noResult: none }",
            size: new System.Numerics.Vector2(600f, 600f), results: "good,bad,none");
        Go();
        Assert.Equal(result, Machine.ActiveStateName);
    }
}
