using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>The map fits the window at 16:9, 4:3 and 21:9: every tile of the shown category and every category card
/// that is drawn lies wholly on screen, the tiles clear of the bottom edge, and none of them under the interface bar's
/// buttons.</summary>
public class MapLayoutWindowTests
{
    private static bool Overlap(ShownObject a, ShownObject b) =>
        a.Rect is { } r && b.Rect is { } s && r.X0 < s.X1 && s.X0 < r.X1 && r.Y0 < s.Y1 && s.Y0 < r.Y1;

    [WindowTheory]
    [InlineData(960, 540)]
    [InlineData(960, 720)]
    [InlineData(1260, 540)]
    public void TheTilesAndTheCardsFitTheScreenAndStayClearOfTheBarsButtons(int width, int height)
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, width, height, fps: 30, new[] { "--lang", "en" });
        var child = new ChildPlayer(program, TestShots.Folder("map-layout"), 30);
        child.WaitForMap();
        // The cards come to rest around the current one once the map has faded in.
        program.RunFor(2.0);
        child.Keep($"map-{width}x{height}");

        var buttons = program.Find("UI_BAR/*/ParentZone").Concat(program.Find("UI_BAR/*/Share")).Where(b => b.Rect is not null).ToList();
        Assert.Equal(2, buttons.Count);
        Assert.All(buttons, b => Assert.True(b.InsideScreen(width, height), $"{b.Path} {b.Rect}"));

        var tiles = program.Find("Strip/CurIconsHolder/*/*").Where(o => Regex.IsMatch(o.Path, @"/\d+S$")).ToList();
        var cards = program.Find("Pagination/Row/Row/*").Where(c => c.Rect is not null).ToList();
        Assert.True(tiles.Count >= 4, $"{tiles.Count} tiles shown");
        Assert.True(cards.Count >= 5, $"{cards.Count} cards shown");
        // A finger needs the lower tiles clear of the window's edge, not touching it.
        float edge = height * 0.02f;
        var problems = new List<string>();
        foreach (var tile in tiles)
            if (tile.Rect is not { } r || r.Y0 < edge || r.X0 < 0 || r.X1 > width || r.Y1 > height) problems.Add($"tile {tile.Path} at {tile.Rect}");
        foreach (var shown in tiles.Concat(cards))
        {
            if (!shown.InsideScreen(width, height)) problems.Add($"{shown.Path} off screen at {shown.Rect}");
            foreach (var button in buttons.Where(b => Overlap(shown, b))) problems.Add($"{shown.Path} at {shown.Rect} under {button.Path} at {button.Rect}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
