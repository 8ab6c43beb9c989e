using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play.Plays;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The car wash played from its tile in the real program: each clean vehicle's sparkle shows its big star at
/// full strength and then fading, and the small star crossing its arc over it; one picture of the sparkle is kept.</summary>
public class CarWashSparkleAnimHelpersWindowTests
{
    [WindowFact]
    public void EveryCleanVehiclesBigStarShinesAndFadesAndTheSmallOneCrossesOverIt()
    {
        using var road = ChildFromTheTile.OnTheMap("car-wash-sparkle", 60);
        var alphas = new List<float>();
        var smallX = new List<float>();
        bool kept = false;
        road.PlayWatching(new CarWashPlay(), () =>
        {
            if (road.Program.Find("Sparkle/Big").FirstOrDefault() is { Alpha: { } a } big)
            {
                lock (alphas) alphas.Add(a);
                // A picture once the star has popped up to its full size (about 110 pixels across in this window).
                if (!kept && a > 0.95f && big.Rect is { } r && r.X1 - r.X0 > 90f)
                {
                    kept = true;
                    road.Picture("sparkle").Dispose();
                }
            }
            if (road.Program.Find("Sparkle/Small").FirstOrDefault() is { Screen: { } s }) lock (smallX) smallX.Add(s.X);
            return null;
        });
        lock (alphas)
        {
            Assert.True(alphas.Count > 0, $"the sparkle was seen\nshots in {road.Shots}");
            Assert.True(alphas.Max() > 0.95f, $"the big star shone (alphas {string.Join(" ", alphas)})");
            // The fade takes the last 0.45 s of the star's 1.2 s; a look now and then catches it part of the way down.
            Assert.True(alphas.Min() < 0.8f, $"the big star faded (alphas {string.Join(" ", alphas)})");
        }
        lock (smallX)
            Assert.True(smallX.Count > 1 && smallX.Max() - smallX.Min() > 100f, $"the small star crossed its arc (x {string.Join(" ", smallX)})");
    }
}
