using System;
using System.Collections.Generic;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The attic's chests and the picnic's baskets in the real program, mid-game: the child has opened one container
/// of the upper row; one screenshot shows the room, both shelves (planks, blankets), the closed containers in their
/// colours and the open one with its lid lifted off its food.</summary>
public class PairsRoomsWindowTests
{
    /// <summary>A room's colours, where its backdrop shows, and how far (scene units) a row's shelf lies under its foods.</summary>
    public sealed record Room(string Backdrop, (double X, double Y, double Hx, double Hy) BackdropBox, string[] Shelf, string[] Tints, float ShelfBelowFood);

    public static TheoryData<string, Room> Rooms => new()
    {
        // The wall between the upper chests, under its round window; oak planks; red, green and blue chests.
        { "PairsChests", new Room("#E9B87C", (0, 500, 100, 40), new[] { "#9C6236" }, new[] { "#E8684A", "#6CC26A", "#6FA8E8" }, 225) },
        // The grass between the blankets; red and white checks; red, blue and yellow cloths.
        { "PairsPicnic", new Room("#9ED86B", (0, -130, 120, 30), new[] { "#F07C7C", "#F7B3B3", "#FFFFFF" }, new[] { "#F26B6B", "#6FA8E8", "#F5C542" }, 225) },
    };

    private static double Box(SKBitmap b, double x, double y, double hx, double hy, Func<SKColor, bool> match)
    {
        var (x0, y0) = Pixel(x - hx, y + hy);
        var (x1, y1) = Pixel(x + hx, y - hy);
        return Share(b, x0, y0, x1, y1, match);
    }

    /// <summary>A box of screen points (rows up from the lower edge) around <paramref name="at"/>.</summary>
    private static double ScreenBox(SKBitmap b, System.Numerics.Vector2 at, float hx, float hy, Func<SKColor, bool> match) =>
        Share(b, (int)(at.X - hx), (int)(H - at.Y - hy), (int)(at.X + hx), (int)(H - at.Y + hy), match);

    /// <summary>The share of a box of screen points whose colour changed between two pictures (and matches <paramref name="after"/> now).</summary>
    private static readonly string ShotsDir = TestShots.Folder("pairs-rooms");

    // The closed and the open pictures, kept for a failure's report.
    private static void KeepShots(string scene, SKBitmap closed, SKBitmap open)
    {
        System.IO.Directory.CreateDirectory(ShotsDir);
        foreach (var (name, bitmap) in new[] { ("closed", closed), ("open", open) })
        {
            using var file = System.IO.File.Create(System.IO.Path.Combine(ShotsDir, $"{scene}-{name}.png"));
            bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        }
    }

    /// <summary>Of the pixels in the box around <paramref name="at"/> that <paramref name="counts"/> takes in
    /// <paramref name="now"/>, the share that changed from <paramref name="before"/>; none taken reads as nothing changed.</summary>
    private static double Changed(SKBitmap before, SKBitmap now, System.Numerics.Vector2 at, float hx, float hy, Func<SKColor, bool> counts)
    {
        int x0 = (int)(at.X - hx), x1 = (int)(at.X + hx), y0 = (int)(H - at.Y - hy), y1 = (int)(H - at.Y + hy), all = 0, changed = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(now.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(now.Width, x1); x++)
            {
                SKColor a = before.PixelAt(x, y), c = now.PixelAt(x, y);
                if (!counts(c)) continue;
                all++;
                if (Math.Abs(a.Red - c.Red) + Math.Abs(a.Green - c.Green) + Math.Abs(a.Blue - c.Blue) > 40) changed++;
            }
        return all == 0 ? 0 : (double)changed / all;
    }

    private static bool AnyNear(SKColor c, IEnumerable<SKColor> targets, int tolerance) => targets.Any(t => Near(c, t, tolerance));

    /// <summary>Waits for the child's turn (the show over, the veil lifted) and taps the upper row's left container until
    /// <paramref name="opened"/> holds of its food; returns that food. <paramref name="beforeTap"/> sees the food before the
    /// first tap.</summary>
    public static ShownObject OpenTheUpperRowsLeftContainer(GameWindow game, Func<ShownObject, bool> opened, Action<ShownObject>? beforeTap = null)
    {
        var program = game.Program;
        program.Until(() => program.Find("Fader").FirstOrDefault() is { Alpha: < 0.02f }, GameWindow.Limit, "the veil lifted");
        // Its blocker goes once the fade has ended.
        program.RunFor(0.5);
        // The foods may still bob a little from the show, so the row is told by a band.
        var food = program.Until(() =>
        {
            var foods = program.Find("PERS").Where(p => p.Path.Contains("/Body/Pers/", StringComparison.Ordinal)).ToList();
            if (foods.Count == 0) return null;
            float top = foods.Max(p => p.Centre.Y);
            return foods.Where(p => top - p.Centre.Y < program.Height * 0.1f).MinBy(p => p.Centre.X);
        }, GameWindow.Limit, "the containers' foods");
        beforeTap?.Invoke(food);
        // A tap the veil took is tapped again, as a child would.
        for (int tries = 0; tries < 5 && !opened(food); tries++)
        {
            program.Tap(food.Centre);
            program.RunFor(1.0);
        }
        return food;
    }

    [WindowTheory]
    [MemberData(nameof(Rooms))]
    public void MidGameTheShelvesTheContainersAndAnOpenContainersFoodAreDrawn(string scene, Room room)
    {
        var tints = room.Tints.Select(SKColor.Parse).ToArray();
        var shelf = room.Shelf.Select(SKColor.Parse).ToArray();
        var backdrop = SKColor.Parse(room.Backdrop);
        using var game = new GameWindow(scene);
        var program = game.Program;
        // The food of the container at that food's place, once it is open.
        static PairsRoomPlay.Food? OpenFood(ControlledProgram program, ShownObject food) =>
            PairsRoomPlay.Foods(program).FirstOrDefault(f => f.Open && Math.Abs(f.At.X - food.Centre.X) < 30);
        SKBitmap? closed = null;
        var food = OpenTheUpperRowsLeftContainer(game, f => OpenFood(program, f) is not null, _ => closed = game.Shot());
        using var closedShot = closed!;
        // The lid counts as open while still rising over part of the food, and the food peeks up over the rim as it
        // goes: the picture is taken once both have stopped, each told from where it stood a frame before (two looks
        // within one frame, as on a busy machine, tell nothing).
        (int Frame, System.Numerics.Vector2 Lid, System.Numerics.Vector2 Food)? was = null;
        bool still = false;
        bool AtRest()
        {
            var lid = program.Find("Body/Lid").MinBy(l => Math.Abs(l.Centre.X - food.Centre.X) + Math.Abs(l.Centre.Y - food.Centre.Y) * 0.1f);
            var shown = OpenFood(program, food);
            int frame = program.Frame;
            if (lid is null || shown is not { At: var at }) (was, still) = (null, false);
            else if (was is not { } before || before.Frame != frame)
            {
                still = was is { } seen && System.Numerics.Vector2.Distance(seen.Lid, lid.Centre) < 0.5f && System.Numerics.Vector2.Distance(seen.Food, at) < 0.5f;
                was = (frame, lid.Centre, at);
            }
            return still;
        }
        // At rest is also open: its food is found open in its column.
        using var b = game.ShotWhen(AtRest, $"the container at {food.Centre} opened, its lid and food at rest");
        // Kept before anything is told of them, so that a failure leaves its pictures.
        KeepShots(scene, closedShot, b);
        var foods = PairsRoomPlay.Foods(program);
        var lids = program.Find("Body/Lid").Where(l => l.InsideScreen(program.Width, program.Height)).ToList();

        var bb = room.BackdropBox;
        Assert.True(Box(b, bb.X, bb.Y, bb.Hx, bb.Hy, c => Near(c, backdrop, 10)) > 0.7, "the room is drawn");
        // Each row's shelf shows under its containers.
        foreach (var row in foods.Select(f => f.At.Y).OrderByDescending(y => y).Aggregate(new List<float>(), (rows, y) =>
                 {
                     if (rows.Count == 0 || rows[^1] - y > program.Height * 0.15f) rows.Add(y);
                     return rows;
                 }))
        {
            float perUnit = program.Height / 1536f;
            var under = new System.Numerics.Vector2(program.Width / 2f, row - room.ShelfBelowFood * perUnit);
            double drawn = ScreenBox(b, under, program.Width * 0.3f, 10 * perUnit, c => AnyNear(c, shelf, 12));
            Assert.True(drawn > 0.5, $"the shelf under the row at {row} is drawn ({drawn:0.00}; rows of the foods {string.Join(", ", foods.Select(f => $"{f.Name} {f.At}"))}, the pictures in {ShotsDir})");
        }
        Assert.Equal(lids.Count, foods.Count);
        foreach (var f in foods.Where(f => !f.Open))
        {
            var lid = lids.MinBy(l => System.Numerics.Vector2.Distance(l.Centre, f.At))!;
            double coloured = ScreenBox(b, lid.Centre, lid.Width / 4, lid.Height / 4, c => AnyNear(c, tints, 16));
            Assert.True(coloured > 0.3, $"the closed container at {lid.Centre} is drawn in its colour ({coloured:0.00})");
        }
        // The open container: its food shows where the lid was. Told against the picture of the closed container, since
        // a food can share a lid's colour (a pear under a yellow cloth).
        // Where the food stood when the picture was taken: the last look of the moment came just after it.
        var open = foods.Single(f => f.Open);
        if (was is { } rest) open = open with { At = rest.Food };
        double shown = Changed(closedShot, b, open.At, 12, 12, c => !Near(c, backdrop, 10));
        // Told of what shows in the box besides the room's backdrop: a low food, standing a little way up over the rim,
        // leaves the backdrop behind it in the box. A container still covered changes nothing there; a food of its
        // cloth's colour (a quince under a yellow cloth) changes only its outline, face and the cloth's checks, some
        // two fifths of the box.
        Assert.True(shown > 0.3, $"the food shows in the open container ({shown:0.00}): {open.Name} at {open.At}, the pictures in {ShotsDir}");
        var openLid = lids.Where(l => Math.Abs(l.Centre.X - open.At.X) < 60).MaxBy(l => l.Centre.Y)!;
        Assert.True(ScreenBox(b, openLid.Centre, openLid.Width / 4, openLid.Height / 4, c => AnyNear(c, tints, 16)) > 0.3, "the lifted lid is drawn");
    }

    /// <summary>A child who has found a pair taps the next pair's two containers at once, while the found pair still
    /// shows its letters and leaves: both taps are taken when the pair has gone, and the next pair opens.</summary>
    [WindowTheory]
    [MemberData(nameof(Rooms))]
    public void TwoQuickTapsWhileTheLastPairStillMovesOpenTheirContainersWhenItHasGone(string scene, Room room)
    {
        _ = room;
        using var game = new GameWindow(scene);
        var program = game.Program;
        program.Until(() => program.Find("Fader").FirstOrDefault() is { Alpha: < 0.02f }, GameWindow.Limit, "the veil lifted");
        // The show is over once every container is shut and stays so.
        var pairs = program.Until(() =>
        {
            var foods = PairsRoomPlay.Foods(program);
            var twos = foods.GroupBy(f => f.Name).Where(g => g.Count() == 2).ToList();
            return foods.Count >= 4 && foods.All(f => !f.Open) && twos.Count >= 2 && game.Still("Body/Lid") ? twos : null;
        }, GameWindow.Limit, "the containers shut after the show");
        var found = pairs[0].ToList();
        var next = pairs[1].ToList();
        // The first container of the found pair is tapped again until it opens (the veil's blocker may take a tap).
        for (int tries = 0; tries < 5 && !PairsRoomPlay.Foods(program).Any(f => f.Open); tries++)
        {
            program.Tap(found[0].At);
            program.RunFor(0.8);
        }
        program.Tap(found[1].At);
        program.Until(() => PairsRoomPlay.Foods(program).Count(f => f.Open) == 2, GameWindow.Limit, "the found pair open");
        // While the found pair is open, its letters come and it leaves: the next pair is tapped then, quickly.
        program.Tap(next[0].At);
        program.Tap(next[1].At);
        Assert.Contains(PairsRoomPlay.Foods(program), f => f.Name == found[0].Name);
        // The found pair's letters show some four seconds before it leaves; a kept tap opens its container after that.
        program.Until(() => PairsRoomPlay.Foods(program).Count(f => f.Name == next[0].Name && f.Open) == 2, TimeSpan.FromSeconds(40),
            $"both containers of {next[0].Name}, tapped while {found[0].Name} still moved, open");
    }

}
