using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The letter box game in the real program, at the child's first turn: one screenshot shows the sky and the table, the pink
/// box with its lid and red bow, the three places with their letters' dark silhouettes (the first one ringed in yellow),
/// the three cream tiles with their letters below, and the taught letter's food above the box. Which letters and which
/// tile lies where are drawn at random, so the shot looks at what every draw shows.</summary>
public class LetterBoxWindowTests
{
    // The letter box camera on a wide screen shows 1360 units of height, and the room follows its height.
    private const double Scale = H / 1360.0;

    private static (int x, int y) At(double x, double y) => ((int)(W / 2 + x * Scale), (int)(H / 2 - y * Scale));

    private static double Around(SKBitmap b, double x, double y, double halfX, double halfY, Func<SKColor, bool> match)
    {
        var (x0, y0) = At(x - halfX, y + halfY);
        var (x1, y1) = At(x + halfX, y - halfY);
        return Share(b, x0, y0, x1, y1, match);
    }

    private static Func<SKColor, bool> Is(uint rgb, int tolerance) =>
        c => Near(c, new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb), tolerance);

    private static readonly Func<SKColor, bool> Sky = Is(0xDDF1FA, 8);

    [WindowFact]
    public void TheBoxItsPlacesAndLettersTheTilesAndTheFoodAreDrawn()
    {
        using var game = new GameWindow("LETTER_BOX");
        using var b = game.ShotWhen(() => game.InState("Game", "Game", "Play") && game.Still("Tiles/*"), "the child's first turn with the tiles laid");
        Assert.True(Around(b, 900, 520, 200, 60, Sky) > 0.9, "the sky");
        Assert.True(Around(b, -950, -600, 150, 50, Is(0xD7A86E, 12)) > 0.6, "the table");
        Assert.True(Around(b, 0, 126, 60, 6, Is(0xF06292, 14)) > 0.6, "the box's lid");
        Assert.True(Around(b, -70, 205, 30, 15, c => Is(0xE53935, 16)(c) || Is(0xEF5350, 16)(c)) > 0.4, "the red bow");
        // The hint hand may already be out on a slow machine, over one tile and one place: two of three must show.
        // A place: the pink hollow on the box with a dark silhouette of its letter in it.
        int places = 0, tiles = 0;
        foreach (var x in new[] { -220.0, 0, 220 })
            if (Around(b, x, -20, 60, 70, c => !Sky(c) && c.Red > c.Blue) > 0.8 && Around(b, x, -20, 60, 70, Is(0x8E2A52, 40)) > 0.02) places++;
        Assert.True(places >= 2, $"the places with their letters' silhouettes ({places} of 3)");
        Assert.True(Around(b, -220, -20, 130, 140, Is(0xFFD54F, 30)) > 0.03, "the ring around the place to fill");
        // A tile: cream, with its letter's ink.
        foreach (var x in new[] { -560.0, 0, 560 })
            if (Around(b, x, -420, 50, 50, Is(0xFFF4DC, 14)) > 0.4 && Around(b, x, -420, 50, 60, Is(0x41506B, 40)) > 0.02) tiles++;
        Assert.True(tiles >= 2, $"the cream tiles with their letters ({tiles} of 3)");
        Assert.True(Around(b, 0, 430, 40, 40, c => !Sky(c)) > 0.5, "the food above the box");
        // Every place and its ring lie on the box's front, under its lid (the lid's rim is the picture's top 60 of 340).
        var box = Assert.Single(game.Program.Find("Root/Box")).Rect!.Value;
        float lid = (box.Y1 - box.Y0) * 70f / 340f;
        foreach (var part in game.Program.Find("Root/Places/*").Concat(game.Program.Find("Root/Places/*/Glow")))
        {
            var r = part.Rect!.Value;
            Assert.True(r.X0 > box.X0 && r.X1 < box.X1 && r.Y0 > box.Y0 && r.Y1 < box.Y1 - lid,
                $"{part.Path} at {r} sticks out of the box's front at {box}");
        }
    }

    /// <summary>From the map's tile to the transfer menu, each place's letter given the ways a child tries: the tile
    /// tapped, carried to the lit place in a fifth of a second or in two seconds, or pressed for two seconds where it
    /// lies. Each is taken (the turn ends), the three rows lead to the fanfares, and on each turn the tile, the lit place,
    /// the other places and the food above the box are inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheWantedTileTappedCarriedOrHeldIsTakenFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("LETTER_BOX", fps);
        var program = play.Program;
        var child = new ChildGestures(play, "tap", "quick carry", "slow carry", "long press");
        child.PlayToTheTransferMenu(() =>
        {
            ShownObject? tile = null, place = null;
            play.UntilTurnOrFanfares(() => play.InState("Game", "Game", "Play")
                && (tile = program.GlobalObject("Roror/Hand/OriginalObject")) is { Rect: not null } t && play.InState(t.Path, "Tile", "Idle")
                && (place = program.GlobalObject("Roror/Hand/TargetObject")) is { Screen: not null }, "the child's turn with the wanted tile at rest");
            if (play.FanfaresStarted) return;
            child.MustSee(new[] { tile!, place! }.Concat(program.Find("Root/Places/*")).Concat(program.Find("Root/FOODS/*")));
            string way = child.Next();
            long mark = play.TurnMark("Game", "Game");
            switch (way)
            {
                case "tap": play.Tap(tile!.Centre); break;
                case "long press": play.Drag(tile!.Centre, tile.Centre, 2.0); break;
                default: play.Drag(tile!.Centre, place!.Centre, way == "quick carry" ? 0.2 : 2.0); break;
            }
            play.UntilTurnTaken("Game", "Game", "Play", mark, $"the turn taken after a {way} of {tile.Path}");
            Assert.False(play.InState("Game", "Game", "Missed", "MissedTaught") || play.InState(tile.Path, "Tile", "Wrong", "WrongBack"),
                $"the {way} of the wanted {tile.Path} was taken for a wrong letter");
        });
        // Three rows of three places.
        Assert.Equal(child.Cycle(9), child.Ways);
        Assert.True(child.CutOff.Count == 0, "what the child must see outside the window:\n" + string.Join("\n", child.CutOff));
    }
}
