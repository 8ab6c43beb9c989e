using System;
using System.Linq;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The winter cannon game in a real window, read by pixels mid-game: the cannon, the snow cloud with its food,
/// the three icy ways and the sled cars riding them are drawn.</summary>
public class WinterCannonWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    private static readonly float[] Ways = { 130f, -20f, -170f };

    private static bool CannonGrey(Color32 c) => Math.Abs(c.R - 0x6D) < 30 && Math.Abs(c.G - 0x7A) < 30 && Math.Abs(c.B - 0x99) < 30;

    private static bool White(Color32 c) => c.R > 245 && c.G > 245 && c.B > 245;

    private static bool Road(Color32 c) => Math.Abs(c.R - 0xCF) < 14 && Math.Abs(c.G - 0xE3) < 14 && Math.Abs(c.B - 0xF2) < 14;

    // The three cars' paints: red, blue and green.
    private static bool CarPaint(Color32 c) =>
        (Math.Abs(c.R - 0xE8) < 30 && Math.Abs(c.G - 0x55) < 30 && Math.Abs(c.B - 0x3E) < 30)
        || (Math.Abs(c.R - 0x4F) < 30 && Math.Abs(c.G - 0x9B) < 30 && Math.Abs(c.B - 0xE8) < 30)
        || (Math.Abs(c.R - 0x5C) < 30 && Math.Abs(c.G - 0xC2) < 30 && Math.Abs(c.B - 0x5C) < 30);

    [WindowFact]
    public void TheCannonTheCloudWithItsFoodTheWaysAndTheRidingCarsAreDrawn()
    {
        using var game = new GameWindow("WINTER_CANNON", W, H);
        // The child's turn, with the hint hand away from the cannon and a sled car whole on the screen.
        using var bitmap = game.ShotWhen(() => game.InState("Game", "Game", "Play")
            && game.Program.Find("Ways/*/*").Any(c => c.Path.Split('/')[^1].StartsWith("Car", StringComparison.Ordinal) && c.Width > 0 && c.InsideScreen(W, H)),
            "the child's turn at the cannon with a car in view");
        Color32 At(float x, float y)
        {
            var c = bitmap.PixelAt((int)(W / 2f + x), H - 1 - (int)(H / 2f + y));
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }
        int Count(float x0, float y0, float x1, float y1, Func<Color32, bool> test)
        {
            int hits = 0;
            for (float y = y0; y <= y1; y += 2)
                for (float x = x0; x <= x1; x += 2)
                    if (test(At(x, y))) hits++;
            return hits;
        }
        double Share(float x, float y, int half, Func<Color32, bool> test) =>
            Count(x - half, y - half, x + half, y + half, test) / (double)((half + 1) * (half + 1));

        Assert.True(Share(0f, -290f, 14, CannonGrey) > 0.5, $"no cannon: {At(0f, -290f)}");
        // The cloud is white around the food it holds, and the food is not.
        Assert.True(Share(-80f, 250f, 10, White) > 0.8, $"no cloud: {At(-80f, 250f)}");
        Assert.True(Share(0f, 290f, 30, c => !White(c)) > 0.3, $"no food in the cloud: {At(0f, 290f)}");
        // Each way's road shows somewhere along its row, whatever the cars cover.
        foreach (var y in Ways)
            Assert.True(Count(-500f, y - 70f, 500f, y - 70f, Road) > 60, $"no road under the way at {y}");
        // The cars set off one after another, so at every moment at least one is fully in view: a whole car's paint
        // is about 4,000 of the sampled pixels (one in four).
        int paint = 0;
        foreach (var y in Ways) paint += Count(-512f, y - 80f, 510f, y + 80f, CarPaint);
        Assert.True(paint > 1500, $"no car in view: {paint} painted samples");
    }
}
