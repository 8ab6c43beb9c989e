using System;
using System.Collections.Generic;
using System.Linq;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child waits for the cake hand to draw the trail whose turn it is, then draws it with a finger: down
/// on the yellow ring, along the way the hand went, lifted at its end.</summary>
public sealed class CakeForMommyPlay : GamePlay
{
    public override string Scene => "CAKE_FOR_MOMMY";

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        var ring = program.Find("Cake/Starts/*/Ring").FirstOrDefault(r => r.InsideScreen(program.Width, program.Height));
        if (ring is null)
        {
            program.RunFor(0.3);
            return;
        }
        var way = child.FollowTheHand("CakeHand", TimeSpan.FromSeconds(20), program.Height * 0.2f).OrderByDescending(w => w.Count).FirstOrDefault();
        if (way is null) return;
        var trail = new List<System.Numerics.Vector2> { ring.Centre };
        trail.AddRange(way);
        // About the hand's own pace.
        child.Trace(ring.Path, trail, program.Height * 0.35f);
    }
}
