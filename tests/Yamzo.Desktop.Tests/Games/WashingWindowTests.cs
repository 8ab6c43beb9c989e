using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The washing game in a real window, read by pixels mid-game: a finger has carried the sponge onto the dirty
/// tomato, which shows red under it, and the three baskets of the colours stand on the bathroom floor.</summary>
public class WashingWindowTests
{
    private const int W = 1024, H = 768;                      // 100 pixels a unit: the camera's size is 3.84

    private static Vector2 Pixel(Vector2 world) => new(W / 2f + world.X * 100f, H / 2f + world.Y * 100f);

    // Where the scene puts the three basket places (their towels).
    private static readonly float[] BasketX = { -3.3f, 0f, 3.3f };
    private const float TowelY = -1.55f;

    // Yellow also under the half-clear foam bubbles, which lighten it.
    private static bool Yellow(Color32 c) => c.R > 220 && c.G > 170 && c.B < c.R - 70;

    // Red, also under the sponge's foam and its bubbles, which lift green and blue evenly (a bubble over the red is
    // pink, 237 195 196); the sponge's yellow lifts green alone, and the skin's light blue has more green than red.
    private static bool Red(Color32 c) => c.R > 150 && c.R > c.G + 30 && c.R > c.B + 30 && Math.Abs(c.G - c.B) < 40;

    private static bool Green(Color32 c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 50;

    private static bool Tile(Color32 c) => Math.Abs(c.R - 0xCF) < 24 && Math.Abs(c.G - 0xEF) < 20 && c.B > 230;

    [WindowFact]
    public void TheSpongeRubsTheRedTomatoAboveTheThreeColouredBaskets()
    {
        // On a busy machine the sponge's foam can still cover the rubbed spot when the shot is taken; such a run is
        // looked at once more.
        try { Check(); }
        catch (Xunit.Sdk.XunitException) { Check(); }
    }

    private static void Check()
    {
        using var game = new GameWindow("WASHING", W, H);
        var program = game.Program;
        // Once the tomato has come in and waits to be washed, a finger takes the sponge where it lies, carries it onto
        // the tomato and holds it there, rubbing a few pixels to and fro as a hand does.
        game.UntilState("Game", "Game", "Wash");
        var rest = program.Find("Root/Sponge/Picture").Single().Centre;
        var tomato = program.Find("Root/Foods/Tomato").Single().Screen!.Value;
        var path = new List<Vector2> { rest, tomato };
        for (int i = 0; i < OnTheTomato; i++) path.Add(tomato + new Vector2(i % 2 == 0 ? 4f : -4f, 0f));
        program.StartPath(path, Frames(path));
        // The picture while the sponge, still held, lies on the tomato.
        bool Rubbing() => game.InState("Root/Sponge", "Sponge", "Rub")
            && program.Find("Root/Sponge/Picture").SingleOrDefault() is { } s && Vector2.Distance(s.Centre, tomato) < 12f;
        using var bitmap = game.ShotWhen(Rubbing, "the held sponge on the tomato");
        try { Look(bitmap, rest, tomato); }
        catch (Xunit.Sdk.XunitException e)
        {
            // The picture is kept for a person to look at.
            var kept = System.IO.Path.Combine(TestShots.Folder("washing"), $"rubbing-{Guid.NewGuid():N}.png");
            using (var f = System.IO.File.Create(kept)) bitmap.Encode(f, SkiaSharp.SKEncodedImageFormat.Png, 100);
            throw new Xunit.Sdk.XunitException($"{e.Message}\n(the sponge's rest {rest}, the tomato {tomato}, the game in {game.State("Game", "Game")}; the picture: {kept})");
        }
    }

    /// <summary>The checks of the picture <paramref name="bitmap"/>: the sponge from <paramref name="rest"/> held on the
    /// tomato standing at <paramref name="tomato"/> (screen pixels from the lower left).</summary>
    private static void Look(SkiaSharp.SKBitmap bitmap, Vector2 rest, Vector2 tomato)
    {
        // Screen pixels from the lower left, as the program gives its objects' places.
        Color32 Top(Vector2 p)
        {
            var c = bitmap.PixelAt((int)p.X, H - 1 - (int)p.Y);
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }
        // The share of matching pixels in the square of 2 x half + 1 pixels around a screen point.
        double Share(Vector2 p, int half, Func<Color32, bool> test)
        {
            int x = (int)p.X, y = H - 1 - (int)p.Y;
            return PixelShare.Share(bitmap, x - half, y - half, x + half + 1, y + half + 1, c => test(new Color32(c.Red, c.Green, c.Blue, 255)));
        }

        // The sponge lies on the tomato, and it is no longer at its rest.
        Assert.True(Share(tomato + new Vector2(0f, -10f), 30, Yellow) > 0.4, $"no sponge on the tomato: {Top(tomato)}");
        Assert.True(Share(rest, 16, Yellow) < 0.1, $"the sponge is still at its rest: {Top(rest)}");
        // Under the sponge the tomato shows its colour: red, where its skin was drawn light blue.
        var below = tomato + new Vector2(-10f, -95f);
        Assert.True(Share(below, 6, Red) > 0.4, $"no red tomato under the sponge at {below}: {Top(below)}");
        // The three baskets, in an order drawn at the start: one towel of each colour.
        var seen = new HashSet<string>();
        foreach (var x in BasketX)
        {
            var at = Pixel(new Vector2(x - 0.6f, TowelY));
            if (Share(at, 8, Red) > 0.6) seen.Add("red");
            else if (Share(at, 8, Yellow) > 0.6) seen.Add("yellow");
            else if (Share(at, 8, Green) > 0.6) seen.Add("green");
            else Assert.Fail($"no towel colour at {at}: {Top(at)}");
        }
        Assert.Equal(new HashSet<string> { "red", "yellow", "green" }, seen);
        // The bathroom's tiles behind.
        var tiles = Pixel(new Vector2(-4.6f, 3.3f));
        Assert.True(Share(tiles, 30, Tile) > 0.4, $"no tiles: {Top(tiles)}");
    }

    // The held sponge's rub on the tomato, in steps of a frame each; and the finger's pace in pixels a frame, at which
    // the way from the sponge's rest to the tomato takes about a second.
    private const int OnTheTomato = 240;
    private const float Pace = 8f;

    /// <summary>The frames of a press along <paramref name="path"/> at <see cref="Pace"/>.</summary>
    private static int Frames(IReadOnlyList<Vector2> path) =>
        (int)MathF.Ceiling(path.Zip(path.Skip(1), Vector2.Distance).Sum() / Pace);

    /// <summary>A child plays the whole game from its map tile: for each food it takes the sponge, rubs to and fro across
    /// the food <see cref="Rubs"/> times at a child's pace and lets go; the food is then clean, no mud shows where its
    /// spots were, and a drag carries it into the basket of its colour. The three foods lead to the fanfares and the
    /// transfer menu.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void ThreeRubsWashEachFoodCleanAndItIsCarriedToItsBasket(int fps)
    {
        using var play = new ChildFromTheTile("WASHING", fps);
        var placed = new List<string>();
        play.PlayToTheTransferMenu(() =>
        {
            ShownObject? Food() => play.InState("Game", "Game", "Wash") ? play.Program.GlobalObject("QF/WSH/Food") : null;
            if (Food() is not { } food)
            {
                play.UntilTurnOrFanfares(() => Food() is not null, "a food to wash");
                return;
            }
            string name = food.Path[(food.Path.LastIndexOf('/') + 1)..];
            var body = play.Program.Find(food.Path + "/PERS/GOLOVA/Skin/Body").Single();
            var spots = play.Program.Find(food.Path + "/PERS/GOLOVA/*").Where(s => s.Path.EndsWith("_GRYAZ", StringComparison.Ordinal)).ToList();
            Assert.Equal(3, spots.Count);
            var sponge = play.Program.Find("Root/Sponge/Picture").Single();
            // Across the food from edge to edge and back, a little up and down as a hand goes.
            var path = new List<System.Numerics.Vector2> { sponge.Centre };
            float reach = body.Width / 2, lift = body.Height / 6;
            for (int rub = 0; rub < Rubs; rub++)
            {
                path.Add(body.Centre + new System.Numerics.Vector2(-reach, lift * (rub % 2 == 0 ? 1 : -1)));
                path.Add(body.Centre + new System.Numerics.Vector2(reach, -lift * (rub % 2 == 0 ? 1 : -1)));
            }
            path.Add(body.Centre);
            play.Child.Note($"sponge {play.State("Root/Sponge", "Sponge")} at {sponge.Centre}, body {body.Rect}, food {food.Centre}");
            play.Child.Trace($"{Rubs} rubs over {name}", path, ChildSpeed);
            play.Program.Until(() => !play.InState("Game", "Game", "Rubbing", "SpotGone", "Look", "StillHeld"), TimeSpan.FromSeconds(20), "the sponge let go");
            using (var shot = play.Picture($"{fps}-{name}-rubbed"))
            {
                Assert.True(play.InState("Game", "Game", "Shine", "ShineBack", "Sort"),
                    $"{name} is not clean after {Rubs} rubs: {play.State("Game", "Game")}, spots {string.Join(", ", play.Program.Find(food.Path + "/PERS/GOLOVA/*").Where(s => s.Path.EndsWith("_GRYAZ", StringComparison.Ordinal)).Select(s => $"{s.Path} {s.Alpha}"))}\n{play.Report()}");
                var skin = SkinColour(shot, body);
                foreach (var spot in spots)
                {
                    double mud = MudShare(shot, spot, skin);
                    Assert.True(mud < 0.03, $"mud still shows where {spot.Path} was on the clean {name} ({mud:0.000}, skin {skin})\n{play.Report()}");
                }
            }
            play.Program.Until(() => play.InState("Game", "Game", "Sort"), TimeSpan.FromSeconds(10), $"{name} waiting for its basket");
            var basket = play.Program.GlobalObject("Roror/Hand/TargetObject")!;
            var at = play.Program.Find(food.Path).Single().Centre;
            play.Child.Note($"carry {name} from {at} to {basket.Path} at {basket.Centre}");
            play.Program.Drag(at, basket.Centre, Math.Max(fps / 2, 10));
            play.Program.Until(() => play.InState("Game", "Game", "Placed", "Fit", "Shrink", "Settled", "Next", "Pick", "Won", "Fanfares", "Done")
                || play.FanfaresStarted, TimeSpan.FromSeconds(10), $"{name} taken by {basket.Path}\n{play.Report()}");
            placed.Add(name);
            play.Program.Until(() => !play.InState("Game", "Game", "Placed", "Fit", "Shrink", "Settled"), TimeSpan.FromSeconds(10), $"{name} settled");
        });
        Assert.Equal(new[] { "Tomato", "Banana", "Pear" }, placed);
    }

    // Back-and-forth rubs per food, and a small child's hand speed in window pixels a second.
    private const int Rubs = 3;
    private const float ChildSpeed = 500f;

    private static readonly SkiaSharp.SKColor MudColour = new(0x8A, 0x5A, 0x34);

    // The food's own colour: the commonest colour across its picture's middle band.
    private static SkiaSharp.SKColor SkinColour(SkiaSharp.SKBitmap b, Play.ShownObject body)
    {
        var counts = new Dictionary<SkiaSharp.SKColor, int>();
        int y = b.Height - (int)body.Centre.Y;
        for (int x = (int)body.Rect!.Value.X0; x < (int)body.Rect.Value.X1; x++)
            for (int dy = -20; dy <= 20; dy += 4)
            {
                var c = b.PixelAt(x, y + dy);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        return counts.MaxBy(kv => kv.Value).Key;
    }

    // The share of the spot's box whose pixels lie on the way from the skin's colour to the mud's, a sixth of it or more
    // towards the mud: mud still seen there, however faint.
    private static double MudShare(SkiaSharp.SKBitmap b, Play.ShownObject spot, SkiaSharp.SKColor skin)
    {
        var (x0, y0, x1, y1) = spot.Rect!.Value;
        var s = new System.Numerics.Vector3(skin.Red, skin.Green, skin.Blue);
        var m = new System.Numerics.Vector3(MudColour.Red, MudColour.Green, MudColour.Blue);
        var way = m - s;
        float length = way.Length();
        return PixelShare.Share(b, (int)x0 + 2, b.Height - (int)y1 + 2, (int)x1 - 2, b.Height - (int)y0 - 2, c =>
        {
            var p = new System.Numerics.Vector3(c.Red, c.Green, c.Blue) - s;
            float along = System.Numerics.Vector3.Dot(p, way) / length;
            float off = (p - way * (along / length)).Length();
            return along > length / 6 && off < 14f;
        });
    }
}
