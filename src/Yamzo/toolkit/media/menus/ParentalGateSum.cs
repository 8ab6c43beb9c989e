// The arithmetic gate's task: a true answer T from 1 to the largest answer M, asked as a sum when
// T is above M / 2 (first from 1 to T - 1) and as a difference otherwise (first from T + 1 to M),
// with two wrong answers beside it. What keeps it fair against random taps:
//  - a wrong answer is never one of the sum's own numbers (a child taps the number it sees), and
//    the three answers differ; when 1..M leaves fewer than two such numbers (M of 3 or 4), the
//    wrong answers are taken from just above M;
//  - the same sum (numbers and sign) never comes twice in a row, in any gate of the process;
//  - one generator seeded once, not reseeded from the clock per draw (which repeats whole tasks).
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Gate;

public readonly record struct ParentalGateSum(int First, char Operator, int Second, int Answer0, int Answer1, int Answer2, int TrueIndex)
{
    private static ParentalGateSum? last;
    private static readonly System.Random shared = new();

    static ParentalGateSum()
    {
        EngineLoop.AddResetAction(static () => last = null);
    }

    public int TrueAnswer => this[TrueIndex];

    public int this[int index] => index switch
    {
        0 => Answer0,
        1 => Answer1,
        2 => Answer2,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>The question as shown: "7+2=?".</summary>
    public string Question => string.Create(CultureInfo.InvariantCulture, $"{First}{Operator}{Second}=?");

    public bool SameQuestion(ParentalGateSum other) => First == other.First && Operator == other.Operator && Second == other.Second;

    /// <summary>A task for the next gate: never the question the previous gate of the process asked.</summary>
    public static ParentalGateSum Next(int maxValue)
    {
        var sum = Draw(shared, maxValue, last);
        last = sum;
        return sum;
    }

    /// <summary>A task whose question differs from <paramref name="previous"/>; <paramref name="maxValue"/> is at least 3.</summary>
    public static ParentalGateSum Draw(System.Random random, int maxValue, ParentalGateSum? previous)
    {
        if (maxValue < 3) throw new ArgumentOutOfRangeException(nameof(maxValue), maxValue, "three different answers need a largest answer of 3 or more");
        int t, first, second;
        char op;
        do
        {
            t = random.Next(1, maxValue + 1);
            if (maxValue / 2 < t)
            {
                first = random.Next(1, t);
                op = '+';
                second = t - first;
            }
            else
            {
                first = random.Next(t + 1, maxValue + 1);
                op = '-';
                second = first - t;
            }
        }
        // At least two questions exist for every largest answer of 3 or more, so this ends.
        while (previous is { } p && p.First == first && p.Operator == op && p.Second == second);

        var candidates = new List<int>(maxValue + 2);
        for (int n = 1; candidates.Count < 2 || n <= maxValue; n++)
            if (n != t && n != first && n != second) candidates.Add(n);
        int i = random.Next(candidates.Count);
        int wrongA = candidates[i];
        candidates.RemoveAt(i);
        int wrongB = candidates[random.Next(candidates.Count)];

        int index = random.Next(0, 3);
        return index switch
        {
            0 => new ParentalGateSum(first, op, second, t, wrongA, wrongB, 0),
            1 => new ParentalGateSum(first, op, second, wrongA, t, wrongB, 1),
            _ => new ParentalGateSum(first, op, second, wrongA, wrongB, t, 2),
        };
    }
}
