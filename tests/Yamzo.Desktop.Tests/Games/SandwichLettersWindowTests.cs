using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The sandwich letters game in the real program, on the child's turn: one screenshot shows the three plates with a food
/// on each, and in the free corner the bread with the round's letter on it.</summary>
public class SandwichLettersWindowTests
{
    // The scene shows 768 units of height; the plates stand in two rows of cells 384 units wide.
    private const double Scale = H / 768.0;

    private static (int x, int y) At(double x, double y) => ((int)(W / 2 + x * Scale), (int)(H / 2 - y * Scale));

    [WindowFact]
    public void MidRoundThePlatesTheirFoodsAndTheBreadWithItsLetterAreDrawn()
    {
        // The picture on the child's turn, once the three foods lie on their plates and the round's letter has popped
        // up on the bread, all at rest, with the hint hand away.
        using var game = new GameWindow("SANDWICH_LETTERS");
        var program = game.Program;
        using var b = game.ShotWhen(() => game.InState("Game", "Game", "Play") && program.Find("Root/FOODS/*").Count == 3
            && program.Find("Root/Sandwich/LetterSpot/*").Count == 1 && game.Still("Root/FOODS/*") && game.Still("Root/Sandwich/LetterSpot/*"),
            "the child's turn with the foods on their plates and the letter on the bread");
        foreach (var (x, y) in new[] { (-192.0, 192.0), (192.0, 192.0), (0.0, -192.0) })
        {
            // The plate's white rim shows around whatever food lies on it: a ring 125 to 155 units from its middle.
            int rim = 0, ring = 0;
            for (int a = 0; a < 360; a += 5)
                for (int r = 125; r <= 155; r += 6)
                {
                    var (px, py) = At(x + r * Math.Cos(a * Math.PI / 180), y + r * Math.Sin(a * Math.PI / 180));
                    ring++;
                    if (Near(b.PixelAt(px, py), White, 12)) rim++;
                }
            Assert.True(rim > ring * 0.4, $"a plate at ({x}, {y}): {rim} of {ring} rim points white");
            // A food lies on it: whatever its colour, its dark outline and eyes show in the plate's middle, where the
            // plate itself is only white and pale blue.
            var (cx, cy) = At(x, y);
            int half = (int)(60 * Scale);
            Assert.True(Share(b, cx - half, cy - half, cx + half, cy + half, c => c.Red + c.Green + c.Blue < 330) > 0.01,
                $"a food on the plate at ({x}, {y}): {b.PixelAt(cx, cy)}");
        }
        var (sx, sy) = At(-400, -195);
        int s = (int)(160 * Scale);
        Assert.True(Share(b, sx - s, sy - s, sx + s, sy + s, c => Near(c, Crust, 24)) > 0.08, $"the bread's crust: {b.PixelAt(sx, sy)}");
        Assert.True(Share(b, sx - s, sy - s, sx + s, sy + s, c => Near(c, Butter, 16)) > 0.25, $"the bread's butter: {b.PixelAt(sx, sy)}");
        int l = (int)(60 * Scale);
        Assert.True(Share(b, sx - l, sy - l, sx + l, sy + l, c => Near(c, Ink, 40)) > 0.04, $"the letter on the bread: {b.PixelAt(sx, sy)}");
        program.QuitsCleanly();
    }

    /// <summary>From the map's tile to the transfer menu, each round's fitting food (the one the hint hand taps) picked
    /// the way a child's finger does: a quick tap, a press held a second, and a press that slides a little on the food
    /// before it lifts. Each is taken (the turn ends), and the three rounds lead to the fanfares and what follows them.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheFittingFoodTappedHeldOrSlidOnIsTakenFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("SANDWICH_LETTERS", fps);
        var ways = new List<string>();
        Reporting(play, () => play.PlayToTheTransferMenu(() => Turn(play, ways)));
        Assert.Equal(new[] { "tap", "held press", "sliding press" }, ways);
    }

    /// <summary>The second game of a category whose medal takes two ends on the map with the medal (the first, with the
    /// transfer menu): a child who taps the medal while it comes up, while it shows and as it flies off to the bar starts
    /// no game by those taps, not the one just played under it; the map answers the next tile the child taps with that
    /// tile's own game. (A tap once the medal has gone is a fresh tap: the tile under it rightly opens its game.)</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TapsMeantForTheMedalAfterTheGameStartNoGame(int fps)
    {
        string values = TwoLettersGamesEarnTheMedal();
        try
        {
            using var play = ChildFromTheTile.OnTheMap($"sandwich-medal-{fps}", fps, _ => new[] { "--set", "remoteConfig.cloud.file=" + values });
            var program = play.Program;
            var ways = new List<string>();
            var taps = new List<string>();
            Reporting(play, () =>
            {
                play.Open("SANDWICH_LETTERS");
                play.PlayToTheTransferMenu(() => Turn(play, ways));
                play.Child.BackToMap("SANDWICH_LETTERS");
                play.Open("SANDWICH_LETTERS");
                while (!play.FanfaresStarted) Turn(play, ways);
                // After the second finished game the rate prompt may come first: the parent beside the child closes it.
                var collect = program.Until(() =>
                {
                    if (program.Find("Dialog/Close").FirstOrDefault(c => c.Rect is not null && c.InsideScreen(program.Width, program.Height)) is { } close)
                        play.Tap(close.Centre);
                    return program.Find(ChildPlayer.Medal + "/Collect").FirstOrDefault(c => c.Scene == "ICONS" && c.InsideScreen(program.Width, program.Height));
                }, TimeSpan.FromSeconds(90), "the medal on the map");
                play.Child.Keep("sandwich-medal");
                // The child taps the medal's window where it is (or was): its button, its middle and near its corners, over
                // the tiles around it, as long as it shows.
                var window = program.Find(ChildPlayer.Medal).FirstOrDefault(m => m.Rect is not null) ?? collect;
                var place = collect.Centre;
                var spots = new[] { (0f, 0f), (-0.4f, 0.4f), (0.4f, 0.4f), (-0.4f, -0.4f), (0.4f, -0.4f) };
                program.Until(() =>
                {
                    var medal = program.Find(ChildPlayer.Medal);
                    if (medal.Count == 0) return true;
                    if (medal.FirstOrDefault(m => m.Rect is not null) is { } now) window = now;
                    if (program.Find(ChildPlayer.Medal + "/Collect").FirstOrDefault(c => c.InsideScreen(program.Width, program.Height)) is { } button) place = button.Centre;
                    var (dx, dy) = spots[taps.Count % spots.Length];
                    var at = taps.Count % 2 == 0 ? place : window.Centre + new Vector2(dx * window.Width, dy * window.Height);
                    // The program presses only while the medal is still there: a busy host's late tap would be a fresh one.
                    bool pressed = program.TapIf(at, ChildPlayer.Medal);
                    taps.Add($"{(pressed ? "on" : "too late for")} the medal at {at} (scene {program.ActiveScene})");
                    return !pressed;
                }, TimeSpan.FromSeconds(90), "the medal collected and gone");
                Assert.True(taps.Count(t => t.StartsWith("on ", StringComparison.Ordinal)) >= 2, $"the medal took fewer than two taps:\n{string.Join("\n", taps)}");
                var tile = play.Child.ShowTile("WINTER_CANNON");
                play.Tap(tile.Centre);
                string opened = program.Until(() => program.ActiveScene is { } s && s != "ICONS" && ChildPlayer.Catalogue.Contains(s) ? s : null,
                    TimeSpan.FromSeconds(60), "a game after the tile's tap");
                Assert.True(opened == "WINTER_CANNON", $"the winter cannon's tile opened {opened}; the taps:\n{string.Join("\n", taps)}\n{play.Report()}");
            });
        }
        finally { File.Delete(values); }
    }

    private static readonly string[] Decorations = { "Olive", "Tomato", "Cheese", "Cucumber", "Leaf" };

    /// <summary>One turn: waits for the child's turn (or the fanfares) and picks the hint's food the next of the ways.</summary>
    private static void Turn(ChildFromTheTile play, List<string> ways)
    {
        var program = play.Program;
        ShownObject? food = null;
        play.UntilTurnOrFanfares(() => play.InState("Game", "Game", "Play")
            && (food = program.GlobalObject("Roror/Hand/OriginalObject")) is { } f && f.InsideScreen(program.Width, program.Height),
            "the child's turn with the hint's food");
        if (play.FanfaresStarted) return;
        // The slice starts bare: its decorations come only with the right answer, not from the last sandwich.
        var early = Decorations.SelectMany(d => program.Find(d + "(Clone)")).Where(o => o.Path.StartsWith("Root/Sandwich/Toppings/")).ToList();
        Assert.True(early.Count == 0, $"before the answer of round {ways.Count + 1} the bread wears {string.Join(", ", early.Select(o => o.Path))}");
        string way = (ways.Count % 3) switch { 0 => "tap", 1 => "held press", _ => "sliding press" };
        ways.Add(way);
        var at = food!.Centre;
        long mark = play.TurnMark("Game", "Game");
        if (way == "tap") play.Tap(at);
        else if (way == "held press") play.Drag(at, at, 1.0);
        else play.Drag(at - new Vector2(food.Width * 0.15f, 0), at + new Vector2(food.Width * 0.15f, food.Height * 0.1f), 0.4);
        play.UntilTurnTaken("Game", "Game", "Play", mark, $"the turn taken after a {way} on {food.Path}");
    }

    private static void Reporting(ChildFromTheTile play, Action what)
    {
        try { what(); }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
    }

    /// <summary>A remote values file like the shipped one in which two finished letters games earn the letters medal.</summary>
    private static string TwoLettersGamesEarnTheMedal()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "RemoteConfig", "cloud.json"));
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(shipped)!;
        values["app_sc_parentZone"] = JsonSerializer.SerializeToElement(JsonSerializer.Serialize(
            new { Categories = new { NumberOfGamesForMedal = new Dictionary<string, int> { ["LETTERS"] = 2 } } }));
        var file = Path.Combine(Path.GetTempPath(), "yamzo-sandwich-medal-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, JsonSerializer.Serialize(values));
        return file;
    }

    private static readonly SKColor White = new(0xFF, 0xFF, 0xFF), Crust = new(0xD8, 0x90, 0x4A),
        Butter = new(0xFF, 0xF0, 0xC0), Ink = new(0xB0, 0x3A, 0x2E);
}
