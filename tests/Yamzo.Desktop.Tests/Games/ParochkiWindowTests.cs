using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The pairs game in the real program, after the child opened one box: one screenshot shows the light wall,
/// six gift boxes in strong colours, the opened box with its food standing above it and the closed ones with nothing
/// above their lids.</summary>
public class ParochkiWindowTests
{
    [WindowFact]
    public void AfterOneTapTheOpenedBoxShowsItsFoodAndTheClosedOnesHideTheirs()
    {
        using var game = new GameWindow("PAROCHKI");
        game.UntilState("Game", "Pairs", "PlayFirst");
        game.Program.Tap(game.Program.Find("Boxes/Box0").Single().Centre);
        // The boxes are read in the look that is the picture.
        var (b, bodies) = game.LookWhen("Boxes/*/Body", o => o.Count(x => x.Path.EndsWith("/Body", StringComparison.Ordinal)) == 6,
            () => game.InState("Game", "Pairs", "PlaySecond") && game.Still("Boxes/Box0/Pop/Food/PERS/GOLOVA"), "the first box open");
        using var _ = b;

        Assert.True(Share(b, 0, 0, W, 40, c => Near(c, Wall, 10)) > 0.9, "the wall is light blue");
        for (int i = 0; i < 6; i++)
        {
            // The body's box on screen, counted from the lower left; the picture's rows from the top.
            var body = bodies.Single(o => o.Path.EndsWith($"Boxes/Box{i}/Body", StringComparison.Ordinal));
            var (x0, y0, x1, y1) = body.Rect!.Value;
            int x = (int)body.Centre.X, y = H - 1 - (int)body.Centre.Y, top = H - 1 - (int)y1;
            Assert.True(Share(b, x - 30, y - 15, x + 30, y + 15, Strong) > 0.5, $"box {i} is drawn in a strong colour at {x}, {y}");
            // Above the lid: the food of an open box, the wall above a closed one.
            double above = Share(b, x - 25, top - 80, x + 25, top - 45, c => !Near(c, Wall, 12));
            if (i == 0) Assert.True(above > 0.3, $"the opened box's food stands above it ({above:P0} drawn)");
            else Assert.True(above < 0.1, $"closed box {i} shows nothing above its lid ({above:P0} drawn)");
        }
    }

    private static bool Strong(SKColor c)
    {
        c.ToHsv(out _, out float s, out float v);
        return s > 45f && v > 40f;
    }

    private static readonly SKColor Wall = new(0xDD, 0xF1, 0xFB);
}
