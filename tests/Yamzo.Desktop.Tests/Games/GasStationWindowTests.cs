using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play.Plays;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The gas station in a real window, read by pixels while the first car waits for its fuel: the six fuel tanks,
/// the supply pipes, the red pump with its glass pipe, the car with its food driver and the bubble of its wish are
/// drawn.</summary>
public class GasStationWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    private static bool Near(SKColor c, byte r, byte g, byte b, int tolerance = 25) => PixelShare.Near(c, r, g, b, tolerance);

    private static bool Cream(SKColor c) => Near(c, 0xFF, 0xF7, 0xE8, 13);
    private static bool PumpRed(SKColor c) => Near(c, 0xE8, 0x55, 0x3E);
    private static bool CarYellow(SKColor c) => Near(c, 0xF2, 0xB5, 0x3A);
    private static bool Glass(SKColor c) => c.Red > 215 && c.Green > 220 && c.Blue > 225;
    private static bool Window(SKColor c) => Near(c, 0x3C, 0x4A, 0x5C);
    private static bool White(SKColor c) => c.Red > 245 && c.Green > 245 && c.Blue > 245;
    private static bool Sky(SKColor c) => Near(c, 0xCD, 0xEB, 0xFA, 9);

    [WindowFact]
    public void TheTanksThePumpWithItsGlassTheCarWithItsDriverAndItsWishAreDrawn()
    {
        using var game = new GameWindow("GAS_STATION", W, H);
        // The first car has driven in and stopped by the pump, its wish is shown, and the game waits for the child.
        using var bitmap = game.ShotWhen(() => game.InState("Game", "Game", "Play"), "the first car waiting by the pump");
        // Scene units to image pixels, rows counted from the top: on this 4:3 screen the camera looks from (-80, 56) and
        // shows 880 units of height, so that the first tank clears the back button in the corner.
        const float cx = -80f, cy = 56f, scale = H / 880f;
        int Px(float x) => (int)(W / 2f + (x - cx) * scale);
        int Py(float y) => H - 1 - (int)(H / 2f + (y - cy) * scale);
        SKColor At(float x, float y) => bitmap.PixelAt(Px(x), Py(y));
        double Share(float x, float y, int half, Func<SKColor, bool> test) =>
            PixelShare.Share(bitmap, Px(x) - half, Py(y) - half, Px(x) + half + 1, Py(y) + half + 1, test);

        // Each tank is a cream disc around its fuel's picture, and its supply pipe hangs under it; the back button in the
        // corner covers none of them.
        for (int i = 0; i < 6; i++)
        {
            float x = -450 + 112 * i;
            Assert.True(Share(x - 36f, 270f, 5, Cream) > 0.6, $"no disc of tank {i}: {At(x - 36f, 270f)}");
            Assert.True(Share(x, 190f, 3, Glass) > 0.6, $"no supply pipe under tank {i}: {At(x, 190f)}");
        }
        Assert.True(Share(-200f, 150f, 4, Glass) > 0.6, $"no collector: {At(-200f, 150f)}");
        Assert.True(Share(42f, -66f, 4, PumpRed) > 0.6, $"no pump: {At(42f, -66f)}");
        // The glass pipe stands out of the dark window: both its arms, and the dark between them.
        Assert.True(Share(80f, -40f, 4, Glass) > 0.6, $"no left glass arm: {At(80f, -40f)}");
        Assert.True(Share(160f, -40f, 4, Glass) > 0.6, $"no right glass arm: {At(160f, -40f)}");
        Assert.True(Share(120f, -30f, 6, Window) > 0.6, $"no pump window: {At(120f, -30f)}");
        // The car stands by the pump; its driver fills its window with something that is not the window's glass (the
        // driver is a random food, and a yellow one has the car's own colour).
        Assert.True(Share(250f, -210f, 8, CarYellow) > 0.6, $"no car: {At(250f, -210f)}");
        Assert.True(Share(350f, -140f, 14, c => !Sky(c) && !Near(c, 0xCF, 0xEF, 0xFF, 10)) > 0.4,
            $"no driver: {At(350f, -140f)}");
        // Its wish: the white bubble above the car.
        Assert.True(Share(300f, -10f, 6, White) > 0.6, $"no wish bubble: {At(300f, -10f)}");
    }

    /// <summary>A child who taps the tank the hint shows, car after car, to the fanfares: once a car
    /// is full its wish is granted and its bubble goes; no empty bubble drives away with the car.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void AFullCarDrivesAwayWithoutItsBubble(int fps)
    {
        using var play = new ChildFromTheTile("GAS_STATION", fps);
        Vector2? offset = null;
        int leaving = 0;
        bool thisCarSeen = false;
        // A car drives away in a second and a half: it is watched for beside the child's taps, not between them.
        string? Look()
        {
            string? state = play.State("Game", "Game");
            // The bubble's place on the car is read once: a search of the scene at every look slows the game.
            if (state == "Play" && offset is null && play.Program.Find("Root/Bubble").FirstOrDefault(b => b.Rect is not null) is { } bubble
                && play.Program.GlobalObject("GSS/Car") is { } car)
                offset ??= bubble.Centre - car.Centre;
            if (state != "Leave")
            {
                thisCarSeen = false;
                return null;
            }
            if (thisCarSeen || offset is not { } o) return null;
            thisCarSeen = true;
            var driving = play.Program.GlobalObject("GSS/Car");
            using var shot = play.Picture($"leaving-{++leaving}");
            return driving is not null && driving.InsideScreen(ChildFromTheTile.W, ChildFromTheTile.H)
                && ChildFromTheTile.ShareAround(shot, driving.Centre + o, 16, 16, White) >= 0.3
                ? $"the bubble drives away with the car at {driving.Centre}" : null;
        }
        List<string> problems;
        // To the fanfares: the way on to the transfer menu is the game's play test's.
        try { problems = play.PlayWatching(new GasStationPlay(), Look); }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + play.Report());
        Assert.True(leaving >= 1, "no car was seen driving away\n" + play.Report());
    }
}
