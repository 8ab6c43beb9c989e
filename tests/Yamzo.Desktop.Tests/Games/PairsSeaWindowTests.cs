using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The sea pairs in the real program, mid-game: the child has opened one shell of the upper ledge; one screenshot
/// shows the sea, both ledges, the closed shells in their colours and the open shell with its lid lifted off its food.</summary>
public class PairsSeaWindowTests
{
    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match)
    {
        var (x0, y0) = Pixel(x - hx, y + hy);
        var (x1, y1) = Pixel(x + hx, y - hy);
        return Share(b, x0, y0, x1, y1, match);
    }

    private static bool AnyNear(SKColor c, SKColor[] targets, int tolerance) => targets.Any(t => Near(c, t, tolerance));

    [WindowFact]
    public void MidGameTheLedgesTheShellsAndAnOpenShellsFoodAreDrawn()
    {
        using var game = new GameWindow("PairsSea");
        var program = game.Program;
        // The upper left shell stands at (-320, 240): it opens when its lid stands well above its food.
        bool OpenOver(Play.ShownObject f) => program.Find("Body/Lid").Any(l => l.Centre.Y - f.Centre.Y > program.Height * 0.1f);
        var food = PairsRoomsWindowTests.OpenTheUpperRowsLeftContainer(game, OpenOver);
        bool Opened() => OpenOver(food);
        using var b = game.ShotWhen(Opened, $"the shell at {food.Centre} opened");

        Assert.True(Box(b, 0, 650, 300, 60, c => Near(c, Sky, 10)) > 0.8, "the sea is drawn");
        Assert.True(Box(b, 0, 90, 600, 40, c => Near(c, Ledge, 10)) > 0.6, "the upper ledge is drawn");
        Assert.True(Box(b, 0, -550, 600, 40, c => Near(c, Ledge, 10)) > 0.6, "the lower ledge is drawn");
        foreach (var (x, y) in new[] { (320, 240), (-320, -400), (320, -400) })
            Assert.True(Box(b, x, y + 60, 120, 80, c => AnyNear(c, ShellColours, 14)) > 0.5, $"the closed shell at {x},{y} is drawn in its colour");
        // The open shell: its lid high over the ledge, its food where the lid was, on the glow.
        Assert.True(Box(b, -320, 560, 110, 60, c => AnyNear(c, ShellColours, 14)) > 0.4, "the open shell's lid is lifted");
        double shown = Box(b, -320, 230, 80, 80, c => !AnyNear(c, ShellColours, 14) && !Near(c, Sky, 10) && !Near(c, Water, 10));
        Assert.True(shown > 0.3, $"the food shows in the open shell ({shown:0.00})");
    }

    private static readonly SKColor Sky = new(0xA9, 0xE3, 0xF4), Water = new(0x8F, 0xD8, 0xF0), Ledge = new(0xC9, 0xA2, 0x7A);

    private static readonly SKColor[] ShellColours = { new(0xFF, 0x9E, 0xB5), new(0xFF, 0xD4, 0x6B), new(0xC9, 0xA8, 0xF0) };
}
