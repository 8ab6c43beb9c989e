using System;
using System.Linq;
using SkiaSharp;
using Yamzo.Desktop.Tests.Games.Play;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The barn hide-and-seek game in the real program, at the child's first turn: one screenshot shows the red barn wall, the
/// eight haystacks of the first round, and the blue cart with the food to find on it and its number on a plate. (Which
/// foods look out at that moment is drawn at random, so the shot does not count on one.)</summary>
public class AmbarScWindowTests
{
    private static bool Hay(SKColor c) => Near(c, new SKColor(0xF4, 0xC8, 0x4E), 10);

    private static bool Wall(SKColor c) => Near(c, new SKColor(0xC8, 0x55, 0x3D), 14) || Near(c, new SKColor(0xA8, 0x43, 0x2F), 14)
        || Near(c, new SKColor(0xB3, 0x4A, 0x35), 14);

    private static double Around(SKBitmap b, double x, double y, int halfX, int halfY, System.Func<SKColor, bool> match)
    {
        var (px, py) = Pixel(x, y);
        return Share(b, px - halfX, py - halfY, px + halfX, py + halfY, match);
    }

    [WindowFact]
    public void TheHaystacksTheCartWithItsFoodAndNumberAndThePeekingFoodsAreDrawn()
    {
        using var game = new GameWindow("AMBAR_SC");
        // The child's turn of the first round: the cart has come in with its food and number, the hint hand is away.
        using var b = game.ShotWhen(() => game.InState("Game", "Game", "Play") && game.Still("Cart"), "the first round's turn with the cart in place");
        Assert.True(Share(b, 0, 60, W, 100, Wall) > 0.6, "the barn's red wall");
        // Every haystack of the first round, in its place: two rows of four.
        foreach (var y in new[] { 50.0, -500.0 })
            foreach (var x in new[] { -780.0, -260.0, 260.0, 780.0 })
                Assert.True(Around(b, x, y - 20, 40, 22, Hay) > 0.5, $"a haystack at {x},{y}");
        Assert.True(Around(b, -200, 450, 20, 8, c => Near(c, new SKColor(0x4F, 0xA3, 0xD9), 16)) > 0.4, "the blue cart");
        // The number's cream plate on the cart, with the number's dark ink in it.
        Assert.True(Around(b, 0, 390, 10, 10, c => Near(c, new SKColor(0xFF, 0xF4, 0xDC), 12) || Near(c, new SKColor(0x41, 0x50, 0x6B), 30)) > 0.6, "the number's plate");
        Assert.True(Around(b, 0, 390, 14, 14, c => Near(c, new SKColor(0x41, 0x50, 0x6B), 40)) > 0.05, "the number on the plate");
        // The food to find sits on the cart: colours that are neither cart, wall, the window behind it nor the beam above it.
        Assert.True(Around(b, 0, 590, 22, 18, c => !Wall(c) && !Near(c, new SKColor(0x4F, 0xA3, 0xD9), 20) && !Near(c, new SKColor(0x7A, 0x4A, 0x2E), 20)
            && !Near(c, new SKColor(0xBF, 0xE6, 0xFF), 20) && !Near(c, new SKColor(0x5A, 0x3E, 0x33), 20)) > 0.4,
            "the food to find on the cart");
    }

    /// <summary>A child who taps the foods it finds: while a food hides behind its haystack, barrel or crate nothing of
    /// it shows below the hiding place's bottom edge (a tall food's feet showed there) nor above its top, and the game
    /// goes on to its fanfares and the transfer menu.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void AHiddenFoodShowsNothingAroundItsHidingPlace(int fps)
    {
        using var play = new ChildFromTheTile("AMBAR_SC", fps);
        int looked = 0, taps = 0;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                void Look()
                {
                    if (looked < 6 && play.InState("Game", "Game", "Play")) LookAtTheHiddenFoods(play, ref looked);
                }
                ShownObject? Food() => play.Child.HintIsOn && play.Program.GlobalObject("Roror/Hand/OriginalObject") is { } f
                    && f.InsideScreen(play.Program.Width, play.Program.Height) ? f : null;
                Look();
                if (Food() is not { } food)
                {
                    // While the foods hide, the barn is looked at again.
                    play.UntilTurnOrFanfares(() =>
                    {
                        Look();
                        return Food() is not null;
                    }, "a food the hint shows looking out");
                    return;
                }
                play.Child.Note($"tap {food.Path} at {food.Centre}");
                int heard = play.Child.HeardInTheGame.Count;
                play.Program.Tap(food.Centre);
                taps++;
                // The game answers a tap it took with a sound; a food that hid meanwhile is waited for again.
                play.UntilTurnOrFanfares(() => play.Child.HeardInTheGame.Count > heard || Food()?.Path != food.Path || play.InState(food.Path, "Hide", Hiding),
                    $"the game's answer to the tap on {food.Path}");
            });
        }
        catch (System.Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new System.Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.True(looked > 0, "no food was seen hiding\n" + play.Report());
    }

    private static readonly string[] Hiding = { "Hidden", "Soon", "Later", "Latest" };

    /// <summary>One screenshot of the barn with the foods that hide at that moment: each one's picture lies between its
    /// hiding place's bottom edge and the top of the haystack's dome (the lowest top of the three kinds), and in the strip
    /// under the hiding place no dark outline of a food shows on the wall or the straw.</summary>
    private static void LookAtTheHiddenFoods(ChildFromTheTile play, ref int looked)
    {
        var hidden = new System.Collections.Generic.List<(ShownObject Spot, ShownObject Food)>();
        foreach (var group in new[] { "Right", "Wrong" })
            foreach (var spot in play.Program.Find($"Barn/*/{group}/*"))
                foreach (var food in play.Program.Find(spot.Path + "/*"))
                    if (spot.Rect is not null && food.Rect is not null && play.InState(food.Path, "Hide", Hiding)) hidden.Add((spot, food));
        if (hidden.Count == 0) return;
        looked++;
        using var shot = play.Picture($"hidden-{looked}");
        foreach (var (spot, food) in hidden)
        {
            // Still hiding when the picture was taken (a food may have started to look out meanwhile), and in place: a
            // food whose box moved between the look before the picture and the one after was still sliding down.
            if (!play.InState(food.Path, "Hide", Hiding)) continue;
            if (play.Program.Find(food.Path).FirstOrDefault()?.Rect != food.Rect) continue;
            var r = spot.Rect!.Value;
            var f = food.Rect!.Value;
            string what = $"{food.Path} behind {spot.Path} (food {f}, place {r})\n{play.Report()}";
            // The pictures are 280 high: the haystack's outline ends 12 above its bottom and 24 below its top.
            Assert.True(f.Y0 >= r.Y0 + spot.Height * 12 / 280, "the food reaches below its hiding place: " + what);
            Assert.True(f.Y1 <= r.Y1 - spot.Height * 24 / 280, "the food reaches above the haystack's dome: " + what);
            var below = new System.Numerics.Vector2((r.X0 + r.X1) / 2, r.Y0 - 3);
            Assert.True(ChildFromTheTile.ShareAround(shot, below, (int)(spot.Width * 0.4f), 4, c => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) < 130) == 0,
                "a food's outline shows under its hiding place: " + what);
        }
    }

    /// <summary>The barn's wall planks and the straw of its floor.</summary>
    private static bool Backdrop(SKColor c) => Wall(c) || Near(c, new SKColor(0xF2, 0xC7, 0x5C), 14) || Near(c, new SKColor(0xD9, 0xA9, 0x3F), 14);
}
