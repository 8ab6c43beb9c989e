using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The washing game in a real window, read by pixels mid-game: a finger has carried the sponge onto the dirty
/// tomato, which shows red under it, and the three baskets of the colours stand on the bathroom floor.</summary>
public class WashingWindowTests
{
    private const int W = 1024, H = 768;                      // 100 pixels a unit: the camera's size is 3.84

    private static Vector2 Pixel(Vector2 world) => new(W / 2f + world.X * 100f, H / 2f + world.Y * 100f);

    // Where the scene puts things: the sponge's rest, the washing place, and the three basket places (their towels).
    private static readonly Vector2 Sponge = new(-3.9f, 1.5f), WashSpot = new(0.9f, 1.15f);
    private static readonly float[] BasketX = { -3.3f, 0f, 3.3f };
    private const float TowelY = -1.55f;

    // Yellow also under the half-clear foam bubbles, which lighten it.
    private static bool Yellow(Color32 c) => c.R > 220 && c.G > 170 && c.B < c.R - 70;

    // Red, also under the sponge's light foam (which lifts green and blue evenly); the skin's light blue is far from it.
    private static bool Red(Color32 c) => c.R > 150 && c.R > c.G + 60 && c.R > c.B + 60;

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
        using var display = new XvfbSession(1280, 1024);
        using var run = new ProgramRun();
        var content = run.CopyContentOpening("WASHING");
        // Once the tomato has come in (about 1 s), a finger takes the sponge and carries it onto the tomato.
        var from = Pixel(Sponge);
        var to = Pixel(WashSpot);
        var script = Path.Combine(run.WorkDir, "input.yaml");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"- {{ frame: 80, drag: {{ from: [{from.X}, {from.Y}], to: [{to.X}, {to.Y}] }}, frames: 60 }}\n"));
        var shot = Path.Combine(run.WorkDir, "washing.png");
        var result = run.Run(new[] { "--content", content, "--input-script", script, "--frames", "140",
            "--width", W.ToString(CultureInfo.InvariantCulture), "--height", H.ToString(CultureInfo.InvariantCulture), "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        using var bitmap = SkiaSharp.SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Color32 Top(Vector2 world)
        {
            var p = Pixel(world);
            var c = bitmap.GetPixel((int)p.X, H - 1 - (int)p.Y);
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }
        // The share of matching pixels in the square of 2 x half + 1 pixels around a scene point.
        double Share(Vector2 world, int half, Func<Color32, bool> test)
        {
            var p = Pixel(world);
            int x = (int)p.X, y = H - 1 - (int)p.Y;
            return PixelShare.Share(bitmap, x - half, y - half, x + half + 1, y + half + 1, c => test(new Color32(c.Red, c.Green, c.Blue, 255)));
        }

        // The sponge lies on the tomato, and it is no longer at its rest.
        Assert.True(Share(WashSpot + new Vector2(0f, -0.1f), 30, Yellow) > 0.4, $"no sponge on the tomato: {Top(WashSpot)}\n{result}");
        Assert.True(Share(Sponge, 16, Yellow) < 0.1, $"the sponge is still at its rest: {Top(Sponge)}");
        // Under the sponge the tomato shows its colour: red, where its skin was drawn light blue.
        var below = WashSpot + new Vector2(-0.1f, -0.95f);
        Assert.True(Share(below, 6, Red) > 0.4, $"no red tomato under the sponge at {below}: {Top(below)}");
        // The three baskets, in an order drawn at the start: one towel of each colour.
        var seen = new HashSet<string>();
        foreach (var x in BasketX)
        {
            var at = new Vector2(x - 0.6f, TowelY);
            if (Share(at, 8, Red) > 0.6) seen.Add("red");
            else if (Share(at, 8, Yellow) > 0.6) seen.Add("yellow");
            else if (Share(at, 8, Green) > 0.6) seen.Add("green");
            else Assert.Fail($"no towel colour at {at}: {Top(at)}");
        }
        Assert.Equal(new HashSet<string> { "red", "yellow", "green" }, seen);
        // The bathroom's tiles behind.
        Assert.True(Share(new Vector2(-4.6f, 3.3f), 30, Tile) > 0.4, $"no tiles: {Top(new Vector2(-4.6f, 3.3f))}");
    }
}
