using System;
using System.Linq;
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

    private static bool Red(SKColor c) => c.Red > 170 && c.Green < 110 && c.Blue < 110;

    private static bool Paper(SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 235;

    private static bool Outline(SKColor c) => c.Red < 110 && c.Green < 90 && c.Blue < 90;

    private static bool Glow(SKColor c) => c.Red > 235 && c.Green > 190 && c.Blue < 150;

    [WindowFact]
    public void PaintLandsInsideTheZonesAndNotOutside()
    {
        using var game = new GameWindow("CafePainting", W, H);
        var program = game.Program;
        // The room chooses the fat brush as its draw line begins; the picture's zones take paint from then on. Every
        // zone is drawn on one quad, the picture's 256-unit frame: a point of Picture.svg (y down) is found on the
        // screen by where the program shows that frame once it stands still.
        program.Until(() => GameWindow.Entered(program, "Palette/Fat", "Brush") >= 2, GameWindow.Limit, "the draw line begun (the fat brush chosen for it)");
        var (x0, y0, x1, y1) = program.UntilAtRest(() => program.Find("Picture/plate"), GameWindow.Limit, "the picture").Single().Rect!.Value;
        Vector2 Svg(float x, float y) => new(x0 + x / 256f * (x1 - x0), y1 - y / 256f * (y1 - y0));
        Vector2 Pot(string colour) => program.Find("Palette/" + colour).Single().Screen!.Value;
        var red = Pot("Red");
        var orange = Pot("Orange");

        // Across the plate's right rim onto the table, and across the mug's body into the hole of its handle.
        program.Drag(Svg(150f, 228f), Svg(254f, 228f), 30);
        program.Drag(Svg(152f, 114f), Svg(231f, 146f), 30);
        // The picture once the strokes are over (the picture stands still over two frames), the game still colouring and
        // the hint hand (it traces a zone to a child who waits) not over it.
        bool HandAway() => program.Find("HintHand/HAND").All(h => h.Alpha is null or < 0.03f);
        using var bitmap = game.ShotWhen(() => game.InState("Game", "Game", "Play") && HandAway() && game.Still("Picture/plate"),
            "the strokes over, the hint hand away", withHand: true);
        double Share(Vector2 at, int halfX, int halfY, Func<SKColor, bool> test)
        {
            int x = (int)at.X, y = H - 1 - (int)at.Y;
            return PixelShare.Share(bitmap, x - halfX, y - halfY, x + halfX + 1, y + halfY + 1, test);
        }
        SKColor Top(Vector2 at) => bitmap.PixelAt((int)at.X, H - 1 - (int)at.Y);
        string At(string what, Vector2 at) => $"{what} at {at}: {Top(at)}\n{program.Errors}";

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
        int column = (int)onPlate.X, width = 0;
        for (int y = (int)onPlate.Y - 60; y <= (int)onPlate.Y + 60; y++)
            if (Red(bitmap.PixelAt(column, H - 1 - y))) width++;
        Assert.True(width is >= 34 and <= 54, At($"the stroke is {width} px wide", onPlate));
        // The palette: the red pot's paint, the glow of the chosen pot beside it, and none beside the orange pot.
        var redPot = red - new Vector2(0f, 20f);
        Assert.True(Share(redPot, 10, 10, Red) > 0.5, At("no red pot", redPot));
        var besideRed = red + new Vector2(-45f, -9f);
        Assert.True(Share(besideRed, 1, 1, Glow) > 0.5, At("no glow under the chosen red pot", besideRed));
        var besideOrange = orange + new Vector2(-45f, -9f);
        Assert.True(Share(besideOrange, 1, 1, Glow) == 0, At("a glow under the orange pot", besideOrange));
    }
}
