using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The colouring room in a real window, read by pixels mid-colouring: strokes of the starting red with the
/// starting fat brush run across the plate's rim out onto the table and across the mug into its handle's hole; the
/// colour lands inside the zones and nowhere outside them, as a stroke about as wide as a small finger, the untouched
/// zones stay white paper, the outlines stay dark above the paint, and the palette is drawn with a glow under the
/// chosen red pot only.</summary>
public class CafePaintingWindowTests
{
    private const int W = 1024, H = 768;                      // one unit a pixel: the camera's size is 384

    private static Vector2 Pixel(Vector2 world) => new(W / 2f + world.X, H / 2f + world.Y);

    // The picture's 256-unit frame lies at (-80, 0), scaled 2.4: a point of Picture.svg (y down) in the world.
    private static Vector2 Svg(float x, float y) => new(-80f + 2.4f * (x - 128f), 2.4f * (128f - y));

    private static bool Red(SKColor c) => c.Red > 170 && c.Green < 110 && c.Blue < 110;

    private static bool Paper(SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 235;

    private static bool Outline(SKColor c) => c.Red < 110 && c.Green < 90 && c.Blue < 90;

    private static bool Glow(SKColor c) => c.Red > 235 && c.Green > 190 && c.Blue < 150;

    [WindowFact]
    public void PaintLandsInsideTheZonesAndNotOutside()
    {
        using var display = new XvfbSession(1280, 1024);
        using var run = new ProgramRun();
        var content = run.CopyContentOpening("CafePainting");
        // Across the plate's right rim onto the table, and across the mug's body into the hole of its handle.
        var plateFrom = Pixel(Svg(150f, 228f)); var plateTo = Pixel(Svg(254f, 228f));
        var mugFrom = Pixel(Svg(152f, 114f)); var mugTo = Pixel(Svg(231f, 146f));
        var script = Path.Combine(run.WorkDir, "input.yaml");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"- {{ frame: 40, drag: {{ from: [{plateFrom.X}, {plateFrom.Y}], to: [{plateTo.X}, {plateTo.Y}], frames: 30 }} }}\n" +
            $"- {{ frame: 80, drag: {{ from: [{mugFrom.X}, {mugFrom.Y}], to: [{mugTo.X}, {mugTo.Y}], frames: 30 }} }}\n"));
        var shot = Path.Combine(run.WorkDir, "colouring.png");
        var result = run.Run(new[] { "--content", content, "--input-script", script, "--frames", "150",
            "--width", W.ToString(CultureInfo.InvariantCulture), "--height", H.ToString(CultureInfo.InvariantCulture), "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        double Share(Vector2 world, int halfX, int halfY, Func<SKColor, bool> test)
        {
            var p = Pixel(world);
            int x = (int)p.X, y = H - 1 - (int)p.Y;
            return PixelShare.Share(bitmap, x - halfX, y - halfY, x + halfX + 1, y + halfY + 1, test);
        }
        SKColor Top(Vector2 world)
        {
            var p = Pixel(world);
            return bitmap.PixelAt((int)p.X, H - 1 - (int)p.Y);
        }
        string At(string what, Vector2 world) => $"{what} at {world}: {Top(world)}\n{result}";

        // Inside the plate, along the stroke: red; past the rim, on the table, none.
        var onPlate = Svg(200f, 228f);
        Assert.True(Share(onPlate, 20, 4, Red) > 0.6, At("no paint on the plate", onPlate));
        var table = Svg(254f, 228f);
        Assert.True(Share(table, 3, 4, Red) == 0, At("paint on the table past the plate's rim", table));
        // The mug took the colour; the hole of its handle (the backdrop shows through) did not.
        var onMug = Svg(170f, 125f);
        Assert.True(Share(onMug, 6, 4, Red) > 0.5, At("no paint on the mug", onMug));
        var handleHole = Svg(231f, 146f);
        Assert.True(Share(handleHole, 2, 2, Red) == 0, At("paint in the handle's hole", handleHole));
        // Where no stroke went, the zones are white paper; the rim's outline stays dark over the paint.
        var cream = Svg(70f, 120f);
        Assert.True(Share(cream, 10, 10, Paper) > 0.8, At("the untouched cream is not white", cream));
        var rim = Svg(248f, 228f);
        Assert.True(Share(rim, 4, 6, Outline) > 0.2, At("no outline on the plate's rim", rim));
        // The fat brush's stroke across the plate is as wide as a small finger (in screen pixels), neither a hairline
        // nor a band over half the plate.
        var across = Pixel(onPlate);
        int column = (int)across.X, width = 0;
        for (int y = (int)across.Y - 60; y <= (int)across.Y + 60; y++)
            if (Red(bitmap.PixelAt(column, H - 1 - y))) width++;
        Assert.True(width is >= 34 and <= 54, At($"the stroke is {width} px wide", onPlate));
        // The palette: the red pot's paint, the glow of the chosen pot beside it, and none beside the orange pot.
        var redPot = new Vector2(320f, 250f - 20f);
        Assert.True(Share(redPot, 10, 10, Red) > 0.5, At("no red pot", redPot));
        var besideRed = new Vector2(320f - 45f, 241f);
        Assert.True(Share(besideRed, 1, 1, Glow) > 0.5, At("no glow under the chosen red pot", besideRed));
        var besideOrange = new Vector2(430f - 45f, 241f);
        Assert.True(Share(besideOrange, 1, 1, Glow) == 0, At("a glow under the orange pot", besideOrange));
    }
}
