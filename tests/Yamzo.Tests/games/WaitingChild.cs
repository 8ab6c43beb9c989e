using System;
using Engine;
using Xunit;
using Zoriri.Runtime;

namespace Yamzo.Games.Tests;

/// <summary>What the hint hand's voice says to a child who touches nothing.</summary>
internal static class WaitingChild
{
    /// <summary>Steps (through <paramref name="until"/>, touching nothing) until the instruction counted by
    /// <paramref name="times"/>, last said at real time <paramref name="toldAt"/>, is said again; asserts it came as
    /// the hand showed and only once the child had been idle a while, not at the hand's first coming.</summary>
    public static void HearsItAgainAfterAWhile(Func<Func<bool>, int, bool> until, Func<int> times, double toldAt, Func<bool> handShows, Func<string> heard, string what)
    {
        int before = times();
        Assert.True(until(() => times() > before, 60 * 60), $"{what} again to a child who waits; heard: {heard()}");
        Assert.True(handShows(), $"{what} again as the hand shows; heard: {heard()}");
        double waited = Time.RealtimeDouble - toldAt;
        // A frame or two of the voice's own start on either side.
        Assert.True(waited >= SayGameInstruction.RepeatAfterIdle - 0.1, $"{what} again {waited:0.0} s after it was said: the child was not idle a while");
    }
}
