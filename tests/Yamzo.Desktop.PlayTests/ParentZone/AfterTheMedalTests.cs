using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;

namespace Yamzo.Desktop.Tests.ParentZone;

/// <summary>
/// After a game earns its category's medal the child is taken to the map, not through the transfer menu: the map
/// there must answer as after any other game. Seen in the full plays: once the medal was collected over the letters
/// row, the game just finished opened by itself: the child's last tap on the medal as it flew off fell through to
/// the game's tile under it.
/// </summary>
// A game played to its fanfares, the medal, and the next game opened.
[LongWindowTest(4)]
public class AfterTheMedalTests
{
    private const int W = 960, H = 540;
    private static readonly string Shots = TestShots.Folder("after-medal");

    [WindowFact]
    public void After_the_medal_a_tiles_tap_opens_its_own_game()
    {
        using var zone = new ParentZoneWindowTests.ZoneProgram(Shots, new Dictionary<string, int> { ["LETTERS"] = 1 }, W, H);
        var (program, child) = (zone.Program, zone.Child);
        // A first game of the category ends with the transfer menu, as in a child's session; the second earns the medal.
        var first = new WinterCannonPlay();
        child.OpenFromMap(first.Scene);
        child.PlayUntilTheFanfares(first);
        Assert.Empty(child.WaitForTransferMenu(first.Scene));
        child.WaitForMap();

        var tile = child.ShowTile("SANDWICH_LETTERS");
        program.Tap(tile.Centre);
        var opened = program.Until(() => program.ActiveScene is { } s && s != "ICONS" && ChildPlayer.Catalogue.Contains(s) ? s : null,
            TimeSpan.FromSeconds(40), "a game after the tile's tap");
        Assert.True(opened == "SANDWICH_LETTERS", $"the tile {tile.Path} at {tile.Centre} opened {opened}\n{child.Log}\n" +
            string.Join("\n", program.Errors.Split('\n').Where(l => l.Contains("game's name", StringComparison.Ordinal) && !l.Contains("crash reports", StringComparison.Ordinal))));
    }
}
