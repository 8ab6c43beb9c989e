using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The chameleon game in a real window, read by pixels mid-game: a finger held on a letter bubble keeps the
/// tongue out across the scene, and the chameleon, its cloud, the food and the other bubble are drawn.</summary>
public class TongueFoodWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    private static Vector2 Pixel(Vector2 world) => new(W / 2f + world.X, H / 2f + world.Y);

    // Where the scene puts things: the chameleon's body and mouth, the cloud, and the first two letter spots.
    private static readonly Vector2 Body = new(-360f, -240f), Mouth = new(-220f, -240f), Cloud = new(-200f, 250f),
        Spot0 = new(-40f, 170f), Spot1 = new(170f, 250f);

    private static bool Pink(Color32 c) => Math.Abs(c.R - 0xF2) < 40 && Math.Abs(c.G - 0x6D) < 50 && Math.Abs(c.B - 0x8B) < 50;

    private static bool Green(Color32 c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 50;

    private static bool BubbleBlue(Color32 c) => Math.Abs(c.R - 0xCF) < 30 && Math.Abs(c.G - 0xEF) < 24 && c.B > 230;

    private static bool White(Color32 c) => c.R > 245 && c.G > 245 && c.B > 245;

    [WindowFact]
    public void AHeldFingerKeepsTheTongueOutOverTheSceneItsFoodAndLetters()
    {
        using var display = new XvfbSession(1280, 1024);
        using var run = new ProgramRun();
        var content = run.CopyContentOpening("TONGUE_FOOD");
        // Before the first letter flies off (about 0.8 s in), a finger lands on the first spot and stays.
        var at = Pixel(Spot0);
        var script = Path.Combine(run.WorkDir, "input.yaml");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"- {{ frame: 30, hold: [{at.X}, {at.Y}], frames: 120 }}\n"));
        var shot = Path.Combine(run.WorkDir, "tongue.png");
        var result = run.Run(new[] { "--content", content, "--input-script", script, "--frames", "100",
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
        double Share(Vector2 world, int half, Func<Color32, bool> test)
        {
            int hits = 0, total = 0;
            for (int dy = -half; dy <= half; dy += 2)
                for (int dx = -half; dx <= half; dx += 2)
                {
                    total++;
                    if (test(Top(world + new Vector2(dx, dy)))) hits++;
                }
            return hits / (double)total;
        }

        // The tongue: pink along the line from the mouth to the held letter.
        for (float t = 0.3f; t <= 0.7f; t += 0.2f)
        {
            var p = Vector2.Lerp(Mouth, Spot0, t);
            Assert.True(Share(p, 4, Pink) > 0.5, $"no tongue at {p}: {Top(p)}\n{result}");
        }
        Assert.True(Share(Body, 20, Green) > 0.6, $"no chameleon at {Body}: {Top(Body)}");
        Assert.True(Share(Cloud, 16, White) > 0.6, $"no cloud at {Cloud}: {Top(Cloud)}");
        // The food stands in the cloud: far from plain white there.
        Assert.True(Share(new Vector2(-310f, 240f), 30, c => !White(c)) > 0.3, $"no food in the cloud: {Top(new Vector2(-310f, 240f))}");
        // The other letter's bubble, beside its letter.
        Assert.True(Share(Spot1 + new Vector2(-55f, 0f), 8, BubbleBlue) > 0.5, $"no bubble at {Spot1}: {Top(Spot1 + new Vector2(-55f, 0f))}");
    }
}
