using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

/// <summary>The arithmetic gate's task over many seeds: a child who taps a number it sees in the sum, or
/// meets the same sum again, must not be helped.</summary>
public sealed class ParentalGateSumTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(1000)]
    public void EveryTaskIsRightHasNoOperandAmongItsWrongAnswersAndNeverRepeatsThePrevious(int max)
    {
        var faults = new List<string>();
        var trueAnswers = new HashSet<int>();
        var truePlaces = new HashSet<int>();
        for (int seed = 0; seed < 300; seed++)
        {
            var random = new System.Random(seed);
            ParentalGateSum? previous = null;
            for (int round = 0; round < 20; round++)
            {
                var sum = ParentalGateSum.Draw(random, max, previous);
                string at = $"seed {seed}, round {round}, max {max}: {sum.Question} with {sum.Answer0}, {sum.Answer1}, {sum.Answer2}";
                int result = sum.Operator == '+' ? sum.First + sum.Second : sum.First - sum.Second;
                int t = sum.TrueAnswer;
                var answers = new[] { sum.Answer0, sum.Answer1, sum.Answer2 };
                var wrong = answers.Where((_, i) => i != sum.TrueIndex).ToArray();
                if (result != t) faults.Add($"{at}: the true answer {t} is not the result {result}");
                if (answers.Distinct().Count() != 3) faults.Add($"{at}: the answers are not all different");
                if (wrong.Any(w => w == sum.First || w == sum.Second)) faults.Add($"{at}: a wrong answer is a number of the sum");
                if (previous is { } p && p.SameQuestion(sum)) faults.Add($"{at}: the previous task asked the same");
                if (t < 1 || t > max || sum.First < 1 || sum.Second < 1) faults.Add($"{at}: a number outside 1..{max}");
                // Only when 1..max leaves fewer than two numbers beside the sum's do wrong answers go above it.
                if (wrong.Any(w => w < 1 || w > Math.Max(max, 5))) faults.Add($"{at}: a wrong answer outside 1..{Math.Max(max, 5)}");
                if ((max / 2 < t) != (sum.Operator == '+')) faults.Add($"{at}: the sign does not follow the true answer");
                trueAnswers.Add(t);
                truePlaces.Add(sum.TrueIndex);
                previous = sum;
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        // Neither the true answer nor its place is fixed: a tap on one button, or on one number, must not win.
        Assert.Equal(new[] { 0, 1, 2 }, truePlaces.OrderBy(i => i));
        Assert.Equal(Math.Min(max, 10), trueAnswers.Count(a => a <= 10));
    }

    [Fact]
    public void TheGatesOfTheProcessNeverAskTheSameSumTwiceInARow()
    {
        // The smallest largest answer has the fewest sums, so a repeat would show at once.
        var last = ParentalGateSum.Next(3);
        for (int i = 0; i < 200; i++)
        {
            var next = ParentalGateSum.Next(3);
            Assert.False(last.SameQuestion(next), $"gate {i}: {last.Question} twice");
            last = next;
        }
    }

    [Fact]
    public void ALargestAnswerBelowThreeIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ParentalGateSum.Draw(new System.Random(1), 2, null));
}
