using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>The map's strip pulled and tapped in a real window at a real frame rate, through the program's input layer:
/// pulls fast and slow leave the shown row at rest with its tiles on the screen and open no game, a drag begun on a
/// tile opens nothing, and a tap on a tile opens that tile's own game after category changes.</summary>
public class MapPullWindowTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void PullsAndDragsRestOnTheScreenOpenNothingAndATapOpensTheTilesGame(int fps)
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, fps);
        var log = new List<string>();
        try
        {
            Play(program, fps, log);
        }
        catch (Exception e)
        {
            throw new Exception($"{e.Message}\nwhat the test did:\n{string.Join("\n", log)}", e);
        }
    }

    private static void Play(ControlledProgram program, int fps, List<string> log)
    {
        var catalogue = ChildPlayer.Catalogue;
        program.Until(() => program.ActiveScene == "ICONS" && Tiles(program).Count > 0 && Tiles(program).All(OnScreen), TimeSpan.FromSeconds(120), "map with its tiles on screen");
        // The strip changes categories only after a first release.
        program.Tap(new Vector2(900, 30));

        // Pulls of the strip, fast (a flick of a few frames) and slow (about a second), both ways, from the middle of the
        // games area at the height between the two rows of tiles.
        int fast = Math.Max(2, fps / 10), slow = fps;
        var rows = new HashSet<string> { RowName(program) };
        foreach (var (dx, frames) in new[] { (-700f, fast), (-700f, slow), (700f, fast), (600f, slow), (-300f, slow), (-800f, fast), (800f, fast) })
        {
            log.Add($"pull {dx} px over {frames} frames in {RowName(program)}");
            program.Drag(new Vector2(W / 2f - dx / 2f, 210), new Vector2(W / 2f + dx / 2f, 210), frames);
            var rest = AtRest(program, $"the tiles at rest after a pull of {dx} px over {frames} frames");
            log.Add($"  rests: {Describe(rest)}");
            NoGameOpened(program, catalogue, $"a pull of {dx} px over {frames} frames");
            rows.Add(RowName(program));
        }
        Assert.True(rows.Count >= 2, $"the fast pulls moved on to no other category: {string.Join(", ", rows)}");

        // A drag begun on a tile, long (700 px over 0.4 s) or short (40 px), is a pull, never a tap.
        foreach (var (dx, seconds) in new[] { (700f, 0.4f), (-700f, 0.4f), (-40f, 0.3f) })
        {
            var tile = AtRest(program, "the tiles before a drag").Where(OnScreen).OrderBy(t => t.Centre.X).First();
            int frames = Math.Max(2, (int)(seconds * fps));
            log.Add($"drag from the tile {tile.Path} at {tile.Centre} by {dx} px over {frames} frames");
            program.Drag(tile.Centre, tile.Centre + new Vector2(dx, 0), frames);
            AtRest(program, $"the tiles at rest after a drag from {tile.Path}");
            NoGameOpened(program, catalogue, $"a drag of {dx} px begun on {tile.Path}");
        }

        // The counting category's "11S", brought in by taps on the next category's card, opens its own game.
        int place = catalogue.ToList().IndexOf("COUNT_TO_5");
        Assert.True(place >= 0, "COUNT_TO_5 is not in the catalogue");
        string wanted = place + "S";
        ShownObject? target = null;
        for (int card = 0; card < 14 && target is null; card++)
        {
            var rest = AtRest(program, "the tiles before a card's tap");
            target = rest.FirstOrDefault(t => t.Path.EndsWith("/" + wanted, StringComparison.Ordinal) && OnScreen(t));
            if (target is not null) break;
            string before = RowName(program);
            log.Add($"tap the next category's card from {before}");
            program.Tap(new Vector2(W * 580f / 960f, H * 490f / 540f));
            program.Until(() => RowName(program) != before, TimeSpan.FromSeconds(20), $"the category after {before}");
        }
        Assert.True(target is not null, $"no tile {wanted} came on screen");
        var shown = AtRest(program, "the tiles before the tap");
        // No two tiles of the row share a place: the tap can reach only the one it is aimed at.
        foreach (var t in shown)
            Assert.True(shown.Count(o => o != t && Overlap(o, t)) == 0, $"{t.Path} overlaps another tile: {Describe(shown)}");
        target = shown.Single(t => t.Path.EndsWith("/" + wanted, StringComparison.Ordinal));
        log.Add($"tap the tile {target.Path} at {target.Centre}");
        program.Tap(target.Centre);
        program.Until(() => catalogue.Contains(program.ActiveScene), Wait, $"a game after the tap on {wanted}");
        Assert.Equal("COUNT_TO_5", program.ActiveScene);
    }

    private static IReadOnlyList<ShownObject> Tiles(ControlledProgram program) =>
        program.Find("Strip/CurIconsHolder/*/*").Where(o => Regex.IsMatch(o.Path, @"/CurIconsHolder/\w+/\d+S$")).ToList();

    private static string RowName(ControlledProgram program) =>
        Tiles(program).Select(t => t.Path.Split('/')[^2]).Distinct().OrderBy(n => n, StringComparer.Ordinal).Aggregate("", (a, n) => a.Length == 0 ? n : a + "+" + n);

    private static bool OnScreen(ShownObject tile) => tile.InsideScreen(W, H);

    private static bool Overlap(ShownObject a, ShownObject b) =>
        a.Rect is { } p && b.Rect is { } q && p.X0 < q.X1 - 1 && q.X0 < p.X1 - 1 && p.Y0 < q.Y1 - 1 && q.Y0 < p.Y1 - 1;

    private static string Describe(IEnumerable<ShownObject> tiles) =>
        string.Join(" ", tiles.Select(t => $"{t.Path.Split('/')[^1]}@{t.Rect}"));

    /// <summary>Every tile lies inside the window; a row wider than the window (more tiles than it shows) rests with its
    /// first column or its last one whole near the window's edge, or across the whole window between them (where a
    /// short drag leaves it: the strip scrolls freely between its ends), its tiles within the window's height.</summary>
    private static bool RestsOnScreen(IReadOnlyList<ShownObject> tiles)
    {
        if (tiles.Any(t => t.Rect is null)) return false;
        float x0 = tiles.Min(t => t.Rect!.Value.X0), x1 = tiles.Max(t => t.Rect!.Value.X1);
        if (x1 - x0 <= W + 2) return tiles.All(OnScreen);
        bool rows = tiles.All(t => t.Rect!.Value.Y0 >= -1 && t.Rect!.Value.Y1 <= H + 1);
        bool across = x0 < -1 && x1 > W + 1;
        return rows && ((x0 >= -1 && x0 <= W / 4f) || (x1 <= W + 1 && x1 >= W - W / 4f) || across);
    }

    /// <summary>Waits until one row's tiles stand still (read alike three frames apart or more: two reads within one frame,
    /// as on a busy machine, tell nothing of a strip still sliding) and rest on the screen.</summary>
    private static IReadOnlyList<ShownObject> AtRest(ControlledProgram program, string what)
    {
        string last = "";
        int since = 0;
        IReadOnlyList<ShownObject> tiles = Array.Empty<ShownObject>();
        try
        {
            program.Until(() =>
            {
                int frame = program.Frame;
                tiles = Tiles(program);
                string now = Describe(tiles);
                if (now != last) (last, since) = (now, frame);
                bool still = frame >= since + 3;
                return still && tiles.Count > 0 && tiles.Select(t => t.Path.Split('/')[^2]).Distinct().Count() == 1 && RestsOnScreen(tiles);
            }, Wait, what);
        }
        catch (TimeoutException e) { throw new TimeoutException($"{e.Message}\nthe tiles: {last}", e); }
        return tiles;
    }

    private static void NoGameOpened(ControlledProgram program, IReadOnlyList<string> catalogue, string after)
    {
        // A tap would have said its game's name and begun to load the game by now.
        program.RunFor(1.5);
        var games = program.Scenes.Where(catalogue.Contains).ToList();
        var names = program.Clips().Select(c => c.Clip).Where(catalogue.Contains).ToList();
        Assert.True(program.ActiveScene == "ICONS" && games.Count == 0 && names.Count == 0,
            $"{after} opened {string.Join(", ", games)}, said {string.Join(", ", names)} (active {program.ActiveScene})");
    }
}
