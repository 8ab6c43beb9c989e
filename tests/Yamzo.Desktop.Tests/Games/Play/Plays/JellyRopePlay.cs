using System;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the cake the hint hand shows: the rope swings the letter to it. The rope hangs whole while the
/// fanfares' balloons fly.</summary>
public sealed class JellyRopePlay : GamePlay
{
    public override string Scene => "JELLY_ROPE";

    public override void WhileTheFanfaresPlay(ChildPlayer child)
    {
        var program = child.Program;
        // The links hang 60 scene units apart, of the 1536 the view is high.
        float link = program.Height * 60f / 1536f, widest = 0f;
        double until = program.Ask("state").GetProperty("time").GetDouble() + 4.0;
        while (program.Ask("state").GetProperty("time").GetDouble() < until)
        {
            var links = program.Find("Rope/*").Where(l => l.Screen is not null).Select(l => l.Screen!.Value).ToList();
            Assert.True(links.Count == 7, $"the rope has {links.Count} links on screen, not 7");
            for (int i = 1; i < links.Count; i++) widest = MathF.Max(widest, Vector2.Distance(links[i - 1], links[i]));
        }
        Assert.True(widest < link * 1.5f, $"two links of the rope came {widest:0} px apart during the fanfares (they hang {link:0} px apart)");
    }
}
