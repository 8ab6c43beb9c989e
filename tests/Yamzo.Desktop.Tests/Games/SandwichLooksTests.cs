using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>How the sandwich game's pieces lie over each other in the real program, looked at on screenshots taken
/// while what is checked stands still: the arrow points at the letter without covering any of it, each bowl's
/// toppings show in front of its rim, and once the table is seen from further off at the feeding, the tablecloth is
/// seen whole, rounded and edged, with the sandwich on it.</summary>
public class SandwichLooksTests
{
    private static readonly string Shots = TestShots.Folder("sandwich-looks");

    private static readonly SKColor ArrowYellow = new(0xFF, 0xD2, 0x3F);
    private static readonly SKColor[] BowlBlues = { new(0x5F, 0xA8, 0xE0), new(0x9F, 0xD0, 0xF5), new(0x3F, 0x86, 0xC0) };
    private static readonly SKColor[] Cloths = { new(0xBF, 0xE3, 0xA5), new(0x9F, 0xCE, 0x83), new(0xF7, 0xC6, 0xD3), new(0xED, 0xA5, 0xB9), new(0xFB, 0xE7, 0xA1), new(0xF2, 0xD3, 0x74) };
    private static readonly SKColor Outline = new(0x5B, 0x3A, 0x29);

    /// <summary>The share of the pixels in a screen box (engine pixels from the lower left) that match.</summary>
    private static double BoxShare(SKBitmap b, float x0, float y0, float x1, float y1, Func<SKColor, bool> match) =>
        Share(b, (int)x0, b.Height - (int)y1, (int)x1, b.Height - (int)y0, match);

    private static SKColor At(SKBitmap b, float x, float y) => b.PixelAt((int)x, b.Height - 1 - (int)y);

    private static bool AnyNear(SKColor c, SKColor[] targets, int tolerance) => targets.Any(t => Near(c, t, tolerance));

    private static string Keep(SKBitmap b, string name)
    {
        Directory.CreateDirectory(Shots);
        var file = Path.Combine(Shots, name + ".png");
        using (var data = b.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(file))
            data.SaveTo(stream);
        return file;
    }

    [WindowFact]
    public void TheArrowCoversNoPartOfTheLetterAndEachBowlsToppingsShowInFrontOfItsRim()
    {
        using var game = new GameWindow("Sandwich", 1280, 720);
        var program = game.Program;

        // The arrow at rest at its full size, before the child touches the letter.
        ShownObject? Arrow() => program.Find("Arrow").FirstOrDefault(a => a.Rect is not null && a.InsideScreen(game.Width, game.Height));
        program.Until(() => Arrow() is { Width: > 90 } && game.Still("Arrow"), GameWindow.Limit, "the arrow grown to its size");
        using (var shot = game.ShotWhen(() => Arrow() is { Width: > 90 } && game.Still("Arrow"), "the arrow at rest"))
        {
            var arrow = Arrow()!.Rect!.Value;
            Assert.True(BoxShare(shot, arrow.X0, arrow.Y0, arrow.X1, arrow.Y1, c => Near(c, ArrowYellow, 20)) > 0.15, $"the arrow is drawn at {arrow} ({Keep(shot, "arrow")})");
            // Every dot of every stroke, and each stroke's start, shows: none is under the arrow.
            var parts = program.Find("*/Guide/*").Concat(program.Find("*/Start")).Where(p => p.Path.Contains("/Stroke") && p.Rect is not null).ToList();
            Assert.True(parts.Count > 2, "the letter's dots are found");
            var covered = parts.Select(p => (p.Path, share: BoxShare(shot, p.Rect!.Value.X0, p.Rect.Value.Y0, p.Rect.Value.X1, p.Rect.Value.Y1, c => Near(c, ArrowYellow, 20))))
                .Where(p => p.share > 0.02).ToList();
            Assert.True(covered.Count == 0, $"the arrow {arrow} covers {string.Join(", ", covered.Select(c => $"{c.Path} ({c.share:0.00})"))} ({Keep(shot, "arrow")})");
        }

        // The letter traced stroke by stroke, the bowls come with their toppings.
        var toppings = new Func<IReadOnlyList<ShownObject>>(() => program.Find("Bowls/*/*/*").Where(t => t.Rect is not null).ToList());
        bool BowlsIn() => program.Find("Bowls/*").Count(b => b.Path.Count(ch => ch == '/') == 1 && b.InsideScreen(game.Width, game.Height)) == 2
            && toppings().Select(t => t.Path.Split('/')[1]).Distinct().Count() == 2;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!BowlsIn())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(3)) throw new TimeoutException("the bowls never came with their toppings");
            if (SandwichPlay.TraceTheStrokeTheArrowShows(program)) continue;
            // Nothing to trace yet: the arrow of the next stroke, or the bowls, are waited for.
            try { program.Until(() => BowlsIn() || program.Find("Arrow").Any(a => a.InsideScreen(game.Width, game.Height)), TimeSpan.FromSeconds(20), "the arrow or the bowls"); }
            catch (TimeoutException) { }
        }
        // The hint hand may come to point at a bowl: the bowls are looked at without it.
        bool HandAway() => program.Find("HandDecor").All(h => h.Alpha is null or < 0.03f);
        using (var shot = game.ShotWhen(() => BowlsIn() && game.Still("Bowls/*") && HandAway(), "both bowls at rest with their toppings"))
        {
            var hidden = new List<string>();
            var seen = toppings();
            foreach (var t in seen)
            {
                var r = t.Rect!.Value;
                float hx = t.Width / 4, hy = t.Height / 4;
                double blue = BoxShare(shot, t.Centre.X - hx, t.Centre.Y - hy, t.Centre.X + hx, t.Centre.Y + hy, c => AnyNear(c, BowlBlues, 20));
                if (blue > 0.25) hidden.Add($"{t.Path} at {r} ({blue:0.00} of it the bowl's blue)");
            }
            Assert.True(seen.Count >= 4, $"toppings in both bowls ({seen.Count})");
            Assert.True(hidden.Count == 0, "toppings behind their bowl or its rim: " + string.Join("; ", hidden) + $" ({Keep(shot, "bowls")})");
        }
    }

    [WindowFact]
    public void AtTheFeedingOfTheSecondEditionTheWholeClothLiesRoundedAndEdgedWithTheSandwichOnIt()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0
            && program.Find("Icons/Sandwich").Count == 1, GameWindow.Limit, "the map with its icons");
        program.Tap(program.Find("Icons/Sandwich").Single().Centre);
        program.Until(() => program.ActiveScene == "Sandwich" && program.Find("Fader(Clone)/Canvas/Cover").Count == 0, GameWindow.Limit, "the sandwich game uncovered");

        // Played until the feeding starts (the cloth shrinks); from then on only looked at, before any drag.
        ShownObject? Plate() => program.Find("Plate").FirstOrDefault(p => p.Path == "Plate" && p.Rect is not null);
        ShownObject? Cloth() => program.Find("Table/*").FirstOrDefault(c => c.Rect is not null);
        // The cloth's full size is read once it has come in and lies still: a size read while it still comes in
        // would take the table at the start for the table seen from further off.
        program.Until(Cloth, GameWindow.Limit, "the tablecloth");
        float fullCloth = program.Until(() => program.UntilAtRest(() => Cloth() is { } c ? new[] { c } : Array.Empty<ShownObject>(), GameWindow.Limit, "the tablecloth")
            .FirstOrDefault(), GameWindow.Limit, "the tablecloth at rest").Width;
        // The letter traced, a bowl and a sauce tapped; the sandwich is never dragged, so the feeding waits for it
        // however late a look finds that it began.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(Cloth() is { } c && c.Width < fullCloth * 0.9f))
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(3)) throw new TimeoutException($"the feeding never began (cloth {Cloth()?.Rect})");
            if (SandwichPlay.TraceTheStrokeTheArrowShows(program)) continue;
            if (new[] { "Bowls/Bowl1", "Sauces/Sauce2" }.Select(p => program.Find(p).FirstOrDefault(o => o.InsideScreen(W, H))).FirstOrDefault(o => o is not null) is { } target)
            {
                program.Tap(target.Centre);
                program.RunFor(1.0);
            }
            else program.RunFor(0.3);
        }
        // The cloth and the plate shrink by the same factor and come to rest together; the hint hand may come to the
        // sandwich. The picture is of a frame between two looks that find them at rest, at the same boxes, with the hand
        // away: the boxes it is checked by are those it shows.
        IReadOnlyList<ShownObject> Table() =>
            Plate() is { } plate && Cloth() is { } cloth && cloth.Width < fullCloth * 0.5f && program.Find("HandFeed").All(h => h.Alpha is null or < 0.03f)
                ? new[] { plate, cloth } : Array.Empty<ShownObject>();
        var (shot, plateBox, clothBox) = TableAtRest(program, Table);
        using var picture = shot;
        string where = $"cloth {clothBox}, plate {plateBox}, picture in {Shots}";

        // The cloth whole on the screen, the plate inside it with cloth on every side.
        Assert.True(clothBox.X0 >= 0 && clothBox.Y0 >= 0 && clothBox.X1 <= W && clothBox.Y1 <= H, "the whole cloth on the screen: " + where);
        Assert.True(plateBox.X0 > clothBox.X0 && plateBox.Y0 > clothBox.Y0 && plateBox.X1 < clothBox.X1 && plateBox.Y1 < clothBox.Y1, "the plate on the cloth: " + where);
        const float Beyond = 12;
        var round = new (float x, float y, string side)[]
        {
            ((plateBox.X0 + plateBox.X1) / 2, plateBox.Y1 + Beyond, "above"), ((plateBox.X0 + plateBox.X1) / 2, plateBox.Y0 - Beyond, "below"),
            (plateBox.X0 - Beyond, (plateBox.Y0 + plateBox.Y1) / 2, "left of"), (plateBox.X1 + Beyond, (plateBox.Y0 + plateBox.Y1) / 2, "right of"),
        };
        foreach (var (x, y, side) in round)
            Assert.True(AnyNear(At(picture, x, y), Cloths, 14), $"cloth {side} the plate, not {At(picture, x, y)}: " + where);
        // Rounded corners: the table shows at the very corners of the cloth's box; a soft dark edge runs round it.
        foreach (var (x, y) in new[] { (clothBox.X0 + 2, clothBox.Y0 + 2), (clothBox.X1 - 3, clothBox.Y0 + 2), (clothBox.X0 + 2, clothBox.Y1 - 3), (clothBox.X1 - 3, clothBox.Y1 - 3) })
            Assert.False(AnyNear(At(picture, x, y), Cloths, 14), $"the cloth's corner at ({x}, {y}) is rounded off: " + where);
        float midX = (clothBox.X0 + clothBox.X1) / 2, midY = (clothBox.Y0 + clothBox.Y1) / 2;
        foreach (var (x, y) in new[] { (midX, clothBox.Y1 - 2), (midX, clothBox.Y0 + 1), (clothBox.X0 + 1, midY), (clothBox.X1 - 2, midY) })
            Assert.True(Near(At(picture, x, y), Outline, 40), $"the cloth's edge at ({x}, {y}) is its dark outline, not {At(picture, x, y)}: " + where);
    }

    /// <summary>The picture of a frame at which <paramref name="table"/> (the plate and the cloth) held still before and
    /// after it was taken, and their boxes then: read at rest just before the picture, and found again at the same
    /// boxes in the look just after it (a look that finds them moved or the hand come is waited out, and the picture
    /// taken again).</summary>
    private static (SKBitmap Shot, (float X0, float Y0, float X1, float Y1) Plate, (float X0, float Y0, float X1, float Y1) Cloth) TableAtRest(
        ControlledProgram program, Func<IReadOnlyList<ShownObject>> table)
    {
        static bool Same(ShownObject a, ShownObject b) => a.Rect is { } r && b.Rect is { } q
            && Math.Max(Math.Max(Math.Abs(r.X0 - q.X0), Math.Abs(r.Y0 - q.Y0)), Math.Max(Math.Abs(r.X1 - q.X1), Math.Abs(r.Y1 - q.Y1))) < 1f;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int n = 1; ; n++)
        {
            var left = GameWindow.Limit - clock.Elapsed;
            var before = program.UntilAtRest(table, left > TimeSpan.Zero ? left : TimeSpan.Zero, "the table seen from further off, the hand away");
            if (before.Count != 2) continue;
            var shot = program.Picture(Path.Combine(Shots, n == 1 ? "feeding.png" : $"feeding-{n}.png"));
            var after = table();
            if (after.Count == 2 && before.Zip(after).All(p => Same(p.First, p.Second))) return (shot, before[0].Rect!.Value, before[1].Rect!.Value);
            shot.Dispose();
        }
    }
}
