using System;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The wedge-cutting game in the real program. The pie shows its dotted line straight down its middle; swiped
/// along, it falls into two halves pushed apart, the pale marks of where they lay between them.</summary>
public class PartsAndWholesWindowTests
{
    private static readonly SKColor Dots = new(0xFF, 0xF3, 0xC4);
    private static readonly SKColor Board = new(0xCF, 0xE6, 0xF2);
    private static readonly SKColor[] PieColours = { new(0xE9, 0xB4, 0x6A), new(0xF2, 0xC4, 0x6B), new(0xD9, 0x97, 0x3F) };

    private static bool Pie(SKColor c) => PieColours.Any(p => Near(c, p, 20));

    private static string State(GameWindow game) => game.State("Game", "Wedges") ?? "";

    [WindowFact]
    public void ThePiesLineShowsAsDotsAndOnceCutItsHalvesStandApartBesideTheirPaleMarks()
    {
        using var game = new GameWindow("PARTS_AND_WHOLES");
        game.Program.Until(() => State(game) == "Swipe", GameWindow.Limit, "the pie's line");
        using (var b = game.Shot())
        {
            // The pie lies at (0, -40), 400 units across: its dots down the middle, the pie beside them.
            double dots = PixelSceneBox(b, 0, -40, 4, 150, c => Near(c, Dots, 16));
            Assert.True(dots > 0.15, $"the line's dots are drawn down the pie ({dots})");
            Assert.True(PixelSceneBox(b, -60, -40, 8, 120, Pie) > 0.5, "the pie left of the line is drawn");
            Assert.True(PixelSceneBox(b, 60, -40, 8, 120, Pie) > 0.5, "the pie right of the line is drawn");
        }
        var (from, to) = Play.Plays.PartsAndWholesPlay.Line(game.Program);
        game.Program.Path(new[] { from, Vector2.Lerp(from, to, 0.5f), to }, 30);
        using (var b = game.ShotWhen(() => State(game) == "Apart" && game.Program.Find("Foods/Pie/PieceParent/*").Count == 2
            && game.Still("Foods/Pie/PieceParent/*"), "the halves pushed apart and at rest"))
        {
            // Each half stands pushed out, its pie drawn beyond where the whole pie's rim was.
            double right = PixelSceneBox(b, 220, -40, 12, 90, Pie), left = PixelSceneBox(b, -220, -40, 12, 90, Pie);
            Assert.True(right > 0.4 && left > 0.4, $"a half stands out on each side ({left}, {right})");
            // Between them, where the pie's middle was, its pale marks over the board: neither the pie nor the bare board.
            double middle = PixelSceneBox(b, 0, -40, 30, 80, c => !Pie(c) && !Near(c, Board, 10));
            Assert.True(middle > 0.5, $"the pale marks of the halves lie where the pie was ({middle})");
        }
    }

    public enum Miss { Across, Tap }

    /// <summary>From the map's tile to the transfer menu: every food cut as a child cuts it, a swipe along each line as
    /// the hint hand shows it. A swipe that misses the pie's line (across it, or a tap) is a miss, heard, and the game
    /// goes on with the same line.</summary>
    [WindowTheory]
    [InlineData(30, Miss.Across)]
    [InlineData(60, Miss.Tap)]
    public void EveryFoodIsCutFromTheTileToTheFanfaresAndAMissNeverEndsTheGame(int fps, Miss miss)
    {
        using var game = new ChildFromTheTile("PARTS_AND_WHOLES", fps);
        game.Until(() => game.InState("Game", "Wedges", "Swipe"), "the pie's line");
        var (from, to) = Play.Plays.PartsAndWholesPlay.Line(game.Program);
        var middle = Vector2.Lerp(from, to, 0.5f);
        var half = (to - from) / 2f;
        var across = new Vector2(-half.Y, half.X);
        if (miss == Miss.Across) game.Stroke(new[] { middle - across, middle + across }, 0.3);
        else game.Tap(middle + across * 0.4f);
        game.Until(() => game.Heard("wrong") > 0, "the miss heard");
        game.Until(() => game.InState("Game", "Wedges", "Swipe"), "the pie's line again");
        Assert.Equal(0, game.Heard("cut"));
        Assert.Empty(game.Program.Find("Foods/Pie/PieceParent/*"));

        // Five lines: the pie's, then two each for the orange and the watermelon.
        for (int line = 1; line <= 5; line++)
        {
            game.Until(() => game.InState("Game", "Wedges", "Swipe") && game.Heard("cut") == line - 1, $"line {line}");
            (from, to) = Play.Plays.PartsAndWholesPlay.Line(game.Program);
            game.Stroke(new[] { from, Vector2.Lerp(from, to, 0.5f), to }, 0.4);
            game.Until(() => game.Heard("cut") == line || game.Heard("wrong") > 1, $"line {line} cut");
            Assert.Equal(1, game.Heard("wrong"));
        }
        game.Until(() => game.FanfaresStarted || game.Heard("done") > 0, "every food cut");
        Assert.Equal(3, game.Heard("apart"));
        game.ToTheTransferMenuAndBack();
    }
}
