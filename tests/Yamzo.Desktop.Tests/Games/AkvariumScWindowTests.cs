using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The aquarium in the real program at the child's first turn: one screenshot shows the warm wall, the tank's
/// textured water, the orange fish in it, the fish's bubble with its dots, and red berries on the three white plates of
/// the shelf.</summary>
public class AkvariumScWindowTests
{
    [WindowFact]
    public void AtTheFirstTurnTheWaterTheFishItsDotsAndTheBerriesOnThePlatesAreDrawn()
    {
        using var game = new GameWindow("AKVARIUM_SC");
        using var b = game.ShotWhen(() => game.InState("Game", "Aquarium", "Play"), "the child's first turn");

        Assert.True(Share(b, 300, 10, 700, 40, c => Near(c, Wall, 14) || Near(c, WallSpot, 14)) > 0.8, "the wall is warm cream");
        var (wx, wy) = Pixel(400, -600);
        Assert.True(Share(b, wx - 60, wy - 30, wx + 60, wy + 30, IsWater) > 0.5, "the tank holds water");
        var (fx, fy) = Pixel(-150, -470);
        Assert.True(Share(b, fx - 40, fy - 20, fx + 40, fy + 20, c => c.Red > 200 && c.Green is > 110 and < 190 && c.Blue < 140) > 0.3, "the fish swims in it");
        var (dx, dy) = Pixel(-540, -200);
        Assert.True(Share(b, dx - 80, dy - 20, dx + 80, dy + 20, c => Near(c, Dot, 50)) > 0.1, "the fish's bubble shows its dots");
        foreach (var x in new[] { -600, 0, 600 })
        {
            var (px, py) = Pixel(x, 300);
            Assert.True(Share(b, px - 50, py - 8, px + 50, py + 8, c => c.Red > 230 && c.Green > 230 && c.Blue > 230) > 0.3, $"a plate stands at {px}");
            var (bx, by) = Pixel(x, 380);
            Assert.True(Share(b, bx - 70, by - 30, bx + 70, by + 30, c => Near(c, Berry, 40)) > 0.05, $"berries lie on the plate at {px}");
        }
    }

    /// <summary>A child who carries the plate over the tank instead of tapping it: the berries lie on their plates (not
    /// floating above them) when the turn comes, each carried plate is taken and its berries fall for the fish, and the
    /// game goes on to its fanfares and the transfer menu.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void APlateCarriedOverTheTankFeedsTheFishAndTheBerriesLieOnThePlates(int fps)
    {
        using var play = new ChildFromTheTile("AKVARIUM_SC", fps);
        int carried = 0;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                ShownObject? Plate() => play.InState("Game", "Aquarium", "Play") ? play.Program.GlobalObject("Roror/Hand/OriginalObject") : null;
                ShownObject? Tank() => play.Program.Find("Tank").FirstOrDefault(t => t.Scene == "AKVARIUM_SC");
                var plate = Plate();
                var tank = Tank();
                if (plate?.Screen is null || tank is null)
                {
                    play.UntilTurnOrFanfares(() => Plate()?.Screen is not null && Tank() is not null, "the fish's turn, the hint on a plate");
                    return;
                }
                if (carried == 0) BerriesLieOnThePlates(play);
                play.Child.Note($"carry {plate.Path} over the tank {tank.Centre}");
                play.Program.Drag(plate.Screen.Value, tank.Centre, fps);
                carried++;
                play.Program.Until(() => play.InState("Game", "Aquarium", "Fall", "Splash", "Eat", "Happy", "Next", "Round", "Won", "Cheer", "Done")
                    || play.FanfaresStarted, System.TimeSpan.FromSeconds(20), $"the carried plate {plate.Path} taken");
                // The plate goes home for the next round.
                play.Program.Until(() => play.FanfaresStarted || play.InState("Game", "Aquarium", "Round", "Turn", "Play", "Won", "Cheer", "Done"),
                    System.TimeSpan.FromSeconds(30), "the next round");
            });
        }
        catch (System.Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new System.Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.Equal(3, carried);
    }

    /// <summary>Each shown berry stands on its plate's dish: its lower edge inside the dish's height, its red drawn there.</summary>
    private static void BerriesLieOnThePlates(ChildFromTheTile play)
    {
        // The dishes and berries are read in the look that is the picture: a plate still coming in is judged where it is drawn.
        var (shot, shown) = play.Look("Plates/*/Dish|Plates/*/R0/*", "first-turn");
        using var _ = shot;
        foreach (var n in new[] { 0, 1, 2 })
        {
            var dish = shown.Single(d => d.IsAt($"Plates/Plate{n}/Dish") && d.Rect is not null);
            var berries = shown.Where(b => b.IsAt($"Plates/Plate{n}/R0/*") && b.Rect is not null).ToList();
            Assert.NotEmpty(berries);
            foreach (var berry in berries)
                Assert.True(berry.Rect!.Value.Y0 <= dish.Rect!.Value.Y1 && berry.Rect.Value.Y0 >= dish.Rect.Value.Y0,
                    $"{berry.Path} ({berry.Rect}) does not stand on its dish ({dish.Rect})\n{play.Report()}");
            // Just under the dish's top edge, over its middle, the berries' red shows: they stand on the dish, drawn over
            // its far half (a single berry sits low in the middle of the dish, its top little above the dish's edge).
            var over = new Vector2(dish.Centre.X, dish.Rect!.Value.Y1 - 10);
            Assert.True(ChildFromTheTile.ShareAround(shot, over, 60, 8, c => Near(c, Berry, 40)) > 0.15, $"no berries over the far half of plate {n}'s dish\n{play.Report()}");
        }
    }

    /// <summary>The water's light blue, seen through, over the tank's pale glass or the fish.</summary>
    private static bool IsWater(SKColor c) => c.Blue > 180 && c.Blue > c.Red + 30;

    private static readonly SKColor Wall = new(0xFF, 0xF1, 0xD6), WallSpot = new(0xFB, 0xE3, 0xB8);
    private static readonly SKColor Dot = new(0xE8, 0x59, 0x6E), Berry = new(0xE8, 0x41, 0x3A);
}
